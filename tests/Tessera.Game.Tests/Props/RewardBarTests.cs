/*
 * Checks how the reward bar turns a move's score into progress, pays the boxes it passes, presents
 * them and starts the next cycle. Most tests start a game with fixture rewards, set the bar's
 * maximum from the cell count of the shape about to be played, and so choose how far that one move
 * carries the bar. Payment and presentation are checked apart: the gems are in the balance soon
 * after the move, and opening the box screens must not add them again. Other tests relaunch the
 * game to check restored progress, and cover the cycle keys, the box pictures and the tutorial.
 */
using Tessera.AutoPlay.Full;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;
using Tessera.Game.Tests.Flow;

namespace Tessera.Game.Tests.Props
{
    /// <summary>The reward bar on the props layout, with a fixture configuration of its boxes.</summary>
    public sealed class RewardBarTests : IDisposable
    {
        private readonly PropsSession _s = new();

        public void Dispose() => _s.Dispose();

        /// <summary>
        /// Looks the configuration up at each use. Tests that relaunch apply the fixture again
        /// before they continue the game.
        /// </summary>
        private static WorkSpace.Reward Rewards => ConfigManager.Instance.GetConfig()!.Rewards!;

        /// <summary>Three cycles with distinct amounts, so every grant can be told apart.</summary>
        private static void FixtureRewards(float level1 = 0.5f, float level2 = 0.75f)
        {
            // The cycles add up to 18 gems and two bombs, 6 gems and one roll, and 36 gems and one
            // revolve, which the expected sums below are built from. The large maximum keeps the
            // bar almost still until a test sets its own.
            var r = Rewards;
            r.Max = 100000;
            r.Level1 = level1;
            r.Level2 = level2;
            r.Contents = new OrderedDictionary<string, List<string>>
            {
                ["1"] = new() { "money_5", "money_6", "money_7,bomb_2" },
                ["2"] = new() { "money_1", "money_2", "money_3,roll_1" },
                ["3"] = new() { "money_11", "money_12", "money_13,revolve_1" },
            };
        }

        /// <summary>The slot with the largest shape (the first move on an empty board scores exactly its cells).</summary>
        private static int LargestSlot() =>
            Enumerable.Range(0, 3).Where(i => !SlotManager.Instance.Slots[i].IsEmpty)
                .OrderByDescending(i => SlotManager.Instance.Slots[i].Block!.BlockPieces.Count).First();

        /// <summary>
        /// Needs a filled slot, so it has to be called before the slot's shape is played.
        /// </summary>
        private static int Cells(int slot) => SlotManager.Instance.Slots[slot].Block!.BlockPieces.Count;

        /// <summary>Plays the largest offered shape (four cells or more) with the bar's maximum set from its cell count.</summary>
        private int PlayLargest(Func<int, int> max)
        {
            int slot = LargestSlot();
            int cells = Cells(slot);
            // Three cells would break the callers' sums. With a maximum of 3 - 1 = 2 the remainder
            // is 0.5, which already reaches the default first box, and with ceil(3 / 2.5) = 2 the
            // move is worth only 1.5 bars.
            Assert.True(cells >= 4, "the fixture needs a shape of four cells or more");
            // The maximum has to be in place before the move, because the move's score is measured
            // against it. The five frames after the move give the payment time to arrive.
            Rewards.Max = max(cells);
            Assert.True(_s.Player.PlaySlot(slot));
            _s.Game.Step(5);
            return cells;
        }

        /// <summary>
        /// The expected keys follow (times + entries - 1) % entries + 1. Four times with three
        /// entries give 6 % 3 + 1 = 1, and zero times give 2 % 3 + 1 = 3, the last key.
        /// </summary>
        [Theory]
        [InlineData(0, 3, "3")]
        [InlineData(1, 3, "1")]
        [InlineData(2, 3, "2")]
        [InlineData(3, 3, "3")]
        [InlineData(4, 3, "1")]
        [InlineData(7, 1, "1")]
        public void Cycle_keys_repeat_from_the_last_key(int rewardTimes, int entries, string key) =>
            Assert.Equal(key, RewardWidget.CycleKey(rewardTimes, entries));

        [Fact]
        public void No_cycles_give_empty_boxes_and_a_move_still_resolves()
        {
            Assert.Null(RewardWidget.CycleKey(3, 0));
            Assert.Equal(("", "", ""), RewardWidget.CycleRewards(new WorkSpace.Reward { Max = 10, Contents = new() }, 3));
            // Each entry fails in its own way: an amount that is no number, no amount, no name, a
            // name that is not accepted, and a negative amount. They are dropped without an
            // exception, while the line below shows that a space after the comma is tolerated and
            // the order kept.
            Assert.Empty(PropsMath.ParseReward("money_x,bomb,_3,hammer_2,money_-1"));
            Assert.Equal(new[] { ("money", 20), ("bomb", 1) }, PropsMath.ParseReward("money_20, bomb_1"));
        }

        [Fact]
        public void One_move_past_the_whole_bar_grants_all_three_presents_the_boxes_in_turn_and_restarts()
        {
            PropsSession.Prepare();
            var view = _s.StartGame(() => FixtureRewards());
            var bar = view.RewardWidget!;
            // The move carries the bar past its end by one cell's worth: a remainder below the first box.
            int cells = PlayLargest(c => c - 1);
            var user = GameManager.Instance.UserData;
            // The three boxes are paid before a single screen has been opened.
            Assert.Equal(5 + 6 + 7, DataManager.Instance.Money);
            Assert.Equal(2, DataManager.Instance.GetUseItemCount("bomb"));
            Assert.Equal(2, user.RewardTimes);
            // With five cells the maximum is 4, the move is worth 1.25 bars, and 1 / (5 - 1) =
            // 0.25 is carried over.
            Assert.Equal(1f / (cells - 1), user.Reward, 4);

            var seen = _s.OpenBoxes();
            Assert.Equal(new[] { "RewardMoneyView", "RewardMoneyView", "RewardView" }, seen);
            // Still 18 after the screens, so presenting a box adds nothing to what the move paid.
            Assert.Equal(18, DataManager.Instance.Money);
            Assert.Equal(18, WorkSpace.Global.NextMoney);
            Assert.Equal("18", view.CoinWidget!.m_txt_Coin!.Value);
            // The next cycle: key "2", nothing presented or granted, the bar at the carried-over progress.
            Assert.Equal("money_1", bar.m_Reward1);
            // These flags must be cleared on the restart, or the new cycle's boxes would count as
            // already paid or shown.
            Assert.False(bar.m_HasGetLevel1Rward || bar.m_HasGetLevel3Rward || bar.m_HasShowGetLevel1 || bar.m_HasShowGetLevel3);
            Assert.Equal(user.Reward, bar.Slider!.Value, 3);
            Assert.Equal(1, user.BoxOpenTimes);
        }

        [Fact]
        public void One_move_worth_more_than_two_bars_presents_its_boxes_once_and_play_goes_on()
        {
            PropsSession.Prepare();
            var view = _s.StartGame(() => FixtureRewards(level1: 0.9f, level2: 0.95f));
            // The move is worth cells / (cells / 2.5) = 2.5 bars: two full bars and half of the third, below its first box.
            int cells = PlayLargest(c => (int)MathF.Ceiling(c / 2.5f));
            // Rounding the maximum up gives 2 to 2.5 bars: four cells over 2 make 2, five over 2
            // make 2.5, seven over 3 make 2.33. The remainder is thus 0.5 at the most and stays
            // below the first box at 0.9.
            var bars = cells / (float)Rewards.Max;
            Assert.InRange(bars, 2f, 2.9f);
            var user = GameManager.Instance.UserData;
            // The count stands at 1 in a new game and rises by one per full bar.
            Assert.Equal(1 + 2, user.RewardTimes);
            Assert.Equal(bars - 2, user.Reward, 4);
            // Both bars are paid, the one passed over with its own cycle's rewards: no reached box is lost.
            Assert.Equal(5 + 6 + 7 + 1 + 2 + 3, DataManager.Instance.Money);
            // The bombs come from cycle "1" and the roll from cycle "2", which shows that the
            // second bar was paid by its own key.
            Assert.Equal(2, DataManager.Instance.GetUseItemCount("bomb"));
            Assert.Equal(1, DataManager.Instance.GetUseItemCount("roll"));

            // Six boxes were paid but just three screens appear, so the number of screens can't be
            // used to tell how much was granted.
            Assert.Equal(new[] { "RewardMoneyView", "RewardMoneyView", "RewardView" }, _s.OpenBoxes());
            Assert.Equal(24, DataManager.Instance.Money);
            // The bar rests at what is left over and nothing more opens: the next move is taken.
            Assert.False(_s.Game.StepUntil(() => PropsSession.AnyRewardScreen(_s.Game), 600), "a box opened again");
            Assert.Equal(user.Reward, view.RewardWidget!.Slider!.Value, 3);
            Assert.False(WorkSpace.Global.WillShowReward);
            Assert.True(_s.Player.PlayOneMove(), "no move after the boxes: " + Tessera.Game.Tests.Flow.PointerPlayer.Describe());
        }

        [Fact]
        public void A_wrap_that_reaches_the_next_cycles_first_box_pays_it_once_with_the_move_that_reached_it()
        {
            PropsSession.Prepare();
            // The remainder runs from 1/8 for nine cells to 1/3 for four, so it passes the first
            // box at 0.1 but not the second at 0.9.
            _s.StartGame(() => FixtureRewards(level1: 0.1f, level2: 0.9f));
            // One cell's worth past the bar's end: a remainder of 1/(cells-1), at least 0.125, past the next first box.
            PlayLargest(c => c - 1);
            // Cycle "1" pays 18, and the first box of cycle "2" adds 1.
            Assert.Equal(5 + 6 + 7 + 1, DataManager.Instance.Money);

            // The next cycle's first box is shown on the bar's way to the carried-over progress, already paid.
            Assert.Equal(new[] { "RewardMoneyView", "RewardMoneyView", "RewardView", "RewardMoneyView" }, _s.OpenBoxes());
            Assert.Equal(19, DataManager.Instance.Money);
            Assert.Equal(19, WorkSpace.Global.NextMoney);

            // A later small move does not pay it again.
            Rewards.Max = 100000;
            // At this maximum a small move hardly shifts the bar, which stays between the first
            // box and the second, so a change in the gems could only come from paying the first
            // box twice.
            Assert.True(_s.Player.PlayOneMove(), "no move after the boxes: " + Tessera.Game.Tests.Flow.PointerPlayer.Describe());
            _s.Game.Step(5);
            Assert.Equal(19, DataManager.Instance.Money);
        }

        [Fact]
        public void The_third_box_ad_grants_every_item_once_more()
        {
            PropsSession.Prepare();
            _s.StartGame(() => FixtureRewards());
            int slot = LargestSlot();
            // A maximum equal to the cell count ends the move exactly on the third box, with
            // nothing carried over.
            Rewards.Max = Cells(slot);
            Assert.True(_s.Player.PlaySlot(slot));
            _s.OpenBoxes(watchAd: true);
            // The video repeats the third box alone: 7 more gems here and two more bombs below,
            // while the 5 and the 6 are paid once.
            Assert.Equal(5 + 6 + 7 + 7, DataManager.Instance.Money);
            Assert.Equal(4, DataManager.Instance.GetUseItemCount("bomb"));
            Assert.Equal(DataManager.Instance.Money, WorkSpace.Global.NextMoney);
            // The gems from the video count towards the game's total as well.
            Assert.Equal(25, GameplayManager.Instance.GameData.GainGems);
        }

        /// <summary>
        /// Both cases leave something waiting while the third box is open, to check that this does
        /// not keep the bar from restarting.
        /// </summary>
        [Theory]
        [InlineData("a new-record pop-up queued")]
        [InlineData("an ability guide pending")]
        public void The_third_box_always_starts_the_next_cycle(string pending)
        {
            PropsSession.Prepare();
            var view = _s.StartGame(() => FixtureRewards());
            var bar = view.RewardWidget!;
            int slot = LargestSlot();
            Rewards.Max = Cells(slot);
            Assert.True(_s.Player.PlaySlot(slot));
            bool ran = false;
            // The callback plants the waiting action during the third box, not before the move, so
            // that it is pending at the moment the cycle should change.
            _s.OpenBoxes(onThirdBox: () =>
            {
                if (pending.StartsWith("a new-record", StringComparison.Ordinal)) WorkSpace.Global.OnDropFinish.Enqueue(() => ran = true);
                else WorkSpace.Global.OnFinishAbilityGuide = () => ran = true;
            });
            Assert.False(WorkSpace.Global.IsShowReward);
            // Only the queued action is required to have run by now. For the guide the test asks
            // just that the bar has moved on.
            if (pending.StartsWith("a new-record", StringComparison.Ordinal)) Assert.True(ran, "the queued pop-up did not run");
            Assert.Equal("money_1", bar.m_Reward1);
            Assert.False(bar.m_HasGetLevel1Rward || bar.m_HasGetLevel2Rward || bar.m_HasGetLevel3Rward);
            // Clears the hook so that a guide left pending can't affect the second move.
            WorkSpace.Global.OnFinishAbilityGuide = null;
            // The pending pop-up closes with an empty queue: it resumes the bar, as the new-record pop-up does.
            bar.ResetState();
            _s.Game.Host.StepSeconds(1);

            // A later move past the bar pays the new cycle (key "2"), and each further bar it is worth.
            int money = DataManager.Instance.Money;
            // Taken before the move, since the cycles it pays are worked out from the difference.
            int times = GameManager.Instance.UserData.RewardTimes;
            int next = Enumerable.Range(0, 3).First(i => !SlotManager.Instance.Slots[i].IsEmpty);
            Rewards.Max = Cells(next);
            Assert.True(_s.Player.PlaySlot(next));
            _s.Game.Step(5);
            var user = GameManager.Instance.UserData;
            // Lists the keys of the bars this move filled. If the count goes from 2 to 3, the
            // range holds just 2 and the key is "2"; a move worth two bars would also pay key "3".
            var paid = Enumerable.Range(times, user.RewardTimes - times).Select(t => RewardWidget.CycleKey(t, 3)).ToList();
            Assert.Equal("2", paid.FirstOrDefault());
            int gems = paid.Sum(key => key switch { "1" => 18, "2" => 6, _ => 36 });
            // A move that cleared lines scores past the bar: the cycle it starts pays the boxes its progress reached.
            var (box1, box2) = RewardWidget.CycleKey(user.RewardTimes, 3) switch { "1" => (5, 6), "2" => (1, 2), _ => (11, 12) };
            // Adds the boxes the carried-over progress reached in the cycle now running, at the
            // default stops. For example, a score of 7 against a maximum of 4 fills one bar and
            // leaves 0.75, so 6 + 11 + 12 = 29 gems are due.
            gems += (user.Reward >= 0.5f ? box1 : 0) + (user.Reward >= 0.75f ? box2 : 0);
            Assert.Equal(money + gems, DataManager.Instance.Money);
            // Only cycle "2" holds a roll, one each time it is completed.
            Assert.Equal(paid.Count(key => key == "2"), DataManager.Instance.GetUseItemCount("roll"));
        }

        [Fact]
        public void A_score_of_0_starts_no_fill_and_no_end_of_moves_test()
        {
            PropsSession.Prepare();
            var view = _s.StartGame(() => FixtureRewards());
            var bar = view.RewardWidget!;
            // Sets a target above the bar's value by hand while the score is still 0. A fill would
            // have somewhere to go, so its absence shows that the score is what holds it back.
            bar.m_TargetValue = 0.4f;
            bar.ResetState();
            Assert.False(Tween.IsTweening(bar.Slider!));
            _s.Game.Step(60);
            Assert.Equal(0f, bar.Slider!.Value);
            // An end-of-moves test could have changed the state, so it must still be the one the
            // game started in.
            Assert.Equal(GameplayState.GameStart, GameplayManager.Instance.gameplayState);
        }

        [Fact]
        public void A_restored_game_neither_pays_nor_shows_a_box_already_passed()
        {
            PropsSession.Prepare();
            _s.StartGame(() => FixtureRewards(level1: 0.1f, level2: 0.9f));
            int slot = LargestSlot();
            // Twice the cell count leaves the bar at half, past the first box at 0.1 and short of
            // the second at 0.9.
            Rewards.Max = Cells(slot) * 2;
            Assert.True(_s.Player.PlaySlot(slot));
            Assert.Equal(new[] { "RewardMoneyView" }, _s.OpenBoxes());
            Assert.Equal(5, DataManager.Instance.Money);
            float reward = GameManager.Instance.UserData.Reward;

            _s.Relaunch();
            _s.Game.LaunchToFirstScreen();
            // Has to come before the game is continued, so that the restored progress is compared
            // with the same stops as before the relaunch.
            FixtureRewards(level1: 0.1f, level2: 0.9f);
            _s.Game.ClickOn(_s.Game.Screen<HomeView>("HomeView")!.Transform.ActivePlay());
            // Looks at each of 180 frames, because a screen that opened and closed again would be
            // missed by one check at the end.
            for (int i = 0; i < 180; i++)
            {
                _s.Game.Step();
                Assert.False(PropsSession.AnyRewardScreen(_s.Game), "a passed box was presented again");
            }
            var bar = _s.View.RewardWidget!;
            Assert.Equal(reward, GameManager.Instance.UserData.Reward, 4);
            // Both flags must come back set: one keeps the box from being paid again, the other
            // from being shown again.
            Assert.True(bar.m_HasGetLevel1Rward && bar.m_HasShowGetLevel1);
            Assert.False(bar.m_HasGetLevel2Rward);
            Assert.Equal(5, DataManager.Instance.Money);
            Assert.Equal("5", _s.View.CoinWidget!.m_txt_Coin!.Value);
        }

        [Fact]
        public void A_box_screen_leaves_nothing_of_the_move_floating_or_counting_behind_it()
        {
            PropsSession.Prepare();
            // One row lacks only its last cell and the rest of the board is empty, so a single 1x1
            // is enough to clear a line.
            var saved = SavedGame.Running("#######.\n" + string.Concat(Enumerable.Repeat("........\n", 7)), 40, 100000, "1x1", "1x1", "1x1");
            SavedGame.LaunchHome(_s.Game, saved);
            // The first box is reached by any move that scores; the second is far off.
            FixtureRewards(level1: 0.0001f, level2: 0.99f);
            // The fixture's maximum is 100000, so from an empty bar the first stop lies at 10
            // points and the second at 99000.
            _s.Game.ClickOn(_s.Game.Screen<HomeView>("HomeView")!.Transform.ActivePlay());
            Assert.True(_s.Game.StepUntil(() => _s.Game.IsOpen(GameConfig.UI.GAME_VIEW_2) && !SlotManager.Instance.AreSlotsEmpty()), "the saved game did not continue");
            _s.Game.Step(30);
            var view = _s.View;
            var panel = UiDisplayManager.Instance!.floatingScorePanel!;
            string Score() => GameplayManager.Instance.GameData.CurrentScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Recognises pop-ups by their component, so other children of the panel do not count.
            bool Floating() => panel.Children.Any(c => c.GameObject.GetComponent<ScoreItem>() != null || c.GameObject.GetComponent<ComboItem>() != null);

            // The 1x1 completes the top row: a clear, its "+N" still to come when the box drops in.
            Assert.True(_s.Player.PlaySlotOnto(0, 7), "the 1x1 found no place: " + PointerPlayer.Describe());
            var framesOpen = 0;
            // Waits up to six seconds for the screen. Frames before it opens are skipped, frames
            // while it is open are checked, and the loop ends once it has gone. Nothing is pressed
            // here, so the screen has to close by itself.
            for (int frame = 0; frame < 60 * 6; frame++)
            {
                _s.Game.Step();
                if (_s.Game.Screen<RewardMoneyView>(GameConfig.UI.REWARD_MONEY_VIEW) == null)
                {
                    if (framesOpen > 0) break;
                    continue;
                }
                framesOpen++;
                Assert.False(Floating(), $"the move's pop-up floats over the box screen ({framesOpen} frames in)");
                // The label must already show the final score, not a number still counting up.
                Assert.Equal(Score(), view.currentScoreNormalMode!.Value);
            }
            // Without this the loop could pass with no frame checked at all, if the screen never
            // came or only flashed up.
            Assert.True(framesOpen > 30, "the first box was not presented");
            // Goes on for two more seconds' worth of frames, so a pop-up that was merely put off
            // until the box closed is caught too.
            for (int frame = 0; frame < 120; frame++)
            {
                _s.Game.Step();
                Assert.False(Floating(), "the move's pop-up shows after the box");
            }
            Assert.Equal(Score(), view.currentScoreNormalMode!.Value);
        }

        /// <summary>The pictures the last frame drew for one box of the bar.</summary>
        private string[] DrawnLooks(GameObject? box) =>
            _s.Game.Host.LastFrame.Items
                .Where(i => i.Kind == DrawKind.Quad && i.Source is Image { Sprite: { } } image && image.Transform.IsChildOf(box!.Transform) && image.Transform != box.Transform)
                .Select(i => Path.GetFileName(((Image)i.Source!).Sprite!.Name)).Distinct().ToArray();

        [Fact]
        public void A_box_looks_closed_until_its_stop_is_reached_and_open_after_also_in_a_restored_game()
        {
            PropsSession.Prepare();
            var view = _s.StartGame(() => FixtureRewards(level1: 0.1f, level2: 0.9f));
            Assert.Equal(new[] { "box1" }, DrawnLooks(view.RewardWidget!.Box1));
            Assert.Equal(new[] { "box2" }, DrawnLooks(view.RewardWidget.Box2));
            int slot = LargestSlot();
            Rewards.Max = Cells(slot) * 2;
            Assert.True(_s.Player.PlaySlot(slot));
            Assert.Equal(new[] { "RewardMoneyView" }, _s.OpenBoxes());
            // The pictures are read from the last drawn frame, so one more frame is drawn after
            // the box screen has closed.
            _s.Game.Step();
            Assert.Equal(new[] { "box1_open" }, DrawnLooks(view.RewardWidget.Box1));
            Assert.Equal(new[] { "box2" }, DrawnLooks(view.RewardWidget.Box2));

            _s.Relaunch();
            _s.Game.LaunchToFirstScreen();
            FixtureRewards(level1: 0.1f, level2: 0.9f);
            _s.Game.ClickOn(_s.Game.Screen<HomeView>("HomeView")!.Transform.ActivePlay());
            _s.Game.Step(60);
            // Takes the view from the session again, because the one held from before the relaunch
            // belongs to the earlier run.
            Assert.Equal(new[] { "box1_open" }, DrawnLooks(_s.View.RewardWidget!.Box1));
            Assert.Equal(new[] { "box2" }, DrawnLooks(_s.View.RewardWidget.Box2));
        }

        [Fact]
        public void The_tutorial_hides_the_bar_and_adds_nothing()
        {
            // Set before the launch, and without the preparation the other tests call, so that the
            // game opens in the tutorial.
            DataManager.Instance.SetDefaultGameMode(2);
            _s.Game.LaunchToFirstScreen();
            Assert.True(GameManager.IsInGuide);
            var view = _s.View;
            Assert.Equal(0f, view.RewardWidget!.Group!.Alpha);
            var user = GameManager.Instance.UserData;
            var before = user.Reward;
            Assert.True(_s.Game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()));
            _s.Game.Step(60);
            var slots = SlotManager.Instance.Slots;
            int i = Enumerable.Range(0, 3).First(k => !slots[k].IsEmpty);
            // The tutorial has a target area, so only places where the shape fits into it are
            // offered to the player.
            Assert.True(_s.Player.PlaySlot(i, accept: b => GameManager.Instance.GameStrategy!.IsFitInTarget(b.BlockPieces)));
            _s.Game.Step(30);
            // The move was accepted, so an unchanged value shows that the tutorial's score is kept
            // out of the bar.
            Assert.Equal(before, GameManager.Instance.UserData.Reward);
        }
    }
}
