namespace Tessera.Engine;

/// <summary>
/// A seedable random source with the draws the game relies on: integers from a to b − 1 (upper end
/// excluded), floats from a to b with both ends possible, and a float in 0..1. One seed gives one sequence.
/// </summary>
public sealed class RandomSource
{
    private static int _unseededCounter;
    private readonly Random _random;

    /// <summary>An unpredictable seed of its own, different for sources made at the same moment.</summary>
    public RandomSource() : this(UnpredictableSeed()) { }

    public RandomSource(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; }

    /// <summary>An integer in [min, max); answers min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max], both ends possible.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // 2^24 + 1 equally spaced values, so both ends can come up.
        var step = _random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + (max - min) * step;
    }

    /// <summary>A float in [0, 1], both ends possible.</summary>
    public float Value => Range(0f, 1f);

    public double NextDouble() => _random.NextDouble();

    private static int UnpredictableSeed() =>
        HashCode.Combine(Environment.TickCount64, Interlocked.Increment(ref _unseededCounter), Guid.NewGuid());
}

/// <summary>The engine's shared random source; tests replace <see cref="Source"/> with a seeded one.</summary>
public static class GameRandom
{
    public static RandomSource Source { get; set; } = new();

    public static int Range(int min, int max) => Source.Range(min, max);
    public static float Range(float min, float max) => Source.Range(min, max);
    public static float Value => Source.Value;

    public static void InitState(int seed) => Source = new RandomSource(seed);
}
