/*
 * Checks the adventure developer tools on two levels. The first class calls the static tools under
 * a TestHost, mostly on a hand-made AdventureConfig: step and jump targets, a reload from the
 * config folder, and the listing and use of level files. The second launches the whole game in its
 * own data folder, opens the adventure map and drives the panel found there. Reloading and using a
 * level file return null on success and an error text on failure, and after a failure the live
 * config must still hold its former levels.
 */
using Tessera.Engine;
using WorkSpace;

namespace Tessera.Game.Tests.Debug
{
    /// <summary>The adventure test panels' lists, moves and developer files.</summary>
    public sealed class AdventureTestToolsTests : IDisposable
    {
        private readonly TestHost _host = new();

        public void Dispose() => _host.Dispose();

        [Fact]
        public void The_level_list_and_the_move_bounds()
        {
            var config = new AdventureConfig { Levels = Enumerable.Range(1, 30).Select(i => new AdventureConfig.Level { Id = i }).ToArray() };
            Assert.Equal(Enumerable.Range(1, 30).Select(i => i.ToString()), AdventureTestTools.LevelEntries(config));
            // Positions are zero-based while the list starts at "1", so 30 levels end at position
            // 29. Stepping back from 1 would land on 0 and gives null, as does stepping forward
            // from 29 onto 30.
            Assert.Null(AdventureTestTools.StepTarget(1, -1, 30));      // previous on "2"
            Assert.Equal(1, AdventureTestTools.StepTarget(2, -1, 30));  // previous on "3" goes to level 2
            Assert.Equal(29, AdventureTestTools.StepTarget(28, 1, 30));
            Assert.Null(AdventureTestTools.StepTarget(29, 1, 30));
            // Typed targets keep the same bounds: with 3 levels "2" passes, while "0", the count
            // itself and a word give null instead of an exception.
            Assert.Null(AdventureTestTools.JumpTarget("0", 3));
            Assert.Null(AdventureTestTools.JumpTarget("3", 3));
            Assert.Equal(2, AdventureTestTools.JumpTarget("2", 3));
            Assert.Null(AdventureTestTools.JumpTarget("two", 3));
        }

        [Fact]
        public void Reloading_from_the_config_folder_takes_its_files_and_a_bad_one_changes_nothing()
        {
            var live = new AdventureConfig { Levels = new[] { new AdventureConfig.Level { Id = 99 } }, Layouts = new() };
            var lines = new List<string>();
            // Id 99 marks the hand-made level, so its disappearance shows that the passed object
            // itself was refilled from the files. The writes and the delete further down rely on
            // the folder as this call leaves it.
            Assert.Null(AdventureTestTools.ReloadConfigFromLocal(live, lines.Add));
            Assert.True(File.Exists(Path.Combine(AdventureTestTools.ConfigFolder, "JourneyLevels.json")));
            Assert.NotEqual(99, live.Levels![0].Id);
            Assert.NotEmpty(live.Layouts!);

            // A layout name defined twice keeps the later definition, and says so.
            var first = Path.Combine(AdventureTestTools.ConfigFolder, "JourneyLayouts1.json");
            var sixth = Path.Combine(AdventureTestTools.ConfigFolder, "JourneyLayouts6.json");
            // The two Difficulty values tell the definitions apart: "b" can come from file 6
            // alone.
            File.WriteAllText(first, "{\"Same\": {\"Arrange\": [\"1,1\"], \"Difficulty\": \"a\"}}");
            File.WriteAllText(sixth, "{\"Same\": {\"Arrange\": [\"2,2\"], \"Difficulty\": \"b\"}}");
            Assert.Null(AdventureTestTools.ReloadConfigFromLocal(live, lines.Add));
            Assert.Equal("b", live.Layouts!["Same"].Difficulty);
            Assert.Contains(lines, l => l.Contains("\"Same\""));

            var before = live.Levels;
            File.WriteAllText(Path.Combine(AdventureTestTools.ConfigFolder, "JourneyLayouts_3.json"), "{ not json");
            Assert.NotNull(AdventureTestTools.ReloadConfigFromLocal(live, lines.Add));
            // Same compares references, so the failed reload must leave the very array in place,
            // not load an equal one.
            Assert.Same(before, live.Levels);
            // The broken layout file is still there, so a message naming JourneyLevels.json also
            // shows that the levels file's failure is reported first.
            File.Delete(Path.Combine(AdventureTestTools.ConfigFolder, "JourneyLevels.json"));
            Assert.StartsWith("cannot read JourneyLevels.json", AdventureTestTools.ReloadConfigFromLocal(live, lines.Add));
        }

        [Fact]
        public void Level_files_are_listed_by_period_and_read_from_where_they_were_found()
        {
            var live = new AdventureConfig { Levels = new[] { new AdventureConfig.Level { Id = 99 } } };
            Assert.Empty(AdventureTestTools.LevelFiles());
            // Creating the subfolder also creates RemoteLevelsFolder, which the second write
            // needs. The file inside "old" must be listed too, so the search goes below the top
            // folder.
            var sub = Path.Combine(AdventureTestTools.RemoteLevelsFolder, "old");
            Directory.CreateDirectory(sub);
            File.WriteAllText(Path.Combine(sub, "JourneyLevels(101-200).json"), "{\"Levels\": [{\"Id\": 101, \"Layout\": \"L1\"}]}");
            File.WriteAllText(Path.Combine(AdventureTestTools.RemoteLevelsFolder, "JourneyLevels(1-100).json"), "[broken");
            var files = AdventureTestTools.LevelFiles();
            Assert.Equal(new[] { "(1-100)", "(101-200)" }, files.Select(f => f.Label));
            // The broken file is tried first on the same config: 99 must survive it, and the good
            // file then replaces it with 101.
            Assert.NotNull(AdventureTestTools.UseLevelFile(files[0].Path, live));
            Assert.Equal(99, live.Levels[0].Id);
            Assert.Null(AdventureTestTools.UseLevelFile(files[1].Path, live));
            Assert.Equal(101, live.Levels[0].Id);
        }
    }
}

namespace Tessera.Game.Tests.Debug
{
    public sealed class AdventureMapTestPanelTests : IDisposable
    {
        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tessera-advpanel-" + Guid.NewGuid().ToString("N")[..10]);
        private readonly Tessera.Game.Tests.Flow.GameHost _game;

        /// <summary>
        /// The host is built here because a field initializer cannot read another instance field
        /// such as _dataDir.
        /// </summary>
        public AdventureMapTestPanelTests() => _game = new Tessera.Game.Tests.Flow.GameHost(_dataDir);

        public void Dispose()
        {
            // The game is disposed before its folder is deleted. An IOException from the delete is
            // ignored, so a file still held does not fail a test that passed.
            _game.Dispose();
            try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        }

        [Fact]
        public void The_map_panel_lists_every_level_and_reports_a_bad_level_file()
        {
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            _game.Launch(developerSwitch: true);
            Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.HOME_VIEW) && !_game.IsOpen(GameConfig.UI.SPLASH_VIEW)), "no home screen");
            _game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!.OnBtnAdventure();
            _game.Step(30);
            var map = World.Current.FindAll<AdventureView>().FirstOrDefault();
            Assert.NotNull(map);
            // The search includes inactive children, so a hidden panel is still found and the next
            // line reports the hidden state by itself.
            var panel = map.m_trans_Test!.GetComponentInChildren<AdventureMapTestPanel>(true)!;
            Assert.True(map.m_trans_Test.GameObject.ActiveSelf);
            var levels = ConfigManager.Instance.m_AdventureConfig.Levels!.Length;
            Assert.Equal(AdventureTestTools.LevelEntries(ConfigManager.Instance.m_AdventureConfig), panel.Levels!.Options.Select(o => o.Text));
            Assert.Equal(levels, panel.Levels.Options.Count);

            File.WriteAllText(Path.Combine(AdventureTestTools.RemoteLevelsFolder, "JourneyLevels(1-100).json"), "{ nope");
            // The file is written after the panel opened, so the panel is refreshed before a
            // choice is made from its list.
            panel.RefreshTest();
            var before = ConfigManager.Instance.m_AdventureConfig.Levels;
            panel.ChooseLevelFiles(panel.LevelFiles);
            Assert.Same(before, ConfigManager.Instance.m_AdventureConfig.Levels);
            Assert.NotEqual("", panel.Status!.Value);
        }
    }
}
