/*
 * Connects the strategy code to the live game: Install registers one instance in
 * StrategyGameLink.Current, and the strategies query the game through it. The link keeps no state
 * between calls; each member reads the managers when asked. The board, score and time counter go
 * through RunningGame and have a fallback when no game exists, while the player record, history
 * count and adventure lookups go straight to the manager instances without one.
 */
using Fenlo.Scripts.Data;
using Tessera.Game.Strategy;

namespace Fenlo.Scripts.Managers
{
    /// <summary>
    /// What the strategies read of the running game, answered from the game manager's records. The board
    /// snapshot comes from the running game's saved tiles, which the board keeps in step with every tile.
    /// </summary>
    public sealed class GameStrategyLink : IStrategyGameLink
    {
        public static void Install()
        {
            // A repeated call keeps the link already in place.
            if (StrategyGameLink.Current is not GameStrategyLink) StrategyGameLink.Current = new GameStrategyLink();
            Fenlo.Scripts.Managers.CommonDataManager.ClearCurrentUserIsNewUser = static () =>
            {
                if (GameManager.HasInstance) GameManager.Instance.UserData.IsNewUser = false;
            };
        }

        private static GameData? RunningGame => GameplayManager.HasInstance ? GameplayManager.Instance.GameDataOrNull : null;

        public bool[,] GetCurrentBoardData()
        {
            var snapshot = new bool[8, 8];
            var emptys = RunningGame?.TileDatas?.Emptys;
            for (int r = 0; r < 8; r++)
                for (int c = 0; c < 8; c++)
                {
                    // Zero-based form of the saved index: r = 2, c = 3 gives 19, the tile at row
                    // 3, column 4.
                    var i = r * 8 + c;
                    // True means empty; missing tiles or a short array also read as empty, so
                    // without a game the whole board looks free.
                    snapshot[r, c] = emptys == null || i >= emptys.Length || emptys[i];
                }
            return snapshot;
        }

        public int CurrentScore => RunningGame?.CurrentScore ?? 0;

        public bool FitAllTurnNeedFilter => GameManager.FitAllTurnNeedFilter;

        public bool AdvFitAllTurnNeedFilter => GameManager.AdvFitAllTurnNeedFilter;

        public bool NewBestFit => GameManager.NewBestFit;

        /// <summary>
        /// Wraps the record current at this call; a wrapper kept after the manager switches records
        /// would still read the old one.
        /// </summary>
        public IStrategyPlayerRecord CurrentUser => new PlayerRecord(GameManager.Instance.UserData);

        /// <summary>
        /// The count lives in the game record, and the FinishGame event reports it as timeExceed.
        /// </summary>
        public void AddTimeExceed()
        {
            var game = RunningGame;
            if (game != null) game.TimeExceed++;
        }

        public int HistoryGameStartNumsNaturalDeath => CommonDataManager.Instance.HistoryGameStartNumsNaturalDeath;

        /// <summary>The game-level key of the current adventure level.</summary>
        public string? CurrentAdventureGameLevel => ConfigManager.Instance.GetAdventureLevelData(-1).GameLevel;

        public IReadOnlyDictionary<string, string> GetAdventureGameLevelConfig(string key) =>
            ConfigManager.Instance.GetAdventureGameLevelConfig(key).ToDictionary(kv => kv.Key, kv => kv.Value);

        private sealed class PlayerRecord(UserData user) : IStrategyPlayerRecord
        {
            public bool IsNewUser => user.IsNewUser;
            public int HighestScore => user.HighestScore;
            public int NextLevelDifficult => user.NextLevelDifficult;

            public string? CurrentDifficulty
            {
                get => user.GameData.CurrentDifficulty;
                set => user.GameData.CurrentDifficulty = value;
            }

            public ulong MoveFirst => user.MoveFirst;
            public ulong MoveSecond => user.MoveSecond;
            public ulong MoveThird => user.MoveThird;
        }
    }
}
