/*
 * Clicks through the ability screen and the holder popup in a running game and checks labels,
 * purse, logged events and callbacks. Purse and stored levels are written first, then the game is
 * launched and the screen opened, so the rows are built from those values. The ability tests go
 * through the home screen; the popup tests start a game and open the popup directly with three
 * callbacks. Those callbacks write to one list, which therefore shows both which of them ran and
 * in what order.
 */
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using PMLClient;
using Tessera.Engine;
using Tessera.Engine.Platform;

namespace Tessera.Game.Tests.Props
{
    /// <summary>The ability screen reached from home, and the holder popup reached from the holder's video button.</summary>
    public sealed class AbilityAndHolderTests : IDisposable
    {
        private readonly PropsSession _s = new();

        public void Dispose() => _s.Dispose();

        /// <summary>
        /// Call it after the purse and levels are stored. It relies on the launch ending at home,
        /// and throws if the click opens no ability screen, so callers get a view that is not null.
        /// </summary>
        private AbilityView OpenAbilities()
        {
            _s.Game.LaunchToFirstScreen();
            _s.Click(_s.Game.Screen<HomeView>("HomeView")!.Transform.Find("Ability")!);
            return _s.Game.Screen<AbilityView>(GameConfig.UI.ABILITY_VIEW) ?? throw new InvalidOperationException("no ability screen");
        }

        /// <summary>
        /// Inactive rows are searched as well; an unknown id makes First throw instead of returning
        /// null.
        /// </summary>
        private static AbilityItem Row(AbilityView view, string id) =>
            view.Content!.GetComponentsInChildren<AbilityItem>(true).First(r => r.m_Ability!.ID == id);

        [Fact]
        public void Rows_show_the_last_level_a_short_purse_and_the_locked_holder()
        {
            PropsSession.Prepare(gems: 10);
            // Level 5 is the last configured one, and 9 lies beyond it on purpose.
            DataManager.Instance.SetAbilityLevel("Bomb", 5);
            DataManager.Instance.SetAbilityLevel("Line Blast", 9);
            var view = OpenAbilities();
            Assert.Equal(6, view.Content!.GetComponentsInChildren<AbilityItem>(true).Length);

            var bomb = Row(view, "Bomb");
            // One visible widget of the three is enough to fail: at the last level there is
            // nothing to buy, so button, arrow and next rate give way to the Max mark and the cost
            // is 0.
            Assert.False(bomb.BtnBuy!.ActiveSelf || bomb.Arrow!.ActiveSelf || bomb.NextRate!.GameObject.ActiveSelf);
            Assert.True(bomb.m_trans_Max!.GameObject.ActiveSelf);
            Assert.Equal(0, bomb.m_Cost);
            Assert.Equal("20.0%", bomb.CurrentRate!.Value);
            // A stored level beyond the configured ones shows as the last level.
            var line = Row(view, "Line Blast");
            Assert.Equal("LV .5", line.Level!.Value);
            Assert.False(line.BtnBuy!.ActiveSelf);

            // No level is stored for Revolve, so it shows level 0's rate, the next one and a price
            // of 20. With 10 gems the row wears the second background, and the click must change
            // neither level nor purse.
            var revolve = Row(view, "Revolve");
            Assert.Equal("5.0%", revolve.CurrentRate!.Value);
            Assert.Equal("8.0%", revolve.NextRate!.Value);
            Assert.Equal("x20", revolve.Cost!.Value);
            Assert.Same(revolve.Bgs[1], revolve.Body!.Sprite);
            _s.Click(revolve.BtnBuy!.Transform);
            Assert.Equal(0, DataManager.Instance.GetAbilityLevel("Revolve"));
            Assert.Equal(10, DataManager.Instance.Money);

            var holder = Row(view, "Place Holder");
            Assert.Equal(TemplateWidgets.Localized("Locked"), holder.CurrentRate!.Value);
            Assert.Equal(TemplateWidgets.Localized("Unlock Place To Stash Block"), holder.Introduction!.Value);
            // The holder's next value is a time in seconds, where the other rows checked here show
            // a percentage.
            Assert.Equal("180s", holder.NextRate!.Value);
        }

        [Fact]
        public void An_upgrade_spends_the_price_logs_the_prefix_and_refreshes_every_row()
        {
            // 40 gems pay for Revolve's first level (20) and leave 20, too few for its next one at
            // 40.
            PropsSession.Prepare(gems: 40);
            // One level below the last, so that a single purchase later completes the holder.
            DataManager.Instance.SetAbilityLevel("Place Holder", 4);
            var view = OpenAbilities();
            var heard = new List<int>();
            void Reduce(int t) => heard.Add(t);
            Messenger.AddListener<int>(GameConfig.EVENT.REDUCE_TIME, Reduce);
            try
            {
                var revolve = Row(view, "Revolve");
                _s.Click(revolve.BtnBuy!.Transform);
                Assert.Equal(1, DataManager.Instance.GetAbilityLevel("Revolve"));
                Assert.Equal(20, DataManager.Instance.Money);
                Assert.Equal("LV .1", revolve.Level!.Value);
                Assert.Equal("x40", revolve.Cost!.Value);
                // The logged name is a prefix and the new level, and the prefix is not the row's
                // id: Revolve reports "revive_1".
                Assert.Contains(EventLogger.Instance.SentOn("all"), e => e.Name == "abilityLevelUp" && e.Parameters!["ability"] == "revive_1");
                // Combo Score's first level costs 50: the row went to its poor look with the balance.
                Assert.Same(Row(view, "Combo Score").Bgs[1], Row(view, "Combo Score").Body!.Sprite);

                DataManager.Instance.Money = 500;
                // Writing Money directly is followed by the broadcast that tells the open rows
                // about the new balance; after it the holder's row must have its first background
                // again.
                Messenger.Broadcast(GameConfig.EVENT.UPDATE_MONEY);
                var holder = Row(view, "Place Holder");
                Assert.Same(holder.Bgs[0], holder.Body!.Sprite);
                _s.Click(holder.BtnBuy!.Transform);
                Assert.Equal(5, DataManager.Instance.GetAbilityLevel("Place Holder"));
                // The holder went from level 4 to 5 with no game running, and the listener must
                // have heard no REDUCE_TIME for it.
                Assert.Empty(heard);
                Assert.Contains(EventLogger.Instance.SentOn("all"), e => e.Name == "abilityLevelUp" && e.Parameters!["ability"] == "placeHolder_5");
            }
            finally
            {
                // The listener list outlives the test, so it is removed even when an assertion
                // throws; otherwise later tests would still call it.
                Messenger.RemoveListener<int>(GameConfig.EVENT.REDUCE_TIME, Reduce);
            }
            // Twelve seconds and the short time of the clicks stay below 15, so the logged
            // interval is 10.
            _s.Game.Host.StepSeconds(12);
            _s.Click(view.Transform.Find("BtnClose")!);
            Assert.False(_s.Game.IsOpen(GameConfig.UI.ABILITY_VIEW));
            // The event names are matched letter by letter, spelling included.
            var quit = Assert.Single(EventLogger.Instance.SentOn("all"), e => e.Name == "QuitUpgarde");
            Assert.Equal("10", quit.Parameters!["interval"]);
            Assert.Single(EventLogger.Instance.SentOn("all"), e => e.Name == "EnterUpgarde");
        }

        /// <summary>
        /// Whole steps of five are counted: 4.9 gives 0, and 64 gives 12 * 5 = 60. Starting at 100
        /// shows that only the difference matters.
        /// </summary>
        [Theory]
        [InlineData(0f, 0)]
        [InlineData(4.9f, 0)]
        [InlineData(5f, 5)]
        [InlineData(64f, 60)]
        public void The_quit_interval_is_the_time_spent_rounded_down_to_5_s(float spent, int interval) =>
            Assert.Equal(interval, AbilityView.Interval(100f, 100f + spent));

        /// <summary>
        /// Starts a game with its own remote config, sets the number of uses already spent and
        /// opens the popup. HolderTimes must be set before the popup is shown, since its labels and
        /// buttons depend on it, and the ad must have loaded before a test clicks unlock.
        /// </summary>
        private UnlockHolderView OpenPopup(List<string> heard, int holderTimes)
        {
            _s.StartGame(() => Global.remoteConfig = new PMLSwitcherConfig { UnlockHolderWithIntAd = false });
            GameplayManager.Instance.GameData.HolderTimes = holderTimes;
            // The ad network fills its first load after a short delay.
            _s.Game.Host.StepSeconds(AdMediationSdk.Options.LoadDelaySeconds + 1);
            // The popup takes its callbacks by position: start, end with the ad's result, then the
            // final answer. The casts give the lambdas the delegate types they need inside an
            // object array.
            ViewController.ShowTopView(GameConfig.UI.UNLOCK_HOLDER_VIEW, 130, false, new object?[]
            {
                (Action)(() => heard.Add("start")), (Action<bool>)(r => heard.Add("end " + r)), (Action<bool>)(r => heard.Add("answer " + r)),
            });
            _s.Game.Step(5);
            return ViewController.GetTopView<UnlockHolderView>(GameConfig.UI.UNLOCK_HOLDER_VIEW)!;
        }

        [Fact]
        public void The_holder_popup_counts_uses_left_and_a_failed_ad_keeps_it_open()
        {
            PropsSession.Prepare();
            var heard = new List<string>();
            var popup = OpenPopup(heard, 0);
            // Uses left are five less those spent: 0 spent shows 5 here, and 5 spent shows 0 in
            // the last test. Both labels must agree.
            Assert.Equal("5", popup.m_txt_Times!.Value);
            Assert.Equal("5", popup.m_txt_Times1!.Value);
            Assert.True(popup.m_btn_Unlock!.GameObject.ActiveSelf);
            Assert.False(popup.m_btn_Lock!.GameObject.ActiveSelf);

            _s.Click(popup.m_btn_Unlock.Transform);
            var video = AdMediationSdk.CurrentOverlay;
            Assert.NotNull(video);
            // Half the video's length is not enough for the reward, so closing it now counts as a
            // failed ad. The wait that follows is for the close button to become usable.
            _s.Game.Host.StepSeconds(AdMediationSdk.Options.RewardedVideoSeconds / 2);
            Assert.True(_s.Game.StepUntil(() => video!.CanClose, 600));
            _s.Game.ClickOn(video!.CloseButton!.Transform);
            _s.Game.Step(10);
            Assert.True(_s.Game.IsOpen(GameConfig.UI.UNLOCK_HOLDER_VIEW));
            // A failed ad reports its end but gives no answer, and the popup stays open for
            // another try.
            Assert.Equal(new[] { "start", "end False" }, heard);

            // The next ad needs time to load before the second click can show one.
            _s.Game.Host.StepSeconds(AdMediationSdk.Options.LoadDelaySeconds + 1);
            _s.Click(popup.m_btn_Unlock.Transform);
            // Runs just past the full length, so this time the video counts as watched, the answer
            // is True and the popup closes.
            _s.Game.Host.StepSeconds(AdMediationSdk.Options.RewardedVideoSeconds + 0.2f);
            _s.Game.ClickOn(AdMediationSdk.CurrentOverlay!.CloseButton!.Transform);
            _s.Game.Step(10);
            Assert.False(_s.Game.IsOpen(GameConfig.UI.UNLOCK_HOLDER_VIEW));
            Assert.Equal(new[] { "start", "end False", "start", "end True", "answer True" }, heard);
        }

        [Fact]
        public void The_holder_unlock_does_nothing_during_the_tutorial()
        {
            DataManager.Instance.SetDefaultGameMode(2);
            // Five gems more than the price, so a lack of money cannot be what stops the unlock.
            DataManager.Instance.Money = Global.RemoteConfig.UnlockHolder + 5;
            _s.Game.LaunchToFirstScreen();
            Assert.True(GameManager.IsInGuide);
            Assert.True(_s.Game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()));
            var holder = SlotManager.Instance.HolderSlot!;
            int gems = DataManager.Instance.Money;

            // Invokes the handler directly instead of clicking, so the refusal has to come from
            // the handler and not from a covered or unreachable button.
            holder.unlockBtn!.OnClick.Invoke();
            _s.Game.Step(10);
            Assert.Equal(gems, DataManager.Instance.Money);
            Assert.False(_s.Game.IsOpen(PMCommon.DialogForm.ViewName), "a dialog opened over the tutorial");
            Assert.True(GameManager.IsInGuide);
        }

        [Fact]
        public void With_no_use_left_the_popup_only_closes()
        {
            PropsSession.Prepare();
            var heard = new List<string>();
            var popup = OpenPopup(heard, 5);
            Assert.Equal("0", popup.m_txt_Times!.Value);
            Assert.False(popup.m_btn_Unlock!.GameObject.ActiveSelf);
            Assert.True(popup.m_btn_Lock!.GameObject.ActiveSelf);
            _s.Click(popup.Transform.Find("Root/BtnClose")!);
            Assert.False(_s.Game.IsOpen(GameConfig.UI.UNLOCK_HOLDER_VIEW));
            // Closing answers False, and no ad was started or ended on the way.
            Assert.Equal(new[] { "answer False" }, heard);
            Assert.DoesNotContain("start", heard);
        }
    }
}
