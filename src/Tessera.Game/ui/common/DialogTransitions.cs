using System.Collections;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// The entrance of a backdrop pop-up: its body slides in from beyond the right edge while the backdrop darkens
/// to <see cref="bgAlpha"/>, over <see cref="appearAnimationDuration"/> seconds of game time.
/// </summary>
public class BaseDialogAnimation : Component
{
    public Image? maskBg;
    public float bgAlpha = 0.7f;
    public RectTransform? content;
    public float appearAnimationDuration = 0.3f;
    public Action? OnAppearAnimationFinished;

    public void PlayAppearAnimation()
    {
        var width = Transform.Rect.Width;
        var sequence = Tween.Sequence().SetTarget(this);
        if (maskBg != null)
        {
            maskBg.Color = new Color(0, 0, 0, 0);
            sequence.Join(maskBg.FadeTo(bgAlpha, appearAnimationDuration));
        }
        if (content != null)
        {
            var body = content.Rect.Width;
            content.Pivot = content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 0.5f);
            content.AnchoredPosition = new Vector2(body / 2 + width / 2, 0);
            sequence.Join(content.MoveAnchoredTo(Vector2.Zero, appearAnimationDuration).SetEase(Ease.OutQuad));
        }
        sequence.OnComplete(OnAppearAnimationEnd);
    }

    public virtual void OnAppearAnimationEnd() => OnAppearAnimationFinished?.Invoke();
}

/// <summary>
/// A full-screen overlay that covers a change of scene: it fades in, waits for the change to be ready, runs
/// it, fades out and removes itself. It lives across scene loads.
/// </summary>
public class CommonTransitionView : Component
{
    public const float FadeInSeconds = 11f / 30f;
    public const float FadeOutSeconds = 0.3f;

    public CanvasGroup? canvasGroup;

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    public void Transition(Func<bool>? predicate, Action? action) => StartRoutine(Run(predicate, action));

    private IEnumerator Run(Func<bool>? predicate, Action? action)
    {
        var group = canvasGroup ?? GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.FadeTo(1f, FadeInSeconds);
        yield return new WaitForSeconds(FadeInSeconds);
        if (predicate != null) yield return new WaitUntil(predicate);
        action?.Invoke();
        group.FadeTo(0f, FadeOutSeconds);
        yield return new WaitForSeconds(FadeOutSeconds);
        Destroy(group.GameObject);
    }
}

/// <summary>
/// The goal-reached effect of a goal icon: the icon pops, a round hole opens in a flash over it, then the icon
/// flies to where the goal is counted.
/// </summary>
public class GoalCompleteAnimation : Component
{
    public const float StartScale = 0.32f;
    public const float MaskSeconds = 1f / 3f;

    public RectTransform? goalIcon;

    /// <summary>An image drawn with the circular-reveal material ("_Center", "_Slider").</summary>
    public Image? Mask;

    /// <summary>Seconds the hole takes to open from <paramref name="from"/> to <paramref name="to"/>; an end not above the start is taken at once.</summary>
    public static float RadiusSeconds(float from, float to) => to <= from ? 0f : MathF.Min((to - from) * 0.00045f, MaskSeconds);

    public void Display(Vector2 target, Action? onComplete)
    {
        if (goalIcon == null) return;
        var icon = goalIcon;
        icon.LocalPosition = Vector3.Zero;
        icon.LocalScale = new Vector3(StartScale, StartScale, 0);
        var sequence = Tween.Sequence().SetTarget(this);
        sequence.Append(icon.ScaleTo(1f, 1f / 15f));
        if (Mask != null)
        {
            var mask = Mask;
            mask.Color = mask.Color with { A = 1 };
            var material = mask.Material is { Shader: Material.CircularRevealShader } m ? m : mask.Material = new Material(Material.CircularRevealShader);
            var p = icon.LocalPosition;
            material.SetVector(Material.CenterProperty, new Vector4(p.X, p.Y, p.Z, 0));
            var r0 = StartScale * icon.Rect.Size.Length() / 2;
            material.SetFloat(Material.SliderProperty, r0);
            var world = icon.Position;
            var r = new Vector2(world.X, world.Y).Length();
            sequence.Insert(0, mask.FadeTo(0f, MaskSeconds));
            var seconds = RadiusSeconds(r0, r);
            if (seconds <= 0) material.SetFloat(Material.SliderProperty, r);
            else sequence.Insert(0, Tween.Float(r0, r, seconds, v => material.SetFloat(Material.SliderProperty, v)));
        }
        sequence.AppendInterval(MaskSeconds)
            .Append(icon.ScaleTo(0.11f, 0.2f))
            .Join(icon.MoveTo(new Vector3(target.X, target.Y, 0), 0.2f))
            .Append(icon.ScaleTo(0.135f, 2f / 15f))
            .OnComplete(onComplete);
    }
}

/// <summary>A tab of a bottom tab bar: its selected and unselected looks.</summary>
public class HomeBottomTab : Component
{
    public GameObject? highlight;
    public Text? tabName;
    public PMCommon.UGUI.Graphics.VertexColorGradient selectGradient;
    public PMCommon.UGUI.Graphics.VertexColorGradient unselectGradient;
    public Sprite? tabSelectSprite;
    public Sprite? tabUnselectSprite;
    public Image? tabImg;

    public void Select() => Look(true, selectGradient, tabSelectSprite);

    public void UnSelect() => Look(false, unselectGradient, tabUnselectSprite);

    // Labels draw one colour per run: the preset's top-left colour stands for the gradient.
    private void Look(bool selected, PMCommon.UGUI.Graphics.VertexColorGradient gradient, Sprite? sprite)
    {
        if (highlight != null) highlight.SetActive(selected);
        if (tabName != null) tabName.Color = gradient.topLeft;
        if (tabImg != null) tabImg.Sprite = sprite;
    }
}

/// <summary>
/// A playful block on a button: a tap makes it jump up and fall off the bottom of the screen, turning and
/// growing, then it is back in its place. A tap during a jump ends that jump and starts another from where the
/// block is; every jump ends where the block stood before the first.
/// </summary>
public class BlockMovement : Component
{
    public float jumpDownSpeed = 0.025f;
    private Sequence? _jump;
    private Vector3 _home;

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(DoAnimation);

    public bool IsJumping => _jump is { IsActive: true };

    public void DoAnimation()
    {
        if (IsJumping) _jump!.Kill();
        else _home = Transform.Position;
        var home = _home;
        var start = Transform.Position;
        var c = GameRandom.Range(75, 250);
        var d = GameRandom.Range(150, 300);
        var e = GameRandom.Range(30, 60);
        var fall = MathF.Sqrt(MathF.Abs(-100f - (start.Y + d))) * jumpDownSpeed;
        var total = fall + 0.5f;
        _jump = Tween.Sequence().SetTarget(this)
            .Insert(0, Transform.MoveXTo(start.X + c, total).SetEase(Ease.Linear))
            .Insert(0, Transform.MoveYTo(start.Y + d, 0.5f).SetEase(Ease.OutQuad))
            .Insert(0.5f, Transform.MoveYTo(-100f, fall).SetEase(Ease.InQuad))
            .Insert(0, Transform.RotateTo(e, total).SetEase(Ease.InQuad))
            .Insert(0, Transform.ScaleTo(new Vector3(1.3f, 1.3f, 0), total).SetEase(Ease.InQuad))
            .OnComplete(() =>
            {
                Transform.Position = home;
                Transform.LocalRotation = 0;
                Transform.LocalScale = Vector3.One;
            });
    }

    protected override void OnDestroy() => _jump?.Kill();
}
