using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Game.Tests.Flow;

namespace Tessera.Game.Tests.Adventure
{
    /// <summary>Adventure levels played through the whole game on the headless host, with the real pointer.</summary>
    public sealed class AdventurePlayTests : IDisposable
    {
        private readonly GameHost _game = new();
        private readonly LogCapture _log = Log.Capture();

        // The deals come from the shared random source: a fixed seed gives the scenario one course.
        public AdventurePlayTests() => Tessera.Game.Strategy.StrategyRandom.Seed(2026);

        public void Dispose()
        {
            _log.Dispose();
            _game.Dispose();
        }

        /// <summary>A returning player on the home screen.</summary>
        private void Home()
        {
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            _game.LaunchToFirstScreen();
            Assert.NotNull(_game.Screen<HomeView>(GameConfig.UI.HOME_VIEW));
        }

        private void Tap(View view, string path) =>
            _game.ClickOn(view.Transform.Find(path) ?? throw new Xunit.Sdk.XunitException(path + " is not on " + view.GameObject.Name));

        private AdventureView OpenMap()
        {
            Tap(_game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!, "Adventure/BtnAdventure");
            var map = _game.Screen<AdventureView>(GameConfig.UI.ADVENTURE_VIEW);
            Assert.NotNull(map);
            Assert.False(_game.IsOpen(GameConfig.UI.HOME_VIEW));
            return map!;
        }

        private AdventureGameView PlayFromMap(AdventureView map)
        {
            Tap(map, "Bottom/Play");
            var view = _game.Screen<AdventureGameView>(GameConfig.UI.GAME_VIEW_ADVENTURE);
            Assert.NotNull(view);
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
            _game.Host.StepSeconds(2f);
            return view!;
        }

        /// <summary>Plays moves until a screen over the board opens or the game is over.</summary>
        private void PlayUntil(Func<bool> done, int maxMoves = 300)
        {
            var player = new PointerPlayer(_game);
            for (int moves = 0; moves < maxMoves && !done(); moves++)
            {
                if (!player.PlayOneMove())
                {
                    _game.Host.StepSeconds(1f);
                    if (!done()) Assert.Fail("stuck: " + Tessera.AutoPlay.PointerPlayer.Describe());
                }
            }
            Assert.True(_game.StepUntil(done, 600), "the level did not end: " + Tessera.AutoPlay.PointerPlayer.Describe());
        }

        // Start-up's own complaints (remote files, sound clips) belong to other parts of the game.
        private void AssertNoAdventureErrors()
        {
            var errors = _log.Errors.Where(e => !e.StartsWith("request ", StringComparison.Ordinal) && !e.Contains("no found clip", StringComparison.Ordinal)).ToList();
            Assert.True(errors.Count == 0, string.Join("\n", errors));
        }

        private static bool SuccessOpen() => ViewController.viewPools.Any(v => v != null && v.GameObject.Name.StartsWith(GameConfig.UI.ADVENTURE_SUCCESS_VIEW, StringComparison.Ordinal));

        [Fact]
        public void From_home_through_the_map_a_score_level_is_won_by_drops_and_the_next_level_starts_in_place()
        {
            Home();
            var map = OpenMap();
            Assert.Equal("Level   1", map.m_txt_Level!.Value);
            Assert.Equal("Paris", map.m_txt_Title!.Value);
            var view = PlayFromMap(map);
            Assert.Equal("Level 1", view.m_txt_Title!.Value);
            Assert.Equal(60, GameManager.Instance.AdventerUserData.GameData.TargetScore);

            PlayUntil(() => view.m_trans_ResultRoot!.GameObject.ActiveSelf);
            Assert.Equal(2, DataManager.Instance.AdventureLevel);
            Assert.Equal(1, ConfigManager.Instance.AdventurePersistent!.UnlockLevels);
            _game.Host.StepSeconds(1f);
            Tap(view, "ResultRoot/Continue");
            Assert.True(SuccessOpen());
            _game.Host.StepSeconds(2f);

            var success = ViewController.viewPools.OfType<AdventureSuccessView>().Single();
            Tap(success, "Root/BtnPlayAgain");
            Assert.False(SuccessOpen());
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()));
            Assert.Equal("Level 2", view.m_txt_Title.Value);
            Assert.NotNull(GameManager.Instance.AdventerUserData.GameData.TargetCollections);
            AssertNoAdventureErrors();
        }
    }
}
