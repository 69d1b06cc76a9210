using WorkSpace;

namespace Tessera.Game.Strategy;

/// <summary>A shape of one search with its placement tables and its placements on the snapshot.</summary>
internal sealed class SearchShape
{
    public readonly Shape Shape;
    public readonly PositionSet Set;
    /// <summary>Placements on the snapshot: the context's stored positions, else a scan.</summary>
    public readonly ulong Fit;
    /// <summary>Index in the search's own list (for the per-run tables).</summary>
    public readonly int Index;

    public SearchShape(Shape shape, BlockManager.BoardContext context, ulong board, int index)
    {
        Shape = shape;
        Set = PositionSet.Of(shape.Bits);
        Index = index;
        if (shape.shapeId == 0 || !context.firstShapePositions.TryGetFits(shape.shapeId, out Fit))
            Fit = Set.FitsOn(board);
    }

    public string? Name => Shape.shapeName;
    public int Id => Shape.shapeId;
    public int BlockCount => Shape.blockCount;

    /// <summary>Whether the mask fits anywhere on board (any board, not only one that gained cells).</summary>
    public bool FitsAnywhere(ulong board) => Placements.AnyFit(Set.Bits, board);

    public static SearchShape[] From(IReadOnlyList<Shape> shapes, BlockManager.BoardContext context, ulong board)
    {
        var list = new SearchShape[shapes.Count];
        for (int i = 0; i < list.Length; i++)
            list[i] = new SearchShape(shapes[i], context, board, i);
        return list;
    }
}
