/*
 * Checks where a block may land and what it would clear, on boards drawn as text. Live tests place
 * a slot's block with Hover, call IsBlockDroppable, which stores the landing tile in each piece's
 * CastedTile, and only then ask FindTileMgr for the prediction. The mask-based calls need no block
 * and take a shape, an origin and a cell mask. Tiles count from 1 with the row first, whereas
 * origins and fit places count from 0, so tile (3, 5) is origin (2, 4).
 */
using System.Numerics;
using Fenlo.Scripts.Managers;
using WorkSpace;

namespace Tessera.Game.Tests.Board;

/// <summary>The live drop tests, the fit search and the clear prediction on a prepared board.</summary>
public class PlacementAndClearTests
{
    /// <summary>
    /// Eight rows of eight free cells. Passing it explicitly keeps a test independent of whatever
    /// board a new game would begin with.
    /// </summary>
    private const string Empty = "........\n........\n........\n........\n........\n........\n........\n........";

    /// <summary>Moves a slot's block so that its first piece's centre is at the tile (its neighbours follow by logic).</summary>
    private static Block Hover(BoardFixture f, int slot, int x, int y, float raise = 0)
    {
        // The whole block moves by the distance between its first piece and the target, because
        // that piece need not sit at the block's origin. Nothing is tested here: CastedTile keeps
        // its old value until the caller runs IsBlockDroppable.
        var block = SlotManager.Instance.Slots[slot].Block!;
        var first = block.BlockPieces[0].Transform.Position;
        var target = f.Board.FindTile(x, y)!.Transform.Position + new Vector3(0, raise, 0);
        block.Transform.Position += target - first;
        return block;
    }

    [Fact]
    public void A_block_reaching_off_the_board_is_not_droppable_and_keeps_its_landing_tiles()
    {
        using var f = new BoardFixture();
        f.StartGame(prepare: g => g.TileDatas = BoardFixture.Tiles(Empty));
        f.Offer(0, "1x3");
        // The three cells cover columns 6, 7 and 8 of row 2, the last position that still fits.
        // The recorded coordinate is the first cell counted from 0, hence (1, 5).
        var block = Hover(f, 0, 2, 6);
        Assert.True(BlockManager.Instance.IsBlockDroppable(block));
        var before = block.BlockPieces.Select(p => p.CastedTile).ToList();
        Assert.Equal(new Vector2Int(1, 5), block.FitToBoardCoordinate);

        Hover(f, 0, 2, 7);   // the third cell would be column 9
        Assert.False(BlockManager.Instance.IsBlockDroppable(block));
        // A failed test must not overwrite the landing tiles, so the pieces still point at the
        // last place that was valid.
        Assert.Equal(before, block.BlockPieces.Select(p => p.CastedTile).ToList());
    }

    /// <summary>
    /// Both blocks are held over the same filled tile, so the item type alone decides the different
    /// answers.
    /// </summary>
    [Fact]
    public void Items_may_drop_on_filled_tiles_and_plain_blocks_may_not()
    {
        using var f = new BoardFixture();
        f.StartGame(prepare: g => g.TileDatas = BoardFixture.Tiles("#.......\n" + string.Join("\n", Enumerable.Repeat("........", 7))));
        f.Offer(0, "1x1", "lan");
        f.Offer(1, "1x1", BlockData.BombColor, item: ItemType.Bomb);
        Assert.False(BlockManager.Instance.IsBlockDroppable(Hover(f, 0, 1, 1)));
        Assert.True(BlockManager.Instance.IsBlockDroppable(Hover(f, 1, 1, 1)));
    }

    [Fact]
    public void The_anchor_is_raised_eleven_design_pixels_above_the_first_piece()
    {
        using var f = new BoardFixture();
        f.StartGame(prepare: g => g.TileDatas = BoardFixture.Tiles(Empty));
        f.Offer(0, "1x1");
        float half = GameManager.m_Config.TileRaycasterSize / 2;
        // Centred a little less than 11 pixels below the lower edge of tile (3, 3): it lands on (3, 3).
        var block = Hover(f, 0, 3, 3, -half - 10);
        Assert.True(BlockManager.Instance.IsBlockDroppable(block));
        Assert.Equal((3, 3), (block.BlockPieces[0].CastedTile!.XCoordinate, block.BlockPieces[0].CastedTile!.YCoordinate));
        // Measured from the tile's centre, the anchor lies at -half - 12 + 11 = -half - 1, one
        // pixel past the lower edge, so row 4 takes it. With 10 in place of 12 it is -half + 1,
        // still inside row 3.
        Hover(f, 0, 3, 3, -half - 12);
        Assert.True(BlockManager.Instance.IsBlockDroppable(block));
        Assert.Equal(4, block.BlockPieces[0].CastedTile!.XCoordinate);
    }

    [Fact]
    public void The_anchored_test_places_the_bounding_box_even_on_a_filled_corner_that_is_no_cell()
    {
        using var f = new BoardFixture();
        // L13 is "01,01,11": its top-left corner is no cell.
        f.StartGame(prepare: g => g.TileDatas = BoardFixture.Tiles("#.......\n" + string.Join("\n", Enumerable.Repeat("........", 7))));
        f.Offer(0, "L13");
        var block = SlotManager.Instance.Slots[0].Block!;
        Assert.True(BlockManager.Instance.IsBlockDroppable(block, new Vector2Int(0, 0)));
        // The landing tiles are sorted before comparing, so the order of the block's pieces does
        // not matter.
        Assert.Equal(new[] { (1, 2), (2, 2), (3, 1), (3, 2) }, block.BlockPieces.Select(p => (p.CastedTile!.XCoordinate, p.CastedTile!.YCoordinate)).OrderBy(t => t).ToArray());
        // The shape is three rows high: from origin row 6 it would need rows 6, 7 and 8, and the
        // last row is 7.
        Assert.False(BlockManager.Instance.IsBlockDroppable(block, new Vector2Int(6, 0)));
    }

    /// <summary>
    /// Counted from 0, a 2x2 fits only for origins 0 to 6 in both directions, since an origin of 7
    /// would put its second cell at index 8. Outside the board the destroy count is 0 rather than
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(6, 7, false)]     // a cell below the bottom row
    [InlineData(-1, 0, false)]    // a cell above the top row
    [InlineData(0, 7, false)]     // a cell right of the last column
    public void The_mask_test_answers_no_outside_the_board(int row, int column, bool fits)
    {
        using var f = new BoardFixture();
        f.StartGame(prepare: g => g.TileDatas = BoardFixture.Tiles(Empty));
        var mask = BlockInformations.GetChildPositionData("2x2", 0)!;
        Assert.Equal(fits, BlockManager.IsFitOnSpecificBoardPlace(2, 2, row, column, mask));
        if (!fits) Assert.Equal(0, FindTileMgr.Instance.GetDestroyCount(2, 2, row, column, mask));
    }

    [Fact]
    public void The_fit_search_tells_one_place_from_several_and_tries_angles_from_the_given_one()
    {
        using var f = new BoardFixture();
        // Only the top-left 1×3 gap is free.
        f.StartGame(prepare: g => g.TileDatas = BoardFixture.Tiles(Empty));
        // Occupancy is replaced after the game has started, so the opening deal still sees an
        // empty board and the searches below see the narrow gap.
        f.SetOccupancy("...#####\n" + string.Join("\n", Enumerable.Repeat("########", 7)));
        var one = BlockManager.Instance.IsCurrentAngleFit("1x3", 0)!;
        Assert.True(one.CanFitBoard && one.OnlyOnePlace);
        Assert.Equal((0, 0), (one.FitPlace.X, one.FitPlace.Y));
        // Null is the answer for "fits nowhere", so callers have to test for it before reading the
        // result.
        Assert.Null(BlockManager.Instance.IsCurrentAngleFit("1x3", 90));
        // In the three-cell gap a 1x2 can start at column 0 or column 1, which makes it the case
        // with several places.
        Assert.True(BlockManager.Instance.IsCurrentAngleFit("1x2", 0) is { CanFitBoard: true, OnlyOnePlace: false });

        var turned = BlockManager.Instance.IsAllAngleFit("1x3", 270)!;
        Assert.Equal(0, turned.Angle);     // 270 fails, then 0 (not 90) is tried
        Assert.True(turned.OnlyOnePlace);
        Assert.Null(BlockManager.Instance.IsAllAngleFit("2x2", 0));
    }

    /// <summary>
    /// Each row holds a label, shape, item and target tile, then the number of tiles cleared as a
    /// one-element array, then the highlighted tiles. Highlights are compared in order, so (2, 1)
    /// before (1, 2) matters.
    /// </summary>
    public static TheoryData<string, string, ItemType, int, int, int[], (int, int)[]> Predictions => new()
    {
        // A single cell completing row 3 and column 5 at once: the union of both lines, 15 tiles.
        {
            "row and column", "1x1", ItemType.Default, 3, 5,
            new[] { 15 }, Array.Empty<(int, int)>()
        },
        // A bomb on (1, 1): the filled ones of (1,1), (1,2), (2,1), (2,2); the empty ones highlighted.
        {
            "bomb in a corner", "1x1", ItemType.Bomb, 1, 1,
            new[] { 2 }, new[] { (2, 1), (1, 2) }
        },
        // LineBlastRow clears the column through its cell; its line ends are (1, 5) and (8, 5).
        {
            "line blast row", "1x1", ItemType.LineBlastRow, 3, 5,
            new[] { 7 }, new[] { (1, 5), (8, 5) }
        },
        // LineBlastColumn clears the row through its cell.
        {
            "line blast column", "1x1", ItemType.LineBlastColumn, 3, 5,
            new[] { 7 }, new[] { (3, 1), (3, 8) }
        },
    };

    /// <summary>
    /// Tile (3, 5) is the single gap of both row 3 and column 5. A plain cell there clears 8 + 8 -
    /// 1 = 15 tiles, the crossing counted once. A line blast there clears only the 7 tiles already
    /// filled on its line. The top-left corner serves the bomb, with two of its four tiles filled.
    /// </summary>
    private const string Cross = """
        #...#...
        .#..#...
        ####.###
        ....#...
        ....#...
        ....#...
        ....#...
        ....#...
        """;

    [Theory]
    [MemberData(nameof(Predictions))]
    public void The_clear_prediction_covers_full_lines_bombs_and_line_blasts(string what, string shape, ItemType item, int x, int y, int[] clears, (int, int)[] highlighted)
    {
        using var f = new BoardFixture();
        f.StartGame(prepare: g => g.TileDatas = BoardFixture.Tiles(Cross));
        f.Offer(0, shape, item == ItemType.Default ? "hong" : item == ItemType.Bomb ? BlockData.BombColor : BlockData.LineBlastColor, item: item);
        var block = Hover(f, 0, x, y);
        // More than a check: this call fills in the landing tiles that CheckDestroyTiles reads, so
        // it has to come first.
        Assert.True(BlockManager.Instance.IsBlockDroppable(block), what);
        var finder = FindTileMgr.Instance;
        finder.CheckDestroyTiles(block);
        Assert.Equal(clears[0], finder.TileSetsWillBeClear.Count);
        // Bombs and line blasts mark their tiles in separate lists. A plain block is checked
        // against the line list, which must be empty for it.
        var marks = item == ItemType.Bomb ? finder.BombHighlightTiles : finder.LineHighlightTiles;
        Assert.Equal(highlighted, marks.Select(t => (t.XCoordinate, t.YCoordinate)).ToArray());
        if (item == ItemType.LineBlastRow) Assert.All(finder.TileSetsWillBeClear, t => Assert.Equal(y, t.YCoordinate));
        if (item == ItemType.LineBlastColumn) Assert.All(finder.TileSetsWillBeClear, t => Assert.Equal(x, t.XCoordinate));
    }

    [Fact]
    public void Counting_a_hypothetical_drop_agrees_with_the_live_prediction_and_ignores_the_row_switch()
    {
        using var f = new BoardFixture();
        f.StartGame(prepare: g => g.TileDatas = BoardFixture.Tiles(Cross));
        var mask = BlockInformations.GetChildPositionData("1x1", 0)!;
        // The arguments are height 1, width 1 and the origin (2, 4), the same place as tile (3, 5)
        // in the live test below.
        Assert.Equal(15, FindTileMgr.Instance.GetDestroyCount(1, 1, 2, 4, mask));

        // Switched off only after the first count, so that the count is seen both with and without
        // it. The live prediction then finds nothing, although the drop completes a row and a
        // column, while the hypothetical count stays at 15.
        GameManager.IsUseRowDestroy = false;
        f.Offer(0, "1x1");
        var block = Hover(f, 0, 3, 5);
        Assert.True(BlockManager.Instance.IsBlockDroppable(block));
        FindTileMgr.Instance.CheckDestroyTiles(block);
        Assert.Empty(FindTileMgr.Instance.TileSetsWillBeClear);
        Assert.Equal(15, FindTileMgr.Instance.GetDestroyCount(1, 1, 2, 4, mask));
        // The prediction borrows the landing tiles' colour only while it looks.
        Assert.Null(f.Board.FindTile(3, 5)!.TileColor);
    }
}
