namespace Tessera.Engine.Tweens;

/// <summary>
/// A tween carried by a template: <see cref="Build"/> makes it (bound to this component), and it plays from
/// the component's first frame unless <see cref="AutoPlay"/> is off. Code plays, pauses or restarts it
/// (a looping mark shown while a shape can turn, say). The tween is kept after it completes, so it can be
/// restarted; it dies with the component.
/// </summary>
public sealed class TweenAnimation : Component
{
    private Tween? _tween;

    /// <summary>Makes the tween; called once, at the first frame or at the first Play/Pause/Restart before it.</summary>
    public Func<TweenAnimation, Tween>? Build { get; set; }

    public bool AutoPlay { get; set; } = true;

    /// <summary>The tween, once made.</summary>
    public Tween? Tween => _tween;

    public bool IsPlaying => _tween is { IsPlaying: true };

    protected override void Start()
    {
        var made = _tween is null;
        var tween = Ensure();
        if (made && tween is not null && !AutoPlay) tween.Pause();
    }

    public void Play() => Ensure()?.Play();

    public void Pause() => Ensure()?.Pause();

    public void Restart() => Ensure()?.Restart();

    public void Complete() => Ensure()?.Complete();

    protected override void OnDestroy()
    {
        _tween?.Kill();
        _tween = null;
    }

    private Tween? Ensure()
    {
        if (_tween is { IsActive: true }) return _tween;
        if (Build is null) return null;
        _tween = Build(this);
        if (_tween is null) return null;
        _tween.SetAutoKill(false);
        _tween.Target ??= this;
        return _tween;
    }
}
