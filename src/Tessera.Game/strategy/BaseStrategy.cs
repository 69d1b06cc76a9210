using System.Drawing;
using Tessera.Engine;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// Base of every shape strategy: the process-wide registry, the run with automatic fallback, the
/// fallback chain and the last-resort deal. The board toolkit lives in the other parts of this class.
/// </summary>
public abstract partial class BaseStrategy
{
    public const float c_BestFitScoreCoefficient_ConsistencyNeatBlock = 0.8f;
    public const float c_BestFitScoreCoefficient_InnerBlock = 2.0f;
    public const float c_BestFitScoreCoefficient_ComplexBoost = 0.5f;
    public const float c_BestFitScoreCoefficient_Combined2Shape = 0.7f;
    public const float c_BestFitScoreCoefficient_Combined3Shape = 0.5f;
    public const int c_BestFitScoreThrethold_CombinedShapeIgnoreScore = 3;
    public const string c_Combined2DataFile = "Configs/Combined2.json";
    public const string c_Combined3DataFile = "Configs/Combined3.json";

    /// <summary>
    /// Nested strategy runs allowed on one call path. Every instance can be on the path once, so
    /// this only backs up the re-entry test against a registry of unusual size.
    /// </summary>
    private const int MaxRunDepth = 64;

    public float c_BestFitScoreCoefficient_BaseElimination = 1.2f;
    public float c_BestFitScoreCoefficient_MultiLineElimination = 1.3f;
    public bool m_OpenLog = true;
    public bool m_LastFindSuccess;
    public StrategyId[] DeadSequence = { StrategyId.GameDead1, StrategyId.GameDead2, StrategyId.GameDead3, StrategyId.GameDead4 };
    public List<string> TempFallbackInfoStr = new();

    /// <summary>The registry: id → the one instance, in order of first registration.</summary>
    public static readonly OrderedDictionary<string, BaseStrategy> m_Strategies = new();

    /// <summary>Strategies whose automatic-fallback run is in progress on the current call path.</summary>
    private static readonly List<BaseStrategy> s_RunPath = new();

    protected BaseStrategy()
    {
        Register(this);
    }

    public abstract string Id { get; }
    public virtual StrategyTag Tag => StrategyTag.None;
    public abstract bool CheckStrategyCondition(BoardContext context);
    public abstract FitsToBoardInfo?[]? RunStrategy(BoardContext context);
    public abstract FitsToBoardInfo?[]? Fallback(BoardContext context);

    public static OrderedDictionary<string, BaseStrategy> Strategies => m_Strategies;

    public static void Register(BaseStrategy strategy)
    {
        var id = strategy.Id;
        if (string.IsNullOrEmpty(id))
            return;
        // The indexer keeps an existing id at its place and appends a new one.
        m_Strategies[id] = strategy;
    }

    /// <summary>The registered instance; an unregistered id raises.</summary>
    public static BaseStrategy GetStrategy(string id) =>
        m_Strategies.TryGetValue(id, out var strategy)
            ? strategy
            : throw new KeyNotFoundException($"strategy '{id}' is not registered");

    /// <summary>Forgets every registered strategy and the combined tables (a fresh process, for tests).</summary>
    internal static void ResetRegistry()
    {
        m_Strategies.Clear();
        s_RunPath.Clear();
        Combined2Shapes.Clear();
        Combined3Shapes.Clear();
    }

    public void D(string log)
    {
        if (m_OpenLog && Log.Enabled)
            Log.Info("[" + Id + "]: " + log);
    }

    public void E(string log)
    {
        if (m_OpenLog)
            Log.Error("[" + Id + "]: " + log);
    }

    /// <summary>
    /// A deal is usable only with exactly three entries and no missing one: the dealer fills three slots.
    /// </summary>
    public static bool CheckOutputInfosValidity(FitsToBoardInfo?[]? infos)
    {
        if (infos == null || infos.Length != 3)
            return false;
        foreach (var info in infos)
            if (info == null)
                return false;
        return true;
    }

    public virtual FitsToBoardInfo?[]? RunStrategyAndAutoFallback(BoardContext context, ref List<string> fallbackInfo)
    {
        // A strategy already on the call path would empty the chain it is still building and could
        // recurse without end (a configured fallback or combination that leads back to it).
        if (s_RunPath.Contains(this) || s_RunPath.Count >= MaxRunDepth)
        {
            fallbackInfo.Add("deeplyFallback(cycle)");
            E("fallback cycle: " + string.Join("->", PathIds()) + "->" + Id + "; chain " + string.Join("->", fallbackInfo));
            return LastResortDeal(context, "cycle");
        }

        s_RunPath.Add(this);
        FitsToBoardInfo?[]? infos;
        using var scratch = StrategyScheduler.Scratch.Open();
        try
        {
            TempFallbackInfoStr.Clear();
            try
            {
                infos = RunStrategy(context);
                var valid = CheckOutputInfosValidity(infos);
                m_LastFindSuccess = valid;
                if (!valid)
                {
                    infos = Fallback(context);
                    // The dealer replaces such a deal by its own fallback deal ("_notFound").
                    if (!CheckOutputInfosValidity(infos) && m_OpenLog)
                        Log.Warning("[" + Id + "]: fallback found no deal; chain " + string.Join("->", TempFallbackInfoStr));
                }
            }
            catch (Exception e)
            {
                E("run strategy error " + e.Message);
                infos = DeeplyFallback(context, "catch");
            }
            fallbackInfo.AddRange(TempFallbackInfoStr);
        }
        finally
        {
            s_RunPath.RemoveAt(s_RunPath.Count - 1);
        }
        return infos;
    }

    private IEnumerable<string> PathIds()
    {
        foreach (var s in s_RunPath)
            yield return s.Id;
    }

    public virtual FitsToBoardInfo?[]? FallbackToOtherStrategy(StrategyId otherId, BoardContext context) =>
        FallbackToOtherStrategy(otherId.ToString(), context);

    public virtual FitsToBoardInfo?[]? FallbackToOtherStrategy(string otherId, BoardContext context)
    {
        if (Log.Enabled)
            Log.Info(Id + " fallback to " + otherId);
        TempFallbackInfoStr.Add(otherId);
        var other = GetStrategy(otherId);
        return other.RunStrategyAndAutoFallback(context, ref TempFallbackInfoStr);
    }

    public FitsToBoardInfo?[]? FallbackWithSequence(StrategyId[] sequence, StrategyId fallback, BoardContext context)
    {
        foreach (var id in sequence)
        {
            var name = id.ToString();
            TempFallbackInfoStr.Add(name);
            var infos = GetStrategy(name).RunStrategy(context);
            if (CheckOutputInfosValidity(infos))
                return infos;
            if (Log.Enabled)
                D(string.Format("{0} fallback to {1} failed", Id, name));
        }
        return FallbackToOtherStrategy(fallback, context);
    }

    /// <summary>
    /// The last resort: three shuffled shapes without positions, taken from the fitting shapes when
    /// at least three fit, else from every offered shape.
    /// </summary>
    public FitsToBoardInfo?[] DeeplyFallback(BoardContext context, string where)
    {
        TempFallbackInfoStr.Add("deeplyFallback(" + where + ")");
        return LastResortDeal(context, where);
    }

    private FitsToBoardInfo?[] LastResortDeal(BoardContext context, string where)
    {
        var pool = context.shapesFit.Count >= 3 ? context.shapesFit : context.extendedShapes;
        var result = new FitsToBoardInfo?[3];
        // With fewer than three shapes offered at all the deal stays short; the dealer completes it.
        var shuffled = StrategyRandom.Shuffle(pool);
        for (int k = 0; k < 3 && k < shuffled.Count; k++)
            result[k] = new FitsToBoardInfo { Shape = shuffled[k].shapeName, Angle = shuffled[k].angle, FitPlace = new Point(0, 0) };
        if (shuffled.Count < 3)
            Log.Warning("[" + Id + "]: deeplyFallback(" + where + ") has only " + shuffled.Count + " shapes to deal");
        return result;
    }

    /// <summary>A new three-element result with every entry missing (nothing found).</summary>
    protected static FitsToBoardInfo?[] NotFound() => new FitsToBoardInfo?[3];

    protected static FitsToBoardInfo Info(Shape shape, int row, int column, int destroyCount = 0) =>
        new() { Shape = shape.shapeName, Angle = shape.angle, FitPlace = new Point(row, column), DestroyCount = destroyCount };
}
