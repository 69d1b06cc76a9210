/*
 * Assembles in code the object trees of the props screens, their widgets and their small reusable
 * pieces. Each ITemplateBuilder pairs a Path with a Build method that creates a tree under the
 * given parent and returns its root; PropsTemplates holds the constants and part builders they
 * share. A typical Build adds the view component first, then creates the children, storing
 * references in the view's public fields and hooking buttons to its methods. Creation order
 * matters, because later siblings draw over earlier ones and some code finds children by name or
 * position. AbilityMoneyLabel is the exception: a live component that rereads the gem balance from
 * DataManager while enabled.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Animation;
using Tessera.Engine.UI;

/// <summary>
/// The templates of the props layout: the game screen with props, the gem counter both game screens carry,
/// the reward box screens and their item cards, the fly animation, the buy screen, the holder popup and the
/// ability screen with its row.
/// </summary>
public static class PropsTemplates
{
    /// <summary>
    /// Doubles as the Path of FlyGemTemplate, so changing the string moves the template together
    /// with everything that refers to it through this constant.
    /// </summary>
    public const string FlyGem = "Prefabs/UI/Item/FlyGem";
    /// <summary>
    /// Doubles as the Path of AbilityRowTemplate. Like FlyGem it has no ".prefab" ending, whereas
    /// the screen and reward card paths below do carry one.
    /// </summary>
    public const string AbilityRow = "Prefabs/UI/Item/AbilityItem";
    /// <summary>
    /// The picture of the gem wherever it appears here: counter, price badges, flights, reward
    /// card. RewardItemTemplate relies on it as well, since the money item takes its picture from
    /// here and not from the items folder.
    /// </summary>
    public const string GemSprite = "Sprites/Items/money";
    public const string CancelSprite = "Sprites/Items/cancel";

    /// <summary>The reward bar's place and the length of its track.</summary>
    public const float RewardBarY = 800f;
    /// <summary>
    /// Width of the BoxRoot node that carries the slider. The boxes are anchored to that node's
    /// left end, so a box's x position runs from 0 to 800 along the track.
    /// </summary>
    public const float RewardBarLength = 800f;

    /// <summary>The prop bar's place and the spacing of its buttons.</summary>
    public const float PropBarY = -900f;
    /// <summary>
    /// Distance between button centres. With four buttons 210 wide it leaves gaps of 40, and
    /// PropBar makes its node four spacings wide, 1000 units.
    /// </summary>
    public const float PropSpacing = 250f;

    /// <summary>
    /// The result can be null, and callers here store it as it comes, so a sprite field or array
    /// entry filled from this method may hold null.
    /// </summary>
    public static Sprite? Sprite(string path) => Resources.TryLoadSprite(path);

    /// <summary>A dialog screen: the screen component, a dimmed background and a centred panel named "Root".</summary>
    public static (GameObject Root, T View, RectTransform Panel) Popup<T>(string name, Transform? parent, Vector2 size) where T : View, new()
    {
        // The dim goes in before the panel, so the panel draws over it. Callers add their content
        // to the returned panel, not to the root, so positions count from the panel's centre and
        // the content moves with it.
        var rootGo = TemplateBuild.Root(name, parent);
        var view = rootGo.AddComponent<T>();
        TemplateWidgets.Dim(rootGo.Transform);
        var panel = TemplateWidgets.Panel(rootGo.Transform, "Root", Vector2.Zero, size, UiColors.Panel).Transform;
        return (rootGo, view, panel);
    }

    public static Image Picture(Transform parent, string name, string sprite, Vector2 position, Vector2 size)
    {
        // With the aspect preserved, size is a box the sprite is fitted into, not the exact drawn
        // size. The raycast setting is left alone; callers whose picture must let touches through
        // switch RaycastTarget off on the result.
        var image = TemplateBuild.Node(parent, name, position, size).Image(Color.White, sprite);
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>The gem counter: gem icon and balance, each on its own canvas so both can be raised; the ability button on the classic screen.</summary>
    public static CoinWidget GemCounter(Transform parent, Vector2 position, bool abilityButton)
    {
        var node = TemplateBuild.Node(parent, "CoinWidget", position, new Vector2(300, 96));
        // The node stays inactive while the widget is added and its fields are filled, and is
        // activated at the very end. Activating it earlier would let the widget come alive with
        // references still missing.
        node.GameObject.SetActive(false);
        var widget = node.GameObject.AddComponent<CoinWidget>();
        var body = TemplateBuild.Stretch(node, "Body");
        widget.BodyCanvas = body.GameObject.AddComponent<Canvas>();
        body.Image(UiColors.Track, TemplateWidgets.PanelSprite, sliced: true);
        widget.m_txt_Coin = TemplateWidgets.Label(body, "Coin", "0", new Vector2(30, 0), new Vector2(180, 90), 56, UiColors.Text);
        // The icon hangs on the node beside Body, not inside it, so that each canvas can be raised
        // without the other. Body spans x from -150 to 150 and the icon from -155 to -65, so the
        // gem covers the left end and sticks out by 5.
        var icon = TemplateBuild.Node(node, "CoinRoot", new Vector2(-110, 0), new Vector2(90, 90));
        widget.CoinRootCanvas = icon.GameObject.AddComponent<Canvas>();
        icon.Image(Color.White, GemSprite).PreserveAspect = true;
        widget.m_CoinRoot = icon;
        // The button is built inside Body, so it belongs to the balance's canvas and not to the
        // gem's. GameView2Template passes false, and its counter therefore has no ability button.
        if (abilityButton)
        {
            var plus = TemplateWidgets.Button(body, "Ability", new Vector2(120, 0), new Vector2(76, 76), UiColors.Green, "+", widget.OnBtnAbility, 60);
            plus.Transform.SetAsLastSibling();
        }
        node.GameObject.SetActive(true);
        return widget;
    }

    /// <summary>The reward bar: a track with a slider and the three boxes placed along it by their levels.</summary>
    public static RewardWidget RewardBar(Transform parent)
    {
        var node = TemplateBuild.Node(parent, "RewardWidget", new Vector2(0, RewardBarY), new Vector2(RewardBarLength + 140, 150));
        // Kept inactive until the slider, the track and the three boxes have been assigned, for
        // the same reason as in GemCounter; the activation before the return must stay last.
        node.GameObject.SetActive(false);
        var widget = node.GameObject.AddComponent<RewardWidget>();
        widget.Group = node.GameObject.AddComponent<CanvasGroup>();
        // The bar is only there to be looked at, so the group lets touches pass through to what
        // lies beneath it.
        widget.Group.BlocksRaycasts = false;
        var root = TemplateBuild.Node(node, "BoxRoot", new Vector2(-20, -10), new Vector2(RewardBarLength, 36));
        // Corners as round as the thin bar is high: its track and its fill end in half circles.
        var track = root.Image(UiColors.Track);
        // The corner size is half the height: the track is 36 high, hence 18. The fill sits 6
        // inside on each side, 36 - 2 * 6 = 24 high, hence 12 below. Changing the bar's height or
        // the inset means changing both corner values too.
        track.Sprite = TemplateWidgets.SlicedSprite(TemplateWidgets.PanelSprite, 18);
        track.Type = ImageType.Sliced;
        var fillArea = TemplateBuild.Stretch(root, "FillArea", 6);
        var fill = TemplateBuild.Stretch(fillArea, "Fill");
        var gold = fill.Image(UiColors.Gold);
        gold.Sprite = TemplateWidgets.SlicedSprite(TemplateWidgets.PanelSprite, 12);
        gold.Type = ImageType.Sliced;
        var slider = root.GameObject.AddComponent<Slider>();
        // The slider serves as a progress display: it takes no input, and its fill changes only
        // when code sets its value.
        slider.Interactable = false;
        slider.FillRect = fill;
        widget.Slider = slider;
        widget.BoxRoot = root;

        // Creates one box with a closed and an open look, the open one hidden. The box is anchored
        // to the middle of the track's left end and starts at x 0, so the three boxes lie on top
        // of each other until they are given their places along the track.
        GameObject Box(string name, string closed, string open, bool withBase)
        {
            var box = TemplateBuild.Node(root, name, Vector2.Zero, new Vector2(110, 110), anchor: new Vector2(0, 0.5f));
            // The half-transparent disc is added first so that it lies behind the box. This shifts
            // the looks by one: with a base, child 0 is Base, child 1 Closed and child 2 Open;
            // without it, Closed is child 0 and Open child 1. Code that picks a look by child
            // index has to allow for that.
            if (withBase) Picture(box, "Base", TemplateWidgets.DotSprite, Vector2.Zero, new Vector2(150, 150)).Color = UiColors.Gold with { A = 0.5f };
            if (withBase)
            {
                Picture(box, "Closed", closed, Vector2.Zero, new Vector2(130, 130));
                Picture(box, "Open", open, Vector2.Zero, new Vector2(130, 130)).GameObject.SetActive(false);
            }
            else
            {
                // The first child is the closed look, the second the open one; the widget shows one of them.
                Picture(box, "Closed", closed, Vector2.Zero, new Vector2(100, 100));
                Picture(box, "Open", open, Vector2.Zero, new Vector2(100, 100)).GameObject.SetActive(false);
            }
            return box.GameObject;
        }
        widget.Box1 = Box("Box1", "Sprites/Rewards/box1", "Sprites/Rewards/box1_open", false);
        widget.Box2 = Box("Box2", "Sprites/Rewards/box2", "Sprites/Rewards/box2_open", false);
        widget.Box3 = Box("Box3", "Sprites/Rewards/box3", "Sprites/Rewards/box3_open", true);
        node.GameObject.SetActive(true);
        return widget;
    }

    /// <summary>The prop bar: one button per prop, each with its icon, a price badge and a count badge.</summary>
    public static ItemsWidget PropBar(Transform parent)
    {
        var node = TemplateBuild.Node(parent, "ItemsWidget", new Vector2(0, PropBarY), new Vector2(PropSpacing * 4, 230));
        var widget = node.GameObject.AddComponent<ItemsWidget>();
        widget.Group = node.GameObject.AddComponent<CanvasGroup>();
        var cancel = Sprite(CancelSprite);
        for (int i = 0; i < 4; i++)
        {
            // Subtracting 1.5 centres the four buttons on the bar: i = 0, 1, 2, 3 gives x = -375,
            // -125, 125, 375. The names run from Item1 to Item4. A different number of buttons
            // needs a new offset, (number - 1) / 2.
            var rt = TemplateBuild.Node(node, "Item" + (i + 1), new Vector2((i - 1.5f) * PropSpacing, 0), new Vector2(210, 210));
            var face = rt.Image(UiColors.PanelLight, TemplateWidgets.ButtonSprite, sliced: true);
            var button = rt.GameObject.AddComponent<PMCommon.NormalClickButton>();
            button.TargetGraphic = face;
            var item = rt.GameObject.AddComponent<UseItem>();
            button.OnClick.AddListener(item.OnBtnClick);
            // The icon is created without a sprite, since nothing here decides which prop a button
            // stands for. It ignores touches, which leaves the button's face as the surface that
            // is pressed.
            item.Icon = TemplateBuild.Node(rt, "Icon", new Vector2(0, 10), new Vector2(128, 128)).Image(Color.White);
            item.Icon.RaycastTarget = false;
            // The picture takes its native size; drawn a little smaller it leaves the corner to the count badge,
            // the bomb's nudge up and right included.
            item.Icon.Transform.LocalScale = new Vector3(0.85f);
            item.Cancel = cancel;
            // Price and count badges share this stretched root while the icon stays outside it, so
            // switching TextRoot off removes both badges and leaves the picture in place.
            var text = TemplateBuild.Stretch(rt, "TextRoot");
            item.TextRoot = text.GameObject;
            var cost = TemplateBuild.Node(text, "Cost", new Vector2(0, -78), new Vector2(170, 60));
            cost.Image(UiColors.Track, TemplateWidgets.PanelSprite, sliced: true).RaycastTarget = false;
            Picture(cost, "Gem", GemSprite, new Vector2(-50, 0), new Vector2(44, 44)).RaycastTarget = false;
            TemplateWidgets.Label(cost, "Price", "30", new Vector2(20, 0), new Vector2(110, 56), 42, UiColors.Gold);
            item.Cost = cost.GameObject;
            // The count sits on the button's corner, clear of the prop's picture.
            var count = TemplateBuild.Node(text, "Count", new Vector2(100, 100), new Vector2(64, 64));
            // The badge's centre lies 5 units inside the corner of the 210 wide button, so it
            // reaches x 132 from the button's centre. The next button begins at 250 - 105 = 145,
            // which leaves 13 units between them.
            count.Image(UiColors.Red, TemplateWidgets.DotSprite).RaycastTarget = false;
            TemplateWidgets.Label(count, "Number", "0", Vector2.Zero, new Vector2(64, 64), 40, Color.White);
            item.Count = count.GameObject;
        }
        return widget;
    }
}

/// <summary>
/// The classic game screen of the props layout: the classic screen, the reward bar, the gem counter, the prop bar
/// and the item slot. The column from the board down to the prop bar fills the screen above the banner: it sits
/// lower by the banner's height while no banner shows.
/// </summary>
public sealed class GameView2Template : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.GAME_VIEW_2 + ".prefab";

    /// <summary>
    /// BuildScreen makes the common classic screen and hands its view to the callback, which adds
    /// the props parts. The callback finds its parents by name (SafeArea/TopBar, OriSlotRoot,
    /// HelpWidget), so renaming one of those nodes in the common screen makes Find come back empty
    /// and breaks this build.
    /// </summary>
    public GameObject Build(Transform? parent) => GameViewTemplate.BuildScreen<GameView2>(GameConfig.UI.GAME_VIEW_2, parent, view =>
    {
        var t = view.Transform;
        view.CoinWidget = PropsTemplates.GemCounter(t.Find("SafeArea/TopBar")!, new Vector2(360, 110), abilityButton: false);
        view.RewardWidget = PropsTemplates.RewardBar(t);
        // The prop bar sits inside a banner area given the same Fit as the screen itself, so bar
        // and board follow one banner rule. The area's name matters: BottomBar is looked up again
        // at the end of the callback.
        view.ItemsWidget = PropsTemplates.PropBar(GameBoardLayout.BannerArea("BottomBar", t, Fit).Transform);
        var itemRoot = TemplateBuild.Node(t.Find("OriSlotRoot")!, "ItemSlotRoot", new Vector2(0, GameBoardLayout.SlotsY), new Vector2(400, 360));
        itemRoot.GameObject.AddComponent<CanvasGroup>();
        // The glow is added before the slot and so lies behind it. It is 360 wide against the
        // slot's 340, which leaves a rim of 10 units showing on the left and right.
        TemplateWidgets.Panel(itemRoot, "Glow", Vector2.Zero, new Vector2(360, 340), UiColors.Gold with { A = 0.25f });
        view.ItemSlot = GameBoardLayout.BuildItemSlot(itemRoot, "ItemSlot", new Vector2(340, 340));
        view.ItemSlotRoot = itemRoot.GameObject;
        // The whole group of glow and slot starts hidden; the view switches it through
        // ItemSlotRoot.
        itemRoot.GameObject.SetActive(false);
        // The holder hint dims the bars like the rest of the game, and its countdown under the holder draws over the prop bar.
        var help = t.Find("HelpWidget")!;
        // Each bar was added after HelpWidget, and taking over its index puts the bar just in
        // front of it in the list and so beneath it on screen. The index is read anew for each bar
        // because the first move pushes HelpWidget one place on: at 5 it becomes 6, and the second
        // bar then takes 6. A bar already listed before HelpWidget would end up behind it instead.
        foreach (var bar in new[] { view.RewardWidget.Transform, t.Find("BottomBar")! }) bar.SetSiblingIndex(help.GetSiblingIndex());
    }, Fit);

    /// <summary>
    /// One constant feeds both BuildScreen and BannerArea. If the two differed, the board and the
    /// prop bar would react differently to the banner.
    /// </summary>
    private const BannerFit Fit = BannerFit.RestsLower;
}

/// <summary>One flying gem of the reward flights and the board's gem drops.</summary>
public sealed class FlyGemTemplate : ITemplateBuilder
{
    public string Path => PropsTemplates.FlyGem;

    public GameObject Build(Transform? parent)
    {
        // A bare picture with no component of its own: whatever spawns the gem also has to move
        // and remove it. It ignores touches, so a gem crossing the screen does not swallow a
        // press.
        var go = new GameObject("FlyGem", parent);
        go.Transform.SizeDelta = new Vector2(70, 70);
        go.Transform.Image(Color.White, PropsTemplates.GemSprite).RaycastTarget = false;
        return go;
    }
}

/// <summary>The card of one reward item in the third box's screen: the item's picture and its count.</summary>
public abstract class RewardItemTemplate : ITemplateBuilder
{
    /// <summary>
    /// This one name decides the root object's name, the template's path and, for items other than
    /// money, the sprite. A subclass supplies nothing else, so the name has to match an existing
    /// picture under GameConfig.PATH.ITEMS.
    /// </summary>
    protected abstract string ItemName { get; }

    public string Path => GameConfig.PATH.REWARDS + ItemName + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var root = new GameObject(ItemName, parent);
        root.Transform.SizeDelta = new Vector2(200, 230);
        // Money is the exception among the items: its picture is the gem sprite, while the props
        // are loaded from the items path by their own name.
        var sprite = ItemName == UseItem.Money ? PropsTemplates.GemSprite : GameConfig.PATH.ITEMS + ItemName;
        PropsTemplates.Picture(root.Transform, "Icon", sprite, new Vector2(0, 25), new Vector2(150, 150)).RaycastTarget = false;
        // Left empty because the template does not know the amount; whoever shows the card writes
        // the number into the child named Count.
        TemplateWidgets.Label(root.Transform, "Count", "", new Vector2(0, -85), new Vector2(200, 60), 52, UiColors.Text);
        return root;
    }
}

/// <summary>
/// The subclasses differ only in their name constant. A further reward item needs a subclass of its
/// own here, otherwise no template carries its path.
/// </summary>
public sealed class RewardMoneyItem : RewardItemTemplate { protected override string ItemName => UseItem.Money; }
public sealed class RewardBombItem : RewardItemTemplate { protected override string ItemName => UseItem.Bomb; }
public sealed class RewardRevolveItem : RewardItemTemplate { protected override string ItemName => UseItem.Revolve; }
public sealed class RewardOneBlockItem : RewardItemTemplate { protected override string ItemName => UseItem.Oneblock; }
public sealed class RewardRollItem : RewardItemTemplate { protected override string ItemName => UseItem.Roll; }

/// <summary>The first and second box: a dimmed background and the dropping box with its gem count.</summary>
public sealed class RewardMoneyViewTemplate : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.REWARD_MONEY_VIEW + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var rootGo = TemplateBuild.Root(GameConfig.UI.REWARD_MONEY_VIEW, parent);
        var view = rootGo.AddComponent<RewardMoneyView>();
        var dim = TemplateWidgets.Dim(rootGo.Transform, 1f);
        // The group sits on the dim and not on the root, so fading it changes the background alone
        // while the box, a sibling of the dim, keeps its full strength.
        view.Group = dim.GameObject.AddComponent<CanvasGroup>();
        var box = TemplateBuild.Node(rootGo.Transform, "Box", new Vector2(0, 150), new Vector2(420, 420));
        // Both looks have the same place and size and are left active, so Look2, added later,
        // covers Look1 until one of them is switched off.
        PropsTemplates.Picture(box, "Look1", "Sprites/Rewards/box1_open", Vector2.Zero, new Vector2(420, 420)).RaycastTarget = false;
        PropsTemplates.Picture(box, "Look2", "Sprites/Rewards/box2_open", Vector2.Zero, new Vector2(420, 420)).RaycastTarget = false;
        view.Money = PropsTemplates.Picture(box, "Money", PropsTemplates.GemSprite, new Vector2(0, 90), new Vector2(130, 130)).Transform;
        TemplateWidgets.Label(box, "Count", "", new Vector2(0, -230), new Vector2(400, 90), 80, UiColors.Gold);
        view.boxContainer = box;
        return rootGo;
    }
}

/// <summary>The third box: the opening box, its item cards, the ad button with its multiplier and continue.</summary>
public sealed class RewardViewTemplate : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.REWARD_VIEW + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var rootGo = TemplateBuild.Root(GameConfig.UI.REWARD_VIEW, parent);
        var view = rootGo.AddComponent<RewardView>();
        var t = rootGo.Transform;
        TemplateWidgets.Dim(t, 0.75f);
        // Assets and Mats run in parallel, three entries each, with index 0 belonging to box 1.
        // Keep the two arrays equally long when changing either.
        view.Assets = new[] { Skeletons.RewardBox(1), Skeletons.RewardBox(2), Skeletons.RewardBox(3) };
        view.Mats = new[] { Color.White, Color.White, Color.White };
        var box = TemplateBuild.Node(t, "BoxContainer", new Vector2(0, 450), new Vector2(520, 520));
        view.Box = TemplateBuild.Stretch(box, "Box").With<SkeletonGraphic>();
        view.boxContainer = box;
        // Between the box and its items: the reward bar at the top stays clear, dimmed as the rest of the game.
        TemplateWidgets.LabelKey(t, "Title", "Reward", new Vector2(0, 120), new Vector2(1000, 120), 96, UiColors.Gold);
        var items = TemplateBuild.Node(t, "ItemsRoot", new Vector2(0, -80), new Vector2(900, 240));
        // The layout places the cards but does not resize them: with control and forced expansion
        // off, they keep their own 200 width and stay packed around the centre. Four cards need 4
        // * 200 + 3 * 30 = 890 of the 900 units available; a fifth would make 1130 and run past
        // both ends.
        var row = items.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 30;
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        view.ItemsRoot = items;
        var ad = TemplateWidgets.Button(t, "BtnAd", new Vector2(0, -420), new Vector2(640, 180), UiColors.Orange, null, view.OnBtnAd, 64);
        TemplateWidgets.Label(ad.Transform, "Play", "\u25B6", new Vector2(-200, 0), new Vector2(100, 120), 70, Color.White);
        TemplateWidgets.LabelKey(ad.Transform, "Text", "Claim", new Vector2(20, 0), new Vector2(300, 120), 64, Color.White);
        view.Ad = TemplateWidgets.Label(ad.Transform, "Rate", "", new Vector2(220, 0), new Vector2(140, 120), 64, UiColors.Gold);
        // Stored as a whole object, so hiding it takes the play sign, the text and the multiplier
        // with it. Continue is kept the same way, and its press goes to OnBtnClose.
        view.BtnAd = ad.GameObject;
        view.BtnContinue = TemplateWidgets.Button(t, "BtnContinue", new Vector2(0, -640), new Vector2(480, 130), UiColors.PanelLight,
            TemplateWidgets.Localized("Continue"), view.OnBtnClose, 56).GameObject;
        return rootGo;
    }
}

/// <summary>The fly animation overlay: the gem picture and the four prop pictures, hidden until they fly.</summary>
public sealed class ItemViewTemplate : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.ITEM_VIEW + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var rootGo = TemplateBuild.Root(GameConfig.UI.ITEM_VIEW, parent);
        var view = rootGo.AddComponent<ItemView>();
        var t = rootGo.Transform;
        // Touches wait while items fly.
        TemplateBuild.Stretch(t, "Block").Image(Color.Clear);
        // Makes one hidden picture at the centre. It ignores touches, which stay with the
        // transparent Block beneath. The call inside has to name PropsTemplates, because a plain
        // Picture there would mean this local function itself.
        GameObject Picture(string name, string sprite)
        {
            var image = PropsTemplates.Picture(t, name, sprite, Vector2.Zero, new Vector2(150, 150));
            image.RaycastTarget = false;
            image.GameObject.SetActive(false);
            return image.GameObject;
        }
        view.Coin = Picture("Coin", PropsTemplates.GemSprite);
        view.Bomb = Picture("Bomb", GameConfig.PATH.ITEMS + UseItem.Bomb);
        view.Revolve = Picture("Revolve", GameConfig.PATH.ITEMS + UseItem.Revolve);
        view.OneBlock = Picture("OneBlock", GameConfig.PATH.ITEMS + UseItem.Oneblock);
        view.Roll = Picture("Roll", GameConfig.PATH.ITEMS + UseItem.Roll);
        return rootGo;
    }
}

/// <summary>The buy screen: title, icon, description, minus / quantity / plus, the total on the buy button, close.</summary>
public sealed class BuyItemsViewTemplate : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.BUY_ITEMS_VIEW + ".prefab";

    public GameObject Build(Transform? parent)
    {
        // Popup returns the root for the caller, the view for the references and the panel for the
        // content. Everything below goes on the panel, so positions are measured from the centre
        // of its 900 by 1150 area.
        var (rootGo, view, panel) = PropsTemplates.Popup<BuyItemsView>(GameConfig.UI.BUY_ITEMS_VIEW, parent, new Vector2(900, 1150));
        // The title keeps clear of the close button in the corner.
        view.Title = TemplateWidgets.Label(panel, "Title", "", new Vector2(0, 450), new Vector2(620, 120), 84, UiColors.Gold);
        view.Icon = PropsTemplates.Picture(panel, "Icon", GameConfig.PATH.ITEMS + UseItem.Bomb, new Vector2(0, 250), new Vector2(220, 220));
        view.Info = TemplateWidgets.Label(panel, "Info", "", new Vector2(0, 80), new Vector2(800, 100), 52, UiColors.TextDim);
        // In both arrays index 0 is the usable look and index 1 the greyed one. The view and the
        // two Round calls below depend on that order.
        view.BtnMores = new[] { PropsTemplates.Sprite("Sprites/Buy/plus"), PropsTemplates.Sprite("Sprites/Buy/plus_off") };
        view.BtnLesss = new[] { PropsTemplates.Sprite("Sprites/Buy/minus"), PropsTemplates.Sprite("Sprites/Buy/minus_off") };
        // Builds a button around a finished sprite in place of a coloured face with a caption. The
        // image is given as TargetGraphic and the callback is attached right away, whichever look
        // the button starts with.
        PMCommon.NormalClickButton Round(string name, float x, Sprite? look, Action onClick)
        {
            var rt = TemplateBuild.Node(panel, name, new Vector2(x, -90), new Vector2(130, 130));
            var image = rt.Image(Color.White);
            image.Sprite = look;
            var button = rt.GameObject.AddComponent<PMCommon.NormalClickButton>();
            button.TargetGraphic = image;
            button.OnClick.AddListener(onClick);
            return button;
        }
        // The starting looks fit the starting quantity of 1: less is greyed, more is usable. Grey
        // is merely a picture, though; the press still reaches view.Reduce, so the button itself
        // sets no lower limit.
        view.BtnLess = Round("BtnLess", -240, view.BtnLesss[1], view.Reduce);
        view.BtnMore = Round("BtnMore", 240, view.BtnMores[0], view.Add);
        view.Count = TemplateWidgets.Label(panel, "Count", "1", new Vector2(0, -90), new Vector2(300, 130), 100, UiColors.Text);
        var buy = TemplateWidgets.Button(panel, "BtnBuy", new Vector2(0, -320), new Vector2(520, 160), UiColors.Green, null, view.OnBtnBuy);
        view.BtnBuyRoot = buy.Transform;
        PropsTemplates.Picture(buy.Transform, "Gem", PropsTemplates.GemSprite, new Vector2(-90, 0), new Vector2(90, 90)).RaycastTarget = false;
        view.Cost = TemplateWidgets.Label(buy.Transform, "Cost", "0", new Vector2(50, 0), new Vector2(200, 120), 72, Color.White);
        // Spans x from 325 to 435 in a panel whose edge is at 450. The title's box ends at 310, so
        // widening the title by more than 30 makes it run under this button.
        TemplateWidgets.Button(panel, "BtnClose", new Vector2(380, 505), new Vector2(110, 110), UiColors.Red, "\u2715", view.OnBtnClose, 60);
        return rootGo;
    }
}

/// <summary>The holder popup: uses left of uses per game, the ad button (or the locked look) and close.</summary>
public sealed class UnlockHolderViewTemplate : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.UNLOCK_HOLDER_VIEW + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var (rootGo, view, panel) = PropsTemplates.Popup<UnlockHolderView>(GameConfig.UI.UNLOCK_HOLDER_VIEW, parent, new Vector2(900, 900));
        // The title keeps clear of the close button in the corner.
        TemplateWidgets.LabelKey(panel, "Title", "Use the holder again", new Vector2(0, 315), new Vector2(620, 150), 66, UiColors.Gold);
        PropsTemplates.Picture(panel, "Holder", "Sprites/Board/holder_frame", new Vector2(0, 140), new Vector2(200, 200));
        TemplateWidgets.LabelKey(panel, "TimesTitle", "Uses left", new Vector2(-120, -40), new Vector2(420, 90), 52, UiColors.TextDim, TextAnchor.MiddleRight);
        // Times, Slash and Times1 form one reading such as "0 / 5": uses left, then uses per game.
        // They are separate labels so that each number can change alone, and their boxes of 90
        // leave room for short numbers only.
        view.m_txt_Times = TemplateWidgets.Label(panel, "Times", "0", new Vector2(140, -40), new Vector2(90, 90), 64, UiColors.Text);
        TemplateWidgets.Label(panel, "Slash", "/", new Vector2(200, -40), new Vector2(40, 90), 64, UiColors.TextDim);
        view.m_txt_Times1 = TemplateWidgets.Label(panel, "Times1", "5", new Vector2(260, -40), new Vector2(90, 90), 64, UiColors.TextDim);
        var unlock = TemplateWidgets.Button(panel, "BtnUnlock", new Vector2(0, -230), new Vector2(560, 160), UiColors.Orange, null, view.OnBtnAdClicked);
        TemplateWidgets.Label(unlock.Transform, "Play", "\u25B6", new Vector2(-170, 0), new Vector2(100, 120), 70, Color.White);
        TemplateWidgets.LabelKey(unlock.Transform, "Text", "Watch", new Vector2(40, 0), new Vector2(360, 120), 64, Color.White);
        view.m_btn_Unlock = unlock;
        // Lies exactly over BtnUnlock with the same size and has no press action. It starts
        // hidden, and showing it has to go along with hiding BtnUnlock, or the two are drawn on
        // top of each other.
        view.m_btn_Lock = TemplateWidgets.Button(panel, "BtnLock", new Vector2(0, -230), new Vector2(560, 160), UiColors.Track,
            TemplateWidgets.Localized(AbilityItem.LockedText), null, 64, UiColors.TextDim);
        view.m_btn_Lock.GameObject.SetActive(false);
        TemplateWidgets.Button(panel, "BtnClose", new Vector2(385, 385), new Vector2(110, 110), UiColors.Red, "\u2715", view.OnBtnCloseClicked, 60);
        return rootGo;
    }
}

/// <summary>The ability screen: a title, the scrolling list of ability rows, the upgrade guide and close.</summary>
public sealed class AbilityViewTemplate : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.ABILITY_VIEW + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var rootGo = TemplateBuild.Root(GameConfig.UI.ABILITY_VIEW, parent);
        var view = rootGo.AddComponent<AbilityView>();
        var t = rootGo.Transform;
        // This screen covers everything with its own background instead of using Popup's dim and
        // panel, so its children hang directly on the root.
        t.Image(UiColors.Background);
        TemplateWidgets.LabelKey(t, "Title", "Abilities", new Vector2(0, 1030), new Vector2(900, 140), 100, UiColors.Gold);
        var money = TemplateBuild.Node(t, "Money", new Vector2(0, 900), new Vector2(300, 90));
        PropsTemplates.Picture(money, "Gem", PropsTemplates.GemSprite, new Vector2(-100, 0), new Vector2(80, 80));
        money.GameObject.AddComponent<AbilityMoneyLabel>().Label = TemplateWidgets.Label(money, "Value", "0", new Vector2(40, 0), new Vector2(200, 90), 60, UiColors.Text);
        // With its centre at -40 and a height of 1760 the list spans y from 840 down to -920,
        // which ends 15 units below the balance. The transparent image gives drags something to
        // hit between the rows, and the mask cuts off rows that scroll outside.
        var viewport = TemplateBuild.Node(t, "Viewport", new Vector2(0, -40), new Vector2(1040, 1760));
        viewport.Image(Color.Clear);
        viewport.GameObject.AddComponent<RectMask2D>();
        // Anchor and pivot are both at the top, so the content grows downwards when it is made
        // taller and the first row stays where it is. It starts as high as the viewport; a longer
        // list scrolls once its height is raised by whoever adds the rows.
        var content = TemplateBuild.Node(viewport, "Content", Vector2.Zero, new Vector2(1040, 1760), anchor: TemplateBuild.Top, pivot: TemplateBuild.Top);
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        view.ScrollRect = scroll;
        view.Content = content;
        // Covers the whole screen and starts hidden. It lets touches through, so the list below
        // keeps working while the guide shows. BtnClose is added after it and therefore stays
        // undimmed above it.
        var guide = TemplateBuild.Stretch(t, "Guide");
        guide.Image(new Color(0.03f, 0.04f, 0.09f, 0.4f)).RaycastTarget = false;
        guide.GameObject.SetActive(false);
        view.Guide = guide.GameObject;
        TemplateWidgets.Button(t, "BtnClose", new Vector2(-440, 1030), new Vector2(130, 130), UiColors.PanelLight, "\u2715", view.OnBtnClose, 64);
        return rootGo;
    }
}

/// <summary>The gem balance shown on the ability screen, following "UpdateMoney".</summary>
public sealed class AbilityMoneyLabel : Component
{
    public Text? Label;

    /// <summary>
    /// Reads the balance at once because changes made while the label was disabled were not heard;
    /// from then on the event keeps it current.
    /// </summary>
    protected override void OnEnable()
    {
        Refresh();
        Messenger.AddListener(GameConfig.EVENT.UPDATE_MONEY, Refresh);
    }

    /// <summary>
    /// Pairs with the registration in OnEnable and must name the same method. Without it a hidden
    /// or destroyed label would go on being called, and each new enabling would add another
    /// registration.
    /// </summary>
    protected override void OnDisable() => Messenger.RemoveListener(GameConfig.EVENT.UPDATE_MONEY, Refresh);

    private void Refresh()
    {
        // Label is assigned only after the component has been added, so a refresh can come while
        // it is still null and then does nothing. The balance is read from DataManager each time,
        // not taken from the event.
        if (Label != null) Label.Value = Global.GetSimpleNumber2(DataManager.Instance.Money);
    }
}

/// <summary>One ability row: icon, name, description, level, value now → next, and the upgrade button with its price.</summary>
public sealed class AbilityRowTemplate : ITemplateBuilder
{
    /// <summary>
    /// The step from one row to the next. Build makes the row itself 20 lower, 250 units, so rows
    /// set 270 apart leave a gap of 20; the 1760 high viewport shows six and a half of them.
    /// </summary>
    public const float RowHeight = 270f;

    public string Path => PropsTemplates.AbilityRow;

    public GameObject Build(Transform? parent)
    {
        var go = new GameObject("AbilityItem", parent);
        // The row stays inactive until its last field is set, so AbilityItem does not come alive
        // half filled; activation is the final step before the return.
        go.SetActive(false);
        var root = go.Transform;
        // Anchored and pivoted at the top, a row is placed by its upper edge: with RowHeight as
        // the step, the rows go at y 0, -270, -540 and so on. At 1000 wide it leaves 20 units free
        // on either side of the content.
        root.AnchorMin = root.AnchorMax = root.Pivot = TemplateBuild.Top;
        root.SizeDelta = new Vector2(1000, RowHeight - 20);
        var item = root.GameObject.AddComponent<AbilityItem>();
        // Both sprite arrays hold the "on" look at index 0 and the "off" look at index 1. Row and
        // button start with index 0, and the order has to stay the same in both.
        item.Bgs = new[] { TemplateWidgets.SlicedSprite("Sprites/Ability/row_on", 36), TemplateWidgets.SlicedSprite("Sprites/Ability/row_off", 36) };
        item.Btns = new[] { TemplateWidgets.SlicedSprite("Sprites/Ability/btn_on", 40), TemplateWidgets.SlicedSprite("Sprites/Ability/btn_off", 40) };
        item.Body = root.Image(Color.White);
        item.Body.Type = ImageType.Sliced;
        item.Body.Sprite = item.Bgs[0];
        item.Icon = PropsTemplates.Picture(root, "Icon", "Sprites/Ability/Bomb", new Vector2(-400, 0), new Vector2(150, 150));
        var nameRoot = TemplateBuild.Node(root, "NameRoot", new Vector2(-80, 82), new Vector2(460, 64));
        item.NameRoot = nameRoot;
        item.Name = TemplateWidgets.Label(nameRoot, "Name", "", Vector2.Zero, new Vector2(460, 64), 50, UiColors.Text, TextAnchor.MiddleLeft);
        item.Level = TemplateWidgets.Label(root, "Level", "", new Vector2(300, 70), new Vector2(200, 60), 44, UiColors.Gold);
        item.Introduction = TemplateWidgets.Label(root, "Introduction", "", new Vector2(-80, 8), new Vector2(460, 80), 30, UiColors.TextDim, TextAnchor.UpperLeft);
        var rate = TemplateBuild.Node(root, "Rate", new Vector2(-80, -80), new Vector2(460, 64));
        item.Rate = rate;
        item.CurrentRate = TemplateWidgets.Label(rate, "CurrentRate", "", new Vector2(-140, 0), new Vector2(180, 70), 46, UiColors.Text);
        // Kept as an object and not as a text, since the sign itself does not change; it can be
        // hidden together with the next value when there is none to show.
        item.Arrow = TemplateWidgets.Label(rate, "Arrow", "\u2192", new Vector2(0, 0), new Vector2(80, 70), 46, UiColors.TextDim).GameObject;
        item.NextRate = TemplateWidgets.Label(rate, "NextRate", "", new Vector2(140, 0), new Vector2(180, 70), 46, UiColors.Green);
        var buy = TemplateBuild.Node(root, "BtnBuy", new Vector2(330, -45), new Vector2(250, 110));
        var face = buy.Image(Color.White);
        face.Type = ImageType.Sliced;
        face.Sprite = item.Btns[0];
        var button = buy.GameObject.AddComponent<PMCommon.NormalClickButton>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(item.OnBtnUpdate);
        PropsTemplates.Picture(buy, "Gem", PropsTemplates.GemSprite, new Vector2(-70, 0), new Vector2(64, 64)).RaycastTarget = false;
        item.Cost = TemplateWidgets.Label(buy, "Cost", "", new Vector2(30, 0), new Vector2(160, 90), 50, Color.White);
        item.BtnBuy = buy.GameObject;
        // Takes the very place and size of BtnBuy and starts hidden. The two are alternatives, so
        // showing one has to go with hiding the other.
        var max = TemplateWidgets.LabelKey(root, "Max", "MAX", new Vector2(330, -45), new Vector2(250, 110), 64, UiColors.Gold);
        max.GameObject.SetActive(false);
        item.m_trans_Max = max.Transform;
        // An input field that stays switched off as built. It lies over nearly the same spot as
        // the Level label, so turning it on covers the level.
        var test = TemplateBuild.Node(root, "Test", new Vector2(330, 70), new Vector2(200, 60));
        test.Image(UiColors.Track);
        var field = test.GameObject.AddComponent<InputField>();
        field.TextComponent = TemplateWidgets.Label(test, "Text", "", Vector2.Zero, new Vector2(200, 60), 36, UiColors.Text);
        item.Test = field;
        test.GameObject.SetActive(false);
        root.GameObject.SetActive(true);
        return root.GameObject;
    }
}
