/*
 * Plays a game on the props layout through simulated pointer input and checks that gems, prop
 * counts, ability level and per-game statistics agree with each other. The long scenario runs in a
 * fixed order: fill the bar once, open the boxes, buy and use props, use the holder, then upgrade
 * an ability, with each step relying on the balance the last one left. Its sums are checked at the
 * end and again after a relaunch, which shows that they were saved. A second test lets the
 * automatic player run the same layout and reads its tallies.
 */
using System.Numerics;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.Platform;
using Tessera.AutoPlay.Full;

namespace Tessera.Game.Tests.Props
{
    /// <summary>A whole game on "GameView2" with the stand-in ads, everything pressed through the pointer.</summary>
    public sealed class PropsWholeGameTests : IDisposable
    {
        /// <summary>
        /// The test framework builds a new instance of the class for each test, so the session is
        /// not shared between tests and Dispose ends it.
        /// </summary>
        private readonly PropsSession _s = new();

        public void Dispose() => _s.Dispose();

        private static int Count(string prop) => DataManager.Instance.GetUseItemCount(prop);

        private static int Events(string name) => EventLogger.Instance.SentOn("all").Count(e => e.Name == name);

        /// <summary>
        /// Steps one second beyond the configured load delay, so an ad is ready before a button
        /// that needs one is pressed.
        /// </summary>
        private void WaitForAd() => _s.Game.Host.StepSeconds(AdMediationSdk.Options.LoadDelaySeconds + 1);

        /// <summary>
        /// Expects a prop with a block of its own to have been pressed already. The extra 1.5
        /// seconds let the drop play out before the next prop is pressed.
        /// </summary>
        private void DropItemNextToFilled(GameView2 view)
        {
            Assert.True(_s.PlayItemSlot(view), "the prop's block could not be dropped: " + Flow.PointerPlayer.Describe());
            _s.Game.Host.StepSeconds(1.5f);
        }

        private void OneMove() => Assert.True(_s.Player.PlayOneMove(), "no move: " + Flow.PointerPlayer.Describe());

        [Fact]
        public void Boxes_props_buying_the_holder_and_an_ability_agree_at_the_end_and_after_a_restart()
        {
            PropsSession.Prepare();
            var view = _s.StartGame(() =>
            {
                var r = ConfigManager.Instance.GetConfig()!.Rewards!;
                r.Max = 100000;
                // With the third box's video watched, cycle "1" pays 5 + 6 + 40 gems and 40 more,
                // 91 in all, and two each of revolve, oneblock and roll. It holds no bomb, so that
                // one has to be bought.
                r.Contents = new OrderedDictionary<string, List<string>>
                {
                    ["1"] = new() { "money_5", "money_6", "money_40,revolve_1,oneblock_1,roll_1" },
                    ["2"] = new() { "money_1", "money_2", "money_3" },
                };
            });
            WaitForAd();
            int first = Enumerable.Range(0, 3).OrderByDescending(i => SlotManager.Instance.Slots[i].Block?.BlockPieces.Count ?? 0).First();
            // On an empty board the first move scores its cell count, so this maximum makes it
            // fill the bar exactly once. It has to be read while the slot still holds its block.
            ConfigManager.Instance.GetConfig()!.Rewards!.Max = SlotManager.Instance.Slots[first].Block!.BlockPieces.Count;
            Assert.True(_s.Player.PlaySlot(first));
            Assert.Equal(new[] { "RewardMoneyView", "RewardMoneyView", "RewardView" }, _s.OpenBoxes(watchAd: true));
            Assert.Equal(91, DataManager.Instance.Money);
            Assert.Equal((2, 2, 2, 0), (Count("revolve"), Count("oneblock"), Count("roll"), Count("bomb")));
            // Puts the next box out of reach again. Otherwise the moves below could earn more gems
            // and upset the fixed sums.
            ConfigManager.Instance.GetConfig()!.Rewards!.Max = 100000;

            // Buy one bomb, then use each prop once.
            _s.Press("bomb");
            var buy = ViewController.GetView<BuyItemsView>(GameConfig.UI.BUY_ITEMS_VIEW)!;
            _s.Click(buy.Transform.Find("Root/BtnBuy")!);
            // The bomb costs 30 gems: 91 - 30 = 61.
            Assert.Equal(61, DataManager.Instance.Money);
            _s.Press("bomb");
            DropItemNextToFilled(view);
            _s.Press("oneblock");
            DropItemNextToFilled(view);
            _s.Press("roll");
            _s.Game.Step(30);
            // Finds a filled slot whose shape may be rotated, or null. The deal is not fixed, so
            // up to ten ordinary moves are played until such a shape turns up, and the test stops
            // with an exception if none does.
            static Slot? Turnable() => SlotManager.Instance.Slots.FirstOrDefault(s => !s.IsEmpty && WorkSpace.BlockInformations.CanRotateBlockType(s.Block!.BlockData!.Name!));
            for (int moves = 0; moves < 10 && Turnable() == null; moves++) OneMove();
            var slot = Turnable() ?? throw new InvalidOperationException("no shape to turn was dealt");
            _s.Press("revolve");
            // Pressing revolve only enters the using state. The slot still has to be tapped, and
            // the state is checked to be over once the turned shape, or another, has been played.
            Assert.True(view.IsUsingItem);
            var p = slot.Transform.Position;
            _s.Game.Host.Press(new Vector2(p.X, p.Y));
            _s.Game.Host.Release();
            _s.Game.Step(10);
            OneMove();
            Assert.False(view.IsUsingItem);
            // The bought bomb is spent, and the other three props went from two to one.
            Assert.Equal((0, 1, 1, 1), (Count("bomb"), Count("revolve"), Count("oneblock"), Count("roll")));

            // Park a shape, play it from the holder, then watch the holder's video to use it again.
            int parked = Enumerable.Range(0, 3).First(i => !SlotManager.Instance.Slots[i].IsEmpty);
            Assert.True(_s.Player.PlayToHolder(parked));
            var holder = SlotManager.Instance.HolderSlot!;
            Assert.True(_s.Player.Play(holder), "the parked shape could not be played");
            _s.Game.Host.StepSeconds(1.5f);
            // One play from the holder uses it up, and its video button then stands for the way to
            // reopen it.
            Assert.True(holder.videoBtn!.GameObject.ActiveSelf, "the holder asks for no video");
            WaitForAd();
            _s.Click(holder.videoBtn.Transform);
            var popup = ViewController.GetTopView<UnlockHolderView>(GameConfig.UI.UNLOCK_HOLDER_VIEW)!;
            _s.Game.Step(5);
            _s.Click(popup.m_btn_Unlock!.Transform);
            var ad = AdMediationSdk.CurrentOverlay!;
            // The overlay can't be closed at once, so frames are stepped until it allows it, 900
            // at the most. The holder is checked only after the close.
            Assert.True(_s.Game.StepUntil(() => ad.CanClose, 900));
            _s.Game.ClickOn(ad.CloseButton!.Transform);
            _s.Game.Step(10);
            Assert.True(GameplayManager.Instance.GameData.CanUseHolder);
            Assert.False(holder.videoBtn.GameObject.ActiveSelf);

            // Home, and one ability upgrade.
            _s.Click(view.Transform.Find("SafeArea/TopBar/Pause")!);
            _s.Click(ViewController.GetView<View>(GameConfig.UI.PAUSE_VIEW)!.Transform.GetComponentsInChildren<Tessera.Engine.UI.Button>(true).First(b => b.GameObject.Name == "Home").Transform);
            Assert.True(_s.Game.StepUntil(() => _s.Game.IsOpen("HomeView"), 120));
            _s.Click(_s.Game.Screen<HomeView>("HomeView")!.Transform.Find("Ability")!);
            var abilities = _s.Game.Screen<AbilityView>(GameConfig.UI.ABILITY_VIEW)!;
            _s.Click(abilities.Content!.GetComponentsInChildren<AbilityItem>(true).First(r => r.m_Ability!.ID == "Revolve").BtnBuy!.Transform);

            // Reads the singletons afresh at each call, so the same checks serve before and after
            // the relaunch. The upgrade took 20 gems, 61 - 20 = 41, while the gems gained stay at
            // 91 because spending does not lower them.
            void Agrees(string when)
            {
                Assert.True(DataManager.Instance.Money == 41, when + ": gems " + DataManager.Instance.Money);
                Assert.True((0, 1, 1, 1) == (Count("bomb"), Count("revolve"), Count("oneblock"), Count("roll")), when + ": prop counts");
                Assert.True(DataManager.Instance.GetAbilityLevel("Revolve") == 1, when + ": ability level");
                var game = GameManager.Instance.UserData.GameData!;
                Assert.True((1, 1, 1, 1) == (game.UseBombTimes, game.UseRevolveTimes, game.UserOneBlockTimes, game.UserRerollTimes), when + ": prop uses of the game");
                Assert.True(game.GainGems == 91, when + ": gems gained in the game " + game.GainGems);
            }
            Agrees("at the end");
            Assert.Equal(4, Events("PropUse"));
            Assert.Equal(1, Events("PropBuy"));
            Assert.Equal(1, Events("abilityLevelUp"));
            // Three box screens were shown, yet the counter rises by one for the whole round.
            Assert.Equal(1, GameManager.Instance.UserData.BoxOpenTimes);

            _s.Relaunch();
            _s.Game.LaunchToFirstScreen();
            Agrees("after a restart");
        }

        [Fact]
        public void The_auto_player_plays_the_props_layout_and_counts_boxes_and_props()
        {
            // A unique folder name keeps runs that overlap from writing into each other's output.
            var dir = Path.Combine(Path.GetTempPath(), "tessera-full-props-" + Guid.NewGuid().ToString("N")[..10]);
            var output = new StringWriter();
            try
            {
                // Declared inside the try block, so the run is disposed before the finally block
                // deletes its folder.
                using var run = new FullRun(new FullOptions(2, 3, dir, GameMode: 2), output);
                run.Play();
                Assert.Equal(2, run.Finished.Count);
                Assert.True(run.Props.Boxes > 0 && PropTally.Used > 0 && PropTally.Bought == 1, output.ToString());
                // The home screen's best-score trace lines are not this layout's; anything else logged as an
                // error is a fault here.
                string[] foreign = { "突破", "没突破" };
                Assert.DoesNotContain(run.Errors, e => !foreign.Any(f => e.StartsWith(f, StringComparison.Ordinal)));
            }
            finally
            {
                // A folder that is missing or still in use raises an IOException, which is
                // swallowed so that cleaning up can't hide the test's own result.
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
    }
}
