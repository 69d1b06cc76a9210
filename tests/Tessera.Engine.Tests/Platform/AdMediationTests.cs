/*
 * Checks the ad flow of AdMediationSdk: load, show, click, reward, close and banner refresh. The
 * constructor subscribes to the callbacks of the three ad formats and turns each one into a short
 * string in _events, so tests can compare both which callbacks came and in what order. Host steps
 * move the delays and countdowns along, and clicks go through the screen at the place of the
 * overlay's buttons. Every test starts after initialisation has finished.
 */
using System.Numerics;
using Tessera.Engine.Platform;

namespace Tessera.Engine.Tests.Platform;

public sealed class AdMediationTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _events = new();

    public AdMediationTests()
    {
        // The field initialiser has created the host before this body runs. The delays are spelled
        // out because the tests count on them: 1 s for a load, 3 s until an interstitial may
        // close, 5 s for a full video.
        AdMediationSdk.Options = new AdMediationOptions { LoadDelaySeconds = 1f, InterstitialCloseDelaySeconds = 3f, RewardedVideoSeconds = 5f, Seed = 7 };
        foreach (var (name, cb) in new[] { ("i", AdMediationSdk.Interstitial), ("r", AdMediationSdk.Rewarded), ("b", AdMediationSdk.Banner) })
        {
            cb.OnAdLoadedEvent += (u, _) => _events.Add($"{name}:loaded:{u}");
            cb.OnAdLoadFailedEvent += (u, e) => _events.Add($"{name}:failed:{u}:{e.Code}");
            cb.OnAdDisplayedEvent += (u, _) => _events.Add($"{name}:displayed");
            cb.OnAdDisplayFailedEvent += (u, e, _) => _events.Add($"{name}:displayfailed:{e.Code}");
            cb.OnAdRevenuePaidEvent += (u, i) => _events.Add($"{name}:revenue:{i.Revenue}");
            cb.OnAdReceivedRewardEvent += (u, _, _) => _events.Add($"{name}:reward");
            cb.OnAdHiddenEvent += (u, _) => _events.Add($"{name}:hidden");
            cb.OnAdClickedEvent += (u, _) => _events.Add($"{name}:clicked");
        }
        AdMediationSdk.InitializeSdk();
        _host.Step(2);
        Assert.True(AdMediationSdk.IsInitialized);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Clicks the middle of the component's rectangle through the host, so the button has to be
    /// laid out and reachable for its event to come.
    /// </summary>
    private void Click(Component c)
    {
        var r = c.Transform.WorldRect;
        _host.Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    [Fact]
    public void A_load_answers_after_its_delay_and_an_empty_network_reports_no_fill()
    {
        AdMediationSdk.LoadInterstitial("int-1");
        _host.StepSeconds(0.9f);
        Assert.Empty(_events);
        _host.StepSeconds(0.2f);
        Assert.Equal(new[] { "i:loaded:int-1" }, _events);
        Assert.True(AdMediationSdk.IsInterstitialReady("int-1"));

        // The fill rate is changed after initialisation and still applies to the next load, so a
        // test can switch between filled and empty answers midway.
        AdMediationSdk.Options.FillRate = 0f;
        AdMediationSdk.LoadRewardedAd("rw-1");
        _host.StepSeconds(1.1f);
        Assert.Equal("r:failed:rw-1:NoFill", _events[^1]);
        Assert.False(AdMediationSdk.IsRewardedAdReady("rw-1"));
    }

    [Fact]
    public void An_interstitial_shows_its_close_button_after_the_countdown_and_ends_hidden_when_closed()
    {
        AdMediationSdk.LoadInterstitial("int-1");
        _host.StepSeconds(1.1f);
        _events.Clear();

        AdMediationSdk.ShowInterstitial("int-1");
        // Showing raises nothing inside the call; display and revenue come, in that order, with
        // the next frame.
        Assert.Empty(_events);
        _host.Step();
        Assert.Equal(new[] { "i:displayed", "i:revenue:0.01" }, _events);
        var overlay = AdMediationSdk.CurrentOverlay!;
        Assert.False(overlay.CanClose);
        Assert.Contains("Close in 3", _host.DrawnTexts());

        Click(overlay.ClickButton!);
        Assert.Equal("i:clicked", _events[^1]);
        _host.StepSeconds(3.1f);
        Assert.True(overlay.CanClose);
        Click(overlay.CloseButton!);
        // Closing reports hidden by the time the click returns, but the overlay is checked as gone
        // only after another frame. The show has used up the ad, so the unit is no longer ready.
        Assert.Equal("i:hidden", _events[^1]);
        _host.Step();
        Assert.Null(AdMediationSdk.CurrentOverlay);
        Assert.False(AdMediationSdk.IsInterstitialReady("int-1"));
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(5.2f, true)]
    public void A_rewarded_video_grants_its_reward_only_when_watched_to_the_end(float watched, bool rewarded)
    {
        AdMediationSdk.LoadRewardedAd("rw-1");
        _host.StepSeconds(1.1f);
        _events.Clear();
        AdMediationSdk.ShowRewardedAd("rw-1");
        _host.StepSeconds(watched);
        Click(AdMediationSdk.CurrentOverlay!.CloseButton!);

        // The close button works at 2 s too, but the video runs 5 s, so only the 5.2 s row earns
        // the reward, which must come before hidden.
        var expected = new List<string> { "r:displayed", "r:revenue:0.02" };
        if (rewarded) expected.Add("r:reward");
        expected.Add("r:hidden");
        Assert.Equal(expected, _events);
    }

    [Fact]
    public void A_show_that_cannot_happen_reports_a_display_failure_and_draws_nothing()
    {
        AdMediationSdk.ShowInterstitial("never-loaded");
        _host.Step();
        Assert.Equal(new[] { "i:displayfailed:AdNotReady" }, _events);

        AdMediationSdk.LoadInterstitial("int-1");
        AdMediationSdk.LoadRewardedAd("rw-1");
        _host.StepSeconds(1.1f);
        // Both shows are requested before the same frame and the first one wins. The refused
        // rewarded ad is not used up: it stays ready for a later show.
        AdMediationSdk.ShowInterstitial("int-1");
        AdMediationSdk.ShowRewardedAd("rw-1");
        _host.Step();
        Assert.Contains("r:displayfailed:FullScreenAdAlreadyShowing", _events);
        Assert.True(AdMediationSdk.IsRewardedAdReady("rw-1"));
    }

    [Fact]
    public void The_banner_strip_is_drawn_only_while_a_loaded_banner_is_shown()
    {
        AdMediationSdk.Options.BannerHeight = 190;
        AdMediationSdk.CreateBanner("ban-1", BannerPosition.BottomCenter);
        _host.StepSeconds(1.1f);
        Assert.Equal(new[] { "b:loaded:ban-1" }, _events);
        // CreateBanner starts the load by itself, but a loaded banner stays undrawn and reports no
        // revenue until ShowBanner.
        Assert.Null(AdMediationSdk.CurrentBannerStrip);

        AdMediationSdk.ShowBanner("ban-1");
        _host.Step(2);
        var strip = AdMediationSdk.CurrentBannerStrip!.Strip!.WorldRect;
        // A bottom banner starts at y 0, so the vertical axis counts from the lower edge.
        Assert.Equal(0, strip.Y, 1);
        Assert.Equal(190, strip.Height, 1);
        Assert.Equal(Screen.DesignWidth, strip.Width, 1);
        Assert.Equal("b:revenue:0.0005", _events[^1]);

        AdMediationSdk.HideBanner("ban-1");
        _host.Step();
        Assert.Null(AdMediationSdk.CurrentBannerStrip);
        Assert.False(AdMediationSdk.IsBannerVisible("ban-1"));
    }

    [Fact]
    public void An_empty_banner_load_tries_again_after_the_refresh_wait()
    {
        AdMediationSdk.Options.FillRate = 0f;
        AdMediationSdk.Options.BannerRefreshSeconds = 10f;
        AdMediationSdk.CreateBanner("ban-1", BannerPosition.BottomCenter);
        _host.StepSeconds(1.1f);
        Assert.Equal(new[] { "b:failed:ban-1:NoFill" }, _events);
        AdMediationSdk.Options.FillRate = 1f;
        // The first load fails after 1 s. At 10.1 s nothing new has come; by 11.3 s the 10 s wait
        // and the 1 s load delay have both passed, and the banner is loaded.
        _host.StepSeconds(9f);
        Assert.Single(_events);
        _host.StepSeconds(1.2f);
        Assert.Equal("b:loaded:ban-1", _events[^1]);
    }
}
