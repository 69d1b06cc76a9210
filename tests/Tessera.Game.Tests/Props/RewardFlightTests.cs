/*
 * Checks the curve along which a reward box drops in, and the timing of the gems and props that
 * fly to their counters. The path and the gem times are plain calculations and are tested
 * directly. The whole flight is run by a helper that opens the item view, counts the messages it
 * sends and steps the fake clock until the view calls back. The constructor has to reset the game
 * state and register the templates before a view can be shown.
 */
using System.Numerics;
using Tessera.Engine;

namespace Tessera.Game.Tests.Props
{
    /// <summary>The box drop path and the fly animation's timing, on the fake clock.</summary>
    public sealed class RewardFlightTests : IDisposable
    {
        private readonly TestHost _host = new();

        public RewardFlightTests()
        {
            Log.ToConsole = false;
            Singletons.ResetGameState();
            TemplateRegistry.RegisterAll();
        }

        public void Dispose() => _host.Dispose();

        [Theory]
        [InlineData("left edge", 0f, 800f)]
        [InlineData("middle", 0.5f, 0f)]
        [InlineData("right edge", 1f, -800f)]
        public void The_box_swings_towards_the_middle_and_arrives_from_above(string where, float u, float swing)
        {
            float width = 1125;
            // Turns u from 0..1 into a distance from the centre: 0 gives -562.5, 0.5 gives 0 and 1
            // gives 562.5 for a width of 1125.
            var s = new Vector2((u * 2 - 1) * width / 2, 900);
            var rest = new Vector2(0, 150);
            var path = RewardBoxView.DropPath(s, rest, width);
            Assert.Equal(u, RewardBoxView.Rightness(s.X, width), 3);
            Assert.Equal(new Vector3(s, 0), path.GetPointAtTime(0));
            Assert.Equal(new Vector3(rest, 0), path.GetPointAtTime(1));
            // The first control point lies at 2S + (swing, -385); the last one 100 above the resting place.
            var c1 = path.p0 + path.p1;
            // The path keeps p1 as an offset from p0, hence the sum. From the left edge the point
            // lies at 2 * -562.5 + 800 = -325 across and 1800 - 385 = 1415 up.
            Assert.True(Vector3.Distance(new Vector3(2 * s.X + swing, 2 * s.Y - 385, 0), c1) < 0.01f, where + ": " + c1);
            Assert.Equal(new Vector3(rest.X, rest.Y + 100, 0), path.p3 + path.p2);
        }

        [Theory]
        [InlineData(0, 5, false)]
        [InlineData(1, 10, true)]
        [InlineData(2, 10, true)]
        public void Gems_leave_one_by_one_or_in_pairs_and_the_last_lands_at_1_28_s(int index, int count, bool pairs)
        {
            Assert.Equal((count, pairs), ItemView.Burst(index));
            var starts = Enumerable.Range(0, count).Select(k => ItemView.GemTimes(k, pairs).Start).ToArray();
            // Gems in a pair share a start time, so ten gems in pairs have five distinct starts,
            // as many as five single gems.
            Assert.Equal(pairs ? count / 2 : count, starts.Distinct().Count());
            Assert.Equal(1.28f, ItemView.GemTimes(count - 1, pairs).End, 3);
        }

        /// <summary>
        /// Shows the item view with the given transforms and returns the game time until its
        /// callback along with the messages counted. With a null index the argument is left out of
        /// the data altogether, not passed as null.
        /// </summary>
        private (float Closed, int MoneyAnims, int MoneyUpdates, List<string> Counts) Fly(Dictionary<string, Transform> targets, int? index)
        {
            int anims = 0, updates = 0;
            var counts = new List<string>();
            void Anim() => anims++;
            void Update() => updates++;
            void Count(string name) => counts.Add(name);
            Messenger.AddListener(GameConfig.EVENT.MONEY_ANIM, Anim);
            Messenger.AddListener(GameConfig.EVENT.UPDATE_MONEY, Update);
            Messenger.AddListener<string>(GameConfig.EVENT.UPDATE_ITEM_COUNT, Count);
            try
            {
                bool closed = false;
                var data = index is { } i ? new object?[] { targets, (Action)(() => closed = true), i } : new object?[] { targets, (Action)(() => closed = true) };
                ViewController.ShowView(GameConfig.UI.ITEM_VIEW, false, data);
                float start = Time.GameTime;
                // Gives up after 200 frames, so a flight that never calls back fails the test and
                // does not hang it.
                Assert.True(_host.StepUntil(() => closed, 200), "the flight never ended");
                return (Time.GameTime - start, anims, updates, counts);
            }
            finally
            {
                // The listeners sit in a static messenger. They must go even when the flight
                // fails, or they would keep receiving messages from later tests.
                Messenger.RemoveListener(GameConfig.EVENT.MONEY_ANIM, Anim);
                Messenger.RemoveListener(GameConfig.EVENT.UPDATE_MONEY, Update);
                Messenger.RemoveListener<string>(GameConfig.EVENT.UPDATE_ITEM_COUNT, Count);
            }
        }

        private static Transform From() => new GameObject("From").Transform;

        [Fact]
        public void Props_fly_for_half_a_second_and_tell_their_button()
        {
            var (closed, anims, updates, counts) = Fly(new() { ["bomb"] = From(), ["roll"] = From() }, null);
            // The upper bound leaves room for the end being noticed only on a whole frame.
            Assert.InRange(closed, 0.5f, 0.55f);
            Assert.Equal(0, anims + updates);
            Assert.Equal(new[] { "bomb", "roll" }, counts);
            Assert.False(WorkSpace.Global.IsShowReward);
        }

        [Theory]
        [InlineData(0, 5)]
        [InlineData(1, 10)]
        public void Gems_fly_for_1_28_s_pulse_the_counter_per_gem_and_update_it_once(int index, int gems)
        {
            var (closed, anims, updates, counts) = Fly(new() { ["money"] = From(), ["oneblock"] = From() }, index);
            // The prop flies along with the gems, but the view ends with the slower gems at 1.28
            // seconds and not after the prop's half second.
            Assert.InRange(closed, 1.28f, 1.33f);
            Assert.Equal(gems, anims);
            Assert.Equal(1, updates);
            // Gems are reported through the money messages only, so just the prop's name arrives
            // here.
            Assert.Equal(new[] { "oneblock" }, counts);
        }
    }
}
