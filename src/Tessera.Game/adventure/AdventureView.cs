/// <summary>The journey map of the current period.</summary>
public partial class AdventureView : View
{
    /// <summary>The level at which the landmark of each stretch unlocks; these levels are drawn as special dots.</summary>
    public static readonly int[] LandmarkLevels = { 8, 16, 24, 32, 40, 48, 56, 64, 72, 81, 90, 100 };
}
