using Tessera.Game.Strategy;
using WorkSpace;

// Shape pools and filters. Every filter returns a new list in input order unless it says otherwise.
public abstract partial class BaseStrategy
{
    public static readonly string[] s_NeedFilterBySingleShape = { "3x3", "1x5" };

    public static List<Shape> FilterByCount(List<Shape> shapes, int greaterByCount)
    {
        int count = 0;
        foreach (var shape in shapes)
            if (shape.blockCount > greaterByCount)
                count++;
        var kept = new List<Shape>(count);
        foreach (var shape in shapes)
            if (shape.blockCount > greaterByCount)
                kept.Add(shape);
        return kept;
    }

    public static List<Shape> FilterByEasy(List<Shape> shapes) => Kept(shapes, static s => s.isEasy);

    public static List<Shape> FilterByDifficult(List<Shape> shapes) => Kept(shapes, static s => !s.isEasy);

    public static List<Shape> FilterBySize(List<Shape> shapes, int size) => shapes.Where(s => s.size == size).ToList();

    /// <summary>A shuffled copy with the complete shapes first; within each group the shuffled order stays.</summary>
    public static List<Shape> SortByComplete(List<Shape> shapes)
    {
        var shuffled = StrategyRandom.Shuffle(shapes);
        return shuffled.Where(s => s.isComplete).Concat(shuffled.Where(s => !s.isComplete)).ToList();
    }

    public static bool FitSingleShape(string? shapeName) => shapeName != null && Array.IndexOf(s_NeedFilterBySingleShape, shapeName) >= 0;

    /// <summary>
    /// Once a "3x3" or a "1x5" is picked, later picks of the deal exclude both names. Without such a
    /// check shape the input list itself comes back (not a copy).
    /// </summary>
    public static List<Shape> FilterBySingleShapeIfNeeded(Shape checkShape, List<Shape> inputShapes) =>
        FitSingleShape(checkShape.shapeName) ? WithoutLargeShapes(inputShapes) : inputShapes;

    public static List<Shape> FilterBySingleShapeIfNeeded(IEnumerable<Shape> checkShapes, List<Shape> inputShapes)
    {
        foreach (var shape in checkShapes)
            if (FitSingleShape(shape.shapeName))
                return WithoutLargeShapes(inputShapes);
        return inputShapes;
    }

    private static List<Shape> WithoutLargeShapes(List<Shape> shapes) => Kept(shapes, static s => !FitSingleShape(s.shapeName));

    /// <summary>The shapes that pass, in input order, in a list of exactly their number (counted first).</summary>
    private static List<Shape> Kept(List<Shape> shapes, Func<Shape, bool> keep)
    {
        int count = 0;
        foreach (var shape in shapes)
            if (keep(shape))
                count++;
        var kept = new List<Shape>(count);
        foreach (var shape in shapes)
            if (keep(shape))
                kept.Add(shape);
        return kept;
    }
}
