using Tessera.Engine;

namespace Tessera.Game.Strategy;

/// <summary>
/// Every random draw of the strategy code goes through the engine's shared source, so one seed of
/// <see cref="GameRandom"/> gives one deal; production seeds that source from the clock. Where the
/// game makes a fresh generator for a shuffle or a search, it is seeded by a draw from the shared
/// source instead of by the clock.
/// </summary>
public static class StrategyRandom
{
    /// <summary>An integer in [min, max), the upper end excluded.</summary>
    public static int Range(int min, int max) => GameRandom.Range(min, max);

    /// <summary>A float in [min, max], both ends possible.</summary>
    public static float Range(float min, float max) => GameRandom.Range(min, max);

    /// <summary>A float in [0, 1], both ends possible.</summary>
    public static float Value => GameRandom.Value;

    /// <summary>A generator of its own for one shuffle or one search.</summary>
    public static Random NewGenerator() => new(GameRandom.Range(int.MinValue, int.MaxValue));

    /// <summary>A shuffled copy (the collection helper's shuffle) with a generator of its own.</summary>
    public static List<T> Shuffle<T>(IEnumerable<T> sequence) => Extensions.Shuffle(sequence, NewGenerator());

    /// <summary>Seeds the shared source; DealLab, the benchmark and tests use it for repeatable deals.</summary>
    public static void Seed(int seed) => GameRandom.InitState(seed);
}
