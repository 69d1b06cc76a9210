/*
 * Builds the adventure screen and its copied parts in code. AdventureParts holds the paths and
 * build methods of the small parts, and the template classes join the two so that
 * Templates.Instantiate can make a part from its path. AdventureGameViewTemplate calls some of the
 * same methods directly to place the hidden first children, and stores the finished nodes in the
 * fields of AdventureGameView. That view later finds children by name and by index, so names such
 * as "Icon" and "Completed" and the order in which nodes are added are a contract between the two
 * classes.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Animation;
using Tessera.Engine.Particles;
using Tessera.Engine.UI;

/// <summary>
/// The parts the adventure screens make copies of: target and task items, the flying item, the task score
/// icon and the rows and items of a collection layout. A container's first child is built from the same part.
/// </summary>
public static class AdventureParts
{
    /// <summary>
    /// The same constant goes into Templates.Instantiate and into the matching builder's Path, so a
    /// path is changed in one place.
    /// </summary>
    public const string Root = "Prefabs/UI/Adventure/";
    public const string TargetItem = Root + "TargetItem";
    public const string TaskItem = Root + "TaskItem";
    public const string TempCollection = Root + "TempCollection";
    public const string TaskScoreIcon = Root + "TaskScoreIcon";
    public const string LayoutRow = Root + "LayoutRow";
    public const string LayoutItem = Root + "LayoutItem";
    public const string TickSprite = "Sprites/Adventure/tick";

    /// <summary>
    /// Makes a node with a size and no position, for the root of a part; whoever makes the copy
    /// places it, or a layout group does.
    /// </summary>
    private static RectTransform Node(Transform? parent, string name, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.Transform;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// A picture lets taps through to what lies below. With no sprite given it stays empty until
    /// the view assigns one for the item id.
    /// </summary>
    private static Image Picture(RectTransform rt, string? sprite = null)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        if (sprite != null) image.Sprite = Resources.TryLoadSprite(sprite);
        return image;
    }

    /// <summary>
    /// CollectionLayoutAnim finds this label by the name "Count"; the target and task items are
    /// read through their first Text instead.
    /// </summary>
    private static Text Count(Transform parent, Vector2 at, float size)
    {
        var text = TemplateWidgets.Label(parent, "Count", "0", at, new Vector2(140, 70), size, Color.White);
        text.Font = UiTemplates.NumberFont;
        text.GameObject.AddComponent<Outline>().EffectColor = new Color(0, 0, 0, 0.7f);
        return text;
    }

    /// <summary>
    /// Starts hidden; the view shows it when nothing is left to collect, looking it up as
    /// "Completed".
    /// </summary>
    private static void Completed(Transform parent, Vector2 at, float size)
    {
        var tick = TemplateBuild.Node(parent, "Completed", at, new Vector2(size, size));
        Picture(tick, TickSprite);
        tick.GameObject.SetActive(false);
    }

    /// <summary>
    /// Nothing is emitted until a landing or a layout item calls Play: PlayOnAwake is off and the
    /// rate is 0, so one burst of ten sparks makes up the whole effect. The sparks live 0.3 to 0.6
    /// s and fade to clear over that time.
    /// </summary>
    private static void Sparkle(Transform parent)
    {
        var anim = TemplateBuild.Node(parent, "Anim", Vector2.Zero, new Vector2(10, 10));
        var sparks = anim.GameObject.AddComponent<ParticleSystem>();
        sparks.Sprite = Resources.TryLoadSprite(BoardTemplates.SparkSprite);
        sparks.Loop = false;
        sparks.PlayOnAwake = false;
        sparks.Duration = 0.3f;
        sparks.RateOverTime = 0;
        sparks.Bursts.Add(new Burst(0, 10));
        sparks.StartLifetime = new MinMax(0.3f, 0.6f);
        sparks.StartSpeed = new MinMax(120, 320);
        sparks.StartSize = new MinMax(14, 28);
        sparks.StartColor = new MinMaxColor(UiColors.Gold, Color.White);
        sparks.Shape = EmitterShape.Circle;
        sparks.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0));
    }

    /// <summary>
    /// The goal-reached effect of a target: a flash over the target with a round hole that opens, then the
    /// icon flies off. Invisible until it plays.
    /// </summary>
    private static void GoalEffect(RectTransform target)
    {
        var mask = TemplateBuild.Node(target, "GoalMask", Vector2.Zero, new Vector2(400, 400)).Image(Color.White with { A = 0 });
        mask.RaycastTarget = false;
        mask.Material = new Material(Material.CircularRevealShader);
        var effect = target.With<GoalCompleteAnimation>();
        effect.goalIcon = Templates.Node<RectTransform>(target, "Icon");
        effect.Mask = Templates.Node<Image>(target, "GoalMask");
    }

    /// <summary>A target of the target bar: the icon, where flights land ("Icon"), the count, the tick and the sparkle.</summary>
    public static GameObject BuildTargetItem(Transform? parent)
    {
        // The item's picture sits on the root, where Clone sets the sprite. "Icon" is an empty
        // node that gives flights from the board their landing point and the size of the flying
        // copy, 110 by 110.
        var rt = Node(parent, "TargetItem", new Vector2(150, 150));
        Picture(rt);
        TemplateBuild.Node(rt, "Icon", Vector2.Zero, new Vector2(110, 110));
        Count(rt, new Vector2(40, -50), 46);
        Completed(rt, new Vector2(45, -45), 64);
        Sparkle(rt);
        // Comes last because it looks up "Icon" by name, and so that the mask is added after the
        // nodes it covers.
        GoalEffect(rt);
        return rt.GameObject;
    }

    /// <summary>A target of the task panel: the icon (its first child is where the fly-in starts) and the count.</summary>
    public static GameObject BuildTaskItem(Transform? parent)
    {
        var rt = Node(parent, "TaskItem", new Vector2(200, 200));
        Picture(rt);
        // Must stay the first child: FlyGoalIn takes the start point and the size of the flying
        // copy, 150 by 150, from child 0.
        TemplateBuild.Node(rt, "Icon", Vector2.Zero, new Vector2(150, 150));
        Count(rt, new Vector2(0, -120), 60);
        return rt.GameObject;
    }

    public static GameObject BuildTempCollection(Transform? parent)
    {
        // The size is only a default, since ShowSingleCollection sets the size and the sprite on
        // each plain copy.
        var rt = Node(parent, "TempCollection", new Vector2(110, 110));
        Picture(rt);
        return rt.GameObject;
    }

    /// <summary>The task panel's score icon: a star with the target score.</summary>
    public static GameObject BuildTaskScoreIcon(Transform? parent)
    {
        // Named "Icon", unlike its part path, because PlayTaskIntro and FlyGoalIn look for that
        // name under the task score root.
        var rt = Node(parent, "Icon", new Vector2(200, 200));
        Picture(rt, "Sprites/Collections/Stars/gold_x");
        var text = TemplateWidgets.Label(rt, "Score", "0", new Vector2(0, -130), new Vector2(400, 90), 72, UiColors.Gold);
        text.Font = UiTemplates.NumberFont;
        return rt.GameObject;
    }

    /// <summary>A row of a collection layout; its first child is the (hidden) item template.</summary>
    public static GameObject BuildLayoutRow(Transform? parent)
    {
        // Three items of 180 with two gaps of 30 take 600, so a full row fits into the 660.
        var rt = Node(parent, "Row", new Vector2(660, 200));
        var row = rt.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Spacing = 30;
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        // CollectionLayoutAnim hides child 0 of a row and adds its items after it, so the template
        // has to be added first.
        BuildLayoutItem(rt).SetActive(false);
        return rt.GameObject;
    }

    public static GameObject BuildLayoutItem(Transform? parent)
    {
        var rt = Node(parent, "Item", new Vector2(180, 180));
        // Here the picture is on the child, not on the root: the pop-in turns and scales "Icon",
        // and the count and the tick are not turned with it.
        var icon = TemplateBuild.Node(rt, "Icon", Vector2.Zero, new Vector2(150, 150));
        Picture(icon);
        Sparkle(rt);
        Count(rt, new Vector2(50, -60), 50);
        Completed(rt, new Vector2(55, -55), 70);
        return rt.GameObject;
    }

    /// <summary>A collection layout root: "Items" (a column of rows) whose first child is the row template.</summary>
    public static RectTransform LayoutRoot(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var root = TemplateBuild.Node(parent, name, at, size);
        var items = TemplateBuild.Stretch(root, "Items");
        var column = items.GameObject.AddComponent<VerticalLayoutGroup>();
        column.ChildAlignment = TextAnchor.MiddleCenter;
        column.ChildControlWidth = column.ChildControlHeight = false;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        // Has to be child 0 of "Items": CollectionLayoutAnim does nothing when there is no child,
        // and ResetTarget removes the rows from index 1 on.
        BuildLayoutRow(items).SetActive(false);
        return root;
    }
}

public sealed class AdventureTargetItemTemplate : ITemplateBuilder
{
    public string Path => AdventureParts.TargetItem;
    public GameObject Build(Transform? parent) => AdventureParts.BuildTargetItem(parent);
}

public sealed class AdventureTaskItemTemplate : ITemplateBuilder
{
    public string Path => AdventureParts.TaskItem;
    public GameObject Build(Transform? parent) => AdventureParts.BuildTaskItem(parent);
}

/// <summary>
/// Source of the plain flying pictures; ShowSingleCollection makes one for each such flight and
/// CollectionAnim destroys it on landing.
/// </summary>
public sealed class AdventureTempCollectionTemplate : ITemplateBuilder
{
    public string Path => AdventureParts.TempCollection;
    public GameObject Build(Transform? parent) => AdventureParts.BuildTempCollection(parent);
}

/// <summary>
/// Source of the star that TaskScoreAnim flies; the star in the task panel comes from the same
/// build method, so the two look alike.
/// </summary>
public sealed class AdventureTaskScoreIconTemplate : ITemplateBuilder
{
    public string Path => AdventureParts.TaskScoreIcon;
    public GameObject Build(Transform? parent) => AdventureParts.BuildTaskScoreIcon(parent);
}

public sealed class AdventureLayoutRowTemplate : ITemplateBuilder
{
    public string Path => AdventureParts.LayoutRow;
    public GameObject Build(Transform? parent) => AdventureParts.BuildLayoutRow(parent);
}

/// <summary>
/// CollectionLayoutAnim makes one per item id and relies on the "Icon" child being there.
/// </summary>
public sealed class AdventureLayoutItemTemplate : ITemplateBuilder
{
    public string Path => AdventureParts.LayoutItem;
    public GameObject Build(Transform? parent) => AdventureParts.BuildLayoutItem(parent);
}

/// <summary>The flying butterfly: its first child holds the graphic "Butterfly_Fly", skinned per item.</summary>
public sealed class ButterflyTemplate : ITemplateBuilder
{
    public string Path => GameConfig.PATH.COLLECTION_OBJS + AdventureGameView.ButterflyRoot;

    public GameObject Build(Transform? parent)
    {
        var root = new GameObject("Butterfly", parent);
        root.Transform.SizeDelta = new Vector2(120, 120);
        // The flight moves and scales the root, while the graphic lies two levels down;
        // ShowSingleCollection reaches it as child 0 and then "Butterfly_Fly".
        var holder = TemplateBuild.Node(root.Transform, "Body", Vector2.Zero, new Vector2(120, 120));
        var fly = TemplateBuild.Node(holder, "Butterfly_Fly", Vector2.Zero, new Vector2(120, 120));
        var graphic = fly.GameObject.AddComponent<SkeletonGraphic>();
        graphic.SkeletonDataAsset = AdventureSkeletons.Butterfly;
        graphic.StartingAnimation = "fly";
        graphic.StartingLoop = true;
        return root;
    }
}

/// <summary>The tuft of grass a butterfly takes off from; it sways while the flight lasts.</summary>
public sealed class ButterflyGrassTemplate : ITemplateBuilder
{
    public string Path => GameConfig.PATH.COLLECTION_OBJS + AdventureGameView.ButterflyGrass;

    public GameObject Build(Transform? parent)
    {
        var root = new GameObject(AdventureGameView.ButterflyGrass, parent);
        root.Transform.SizeDelta = new Vector2(130, 130);
        var image = root.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Sprite = Resources.TryLoadSprite("Sprites/Collections/Butterfly/grass");
        return root;
    }
}

/// <summary>
/// The adventure game screen: the board area of the game screen base, a top bar (back, title, pause), the
/// target bar with the score bar or the collection targets, the task panel of the intro, the input mask and
/// the result panel. The board column fills the screen between the target bar and the banner: it sits lower by
/// the banner's height while no banner shows.
/// </summary>
public sealed class AdventureGameViewTemplate : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.GAME_VIEW_ADVENTURE + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var rootGo = TemplateBuild.Root(GameConfig.UI.GAME_VIEW_ADVENTURE, parent);
        // Kept inactive while it is built, so that the view becomes active only once its fields
        // are filled.
        rootGo.SetActive(false);
        rootGo.Transform.Image(UiColors.Background);
        var view = rootGo.AddComponent<AdventureGameView>();
        GameBoardLayout.Build(view, BannerFit.RestsLower);
        var t = rootGo.Transform;
        // Rises from 0 to 1 with a flat start and a steep end, so a plain flight or the score star
        // gathers speed on its way to the target.
        view.m_AnimationCurve = new Tessera.Engine.Tweens.AnimationCurve(new Tessera.Engine.Tweens.Keyframe(0, 0, 0, 0), new Tessera.Engine.Tweens.Keyframe(1, 1, 2, 0));

        var top = TemplateBuild.Node(t, "TopBar", new Vector2(0, -130), new Vector2(1125, 220), anchor: TemplateBuild.Top);
        TemplateWidgets.Button(top, "Back", new Vector2(-440, 0), new Vector2(150, 150), UiColors.PanelLight, "<", view.OnBtnBack, 72);
        var pause = TemplateWidgets.Button(top, "Pause", new Vector2(440, 0), new Vector2(150, 150), UiColors.PanelLight, null, view.OnBtnPause);
        // The button has no label; two bars of 22 at -18 and 18 form the pause sign, with 14
        // between them.
        foreach (var x in new[] { -18f, 18f })
            TemplateBuild.Node(pause.Transform, x < 0 ? "BarLeft" : "BarRight", new Vector2(x, 4), new Vector2(22, 66)).Image(UiColors.Text);
        view.m_txt_Title = TemplateWidgets.Label(top, "Title", "", Vector2.Zero, new Vector2(600, 120), 80, UiColors.Text);

        var targets = TemplateWidgets.Panel(t, "TargetRoot", new Vector2(0, -400), new Vector2(1000, 240), UiColors.Panel, TemplateBuild.Top).Transform;
        // Flying copies become children of this bar, and the control points of their paths are
        // worked out in its space.
        view.m_trans_TargetRoot = targets;
        var collections = TemplateBuild.Stretch(targets, "TargetCollections");
        TemplateWidgets.LabelKey(collections, "Label", "Target", new Vector2(-380, 0), new Vector2(200, 80), 48, UiColors.TextDim);
        // Must come second, after the label, because InitTarget takes child 1 as the container.
        // Four targets of 150 with gaps of 40 fill its 720 exactly.
        var container = TemplateBuild.Node(collections, "Items", new Vector2(90, 0), new Vector2(720, 200));
        var row = container.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Spacing = 40;
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        // Stays hidden as child 0; ResetTarget destroys the copies through m_TargetItems and does
        // not touch it.
        AdventureParts.BuildTargetItem(container).SetActive(false);
        view.m_trans_TargetCollectionsRoot = collections;

        var scoreArea = TemplateBuild.Stretch(targets, "TargetScores");
        // FlyGoalIn looks for "TargetScore" in the first child of this area, so the panel is added
        // before the progress bar, and the number beside the star carries another name.
        var scorePanel = TemplateBuild.Node(scoreArea, "ScorePanel", new Vector2(0, 40), new Vector2(900, 100));
        var landing = TemplateBuild.Node(scorePanel, "TargetScore", new Vector2(360, 0), new Vector2(80, 80));
        landing.Image(Color.White, "Sprites/Collections/Stars/gold_x");
        view.m_txt_CurrentScore = Number(scorePanel, "CurrentScore", new Vector2(-200, 0), 80, UiColors.Text);
        view.m_txt_TargetScore = Number(scorePanel, "TargetScoreText", new Vector2(200, 0), 64, UiColors.Gold);
        var progress = TemplateBuild.Node(scoreArea, "Progress", new Vector2(0, -60), new Vector2(860, 44));
        progress.Image(UiColors.Track, TemplateWidgets.PanelSprite, sliced: true);
        var sliderNode = TemplateBuild.Stretch(progress, "Slider", 6);
        var fill = TemplateBuild.Stretch(sliderNode, "Fill").Image(UiColors.Green);
        var slider = sliderNode.GameObject.AddComponent<Slider>();
        // The slider only shows progress; UpdateProgress writes its value and the player cannot
        // drag it.
        slider.Interactable = false;
        slider.FillRect = fill.Transform;
        var marker = TemplateBuild.Node(progress, "Marker", Vector2.Zero, new Vector2(56, 56));
        marker.Image(Color.White, "Sprites/Collections/Stars/gold_x");
        view.m_slider_Score = slider;
        view.m_trans_TargetScoreRoot = scoreArea;

        var temp = AdventureParts.BuildTempCollection(targets);
        temp.SetActive(false);
        view.m_obj_TempCollection = temp;

        AdventureLevelTestPanelTemplate.Build(view);
        // Fully clear but still a raycast target: while active it swallows taps on what was built
        // before it. OnReachGoal switches it on and OnGameCompleted off.
        var mask = TemplateBuild.Stretch(t, "Mask").Image(Color.Clear);
        mask.RaycastTarget = true;
        mask.GameObject.SetActive(false);
        view.m_Mask = mask.GameObject;

        // Added after the mask so that the two panels lie above it and above the board.
        BuildTask(t, view);
        BuildResult(t, view);
        rootGo.SetActive(true);
        return rootGo;
    }

    private static Text Number(Transform parent, string name, Vector2 at, float size, Color colour)
    {
        var text = TemplateWidgets.Label(parent, name, "0", at, new Vector2(360, 100), size, colour);
        text.Font = UiTemplates.NumberFont;
        return text;
    }

    private static void BuildTask(Transform t, AdventureGameView view)
    {
        var task = TemplateBuild.Stretch(t, "TaskRoot");
        // Added before the body, which PlayTaskIntro expects as child 1. As a raycast target it
        // keeps taps from the board during the intro.
        TemplateWidgets.Dim(task, 0.55f).RaycastTarget = true;
        var body = TemplateWidgets.Panel(task, "Body", new Vector2(0, 200), new Vector2(900, 620), UiColors.Panel).Transform;
        body.GameObject.AddComponent<CanvasGroup>();
        TemplateWidgets.LabelKey(body, "Title", "Target", new Vector2(0, 220), new Vector2(800, 110), 80, UiColors.Gold);
        var collections = TemplateBuild.Node(body, "Collections", new Vector2(0, -30), new Vector2(820, 300));
        var row = collections.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Spacing = 40;
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        // Child 0 of the row; ResetTarget clears from index 1 and leaves it in place.
        AdventureParts.BuildTaskItem(collections).SetActive(false);
        view.m_trans_TaskCollectionRoot = collections;
        var score = TemplateBuild.Node(body, "Score", new Vector2(0, -30), new Vector2(820, 300));
        view.m_txt_TargetTaskScore = AdventureParts.BuildTaskScoreIcon(score).GetComponentInChildren<Text>(true);
        view.m_trans_TaskScoreRoot = score;
        task.GameObject.SetActive(false);
        view.m_trans_TaskRoot = task;
    }

    private static void BuildResult(Transform t, AdventureGameView view)
    {
        var result = TemplateBuild.Stretch(t, "ResultRoot");
        TemplateWidgets.Dim(result, 0.6f).RaycastTarget = true;
        var well = TemplateBuild.Node(result, "WellDoneAnim", new Vector2(0, 520), new Vector2(500, 300));
        var graphic = well.GameObject.AddComponent<SkeletonGraphic>();
        // No starting animation is set: OnGameCompleted rewinds the graphic and its Start step
        // plays "animation" once.
        graphic.SkeletonDataAsset = AdventureSkeletons.WellDone;
        TemplateWidgets.LabelKey(result, "Title", "Level Complete!", new Vector2(0, 300), new Vector2(1000, 130), 96, UiColors.Gold);
        view.m_trans_ResultCollectionRoot = AdventureParts.LayoutRoot(result, "Collections", new Vector2(0, -20), new Vector2(700, 460));
        var score = TemplateBuild.Node(result, "Score", new Vector2(0, -20), new Vector2(700, 300));
        // OnGameCompleted writes the goal into the first Text under this node, so no field is kept
        // for it.
        Number(score, "TargetScore", Vector2.Zero, 150, UiColors.Text);
        view.m_trans_ResultScoreRoot = score;
        var tap = TemplateWidgets.Button(result, "Continue", new Vector2(0, -500), new Vector2(700, 150), UiColors.Green,
            TemplateWidgets.Localized("Tap to continue"), view.OnBtnResultTapContinue, 60);
        // Hidden until the result's Start step shows it, so the player cannot tap on before the
        // items have popped in.
        tap.GameObject.SetActive(false);
        result.GameObject.SetActive(false);
        view.m_trans_ResultRoot = result;
    }
}
