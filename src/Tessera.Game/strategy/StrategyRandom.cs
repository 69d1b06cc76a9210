using Tessera.Engine;

namespace Tessera.Game.Strategy;

/// <summary>
/// Every random draw of the strategy code goes through the engine's shared source, so one seed of
/// <see cref="GameRandom"/> gives one deal; production seeds that source from the clock. Where the
/// game would make a fresh clock-seeded generator for a shuffle or a search, the generator here
/// draws from the shared source instead.
/// </summary>
public static class StrategyRandom
{
    /// <summary>An integer in [min, max), the upper end excluded.</summary>
    public static int Range(int min, int max) => GameRandom.Range(min, max);

    /// <summary>A float in [min, max], both ends possible.</summary>
    public static float Range(float min, float max) => GameRandom.Range(min, max);

    /// <summary>A float in [0, 1], both ends possible.</summary>
    public static float Value => GameRandom.Value;

    /// <summary>
    /// The generator for one shuffle or one search. Every draw comes from the shared source, so a
    /// single instance serves them all and nothing is allocated per search.
    /// </summary>
    public static Random NewGenerator() => s_Generator;

    private static readonly SourceGenerator s_Generator = new();

    /// <summary>A <see cref="Random"/> whose draws are the engine source's draws.</summary>
    private sealed class SourceGenerator : Random
    {
        public SourceGenerator() : base(0) { }
        public override int Next() => GameRandom.Range(0, int.MaxValue);
        public override int Next(int maxValue) => GameRandom.Range(0, maxValue);
        public override int Next(int minValue, int maxValue) => GameRandom.Range(minValue, maxValue);
        public override double NextDouble() => GameRandom.Source.NextDouble();
        protected override double Sample() => GameRandom.Source.NextDouble();
        public override void NextBytes(byte[] buffer) => NextBytes(buffer.AsSpan());
        public override void NextBytes(Span<byte> buffer)
        {
            for (int i = 0; i < buffer.Length; i++)
                buffer[i] = (byte)GameRandom.Range(0, 256);
        }
    }

    /// <summary>A shuffled copy (the collection helper's shuffle) with a generator of its own.</summary>
    public static List<T> Shuffle<T>(IEnumerable<T> sequence) => Extensions.Shuffle(sequence, NewGenerator());

    /// <summary>The same shuffle in place (from the last index down, partner below k): the same draws, no copy.</summary>
    public static void ShuffleInPlace<T>(Span<T> items)
    {
        var random = NewGenerator();
        for (int k = items.Length; k > 1; k--)
        {
            int j = random.Next(k);
            if (j != k - 1)
                (items[k - 1], items[j]) = (items[j], items[k - 1]);
        }
    }

    /// <summary>Seeds the shared source; DealLab, the benchmark and tests use it for repeatable deals.</summary>
    public static void Seed(int seed) => GameRandom.InitState(seed);
}
