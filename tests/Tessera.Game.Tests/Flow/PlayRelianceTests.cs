/*
 * Plays whole stretches of the game through pointer presses and checks that the screens around
 * play hand control back properly. Most tests start with ToGame, which prepares the player's data,
 * launches and enters a classic game; PlayToGameOver then makes moves until the game ends, and
 * SitThroughAds clears any ad that a button brings up. Screens and ads need frames to open and
 * close, so the tests step the host until a condition holds and fail with a message when it does
 * not. The screen stack, managers and ad overlay are static state that the tests read directly.
 */
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.AutoPlay.Full;
using Tessera.Engine;
using Tessera.Engine.Platform;

namespace Tessera.Game.Tests.Flow
{
    /// <summary>What play relies on, pressed as a player presses it: the revive video, the pause screen and its small screens, the chest.</summary>
    public sealed class PlayRelianceTests : IDisposable
    {
        private readonly GameHost _game = new();

        public void Dispose() => _game.Dispose();

        /// <summary>A player past the tutorial who has played enough games to be offered a revive for any score.</summary>
        private void ToGame()
        {
            // The saved data and flags down to the remote configuration are set before the launch,
            // so that the first screen already finds a player past the guides.
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            CommonDataManager.Instance.TotalAllGameStartNums = 7;
            CommonDataManager.Instance.HistoryGameStartNums = 7;
            Duskmere.Core.Store.PlayerPrefsHelper.SetValue(GameManager.UserDataSaveKey, GameRecordJson.Write(new UserData { HighestScore = 100000 }), "");
            // A score threshold of 0 lets any result qualify for the revive offer, so the tests
            // need not reach a particular score.
            Global.remoteConfig = new PMLClient.PMLSwitcherConfig { ShowReviveScore = 0 };
            _game.LaunchToFirstScreen();
            _game.ClickOn(_game.Screen<HomeView>("HomeView")!.Transform.ActivePlay());
            // Shapes in the slots are the sign that the game has been dealt and can take moves.
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
        }

        /// <summary>Watches or closes whatever ad is on screen, through its close button.</summary>
        private void SitThroughAds()
        {
            // The overlay is read again on each pass, so a second ad following the first is
            // handled too. With no ad showing the loop ends at once, which lets callers use it
            // where an ad is only possible; five passes are the limit.
            for (int i = 0; i < 5 && AdMediationSdk.CurrentOverlay is { } ad; i++)
            {
                // A rewarded ad must also have granted its reward before it is closed, since
                // closing it earlier would test a refused reward instead.
                Assert.True(_game.StepUntil(() => ad.CanClose && (ad.Format != AdFormat.Rewarded || ad.RewardGranted), 60 * 40), "the ad never let go");
                _game.ClickOn(ad.CloseButton!.Transform);
                // Gives the closed ad two frames to leave before the overlay is read again.
                _game.Step(2);
            }
        }

        /// <summary>
        /// Looks only for an active control and throws with the names of screen and control, so a
        /// hidden button fails here rather than as a click that does nothing.
        /// </summary>
        private void Press(View view, string control) =>
            _game.ClickOn(Controls.FindActive(view.Transform, control) ?? throw new InvalidOperationException($"{view.GameObject.Name} shows no {control}"));

        /// <summary>
        /// Plays until the state leaves GameStart. The cap of 500 moves keeps a game that never
        /// ends from hanging the test; reaching it fails on the state check below.
        /// </summary>
        private void PlayToGameOver()
        {
            var player = new PointerPlayer(_game);
            for (int moves = 0; moves < 500 && GameplayManager.Instance.gameplayState == GameplayState.GameStart; moves++)
                Assert.True(player.PlayOneMove(), "a move could not be made while the game was running: " + PointerPlayer.Describe());
            Assert.Equal(GameplayState.GameOver, GameplayManager.Instance.gameplayState);
        }

        [Fact]
        public void Watching_the_revive_video_continues_the_same_game()
        {
            ToGame();
            PlayToGameOver();
            // Remembered before the offer is answered, to show later that the revive neither
            // resets nor adds to the score.
            var score = GameplayManager.Instance.GameData.CurrentScore;
            Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.CONTINUE_VIEW), 60), "no revive offer");
            Press(_game.Screen<View>(GameConfig.UI.CONTINUE_VIEW)!, "Revive");
            Assert.True(_game.StepUntil(() => AdMediationSdk.CurrentOverlay != null, 60), "the revive button played no video");
            SitThroughAds();
            Assert.True(_game.StepUntil(() => !_game.IsOpen(GameConfig.UI.CONTINUE_VIEW), 60), "the offer stayed after the video");
            // Lets the game settle after the offer closes before its state is read.
            _game.Step(60);

            var game = GameplayManager.Instance.GameData;
            Assert.Equal(GameplayState.GameStart, GameplayManager.Instance.gameplayState);
            // Exactly one revive is recorded, and the unset finish flag below shows that the game
            // was not logged as finished.
            Assert.Equal(1, game.RefreshRevive);
            Assert.Equal(score, game.CurrentScore);
            Assert.False(game.HasLogFinishGame);
            Assert.Contains(EventLogger.Instance.SentOn("all"), e => e.Name == "ReviveChoice" && e.Parameters!["choice"] == "yes");
            // A running state alone does not prove that the board can be played, so a real move is
            // made.
            Assert.True(new PointerPlayer(_game).PlayOneMove(), "the revived game takes no move: " + PointerPlayer.Describe());
        }

        // A press of any length near the button's edge: the button shrinks while held and may draw its edge in
        // from under the pointer, so its release once fell outside and the offer ran out.
        [Theory]
        [InlineData(1)]
        [InlineData(3)]
        [InlineData(5)]
        [InlineData(8)]
        [InlineData(12)]
        [InlineData(30)]
        public void A_press_of_any_length_just_inside_the_revive_button_plays_the_video_once(int frames)
        {
            ToGame();
            PlayToGameOver();
            Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.CONTINUE_VIEW), 60), "no revive offer");
            // Gives the offer a second to settle, so that the rectangle read next is the button's
            // resting place.
            _game.Host.StepSeconds(1f);
            var revive = (RectTransform)Controls.FindActive(_game.Screen<View>(GameConfig.UI.CONTINUE_VIEW)!.Transform, "Revive")!;
            var rect = revive.WorldRect;
            // Aims at the middle of the width and 2 units inside the YMax edge: with a YMax of 100
            // the pointer is at 98. The rectangle is measured before the press, so the pointer
            // stays put while the button shrinks.
            _game.Host.Press(new System.Numerics.Vector2(rect.X + rect.Width / 2, rect.YMax - 2), frames);
            _game.Host.Release();
            Assert.True(_game.StepUntil(() => AdMediationSdk.CurrentOverlay != null, 30), "the press on the revive button was not taken");
            // Guards against the press and its release both being taken as clicks, which would
            // count two videos.
            Assert.Equal(1, GameplayManager.Instance.GameData.WatchAdTimes);
        }

        [Fact]
        public void The_pause_screen_restarts_goes_home_keeping_the_game_and_opens_the_rules_and_settings()
        {
            ToGame();
            var player = new PointerPlayer(_game);
            // A few moves give the game a score above zero, without which keeping it and resetting
            // it would look the same.
            for (int i = 0; i < 3; i++) Assert.True(player.PlayOneMove());
            var view = _game.Screen<GameView>(GameConfig.UI.GAME_VIEW)!;

            // Rules and settings open over the pause screen and close back to the game.
            Press(view, "Pause");
            var pause = _game.Screen<View>(GameConfig.UI.PAUSE_VIEW)!;
            Press(pause, "Rules");
            Assert.True(_game.IsOpen(GameConfig.UI.SCORINGRULESVIEW));
            Press(_game.Screen<View>(GameConfig.UI.SCORINGRULESVIEW)!, "Close");
            Assert.False(_game.IsOpen(GameConfig.UI.SCORINGRULESVIEW));
            // The same pause screen is pressed again, so closing the rules must have left it open.
            // Settings, unlike the rules, takes its place, as the checks below show.
            Press(pause, "Setting");
            Assert.True(_game.IsOpen(GameConfig.UI.SETTING_VIEW));
            Assert.False(_game.IsOpen(GameConfig.UI.PAUSE_VIEW));
            Press(_game.Screen<View>(GameConfig.UI.SETTING_VIEW)!, "Close");
            Assert.False(_game.IsOpen(GameConfig.UI.SETTING_VIEW));

            // Home keeps the game; play continues it where it was.
            var score = GameplayManager.Instance.GameData.CurrentScore;
            Assert.True(score > 0);
            // Settings closed the pause screen, so it has to be opened afresh from the game.
            Press(view, "Pause");
            Press(_game.Screen<View>(GameConfig.UI.PAUSE_VIEW)!, "Home");
            Assert.True(_game.IsOpen(GameConfig.UI.HOME_VIEW));
            // The record is what lets Play on the home screen continue this game instead of
            // starting another.
            Assert.True(GameManager.Instance.HasGameRecord());
            _game.ClickOn(_game.Screen<HomeView>("HomeView")!.Transform.ActivePlay());
            _game.Step(30);
            Assert.Equal(score, GameplayManager.Instance.GameData.CurrentScore);

            // Restart (after the interstitial it may show) starts from zero on an empty board.
            view = _game.Screen<GameView>(GameConfig.UI.GAME_VIEW)!;
            // The game screen is looked up again after the trip through home, rather than trusting
            // the earlier reference.
            Press(view, "Pause");
            Press(_game.Screen<View>(GameConfig.UI.PAUSE_VIEW)!, "Restart");
            SitThroughAds();
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty(), 300), "no shapes after the restart");
            Assert.Equal(0, GameplayManager.Instance.GameData.CurrentScore);
            Assert.False(_game.IsOpen(GameConfig.UI.PAUSE_VIEW));
        }

        [Fact]
        public void Rate_later_from_the_pause_screens_settings_leaves_the_game_playable_on_top()
        {
            ToGame();
            var view = _game.Screen<GameView>(GameConfig.UI.GAME_VIEW)!;
            Press(view, "Pause");
            Press(_game.Screen<View>(GameConfig.UI.PAUSE_VIEW)!, "Setting");
            Press(_game.Screen<View>(GameConfig.UI.SETTING_VIEW)!, "Rate");
            Assert.True(_game.IsOpen(GameConfig.UI.RATE_VIEW));
            // Rate replaces settings just as settings replaced the pause screen, so Cancel has
            // neither of them to return to.
            Assert.False(_game.IsOpen(GameConfig.UI.SETTING_VIEW));
            Press(_game.Screen<View>(GameConfig.UI.RATE_VIEW)!, "Cancel");
            _game.Step(30);

            // Settings had replaced the pause screen, so the screen below it is the game: it is on top, and shown.
            Assert.Same(view, ViewController.viewPools[^1]);
            // Being last in the pool makes the screen the top one, but it could still be hidden,
            // so both are checked.
            Assert.False(view.IsHide());
            foreach (var name in new[] { GameConfig.UI.PAUSE_VIEW, GameConfig.UI.SETTING_VIEW, GameConfig.UI.RATE_VIEW })
                Assert.False(_game.IsOpen(name), name + " is still open");
            Assert.Equal(GameplayState.GameStart, GameplayManager.Instance.gameplayState);
            Assert.True(new PointerPlayer(_game).PlayOneMove(), "the game takes no move after the rate screen: " + PointerPlayer.Describe());
        }

        [Fact]
        public void Rate_later_from_the_home_screens_settings_comes_back_to_home()
        {
            // Only the guide flags are set here: this test begins on the home screen and needs no
            // game or revive setup.
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            _game.LaunchToFirstScreen();
            var home = _game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!;
            Press(home, "Setting");
            Press(_game.Screen<View>(GameConfig.UI.SETTING_VIEW)!, "Rate");
            Press(_game.Screen<View>(GameConfig.UI.RATE_VIEW)!, "Cancel");
            _game.Step(30);
            // The same home screen must be on top again, not a second copy of it.
            Assert.Same(home, ViewController.viewPools[^1]);
            Assert.False(_game.IsOpen(GameConfig.UI.RATE_VIEW));
            Press(home, "Play");
            // Opening a game proves that home takes input again and is not merely drawn.
            Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.GAME_VIEW)), "home does not answer after the rate screen");
        }

        [Fact]
        public void A_full_chest_opens_on_new_game_and_its_claim_starts_the_next_game()
        {
            ToGame();
            // Shows the finish screen directly with fixed arguments instead of playing a game to
            // its end, so the chest is full without depending on a score.
            ViewController.ShowView(GameConfig.UI.GAME_OVER_FINISH_VIEW, false, new object?[] { 640, 0.8f, 1f, "2" });
            var finish = ViewController.GetView<BaseFinishView>(GameConfig.UI.GAME_OVER_FINISH_VIEW)!;
            // The buttons appear only after the screen's own animation, and a press before that
            // would find no active control.
            Assert.True(_game.StepUntil(() => finish.Btn!.ActiveSelf, 300), "the finish buttons never showed");

            Press(finish, "NewGame");
            Assert.True(_game.IsOpen(GameConfig.UI.BOX_REWARD_VIEW), "a full chest did not open on new game");
            Assert.True(_game.IsOpen(GameConfig.UI.GAME_OVER_FINISH_VIEW), "the finish screen went before the chest was claimed");
            var box = _game.Screen<View>(GameConfig.UI.BOX_REWARD_VIEW)!;
            // The claim button fades in once the chest has opened.
            var claim = ((BoxRewardView)box).Btn!;
            // Both conditions matter: the button may be visible before it takes presses, or take
            // them while still fading in.
            Assert.True(_game.StepUntil(() => claim.Interactable && claim.Alpha >= 1, 600), "the chest offers no claim");
            Press(box, "Claim");
            SitThroughAds();
            Assert.True(_game.StepUntil(() => !_game.IsOpen(GameConfig.UI.BOX_REWARD_VIEW) && !_game.IsOpen(GameConfig.UI.GAME_OVER_FINISH_VIEW), 300),
                "the chest or the finish screen stayed after the claim");
            // The finish screen has closed by now, but the reference taken earlier still tells
            // whether the claim reached it.
            Assert.True(finish.m_HasClaimReward);
            // Nobody presses New Game a second time, so freshly dealt shapes show that the claim
            // itself went on to the next game.
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty(), 300), "no new game after the chest");
            Assert.Equal(0, GameplayManager.Instance.GameData.CurrentScore);
        }
    }
}
