/*
 * Drives the banner calls of AdsPlayController and checks the flag Global.IsBannerActive, together
 * with the two layout pieces that react to it. The constructor resets the game state and starts
 * the ad network before the controller, so a test begins with both ready and no banner requested.
 * Time moves only when a test steps the host, and a banner arrives half a second after its
 * request, which is why the tests wait 0.6 seconds. The flag and the ad network's current strip
 * are static state, so they are read directly.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Platform;

namespace Tessera.Game.Tests.Services
{
    /// <summary>The banner calls, the banner area and the layout widget over the desktop ad network.</summary>
    public sealed class BannerTests : IDisposable
    {
        private readonly TestHost _host = new();

        public BannerTests()
        {
            // xUnit builds a new instance of the class for each test, so this reset runs before
            // each one and keeps static state from leaking between them.
            Singletons.ResetGameState();
            TemplateRegistry.RegisterAll();
            // The delay leaves a gap in which a banner is requested but not yet there. A wait
            // shorter than 0.5 seconds would leave it unloaded.
            AdMediationSdk.Options = new AdMediationOptions { LoadDelaySeconds = 0.5f, BannerHeight = 190 };
            AdMediationSdk.InitializeSdk();
            _host.Step();
            AdsPlayController.Instance.Init();
        }

        public void Dispose() => _host.Dispose();

        private static AdsPlayController Ads => AdsPlayController.Instance;

        /// <summary>
        /// Sets the fields and calls addBannerRect while the parent object is inactive, so the
        /// widget is first switched on with its final AddHeight and IsPersistent.
        /// </summary>
        private BannerWidget Widget(bool persistent = false, float addHeight = 40)
        {
            var screen = new GameObject("Layout");
            screen.Transform.StretchToParent();
            screen.SetActive(false);
            var widget = screen.AddComponent<BannerWidget>();
            widget.AddHeight = addHeight;
            widget.IsPersistent = persistent;
            widget.addBannerRect();
            screen.SetActive(true);
            return widget;
        }

        [Fact]
        public void The_flag_follows_the_banner_on_screen_through_hides_and_shows()
        {
            var shownEvents = new List<bool>();
            // Collecting the broadcasts lets the last assert check the number and order of
            // changes, not just the final flag.
            Messenger.AddListener<bool>(GameConfig.EVENT.SHOW_BANNER, shownEvents.Add);
            // The home screen opens: it creates and hides the banner.
            Ads.TryCreateBanner();
            // The hide comes before the load has finished, so a banner that arrives hidden must
            // leave the flag off.
            Ads.HideBanner();
            _host.StepSeconds(0.6f);
            Assert.False(Global.IsBannerActive);

            // It closes: the banner shows, and the layouts must make room for it.
            Ads.ShowBanner();
            // The banner has already loaded here, so the flag rises at once, without another step.
            Assert.True(Global.IsBannerActive);
            Assert.NotNull(AdMediationSdk.CurrentBannerStrip);
            Ads.HideBanner();
            Assert.False(Global.IsBannerActive);
            Ads.ShowBanner();
            Assert.True(Global.IsBannerActive);
            Ads.DestroyBanner();
            Assert.False(Global.IsBannerActive);
            Assert.False(Ads.isBannerCreate);
            // Show, hide, show and destroy give the four entries. The first hide, made while the
            // flag was already false, adds none, so only changes are broadcast.
            Assert.Equal(new[] { true, false, true, false }, shownEvents);
        }

        [Fact]
        public void A_banner_shown_before_it_has_loaded_counts_once_it_arrives()
        {
            // No TryCreateBanner comes first: ShowBanner alone starts the load, and the wish to
            // show is remembered until the banner arrives.
            Ads.ShowBanner();
            Assert.False(Global.IsBannerActive);
            _host.StepSeconds(0.6f);
            Assert.True(Global.IsBannerActive);
        }

        [Fact]
        public void A_switch_to_the_review_units_after_the_banner_was_made_keeps_it_under_the_games_control()
        {
            Ads.ShowBanner();
            _host.StepSeconds(0.6f);
            Assert.True(Global.IsBannerActive);
            // The unit changes while its banner is on screen. After another load delay the
            // ReleaseMode unit must be the visible one, and HideBanner must act on that unit, or a
            // strip would stay up.
            Ads.UpdateAdIds();
            _host.StepSeconds(0.6f);
            Assert.True(Global.IsBannerActive);
            Assert.True(AdMediationSdk.IsBannerVisible(GameSetup.appConfigBackup.MaxBottomBannerAdUnitId_ReleaseMode));
            Ads.HideBanner();
            Assert.Null(AdMediationSdk.CurrentBannerStrip);
            Assert.False(Global.IsBannerActive);
        }

        [Fact]
        public void Without_a_banner_unit_no_banner_is_made_and_the_flag_stays_off()
        {
            // The unit id is replaced after Init has run, so ShowBanner has to notice it at the
            // time of the call. The wait of a full second is twice the load delay and rules out a
            // late arrival.
            GameSetup.appConfigBackup.MaxBottomBannerAdUnitId = "";
            Ads.ShowBanner();
            _host.StepSeconds(1f);
            Assert.False(Ads.isBannerCreate);
            Assert.False(Global.IsBannerActive);
            Assert.Null(AdMediationSdk.CurrentBannerStrip);
        }

        [Fact]
        public void The_widget_moves_its_content_by_the_banner_height_once_and_back_to_its_own_offset()
        {
            var widget = Widget();
            var rect = widget.BannerRect!;
            Assert.Equal(new Vector2(0, 40), rect.OffsetMin);
            Global.IsBannerActive = true;
            // Setting the same value again must not move the content a second time. The banner
            // height also replaces the widget's own 40 instead of being added to it.
            Global.IsBannerActive = true;
            Assert.Equal(new Vector2(0, Global.BannerHeight), rect.OffsetMin);
            Assert.Equal(new Vector2(0, Global.BannerHeight), rect.OffsetMax);
            Global.IsBannerActive = false;
            Assert.Equal(new Vector2(0, 40), rect.OffsetMax);

            // A persistent widget takes the banner height although the flag is false at this
            // point, and keeps it when false is set again.
            var persistent = Widget(persistent: true);
            Assert.Equal(new Vector2(0, Global.BannerHeight), persistent.BannerRect!.OffsetMin);
            Global.IsBannerActive = false;
            Assert.Equal(new Vector2(0, Global.BannerHeight), persistent.BannerRect.OffsetMin);
        }

        [Fact]
        public void The_banner_area_reserves_the_strip_and_shows_it_only_with_the_banner()
        {
            var go = ViewController.ShowTopView(GameConfig.UI.BANNER_VIEW, 100, false, Array.Empty<object>());
            var view = go!.GetComponent<BannerView>()!;
            // The strip has its height as soon as the view opens, before a banner is requested;
            // only the alpha follows the banner.
            Assert.Equal(Global.BannerHeight, view.m_rect_banner!.SizeDelta.Y);
            Assert.Equal(0, view.m_group_banner!.Alpha);
            Ads.ShowBanner();
            _host.StepSeconds(0.6f);
            Assert.Equal(1, view.m_group_banner.Alpha);
            var strip = view.m_rect_banner.WorldRect;
            Assert.Equal((0f, Global.BannerHeight), (strip.Y, strip.Height));
            Ads.HideBanner();
            Assert.Equal(0, view.m_group_banner.Alpha);
        }
    }
}
