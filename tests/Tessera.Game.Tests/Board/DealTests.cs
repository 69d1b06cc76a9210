/*
 * Exercises the dealer through SlotManager and reads back what a deal leaves behind: the slots,
 * the newest OperationSequence entry, the slot colours and the events sent. StartGame already
 * makes one deal, so a test that wants another first empties the standard slots and then calls
 * SpawnNewBlockSet with a strategy id, or with null to name none. The game objects are reached
 * through static instances, so a BoardFixture has to be created and started before they are used.
 * The last test also swaps the video screen in the template registry and puts it back in a finally
 * block.
 */
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Data;
using Tessera.Engine;
using Tessera.Engine.UI;
using static BlockManager;

namespace Tessera.Game.Tests.Board;

/// <summary>The dealer: its records, its colours, its fallback and the holder's re-deal.</summary>
public class DealTests
{
    /// <summary>
    /// The match is case-sensitive and may sit anywhere in the id: "myhardmix" counts, "HardErase1"
    /// does not because its H is a capital. A null id answers false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("HardErase1", false)]
    [InlineData("HardRandom2", false)]
    [InlineData("hard", true)]
    [InlineData("myhardmix", true)]
    [InlineData("GameDead2", false)]
    [InlineData("EasyRandom", false)]
    [InlineData(null, false)]
    public void The_hard_fallback_is_chosen_only_for_ids_holding_lower_case_hard(string? id, bool hard) =>
        Assert.Equal(hard, SlotManager.IsHardId(id));

    /// <summary>
    /// Two records of one deal differ here: LastDifficultyType keeps the id cut at its first
    /// underscore ("Mix_A" gives "Mix"), while NextSlotsType still begins with the whole id. An id
    /// without an underscore is kept as it is.
    /// </summary>
    [Theory]
    [InlineData("EasyErase8_ProtectTwoBlock", "EasyErase8")]
    [InlineData("Mix_A", "Mix")]
    [InlineData("EasyRandom", "EasyRandom")]
    public void A_deal_remembers_its_strategy_up_to_the_first_underscore(string type, string last)
    {
        using var f = new BoardFixture();
        f.StartGame();
        SlotManager.Instance.ClearStandardSlotsOnly();
        SlotManager.Instance.SpawnNewBlockSet(type);
        Assert.Equal(last, f.Game.LastDifficultyType);
        Assert.StartsWith(type, GameManager.NextSlotsType, StringComparison.Ordinal);
    }

    /// <summary>The tables home's idle frames make for the deals change no deal: a seeded game deals the same shapes at the same places.</summary>
    [Fact]
    public void Deals_with_their_tables_made_ahead_are_the_deals_made_without()
    {
        // Each call plays a whole game in its own fixture, which is disposed on return, so the
        // second run starts afresh and any difference in the texts can come only from the tables
        // made ahead.
        static List<string> Deals(bool ahead)
        {
            using var f = new BoardFixture();
            if (ahead) BaseStrategy.PrepareDealTables();
            f.StartGame(prepare: g => g.TileDatas = BoardFixture.Tiles("""
                ........
                ..##....
                ..##....
                ........
                ####.###
                ........
                .#......
                ###.####
                """));
            var dealt = new List<string>();
            for (int i = 0; i < 8; i++)
            {
                SlotManager.Instance.ClearStandardSlotsOnly();
                // The cast gives the null a type, so the overload taking a string is the one
                // called.
                SlotManager.Instance.SpawnNewBlockSet((string?)null);
                // Shapes holds a fourth entry after the three slots, and it can be null, so
                // Take(3) must come before the dereference. Name, angle and preferred place go
                // into the text, so a deal with the same shapes at other places still fails the
                // comparison.
                dealt.Add(string.Join(" ", f.Game.OperationSequence[^1].Shapes.Take(3).Select(s => s!.Name + "@" + s.Angle + " " + s.PreferenceFitPlace)));
            }
            return dealt;
        }
        Assert.Equal(Deals(ahead: false), Deals(ahead: true));
    }

    [Fact]
    public void A_deal_still_short_after_the_fallback_deal_is_completed_where_it_reaches_the_slots()
    {
        using var f = new BoardFixture();
        f.StartGame();
        // A strategy whose chain ends with one entry, on a board where hardly anything fits.
        _ = new Tessera.Game.Tests.Strategy.FakeStrategy("Short", (_, _) => new FitsToBoardInfo?[] { new() { Shape = "2x2" } }, (_, _) => null);
        // The two-row pattern repeated four times makes an 8 by 8 checkerboard. Each free cell has
        // only filled neighbours above, below and beside it, so the offered 2x2 and any other
        // shape with two cells sharing an edge cannot fit.
        f.SetOccupancy(string.Join("\n", Enumerable.Repeat("#.#.#.#.\n.#.#.#.#", 4)));
        var manager = SlotManager.Instance;
        manager.ClearStandardSlotsOnly();
        // Capturing starts before the deal, because the warning asserted below is written while
        // SpawnNewBlockSet runs.
        using var log = Log.Capture();
        manager.SpawnNewBlockSet("Short");
        Assert.Equal("Short_notFound", f.Game.OperationSequence[^1].StrategyName);
        // The strategy supplied a single entry, so filled slots here prove that the missing ones
        // were completed, which the warning about a slot left short confirms. That is a warning
        // and not an error.
        Assert.All(manager.Slots, s => Assert.False(s.IsEmpty));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("the deal left slot "));
        Assert.Empty(log.Errors);
        // Never a third copy of one shape while the band offers another.
        var names = f.Game.OperationSequence[^1].Shapes.Take(3).Select(x => x!.Name).ToList();
        Assert.True(names.Distinct().Count() > 1, string.Join(",", names));
    }

    [Fact]
    public void A_deal_ending_in_the_catch_all_reports_that_entry_and_hands_it_to_the_next_deal()
    {
        using var f = new BoardFixture();
        f.StartGame();
        Global.remoteConfig = new PMLClient.PMLSwitcherConfig { StrategyRatio = 1 };
        // Constructing the fake is enough to make its id known to the dealer, so the instance is
        // discarded. Its shape callback throws, which drives the deal down to the catch-all entry.
        _ = new Tessera.Game.Tests.Strategy.FakeStrategy("Raises", (_, _) => throw new InvalidOperationException("no shape"));
        var manager = SlotManager.Instance;
        manager.ClearStandardSlotsOnly();
        manager.SpawnNewBlockSet("Raises");
        Assert.Equal(new[] { "deeplyFallback(catch)" }, f.Game.LastStrategyFallbackInfo);
        // Last picks the newest event of that name, since the opening deal may have sent its own.
        // It throws when there is none, so the line also proves that the event was sent.
        var refresh = EventLogger.Instance.SentOn("all").Last(e => e.Name == "RefreshStrategy");
        Assert.Equal("deeplyFallback(catch)", refresh.Parameters!["strategy"]);
        Assert.Equal("deeplyFallback(catch)_success", EventLogger.Instance.SentOn("all").Last(e => e.Name == "StrategyData").Parameters!["data"]);
    }

    /// <summary>
    /// The revive deal itself leaves the counter at 0 and the deal after it makes it 1, so the
    /// counter tells how many deals followed the revive.
    /// </summary>
    [Fact]
    public void A_revive_deal_restarts_the_count_since_the_last_revive()
    {
        using var f = new BoardFixture();
        f.StartGame();
        var manager = SlotManager.Instance;
        manager.ClearStandardSlotsOnly();
        manager.SpawnNewBlockSet("Revive");
        Assert.Equal(0, f.Game.StrategyRefreshTimesFromLastRevive);
        manager.ClearStandardSlotsOnly();
        manager.SpawnNewBlockSet((string?)null);
        Assert.Equal(1, f.Game.StrategyRefreshTimesFromLastRevive);
    }

    [Fact]
    public void Every_deal_records_an_operation_the_block_texts_and_the_board_mask()
    {
        using var f = new BoardFixture();
        // One filled cell in the top-left corner is the whole board, which is why the mask text
        // further down is expected to be "1".
        f.StartGame(prepare: g => g.TileDatas = BoardFixture.Tiles("#.......\n" + string.Join("\n", Enumerable.Repeat("........", 7))));
        var op = Assert.Single(f.Game.OperationSequence);
        var slots = SlotManager.Instance.Slots;
        for (int k = 0; k < 3; k++)
        {
            var data = slots[k].Block!.BlockData!;
            Assert.Equal(data.Name, op.Shapes[k]!.Name);
            // Slot ids in the record count from 1 while the array counts from 0, so slots[0] is
            // recorded as 1. Duration is -1 as long as the shape has only been dealt.
            Assert.Equal(k + 1, op.Shapes[k]!.SlotId);
            Assert.Equal(-1, op.Shapes[k]!.Duration);
        }
        Assert.Null(op.Shapes[3]);
        // The block text is the name, an underscore and the number of quarter turns: an angle of
        // 90 gives 90 / 90 = 1, so L13 turned once reads "L13_1". The debug fill parses the same
        // form.
        var expected = string.Join(",", slots.Select(s => s.Block!.BlockData!.Name + "_" + s.Block!.BlockData!.Angle / 90));
        Assert.Equal(expected, f.Game.blockCombine);
        Assert.Equal("1", f.Game.Board);
        Assert.Equal(new int[3], f.Game.LastStrategySlotsEliminateInfo);
        Assert.Equal(1, f.Game.PlayOrderIndex);
    }

    /// <summary>
    /// The first result shows that the palette ends in lan, qing, huang. With huang and qing on the
    /// board, walking the palette backwards over the absent colours gives lan, lv, hong, and these
    /// fill the three places before any present colour is considered.
    /// </summary>
    [Fact]
    public void On_an_empty_board_the_slots_get_the_last_three_palette_colours_in_reverse()
    {
        using var f = new BoardFixture();
        f.StartGame();
        Assert.Equal(new[] { "huang", "qing", "lan" }, SlotManager.GetLessColors());
        f.Board.Add(f.Board.FindTile(1, 1)!, "huang");
        f.Board.Add(f.Board.FindTile(1, 2)!, "huang");
        f.Board.Add(f.Board.FindTile(1, 3)!, "qing");
        // Absent colours first (the last absent one foremost), then the present ones by count.
        Assert.Equal(new[] { "lan", "lv", "hong" }, SlotManager.GetLessColors());
    }

    /// <summary>
    /// Rarer colours come first, and ties follow the board's reading order. In the first row lan
    /// appears twice and the rest once, so hong, qing, zi win. In the second lv is absent and goes
    /// ahead of the colours that are present.
    /// </summary>
    [Theory]
    [InlineData("lan,hong,lan,qing,zi,huang,cheng,lv", "hong,qing,zi")]
    [InlineData("lan,hong,lan,qing,zi,huang,cheng", "lv,hong,qing")]
    [InlineData("zi,zi,hong,lan,qing,huang,cheng,lv,lv", "hong,lan,qing")]
    public void Board_colours_of_equal_count_keep_the_order_the_board_first_shows_them(string board, string expected)
    {
        using var f = new BoardFixture();
        f.StartGame();
        var colours = board.Split(',');
        // Tiles are filled row by row from the top: index 7 goes to (1, 8) and index 8 to (2, 1).
        // The first coordinate is therefore the row, and both count from 1.
        for (int i = 0; i < colours.Length; i++) f.Board.Add(f.Board.FindTile(1 + i / 8, 1 + i % 8)!, colours[i]);
        Assert.Equal(expected.Split(','), SlotManager.GetLessColors());
    }

    [Fact]
    public void The_debug_fill_rebuilds_the_slots_from_block_texts_in_green()
    {
        using var f = new BoardFixture();
        f.StartGame();
        // The number after the underscore is in quarter turns, so "L13_1" becomes 90 degrees.
        // "Bomb" names an item instead of a shape and yields a 1x1 block carrying that item.
        SlotManager.Instance.UpdateSlots(new[] { "2x2_0", "L13_1", "Bomb_0" });
        var slots = SlotManager.Instance.Slots;
        Assert.Equal(("2x2", 0, "lv"), (slots[0].Block!.BlockData!.Name, slots[0].Block!.BlockData!.Angle, slots[0].Block!.BlockData!.Color));
        Assert.Equal(90, slots[1].Block!.BlockData!.Angle);
        Assert.Equal(ItemType.Bomb, slots[2].Block!.BlockData!.Item);
        Assert.Equal("1x1", slots[2].Block!.BlockData!.Name);
    }

    /// <summary>A video screen that answers at once that the video was watched.</summary>
    private sealed class WatchedVideo : View
    {
        public override void Init(object?[] data)
        {
            base.Init(data);
            // The third argument is taken as the answer callback and is called before Init
            // returns. A shorter array or another type in that place leaves the screen silent.
            if (data.Length > 2 && data[2] is Action<bool> answer) answer(true);
        }
    }

    /// <summary>
    /// Called from a finally block, so a failed assertion does not leave the fake screen registered
    /// for later tests. Restore gets the path with ".prefab", Register the path without it.
    /// </summary>
    private static void RestoreVideoScreen() => TemplateRegistry.Restore(ViewController.UI_ROOT_PATH + GameConfig.UI.UNLOCK_HOLDER_VIEW + ".prefab");

    [Fact]
    public void Parking_the_last_shape_after_a_video_redeals_a_bounded_number_of_times_when_nothing_can_fit()
    {
        using var f = new BoardFixture();
        Templates.Register(ViewController.UI_ROOT_PATH + GameConfig.UI.UNLOCK_HOLDER_VIEW, p =>
        {
            var go = new GameObject("UnlockHolderView", p);
            go.AddComponent<WatchedVideo>();
            return go;
        });
        try
        {
            f.StartGame();
            f.Game.CanUseHolder = false;
            var slots = SlotManager.Instance.Slots;
            // With the other two slots emptied, slot 0 holds the last shape, so parking it leaves
            // no standard shape and triggers a new deal.
            slots[1].Clear(true);
            slots[2].Clear(true);
            f.Offer(0, "3x3");
            // Fill the board: no shape of any deal can fit now.
            f.SetOccupancy(string.Join("\n", Enumerable.Repeat("########", 8)));
            // Counted before the drag, so that deals - 1 still points at the operation whose shape
            // was parked, however many deals follow.
            int deals = f.Game.OperationSequence.Count;
            f.Session.DragToHolder(slots[0]);
            f.Host.StepSeconds(0.5f);

            Assert.False(SlotManager.Instance.HolderSlot!.IsEmpty);
            // On a full board no deal can offer a move, so the re-dealing has to stop at its
            // limit. Exactly MaxHolderRedeals operations are added.
            Assert.Equal(deals + DraggableSlot.MaxHolderRedeals, f.Game.OperationSequence.Count);
            Assert.True(f.Game.CanUseHolder == false);
            // The holder counts as place 4, after the standard slots 1 to 3, and the parked
            // shape's own record receives it.
            Assert.Equal(4, f.Game.OperationSequence[deals - 1].Shapes[0]!.FitSlotId);
        }
        finally
        {
            RestoreVideoScreen();
        }
    }
}
