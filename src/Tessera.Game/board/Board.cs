using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using System.Collections;
using System.Numerics;
using Custom_Data_Types_Old;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// The 8 × 8 board of the game screen: builds the tile views and line sets, restores a saved game's pieces,
/// fills and empties tiles and writes every change straight into the running game's saved tile arrays
/// (so a save taken at any moment restores the same board), maps screen points to tiles and packs the
/// board into a 64-bit mask. Rows (<see cref="Tile.XCoordinate"/>) and columns (<see cref="Tile.YCoordinate"/>)
/// count from 1 at the top left.
/// </summary>
public class Board : Component
{
    public static Board? Instance { get; private set; }

    public static readonly int rowCount = WorkSpace.Global.BlockCount;
    public static readonly int columnCount = WorkSpace.Global.BlockCount;

    /// <summary>Colour given to every cell by the debug mask loader.</summary>
    public const string DebugMaskColor = "红";

    /// <summary>Colour painted by the debug edit mode.</summary>
    public const string DebugPaintColor = "hong";

    public string tilePrefab = BoardTemplates.Tile;
    public string blockPiecePrefab = BoardTemplates.BlockPiece;
    public RectTransform? tilesContainer;
    private Tile[,]? tiles;
    public int EditMode;
    public List<ClearableTileSet> Rows = new();
    public List<ClearableTileSet> Columns = new();
    private readonly HashSet<ClearableTileSet> _linesThrough = new();
    public List<ClearableTileSet> AllClearableTileSet = new();

    public Tile[,]? Tiles
    {
        get => tiles;
        set => tiles = value;
    }

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private Transform Container => (Transform?)tilesContainer ?? Transform;

    public void Setup(IGameStrategy gameStrategy)
    {
        Rows.Clear();
        Columns.Clear();
        AllClearableTileSet.Clear();
        tiles = new Tile[rowCount, columnCount];

        var config = GameManager.m_Config;
        float a = (columnCount - 1) / 2f;
        float step = config.TileSize + config.Divide;
        for (int r = 0; r < rowCount; r++)
        {
            for (int c = 0; c < columnCount; c++)
            {
                var tile = Templates.Instantiate(tilePrefab, Container).GetComponent<Tile>()
                    ?? throw new InvalidOperationException($"template \"{tilePrefab}\" has no Tile component");
                tile.Transform.LocalPosition = new Vector3(config.OffsetX + (c - a) * step, config.OffsetY + (a - r) * step, 0);
                tile.YCoordinate = c + 1;
                tile.XCoordinate = r + 1;
                tile.Name = string.Format("({0},{1})", tile.XCoordinate, tile.YCoordinate);
                tiles[r, c] = tile;
                tile.ShowDebug();
            }
        }

        for (int c = 1; c <= columnCount; c++) Columns.Add(FindColumn(c));
        AllClearableTileSet.AddRange(Columns);
        for (int r = 1; r <= rowCount; r++) Rows.Add(FindRow(r));
        AllClearableTileSet.AddRange(Rows);

        var data = gameStrategy.GetGameData() ?? GameplayManager.Instance.GameData;
        data.TileDatas ??= new TileData();
        var saved = data.TileDatas;
        if (saved.Emptys == null)
        {
            int n = rowCount * columnCount;
            saved.Emptys = Enumerable.Repeat(true, n).ToArray();
            saved.Colors = new string?[n];
            saved.States = new int[n];
        }
        saved.Colors ??= new string?[saved.Emptys.Length];
        saved.States ??= new int[saved.Emptys.Length];

        var inTile = config.InTileLocalPosition;
        for (int i = 0; i < saved.Emptys.Length && i < rowCount * columnCount; i++)
        {
            int r = i / columnCount, c = i % columnCount;
            var tile = tiles[r, c];
            tile.IsEmpty = saved.Emptys[i];
            if (!tile.IsEmpty)
            {
                var piece = CreatePiece(tile.Transform);
                piece.XCoordinateOfTile = r + 1;
                piece.YCoordinateOfTile = c + 1;
                piece.Transform.LocalPosition = new Vector3(inTile.X, inTile.Y, 0);
                piece.Transform.LocalScale = new Vector3(config.InTileScaleFactor);
                piece.UpdateDataColor(At(saved.Colors, i));
                piece.BlockDataState = At(saved.States, i);
                var collection = saved.Collections == null ? null : At(saved.Collections, i);
                if (collection != null) piece.UpdateDataCollection(collection);
                if (saved.TriggerTimes != null) piece.UpdateTriggerTimes(At(saved.TriggerTimes, i), false);
            }
            tile.TileColor = At(saved.Colors, i);
            tile.TileState = At(saved.States, i);
        }
    }

    // A saved array shorter than the board (an edited or old file) reads as the default beyond its end.
    private static T? At<T>(T[] array, int i) => i < array.Length ? array[i] : default;

    private BlockPiece CreatePiece(Transform parent) =>
        blockPiecePrefab == BoardTemplates.BlockPiece
            ? BlockManager.Instance.Pool.TakePiece(parent)
            : Templates.Instantiate(blockPiecePrefab, parent).GetComponent<BlockPiece>()
              ?? throw new InvalidOperationException($"template \"{blockPiecePrefab}\" has no BlockPiece component");

    /// <summary>
    /// Destroys every tile view and drops the grid. The pieces on the tiles go back to the block views kept for
    /// the deals (<see cref="BlockViewPool"/>; they leave at the point of the frame where they would have gone
    /// with their tile), so the next game's deals find them there rather than building their pieces anew.
    /// </summary>
    public void Clear()
    {
        if (tiles == null) return;
        foreach (var tile in tiles)
            if (tile != null)
            {
                tile.BlockPieceChild?.Discard();
                Destroy(tile.GameObject);
            }
        tiles = null;
    }

    public void Clear(Tile tile)
    {
        var piece = tile.BlockPieceChild;
        if (piece != null)
        {
            piece.m_Cleared = true;
            piece.Discard();
        }
        UpdateTileEmptyState(true, tile, 0);
    }

    /// <summary>Creates a piece of the colour on the tile (debug painting and board animations).</summary>
    public BlockPiece Add(Tile tile, string? color)
    {
        var piece = CreatePiece(Transform);
        piece.HideMask();
        var coordinate = new Vector2(tile.XCoordinate, tile.YCoordinate);
        piece.OriginalLogicCoordinateOfBlock = coordinate;
        piece.DisplayXCoordinateOfBlock = coordinate.X;
        piece.DisplayYCoordinateOfBlock = coordinate.Y;
        piece.UpdateDataColor(color);
        piece.CastedTile = tile;
        piece.SetParentAsCastedTile(true);
        UpdateTileEmptyState(false, tile, 0);
        return piece;
    }

    public void FillTile(BlockPiece blockPiece, Tile tile)
    {
        blockPiece.CastedTile = tile;
        blockPiece.SetParentAsCastedTile(true);
        UpdateTileEmptyState(false, tile, blockPiece.BlockDataState);
    }

    public void UpdateTileEmptyState(bool isEmpty, Tile tile, int state)
    {
        tile.TileState = state;
        tile.IsEmpty = isEmpty;
        tile.TileColor = tile.BlockPieceChild?.BlockDataColor;

        var saved = RunningTileData();
        if (saved?.Emptys == null) return;
        int index = (tile.XCoordinate - 1) * columnCount + (tile.YCoordinate - 1);
        if (index < 0 || index >= saved.Emptys.Length) return;
        saved.Emptys[index] = isEmpty;
        if (saved.Colors != null && index < saved.Colors.Length) saved.Colors[index] = tile.TileColor;
        if (saved.States != null && index < saved.States.Length) saved.States[index] = state;
        var piece = isEmpty ? null : tile.BlockPieceChild;
        SaveCollectible(saved, index, piece?.BlockDataCollection, piece?.TriggerTimes ?? 0);
    }

    /// <summary>
    /// The hits a collectible on the tile has left once the clear under way has hit it: the record is
    /// written when the clear is decided, so a program closed or killed before its animation has played
    /// brings the piece back as the clear leaves it.
    /// </summary>
    public void SaveHitsLeft(Tile tile, int hitsLeft)
    {
        var saved = RunningTileData();
        if (saved?.Emptys == null) return;
        int index = (tile.XCoordinate - 1) * columnCount + (tile.YCoordinate - 1);
        if (index < 0 || index >= saved.Emptys.Length) return;
        SaveCollectible(saved, index, tile.BlockPieceChild?.BlockDataCollection, hitsLeft);
    }

    // A collectible that a dealt shape brought onto the board is kept like those the level was built with;
    // a board that never held one keeps no arrays for them.
    private static void SaveCollectible(TileData saved, int index, string? collection, int hits)
    {
        int n = saved.Emptys!.Length;
        if (saved.Collections == null && saved.TriggerTimes == null && string.IsNullOrEmpty(collection) && hits == 0) return;
        if (saved.Collections == null || saved.Collections.Length < n) saved.Collections = Grow(saved.Collections, n);
        if (saved.TriggerTimes == null || saved.TriggerTimes.Length < n) saved.TriggerTimes = Grow(saved.TriggerTimes, n);
        saved.Collections[index] = string.IsNullOrEmpty(collection) ? null : collection;
        saved.TriggerTimes[index] = hits;
    }

    private static T?[] Grow<T>(T?[]? array, int n)
    {
        var grown = new T?[n];
        array?.CopyTo(grown, 0);
        return grown;
    }

    private static TileData? RunningTileData() => GameplayManager.Instance.GameData.TileDatas;

    public void HighlightTileAsEmpty(Tile tile, string? color) => tile.HighlightTileAsEmpty(color, 0.5f);

    public void UnHighlightTile(Tile tile) => tile.UnHighlightTile();

    /// <summary>The tile at row x, column y (1-based); none outside the board or before the grid exists.</summary>
    public Tile? FindTile(int xCoordinate, int yCoordinate)
    {
        if (tiles == null)
        {
            Log.Error("Null Tiles.");
            return null;
        }
        if (xCoordinate >= 1 && xCoordinate <= rowCount && yCoordinate >= 1 && yCoordinate <= columnCount)
            return tiles[xCoordinate - 1, yCoordinate - 1];
        return null;
    }

    /// <summary>The tile under a screen point, by arithmetic on the board square (no hit test).</summary>
    public Tile? FindTile(Vector2 worldPosition)
    {
        var local = Container.InverseTransformPoint(new Vector3(worldPosition, 0));
        var (x, y) = TileAt(local.X, local.Y, GameManager.m_Config.TileRaycasterSize, columnCount);
        return FindTile(x, y);
    }

    /// <summary>
    /// Row and column (1-based, possibly outside 1..8) of a point in board space, the board's centre at
    /// the origin; (0, 0) when the point lies outside the board square.
    /// </summary>
    public static (int Row, int Column) TileAt(float x, float y, float size, int count)
    {
        int h = count / 2;
        if (size <= 0 || MathF.Abs(x) > size * h || MathF.Abs(y) > size * h) return (0, 0);
        return (h - (int)MathF.Floor(y / size), (int)MathF.Ceiling(x / size) + h);
    }

    public Row FindRow(int rowNumber)
    {
        var row = new Row { Index = rowNumber };
        if (tiles != null)
            foreach (var tile in tiles)
                if (tile.XCoordinate == rowNumber) row.Tiles.Add(tile);
        return row;
    }

    public Column FindColumn(int columnNumber)
    {
        var column = new Column { Index = columnNumber };
        if (tiles != null)
            foreach (var tile in tiles)
                if (tile.YCoordinate == columnNumber) column.Tiles.Add(tile);
        return column;
    }

    /// <summary>The rows and columns through the given tiles; none for no tiles. The set is this board's, refilled by the next call.</summary>
    public HashSet<ClearableTileSet>? FindClearableSet(List<Tile>? blockCastedTileSet)
    {
        if (blockCastedTileSet == null || blockCastedTileSet.Count == 0) return null;
        var set = _linesThrough;
        set.Clear();
        foreach (var tile in blockCastedTileSet)
        {
            if (tile.XCoordinate >= 1 && tile.XCoordinate <= Rows.Count) set.Add(Rows[tile.XCoordinate - 1]);
            if (tile.YCoordinate >= 1 && tile.YCoordinate <= Columns.Count) set.Add(Columns[tile.YCoordinate - 1]);
        }
        return set;
    }

    public int GetUsedCount()
    {
        if (tiles == null) return 0;
        int used = 0;
        foreach (var tile in tiles)
            if (!tile.IsEmpty) used++;
        return used;
    }

    /// <summary>Bit (column − 1) + 8 × (row − 1) set for every filled tile: bit 0 is the top-left tile.</summary>
    public ulong GetCurrentBoard()
    {
        ulong mask = 0;
        if (tiles == null) return mask;
        for (int r = 0; r < rowCount; r++)
            for (int c = 0; c < columnCount; c++)
                if (!tiles[r, c].IsEmpty) mask |= 1UL << (c + columnCount * r);
        return mask;
    }

    /// <summary>Debug: replaces the board by the cells of a mask, every cell coloured "红".</summary>
    public void SetNewBoard(ulong d)
    {
        Clear();
        var strategy = GameplayManager.Instance.gameStrategy;
        if (strategy == null) return;
        int n = WorkSpace.Global.BlockCount * WorkSpace.Global.BlockCount;
        var saved = new TileData { Emptys = new bool[n], Colors = new string?[n], States = new int[n] };
        for (int k = 0; k < n; k++)
        {
            saved.Emptys[k] = k >= 64 || (d & (1UL << k)) == 0;
            saved.Colors[k] = DebugMaskColor;
        }
        (strategy.GetGameData() ?? GameplayManager.Instance.GameData).TileDatas = saved;
        Setup(strategy);
    }

    /// <summary>Greys (true) or restores (false) every piece on the board.</summary>
    public void LockAllBlocks(bool a)
    {
        if (tiles == null) return;
        foreach (var tile in tiles)
            if (!tile.IsEmpty) tile.BlockPieceChild?.SetLock(a);
    }

    // ---- debug edit mode -----------------------------------------------------------------------

    public void AddCollider()
    {
        if (tiles == null) return;
        foreach (var tile in tiles)
        {
            if (tile.GetComponent<TileEditTarget>() != null) continue;
            tile.GameObject.AddComponent<Empty4Raycast>();
            var target = tile.GameObject.AddComponent<TileEditTarget>();
            target.Board = this;
            target.Tile = tile;
        }
    }

    public void ClearCollider()
    {
        if (tiles == null) return;
        foreach (var tile in tiles)
        {
            var target = tile.GetComponent<TileEditTarget>();
            if (target == null) continue;
            DestroyImmediate(target);
            DestroyImmediate(tile.GetComponent<Empty4Raycast>());
        }
    }

    /// <summary>Switches the debug edit mode: 0 off, 1 paint cells, any other value erase cells.</summary>
    public void SetEditMode(int mode)
    {
        if (mode != 0) AddCollider(); else ClearCollider();
        EditMode = mode;
    }

    public void TrySetFull(Tile tile, bool isClick)
    {
        if (!isClick && !Input.GetMouseButton(0)) return;
        if (EditMode == 0) return;
        if (EditMode == 1)
        {
            if (tile.BlockPieceChild == null) Add(tile, DebugPaintColor);
        }
        else if (tile.BlockPieceChild != null)
        {
            Clear(tile);
        }
    }
}

/// <summary>An invisible graphic that only catches pointer hits (the debug edit mode's touch targets).</summary>
public class Empty4Raycast : Graphic
{
}

/// <summary>The debug edit mode's pointer receiver of one tile: entering with the button held, or pressing, paints or erases.</summary>
public class TileEditTarget : Component, IPointerEnterHandler, IPointerDownHandler
{
    public Board? Board;
    public Tile? Tile;

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (Board != null && Tile != null) Board.TrySetFull(Tile, false);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Board != null && Tile != null) Board.TrySetFull(Tile, true);
    }
}
