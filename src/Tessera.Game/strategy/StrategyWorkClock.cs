using Tessera.Engine;

namespace Tessera.Game.Strategy;

/// <summary>
/// Time as work done: each placement a search tests counts a fixed cost. A run timed on it takes as long
/// on a busy machine as on a quiet one, so a seeded game logs, counts and reports the same slow runs
/// wherever it is played.
/// </summary>
public sealed class StrategyWorkClock : IRealClock
{
    /// <summary>What one placement test with its scoring costs on a desktop machine (the deal benchmark's figure).</summary>
    public const double SecondsPerPlacement = 8e-9;

    public double Seconds => Placements.Tested * SecondsPerPlacement;
}
