using Tessera.Engine;
using Tessera.Engine.Platform;
using Tessera.Engine.UI;

namespace Tessera.Game.Tests.Debug
{
    /// <summary>The small developer views: strategy counter, difficulty rows, vibration test.</summary>
    public sealed class DebugViewTests : IDisposable
    {
        private readonly TestHost _host = new();

        public DebugViewTests() => Singletons.ResetGameState();

        public void Dispose() => _host.Dispose();

        [Fact]
        public void The_counter_shows_successes_failures_and_the_failure_share()
        {
            var node = new GameObject("Counter", new GameObject("Canvas").Transform);
            var widget = node.AddComponent<SlotTypeInfoWidget>();
            widget.Content = new GameObject("Content", node.Transform).Transform;
            Messenger.Broadcast(GameConfig.EVENT.UPDATE_SLOT_INFO, "EasyErase1", true);
            Messenger.Broadcast(GameConfig.EVENT.UPDATE_SLOT_INFO, "EasyErase1", false);
            Messenger.Broadcast(GameConfig.EVENT.UPDATE_SLOT_INFO, "EasyErase1", true);
            Messenger.Broadcast(GameConfig.EVENT.UPDATE_SLOT_INFO, "Revive", true);
            var row = widget.ChildDic["EasyErase1"];
            Assert.Equal((2, 1), (row.Sucess, row.Fail));
            Assert.Equal("EasyErase1       2/1         33.3 %", row.Body!.GetComponent<Text>()!.Value);
            Assert.Equal(2, widget.Content.ChildCount);
            widget.OnBtnClear();
            _host.Step();
            Assert.Empty(widget.ChildDic);
            Assert.Equal(0, widget.Content.ChildCount);
        }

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

        [Theory]
        [InlineData(10, 10, false)]
        [InlineData(10, 11, true)]
        [InlineData(-1, 5, false)]
        [InlineData(0, 1, true)]
        public void A_score_band_is_available_when_it_is_not_empty(int start, int end, bool available)
        {
            var view = new GameObject("Row").AddComponent<DebugSmartItemView>();
            Assert.False(view.HasAvailableSmartInfo);
            view.Setup(new SmartItem { StartScore = start, EndScore = end });
            Assert.Equal(available, view.HasAvailableSmartInfo);
        }

        [Fact]
        public void The_vibration_test_sends_its_lengths()
        {
            var test = new GameObject("Vibrate").AddComponent<VibrateTest>();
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
        [InlineData("shapes")]
        [InlineData("difficulty")]
        [InlineData("vibrate")]
        public void Every_test_scene_opens(string name)
        {
            Assert.True(DebugScenes.TryOpen(name));
            _host.Step(2);
            Assert.False(DebugScenes.TryOpen("nope"));
        }
    }
}
