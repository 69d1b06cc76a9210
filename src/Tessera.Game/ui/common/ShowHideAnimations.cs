using System.Collections;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>One step of a <see cref="FadeAnimation"/>: a canvas group and renderers fading together.</summary>
public class FadeParam
{
    public CanvasGroup? canvasGroup;

    /// <summary>Renderers whose material colour fades (particles, skeletons); may be empty.</summary>
    public Renderer[] renderers = Array.Empty<Renderer>();

    /// <summary>Seconds of this step's fade.</summary>
    public float costTime;

    /// <summary>Seconds after this step starts before the next one starts (steps overlap when shorter than the fade).</summary>
    public float intervalTime;
}

/// <summary>
/// Fades the parts of a panel in, step by step: transparent (and untouchable) from creation, then from its first
/// frame each step fades in after the one before, on game time. Destroyed, it stops: no further step and no
/// pending completion acts.
/// </summary>
public class FadeAnimation : Component
{
    public float m_DelayTime;
    public FadeParam[] m_FadeParams = Array.Empty<FadeParam>();
    public bool m_IsActive = true;
    public List<Tween> m_Tweeners = new();

    protected override void Awake() => Reset();

    protected override void Start() => StartRoutine(Play());

    /// <summary>Every step transparent: groups at alpha 0 and letting touches through, materials at alpha 0.</summary>
    public void Reset()
    {
        foreach (var step in m_FadeParams)
        {
            if (step.canvasGroup != null)
            {
                step.canvasGroup.Alpha = 0;
                step.canvasGroup.BlocksRaycasts = false;
            }
            foreach (var r in step.renderers)
                if (r != null) r.Material.Color = r.Material.Color with { A = 0 };
        }
    }

    public IEnumerator Play()
    {
        yield return new WaitForSeconds(m_DelayTime);
        GameObject.SetActive(true);
        foreach (var step in m_FadeParams)
        {
            if (!m_IsActive) yield break;
            FadeStep(step, 1f, true);
            yield return new WaitForSeconds(step.intervalTime);
        }
    }

    public IEnumerator PlayFadeOut()
    {
        foreach (var step in m_FadeParams)
        {
            if (!m_IsActive) yield break;
            FadeStep(step, 0f, false);
            yield return new WaitForSeconds(step.intervalTime);
        }
        GameObject.SetActive(false);
    }

    private void FadeStep(FadeParam step, float alpha, bool blocksAfter)
    {
        var group = step.canvasGroup;
        if (group != null)
            m_Tweeners.Add(group.FadeTo(alpha, step.costTime).OnComplete(() =>
            {
                if (m_IsActive && group != null) group.BlocksRaycasts = blocksAfter;
            }));
        foreach (var r in step.renderers)
        {
            if (r == null) continue;
            var renderer = r;
            m_Tweeners.Add(Tween.To(() => renderer.Material.Color.A, a => renderer.Material.Color = renderer.Material.Color with { A = a },
                alpha, step.costTime).SetTarget(renderer));
        }
    }

    protected override void OnDestroy()
    {
        m_IsActive = false;
        foreach (var t in m_Tweeners) t.Kill();
        m_Tweeners.Clear();
    }
}

/// <summary>Pops its object in from nothing on its first frame: past its size, then back to it.</summary>
public class ScaleShowAnimation : Component
{
    public float DelayTime;
    public Vector3 oriScale;

    protected override void Awake() => oriScale = Transform.LocalScale;

    protected override void Start()
    {
        Transform.LocalScale = Vector3.Zero;
        Tween.Sequence()
            .AppendInterval(DelayTime)
            .Append(Transform.ScaleTo(oriScale + new Vector3(0.1f), 0.25f).SetEase(Ease.OutCirc))
            .Append(Transform.ScaleTo(oriScale, 0.15f).SetEase(Ease.InCirc))
            .SetTarget(Transform);
    }
}

/// <summary>Bumps its object once on its first frame: 0.1 larger over 0.25 s and back over the next 0.25 s.</summary>
public class YoyoAnimation : Component
{
    protected override void Start() =>
        Transform.ScaleTo(Transform.LocalScale + new Vector3(0.1f), 0.25f).SetLoops(2, LoopType.Yoyo);
}

/// <summary>
/// A narrow shine that sweeps across its parent (a call-to-action button), then pauses, forever from its first
/// frame; callers may switch it to one pass or three passes with a pulse.
/// </summary>
public class FlashWidget : Component
{
    public float m_MoveTime = 0.8f;
    public float m_IntervalTime = 0.8f;
    public RectTransform? m_ScaleRect;
    public float m_ParentWidth;
    public Tweener? tweener;
    public Sequence? sequence;
    private Sequence? _pulse;
    private Action? _onDone;

    /// <summary>The shine is moving (not in its pause between passes).</summary>
    public bool IsPlaying => sequence is { IsPlaying: true } && sequence.ElapsedInLoop < m_MoveTime;

    protected override void Start()
    {
        Init();
        PlayFlashRepeat();
    }

    public void Init()
    {
        if (sequence != null) return;
        var parent = Transform.Parent as RectTransform;
        var parentWidth = parent == null ? 0 : parent.AnchorMin.X == parent.AnchorMax.X ? parent.SizeDelta.X : parent.Rect.Width;
        var travel = MathF.Max(parentWidth, m_ParentWidth) + Transform.SizeDelta.X;
        tweener = Transform.MoveLocalXTo(travel, m_MoveTime).SetRelative().SetEase(Ease.Linear).SetAutoKill(false).SetAutoPlay(false);
        sequence = Tween.Sequence().Append(tweener).AppendInterval(m_IntervalTime)
            .SetAutoKill(false).SetAutoPlay(false).SetTarget(this)
            .OnComplete(() =>
            {
                var done = _onDone;
                _onDone = null;
                if (done == null) return;
                GameObject.SetActive(false);
                done();
            });
        GameObject.SetActive(false);
    }

    public void PlayFlashRepeat() => Run(-1, null);

    public void PlayFlashOnce(Action? callback) => Run(1, callback ?? (() => { }));

    public void PlayFlashAndScale(Action? callback)
    {
        Run(3, callback ?? (() => { }));
        var target = m_ScaleRect ?? Transform.Parent;
        if (target == null) return;
        _pulse?.Kill();
        _pulse = Tween.Sequence().Append(target.ScaleTo(1.3f, 0.65f)).Append(target.ScaleTo(1f, 0.65f)).SetLoops(3).SetTarget(this);
    }

    private void Run(int loops, Action? onDone)
    {
        Init();
        GameObject.SetActive(true);
        _onDone = onDone;
        var s = sequence!;
        s.SetLoops(loops);
        s.Restart();
    }

    protected override void OnDestroy()
    {
        sequence?.Kill();
        tweener?.Kill();
        _pulse?.Kill();
    }
}

/// <summary>Fades a whole object in or out through its canvas group (added when it has none).</summary>
public static class TransitionUtil
{
    public static void FadeInto(GameObject go, Action? callback)
    {
        var group = GroupOf(go);
        group.Alpha = 0;
        group.FadeTo(1f, 0.3f).OnComplete(callback);
    }

    /// <summary>Fades to 0.2, not 0: the object stays faintly visible.</summary>
    public static void FadeOut(GameObject go, Action? callback)
    {
        var group = GroupOf(go);
        group.Alpha = 1;
        group.FadeTo(0.2f, 0.25f).OnComplete(callback);
    }

    private static CanvasGroup GroupOf(GameObject go) => go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
}
