/*
 * Drives the adventure screens through GameHost: a test sets saved state on DataManager, launches,
 * clicks from the home view onwards, then advances game time by hand before it reads labels,
 * sliders and scales. Four tests go through OpenLevel, which enters a level; the map test stops at
 * the adventure view, because it stores its own period data. Saved state goes in before the
 * launch. The times are game seconds picked to fall between two events, so a change to an
 * animation's length can move them.
 */
using System.Numerics;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Tests.Flow;

namespace Tessera.Game.Tests.Adventure
{
    /// <summary>The adventure screens' own rules, on a level opened the way a player opens it.</summary>
    public sealed class AdventureScreenTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance of the class for each test, so a test has a host to itself,
        /// and Dispose ends it before the next test begins.
        /// </summary>
        private readonly GameHost _game = new();

        public void Dispose() => _game.Dispose();

        /// <summary>
        /// Returns the game view as it stands 2.5 s of game time after the click on Play. A view
        /// that did not open is null, and the next step throws there instead of testing another
        /// screen.
        /// </summary>
        private AdventureGameView OpenLevel(int level)
        {
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            DataManager.Instance.HasCheckDataValidForNewBlock = true;
            // The click on Play carries no level number; the level that opens is the one set here.
            DataManager.Instance.AdventureLevel = level;
            _game.LaunchToFirstScreen();
            _game.ClickOn(_game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!.Transform.Find("Adventure/BtnAdventure")!);
            _game.ClickOn(_game.Screen<AdventureView>(GameConfig.UI.ADVENTURE_VIEW)!.Transform.Find("Bottom/Play")!);
            _game.Host.StepSeconds(2.5f);
            return _game.Screen<AdventureGameView>(GameConfig.UI.GAME_VIEW_ADVENTURE)!;
        }

        [Fact]
        public void A_score_level_never_shows_more_than_its_target_and_a_second_count_starts_where_the_first_stopped()
        {
            var view = OpenLevel(1);
            Assert.Equal(60, view.m_TargetScore);
            Messenger.Broadcast(GameConfig.EVENT.UPDATE_SCORE, 40);
            // After 0.2 s the count from 0 to 40 is still running, so the shown score has to lie
            // strictly between the two: 1 to 39.
            _game.Host.StepSeconds(0.2f);
            var midway = view.lastScore;
            Assert.InRange(midway, 1, 39);
            // 1200 is far above the target of 60. One frame later the shown score must not be
            // below midway, as it would be if the count began again at 0; a second later it rests
            // at 60 with the slider full.
            Messenger.Broadcast(GameConfig.EVENT.UPDATE_SCORE, 1200);
            _game.Step();
            Assert.True(view.lastScore >= midway);
            _game.Host.StepSeconds(1f);
            Assert.Equal("60", view.m_txt_CurrentScore!.Value);
            Assert.Equal(1f, view.m_slider_Score!.Value, 2);
        }

        [Fact]
        public void The_result_panel_opens_once_per_level()
        {
            var view = OpenLevel(1);
            int opened = 0;
            // The callbacks add different amounts, so the total tells which of them ran: 1 is the
            // first alone, 10 the second alone, 11 both. The second call comes before a frame has
            // passed, and its callback is dropped.
            view.OnGameCompleted(() => opened++);
            view.OnGameCompleted(() => opened += 10);
            Assert.True(_game.StepUntil(() => view.m_trans_ResultRoot!.Find("Continue")!.GameObject.ActiveSelf));
            view.OnBtnResultTapContinue();
            Assert.Equal(1, opened);
        }

        [Fact]
        public void Collected_items_whose_targets_are_done_fly_nowhere_and_the_rest_keep_their_delays()
        {
            var view = OpenLevel(2);
            var (id, target) = view.m_TargetItems.First();
            int completes = 0;
            // A target already counted out: its item starts no flight, and the level goes on at once.
            target.GameObject.GetComponentInChildren<Text>(true)!.GameObject.SetActive(false);
            view.CollectCollections(new List<string> { id }, new List<Vector3> { Vector3.Zero }, () => completes++);
            Assert.Equal(1, completes);

            // Switching the label on opens the target again. The lookup is given true so that it
            // finds the label while its object is off.
            target.GameObject.GetComponentInChildren<Text>(true)!.GameObject.SetActive(true);
            target.GameObject.GetComponentInChildren<Text>(true)!.Value = "5";
            // The three items land at about 1.1, 1.2 and 1.3 s. At 1.15 s one is in, so 5 becomes
            // 4 and the callback has not run again; at 1.45 s all are in, so the label reads 2.
            // The callback runs once for the call, not once per item.
            view.CollectCollections(new List<string> { id, id, id }, new List<Vector3> { Vector3.Zero, Vector3.Zero, Vector3.Zero }, () => completes++);
            // Plain flights land 1.1 s after their start, each 0.1 s after the one before.
            _game.Host.StepSeconds(1.15f);
            Assert.Equal("4", target.GameObject.GetComponentInChildren<Text>(true)!.Value);
            Assert.Equal(1, completes);
            _game.Host.StepSeconds(0.3f);
            Assert.Equal("2", target.GameObject.GetComponentInChildren<Text>(true)!.Value);
            Assert.Equal(2, completes);
        }

        [Fact]
        public void The_level_won_result_starts_once_on_the_logo_event()
        {
            OpenLevel(1);
            ViewController.ShowView(GameConfig.UI.ADVENTURE_SUCCESS_VIEW, false, null);
            var success = ViewController.viewPools.OfType<AdventureSuccessView>().Single();
            var next = success.Transform.Find("Root/BtnPlayAgain")!;
            Assert.Equal(0, next.LocalScale.X);
            // Before the logo's "sj" nothing counts.
            _game.Host.StepSeconds(0.3f);
            Assert.Equal("0", success.m_trans_ScroeRoot!.Find("CurrentScore")!.GameObject.GetComponent<Text>()!.Value);
            // Counted from 0.4 s to 0.9 s; a second start when the logo ends (1 s) would count again from 0.
            _game.Host.StepSeconds(0.9f);
            // It is now 1.2 s after opening. A count started again at 1 s would be 0.2 s into its
            // 0.5 s and still below 60, so this reading tells one start from two.
            Assert.Equal("60", success.m_trans_ScroeRoot.Find("CurrentScore")!.GameObject.GetComponent<Text>()!.Value);
            _game.Host.StepSeconds(0.6f);
            Assert.Equal(1f, next.LocalScale.X, 2);
        }

        /// <summary>
        /// There is one stretch per full eight levels: 20 / 8 gives 2. Dots begin at level 2, so
        /// two stretches end at 2 + 16 - 1 = 17 and twelve at 97. With 24 levels the third stretch
        /// would end at 25; that dot is off, which leaves 24 as the last.
        /// </summary>
        [Theory]
        [InlineData(100, 12, 97)]
        [InlineData(24, 3, 24)]
        [InlineData(20, 2, 17)]
        public void The_map_has_a_stretch_of_eight_dots_per_eight_levels(int total, int stretches, int lastStretchLevel)
        {
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            DataManager.Instance.HasCheckDataValidForNewBlock = true;
            // One item is stored per stretch. Each has its reward collected, so the 8 unlocked
            // levels are what set the first landmark apart from the rest.
            DataManager.Instance.AdventurePersistenceData = ConfigManager.SerializePeriods(new[]
            {
                new ConfigManager.AdventurePersistentData
                {
                    TotalLevels = total, UnlockLevels = 8, ResRoot = "Paris",
                    Items = Enumerable.Range(0, stretches).Select(i => new ConfigManager.AdventurePersistentData.Item { Pic = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), HasCollectedReward = true }).ToList(),
                },
            });
            _game.LaunchToFirstScreen();
            _game.ClickOn(_game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!.Transform.Find("Adventure/BtnAdventure")!);
            var map = _game.Screen<AdventureView>(GameConfig.UI.ADVENTURE_VIEW)!;
            var content = map.m_trans_Content!;
            // The order of children is fixed: the fixed ones, the stretches, then one end piece.
            // The indexes below depend on it.
            Assert.Equal(AdventureView.FixedChildren + stretches + 1, content.ChildCount);
            Assert.Equal("AdventureItemEnd2", content.GetChild(content.ChildCount - 1).GameObject.Name);
            var shown = new List<int>();
            for (int i = 0; i < stretches; i++)
                foreach (var dot in content.GetChild(AdventureView.FixedChildren + i).Find("Dots")!.Children)
                    if (dot.GameObject.ActiveSelf) shown.Add(int.Parse(dot.GameObject.GetComponentInChildren<Text>(true)!.Value, System.Globalization.CultureInfo.InvariantCulture));
            // Range takes a start and a count, so 2 with 96 entries ends at 97. The dots were
            // gathered in child order, which makes this a check for gaps and wrong order too.
            Assert.Equal(Enumerable.Range(2, lastStretchLevel - 1), shown);
            var end = content.GetChild(content.ChildCount - 1).Find("Dots")!;
            Assert.Equal("98", end.GetChild(0).GameObject.GetComponentInChildren<Text>(true)!.Value);
            // Level 8 is a landmark's: its dot is special and, at 8 levels done, completed; the first landmark shows its picture.
            var first = content.GetChild(AdventureView.FixedChildren);
            Assert.True(first.Find("Dots/Dot7/Completed_Special")!.GameObject.ActiveSelf);
            Assert.True(first.Find("AdventurePic/Completed")!.GameObject.ActiveSelf);
            // The second picture stays uncompleted although its reward is marked collected as
            // well: with 8 levels done, the flag alone is not enough.
            Assert.False(content.GetChild(AdventureView.FixedChildren + 1).Find("AdventurePic/Completed")!.GameObject.ActiveSelf);
        }
    }
}
