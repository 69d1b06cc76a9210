using System.Numerics;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using Tessera.Engine;

/// <summary>The classic endless game: no goal, every drop allowed, gems, score pop-ups and the combo shown.</summary>
public class GameNormalMode : IGameStrategy, IGameDataProvider
{
    public StrategyMode StrategyMode() => global::StrategyMode.Normal;

    public bool HasReachedGoal() => false;

    public bool IsFitInTarget(List<BlockPiece> tiles) => true;

    public Vector3 GetCenter(int slotIndex) => Vector3.Zero;

    public bool GainGems() => true;

    public bool ObtainExtraScore() => true;

    public bool ShowCombo() => true;

    public GameData GetGameData() => GameManager.Instance.ClassicUserData.GameData;

    /// <summary>Counts whether the ending game beat the best it started against, then starts a fresh game.</summary>
    public void ClearGameData()
    {
        var user = GameManager.Instance.ClassicUserData;
        var game = user.GameData;
        if (game.CacheHighestScore > 0 && game.CurrentScore > 0)
        {
            if (game.CurrentScore > game.CacheHighestScore)
            {
                user.UnBreakHighScoreTimes = 0;
                Log.Info("突破");
            }
            else
            {
                user.UnBreakHighScoreTimes++;
                Log.Info("没突破" + user.UnBreakHighScoreTimes);
            }
        }
        user.GameData = new GameData { CanUseHolder = Global.RemoteConfig.IsHolderFreeFirstTime };
    }
}
