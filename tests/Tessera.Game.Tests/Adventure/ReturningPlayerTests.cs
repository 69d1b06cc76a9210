using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.AutoPlay.Full;
using Tessera.Engine;
using Tessera.Game.Tests.Flow;

namespace Tessera.Game.Tests.Adventure
{
    /// <summary>
    /// A player who mixes the classic game and the journey and closes the program in between: each mode's
    /// game comes back as it was left, through the real pointer on one data folder.
    /// </summary>
    public sealed class ReturningPlayerTests : IDisposable
    {
        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tessera-returning-" + Guid.NewGuid().ToString("N")[..12]);
        private GameHost _game;

        public ReturningPlayerTests()
        {
            Tessera.Game.Strategy.StrategyRandom.Seed(2026);
            _game = new GameHost(_dataDir);
        }

        public void Dispose()
        {
            _game.Dispose();
            try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
        }

        /// <summary>A returning player on the home screen (the tutorial seen on an earlier run).</summary>
        private void Home()
        {
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            _game.LaunchToFirstScreen();
            Assert.True(_game.StepUntil(() => _game.Screen<HomeView>(GameConfig.UI.HOME_VIEW) != null), "the home screen never opened");
        }

        /// <summary>Ends this run (a clean close, or a kill that saves nothing more) and starts the next on the same folder.</summary>
        private void Restart(bool kill)
        {
            if (kill) _game.Kill();
            else _game.Dispose();
            _game = new GameHost(_dataDir);
            _game.LaunchToFirstScreen();
            Assert.True(_game.StepUntil(() => _game.Screen<HomeView>(GameConfig.UI.HOME_VIEW) != null), "the home screen never opened again");
        }

        private void Press(View view, string control) =>
            _game.ClickOn(Controls.FindActive(view.Transform, control) ?? throw new Xunit.Sdk.XunitException($"{view.GameObject.Name} shows no {control}"));

        private HomeView HomeScreen => _game.Screen<HomeView>(GameConfig.UI.HOME_VIEW) ?? throw new Xunit.Sdk.XunitException("home is not open");

        private AdventureView OpenMap()
        {
            Press(HomeScreen, "BtnAdventure");
            return _game.Screen<AdventureView>(GameConfig.UI.ADVENTURE_VIEW) ?? throw new Xunit.Sdk.XunitException("the map did not open");
        }

        private AdventureGameView PlayFromMap(AdventureView map)
        {
            Press(map, "Play");
            var view = _game.Screen<AdventureGameView>(GameConfig.UI.GAME_VIEW_ADVENTURE) ?? throw new Xunit.Sdk.XunitException("no level");
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
            _game.Host.StepSeconds(2f);
            return view;
        }

        private void Moves(int count)
        {
            var player = new PointerPlayer(_game);
            for (int i = 0; i < count; i++) Assert.True(player.PlayOneMove(), "no move: " + PointerPlayer.Describe());
        }

        private static GameData Classic => GameManager.Instance.userData!.GameData;

        private static GameData Level => GameManager.Instance.AdventerUserData.GameData;

        [Theory]
        [InlineData("NewGame")]
        [InlineData("Play")]
        public void Home_after_an_adventure_visit_starts_or_continues_the_classic_game_and_keeps_the_level(string control)
        {
            Home();
            Press(HomeScreen, "Play");
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no classic deal");
            Moves(3);
            var score = Classic.CurrentScore;
            var classicBoard = (bool[])Classic.TileDatas!.Emptys!.Clone();
            Assert.True(score > 0);
            Press(_game.Screen<GameView>(GameConfig.UI.GAME_VIEW)!, "Pause");
            Press(_game.Screen<View>(GameConfig.UI.PAUSE_VIEW)!, "Home");

            var map = OpenMap();
            var view = PlayFromMap(map);
            Moves(3);
            var level = Level;
            var board = (bool[])level.TileDatas!.Emptys!.Clone();
            Press(view, "Back");
            Press(_game.Screen<AdventureView>(GameConfig.UI.ADVENTURE_VIEW)!, "Back");

            Press(HomeScreen, control);
            Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.GAME_VIEW) && !SlotManager.Instance.AreSlotsEmpty()), "no classic game");
            Assert.Same(Classic, GameplayManager.Instance.GameData);
            if (control == "NewGame")
            {
                Assert.Equal(0, Classic.CurrentScore);
                Assert.Equal(64, Classic.TileDatas!.Emptys!.Count(e => e));
            }
            else
            {
                Assert.Equal(score, Classic.CurrentScore);
                Assert.Equal(classicBoard, Classic.TileDatas!.Emptys);
            }
            Assert.Same(level, GameManager.Instance.AdventerUserData.GameData);
            Assert.Equal(GameplayState.GameStart, level.GameplayState);
            Assert.Equal(board, level.TileDatas!.Emptys);
        }
    }
}
