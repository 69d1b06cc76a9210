using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Game.Tests.Props;

namespace Tessera.Game.Tests.Flow
{
    /// <summary>
    /// The props and adventure game screens and the bottom banner: their board column clears the strip while the
    /// banner shows, without reaching into the bars at the top, and sits lower by the banner's height without it.
    /// </summary>
    public sealed class BannerLayoutTests : IDisposable
    {
        private readonly PropsSession _s = new();

        private GameHost Game => _s.Game;

        public void Dispose() => _s.Dispose();

        private static Rect Box(Transform t) => ((RectTransform)t).WorldRect;

        private static string Name(Transform t) => t.GameObject.Name;

        /// <summary>
        /// <paramref name="column"/> (the board first) moves up by the banner's height while the banner shows and
        /// back when it hides; <paramref name="top"/> stays, clear of the board, and the hidden column stays on screen.
        /// </summary>
        private void FollowsTheBanner(Transform[] column, Transform[] top)
        {
            Assert.True(Game.StepUntil(() => Global.IsBannerActive, 1200), "the banner never showed");
            Game.Step();
            var h = Global.BannerHeight;
            var lifted = column.Select(t => Box(t).Y).ToArray();
            var bars = top.Select(t => Box(t).Y).ToArray();
            foreach (var part in column)
                Assert.True(Box(part).Y >= h, $"{Name(part)} at {Box(part).Y} reaches into the banner strip of {h}");
            var board = Box(column[0]);
            foreach (var bar in top)
                Assert.True(Box(bar).Y >= board.YMax, $"the board's top {board.YMax} reaches into {Name(bar)} at {Box(bar).Y}");

            AdsPlayController.Instance.HideBanner();
            Game.Step();
            for (int i = 0; i < column.Length; i++)
            {
                Assert.Equal(lifted[i] - h, Box(column[i]).Y, 2);
                Assert.True(Box(column[i]).Y >= 0, $"{Name(column[i])} at {Box(column[i]).Y} is off the screen without the banner");
            }
            Assert.Equal(bars, top.Select(t => Box(t).Y));

            AdsPlayController.Instance.ShowBanner();
            Game.Step();
            Assert.Equal(lifted, column.Select(t => Box(t).Y));
        }

        [Fact]
        public void The_props_screens_board_slots_holder_item_slot_and_prop_bar_move_up_by_the_banner()
        {
            PropsSession.Prepare();
            var view = _s.StartGame();
            var slots = SlotManager.Instance;
            FollowsTheBanner(
                new[] { view.Transform.Find(BaseGameView.BoardContentPath)!, slots.Slots[0].Transform, slots.HolderSlot!.Transform, slots.HolderSlot.videoBtn!.Transform, view.ItemSlot!.Transform, view.ItemsWidget!.Transform },
                new[] { view.Transform.Find("SafeArea/TopBar")!, view.RewardWidget!.Transform });
        }

        [Fact]
        public void The_adventure_screens_board_slots_and_holder_move_up_by_the_banner_under_the_target_bar()
        {
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            Game.LaunchToFirstScreen();
            Game.ClickOn(Game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!.Transform.Find("Adventure/BtnAdventure")!);
            var map = Game.Screen<AdventureView>(GameConfig.UI.ADVENTURE_VIEW)!;
            Game.ClickOn(map.Transform.Find("Bottom/Play")!);
            var view = Game.Screen<AdventureGameView>(GameConfig.UI.GAME_VIEW_ADVENTURE)!;
            Assert.True(Game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
            var slots = SlotManager.Instance;
            FollowsTheBanner(
                new[] { view.Transform.Find(BaseGameView.BoardContentPath)!, slots.Slots[0].Transform, slots.HolderSlot!.Transform, slots.HolderSlot.videoBtn!.Transform },
                new[] { view.Transform.Find("TopBar")!, view.m_trans_TargetRoot! });
        }
    }
}
