/*
 * Compares block and piece views that the pool hands out again with views built straight from the
 * templates. ViewState writes a view tree as lines of text, so a snapshot stays fixed while the
 * view lives on and can be compared across two worlds. A discarded view reaches the shelf only
 * after a further frame step, so the tests step the host between Discard and the next take. Most
 * tests put a view through some earlier use, take it again, check that it is the same object, and
 * then compare its state or its animation frame by frame.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using WorkSpace;

namespace Tessera.Game.Tests.Board;

/// <summary>
/// Block views kept from one deal for the next: a kept view shows and behaves as a new one of the same
/// shape would, and nothing of its last use comes with it.
/// </summary>
public class BlockViewPoolTests
{
    /// <summary>
    /// The bottom row is full except for column 4, which gives seven pieces on the board. A "1x1"
    /// dropped at (8,4) completes the row and clears it.
    /// </summary>
    private const string FullRowGap = """
        ........
        ........
        ........
        ........
        ........
        ........
        ........
        ###.####
        """;

    private static BlockViewPool Pool => BlockManager.Instance.Pool;

    /// <summary>
    /// The texts are both the test names and the labels of the switch below. A label changed in one
    /// place only would match no case, and the test would pass without having used the piece.
    /// </summary>
    public static TheoryData<string> PieceUses => new()
    {
        "shown greyed as fitting nowhere",
        "previewing another colour over a clear",
        "faded out as the game-over board does",
        "spread by a drag and closed again",
        "turned a quarter with its block",
        "placed on a tile",
    };

    [Theory]
    [MemberData(nameof(PieceUses))]
    public void A_piece_handed_back_comes_out_as_the_template_builds_it(string use)
    {
        using var f = new BoardFixture();
        f.StartGame();
        var parent = f.Board.Transform;
        // Built past the pool and written to text at once, so this reference can't be touched by
        // what happens to the taken piece.
        var fresh = ViewState.Of(Templates.Instantiate(BoardTemplates.BlockPiece, parent).Transform);

        var piece = Pool.TakePiece(parent);
        // Colour and place are set for every case, so there is always something for the pool to
        // undo.
        piece.UpdateDataColor("hong");
        piece.Setup(0.5f, -1.5f);
        switch (use)
        {
            case "shown greyed as fitting nowhere": piece.SetLock(true); break;
            case "previewing another colour over a clear": piece.Fade1OrChangeColor("lv", 0.5f, null); break;
            case "faded out as the game-over board does": piece.TransToLock(0.5f, null); piece.UpdateDataColorWithFade0("zi"); break;
            // Three frames let the spread get under way before it is closed, so the closing starts
            // from a changed state.
            case "spread by a drag and closed again": piece.DoDisperse(); f.Host.Step(3); piece.DoClose(); break;
            case "turned a quarter with its block":
                // Pivot and rotation are changed together, since a piece that got back only its
                // rotation would still turn around the wrong point in its next block.
                piece.Transform.Pivot = new Vector2(0.521f, 0.57f);
                piece.Transform.LocalRotation = 90;
                break;
            case "placed on a tile":
                // Placing hangs the piece under a tile, so its parent and its link to the tile
                // have to be let go as well.
                piece.CastedTile = f.Board.FindTile(3, 4);
                piece.SetParentAsCastedTile(true);
                break;
        }
        f.Host.Step(2);
        piece.Discard();
        // Discard only asks for the return. The piece is not on the shelf until the next frame, so
        // code that discards a view still finds it in its old place during the same frame.
        Assert.NotEqual(BlockViewPool.ShelfName, piece.Transform.Parent?.GameObject.Name);
        f.Host.Step();
        Assert.False(piece.GameObject.ActiveInHierarchy);

        var again = Pool.TakePiece(parent);
        // Proves that the piece came off the shelf; if a new one had been built, the comparison
        // after it would hold without testing anything.
        Assert.Same(piece, again);
        Assert.Equal(fresh, ViewState.Of(again.Transform));
        // Paused tweens count too, because one left behind could start again and move the piece in
        // its next use.
        Assert.False(Tween.IsTweening(again.Transform, alsoPaused: true));
    }

    [Fact]
    public void The_pieces_of_a_board_left_for_a_new_game_are_kept_as_the_template_builds_them()
    {
        using var f = new BoardFixture();
        f.StartGame(prepare: g => g.TileDatas = BoardFixture.Tiles(FullRowGap));
        // Inactive pieces are included, so that none is missed. The row with its gap gives seven.
        var onBoard = f.Board.Transform.GetComponentsInChildren<BlockPiece>(true).ToList();
        Assert.Equal(7, onBoard.Count);
        var fresh = ViewState.Of(Templates.Instantiate(BoardTemplates.BlockPiece, f.Board.Transform).Transform);

        f.StartGame();
        // Starting a new game must hand the old board's pieces back and not destroy them.
        Assert.All(onBoard, p => Assert.False(p.IsDestroyed));
        // The new game's first deal may already have taken some of them; the others come out of the shelf.
        var taken = new List<BlockPiece>();
        // The number is read once before the first take, so the loop makes that many takes
        // although the shelf shrinks meanwhile.
        for (int n = Pool.Shelved; n > 0; n--) taken.Add(Pool.TakePiece(f.Board.Transform));
        // The shelf may also hold pieces that were never on this board, so only those seen there
        // are compared, and at least one has to be among them.
        var kept = taken.Where(onBoard.Contains).ToList();
        Assert.NotEmpty(kept);
        Assert.All(kept, p => Assert.Equal(fresh, ViewState.Of(p.Transform)));
    }

    [Fact]
    public void A_greyed_piece_shows_the_grey_of_the_skin_worn_then()
    {
        using var f = new BoardFixture();
        f.StartGame();
        var piece = Pool.TakePiece(f.Board.Transform);
        piece.UpdateDataColor("hong");
        // Going from "2" to "3" shows a grey kept from the first lock, and going back to "2" shows
        // one kept from the second.
        foreach (var skin in new[] { "2", "3", "2" })
        {
            DataManager.Instance.CurSkin = skin;
            piece.SetLock(true);
            Assert.Equal("Sprites/Colors/" + skin + "/hui.png", piece.Body!.Sprite?.Name);
        }
    }

    /// <summary>A piece settles into its tile with the animation it keeps: after any earlier use it moves frame by frame as a new piece would.</summary>
    [Theory]
    [InlineData("a settle played to its end")]
    [InlineData("a settle stopped half-way by a forced clear")]
    [InlineData("a stay on the shelf")]
    [InlineData("a stock ahead of the deals")]
    public void A_piece_settles_into_a_tile_as_a_new_piece_would_after(string before)
    {
        using var f = new BoardFixture();
        f.StartGame();
        var board = f.Board.Transform;
        // Both pieces settle into this one tile, so their frames can be compared directly.
        var tile = f.Board.FindTile(3, 4)!;
        // Puts a piece at a given start, lets it settle into the tile and returns its place and
        // scale after each of four frames. The start scale of 1.3 differs from the resting one, so
        // the scale has to move too.
        List<string> Settle(BlockPiece piece, Vector3 from)
        {
            piece.Transform.SetParent(board, worldPositionStays: false);
            piece.Transform.LocalPosition = from;
            piece.Transform.LocalScale = new Vector3(1.3f);
            piece.CastedTile = tile;
            piece.SetParentAsCastedTile(true);
            var frames = new List<string>();
            for (int i = 0; i < 4; i++)
            {
                f.Host.Step();
                frames.Add($"{piece.Transform.LocalPosition} {piece.Transform.LocalScale}");
            }
            return frames;
        }

        // Has to come before the take below, so that the piece it returns is one the pool made
        // ready in advance. The first argument is the number of pieces.
        if (before == "a stock ahead of the deals") Pool.Stock(1, 0, 0);
        var used = Pool.TakePiece(board);
        used.UpdateDataColor("hong");
        switch (before)
        {
            case "a settle played to its end": Settle(used, new Vector3(-200, 90, 0)); break;
            case "a settle stopped half-way by a forced clear":
                // The earlier settle starts from the upper left and the compared one from the
                // lower right, at (150,-40). An animation that kept its old start values would
                // therefore give other frames.
                used.Transform.LocalPosition = new Vector3(-200, 90, 0);
                used.CastedTile = tile;
                used.SetParentAsCastedTile(true);
                f.Host.Step();
                used.ForceClearAnim();
                // ForceClearAnim has to stop the piece where it is: three more frames must leave
                // it there, neither finishing the way nor jumping to its end.
                var stopped = used.Transform.LocalPosition;
                f.Host.Step(3);
                Assert.Equal(stopped, used.Transform.LocalPosition);
                break;
            case "a stay on the shelf":
                Settle(used, new Vector3(-200, 90, 0));
                used.Discard();
                f.Host.Step();
                // The take belongs to the check: it has to return the same piece, which is then
                // used again for the comparison.
                Assert.Same(used, Pool.TakePiece(board));
                used.UpdateDataColor("hong");
                break;
        }
        // Built from the template and never given to the pool, so its kept animation has no
        // earlier use behind it.
        var fresh = Templates.Instantiate(BoardTemplates.BlockPiece, board).GetComponent<BlockPiece>()!;
        fresh.UpdateDataColor("hong");
        var expected = Settle(fresh, new Vector3(150, -40, 0));
        // Guards the comparison below: two pieces that both stood still would also give equal
        // lists.
        Assert.NotEqual(expected[0], expected[^1]);
        Assert.Equal(expected, Settle(used, new Vector3(150, -40, 0)));
    }

    /// <summary>
    /// A cleared piece falls with the animation it keeps (shrinking away, a second's stay, back to the shelf):
    /// after any earlier fall, however it ended, it falls frame by frame as a new piece would, and the shelf
    /// meanwhile keeps it as the template builds it.
    /// </summary>
    [Theory]
    [InlineData("a fall played to its end")]
    [InlineData("a fall handed back while it shrinks")]
    [InlineData("a fall handed back during its stay")]
    [InlineData("a shrink killed with the transform's tweens")]
    [InlineData("a shrink completed with the transform's tweens")]
    [InlineData("a stock ahead of the deals")]
    public void A_piece_falls_as_a_new_piece_would_after(string before)
    {
        using var f = new BoardFixture();
        f.StartGame();
        var board = f.Board.Transform;
        var shelf = BlockViewPool.ShelfName;
        // What a piece on the shelf has to look like, whatever happened to it before.
        var template = ViewState.Of(Templates.Instantiate(BoardTemplates.BlockPiece, board).Transform);
        // Starts a fall from a fixed colour, parent and scale and notes for each frame the scale,
        // whether it is tweening, its parent and whether it shows. The parent is what tells when
        // the piece went back to the shelf.
        List<string> Fall(BlockPiece piece, int frames)
        {
            piece.UpdateDataColor("lv");
            piece.Transform.SetParent(board, worldPositionStays: false);
            piece.Transform.LocalScale = new Vector3(0.9f);
            Assert.True(piece.DoDropWithAnim());
            var seen = new List<string>();
            for (int i = 0; i < frames; i++)
            {
                f.Host.Step();
                seen.Add($"{piece.Transform.LocalScale} tweening {Tween.IsTweening(piece.Transform)} under {piece.Transform.Parent?.GameObject.Name} active {piece.GameObject.ActiveInHierarchy}");
            }
            return seen;
        }

        BlockPiece used;
        if (before == "a stock ahead of the deals")
        {
            Pool.Stock(1, 0, 0);
            // Frames on the shelf, where anything made ready and left running would move it.
            f.Host.Step(2);
            used = Pool.TakePiece(board);
            // Checked before any fall, because making the animation ready in advance must not
            // already have changed the piece.
            Assert.Equal(template, ViewState.Of(used.Transform));
        }
        else used = Pool.TakePiece(board);
        switch (before)
        {
            // Discarded without ever falling, so the first fall of its prepared animation is the
            // one compared at the end.
            case "a stock ahead of the deals": used.Discard(); break;
            // No Discard here: ninety frames are enough for the shrink, the stay and the return,
            // which the fall makes by itself.
            case "a fall played to its end": Fall(used, 90); break;
            case "a fall handed back while it shrinks": Fall(used, 5); used.Discard(); break;
            // By frame 30 the shrink is over and only the wait is left. Handing the piece back now
            // must also cancel that wait, or it would fire in the next use.
            case "a fall handed back during its stay": Fall(used, 30); used.Discard(); break;
            case "a shrink killed with the transform's tweens":
                Fall(used, 5);
                used.Transform.KillTweens();
                var stopped = used.Transform.LocalScale;
                // The return follows from the shrink ending, so a killed shrink brings none: after
                // ninety frames the piece still has its size and its parent, and the test has to
                // discard it itself.
                f.Host.Step(90);
                Assert.Equal(stopped, used.Transform.LocalScale);
                Assert.NotEqual(shelf, used.Transform.Parent?.GameObject.Name);
                used.Discard();
                break;
            case "a shrink completed with the transform's tweens":
                Fall(used, 5);
                used.Transform.CompleteTweens();
                // Completing jumps to the end of the shrink, scale zero, but the piece is not back
                // yet; the stay of one second still has to pass.
                Assert.Equal(Vector3.Zero, used.Transform.LocalScale);
                // The stay follows the shrink, as after a shrink played to its end.
                f.Host.StepSeconds(1.1f);
                break;
        }
        // Taken again as soon as it is on the shelf: anything of the last fall left running shows in the next one.
        f.Host.Step(2);
        Assert.Equal(shelf, used.Transform.Parent?.GameObject.Name);
        // Every branch above must end with the piece on its way to the shelf, since from here on
        // all of them are treated alike.
        Assert.Same(used, Pool.TakePiece(board));
        Assert.Equal(template, ViewState.Of(used.Transform));
        // In its next use nothing of the last fall moves it or hands it back.
        f.Host.StepSeconds(1.5f);
        Assert.Equal(template, ViewState.Of(used.Transform));

        var fresh = Templates.Instantiate(BoardTemplates.BlockPiece, board).GetComponent<BlockPiece>()!;
        var expected = Fall(fresh, 90);
        // This and the next check prove that the reference fall really moved and really came back
        // to the shelf within ninety frames. Without them, two falls that did nothing would
        // compare as equal.
        Assert.Contains(expected, x => x.Contains("tweening True"));
        Assert.EndsWith($"under {shelf} active False", expected[^1]);
        Assert.Equal(expected, Fall(used, 90));
    }

    [Theory]
    [InlineData("a collectible")]
    [InlineData("an item icon")]
    public void A_piece_carrying_more_than_its_template_is_not_kept(string extra)
    {
        using var f = new BoardFixture();
        f.StartGame();
        var piece = Pool.TakePiece(f.Board.Transform);
        // Both branches add something the template does not have. Such a piece is destroyed on
        // return instead of being cleaned for reuse.
        if (extra == "a collectible") piece.UpdateDataCollection("Pearl1");
        else piece.ShowItem(ItemType.Bomb);
        // Read after the take and before the discard, so an unchanged count means that the piece
        // was not shelved.
        int shelved = Pool.Shelved;
        piece.Discard();
        f.Host.Step();
        Assert.True(piece.IsDestroyed);
        Assert.Equal(shelved, Pool.Shelved);
    }

    /// <summary>
    /// A game is played until its first deal after a clear has been dealt into views of earlier deals; the
    /// same shapes are then offered in a new world, where every view is new. The two must not differ.
    /// </summary>
    [Theory]
    [InlineData("L31", "lv", 90)]
    [InlineData("3x3", "hong", 0)]
    [InlineData("1x1", "zi", 0)]
    public void A_block_dealt_into_kept_views_equals_one_dealt_into_new_views(string shape, string colour, int angle)
    {
        // Kept outside both blocks, because the first world is disposed before the second is made;
        // only text is carried from one to the other.
        List<string> kept, keptDrawn;
        using (var f = new BoardFixture())
        {
            f.StartGame(prepare: g => g.TileDatas = BoardFixture.Tiles(FullRowGap));
            // Holds blocks and pieces together, so one set can answer for both whether a view was
            // used before.
            var earlier = new HashSet<object>();
            // Called again after each change of the slots, since a view seen only between two
            // deals would otherwise look new later on. Slots without a block are skipped.
            void Remember()
            {
                foreach (var p in f.Board.Transform.GetComponentsInChildren<BlockPiece>(true)) earlier.Add(p);
                foreach (var slot in SlotManager.Instance.Slots)
                    if (slot.Block is { } b)
                    {
                        earlier.Add(b);
                        foreach (var p in b.BlockPieces) earlier.Add(p);
                    }
            }

            // A turned shape greyed in its slot, then a shape that completes the row: the row clears, and the
            // pieces on the board and the played block go back for reuse.
            Remember();
            f.Offer(1, "L31", "qing", 270);
            f.Offer(0, "1x1", "huang");
            Remember();
            // Fills the gap at (8,4). Two seconds let the clear play out and the falling pieces
            // return to the shelf.
            f.DragTo(SlotManager.Instance.Slots[0], 8, 4);
            f.Host.StepSeconds(2f);
            Assert.Equal(0, f.Board.GetUsedCount());
            f.Offer(1, "1x2", "cheng");
            f.Host.StepSeconds(0.5f);
            Remember();

            f.Offer(1, shape, colour, angle);
            f.Host.StepSeconds(1f);
            var block = SlotManager.Instance.Slots[1].Block!;
            // The block itself and at least one of its pieces must have been seen earlier. If all
            // were new, the two worlds would match without any reuse being tested.
            Assert.Contains(block, earlier);
            Assert.Contains(block.BlockPieces, p => earlier.Contains(p));
            kept = ViewState.Of(block.Transform);
            keptDrawn = Drawn(f, block);
        }

        using (var f = new BoardFixture())
        {
            f.StartGame();
            f.Offer(1, shape, colour, angle);
            f.Host.StepSeconds(1f);
            var block = SlotManager.Instance.Slots[1].Block!;
            // Each piece has to hang directly under the block, so the snapshot of the block's tree
            // covers all of them.
            Assert.DoesNotContain(block.BlockPieces, p => p.Transform.Parent != block.Transform);
            Assert.Equal(ViewState.Of(block.Transform), kept);
            // A block that was not drawn at all gives an empty list, and two empty lists would be
            // equal.
            Assert.NotEmpty(keptDrawn);
            Assert.Equal(Drawn(f, block), keptDrawn);
        }
    }

    /// <summary>
    /// A block taken again from the shelf plays its appear animation frame by frame as a new block plays it:
    /// one handed back after its animation or while it played, and one stocked ahead (as home does) while the
    /// layout of another size was in force.
    /// </summary>
    [Theory]
    [InlineData("L31", 0f)]
    [InlineData("3x3", 0.1f)]
    [InlineData("L31", -1f)]
    public void A_kept_block_appears_in_its_slot_as_a_new_block_does(string shape, float earlierPlayed)
    {
        // Deals a shape and notes scale, opacity and the animation flag over 24 frames. The
        // fixture is passed in because the same steps run in two different worlds.
        static List<string> Appear(BoardFixture f, Slot slot, string shape)
        {
            Deal(slot, shape);
            var block = slot.Block!;
            var frames = new List<string>();
            for (int i = 0; i < 24; i++)
            {
                f.Host.Step();
                frames.Add($"{block.Transform.LocalScale} {block.group?.Alpha} {block.InAnim}");
            }
            return frames;
        }

        List<string> kept;
        using (var f = new BoardFixture())
        {
            f.StartGame();
            var slot = SlotManager.Instance.Slots[1];
            Block earlier;
            // A negative value selects the stocked case. Zero means that the earlier animation
            // plays to its end, and a positive value is the number of seconds it plays before the
            // block is taken away.
            if (earlierPlayed < 0)
            {
                // Takes ten blocks and destroys them instead of discarding them, so they can't
                // return. The block stocked next is then the only one on the shelf.
                for (int i = 0; i < 10; i++) EngineObject.Destroy(Pool.TakeBlock().GameObject);
                var gameLayout = GameManager.m_Config;
                // Stocked under the other layout and switched back before the deal: a scale fixed
                // while stocking would be the wrong one for the slot and show up in the frames.
                GameManager.m_Config = gameLayout is SizeConfig_Holder ? new SizeConfig2() : new SizeConfig_Holder();
                Pool.Stock(0, 0, 1);
                GameManager.m_Config = gameLayout;
                var shelf = World.Current.Roots.First(r => r.Name == BlockViewPool.ShelfName).Transform;
                // Single also checks that exactly one block was stocked. Other children of the
                // shelf have no Block component and are passed over.
                earlier = shelf.Children.Select(c => c.GameObject.GetComponent<Block>()).Single(b => b != null)!;
            }
            else
            {
                Deal(slot, "1x3");
                earlier = slot.Block!;
                // A frame after the deal, so that the block it replaced is already on the shelf
                // when the loop below empties it.
                f.Host.Step();
                // Only the block of this slot is left to come off the shelf.
                for (int i = 0; i < 10; i++) EngineObject.Destroy(Pool.TakeBlock().GameObject);
                // Handed back after its animation, or taken off its slot while it still plays.
                f.Host.StepSeconds(earlierPlayed == 0f ? 1f : earlierPlayed);
                slot.Clear(true);
                // The block cleared off its slot needs this frame to reach the shelf; without it
                // the next deal would build a new one.
                f.Host.Step();
            }
            kept = Appear(f, slot, shape);
            // Checked after the animation: the frames count as evidence only if they came from the
            // earlier block.
            Assert.Same(earlier, slot.Block);
        }
        using (var f = new BoardFixture())
        {
            f.StartGame();
            Assert.Equal(Appear(f, SlotManager.Instance.Slots[1], shape), kept);
        }
    }

    /// <summary>
    /// After 1.5 seconds the glow has ended and is used again; after 0.1 seconds it still plays, so
    /// the next deal needs a second one.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(0.1f, false)]
    public void A_slot_plays_its_finished_glow_again_for_the_next_deal_and_a_playing_one_is_left_to_end(float between, bool replayed)
    {
        using var f = new BoardFixture();
        f.StartGame();
        static List<WorkSpace.SlotEffectItem> Glows(Slot s) => s.GetComponentsInChildren<WorkSpace.SlotEffectItem>(true).ToList();
        var slot = SlotManager.Instance.Slots[0];
        // Lets the glows of the game's own first deal end, so that exactly one is active after the
        // deal below.
        f.Host.StepSeconds(1.5f);
        Deal(slot, "L31");
        f.Host.Step();
        var first = Glows(slot).Single(g => g.GameObject.ActiveSelf);
        f.Host.StepSeconds(between);

        Deal(slot, "1x3");
        // A reference glow in another slot, made in the same frame as the deal. The flag and the
        // offset are set by hand to what a glow in a slot has, so that both can be compared at the
        // same age.
        var fresh = Templates.Instantiate(BoardTemplates.SlotEffect, SlotManager.Instance.Slots[2].Transform).GetComponent<WorkSpace.SlotEffectItem>()!;
        fresh.KeptForReplay = true;
        fresh.Transform.LocalPosition = new Vector3(0, 10, 0);
        var showing = Glows(slot).Where(g => g.GameObject.ActiveSelf).ToList();
        // The second glow can't be known in advance, so it is taken from the list itself. The
        // check still fixes the count at two and the first glow at the front.
        Assert.Equal(replayed ? new[] { first } : new[] { first, showing[^1] }, showing);
        var latest = showing[^1];
        // The glow comes directly before the block among the slot's children, so the block is
        // drawn over it. A replayed glow has to be moved there again.
        Assert.Equal(latest.Transform.GetSiblingIndex() + 1, slot.Block!.Transform.GetSiblingIndex());
        f.Host.StepSeconds(0.1f);
        Assert.Equal(ViewState.Of(fresh.Transform), ViewState.Of(latest.Transform));

        f.Host.StepSeconds(1.5f);
        // An engine object reads as false once it is destroyed. The replayed glow is kept after
        // its end, while the one that was left to finish is gone.
        Assert.Equal(replayed, first);
        Assert.False(latest.GameObject.ActiveSelf);
    }

    // A new shape in a slot at once, without the frames the fixture's offer steps after it.
    private static void Deal(Slot slot, string shape)
    {
        // The slot's save is held across the clear and then filled again, because Setup reads the
        // new shape from it.
        var save = slot.SlotSave!;
        slot.Clear(true);
        save.IsEmpty = false;
        save.BlockData = new BlockData { Name = shape, Color = "hong" };
        slot.Setup(save);
    }

    // What the last frame drew of a block: every quad of its tree, in drawing order, as the backend got it.
    private static List<string> Drawn(BoardFixture f, Block block) => f.Host.Backend.LastFrame.Items
        .Where(i => i.Source is Component c && c.Transform.IsChildOf(block.Transform))
        .Select(i => string.Join(" ", i.Kind, i.Texture?.Name, i.Uv, i.Color, i.P0.Round(), i.P1.Round(), i.P2.Round(), i.P3.Round()))
        .ToList();

    /// <summary>
    /// The drop completes a row, so the played block goes back for reuse and could soon belong to
    /// another slot. A reference kept by the old slot's drag handler would then move a shape that
    /// is not its own.
    /// </summary>
    [Fact]
    public void A_slot_emptied_by_a_drop_no_longer_drags_its_old_block()
    {
        using var f = new BoardFixture();
        f.StartGame(prepare: g => g.TileDatas = BoardFixture.Tiles(FullRowGap));
        f.Offer(0, "1x1");
        var slot = SlotManager.Instance.Slots[0];
        var old = slot.Block!;
        f.DragTo(slot, 8, 4);
        f.Host.StepSeconds(1f);
        Assert.True(slot.IsEmpty);
        Assert.Null(slot.Draggable!.Block);
        Assert.False(old.GameObject.ActiveInHierarchy);
        // The pieces went over to the board, so the old block must not list them any longer.
        Assert.Empty(old.BlockPieces);
    }
}

internal static class VectorRounding
{
    /// <summary>
    /// Two decimals hide tiny float differences between the two worlds, and the invariant culture
    /// keeps the decimal point the same on every machine: (1.234, 5) gives "(1.23,5)".
    /// </summary>
    public static string Round(this Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({MathF.Round(v.X, 2)},{MathF.Round(v.Y, 2)})");
}

/// <summary>
/// What a view tree shows and holds, node by node: name, active flag, layer, and every public member of
/// every component (placing members that depend on where the tree hangs left out), with floats rounded.
/// </summary>
internal static class ViewState
{
    /// <summary>
    /// Matched by exact name against properties only; public fields are never filtered. A property
    /// added here is no longer compared by any test that uses ViewState.
    /// </summary>
    private static readonly HashSet<string> Skipped = new(StringComparer.Ordinal)
    {
        "Position", "Rotation", "LossyScale", "LocalToWorld", "WorldToLocal", "Root", "Path", "Parent", "GameObject",
        "Transform", "Children", "Rect", "Name", "IsDestroyed", "IsDestroying", "Effect",
    };

    public static List<string> Of(Transform root)
    {
        var lines = new List<string>();
        Walk(root, root.GameObject.Name, root, lines);
        return lines;
    }

    /// <summary>
    /// Writes the node, then its components in order, then each child by index. A child that was
    /// added, lost or moved to another place therefore changes the list even if its own values are
    /// the same.
    /// </summary>
    private static void Walk(Transform node, string path, Transform root, List<string> lines)
    {
        var go = node.GameObject;
        lines.Add($"{path}: active {go.ActiveSelf}, layer {go.Layer}, {node.ChildCount} children");
        foreach (var c in go.Components)
            lines.Add($"{path} {c.GetType().Name}: {Describe(c, root)}, tweening {Tween.IsTweening(c, alsoPaused: true)}");
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            Walk(child, path + "/" + child.GameObject.Name, root, lines);
        }
    }

    /// <summary>
    /// Reads the members by reflection, so a public property added to a component is compared
    /// without any change here. Private state is not seen; the tests that compare frames catch what
    /// that leaves running.
    /// </summary>
    private static string Describe(object o, Transform root, int depth = 0)
    {
        var parts = new List<string>();
        var type = o.GetType();
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Indexers need arguments and write-only properties have no value to read, so neither
            // can be compared.
            if (p.GetIndexParameters().Length > 0 || !p.CanRead || Skipped.Contains(p.Name)) continue;
            object? v;
            // Reflection wraps an exception from a getter in TargetInvocationException. It is
            // noted as text, so a getter that throws on one view and not on the other still counts
            // as a difference.
            try { v = p.GetValue(o); }
            catch (TargetInvocationException) { v = "(throws)"; }
            parts.Add(p.Name + "=" + Format(v, root, depth));
        }
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            parts.Add(field.Name + "=" + Format(field.GetValue(o), root, depth));
        return string.Join(", ", parts);
    }

    /// <summary>
    /// The order of the arms matters: a string is also an IEnumerable and has to be caught first,
    /// or it would be listed letter by letter. Objects of other classes are opened one level deep
    /// and then given by type name only, which also ends cycles of references. References to nodes
    /// are written as paths, so that equal trees made of different objects give equal text.
    /// </summary>
    private static string Format(object? v, Transform root, int depth) => v switch
    {
        null => "null",
        float x => Round(x),
        Vector2 x => $"({Round(x.X)},{Round(x.Y)})",
        Vector3 x => $"({Round(x.X)},{Round(x.Y)},{Round(x.Z)})",
        Matrix3x2 => "matrix",
        Color x => $"rgba({Round(x.R)},{Round(x.G)},{Round(x.B)},{Round(x.A)})",
        Sprite s => "sprite " + s.Name,
        Transform t => t ? "node " + Relative(t, root) : "destroyed",
        Component c => c ? c.GetType().Name + " on " + Relative(c.Transform, root) : "destroyed",
        GameObject g => g ? "object " + Relative(g.Transform, root) : "destroyed",
        string or bool or int or long or Enum => Convert.ToString(v, CultureInfo.InvariantCulture)!,
        IEnumerable e => "[" + string.Join("; ", e.Cast<object?>().Select(x => Format(x, root, depth))) + "]",
        Delegate => "delegate",
        _ when depth < 1 && v.GetType().IsClass => "{" + Describe(v, root, depth + 1) + "}",
        _ => v.GetType().Name,
    };

    /// <summary>
    /// Three decimals, with trailing zeros dropped: 0.12345 gives "0.123" and 1 gives "1".
    /// </summary>
    private static string Round(float x) => MathF.Round(x, 3).ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Climbs from the node to the root and collects names from the bottom up, so they are reversed
    /// for the path. The root itself gives "/". A node that is not under the root gives one fixed
    /// text, so links to the surroundings compare as equal wherever the tree hangs.
    /// </summary>
    private static string Relative(Transform t, Transform root)
    {
        var names = new List<string>();
        for (var n = t; n != null; n = n.Parent)
        {
            if (ReferenceEquals(n, root)) return "/" + string.Join("/", Enumerable.Reverse(names));
            names.Add(n.GameObject.Name);
        }
        return "outside the view";
    }
}
