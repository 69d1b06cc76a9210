/*
 * Plays scripted games on a GameHost with its own data folder and compares the recorded events
 * with a fixed table. Schema gives each event name its keys and a check for each value; the main
 * test runs EventLogger.Instance.Sent through it and then reads the record files of the logger
 * service, attribution and social SDKs. SeasonedPlayer has to run before the launch in tests that
 * play, and PlayOneGame goes from the home screen to a finish screen. The other tests cover the
 * revive, the developer key and a restart, for which a second host is opened on the same folder.
 */
using Tessera.AutoPlay.Full;
using System.Text.Json;
using System.Text.RegularExpressions;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.Platform;
using Tessera.Game.Tests.Flow;

namespace Tessera.Game.Tests.Services
{
    /// <summary>
    /// The analytics vocabulary checked over a whole scripted game on the headless host, through the real gate,
    /// ad network and sinks: every event the text paths carry must be a known name with exactly its keys and
    /// value forms, and the sinks' files must hold what the paths promise.
    /// </summary>
    public sealed partial class EventSchemaTests : IDisposable
    {
        /// <summary>
        /// Ten hex digits of a new GUID give each test instance its own folder. In a shared one,
        /// the once markers stored by one test would hold back events in another.
        /// </summary>
        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tessera-schema-" + Guid.NewGuid().ToString("N")[..10]);
        /// <summary>
        /// Not readonly, because the restart test disposes this host and puts a second one in its
        /// place.
        /// </summary>
        private GameHost _game;

        public EventSchemaTests() => _game = new GameHost(_dataDir);

        public void Dispose()
        {
            _game.Dispose();
            // The host is disposed first because it works in this folder. If the delete still
            // meets an IOException, a temporary folder stays behind and the test result is not
            // affected.
            try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        }

        /// <summary>
        /// Taken from the enums of both ad kinds, so a new placement is accepted without a change
        /// to the table.
        /// </summary>
        private static readonly string[] Placements =
            Enum.GetNames<CommonEnum.INTERSTITIAL_PLACE>().Concat(Enum.GetNames<CommonEnum.REWARDED_PLACE>()).ToArray();

        [GeneratedRegex(@"^-?\d+$")] private static partial Regex Whole();
        /// <summary>
        /// Besides a fraction this takes the exponent form .NET uses for very small or large
        /// values, such as 1E-05, where a sign always follows the E.
        /// </summary>
        [GeneratedRegex(@"^-?\d+(\.\d+)?(E[+-]\d+)?$")] private static partial Regex Number();
        /// <summary>
        /// Exactly one decimal and no sign: 3.0 passes, 3 and 3.25 do not.
        /// </summary>
        [GeneratedRegex(@"^\d+\.\d$")] private static partial Regex OneDecimal();

        /// <summary>
        /// The returned check is the Contains of the given array, so the text must match exactly,
        /// case included.
        /// </summary>
        private static Func<string, bool> OneOf(params string[] values) => values.Contains;
        /// <summary>
        /// Static fields are initialised in the order they are written, and Schema copies these
        /// delegates into its entries. They must stay above it, or it would store nulls.
        /// </summary>
        private static readonly Func<string, bool> Int = v => Whole().IsMatch(v);
        private static readonly Func<string, bool> Num = v => Number().IsMatch(v);
        private static readonly Func<string, bool> Bool = OneOf("True", "False");
        private static readonly Func<string, bool> Text = _ => true;
        private static readonly Func<string, bool> Place = v => Placements.Contains(v);
        private static readonly Func<string, bool> Dec1 = v => OneDecimal().IsMatch(v);

        /// <summary>
        /// K() without pairs gives an empty table, which means the event may carry no parameters at
        /// all. A key listed twice makes ToDictionary throw while the class is being initialised.
        /// </summary>
        private static Dictionary<string, Func<string, bool>> K(params (string Key, Func<string, bool> Form)[] keys) => keys.ToDictionary(k => k.Key, k => k.Form);

        /// <summary>Keys a raiser may leave out: the revive gain of a death before any revive.</summary>
        private static readonly Dictionary<string, string[]> Optional = new() { ["GameDead"] = new[] { "reviveScore" } };

        /// <summary>The names and keys the text paths may carry, with the form of each value.</summary>
        private static readonly Dictionary<string, Dictionary<string, Func<string, bool>>> Schema = new()
        {
            ["StartWatchVideo"] = K(("reason", Place), ("isReward", Bool)),
            ["FinishWatchVideo"] = K(("reason", Place), ("isReward", Bool)),
            ["StartIntVideo"] = K(("reason", Place)),
            ["FinishIntVideo"] = K(("reason", Place)),
            ["StartRewardVideo"] = K(("reason", Place)),
            ["FinishRewardVideo"] = K(("reason", Place)),
            ["IntVideoNotReady"] = K(),
            ["RewardVideoNotReady"] = K(("where", Place)),
            ["SkipWatchVideo"] = K(("reason", OneOf("timelimit", "prob", "nofill", "levelCount")), ("where", Place)),
            ["InterstitialDidFailed"] = K(("reason", Int)),
            ["RewardedDidFailed"] = K(("reason", Int)),
            ["FirstLaunchUserState"] = K(("hasAFStatus", Bool), ("isAdUser", Bool), ("hasConfig", Bool), ("isRelease", Bool), ("waitTime", Num)),
            ["ReceiveAppConfig"] = K(("time", Num), ("status", OneOf("success", "failure")), ("message", Text)),
            ["AppLaunchLoginFailed"] = K(),
            ["AFStatusNotReady"] = K(),
            ["FirstLaunchAsAdUser"] = K(),
            ["FirstLaunchAsRelease"] = K(),
            ["SecondLaunch"] = K(),
            ["ReceiveAdjustCallback"] = K(("adid", Text), ("network", Text), ("adgroup", Text), ("campaign", Text), ("time", Num)),
            ["IDFAResult"] = K(("status", Bool)),
            ["is_a"] = K(),
            ["is_b"] = K(),
            ["UploadReplayDataFailed"] = K(("levelId", Text), ("error", Text)),
            ["StartGame"] = K(("level", Int), ("where", OneOf("home", "endgame"))),
            ["guideBegin"] = K(),
            ["guideFinish"] = K(),
            ["GameDead"] = K(("strategy", Text), ("score", Int), ("reviveScore", Int), ("gameLevel", Text)),
            ["FinishGame"] = K(("gameLevel", Text), ("strategy", Text), ("step", Int), ("score", Int), ("level", Int), ("combo", Int),
                ("maxCombo", Int), ("good", Int), ("great", Int), ("amazing", Int), ("excellent", Int), ("unbelievable", Int),
                ("reviveCount", Int), ("timeExceed", Int), ("moveFirst", Dec1), ("moveSecond", Dec1), ("moveThird", Dec1),
                ("useTime", Int), ("holderCount", Int)),
            ["ReviveChoice"] = K(("choice", OneOf("yes", "no"))),
            ["UseHolder"] = K(("level", Int)),
            ["ChestOpen"] = K(("count", Int)),
            ["RefreshStrategy"] = K(("strategy", Text)),
            ["StrategyData"] = K(("data", Text)),
            ["TimeExceed"] = K(("strategy", Text)),
            ["ClickTheme"] = K(),
            ["ClickHistoryRecord"] = K(),
            ["BreakNewHigh"] = K(("count", Int), ("gameCount", Int), ("score", Int)),
            ["Replay"] = K(),
            ["BackHome"] = K(),
            ["ViewScoreRule"] = K(),
            ["ChangeTheme"] = K(("from", Text), ("to", Text)),
        };

        /// <summary>
        /// Stores the state of a player with games behind them: both guide flags set, seven starts
        /// counted and a high score of 100000. Callers run it before LaunchToFirstScreen, so the
        /// launch already finds these values.
        /// </summary>
        private static void SeasonedPlayer()
        {
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            CommonDataManager.Instance.TotalAllGameStartNums = 7;
            CommonDataManager.Instance.HistoryGameStartNums = 7;
            // The record is written only if none is saved, so the second call in the restart test
            // keeps what the first run left. The start counts above are set again on each call.
            if (!Duskmere.Core.Store.PlayerPrefsHelper.HasKey(GameManager.UserDataSaveKey, ""))
                Duskmere.Core.Store.PlayerPrefsHelper.SetValue(GameManager.UserDataSaveKey, GameRecordJson.Write(new UserData { HighestScore = 100000 }), "");
            // The tests that play a game wait for ContinueView after the last move, whatever score
            // the script reached, so they depend on this being 0.
            Global.remoteConfig = new PMLClient.PMLSwitcherConfig { ShowReviveScore = 0 };
        }

        /// <summary>
        /// A game can end on either of two views, each with or without a chest. Null means that
        /// none is open yet, which the waits in PlayOneGame rely on.
        /// </summary>
        private string? FinishScreen() =>
            new[] { "GameOverFinishView", "GameOverFinishView NoChest", "BestScoreFinishView", "BestScoreFinishView NoChest" }.FirstOrDefault(_game.IsOpen);

        /// <summary>
        /// GetProperty throws when a line has no kind, so such a line fails the test instead of
        /// being passed over.
        /// </summary>
        private static IEnumerable<JsonElement> Lines(JsonLinesFile file, string kind) => file.ReadAll().Where(l => l.GetProperty("kind").GetString() == kind);

        /// <summary>
        /// Expects the home screen to be open. It plays until no move is left, lets the revive
        /// offer lapse, closes the interstitial if one comes up and returns with a finish screen
        /// open.
        /// </summary>
        private void PlayOneGame()
        {
            _game.ClickOn(_game.Screen<HomeView>("HomeView")!.Transform.ActivePlay());
            // The deal takes some frames after the click, and the player can make no move while
            // the slots are empty.
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
            var player = new PointerPlayer(_game);
            // The limit of 500 moves ends the loop even if the script never loses; the wait for
            // the revive offer then reports the failure.
            for (var moves = 0; moves < 500 && GameplayManager.Instance.gameplayState == GameplayState.GameStart; moves++)
                Assert.True(player.PlayOneMove(), "a move could not be made: " + PointerPlayer.Describe());
            // Let the interstitial interval pass, so the end of the game may show one.
            _game.Host.WallClock.Advance(TimeSpan.FromMinutes(5));
            Assert.True(_game.StepUntil(() => _game.IsOpen("ContinueView"), 30), "no revive offer");
            // Nothing is clicked on the offer, so it runs out, which is later seen as a
            // ReviveChoice of "no". Then either an ad or the finish screen may come first, so the
            // wait accepts both.
            Assert.True(_game.StepUntil(() => FinishScreen() != null || AdMediationSdk.CurrentOverlay != null, 900), "neither an ad nor the finish screen");
            if (AdMediationSdk.CurrentOverlay is { } overlay)
            {
                // The overlay cannot be closed from the start, so the click on its button waits
                // for CanClose.
                Assert.True(_game.StepUntil(() => overlay.CanClose, 900));
                _game.ClickOn(overlay.CloseButton!.Transform);
            }
            Assert.True(_game.StepUntil(() => FinishScreen() != null, 300), "no finish screen");
        }

        [Fact]
        public void A_whole_game_sends_only_known_events_with_their_keys_and_value_forms()
        {
            SeasonedPlayer();
            _game.LaunchToFirstScreen();
            PlayOneGame();
            _game.Step(5);

            var sent = EventLogger.Instance.Sent;
            var problems = new List<string>();
            // Schema describes text parameters, so only these two paths are run through it. The
            // other paths are checked by name and through the sinks' files below.
            foreach (var e in sent.Where(e => e.Path is EventLogger.PathAll or EventLogger.PathOther))
            {
                // Events whose names begin with Match have no entry in Schema and are passed over
                // here.
                if (e.Name.StartsWith("Match", StringComparison.Ordinal)) continue;
                if (!Schema.TryGetValue(e.Name, out var keys))
                {
                    problems.Add("unknown event " + e.Name);
                    continue;
                }
                var given = e.Parameters ?? new Dictionary<string, string>();
                // The table's keys less the optional ones: GameDead may come without reviveScore
                // but must have strategy, score and gameLevel.
                var required = keys.Keys.Except(Optional.GetValueOrDefault(e.Name, Array.Empty<string>()));
                // The check goes both ways, so an extra key is a problem just like a missing one.
                // Problems are collected, so one run lists them together.
                if (!given.Keys.All(keys.ContainsKey) || !required.All(given.ContainsKey)) problems.Add($"{e.Name}: keys {string.Join(",", given.Keys)}");
                foreach (var (k, v) in given)
                {
                    // A key outside the table was already reported above, so only known keys have
                    // their value checked. A moveFirst of "3", for example, is a problem, because
                    // its form asks for one decimal.
                    if (keys.TryGetValue(k, out var form) && !form(v)) problems.Add($"{e.Name}.{k} = \"{v}\"");
                }
            }
            Assert.Empty(problems);

            // One game, one "FinishGame", its attribution milestone once; the declined revive; the interstitial of the end.
            Assert.Single(sent, e => e.Name == "FinishGame" && e.Path == EventLogger.PathAll);
            Assert.Single(sent, e => e.Name == "FinishGame" && e.Path == EventLogger.PathPm);
            // The milestone name ends in the start count as it stands after the game, so the count
            // is read here instead of being taken from the 7 set by SeasonedPlayer.
            var level = CommonDataManager.Instance.HistoryGameStartNums;
            Assert.Single(sent, e => e.Name == "FinishLevel" + level && e.Path == EventLogger.PathAdjust);
            Assert.Contains(sent, e => e.Name == "ReviveChoice" && e.Parameters!["choice"] == "no");
            Assert.Equal("gameover", Assert.Single(sent, e => e.Name == "StartIntVideo" && e.Path == EventLogger.PathAll).Parameters!["reason"]);
            Assert.Single(sent, e => e.Name == "FinishIntVideo" && e.Path == EventLogger.PathAll);
            Assert.Single(Lines(LoggerService.Record, "ad_impression"), l => l.GetProperty("adFormat").GetString() == "interstitial");

            // The sinks' files: the logger service got typed values, attribution the tokens only, the social SDK numbers where the text is one.
            var finish = Assert.Single(Lines(LoggerService.Record, "event"), l => l.GetProperty("name").GetString() == "FinishGame").GetProperty("params");
            Assert.Equal(JsonValueKind.Number, finish.GetProperty("step").ValueKind);
            Assert.Equal(JsonValueKind.Number, finish.GetProperty("moveFirst").ValueKind);
            Assert.Equal(JsonValueKind.String, finish.GetProperty("strategy").ValueKind);
            var tokens = Lines(AttributionSdk.Record, "event").Select(l => l.GetProperty("token").GetString()).ToList();
            // Attribution lines carry no event name, so FinishGame has to be found by its token
            // from the table.
            Assert.Single(tokens, t => t == AdjustEventLogger.eventDictionary["FinishGame"]);
            Assert.DoesNotContain(Lines(AttributionSdk.Record, "event"), l => l.TryGetProperty("name", out _));
            var social = Assert.Single(Lines(SocialSdk.Record, "event"), l => l.GetProperty("name").GetString() == "FinishGame").GetProperty("params");
            Assert.Equal(JsonValueKind.Number, social.GetProperty("moveFirst").ValueKind);
            // The social sink turns only digits, point, digits into a number. moveFirst with its
            // one decimal qualifies, while the whole number in step stays text, unlike in the
            // logger service file.
            Assert.Equal(JsonValueKind.String, social.GetProperty("step").ValueKind);
            Assert.True(social.TryGetProperty("appVersion", out _));
        }

        [Fact]
        public void A_revive_watched_to_the_end_of_its_video_continues_the_game()
        {
            SeasonedPlayer();
            _game.LaunchToFirstScreen();
            _game.ClickOn(_game.Screen<HomeView>("HomeView")!.Transform.ActivePlay());
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()));
            var player = new PointerPlayer(_game);
            // The same play as in PlayOneGame up to the offer; from there this test clicks Revive
            // instead of letting the offer run out.
            for (var moves = 0; moves < 500 && GameplayManager.Instance.gameplayState == GameplayState.GameStart; moves++)
                Assert.True(player.PlayOneMove(), "a move could not be made: " + PointerPlayer.Describe());
            Assert.True(_game.StepUntil(() => _game.IsOpen("ContinueView"), 30), "no revive offer");
            // Lets the offer settle for 30 frames before its button is looked up and clicked, well
            // before the offer would lapse.
            _game.Step(30);
            var offer = ViewController.GetView<View>("ContinueView")!;
            _game.ClickOn(offer.Transform.Find("Root/Revive")!);
            var video = AdMediationSdk.CurrentOverlay;
            Assert.NotNull(video);
            Assert.True(AdsPlayController.isDisplayingAds);
            // Runs 0.2 seconds past the length of the video, so the reward is already granted when
            // the overlay is closed.
            _game.Host.StepSeconds(AdMediationSdk.Options.RewardedVideoSeconds + 0.2f);
            Assert.True(video!.RewardGranted);
            _game.ClickOn(video.CloseButton!.Transform);
            // The state and the view are checked together, because the game is playable again only
            // when it is back in GameStart and the offer no longer covers it.
            Assert.True(_game.StepUntil(() => GameplayManager.Instance.gameplayState == GameplayState.GameStart && !_game.IsOpen("ContinueView"), 120),
                "the game did not go on after the revive");
            var sent = EventLogger.Instance.Sent;
            Assert.Equal("normalRevive", Assert.Single(sent, e => e.Name == "FinishRewardVideo" && e.Path == EventLogger.PathAll).Parameters!["reason"]);
            Assert.Equal(1, GameManager.Instance.UserData.video_times_life);
            // The revived game is still running, so its end must not have been reported.
            Assert.DoesNotContain(sent, e => e.Name == "FinishGame");
        }

        [Fact]
        public void The_launchers_developer_keys_act_only_with_the_developer_switch()
        {
            _game.LaunchToFirstScreen();
            // Holds the key for one frame and releases it for another, so the second call is a
            // fresh press and not a key still held down.
            void PressSpace()
            {
                _game.Host.Backend.HoldKey(Key.Space);
                _game.Step();
                _game.Host.Backend.ReleaseKey(Key.Space);
                _game.Step();
            }
            PressSpace();
            Assert.False(_game.IsOpen(GameConfig.UI.BEST_SCORE_FINISH_VIEW));
            // Only the switch changes between the two presses, so the view that opens now is due
            // to it.
            Global.UseLogAndTest = true;
            PressSpace();
            Assert.True(_game.IsOpen(GameConfig.UI.BEST_SCORE_FINISH_VIEW));
        }

        [Fact]
        public void Once_markers_survive_a_restart()
        {
            SeasonedPlayer();
            _game.LaunchToFirstScreen();
            PlayOneGame();
            var level = CommonDataManager.Instance.HistoryGameStartNums;
            var milestone = "FinishLevel" + level;
            // This marker sits in Prefs under the bare event name, because the milestone serves as
            // its own once key.
            Assert.Equal(1, Prefs.GetInt(milestone));

            // Asks the host to close and gives it a frame to act on that before it is disposed.
            // The new host shares only the data folder, so the marker has to come back from disk.
            _game.Host.Backend.CloseRequested = true;
            _game.Step();
            _game.Dispose();
            _game = new GameHost(_dataDir);
            SeasonedPlayer();
            _game.LaunchToFirstScreen();
            Assert.Equal(1, Prefs.GetInt(milestone));
            // Sends the milestone by hand in the second run. The marker from the first run must
            // stop it before it enters Sent.
            EventLogger.Instance.LogAdjustEvent(milestone, milestone);
            Assert.DoesNotContain(EventLogger.Instance.Sent, e => e.Name == milestone);
            // The second start of the install reports itself as such.
            Assert.Contains(EventLogger.Instance.Sent, e => e.Name == "SecondLaunch");
            // The attribution file carries over from the first run, so exactly one line with this
            // token means the restart added none. If the milestone had no token, "-" would match
            // no line and the assert would fail.
            Assert.Single(Lines(AttributionSdk.Record, "event"), l => l.GetProperty("token").GetString() == AdjustEventLogger.eventDictionary.GetValueOrDefault(milestone, "-"));
        }
    }
}
