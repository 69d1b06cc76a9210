using System.Globalization;
using System.Text;
using Tessera.Engine;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// Picks the strategy of every deal from the difficulty table in force (score bands in classic
/// games, collection-progress bands in adventure), arms the lethal deal, and runs and times the
/// strategy. The registry set-up is in the other part of this class.
/// </summary>
public partial class StrategyScheduler : SingletonClass<StrategyScheduler>
{
    public List<DifficultyBand> m_StepDifficultyConfig = new();
    public List<PendingReviveBand> m_ExtralStepDifficultyConfig = new();
    public int m_DeadParam_BoardFillCount = 37;
    public float m_DeadParam_CoefficientShapesFitAndAll = 0.35f;
    public float m_DeadParam_CoefficientShapesFitEraseAndFit = 0.4f;
    public int m_DeadParam_CurScore = 500;
    public int m_DeadParam_StrategyRefreshTimesFromLastRevive = 3;
    public List<IntervalValue>? m_TriggerProbabilityConfig;
    public List<DifficultyBand> m_ScoreDifficultyConfig = new();
    public List<PendingReviveBand> m_ExtralScoreDifficultyConfig = new();
    public bool m_HasInitial;

    private static IStrategyGameLink Game => StrategyGameLink.Current;

    /// <summary>
    /// The clock every strategy run is timed on against the 100 ms and 200 ms budget. It counts work done
    /// unless the host replaces it: the program in its window times runs on the real clock, while a seeded
    /// run (the headless host, the auto-players, the tests, the benchmark, a screenshot) keeps this one and
    /// so logs, counts and reports the same slow runs however busy the machine is.
    /// </summary>
    public static IRealClock RunClock { get; set; } = new StrategyWorkClock();

    /// <summary>
    /// The working lists of the strategy runs: each run's are taken back when it ends. One set per
    /// thread, so deals made on two threads at once never share a list.
    /// </summary>
    internal static StrategyScratch Scratch => t_Scratch ??= new StrategyScratch();

    [ThreadStatic]
    private static StrategyScratch? t_Scratch;

    public void AssembleScoreStrategiesConfig()
    {
        var user = Game.CurrentUser;
        var remote = Global.RemoteConfig;
        string key;
        bool isNew = user.IsNewUser
            && remote.NewUserGameScore > 0 && user.HighestScore < remote.NewUserGameScore
            && remote.NewUserGameCount > 0 && remote.NewUserGameCount >= Fenlo.Scripts.Managers.CommonDataManager.Instance.HistoryGameStartNumsNaturalDeath;
        if (isNew)
            key = remote.NewUserDifficulty ?? "";
        else
            key = Pick(remote.GameLevelSeq, user.NextLevelDifficult, "GameLevelSeq");
        user.CurrentDifficulty = key;
        m_ScoreDifficultyConfig.Clear();
        m_ExtralScoreDifficultyConfig.Clear();
        IReadOnlyDictionary<string, string>? table = null;
        try
        {
            table = ConfigManager.Instance.GetGameLevelConfig(key);
        }
        catch (Exception e)
        {
            Log.Error("difficulty table '" + key + "' cannot be read: " + e.Message);
        }
        ParseTable(table, user.HighestScore, m_ScoreDifficultyConfig, m_ExtralScoreDifficultyConfig);
    }

    public void AssembleStepStrategiesConfig()
    {
        var user = Game.CurrentUser;
        var key = Game.CurrentAdventureGameLevel;
        if (string.IsNullOrEmpty(key))
            key = Pick(Global.RemoteConfig.JourneyGameLevelSeq, 0, "JourneyGameLevelSeq");
        user.CurrentDifficulty = key;
        m_StepDifficultyConfig.Clear();
        m_ExtralStepDifficultyConfig.Clear();
        ParseTable(Game.GetAdventureGameLevelConfig(key), user.HighestScore, m_StepDifficultyConfig, m_ExtralStepDifficultyConfig);
    }

    /// <summary>The entry at index modulo the length; an empty sequence gives the empty key (the first table).</summary>
    private static string Pick(IReadOnlyList<string>? sequence, int index, string name)
    {
        if (sequence == null || sequence.Count == 0)
        {
            Log.Error("remote switch " + name + " is empty; using the first difficulty table");
            return "";
        }
        int at = index % sequence.Count;
        return sequence[at < 0 ? at + sequence.Count : at] ?? "";
    }

    private void ParseTable(IReadOnlyDictionary<string, string>? table, int highestScore, List<DifficultyBand> bands, List<PendingReviveBand> pending)
    {
        if (table == null)
            return;
        int hr = Math.Max(highestScore, 2000);
        int h = Math.Min(hr, 3000);
        foreach (var (k, v) in table)
        {
            // "HighScoreR" first: "HighScore" is the beginning of it.
            var band = ParseScoreDifficulty(k, v, "HighScoreR", hr.ToString(CultureInfo.InvariantCulture))
                ?? ParseScoreDifficulty(k, v, "HighScore", h.ToString(CultureInfo.InvariantCulture));
            if (band != null)
                bands.Add(band);
            else if (k.Contains("ReviveScore") && bands.Count > 0)
                pending.Add(new PendingReviveBand(bands[^1].Lower, bands[^1].Upper, k, v));
        }
    }

    public void ResetState() => AssembleScoreStrategiesConfig();

    public DifficultyBand? ParseScoreDifficulty(string key, string value, string origin, string replace)
    {
        if (key == null || value == null || !TryParseBandKey(key, origin, replace, out int lower, out int upper))
            return null;
        return new DifficultyBand(lower, upper, 0, ParseIds(value));
    }

    /// <summary>
    /// The bounds of a table key: an optional "#" comment, the "$" variable <paramref name="origin"/>
    /// replaced by <paramref name="replace"/>, bounds split at "-", and a side of one "+" summed (decimal
    /// sides truncated). The configuration checker reads keys through this too.
    /// </summary>
    public static bool TryParseBandKey(string key, string origin, string replace, out int lower, out int upper)
    {
        lower = upper = 0;
        int comment = key.IndexOf('#');
        if (comment > 0)
            key = key[..comment];
        key = key.Replace("$" + origin, replace);
        var parts = key.Split('-');
        for (int i = 0; i < parts.Length; i++)
        {
            var pieces = parts[i].Split('+');
            if (pieces.Length != 2)
                continue;
            if (int.TryParse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int a)
                && int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int b))
                parts[i] = (a + b).ToString(CultureInfo.InvariantCulture);
            else if (double.TryParse(pieces[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double x)
                && double.TryParse(pieces[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double y))
                parts[i] = ((long)Math.Truncate(x) + (long)Math.Truncate(y)).ToString(CultureInfo.InvariantCulture);
            else
                return false;
        }
        return parts.Length >= 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out lower)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out upper);
    }

    /// <summary>Items separated by ","; "id:n" stands for n copies in a row. Blanks are kept as written.</summary>
    private static List<string> ParseIds(string value)
    {
        var ids = new List<string>();
        foreach (var item in value.Split(','))
        {
            if (item.Length == 0)
                continue;
            int colon = item.LastIndexOf(':');
            if (colon >= 0 && int.TryParse(item.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                for (int k = 0; k < n; k++)
                    ids.Add(item[..colon]);
            }
            else
                ids.Add(item);
        }
        return ids;
    }

    public string DistributeWithWeightConfig(BoardContext context) => RoundRobin(m_ScoreDifficultyConfig, Game.CurrentScore);

    public string DistributeWithCollectionProgress(BoardContext context) =>
        RoundRobin(m_StepDifficultyConfig, (int)Math.Truncate(context.CollectionProgress * 100));

    public string DistributeWithStep(BoardContext context) => RoundRobin(m_StepDifficultyConfig, context.StrategyRefreshTimes);

    private static string RoundRobin(List<DifficultyBand> bands, int s)
    {
        foreach (var band in bands)
        {
            if (!band.Holds(s))
                continue;
            // A band without ids gives the empty id, which the run substitutes.
            if (band.Ids.Count == 0)
                return "";
            var id = band.Ids[(int)((uint)band.Cursor % (uint)band.Ids.Count)];
            band.Cursor++;
            return id;
        }
        return "";
    }

    public string FindNextRefreshStrategy(BoardContext context)
    {
        int all = CountAboveTwoCells(context.extendedShapes);
        int fit = CountAboveTwoCells(context.shapesFit);
        int erase = CountAboveTwoCells(context.shapesToFitErase);
        float fitShare = all == 0 ? float.NaN : (float)fit / all;
        float eraseShare = fit == 0 ? float.NaN : (float)erase / fit;
        // Every deal logs this line (when the log is on): built in one go, without a string per figure.
        if (Log.Enabled)
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Check Dead {context.boardFillCount}>={m_DeadParam_BoardFillCount};{fitShare}<{m_DeadParam_CoefficientShapesFitAndAll};{eraseShare}>{m_DeadParam_CoefficientShapesFitEraseAndFit};{context.currentScore}>{m_DeadParam_CurScore};{context.StrategyRefreshTimesFromLastRevive}>{m_DeadParam_StrategyRefreshTimesFromLastRevive};"));
        // A share with no denominator fails its test (NaN compares false).
        bool armed = context.boardFillCount >= m_DeadParam_BoardFillCount
            && fitShare < m_DeadParam_CoefficientShapesFitAndAll
            && eraseShare > m_DeadParam_CoefficientShapesFitEraseAndFit
            && context.currentScore > m_DeadParam_CurScore
            && context.StrategyRefreshTimesFromLastRevive > m_DeadParam_StrategyRefreshTimesFromLastRevive;
        if (armed)
        {
            float p = CombinationStrategy.AdjustIntervalValue(m_TriggerProbabilityConfig, context.currentScore);
            if (StrategyRandom.Range(0f, 1f) <= p)
                return "GameDead";
        }
        return DistributeWithWeightConfig(context);
    }

    private static int CountAboveTwoCells(List<WorkSpace.Shape> shapes)
    {
        int count = 0;
        foreach (var shape in shapes)
            if (shape.blockCount > 2)
                count++;
        return count;
    }

    public void DynamicScoreDifficultyAfterRevive(int score)
    {
        if (m_ExtralScoreDifficultyConfig.Count == 0)
            return;
        var text = score.ToString(CultureInfo.InvariantCulture);
        foreach (var revive in m_ExtralScoreDifficultyConfig)
        {
            if (!(revive.Lower <= score && score < revive.Upper))
                continue;
            var inserted = ParseScoreDifficulty(revive.Key, revive.Value, "ReviveScore", text);
            if (inserted == null)
                continue;
            Splice(m_ScoreDifficultyConfig, inserted, score);
            var log = new StringBuilder("DynamicScoreDifficultyAfterRevive : ");
            foreach (var band in m_ScoreDifficultyConfig)
                log.Append(band).Append('\n');
            Log.Info(log.ToString());
            return;
        }
    }

    private static void Splice(List<DifficultyBand> bands, DifficultyBand inserted, int score)
    {
        for (int i = 0; i < bands.Count; i++)
        {
            if (!bands[i].Holds(score))
                continue;
            int upper = bands[i].Upper;
            var ids = bands[i].Ids;
            bands[i] = inserted;
            if (inserted.Upper < upper)
            {
                bands.Insert(i + 1, new DifficultyBand(inserted.Upper, upper, 0, ids));
                return;
            }
            while (i + 1 < bands.Count && !bands[i + 1].Holds(inserted.Upper))
                bands.RemoveAt(i + 1);
            if (i + 1 < bands.Count)
            {
                var next = bands[i + 1];
                bands[i + 1] = new DifficultyBand(inserted.Upper, next.Upper, next.Cursor, next.Ids);
            }
        }
    }

    public FitsToBoardInfo?[]? FindSpecificFitInfos(BoardContext context, string id, ref List<string> fallbackInfo)
    {
        fallbackInfo = new List<string>();
        var strategy = Resolve(id);
        if (strategy == null)
        {
            Log.Error("no strategy is registered; the deal is left to the dealer's fallback");
            return new FitsToBoardInfo?[3];
        }
        var clock = RunClock;
        double started = clock.Seconds;
        var infos = strategy.RunStrategyAndAutoFallback(context, ref fallbackInfo);
        double ms = (clock.Seconds - started) * 1000;
        if (ms > 100)
        {
            Log.Error(TimeMessage(id, ms));
            if (ms > 200)
            {
                Game.AddTimeExceed();
                EventLogger.Instance.LogEvent("TimeExceed", "strategy", string.Join("->", fallbackInfo));
            }
        }
        else if (Log.Enabled)
            Log.Info(TimeMessage(id, ms));
        if (!Env.TestMode && infos is { Length: 3 })
            ReorderBySlotPreference(infos, Game.CurrentUser);
        return infos;
    }

    private static string TimeMessage(string id, double ms) =>
        string.Create(CultureInfo.InvariantCulture, $"run strategy[{id}] use time : {ms}");

    /// <summary>The registered strategy, or the substitute for an unknown id; null only with an empty registry.</summary>
    private static BaseStrategy? Resolve(string? id)
    {
        var registry = BaseStrategy.Strategies;
        if (id != null && registry.TryGetValue(id, out var found))
            return found;
        Log.Error("don't register the strategy[" + id + "]");
        if (registry.Count == 0)
            return null;
        string? find = null;
        foreach (var family in new[] { "Easy", "Medium", "Hard" })
            if (id != null && id.Contains(family, StringComparison.Ordinal))
            {
                find = family;
                break;
            }
        if (find != null)
            foreach (var (key, strategy) in registry)
                if (key.Contains(find, StringComparison.Ordinal))
                    return strategy;
        return registry.GetAt(0).Value;
    }

    /// <summary>Three fixed exchanges driven by how often the player moved each slot first.</summary>
    internal static void ReorderBySlotPreference(FitsToBoardInfo?[] infos, IStrategyPlayerRecord user)
    {
        ulong c1 = user.MoveFirst, c2 = user.MoveSecond, c3 = user.MoveThird;
        if (Greater(c2, c1))
            Exchange(infos, 0, 1);
        if (Greater(c3, c1))
            Exchange(infos, 0, 2);
        if (Greater(c3, c2))
            Exchange(infos, 1, 2);
    }

    // The counters compare by the signed difference of their low 32 bits.
    private static bool Greater(ulong cj, ulong ci) => unchecked((int)((uint)cj - (uint)ci)) > 0;

    private static void Exchange(FitsToBoardInfo?[] infos, int a, int b)
    {
        var ea = infos[a];
        var eb = infos[b];
        int ia = Array.IndexOf(infos, ea), ib = Array.IndexOf(infos, eb);
        infos[ia] = eb;
        infos[ib] = ea;
    }

    /// <summary>
    /// For each index but the last, a draw from 0 to the remaining total (both ends possible) takes
    /// that index when it falls below its weight; otherwise the last index (0 for an empty list).
    /// </summary>
    public static int GetRandomWeightedIndex(IReadOnlyList<float> weights)
    {
        float total = 0;
        foreach (var w in weights)
            total += w;
        for (int i = 0; i < weights.Count - 1; i++)
        {
            float r = StrategyRandom.Range(0f, total);
            if (r < weights[i])
                return i;
            total -= weights[i];
        }
        return Math.Max(0, weights.Count - 1);
    }

    /// <summary>The same rule over a span, for the searches that draw without allocating.</summary>
    internal static int GetRandomWeightedIndex(ReadOnlySpan<float> weights)
    {
        float total = 0;
        foreach (var w in weights)
            total += w;
        for (int i = 0; i < weights.Length - 1; i++)
        {
            float r = StrategyRandom.Range(0f, total);
            if (r < weights[i])
                return i;
            total -= weights[i];
        }
        return Math.Max(0, weights.Length - 1);
    }

    public BaseStrategy? Distribute(BoardContext context)
    {
        foreach (var (_, strategy) in BaseStrategy.Strategies)
            if (strategy.CheckStrategyCondition(context))
                return strategy;
        return BaseStrategy.Strategies.Count > 0 ? BaseStrategy.Strategies.GetAt(0).Value : null;
    }

    public FitsToBoardInfo?[]? FindNextRefreshInfos(BoardContext context)
    {
        var chain = new List<string>();
        return Distribute(context)?.RunStrategyAndAutoFallback(context, ref chain);
    }
}
