/*
 * Announces a record score in two forms, a tap-to-dismiss overlay and a dialog with a continue
 * button, and builds the object tree for each. The template classes create the nodes and fill the
 * component's public fields; the component's Start then runs the entrance. Closing is held back by
 * a flag (canDismiss or canClose) that the entrance tween sets when it ends. Both templates take
 * their canvas and particle effects from the static helpers RecordCanvas and Effect, so a change
 * there reaches both. Each component ends in Hide, which destroys the object, so an instance
 * serves one showing.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Particles;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// A full-screen new-record overlay: the crown, the score in crown digits, fireworks and confetti; a tap
/// dismisses it once its entrance has finished. It removes itself and then tells its listeners.
/// </summary>
public class NewRecordView : Component, IPointerClickHandler
{
    /// <summary>Pixels per unit of the overlay's particles.</summary>
    public const float ParticleScale = 160;

    /// <summary>
    /// The parts are optional: Show, OnPointerClick and Hide test each for null and leave out its
    /// step, so a template may omit one.
    /// </summary>
    public Image? crown;
    public Text? newScore;
    public CanvasGroup? root;
    public ParticleSystem? firework;
    public ParticleSystem? confetti;
    public UIEvent OnClose = new();
    /// <summary>
    /// Set by the last step of Show's sequence and cleared by the first accepted tap, so taps
    /// during the entrance or the fade-out do nothing.
    /// </summary>
    public bool canDismiss;
    /// <summary>
    /// {0} stands for one digit. The resulting sprite name, such as crown_7, is what the label's
    /// SpriteLookup receives, so the prefix must match the sprite file names.
    /// </summary>
    public string Template = "<sprite name=\"crown_{0}\">";

    /// <summary>Set in the template: the overlay shows itself when it starts.</summary>
    public bool ShowOnStart;

    private readonly List<ParticleSystem> m_Renderers = new();

    public IReadOnlyList<ParticleSystem> Renderers => m_Renderers;

    /// <summary>
    /// Scales the effects before Show can play them, so the first particles already use
    /// ParticleScale.
    /// </summary>
    protected override void Start()
    {
        foreach (var effect in new[] { firework, confetti })
            if (effect != null) Collect(effect.Transform);
        foreach (var r in m_Renderers) r.Scale = ParticleScale;
        if (ShowOnStart) Show();
    }

    /// <summary>
    /// Walks the subtree depth first, parent before children, so particle systems nested under an
    /// effect are scaled too.
    /// </summary>
    private void Collect(Transform t)
    {
        var p = t.GameObject.GetComponent<ParticleSystem>();
        if (p != null) m_Renderers.Add(p);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    /// <summary>The score written digit by digit in the per-digit pattern: 120 → crown 1, crown 2, crown 0.</summary>
    public static string CrownDigits(int score, string template) =>
        string.Concat(score.ToString(CultureInfo.InvariantCulture).Where(char.IsDigit)
            .Select(d => template.Replace("{0}", d.ToString(), StringComparison.Ordinal)));

    /// <summary>
    /// Resets the parts to their hidden state, then plays one sequence. With all parts present: 0
    /// to 0.2 s, crown and score grow to 1.2; up to 0.333 s, the crown settles at 1 and the score
    /// dips to 0.8; up to 0.533 s, the score returns to 1.
    /// </summary>
    public void Show()
    {
        canDismiss = false;
        GameObject.SetActive(true);
        crown?.GameObject.SetActive(true);
        foreach (var effect in new[] { firework, confetti })
        {
            if (effect == null) continue;
            effect.GameObject.SetActive(true);
            effect.Play();
        }
        // Only digit characters survive in CrownDigits, so a minus sign would be dropped: -45
        // gives crown_4 and crown_5.
        if (newScore != null) newScore.Value = CrownDigits(ScoreManager.Instance.CurrentScore, Template);
        var c = crown?.Transform;
        var s = newScore?.Transform;
        // The tweens grow from the current scale, so it must be zero before the sequence is built.
        if (c != null) c.LocalScale = Vector3.Zero;
        if (s != null) s.LocalScale = Vector3.Zero;
        if (root != null) root.Alpha = 0;
        var seq = Tween.Sequence().SetTarget(Transform);
        if (c != null) seq.Append(c.ScaleTo(1.2f, 0.2f));
        if (s != null) seq.Join(s.ScaleTo(1.2f, 0.2f));
        if (c != null) seq.Append(c.ScaleTo(1f, 2f / 15f));
        if (s != null) seq.Join(s.ScaleTo(0.8f, 2f / 15f));
        // Inserted at time 0, so the fade runs beside the scaling; its 1/3 s equals the first two
        // steps, 0.2 + 2/15.
        if (root != null) seq.Insert(0, root.FadeTo(1, 1f / 3f));
        if (s != null) seq.Append(s.ScaleTo(1f, 0.2f));
        // Holds the overlay for another 4/3 s after the score settles, so a tap counts from about
        // 1.87 s (0.333 + 0.2 + 1.333).
        seq.AppendInterval(4f / 3f);
        seq.AppendCallback(() => canDismiss = true);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!canDismiss) return;
        // Cleared at once so that a second tap cannot start another closing sequence and run Hide
        // twice.
        canDismiss = false;
        var seq = Tween.Sequence().SetTarget(Transform);
        if (root != null) seq.Append(root.FadeTo(0, 4f / 15f));
        if (crown != null) seq.Insert(0, crown.Transform.ScaleTo(1.1f, 2f / 15f));
        if (newScore != null) seq.Insert(0, newScore.Transform.ScaleTo(1.1f, 2f / 15f));
        // Hide waits for the longest step, the 4/15 s fade; the slight swelling of crown and score
        // takes half of that.
        seq.OnComplete(Hide);
    }

    /// <summary>
    /// Listeners are told last, after the overlay is deactivated and Destroy has been called, so
    /// they should not count on using it.
    /// </summary>
    public void Hide()
    {
        foreach (var effect in new[] { firework, confetti })
        {
            if (effect == null) continue;
            effect.Stop();
            effect.GameObject.SetActive(false);
        }
        GameObject.SetActive(false);
        Destroy(GameObject);
        OnClose.Invoke();
    }
}

/// <summary>
/// The dialog of a new best of today or a new all-time best: the content grows in, the halo turns, the
/// particles play, and the continue button (shown once the entrance ends) closes it.
/// </summary>
public class ReachNewRecordDialog : Component
{
    /// <summary>
    /// TodayBest is zero and therefore what RecordType holds unless a template or caller sets it.
    /// </summary>
    public enum Record { TodayBest = 0, NewBest = 1 }

    public Record RecordType;
    public Transform? todayBestContent;
    public Transform? newBestContent;
    public CanvasGroup? contentContainer;
    public Transform? haloImg;
    public ParticleSystem? effect;
    public Button? continueBtn;
    public Action? OnClose;
    public bool canClose;

    /// <summary>
    /// The close in progress, kept so that a further click can replace it.
    /// </summary>
    private Routine? continueCoroutine;
    /// <summary>
    /// The endless halo rotation, kept because it has to be killed by hand in Hide.
    /// </summary>
    private Tween? looperRotate;

    protected override void Start() => StartRoutine(Enter());

    /// <summary>
    /// RecordType is read here, once, so it must be set before Start. The content is put in its
    /// hidden state before the first yield, which keeps the full-size dialog from showing for a
    /// frame.
    /// </summary>
    private IEnumerator Enter()
    {
        var newBest = RecordType == Record.NewBest;
        newBestContent?.GameObject.SetActive(newBest);
        todayBestContent?.GameObject.SetActive(!newBest);
        var content = newBest ? newBestContent : todayBestContent;
        if (contentContainer != null) contentContainer.Alpha = 0;
        if (content != null) content.LocalScale = new Vector3(0.3f);
        continueBtn?.GameObject.SetActive(false);
        Tween.Float(0, 1, 0.5f, v =>
            {
                if (contentContainer != null) contentContainer.Alpha = v;
                // Maps v from 0..1 to scale 0.3..1, so v = 0.5 gives 0.65. OutBack runs past 1
                // before settling, which makes the content briefly larger than full size: v = 1.1
                // gives 1.07.
                if (content != null) content.LocalScale = new Vector3(0.3f + 0.7f * v);
            })
            .SetEase(Ease.OutBack)
            .SetTarget(Transform)
            .OnComplete(() =>
            {
                continueBtn?.GameObject.SetActive(true);
                canClose = true;
            });
        // The effect, halo and click listener follow one frame later, while the button is still
        // hidden by the 0.5 s entrance.
        yield return null;
        if (effect != null)
        {
            effect.GameObject.SetActive(true);
            effect.Play();
        }
        // Each loop adds a further -180 degrees to where the last one ended; with linear easing
        // that is a steady full turn every 5 s.
        if (haloImg != null)
            looperRotate = haloImg.RotateLocalTo(-180, 2.5f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        continueBtn?.OnClick.AddListener(() =>
        {
            // Drops a close still waiting for its frame, so quick repeated clicks lead to one
            // Hide.
            StopRoutine(continueCoroutine);
            continueCoroutine = StartRoutine(Continue());
        });
    }

    private IEnumerator Continue()
    {
        if (!canClose) yield break;
        yield return null;
        Hide();
    }

    /// <summary>
    /// Stops the endless rotation before its target goes away. OnClose runs before Destroy here,
    /// the reverse of NewRecordView.Hide.
    /// </summary>
    public void Hide()
    {
        looperRotate?.Kill();
        looperRotate = null;
        OnClose?.Invoke();
        Destroy(GameObject);
    }
}

/// <summary>The new-record overlay as a template of its own: it shows itself when made.</summary>
public sealed class NewRecordViewTemplate : ITemplateBuilder
{
    public const string TemplatePath = "Prefabs/UI/Item/NewRecordView.prefab";

    public string Path => TemplatePath;

    public GameObject Build(Transform? parent)
    {
        var go = TemplateBuild.Root("NewRecordView", parent);
        var t = go.Transform;
        RecordCanvas(go);
        var view = go.AddComponent<NewRecordView>();
        // Makes Start call Show, so whoever instantiates the template needs no further call.
        view.ShowOnStart = true;
        view.root = go.AddComponent<CanvasGroup>();
        // The backdrop takes the pointer while the halo and crown are switched off as targets, so
        // the artwork does not catch taps.
        TemplateWidgets.Dim(t, 0.8f).RaycastTarget = true;
        var halo = TemplateBuild.Node(t, "Halo", new Vector2(0, 300), new Vector2(1100, 1100)).Image(UiColors.Gold with { A = 0.35f }, RecordArt.Halo);
        halo.RaycastTarget = false;
        view.crown = TemplateBuild.Node(t, "Crown", new Vector2(0, 360), new Vector2(520, 520)).Image(Color.White, RecordArt.Crown);
        view.crown.RaycastTarget = false;
        // Starts empty; Show writes the sprite tags from the current score.
        view.newScore = TemplateWidgets.Label(t, "NewScore", "", new Vector2(0, -40), new Vector2(1000, 220), 200, Color.White);
        // The score is drawn in crown digits (sprite tags): the rich-text label's language marker.
        view.newScore.Transform.With<I18nTMPText>();
        // Turns a tag's sprite name into a resource path: crown_7 loads
        // Sprites/UI/CrownDigits/crown_7.
        view.newScore.SpriteLookup = name => Resources.TryLoadSprite("Sprites/UI/CrownDigits/" + name);
        TemplateWidgets.LabelKey(t, "Title", "New Best Score!", new Vector2(0, -260), new Vector2(1000, 140), 100, UiColors.Gold);
        view.firework = Effect(t, "Firework", RecordArt.Firework, new Vector2(0, 400), burst: true);
        view.confetti = Effect(t, "Confetti", RecordArt.Confetti, new Vector2(0, 1300), burst: false);
        return go;
    }

    /// <summary>The component's own canvas over every screen, taking the pointer.</summary>
    internal static void RecordCanvas(GameObject go)
    {
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingLayerName = ViewController.TopLayer;
        canvas.SortingOrder = 900;
        go.AddComponent<GraphicRaycaster>();
    }

    /// <summary>A particle effect in units of the overlay's particle scale.</summary>
    internal static ParticleSystem Effect(Transform parent, string name, string sprite, Vector2 at, bool burst)
    {
        var node = TemplateBuild.Node(parent, name, at, new Vector2(10, 10));
        // Deactivated before the particle system is added and with PlayOnAwake off, so nothing is
        // emitted until the owner activates the node and calls Play.
        node.GameObject.SetActive(false);
        var p = node.GameObject.AddComponent<ParticleSystem>();
        p.Sprite = Resources.TryLoadSprite(sprite);
        p.PlayOnAwake = false;
        // A fixed seed from the name's length: "Effect" gives 6 * 97 = 582. Names of equal length
        // share a seed.
        p.Seed = name.Length * 97;
        if (burst)
        {
            p.Loop = true;
            p.Duration = 1.2f;
            p.RateOverTime = 0;
            // Emits 40 particles at the start of each 1.2 s cycle and none between. The longest
            // lifetime is 1.1 s, so one burst is gone before the next begins.
            p.Bursts.Add(new Burst(0, 40));
            p.StartLifetime = new MinMax(0.6f, 1.1f);
            p.StartSpeed = new MinMax(2f, 5f);
            p.StartSize = new MinMax(0.15f, 0.35f);
            p.Shape = EmitterShape.Circle;
            p.ShapeRadius = 0.2f;
            p.Gravity = new Vector2(0, -3f);
            p.StartColor = new MinMaxColor(UiColors.Gold, UiColors.Orange);
        }
        else
        {
            p.Loop = true;
            // At 30 per second and 3 to 4.5 s of life, roughly 90 to 135 pieces are in the air
            // once the stream is steady.
            p.RateOverTime = 30;
            p.StartLifetime = new MinMax(3f, 4.5f);
            p.StartSpeed = new MinMax(0.5f, 1.5f);
            p.StartSize = new MinMax(0.1f, 0.2f);
            p.StartRotation = new MinMax(0, 360);
            p.Shape = EmitterShape.Rectangle;
            // In units, so at ParticleScale 160 the strip is 7 * 160 = 1120 pixels wide.
            p.ShapeSize = new Vector2(7f, 0.2f);
            p.Gravity = new Vector2(0, -1.5f);
            p.StartColor = new MinMaxColor(UiColors.Blue, UiColors.Red);
        }
        p.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0));
        return p;
    }
}

/// <summary>The new-best dialog as a template of its own, in its all-time-best form.</summary>
public sealed class ReachNewRecordDialogTemplate : ITemplateBuilder
{
    public const string TemplatePath = "Prefabs/UI/Item/ReachNewRecordDialog.prefab";

    public string Path => TemplatePath;

    public GameObject Build(Transform? parent)
    {
        var go = TemplateBuild.Root("ReachNewRecordDialog", parent);
        var t = go.Transform;
        NewRecordViewTemplate.RecordCanvas(go);
        var dialog = go.AddComponent<ReachNewRecordDialog>();
        dialog.RecordType = ReachNewRecordDialog.Record.NewBest;
        TemplateWidgets.Dim(t, 0.75f).RaycastTarget = true;
        var halo = TemplateBuild.Node(t, "Halo", new Vector2(0, 200), new Vector2(1000, 1000));
        halo.Image(UiColors.Gold with { A = 0.45f }, RecordArt.Halo).RaycastTarget = false;
        // The halo lies outside the content container, so it neither fades nor scales with the
        // entrance.
        dialog.haloImg = halo;
        var container = TemplateBuild.Stretch(t, "Content");
        dialog.contentContainer = container.GameObject.AddComponent<CanvasGroup>();
        // Both contents are built in the same place; Enter activates the one that matches
        // RecordType and hides the other.
        foreach (var (name, key) in new[] { ("TodayBest", "Best of Today!"), ("NewBest", "New Best Score!") })
        {
            var content = TemplateBuild.Node(container, name, new Vector2(0, 200), new Vector2(900, 700));
            TemplateBuild.Node(content, "Crown", new Vector2(0, 120), new Vector2(380, 380)).Image(Color.White, RecordArt.Crown).RaycastTarget = false;
            TemplateWidgets.LabelKey(content, "Title", key, new Vector2(0, -200), new Vector2(880, 140), 100, UiColors.Gold);
            if (name == "TodayBest") dialog.todayBestContent = content;
            else dialog.newBestContent = content;
        }
        dialog.effect = NewRecordViewTemplate.Effect(t, "Effect", RecordArt.Firework, new Vector2(0, 200), burst: true);
        // Set here because ReachNewRecordDialog, unlike NewRecordView, does not scale its effects
        // in Start.
        dialog.effect.Scale = NewRecordView.ParticleScale;
        // Built without a click handler; Enter adds the listener.
        dialog.continueBtn = TemplateWidgets.Button(t, "Continue", new Vector2(0, -500), new Vector2(600, 160), UiColors.Green,
            TemplateWidgets.Localized("Continue"), null, 64);
        return go;
    }
}
