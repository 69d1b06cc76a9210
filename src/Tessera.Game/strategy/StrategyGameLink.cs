namespace Tessera.Game.Strategy;

/// <summary>
/// What the strategy code reads of the running game and of the managers that own it (the board,
/// the score, the game manager's switches, the player record). The game flow
/// installs its own link when it is built; until then a <see cref="StandaloneGameLink"/> answers
/// as a fresh game whose board and score the caller sets (the deal lab, the benchmark and tests).
/// </summary>
public interface IStrategyGameLink
{
    /// <summary>A fresh 8 × 8 snapshot of the live board, [row, column], true = the cell is EMPTY.</summary>
    bool[,] GetCurrentBoardData();

    /// <summary>The running game's score.</summary>
    int CurrentScore { get; }

    /// <summary>The any-order size gate for classic games (the game manager's switch).</summary>
    bool FitAllTurnNeedFilter { get; }

    /// <summary>The same for adventure games.</summary>
    bool AdvFitAllTurnNeedFilter { get; }

    /// <summary>Selects the circumscribed-rectangle search of the best fit; off in the game.</summary>
    bool NewBestFit { get; }

    /// <summary>The player record of the current mode (adventure or classic).</summary>
    IStrategyPlayerRecord CurrentUser { get; }

    /// <summary>Counts a strategy run over the time budget in the running game's record.</summary>
    void AddTimeExceed();

    /// <summary>The game-level key of the current adventure level, or null.</summary>
    string? CurrentAdventureGameLevel { get; }

    /// <summary>The adventure table of a game-level key.</summary>
    IReadOnlyDictionary<string, string> GetAdventureGameLevelConfig(string key);
}

/// <summary>The fields of a player record that the scheduler reads and writes.</summary>
public interface IStrategyPlayerRecord
{
    bool IsNewUser { get; }
    int HighestScore { get; }
    int NextLevelDifficult { get; }
    /// <summary>The game-level key of the running game (its game data's CurrentDifficulty).</summary>
    string? CurrentDifficulty { get; set; }
    ulong MoveFirst { get; }
    ulong MoveSecond { get; }
    ulong MoveThird { get; }
}

/// <summary>A player record held in memory.</summary>
public sealed class StandalonePlayerRecord : IStrategyPlayerRecord
{
    public bool IsNewUser { get; set; } = true;
    public int HighestScore { get; set; }
    public int NextLevelDifficult { get; set; }
    public string? CurrentDifficulty { get; set; }
    public ulong MoveFirst { get; set; }
    public ulong MoveSecond { get; set; }
    public ulong MoveThird { get; set; }
}

/// <summary>The link of a game without scene: a board and a score set by the caller.</summary>
public sealed class StandaloneGameLink : IStrategyGameLink
{
    /// <summary>The board, [row, column], true = occupied (the strategy sense).</summary>
    public bool[,] Board { get; set; } = new bool[8, 8];
    public int CurrentScore { get; set; }
    public bool FitAllTurnNeedFilter { get; set; }
    public bool AdvFitAllTurnNeedFilter { get; set; }
    public bool NewBestFit { get; set; }
    public StandalonePlayerRecord User { get; set; } = new();
    public IStrategyPlayerRecord CurrentUser => User;
    public int TimeExceed { get; private set; }
    public string? CurrentAdventureGameLevel { get; set; }
    public Dictionary<string, Dictionary<string, string>> AdventureTables { get; set; } = new();

    public bool[,] GetCurrentBoardData()
    {
        var snapshot = new bool[8, 8];
        for (int r = 0; r < 8; r++)
            for (int c = 0; c < 8; c++)
                snapshot[r, c] = !Board[r, c];
        return snapshot;
    }

    public void AddTimeExceed() => TimeExceed++;

    public IReadOnlyDictionary<string, string> GetAdventureGameLevelConfig(string key)
    {
        if (AdventureTables.TryGetValue(key, out var table))
            return table;
        foreach (var first in AdventureTables.Values)
            return first;
        return new Dictionary<string, string> { ["0-100"] = "EasyMode" };
    }
}

public static class StrategyGameLink
{
    static StrategyGameLink()
    {
        Singletons.OnReset(static () => Current = new StandaloneGameLink());
    }

    public static IStrategyGameLink Current { get; set; } = new StandaloneGameLink();
}
