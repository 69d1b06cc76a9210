/*
 * Builds the journey map's objects in code instead of loading them from an asset.
 * AdventureMapParts holds the shared geometry and assembles dots, stretches and landmark pictures;
 * two small builders expose one stretch for either side, and AdventureViewTemplate reuses the same
 * parts inside the full screen. Each builder pairs a path with a Build method that returns the
 * finished root object. The screen builder adds the AdventureView component first, then creates
 * the widgets and stores the ones it needs in the view's fields. Level numbers, titles and
 * pictures are left as placeholders, and alternative looks sit side by side under fixed child
 * names.
 */
using System.Numerics;
using PMCommon;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>The journey map's parts: a level dot, the two stretch segments (eight dots and a landmark picture).</summary>
public static class AdventureMapParts
{
    public const float DotStep = 118f;
    /// <summary>
    /// Eight steps of 118 give 944. The eight here must agree with the loop and the last-dot test
    /// in Stretch, or neighbouring stretches no longer join at an even step.
    /// </summary>
    public const float StretchHeight = 8 * DotStep;

    /// <summary>
    /// The label is named "Level" under whichever disc holds it, so the number of any look is found
    /// by the same child name. The "0" is a placeholder.
    /// </summary>
    private static Text Number(Transform parent, float size, Color colour)
    {
        var text = TemplateWidgets.Label(parent, "Level", "0", Vector2.Zero, new Vector2(120, 80), size, colour);
        text.Font = UiTemplates.NumberFont;
        return text;
    }

    private static RectTransform Disc(Transform parent, string name, Color colour, float size, string sprite = TemplateWidgets.DotSprite)
    {
        var node = TemplateBuild.Node(parent, name, Vector2.Zero, new Vector2(size, size));
        node.Image(colour, sprite);
        return node;
    }

    /// <summary>A dot: its looks (plain and special, locked, current, completed) and the line up to the next dot.</summary>
    public static RectTransform Dot(Transform parent, string name, Vector2 at, Vector2 toNext)
    {
        var dot = TemplateBuild.Node(parent, name, at, new Vector2(110, 110));
        // The line is created before the discs, so it is the earlier sibling and the discs are
        // drawn over its lower end.
        var line = TemplateBuild.Node(dot, "Line", Vector2.Zero, new Vector2(10, 10));
        // The bar is centred halfway to the next dot and is as tall as the distance between them,
        // so after rotation its two ends fall on the two dot centres.
        var up = TemplateBuild.Node(line, "Up", toNext / 2, new Vector2(16, toNext.Length()));
        // Atan2 takes X first because the unrotated bar points up, so the angle is measured from
        // the vertical. The minus sign turns it clockwise for a dot to the right: an offset of
        // (118, 118) gives -45 degrees, and one straight up gives 0.
        up.LocalRotation = MathF.Atan2(toNext.X, toNext.Y) * -180f / MathF.PI;
        TemplateBuild.Stretch(up, "Locked").Image(UiColors.Track);
        TemplateBuild.Stretch(up, "Done").Image(UiColors.Green);
        // No look is switched off here, so a new dot has all its discs and both line colours
        // active. The code that fills in a level has to pick which ones stay visible.
        Number(Disc(dot, "Base", UiColors.PanelLight, 96), 44, UiColors.TextDim);
        Number(Disc(dot, "Completed", UiColors.Green, 96), 44, Color.White);
        Number(Disc(dot, "Current", UiColors.Orange, 110), 50, Color.White);
        Number(Disc(dot, "Base_Special", UiColors.Gold, 110, "Sprites/Collections/Stars/gold_x"), 40, UiColors.Track);
        Disc(dot, "Base_Special2", Color.White, 54, "Sprites/Collections/lock").AnchoredPosition = new Vector2(36, -36);
        Number(Disc(dot, "Completed_Special", UiColors.Green, 110, "Sprites/Collections/Stars/gold_x"), 40, Color.White);
        Number(Disc(dot, "Current_Special", UiColors.Orange, 120, "Sprites/Collections/Stars/gold_x"), 44, Color.White);
        return dot;
    }

    /// <summary>The horizontal place of dot k of a stretch: a gentle wave on the path's side.</summary>
    public static float DotX(int k, bool right) => (right ? -220f : 220f) + 90f * MathF.Sin(k * 0.8f);

    /// <summary>
    /// The flag names the picture's side, not the path's: right: true puts the picture at x 240 and
    /// the dots on the left.
    /// </summary>
    public static GameObject Stretch(Transform? parent, bool right)
    {
        var name = right ? "AdventureItemRight" : "AdventureItemLeft";
        var rt = new GameObject(name, parent).Transform;
        rt.SizeDelta = new Vector2(1000, StretchHeight);
        var dots = TemplateBuild.Node(rt, "Dots", Vector2.Zero, new Vector2(1000, StretchHeight));
        for (int k = 0; k < 8; k++)
        {
            // Heights count from the stretch's centre, and the half step leaves 59 free at both
            // ends. Dot 0 lies at -472 + 59 = -413 and dot 7 at 413, so stretches stacked without
            // a gap keep 118 between the dots at the seam.
            var at = new Vector2(DotX(k, right), -StretchHeight / 2 + DotStep * (k + 0.5f));
            // The last dot's line reaches the first dot of the next stretch, which waves from the other side.
            var next = k < 7 ? new Vector2(DotX(k + 1, right), at.Y + DotStep) : new Vector2(DotX(0, !right), at.Y + DotStep);
            // The line is a child of its dot, so it needs the offset to the next dot and not that
            // dot's position.
            Dot(dots, "Dot" + (k + 1), at, next - at);
        }
        // On the right the 420-wide panel starts at x 30, while the widest disc (120) reaches no
        // further than about -70, so picture and path do not overlap.
        Picture(rt, new Vector2(right ? 240 : -240, 0));
        return rt.GameObject;
    }

    /// <summary>A landmark picture: locked ("Base": title and level), unlocked ("Completed": title and picture), and its tap.</summary>
    public static void Picture(Transform parent, Vector2 at)
    {
        var pic = TemplateWidgets.Panel(parent, "AdventurePic", at, new Vector2(420, 380), UiColors.Panel).Transform;
        var locked = TemplateBuild.Stretch(pic, "Base");
        var titleRoot = TemplateBuild.Node(locked, "TitleRoot", new Vector2(0, 130), new Vector2(400, 80));
        var row = TemplateBuild.Node(titleRoot, "Layout", Vector2.Zero, new Vector2(400, 80));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildAlignment = TextAnchor.MiddleCenter;
        group.Spacing = 10;
        // The group places the lock and title but leaves their sizes alone: 56 + 10 + 320 = 386,
        // which fits the row's 400. Widening either one has to respect that limit.
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        TemplateBuild.Node(row, "Lock", Vector2.Zero, new Vector2(56, 56)).Image(Color.White, "Sprites/Collections/lock");
        var title = TemplateWidgets.Label(row, "Title", "", Vector2.Zero, new Vector2(320, 70), 40, UiColors.TextDim);
        title.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var content = TemplateBuild.Node(locked, "Content", new Vector2(0, -30), new Vector2(300, 200));
        content.Image(UiColors.Track, TemplateWidgets.PanelSprite, sliced: true);
        var level = TemplateWidgets.Label(content, "Level", "0", Vector2.Zero, new Vector2(280, 160), 110, UiColors.TextDim);
        level.Font = UiTemplates.NumberFont;

        var unlocked = TemplateBuild.Stretch(pic, "Completed");
        TemplateWidgets.Label(unlocked, "Title", "", new Vector2(0, 145), new Vector2(400, 70), 44, UiColors.Gold);
        var frame = TemplateBuild.Node(unlocked, "Content", new Vector2(0, -30), new Vector2(380, 286));
        var icon = TemplateBuild.Node(frame, "Icon", Vector2.Zero, new Vector2(380, 286)).GameObject.AddComponent<RawImage>();
        icon.RaycastTarget = false;
        // A new picture therefore starts in its locked look; unlocking means hiding "Base" and
        // showing "Completed".
        unlocked.GameObject.SetActive(false);

        // Created last and stretched over the whole panel, so one tap area serves both the locked
        // and the unlocked look. No click handler is attached here.
        var trigger = TemplateBuild.Stretch(pic, "Trigger");
        // The clear image draws nothing, but it gives the button a graphic that a tap can hit.
        var face = trigger.Image(Color.Clear);
        var button = trigger.GameObject.AddComponent<NormalClickButton>();
        button.TargetGraphic = face;
    }
}

/// <summary>
/// Registers the stretch with its picture on the left and its path on the right under the view's
/// StretchLeft path.
/// </summary>
public sealed class AdventureItemLeftTemplate : ITemplateBuilder
{
    public string Path => AdventureView.StretchLeft;
    public GameObject Build(Transform? parent) => AdventureMapParts.Stretch(parent, right: false);
}

/// <summary>
/// The mirrored stretch, with the picture on the right and the path on the left.
/// </summary>
public sealed class AdventureItemRightTemplate : ITemplateBuilder
{
    public string Path => AdventureView.StretchRight;
    public GameObject Build(Transform? parent) => AdventureMapParts.Stretch(parent, right: true);
}

/// <summary>
/// The journey map: the destination and next level at the top, the scrolling path (start, stretches, end),
/// the play button or the completed footer, the collection button, the landmark dialog and the input mask.
/// </summary>
public sealed class AdventureViewTemplate : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.ADVENTURE_VIEW + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var rootGo = TemplateBuild.Root(GameConfig.UI.ADVENTURE_VIEW, parent);
        // The root stays inactive until the last step, so the view does not start running while
        // its fields are still unset.
        rootGo.SetActive(false);
        rootGo.Transform.Image(UiColors.Background);
        // Added before the widgets because the buttons below bind their handlers to this instance.
        var view = rootGo.AddComponent<AdventureView>();
        var t = rootGo.Transform;

        var scroll = TemplateBuild.Node(t, "Scroll", new Vector2(0, -20), new Vector2(1125, 1900));
        var viewport = TemplateBuild.Stretch(scroll, "Viewport");
        // The backdrop takes raycasts so that a drag starting between the dots still reaches the
        // scroll area.
        viewport.Image(UiColors.BackgroundTop with { A = 0.35f }).RaycastTarget = true;
        viewport.GameObject.AddComponent<RectMask2D>();
        // Anchor and pivot are both at the bottom, so added height extends upwards and the start
        // of the journey keeps its place. The height of 100 is provisional, and no layout
        // component is added: the pieces all begin at zero and must be positioned by other code.
        var content = TemplateBuild.Node(viewport, "Content", Vector2.Zero, new Vector2(1000, 100), anchor: TemplateBuild.Bottom, pivot: TemplateBuild.Bottom);
        var start = TemplateBuild.Node(content, "AdventureItemStart", Vector2.Zero, new Vector2(1000, 200));
        TemplateWidgets.LabelKey(start, "Label", "Journey", new Vector2(0, -60), new Vector2(600, 70), 48, UiColors.TextDim);
        // This dot stands at x 0, so DotX(0, true) serves directly as the sideways offset: the
        // line leans left to -220, where a right-hand stretch has its first dot.
        AdventureMapParts.Dot(start, "Dot", new Vector2(0, 40), new Vector2(AdventureMapParts.DotX(0, true), 130));
        // Both stretches are switched off, so a newly built map shows neither of them.
        AdventureMapParts.Stretch(content, right: false).SetActive(false);
        AdventureMapParts.Stretch(content, right: true).SetActive(false);
        TemplateBuild.Node(content, "Gap", Vector2.Zero, new Vector2(1000, 30));
        var end = TemplateBuild.Node(content, "AdventureItemEnd2", Vector2.Zero, new Vector2(1000, 3 * AdventureMapParts.DotStep + 80));
        var endDots = TemplateBuild.Node(end, "Dots", Vector2.Zero, new Vector2(1000, 3 * AdventureMapParts.DotStep));
        // The three dots climb diagonally through (-120, -118), (0, 0) and (120, 118). The third
        // has a line as well, which runs on past the top of the end piece.
        for (int k = 0; k < 3; k++)
            AdventureMapParts.Dot(endDots, "Dot" + (k + 1), new Vector2(-120 + 120 * k, -AdventureMapParts.DotStep + AdventureMapParts.DotStep * k), new Vector2(120, AdventureMapParts.DotStep));
        view.m_trans_Content = content;
        var rect = scroll.GameObject.AddComponent<ScrollRect>();
        rect.Horizontal = false;
        rect.Viewport = viewport;
        rect.Content = content;
        rect.Movement = ScrollRect.MovementType.Clamped;
        view.m_Scroll = rect;

        var top = TemplateWidgets.Panel(t, "TopBar", new Vector2(0, -150), new Vector2(1125, 300), UiColors.Panel, TemplateBuild.Top).Transform;
        TemplateWidgets.Button(top, "Back", new Vector2(-440, 20), new Vector2(150, 150), UiColors.PanelLight, "<", view.OnBtnBack, 72);
        view.m_txt_Title = TemplateWidgets.Label(top, "Title", "", new Vector2(0, 50), new Vector2(700, 120), 90, UiColors.Gold);
        view.m_txt_Level = TemplateWidgets.Label(top, "Level", "", new Vector2(0, -60), new Vector2(700, 80), 56, UiColors.Text);
        // Built without caption or handler: the star icon takes the caption's place, and the
        // listener is added once the badge exists.
        var collection = TemplateWidgets.Button(top, "Collection", new Vector2(440, 20), new Vector2(150, 150), UiColors.PanelLight, null, null);
        TemplateBuild.Node(collection.Transform, "Icon", Vector2.Zero, new Vector2(100, 100)).Image(Color.White, "Sprites/Collections/Stars/gold_x");
        var badge = TemplateBuild.Node(collection.Transform, "RedPoint", new Vector2(55, 55), new Vector2(40, 40));
        badge.Image(UiColors.Red, TemplateWidgets.DotSprite);
        badge.GameObject.SetActive(false);
        collection.OnClick.AddListener(view.OnBtnCollection);
        view.m_btn_Collection = collection;
        view.m_trans_CollectionRedPoint = badge;

        var bottom = TemplateBuild.Node(t, "Bottom", new Vector2(0, 150), new Vector2(1125, 260), anchor: TemplateBuild.Bottom);
        view.m_btn_Play = TemplateWidgets.Button(bottom, "Play", Vector2.Zero, new Vector2(700, 190), UiColors.Green,
            TemplateWidgets.Localized("Play"), view.OnBtnPlay, 80);
        // Shares its centre with the play button, so the two are alternatives; it starts hidden,
        // and showing it calls for hiding Play.
        var completed = TemplateWidgets.Panel(bottom, "Completed", Vector2.Zero, new Vector2(800, 160), UiColors.Panel).Transform;
        TemplateWidgets.LabelKey(completed, "Text", "Journey Complete", Vector2.Zero, new Vector2(760, 120), 64, UiColors.Gold);
        completed.GameObject.SetActive(false);
        view.m_trans_BottomCompleted = completed;

        // The view receives just the dialog's root, so the title, picture and description are
        // reachable through their child names; renaming one breaks such a lookup.
        var dialog = TemplateBuild.Stretch(t, "CollectionDialog");
        // The dimmed backdrop takes raycasts, which keeps taps from reaching the map and buttons
        // behind the open dialog.
        TemplateWidgets.Dim(dialog, 0.75f).RaycastTarget = true;
        var root = TemplateWidgets.Panel(dialog, "Root", new Vector2(0, 80), new Vector2(960, 1100), UiColors.Panel).Transform;
        TemplateWidgets.Label(root, "Title", "", new Vector2(0, 440), new Vector2(900, 110), 76, UiColors.Gold);
        var frame = TemplateBuild.Node(root, "Content", new Vector2(0, 90), new Vector2(800, 600));
        frame.Image(UiColors.Track, TemplateWidgets.PanelSprite, sliced: true);
        TemplateBuild.Stretch(frame, "Pic", 10).GameObject.AddComponent<RawImage>().RaycastTarget = false;
        var desc = TemplateWidgets.Label(root, "Desc", "", new Vector2(0, -300), new Vector2(860, 160), 46, UiColors.Text);
        desc.HorizontalOverflow = HorizontalWrapMode.Wrap;
        TemplateWidgets.Button(root, "Close", new Vector2(0, -450), new Vector2(480, 130), UiColors.Green,
            TemplateWidgets.Localized("Close"), view.OnCloseCollectionBtnClicked, 60);
        dialog.GameObject.SetActive(false);
        view.m_trans_CollectionDialog = dialog;

        // Invisible but hit by taps, so activating it blocks input to everything built before it,
        // the dialog included. The test panel is created afterwards and lies above it.
        var mask = TemplateBuild.Stretch(t, "Mask").Image(Color.Clear);
        mask.RaycastTarget = true;
        mask.GameObject.SetActive(false);
        view.m_trans_Mask = mask.Transform;
        var test = TemplateBuild.Stretch(t, "Test");
        AdventureMapTestPanel.Build(view, test);
        test.GameObject.SetActive(false);
        view.m_trans_Test = test;
        // Must follow all the field assignments above; activating earlier would let the view run
        // with missing references.
        rootGo.SetActive(true);
        return rootGo;
    }
}
