/*
 * Checks how EventLogger hands events to its sinks and what the sinks make of them. LogEvent goes
 * to the added sinks, OtherLogEvent leaves out the logger service one, LogPmEvent writes to the
 * logger service and LogAdjustEvent needs the attribution sink. An event may carry a once key,
 * which is stored in Prefs as a marker and holds back later calls. Tests add the sinks they need
 * after the reset in the constructor, then read either the static lists of the two test sinks or
 * the record files of the SDKs.
 */
using System.Text.Json;
using PMLClient;
using Tessera.Engine;
using Tessera.Engine.Platform;

namespace Tessera.Game.Tests.Services
{
    public sealed class EventLoggerTests : IDisposable
    {
        private readonly TestHost _host = new();

        public EventLoggerTests() => Singletons.ResetGameState();

        public void Dispose() => _host.Dispose();

        /// <summary>Remembers what reached it; can be told to fail.</summary>
        private sealed class Probe : IEventLogger
        {
            /// <summary>
            /// AddEventLogger is given only the type, so a test holds no reference to the sink
            /// object. Static members let it read and steer the sink all the same.
            /// </summary>
            public static readonly List<string> Heard = new();
            public static bool Fail;

            public void LogEvent(string eventName, string? key, string? value)
            {
                // The throw comes before the recording, so a failed event leaves nothing in Heard.
                if (Fail) throw new InvalidOperationException("sink down");
                // A pair is kept as name:key=value, for example StartGame:where=home, and an event
                // with a null key as the bare name.
                Heard.Add(eventName + (key == null ? "" : ":" + key + "=" + value));
            }

            public void LogEvent(string eventName, IDictionary<string, string>? dict)
            {
                if (Fail) throw new InvalidOperationException("sink down");
                // Pairs are joined with commas in the order the dictionary yields them. A null
                // dictionary leaves just the name, while an empty one would still add the colon.
                Heard.Add(eventName + (dict == null ? "" : ":" + string.Join(",", dict.Select(p => p.Key + "=" + p.Value))));
            }

            public void calEvent(string eventName, string? key, string? value, int number) { }
            public void calEvent(string eventName, IDictionary<string, string>? dict, int number) { }
        }

        /// <summary>
        /// A second sink that records names only; it shows whether an event still goes on after
        /// Probe has failed.
        /// </summary>
        private sealed class Later : IEventLogger
        {
            public static readonly List<string> Heard = new();
            public void LogEvent(string eventName, string? key, string? value) => Heard.Add(eventName);
            public void LogEvent(string eventName, IDictionary<string, string>? dict) => Heard.Add(eventName);
            public void calEvent(string eventName, string? key, string? value, int number) { }
            public void calEvent(string eventName, IDictionary<string, string>? dict, int number) { }
        }

        private static EventLogger Logger => EventLogger.Instance;

        /// <summary>
        /// The static lists outlive a reset of the singletons, so they are cleared here. Probe is
        /// added before Later, and the failing-sink test relies on that order.
        /// </summary>
        private void Sinks()
        {
            Probe.Heard.Clear();
            Probe.Fail = false;
            Later.Heard.Clear();
            Logger.AddEventLogger<Probe>();
            Logger.AddEventLogger<Later>();
        }

        [Fact]
        public void A_once_key_sends_on_the_first_call_only_also_after_a_restart_and_each_path_keeps_its_own_marker()
        {
            Sinks();
            Logger.LogEvent("FinishLevel12", "k", "v", "FinishLevel12");
            Logger.LogEvent("FinishLevel12", "k", "v", "FinishLevel12");
            Logger.OtherLogEvent("StartAdvLevel", new Dictionary<string, string> { ["level"] = "3" }, "StartAdvLevel_3");
            Logger.LogPmEvent("StartAdvLevel", new Dictionary<string, object> { ["level"] = 3 }, "StartAdvLevel_3");
            // The same once key went through OtherLogEvent just before. The prefixes
            // other_log_key_ and pm_log_key_ keep the markers apart, while LogEvent stores its key
            // bare; with a shared marker the first path would silence the second.
            Assert.Equal(1, Prefs.GetInt("FinishLevel12"));
            Assert.Equal(1, Prefs.GetInt("other_log_key_StartAdvLevel_3"));
            Assert.Equal(1, Prefs.GetInt("pm_log_key_StartAdvLevel_3"));

            // Rebuilds the singletons but leaves Prefs as it is, as a restart would. Sinks then
            // empties the lists, so an empty Probe.Heard means the stored markers held the calls
            // back.
            Singletons.ResetAll(_host.RealClock, _host.WallClock);
            Sinks();
            Logger.LogEvent("FinishLevel12", "k", "v", "FinishLevel12");
            Logger.OtherLogEvent("StartAdvLevel", null, "StartAdvLevel_3");
            Logger.LogPmEvent("StartAdvLevel", null, "StartAdvLevel_3");
            Assert.Empty(Probe.Heard);
            // The record file still holds the event sent before the restart, so one line is
            // allowed for and only a second one fails.
            Assert.Empty(LoggerService.Record.ReadAll().Where(l => l.GetProperty("kind").GetString() == "event" && l.GetProperty("name").GetString() == "StartAdvLevel").Skip(1));
        }

        [Fact]
        public void A_failing_sink_is_logged_the_others_still_hear_and_the_once_marker_waits_for_the_hand_over()
        {
            Sinks();
            // This has to follow Sinks, which sets Fail back to false.
            Probe.Fail = true;
            using var log = Log.Capture();
            Logger.LogEvent("ChestOpen", "count", "2", "chest_once");
            Assert.Equal(new[] { "ChestOpen" }, Later.Heard);
            Assert.Contains(log.Errors, e => e.Contains("Probe", StringComparison.Ordinal) && e.Contains("ChestOpen", StringComparison.Ordinal));
            // One failing sink does not keep the marker from being written, so a later call with
            // this key is held back for Probe too.
            Assert.Equal(1, Prefs.GetInt("chest_once"));

            // An event refused by the logger service is not marked, so it can go out later.
            Logger.LogAdjustEvent("FinishLevel3", "FinishLevel3");
            // No attribution sink has been added in this test, so LogAdjustEvent had nobody to
            // hand the event to and left the key unmarked.
            Assert.False(Prefs.HasKey("FinishLevel3"));
        }

        [Fact]
        public void White_listed_events_get_a_copy_with_the_group_suffix_except_for_the_logger_service_sink()
        {
            Sinks();
            Logger.AddEventLogger<MediationEventLogger>();
            // The entry startgame has to match the event StartGame, so case does not count.
            // FinishGame is not listed and gets no copy.
            Global.remoteConfig = new PMLSwitcherConfig { EventsNeedAddSuffixWhiteList = "startgame,GameDead" };
            // Mode 1 goes with the suffix _B seen below. It has no effect on the first two events,
            // because copies are made only once Env.ABTestEnabled is set.
            Prefs.SetInt(Global.UNITY_KEY_AB_MODE, 1);
            Logger.LogEvent("StartGame", "where", "home");
            Logger.LogEvent("FinishGame", "score", "1");
            Assert.Equal(new[] { "StartGame:where=home", "FinishGame:score=1" }, Probe.Heard);

            Probe.Heard.Clear();
            Env.ABTestEnabled = true;
            Logger.LogEvent("StartGame", "where", "home");
            Logger.LogEvent("FinishGame", "score", "1");
            Logger.OtherLogEvent("GameDead", new Dictionary<string, string> { ["score"] = "5" });
            // Three calls give five entries: each copy comes right after its source event with the
            // same parameters, through LogEvent and OtherLogEvent alike.
            Assert.Equal(new[] { "StartGame:where=home", "StartGame_B:where=home", "FinishGame:score=1", "GameDead:score=5", "GameDead_B:score=5" }, Probe.Heard);
            var serviceNames = LoggerService.Record.ReadAll().Where(l => l.GetProperty("kind").GetString() == "event").Select(l => l.GetProperty("name").GetString());
            // The two rounds of LogEvent give these four names. The _B copies are kept from this
            // sink, and GameDead is absent because it went through OtherLogEvent.
            Assert.Equal(new[] { "StartGame", "FinishGame", "StartGame", "FinishGame" }, serviceNames);
        }

        [Fact]
        public void The_attribution_path_needs_its_sink_and_sends_only_names_that_have_a_token()
        {
            Logger.LogAdjustEvent("FinishLevel5", "FinishLevel5");
            // Without the sink nothing is marked, which is why the same call can still send
            // further down.
            Assert.False(Prefs.HasKey("FinishLevel5"));

            Logger.AddEventLogger<AdjustEventLogger>();
            AttributionSdk.Start(new AttributionConfig("t", AttributionEnvironment.Production));
            Logger.LogAdjustEvent("FinishLevel5", "FinishLevel5");
            Logger.LogAdjustEvent("FinishLevel5", "FinishLevel5");
            Logger.LogEvent("StartGame", "where", "home");
            Logger.LogEvent("TargetScore", "score", "500");
            Logger.LogEvent("StartGame_B");
            var tokens = AttributionSdk.Record.ReadAll().Where(l => l.GetProperty("kind").GetString() == "event").Select(l => l.GetProperty("token").GetString()).ToList();
            // Five calls after the sink was added leave two tokens: the once key stops the
            // repeated FinishLevel5, and TargetScore and StartGame_B have no token to send.
            Assert.Equal(new[] { AdjustEventLogger.eventDictionary["FinishLevel5"], AdjustEventLogger.eventDictionary["StartGame"] }, tokens);
        }

        [Fact]
        public void The_token_table_holds_the_services_69_names_with_tokens_of_six_letters_or_digits()
        {
            Assert.Equal(69, AdjustEventLogger.EventNames.Distinct().Count());
            // Both sides are sorted, so the order of listing is free, but a name without a token
            // or a token without a name fails.
            Assert.Equal(AdjustEventLogger.EventNames.OrderBy(n => n), AdjustEventLogger.eventDictionary.Keys.OrderBy(n => n));
            Assert.All(AdjustEventLogger.eventDictionary.Values, t => Assert.True(AdjustEventLogger.IsToken(t), t));

            // The table from the setting is used after the reset. ABC123 is refused for its
            // capitals and its event is named in the error log, while abc123 is accepted. The log
            // capture has to start before the reset to catch that error.
            Settings.Set(AdjustEventLogger.TokensSetting, """{ "StartGame": "ABC123", "FinishGame": "abc123" }""");
            using var log = Log.Capture();
            Singletons.ResetGameState();
            Assert.Equal(new[] { "FinishGame" }, AdjustEventLogger.eventDictionary.Keys);
            Assert.Contains(log.Errors, e => e.Contains("StartGame", StringComparison.Ordinal));
        }

        /// <summary>
        /// Only digits on both sides of a point become a float: 12.5 does, while 12, the signed
        /// -1.5 and the exponent form 1.5e3 do not.
        /// </summary>
        [Theory]
        [InlineData("12.5", true)]
        [InlineData("0.25", true)]
        [InlineData("12", false)]
        [InlineData("-1.5", false)]
        [InlineData("1.5e3", false)]
        [InlineData("home", false)]
        public void The_social_sink_sends_digits_point_digits_as_a_number(string text, bool number) =>
            Assert.Equal(number, FacebookEventLogger.Convert(text) is float);

        [Fact]
        public void The_social_sink_drops_events_before_its_sdk_is_ready_and_adds_the_base_parameters()
        {
            Logger.AddEventLogger<FacebookEventLogger>();
            // An event sent before the SDK is ready is dropped and not queued, so the record holds
            // a single event line at the end.
            Logger.LogEvent("Early", "a", "b");
            SocialSdk.Init("id", "en_US", null, null);
            _host.Step(2);
            // appVersion is also a base parameter. The caller's value wins, so "mine" stays, while
            // deviceModel and systemVersion are filled in.
            Logger.LogEvent("BreakNewHigh", new Dictionary<string, string> { ["score"] = "12.5", ["appVersion"] = "mine" });
            var line = Assert.Single(SocialSdk.Record.ReadAll(), l => l.GetProperty("kind").GetString() == "event");
            var p = line.GetProperty("params");
            Assert.Equal("BreakNewHigh", line.GetProperty("name").GetString());
            Assert.Equal(JsonValueKind.Number, p.GetProperty("score").ValueKind);
            Assert.Equal("mine", p.GetProperty("appVersion").GetString());
            Assert.True(p.TryGetProperty("deviceModel", out _) && p.TryGetProperty("systemVersion", out _));
        }

        [Fact]
        public void Logger_service_events_keep_their_value_kinds()
        {
            // Keys and values alternate after the name. The values must not be turned into text on
            // the way: 1249 and 1.5 are read back as numbers and true as a JSON boolean.
            Logger.LogPmEvent("FinishGame", "score", 1249, "moveFirst", 1.5f, "isReward", true, "strategy", "easy");
            var line = Assert.Single(LoggerService.Record.ReadAll(), l => l.GetProperty("kind").GetString() == "event");
            var p = line.GetProperty("params");
            Assert.Equal((1249, 1.5, JsonValueKind.True, "easy"),
                (p.GetProperty("score").GetInt32(), p.GetProperty("moveFirst").GetDouble(), p.GetProperty("isReward").ValueKind, p.GetProperty("strategy").GetString()));
        }

        /// <summary>
        /// The code m2 gives money_user and l gives lady_user; null and a code outside the table,
        /// such as x, fall back to unknown.
        /// </summary>
        [Theory]
        [InlineData(null, "unknown")]
        [InlineData("", "unknown")]
        [InlineData("m2", "money_user")]
        [InlineData("l", "lady_user")]
        [InlineData("x", "unknown")]
        public void The_user_type_is_named_through_the_code_table(string? code, string name)
        {
            PMLClient.PMLUserInfoCache.Instance.CurrentUser.ut = code;
            Assert.Equal(name, Logger.UTString());
        }

        /// <summary>
        /// 15 is one and a half tens and goes up to 20, while 14 falls back to 10 and 25.5 reaches
        /// 30.
        /// </summary>
        [Theory]
        [InlineData(7f, 10)]
        [InlineData(14f, 10)]
        [InlineData(15f, 20)]
        [InlineData(25.5f, 30)]
        [InlineData(31f, 30)]
        public void Times_round_to_the_nearest_ten_with_halves_up(float time, int expected) => Assert.Equal(expected, DotEvent.GetLinerInt(time));

        [Fact]
        public void The_catalogues_pair_helper_sends_no_parameters_without_a_first_key()
        {
            Sinks();
            // A null first key drops the later pair as well, so Probe hears the bare name.
            DotEvent.logEvent("ViewScoreRule", null, null, "later", "x");
            // The key sound is given twice and the last value wins, so the event carries off and
            // no duplicate-key error is thrown.
            DotEvent.logEvent("ChangeSetting", "sound", "on", "sound", "off");
            Assert.Equal(new[] { "ViewScoreRule", "ChangeSetting:sound=off" }, Probe.Heard);
        }
    }
}
