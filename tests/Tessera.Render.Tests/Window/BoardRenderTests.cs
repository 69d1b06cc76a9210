/*
 * Plays scripted moves on the real game board in the raylib window and checks the picture. InGame
 * is the frame for it: it resets the engine, seeds the game's random numbers, starts a game on a
 * board drawn as text, and hands the backend, driver and session to the test. Offer then puts a
 * chosen shape in a slot, so the outcome doesn't hang on what was dealt. One test inspects a block
 * held over a row, the other compares one slot's pixels between two separate games.
 */
using System.Numerics;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.AutoPlay;
using Tessera.Engine;
using Tessera.Engine.RaylibBackend;
using Tessera.Game.Strategy;
using WorkSpace;
using Xunit.Abstractions;
using Color = Tessera.Engine.Color;

namespace Tessera.Render.Tests.Window;

/// <summary>The game screen's board in the real window, with a block being dragged over a line it would clear.</summary>
[Collection(WindowCollection.Name)]
public sealed class BoardRenderTests(WindowFixture window, ITestOutputHelper output)
{
    /// <summary>
    /// A small block table in place of the game's own. The shapes and colours the tests use must be
    /// listed here; in L31, commas part the rows, so "10,10,11" is a column of three with a foot to
    /// the right.
    /// </summary>
    private const string Catalogue = """
    {
      "Colors": ["cheng", "zi", "hong", "lv", "lan", "qing", "huang"],
      "Blocks": [
        { "Name": "1x1", "Count": 1, "Rotate": 1, "Shapes": ["1"], "Weight": 10, "Easy": true, "Complete": true, "Size": 1 },
        { "Name": "1x3", "Count": 3, "Rotate": 2, "Shapes": ["111"], "Weight": 20, "Easy": true, "Complete": true, "Size": 1 },
        { "Name": "2x2", "Count": 4, "Rotate": 1, "Shapes": ["11,11"], "Weight": 20, "Easy": true, "Complete": true, "Size": 2 },
        { "Name": "L31", "Count": 4, "Rotate": 4, "Shapes": ["10,10,11"], "Weight": 15, "Size": 2 }
      ],
      "Rewards": { "Max": 600, "Level1": 0.3, "Level2": 0.6, "Level3": 1 }
    }
    """;

    /// <summary>
    /// One range, 0 to 9999999, leads to the same strategy in both game levels, so the score
    /// doesn't change how blocks are picked.
    /// </summary>
    private const string Difficulty = """
    { "ScoreBlocks": { "0": { "1x1": 5 } }, "GameLevel": { "NewUserGame": { "0-9999999": "EasyRandom" }, "EasyGame": { "0-9999999": "EasyRandom" } } }
    """;

    /// <summary>
    /// Fills the configuration singletons from the two texts above. BoardSession receives this as a
    /// delegate, so it is run by the session and not by the tests.
    /// </summary>
    private static void LoadConfig()
    {
        var config = ConfigManager.Instance;
        var blocks = ConfigJson.Read<BlockConfig>(Catalogue, "Blocks");
        config.Colors = blocks.Colors;
        config.Blocks = blocks.Blocks;
        config.m_BlockConfig = blocks;
        config.m_BlockDifficultyConfig = ConfigJson.Read<BlockDifficultyConfig>(Difficulty, "NormalDifficulty");
        BlockInformations.PresetBlockData();
        // While the scheduler initialises, resources are looked up in an empty folder, so it can't
        // pick up tables from the real one. The old root is restored even on failure, since it is
        // also where sprites come from.
        var root = Resources.Root;
        Resources.Root = Directory.CreateTempSubdirectory("tessera-render-tables-").FullName;
        try { StrategyScheduler.Instance.Init(); }
        finally { Resources.Root = root; }
    }

    [Fact]
    public void A_block_dragged_over_a_line_it_completes_shows_its_landing_and_the_line_in_its_colour() => InGame("""
        ........
        ........
        ........
        ###..###
        ........
        ........
        ##....##
        ##....##
        """, (backend, driver, session) =>
        {
            // The L goes on column 4 with its top in row 2, so its cells are (2, 4), (3, 4), (4,
            // 4) and (4, 5). The last two are exactly the gaps of row 4.
            var slot = SlotManager.Instance.Slots[0];
            Offer(slot, "L31", "hong");
            driver.Step(40);

            // Hold the L over row 4 (its foot completes the row): its first piece, the top of the L, on (2, 4).
            var board = session.Board;
            var first = slot.Block!.BlockPieces[0];
            var target = BoardSession.Centre(board.FindTile(2, 4)!.Transform);
            driver.Press(BoardSession.Centre(slot.Transform));
            // The pointer isn't at the piece itself, so the helper works out where it has to be
            // for the first piece to lie on the target tile.
            var pointer = BoardSession.PointerFor(slot, first, target);
            // The block is carried in ten equal moves with a frame after each, and the last one
            // ends exactly on the pointer position.
            for (int i = 1; i <= 10; i++)
            {
                driver.MoveTo(Vector2.Lerp(BoardSession.Centre(slot.Transform), pointer, i / 10f));
                driver.Step();
            }
            driver.Step(20);
            // A half pixel nudge and its return give the drag fresh moves after the 20 settling
            // frames, so the landing is judged with the block at rest.
            driver.MoveTo(pointer + new Vector2(0.5f, 0));
            driver.Step();
            driver.MoveTo(pointer);
            driver.Step(3);

            var path = Artifacts.PathFor("board-drag.png");
            Assert.True(backend.SaveScreenshot(path), "the screenshot was not written");
            output.WriteLine($"screenshot: {path}");
            Assert.True(slot.GetComponent<DraggableSlot>()!.IsDragging, "the block should still be held");
            // The whole row of 8 must be marked, the 6 filled tiles and the 2 the foot would fill.
            Assert.Equal(8, FindTileMgr.Instance.TileSetsWillBeClear.Count);
            var pic = Picture.Load(path);
            (int R, int G, int B) At(Vector2 screen) => pic.At((int)MathF.Round(screen.X), (int)MathF.Round(screen.Y));
            // Despite its parameter names, the first number is the row counted from the top and
            // the second the column, both from 1.
            Vector2 Tile(int x, int y) => BoardSession.Centre(board.FindTile(x, y)!.Transform);

            // A filled tile away from the block keeps the skin's blue.
            var blue = At(Tile(7, 1));
            Assert.True(blue.B > blue.R + 60 && blue.B > blue.G + 20, $"tile (7,1) should be blue, got {blue}");
            // The row the block completes shows the dragged block's red on its own pieces.
            var preview = At(Tile(4, 1));
            // This tile was filled in the blue colour on the starting board, so red here can only
            // come from the preview.
            Assert.True(preview.R > preview.B + 60 && preview.R > preview.G + 60, $"tile (4,1) should preview red, got {preview}");
            // An empty tile is the board's dark slate.
            var empty = At(Tile(1, 8));
            Assert.True(empty.R < 80 && empty.G < 90 && empty.B < 130 && empty.B > empty.R, $"tile (1,8) should be empty slate, got {empty}");
            // The lifted block is drawn at full size over the board: its top piece over tile (2, 4).
            var lifted = At(Tile(2, 4));
            // Tile (2, 4) is empty on the board, so the red seen there belongs to the held block.
            Assert.True(lifted.R > 150 && lifted.R > lifted.B + 60, $"the held block's top piece should be red over (2,4), got {lifted}");
            driver.Release();
        });

    /// <summary>
    /// A shape dealt into the views of earlier deals (played, cleared and handed back) is drawn exactly as
    /// the same shape dealt into new views: the slot's pixels of the two windows are compared one by one.
    /// </summary>
    [Fact]
    public void A_shape_dealt_into_kept_views_is_drawn_pixel_for_pixel_as_one_in_new_views()
    {
        // Both runs start from a reset engine and the same seed, so the views behind the slot are
        // the intended difference.
        var kept = SlotPixels(playFirst: true);
        var fresh = SlotPixels(playFirst: false);
        // The counts must agree first, because the comparison below uses one index for both lists.
        Assert.Equal(fresh.Count, kept.Count);
        var differing = Enumerable.Range(0, kept.Count).Where(i => kept[i] != fresh[i]).ToList();
        Assert.True(differing.Count == 0, $"{differing.Count} of {kept.Count} pixels of the slot differ");
    }

    private const string RowGap = """
        ........
        ........
        ........
        ........
        ........
        ........
        ........
        ###.####
        """;

    private List<(int R, int G, int B)> SlotPixels(bool playFirst)
    {
        var pixels = new List<(int R, int G, int B)>();
        // The fresh run gets the same board with its filled tiles removed. Playing the gap clears
        // row 8 in the other run, so both boards are empty when the picture is taken.
        InGame(playFirst ? RowGap : RowGap.Replace('#', '.'), (backend, driver, session) =>
        {
            var slots = SlotManager.Instance.Slots;
            // Collects the blocks and pieces that exist before any move, inactive ones included,
            // to tell later whether a dealt block is one of them.
            var earlier = new HashSet<object>(session.Board.Transform.GetComponentsInChildren<BlockPiece>(true));
            foreach (var s in slots)
                if (s.Block is { } b) { earlier.Add(b); foreach (var p in b.BlockPieces) earlier.Add(p); }
            if (playFirst)
            {
                Offer(slots[0], "1x1", "hong");
                driver.Step(40);
                // Row 8, column 4 is the only gap in that row; filling it clears the board, and
                // the two seconds leave time for the clearing to end.
                session.DragToTile(slots[0], 8, 4);
                driver.StepSeconds(2f);
                Assert.Equal(0, session.Board.GetUsedCount());
            }
            Offer(slots[1], "L31", "lv", 90);
            // Guards the comparison: if the first run got a new block, or the second an old one,
            // equal pixels would prove nothing about reuse.
            if (playFirst) Assert.Contains(slots[1].Block!, earlier);
            else Assert.DoesNotContain(slots[1].Block!, earlier);
            driver.Step(90);

            var path = Artifacts.PathFor(playFirst ? "board-kept-views.png" : "board-new-views.png");
            Assert.True(backend.SaveScreenshot(path), "the screenshot was not written");
            output.WriteLine($"screenshot: {path}");
            var pic = Picture.Load(path);
            // The slot's rectangle is in screen pixels and is cut down to whole ones. Pixels are
            // added row by row, so an index means the same spot in both runs.
            var r = slots[1].Transform.WorldRect;
            for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
                for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
                    pixels.Add(pic.At(x, y));
        });
        return pixels;
    }

    /// <summary>Runs <paramref name="play"/> in the window on a seeded game started on the given board, in a fresh world and data folder.</summary>
    private void InGame(string rows, Action<RaylibBackend, ScriptedWindow, BoardSession> play) => window.Run(backend =>
    {
        var dataDir = Directory.CreateTempSubdirectory("tessera-board-render-").FullName;
        EngineRuntime.Reset(new ManualRealClock());
        Application.DataPath = dataDir;
        Log.ToConsole = false;
        var driver = new ScriptedWindow(backend);
        try
        {
            // The seed has to be set before the session starts its game, so that the same blocks
            // are dealt on each run.
            StrategyRandom.Seed(11);
            var session = new BoardSession(driver, LoadConfig);
            // The board is put into the game data through the prepare step, as part of starting
            // the game.
            session.StartNewGame(prepare: g => g.TileDatas = Tiles(rows));
            play(backend, driver, session);
        }
        finally
        {
            // Runs even when an assertion fails, so the next test in the shared window starts
            // without this game's host, clock or muted log.
            driver.Host.Shutdown();
            EngineRuntime.Reset();
            Log.ToConsole = true;
            Directory.Delete(dataDir, recursive: true);
        }
    });

    /// <summary>
    /// Replaces what a slot holds. The slot must already have its save, which is taken before
    /// Clear, changed, and given back through Setup so that the view is built from the new data.
    /// </summary>
    private static void Offer(Slot slot, string shape, string colour, int angle = 0)
    {
        var save = slot.SlotSave!;
        slot.Clear(true);
        save.IsEmpty = false;
        save.BlockData = new BlockData { Name = shape, Color = colour, Angle = angle };
        slot.Setup(save);
    }

    /// <summary>
    /// Reads 8 rows of 8 characters, top row first, where '#' is filled. Too few rows or a short
    /// one throws an index error, and rows past the eighth are ignored.
    /// </summary>
    private static TileData Tiles(string rows)
    {
        var lines = rows.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var data = new TileData { Emptys = new bool[64], Colors = new string?[64], States = new int[64] };
        for (int i = 0; i < 64; i++)
        {
            // Cell i is row i / 8 and column i % 8, from zero. The gap in RowGap is cell 59, row 7
            // and column 3, which the tests address as tile (8, 4).
            bool filled = lines[i / 8][i % 8] == '#';
            data.Emptys[i] = !filled;
            data.Colors[i] = filled ? "lan" : null;
        }
        return data;
    }
}
