/*
 * Checks the feedback of a move at two levels. The sound, shake and overlap rules are static
 * functions and are called directly with table rows, while pop-ups and collectible pieces need a
 * started BoardFixture. Pop-ups appear as children of floatingScorePanel over simulated time, so
 * the length of each step decides which of them is expected. The collectible tests install a
 * Collection in ConfigManager first, because pieces read their rules from it.
 */
using System.Numerics;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.Animation;
using Tessera.Engine.UI;
using WorkSpace;

namespace Tessera.Game.Tests.Board;

/// <summary>What a move shows: sounds, the combo label, the score pop-up, the shake, and collectible pieces.</summary>
public class FeedbackTests
{
    /// <summary>
    /// With the new music the number is the combo minus the minimum, held at 8: 9 - 1 = 8, and 30 -
    /// 1 = 29 also becomes 8. The older set follows the same subtraction, and a combo of 0 gives
    /// sound 0 instead of -1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, "Sounds/new/combo0.mp3")]
    [InlineData(2, 1, true, "Sounds/new/combo1.mp3")]
    [InlineData(9, 1, true, "Sounds/new/combo8.mp3")]
    [InlineData(30, 1, true, "Sounds/new/combo8.mp3")]
    [InlineData(3, 1, false, "Sounds/eliminate2.mp3")]
    [InlineData(0, 1, false, "Sounds/eliminate0.mp3")]
    public void The_clear_sound_climbs_with_the_combo_up_to_eight(int combo, int minCombo, bool newMusic, string sound) =>
        Assert.Equal(sound, DraggableSlot.ComboSound(combo, minCombo, newMusic));

    /// <summary>
    /// Both ends of a range belong to it: 3 and 4 share level 2, and 999 still has level 3. A combo
    /// outside the ranges, such as 0 or 1000, gives 0, meaning no shake.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(999, 3)]
    [InlineData(1000, 0)]
    [InlineData(0, 0)]
    public void The_board_shakes_by_the_level_of_the_combo_range(int combo, int level)
    {
        var config = new PMLClient.PMLSwitcherConfig().BoardShakeConfig;
        Assert.Equal(level, UiDisplayManager.ShakeLevel(config, combo));
    }

    [Fact]
    public void A_shake_map_key_that_is_no_range_ends_the_search()
    {
        // The map is searched in insertion order. Combo 2 is found in "1-2" before the bad key is
        // reached, but 5 meets "bad" first and gets 0 although "3-9" would contain it.
        var config = new OrderedDictionary<string, int> { ["1-2"] = 1, ["bad"] = 2, ["3-9"] = 3 };
        Assert.Equal(1, UiDisplayManager.ShakeLevel(config, 2));
        Assert.Equal(0, UiDisplayManager.ShakeLevel(config, 5));
    }

    /// <summary>
    /// The second span can leave the first on either side, and the shorter way wins. For 0..10
    /// against 5..20 the ways are 10 - 5 = 5 and 20 - 0 = 20, giving 5. For -5..2 they are 15 and
    /// 2, giving 2. The result is positive in both directions, so the sign does not tell the side.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 20f, 5f)]
    [InlineData(0f, 10f, -5f, 2f, 2f)]
    public void The_pop_up_moves_out_of_the_danger_area_by_the_smaller_overlap(float min1, float max1, float min2, float max2, float delta) =>
        Assert.Equal(delta, ScoreItem.CalculateDelta(min1, max1, min2, max2));

    /// <summary>
    /// The child index is the number of digits minus one: 9 uses child 0, 12 child 1 and 100 child
    /// 2. The other children must be inactive, and the skin name carries the full count.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(12, 1)]
    [InlineData(100, 2)]
    public void The_combo_pop_up_picks_its_child_by_digits_and_its_skin_by_count(int count, int child)
    {
        using var f = new BoardFixture();
        f.StartGame();
        var item = Templates.Instantiate(UiTemplates.Combo, f.Display.floatingScorePanel).GetComponent<ComboItem>()!;
        item.Show(count, new Vector2(500, 1200));
        for (int i = 0; i < 3; i++) Assert.Equal(i == child, item.Transform.GetChild(i).GameObject.ActiveSelf);
        var skeleton = item.Transform.GetChild(child).Find("Combo")!.GameObject.GetComponent<SkeletonGraphic>()!;
        Assert.Equal("shuzi" + count, skeleton.InitialSkinName);
    }

    /// <summary>
    /// Praise starts at two lines: the pop-up then uses Score2 in place of Body1 with Score1, and
    /// exactly one of the four praise counters goes up. The one-line row names a sound in order to
    /// prove that it is not played.
    /// </summary>
    [Theory]
    [InlineData(1, "Sounds/good.mp3", false)]
    [InlineData(2, "Sounds/good.mp3", true)]
    [InlineData(4, "Sounds/excellent.mp3", true)]
    [InlineData(6, "Sounds/amazing.mp3", true)]
    public void The_score_pop_up_praises_several_lines_and_counts_the_praise(int lines, string sound, bool praised)
    {
        using var f = new BoardFixture();
        f.StartGame();
        var item = Templates.Instantiate(UiTemplates.Score, f.Display.floatingScorePanel).GetComponent<ScoreItem>()!;
        item.ShowScore(45, lines, new Vector3(500, 1200, 0), false, null);
        Assert.Equal(!praised, item.Body1!.GameObject.ActiveSelf);
        Assert.Equal("+45", (praised ? item.Score2 : item.Score1)!.Value);
        int counted = f.Game.EliminateGoodCount + f.Game.EliminateGreatCount + f.Game.EliminateExcellentCount + f.Game.EliminateAmazingCount;
        Assert.Equal(praised ? 1 : 0, counted);
        var played = f.Host.Backend.RecordedAudio.Played;
        // Only the bare file names are compared, so the folder and the extension of the recorded
        // sound do not matter.
        Assert.Equal(praised, played.Any(p => Path.GetFileNameWithoutExtension(p) == Path.GetFileNameWithoutExtension(sound)));
    }

    /// <summary>
    /// Rows 7 and 8 each lack only column 4, so two 1x1 blocks clear one row apiece, in consecutive
    /// moves.
    /// </summary>
    private const string TwoRowGaps = """
        ........
        ........
        ........
        ........
        ........
        ........
        ###.####
        ###.####
        """;

    [Fact]
    public void The_second_clear_of_a_combo_shows_the_combo_label_and_the_score_follows_it()
    {
        using var f = new BoardFixture();
        f.StartGame(prepare: g => g.TileDatas = BoardFixture.Tiles(TwoRowGaps));
        f.Offer(0, "1x1");
        f.Offer(1, "1x1");
        var panel = f.Display.floatingScorePanel!;
        f.DragTo(SlotManager.Instance.Slots[0], 8, 4);
        // Half a second is too early for the score pop-up, and a first clear shows no combo label.
        // The score appears within the further 0.75 seconds.
        f.Host.StepSeconds(0.5f);
        Assert.DoesNotContain(panel.Children, c => c.GameObject.GetComponent<ComboItem>() != null);
        Assert.DoesNotContain(panel.Children, c => c.GameObject.GetComponent<ScoreItem>() != null);
        f.Host.StepSeconds(0.75f);
        Assert.Single(panel.Children, c => c.GameObject.GetComponent<ScoreItem>() != null);

        f.DragTo(SlotManager.Instance.Slots[1], 7, 4);
        f.Host.StepSeconds(0.3f);
        Assert.Equal(2, f.Game.ComboTimes);
        Assert.Single(panel.Children, c => c.GameObject.GetComponent<ComboItem>() != null);
        // 1 + 10 × 1, then 1 + 10 × 2.
        Assert.Equal(11 + 21, f.Game.CurrentScore);
    }

    [Fact]
    public void Clearing_the_pop_ups_cancels_a_waiting_score()
    {
        using var f = new BoardFixture();
        f.StartGame();
        bool finished = false;
        // The callback runs when the combo display has finished and the score may follow. Clearing
        // after half a second has to stop the routine itself: removing the label alone would still
        // let the callback fire in the time stepped below.
        f.Display.StartRoutine(f.Display.ShowCombo(2, new Vector2(500, 1200), _ => finished = true));
        f.Host.StepSeconds(0.5f);
        f.Display.ClearScoreItems();
        f.Host.StepSeconds(1.5f);
        Assert.False(finished);
        Assert.Equal(0, f.Display.floatingScorePanel!.ChildCount);
    }

    /// <summary>
    /// Modes 0 and 1 empty and collect together, on the last hit. Mode 2 collects on each listed
    /// hit but empties only on the last, so with 2 hits left it collects and stays.
    /// </summary>
    public static TheoryData<int, int, bool, bool> Emptying => new()
    {
        // mode, hits left, empties at this hit, collects at this hit
        { 0, 0, true, true },
        { 0, 2, false, false },
        { 1, 2, false, false },
        { 1, 1, true, true },
        { 2, 2, false, true },
        { 2, 1, true, true },
    };

    [Theory]
    [MemberData(nameof(Emptying))]
    public void A_collectible_piece_empties_by_the_rule_of_its_collection_mode(int mode, int hits, bool empties, bool collects)
    {
        using var f = new BoardFixture();
        f.StartGame();
        ConfigManager.Instance.m_CollectionConfig = new AdventureConfig.Collection { CollectionMode = mode, Root = "Gems", LockMarkMode = 2 };
        var piece = f.Board.Add(f.Board.FindTile(4, 4)!, "lan");
        piece.BlockDataCollection = "ruby";
        piece.TriggerTimes = hits;
        Assert.Equal(empties, piece.WillEmpty(true));
        Assert.Equal(collects, piece.WillCollect(true));
    }

    /// <summary>
    /// In mode 1 the count passed in (9) is ignored in favour of the item list. Three items give 2
    /// hits for an ordinary root and 3 for the pearl root, which uses the full number of items.
    /// </summary>
    [Theory]
    [InlineData("Gems", 3, 2)]
    [InlineData(BlockPiece.PearlRoot, 3, 3)]
    public void In_layer_mode_a_piece_takes_its_hits_from_the_collection_items(string root, int items, int hits)
    {
        using var f = new BoardFixture();
        f.StartGame();
        ConfigManager.Instance.m_CollectionConfig = new AdventureConfig.Collection
        {
            CollectionMode = 1, Root = root, LockMarkMode = 1,
            Items = Enumerable.Range(0, items).Select(i => new AdventureConfig.Collection.Item { Id = "i" + i, Name = "n" + i }).ToArray(),
        };
        var piece = f.Board.Add(f.Board.FindTile(2, 2)!, "lan");
        // The collection id is set before the hits, since the hit count is worked out for a piece
        // that already belongs to a collection.
        piece.UpdateDataCollection("i0");
        piece.UpdateTriggerTimes(9, false);
        Assert.Equal(hits, piece.TriggerTimes);
    }

    [Fact]
    public void A_number_mark_shows_the_hits_left_above_one()
    {
        using var f = new BoardFixture();
        f.StartGame();
        ConfigManager.Instance.m_CollectionConfig = new AdventureConfig.Collection { CollectionMode = 0, Root = "Gems", LockMarkMode = 2 };
        var piece = f.Board.Add(f.Board.FindTile(2, 2)!, "lan");
        piece.UpdateDataCollection("ruby");
        piece.UpdateTriggerTimes(3, false);
        var mark = piece.m_img_Lock!.Transform.Find("Mark")!;
        Assert.True(mark.GameObject.ActiveSelf);
        Assert.Equal("3", mark.GameObject.GetComponent<Text>()!.Value);
        // The mark disappears at one hit left: a number is shown only while more than one hit is
        // needed.
        piece.UpdateTriggerTimes(1, false);
        Assert.False(mark.GameObject.ActiveSelf);
    }

    [Fact]
    public void Each_collection_shows_its_own_pictures_after_another_collection_was_shown()
    {
        using var f = new BoardFixture();
        f.StartGame();
        // Backslashes become slashes, so the expected endings hold on Windows as well.
        string? File(Sprite? s) => s?.Texture.File?.Replace('\\', '/');
        ConfigManager.Instance.m_CollectionConfig = new AdventureConfig.Collection { Root = "Gems", Bg = "bg", LockMarkMode = 1 };
        Assert.EndsWith("Collections/Gems/bg.png", File(BlockInformations.GetCollectionBgSprite()));
        // Both collections call their background "bg", so a picture remembered by that name alone
        // would wrongly come back from Gems.
        ConfigManager.Instance.m_CollectionConfig = new AdventureConfig.Collection { Root = "Fruits", Bg = "bg", LockMarkMode = 1 };
        Assert.EndsWith("Collections/Fruits/bg.png", File(BlockInformations.GetCollectionBgSprite()));
    }
}
