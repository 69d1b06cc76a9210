/*
 * Drives the classic game screen's test panel: forced deal strategies, board edits by touch,
 * pasted boards, items and a manual score. ToGame takes the host from launch to a dealt game, then
 * the tests act on the GameView it returns and read the outcome from GameplayManager, the slots
 * and the labels. Some panel actions take effect only as the game runs, so the host is often
 * stepped between an action and its check. ClipboardBoardTests needs no host and calls the
 * clipboard parser and the fit ratios directly.
 */
using Fenlo.Scripts.Managers;
using Tessera.AutoPlay.Full;
using Tessera.Engine;
using Tessera.Game.Tests.Flow;
using static BlockManager;

namespace Tessera.Game.Tests.Debug
{
    /// <summary>The classic game screen's test panel, with the developer switch, in a running game.</summary>
    public sealed class TestPanelTests : IDisposable
    {
        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tessera-panel-" + Guid.NewGuid().ToString("N")[..10]);
        private readonly GameHost _game;

        public TestPanelTests() => _game = new GameHost(_dataDir);

        public void Dispose()
        {
            _game.Dispose();
            try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        }

        /// <summary>
        /// Returns only once the game screen is open and shapes are dealt, since several tests read
        /// the slots' blocks straight away. The same path serves a launch without the developer
        /// switch.
        /// </summary>
        private GameView ToGame(bool developerSwitch = true)
        {
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            _game.Launch(developerSwitch);
            // The home screen can be open while the splash screen is still up, so both are checked
            // before the click on Play.
            Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.HOME_VIEW) && !_game.IsOpen(GameConfig.UI.SPLASH_VIEW)), "no home screen");
            _game.ClickOn(_game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!.Transform.ActivePlay());
            Assert.True(_game.StepUntil(() => _game.IsOpen(GameConfig.UI.GAME_VIEW) && !SlotManager.Instance.AreSlotsEmpty()), "no game");
            _game.Step(30);
            return _game.Screen<GameView>(GameConfig.UI.GAME_VIEW)!;
        }

        [Fact]
        public void The_strategy_list_names_every_registered_id()
        {
            var view = ToGame();
            var options = view.Dropdown!.Options.Select(o => o.Text).ToList();
            // The ids have to be unique because a strategy is looked up by its text, and a
            // duplicate would hide the later entry.
            Assert.Equal(options.Count, options.Distinct().Count());
            foreach (var id in WorkSpace.RegisteredStrategyIds.All) Assert.Contains(id, options);
            Assert.Equal(StrategyDescriptions.Create().Keys.First(), options[0]);
            // The order matters as well as the texts: the board edit test picks modes by index, 0
            // for off, 1 for add and 2 for delete.
            Assert.Equal(new[] { "关闭", "添加", "删除" }, view.EditMode!.Options.Select(o => o.Text));
            Assert.False(view.Test!.ActiveSelf);
        }

        [Theory]
        [InlineData("Test3")]
        [InlineData("Test2")]
        [InlineData("EasyErase1")]
        [InlineData("Revive")]
        public void A_forced_id_deals_that_id(string id)
        {
            var view = ToGame();
            var index = view.Dropdown!.Options.FindIndex(o => o.Text == id);
            // Choosing with the switch off changes nothing.
            view.Dropdown.Value = index;
            Assert.False(GameManager.IsUseDropdown);
            // Turning the switch on takes over the entry that is already chosen, without a new
            // choice.
            view.Drop!.IsOn = true;
            Assert.Equal(id, GameManager.NextSlotsType);
            // Setting the same index again would be no change, so the value moves to the next
            // entry and back. The modulo wraps from the last entry to the first.
            view.Dropdown.Value = (index + 1) % view.Dropdown.Options.Count;
            view.Dropdown.Value = index;
            _game.Step();
            Assert.Equal(id, GameplayManager.Instance.GameData.LastDifficultyType);
            Assert.StartsWith(id, view.TypeText!.Value);
            Assert.False(SlotManager.Instance.AreSlotsEmpty());
        }

        [Fact]
        public void Board_edits_by_touch_reach_the_saved_tiles_and_the_clipboard_loads_a_board()
        {
            var view = ToGame();
            view.EditMode!.Value = 1;
            var tile = global::Board.Instance!.FindTile(4, 5)!;
            Assert.True(tile.IsEmpty);
            _game.ClickOn(tile.Transform);
            Assert.False(tile.IsEmpty);
            var saved = GameplayManager.Instance.GameData.TileDatas!;
            // Coordinates count from 1 and tiles are stored in rows of eight, so tile (4, 5) is
            // index 3 * 8 + 4 = 28. True means empty, so a filled tile reads false.
            Assert.False(saved.Emptys![(4 - 1) * 8 + (5 - 1)]);
            view.EditMode.Value = 2;
            _game.ClickOn(tile.Transform);
            Assert.True(saved.Emptys[(4 - 1) * 8 + (5 - 1)]);
            view.EditMode.Value = 0;

            // 255 has its lowest eight bits set, which fills indexes 0 to 7. The number after a
            // shape's name is its angle, and the bare Bomb is dealt as a 1x1 that carries the
            // item.
            _game.Host.Backend.SetClipboard("255/2x2_0,Bomb,L3x3_3");
            view.OnBtnLoadBoardData();
            _game.Step();
            // Fetched again rather than reusing the earlier reference, as loading a board may
            // replace the tile data.
            var emptys = GameplayManager.Instance.GameData.TileDatas!.Emptys!;
            Assert.Equal(8, emptys.Count(e => !e));
            Assert.All(Enumerable.Range(0, 8), i => Assert.False(emptys[i]));
            var names = view.Slots.Select(s => s.Block?.BlockData?.Name).ToList();
            Assert.Equal(new[] { "2x2", "1x1", "L3x3" }, names);
            Assert.Equal(ItemType.Bomb, view.Slots[1].Block!.BlockData!.Item);

            // Garbage and a bad name change nothing.
            foreach (var bad in new[] { "hello", "12/2x2_0,Nope_1,1x1_0" })
            {
                // The mask 12 has two bits set, so a board wrongly taken from the second text
                // would show 2 filled tiles instead of 8.
                _game.Host.Backend.SetClipboard(bad);
                view.OnBtnLoadBoardData();
                _game.Step();
                Assert.Equal(8, GameplayManager.Instance.GameData.TileDatas!.Emptys!.Count(e => !e));
            }
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void With_the_developer_switch_the_game_screen_hides_the_banner(bool developerSwitch)
        {
            ToGame(developerSwitch);
            // Without this wait a banner that is still on its way would look the same as one that
            // is hidden.
            _game.Step(120);
            Assert.Equal(!developerSwitch, Tessera.Engine.Platform.AdMediationSdk.IsBannerVisible(GameSetup.appConfigBackup.MaxBottomBannerAdUnitId));
        }

        [Fact]
        public void The_board_fill_line_counts_the_filled_tiles_of_a_pasted_board()
        {
            var view = ToGame();
            // 65280 is 0xFF00, so bits 8 to 15 fill eight tiles of the 64. The single word after
            // the slash names no items, and only the mask is taken.
            _game.Host.Backend.SetClipboard("65280/single");
            view.OnBtnLoadBoardData();
            view.OnManualChangeScore("10");
            _game.Step(5);
            Assert.Equal("8/64", view.m_txt_BoardFillAmount!.Value);
        }

        [Fact]
        public void Items_and_a_manual_score()
        {
            var view = ToGame();
            view.ForceBomb();
            Assert.Equal(ItemType.Bomb, view.Slots[1].Block!.BlockData!.Item);
            view.ForceColor();
            // Either direction of the line blast passes.
            Assert.Contains(view.Slots[2].Block!.BlockData!.Item, new[] { ItemType.LineBlastRow, ItemType.LineBlastColumn });
            // Text that is not a whole number is refused outright: "12x" leaves the score at 0 and
            // is not cut down to 12.
            view.OnManualChangeScore("12x");
            Assert.Equal(0, GameplayManager.Instance.GameData.CurrentScore);
            view.OnManualChangeScore("340");
            _game.Step(40);
            Assert.Equal(340, GameplayManager.Instance.GameData.CurrentScore);
            Assert.Equal("340", view.currentScoreNormalMode!.Value);
        }

        [Fact]
        public void Without_the_switch_the_panel_is_not_wired()
        {
            var view = ToGame(developerSwitch: false);
            // The dropdowns exist on the screen even without the switch, so a panel that is not
            // wired shows as empty option lists.
            Assert.Empty(view.Dropdown!.Options);
            Assert.Empty(view.EditMode!.Options);
            Assert.False(view.Test!.ActiveSelf);
        }
    }

    public sealed class ClipboardBoardTests
    {
        /// <summary>
        /// Ignores the angle, so the refusal of "2x2_4" below has to come from the parser's own
        /// check and not from this lookup.
        /// </summary>
        private static bool Known(string name, int angle) => name is "2x2" or "1x3" or "L3x3";

        /// <summary>
        /// The mask must fit an unsigned 64-bit number, so -1 and 18446744073709551616, one above
        /// the maximum, are refused. Three items give slots, while a lone word or only two items
        /// keep the mask and give none. Among three items, an unknown name, an angle of 4 or a
        /// shape without an angle refuses the whole text, but Bomb and LineBlast need no angle.
        /// </summary>
        [Theory]
        [InlineData("255/2x2_0,1x3_1,L3x3_3", true, 255UL, "2x2_0|1x3_1|L3x3_3")]
        [InlineData("18446744073709551615/Bomb,LineBlast,2x2_2", true, ulong.MaxValue, "Bomb|LineBlast|2x2_2")]
        [InlineData("7/word", true, 7UL, null)]
        [InlineData("7/2x2_0,1x3_1", true, 7UL, null)]
        [InlineData("7/2x2_0,Nope_1,1x3_0", false, 0UL, null)]
        [InlineData("7/2x2_4,1x3_1,L3x3_0", false, 0UL, null)]
        [InlineData("7/2x2,1x3_1,L3x3_0", false, 0UL, null)]
        [InlineData("-1/2x2_0,1x3_1,L3x3_0", false, 0UL, null)]
        [InlineData("18446744073709551616/word", false, 0UL, null)]
        [InlineData("a/b/c", false, 0UL, null)]
        [InlineData("garbage", false, 0UL, null)]
        [InlineData("", false, 0UL, null)]
        public void Only_a_mask_and_known_items_are_taken(string text, bool ok, ulong mask, string? items)
        {
            // A refused text has to leave the mask at 0 and the slots null, so that no half-read
            // board gets out.
            Assert.Equal(ok, ClipboardBoard.TryParse(text, Known, out var m, out var slots));
            Assert.Equal(mask, m);
            Assert.Equal(items, slots == null ? null : string.Join("|", slots));
        }

        [Fact]
        public void Fit_ratios_count_only_shapes_of_more_than_two_cells()
        {
            WorkSpace.Shape S(int cells) => new() { blockCount = cells };
            var context = new BoardContext
            {
                extendedShapes = new() { S(1), S(2), S(3), S(4), S(4), S(5) },
                shapesFit = new() { S(2), S(3), S(4) },
                shapesToFitErase = new() { S(4) },
            };
            // Four shapes have more than two cells (3, 4, 4, 5). Two of those fit, 2 / 4 = 0.5,
            // and one of the two can also erase, 1 / 2 = 0.5. With the small shapes counted, the
            // second ratio would be 1 / 3.
            Assert.Equal((0.5f, 0.5f), GameView.FitRatios(context));
            // Empty lists leave nothing to divide by, and the answer has to be 0 rather than NaN.
            Assert.Equal((0f, 0f), GameView.FitRatios(new BoardContext { extendedShapes = new(), shapesFit = new(), shapesToFitErase = new() }));
        }
    }
}
