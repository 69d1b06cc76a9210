/*
 * Tests the small developer views and tools under a plain TestHost, without launching the full
 * game. The view tests create a GameObject, add the component and call its handlers directly, then
 * read back the widget, the config or the last vibration sent. Others open debug scenes by name or
 * write a configuration template to disk. Tests that read the log attach a sink and detach it in a
 * finally block, because the log is shared and a leftover sink would go on collecting.
 */
using Tessera.Engine;
using Tessera.Engine.Platform;
using Tessera.Engine.UI;

namespace Tessera.Game.Tests.Debug
{
    /// <summary>The small developer views: strategy counter, difficulty rows, vibration test.</summary>
    public sealed class DebugViewTests : IDisposable
    {
        private readonly TestHost _host = new();

        /// <summary>
        /// The host field is initialized before this body runs, so the reset happens with a host
        /// already in place and each test starts from fresh game state.
        /// </summary>
        public DebugViewTests() => Singletons.ResetGameState();

        public void Dispose() => _host.Dispose();

        [Fact]
        public void The_counter_shows_successes_failures_and_the_failure_share()
        {
            var node = new GameObject("Counter", new GameObject("Canvas").Transform);
            var widget = node.AddComponent<SlotTypeInfoWidget>();
            // Content is assigned before the first broadcast because the widget places its rows
            // under it.
            widget.Content = new GameObject("Content", node.Transform).Transform;
            Messenger.Broadcast(GameConfig.EVENT.UPDATE_SLOT_INFO, "EasyErase1", true);
            Messenger.Broadcast(GameConfig.EVENT.UPDATE_SLOT_INFO, "EasyErase1", false);
            Messenger.Broadcast(GameConfig.EVENT.UPDATE_SLOT_INFO, "EasyErase1", true);
            Messenger.Broadcast(GameConfig.EVENT.UPDATE_SLOT_INFO, "Revive", true);
            var row = widget.ChildDic["EasyErase1"];
            Assert.Equal((2, 1), (row.Sucess, row.Fail));
            // The share is failures over all attempts: 1 of 3 is 33.3 %. Dividing by the successes
            // would give 50 %.
            Assert.Equal("EasyErase1       2/1         33.3 %", row.Body!.GetComponent<Text>()!.Value);
            Assert.Equal(2, widget.Content.ChildCount);
            widget.OnBtnClear();
            // A frame passes before the checks, so the rows have to be gone by the next frame, not
            // within the call itself.
            _host.Step();
            Assert.Empty(widget.ChildDic);
            Assert.Equal(0, widget.Content.ChildCount);
        }

        /// <summary>
        /// Numbers are clamped to 0 through 81, so 120 becomes 81 and -5 becomes 0. "6x" is refused
        /// as a whole: the config stays at 45 rather than taking the leading 6.
        /// </summary>
        [Theory]
        [InlineData("120", 81)]
        [InlineData("-5", 0)]
        [InlineData("60", 60)]
        [InlineData("6x", 45)]
        public void The_fill_requirement_is_kept_within_the_board(string typed, int stored)
        {
            var view = new GameObject("Row").AddComponent<DebugDifficultyItemView>();
            var config = new SmartModeConfig();
            view.Setup(config);
            view.OnFillSubmit(typed);
            Assert.Equal(stored, config.CanClearRuleFillAmountRequirement);
        }

        /// <summary>
        /// The end must be greater than the start, so 10 to 10 is empty. A negative start also
        /// makes the band unavailable, even where the end is higher, as with -1 to 5.
        /// </summary>
        [Theory]
        [InlineData(10, 10, false)]
        [InlineData(10, 11, true)]
        [InlineData(-1, 5, false)]
        [InlineData(0, 1, true)]
        public void A_score_band_is_available_when_it_is_not_empty(int start, int end, bool available)
        {
            var view = new GameObject("Row").AddComponent<DebugSmartItemView>();
            // Before Setup there is no item to read, and the answer must be false rather than an
            // exception.
            Assert.False(view.HasAvailableSmartInfo);
            view.Setup(new SmartItem { StartScore = start, EndScore = end });
            Assert.Equal(available, view.HasAvailableSmartInfo);
        }

        [Fact]
        public void The_vibration_test_sends_its_lengths()
        {
            var test = new GameObject("Vibrate").AddComponent<VibrateTest>();
            // The slider value is cut, not rounded: 42.9 becomes 42. Vibrate sends that length,
            // while VibratePop and VibratePeek send their own 100 and 15 whatever the slider says.
            test.OnSlider(42.9f);
            Assert.Equal(42, test.Time);
            test.Vibrate();
            Assert.Equal((42L, 255), DeviceVibration.Last);
            test.VibratePop();
            Assert.Equal((100L, 255), DeviceVibration.Last);
            test.VibratePeek();
            Assert.Equal((15L, 255), DeviceVibration.Last);
        }

        [Theory]
        [InlineData("", false)]
        [InlineData("demo-social-app", true)]
        public void The_social_demo_starts_the_sdk_only_with_an_app_id(string id, bool starts)
        {
            var lines = new List<(LogLevel Level, string Text)>();
            void Sink(LogLevel level, string text) => lines.Add((level, text));
            // The id is stored before the scene opens, because the demo decides during its first
            // frames whether to start the SDK. Without an id it must stay idle and log no error.
            Settings.Set(InitDemo.FacebookIdSetting, id);
            Log.AddSink(Sink);
            try
            {
                Assert.True(DebugScenes.TryOpen("social"));
                _host.Step(3);
            }
            finally { Log.RemoveSink(Sink); }
            Assert.Equal(starts, SocialSdk.IsInitialized);
            Assert.Equal(starts, lines.Any(l => l.Text == "fbInit"));
            Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error);
        }

        [Fact]
        public void The_configuration_template_refuses_the_built_in_files_and_writes_one_that_reads_back()
        {
            var lines = new List<(LogLevel Level, string Text)>();
            void Sink(LogLevel level, string text) => lines.Add((level, text));
            var shipped = Path.Combine(Resources.Root, "Config.json");
            var before = File.ReadAllText(shipped);
            // The three targets are an existing file, a new name in an existing tree and a path
            // that climbs through "..". Refusal therefore depends on where the path leads, not on
            // whether the file exists.
            foreach (var builtIn in new[] { shipped, Path.Combine(Resources.Root, "Configs", "New.json"), Path.Combine(Resources.Root, "..", "content", "Test", "Config.json") })
            {
                var e = Assert.Throws<InvalidOperationException>(() => BlockTest.CreateTestConfig(builtIn));
                Assert.Contains("built-in", e.Message);
            }
            // The refusal has to come before any write: the shipped text is unchanged and no
            // New.json has appeared.
            Assert.Equal(before, File.ReadAllText(shipped));
            Assert.False(File.Exists(Path.Combine(Resources.Root, "Configs", "New.json")));

            // The test does not create the "templates" folder, so the writer has to.
            var target = Path.Combine(_host.DataDir, "templates", "Config.json");
            Log.AddSink(Sink);
            WorkSpace.BlockConfig read;
            try { read = BlockTest.CreateTestConfig(target); }
            finally { Log.RemoveSink(Sink); }
            Assert.Null(read.Blocks);
            Assert.Equal(0f, read.N1);
            // Empty members are written out as null instead of being left out, so the template
            // shows their names.
            Assert.Contains("\"Blocks\": null", File.ReadAllText(target));
            // One file in the folder means that no temporary file stays behind next to the
            // template.
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(target)!));
            Assert.Contains(lines, l => l.Level == LogLevel.Info && l.Text.Contains(target));
            Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error);

            // The tool's command: a refusal is a failure with the reason, a written file a success.
            var output = new StringWriter();
            var error = new StringWriter();
            Assert.Equal(1, DataCheck.ConfigTemplate.Run(shipped, output, error));
            Assert.Contains("refused", error.ToString());
            // The target exists by now, so this also shows that an earlier template may be
            // overwritten.
            Assert.Equal(0, DataCheck.ConfigTemplate.Run(target, output, error));
        }

        [Theory]
        [InlineData("shapes")]
        [InlineData("difficulty")]
        [InlineData("vibrate")]
        public void Every_test_scene_opens(string name)
        {
            Assert.True(DebugScenes.TryOpen(name));
            // Two frames let the scene's objects start and update. An unknown name must then
            // return false without throwing, even with a scene open.
            _host.Step(2);
            Assert.False(DebugScenes.TryOpen("nope"));
        }
    }
}
