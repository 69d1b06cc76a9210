using Duskmere.Core.Store;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.AutoPlay.Full;

namespace Tessera.Game.Tests.Flow
{
    /// <summary>
    /// A player past the tutorial whose classic game was closed mid-play: the record the game finds at launch,
    /// then the home screen's Play (continue) or New Game pressed as a player would.
    /// </summary>
    internal static class SavedGame
    {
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
            game.ClickOn(Controls.FindActive(home.Transform, control) ?? throw new InvalidOperationException("the home screen shows no " + control));
            Assert.True(game.StepUntil(() => game.IsOpen(GameConfig.UI.GAME_VIEW) && !SlotManager.Instance.AreSlotsEmpty(), 300), "no game after " + control);
        }
    }
}
