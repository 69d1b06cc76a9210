/*
 * Builds the strategy registry once and then tunes it from the difficulty configuration. Init
 * creates the strategies by reflection, loads the combined tables through registered instances,
 * marks the set-up done and only then hands each configuration entry to ApplyEntry. An entry named
 * after a type of the assembly sets parameters through its ParamRow; another name with
 * sub-strategies makes a CombinationStrategy. Classes, fields and the setter method are mostly
 * found by their names as strings, so the compiler does not catch a rename that misses these
 * tables.
 */
using System.Reflection;
using System.Text.Json;
using Tessera.Engine;

// The one-time set-up of the strategy registry and the difficulty configuration's strategy entries.
public partial class StrategyScheduler
{
    /// <summary>
    /// The registry order: every strategy class in the order its instance is created and registered.
    /// The scheduler's substitution of unknown ids and its first-eligible search rely on it. A named
    /// class missing from the program is an error in the log; the others are still registered.
    /// </summary>
    public static readonly string[] s_RegistryOrder =
        WorkSpace.RegisteredStrategyIds.All.Select(WorkSpace.RegisteredStrategyIds.ClassNameOf).ToArray();

    /// <summary>Strategy parameters the configuration may set: the first row matching the class (or a base class) applies.</summary>
    private static readonly ParamRow[] s_ParamRows =
    {
        new(new[] { "EasyErase7", "EasyErase8", "EasyFitBlock3", "EasyFitBlock4", "EasyFitBlock5", "EasyFitBlock6" },
            new[] { P.Int("ConditionBoardFillCount") }, Fields("m_ConditionBoardFillCountThreshold")),
        new(new[] { "HardErase1" },
            new[] { P.Float("ConditionFillAmount"), P.Float("FallbackFillAmount"), P.Float("FallbackMaxDeadProbability") },
            Fields("m_ConditionFillAmountThreshold", "m_FallbackFillAmountThreshold", "m_FallbackMaxDeadProbability")),
        new(new[] { "HardErase2", "HardNoCombo" }, new[] { P.Int("ConditionComboTimes") }, Fields("m_ComboTimesThreshold")),
        new(new[] { "HardErase3" }, new[] { P.Float("ConditionFillAmount") }, Fields("m_ConditionFillAmountThreshold")),
        new(new[] { "MediumErase1" }, new[] { P.Int("ConditionComboTimes"), P.Int("CurScore") }, Fields("m_ComboTimesThreshold", "m_ScoreThreshold")),
        new(new[] { nameof(BaseDeadStrategy) }, new[] { P.Float("ConditionFillAmount"), P.Int("CurScore") },
            (s, v) => ((BaseDeadStrategy)s).SetParams((float)v[0], (int)v[1])),
        new(new[] { "EasyFill" }, new[] { P.Float("CompleteBlockAddition") }, Method("SetParams")),
    };

    private static HashSet<string>? s_ClassNames;

    /// <summary>
    /// Creates every strategy in registry order, loads the combined tables and applies the
    /// configuration's strategy entries. Only the first successful call of a run has an effect. A
    /// malformed entry is logged and skipped whole; a failure while creating the strategies leaves
    /// the registry empty, so a later call can try again.
    /// </summary>
    public void Init()
    {
        if (m_HasInitial)
            return;
        try
        {
            foreach (var className in s_RegistryOrder)
            {
                // The instance is not kept here: creating it is what puts it in the registry, so
                // the loop order is the registry order.
                var type = FindStrategyClass(className);
                if (type != null)
                    Activator.CreateInstance(type);
                else
                    Log.Error("strategy class " + className + " is not in the program; its id is not registered");
            }
            // The load messages carry the test strategies' ids.
            LoaderFor("Test3").Assemble3Shape(false);
            LoaderFor("Test2").Assemble2Shape(false);
        }
        catch (Exception e)
        {
            // Reflection wraps a constructor's exception in TargetInvocationException; unwrapping
            // it logs the real cause.
            Log.Exception(e is TargetInvocationException { InnerException: { } inner } ? inner : e, "strategy registry set-up failed");
            // Drops the strategies created before the failure, so that a retry does not start on a
            // half-filled registry. The flag below stays false.
            BaseStrategy.ResetRegistry();
            return;
        }
        // Set before the entries are read: a bad entry, or a configuration that is still null
        // here, does not make a later call create the strategies again.
        m_HasInitial = true;

        var entries = ConfigManager.Instance.m_BlockDifficultyConfig?.Strategies;
        if (entries == null)
            return;
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            // The try is inside the loop, so one bad entry does not stop those after it.
            try
            {
                ApplyEntry(entry);
            }
            catch (Exception e)
            {
                Log.Error($"difficulty configuration: Strategies[{i}] ('{entry?.Name}') skipped: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Falls back to the first registered strategy when the id is missing, so the tables are loaded
    /// even without the test strategies.
    /// </summary>
    private static BaseStrategy LoaderFor(string id) =>
        BaseStrategy.Strategies.TryGetValue(id, out var s) ? s : BaseStrategy.Strategies.GetAt(0).Value;

    private void ApplyEntry(WorkSpace.Strategy? entry)
    {
        if (entry == null || string.IsNullOrEmpty(entry.Name))
            throw new FormatException("an entry without Name");
        var name = entry.Name;
        // The name decides the route: a type of the assembly can only have parameters set, while
        // any other name defines a new combination and is ignored without SubStrategies.
        if (!IsProgramClass(name))
        {
            if (entry.SubStrategies == null)
                return;
            // Everything is read before anything is applied, so a bad value changes nothing.
            Action? applyDeadSettings = null;
            if (name == "GameDead" && entry.Params != null)
                applyDeadSettings = ReadDeadSettings(entry);
            _ = new CombinationStrategy(entry);
            // Runs last, so if the combination's constructor throws, the dead settings keep their
            // old values.
            applyDeadSettings?.Invoke();
            return;
        }
        if (entry.Params == null || !BaseStrategy.Strategies.TryGetValue(name, out var strategy))
            return;
        var row = RowFor(strategy.GetType());
        if (row == null)
            return;
        var values = new object[row.Params.Length];
        for (int i = 0; i < row.Params.Length; i++)
        {
            // Parameters are all or nothing: a HardErase1 entry that gives two of its three values
            // returns here and changes none, without a log line.
            if (!TryGet(entry.Params, row.Params[i].Name, out var raw))
                return;
            values[i] = row.Params[i].Read(raw);
        }
        row.Apply(strategy, values);
    }

    /// <summary>
    /// Reads the optional settings now and returns the action that stores them. A missing key gives
    /// null and leaves its field alone, so an entry with only CurScore changes only that; a key
    /// with a malformed value throws before any field is written.
    /// </summary>
    private Action ReadDeadSettings(WorkSpace.Strategy entry)
    {
        var p = entry.Params!;
        int? fillCount = TryGet(p, "BoardFillCount", out var a) ? (int)P.Int("BoardFillCount").Read(a) : null;
        float? fitAndAll = TryGet(p, "CoefficientShapesFitAndAll", out var b) ? (float)P.Float("CoefficientShapesFitAndAll").Read(b) : null;
        float? eraseAndFit = TryGet(p, "CoefficientShapesFitEraseAndFit", out var c) ? (float)P.Float("CoefficientShapesFitEraseAndFit").Read(c) : null;
        int? curScore = TryGet(p, "CurScore", out var d) ? (int)P.Int("CurScore").Read(d) : null;
        int? sinceRevive = TryGet(p, "StrategyRefreshTimesFromLastRevive", out var e) ? (int)P.Int("StrategyRefreshTimesFromLastRevive").Read(e) : null;
        var probability = entry.TriggerProbability == null ? null : IntervalValue.ParseTable(entry.TriggerProbability);
        return () =>
        {
            if (fillCount is { } v1) m_DeadParam_BoardFillCount = v1;
            if (fitAndAll is { } v2) m_DeadParam_CoefficientShapesFitAndAll = v2;
            if (eraseAndFit is { } v3) m_DeadParam_CoefficientShapesFitEraseAndFit = v3;
            if (curScore is { } v4) m_DeadParam_CurScore = v4;
            if (sinceRevive is { } v5) m_DeadParam_StrategyRefreshTimesFromLastRevive = v5;
            if (probability != null) m_TriggerProbabilityConfig = probability;
        };
    }

    /// <summary>
    /// A linear search by exact key, generic so that it takes maps of any value type. A key present
    /// with a null value counts as found, and the number reader then rejects it.
    /// </summary>
    private static bool TryGet<TValue>(IEnumerable<KeyValuePair<string, TValue>> map, string key, out object? value)
    {
        foreach (var (k, v) in map)
            if (k == key)
            {
                value = v;
                return true;
            }
        value = null;
        return false;
    }

    /// <summary>Whether the name is a class of the program (the configuration can then only set parameters).</summary>
    public static bool IsProgramClass(string name)
    {
        // Holds simple names without namespace, of every type in the assembly and not just
        // strategies. Built on the first call and kept, since the loaded types do not change.
        s_ClassNames ??= typeof(BaseStrategy).Assembly.GetTypes().Select(t => t.Name).ToHashSet();
        return s_ClassNames.Contains(name);
    }

    /// <summary>
    /// Accepts only what Activator can create as a strategy: a concrete subclass of BaseStrategy
    /// with a public parameterless constructor. Null makes Init log the name and go on.
    /// </summary>
    private static Type? FindStrategyClass(string className) =>
        typeof(BaseStrategy).Assembly.GetTypes().FirstOrDefault(t =>
            t.Name == className && !t.IsAbstract && typeof(BaseStrategy).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null);

    private static ParamRow? RowFor(Type type)
    {
        // Rows are the outer loop, so an earlier row that names a base class wins over a later row
        // that names the class itself. Dead strategies reach their shared row through the
        // BaseDeadStrategy step of this walk.
        foreach (var row in s_ParamRows)
            for (var t = type; t != null; t = t.BaseType)
                if (row.Classes.Contains(t.Name))
                    return row;
        return null;
    }

    private static Action<BaseStrategy, object[]> Fields(params string[] names) => (strategy, values) =>
    {
        // ToArray resolves every field before the first is set, so a wrong name throws with
        // nothing changed. GetField does not return private fields inherited from a base class;
        // such a field must be at least protected there.
        var fields = names.Select(n => strategy.GetType().GetField(n, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new MissingFieldException(strategy.GetType().Name, n)).ToArray();
        for (int i = 0; i < fields.Length; i++)
            fields[i].SetValue(strategy, values[i]);
    };

    /// <summary>
    /// Looks up a public method whose parameters match the runtime types of the values: one value
    /// read by P.Float is a boxed float, so SetParams must take a float.
    /// </summary>
    private static Action<BaseStrategy, object[]> Method(string name) => (strategy, values) =>
        (strategy.GetType().GetMethod(name, values.Select(v => v.GetType()).ToArray())
            ?? throw new MissingMethodException(strategy.GetType().Name, name)).Invoke(strategy, values);

    /// <summary>
    /// Apply gets its values by position, in the order of Params; field names or casts in a row
    /// must follow that same order.
    /// </summary>
    private sealed record ParamRow(string[] Classes, P[] Params, Action<BaseStrategy, object[]> Apply);

    /// <summary>A named parameter and how its JSON value is read: integers must be JSON integers.</summary>
    private sealed record P(string Name, Func<object?, object> Read)
    {
        public static P Int(string name) => new(name, raw => ReadNumber(raw, integer: true, name));
        /// <summary>
        /// The reader returns a boxed double, which can only be unboxed as double; hence the cast
        /// to double before the narrowing to float.
        /// </summary>
        public static P Float(string name) => new(name, raw => (float)(double)ReadNumber(raw, integer: false, name));

        private static object ReadNumber(object? raw, bool integer, string name)
        {
            switch (raw)
            {
                case JsonElement { ValueKind: JsonValueKind.Number } e:
                    if (!integer)
                        return e.GetDouble();
                    // 12 passes, while 12.0, 1e1 and numbers beyond 32 bits break out to the
                    // exception below.
                    if (e.TryGetInt32(out int value) && !e.GetRawText().Contains('.') && !e.GetRawText().Contains('e', StringComparison.OrdinalIgnoreCase))
                        return value;
                    break;
                case int i when integer:
                    return i;
                // The range test keeps the cast from wrapping: 3000000000 matches no case and is
                // refused.
                case long l when integer && l is >= int.MinValue and <= int.MaxValue:
                    return (int)l;
                // Whole numbers are accepted where a float is wanted, but a float or double is not
                // accepted for an integer, even 3.0.
                case int or long or float or double when !integer:
                    return Convert.ToDouble(raw, System.Globalization.CultureInfo.InvariantCulture);
            }
            throw new FormatException($"parameter '{name}' must be {(integer ? "an integer" : "a number")}, got {Describe(raw)}");
        }

        /// <summary>
        /// Raw JSON text keeps the quotes, so the message tells the string "5" from the number 5.
        /// </summary>
        private static string Describe(object? raw) => raw is JsonElement e ? e.GetRawText() : raw?.ToString() ?? "null";
    }
}
