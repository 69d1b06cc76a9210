/*
 * Plays whole classic games from the rank home screen through pointer clicks and checks what the
 * screen shows before and after the best score passes 500. The test seeds the saved record and the
 * remote config, launches, then loops: press Play, let PlayToFinish drive the auto-player to a
 * finish screen, and go Home again until the best is high enough. The last finish screen is left
 * through New Game instead, which must lead to the rank home and its animation. Seeding has to
 * come before the launch, because the first home screen is already checked against the stored
 * best.
 */
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.AutoPlay.Full;
using Tessera.Engine;

namespace Tessera.Game.Tests.Flow
{
    /// <summary>The rank home screen around a whole classic game on the headless host, everything pressed with the pointer.</summary>
    public sealed class RankHomeGameTests : IDisposable
    {
        private readonly GameHost _game = new();

        public void Dispose() => _game.Dispose();

        /// <summary>Plays moves until a finish screen opens, tapping the best-score pop-up and letting a revive offer run out.</summary>
        private BaseFinishView PlayToFinish()
        {
            // Each pass does one thing: return the finish screen, dismiss the pop-up, play a move
            // or wait. The order matters, since a finish screen or pop-up has to be noticed before
            // another move is tried.
            var player = new PointerPlayer(_game);
            for (int step = 0; step < 3000; step++)
            {
                // Select is lazy, so the lookups stop at the first of the four names that has an
                // open screen.
                var finish = new[] { GameConfig.UI.BEST_SCORE_FINISH_VIEW, GameConfig.UI.BEST_SCORE_FINISH_NOCHEST_VIEW,
                        GameConfig.UI.GAME_OVER_FINISH_VIEW, GameConfig.UI.GAME_OVER_FINISH_NOCHEST_VIEW }
                    .Select(ViewController.GetView<BaseFinishView>).FirstOrDefault(v => v != null);
                if (finish != null) return finish;
                var popup = _game.Screen<HighScoreView>(GameConfig.UI.HIGH_SCORE_VIEW);
                if (popup != null)
                {
                    _game.ClickOn(popup.m_img_Bg!.Transform);
                    _game.Step(10);
                    continue;
                }
                // Outside GameStart, or when no move could be made, 30 frames pass so that
                // animations, deals or a revive countdown can go on.
                if (GameplayManager.Instance.gameplayState != GameplayState.GameStart || !player.PlayOneMove()) _game.Step(30);
            }
            // Reached only after 3000 passes without a finish screen; the message describes the
            // state the player was stuck in.
            throw new Xunit.Sdk.XunitException("no finish screen: " + PointerPlayer.Describe());
        }

        [Fact]
        public void A_game_that_passes_a_target_goes_home_from_New_Game_and_the_ladder_plays_its_animation()
        {
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            Duskmere.Core.Store.PlayerPrefsHelper.SetValue(GameManager.UserDataSaveKey, GameRecordJson.Write(new UserData { HighestScore = 20 }), "");
            // Every game past 20 points is a new best; no revive offer holds the game.
            Global.remoteConfig = new PMLClient.PMLSwitcherConfig
            {
                HomeViewType = 2, BreakNewRankShowContinue = true, MinShowScoreView = 0, ShowReviveScore = 100000,
            };
            using var log = Log.Capture();
            _game.LaunchToFirstScreen();
            var home = _game.Screen<HomeView2>(GameConfig.UI.HOME_VIEW_2)!;
            // A stored best of 20 has 500 as its next target, which is why the loop below plays
            // until 500 is reached.
            Assert.Equal("500", home.NextRankScore!.Value);
            Assert.Equal("20", home.BestScore!.Value);
            int games = 0;
            BaseFinishView finish;
            do
            {
                _game.ClickOn(Controls.FindActive(_game.Screen<HomeView2>(GameConfig.UI.HOME_VIEW_2)!.Transform, "Play")!);
                Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
                finish = PlayToFinish();
                Assert.True(_game.StepUntil(() => finish.Btn != null && finish.Btn.ActiveInHierarchy, 1200), "the finish buttons never showed");
                games++;
                // Leaving here skips the Home press, so the finish screen stays open for the New
                // Game press after the loop.
                if (GameManager.Instance.UserData.HighestScore >= 500) break;
                _game.ClickOn(Controls.FindActive(finish.Transform, "Home")!);
                Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.HOME_VIEW_2), 240), "home did not open");
                _game.Host.StepSeconds(3);
            } while (games < 6);
            var best = GameManager.Instance.UserData.HighestScore;
            Assert.True(best >= 500, $"six games never reached 500 (best {best})");
            Assert.Contains("BestScoreFinishView", finish.GameObject.Name);
            // Counted before the press, so the comparison below shows that New Game opened the
            // home screen without starting another game.
            var started = EventLogger.Instance.SentOn("all").Count(e => e.Name == "StartGame");

            _game.ClickOn(Controls.FindActive(finish.Transform, "NewGame")!);
            Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.HOME_VIEW_2), 240), "New Game did not go home");
            Assert.Equal(started, EventLogger.Instance.SentOn("all").Count(e => e.Name == "StartGame"));
            home = _game.Screen<HomeView2>(GameConfig.UI.HOME_VIEW_2)!;
            _game.Step();
            // One frame after opening, the arrow must still be at its start height; the new
            // numbers are read only after 3.5 more seconds, when the animation has had time to
            // end.
            Assert.Equal(HomeView2.ArrowStartY, home.Arrow!.AnchoredPosition.Y);
            _game.Host.StepSeconds(3.5f);
            Assert.Equal(best.ToString(), home.BestScore!.Value);
            // The comparison is strict: a best of exactly 500 expects the rank after 500, not 500
            // again.
            Assert.Equal(HomeView2.Ranks.First(r => r > best).ToString(), home.NextRankScore!.Value);
            var passed = Assert.Single(EventLogger.Instance.SentOn("other"), e => e.Name == "TargetScore");
            Assert.Equal("500", passed.Parameters!["score"]);
            // New Game traces the best-score streak at error level.
            Assert.DoesNotContain(log.Errors, e => !e.Contains("突破", StringComparison.Ordinal));
        }
    }
}
