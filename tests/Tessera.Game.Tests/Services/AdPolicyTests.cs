/*
 * Checks when ads play, what they count and log, and what they answer to the caller. The
 * constructor resets the singletons and then sets up a simulated ad network with short delays, a
 * fixed random seed and a fresh player record, which the tests read back for the counters. Tests
 * that need a loaded ad call StartAds, request the ad, step the simulated time past its length and
 * click the overlay's close button; others leave the network unstarted to get the case without an
 * ad. Answers are gathered in one list, so both their values and their number are checked.
 */
using System.Numerics;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using PMLClient;
using Tessera.Engine;
using Tessera.Engine.Platform;

namespace Tessera.Game.Tests.Services
{
    /// <summary>The ad-play policy over the desktop ad network, with a player record to count into.</summary>
    public sealed class AdPolicyTests : IDisposable
    {
        private readonly TestHost _host = new();
        private readonly UserData _record = new();
        private readonly List<bool> _answers = new();

        public AdPolicyTests()
        {
            Singletons.ResetGameState();
            TemplateRegistry.RegisterAll();
            // The step lengths in the tests depend on these delays: 2.2 seconds gets past the 2
            // second close delay, and 3.2 or 3.5 seconds past the 3 second video.
            AdMediationSdk.Options = new AdMediationOptions { LoadDelaySeconds = 0.5f, InterstitialCloseDelaySeconds = 2f, RewardedVideoSeconds = 3f };
            // The policy counts into the game manager's user data, so sharing this record lets the
            // tests read the counters directly.
            GameManager.Instance.userData = _record;
            // A fixed seed keeps the chance draws the same from run to run.
            AdsPlayController.Random = new RandomSource(11);
            GameSetup.configMainThreadDispatcher();
        }

        public void Dispose() => _host.Dispose();

        private static AdsPlayController Ads => AdsPlayController.Instance;

        /// <summary>
        /// The network is started and given a step before the policy is initialised. The wait then
        /// needs both kinds of ad to be ready, so a test may ask for either one straight away.
        /// </summary>
        private void StartAds()
        {
            AdMediationSdk.InitializeSdk();
            _host.Step();
            Ads.Init();
            Assert.True(_host.StepUntil(() => Ads.IsInterstitialReady() && Ads.IsRewardedReady(), 120));
        }

        /// <summary>
        /// Clicks through the host at the middle of the component's world rectangle, so the click
        /// takes the input path instead of calling the button's handler.
        /// </summary>
        private void ClickOn(Component c)
        {
            var r = c.Transform.WorldRect;
            _host.Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        }

        /// <summary>
        /// Keeping to one path gives one entry per skip, which the Assert.Single checks on this
        /// sequence rely on.
        /// </summary>
        private IEnumerable<EventLogger.SentEvent> Skips() => EventLogger.Instance.Sent.Where(e => e.Name == "SkipWatchVideo" && e.Path == EventLogger.PathAll);

        /// <summary>
        /// The rows at 29 and 31 seconds stand on either side of the interval between
        /// interstitials. With the five chances at 0, the placements that have a chance are skipped
        /// for "prob", while unlockholder and Unknow still play, as none of those switches applies
        /// to them.
        /// </summary>
        public static TheoryData<string, double, bool, bool, string?> Placements() => new()
        {
            // placement, seconds since the last interstitial, review mode, the placement's chance is 0, expected skip reason (null = plays)
            { "gameover", 29, false, false, "timelimit" },
            { "gameover", 31, false, false, null },
            { "gameover", 31, false, true, "prob" },
            { "newhigh", 31, false, true, "prob" },
            { "restart", 31, false, true, "prob" },
            { "gamehigh", 31, false, true, "prob" },
            { "AdventureLevel", 31, false, true, "prob" },
            { "unlockholder", 31, false, true, null },
            { "Unknow", 31, false, true, null },
            { "gameover", 31, true, true, "prob" },
        };

        [Theory]
        [MemberData(nameof(Placements))]
        public void Interstitials_follow_the_interval_and_the_chance_of_their_placement(string placeName, double since, bool review, bool zeroChance, string? skip)
        {
            // Parsing is case-sensitive, so the names in the table must match the enum's members
            // exactly, including Unknow as it is spelt.
            var place = Enum.Parse<CommonEnum.INTERSTITIAL_PLACE>(placeName);
            var config = new PMLSwitcherConfig();
            if (zeroChance)
            {
                // In review mode only the review twins are zero, so a play would show the wrong switch was read.
                if (review) config.Release_Play_Interstitial_Radio_GameOver = 0;
                else
                {
                    config.Play_Interstitial_Radio_GameOver = config.Play_Interstitial_Radio_NewHigh = config.Play_Interstitial_Radio_Restart = 0;
                    config.Play_Interstitial_Radio_GameHigh = config.Play_Interstitial_Radio_AdventureLevel = 0;
                }
            }
            Global.remoteConfig = config;
            if (review)
            {
                // Review mode needs both the platform flag off and the stored preference; the
                // assert below stops the row from testing the normal switches by mistake.
                Global.UNITY_ANDROID = false;
                Prefs.SetInt(ReleaseModeTool.SpecificIpKey, 1);
                Assert.True(ReleaseModeTool.IsReleaseMode());
            }
            // Set back from the present time instead of waiting, so the gap is the row's number of
            // seconds.
            Ads.lastPlayTime = Time.Now.AddSeconds(-since);
            Assert.Equal(skip == null, Ads.ShouldPlay(place, true));
            _host.Step(2);
            // A request that plays must leave no skip event; a skipped one leaves exactly one,
            // with the reason and the placement's name.
            if (skip == null) Assert.Empty(Skips());
            else Assert.Equal((skip, placeName), (Assert.Single(Skips()).Parameters!["reason"], Skips().Single().Parameters!["where"]));
        }

        [Theory]
        [InlineData(100, 5, true)]
        [InlineData(60, 5, false)]
        public void A_return_to_the_app_is_timed_from_the_trip_to_the_background(double away, double sinceLastAd, bool plays)
        {
            Global.remoteConfig = new PMLSwitcherConfig { Play_Interstitial_Radio_GameOver = 0 };
            // An ad 5 seconds ago would stop a game-over interstitial by the interval, yet the row
            // with 100 seconds away plays: the time in the background decides, and 60 seconds is
            // not enough.
            Ads.lastPlayTime = Time.Now.AddSeconds(-sinceLastAd);
            Ads.lastPlayAwakeTime = Time.Now.AddSeconds(-away);
            Ads.currentPlayAwake = true;
            Assert.Equal(plays, Ads.ShouldPlay(CommonEnum.INTERSTITIAL_PLACE.Awake, false));
        }

        /// <summary>
        /// Two ads are shown in each case, an interstitial and a rewarded one, both with the given
        /// revenue. At 0.1 and 0.058 the first is reported and the second is not; at 0.05 neither
        /// is.
        /// </summary>
        [Theory]
        // revenue of every impression, purchases reported
        [InlineData(0.1, 1)]
        [InlineData(0.058, 1)]
        [InlineData(0.05, 0)]
        public void The_first_impression_above_the_threshold_is_reported_as_one_purchase_per_installation(double revenue, int purchases)
        {
            SocialSdk.Init("1234567890", "en_US", null, null);
            // The revenues are set before StartAds loads the ads that are to carry them.
            AdMediationSdk.Options.InterstitialRevenue = revenue;
            AdMediationSdk.Options.RewardedRevenue = revenue;
            StartAds();
            using var log = Log.Capture();
            int Purchases() => SocialSdk.Record.ReadAll().Count(l => l.GetProperty("kind").GetString() == "purchase");
            // A minute is past the interval, so the interstitial is not skipped for time.
            Ads.lastPlayTime = Time.Now.AddMinutes(-1);
            Ads.StartPlayInterstitial(CommonEnum.INTERSTITIAL_PLACE.gameover, _answers.Add);
            _host.StepSeconds(2.2f);
            ClickOn(AdMediationSdk.CurrentOverlay!.CloseButton!);
            Assert.True(_host.StepUntil(() => Ads.IsRewardedReady(), 120));
            Ads.StartPlayRewarded(CommonEnum.REWARDED_PLACE.rewardBox, _answers.Add, null);
            _host.StepSeconds(3.5f);
            ClickOn(AdMediationSdk.CurrentOverlay!.CloseButton!);
            Assert.Equal(new[] { true, true }, _answers);

            // Counted after both ads have closed, so a second report from the rewarded ad would
            // show up as 2.
            Assert.Equal(purchases, Purchases());
            Assert.Equal(purchases == 1, DataManager.Instance.HasLogFBPurchase());
            if (purchases == 0) return;
            var purchase = SocialSdk.Record.ReadAll().Single(l => l.GetProperty("kind").GetString() == "purchase");
            // The reported amount is a fixed 9.99 and does not follow the impression's revenue,
            // which appears in the logged line instead.
            Assert.Equal(9.99f, purchase.GetProperty("amount").GetSingle());
            Assert.Single(log.Errors, e => e == "Log FB Purchase:" + revenue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        [Fact]
        public void An_interstitial_blocks_input_counts_itself_and_answers_true_once_closed()
        {
            StartAds();
            Ads.lastPlayTime = Time.Now.AddMinutes(-1);
            Ads.StartPlayInterstitial(CommonEnum.INTERSTITIAL_PLACE.gameover, _answers.Add);
            Assert.True(AdsPlayController.isDisplayingAds);
            // The counters and the 0.01 of revenue are booked when the ad starts; the answer comes
            // only after it is closed.
            Assert.Equal((1, 1, 0.01), (_record.GameData.WatchAdTimes, _record.interstitial_times_life, _record.ltv_life));
            Assert.Equal(1, DataManager.Instance.AdsPlayCount);
            _host.StepSeconds(2.2f);
            var overlay = AdMediationSdk.CurrentOverlay!;
            Assert.Empty(_answers);
            ClickOn(overlay.CloseButton!);
            Assert.Equal(new[] { true }, _answers);
            Assert.False(AdsPlayController.isDisplayingAds);

            var names = EventLogger.Instance.Sent.Where(e => e.Path == EventLogger.PathAll).Select(e => e.Name).ToList();
            // The finish events follow the start events in this order; names without "Video" are
            // filtered out, so other events may come between them.
            Assert.Equal(new[] { "StartIntVideo", "StartWatchVideo", "FinishIntVideo", "FinishWatchVideo" }, names.Where(n => n.Contains("Video")));
            var impression = Assert.Single(LoggerService.Record.ReadAll(), l => l.GetProperty("kind").GetString() == "ad_impression");
            Assert.Equal(("interstitial", 0.01), (impression.GetProperty("adFormat").GetString(), impression.GetProperty("revenue").GetDouble()));

            // The next request within the interval is skipped at once.
            Ads.StartPlayInterstitial(CommonEnum.INTERSTITIAL_PLACE.gameover, _answers.Add);
            // The false comes within the call itself, with no step in between, and is added to the
            // true from the first ad.
            Assert.Equal(new[] { true, false }, _answers);
        }

        [Theory]
        [InlineData(1f, false)]
        [InlineData(3.2f, true)]
        public void A_rewarded_ad_answers_true_only_when_watched_to_its_end(float watched, bool granted)
        {
            // With a video of 3 seconds, closing after 1 second answers false and closing after
            // 3.2 seconds answers true.
            StartAds();
            var started = 0;
            Ads.StartPlayRewarded(CommonEnum.REWARDED_PLACE.normalRevive, _answers.Add, () => started++);
            Assert.Equal(1, started);
            // The view and its 0.02 of revenue are counted at the start, so they stay even in the
            // case that is closed too early for a reward.
            Assert.Equal((1, 0.02), (_record.video_times_life, _record.ltv_life));
            _host.StepSeconds(watched);
            ClickOn(AdMediationSdk.CurrentOverlay!.CloseButton!);
            Assert.Equal(new[] { granted }, _answers);
            Assert.Equal(granted, EventLogger.Instance.Sent.Any(e => e.Name == "FinishRewardVideo"));
            Assert.False(AdsPlayController.isDisplayingAds);
        }

        [Theory]
        [InlineData("Confirm")]
        [InlineData("Close")]
        public void Without_a_loaded_ad_the_notice_answers_false_once_whichever_way_it_closes(string button)
        {
            // The network is not started: nothing is loaded.
            Ads.StartPlayRewarded(CommonEnum.REWARDED_PLACE.rewardBox, _answers.Add);
            _host.Step();
            // The caller is kept waiting while the notice is open; the false arrives with the
            // click that closes it.
            Assert.Empty(_answers);
            var dialog = ViewController.GetTopView<PMCommon.DialogForm>(PMCommon.DialogForm.ViewName);
            Assert.NotNull(dialog);
            // The search includes inactive buttons, so the filter must also ask for an active one,
            // or the click could aim at a hidden button.
            var control = dialog!.GetComponentsInChildren<Tessera.Engine.UI.Button>(true)
                .First(b => b.GameObject.Name.Contains(button, StringComparison.Ordinal) && b.GameObject.ActiveInHierarchy);
            ClickOn(control);
            _host.Step(2);
            Assert.Equal(new[] { false }, _answers);
        }

        [Fact]
        public void The_holder_unlock_interstitial_without_an_ad_logs_no_fill_and_waits_for_the_notice()
        {
            Ads.StartPlayIncentiveInterstitial(CommonEnum.INTERSTITIAL_PLACE.unlockholder, _answers.Add);
            _host.Step(2);
            Assert.Empty(_answers);
            // The skip is logged while the notice is still open, but the caller has no answer yet.
            Assert.Equal("nofill", Assert.Single(Skips()).Parameters!["reason"]);
            Assert.Contains(EventLogger.Instance.Sent, e => e.Name == "IntVideoNotReady");
            Assert.NotNull(ViewController.GetTopView<PMCommon.DialogForm>(PMCommon.DialogForm.ViewName));
        }

        [Fact]
        public void The_skip_option_acts_only_with_the_developer_switch()
        {
            DebugOptions.Current.SkipAdBoolean = true;
            // The option alone grants nothing: the request is refused as it would be without it,
            // since no ad is loaded.
            Ads.StartPlayInterstitial(CommonEnum.INTERSTITIAL_PLACE.gameover, _answers.Add);
            Assert.Equal(new[] { false }, _answers);
            _answers.Clear();
            // Lets events from the refused request arrive before the count is taken, so that a
            // later rise could come only from the skipped ads.
            _host.Step(2);
            var logged = EventLogger.Instance.Sent.Count;
            Global.UseLogAndTest = true;
            Ads.StartPlayRewarded(CommonEnum.REWARDED_PLACE.normalRevive, _answers.Add);
            Ads.StartPlayInterstitial(CommonEnum.INTERSTITIAL_PLACE.gameover, _answers.Add);
            Assert.Equal(new[] { true, true }, _answers);
            // With the switch on, both callers get true at once, but no ad was shown, so the
            // counters stay at 0 and, as checked below, no event is sent.
            Assert.Equal((0, 0, 0), (_record.video_times_life, _record.interstitial_times_life, DataManager.Instance.AdsPlayCount));
            _host.Step(2);
            Assert.Equal(logged, EventLogger.Instance.Sent.Count);
        }

        [Fact]
        public void Failed_loads_retry_after_2_4_8_16_and_32_seconds_and_a_success_starts_again_at_2()
        {
            AdMediationSdk.Options.FillRate = 0f;
            // Without a load delay, the time between two failures is the retry wait alone.
            AdMediationSdk.Options.LoadDelaySeconds = 0f;
            var failures = new List<float>();
            // Subscribed before the network starts, so the first failure is in the list too.
            AdMediationSdk.Interstitial.OnAdLoadFailedEvent += (_, _) => failures.Add(Time.RealtimeSinceStartup);
            AdMediationSdk.InitializeSdk();
            _host.Step();
            MaxInterstitialHelper.Instance.InitializeInterstitialAds();
            // Six failures give five gaps. They add up to 2 + 4 + 8 + 16 + 32 = 62 seconds, which
            // fits in the limit of 70 seconds at 60 steps a second.
            Assert.True(_host.StepUntil(() => failures.Count == 6, 60 * 70));
            // Pairs each failure with the next one; rounding takes out the fraction of a second
            // that stepping adds to a wait.
            var waits = failures.Zip(failures.Skip(1), (a, b) => MathF.Round(b - a)).ToArray();
            Assert.Equal(new float[] { 2, 4, 8, 16, 32 }, waits);

            AdMediationSdk.Options.FillRate = 1f;
            // The load that succeeds is the retry after the sixth failure, due after 64 seconds,
            // so this limit must stay above that.
            Assert.True(_host.StepUntil(() => Ads.IsInterstitialReady(), 60 * 70));
            // A count of 0 makes the next failure number one again, with its wait of 2 seconds.
            Assert.Equal(0, MaxInterstitialHelper.Instance.retryAttemptDic[MaxInterstitialHelper.Instance.DefaultAdUnitId]);
        }

        /// <summary>
        /// The wait is 2 to the power of the failure count: 5 gives 32 and 11 gives 2048 seconds,
        /// with no cap in between.
        /// </summary>
        [Theory]
        [InlineData(1, 2.0)]
        [InlineData(5, 32.0)]
        [InlineData(11, 2048.0)]
        public void The_retry_wait_doubles_without_a_bound(int failures, double seconds) =>
            Assert.Equal(seconds, MaxInterstitialHelper.RetryDelay(failures));

        [Fact]
        public void The_store_review_units_replace_the_records_units_before_the_wrappers_start()
        {
            var config = GameSetup.appConfigBackup;
            // The tuple copies the three review ids before the call, so the comparison does not
            // read values that the call itself may have changed.
            var review = (config.MaxInterstitialAdUnitId_ReleaseMode, config.MaxRewardedAdUnitId_ReleaseMode, config.MaxBottomBannerAdUnitId_ReleaseMode);
            Ads.UpdateAdIds();
            Assert.Equal(review, (config.MaxInterstitialAdUnitId, config.MaxRewardedAdUnitId, config.MaxBottomBannerAdUnitId));
            Assert.Equal(review.Item1, config.MaxInterstitialAdUnitId_ReleaseMode);
            // The ads start after the ids are replaced, because the interstitial wrapper takes its
            // default unit from the record when it is set up.
            StartAds();
            Assert.Equal(review.Item1, MaxInterstitialHelper.Instance.DefaultAdUnitId);
        }
    }
}
