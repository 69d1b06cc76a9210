/*
 * Plays adventure levels end to end by clicking through a headless game, then checks the screens,
 * saved progress and logged events. A test that needs a certain starting point calls Traveller to
 * write the stored progress, and must do so before Home launches the game. OpenMap and PlayFromMap
 * then lead to a dealt board, where PlayUntil makes moves until a given screen or state appears.
 * Most state is read through the game's singletons, so Level and the view lookups show the current
 * moment and not the one at the start of the test. The two theories at the end call single rules
 * directly, without launching.
 */
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Tests.Flow;

namespace Tessera.Game.Tests.Adventure
{
    /// <summary>Adventure levels played through the whole game on the headless host, with the real pointer.</summary>
    public sealed class AdventurePlayTests : IDisposable
    {
        private readonly GameHost _game = new();
        /// <summary>
        /// Capture begins with the instance, before the launch, so messages from start-up are
        /// recorded too; AssertNoAdventureErrors filters these.
        /// </summary>
        private readonly LogCapture _log = Log.Capture();

        // The deals come from the shared random source: a fixed seed gives the scenario one course.
        public AdventurePlayTests() => Tessera.Game.Strategy.StrategyRandom.Seed(2026);

        public void Dispose()
        {
            _log.Dispose();
            _game.Dispose();
        }

        /// <summary>A returning player on the home screen.</summary>
        private void Home(bool developerSwitch = false)
        {
            // With both guides marked as shown, the launch ends on the home screen, which the
            // assertion below relies on.
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            _game.LaunchToFirstScreen(developerSwitch);
            Assert.NotNull(_game.Screen<HomeView>(GameConfig.UI.HOME_VIEW));
        }

        /// <summary>
        /// A wrong path fails with the path and the view's name, which says more than a null
        /// reference inside the click would.
        /// </summary>
        private void Tap(View view, string path) =>
            _game.ClickOn(view.Transform.Find(path) ?? throw new Xunit.Sdk.XunitException(path + " is not on " + view.GameObject.Name));

        /// <summary>
        /// Home must be the open screen. The map is looked up straight after the click, without
        /// waiting, so this also checks that it opens at once and that home closes.
        /// </summary>
        private AdventureView OpenMap()
        {
            Tap(_game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!, "Adventure/BtnAdventure");
            var map = _game.Screen<AdventureView>(GameConfig.UI.ADVENTURE_VIEW);
            Assert.NotNull(map);
            Assert.False(_game.IsOpen(GameConfig.UI.HOME_VIEW));
            return map!;
        }

        /// <summary>
        /// Serves a new level as well as a saved one. Waiting for filled slots matters because the
        /// view opens before the shapes are dealt, and a move needs a shape to drag.
        /// </summary>
        private AdventureGameView PlayFromMap(AdventureView map)
        {
            Tap(map, "Bottom/Play");
            var view = _game.Screen<AdventureGameView>(GameConfig.UI.GAME_VIEW_ADVENTURE);
            Assert.NotNull(view);
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
            // Gives the level's intro time to finish; the collection test relies on its flights
            // having landed when this method returns.
            _game.Host.StepSeconds(2f);
            return view!;
        }

        /// <summary>Plays moves while the level is in play (a screen over the board may open mid-move), then waits for <paramref name="done"/>.</summary>
        private void PlayUntil(Func<bool> done, int maxMoves = 300)
        {
            var player = new PointerPlayer(_game);
            // Both the manager and the level's own data must say the game is running, since either
            // one can leave that state first when a level ends.
            static bool InPlay() => GameplayManager.Instance.gameplayState == GameplayState.GameStart && Level.GameplayState == GameplayState.GameStart;
            for (int moves = 0; moves < maxMoves && InPlay() && !done(); moves++)
            {
                // A failed move is not yet an error, because the board may be busy for a moment.
                // One second is allowed, and if the level is then still in play and unfinished,
                // the player really is stuck. The failed try still counts towards maxMoves.
                if (!player.PlayOneMove())
                {
                    _game.Host.StepSeconds(1f);
                    if (InPlay() && !done()) Assert.Fail("stuck: " + Views() + " " + Tessera.AutoPlay.PointerPlayer.Describe());
                }
            }
            // The loop may stop because play ended while the result screen is still on its way, so
            // up to 900 more frames are given. Running out of moves also ends here and fails in
            // the same way.
            Assert.True(_game.StepUntil(done, 900), "the level did not end: " + Views());
        }

        /// <summary>Steps frames while real time passes for the loopback answers.</summary>
        private bool Pump(Func<bool> condition, int maxFrames = 400)
        {
            for (int i = 0; i < maxFrames && !condition(); i++)
            {
                _game.Step();
                Thread.Sleep(3);
            }
            // The final check covers a condition met by the last step of the loop.
            return condition();
        }

        /// <summary>
        /// Used in failure messages, to show which screens were open; the pool can hold null
        /// entries, so these are dropped first.
        /// </summary>
        private static string Views() => string.Join(",", ViewController.viewPools.Where(v => v != null).Select(v => v.GameObject.Name));

        // Start-up's own complaints about remote files belong to other parts of the game.
        private void AssertNoAdventureErrors()
        {
            // Messages that begin with "request " are failed fetches and are left out; what
            // remains is joined into the failure text, so the cause is readable without rerunning
            // the test.
            var errors = _log.Errors.Where(e => !e.StartsWith("request ", StringComparison.Ordinal)).ToList();
            Assert.True(errors.Count == 0, string.Join("\n", errors));
        }

        /// <summary>
        /// Compares only the start of the name, so an object whose name carries a suffix after the
        /// view's name is still found.
        /// </summary>
        private static bool SuccessOpen() => ViewController.viewPools.Any(v => v != null && v.GameObject.Name.StartsWith(GameConfig.UI.ADVENTURE_SUCCESS_VIEW, StringComparison.Ordinal));

        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void From_home_through_the_map_a_score_level_is_won_by_drops_and_the_next_level_starts_in_place(bool developerSwitch)
        {
            Home(developerSwitch);
            var map = OpenMap();
            Assert.Equal("Level   1", map.m_txt_Level!.Value);
            Assert.Equal("Paris", map.m_txt_Title!.Value);
            var view = PlayFromMap(map);
            Assert.Equal("Level 1", view.m_txt_Title!.Value);
            Assert.Equal(60, GameManager.Instance.AdventerUserData.GameData.TargetScore);

            // The result root lies inside the game view and shows first; the separate success
            // screen opens only after Continue is pressed.
            PlayUntil(() => view.m_trans_ResultRoot!.GameObject.ActiveSelf);
            // Progress is already saved when the result shows, before a button is pressed: the
            // next level is 2 and one level counts as completed.
            Assert.Equal(2, DataManager.Instance.AdventureLevel);
            Assert.Equal(1, ConfigManager.Instance.AdventurePersistent!.UnlockLevels);
            _game.Host.StepSeconds(1f);
            Tap(view, "ResultRoot/Continue");
            Assert.True(SuccessOpen());
            _game.Host.StepSeconds(2f);

            // Single also fails if two success screens were open at once.
            var success = ViewController.viewPools.OfType<AdventureSuccessView>().Single();
            Tap(success, "Root/BtnPlayAgain");
            Assert.False(SuccessOpen());
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()));
            // Read from the view found before level 1, so the next level must have started in that
            // same view and not in a new one.
            Assert.Equal("Level 2", view.m_txt_Title.Value);
            // The developers' level panel names the level now in play.
            if (developerSwitch) Assert.Equal(1, view.m_drop_ChooseLevel!.Value);
            // Level 1 had a target score, while level 2 asks for items to collect, so the kind of
            // goal has to change along with the level.
            Assert.NotNull(GameManager.Instance.AdventerUserData.GameData.TargetCollections);
            AssertNoAdventureErrors();
        }

        private static bool FailedOpen() => ViewController.viewPools.Any(v => v != null && v.GameObject.Name.StartsWith(GameConfig.UI.ADVENTURE_FAILED_VIEW, StringComparison.Ordinal));

        /// <summary>
        /// Read afresh on each use, because a restart or the next level may put other data in its
        /// place.
        /// </summary>
        private static GameData Level => GameManager.Instance.AdventerUserData.GameData;

        /// <summary>Past the first start's one-time reset; the player stands at <paramref name="level"/> of the first destination.</summary>
        private static void Traveller(int level, int unlocked, bool acknowledged = false, int? seenUpTo = null)
        {
            // Must run before the launch, which reads what is written here. The unlocked argument
            // is the number of completed levels, normally one less than the level the player
            // stands at.
            DataManager.Instance.HasCheckDataValidForNewBlock = true;
            DataManager.Instance.AdventureLevel = level;
            // Without seenUpTo, each landmark up to the completed level counts as already seen, so
            // no dialog covers the map. With unlocked 24 and seenUpTo 8, the landmark at level 8
            // is seen while those at 16 and 24 still wait to be shown. Pictures are numbered from
            // 1 and titles from L0.
            var items = AdventureView.LandmarkLevels.Select((l, i) => new ConfigManager.AdventurePersistentData.Item
            {
                Level = l, Pic = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), HasCollectedReward = l <= (seenUpTo ?? unlocked), Title = "L" + i,
            }).ToList();
            DataManager.Instance.AdventurePersistenceData = ConfigManager.SerializePeriods(new[]
            {
                new ConfigManager.AdventurePersistentData { UnlockLevels = unlocked, TotalLevels = 100, ResRoot = "Paris", Items = items, HasCollectedReward = acknowledged },
            });
        }

        [Fact]
        public void A_collection_level_flies_its_items_to_the_targets_and_ends_on_a_result_screen()
        {
            Traveller(2, 1);
            Home();
            var view = PlayFromMap(OpenMap());
            // Taken before the first move, as the figure that the remaining counts are compared
            // with at the end.
            var total = Level.TotalTargetCount;
            Assert.True(total > 0);
            Assert.NotEmpty(view.m_TargetItems);
            Assert.All(view.m_TargetItems.Values, t => Assert.True(t.GameObject.ActiveSelf, "the intro's flights have landed"));
            // The deals may lead to a win or a loss, so either screen ends the wait; a level that
            // can be lost must not leave the test hanging.
            PlayUntil(() => view.m_trans_ResultRoot!.GameObject.ActiveSelf || FailedOpen());
            // Won or lost, items flew from the board and counted their targets down.
            int shown = view.m_TargetItems.Values.Sum(t => t.Find("Completed")!.GameObject.ActiveSelf ? 0
                : int.Parse(t.GameObject.GetComponentInChildren<Text>(true)!.Value, System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(shown < total, $"no item reached its target ({shown} of {total} still shown)");
            // After a loss the targets need not be complete and the level does not advance, so the
            // checks below hold for a win alone.
            if (FailedOpen()) return;
            // Every target counted down to its tick by the flights that landed.
            Assert.All(view.m_TargetItems.Values, t => Assert.True(t.Find("Completed")!.GameObject.ActiveSelf));
            // Level 2 was won, so the player now stands at level 3.
            Assert.Equal(3, DataManager.Instance.AdventureLevel);
            Assert.Equal(1, DataManager.Instance.HasPassCollectionLevel);
            AssertNoAdventureErrors();
        }

        [Fact]
        public void A_lost_level_opens_the_level_lost_screen_and_try_again_restarts_the_same_level()
        {
            // Starts at level 59 so that a loss comes within a few levels; which level is lost is
            // not fixed in advance.
            Traveller(59, 58);
            Home();
            var view = PlayFromMap(OpenMap());
            // Up to six levels are tried, 59 to 64. A win leads through Continue and the success
            // screen to the next level; a loss, or a revive offer that runs out, leaves the loop.
            for (int levels = 0; levels < 6 && !FailedOpen(); levels++)
            {
                // Three things can end the wait: a win, a direct loss, or the revive offer. The
                // offer has to be included, since no move can be made while it is open.
                PlayUntil(() => view.m_trans_ResultRoot!.GameObject.ActiveSelf || FailedOpen() || ViewController.GetView<View>(GameConfig.UI.CONTINUE_VIEW) != null);
                if (ViewController.GetView<View>(GameConfig.UI.CONTINUE_VIEW) != null)
                {
                    // An adventure revive is offered at its own placement, after the level's death is logged.
                    Assert.Equal(CommonEnum.REWARDED_PLACE.adventure_normalRevive, ViewController.GetView<WorkSpace.ContinueView>(GameConfig.UI.CONTINUE_VIEW)!.m_RewardedPlace);
                    Assert.Single(EventLogger.Instance.SentOn(EventLogger.PathAll), e => e.Name == "GameDeadAdv");
                    // The revive offer: let its countdown run out.
                    Assert.True(_game.StepUntil(FailedOpen, 1200), "the revive offer did not end the level");
                    break;
                }
                // A direct loss without a revive offer is accepted too; the Continue button below
                // exists for a win only.
                if (FailedOpen()) break;
                _game.Host.StepSeconds(1f);
                Tap(view, "ResultRoot/Continue");
                _game.Host.StepSeconds(2f);
                Tap(ViewController.viewPools.OfType<AdventureSuccessView>().Single(), "Root/BtnPlayAgain");
                Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()));
                _game.Host.StepSeconds(2f);
            }
            Assert.True(FailedOpen(), "no level was lost");
            // Remembered here because wins may have moved the level on from 59; the log entries
            // and the restarted level are compared with this number.
            var lost = DataManager.Instance.AdventureLevel;
            Assert.Equal(1, GameManager.Instance.AdventerUserData.RestartTimesNatureDeath);
            // The loss names the level of the journey, its round, the difficulty and the strategy, and how far the level got.
            var loss = Assert.Single(EventLogger.Instance.SentOn(EventLogger.PathOther), e => e.Name == "FailGameAdv").Parameters!;
            Assert.Equal(lost.ToString(System.Globalization.CultureInfo.InvariantCulture), loss["level"]);
            Assert.Equal("1", loss["round"]);
            Assert.False(string.IsNullOrEmpty(loss["strategy"]));
            Assert.False(string.IsNullOrEmpty(loss["strategy1"]));
            // The progress is logged as text with exactly two decimals and a point, for example
            // 0.35, whatever the machine's number format is.
            Assert.Matches(@"^\d+\.\d\d$", loss["GameProgress"]);
            var lossPm = Assert.Single(EventLogger.Instance.SentOn(EventLogger.PathPm), e => e.Name == "FailGameAdv").Parameters!;
            Assert.Equal(loss["level"], lossPm["level"]);
            // Lets the lost screen finish appearing before its button is clicked.
            _game.Host.StepSeconds(1.5f);
            var failed = ViewController.viewPools.OfType<AdventureFailedView>().Single();
            Tap(failed, "Root/BtnPlayAgain");
            Assert.False(FailedOpen());
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()));
            // Trying again must neither advance nor lower the level, and it starts from score 0
            // with the level in play.
            Assert.Equal(lost, DataManager.Instance.AdventureLevel);
            Assert.Equal(0, Level.CurrentScore);
            Assert.Equal(GameplayState.GameStart, Level.GameplayState);
            AssertNoAdventureErrors();
        }

        [Fact]
        public void A_level_start_is_logged_with_its_level_and_round_and_a_restart_from_pause_counts_a_game_and_a_restart()
        {
            Traveller(3, 2);
            Home();
            var view = PlayFromMap(OpenMap());
            var start = Assert.Single(EventLogger.Instance.SentOn(EventLogger.PathOther), e => e.Name == "StartGameAdv").Parameters!;
            // The first destination is logged as round 1, while stored periods are indexed from 0.
            Assert.Equal(("3", "1"), (start["level"], start["round"]));
            Assert.Equal("3", Assert.Single(EventLogger.Instance.SentOn(EventLogger.PathOther), e => e.Name == "StartAdvLevel").Parameters!["level"]);

            // Both counters are read after the level has started, so the differences checked below
            // come from the restart alone.
            var games = CommonDataManager.Instance.TotalAllGameStartNums;
            var restarts = GameManager.Instance.AdventerUserData.RestartTimes;
            // One move is made first, so that the score check after the restart has something to
            // clear.
            Assert.True(new PointerPlayer(_game).PlayOneMove());
            _game.Host.StepSeconds(1f);
            SavedGame.Press(_game, view, "Pause");
            Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.PAUSE_VIEW), 60), "no pause screen");
            _game.Step(30);
            SavedGame.Press(_game, _game.Screen<View>(GameConfig.UI.PAUSE_VIEW)!, "Restart");
            // An advertisement may stand between the button and the restart, so it is sat through
            // before the wait begins.
            SavedGame.SitThroughAds(_game);
            // Both conditions are needed: the slots may still hold shapes of the old game while
            // the pause screen is open, so filled slots alone would not show a restart.
            Assert.True(_game.StepUntil(() => !_game.IsOpen(GameConfig.UI.PAUSE_VIEW) && !SlotManager.Instance.AreSlotsEmpty(), 300), "no restart");

            Assert.Equal(games + 1, CommonDataManager.Instance.TotalAllGameStartNums);
            Assert.Equal(restarts + 1, GameManager.Instance.AdventerUserData.RestartTimes);
            Assert.Equal("3", Assert.Single(EventLogger.Instance.SentOn(EventLogger.PathAll), e => e.Name == "ReplayAdv").Parameters!["level"]);
            Assert.Equal(0, Level.CurrentScore);
            // The level's first start is logged once per install.
            Assert.Single(EventLogger.Instance.SentOn(EventLogger.PathOther), e => e.Name == "StartAdvLevel");
            AssertNoAdventureErrors();
        }

        [Fact]
        public void Two_landmarks_reached_since_the_last_visit_open_one_after_the_other_each_logged_once()
        {
            // Levels 16 and 24 were completed since the map last showed; the landmark of level 8 was seen then.
            Traveller(25, 24, seenUpTo: 8);
            Home();
            var map = OpenMap();
            var dialog = map.m_trans_CollectionDialog!;
            // Counts how often the unlock sound was played, by file name without folder or
            // extension, so each dialog can be matched with one sound.
            int Unlocks() => _game.Host.Backend.RecordedAudio.Played.Count(p => Path.GetFileNameWithoutExtension(p) == "unlock_landmark");
            // Gives each entry as round/index, with the index counted from 1: the landmark titled
            // L1 is the second one and is logged as 1/2.
            string[] Logged() => EventLogger.Instance.SentOn(EventLogger.PathOther).Where(e => e.Name == "UnlockLandmarks")
                .Select(e => e.Parameters!["round"] + "/" + e.Parameters["index"]).ToArray();
            // The expected log grows with each step: after the first dialog it holds 1/2, after
            // the second 1/2 and 1/3. Comparing the whole list shows that the second landmark is
            // not logged early and the first is not logged again.
            foreach (var (title, logged) in new[] { ("L1", new[] { "1/2" }), ("L2", new[] { "1/2", "1/3" }) })
            {
                Assert.True(_game.StepUntil(() => dialog.GameObject.ActiveSelf, 120), "no landmark dialog");
                _game.Host.StepSeconds(0.5f);
                Assert.Equal(title, dialog.Find("Root/Title")!.GetComponent<Text>()!.Value);
                Assert.Equal(logged, Logged());
                Assert.Equal(logged.Length, Unlocks());
                // Closing the first dialog is what lets the next one open, so the loop cannot go
                // on without it.
                Tap(map, "CollectionDialog/Root/Close");
                _game.Step(5);
            }
            Assert.False(dialog.GameObject.ActiveSelf);
            Assert.Equal(2, Logged().Length);
            // The first three landmarks, at levels 8, 16 and 24, are now stored as seen, so the
            // next visit stays quiet; the fourth has not been reached and must stay unseen.
            Assert.All(ConfigManager.Instance.AdventurePersistent!.Items!.Take(3), i => Assert.True(i.HasCollectedReward));
            Assert.False(ConfigManager.Instance.AdventurePersistent.Items![3].HasCollectedReward);
        }

        [Fact]
        public void Leaving_mid_level_saves_it_and_play_continues_it()
        {
            Traveller(3, 2);
            Home();
            var view = PlayFromMap(OpenMap());
            var player = new PointerPlayer(_game);
            Assert.True(player.PlayOneMove());
            // The move must have scored, since a score of 0 could not be told apart from a level
            // that started anew.
            var score = Level.CurrentScore;
            Assert.True(score > 0);
            Tap(view, "TopBar/Back");
            var map = _game.Screen<AdventureView>(GameConfig.UI.ADVENTURE_VIEW);
            Assert.NotNull(map);
            Assert.False(_game.IsOpen(GameConfig.UI.GAME_VIEW_ADVENTURE));
            // Going back must leave a saved game behind, which Play then picks up instead of
            // starting the level again.
            Assert.True(GameManager.Instance.HasAdventureGameRecord());
            PlayFromMap(map!);
            Assert.Equal(score, Level.CurrentScore);
            // The score shown may still be counting up to the restored value, but it must not go
            // beyond it.
            Assert.True(_game.Screen<AdventureGameView>(GameConfig.UI.GAME_VIEW_ADVENTURE)!.lastScore <= score);
        }

        [Fact]
        public void The_last_level_of_a_period_opens_the_overlay_once_and_the_next_period_comes_from_the_content_server()
        {
            using var server = new Tessera.Game.Tests.Data.ContentServer();
            var content = Path.GetFullPath(Path.Combine(Resources.Root, "..", "content"));
            var levels = ConfigManager.JourneyLevelsRelativePath(1);
            // Serves the real files of the next period: the level file named for period 1, then
            // each of Rome's pictures. Both are needed, because the test waits for the levels and
            // the pictures separately.
            server.Serve(Tessera.Game.Tests.Data.ContentServer.Folder + levels, File.ReadAllBytes(Path.Combine(content, "Android", levels)));
            foreach (var pic in Directory.GetFiles(Path.Combine(content, "AdventureRes", "Rome")))
                server.Serve("/resources/Zentara/AdventureRes/Rome/" + Path.GetFileName(pic), File.ReadAllBytes(pic));
            Settings.Set(Global.ContentServerSetting, server.Address);
            // The content address is taken when the world starts.
            Singletons.ResetGameState();
            try
            {
                // All 100 levels of Paris are completed and its reward is not yet acknowledged, so
                // opening the map has to lead to the overlay.
                Traveller(101, 100);
                Home();
                // Clicks the button directly instead of using OpenMap, since the overlay opens
                // over the map and is what the test waits for.
                Tap(_game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!, "Adventure/BtnAdventure");
                // Every picture of the current destination is built in: the map opens at once, then the overlay.
                Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.ADVENTURE_COLLECTION_VIEW)), "the overlay never opened");
                var overlay = ViewController.GetTopView<AdventureCollectionView>(GameConfig.UI.ADVENTURE_COLLECTION_VIEW)!;
                Assert.Equal("You\u2019ve completed your journey in Paris. Get ready for the next destination: Rome!", overlay.m_txt_Content!.Value);
                var config = ConfigManager.Instance;
                // The journey has moved to its second period, index 1, while the overlay is still
                // open; closing it is not what starts the new period.
                Assert.Equal(1, config.AdventurePersistent!.PeriodIndex);
                // Level ids run on through the whole journey with 100 levels to a period, so the
                // file for period 1 begins at 101, though the map calls it level 1.
                Assert.True(Pump(() => config.m_AdventureConfig.Levels![0].Id == 101), "the next period's levels never arrived");
                // An empty list of missing files means that each picture is on disk, so the map
                // can show Rome when the overlay closes.
                Assert.True(Pump(() => config.CheckNeedDownloadRes(config.AdventurePersistent).Count == 0), "Rome's pictures never arrived");

                _game.Host.StepSeconds(0.5f);
                Tap(overlay, "Root/Close");
                var map = _game.Screen<AdventureView>(GameConfig.UI.ADVENTURE_VIEW)!;
                Assert.Equal("Rome", map.m_txt_Title!.Value);
                Assert.Equal("Level   1", map.m_txt_Level!.Value);
                Assert.True(map.m_btn_Play!.GameObject.ActiveSelf);
                // The finished period is kept in the list before the new one and is now marked as
                // acknowledged, which is what keeps the overlay from opening a second time.
                Assert.Equal(2, config.AdventurePersistentDatas.Count);
                Assert.True(config.AdventurePersistentDatas[0].HasCollectedReward);
                // Level 101 of the journey is the first level of the new period's file.
                var view = PlayFromMap(map);
                Assert.Equal(101, config.GetAdventureLevelData(-1).Id);
                Assert.NotNull(view);
                AssertNoAdventureErrors();
            }
            finally
            {
                // Runs even when an assertion fails, so later tests do not ask a server that is
                // gone.
                Settings.Set(Global.ContentServerSetting, "");
            }
        }

        [Fact]
        public void On_a_fresh_data_folder_the_map_panels_generate_and_folder_buttons_write_the_model_and_levels_the_data_check_accepts()
        {
            Home(developerSwitch: true);
            var map = OpenMap();
            var model = Path.Combine(AdventureMapTestPanel.GenerateFolder, AdventureMapTestPanel.GenerateConfigName + ".json");
            var levels = Path.Combine(AdventureMapTestPanel.GenerateFolder, "GenerateLevels.json");
            // Proves that the folder is not there yet, so the files found later were made by the
            // button.
            Assert.False(Directory.Exists(AdventureMapTestPanel.GenerateFolder));

            Tap(map, "Test/Panel/Generate");
            Assert.True(File.Exists(model), "Generate made no model");
            Assert.True(File.Exists(levels), "Generate wrote no levels: " + map.Transform.Find("Test/Panel/Status")!.GetComponent<Text>()!.Value);
            // Kept for the data check at the end, because the second generation overwrites this
            // file with a shorter list.
            var firstLevels = File.ReadAllText(levels);

            // A model edited by hand survives the folder button and drives the next generation.
            File.WriteAllText(model, File.ReadAllText(model).Replace("\"GenerateCount\": 10", "\"GenerateCount\": 3"));
            // A button takes one click in its click interval.
            _game.Host.StepSeconds(1f);
            Tap(map, "Test/Panel/OpenConfigFolder");
            Assert.Contains("\"GenerateCount\": 3", File.ReadAllText(model));
            Assert.EndsWith("is kept", map.Transform.Find("Test/Panel/Status")!.GetComponent<Text>()!.Value);
            _game.Host.StepSeconds(1f);
            Tap(map, "Test/Panel/Generate");
            // Three levels in place of ten show that the generator read the edited model and
            // replaced the old list.
            Assert.Equal(3, System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(levels))!.AsArray().Count);

            // On a folder made by hand without a model, the folder button puts the built-in one in it.
            File.Delete(model);
            _game.Host.StepSeconds(1f);
            Tap(map, "Test/Panel/OpenConfigFolder");
            Assert.True(File.Exists(model));
            AssertNoAdventureErrors();

            // The game's own check of level lists (it starts a world of its own, so it runs last).
            File.WriteAllText(levels, firstLevels);
            var check = new StringWriter();
            // Result 0 means that the levels were accepted; otherwise the checker's own report
            // becomes the failure message.
            Assert.True(DataCheck.Checker.Run(null, check, levels) == 0, check.ToString());
        }

        [Theory]
        // revives used, games started, share of the collection gathered -> offered (defaults: fewer than 2, more than 6, at least 0.1)
        [InlineData(0, 7, 0.1, true)]
        [InlineData(1, 7, 0.5, true)]
        [InlineData(2, 7, 0.5, false)]
        [InlineData(0, 6, 0.5, false)]
        [InlineData(0, 7, 0.09, false)]
        public void A_lost_level_offers_a_revive_by_revives_used_games_started_and_progress(int revives, int games, double progress, bool offered)
        {
            // Each refused row breaks one condition and keeps the others satisfied: 2 revives, 6
            // games, or progress 0.09. The first row sits right at the edge on games and progress,
            // with 7 and 0.1, and is still offered a revive.
            var game = new GameData { RefreshRevive = revives, CollectionProgress = (float)progress };
            Assert.Equal(offered, GameplayManager.IsAdventureReviveDue(game, games, new PMLClient.PMLSwitcherConfig()));
        }

        /// <summary>
        /// Six games are too few, so the counter stays at 0. With seven games the first call raises
        /// it from 0 to 1 without asking, and the next finds 1, asks and sets it back to 0.
        /// </summary>
        [Theory]
        [InlineData(6, 0, 0, false)]
        [InlineData(7, 0, 1, false)]
        [InlineData(7, 1, 0, true)]
        public void Level_ends_ask_for_an_interstitial_every_second_time_past_the_first_games(int games, int counter, int after, bool asks)
        {
            // The game is not launched here, so the main-thread dispatcher has to be set up by
            // hand before the rule is called.
            GameSetup.configMainThreadDispatcher();
            CommonDataManager.Instance.TotalAllGameStartNums = games;
            CommonDataManager.Instance.AdventureLevelAdTempTimes = counter;
            AdventureResultView.InterstitialRule();
            // Frames are stepped before the log is read, so that work the rule hands to the main
            // thread has run.
            _game.Step(3);
            Assert.Equal(after, CommonDataManager.Instance.AdventureLevelAdTempTimes);
            // Asked: the policy answers at this placement, here that it is too soon after the start for an ad.
            var asked = EventLogger.Instance.SentOn(EventLogger.PathAll).Where(e => e.Name == "SkipWatchVideo" && e.Parameters!["where"] == "AdventureLevel").ToList();
            Assert.Equal(asks ? 1 : 0, asked.Count);
        }
    }
}
