using System.Numerics;
using Tessera.Engine;

/// <summary>
/// Placed on screen layouts: moves its content rectangle up by the banner's height while the banner is on
/// screen, and by <see cref="AddHeight"/> while it is not. A persistent widget always behaves as if the banner
/// were shown.
/// </summary>
public class BannerWidget : Component
{
    public RectTransform? BannerRect;
    public float AddHeight;
    public float IosAddHeight = 102;
    public bool IsPersistent;
    public bool IsBannerLoaded;

    protected override void OnEnable()
    {
        if (IsPersistent)
        {
            Apply(true);
            return;
        }
        if (Global.IsIphoneAndOver10) AddHeight = IosAddHeight;
        Apply(Global.IsBannerActive);
        Messenger.AddListener<bool>(GameConfig.EVENT.SHOW_BANNER, Apply);
    }

    protected override void OnDisable()
    {
        if (!IsPersistent) Messenger.RemoveListener<bool>(GameConfig.EVENT.SHOW_BANNER, Apply);
    }

    private void Apply(bool shown)
    {
        if (BannerRect == null) return;
        if (!shown)
        {
            IsBannerLoaded = false;
            SetOffset(0);
            AddHeightWithoutBanner();
            return;
        }
        if (IsBannerLoaded) return;
        IsBannerLoaded = true;
        SetOffset(Global.BannerHeight);
    }

    public virtual void AddHeightWithoutBanner()
    {
        if (!IsBannerLoaded) SetOffset(AddHeight);
    }

    /// <summary>Authoring: a stretched child "BannerRect" to move, when none is set.</summary>
    public virtual void addBannerRect()
    {
        if (BannerRect != null) return;
        var rt = new GameObject("BannerRect", Transform).Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        BannerRect = rt;
    }

    private void SetOffset(float y)
    {
        if (BannerRect == null) return;
        BannerRect.OffsetMin = new Vector2(0, y);
        BannerRect.OffsetMax = new Vector2(0, y);
    }
}
