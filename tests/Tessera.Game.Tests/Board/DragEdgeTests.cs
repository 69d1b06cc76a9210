/*
 * Plays single-cell blocks with the simulated pointer and checks when a press, a release or a
 * hover takes effect. A test computes a pointer position with Over or OverHolder, carries the
 * block there without letting go, changes a flag or moves on, and then calls Release itself. The
 * host must be stepped after each move or release, because the drag code reacts while frames run.
 * Outcomes are read from the board tiles, the slot, the holder, and the operation and vibration
 * counters.
 */
using System.Numerics;
using Fenlo.Scripts.Managers;
using Tessera.AutoPlay;

namespace Tessera.Game.Tests.Board;

/// <summary>The drag's edge cases through the real pointer: pending pop-ups, the rotate tutorial's latch, the clearing buzz.</summary>
public class DragEdgeTests
{
    /// <summary>The pointer at which the block's first piece sits over the tile at 1-based (x, y).</summary>
    private static Vector2 Over(BoardFixture f, Slot slot, int x, int y) =>
        BoardSession.PointerFor(slot, slot.Block!.BlockPieces[0], BoardSession.Centre(f.Board.FindTile(x, y)!.Transform));

    /// <summary>
    /// Leaves the pointer pressed: the caller decides when to call Release, which is what lets a
    /// test change state in the middle of a drag.
    /// </summary>
    private static void CarryTo(BoardFixture f, Slot slot, Vector2 pointer) => f.Session.Carry(slot, pointer);

    [Theory]
    [InlineData("best-score view")]
    [InlineData("guide")]
    [InlineData("reward")]
    public void A_press_is_ignored_while_a_pop_up_is_pending(string pending)
    {
        using var f = new BoardFixture();
        f.StartGame();
        f.Offer(0, "1x1");
        var slot = SlotManager.Instance.Slots[0];
        // Switches the one flag under test, both on and off, so that the second half of the test
        // runs with the same flag lowered again.
        void Set(bool on)
        {
            switch (pending)
            {
                case "best-score view": WorkSpace.Global.WillShowView = on; break;
                case "guide": WorkSpace.Global.WillShowGuide = on; break;
                default: WorkSpace.Global.WillShowReward = on; break;
            }
        }

        Set(true);
        CarryTo(f, slot, Over(f, slot, 1, 1));
        Assert.False(slot.Draggable!.IsDragging, "the block was lifted while the " + pending + " was pending");
        // The pointer went down although nothing was lifted, so it has to come up before the next
        // drag can begin with a fresh press.
        f.Session.Host.Release();
        f.Host.StepSeconds(0.5f);
        Assert.True(f.Board.FindTile(1, 1)!.IsEmpty);

        Set(false);
        f.DragTo(slot, 1, 1);
        f.Host.StepSeconds(0.5f);
        Assert.False(f.Board.FindTile(1, 1)!.IsEmpty, "the block could not be played once nothing was pending");
    }

    [Fact]
    public void A_release_during_the_rotate_tutorial_is_carried_out_when_it_closes()
    {
        using var f = new BoardFixture();
        f.StartGame();
        f.Offer(0, "1x1");
        var slot = SlotManager.Instance.Slots[0];
        CarryTo(f, slot, Over(f, slot, 1, 1));
        Assert.True(slot.Draggable!.IsDragging);

        var display = UiDisplayManager.Instance!;
        // Raised after the block is lifted and before the release, so the release is the event
        // that meets the tutorial, not the press.
        display.IsInRotateGuide = true;
        f.Session.Host.Release();
        f.Host.Step(10);
        Assert.True(f.Board.FindTile(1, 1)!.IsEmpty, "the release went through while the rotate tutorial showed");

        // No second Release follows. The block can land only if the earlier one was remembered
        // while the flag was up.
        display.IsInRotateGuide = false;
        f.Host.StepSeconds(0.5f);
        Assert.False(f.Board.FindTile(1, 1)!.IsEmpty, "the release made during the tutorial was lost");
        Assert.True(slot.IsEmpty);
    }

    [Fact]
    public void Entering_a_place_that_clears_buzzes_once_per_entry()
    {
        using var f = new BoardFixture();
        f.StartGame(prepare: g => g.TileDatas = BoardFixture.Tiles("""
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            #######.
            """));
        // Row 8 lacks only column 8, so the 1x1 completes it at (8, 8), while (1, 1) completes
        // nothing.
        f.Offer(0, "1x1");
        var slot = SlotManager.Instance.Slots[0];
        var clearing = Over(f, slot, 8, 8);
        var plain = Over(f, slot, 1, 1);
        // The counter keeps running over the whole test, so the checks compare against this
        // starting value.
        int before = Vibration.PeekCount;

        CarryTo(f, slot, clearing);
        // Twenty frames over the same place still give one buzz: it belongs to entering the place,
        // not to staying there.
        f.Host.Step(20);
        Assert.Equal(before + 1, Vibration.PeekCount);

        var host = f.Session.Host;
        // Leaving for a place that clears nothing arms the buzz again, so coming back adds the
        // second one.
        host.MoveTo(plain);
        host.Step(5);
        host.MoveTo(clearing);
        host.Step(5);
        Assert.Equal(before + 2, Vibration.PeekCount);
        host.Release();
    }
    /// <summary>The pointer that puts the dragged block's anchor over the holder's centre.</summary>
    private static Vector2 OverHolder(Slot slot)
    {
        var h = BoardSession.Centre(SlotManager.Instance.HolderSlot!.Transform);
        // Undoes the drag's vertical mapping, in which the anchor is the pointer's height times
        // the sensitivity plus the offset. With a holder at 300, an offset of 100 and a
        // sensitivity of 2, the pointer goes to (300 - 100) / 2 = 100, and 100 * 2 + 100 is 300
        // again. X is used unscaled.
        return new Vector2(h.X, (h.Y - slot.Draggable!.OffsetY) / WorkSpace.Global.DragSensitivity);
    }

    /// <summary>
    /// The path text steers the test: "full" fills the holder beforehand, "across" moves on from
    /// the holder before letting go, and the ending "free tile" selects a board tile as the release
    /// point. Rewording a row can therefore change what it does.
    /// </summary>
    [Theory]
    // With the detection on (the default) the block must be over the free holder when it is let go.
    [InlineData(true, "across the holder, released off the board", "slot")]
    [InlineData(true, "released over the holder", "holder")]
    // With it off, having passed over the free holder during the drag is enough.
    [InlineData(false, "across the holder, released off the board", "holder")]
    [InlineData(false, "released over the holder", "holder")]
    // A place on the board that takes the block wins over the holder it passed.
    [InlineData(false, "across the holder, released over a free tile", "board")]
    // A full holder is never reached, whatever the switch says.
    [InlineData(false, "across the full holder, released off the board", "slot")]
    [InlineData(true, "released over the full holder", "slot")]
    public void The_holder_takes_a_released_block_as_its_detection_switch_says(bool cancelHolderDetect, string path, string expected)
    {
        using var f = new BoardFixture();
        f.StartGame();
        Global.RemoteConfig.CancelHolderDetect = cancelHolderDetect;
        f.Offer(0, "1x1");
        // The second block is lv and the first has the default hong, so the colour found in the
        // holder tells which of the two is parked there.
        f.Offer(1, "1x1", "lv");
        var holder = SlotManager.Instance.HolderSlot!;
        if (path.Contains("full"))
        {
            f.Session.DragToHolder(SlotManager.Instance.Slots[1]);
            f.Host.StepSeconds(1f);
            Assert.False(holder.IsEmpty, "the holder could not be filled for the case");
        }
        var slot = SlotManager.Instance.Slots[0];
        // Read after the holder may have been filled, because that parking counts as an operation
        // too and would spoil the comparison below.
        var operations = f.Game.TotalOperations;
        var host = f.Session.Host;
        // Above the board: no tile there, so the block cannot drop.
        var offBoard = Over(f, slot, 1, 4) + new Vector2(0, 400);
        if (path.StartsWith("across", StringComparison.Ordinal))
        {
            CarryTo(f, slot, OverHolder(slot));
            host.MoveTo(path.EndsWith("free tile", StringComparison.Ordinal) ? Over(f, slot, 4, 4) : offBoard);
            // The drag needs frames at the new position before the release, or it would still see
            // the block over the holder.
            host.Step(3);
        }
        else
        {
            CarryTo(f, slot, OverHolder(slot));
        }
        Assert.True(slot.Draggable!.IsDragging);
        host.Release();
        f.Host.StepSeconds(1f);

        // Counts filled tiles over the whole board, so a block that landed on an unexpected tile
        // is noticed as well.
        var onBoard = Enumerable.Range(1, 8).SelectMany(x => Enumerable.Range(1, 8).Select(y => f.Board.FindTile(x, y)!)).Count(t => !t.IsEmpty);
        switch (expected)
        {
            case "holder":
                Assert.True(slot.IsEmpty, "the block stayed in its slot");
                Assert.Equal("hong", holder.Block!.BlockData!.Color);
                Assert.Equal(0, onBoard);
                // Parking a block counts as one operation, just like a move the player makes on
                // the board, whereas a block that returns to its slot adds none.
                Assert.Equal(operations + 1, f.Game.TotalOperations);
                break;
            case "board":
                Assert.True(slot.IsEmpty);
                Assert.True(holder.IsEmpty);
                Assert.False(f.Board.FindTile(4, 4)!.IsEmpty);
                break;
            default:
                Assert.False(slot.IsEmpty, "the block left its slot");
                Assert.Equal(0, onBoard);
                Assert.Equal(operations, f.Game.TotalOperations);
                if (!path.Contains("full")) Assert.True(holder.IsEmpty);
                else Assert.Equal("lv", holder.Block!.BlockData!.Color);
                // Back at rest in its slot, ready for the next press.
                Assert.False(slot.Draggable.IsDragging);
                // An ordinary drag afterwards proves that the refused drop left the slot usable,
                // which the flag alone would not show.
                f.DragTo(slot, 2, 2);
                f.Host.StepSeconds(0.5f);
                Assert.False(f.Board.FindTile(2, 2)!.IsEmpty, "the returned block could not be played");
                break;
        }
    }
}
