using System.Numerics;

// What the tutorial boards ask of the live board: where a dragged piece would land, and the target's centre.
public partial class Guide1Strategy
{
    /// <summary>The saved-array index of the tile a piece is aimed at, or −1 when it is aimed at none.</summary>
    private static int LandingIndex(BlockPiece piece)
    {
        var tile = piece.CastedTile;
        if (tile == null) return -1;
        return (tile.XCoordinate - 1) * WorkSpace.Global.BlockCount + (tile.YCoordinate - 1);
    }

    /// <summary>The centre of the current target cells, which light up in the colour of the slot's block.</summary>
    public Vector3 GetCenter(int slotIndex)
    {
        var board = global::Board.Instance;
        if (board == null || m_TargetIndex >= TargetTiles.Count) return Vector3.Zero;
        var slots = SlotManager.Instance.Slots;
        var color = slotIndex >= 0 && slotIndex < slots.Count ? slots[slotIndex].Block?.BlockData?.Color : null;
        var target = TargetTiles[m_TargetIndex];
        if (target.Count == 0) return Vector3.Zero;
        var sum = Vector3.Zero;
        int n = WorkSpace.Global.BlockCount;
        foreach (var cell in target)
        {
            var tile = board.FindTile(cell / n + 1, cell % n + 1);
            if (tile == null) continue;
            tile.HighlightTileAsEmpty(color, 0.15f);
            sum += tile.Transform.Position;
        }
        return sum / target.Count;
    }
}
