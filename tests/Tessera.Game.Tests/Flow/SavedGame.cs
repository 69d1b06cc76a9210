using Duskmere.Core.Store;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.AutoPlay.Full;
using Tessera.Engine.Platform;

namespace Tessera.Game.Tests.Flow
{
    /// <summary>
    /// A player past the tutorial whose classic game was closed mid-play: the record the game finds at launch,
    /// then the home screen's Play (continue) or New Game, and the screens after, pressed as a player would.
    /// </summary>
    internal static class SavedGame
    {
        /// <summary>Columns 1, 4 and 7 filled: a 3x3 fits nowhere, a 1x1 fits beside them and clears nothing.</summary>
        public static readonly string Columns147 = string.Concat(Enumerable.Repeat("#..#..#.\n", 8));

        /// <summary>The finish screen on screen, whichever of its variants.</summary>
        public static View? FinishScreen() =>
            ViewController.viewPools.FirstOrDefault(v => v != null && v.GameObject.Name.Contains("FinishView", StringComparison.Ordinal));

        /// <summary>Presses the named control on a screen, as a player would.</summary>
        public static void Press(GameHost game, View view, string control) =>
            game.ClickOn(Controls.FindActive(view.Transform, control) ?? throw new InvalidOperationException($"{view.GameObject.Name} shows no {control}"));

        /// <summary>A running classic game on the board of eight text rows ('#' filled), with the shapes in the slots.</summary>
        public static UserData Running(string rows, int score, int cachedBest, params string[] shapes)
        {
            var user = new UserData { HighestScore = Math.Max(score, cachedBest) };
            var game = user.GameData;
            game.GameplayState = GameplayState.GameStart;
            game.CurrentScore = score;
            game.CacheHighestScore = cachedBest;
            game.TileDatas = Board.BoardFixture.Tiles(rows);
            game.Slots = Enumerable.Range(0, 3).Select(i => i < shapes.Length
                    ? new Slot_Save { Id = i + 1, IsEmpty = false, BlockData = new BlockData { Name = shapes[i], Color = "lan" } }
                    : new Slot_Save { Id = i + 1, IsEmpty = true })
                .ToList();
            game.HolderSlot = new Slot_Save { Id = 0, IsEmpty = true };
            return user;
        }

        /// <summary>Stores the record and launches to the home screen, the tutorial already seen.</summary>
        public static void LaunchHome(GameHost game, UserData user)
        {
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            // This install already went through the one-off reset of games saved by old versions.
            DataManager.Instance.HasCheckDataValidForNewBlock = true;
            PlayerPrefsHelper.SetValue(GameManager.UserDataSaveKey, GameRecordJson.Write(user), "");
            game.LaunchToFirstScreen();
            Assert.True(game.StepUntil(() => game.Screen<HomeView>(GameConfig.UI.HOME_VIEW) != null), "the home screen never opened");
        }

        /// <summary>Presses a control of the home screen ("Play" continues the saved game, "NewGame" drops it).</summary>
        public static void PressHome(GameHost game, string control)
        {
            var home = game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!;
            Press(game, home, control);
            Assert.True(game.StepUntil(() => game.IsOpen(GameConfig.UI.GAME_VIEW) && !SlotManager.Instance.AreSlotsEmpty(), 300), "no game after " + control);
        }

        /// <summary>The finish screen's New Game, once its buttons show, through any ad that follows, to the next deal.</summary>
        public static void NewGameFromFinish(GameHost game)
        {
            var finish = FinishScreen() ?? throw new InvalidOperationException("no finish screen is open");
            Assert.True(game.StepUntil(() => Controls.FindActive(finish.Transform, "NewGame") != null, 600), "the finish screen offers no new game");
            Press(game, finish, "NewGame");
            SitThroughAds(game);
            Assert.True(game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty(), 300), "no deal after New Game");
        }

        /// <summary>Sits through whatever ad is on screen and closes it by its close button.</summary>
        public static void SitThroughAds(GameHost game)
        {
            for (int i = 0; i < 5 && AdMediationSdk.CurrentOverlay is { } ad; i++)
            {
                Assert.True(game.StepUntil(() => ad.CanClose, 60 * 40), "the ad never let go");
                game.ClickOn(ad.CloseButton!.Transform);
                game.Step(2);
            }
        }
    }
}
