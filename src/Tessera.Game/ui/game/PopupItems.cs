/*
 * Runs the short pop-ups of the game screen, from combo count, score and empty-board bonus to the
 * no-space notice and the gem hint. UiDisplayManager takes the combo and score pop-ups from the
 * EffectShelf, so these two carry a reset that must undo whatever the last showing changed, and
 * then a show call that places them and starts playback. The bonus and the notice are instantiated
 * for one showing and destroy themselves, while the gem hint hides itself and can be played again.
 * Tween timelines here are targeted at their own component, which is how OnDestroy and
 * UiDisplayManager.SettleScores can kill them.
 */
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using System.Collections;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Animation;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// The combo count: one of three children by the count's digits, a skeletal animation with the skin "shuzi" +
/// count. It goes back to the <see cref="EffectShelf"/> when its animation has played.
/// </summary>
public class ComboItem : KeptEffect
{
    public const string SkinPrefix = "shuzi";

    /// <summary>
    /// Shared by all combo items, so each count builds its skin string once, such as "shuzi12" for
    /// 12.
    /// </summary>
    private static readonly Dictionary<int, string> SkinNames = new();
    /// <summary>
    /// One delegate per item, made in the constructor, so a repeated showing allocates no new
    /// handler. It tests the item first because the animation may complete after the object is
    /// gone.
    /// </summary>
    private readonly Action<TrackEntry> _played;

    public ComboItem() => _played = _ => { if (this) Played(); };

    private static string SkinName(int count)
    {
        if (!SkinNames.TryGetValue(count, out var name)) SkinNames[count] = name = SkinPrefix + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return name;
    }

    protected internal override bool ResetForReuse()
    {
        // The digit children are picked by index in Show, so an object without exactly three of
        // them is refused for reuse.
        if (Transform.ChildCount != 3) return false;
        BlockViewPool.ResetTransform(Transform, new Vector2(600, 260));
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            child.GameObject.SetActive(false);
            // The count shown last goes (its pose is rewound when it is shown again).
            if (child.Find("Combo")?.GameObject.GetComponent<SkeletonGraphic>() is { } shown) shown.InitialSkinName = null;
        }
        GameObject.SetActive(true);
        return true;
    }

    /// <summary>
    /// Empty because Show rewinds the animation itself, once the skin for the new count is known.
    /// </summary>
    protected internal override void Replay() { }

    /// <summary>Shows the pop-up for the count at a world point, kept on the canvas; answers its world position.</summary>
    public Vector3 Show(int continuousTimes, Vector2 position)
    {
        // Picks the child by digit count: 7 gives child 0, 42 gives child 1, 100 and above give
        // child 2. Wider numbers get a larger margin to the canvas edge.
        int child = continuousTimes < 10 ? 0 : continuousTimes < 100 ? 1 : 2;
        float margin = child switch { 0 => 444.00003f, 1 => 499.2f, _ => 576f };
        Transform.Position = new Vector3(position, 0);

        var chosen = child < Transform.ChildCount ? Transform.GetChild(child) as RectTransform : null;
        var canvas = Transform.Parent as RectTransform;
        if (chosen != null && canvas != null)
        {
            float hw = canvas.Size.X / 2 - margin;
            float c = chosen.AnchoredPosition.X;
            var ap = Transform.AnchoredPosition;
            // Keeps the number within the canvas width. With a canvas 1080 wide and c = 0, child 0
            // may move about 96 either way. Child 2 gives hw = 540 - 576 = -36, so the lower bound
            // 36 exceeds the upper bound -36; Math.Max then makes both 36, because Math.Clamp
            // throws when min is greater than max.
            Transform.AnchoredPosition = ap with { X = Math.Clamp(ap.X, c - hw, Math.Max(c - hw, c + hw)) };
        }

        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(i == child);
        var combo = chosen?.Find("Combo")?.GameObject.GetComponent<SkeletonGraphic>();
        if (combo != null)
        {
            // The skin is set before the rewind, so the restarted animation shows the new count.
            combo.InitialSkinName = SkinName(continuousTimes);
            // Shown again, it plays from the start in the skeleton it has.
            combo.Rewind();
            var state = combo.AnimationState;
            var entry = state?.GetCurrent(0);
            // The animation's completion ends the pop-up. With no current entry on track 0 nothing
            // would ever signal the end, so the object is destroyed after 1.5 seconds instead.
            if (entry != null) entry.Complete += _played;
            else Destroy(GameObject, 1.5f);
        }
        else
        {
            Destroy(GameObject, 1.5f);
        }
        // Read after the clamp, so ShowCombo hands its callback the place where the number really
        // appeared, not the one requested.
        return Transform.Position;
    }
}

/// <summary>
/// The score of a clearing move, with a praise icon and sound for several lines. Its timeline is kept, and the
/// pop-up goes back to the <see cref="EffectShelf"/> when it has played.
/// </summary>
public class ScoreItem : KeptEffect
{
    public RectTransform? Root;
    public RectTransform? DangerousArea;
    public CanvasGroup? Group;
    public Transform? Body1;
    public Transform? Body2;
    public Text? Score1;
    public Text? Score2;
    public Image? Icon;
    public Sprite?[] Icons = new Sprite?[4];
    public float fontSize = 80;

    private Sequence? _timeline;
    private Action? _complete;
    private readonly Action _broadcastScore = static () => Messenger.Broadcast(GameConfig.EVENT.UPDATE_SCORE, -1);

    protected override void OnDestroy() => this.KillTweens();

    // Made once: the fade in, the rise and the fade out, the score counted in half way, and the end a little after.
    private Sequence Timeline()
    {
        var seq = Tween.Sequence();
        if (Group != null) seq.Insert(0, Group.FadeTo(1, 0.3f));
        if (Root != null) seq.Insert(0, Root.MoveAnchoredYTo(100, 0.8f).SetRelative());
        if (Group != null) seq.Insert(0.8f, Group.FadeTo(0, 0.3f));
        // Listeners learn of the score here, half a second in. When SettleScores kills the
        // timeline, it sends this same broadcast itself, so the two must stay in step.
        seq.InsertCallback(0.5f, _broadcastScore);
        // Does nothing but hold the sequence open to 1.1 seconds, where the fade out ends (0.8 +
        // 0.3), even if there is no Group to fade.
        seq.InsertCallback(1.1f, static () => { });
        // Auto-kill is off so the finished sequence stays active and ShowScore can replay it.
        return seq.SetTarget(this).SetAutoKill(false).OnComplete(Finish);
    }

    private void Finish() => Played(ref _complete);

    protected internal override bool ResetForReuse()
    {
        // An item that was never shown has no timeline yet, and one whose tweens were killed has
        // no active one; both are refused, as is an item with a missing part.
        if (_timeline is not { IsActive: true } || Root == null || Group == null || Body1 == null || Body2 == null || Score1 == null
            || Score2 == null || Icon == null)
            return false;
        _timeline.Pause();
        _complete = null;
        BlockViewPool.ResetTransform(Transform, new Vector2(10, 10));
        BlockViewPool.ResetTransform(Root, new Vector2(400, 190));
        Group.Alpha = 1;
        Body1.GameObject.SetActive(true);
        Body2.GameObject.SetActive(true);
        Score1.Value = "";
        Score2.Value = "";
        Icon.Sprite = null;
        BlockViewPool.ResetTransform(Icon.Transform, new Vector2(300, 100));
        Icon.Transform.AnchoredPosition = new Vector2(0, 60);
        GameObject.SetActive(true);
        return true;
    }

    /// <summary>
    /// Empty because ShowScore restarts the timeline after it has filled in the text and the
    /// position.
    /// </summary>
    protected internal override void Replay() { }

    public void ShowScore(int s, int n, Vector3 p, bool checkSafeArea, Action? complete)
    {
        if (Group != null) Group.Alpha = 0;
        string text = string.Format("+{0}", s);
        // Estimated text width at 80 per character, plus sign included: a score of 120 gives 80 *
        // 4 = 320. The placement below depends on it.
        float w = 80 * (s.ToString(System.Globalization.CultureInfo.InvariantCulture).Length + 1);
        string? sound = null;
        // Several lines use Body2 with the praise icon; a single line uses Body1 and leaves the
        // sound null, so nothing is played at the end.
        if (n > 1)
        {
            if (Score2 != null) Score2.Value = text;
            var data = GameplayManager.Instance.gameStrategy?.GetGameData();
            int icon;
            switch (n)
            {
                case 2: icon = 0; if (data != null) data.EliminateGoodCount++; sound = GameConfig.Sound.EraseSound_Good; break;
                case 3: icon = 1; if (data != null) data.EliminateGreatCount++; sound = GameConfig.Sound.EraseSound_Great; break;
                case 4: icon = 2; if (data != null) data.EliminateExcellentCount++; sound = GameConfig.Sound.EraseSound_Excellent; break;
                // Reached with five lines or more, since n is above 1 here. Each case also raises
                // its counter in the game data, so every call counts as one move.
                default: icon = 3; if (data != null) data.EliminateAmazingCount++; sound = GameConfig.Sound.EraseSound_Amazing; break;
            }
            if (Icon != null)
            {
                Icon.Sprite = Icons.Length > icon ? Icons[icon] : null;
                Icon.SetNativeSize();
                // An icon wider than the text sets the width, so this must come before the
                // placement and the clamp.
                if (Icon.Sprite != null && Icon.Sprite.Size.X > w) w = Icon.Sprite.Size.X;
            }
            Body1?.GameObject.SetActive(false);
            Body2?.GameObject.SetActive(true);
        }
        else
        {
            if (Score1 != null) Score1.Value = text;
            Body1?.GameObject.SetActive(true);
            Body2?.GameObject.SetActive(false);
        }

        // The moving part keeps the template's place; after a move that emptied the board it goes to the
        // move's point, out of the dangerous area (where the empty-board bonus shows). It stays within the
        // canvas width.
        if (checkSafeArea) AdjustDangerousArea(w, 190, p);
        if (Root != null && Transform.Parent is RectTransform parent)
        {
            // Half the free width: a parent 1080 wide and w = 320 allow 380 to either side. If the
            // pop-up is wider than its parent, this is 0 and the pop-up is centred.
            float hw = MathF.Max(0, parent.Size.X / 2 - w / 2);
            Root.AnchoredPosition = Root.AnchoredPosition with { X = Math.Clamp(Root.AnchoredPosition.X, -hw, hw) };
        }

        // Stored before the timeline starts, because Finish passes it on when the sequence
        // completes.
        _complete = complete;
        if (_timeline is { IsActive: true }) _timeline.Replay();
        else _timeline = Timeline();

        if (Global.RemoteConfig.EnableEraseVoice && sound != null) SoundMgr.Instance?.PlaySound(sound);
    }

    /// <summary>
    /// The smaller of the two vertical shifts that separate the ranges. For 50..240 against
    /// 200..400 it is min(240 - 200, 400 - 50) = 40.
    /// </summary>
    public static float CalculateDelta(float min1, float max1, float min2, float max2) => Math.Min(max1 - min2, max2 - min1);

    /// <summary>Keeps the pop-up out of the layout's dangerous rectangle, moving it vertically when they overlap.</summary>
    public void AdjustDangerousArea(float w, float h, Vector3 p)
    {
        if (Root == null) return;
        // The box is built around the point in this object's local space. The dangerous rectangle
        // is shifted by its own local position to be compared in that space.
        var q = Transform.InverseTransformPoint(p);
        var box = new Rect(q.X - w / 2, q.Y - h / 2, w, h);
        if (DangerousArea == null)
        {
            Root.LocalPosition = new Vector3(q.X, q.Y, 0);
            return;
        }
        var local = DangerousArea.Rect;
        var d = DangerousArea.LocalPosition;
        var danger = new Rect(local.X + d.X, local.Y + d.Y, local.Width, local.Height);
        bool inside = danger.Contains(box.Min) && danger.Contains(box.Max);
        if (inside || danger.Overlaps(box))
        {
            float dy = CalculateDelta(box.YMin, box.YMax, danger.YMin, danger.YMax);
            // A box centred below the danger moves down, otherwise up. In the example of
            // CalculateDelta, 50..240 moves by -40 to 10..200 and just touches the edge at 200.
            if (box.Center.Y < danger.Center.Y) dy = -dy;
            Root.LocalPosition = new Vector3(box.Center.X, box.Center.Y + dy, 0);
        }
        else
        {
            Root.LocalPosition = new Vector3(q.X, q.Y, 0);
        }
    }
}

/// <summary>The empty-board bonus pop-up.</summary>
public class UnbelievableItem : Component
{
    public Image? m_img_Icon;
    public Text? m_txt_Score;

    protected override void OnDestroy() => this.KillTweens();

    public void ShowScore(int score, Action? complete)
    {
        var seq = Tween.Sequence();
        if (m_txt_Score != null)
        {
            var t = m_txt_Score;
            t.Value = "+" + score.ToString(System.Globalization.CultureInfo.InvariantCulture);
            t.Transform.LocalScale = Vector3.Zero;
            t.Color = Color.White.WithAlpha(0);
            seq.Insert(0, t.Transform.ScaleTo(1, 0.3f).SetEase(Ease.OutBack));
            seq.Insert(0, t.FadeTo(1, 0.3f));
            seq.Insert(1.0f, t.FadeTo(0, 0.1f));
        }
        if (m_img_Icon != null)
        {
            var i = m_img_Icon;
            i.Transform.LocalScale = Vector3.Zero;
            i.Color = Color.White.WithAlpha(0);
            seq.Insert(0.1f, i.Transform.ScaleTo(1, 0.3f).SetEase(Ease.OutBack));
            seq.Insert(0.1f, i.FadeTo(1, 0.3f));
            seq.Insert(1.1f, i.Transform.ScaleTo(0, 0.2f).SetEase(Ease.InBack));
            seq.Insert(1.1f, i.FadeTo(0, 0.2f));
        }
        // Holds the sequence to 1.3 seconds, when the icon has shrunk away (1.1 + 0.2), even if
        // the icon is absent.
        seq.InsertCallback(1.3f, () => { });
        seq.SetTarget(this).OnComplete(() =>
        {
            Destroy(GameObject);
            complete?.Invoke();
        });
        var data = GameplayManager.Instance.gameStrategy?.GetGameData();
        // Counted when the bonus is shown, not when its animation ends.
        if (data != null) data.EliminateUnbeliveableCount++;
        if (Global.RemoteConfig.EnableEraseVoice) SoundMgr.Instance?.PlaySound(GameConfig.Sound.EraseSound_Unbelievable);
    }

    /// <summary>Start-up warm-up: the pop-up is made once and destroyed at once.</summary>
    public void Preload() => Destroy(GameObject);
}

/// <summary>The notice that no shape fits: fades in, stays a moment, goes.</summary>
public class NoSpaceLeftItem : Component
{
    protected override void Start()
    {
        var group = Transform.Find("Root")?.GameObject.GetComponent<CanvasGroup>();
        if (group == null)
        {
            // Without a group to fade, the notice stays for the same second the sequence takes
            // (0.5 + 0.5).
            Destroy(GameObject, 1f);
            return;
        }
        group.Alpha = 0;
        var seq = Tween.Sequence();
        seq.Append(group.FadeTo(1, 0.5f));
        seq.AppendInterval(0.5f);
        seq.SetTarget(this).OnComplete(() => Destroy(GameObject));
    }

    protected override void OnDestroy() => this.KillTweens();
}

/// <summary>The gem hint bubble of the gem counter.</summary>
public class CoinHintItem : Component
{
    public CanvasGroup? Group;
    public SkeletonGraphic? Anim;
    public Text? Content;
    public SkeletonGraphic? Anim2;
    public Text? Content2;
    public float TotalTime = 4;
    private Routine? _routine;

    public void Play()
    {
        var text = Global.GetLocalizationText(GameConfig.Name.UPGRADE_HINT) ?? "";
        if (Content != null) Content.Value = text;
        if (Content2 != null) Content2.Value = text;
        // English and Japanese use the first animation, other languages the second; both texts are
        // filled, but one animation object is active.
        bool first = Global.TextLanguage is SystemLanguage.English or SystemLanguage.Japanese;
        Anim?.GameObject.SetActive(first);
        Anim2?.GameObject.SetActive(!first);
        GameObject.SetActive(true);
        // Stops an earlier run first, or its last step would hide the bubble in the middle of the
        // new showing.
        StopRoutine(_routine);
        _routine = StartRoutine(Run(first ? Anim : Anim2));
    }

    private IEnumerator Run(SkeletonGraphic? anim)
    {
        if (Group != null) Group.Alpha = 0;
        yield return new WaitForSeconds(0.5f);
        anim?.AnimationState?.SetAnimation(0, "open", false);
        // Lets one frame pass after "open" is set, while the bubble is still transparent.
        yield return null;
        if (Group != null) Group.Alpha = 1;
        yield return new WaitForSeconds(0.4f);
        anim?.AnimationState?.SetAnimation(0, "repeat", true);
        // TotalTime counts from the moment the bubble becomes visible: 0.4 opening, 2.933
        // repeating and 0.667 closing make the default 4. The first half second comes on top.
        yield return new WaitForSeconds(TotalTime - 0.4f - 0.667f);
        anim?.AnimationState?.SetAnimation(0, "close", false);
        yield return new WaitForSeconds(0.667f);
        GameObject.SetActive(false);
    }

    public void Hide()
    {
        StopRoutine(_routine);
        _routine = null;
        GameObject.SetActive(false);
    }
}

/// <summary>Removes its object when the first skeletal animation among its children completes.</summary>
public class SpineAutoDestroy : Component
{
    public Action? Callback;
    private bool _hooked;

    protected override void Start()
    {
        var anim = GameObject.GetComponentInChildren<SkeletonGraphic>(true);
        var entry = anim?.AnimationState?.GetCurrent(0);
        // With no animation playing there is no completion to wait for, so the object goes at once
        // and the callback still runs.
        if (entry == null)
        {
            Finish();
            return;
        }
        _hooked = true;
        entry.Complete += _ => Finish();
    }

    private void Finish()
    {
        // A looping animation can complete more than once, so a call on an object already going is
        // ignored. Clearing Callback also keeps it from running twice.
        if (!this || IsDestroying) return;
        Callback?.Invoke();
        Callback = null;
        Destroy(GameObject);
    }

    public bool IsHooked => _hooked;
}
