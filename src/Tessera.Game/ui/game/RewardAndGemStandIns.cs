using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
// Stand-ins for the reward bar and the gem counter of the game screen, which are built in a later round.
// They answer the drop resolution through the interfaces their screens specify and do nothing else.

/// <summary>The reward bar widget (stand-in): no level rewards are granted and no bar is drawn; it keeps the bar's part in the end-of-moves test.</summary>
public class RewardWidget : Tessera.Engine.Component
{
    public static RewardWidget? Instance { get; private set; }

    static RewardWidget()
    {
        Singletons.OnReset(static () => Instance = null);
    }

    /// <summary>Seconds the bar's fill animation takes before the end-of-moves test runs.</summary>
    public const float FillSeconds = 0.5f;

    protected override void Awake()
    {
        Instance = this;
        Tessera.Engine.Messenger.AddListener(GameConfig.EVENT.UPDATE_RWARD, OnUpdateReward);
    }

    protected override void OnDestroy()
    {
        Tessera.Engine.Messenger.RemoveListener(GameConfig.EVENT.UPDATE_RWARD, OnUpdateReward);
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // The bar would animate its fill; when that ends with no pop-up showing, the end-of-moves test runs.
    private void OnUpdateReward()
    {
        if (GameManager.IsInGuide || ScoreManager.Instance.CurrentScore <= 0 || WorkSpace.Global.OnDropFinish.Count > 0) return;
        StartRoutine(AfterFill());
    }

    private System.Collections.IEnumerator AfterFill()
    {
        yield return new Tessera.Engine.WaitForSeconds(FillSeconds);
        if (!WorkSpace.Global.IsShowReward && !WorkSpace.Global.IsShowGuide && !WorkSpace.Global.IsShowHighScore)
            GameplayManager.Instance.DetectGameOver();
    }

    /// <summary>Would grant the level rewards the player's fill has reached; the stand-in grants none.</summary>
    public void CheckReward()
    {
    }

    /// <summary>Would move the bar to its target and then run the end-of-moves test; the stand-in runs the test at once.</summary>
    public void ResetState()
    {
        if (GameManager.IsInGuide || ScoreManager.Instance.CurrentScore == 0 || WorkSpace.Global.OnDropFinish.Count > 0) return;
        if (!WorkSpace.Global.IsShowReward && !WorkSpace.Global.IsShowGuide && !WorkSpace.Global.IsShowHighScore)
            GameplayManager.Instance.DetectGameOver();
    }
}

/// <summary>The gem counter's guide tests (stand-in): both guides are never due.</summary>
public static class CoinWidget
{
    public static bool HasShowHint;

    static CoinWidget()
    {
        Singletons.OnReset(static () => HasShowHint = false);
    }

    public static bool CanShowAbilityGuide(int finalCoin) => false;

    public static bool CanShowHolderGuide(int finalCoin) => false;
}
