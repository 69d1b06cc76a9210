/*
 * Drives shapes, slots, the rotate mode, items and the holder on a BoardFixture and checks both
 * the views and the saved game data. Each test makes its own fixture and calls StartGame before
 * anything else, then uses Offer to put a chosen shape in a slot and DragTo to play it. Frames are
 * stepped after a drop so that its effects arrive before the checks. DragTo takes rows and columns
 * counted from one, while the replay record holds them counted from zero.
 */
using System.Numerics;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using WorkSpace;

namespace Tessera.Game.Tests.Board;

/// <summary>Blocks and their logical cells, slots and rotation, items, the holder and the replay record of a move.</summary>
public class BlockAndSlotTests
{
    /// <summary>
    /// Keeps the order of BlockPieces, so a comparison checks which piece sits where and not just
    /// which cells are covered.
    /// </summary>
    private static Vector2[] Cells(Block block) => block.BlockPieces.Select(p => p.LogicCoordinateOfBlock).ToArray();

    [Fact]
    public void A_bar_of_three_turns_a_quarter_into_a_column_read_top_to_bottom()
    {
        using var f = new BoardFixture();
        f.StartGame();
        f.Offer(0, "1x3");
        var block = SlotManager.Instance.Slots[0].Block!;
        // A bar's cells are counted from its middle piece at (0,0), with X growing to the right
        // and Y growing upwards.
        Assert.Equal(new[] { new Vector2(-1, 0), new Vector2(0, 0), new Vector2(1, 0) }, Cells(block));
        Assert.Equal(new Vector2(-1, 0), block.upLeftCornerPieceCoordinate);

        block.ChangeBlockTypeCourseOfRotate("1x3", 90, false);
        // A quarter turn takes (x,y) to (y,-x): the left end (-1,0) becomes the top (0,1) and the
        // right end (1,0) the bottom (0,-1). The upper left corner piece is therefore still the
        // first one.
        Assert.Equal(new[] { new Vector2(0, 1), new Vector2(0, 0), new Vector2(0, -1) }, Cells(block));
        Assert.Equal((1, 3), (block.XTileCount, block.YTileCount));
        Assert.Equal(new Vector2(0, 1), block.upLeftCornerPieceCoordinate);

        block.ChangeBlockTypeCourseOfRotate("1x3", 0, true);
        Assert.Equal(new[] { new Vector2(-1, 0), new Vector2(0, 0), new Vector2(1, 0) }, Cells(block));
    }

    [Fact]
    public void Four_quarter_turns_bring_every_cell_back()
    {
        using var f = new BoardFixture();
        f.StartGame();
        f.Offer(0, "L31");
        var block = SlotManager.Instance.Slots[0].Block!;
        var start = Cells(block).OrderBy(c => c.X).ThenBy(c => c.Y).ToArray();
        // The angles run 90, 180, 270 and then 360 % 360 = 0, so the last step asks for the
        // upright shape by its usual angle.
        for (int a = 90; a <= 360; a += 90) block.ChangeBlockTypeCourseOfRotate("L31", a % 360, false);
        // Sorted on both sides, because only the set of cells has to return and the order of the
        // pieces may differ.
        Assert.Equal(start, Cells(block).OrderBy(c => c.X).ThenBy(c => c.Y).ToArray());
    }

    [Fact]
    public void A_slot_turns_its_view_clockwise_and_its_cells_back_upright()
    {
        using var f = new BoardFixture();
        f.StartGame();
        f.Offer(0, "L31", angle: 270);
        var block = SlotManager.Instance.Slots[0].Block!;
        // The block turns by -270 and each piece by +270, which add up to zero, so the pieces'
        // pictures stay upright while the shape is turned.
        Assert.Equal(-270, block.Transform.LocalRotation);
        Assert.All(block.BlockPieces, p => Assert.Equal(270, p.Transform.LocalRotation));
        var mask = BlockInformations.GetChildPositionData("L31", 270)!;
        // The mask is indexed by row and then column, so its second length is the width in X and
        // its first the height in Y.
        Assert.Equal((mask.GetLength(1), mask.GetLength(0)), (block.XTileCount, block.YTileCount));

        // A square has one distinct rotation: it stays as dealt.
        f.Offer(1, "2x2", angle: 90);
        var square = SlotManager.Instance.Slots[1].Block!;
        Assert.Equal(0, square.Transform.LocalRotation);
    }

    [Fact]
    public void Four_taps_turn_a_shape_back_to_its_angle_and_count_one_use()
    {
        using var f = new BoardFixture();
        f.StartGame();
        f.Offer(0, "L31");
        var slot = SlotManager.Instance.Slots[0];
        // Rotation is allowed per block, so it has to be switched on for the offered one before
        // the taps.
        slot.Block!.BlockData!.CanRotate = true;
        for (int i = 0; i < 4; i++)
        {
            RotateMgr.Instance.TapSlotInRotateMode(slot);
            // Ten frames let one quarter turn play before the next tap.
            f.Host.Step(10);
        }
        Assert.Equal(0, slot.Block!.BlockData!.Angle);
        // Four taps add up to 360 degrees and the angle is 0 again, yet the use is counted once
        // for the slot, not once per tap.
        Assert.Equal(1, f.Game.RevolveUse);
        Assert.Same(slot, RotateMgr.Instance.LastRotateSlot);

        // Outside the playing state a tap changes nothing.
        GameplayManager.Instance.gameplayState = GameplayState.GameOver;
        RotateMgr.Instance.TapSlotInRotateMode(slot);
        Assert.Equal(0, slot.Block!.BlockData!.Angle);
    }

    [Fact]
    public void An_item_block_shows_its_icon_casts_no_shadow_and_appears_at_full_size()
    {
        using var f = new BoardFixture();
        f.StartGame();
        f.Offer(0, "1x1", BlockData.BombColor, item: ItemType.Bomb);
        f.Offer(1, "2x2");
        var bomb = SlotManager.Instance.Slots[0].Block!;
        var plain = SlotManager.Instance.Slots[1].Block!;
        Assert.Null(bomb.m_Shadow);
        Assert.NotNull(bomb.BlockPieces[0].Transform.Find("Bomb"));
        // The bomb's icon stands in for the coloured body, so the body is switched off and not
        // drawn beneath it.
        Assert.False(bomb.BlockPieces[0].Body!.Enabled);
        Assert.Equal(1f, bomb.Transform.LocalScale.X, 3);
        Assert.NotNull(plain.m_Shadow);
        // An ordinary shape waits in its slot scaled down by the configured factor, whereas the
        // item above is already at 1.
        Assert.Equal(GameManager.m_Config.InSlotFloatScaleFactor, plain.Transform.LocalScale.X, 3);
        Assert.False(bomb.InAnim);
    }

    [Fact]
    public void A_bomb_scores_ten_whatever_it_clears_and_leaves_the_combo_alone()
    {
        using var f = new BoardFixture();
        // The four filled cells lie in rows and columns 1 and 2, within reach of a bomb dropped at
        // (1,1). Afterwards the board is empty, yet the score is a flat 10 and not a sum over
        // cells.
        f.StartGame(prepare: g => g.TileDatas = BoardFixture.Tiles("##......\n##......\n" + string.Join("\n", Enumerable.Repeat("........", 6))));
        f.Offer(0, "1x1", BlockData.BombColor, item: ItemType.Bomb);
        var scores = new List<int>();
        // Registered before the drop, since a message sent earlier would be missed.
        Messenger.AddListener<int>(GameConfig.EVENT.UPDATE_SCORE, scores.Add);
        f.DragTo(SlotManager.Instance.Slots[0], 1, 1);
        f.Host.StepSeconds(0.6f);
        Assert.Equal(0, f.Board.GetUsedCount());
        Assert.Equal(10, f.Game.CurrentScore);
        Assert.Equal(0, f.Game.ComboTimes);
        // The first message carries -1 and not the ten points gained, so a listener can't read its
        // argument as a plain score.
        Assert.Equal(-1, scores[0]);

        // An item that clears nothing scores nothing and tells nobody.
        scores.Clear();
        // Cell (4,4) lies on a board that is now empty, so the row item finds nothing to clear.
        // The score stays at 10 and no message is sent.
        f.Offer(1, "1x1", BlockData.LineBlastColor, item: ItemType.LineBlastRow);
        f.DragTo(SlotManager.Instance.Slots[1], 4, 4);
        f.Host.StepSeconds(0.6f);
        Assert.Equal(10, f.Game.CurrentScore);
        Assert.Empty(scores);
    }

    [Fact]
    public void A_lifted_shape_that_fits_in_one_place_makes_that_place_blink_until_it_is_let_go()
    {
        using var f = new BoardFixture();
        f.StartGame();
        // The top row has three open cells, and the rows below leave only column 2 open, one cell
        // wide. A flat bar of three therefore fits nowhere but at (1,1) to (1,3).
        f.SetOccupancy("...#####\n" + string.Join("\n", Enumerable.Repeat("#.######", 7)));
        f.Offer(0, "1x3");
        var slot = SlotManager.Instance.Slots[0];
        // Pressed and held without a release, because the hint lasts only while the shape is
        // lifted.
        f.Session.Host.Press(BoardSessionCentre(slot));
        f.Host.Step(2);
        var blinking = f.Board.Tiles!.Cast<Tile>().Where(t => t.HighlightState == TileHighlightState.Fade).Select(t => (t.XCoordinate, t.YCoordinate)).ToArray();
        Assert.Equal(new[] { (1, 1), (1, 2), (1, 3) }, blinking);
        f.Session.Host.Release();
        Assert.DoesNotContain(f.Board.Tiles!.Cast<Tile>(), t => t.HighlightState == TileHighlightState.Fade);
    }

    private static Vector2 BoardSessionCentre(Slot slot) => Tessera.AutoPlay.BoardSession.Centre(slot.Transform);

    [Fact]
    public void A_drop_records_its_place_in_the_replay_and_counts_the_slot_used_first()
    {
        using var f = new BoardFixture();
        f.StartGame();
        // Giving a slot a new block marks the next drop as the first after a deal: offer both first.
        f.Offer(1, "1x1");
        f.Offer(0, "1x1");
        // The last operation belongs to the deal in play; both drops are written into this same
        // record.
        var op = f.Game.OperationSequence[^1];
        f.DragTo(SlotManager.Instance.Slots[1], 3, 4);
        f.Host.StepSeconds(0.1f);
        // Dropped at row 3, column 4, which is recorded as (2,3). FitSlotId stays 0 for a shape
        // that goes straight from its slot to the board.
        Assert.Equal(new Vector2Int(2, 3), op.Shapes[1]!.ActualFitPlace);
        Assert.Equal(0, op.Shapes[1]!.FitSlotId);
        Assert.True(op.Shapes[1]!.Duration >= 0);
        // The three counters tell which slot was played first after a deal. Slot index 1 raises
        // the second one, both in this game and in the user's running total.
        Assert.Equal((0, 1, 0), (f.Game.MoveFirst, f.Game.MoveSecond, f.Game.MoveThird));
        Assert.Equal(1UL, GameManager.Instance.UserData.MoveSecond);

        // The next drop of the same deal counts nowhere.
        f.DragTo(SlotManager.Instance.Slots[0], 6, 6);
        f.Host.StepSeconds(0.1f);
        Assert.Equal((0, 1, 0), (f.Game.MoveFirst, f.Game.MoveSecond, f.Game.MoveThird));
    }

    [Fact]
    public void A_shape_parked_in_the_holder_and_placed_from_there_is_recorded_in_the_fourth_place()
    {
        using var f = new BoardFixture();
        f.StartGame();
        Assert.True(f.Game.CanUseHolder);
        f.Offer(2, "1x2");
        var op = f.Game.OperationSequence[^1];
        f.Session.DragToHolder(SlotManager.Instance.Slots[2]);
        f.Host.StepSeconds(0.3f);
        var holder = SlotManager.Instance.HolderSlot!;
        Assert.False(holder.IsEmpty);
        Assert.True(SlotManager.Instance.Slots[2].IsEmpty);
        // Parking is written to the shape's own record as place 4, and a record of the same name
        // is added at index 3 for the holder. That second record later gets the real position.
        Assert.Equal(4, op.Shapes[2]!.FitSlotId);
        Assert.Equal(op.Shapes[2]!.Name, op.Shapes[3]!.Name);
        Assert.Equal(0, op.Shapes[3]!.SlotId);
        // One parking uses up the holder's allowance even though the shape has not been placed
        // yet.
        Assert.False(f.Game.CanUseHolder);
        Assert.Same(f.Game.HolderSlot, holder.SlotSave);

        f.DragTo(holder, 5, 5);
        f.Host.StepSeconds(0.1f);
        Assert.True(holder.IsEmpty);
        // 5 marks a shape that was played from the holder. Its position (4,4) is the drop at (5,5)
        // counted from zero, and the "1x2" fills two cells.
        Assert.Equal(5, op.Shapes[3]!.FitSlotId);
        Assert.Equal(new Vector2Int(4, 4), op.Shapes[3]!.ActualFitPlace);
        Assert.Equal(2, f.Board.GetUsedCount());
    }
}
