using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Animation;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// The classic game screen: the board area of the game screen base, a top bar with the pause button, the
/// score and the best score, the combo emoji beside the score and the combo flash behind the board, and the
/// hint widgets (holder help, tutorial hand, rotate and ability guides).
/// </summary>
public sealed class GameViewTemplate : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.GAME_VIEW + ".prefab";

    public GameObject Build(Transform? parent) => BuildScreen<GameView>(GameConfig.UI.GAME_VIEW, parent, view =>
        view.CoinWidget = PropsTemplates.GemCounter(view.Transform.Find("SafeArea/TopBar")!, new Vector2(360, 110), abilityButton: true), BannerFit.MovesUp);

    /// <summary>
    /// A classic game screen named <paramref name="name"/> with a screen component of type <typeparamref name="T"/>;
    /// <paramref name="extra"/> adds its own parts before it wakes; its board column meets the banner as <paramref name="banner"/> says.
    /// </summary>
    public static GameObject BuildScreen<T>(string name, Transform? parent, Action<T>? extra, BannerFit banner) where T : GameView, new()
    {
        var rootGo = TemplateBuild.Root(name, parent);
        // Built inactive: the screen and its board wake once every part is wired.
        rootGo.SetActive(false);
        rootGo.Transform.Image(UiColors.Background);
        var view = rootGo.AddComponent<T>();
        GameBoardLayout.Build(view, banner);
        var t = rootGo.Transform;
        var boardRoot = t.Find("Root")!;

        var flash = TemplateBuild.Node(boardRoot, "BoardAnim", new Vector2(0, GameBoardLayout.BoardCentreY), new Vector2(1100, 1100));
        flash.SetSiblingIndex(0);
        view.m_trans_BoardAnim = flash;

        var top = TemplateBuild.Node(TemplateLayout.SafeArea(t), "TopBar", new Vector2(0, -170), new Vector2(1125, 300), anchor: TemplateBuild.Top);
        var pause = TemplateWidgets.Button(top, "Pause", new Vector2(-440, 40), new Vector2(150, 150), UiColors.PanelLight, null, view.OnBtnPause);
        // The pause sign: two upright bars.
        foreach (var x in new[] { -18f, 18f })
            TemplateBuild.Node(pause.Transform, x < 0 ? "BarLeft" : "BarRight", new Vector2(x, 4), new Vector2(22, 66)).Image(UiColors.Text);
        var skin = TemplateWidgets.Button(top, "Skin", new Vector2(-280, 40), new Vector2(130, 130), UiColors.PanelLight, null, view.OnBtnSkin);
        TemplateBuild.Node(skin.Transform, "Icon", Vector2.Zero, new Vector2(96, 96)).Image(Color.White, RecordArt.SkinIcon("15")).RaycastTarget = false;
        TemplateWidgets.Label(top, "Crown", "\u265B", new Vector2(-60, 110), new Vector2(80, 80), 64, UiColors.Gold).Transform.With<YoyoAnimation>();
        // The box grows by 34 per digit: at 52 a digit is about 33 wide, so the number stays inside it.
        view.highestScore = TemplateWidgets.Label(top, "HighestScore", "0", new Vector2(0, 110), new Vector2(34, 80), 52, UiColors.Gold, TextAnchor.MiddleLeft);
        view.highestScore.Transform.Pivot = new Vector2(0, 0.5f);
        view.highestScore.HorizontalOverflow = HorizontalWrapMode.Overflow;
        view.currentScoreNormalMode = TemplateWidgets.Label(top, "CurrentScore", "0", new Vector2(0, -20), new Vector2(700, 180), 150, UiColors.Text);
        view.m_trans_EmojiAnim = TemplateBuild.Node(top, "EmojiAnim", new Vector2(420, 20), new Vector2(160, 160));

        var help = BuildHelp(t, banner);
        help.Transform.SetSiblingIndex(t.Find("TempSlotRoot")!.GetSiblingIndex());
        view.help = help;
        view.newUserGuideWidget = BuildGuideHand(t);
        view.rotateGudieWidget = Hidden<RotateGudieWidget>(t, "RotateGudieWidget");
        view.guide = Hidden<AbilityGuideWidget>(t, "AbilityGuideWidget");
        // The hint's dim catches every touch but those over the holder it points at.
        help.GameObject.AddComponent<GuidanceEventPenetrate>().mTagrget =
            Templates.Node<RectTransform>(t, "OriSlotRoot/SlotsGroup/SlotsHasHolder/HolderSlot");
        TemplateLayout.AdaptToAspect((RectTransform)boardRoot, phone: 0.94f, tablet: 0.86f, wide: 0.8f);
        GameTestPanelTemplate.Build(view);
        extra?.Invoke(view);
        rootGo.SetActive(true);
        return rootGo;
    }

    private static T Hidden<T>(Transform parent, string name) where T : Component, new()
    {
        var node = TemplateBuild.Stretch(parent, name);
        var widget = node.GameObject.AddComponent<T>();
        node.GameObject.SetActive(false);
        return widget;
    }

    /// <summary>The guides' pointing hand picture and its size; the hand is placed by its finger tip.</summary>
    public const string HandSprite = "Sprites/Items/guide_hand";
    public static readonly Vector2 HandSize = new(64, 64);
    private static readonly Vector2 HandTip = new(0.41f, 0.91f);

    private static CanvasGroup Hand(Transform parent)
    {
        var hand = TemplateBuild.Node(parent, "Hand", Vector2.Zero, HandSize, pivot: HandTip);
        // The hand only shows the way: touches go through it to what it points at.
        hand.Image(Color.White, HandSprite).RaycastTarget = false;
        var group = hand.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        return group;
    }

    /// <summary>The size of the holder hint's callout.</summary>
    private static readonly Vector2 HintSize = new(760, 130);

    private static HelpWidget BuildHelp(Transform parent, BannerFit banner)
    {
        var node = TemplateBuild.Stretch(parent, "HelpWidget");
        var help = node.GameObject.AddComponent<HelpWidget>();
        node.Image(new Color(0.03f, 0.04f, 0.09f, 0.6f));
        // The countdown belongs to the holder: it sits just under it, clear of the board and the offering slots.
        var holderAt = new Vector2(GameBoardLayout.HolderX, GameBoardLayout.SlotsY);
        // It, the text and the hand's target on the board move with the board column.
        var withBoard = GameBoardLayout.BannerArea("WithBoard", node, banner).Transform;
        // The text is a callout standing on the holder it speaks of, over the dimmed board's lowest row.
        var left = GameBoardLayout.HolderX - GameBoardLayout.HolderSize / 2;
        var callout = TemplateWidgets.Panel(withBoard, "Callout", new Vector2(left + HintSize.X / 2, holderAt.Y + GameBoardLayout.HolderSize / 2 + 12 + HintSize.Y / 2), HintSize, UiColors.PanelLight);
        callout.RaycastTarget = false;
        help.Content = TemplateWidgets.Label(callout.Transform, "Content", "", Vector2.Zero, HintSize - new Vector2(40, 16), 46, UiColors.Text);
        help.Content.ResizeTextMaxSize = 46;
        help.Content.ResizeTextMinSize = 30;
        help.Content.ResizeTextForBestFit = true;
        var timeRoot = TemplateBuild.Node(withBoard, "TimeRoot", holderAt + new Vector2(0, -GameBoardLayout.HolderSize / 2 - 95), new Vector2(170, 170));
        timeRoot.Image(UiColors.Panel, TemplateWidgets.DotSprite);
        help.Progress = TemplateWidgets.CountdownRing(timeRoot);
        help.TimeText = TemplateWidgets.Label(timeRoot, "TimeText", "5", Vector2.Zero, new Vector2(170, 170), 80, UiColors.Text);
        help.TimeRoot = timeRoot.GameObject;
        help.m_trans_BoardAnimPos = TemplateBuild.Node(withBoard, "BoardAnimPos", new Vector2(0, GameBoardLayout.BoardCentreY), new Vector2(10, 10));
        help.Hand = Hand(node);
        node.GameObject.SetActive(false);
        return help;
    }

    private static NewUserGuideWidget BuildGuideHand(Transform parent)
    {
        var node = TemplateBuild.Stretch(parent, "NewUserGuideWidget");
        var widget = node.GameObject.AddComponent<NewUserGuideWidget>();
        widget.Group = node.GameObject.AddComponent<CanvasGroup>();
        widget.Group.BlocksRaycasts = false;
        var targets = TemplateBuild.Stretch(node, "Targets");
        widget.Targets = targets.GameObject.AddComponent<CanvasGroup>();
        widget.Targets.BlocksRaycasts = false;
        widget.TargetRim = TemplateWidgets.SlicedSprite(TemplateWidgets.OutlineSprite, 40);
        widget.Hand = Hand(node).Transform;
        node.GameObject.SetActive(false);
        return widget;
    }
}

/// <summary>The combo emoji in one colour: a face ("stick"), a heart, and the two pulses "change" and "tick".</summary>
public abstract class EmojiAnimTemplate : ITemplateBuilder
{
    protected abstract string ColorName { get; }

    public string Path => string.Format(System.Globalization.CultureInfo.InvariantCulture, GameConfig.Prefab.EMOJIANIM, ColorName) + ".prefab";

    public static Color ColorOf(string name) => name switch
    {
        "lan" => new Color(0.30f, 0.42f, 0.91f),
        "huang" => new Color(0.94f, 0.74f, 0.23f),
        "fen" => new Color(0.96f, 0.45f, 0.68f),
        "zi" => new Color(0.62f, 0.34f, 0.89f),
        "lv" => new Color(0.26f, 0.73f, 0.25f),
        "cheng" => new Color(0.93f, 0.48f, 0.14f),
        "cai" => new Color(1f, 0.84f, 0.3f),
        _ => new Color(0.92f, 0.93f, 0.97f),
    };

    public GameObject Build(Transform? parent)
    {
        var root = TemplateBuild.Root("EmojiAnim " + ColorName, parent);
        root.AddComponent<EmojiFace>();
        var colour = ColorOf(ColorName);
        var stick = TemplateBuild.Node(root.Transform, "stick", Vector2.Zero, new Vector2(150, 150));
        stick.Image(colour, "Sprites/Demo/particle");
        TemplateWidgets.Label(stick, "Face", "\u02D8\u203F\u02D8", new Vector2(0, -4), new Vector2(150, 90), 52, new Color(0.1f, 0.1f, 0.18f));
        stick.GameObject.SetActive(false);
        var heart = TemplateWidgets.Label(root.Transform, "heart", "\u2665", new Vector2(50, 50), new Vector2(70, 70), 56, UiColors.Red);
        heart.GameObject.SetActive(false);
        foreach (var name in new[] { "change", "tick" })
        {
            var node = TemplateBuild.Node(root.Transform, name, Vector2.Zero, new Vector2(170, 170));
            var g = node.GameObject.AddComponent<SkeletonGraphic>();
            g.SkeletonDataAsset = Skeletons.Pulse;
            g.Color = colour;
            node.GameObject.SetActive(false);
        }
        return root;
    }
}

/// <summary>
/// The combo emoji beside the score: it stays until the next move's emoji takes its place, and then goes back to
/// the <see cref="EffectShelf"/>, from which the next emoji of its colour is taken.
/// </summary>
public sealed class EmojiFace : KeptEffect
{
    public static readonly string[] PartNames = { "stick", "heart", "change", "tick" };

    /// <summary>The emoji's part goes: kept for the next emoji of its colour.</summary>
    public void Leave() => Played();

    protected internal override bool ResetForReuse()
    {
        if (Transform.ChildCount != PartNames.Length) return false;
        Transform.StretchToParent();
        Transform.Pivot = new Vector2(0.5f, 0.5f);
        Transform.LocalRotation = 0;
        Transform.LocalScale = Vector3.One;
        for (int i = 0; i < PartNames.Length; i++)
        {
            var part = Transform.GetChild(i);
            if (part.GameObject.Name != PartNames[i]) return false;
            part.GameObject.SetActive(false);
            // A pulse that has played starts afresh, without the listeners of its last use, as a new one wakes.
            if (part.GameObject.GetComponent<SkeletonGraphic>() is { IsValid: true } pulse) pulse.Initialize(true);
        }
        GameObject.SetActive(true);
        return true;
    }

    protected internal override void Replay() { }
}

public sealed class EmojiAnimBai : EmojiAnimTemplate { protected override string ColorName => "bai"; }
public sealed class EmojiAnimLan : EmojiAnimTemplate { protected override string ColorName => "lan"; }
public sealed class EmojiAnimHuang : EmojiAnimTemplate { protected override string ColorName => "huang"; }
public sealed class EmojiAnimFen : EmojiAnimTemplate { protected override string ColorName => "fen"; }
public sealed class EmojiAnimZi : EmojiAnimTemplate { protected override string ColorName => "zi"; }

/// <summary>The combo flash around the board in one colour: the flash (child 0) and the glow that stays (child 1).</summary>
public abstract class BoardAnimTemplate : ITemplateBuilder
{
    protected abstract string ColorName { get; }

    public string Path => string.Format(System.Globalization.CultureInfo.InvariantCulture, GameConfig.Prefab.BOARDANIM, ColorName) + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var root = TemplateBuild.Root("BoardAnim " + ColorName, parent);
        var effect = root.AddComponent<BoardFlash>();
        var colour = EmojiAnimTemplate.ColorOf(ColorName);
        var flash = TemplateBuild.Stretch(root.Transform, "Flash");
        var g = flash.GameObject.AddComponent<SkeletonGraphic>();
        g.SkeletonDataAsset = Skeletons.Flash;
        g.Color = colour;
        flash.GameObject.SetActive(false);
        var glow = TemplateBuild.Stretch(root.Transform, "Glow");
        glow.Image(colour with { A = 0.45f }, TemplateWidgets.PanelSprite, sliced: true);
        glow.GameObject.SetActive(false);
        effect.Flash = g;
        effect.FlashColour = colour;
        return root;
    }
}

/// <summary>
/// The combo flash around the board and the glow that stays while the combo runs: it fades when the combo
/// moves on or breaks, and then goes back to the <see cref="EffectShelf"/>, from which the next of its colour is taken.
/// </summary>
public sealed class BoardFlash : KeptEffect
{
    public SkeletonGraphic? Flash;
    public Color FlashColour;

    private Sequence? _fade;
    private bool _fading;
    private AnimationState? _listened;
    private readonly Action _faded;
    private readonly Action<TrackEntry> _hideFlash;

    public BoardFlash()
    {
        _faded = Faded;
        _hideFlash = _ =>
        {
            if (Flash != null) Flash.GameObject.SetActive(false);
        };
    }

    /// <summary>The flash plays once and the glow shows.</summary>
    public void Play()
    {
        if (Flash == null || Transform.ChildCount < 2) return;
        Flash.GameObject.SetActive(true);
        Transform.GetChild(1).GameObject.SetActive(true);
        var state = Flash.AnimationState;
        if (state == null) return;
        if (!ReferenceEquals(state, _listened))
        {
            state.Complete += _hideFlash;
            _listened = state;
        }
        state.SetAnimation(0, "animation", false);
    }

    /// <summary>The flash fades out in a fifth of a second, and the whole goes.</summary>
    public void FadeOut()
    {
        if (Flash == null) return;
        if (_fading)
        {
            // A second fade while the first runs, as a new one would make it: it leads the flash's alpha, the first still ends it.
            Tween.Sequence().Join(Flash.FadeTo(0, 0.2f).SetEase(Ease.OutQuad)).SetTarget(Transform);
            return;
        }
        _fading = true;
        if (_fade is { IsActive: true }) _fade.Replay();
        else _fade = Tween.Sequence().Join(Flash.FadeTo(0, 0.2f).SetEase(Ease.OutQuad)).SetTarget(this).SetAutoKill(false).OnComplete(_faded);
    }

    private void Faded()
    {
        _fading = false;
        Played();
    }

    protected internal override bool ResetForReuse()
    {
        if (Flash == null || Transform.ChildCount != 2 || _fade is { IsActive: false }) return false;
        Transform.KillTweens();
        _fade?.Pause();
        _fading = false;
        Transform.StretchToParent();
        Transform.Pivot = new Vector2(0.5f, 0.5f);
        Transform.LocalRotation = 0;
        Transform.LocalScale = Vector3.One;
        Flash.GameObject.SetActive(false);
        Flash.Color = FlashColour;
        // The skeleton in its setup pose, as a new one wakes.
        if (Flash.IsValid) Flash.Rewind();
        Transform.GetChild(1).GameObject.SetActive(false);
        GameObject.SetActive(true);
        return true;
    }

    protected internal override void Replay() { }
}

public sealed class BoardAnimLan : BoardAnimTemplate { protected override string ColorName => "lan"; }
public sealed class BoardAnimLv : BoardAnimTemplate { protected override string ColorName => "lv"; }
public sealed class BoardAnimHuang : BoardAnimTemplate { protected override string ColorName => "huang"; }
public sealed class BoardAnimCheng : BoardAnimTemplate { protected override string ColorName => "cheng"; }
public sealed class BoardAnimZi : BoardAnimTemplate { protected override string ColorName => "zi"; }
public sealed class BoardAnimFen : BoardAnimTemplate { protected override string ColorName => "fen"; }
public sealed class BoardAnimCai : BoardAnimTemplate { protected override string ColorName => "cai"; }
