/*
 * Checks the board's coordinate rules and the flat 64-cell arrays in the running game's data.
 * TileAt is tested as plain arithmetic, while the other tests each build and dispose their own
 * BoardFixture and call StartGame before touching the board. Starting data goes in through the
 * prepare callback, and results are read back from the board or from Game.TileDatas. Rows and
 * columns count from 1 in tile lookups but from 0 in mask bits and array indexes, so expected
 * values convert between the two.
 */
using System.Numerics;
using Fenlo.Scripts.Data;

namespace Tessera.Game.Tests.Board;

/// <summary>Touch-to-tile mapping, the board mask and the saved tile arrays.</summary>
public class BoardGeometryTests
{
    // Board space: the centre is the corner of four tiles; size 126 (the active record's tile plus divide).
    [Theory]
    [InlineData(0f, 0f, 4, 4)]              // the centre maps to row 4, column 4
    [InlineData(-503f, 503f, 1, 1)]         // just inside the top-left corner
    [InlineData(503f, -503f, 8, 8)]         // just inside the bottom-right corner
    [InlineData(-504f, 0f, 4, 0)]           // exactly on the left edge: column 0, no tile
    [InlineData(504f, -504f, 8, 8)]         // exactly on the right and bottom edges: the last row and column
    [InlineData(0.5f, 0.5f, 4, 5)]
    [InlineData(-0.5f, -0.5f, 5, 4)]
    [InlineData(130f, 10f, 4, 6)]
    public void Points_in_board_space_map_to_rows_and_columns(float x, float y, int row, int column) =>
        Assert.Equal((row, column), global::Board.TileAt(x, y, 126f, 8));

    /// <summary>
    /// Eight tiles of 126 span 1008, so the board reaches 504 each way from its centre and 504.5 is
    /// already outside. Here row and column are both 0, whereas a point exactly on the left edge
    /// loses only its column.
    /// </summary>
    [Theory]
    [InlineData(-504.5f, 0f)]
    [InlineData(0f, 505f)]
    [InlineData(600f, 600f)]
    public void Points_outside_the_square_map_to_no_tile(float x, float y) =>
        Assert.Equal((0, 0), global::Board.TileAt(x, y, 126f, 8));

    [Fact]
    public void Screen_points_find_the_tile_under_them_and_none_off_the_board()
    {
        using var f = new BoardFixture();
        f.StartGame();
        foreach (var (x, y) in new[] { (1, 1), (4, 4), (4, 5), (8, 8), (3, 6) })
        {
            var p = f.Board.FindTile(x, y)!.Transform.Position;
            Assert.Same(f.Board.FindTile(x, y), f.Board.FindTile(new Vector2(p.X, p.Y)));
        }
        // Row 1, column 1 is the left end of its row, so moving left from it leaves the board.
        // Index lookups outside 1 to 8 also give null instead of throwing.
        var corner = f.Board.FindTile(1, 1)!.Transform.Position;
        Assert.Null(f.Board.FindTile(new Vector2(corner.X - 200, corner.Y)));
        Assert.Null(f.Board.FindTile(0, 3));
        Assert.Null(f.Board.FindTile(9, 1));
    }

    /// <summary>
    /// Text row r and column c, both from 0, give bit c + 8 * r: the second row's first cell is bit
    /// 8, or 256, and the last cell is bit 63.
    /// </summary>
    public static TheoryData<string, ulong> Masks => new()
    {
        { "#.......\n........\n........\n........\n........\n........\n........\n.......#", 1UL | (1UL << 63) },
        { ".#......\n........\n........\n........\n........\n........\n........\n........", 2UL },
        { "........\n#.......\n........\n........\n........\n........\n........\n........", 256UL },
        { "........\n........\n........\n........\n........\n........\n........\n........", 0UL },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void The_board_mask_sets_bit_column_plus_eight_times_row(string rows, ulong mask)
    {
        using var f = new BoardFixture();
        f.StartGame(prepare: g => g.TileDatas = BoardFixture.Tiles(rows));
        Assert.Equal(mask, f.Board.GetCurrentBoard());
    }

    [Fact]
    public void A_game_without_tile_arrays_gets_an_empty_board_and_fresh_arrays()
    {
        using var f = new BoardFixture();
        f.StartGame(prepare: g => g.TileDatas = null);
        // Read only after the start, because the game began with null here and the arrays exist
        // only once the board is set up.
        var saved = f.Game.TileDatas!;
        Assert.Equal(0, f.Board.GetUsedCount());
        Assert.Equal(64, saved.Emptys!.Length);
        Assert.All(saved.Emptys, Assert.True);
        Assert.All(saved.Colors!, Assert.Null);
        Assert.All(saved.States!, s => Assert.Equal(0, s));
        Assert.Null(saved.Collections);
    }

    [Fact]
    public void Every_tile_change_is_written_into_the_saved_arrays()
    {
        using var f = new BoardFixture();
        f.StartGame();
        var tile = f.Board.FindTile(2, 3)!;
        f.Board.Add(tile, "lv");
        var saved = f.Game.TileDatas!;
        // Row 2, column 3 gives index 10. The same saved reference is checked again after Clear,
        // so the board must update these arrays in place, not replace them.
        int index = (2 - 1) * 8 + (3 - 1);
        Assert.False(saved.Emptys![index]);
        Assert.Equal("lv", saved.Colors![index]);
        f.Board.Clear(tile);
        Assert.True(saved.Emptys[index]);
        Assert.Null(tile.BlockPieceChild);
    }

    [Fact]
    public void A_two_by_two_square_lies_on_two_rows_and_two_columns()
    {
        using var f = new BoardFixture();
        f.StartGame();
        // No piece is added to these tiles first, so the result follows from their positions. Rows
        // 3 and 4 and columns 3 and 4 are each shared by two tiles and counted once, giving 4, not
        // 8. An empty list gives null, not an empty set.
        var tiles = new List<Tile> { f.Board.FindTile(3, 3)!, f.Board.FindTile(3, 4)!, f.Board.FindTile(4, 3)!, f.Board.FindTile(4, 4)! };
        var lines = f.Board.FindClearableSet(tiles)!;
        Assert.Equal(4, lines.Count);
        Assert.Null(f.Board.FindClearableSet(new List<Tile>()));
    }

    [Fact]
    public void The_debug_mask_loader_fills_the_mask_and_colours_every_saved_cell_red()
    {
        using var f = new BoardFixture();
        f.StartGame();
        f.Board.SetNewBoard(0UL);
        f.Host.Step();
        Assert.Equal(0, f.Board.GetUsedCount());
        // The colour is written even for cells the mask leaves empty, so after this loader a saved
        // colour does not show that a cell is filled.
        Assert.All(f.Game.TileDatas!.Colors!, c => Assert.Equal(global::Board.DebugMaskColor, c));
        // Bit 9 is 1 + 8 * 1, which is row 2, column 2 in tile lookups.
        f.Board.SetNewBoard(1UL | (1UL << 9));
        f.Host.Step();
        Assert.Equal(2, f.Board.GetUsedCount());
        Assert.False(f.Board.FindTile(2, 2)!.IsEmpty);
    }
}
