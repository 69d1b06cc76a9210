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
        display.IsInRotateGuide = true;
        f.Session.Host.Release();
        f.Host.Step(10);
        Assert.True(f.Board.FindTile(1, 1)!.IsEmpty, "the release went through while the rotate tutorial showed");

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
        f.Offer(0, "1x1");
        var slot = SlotManager.Instance.Slots[0];
        var clearing = Over(f, slot, 8, 8);
        var plain = Over(f, slot, 1, 1);
        int before = Vibration.PeekCount;

        CarryTo(f, slot, clearing);
        f.Host.Step(20);
        Assert.Equal(before + 1, Vibration.PeekCount);

        var host = f.Session.Host;
        host.MoveTo(plain);
        host.Step(5);
        host.MoveTo(clearing);
        host.Step(5);
        Assert.Equal(before + 2, Vibration.PeekCount);
        host.Release();
    }
}
