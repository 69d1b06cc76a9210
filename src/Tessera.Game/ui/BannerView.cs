using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// The banner area: an overlay screen, opened once at the end of start-up, that reserves a strip of the banner's
/// height at the bottom and shows it only while the banner is on screen. The ad itself is drawn by the ad network
/// over the game.
/// </summary>
public class BannerView : View
{
    public RectTransform? m_rect_banner;
    public CanvasGroup? m_group_banner;
    public float bannerHeight;
    public bool showBanner;

    public override void Init(object?[] data)
    {
        base.Init(data);
        Messenger.AddListener<bool>(GameConfig.EVENT.SHOW_BANNER, OnShowBanner);
    }

    public override void Show()
    {
        base.Show();
        bannerHeight = Global.BannerHeight;
        if (m_rect_banner != null) m_rect_banner.SizeDelta = new Vector2(0, bannerHeight);
        ApplyFlag();
    }

    // The flag, not the event's argument, decides: they can differ only if a listener changed the flag meanwhile.
    private void OnShowBanner(bool _) => ApplyFlag();

    private void ApplyFlag()
    {
        if (m_group_banner == null) return;
        var on = Global.IsBannerActive;
        m_group_banner.Alpha = on ? 1 : 0;
        m_group_banner.BlocksRaycasts = on;
    }

    public override void Close()
    {
        base.Close();
        Messenger.RemoveListener<bool>(GameConfig.EVENT.SHOW_BANNER, OnShowBanner);
    }

    protected override void OnDestroy() => Messenger.RemoveListener<bool>(GameConfig.EVENT.SHOW_BANNER, OnShowBanner);
}

public sealed class BannerViewTemplate : ITemplateBuilder
{
    public static readonly Color StripColor = new(0.05f, 0.06f, 0.1f);

    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.BANNER_VIEW + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var root = TemplateBuild.Root(GameConfig.UI.BANNER_VIEW, parent);
        var view = root.AddComponent<BannerView>();
        var strip = TemplateBuild.Node(root.Transform, "Banner", Vector2.Zero, new Vector2(0, 0), TemplateBuild.Bottom, TemplateBuild.Bottom);
        strip.AnchorMin = new Vector2(0, 0);
        strip.AnchorMax = new Vector2(1, 0);
        strip.Image(StripColor);
        view.m_rect_banner = strip;
        view.m_group_banner = strip.GameObject.AddComponent<CanvasGroup>();
        view.m_group_banner.Alpha = 0;
        view.m_group_banner.BlocksRaycasts = false;
        return root;
    }
}
