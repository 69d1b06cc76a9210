using Fenlo.Scripts.Data;
using Fenlo.Scripts.Strategy;

/// <summary>The running game's record of a mode object: every mode keeps its game in the player record it provides.</summary>
public static class GameStrategyExtensions
{
    public static GameData? GetGameData(this IGameStrategy strategy) => (strategy as IGameDataProvider)?.GetGameData();
}
