/*
 * Runs the whole game in a test host, walks with the pointer from the home screen to the first
 * adventure level and works the developer panel there. ToLevel does that walk and begins to count
 * restarts, Press and TypeJump operate the panel's controls, and both call Free first because the
 * level's intro would take the clicks. Nearly every check pairs a value with the restart count,
 * since an accepted change of level or layout restarts the level and a refused one must not.
 */
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Tests.Flow;

namespace Tessera.Game.Tests.Debug
{
    /// <summary>The adventure game screen's level panel, pressed with the pointer in a running adventure level.</summary>
    public sealed class AdventureLevelPanelTests : IDisposable
    {
        /// <summary>
        /// A random part in the name gives each test its own folder, so saved progress does not
        /// leak from one to the next.
        /// </summary>
        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tessera-levelpanel-" + Guid.NewGuid().ToString("N")[..10]);
        private readonly GameHost _game;
        /// <summary>
        /// Counts GameOverAndReplay events from the moment ToLevel subscribes, so reaching the
        /// level does not count.
        /// </summary>
        private int _restarts;

        public AdventureLevelPanelTests() => _game = new GameHost(_dataDir);

        /// <summary>
        /// The game is closed before its folder is deleted. A folder that cannot be removed must
        /// not fail the test, so that exception is swallowed.
        /// </summary>
        public void Dispose()
        {
            _game.Dispose();
            try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        }

        /// <summary>Home, the journey map, then its Play button: the first level, counting its restarts.</summary>
        private AdventureGameView ToLevel(bool developerSwitch = true)
        {
            // The guide flags are set before the launch, so that the start already finds them.
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            _game.Launch(developerSwitch);
            // The home screen can be open while the splash still is, so both are checked before
            // the click.
            Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.HOME_VIEW) && !_game.IsOpen(GameConfig.UI.SPLASH_VIEW)), "no home screen");
            _game.ClickOn(_game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!.Transform.Find("Adventure/BtnAdventure")!);
            Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.ADVENTURE_VIEW)), "no journey map");
            _game.Step(30);
            _game.ClickOn(_game.Screen<AdventureView>(GameConfig.UI.ADVENTURE_VIEW)!.Transform.Find("Bottom/Play")!);
            // The level is ready only once the slots have been filled, not as soon as its screen
            // is open.
            Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.GAME_VIEW_ADVENTURE) && !SlotManager.Instance.AreSlotsEmpty()), "no level");
            _game.Step(180);
            // A level restart replaces the content but keeps this subscription, so one handler
            // serves the whole test.
            GameplayManager.Instance.GameOverAndReplay += () => _restarts++;
            return _game.Screen<AdventureGameView>(GameConfig.UI.GAME_VIEW_ADVENTURE)!;
        }

        /// <summary>Waits for the level's intro (which covers the screen) to end, then clicks the panel's control.</summary>
        private void Press(AdventureGameView view, string path)
        {
            Free(view);
            _game.ClickOn(view.Test!.Transform.Find("Panel/" + path)!);
            // Past the buttons' double-tap guard.
            _game.Step(15);
        }

        /// <summary>
        /// Waits until both the task display and the mask are hidden, within a limit of 600.
        /// </summary>
        private void Free(AdventureGameView view) =>
            Assert.True(_game.StepUntil(() => !view.m_trans_TaskRoot!.GameObject.ActiveSelf && !view.m_Mask!.ActiveSelf, 600), "the level's intro never ended");

        private void TypeJump(AdventureGameView view, string text)
        {
            var field = view.m_input_LayoutPos!;
            Free(view);
            _game.ClickOn(field.Transform);
            // Empties the field without raising its change event, so only the typed text and Enter
            // count as input.
            field.SetTextWithoutNotify("");
            _game.Host.Backend.Type(text);
            _game.Step();
            // The key is held over one step and then released, so the game sees a complete press.
            _game.Host.Backend.HoldKey(Key.Enter);
            _game.Step();
            _game.Host.Backend.ReleaseKey(Key.Enter);
            _game.Step(5);
        }

        [Fact]
        public void Previous_and_next_stop_at_the_first_entry_and_the_end_and_a_jump_takes_only_a_position_inside()
        {
            var view = ToLevel();
            Assert.True(view.Test!.ActiveSelf);
            var levels = ConfigManager.Instance.m_AdventureConfig.Levels!.Length;
            Assert.Equal(Enumerable.Range(1, levels).Select(i => i.ToString()), view.m_drop_ChooseLevel!.Options.Select(o => o.Text));
            Assert.Equal(new[] { "collection1", "collection2", "collection3", "collection4" }, view.m_drop_CollectionSound!.Options.Select(o => o.Text));

            // On level 1 there is nothing before, so neither the level nor the restart count
            // moves. The next press goes to level 2 with one restart.
            Press(view, "Config/PreviousLevel");
            Assert.Equal((1, 0), (DataManager.Instance.AdventureLevel, _restarts));
            Press(view, "Config/NextLevel");
            Assert.Equal((2, 1), (DataManager.Instance.AdventureLevel, _restarts));
            Assert.Equal("Level 2", view.m_txt_Title!.Value);
            // On "2" the previous level is the first entry: no target.
            Press(view, "Config/PreviousLevel");
            Assert.Equal(2, DataManager.Instance.AdventureLevel);
            // Next goes to 3 and previous back to 2, two more restarts on top of the first, which
            // gives 3. The dropdown counts from zero, so level 2 is index 1.
            Press(view, "Config/NextLevel");
            Press(view, "Config/PreviousLevel");
            Assert.Equal((2, 3), (DataManager.Instance.AdventureLevel, _restarts));
            Assert.Equal(1, view.m_drop_ChooseLevel.Value);

            // A level of three layouts: positions 1 and 2 can be reached, 0 and 3 cannot.
            var names = ConfigManager.Instance.m_AdventureConfig.Layouts!.Keys.Take(3).ToArray();
            ConfigManager.Instance.GetAdventureLevelData(-1).Layout = string.Join(",", names);
            // The first press switches the list to all layouts, the second back to the level's
            // own. That also rebuilds it from the three names just assigned.
            Press(view, "Layout/UseGlobalLayout");
            Assert.Equal(ConfigManager.Instance.m_AdventureConfig.Layouts.Count, view.m_drop_Layout!.Options.Count);
            Press(view, "Layout/UseGlobalLayout");
            Assert.Equal(names, view.m_drop_Layout.Options.Select(o => o.Text));
            var restarts = _restarts;
            foreach (var bad in new[] { "0", "3" })
            {
                // Cleared each time, so the message must come from this attempt and not from the
                // one before.
                view.m_txt_TestStatus!.Value = "";
                TypeJump(view, bad);
                Assert.Equal((0, restarts), (view.m_drop_Layout.Value, _restarts));
                Assert.Contains("no layout at " + bad, view.m_txt_TestStatus.Value);
            }
            TypeJump(view, "2");
            Assert.Equal((2, restarts + 1), (view.m_drop_Layout.Value, _restarts));
            Assert.Equal("", WorkSpace.Global.PreSetLayout);
            // Position 2 is the last of three, so next is refused without a restart.
            Press(view, "Layout/NextLayout");
            Assert.Equal((2, restarts + 1), (view.m_drop_Layout.Value, _restarts));
            // The first press goes from 2 to 1 and restarts. The second would reach position 0 and
            // is refused, so the count ends at two above the baseline.
            Press(view, "Layout/PreviousLayout");
            Press(view, "Layout/PreviousLayout");
            Assert.Equal((1, restarts + 2), (view.m_drop_Layout.Value, _restarts));
            Assert.Equal("layout " + names[1], view.m_txt_TestStatus!.Value);

            // The thresholds' sliders write through, a hundredth a step.
            view.m_slider_CollectionAppearing[1]!.Value = 35;
            // 35 steps of a hundredth make 0.35, compared to three decimals because it is a float.
            Assert.Equal(0.35f, WorkSpace.Global.SlotCollectionAppearing2, 3);
            Assert.Equal("35", view.m_txt_CollectionAppearing[1]!.Value);
            view.m_drop_CollectionSound.Value = 2;
            Assert.Equal("collection3", GameManager.AdventureCollectionSound);
        }

        [Fact]
        public void Reload_takes_the_config_folder_and_a_bad_file_is_reported_and_changes_nothing()
        {
            var view = ToLevel();
            Press(view, "Config/OpenConfigFolder");
            var levelsFile = Path.Combine(AdventureTestTools.ConfigFolder, "JourneyLevels.json");
            Assert.True(File.Exists(levelsFile));
            Assert.Equal(AdventureTestTools.ConfigFolder, view.m_txt_ConfigFolder!.Value);
            // The replacement has just two levels, so the shorter lists below can only come from
            // this file.
            File.WriteAllText(levelsFile, "{\"Levels\": [{\"Id\": 1, \"Layout\": \"L_3_05\", \"TargetScore\": 60}, {\"Id\": 2, \"Layout\": \"L_3_05\", \"TargetScore\": 70}],"
                                          + " \"CollectionAppearing\": {\"Appearing1\": 0.5, \"Appearing2\": 0.6, \"Appearing3\": 0.7}}");
            var restarts = _restarts;
            Press(view, "Config/ReloadConfigFromLocal");
            Assert.Equal(2, ConfigManager.Instance.m_AdventureConfig.Levels!.Length);
            Assert.Equal(new[] { "1", "2" }, view.m_drop_ChooseLevel!.Options.Select(o => o.Text));
            Assert.Equal(restarts + 1, _restarts);
            Assert.StartsWith("reloaded", view.m_txt_TestStatus!.Value);

            var live = ConfigManager.Instance.m_AdventureConfig;
            // Keeps the references, so that the checks below show the arrays and maps were not
            // replaced even by equal content.
            var (levels, layouts) = (live.Levels, live.Layouts);
            // Null text means the file is deleted. The broken layouts file is still there in the
            // second round, yet the status must name the missing levels file.
            foreach (var (file, text) in new[] { ("JourneyLayouts_2.json", "{ not json"), ("JourneyLevels.json", null) })
            {
                var path = Path.Combine(AdventureTestTools.ConfigFolder, file);
                if (text == null) File.Delete(path);
                else File.WriteAllText(path, text);
                Press(view, "Config/ReloadConfigFromLocal");
                Assert.Contains(file, view.m_txt_TestStatus.Value);
                Assert.Same(levels, live.Levels);
                Assert.Same(layouts, live.Layouts);
                // Still one above the baseline: only the good reload restarted the level.
                Assert.Equal(restarts + 1, _restarts);
            }
        }

        [Fact]
        public void Without_the_switch_the_panel_is_not_wired_and_its_keys_and_buttons_do_nothing()
        {
            var view = ToLevel(developerSwitch: false);
            Assert.False(view.Test!.ActiveSelf);
            Assert.Empty(view.m_drop_ChooseLevel!.Options);
            _game.Host.Backend.HoldKey(Key.E);
            _game.Step();
            _game.Host.Backend.ReleaseKey(Key.E);
            _game.Step();
            Assert.False(view.Test.ActiveSelf);
            // Clicks the place on the screen where the hidden button lies, to show that nothing
            // there responds.
            _game.Click(GameHost.Center(view.Test.Transform.Find("Panel/Config/NextLevel")!));
            _game.Step(40);
            Assert.Equal((1, 0), (DataManager.Instance.AdventureLevel, _restarts));
        }

        [Fact]
        public void With_the_switch_the_developer_key_hides_and_shows_the_panel()
        {
            var view = ToLevel();
            // The panel starts visible, so the first press hides it and the second shows it. The
            // release in between makes the second a new press.
            foreach (var shown in new[] { false, true })
            {
                _game.Host.Backend.HoldKey(Key.E);
                _game.Step();
                _game.Host.Backend.ReleaseKey(Key.E);
                _game.Step();
                Assert.Equal(shown, view.Test!.ActiveSelf);
            }
        }
    }
}
