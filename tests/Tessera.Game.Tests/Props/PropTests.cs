/*
 * Plays the props of the game screen end to end: using, cancelling and buying them, the order and
 * price of their buttons, and unlocking the holder with gems. Each test first saves gems and props
 * with PropsSession.Prepare, then calls StartGame, which launches the game and returns once shapes
 * are dealt; remote settings go in through its beforePlay callback, between launch and play. Most
 * input then goes through the pointer, followed by some steps so the game can react. Results are
 * read from the game's shared managers, the saved counts and the logged events, so a prop must be
 * taken exactly once and only when it was really used.
 */
using System.Numerics;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using PMLClient;
using Tessera.Engine;

namespace Tessera.Game.Tests.Props
{
    /// <summary>The prop buttons and the game screen's prop uses, pressed through the pointer.</summary>
    public sealed class PropTests : IDisposable
    {
        /// <summary>
        /// A new session for each test, with its own data folder, so saved gems and props do not
        /// carry over.
        /// </summary>
        private readonly PropsSession _s = new();

        public void Dispose() => _s.Dispose();

        /// <summary>
        /// Shared by several tests, which is fine as Prepare only reads it. The keys are the names
        /// used for saved counts and buttons; the use event can differ, as "roll" is logged as
        /// "reroll".
        /// </summary>
        private static readonly Dictionary<string, int> OneOfEach = new() { ["bomb"] = 1, ["revolve"] = 1, ["oneblock"] = 1, ["roll"] = 1 };

        private static int Count(string prop) => DataManager.Instance.GetUseItemCount(prop);

        /// <summary>
        /// Counts events by name and by their "type" parameter; an event with no parameters or no
        /// "type" is passed over instead of failing the lookup.
        /// </summary>
        private static int Events(string name, string type) =>
            EventLogger.Instance.SentOn("all").Count(e => e.Name == name && e.Parameters != null && e.Parameters.TryGetValue("type", out var t) && t == type);

        private static bool Waiting(GameView2 view) => view.IsUsingItem;

        private bool PlayItemSlot(GameView2 view) => _s.PlayItemSlot(view);

        /// <summary>
        /// Presses and releases at one point with no movement between, so the slot gets a tap and
        /// no drag can begin.
        /// </summary>
        private void Tap(Slot slot)
        {
            var p = slot.Transform.Position;
            _s.Game.Host.Press(new Vector2(p.X, p.Y));
            _s.Game.Host.Release();
            _s.Game.Step(10);
        }

        [Fact]
        public void A_bomb_waits_for_a_board_drop_clears_its_area_and_feeds_the_bar_exactly_10()
        {
            PropsSession.Prepare(props: OneOfEach);
            var view = _s.StartGame();
            // Puts blocks on the board first, so that PlayItemSlot has a tile with filled
            // neighbours to aim the bomb at.
            Assert.True(_s.Player.PlayOneMove());
            var bomb = _s.Button("bomb");
            _s.Press("bomb");
            Assert.True(Waiting(view));
            Assert.True(view.ItemSlotRoot!.ActiveSelf);
            Assert.Equal(0f, view.slotsGroup!.Alpha);
            Assert.Same(bomb.Cancel, bomb.Icon!.Sprite);
            // While the bomb waits the icon sits at its original position; once the bomb is used,
            // the end of the test finds it 12 units further along both axes.
            Assert.Equal(bomb.oriArchPos, bomb.Icon.Transform.AnchoredPosition);
            Assert.False(UseItem.CanClick);

            // Another prop pressed while the bomb waits must not be taken: its count stays 1.
            _s.Press("oneblock");
            Assert.Equal(1, Count("oneblock"));
            Assert.False(view.ItemSlotRoot.ActiveSelf && Count("oneblock") == 0);

            var user = GameManager.Instance.UserData;
            // Read after the ordinary move and just before the bomb drops, so the difference holds
            // only what the bomb added.
            float before = user.Reward;
            int max = ConfigManager.Instance.GetConfig()!.Rewards!.Max;
            Assert.True(PlayItemSlot(view));
            _s.Game.Step(30);
            Assert.False(Waiting(view));
            Assert.Equal(0, Count("bomb"));
            // Reward is a fraction of the full bar, so 10 points show up as 10 / max; the float
            // 10f avoids an integer division.
            Assert.Equal(10f / max, user.Reward - before, 4);
            Assert.Equal(1, Events("PropUse", "bomb"));
            Assert.Equal(1, WorkSpace.Global.TempBombs);
            Assert.Equal(1, GameplayManager.Instance.GameData.UseBombTimes);
            Assert.True(UseItem.CanClick);
            Assert.False(view.ItemSlotRoot.ActiveSelf);
            Assert.Equal(1f, view.slotsGroup.Alpha);
            Assert.Equal(bomb.oriArchPos + new Vector2(12, 12), bomb.Icon.Transform.AnchoredPosition);
        }

        [Fact]
        public void A_one_cell_block_is_offered_and_used_on_the_board()
        {
            PropsSession.Prepare(props: OneOfEach);
            var view = _s.StartGame();
            _s.Press("oneblock");
            // The offered block must be the plain one-cell shape with no special item on it.
            Assert.Equal(WorkSpace.BlockInformations.BaseShape, view.ItemSlot!.Block!.BlockData!.Name);
            Assert.Equal(ItemType.Default, view.ItemSlot.Block.BlockData.Item);
            Assert.True(PlayItemSlot(view));
            _s.Game.Step(30);
            Assert.Equal(0, Count("oneblock"));
            Assert.Equal(1, GameplayManager.Instance.GameData.UserOneBlockTimes);
            Assert.Equal(1, Events("PropUse", "oneblock"));
        }

        [Fact]
        public void Cancel_new_game_revive_and_closing_the_screen_give_the_prop_back()
        {
            PropsSession.Prepare(props: OneOfEach);
            var view = _s.StartGame();

            _s.Press("bomb");
            // A second press on the waiting prop's own button cancels it.
            _s.Press("bomb");
            Assert.False(Waiting(view));
            Assert.True(UseItem.CanClick);
            // Cancelling again with nothing waiting must change nothing: the buttons still work
            // and the count is still 1.
            view.OnBtnCancleUseItem();
            Assert.True(UseItem.CanClick);
            Assert.Equal(1, Count("bomb"));

            _s.Press("bomb");
            // Called directly, as is RefreshRevive below, to end the wait from the game's side and
            // not by the player's cancel.
            view.GameOverReplay();
            Assert.False(Waiting(view));
            Assert.True(UseItem.CanClick);
            Assert.Equal(1f, view.slotsGroup!.Alpha);

            _s.Press("oneblock");
            view.RefreshRevive();
            Assert.False(Waiting(view));
            Assert.True(UseItem.CanClick);

            // Pause, then home, while a bomb waits: the prop is not used up and its button works again.
            _s.Press("bomb");
            _s.Click(view.Transform.Find("SafeArea/TopBar/Pause")!);
            var pause = ViewController.GetView<View>(GameConfig.UI.PAUSE_VIEW)!;
            // The search includes inactive children and takes the first button whose object name
            // contains "Home".
            var home = pause.Transform.GetComponentsInChildren<Tessera.Engine.UI.Button>(true).First(b => b.GameObject.Name.Contains("Home", StringComparison.Ordinal));
            _s.Game.ClickOn(home.Transform);
            Assert.True(_s.Game.StepUntil(() => _s.Game.IsOpen("HomeView"), 120));
            Assert.False(_s.Game.IsOpen(GameConfig.UI.GAME_VIEW_2));
            // CanClick is static and so outlives the closed screen; left false, it would carry
            // over to the buttons of the next game.
            Assert.True(UseItem.CanClick);
            Assert.Equal(1, Count("bomb"));
            Assert.Equal(0, Events("PropUse", "bomb"));
        }

        [Fact]
        public void Revolve_turns_a_shape_by_a_tap_without_a_drag_and_ends_with_the_next_board_drop()
        {
            PropsSession.Prepare(props: OneOfEach);
            var view = _s.StartGame();
            // Turning a single cell changes nothing, so with only such shapes dealt the press must
            // neither start the wait nor cost the prop.
            SlotManager.Instance.UpdateSlots(new[] { "1x1_0", "1x1_0", "1x1_0" });
            _s.Press("revolve");
            Assert.False(Waiting(view));
            Assert.Equal(1, Count("revolve"));
            Assert.True(UseItem.CanClick);

            SlotManager.Instance.UpdateSlots(new[] { "L13_0", "1x1_0", "1x1_0" });
            _s.Press("revolve");
            Assert.True(Waiting(view));
            var slot = SlotManager.Instance.Slots[0];
            Assert.True(slot.RotateMark!.ActiveSelf);
            Tap(slot);
            Assert.Equal(90, slot.Block!.BlockData!.Angle);
            Assert.False(slot.Draggable!.IsDragging);
            // The second turn goes through the rotate mark instead of the slot and adds another
            // 90, giving 180.
            _s.Click(slot.RotateMark.Transform);
            _s.Game.Step(10);
            Assert.Equal(180, slot.Block.BlockData.Angle);

            // Parking a shape in the holder does not end the prop; a board drop does.
            Assert.True(_s.Player.PlayToHolder(1));
            Assert.True(Waiting(view));
            Assert.True(_s.Player.PlaySlot(0));
            _s.Game.Step(30);
            Assert.False(Waiting(view));
            Assert.Equal(0, Count("revolve"));
            Assert.Equal(1, Events("PropUse", "revolve"));
            // Slot 1 went to the holder and slot 0 to the board, so slot 2 is the one left to show
            // that the mark is switched off.
            Assert.False(SlotManager.Instance.Slots[2].RotateMark!.ActiveSelf);
        }

        [Fact]
        public void Roll_deals_a_new_set_through_the_dealer_and_records_it()
        {
            PropsSession.Prepare(props: OneOfEach);
            _s.StartGame();
            Assert.True(_s.Player.PlayOneMove());
            var game = GameplayManager.Instance.GameData;
            // Read after the move, so the later + 1 counts the roll's deal alone.
            int deals = game.OperationSequence.Count;
            _s.Press("roll");
            _s.Game.Step(30);
            Assert.Equal(deals + 1, game.OperationSequence.Count);
            Assert.All(SlotManager.Instance.Slots, s => Assert.False(s.IsEmpty));
            Assert.Equal(0, Count("roll"));
            Assert.Equal(1, Events("PropUse", "reroll"));
            Assert.Equal(1, game.UserRerollTimes);
            Assert.True(UseItem.CanClick);
        }

        /// <summary>
        /// The bomb costs 30 here, so 30 gems are just enough and 29 one too few; exactly one of
        /// the two screens must open.
        /// </summary>
        [Theory]
        [InlineData(30, true)]
        [InlineData(29, false)]
        public void Without_the_prop_the_price_opens_the_buy_screen_and_one_gem_less_the_dialog(int gems, bool buy)
        {
            PropsSession.Prepare(gems: gems);
            _s.StartGame();
            _s.Press("bomb");
            Assert.Equal(buy, _s.Game.IsOpen(GameConfig.UI.BUY_ITEMS_VIEW));
            Assert.Equal(!buy, _s.Game.IsOpen(PMCommon.DialogForm.ViewName));
        }

        [Fact]
        public void The_buy_screen_caps_the_quantity_at_what_the_gems_pay_for()
        {
            PropsSession.Prepare(gems: 95);
            _s.StartGame();
            _s.Press("bomb");
            var buy = ViewController.GetView<BuyItemsView>(GameConfig.UI.BUY_ITEMS_VIEW)!;
            // 95 gems pay for three at 30 each, with 5 left over.
            Assert.Equal(3, buy.max);
            // Clicks past the limit on purpose; the quantity must stop at 3 and the cost at 90.
            for (int i = 0; i < 4; i++) _s.Click(buy.BtnMore!.Transform);
            Assert.Equal("3", buy.Count!.Value);
            Assert.Equal("90", buy.Cost!.Value);
            // One down and one up shows that the quantity still moves after reaching the cap, and
            // ends on 3 again for the purchase.
            _s.Click(buy.BtnLess!.Transform);
            _s.Click(buy.BtnMore!.Transform);
            _s.Click(buy.Transform.Find("Root/BtnBuy")!);
            Assert.False(_s.Game.IsOpen(GameConfig.UI.BUY_ITEMS_VIEW));
            Assert.Equal(5, DataManager.Instance.Money);
            Assert.Equal(5, WorkSpace.Global.NextMoney);
            Assert.Equal(3, Count("bomb"));
            Assert.Equal(1, Events("PropBuy", "bomb"));
            _s.Game.Step(60);
            // The saved count is right as soon as the purchase is made; the button's label is read
            // only after 60 more steps.
            Assert.Equal("3", _s.Button("bomb").Count!.GetComponentInChildren<Tessera.Engine.UI.Text>()!.Value);
        }

        /// <summary>
        /// The order is taken only if it names all four known props. Two names are too few, and
        /// "hammer" is unknown even though that list has four entries; both fall back to the whole
        /// default order and log an error.
        /// </summary>
        [Theory]
        [InlineData("roll,oneblock,revolve,bomb", "roll,oneblock,revolve,bomb", false)]
        [InlineData("bomb,revolve", "bomb,revolve,oneblock,roll", true)]
        [InlineData("bomb,revolve,hammer,roll", "bomb,revolve,oneblock,roll", true)]
        public void The_buttons_follow_the_remote_order_or_fall_back_to_the_default(string order, string expected, bool warned)
        {
            PropsSession.Prepare(props: new() { ["roll"] = 2 });
            GameView2? view = null;
            // The whole start runs inside Errors, because the order is read while the game screen
            // is being set up. RollCost 45 must arrive in each case, even when the order is
            // refused.
            var errors = PropsSession.Errors(() => view = _s.StartGame(() => Global.remoteConfig = new PMLSwitcherConfig { ItemsOrder = order, RollCost = 45 }));
            var items = view!.ItemsWidget!.Items;
            Assert.Equal(expected, string.Join(",", items.Select(i => i.ItemName)));
            var roll = _s.Button("roll");
            Assert.Equal(45, roll.m_Cost);
            Assert.Equal(2, roll.m_Count);
            Assert.Equal(view.ItemsWidget.GetItemPos("roll"), roll.Icon!.Transform.Position);
            Assert.Equal(warned, errors.Any(e => e.Contains("ItemsOrder", StringComparison.Ordinal)));
        }

        [Fact]
        public void A_price_of_0_opens_no_buy_screen_and_no_dialog()
        {
            // 100 gems would cover the usual price of 30, so a lack of gems cannot be why nothing
            // opens.
            PropsSession.Prepare(gems: 100);
            _s.StartGame(() => Global.remoteConfig = new PMLSwitcherConfig { BombCost = 0 });
            var errors = PropsSession.Errors(() => _s.Press("bomb"));
            Assert.False(_s.Game.IsOpen(GameConfig.UI.BUY_ITEMS_VIEW));
            Assert.False(_s.Game.IsOpen(PMCommon.DialogForm.ViewName));
            Assert.Contains(errors, e => e.Contains("no valid price", StringComparison.Ordinal));
        }

        /// <summary>
        /// The unlock costs 25: with 25 gems the money drops to 0 and the holder opens, with 24 the
        /// money stays and the dialog appears.
        /// </summary>
        [Theory]
        [InlineData(25, false)]
        [InlineData(24, true)]
        public void Unlocking_the_holder_with_gems_shows_a_dialog_only_when_short(int gems, bool dialog)
        {
            PropsSession.Prepare(gems: gems);
            _s.StartGame();
            var holder = SlotManager.Instance.HolderSlot!;
            holder.OnBtnUnlock();
            _s.Game.Step(5);
            Assert.Equal(dialog, _s.Game.IsOpen(PMCommon.DialogForm.ViewName));
            Assert.Equal(dialog ? 24 : 0, DataManager.Instance.Money);
            Assert.Equal(!dialog, DataManager.Instance.HasUnlockHolder());
        }
    }
}
