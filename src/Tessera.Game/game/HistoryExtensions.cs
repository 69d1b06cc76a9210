using Fenlo.Scripts.Data;

public static class HistoryExtensions
{
    /// <summary>Adds a finished game to the stored history (its score, best flag, combos, play time and revives).</summary>
    public static void SaveHistory(this DataManager data, int level, GameData gameData) =>
        data.SaveHistory(level, gameData.CurrentScore, gameData.IsHighestScore, gameData.TotalComboTimes,
            gameData.MaxCombo, gameData.NewUseTime, gameData.ContinueTime);
}
