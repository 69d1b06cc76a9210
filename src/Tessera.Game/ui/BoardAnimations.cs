using System.Collections;
using System.Globalization;
using System.Numerics;
using StbImageSharp;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using WorkSpace;

/// <summary>
/// The timed routines that animate the whole board at the edges of a game: the game-over fill from the
/// outside in (<see cref="PlayOutInAnim"/>), the start fill and wipe (<see cref="PlayStartAnim"/>) and the
/// greying of every piece (<see cref="PlayGameOverAnim"/>). Each only creates the routine; the caller runs it.
/// </summary>
public static class BoardAnimations
{
    public const string PixelFolder = "Textures/Pixel/";

    /// <summary>The seven picture colours; position i selects the i-th colour name of the palette.</summary>
    public static readonly string[] PaletteHex = { "#ed7b23", "#9e57e3", "#cd313c", "#42b941", "#4d6ae8", "#43bce9", "#efbd3a" };

    /// <summary>The game-over animation: the board fills ring by ring with a picture, then the callback (~1.85 s).</summary>
    public static IEnumerator PlayOutInAnim(this Board board, Action? callback)
    {
        var colors = PictureColors(GameRandom.Range(1, 5));
        var groups = Rings(board);
        yield return new WaitForSeconds(0.1f);
        SoundMgr.Instance?.PlaySound(GameConfig.Sound.GAMEOVER);
        var pieces = groups.Select(g => MakePieces(board, g, colors, scaleFromZero: true)).ToList();
        yield return null;
        for (int i = 0; i < groups.Count; i++)
        {
            if (i == groups.Count - 1) UiDisplayManager.Instance?.DisplayNoSpaceLeft();
            for (int k = 0; k < groups[i].Length; k++)
            {
                var piece = pieces[i][k];
                if (piece == null) continue;
                var tile = groups[i][k];
                piece.Fade1OrChangeColor(colors[tile.XCoordinate - 1, tile.YCoordinate - 1], 0.3f, null);
                piece.Transform.ScaleTo(1f, 0.3f);
            }
            yield return new WaitForSeconds(0.25f);
        }
        yield return new WaitForSeconds(0.75f);
        callback?.Invoke();
    }

    /// <summary>The start animation: the picture fills row by row from the bottom, then wipes away from the top.</summary>
    public static IEnumerator PlayStartAnim(this Board board, Action? callback)
    {
        var colors = PictureColors(GameRandom.Range(1, 5));
        var tiles = board.Tiles;
        var rows = new List<Tile[]>();
        if (tiles != null)
            for (int r = tiles.GetLength(0) - 1; r >= 0; r--)
                rows.Add(Enumerable.Range(0, tiles.GetLength(1)).Select(c => tiles[r, c]).ToArray());
        yield return new WaitForSeconds(0.2f);
        var pieces = rows.Select(g => MakePieces(board, g, colors, scaleFromZero: false)).ToList();
        yield return null;
        for (int i = 0; i < rows.Count; i++)
        {
            for (int k = 0; k < rows[i].Length; k++)
                pieces[i][k]?.Fade1OrChangeColor(colors[rows[i][k].XCoordinate - 1, rows[i][k].YCoordinate - 1], 0.1f, null);
            yield return new WaitForSeconds(0.08f);
        }
        for (int i = rows.Count - 1; i >= 0; i--)
        {
            for (int k = 0; k < rows[i].Length; k++)
            {
                pieces[i][k]?.FadeColor0(0.1f, null);
                board.UpdateTileEmptyState(true, rows[i][k], 0);
            }
            yield return new WaitForSeconds(0.08f);
        }
        callback?.Invoke();
    }

    /// <summary>The greying: every placed piece turns grey in random batches of about a sixteenth.</summary>
    public static IEnumerator PlayGameOverAnim(this Board board, Action? callback)
    {
        var left = new List<BlockPiece>();
        var tiles = board.Tiles;
        if (tiles != null)
            for (int r = 0; r < tiles.GetLength(0); r++)
                for (int c = 0; c < tiles.GetLength(1); c++)
                    if (!tiles[r, c].IsEmpty && tiles[r, c].BlockPieceChild is { } piece) left.Add(piece);
        var batch = (int)Math.Ceiling(left.Count / 16.0);
        var random = new Random();
        while (true)
        {
            if (left.Count == 0)
            {
                callback?.Invoke();
                yield break;
            }
            var k = random.Next(batch - 1, batch + 1);
            for (int n = 0; n < k && left.Count > 0; n++)
            {
                var i = random.Next(left.Count);
                left[i].TransToLock(0.4f, () => { });
                left.RemoveAt(i);
            }
            yield return new WaitForSeconds(0.1f);
        }
    }

    /// <summary>The board's rings from the outside in, each clockwise from its top-left cell.</summary>
    public static List<Tile[]> Rings(Board board)
    {
        var rings = new List<Tile[]>();
        var tiles = board.Tiles;
        if (tiles == null) return rings;
        int n = tiles.GetLength(0);
        for (int d = 0; d < n / 2; d++)
        {
            int lo = d, hi = n - 1 - d;
            var ring = new List<Tile>();
            for (int c = lo; c <= hi; c++) ring.Add(tiles[lo, c]);
            for (int r = lo + 1; r <= hi; r++) ring.Add(tiles[r, hi]);
            for (int c = hi - 1; c >= lo; c--) ring.Add(tiles[hi, c]);
            for (int r = hi - 1; r > lo; r--) ring.Add(tiles[r, lo]);
            rings.Add(ring.ToArray());
        }
        return rings;
    }

    /// <summary>
    /// The colour names of picture n ("01" to "04"), indexed [row from the top, column]; a cell whose pixel
    /// is not a palette colour has none. A picture that cannot be read leaves every cell without a colour.
    /// </summary>
    public static string?[,] PictureColors(int n)
    {
        var grid = new string?[8, 8];
        var path = PixelFolder + n.ToString("00", CultureInfo.InvariantCulture) + ".png";
        var file = Resources.Locate(path, new[] { "" });
        if (file == null)
        {
            Log.Error("board picture " + path + " is missing");
            return grid;
        }
        int width, height;
        byte[] rgba;
        try
        {
            var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
            (width, height, rgba) = (image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or InvalidDataException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Error("board picture " + path + " cannot be read: " + e.Message);
            return grid;
        }
        var palette = BlockInformations.CacheblockColors;
        for (int c = 0; c < Math.Min(8, width); c++)
            for (int y = 0; y < Math.Min(8, height); y++)
            {
                // Pixel (c, y) counts y from the bottom; the file's rows run from the top.
                var i = ((height - 1 - y) * width + c) * 4;
                var hex = "#" + rgba[i].ToString("x2", CultureInfo.InvariantCulture) + rgba[i + 1].ToString("x2", CultureInfo.InvariantCulture)
                          + rgba[i + 2].ToString("x2", CultureInfo.InvariantCulture);
                var p = Array.IndexOf(PaletteHex, hex);
                if (p >= 0 && p < palette.Length) grid[7 - y, c] = palette[p];
            }
        return grid;
    }

    /// <summary>The piece of every tile of a group: the one on it, or a new transparent one (grown from nothing when asked).</summary>
    private static BlockPiece?[] MakePieces(Board board, Tile[] group, string?[,] colors, bool scaleFromZero)
    {
        var pieces = new BlockPiece?[group.Length];
        for (int k = 0; k < group.Length; k++)
        {
            var tile = group[k];
            var existing = tile.BlockPieceChild;
            if (!tile.IsEmpty || existing != null)
            {
                pieces[k] = existing;
                continue;
            }
            var go = Templates.Instantiate(board.blockPiecePrefab, board.Transform);
            var piece = go.GetComponent<BlockPiece>();
            if (piece == null) continue;
            piece.HideMask();
            piece.CastedTile = tile;
            var coordinate = new Vector2(tile.XCoordinate, tile.YCoordinate);
            piece.OriginalLogicCoordinateOfBlock = coordinate;
            piece.DisplayXCoordinateOfBlock = coordinate.X;
            piece.DisplayYCoordinateOfBlock = coordinate.Y;
            piece.SetParentAsCastedTile(false);
            // Coloured before the tile is marked, so the saved board records the piece's colour.
            piece.UpdateDataColorWithFade0(colors[tile.XCoordinate - 1, tile.YCoordinate - 1]);
            board.UpdateTileEmptyState(false, tile, 0);
            if (scaleFromZero) piece.Transform.LocalScale = Vector3.Zero;
            pieces[k] = piece;
        }
        return pieces;
    }
}
