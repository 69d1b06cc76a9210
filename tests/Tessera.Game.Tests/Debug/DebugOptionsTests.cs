/*
 * Runs the whole game on a temporary data folder to check what the developer switch unlocks: the
 * keys, the options panel with its entries and actions, and the clearing of user data. Those tests
 * start with ToHome, which launches the game and waits for the home screen; Press sends a key
 * through stepped frames, and Relaunch builds a second host on the same folder so that saved files
 * carry over. Two further tests write to the shared DebugOptions.Current without launching. The
 * frame-rate counter is tested separately by direct calls.
 */
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.Platform;
using Tessera.Game.Tests.Flow;

namespace Tessera.Game.Tests.Debug
{
    /// <summary>The developer switch, the debug options panel and what its options and actions do in the running game.</summary>
    public sealed class DebugOptionsTests : IDisposable
    {
        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tessera-debug-" + Guid.NewGuid().ToString("N")[..10]);
        /// <summary>
        /// Not readonly, because Relaunch swaps in a new host; Dispose then closes whichever one is
        /// current.
        /// </summary>
        private GameHost _game;

        public DebugOptionsTests() => _game = new GameHost(_dataDir);

        public void Dispose()
        {
            _game.Dispose();
            try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        }

        private void ToHome(bool developerSwitch)
        {
            // The guide flags are set before Launch so that they already hold while the game
            // starts.
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            _game.Launch(developerSwitch);
            Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.HOME_VIEW) && !_game.IsOpen(GameConfig.UI.SPLASH_VIEW)),
                "the home screen never opened");
        }

        private void Press(Key key)
        {
            // The key is held for one frame and released for another, so the game sees both
            // changes, and a second press of the same key does not look like one long hold.
            _game.Host.Backend.HoldKey(key);
            _game.Step();
            _game.Host.Backend.ReleaseKey(key);
            _game.Step();
        }

        private void Relaunch(bool developerSwitch)
        {
            // The close request gets a frame of its own so the running game can react to it before
            // the host is disposed. The new host reads the same folder, so it starts from what the
            // first run left on disk.
            _game.Host.Backend.CloseRequested = true;
            _game.Step();
            _game.Dispose();
            _game = new GameHost(_dataDir);
            ToHome(developerSwitch);
        }

        [Fact]
        public void Without_the_switch_the_developer_keys_open_nothing_and_change_nothing()
        {
            ToHome(developerSwitch: false);
            var money = DataManager.Instance.Money;
            foreach (var key in new[] { DebugPanel.ToggleKey, Key.E, Key.Space }) Press(key);
            // Thirty more frames give a delayed reaction time to show before the checks.
            _game.Step(30);

            Assert.Null(DebugTools.Panel);
            // Inactive objects are searched as well: without the switch the panel must not exist
            // at all, not merely be hidden.
            Assert.Empty(World.Current.FindAll<DebugPanel>(includeInactive: true));
            Assert.Empty(World.Current.FindAll<DrawFps>(includeInactive: true));
            Assert.False(_game.IsOpen(GameConfig.UI.BEST_SCORE_FINISH_VIEW));
            Assert.False(DebugOptions.Current.SkipAdBoolean);
            Assert.Equal(money, DataManager.Instance.Money);
        }

        [Fact]
        public void The_key_opens_the_panel_with_every_option_and_action()
        {
            ToHome(developerSwitch: true);
            var panel = DebugTools.Panel;
            Assert.NotNull(panel);
            Assert.False(panel.IsOpen);
            Press(DebugPanel.ToggleKey);
            Assert.True(panel.IsOpen);
            // Entries are compared in the panel's own order. The actions below are sorted first,
            // and the Where drops OnValueChanged from the expected names, which leaves AddMoney,
            // ClearUserData, FixAudio1 and ShowTest.
            Assert.Equal(new[] { "AdUserBoolean", "SkipAdBoolean", "IsZhCNBoolean", "VibrationValue", "AmplitudeValue", "Score", "BossLevelConfigIndex", "GameTimeScale" },
                panel.EntryNames);
            Assert.Equal(new[] { "AddMoney", "ClearUserData", "FixAudio1", "OnValueChanged", "ShowTest" }.Where(n => n != "OnValueChanged"),
                panel.ActionNames.Order(StringComparer.Ordinal));

            _game.ClickOn(panel.Switch("SkipAdBoolean")!.Transform);
            Assert.True(DebugOptions.Current.SkipAdBoolean);

            // Score reads 0 away from a game and a write there changes nothing.
            Assert.Equal("0", panel.Field("Score")!.Text);
            // Submit returns true because "500" is a valid number, even though the score stays 0.
            // Its result tells whether the text was accepted, not whether a value changed.
            Assert.True(panel.Submit("Score", "500"));
            Assert.Equal(0, DebugOptions.Current.Score);

            // A text that is not a number of the entry's type changes nothing.
            Assert.False(panel.Submit("VibrationValue", "12a"));
            Assert.Equal(15, DebugOptions.Current.VibrationValue);
            // The field shows 15 again too, so the refused text does not stay on display.
            Assert.Equal("15", panel.Field("VibrationValue")!.Text);
            Assert.True(panel.Submit("GameTimeScale", "2.5"));
            Assert.Equal(2.5f, Time.TimeScale);
            // Time.TimeScale is shared, so it goes back to 1 before the frames that follow run 2.5
            // times too fast.
            Time.TimeScale = 1;

            var money = DataManager.Instance.Money;
            var next = WorkSpace.Global.NextMoney;
            // The action must raise both the balance and Global.NextMoney by 1000, so both are
            // read before the click.
            _game.ClickOn(panel.Action("AddMoney")!.Transform);
            Assert.Equal(money + 1000, DataManager.Instance.Money);
            Assert.Equal(next + 1000, WorkSpace.Global.NextMoney);

            Press(DebugPanel.ToggleKey);
            Assert.False(panel.IsOpen);
        }

        [Fact]
        public void The_ad_user_option_makes_the_player_an_advertising_user_whatever_the_attribution_says()
        {
            Assert.False(Global.IsADUser);
            DebugOptions.Current.AdUserBoolean = true;
            Assert.True(Global.IsADUser);
            // Turning the option off must bring back the earlier answer, which shows that it
            // overrides the attribution without storing anything into it. It also leaves the
            // shared option off.
            DebugOptions.Current.AdUserBoolean = false;
            Assert.False(Global.IsADUser);
        }

        [Fact]
        public void A_toggle_writes_one_log_line_and_raises_the_change()
        {
            var lines = new List<string>();
            void Sink(LogLevel level, string text) => lines.Add(text);
            Log.AddSink(Sink);
            var changed = new List<string?>();
            // The sink and the handler are attached before the write, since the log line and the
            // event come from the setter. The sink is removed in a finally block so that a
            // throwing setter does not leave it attached.
            DebugOptions.Current.PropertyChanged += (_, e) => changed.Add(e.PropertyName);
            try { DebugOptions.Current.AdUserBoolean = true; }
            finally { Log.RemoveSink(Sink); }
            // Exactly one line may hold both the name and the new value; other log lines are
            // ignored.
            Assert.Single(lines, l => l.Contains("AdUserBoolean") && l.Contains("True"));
            Assert.Equal(new[] { "AdUserBoolean" }, changed);
        }

        [Fact]
        public void Clearing_the_user_data_makes_the_next_start_a_first_launch()
        {
            // A user cached by an earlier run's login.
            Directory.CreateDirectory(_dataDir);
            // The file is in place before the launch, so the game finds a cached user when it
            // starts.
            File.WriteAllText(Path.Combine(_dataDir, PMUserService.ServicePrefs.FileName), """{ "user_id": "cached-user" }""");
            ToHome(developerSwitch: true);
            DataManager.Instance.Money += 5;
            _game.Step(120);
            // These two checks secure the starting point: unless the first-launch key and the user
            // id exist now, their absence after the clearing would prove nothing.
            Assert.NotEqual(0, Prefs.GetInt(SDKManager.FirstLaunchKey, 0));
            Assert.True(PMUserService.ServicePrefs.HasKey("user_id"));

            DebugTools.Panel!.Open();
            _game.ClickOn(DebugTools.Panel.Action("ClearUserData")!.Transform);
            // The game still runs on its values and saves as it goes; none of it reaches the files.
            DataManager.Instance.Money += 5;
            _game.Step(120);
            Assert.False(File.Exists(PMUserService.ServicePrefs.FilePath), "the cached user survived the clearing");

            // Relaunch closes the game the regular way, so this also covers values written during
            // closing: they must not bring the cleared data back.
            Relaunch(developerSwitch: false);
            var launcher = World.Current.FindAll<Launcher>().Single();
            Assert.True(launcher.isFirstLaunch);
            Assert.False(PMUserService.ServicePrefs.HasKey("user_id"));
        }
    }
}

namespace Tessera.Game.Tests.Debug
{
    public sealed class DrawFpsTests
    {
        /// <summary>
        /// White starts at 20, yellow lies between 15 and 20 with both ends excluded, and 15 or
        /// less is red. That is why 15.01 is still yellow and 15 is not.
        /// </summary>
        [Theory]
        [InlineData(20f, "white")]
        [InlineData(60f, "white")]
        [InlineData(19.5f, "yellow")]
        [InlineData(15.01f, "yellow")]
        [InlineData(15f, "red")]
        [InlineData(0f, "red")]
        public void The_colour_follows_the_rate(float fps, string colour)
        {
            var expected = colour switch { "white" => Color.White, "yellow" => DrawFps.Yellow, _ => Color.Red };
            Assert.Equal(expected, DrawFps.ColorFor(fps));
        }

        [Fact]
        public void The_rate_is_frames_over_the_second_gathered()
        {
            using var host = new TestHost();
            var counter = DrawFps.Create(new GameObject("Canvas").Transform);
            // 29 frames of 1/30 s make about 0.97 s, so no rate is shown yet. The 30th completes
            // the second: 30 frames over 1 s give 30.00, and the frame count returns to 0 for the
            // next second.
            for (var i = 0; i < 29; i++) counter.Count(1 / 30f);
            Assert.Equal(0f, counter.fps);
            counter.Count(1 / 30f);
            Assert.Equal(30f, counter.fps, 2);
            Assert.Equal("30.00", counter.Label!.Value);
            Assert.Equal(0, counter.frameCount);
        }
    }
}
