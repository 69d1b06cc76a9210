/*
 * Shows the configured block skins as tiles and lets the player choose one or earn it by watching
 * rewarded ads. SkinViewTemplate builds the window and hands SkinView its Tile method as the
 * factory, which must be in place before SkinView.Show creates a tile per skin and attaches a
 * SkinItem. A click reaches SkinItem.OnClick first, which passes an unlocked skin up to
 * SkinView.OnItemClick or starts an ad for one that needs it. Unlocks, ad progress and the current
 * skin are kept in DataManager, and tiles redraw from it through RefreshState. SkinItem finds its
 * parts by child name, so the names in Tile and Init must agree.
 */
using System.Globalization;
using System.Numerics;
using Fenlo.Scripts.Data;
using PMCommon;
using Tessera.Engine;
using Tessera.Engine.UI;
using Skin = WorkSpace.Skin;

/// <summary>
/// The skin screen: a tile per configured block skin with its icon; the chosen one is marked, any unlocked
/// one can be chosen, and "ad" skins unlock after their number of watched rewarded ads. A choice is stored
/// at once and every block on screen follows it.
/// </summary>
public class SkinView : View
{
    public ScrollRect? m_ScrollRect;
    /// <summary>
    /// Tiles by skin id, filled in Show; OnItemClick uses it to find the tile that loses its mark.
    /// </summary>
    public readonly Dictionary<string, SkinItem> m_Items = new(StringComparer.Ordinal);
    /// <summary>
    /// The id of the marked skin, read from the stored choice in Show and updated with each choice.
    /// </summary>
    public string m_ChooseSkin = "";

    /// <summary>Makes one more tile like the template (the content's first child) under the content.</summary>
    public Func<Transform, GameObject>? m_TileFactory;

    /// <summary>The skins in screen order: the default first, then the unlisted ones, then the listed ones in list order.</summary>
    public static List<Skin> Ordered(IEnumerable<Skin> skins, string defaultSkin, string unlockOrder)
    {
        // Entries are trimmed, so "c, b" and "c,b" give the same order; the match with an id is
        // case-sensitive.
        var order = unlockOrder.Split(',').Select(s => s.Trim()).ToList();
        // IndexOf gives -1 for an unlisted skin, which puts it between the default (-2) and the
        // listed ones (0 and up). With default a, list "c,b" and skins b, d, a, c, the keys are 1,
        // -1, -2, 0 and the result is a, d, c, b. A default that is also listed still comes first.
        int Key(Skin s) => s.Id == defaultSkin ? -2 : order.IndexOf(s.Id ?? "");
        // Skins without an id are left out, which is what lets Show use the id as a key. OrderBy
        // is stable, so unlisted skins keep their incoming order.
        return skins.Where(s => s.Id != null).OrderBy(Key).ToList();
    }

    public override void Show()
    {
        base.Show();
        // Read before the tiles are made, since each is compared with it to decide which starts
        // out marked.
        m_ChooseSkin = DataManager.Instance.CurSkin;
        var content = m_ScrollRect?.Content;
        if (content == null || m_TileFactory == null) return;
        // Child 0 is the template tile, not a skin, so it is hidden before the real tiles are
        // added after it.
        if (content.ChildCount > 0) content.GetChild(0).GameObject.SetActive(false);
        var remote = Global.RemoteConfig;
        foreach (var skin in Ordered(ConfigManager.Instance.Skins.Values, remote.DefaultSkin, remote.SkinUnlockOrder))
        {
            var tile = m_TileFactory(content);
            tile.Name = "Skin_" + skin.Id;
            tile.SetActive(true);
            // The factory makes only the visual nodes; the behaviour is attached here, and Init
            // must follow before the tile can show a state.
            var item = tile.AddComponent<SkinItem>();
            item.Init(skin, skin.Id == m_ChooseSkin, OnItemClick);
            m_Items[skin.Id!] = item;
        }
    }

    public void OnItemClick(SkinItem item)
    {
        // Also unwraps the id, so a tile without skin data is ignored.
        if (!item.m_Unlocked || item.m_SkinData?.Id is not { } id) return;
        // Logged before m_ChooseSkin changes, so "from" still holds the previous skin.
        EventLogger.Instance.LogEvent("ChangeTheme", "from", m_ChooseSkin, "to", id);
        EventLogger.Instance.LogPmEvent("ChangeTheme", "from", m_ChooseSkin, "to", id);
        item.RefreshSelected(true);
        // Skipped when the same skin is chosen again, which would otherwise unmark the tile just
        // marked. The lookup may also find nothing, when the stored skin has no tile.
        if (m_ChooseSkin != id && m_Items.TryGetValue(m_ChooseSkin, out var old)) old.RefreshSelected(false);
        m_ChooseSkin = id;
        DataManager.Instance.CurSkin = id;
        // The blocks and cells read the stored choice when they hear it.
        Messenger.Broadcast(GameConfig.EVENT.CHANGE_SKIN);
    }

    public void OnBtnClose() => ViewController.CloseView(GameObject, 0);

    /// <summary>One skin tile: the icon and exactly one of the Normal, Ad, Selected and Locked panels.</summary>
    public class SkinItem : Component
    {
        public Skin? m_SkinData;
        public Action<SkinItem>? m_Callback_Trigger;
        public bool m_Selected;
        /// <summary>
        /// A copy of the unlock state, recomputed by each RefreshState; OnClick and OnItemClick
        /// rely on it being current.
        /// </summary>
        public bool m_Unlocked;

        private Image? m_img_Icon;
        private Transform? m_trans_Normal, m_trans_Ad, m_trans_Selected, m_trans_Locked;
        private Text? m_Progress;

        /// <summary>
        /// Looks up the parts by name, tolerating missing ones, then stores the data and draws the
        /// state. RefreshState comes last because it reads both the panels and the skin data.
        /// </summary>
        public void Init(Skin skin, bool selected, Action<SkinItem> callback)
        {
            m_img_Icon = Transform.Find("m_img_Icon")?.GameObject.GetComponent<Image>();
            m_trans_Normal = Transform.Find("m_trans_Normal");
            m_trans_Ad = Transform.Find("m_trans_Ad");
            m_trans_Selected = Transform.Find("m_trans_Selected");
            m_trans_Locked = Transform.Find("m_trans_Locked");
            // Only these two panels get a click listener; the Selected and Locked panels do not
            // react.
            foreach (var panel in new[] { m_trans_Normal, m_trans_Ad })
                panel?.GameObject.GetComponentInChildren<Button>()?.OnClick.AddListener(OnClick);
            m_Progress = m_trans_Ad?.Find("Button/Progress")?.GameObject.GetComponent<Text>();
            m_SkinData = skin;
            m_Callback_Trigger = callback;
            m_Selected = selected;
            if (m_img_Icon != null) m_img_Icon.Sprite = ResManager.Load<Sprite>(RecordArt.SkinIcon(skin.Id!));
            RefreshState();
        }

        private bool IsAdKind => string.Equals(m_SkinData?.UnlockType, "ad", StringComparison.OrdinalIgnoreCase);

        /// <summary>
        /// Hides the four panels, then shows one by the first rule that fits: unlocked gives
        /// Selected or Normal, an ad skin gives Ad with its progress, anything else gives Locked.
        /// The selected flag therefore matters only for an unlocked skin.
        /// </summary>
        public void RefreshState()
        {
            foreach (var panel in new[] { m_trans_Normal, m_trans_Ad, m_trans_Selected, m_trans_Locked }) panel?.GameObject.SetActive(false);
            var id = m_SkinData?.Id ?? "";
            // A "free" skin counts as unlocked without any stored unlock.
            m_Unlocked = DataManager.Instance.HasUnlockSkin(id)
                         || string.Equals(m_SkinData?.UnlockType, "free", StringComparison.OrdinalIgnoreCase);
            if (m_Unlocked)
            {
                (m_Selected ? m_trans_Selected : m_trans_Normal)?.GameObject.SetActive(true);
                return;
            }
            if (IsAdKind)
            {
                m_trans_Ad?.GameObject.SetActive(true);
                // Shown as watched/needed, so two ads out of five read "2/5".
                var progress = (int)DataManager.Instance.GetAdUnlockSkinProgress(id);
                if (m_Progress != null)
                    m_Progress.Value = progress.ToString(CultureInfo.InvariantCulture) + "/" + m_SkinData!.UnlockCount.ToString(CultureInfo.InvariantCulture);
                return;
            }
            m_trans_Locked?.GameObject.SetActive(true);
        }

        public void RefreshSelected(bool selected)
        {
            m_Selected = selected;
            RefreshState();
        }

        /// <summary>
        /// Shared by the Normal and Ad buttons; the unlock state, not the button pressed, decides
        /// what happens.
        /// </summary>
        public void OnClick()
        {
            if (m_Selected || m_SkinData?.Id is not { } id) return;
            if (m_Unlocked)
            {
                m_Callback_Trigger?.Invoke(this);
                return;
            }
            if (!IsAdKind) return;
            AdsPlayController.Instance.StartPlayRewarded(CommonEnum.REWARDED_PLACE.unlock_skin, ok =>
            {
                // The callback arrives after the ad, when the screen may already be closed. A
                // failed ad or a destroyed tile ends here, before anything is stored.
                if (!ok || IsDestroyed) return;
                var data = DataManager.Instance;
                var progress = data.AddAdUnlockSkinProgress(id, 1);
                // With UnlockCount 3, totals of 1 and 2 only update the text; at 3 the skin is
                // unlocked and RefreshState switches the tile to Normal. Unlocking does not choose
                // the skin, which takes another click.
                if (progress >= m_SkinData.UnlockCount) data.UnlockSkin(id);
                RefreshState();
            });
        }
    }
}

/// <summary>
/// The skin screen: the title, a scrolling grid of tiles (the first child of the content is the tile
/// template: icon and the four state panels) and the close button.
/// </summary>
public sealed class SkinViewTemplate : ITemplateBuilder
{
    public const float TileSize = 300;

    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.SKIN_VIEW + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var root = TemplateBuild.Root(GameConfig.UI.SKIN_VIEW, parent);
        var view = root.AddComponent<SkinView>();
        var t = root.Transform;
        TemplateWidgets.Dim(t, 0.8f).RaycastTarget = true;
        var panel = TemplateWidgets.Panel(t, "Panel", new Vector2(0, 0), new Vector2(1040, 1900), UiColors.Panel).Transform;
        TemplateWidgets.LabelKey(panel, "Title", "Skins", new Vector2(0, 860), new Vector2(700, 120), 90, UiColors.Gold);
        SmallScreens.CloseButton(panel, 1900, view.OnBtnClose);

        var scroll = TemplateBuild.Node(panel, "Scroll", new Vector2(0, -60), new Vector2(980, 1700));
        var viewport = TemplateBuild.Stretch(scroll, "Viewport");
        viewport.Image(new Color(0, 0, 0, 0));
        viewport.GameObject.AddComponent<RectMask2D>();
        // Anchored and pivoted at the top, so the content grows downwards as the fitter makes it
        // taller.
        var content = TemplateBuild.Node(viewport, "Content", Vector2.Zero, new Vector2(980, 1700), anchor: TemplateBuild.Top, pivot: TemplateBuild.Top);
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        // Three tiles fill the width exactly: 3 * 300 + 2 * 30 spacing + 2 * 10 padding = 980.
        // Changing TileSize, spacing or padding alters how many fit in a row.
        grid.CellSize = new Vector2(TileSize, TileSize);
        grid.Spacing = new Vector2(30, 30);
        grid.Padding = new RectOffset(10, 10, 20, 20);
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        // Height follows the rows, which gives the scroll its range: two rows need 2 * 300 + 30 +
        // 40 = 670.
        fitter.VerticalFit = FitMode.PreferredSize;
        // Must be the content's first child, because SkinView.Show hides child 0 as the template.
        Tile(content);
        view.m_TileFactory = Tile;
        var rect = scroll.GameObject.AddComponent<ScrollRect>();
        rect.Horizontal = false;
        rect.Viewport = viewport;
        rect.Content = content;
        rect.Movement = ScrollRect.MovementType.Clamped;
        view.m_ScrollRect = rect;
        return root;
    }

    /// <summary>The tile template: the icon over the panel of each state.</summary>
    public static GameObject Tile(Transform content)
    {
        var tile = TemplateBuild.Node(content, "Tile", Vector2.Zero, new Vector2(TileSize, TileSize));
        tile.Image(UiColors.PanelLight, TemplateWidgets.PanelSprite, sliced: true);
        // Created before the state panels, so their shades and frame are drawn over the icon.
        var icon = TemplateBuild.Node(tile, "m_img_Icon", new Vector2(0, 20), new Vector2(200, 200)).Image(Color.White);
        icon.RaycastTarget = false;

        var normal = TemplateBuild.Stretch(tile, "m_trans_Normal");
        // A transparent button the size of the tile, so a click anywhere on an unlocked tile
        // chooses it.
        TemplateWidgets.Button(normal, "Button", Vector2.Zero, new Vector2(TileSize, TileSize), new Color(1, 1, 1, 0), null, null);

        var ad = TemplateBuild.Stretch(tile, "m_trans_Ad");
        TemplateBuild.Stretch(ad, "Shade").Image(new Color(0.03f, 0.04f, 0.09f, 0.55f), TemplateWidgets.PanelSprite, sliced: true).RaycastTarget = false;
        // Only this strip near the bottom starts an ad, unlike the full-tile button of the Normal
        // panel.
        var watch = TemplateWidgets.Button(ad, "Button", new Vector2(0, -105), new Vector2(260, 70), UiColors.Orange, null, null);
        TemplateWidgets.LabelKey(watch.Transform, "Label", "Watch ad", new Vector2(-40, 0), new Vector2(170, 60), 34, Color.White);
        // SkinItem.Init finds this label by the path Button/Progress, so renaming either node
        // would leave the count without updates.
        TemplateWidgets.Label(watch.Transform, "Progress", "0/0", new Vector2(90, 0), new Vector2(80, 60), 36, Color.White);

        var selected = TemplateBuild.Stretch(tile, "m_trans_Selected");
        // A rim, not a veil: the chosen skin's preview shows at full strength.
        TemplateBuild.Stretch(selected, "Frame").Image(UiColors.Green, TemplateWidgets.OutlineSprite, sliced: true).RaycastTarget = false;
        var badge = TemplateBuild.Node(selected, "Badge", new Vector2(0, -105), new Vector2(260, 70));
        badge.Image(UiColors.Green, TemplateWidgets.PanelSprite, sliced: true).RaycastTarget = false;
        TemplateWidgets.LabelKey(badge, "Label", "Selected", Vector2.Zero, new Vector2(240, 60), 40, Color.White);

        // Has no button: a skin that is neither unlocked nor of the ad kind offers no action here.
        var locked = TemplateBuild.Stretch(tile, "m_trans_Locked");
        TemplateBuild.Stretch(locked, "Shade").Image(new Color(0.03f, 0.04f, 0.09f, 0.7f), TemplateWidgets.PanelSprite, sliced: true).RaycastTarget = false;
        TemplateWidgets.LabelKey(locked, "Label", "Locked", new Vector2(0, -110), new Vector2(260, 60), 40, UiColors.TextDim);
        return tile.GameObject;
    }
}
