/*
 * Works out which tiles a placement would clear, in two separate ways. For the dragged block,
 * CheckDestroyTiles picks the rule for its item and fills the public clear set and highlight
 * lists, which the drag code then draws from. For hypothetical placements, GetDestroyCount copies
 * the board's occupancy into a mirror grid, and CheckRowData and FindClearableSet count on that.
 * Both reuse shared collections, so a result holds only until the next call. Tile and cell
 * coordinates count from 1, array indices from 0.
 */
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using Tessera.Engine;

/// <summary>
/// Predicts clears: the clear set of the dragged block in its current position, the highlight lists of
/// the item blocks, and a mirror grid on which clears of hypothetical placements are counted without
/// touching a live tile.
/// </summary>
public class FindTileMgr : SingletonClass<FindTileMgr>
{
    /// <summary>One mirror cell.</summary>
    public class TileData
    {
        /// <summary>
        /// Copied from the live board at the start of each GetDestroyCount; cells of the tested
        /// shape are not marked here but listed in selfs.
        /// </summary>
        public bool IsEmpty;
        /// <summary>
        /// Counts from 1: the cell at datas[0, 0] has coordinates 1, 1.
        /// </summary>
        public int XCoordinate;
        public int YCoordinate;
    }

    /// <summary>One mirror line.</summary>
    public class ClearableTileSet
    {
        public List<TileData> Tiles = new();
        public int Index;
    }

    public class Row : ClearableTileSet { }

    public class Column : ClearableTileSet { }

    /// <summary>
    /// A set, so a tile where a full row and a full column cross is held once.
    /// </summary>
    public HashSet<Tile> TileSetsWillBeClear = new();
    /// <summary>
    /// The two end tiles of a line blast, filled or not; the marker is placed between them.
    /// </summary>
    public List<Tile> LineHighlightTiles = new();
    public List<Tile> BombHighlightTiles = new();
    public HashSet<Tile> CacheRowTiles = new();
    /// <summary>
    /// Null until the first GetDestroyCount, which also fills Rows and Columns with the same cell
    /// objects. Refreshing a cell here thus updates its lines too, and the three must be rebuilt
    /// together or not at all.
    /// </summary>
    public TileData[,]? datas;
    public List<ClearableTileSet> Rows = new();
    public List<ClearableTileSet> Columns = new();
    public HashSet<TileData> clearDatas = new();
    public List<TileData> selfs = new();
    public HashSet<TileData> tempRow = new();
    public HashSet<ClearableTileSet> clearableTileSet = new();

    private static int N => WorkSpace.Global.BlockCount;

    // The landing tiles of the block under test, kept between the drag steps that ask (each fills them anew).
    private readonly List<Tile> _coloured = new();
    /// <summary>
    /// Separate from _coloured because CheckRow refills this one while CheckDestroyTiles still
    /// needs its own list to undo the colouring.
    /// </summary>
    private readonly List<Tile> _casted = new();

    /// <summary>Rebuilds the clear set and the item highlight lists for the block at its pieces' landing tiles.</summary>
    public void CheckDestroyTiles(Block block)
    {
        // Marks drawn from these lists must be erased before this call, as nothing remembers them
        // afterwards.
        TileSetsWillBeClear.Clear();
        LineHighlightTiles.Clear();
        BombHighlightTiles.Clear();
        var item = block.BlockData?.Item ?? ItemType.Default;
        switch (item)
        {
            case ItemType.Bomb:
                CheckBomb(block);
                break;
            case ItemType.LineBlastRow:
            case ItemType.LineBlastColumn:
                CheckLineBlast(block, item);
                break;
            case ItemType.Default:
                var casted = _coloured;
                casted.Clear();
                foreach (var piece in block.BlockPieces)
                {
                    if (piece.CastedTile == null) continue;
                    // Lends the still empty landing tiles the colour and state of the pieces above
                    // them, so that colour tests such as GetConnectColorTiles see the block as
                    // already placed.
                    piece.CastedTile.TileColor = piece.BlockDataColor;
                    piece.CastedTile.TileState = piece.BlockDataState;
                    casted.Add(piece.CastedTile);
                }
                CheckRow(block);
                foreach (var tile in casted)
                {
                    // The loan ends here; otherwise empty tiles would go on matching by colour
                    // after the block has moved away.
                    tile.TileColor = null;
                    tile.TileState = 0;
                }
                break;
        }
    }

    /// <summary>Adds to the clear set every tile of each row and column the block would complete.</summary>
    public void CheckRow(Block block)
    {
        var board = Board.Instance;
        if (board == null) return;
        var casted = _casted;
        casted.Clear();
        foreach (var piece in block.BlockPieces)
            if (piece.CastedTile != null) casted.Add(piece.CastedTile);
        // Only lines touched by the block are candidates, since no other line can become full
        // through it.
        var lines = board.FindClearableSet(casted);
        if (lines == null) return;

        int found = 0;
        foreach (var line in lines)
        {
            CacheRowTiles.Clear();
            int n = 0;
            foreach (var tile in line.Tiles)
            {
                if (tile.BlockPieceChild == null && !casted.Contains(tile)) continue;
                // Counts every occupied or covered tile, including those already in the clear set;
                // without that, a column crossing a full row would come out one short.
                n++;
                if (!TileSetsWillBeClear.Contains(tile)) CacheRowTiles.Add(tile);
            }
            // With a columnCount of 8, six filled tiles and two covered ones make the line full.
            // The same length is applied to rows and columns.
            if (n == Board.columnCount && GameManager.IsUseRowDestroy)
            {
                found++;
                TileSetsWillBeClear.UnionWith(CacheRowTiles);
            }
        }
        if (found > 0 && Log.Enabled) Log.Info(string.Format("找到铺满路径{0}条", found));
    }

    public void CheckBomb(Block block)
    {
        if (block.BlockData?.Item != ItemType.Bomb || block.BlockPieces.Count == 0) return;
        // An item block is judged by its first piece alone; without a landing tile nothing is
        // added.
        var start = block.BlockPieces[0].CastedTile;
        if (start == null) return;
        foreach (var tile in GetBombRound(start)) TileSetsWillBeClear.Add(tile);
    }

    // Centre, above, above-left, below, below-left, left, right, below-right, above-right.
    private static readonly (int Row, int Column)[] BombOrder =
        { (0, 0), (-1, 0), (-1, -1), (1, 0), (1, -1), (0, -1), (0, 1), (1, 1), (-1, 1) };

    /// <summary>The filled tiles of the 3 × 3 square around <paramref name="Start"/>; its empty ones go to <see cref="BombHighlightTiles"/>.</summary>
    public List<Tile> GetBombRound(Tile Start)
    {
        // Besides the returned list this appends to BombHighlightTiles without clearing it, which
        // CheckDestroyTiles does beforehand.
        var filled = new List<Tile>();
        var board = Board.Instance;
        if (board == null) return filled;
        foreach (var (dr, dc) in BombOrder)
        {
            int row = Start.XCoordinate + dr, column = Start.YCoordinate + dc;
            // Cells off the board are skipped: around tile 1, 1 only four of the nine remain.
            if (row < 1 || row > Board.rowCount || column < 1 || column > Board.columnCount) continue;
            var tile = board.FindTile(row, column);
            if (tile == null) continue;
            if (tile.IsEmpty) BombHighlightTiles.Add(tile);
            else filled.Add(tile);
        }
        return filled;
    }

    /// <summary>
    /// A line blast clears the line through its cell: <see cref="ItemType.LineBlastRow"/> the column,
    /// <see cref="ItemType.LineBlastColumn"/> the row (the marker and the effect follow the same assignment).
    /// </summary>
    public void CheckLineBlast(Block block, ItemType item)
    {
        var board = Board.Instance;
        var start = block.BlockPieces.Count > 0 ? block.BlockPieces[0].CastedTile : null;
        if (board == null || start == null) return;
        int x = start.XCoordinate, y = start.YCoordinate;
        if (item == ItemType.LineBlastRow)
        {
            // The column stays fixed while the row runs. Empty tiles are left out of the clear
            // set, but the ends below are taken regardless, so the marker spans the whole line.
            for (int row = 1; row <= Board.rowCount; row++)
                if (board.FindTile(row, y) is { IsEmpty: false } tile) TileSetsWillBeClear.Add(tile);
            LineHighlightTiles = new List<Tile>();
            if (board.FindTile(1, y) is { } top) LineHighlightTiles.Add(top);
            if (board.FindTile(Board.rowCount, y) is { } bottom) LineHighlightTiles.Add(bottom);
        }
        else if (item == ItemType.LineBlastColumn)
        {
            for (int column = 1; column <= Board.columnCount; column++)
                if (board.FindTile(x, column) is { IsEmpty: false } tile) TileSetsWillBeClear.Add(tile);
            LineHighlightTiles = new List<Tile>();
            if (board.FindTile(x, 1) is { } left) LineHighlightTiles.Add(left);
            if (board.FindTile(x, Board.columnCount) is { } right) LineHighlightTiles.Add(right);
        }
    }

    /// <summary>
    /// How many distinct tiles a hypothetical placement would clear, on the mirror grid. A placement with
    /// a cell off the board clears nothing (answers 0).
    /// </summary>
    public int GetDestroyCount(int blockTypeRowCount, int blockTypeColumnCount, int row, int column, bool[,] childPositionData)
    {
        // Here row and column count from 0 and give the board cell under the shape's first row and
        // column.
        var tiles = Board.Instance?.Tiles;
        if (tiles == null) return 0;
        if (datas == null)
        {
            datas = new TileData[N, N];
            for (int r = 0; r < N; r++)
                for (int c = 0; c < N; c++)
                    datas[r, c] = new TileData { XCoordinate = r + 1, YCoordinate = c + 1, IsEmpty = tiles[r, c].IsEmpty };
            // Added in ascending order so that Columns[c - 1] is column c; FindClearableSet relies
            // on this, for Rows as well.
            for (int c = 1; c <= N; c++) Columns.Add(FindColumn(datas, c));
            for (int r = 1; r <= N; r++) Rows.Add(FindRow(datas, r));
        }
        else
        {
            for (int r = 0; r < N; r++)
                for (int c = 0; c < N; c++)
                    datas[r, c].IsEmpty = tiles[r, c].IsEmpty;
        }

        selfs.Clear();
        for (int i = 0; i < blockTypeRowCount; i++)
        {
            for (int j = 0; j < blockTypeColumnCount; j++)
            {
                if (!childPositionData[i, j]) continue;
                int r = row + i, c = column + j;
                // Leaves before clearDatas is emptied, so that set may still hold an earlier
                // placement; go by the returned count.
                if (r < 0 || c < 0 || r >= N || c >= N) return 0;
                selfs.Add(datas[r, c]);
            }
        }
        clearDatas.Clear();
        CheckRowData(selfs, clearDatas);
        // Distinct cells: a placement completing one row and one column on an 8 × 8 board gives 8
        // + 8 - 1 = 15.
        return clearDatas.Count;
    }

    /// <summary>
    /// The counterpart of CheckRow on the mirror grid: a cell counts when filled or part of the
    /// placement. It adds to the given set, so the caller has to empty it first.
    /// </summary>
    public void CheckRowData(List<TileData> self, HashSet<TileData> clearDatas)
    {
        var lines = FindClearableSet(self);
        if (lines == null) return;
        foreach (var line in lines)
        {
            tempRow.Clear();
            int n = 0;
            foreach (var cell in line.Tiles)
            {
                if (cell.IsEmpty && !self.Contains(cell)) continue;
                n++;
                if (!clearDatas.Contains(cell)) tempRow.Add(cell);
            }
            if (n == Board.columnCount) clearDatas.UnionWith(tempRow);
        }
    }

    /// <summary>
    /// The array is walked row by row, so the cells come out in ascending row order.
    /// </summary>
    public Column FindColumn(TileData[,] Tiles, int columnNumber)
    {
        var column = new Column { Index = columnNumber };
        foreach (var cell in Tiles)
            if (cell.YCoordinate == columnNumber) column.Tiles.Add(cell);
        return column;
    }

    public Row FindRow(TileData[,] Tiles, int rowNumber)
    {
        var row = new Row { Index = rowNumber };
        foreach (var cell in Tiles)
            if (cell.XCoordinate == rowNumber) row.Tiles.Add(cell);
        return row;
    }

    /// <summary>
    /// Every cell contributes its row and its column, and the set merges repeats: three cells side
    /// by side give one row and three columns, four lines. Rows and Columns must be built already,
    /// and the returned set is overwritten by the next call.
    /// </summary>
    public HashSet<ClearableTileSet>? FindClearableSet(List<TileData>? blockCastedTileSet)
    {
        if (blockCastedTileSet == null || blockCastedTileSet.Count == 0) return null;
        clearableTileSet.Clear();
        foreach (var cell in blockCastedTileSet)
        {
            clearableTileSet.Add(Rows[cell.XCoordinate - 1]);
            clearableTileSet.Add(Columns[cell.YCoordinate - 1]);
        }
        return clearableTileSet;
    }

    /// <summary>Flood fill of same-coloured tiles from <paramref name="Start"/> (an empty tile's colour is its TileColor).</summary>
    public void GetConnectColorTiles(HashSet<Tile> lines, Tile Start, string color)
    {
        var board = Board.Instance;
        if (board == null) return;
        // The set doubles as the record of visited tiles; adding the start before its neighbours
        // keeps the recursion from running in circles. The start's own colour is not tested.
        lines.Add(Start);
        var matching = new List<Tile>();
        foreach (var (dr, dc) in new[] { (-1, 0), (1, 0), (0, -1), (0, 1) })
        {
            var tile = board.FindTile(Start.XCoordinate + dr, Start.YCoordinate + dc);
            if (tile == null) continue;
            var tileColor = tile.IsEmpty ? tile.TileColor : tile.BlockPieceChild?.BlockDataColor;
            if (tileColor == color) matching.Add(tile);
        }
        // Membership is tested only now, because the recursion for one neighbour may already have
        // reached the next.
        foreach (var tile in matching)
            if (!lines.Contains(tile)) GetConnectColorTiles(lines, tile, color);
    }
}
