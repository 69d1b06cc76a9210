using System.Numerics;
using Fenlo.Scripts.Data;

namespace Fenlo.Scripts.Strategy
{
    /// <summary>
    /// The mode object of a running game (classic, tutorial board, adventure level): whether it has a goal,
    /// whether a drop must hit target cells, where the tutorial hand points and three presentation switches.
    /// Every mode is also an <see cref="IGameDataProvider"/>: its state lives in the current player record.
    /// </summary>
    public interface IGameStrategy
    {
        StrategyMode StrategyMode();

        bool HasReachedGoal();

        /// <summary>Asked on release while the tutorial runs; false cancels the drop. May advance the mode's own state.</summary>
        bool IsFitInTarget(List<BlockPiece> tiles);

        /// <summary>The end point of the tutorial hand for the offering slot of that index (0 to 2).</summary>
        Vector3 GetCenter(int slotIndex);

        bool GainGems();

        bool ObtainExtraScore();

        bool ShowCombo();
    }
}

namespace Fenlo.Scripts.Data
{
    /// <summary>Where a mode keeps its running game.</summary>
    public interface IGameDataProvider
    {
        /// <summary>The running game's record; never null while a game runs.</summary>
        GameData GetGameData();

        /// <summary>Replaces the running game by a fresh one.</summary>
        void ClearGameData();
    }
}

namespace Fenlo.Scripts.Strategy
{
    public static class GameStrategyExtensions
    {
        /// <summary>The running game's record of a mode object (every mode is also its game's provider).</summary>
        public static GameData GetGameData(this IGameStrategy mode) =>
            mode is IGameDataProvider provider
                ? provider.GetGameData()
                : throw new InvalidOperationException($"{mode.GetType().Name} keeps no game record");
    }
}
