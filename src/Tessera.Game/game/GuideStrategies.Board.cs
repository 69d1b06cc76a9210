using System.Numerics;


// What the tutorial boards ask of the live board: where a dragged piece would land, and the target's centre.
public partial class Guide1Strategy
{
    public const float HighlightAlpha = 0.15f;

    private static int LandingIndex(BlockPiece piece) =>
        piece.CastedTile is { } tile && tile
            ? (tile.XCoordinate - 1) * WorkSpace.Global.BlockCount + (tile.YCoordinate - 1)
            : -1;

    /// <summary>Highlights the current target in the colour of the slot's shape and answers its centre.</summary>
    public Vector3 GetCenter(int slotIndex)
    {
        if (m_TargetIndex >= TargetTiles.Count) return Vector3.Zero;
        var target = TargetTiles[m_TargetIndex];
        var sum = Vector3.Zero;
        foreach (var tile in HighlightTarget(slotIndex)) sum += tile.Transform.Position;
        return target.Count == 0 ? Vector3.Zero : sum / target.Count;
    }

    /// <summary>
    /// Shows the current target's tiles as landing cells in the colour of the shape in offering slot
    /// <paramref name="slotIndex"/>, and answers them. The drag preview clears tile highlights on its way,
    /// so a refused or cancelled drop shows the target again through here.
    /// </summary>
    public List<Tile> HighlightTarget(int slotIndex)
    {
        var shown = new List<Tile>();
        if (m_TargetIndex >= TargetTiles.Count) return shown;
        var slots = SlotManager.Instance.Slots;
        var color = slotIndex >= 0 && slotIndex < slots.Count ? slots[slotIndex].Block?.BlockData?.Color : null;
        var tiles = Board.Instance?.Tiles;
        foreach (var cell in TargetTiles[m_TargetIndex])
        {
            var tile = tiles?[cell / WorkSpace.Global.BlockCount, cell % WorkSpace.Global.BlockCount];
            if (tile == null) continue;
            tile.HighlightTileAsEmpty(color, HighlightAlpha);
            shown.Add(tile);
        }
        return shown;
    }
}
