using System.Numerics;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Strategy;

/// <summary>
/// The replay viewer's game: classic rules on a record of its own that is never saved, counted or uploaded,
/// so a replay leaves the player's data (the saved classic game, history, counters, bests, gems) as it was.
/// </summary>
public class ReplayMode : IGameStrategy, IGameDataProvider
{
    private GameData m_Game = new();

    /// <summary>Stands in for the player's record wherever a replayed move would count into it.</summary>
    public UserData Scratch { get; } = new();

    public StrategyMode StrategyMode() => global::StrategyMode.Normal;

    public bool HasReachedGoal() => false;

    public bool IsFitInTarget(List<BlockPiece> tiles) => true;

    public Vector3 GetCenter(int slotIndex) => Vector3.Zero;

    public bool GainGems() => false;

    public bool ObtainExtraScore() => true;

    public bool ShowCombo() => true;

    public GameData GetGameData() => m_Game;

    public void ClearGameData() => m_Game = new GameData();
}
