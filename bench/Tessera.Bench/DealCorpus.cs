/*
 * Measures the deal strategies over a seeded corpus of boards. Run reads the options, silences
 * logging, configures the scheduler and then sends each board through RunAll, where every piece of
 * work goes through Measure and lands in a Stats under its key. Measure reads static fields for
 * the board index and the dealt id, so the runs have to stay on one thread, one after another.
 * Primitives then times a bare bit loop as the yardstick, and Print and PrintExtremes turn the
 * collected figures into tables.
 */
using System.Diagnostics;
using System.Globalization;
using Tessera.Engine;
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

namespace Tessera.Bench;

/// <summary>Runs every strategy and every full chain over the corpus and prints the figures per id.</summary>
internal static class DealCorpus
{
    /// <summary>
    /// The figures of one key. Ms, Runs and RunBytes each gain one entry per run, but Print sorts
    /// Ms and RunBytes in place, after which only Runs still pairs a time with its placements.
    /// </summary>
    private sealed class Stats
    {
        public readonly List<double> Ms = new();
        /// <summary>Per run: placements tested and milliseconds, for the cost of the heaviest searches.</summary>
        public readonly List<(long Placements, double Ms)> Runs = new();
        public long Placements;
        public long Bytes;
        public readonly List<long> RunBytes = new();
        public int Failures;
        public double TotalMs;
        /// <summary>A hash of every deal in run order: the same strategy code and seed give the same digest.</summary>
        public ulong Digest = 14695981039346656037UL;
        /// <summary>The run that allocated most and the slowest run: corpus index and the id the run dealt with.</summary>
        public (long Bytes, int Board, string Id) Largest = (-1, -1, "");
        /// <summary>
        /// Starting at -1 lets the first run win even when it measures 0.
        /// </summary>
        public (double Ms, int Board, string Id) Slowest = (-1, -1, "");
        /// <summary>Per id a whole deal ran: the bytes of each of its runs.</summary>
        public readonly Dictionary<string, List<long>> BytesById = new();
    }

    /// <summary>The corpus index of the board being measured, and the id a whole deal ran (for the extremes).</summary>
    private static int s_Board;
    /// <summary>
    /// Measure resets this to the key before each run; the scheduled runs overwrite it with the id
    /// the scheduler picked.
    /// </summary>
    private static string s_DealId = "";

    /// <summary>
    /// Returns 0 after a full run, whatever the timings were, and 2 for an unknown argument. An
    /// option that lacks its value also ends there: a trailing "--boards" fails its length test and
    /// falls through to the last branch.
    /// </summary>
    public static int Run(string[] args)
    {
        int boards = 20000, seed = 1;
        bool types = false;
        string[]? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--boards" && i + 1 < args.Length) boards = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--types") types = true;
            else if (args[i] == "--ids" && i + 1 < args.Length) only = args[++i].Split(',');
            else
            {
                Console.Error.WriteLine($"unknown argument '{args[i]}'");
                return 2;
            }
        }
        Log.ToConsole = false;
        Log.Enabled = false;
        Env.TestMode = true;
        StrategyWorkbench.LoadBuiltInConfiguration();
        // The same seed feeds the strategies' random source here and the corpus below, so two runs
        // with equal options can be compared by their digests.
        StrategyRandom.Seed(seed);
        var link = new StandaloneGameLink();
        StrategyGameLink.Current = link;
        link.User.IsNewUser = false;
        StrategyScheduler.Instance.AssembleScoreStrategiesConfig();

        var watch = Stopwatch.StartNew();
        // Build returns at least one board even for a count of 0, so the lists that are sorted and
        // indexed later are not empty.
        var corpus = Corpus.Build(boards, seed);
        Console.WriteLine($"corpus: {corpus.Count} boards ({corpus.Count(b => b.Kind == "crafted")} crafted) in {watch.Elapsed.TotalSeconds:0.0} s");
        // Ids given with --ids that are not registered drop out silently; the line printed next
        // shows what was kept.
        var ids = BaseStrategy.Strategies.Keys.Where(k => only == null || only.Contains(k)).ToList();
        Console.WriteLine("registered: " + string.Join(", ", ids));

        // Warm-up: the first runs pay for compilation.
        foreach (var (board, score, _) in corpus.Take(300))
            RunAll(board, score, ids, link, null);

        // Created only after the warm-up, which passes null and so leaves no figures. The random
        // source is not seeded again in between, so changing the number of warm-up boards can
        // change the digests.
        var stats = new SortedDictionary<string, Stats>(StringComparer.Ordinal);
        // The loop counter is the static field itself, so that Measure can note which board gave
        // an extreme.
        for (s_Board = 0; s_Board < corpus.Count; s_Board++)
            RunAll(corpus[s_Board].Board, corpus[s_Board].Score, ids, link, stats);

        var (baseline, fill, refit) = Primitives(corpus);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "scan primitives (medians of 9 interleaved rounds after a warm one): fit scan with cleared counts {0:0.000} ns per placement ({1:0.0}x bare), refit {2:0.000} ns ({3:0.0}x bare)",
            fill, fill / baseline, refit, refit / baseline));
        Print(stats, ids, baseline);
        PrintExtremes(stats, corpus);
        if (types)
        {
            // Whole scheduled deals once more, with the runtime's allocation samples on.
            using var sampler = new AllocationSampler();
            // The sampler exists only for this last pass, so listening to runtime events does not
            // slow the timed runs above. A deal that fails is skipped, as only its allocations
            // matter here.
            foreach (var (board, score, _) in corpus)
            {
                link.Board = board;
                link.CurrentScore = score;
                var context = StrategyWorkbench.Prepare(board, score);
                var chain = new List<string>();
                try { StrategyScheduler.Instance.FindSpecificFitInfos(context, StrategyScheduler.Instance.FindNextRefreshStrategy(context), ref chain); }
                catch (InvalidOperationException) { }
            }
            sampler.Print(25);
        }
        return 0;
    }

    /// <summary>
    /// Runs all the work for one board. The single strategies and the chains share one prepared
    /// context, while the last measurement prepares its own, so that it covers the cost of the
    /// snapshot too. A null stats means warm-up.
    /// </summary>
    private static void RunAll(bool[,] board, int score, List<string> ids, StandaloneGameLink link, SortedDictionary<string, Stats>? stats)
    {
        link.Board = board;
        link.CurrentScore = score;
        BoardContext context = null!;
        Measure(stats, "(prepare)", () =>
        {
            // The context leaves the lambda through the captured variable. The null result means
            // this key's digest depends only on the number of runs.
            context = StrategyWorkbench.Prepare(board, score);
            return null;
        });
        context.LastStrategyFallbackInfo = new List<string>();
        foreach (var id in ids)
        {
            // Looked up outside the lambda, so the lookup is not part of the strategy's time.
            var strategy = BaseStrategy.GetStrategy(id);
            Measure(stats, id, () =>
            {
                // A run's working lists are taken back at its end, as in a scheduled run.
                using var scratch = StrategyScheduler.Scratch.Open();
                return strategy.RunStrategy(context);
            });
            // Starts the chain at this id instead of the scheduler's choice, so its figures
            // include whatever the chain does beyond the strategy's own run.
            Measure(stats, "chain:" + id, () =>
            {
                var chain = new List<string>();
                return StrategyScheduler.Instance.FindSpecificFitInfos(context, id, ref chain);
            });
        }
        Measure(stats, "chain:(scheduled)", () =>
        {
            var chain = new List<string>();
            var id = StrategyScheduler.Instance.FindNextRefreshStrategy(context);
            // Set before the deal runs, so that even a deal that throws is filed under the id that
            // was chosen, not under the measurement's key.
            s_DealId = id;
            return StrategyScheduler.Instance.FindSpecificFitInfos(context, id, ref chain);
        });
        // A whole scheduled deal as the game makes one: the board snapshot, then the chain.
        Measure(stats, "deal:(snapshot+scheduled)", () =>
        {
            var fresh = StrategyWorkbench.Prepare(board, score);
            var chain = new List<string>();
            var id = StrategyScheduler.Instance.FindNextRefreshStrategy(fresh);
            s_DealId = id;
            return StrategyScheduler.Instance.FindSpecificFitInfos(fresh, id, ref chain);
        });
    }

    /// <summary>
    /// Runs one piece of work and, if stats is given, files its time, bytes, placements and digest
    /// under key. Only InvalidOperationException counts as a failed run and gives null; any other
    /// exception ends the benchmark. Bytes are those of the calling thread, so allocations on other
    /// threads would be missed. The caller's closure is created before the call and is not counted.
    /// </summary>
    private static FitsToBoardInfo?[]? Measure(SortedDictionary<string, Stats>? stats, string key, Func<FitsToBoardInfo?[]?> run)
    {
        s_DealId = key;
        long placements = Placements.Tested;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // The clock is read last before the run and first after it, which keeps the other
        // counters' cost out of the time.
        long start = Stopwatch.GetTimestamp();
        FitsToBoardInfo?[]? result;
        bool failed = false;
        // A strategy's own run may fail on purpose (its wrapper then deals a catch-all): counted, not fatal.
        try { result = run(); }
        catch (InvalidOperationException)
        {
            result = null;
            failed = true;
        }
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // Read before the figures are stored: the lists below grow now and then.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (stats != null)
        {
            if (!stats.TryGetValue(key, out var s))
                stats[key] = s = new Stats();
            s.Ms.Add(ms);
            s.TotalMs += ms;
            s.Runs.Add((Placements.Tested - placements, ms));
            s.Placements += Placements.Tested - placements;
            s.Bytes += allocated;
            s.RunBytes.Add(allocated);
            // For runs that leave s_DealId alone this is simply the key, so the dictionary then
            // holds a single list; only scheduled runs spread over several ids.
            if (!s.BytesById.TryGetValue(s_DealId, out var byId))
                s.BytesById[s_DealId] = byId = new List<long>();
            byId.Add(allocated);
            // The strict comparison keeps the earliest board when several tie.
            if (allocated > s.Largest.Bytes)
                s.Largest = (allocated, s_Board, s_DealId);
            if (ms > s.Slowest.Ms)
                s.Slowest = (ms, s_Board, s_DealId);
            // A failed run mixes in its own constant, so the digest tells it apart from a run that
            // returned null, which mixes in -1.
            s.Digest = failed ? (s.Digest ^ 0x9E3779B97F4A7C15UL) * 1099511628211UL : Digest(s.Digest, result);
            if (failed)
                s.Failures++;
        }
        return result;
    }

    /// <summary>
    /// Folds one deal into the running hash by xor and multiply, so the order of runs, of pieces
    /// and of fields all count. A null deal adds -1, which no array length can equal, and an empty
    /// slot adds -2.
    /// </summary>
    private static ulong Digest(ulong hash, FitsToBoardInfo?[]? deal)
    {
        static ulong Mix(ulong h, long v) => (h ^ (ulong)v) * 1099511628211UL;
        if (deal == null)
            return Mix(hash, -1);
        hash = Mix(hash, deal.Length);
        foreach (var info in deal)
        {
            if (info == null)
            {
                hash = Mix(hash, -2);
                continue;
            }
            hash = Mix(hash, info.Shape == null ? 0 : StableHash(info.Shape));
            hash = Mix(hash, info.Angle);
            // Packs the place into one number, for example X 2 and Y 5 give 21; this is unique as
            // long as Y stays within 0 to 7.
            hash = Mix(hash, info.FitPlace.X * 8 + info.FitPlace.Y);
            hash = Mix(hash, info.ShapeId);
        }
        return hash;
    }

    /// <summary>
    /// string.GetHashCode is seeded per process in .NET, so with it the digests of two program runs
    /// could not be compared. This hash depends on the characters alone.
    /// </summary>
    private static long StableHash(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (char ch in text)
            h = (h ^ ch) * 1099511628211UL;
        return (long)h;
    }

    /// <summary>
    /// The bare loop and the strategies' two scans, each timed in nine rounds taken in turn after one
    /// warm round of each (a cold single timing swings with the machine's load); the medians.
    /// </summary>
    private static (double Bare, double Fill, double Refit) Primitives(List<(bool[,] Board, int Score, string Kind)> corpus)
    {
        // Masks and shapes come from the same shape list, so the bare loop and the scans work on
        // the same shapes.
        var masks = BlockInformations.GetExtendedShapes(0).Select(s => MaskOf(s.shapeData!)).ToArray();
        var shapes = BlockInformations.GetExtendedShapes(0).Select(s => ShapeBits.FromMask(s.shapeData)).ToArray();
        var bits = corpus.Select(b => BoardBitsOf(b.Board)).ToArray();
        var empty = new int[Placements.MaxPerShape];
        // Filling on an empty board lists every position a shape can take. The range on an array
        // makes a copy, so each shape keeps its own positions although the next Fill overwrites
        // the shared buffer. Index i here matches index i in shapes, which RefitRound relies on.
        var all = shapes.Select(s => empty[..Placements.Fill(s, 0, empty)]).ToArray();
        var buffer = new int[Placements.MaxPerShape];
        var bare = new List<double>();
        var fill = new List<double>();
        var refit = new List<double>();
        for (int round = 0; round < 10; round++)
        {
            // All three are timed within each round, so a slow spell of the machine touches them
            // alike and the ratios stay comparable.
            double b = BareMaskRound(masks, bits), f = FillRound(shapes, bits, buffer), r = RefitRound(shapes, all, bits, buffer);
            if (round == 0)
                continue;
            bare.Add(b);
            fill.Add(f);
            refit.Add(r);
        }
        return (Median(bare), Median(fill), Median(refit));
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the middle entry: index 4 of the nine rounds. An
    /// even count would give the upper of the two middle values, and an empty list throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>
    /// Nanoseconds per fit test of a bare AND-and-compare loop over the same boards and masks, without a
    /// branch on the outcome (a mispredicted branch would make the baseline slow and the ratios flattering).
    /// </summary>
    private static double BareMaskRound((ulong, int, int)[] masks, ulong[] bits)
    {
        // Counts its own tests, unlike the two rounds below, because this loop does not go through
        // Placements. The sum of fits exists to give the loop a result, which KeepAlive uses so
        // that the compiler cannot drop the work.
        long tests = 0, fits = 0;
        long start = Stopwatch.GetTimestamp();
        foreach (var board in bits)
            foreach (var (mask, rows, columns) in masks)
                for (int r = 0; r <= 8 - rows; r++)
                    for (int c = 0; c <= 8 - columns; c++)
                    {
                        // Branchless: 1 when the mask fits, from the sign bit of x | −x.
                        ulong x = board & (mask << (8 * r + c));
                        // With x = 4, 0 − x has its top bit set, so the shift gives 1 and the xor
                        // 0: blocked. With x = 0 the shift gives 0 and the xor 1: a fit.
                        fits += (long)(((x | (0 - x)) >> 63) ^ 1);
                        tests++;
                    }
        double ns = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6 / tests;
        GC.KeepAlive(fits);
        return ns;
    }

    /// <summary>The strategies' own scan of every position, with cleared counts.</summary>
    private static double FillRound(ShapeBits[] shapes, ulong[] bits, int[] buffer)
    {
        // The divisor is the growth of the shared counter Placements.Tested, so the result is per
        // placement as the scan itself counts them, and nothing else may test placements during
        // the round.
        long before = Placements.Tested, sink = 0;
        long start = Stopwatch.GetTimestamp();
        foreach (var board in bits)
            foreach (var shape in shapes)
                sink += Placements.Fill(shape, board, buffer);
        double ns = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6 / (Placements.Tested - before);
        GC.KeepAlive(sink);
        return ns;
    }

    /// <summary>The refit of snapshot positions on another board.</summary>
    private static double RefitRound(ShapeBits[] shapes, int[][] all, ulong[] bits, int[] buffer)
    {
        // Tries only the positions in all[i], gathered on the empty board, and again divides by
        // what the counter gained. The buffer is reused for every call, as only the returned
        // numbers are summed.
        long before = Placements.Tested, sink = 0;
        long start = Stopwatch.GetTimestamp();
        foreach (var board in bits)
            for (int i = 0; i < shapes.Length; i++)
                sink += Placements.Refit(shapes[i], all[i], board, buffer);
        double ns = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6 / (Placements.Tested - before);
        GC.KeepAlive(sink);
        return ns;
    }

    /// <summary>The largest and the slowest whole deal, and the id and run that were the slowest of all.</summary>
    private static void PrintExtremes(SortedDictionary<string, Stats> stats, List<(bool[,] Board, int Score, string Kind)> corpus)
    {
        // The hex value has bit 8 * row + column set for each filled cell, which is enough to
        // rebuild the board by hand. An index of -1 means no run was recorded.
        string Board(int index) => index < 0 ? "-" : string.Format(CultureInfo.InvariantCulture,
            "board #{0} ({1}, score {2}, filled 0x{3:x16})", index, corpus[index].Kind, corpus[index].Score, BoardBitsOf(corpus[index].Board));
        if (stats.TryGetValue("deal:(snapshot+scheduled)", out var deal))
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "largest-bytes deal: {0} B, id {1}, {2}", deal.Largest.Bytes, deal.Largest.Id, Board(deal.Largest.Board)));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "slowest deal: {0:0.000} ms, id {1}, {2}", deal.Slowest.Ms, deal.Slowest.Id, Board(deal.Slowest.Board)));
            Console.WriteLine("bytes per scheduled deal by the id it ran (deals, mean, p99, max):");
            foreach (var (id, bytes) in deal.BytesById.OrderByDescending(p => p.Value.Count))
            {
                // The p99 and the maximum below are read by index and need ascending order. With
                // 200 deals the p99 is entry (int)(0.99 * 199) = 197.
                bytes.Sort();
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-28} {1,7} {2,8:0} {3,8} {4,8}", id, bytes.Count, bytes.Average(), bytes[(int)(0.99 * (bytes.Count - 1))], bytes[^1]));
            }
        }
        // Leaves just the plain strategy ids. With --ids naming none that is registered the list
        // is empty, and there is nothing to rank.
        var single = stats.Where(p => !p.Key.StartsWith('(') && !p.Key.StartsWith("chain:") && !p.Key.StartsWith("deal:")).ToList();
        if (single.Count == 0)
            return;
        var largest = single.MaxBy(p => p.Value.Largest.Bytes);
        var slowest = single.MaxBy(p => p.Value.Slowest.Ms);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "largest-bytes strategy run: {0} B, id {1}, {2}", largest.Value.Largest.Bytes, largest.Key, Board(largest.Value.Largest.Board)));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "slowest strategy run: {0:0.000} ms, id {1}, {2}", slowest.Value.Slowest.Ms, slowest.Key, Board(slowest.Value.Slowest.Board)));
        // With up to three strategies, as after a narrow --ids, each gets its own line of extremes
        // as well.
        if (single.Count <= 3)
            foreach (var (id, s) in single)
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: largest {1} B on {2}; slowest {3:0.000} ms on {4}", id, s.Largest.Bytes, Board(s.Largest.Board), s.Slowest.Ms, Board(s.Slowest.Board)));
    }

    /// <summary>
    /// Puts cell (i, j) at bit 8 * i + j, for example (1, 2) at bit 10, the layout BoardBitsOf uses
    /// for boards. Shifting the mask left by 8 * r + c therefore moves the shape to row r, column
    /// c, provided the caller keeps it inside the board. The height and width are returned for that
    /// bound.
    /// </summary>
    private static (ulong, int, int) MaskOf(bool[,] mask)
    {
        ulong bits = 0;
        for (int i = 0; i < mask.GetLength(0); i++)
            for (int j = 0; j < mask.GetLength(1); j++)
                if (mask[i, j]) bits |= 1UL << (j + 8 * i);
        return (bits, mask.GetLength(0), mask.GetLength(1));
    }

    /// <summary>
    /// Reads exactly 8 by 8 cells, so a smaller array throws; cell (3, 4) becomes bit 28.
    /// </summary>
    private static ulong BoardBitsOf(bool[,] board)
    {
        ulong bits = 0;
        for (int r = 0; r < 8; r++)
            for (int c = 0; c < 8; c++)
                if (board[r, c]) bits |= 1UL << (c + 8 * r);
        return bits;
    }

    /// <summary>
    /// Writes one table row per measured key, then the summary lines. It sorts the Ms and RunBytes
    /// lists of each Stats in place, and the check against 0.25 ms near the end depends on that.
    /// </summary>
    private static void Print(SortedDictionary<string, Stats> stats, List<string> ids, double baseline)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "bare mask AND-and-compare loop: {0:0.000} ns per placement", baseline));
        Console.WriteLine("ns/plc: all time over all placements; heavy: the same over the 1% of runs testing the most placements");
        Console.WriteLine(string.Format(inv, "{0,-32} {1,7} {2,9} {3,9} {4,9} {5,11} {6,9} {7,7} {8,9} {9,7} {10,10} {11,10} {12,16}",
            "id", "runs", "p50 ms", "p99 ms", "max ms", "plc/run", "ns/plc", "x bare", "heavy ns", "x bare", "bytes/run", "p99 bytes", "deals digest"));
        // The dictionary would list keys in ordinal order; this list groups them as preparation,
        // strategies, chains and whole deals.
        var order = new List<string> { "(prepare)" };
        order.AddRange(ids);
        order.AddRange(ids.Select(i => "chain:" + i));
        order.Add("chain:(scheduled)");
        order.Add("deal:(snapshot+scheduled)");
        var failures = new List<string>();
        foreach (var key in order)
        {
            if (!stats.TryGetValue(key, out var s))
                continue;
            s.Ms.Sort();
            s.RunBytes.Sort();
            // The index is cut down to a whole number: for 20000 runs it is (int)(0.99 * 19999) =
            // 19799.
            long p99Bytes = s.RunBytes[(int)(0.99 * (s.RunBytes.Count - 1))];
            double p50 = s.Ms[(int)(0.50 * (s.Ms.Count - 1))], p99 = s.Ms[(int)(0.99 * (s.Ms.Count - 1))], max = s.Ms[^1];
            double perRun = (double)s.Placements / s.Ms.Count;
            // A key whose runs tested no placements gets NaN here and in the ratio, instead of a
            // division by zero.
            double nsPer = s.Placements == 0 ? double.NaN : s.TotalMs * 1e6 / s.Placements;
            double ratio = nsPer / baseline;
            // The heaviest hundredth of the runs, at least one: 200 of 20000. It has to come from
            // Runs, since Ms has just been sorted and no longer lines up with the placements.
            var heavy = s.Runs.OrderByDescending(r => r.Placements).Take(Math.Max(1, s.Runs.Count / 100)).ToList();
            long heavyPlacements = heavy.Sum(r => r.Placements);
            double heavyNs = heavyPlacements == 0 ? double.NaN : heavy.Sum(r => r.Ms) * 1e6 / heavyPlacements;
            Console.WriteLine(string.Format(inv, "{0,-32} {1,7} {2,9:0.0000} {3,9:0.0000} {4,9:0.000} {5,11:0.0} {6,9:0.00} {7,7:0.0} {8,9:0.00} {9,7:0.0} {10,10:0} {11,10} {12,16:x16}",
                key, s.Ms.Count, p50, p99, max, perRun, nsPer, ratio, heavyNs, heavyNs / baseline, (double)s.Bytes / s.Ms.Count, p99Bytes, s.Digest));
            if (key == "deal:(snapshot+scheduled)")
                Console.WriteLine(string.Format(inv, "  bytes per scheduled deal: mean {0:0}, p99 {1}, max {2}", (double)s.Bytes / s.Ms.Count, p99Bytes, s.RunBytes[^1]));
            // Missing a time target is only reported. Preparation is exempt, while chains and
            // whole deals are held to the same limits as single strategies.
            if (key != "(prepare)" && (p99 >= 1 || max >= 20))
                failures.Add($"{key}: p99 {p99:0.000} ms, max {max:0.000} ms");
        }
        Console.WriteLine(failures.Count == 0 ? "every id: p99 < 1 ms and max < 20 ms" : "over the time targets: " + string.Join("; ", failures));
        // Reads Ms by index without sorting, which works because the loop above has already sorted
        // every list in this order. A p99 of exactly 0.25 ms passes.
        var over = order.Where(k => k != "(prepare)" && stats.ContainsKey(k) && stats[k].Ms[(int)(0.99 * (stats[k].Ms.Count - 1))] > 0.25).ToList();
        Console.WriteLine(over.Count == 0 ? "every id: p99 <= 0.25 ms" : "p99 over 0.25 ms: " + string.Join(", ", over));
        var failing = order.Where(k => stats.TryGetValue(k, out var s) && s.Failures > 0).Select(k => $"{k} {stats[k].Failures}").ToList();
        Console.WriteLine(failing.Count == 0 ? "no run failed" : "runs that failed (the strategy's own failure rule): " + string.Join(", ", failing));
    }
}
