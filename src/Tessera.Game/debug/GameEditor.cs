/*
 * Draws a run of adventure levels from designer models and saves them as JSON. GenerateLevels
 * first settles each level's model, target counts, adventure type and collection, then
 * GenerateLevelLayouts picks a layout for every level, and only then can the target order be cut
 * to the layout's number of kinds. The layout pools are rebuilt from the config maps on each run,
 * so using a layout up lasts for one run only, though AssembleLayouts does write the computed
 * counts into the config's layout objects. Bad model text, an empty choice or an exhausted pool
 * surfaces as a GenerateException before the file is touched. All draws come from the one Random
 * passed in, so changing the order of draws changes what a given seed produces.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tessera.Engine;
using WorkSpace;

/// <summary>The adventure level generator's model: how many levels, the tag sequence, the models to draw from.</summary>
public class GenerateLevelModel
{
    public int GenerateCount;
    public List<string>? Sequence;
    public List<ModleConfig>? Config;

    /// <summary>One model; a range is "a" or "a-b", a list is comma-separated.</summary>
    public class ModleConfig
    {
        /// <summary>
        /// Comma-separated tags; sharing a single one, case-sensitively, with the level's sequence
        /// entry makes the model a candidate.
        /// </summary>
        public string? Tag;
        /// <summary>
        /// Range for the number of target kinds. It must parse and draw above zero, and it also
        /// fixes how many distinct values the layout must hold.
        /// </summary>
        public string? TypeCount;
        /// <summary>
        /// Range for the total of target pictures over all kinds. Equal shares are made from it, so
        /// the written sum can differ from the drawn total.
        /// </summary>
        public string? Target;
        /// <summary>
        /// Range compared with a layout's FillCount, which counts two per filled cell. Blank
        /// accepts 0 to 1000.
        /// </summary>
        public string? FillCount;
        /// <summary>
        /// Range from which one even lock count is drawn. Unlike FillCount it may not be blank,
        /// because GetMinMax rejects empty text.
        /// </summary>
        public string? LockCount;
        public string? CollectionType;
        /// <summary>
        /// Comma-separated type numbers, one of which is drawn; blank draws 1, 2 or 3.
        /// </summary>
        public string? AdventureType;
        /// <summary>
        /// Comma-separated values, one of which is copied into the level as text; blank gives an
        /// empty string.
        /// </summary>
        public string? GameLevel;
    }
}

/// <summary>Why a generation stopped; nothing was written.</summary>
public sealed class GenerateException(string message) : Exception(message);

/// <summary>
/// The designers' adventure level generator: draws, level by level, the collection targets, the collection,
/// the layout and the order of target pictures from a model, and writes the levels as a JSON array. A failure
/// stops the run with its reason and writes nothing; the file is written in one atomic step.
/// </summary>
public static partial class GameEditor
{
    /// <summary>
    /// Logged after the write has returned, so a run that throws never reports it.
    /// </summary>
    public const string SuccessLine = "----------------------生成成功";

    /// <summary>Does nothing: the generator runs only with a model.</summary>
    public static void Generate() { }

    /// <summary>
    /// Runs with the loaded adventure config and an unseeded Random, so repeated calls give
    /// different levels. Use the longer overload for repeatable output.
    /// </summary>
    public static void Generate(int generateCount, List<string> generateSequence, List<GenerateLevelModel.ModleConfig> configs, string savePath) =>
        Generate(generateCount, generateSequence, configs, savePath, ConfigManager.Instance.m_AdventureConfig, new Random(), Log.Info);

    public static void Generate(int generateCount, List<string> generateSequence, List<GenerateLevelModel.ModleConfig> configs, string savePath,
        AdventureConfig adventure, Random random, Action<string> log)
    {
        // All levels are complete before the file is opened for writing; a count of zero yields an
        // empty array.
        var levels = GenerateLevels(generateCount, generateSequence, configs, adventure, random, log);
        var array = new JsonArray();
        foreach (var level in levels)
            array.Add(new JsonObject
            {
                ["Id"] = level.Id, ["Layout"] = level.Layout, ["TargetCollections"] = level.TargetCollections,
                ["TargetOrder"] = level.TargetOrder, ["CollectionType"] = level.CollectionType, ["GameLevel"] = level.GameLevel,
            });
        AtomicFile.WriteAllText(savePath, array.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        log(SuccessLine);
    }

    /// <summary>The levels of one generation with their layouts and target orders; throws <see cref="GenerateException"/> on any failure.</summary>
    public static List<AdventureConfig.Level> GenerateLevels(int generateCount, List<string> sequence, List<GenerateLevelModel.ModleConfig> configs,
        AdventureConfig adventure, Random random, Action<string> log)
    {
        // Guards the modulo by sequence.Count below; an empty sequence is accepted only when no
        // level is asked for.
        if (sequence.Count == 0 && generateCount > 0) throw new GenerateException("the model has no Sequence");
        var collections = adventure.Collections ?? Array.Empty<AdventureConfig.Collection>();
        var byType = new Dictionary<int, List<AdventureConfig.Collection>>();
        foreach (var c in collections) (byType.TryGetValue(ConfigManager.CollectionTypeKey(c), out var l) ? l : byType[ConfigManager.CollectionTypeKey(c)] = new()).Add(c);
        // Each bag holds positions within its type's list, not collection ids. Bags start empty
        // and are filled at the first draw of their type.
        var bags = byType.Keys.ToDictionary(k => k, _ => new List<int>());
        var levels = new List<AdventureConfig.Level>();
        for (var i = 0; i < generateCount; i++)
        {
            // The sequence wraps around: with 3 entries, the fourth level uses the first entry
            // again. An entry such as "a,b" accepts models tagged with either.
            var tags = sequence[i % sequence.Count].Split(',', StringSplitOptions.TrimEntries);
            // Distinct compares references here, so the same model object listed twice does not
            // get double odds, while two equal but separate models do.
            var candidates = configs.Where(m => (m.Tag ?? "").Split(',', StringSplitOptions.TrimEntries).Intersect(tags).Any()).Distinct().ToList();
            if (candidates.Count == 0) throw new GenerateException($"level {i + 1}: no model has a tag of \"{sequence[i % sequence.Count]}\"");
            var model = candidates[random.Next(candidates.Count)];
            var typeCount = GetRandomInt(model.TypeCount, random);
            // Also keeps TargetShare from dividing by zero.
            if (typeCount <= 0) throw new GenerateException($"level {i + 1}: TypeCount \"{model.TypeCount}\" gives no collection kind");
            var target = GetRandomInt(model.Target, random);
            var share = TargetShare(target, typeCount);
            // The target list reads "kind*share": 3 kinds with a share of 4 give "1*4,2*4,3*4".
            // GenerateLevelLayouts later counts its commas to recover the number of kinds, so the
            // format must stay one entry per kind.
            var level = new AdventureConfig.Level
            {
                Id = i + 1,
                TargetCollections = string.Join(",", Enumerable.Range(1, typeCount).Select(k => string.Format(CultureInfo.InvariantCulture, "{0}*{1}", k, share))),
                LayoutFillCount = model.FillCount,
                LayoutLockCount = GetRandomEvenInt(model.LockCount, random).ToString(CultureInfo.InvariantCulture),
            };
            var types = List(model.AdventureType);
            level.AdventureType = types.Count == 0 ? random.Next(1, 4) : Int(types[random.Next(types.Count)]);
            // A type without collections is not rejected here; the level keeps its default
            // CollectionType and the check after the layout draw reports it.
            if (byType.TryGetValue(level.AdventureType, out var ofType))
            {
                // Only a collection with an item for every target kind can name the level's target order,
                // so the draw skips the smaller ones; the bag still hands out each fitting one before repeats.
                var bag = bags[level.AdventureType];
                bool Fits(int position) => (ofType[position].Items?.Length ?? 0) >= typeCount;
                // Example: the collections hold 3, 5 and 5 items and every level needs 4. The
                // second and third are drawn once each, the bag is left with only the first, and
                // the refill puts all three back. Clearing first prevents leftovers from being
                // entered twice.
                if (!bag.Any(Fits))
                {
                    bag.Clear();
                    bag.AddRange(Enumerable.Range(0, ofType.Count));
                }
                var fitting = bag.Where(Fits).ToList();
                if (fitting.Count == 0)
                    throw new GenerateException($"level {i + 1}: no collection of adventure type {level.AdventureType} holds {typeCount} items, one for each target kind");
                var chosen = fitting[random.Next(fitting.Count)];
                // The id is later used as a one-based position in adventure.Collections, so ids
                // must follow the array's order.
                level.CollectionType = ofType[chosen].Id;
                // Removes the position by value, which takes out exactly one entry because a bag
                // holds no duplicates.
                bag.Remove(chosen);
            }
            var gameLevels = List(model.GameLevel);
            level.GameLevel = gameLevels.Count == 0 ? "" : gameLevels[random.Next(gameLevels.Count)];
            levels.Add(level);
        }

        // Needs the CollectionType and TargetCollections set above, and returns one layout per
        // level in the same order, so both lists share an index.
        var layouts = GenerateLevelLayouts(levels, adventure, random, log);
        for (var n = 0; n < levels.Count; n++)
        {
            var level = levels[n];
            level.Layout = layouts[n].Id;
            var position = level.CollectionType - 1;
            if (position < 0 || position >= collections.Length)
                throw new GenerateException($"level {level.Id}: no collection for adventure type {level.AdventureType}");
            var items = collections[position].Items ?? Array.Empty<AdventureConfig.Collection.Item>();
            // Shuffles the items by sorting on random keys and keeps as many ids as the layout has
            // distinct values. That number equals the level's target kinds, because the layout was
            // looked up by it.
            level.TargetOrder = string.Join(",", items.Select(it => (Key: random.Next(), it.Id)).OrderBy(p => p.Key).Take(layouts[n].FillTypeCount).Select(p => p.Id));
        }
        return levels;
    }

    /// <summary>Target pictures per kind: the even share, one more when half of it is less than what is left over.</summary>
    public static int TargetShare(int target, int typeCount)
    {
        // With 11 pictures over 3 kinds the share is 3 and 2 are left; 1.5 < 2 raises it to 4.
        // With 20 over 3 the share is 6 and 2 are left; 3 < 2 fails, so it stays 6.
        var share = target / typeCount;
        if (share * 0.5 < target - typeCount * share) share++;
        return share;
    }

    /// <summary>
    /// Blank text and empty pieces vanish, so callers can read an empty list as "no choice given".
    /// </summary>
    private static List<string> List(string? text) =>
        string.IsNullOrWhiteSpace(text) ? new List<string>() : text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>
    /// Turns unparsable or out-of-range text into a GenerateException that quotes it, which stops
    /// the run.
    /// </summary>
    private static int Int(string text) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new GenerateException($"\"{text}\" is no integer");

    // ---- integer helpers -------------------------------------------------------------------------

    public static (int Min, int Max) GetMinMax(string? input)
    {
        // Null counts as empty text and fails in Int. A minus sign is taken as the separator, so
        // negative bounds cannot be written; more than two parts give (0, 0).
        var parts = (input ?? "").Split('-');
        return parts.Length switch
        {
            1 => (Int(parts[0]), Int(parts[0])),
            2 => (Int(parts[0]), Int(parts[1])),
            _ => (0, 0),
        };
    }

    public static int GetRandomInt(string? input, Random random)
    {
        var (min, max) = GetMinMax(input);
        if (min > max) throw new GenerateException($"range \"{input}\" runs backwards");
        // Next excludes its upper bound, hence the + 1 that makes "2-4" able to draw 4.
        return random.Next(min, max + 1);
    }

    /// <summary>
    /// Even because AssembleLayouts counts two locks per locked cell, so an odd count could match
    /// no layout.
    /// </summary>
    public static int GetRandomEvenInt(string? input, Random random)
    {
        var (min, max) = GetMinMax(input);
        if (min > max) throw new GenerateException("范围的最小值不能大于最大值。");
        return GetClosestEven(random.Next(min, max + 1), min, max);
    }

    public static int GetClosestEven(int number, int rangeMin, int rangeMax)
    {
        if (rangeMin > rangeMax) throw new GenerateException("范围的最小值不能大于最大值。");
        // Clearing the lowest bit rounds down to even, and a result under the minimum moves up by
        // 2. In 3-5, a 3 becomes 2 and then 4, and a 5 becomes 4. In 3-3 the 4 exceeds the
        // maximum, so int.MinValue reports that no even number exists.
        var even = number & ~1;
        if (even < rangeMin) even += 2;
        return even < rangeMin || even > rangeMax ? int.MinValue : even;
    }

    /// <summary>
    /// Returns n equal parts under the same rounding rule as TargetShare, so their sum may differ
    /// from total.
    /// </summary>
    public static int[] DivideInteger(int total, int n)
    {
        var q = total / n;
        var share = q / 2.0 < total % n ? q + 1 : q;
        return Enumerable.Repeat(share, n).ToArray();
    }

    /// <summary>
    /// Keeps the sum equal to total: 11 over 3 starts as 3, 3, 3 and the 2 left over go to randomly
    /// drawn parts, possibly both to the same one.
    /// </summary>
    public static int[] DivideIntegerRandomly(int total, int n, Random random)
    {
        var parts = Enumerable.Repeat(total / n, n).ToArray();
        for (var r = total % n; r > 0; r--) parts[random.Next(n)]++;
        return parts;
    }

    public static int[] SplitIntegerIntoRandomParts(int total, int n, Random random)
    {
        // Sorted cut points between 0 and total become parts by their differences: total 10 with
        // cuts 7 and 4 gives 0, 4, 7, 10 and so 4, 3, 3. Two equal cuts produce a part of 0.
        var cuts = Enumerable.Range(0, n - 1).Select(_ => random.Next(1, Math.Max(2, total))).Append(0).Append(total).Order().ToArray();
        return Enumerable.Range(1, cuts.Length - 1).Select(k => cuts[k] - cuts[k - 1]).ToArray();
    }

    // ---- layouts -----------------------------------------------------------------------------------

    [GeneratedRegex(@"(\d+)\((.*?)\)")]
    private static partial Regex LockedCell();

    /// <summary>Fills each layout's id, fill and lock counts (two per cell) and its number of distinct filled values.</summary>
    public static void AssembleLayouts(OrderedDictionary<string, AdventureConfig.Layout>? map, Action<string>? log = null)
    {
        // A config without this map is no error here; its pool stays empty and fails only when a
        // level needs it.
        if (map == null) return;
        foreach (var (key, layout) in map)
        {
            int filled = 0, locked = 0;
            var values = new HashSet<int>();
            foreach (var row in layout.Arrange ?? Array.Empty<string>())
                foreach (var raw in row.Split(','))
                {
                    var cell = raw.Trim();
                    int value, lockValue = 0;
                    // A locked cell is written as value(lock), for example "5(2)". The row
                    // "3,5(2),0" has 2 filled and 1 locked cell, giving FillCount 4, LockCount 2
                    // and FillTypeCount 2.
                    var m = LockedCell().Match(cell);
                    if (m.Success)
                    {
                        value = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                        if (!int.TryParse(m.Groups[2].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out lockValue))
                            throw new GenerateException($"layout {key}: lock \"{m.Groups[2].Value}\" is no integer");
                    }
                    else if (!int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
                    {
                        // A cell that is no number is logged and treated as empty, whereas a bad
                        // lock text stops the run.
                        log?.Invoke("---------------关卡文件配置错误（" + key + "）--------------");
                        value = 0;
                    }
                    if (value > 0) { filled++; values.Add(value); }
                    if (lockValue > 0) locked++;
                }
            layout.Id = key;
            layout.FillCount = 2 * filled;
            layout.LockCount = 2 * locked;
            layout.FillTypeCount = values.Count;
        }
    }

    /// <summary>The layouts of a map by their number of filled values, in the map's order.</summary>
    public static Dictionary<int, List<AdventureConfig.Layout>> FormatLayouts(OrderedDictionary<string, AdventureConfig.Layout>? map,
        out Dictionary<int, List<AdventureConfig.Layout>> second, Action<string>? log = null)
    {
        // Must come first, as the grouping below reads the FillTypeCount it computes.
        AssembleLayouts(map, log);
        var pools = new Dictionary<int, List<AdventureConfig.Layout>>();
        foreach (var (_, layout) in map ?? new())
            (pools.TryGetValue(layout.FillTypeCount, out var list) ? list : pools[layout.FillTypeCount] = new()).Add(layout);
        // A separate dictionary over the same list objects: removing a layout from a list shows in
        // both.
        second = pools.ToDictionary(p => p.Key, p => p.Value);
        return pools;
    }

    /// <summary>One layout per level (each used once per generation), relaxing a lock range that nothing fits by 2 at a time.</summary>
    public static List<AdventureConfig.Layout> GenerateLevelLayouts(List<AdventureConfig.Level> levels, AdventureConfig adventure, Random random, Action<string> log)
    {
        var pools = new Dictionary<int, Dictionary<int, List<AdventureConfig.Layout>>>
        {
            [1] = FormatLayouts(adventure.Layouts, out _, log),
            [2] = FormatLayouts(adventure.Layouts2, out _, log),
            [3] = FormatLayouts(adventure.Layouts3, out _, log),
        };
        var collections = adventure.Collections ?? Array.Empty<AdventureConfig.Collection>();
        var result = new List<AdventureConfig.Layout>();
        var n = 0;
        foreach (var level in levels)
        {
            n++;
            // The collection's own type decides the pool; AdventureType, raised to at least 1,
            // serves only when CollectionType points at no collection.
            var type = level.CollectionType >= 1 && level.CollectionType - 1 < collections.Length
                ? ConfigManager.CollectionTypeKey(collections[level.CollectionType - 1])
                : Math.Max(1, level.AdventureType);
            // Types 2 and 3 have their own layouts; every other type draws from the first map.
            var poolMap = pools[type is 2 or 3 ? type : 1];
            var fill = Range(level.LayoutFillCount);
            var lockRange = Range(level.LayoutLockCount);
            var key = (level.TargetCollections ?? "").Split(',').Length;
            if (!poolMap.TryGetValue(key, out var pool)) throw new GenerateException($"level {n}: no layout of adventure type {type} has {key} kinds (FillTypeCount {key})");
            if (pool.Count == 0) throw new GenerateException($"level {n}: the layouts of adventure type {type} with FillTypeCount {key} are used up");
            IEnumerable<AdventureConfig.Layout> fitting = pool;
            if (!string.IsNullOrEmpty(level.LayoutDifficulty))
                fitting = fitting.Where(l => !string.IsNullOrEmpty(l.Difficulty) && string.Equals(l.Difficulty, level.LayoutDifficulty, StringComparison.OrdinalIgnoreCase));
            var byFill = fitting.Where(l => In(l.FillCount, fill)).ToList();
            // Only logs: the loop below still runs, finds nothing at each relaxed lock count and
            // ends in the exception.
            if (byFill.Count == 0) log(string.Format(CultureInfo.InvariantCulture, "-------------> 关卡：{0}, 关卡配置错误， 无法命中布局", n));
            while (true)
            {
                var found = byFill.Where(l => In(l.LockCount, lockRange)).ToList();
                if (found.Count > 0)
                {
                    var pick = found[random.Next(found.Count)];
                    // Removing from the pool rather than from byFill is what keeps later levels
                    // from getting the same layout.
                    pool.Remove(pick);
                    result.Add(pick);
                    break;
                }
                // A single count can be relaxed while above 0, a range while its upper bound
                // exceeds its lower. This ends the loop: 6 goes to 4, 2, 0 and then throws, and
                // 2-6 goes to 0-4, 0-2, 0-0 and then throws.
                var relaxable = lockRange.Length == 2 ? lockRange[1] > lockRange[0] && lockRange[0] >= 0 : lockRange[0] > 0;
                if (!relaxable) throw new GenerateException($"level {n}: no layout of adventure type {type} with FillTypeCount {key} fits the fill {level.LayoutFillCount} and the locks");
                log(string.Format(CultureInfo.InvariantCulture, "-------------> 关卡：{0}, 锁链数量{1} 无法命中布局, 减少锁链数量", n, lockRange[0]));
                // Moves both bounds down by 2, matching the two locks counted per cell, and stops
                // them at 0.
                lockRange = lockRange.Select(x => Math.Clamp(x - 2, 0, 99)).ToArray();
            }
        }
        return result;
    }

    /// <summary>
    /// Gives one element for an exact value and two for inclusive bounds, a difference that In and
    /// the relaxing loop rely on. Blank text becomes 0 to 1000.
    /// </summary>
    private static int[] Range(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new[] { 0, 1000 };
        var parts = text.Split('-');
        if (parts.Length is < 1 or > 2) throw new GenerateException($"range \"{text}\" is not one or two integers");
        return parts.Select(Int).ToArray();
    }

    private static bool In(int value, int[] range) => range.Length == 1 ? value == range[0] : value >= range[0] && value <= range[1];
}
