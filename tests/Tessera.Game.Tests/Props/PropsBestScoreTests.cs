using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;

namespace Tessera.Game.Tests.Props
{
    /// <summary>The best-score pop-up on "GameView2": the reward boxes due on the same move wait for it, then the bar resumes.</summary>
    public sealed class PropsBestScoreTests : IDisposable
    {
        private readonly PropsSession _s = new();

        public void Dispose() => _s.Dispose();

        [Fact]
        public void A_move_that_beats_the_best_and_fills_the_bar_shows_the_pop_up_first_then_the_boxes_then_play_goes_on()
        {
            PropsSession.Prepare();
            Duskmere.Core.Store.PlayerPrefsHelper.SetValue(GameManager.UserDataSaveKey, GameRecordJson.Write(new UserData { HighestScore = 1 }), "");
            Global.remoteConfig = new PMLClient.PMLSwitcherConfig { MinShowScoreView = 0 };
            var view = _s.StartGame();
            int first = Enumerable.Range(0, 3).OrderByDescending(i => SlotManager.Instance.Slots[i].Block?.BlockPieces.Count ?? 0).First();
            // One move fills the bar: every box is due on the move that beats the best.
            ConfigManager.Instance.GetConfig()!.Rewards!.Max = SlotManager.Instance.Slots[first].Block!.BlockPieces.Count;
            Assert.True(_s.Player.PlaySlot(first));
            Assert.True(_s.Game.StepUntil(() => _s.Game.IsOpen(GameConfig.UI.HIGH_SCORE_VIEW), 240), "the pop-up did not open");
            Assert.False(PropsSession.AnyRewardScreen(_s.Game));
            _s.Game.Host.StepSeconds(1.5f);
            Assert.False(PropsSession.AnyRewardScreen(_s.Game));
            var queued = WorkSpace.Global.OnDropFinish.Count;

            _s.Game.ClickOn(_s.Game.Screen<HighScoreView>(GameConfig.UI.HIGH_SCORE_VIEW)!.m_img_Bg!.Transform);
            _s.Game.Step(5);
            Assert.False(_s.Game.IsOpen(GameConfig.UI.HIGH_SCORE_VIEW));
            // A box already due runs from the queue, else the bar resumes and presents it: either way they come now, in order.
            Assert.True(queued <= 1, $"{queued} actions waited for the pop-up");
            var boxes = _s.OpenBoxes();
            Assert.Equal("RewardMoneyView", boxes.First());
            Assert.Equal("RewardView", boxes.Last());
            Assert.False(WorkSpace.Global.IsShowHighScore);
            Assert.False(Tessera.Engine.Tweens.Tween.IsTweening(view.RewardWidget!.Slider!));

            var player = _s.Player;
            var slider = view.RewardWidget!.Slider!;
            // A scoring move can fill the short bar more than once: each next box opens after the bar has moved on,
            // so before every move the player waits until the bar has been still for two seconds with no box on
            // screen, opening every box that comes meanwhile; boxes that never stop coming are a freeze.
            void Settle()
            {
                for (int more = 0; more < 60; more++)
                {
                    int still = 0;
                    Assert.True(_s.Game.StepUntil(() => PropsSession.AnyRewardScreen(_s.Game) ||
                                                        (still = Tessera.Engine.Tweens.Tween.IsTweening(slider) ? 0 : still + 1) >= 120, 1200),
                        "the reward bar never came to rest");
                    if (!PropsSession.AnyRewardScreen(_s.Game)) return;
                    _s.OpenBoxes();
                }
                Assert.Fail("the reward boxes never stopped coming");
            }
            for (int moves = 0; moves < 3 && GameplayManager.Instance.gameplayState == GameplayState.GameStart; moves++)
            {
                Settle();
                Assert.True(player.PlayOneMove(), "play did not go on: " + Tessera.Game.Tests.Flow.PointerPlayer.Describe());
                Assert.False(_s.Game.IsOpen(GameConfig.UI.HIGH_SCORE_VIEW));
            }
            Assert.Single(EventLogger.Instance.SentOn("all"), e => e.Name == "BreakNewHigh");
        }
    }
}
