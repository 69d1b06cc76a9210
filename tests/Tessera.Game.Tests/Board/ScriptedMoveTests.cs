/*
 * Plays moves on the headless board from pointer press to settled result and checks each stage:
 * filled tiles, score, pop-ups, the shaken board and the holder slot. A test prepares its state
 * through StartGame, replaces dealt shapes with Offer where it needs known ones, drags, and then
 * steps the host's clock, since clears, scoring, dealing and animation advance with the frames.
 * Rows and columns in DragTo count from 1. The slots and the display are reached through static
 * instances, so each test opens its own BoardFixture and disposes it at the end.
 */
using Fenlo.Scripts.Managers;
using Tessera.Engine;

namespace Tessera.Game.Tests.Board;

/// <summary>A whole move on the headless host, through real pointer input: press on a slot, drag, release.</summary>
public class ScriptedMoveTests
{
    [Fact]
    public void Drop_fills_at_once_clears_after_three_hundredths_scores_and_deals_when_the_slots_are_empty()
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
            ###..###
            """));
        Assert.Equal(6, f.Board.GetUsedCount());
        // One entry stands for the deal that opened the game; the later counts are measured
        // against it.
        Assert.Single(f.Game.OperationSequence);
        // All three slots get a known shape, so no new deal can come before the third drop.
        f.Offer(0, "1x2");
        f.Offer(1, "1x1");
        f.Offer(2, "1x1");

        var scores = new List<int>();
        Messenger.AddListener<int>(GameConfig.EVENT.UPDATE_SCORE, scores.Add);
        var slots = SlotManager.Instance.Slots;
        f.DragTo(slots[0], 8, 4);

        // The release frame fills the two tiles; the resolution waits 0.03 s.
        Assert.Equal(8, f.Board.GetUsedCount());
        Assert.Equal(0, f.Game.CurrentScore);
        f.Host.StepSeconds(0.05f);
        Assert.Equal(0, f.Board.GetUsedCount());
        Assert.Equal(2 + 10, f.Game.CurrentScore);
        // CurrentScore already holds 12, but this soon after the clear only the 2 for the cells
        // has been broadcast.
        Assert.Equal(new[] { 2 }, scores);
        Assert.True(slots[0].IsEmpty);
        Assert.Equal(1, f.Game.ComboTimes);

        // A lone cell at (1,1) completes no line and adds one point, 12 + 1. One slot is still
        // full, so no deal follows.
        f.DragTo(slots[1], 1, 1);
        f.Host.StepSeconds(0.05f);
        Assert.Equal(13, f.Game.CurrentScore);
        Assert.Single(f.Game.OperationSequence);

        f.DragTo(slots[2], 5, 5);
        f.Host.StepSeconds(0.05f);
        Assert.Equal(14, f.Game.CurrentScore);

        // All three slots emptied: the scheduler's strategy deals three new shapes.
        Assert.Equal(2, f.Game.OperationSequence.Count);
        Assert.Equal("EasyRandom", f.Game.OperationSequence[^1].StrategyName);
        Assert.All(slots, s => Assert.False(s.IsEmpty));
        Assert.All(slots, s => Assert.NotNull(s.Block));
        // Each cell is one bit, (row - 1) * 8 + (column - 1): (1,1) is bit 0 and (5,5) is 4 * 8 +
        // 4 = 36. The game record keeps the mask as decimal text, while the board returns it as a
        // number.
        Assert.Equal((1UL | (1UL << 36)).ToString(), f.Game.Board);
        Assert.Equal(1UL | (1UL << 36), f.Board.GetCurrentBoard());
    }

    [Fact]
    public void A_combo_shake_returns_the_board_to_where_the_layout_rests_it()
    {
        using var f = new BoardFixture();
        // Rows 7 and 8 each lack only column 8, so two single cells give two clears in succession.
        f.StartGame(prepare: g => g.TileDatas = BoardFixture.Tiles("""
            ........
            ........
            ........
            ........
            ........
            ........
            #######.
            #######.
            """));
        f.Offer(0, "1x1");
        f.Offer(1, "1x1");
        // This shape is not dropped. Its slot stays full, so no new deal mixes with the shake.
        f.Offer(2, "1x1");
        var content = f.Display.Root!;
        var rest = content.LocalPosition;
        // With a rest position of zero, a shake that ended at zero could not be told from one that
        // returned to the layout's place.
        Assert.NotEqual(System.Numerics.Vector3.Zero, rest);
        var tile = f.Board.FindTile(1, 1)!.Transform;
        var before = tile.Position;

        // Two clears in a row: the second is a combo and shakes the board; a third cuts that shake short.
        var slots = SlotManager.Instance.Slots;
        f.DragTo(slots[0], 7, 8);
        f.Host.StepSeconds(0.1f);
        f.DragTo(slots[1], 8, 8);
        f.Host.StepSeconds(0.25f);
        Assert.Equal(2, f.Game.ComboTimes);
        // The extra time lets the shake run out; then both the content and the world position of a
        // tile under it must be back where they were.
        f.Host.StepSeconds(1.5f);
        Assert.Equal(rest, content.LocalPosition);
        Assert.Equal(before, tile.Position);

        UiDisplayManager.Instance!.Shake(5);
        f.Host.StepSeconds(0.1f);
        // The second shake begins while the first is still running, so it must not take a
        // displaced position as the one to return to.
        UiDisplayManager.Instance.Shake(5);
        f.Host.StepSeconds(0.1f);
        // No frame is stepped between this call and the check, so ClearScoreItems itself has to
        // stop the shake and put the board back.
        UiDisplayManager.Instance.ClearScoreItems();
        Assert.Equal(rest, content.LocalPosition);
    }

    [Fact]
    public void The_holder_video_button_shows_its_cooldown_and_opens_the_unlock_screen()
    {
        // Declared before the fixture, the capture covers the fixture's set-up and is disposed
        // after it.
        using var log = Log.Capture();
        using var f = new BoardFixture();
        f.StartGame(prepare: g => g.CanUseHolder = false);
        var holder = SlotManager.Instance.HolderSlot!;
        Assert.True(holder.IsNeedPlayAd());
        Assert.True(holder.videoBtn!.GameObject.ActiveInHierarchy);
        Assert.False(holder.Time!.GameObject.ActiveSelf, "the cooldown label shows a number that never counts down");

        holder.OnBtnPlayAd();
        // The screen gets two frames to open. The holder must be waiting by then, and the log must
        // not carry a failed view lookup.
        f.Host.Step(2);
        Assert.NotNull(ViewController.GetTopView<UnlockHolderView>(GameConfig.UI.UNLOCK_HOLDER_VIEW));
        Assert.True(holder.wait);
        Assert.DoesNotContain(log.Errors, e => e.Contains("View Is Null", StringComparison.Ordinal));
    }

    [Theory]
    // The first game variant takes the "Place Holder" item rate, every other one the remote cooldown.
    [InlineData(1, 10)]
    [InlineData(2, 200)]
    public void A_park_sets_the_cooldown_of_its_variant_and_the_label_keeps_it_hidden(int gameMode, int seconds)
    {
        using var f = new BoardFixture();
        // The variant as the remote answer chose it for this run (the holder reads it when a shape is parked).
        Global.GameMode = gameMode;
        f.StartGame();
        f.Offer(0, "1x1");
        f.Offer(1, "1x1", "lv");
        var holder = SlotManager.Instance.HolderSlot!;

        f.Session.DragToHolder(SlotManager.Instance.Slots[1]);
        f.Host.StepSeconds(1f);
        Assert.False(holder.IsEmpty, "the shape was not parked");
        Assert.Equal(seconds, GameManager.Instance.UserData.HolderTime);
        Assert.False(holder.videoBtn!.GameObject.ActiveSelf, "a holder holding a shape asks for no video");

        f.DragTo(holder, 4, 4);
        f.Host.StepSeconds(1f);
        Assert.True(holder.IsEmpty, "the parked shape did not go onto the board");
        Assert.True(holder.videoBtn.GameObject.ActiveSelf);
        // Over a second after parking, the text still reads the full cooldown, such as 10s for the
        // first variant, so it is no countdown the player could use.
        Assert.Equal(seconds + "s", holder.Time!.Value);
        Assert.False(holder.Time.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("a clear keeps the template's place", 0, false)]
    [InlineData("an emptied board sends the points to the move, clear of the bonus", 5000, true)]
    public void The_score_pop_up_keeps_its_place_or_dodges_the_empty_board_bonus(string because, int scoreBefore, bool emptied)
    {
        using var f = new BoardFixture();
        f.StartGame(prepare: g =>
        {
            g.CurrentScore = scoreBefore;
            // The cell dropped at (8,8) empties the board in both cases. What differs is the score
            // before it: 0 is under the bonus threshold and 5000 above it, so the emptied flag
            // really tells whether the bonus item appears.
            g.TileDatas = BoardFixture.Tiles("""
                ........
                ........
                ........
                ........
                ........
                ........
                ........
                #######.
                """);
        });
        f.Offer(0, "1x1");
        f.DragTo(SlotManager.Instance.Slots[0], 8, 8);
        var panel = f.Display.floatingScorePanel!;
        ScoreItem? item = null;
        // The condition also stores the pop-up it finds, so item is set once this returns true,
        // and the positions below are read as soon as the pop-up exists.
        Assert.True(f.Host.StepUntil(() => (item = panel.GetComponentsInChildren<ScoreItem>().FirstOrDefault()) != null, 120), because + ": no score pop-up");
        Assert.Equal(emptied, panel.GetComponentsInChildren<UnbelievableItem>().Any());

        var root = item!.Root!;
        if (!emptied)
        {
            Assert.Equal(System.Numerics.Vector3.Zero, item.Transform.LocalPosition);
            Assert.Equal(0, root.LocalPosition.X, 1);
            // The height is a range, which leaves room for a small rise by the time the pop-up is
            // seen.
            Assert.InRange(root.LocalPosition.Y, 0, 10);
            return;
        }
        var danger = item.DangerousArea!.Rect;
        // The points are treated as a 400 by 190 box centred on the root, hence the offsets of
        // half of each.
        var box = new Tessera.Engine.Rect(root.LocalPosition.X - 200, root.LocalPosition.Y - 95, 400, 190);
        // The box must lie below or above the bonus area, with up to 12 units of overlap tolerated
        // at the edge. The sideways position plays no part.
        Assert.True(box.YMax <= danger.YMin + 12 || box.YMin >= danger.YMax - 12, $"{because}: the points at {root.LocalPosition} overlap the bonus area {danger}");
        // Below the bonus, by the cleared bottom row.
        Assert.True(root.LocalPosition.Y < 0, because);
    }
}
