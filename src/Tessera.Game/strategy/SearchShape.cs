using WorkSpace;

namespace Tessera.Game.Strategy;

/// <summary>
/// A shape of one search with its placement tables and its placements on the snapshot. Inside a
/// run the shapes and their lists are the scheduler's scratch (see <see cref="StrategyScratch"/>),
/// set afresh for each search and valid until the run ends; the fields are not changed in between.
/// </summary>
internal sealed class SearchShape
{
    public Shape Shape { get; private set; } = null!;
    public PositionSet Set { get; private set; } = null!;
    /// <summary>Placements on the snapshot: the context's stored positions, else a scan.</summary>
    public ulong Fit { get; private set; }
    /// <summary>Index in the search's own list (for the per-run tables).</summary>
    public int Index { get; private set; }

    internal SearchShape Reset(Shape shape, BlockManager.BoardContext context, ulong board, int index)
    {
        Shape = shape;
        Set = PositionSet.Of(shape.Bits);
        Index = index;
        Fit = shape.shapeId != 0 && context.firstShapePositions.TryGetFits(shape.shapeId, out ulong fit) ? fit : Set.FitsOn(board);
        return this;
    }

    public string? Name => Shape.shapeName;
    public int Id => Shape.shapeId;
    public int BlockCount => Shape.blockCount;

    /// <summary>Whether the mask fits anywhere on board (any board, not only one that gained cells).</summary>
    public bool FitsAnywhere(ulong board) => Placements.AnyFit(Set.Bits, board);

    public static SearchShape[] From(IReadOnlyList<Shape> shapes, BlockManager.BoardContext context, ulong board)
    {
        var scratch = StrategyScheduler.Scratch;
        var list = scratch.SearchShapes(shapes.Count);
        for (int i = 0; i < list.Length; i++)
            list[i] = scratch.SearchShape().Reset(shapes[i], context, board, i);
        return list;
    }
}
