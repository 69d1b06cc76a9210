using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>How a game screen's board column (the board, the slots, the holder and what sits with them) meets the bottom banner.</summary>
public enum BannerFit
{
    /// <summary>It stays put; the banner strip covers the screen's bottom margin.</summary>
    Stays,

    /// <summary>It moves up by the banner's height while the banner shows, into the room the layout leaves above it.</summary>
    MovesUp,

    /// <summary>
    /// The layout is drawn for the banner shown (there is no room above the column): while no banner shows the
    /// column sits lower by the banner's height, and it moves up to its place when the banner shows.
    /// </summary>
    RestsLower,
}

/// <summary>
/// Builds the board area of a game screen template: the board with its frame under "Root/BoardContent",
/// the slot groups (three slots, or three slots and the holder), the effect and pop-up panels, the debug
/// panel, and the display manager wired to them. Every game screen template (classic, props, replay,
/// adventure) calls it on its root before it adds its own parts.
/// </summary>
public static class GameBoardLayout
{
    /// <summary>Vertical place of the board's centre, in design units from the screen's centre.</summary>
    public const float BoardCentreY = 150f;

    /// <summary>Vertical place of the slots, in design units from the screen's centre.</summary>
    public const float SlotsY = -560f;

    /// <summary>Horizontal place and side of the holder slot, in design units.</summary>
    public const float HolderX = -405f;
    public const float HolderSize = 250f;

    public const string BoardFrameSprite = "Sprites/Board/board_frame";
    public const string HolderFrameSprite = "Sprites/Board/holder_frame";
    public const string RotateMarkSprite = "Sprites/Items/rotate_mark";
    public const string VideoButtonSprite = "Sprites/Items/holder_video";
    public const string UnlockButtonSprite = "Sprites/Items/holder_lock";

    private static Sprite? Art(string path) => BoardTemplates.Art(path);

    private static GameObject Node(string name, Transform parent, Vector2 size, Vector2 at)
    {
        var go = BoardTemplates.Node(name, parent, size);
        go.Transform.AnchoredPosition = at;
        return go;
    }

    /// <summary>Builds the board area under <paramref name="view"/>'s object and wires the view and a new display manager.</summary>
    /// <param name="banner">How the board and the slots meet the bottom banner.</param>
    public static UiDisplayManager Build(BaseGameView view, BannerFit banner = BannerFit.Stays)
    {
        GameObject Area(string name, Transform parent) => BannerArea(name, parent, banner);

        var screen = view.Transform;
        var config = GameManager.m_Config;
        float boardSide = config.TileRaycasterSize * WorkSpace.Global.BlockCount;

        var root = Area("Root", screen);
        var content = Node("BoardContent", root.Transform, new Vector2(boardSide + 48, boardSide + 48), new Vector2(0, BoardCentreY));
        var frame = BoardTemplates.AddImage(Node("Frame", content.Transform, new Vector2(boardSide + 48, boardSide + 48), Vector2.Zero), Art(BoardFrameSprite));
        frame.Type = ImageType.Sliced;
        var tiles = Node("Tiles", content.Transform, new Vector2(boardSide, boardSide), Vector2.Zero);
        var board = content.AddComponent<Board>();
        board.tilesContainer = tiles.Transform;

        var dropping = Node("DroppingBlockPanel", root.Transform, new Vector2(10, 10), Vector2.Zero);
        var bombMask = Node("BombMask", root.Transform, new Vector2(10, 10), Vector2.Zero);

        var oriSlotRoot = Area("OriSlotRoot", screen);
        var slotsGroup = Node("SlotsGroup", oriSlotRoot.Transform, new Vector2(Screen.DesignWidth, 360), new Vector2(0, SlotsY));
        var plain = Node("Slots", slotsGroup.Transform, new Vector2(Screen.DesignWidth, 360), Vector2.Zero);
        plain.AddComponent<CanvasGroup>();
        var withHolder = Node("SlotsHasHolder", slotsGroup.Transform, new Vector2(Screen.DesignWidth, 360), Vector2.Zero);
        withHolder.AddComponent<CanvasGroup>();

        view.slots = new List<Slot>();
        for (int k = 0; k < 3; k++) view.slots.Add(BuildSlot(plain.Transform, "Slot" + (k + 1), new Vector2((k - 1) * 360f, 0), new Vector2(340, 340)));
        view.holderSlot = BuildHolder(withHolder.Transform, new Vector2(HolderX, 0));
        view.slots_hasHolder = new List<Slot>();
        for (int k = 0; k < 3; k++) view.slots_hasHolder.Add(BuildSlot(withHolder.Transform, "Slot" + (k + 1), new Vector2(-125f + k * 265f, 0), new Vector2(255, 300)));
        view.SlotsGroup = slotsGroup.Transform;
        view.OriSlotRoot = oriSlotRoot.Transform;
        view.TempSlotRoot = Area("TempSlotRoot", screen).Transform;
        view.bombMask = bombMask.Transform;

        var floating = Node("FloatingPanel", screen, new Vector2(10, 10), Vector2.Zero);
        var floatingScore = Node("FloatingScorePanel", screen, new Vector2(Screen.DesignWidth, Screen.DesignHeight), Vector2.Zero);
        var posDebug = Node("PosDebugPanel", screen, new Vector2(10, 10), Vector2.Zero);
        posDebug.SetActive(false);
        view.PosDebugPanel = posDebug.Transform;

        var display = view.GameObject.AddComponent<UiDisplayManager>();
        display.gameView = view;
        display.droppingBlockPanel = dropping.Transform;
        display.floatingScorePanel = floatingScore.Transform;
        display.floatingPanel = floating.Transform;
        display.Root = content.Transform;
        return display;
    }

    /// <summary>A node over the whole screen for a part of the board column: it meets the banner as <paramref name="banner"/> says.</summary>
    public static GameObject BannerArea(string name, Transform parent, BannerFit banner) => banner == BannerFit.Stays
        ? TemplateBuild.Stretch(parent, name).GameObject
        : TemplateWidgets.BannerFollower(name, parent, restsLower: banner == BannerFit.RestsLower);

    /// <summary>A slot of its own (the props screen's item slot) centred in <paramref name="parent"/>.</summary>
    public static Slot BuildItemSlot(Transform parent, string name, Vector2 size) => BuildSlot(parent, name, Vector2.Zero, size);

    private static Slot BuildSlot(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var go = Node(name, parent, size, at);
        var touch = BoardTemplates.AddImage(go, null, raycast: true);
        touch.Color = Color.Clear;
        var slot = go.AddComponent<Slot>();
        go.AddComponent<DraggableSlot>();
        slot.RotateMark = BuildRotateMark(go.Transform, size);
        return slot;
    }

    private static GameObject BuildRotateMark(Transform parent, Vector2 slotSize)
    {
        var mark = Node("RotateMark", parent, new Vector2(64, 64), new Vector2(slotSize.X * 0.36f, slotSize.Y * 0.36f));
        BoardTemplates.AddImage(mark, Art(RotateMarkSprite), raycast: true);
        // A tap on the mark turns the slot's shape; the button takes the press, so no drag starts.
        mark.AddComponent<Button>().OnClick.AddListener(() => RotateMgr.Instance.TapSlotInRotateMode(parent.GameObject.GetComponent<Slot>()));
        var anim = mark.AddComponent<TweenAnimation>();
        anim.Build = a => a.Transform.RotateLocalTo(-360f, 1.6f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        mark.SetActive(false);
        return mark;
    }

    /// <summary>The white number printed on one of the holder's buttons; it lets taps through to the button.</summary>
    private static Text ButtonNumber(GameObject go, float fontSize)
    {
        var text = go.AddComponent<Text>();
        text.Font = UiTemplates.NumberFont;
        text.FontSize = fontSize;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    private static HolderSlot BuildHolder(Transform parent, Vector2 at)
    {
        var size = new Vector2(HolderSize, HolderSize);
        var go = Node("HolderSlot", parent, size, at);
        var frame = BoardTemplates.AddImage(go, Art(HolderFrameSprite), raycast: true);
        frame.Type = ImageType.Sliced;

        var video = Node("VideoBtn", go.Transform, new Vector2(150, 90), new Vector2(0, -size.Y * 0.5f - 30));
        BoardTemplates.AddImage(video, Art(VideoButtonSprite), raycast: true);
        var videoButton = video.AddComponent<Button>();
        var time = Node("Time", video.Transform, new Vector2(150, 50), new Vector2(20, 0));
        var timeText = ButtonNumber(time, 34);
        video.SetActive(false);

        var unlock = Node("UnlockBtn", go.Transform, size, Vector2.Zero);
        BoardTemplates.AddImage(unlock, Art(UnlockButtonSprite), raycast: true);
        var unlockButton = unlock.AddComponent<Button>();
        var price = Node("Price", unlock.Transform, new Vector2(200, 50), new Vector2(0, -80));
        var priceText = ButtonNumber(price, 36);
        unlock.SetActive(false);

        // The fields are set before the component wakes: it reads them when it is created.
        go.SetActive(false);
        var holder = go.AddComponent<HolderSlot>();
        holder.videoBtn = videoButton;
        holder.unlockBtn = unlockButton;
        holder.Time = timeText;
        holder.RotateMark = BuildRotateMark(go.Transform, size);
        go.AddComponent<DraggableSlot>();
        go.SetActive(true);
        return holder;
    }
}
