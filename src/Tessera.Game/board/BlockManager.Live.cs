using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using System.Drawing;
using System.Numerics;
using Tessera.Engine;
using WorkSpace;

// The live placement tests of the block manager: where a block would land if let go now, whether it may
// be dropped there, and where a shape fits on the live board. They read the board's tiles and never
// change them; the only things written are the block's landing results.
public partial class BlockManager
{
    /// <summary>Design pixels the drop test raises the first piece's centre by.</summary>
    public const float DropRaise = 11f;

    /// <summary>The block, piece and shadow views of past deals, for the next ones.</summary>
    public BlockViewPool Pool { get; } = new();

    /// <summary>A block view as its template builds it (one of an earlier deal when one is kept).</summary>
    public Block GetBlock() => Pool.TakeBlock();

    /// <summary>The target of piece p when reference piece r lands on row x, column y.</summary>
    private static (int Row, int Column) MapCell(Vector2 p, Vector2 r, int x, int y) =>
        (x - (int)(p.Y - r.Y), y + (int)(p.X - r.X));

    private static bool Accepts(Tile? tile, bool isItem) => tile != null && (tile.IsEmpty || isItem);

    /// <summary>
    /// The live drop test at the block's current screen position: the tile under the first piece's centre
    /// raised by 11 design pixels anchors the others. On success every piece's <see cref="BlockPiece.CastedTile"/>
    /// and the block's <see cref="Block.FitToBoardCoordinate"/> are set; on failure nothing is written.
    /// </summary>
    public bool IsBlockDroppable(Block block)
    {
        var board = Board.Instance;
        if (board == null || block.BlockPieces.Count == 0) return false;
        bool isItem = block.BlockData is { Item: not ItemType.Default };
        var first = block.BlockPieces[0];
        var p = first.Transform.Position;
        var raised = new Vector2(p.X, p.Y + Screen.Height * DropRaise / GameManager.DesignSize.Y);
        var anchor = board.FindTile(raised);
        if (!Accepts(anchor, isItem)) return false;

        var found = new Tile[block.BlockPieces.Count];
        found[0] = anchor!;
        var r = first.LogicCoordinateOfBlock;
        for (int k = 1; k < block.BlockPieces.Count; k++)
        {
            var (row, column) = MapCell(block.BlockPieces[k].LogicCoordinateOfBlock, r, anchor!.XCoordinate, anchor.YCoordinate);
            var tile = board.FindTile(row, column);
            if (!Accepts(tile, isItem)) return false;
            found[k] = tile!;
        }
        var u = block.upLeftCornerPieceCoordinate;
        block.FitToBoardCoordinate = new Vector2Int(anchor!.XCoordinate - 1 - (int)(u.Y - r.Y), anchor.YCoordinate - 1 + (int)(u.X - r.X));
        for (int k = 0; k < found.Length; k++) block.BlockPieces[k].CastedTile = found[k];
        return true;
    }

    /// <summary>The same test with the bounding box's top-left corner at a 0-based board coordinate (replayed moves).</summary>
    public bool IsBlockDroppable(Block block, Vector2Int coordinate)
    {
        var board = Board.Instance;
        if (board == null) return false;
        var corner = board.FindTile(coordinate.x + 1, coordinate.y + 1);
        if (corner == null || block.BlockPieces.Count == 0) return false;
        bool isItem = block.BlockData is { Item: not ItemType.Default };
        var u = block.upLeftCornerPieceCoordinate;
        var found = new Tile[block.BlockPieces.Count];
        for (int k = 0; k < block.BlockPieces.Count; k++)
        {
            var (row, column) = MapCell(block.BlockPieces[k].LogicCoordinateOfBlock, u, corner.XCoordinate, corner.YCoordinate);
            var tile = board.FindTile(row, column);
            if (!Accepts(tile, isItem)) return false;
            found[k] = tile!;
        }
        block.FitToBoardCoordinate = coordinate;
        for (int k = 0; k < found.Length; k++) block.BlockPieces[k].CastedTile = found[k];
        return true;
    }

    /// <summary>True when the holder is free and the block's screen position lies inside the holder's rectangle.</summary>
    public bool IsBlockCanDropToTempSlot(Block block)
    {
        var holder = SlotManager.Instance.HolderSlot;
        if (holder == null) return false;
        if (holder.SlotSave is { IsEmpty: false }) return false;
        var p = block.Transform.Position;
        return holder.Transform.ContainsWorldPoint(new Vector2(p.X, p.Y));
    }

    /// <summary>
    /// Whether a mask placed with its top-left cell at 0-based (row, column) covers no filled live tile.
    /// Cells off the board count as not fitting (a mask reaching past the edge cannot be placed).
    /// </summary>
    public static bool IsFitOnSpecificBoardPlace(int blockTypeRowCount, int blockTypeColumnCount, int row, int column, bool[,] childPositionData)
    {
        var tiles = Board.Instance?.Tiles;
        if (tiles == null) return false;
        int rows = tiles.GetLength(0), columns = tiles.GetLength(1);
        for (int i = 0; i < blockTypeRowCount; i++)
        {
            for (int j = 0; j < blockTypeColumnCount; j++)
            {
                if (!childPositionData[i, j]) continue;
                int r = row + i, c = column + j;
                if (r < 0 || c < 0 || r >= rows || c >= columns) return false;
                if (!tiles[r, c].IsEmpty) return false;
            }
        }
        return true;
    }

    /// <summary>Where a shape at one angle fits: none, only one place (with its position), or at least two.</summary>
    public FitsToBoardInfo? IsCurrentAngleFit(string blockType, int angle)
    {
        Log.Info("Check Current Fit");
        var found = ScanFits(blockType, angle);
        if (found.Count == 0) return null;
        if (found.Count >= 2) return new FitsToBoardInfo { CanFitBoard = true };
        return new FitsToBoardInfo { CanFitBoard = true, OnlyOnePlace = true, FitPlace = found.Place };
    }

    /// <summary>The same over up to four angles from <paramref name="angle"/> on; the first angle with any fit decides.</summary>
    public FitsToBoardInfo? IsAllAngleFit(string blockType, int angle)
    {
        Log.Info("Check All Fit");
        int a = angle;
        for (int k = 0; k < 4; k++)
        {
            var found = ScanFits(blockType, a);
            if (found.Count >= 2) return new FitsToBoardInfo { Shape = blockType, Angle = a, CanFitBoard = true };
            if (found.Count == 1) return new FitsToBoardInfo { Shape = blockType, Angle = a, CanFitBoard = true, OnlyOnePlace = true, FitPlace = found.Place };
            a += 90;
            if (a >= 360) a = 0;
        }
        return null;
    }

    // Counts fitting places up to two, remembering the first.
    private static (int Count, Point Place) ScanFits(string blockType, int angle)
    {
        var mask = BlockInformations.GetChildPositionData(blockType, angle);
        var tiles = Board.Instance?.Tiles;
        if (mask == null || tiles == null) return (0, default);
        int r = mask.GetLength(0), c = mask.GetLength(1);
        int count = 0;
        Point first = default;
        for (int row = 0; row <= tiles.GetLength(0) - r; row++)
        {
            for (int column = 0; column <= tiles.GetLength(1) - c; column++)
            {
                if (!IsFitOnSpecificBoardPlace(r, c, row, column, mask)) continue;
                if (count == 0) first = new Point(row, column);
                if (++count >= 2) return (count, first);
            }
        }
        return (count, first);
    }
}
