/*
 * Checks how GameSetup starts the platform services, and how logging, the device group,
 * attribution and the cross-promotion dialog behave around it. StartSetup does its work once, so
 * tests set Global flags, client name and settings before calling it, then step frames until the
 * later answers have arrived. The singletons are reset before each case, since the set-up state is
 * static. A second class covers what happens when a value is read before anyone has called
 * StartSetup, and how tweens behave in safe mode.
 */
using Fenlo.Scripts.UI;
using PMLClient;
using PMLogger;
using PMLDeviceInfo;
using Tessera.Engine;
using Tessera.Engine.Platform;
using Tessera.Engine.Tweens;

namespace Tessera.Game.Tests.Services
{
    public sealed class PlatformSetupTests : IDisposable
    {
        private readonly TestHost _host = new();

        public PlatformSetupTests()
        {
            Singletons.ResetGameState();
        }

        public void Dispose() => _host.Dispose();

        private static int AdStarts() => AdMediationSdk.IsInitialized ? 1 : 0;

        /// <summary>
        /// The name is cut at the first underscore only, so "a_b_c" keeps "b_c"; a name with no
        /// underscore is used whole.
        /// </summary>
        [Theory]
        [InlineData("studio_puzzle", "puzzle")]
        [InlineData("a_b_c", "b_c")]
        [InlineData("plain", "plain")]
        public void The_client_name_after_its_first_underscore_is_the_app_name(string client, string app)
        {
            GameSetup.appConfigBackup.ClientName = client;
            GameSetup.StartSetup();
            Assert.Equal(app, GameSetup.AppName);
        }

        [Fact]
        public void A_first_launch_asks_for_tracking_starts_the_ads_once_and_reports_the_answer()
        {
            Global.IsFirstLaunch = true;
            Global.UseLogAndTest = true;
            var initialised = 0;
            // Subscribed before the set-up runs, so that no initialisation can be missed by the
            // count.
            AdMediationSdk.OnSdkInitializedEvent += () => initialised++;
            GameSetup.StartSetup();
            // The repeated call must have no effect: the count below stays at 1 and a single
            // IDFAResult event is sent.
            GameSetup.StartSetup();
            _host.Step(3);
            Assert.Equal(1, initialised);
            Assert.Equal(1, Prefs.GetInt(GameSetup.HadRequestedIdfaKey));
            Assert.Equal("False", Assert.Single(EventLogger.Instance.Sent, e => e.Name == "IDFAResult").Parameters!["status"]);
            Assert.True(PMLAppLaunchControl.HasInstance);
            Assert.True(AttributionSdk.IsStarted);
            Assert.True(SocialSdk.IsInitialized);
            Assert.True(Env.ABTestEnabled);
            Assert.True(LoggerService.IsInitialized);
            // The prefix ends in an underscore that the user group does not carry, so it is
            // trimmed before comparing.
            Assert.Equal(Global.GetABModePrefix().TrimEnd('_'), LoggerService.UserGroup);
            Assert.Equal("max", LoggerService.AdMediation);
            Assert.DoesNotContain(EventLogger.Instance.EventLoggers, s => s is UmengEventLogger);
        }

        [Fact]
        public void A_later_launch_starts_the_ads_without_a_tracking_request()
        {
            Global.IsFirstLaunch = false;
            GameSetup.StartSetup();
            _host.Step(2);
            Assert.True(AdMediationSdk.IsInitialized);
            // The key has to be absent, not merely zero, which shows that the request path did not
            // run at all.
            Assert.False(Prefs.HasKey(GameSetup.HadRequestedIdfaKey));
            Assert.DoesNotContain(EventLogger.Instance.Sent, e => e.Name == "IDFAResult");
        }

        [Fact]
        public void Without_the_developer_switch_the_logs_are_silent_but_errors_still_show()
        {
            using var log = Log.Capture();
            GameSetup.StartSetup();
            EventLogger.Instance.LogEvent("StartGame", "where", "home");
            Log.Error("still shown");
            // The event is looked for by its line prefix, so other entries in the capture do not
            // disturb the check.
            Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("EventLogger:", StringComparison.Ordinal));
            Assert.Contains("still shown", log.Errors);
        }

        [Fact]
        public void The_setup_record_takes_its_keys_from_the_settings_and_never_shows_them()
        {
            Settings.Set("GameSetup.MaxSdkKey", "very-secret-key");
            Settings.Set("GameSetup.UmengAppKey", "another-secret");
            // The settings have to be in place before the record is built, as it takes its keys
            // from them.
            var record = new GameSetupConfig(GameSetup.ConfigAssetName);
            Assert.Equal("very-secret-key", record.MaxSdkKey);
            // A key with no setting comes out as an empty text, not null.
            Assert.Equal("", record.AppsFlyerIOSAppID);
            Assert.Equal("tessera_blocks", record.ClientName);
            // Both values contain "secret", so one search covers the two. The text gives a length
            // instead: "very-secret-key" has 15 characters.
            Assert.DoesNotContain("secret", record.ToString(), StringComparison.Ordinal);
            Assert.Contains("15 chars", record.ToString(), StringComparison.Ordinal);
        }

        [Fact]
        public void The_logger_service_console_lines_follow_the_facades_verbose_switch()
        {
            using var log = Log.Capture();
            var sdk = PMLoggerSDK.Instance;
            Assert.False(sdk.IsVerboseLogging());
            sdk.SetUserId("u-1");
            sdk.LogEvent("Quiet", null);
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains("[PMLogger]", StringComparison.Ordinal));
            Assert.Equal("u-1", ((PMLoggerSdkEditor)sdk.Implementation).GetUserId());

            sdk.SetVerboseLogging(true);
            sdk.LogEvent("Loud", new Dictionary<string, object>());
            sdk.LogAdImpression("banner", "unit", "net", "place", 0.5, "USD");
            Assert.Contains("[PMLogger] EventService log 'Loud' with the parameters {}", log.Entries.Select(e => e.Message));
            Assert.Contains(log.Entries, e => e.Message.Contains("revenue -> 0.5, currencyCode -> USD}", StringComparison.Ordinal));
            sdk.SetVerboseLogging(false);
            sdk.Flush();
            // The capture still holds the lines written while the switch was on, so this looks for
            // the flush text and not for the shared tag.
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains("flush", StringComparison.Ordinal));
        }

        /// <summary>
        /// Fixed results pin the hash: an id must land in the same group on every run and machine.
        /// An empty id is accepted and gets a group as well.
        /// </summary>
        [Theory]
        [InlineData("abc", "group_3")]
        [InlineData("", "group_3")]
        public void The_device_group_comes_from_the_ids_hash(string deviceId, string group) =>
            Assert.Equal(group, PMLDeviceCommonInfoFetcher.GroupOf(deviceId));

        [Fact]
        public void The_device_group_is_made_once_and_then_read_back()
        {
            var group = PMLDeviceCommonInfoFetcher.UmengChannelString();
            Assert.Matches("^group_[1-4]$", group);
            Assert.Equal(PMLDeviceCommonInfoFetcher.GroupOf(PMLDeviceCommonInfoFetcher.DeviceId()), group);
            // group_9 lies outside the four groups the hash can give, so reading it back proves
            // that the stored value is used and not worked out again.
            PMLDeviceCommonInfoFetcher.SetUmengChannelString("group_9");
            Assert.Equal("group_9", PMLDeviceCommonInfoFetcher.UmengChannelString());
            Assert.Equal(PMLDeviceCommonInfoFetcher.DeviceId(), PMLDeviceCommonInfoFetcher.OriginalDeviceId());
        }

        [Theory]
        [InlineData("Organic", false)]
        [InlineData("No User Consent", false)]
        [InlineData("", false)]
        [InlineData("Facebook Installs", true)]
        public void Only_a_named_paid_network_makes_an_advertising_user(string network, bool adUser)
        {
            var state = new System.Text.Json.Nodes.JsonObject { ["adid"] = "0123", ["attribution"] = new System.Text.Json.Nodes.JsonObject { ["network"] = network } };
            // The saved state must be on disk before Start, which picks up the network name from
            // it.
            File.WriteAllText(Path.Combine(_host.DataDir, AttributionSdk.StateFileName), state.ToJsonString());
            AttributionSdk.Start(new AttributionConfig("t", AttributionEnvironment.Production));
            Assert.Equal(adUser, AdjustSDKManager.Instance.IsAdUser);
        }

        /// <summary>
        /// The id is read when it is the second parameter and another follows it. With userId in
        /// between the result is an empty text; with nothing after the id, or a target other than
        /// user_invite, it is null. Callers can therefore tell the two outcomes apart.
        /// </summary>
        [Theory]
        [InlineData("app://user_invite?a=1&invite_id=42&contact=1", "42")]
        [InlineData("app://user_invite?a=1&userId=7&invite_id=42", "")]
        [InlineData("app://user_invite?a=1&invite_id=42", null)]
        [InlineData("app://promo?a=1&invite_id=42&b=2", null)]
        public void Invitation_links_give_their_id(string link, string? id) => Assert.Equal(id, AdjustSDKManager.InviteId(link));

        [Fact]
        public void The_cross_promotion_dialog_counts_down_on_unscaled_time_and_opens_its_link_without_closing()
        {
            // The templates must be registered before Instantiate can find the dialog by its path.
            TemplateRegistry.RegisterAll();
            Settings.Set(LocalAdsDialog.LinkSetting, "https://example.org/other-game");
            var go = Templates.Instantiate(ViewController.UI_ROOT_PATH + LocalAdsDialogTemplate.Name + ".prefab", null);
            var dialog = go.GetComponent<LocalAdsDialog>()!;
            var closed = 0;
            dialog.onClose += () => closed++;
            dialog.Setup("home", "int");
            // Game time stands still from here on, so a countdown that used scaled time would not
            // move.
            Time.TimeScale = 0;
            Assert.False(dialog.close!.Interactable);
            _host.StepSeconds(1.05f);
            // One full second has gone from a start of 3, and about 0.05 seconds carry over.
            Assert.Equal("2", dialog.countDownText!.Value);
            dialog.jumpBtn!.OnClick.Invoke();
            dialog.jumpBtn.OnClick.Invoke();
            Assert.Equal(2, UrlOpener.Opened.Count);
            // One long frame takes off one second only; the rest carries into the next frame.
            _host.Backend.FrameTime = 2.5f;
            // The carried 0.05 and this frame's 2.5 make 2.55 seconds. One second is taken off,
            // leaving the count at 1 and 1.55 in hand, so the next frame reaches 0 although it is
            // very short.
            _host.Step();
            Assert.Equal(1, dialog.countDownSeconds);
            Assert.False(dialog.close.Interactable);
            _host.Backend.FrameTime = 1f / 60f;
            _host.Step();
            Assert.Equal(0, dialog.countDownSeconds);
            Assert.True(dialog.close.Interactable);
            Assert.True(dialog.closeImg!.ActiveSelf);
            dialog.close.OnClick.Invoke();
            // A count of 1 also proves that neither click on the link raised onClose.
            Assert.Equal(1, closed);
        }
    }
}

namespace Tessera.Game.Tests.Services
{
    /// <summary>
    /// The constructor only resets the state and leaves the set-up undone, which the first-use test
    /// depends on.
    /// </summary>
    public sealed class PlatformSetupFirstUseTests : IDisposable
    {
        private readonly TestHost _host = new();

        public PlatformSetupFirstUseTests() => Singletons.ResetGameState();

        public void Dispose() => _host.Dispose();

        [Fact]
        public void The_first_read_of_a_value_runs_the_set_up_and_the_gates_call_then_finds_it_done()
        {
            using var log = Log.Capture();
            // Both flags are set ahead of the first read, because that read already runs the
            // set-up.
            Global.UseLogAndTest = true;
            Global.IsFirstLaunch = false;
            Assert.False(GameSetup.hasSetup);
            // Reading this property is what triggers the set-up; the explicit call further down
            // must then add no second start line to the log.
            var debug = GameSetup.InDebugMode;
            Assert.True(GameSetup.hasSetup);
            GameSetup.StartSetup();
            _host.Step(2);
            Assert.True(AdMediationSdk.IsInitialized);
            Assert.Single(log.Entries, e => e.Message.Contains("will start set up", StringComparison.Ordinal));
            // A release build's tweens survive a failing step; a debug build's do not.
            Assert.Equal(!debug, Tessera.Engine.Tweens.Tween.SafeMode);
        }

        [Fact]
        public void In_safe_mode_a_failing_tween_callback_is_logged_and_play_goes_on()
        {
            using var log = Log.Capture();
            Tessera.Engine.Tweens.Tween.SafeMode = true;
            var go = new GameObject("Target");
            // The callback throws on its updates, yet this tween must still reach its end value of
            // 2, and the separate move tween must finish undisturbed.
            go.Transform.ScaleTo(2f, 0.1f).OnUpdate(() => throw new InvalidOperationException("broken"));
            go.Transform.MoveXTo(5f, 0.05f);
            _host.Step(10);
            Assert.Equal(2f, go.Transform.LocalScale.X, 3);
            Assert.Equal(5f, go.Transform.Position.X, 3);
            Assert.Contains(log.Errors, e => e.Contains("broken", StringComparison.Ordinal));
        }
    }
}
