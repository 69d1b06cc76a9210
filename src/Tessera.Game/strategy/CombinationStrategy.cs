using Tessera.Game.Strategy;
using static BlockManager;

/// <summary>
/// A strategy defined only by the difficulty configuration: picks one of its eligible sub-strategies
/// at random by weight, the weights boosted by the combo count and the board fill.
/// </summary>
public class CombinationStrategy : BaseStrategy
{
    public OrderedDictionary<string, float> m_Contents = new();
    public List<string> m_FilterStrategies = new();
    public List<float> m_FilterWights = new();
    public bool m_HasCheckedCondition;
    public string? m_FallbackStrategy;
    public WorkSpace.Strategy m_StrategyConfig;
    public List<(string[] Strategies, List<IntervalValue> Config)> m_ComboWeightBoosterConfig = new();
    public List<(string[] Strategies, List<IntervalValue> Config)> m_DensityWeightBoosterConfig = new();
    // Empty while the base constructor runs, so that it registers nothing.
    public string m_Id = "";

    public CombinationStrategy(WorkSpace.Strategy strategyConfig)
    {
        m_StrategyConfig = strategyConfig;
        m_FallbackStrategy = strategyConfig.Fallback;
        if (strategyConfig.SubStrategies != null)
            foreach (var (id, weight) in strategyConfig.SubStrategies)
                if (m_Strategies.ContainsKey(id))
                    m_Contents[id] = weight;
        ReadBoosters(strategyConfig.ComboWeightBooster, m_ComboWeightBoosterConfig);
        ReadBoosters(strategyConfig.DensityWeightBooster, m_DensityWeightBoosterConfig);
        // Last, so that a malformed entry leaves no half-made strategy in the registry.
        m_Id = strategyConfig.Name ?? "";
        Register(this);
    }

    private static void ReadBoosters(WorkSpace.WeightBooster[]? boosters, List<(string[], List<IntervalValue>)> into)
    {
        if (boosters == null)
            return;
        foreach (var booster in boosters)
            if (booster?.Config != null)
                into.Add((booster.Strategies ?? Array.Empty<string>(), IntervalValue.ParseTable(booster.Config)));
    }

    public override string Id => m_Id;

    /// <summary>The value of the first row holding reference; 1 without a table or a row.</summary>
    public static float AdjustIntervalValue(List<IntervalValue>? config, int reference)
    {
        if (config == null)
            return 1;
        foreach (var row in config)
            if (row.Lower <= reference && reference < row.Upper)
                return row.Value;
        return 1;
    }

    public static void AdjustMultipleBooster(List<(string[] Strategies, List<IntervalValue> Config)> config, int reference, Dictionary<string, float> additions)
    {
        foreach (var (ids, table) in config)
        {
            float v = AdjustIntervalValue(table, reference);
            foreach (var id in ids)
                additions[id] = additions.TryGetValue(id, out var old) ? old * v : v;
        }
    }

    public override bool CheckStrategyCondition(BoardContext context)
    {
        // A combination that lists itself, directly or through other combinations, would check
        // its own condition without end: on that path it is simply not eligible.
        if (_checking)
        {
            E("condition check reaches this combination again; not eligible on that path");
            return false;
        }
        _checking = true;
        try
        {
            return CheckSubStrategies(context);
        }
        finally
        {
            _checking = false;
        }
    }

    private bool _checking;
    // The boosters' factors of one check, reused (a check never runs inside itself).
    private readonly Dictionary<string, float> _additions = new();

    private bool CheckSubStrategies(BoardContext context)
    {
        m_FilterStrategies.Clear();
        m_FilterWights.Clear();
        var additions = _additions;
        additions.Clear();
        AdjustMultipleBooster(m_ComboWeightBoosterConfig, context.ComboTimes, additions);
        AdjustMultipleBooster(m_DensityWeightBoosterConfig, context.boardFillCount, additions);
        foreach (var (id, weight) in m_Contents)
        {
            if (!m_Strategies.TryGetValue(id, out var strategy) || !strategy.CheckStrategyCondition(context))
                continue;
            m_FilterStrategies.Add(id);
            m_FilterWights.Add(weight * (additions.TryGetValue(id, out var factor) ? factor : 1));
        }
        m_HasCheckedCondition = true;
        _checkedFor = CheckKey.Of(context);
        return m_FilterStrategies.Count > 0;
    }

    /// <summary>
    /// The deal a condition check was made for. A combination that checks this one as a sub-strategy
    /// and then picks another leaves the lists behind; a later run on another board must not use them.
    /// </summary>
    private CheckKey _checkedFor;

    private readonly record struct CheckKey(BoardContext? Context, ulong Board, int Score)
    {
        public static CheckKey Of(BoardContext context) =>
            new(context, context.board == null ? 0 : BoardBits.FromBoard(context.board), context.currentScore);
    }

    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        if (!m_HasCheckedCondition || _checkedFor != CheckKey.Of(context))
            CheckStrategyCondition(context);
        TempFallbackInfoStr.Clear();
        m_HasCheckedCondition = false;
        if (m_FilterStrategies.Count == 0)
            return Fallback(context);
        var pick = m_FilterStrategies[StrategyScheduler.GetRandomWeightedIndex(m_FilterWights)];
        if (Global.RemoteConfig.ProtectTwoBlock && m_Strategies.ContainsKey(pick + "_ProtectTwoBlock"))
            pick += "_ProtectTwoBlock";
        TempFallbackInfoStr.Add(pick);
        return GetStrategy(pick).RunStrategyAndAutoFallback(context, ref TempFallbackInfoStr);
    }

    public override FitsToBoardInfo?[]? Fallback(BoardContext context)
    {
        if (!string.IsNullOrEmpty(m_FallbackStrategy))
            return FallbackToOtherStrategy(m_FallbackStrategy, context);
        if (m_Id.StartsWith("Easy", StringComparison.OrdinalIgnoreCase))
            return FallbackToOtherStrategy(StrategyId.EasyRandom, context);
        if (m_Id.StartsWith("Hard", StringComparison.OrdinalIgnoreCase))
            return FallbackToOtherStrategy(StrategyId.HardRandom2, context);
        if (m_Id.StartsWith("Medium", StringComparison.OrdinalIgnoreCase))
            return FallbackToOtherStrategy(StrategyId.MediumRandom, context);
        if (m_Id.StartsWith("GameDead", StringComparison.OrdinalIgnoreCase))
            return FallbackToOtherStrategy(StrategyId.HardRandom2, context);
        return DeeplyFallback(context, "combination");
    }
}
