/*
 * Checks the prop button base and the tip bubble by building each in code on a headless UI host
 * and stepping that host by hand. A builder method hangs the child nodes on the component and
 * fills its fields before the first frame; the test then acts by a pointer click or a direct call
 * and reads back colours, flags and scale. The button tests use a probe subclass that logs the
 * base's calls in order. The tip tests work in frames at 60 per second, so the number of frames
 * stepped decides which phase of the animation they see.
 */
using System.Numerics;
using Fenlo.Prop;
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Tests.UI;

namespace Tessera.Game.Tests.Props
{
    /// <summary>The newer prop-button base and the tip bubble, on the headless host with the real pointer.</summary>
    public sealed class PropButtonAndTipsTests : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance of the class for each test, so no test sees nodes or running
        /// tweens left on another's host.
        /// </summary>
        private readonly UiFixture _ui = new();

        public void Dispose() => _ui.Dispose();

        private static Vector2 Centre => new(Screen.DesignWidth / 2, Screen.DesignHeight / 2);

        /// <summary>A prop button that records what the base asks of it.</summary>
        private sealed class ProbeProp : PropButton
        {
            public readonly List<string> Heard = new();
            /// <summary>
            /// PropCount returns this, so a test sets the owned amount directly; canUseProp follows
            /// it at once, with no refresh or frame between.
            /// </summary>
            public int Count;

            public override int PropCount() => Count;
            public override void OnClick() => Heard.Add("OnClick");
            public override PropType PropType() => Fenlo.Prop.PropType.Undo;
            public override void HandleOnStart() => Heard.Add("HandleOnStart");
            public override void HandleOnDestroy() => Heard.Add("HandleOnDestroy");
            // The listener count shows whether the click was wired before the count was first read.
            public override void RefreshPropCount() => Heard.Add("RefreshPropCount " + button!.OnClick.ListenerCount);
        }

        /// <summary>
        /// The fields must be filled in this callback, before the first step, because that step
        /// wires the click on button and refreshes the count. The blue image sits on the same node
        /// as the button, where the state test finds it through button.Image.
        /// </summary>
        private ProbeProp Prop() => _ui.Add<ProbeProp>("Prop", null, new Vector2(240, 240), p =>
        {
            var rt = p.Transform;
            rt.Image(new Color(0.2f, 0.4f, 0.8f, 1f));
            p.button = rt.With<Button>();
            p.contentIcon = TemplateBuild.Node(rt, "Icon", Vector2.Zero, new Vector2(160, 160)).Image(new Color(1f, 0.8f, 0.2f, 1f));
            p.bgOutline = TemplateBuild.Node(rt, "Outline", Vector2.Zero, new Vector2(250, 250)).Image(Color.White);
            var count = TemplateBuild.Node(rt, "Count", new Vector2(90, -90), new Vector2(80, 60));
            p.countRoot = count;
            p.countText = count.With<Text>();
        });

        [Fact]
        public void The_first_frame_wires_the_click_then_refreshes_and_starts_and_destroying_runs_the_handler()
        {
            var prop = Prop();
            Assert.Empty(prop.Heard);
            _ui.Host.Step();
            // The 1 is the listener count at the moment of the refresh, so the click was already
            // wired by then; a refresh that ran first would have logged 0.
            Assert.Equal(new[] { "RefreshPropCount 1", "HandleOnStart" }, prop.Heard);

            _ui.Host.Click(Centre);
            Assert.Equal("OnClick", prop.Heard[^1]);
            Assert.Same(prop.button, prop.ActionButton);
            Assert.Same(prop.countRoot, prop.EffectTargetTrans);

            EngineObject.Destroy(prop.GameObject);
            _ui.Host.Step();
            // Comparing the whole list also proves that neither the click nor the destruction
            // caused a second refresh or start.
            Assert.Equal(new[] { "RefreshPropCount 1", "HandleOnStart", "OnClick", "HandleOnDestroy" }, prop.Heard);
        }

        [Fact]
        public void The_states_fade_the_button_and_its_icon_together_and_the_outline_and_count_follow()
        {
            var prop = Prop();
            _ui.Host.Step();
            var image = prop.button!.Image!;
            prop.ShowUnavailableState();
            Assert.Equal(0.5f, image.Color.A);
            Assert.Equal(0.5f, prop.contentIcon!.Color.A);
            // Blue keeps the 0.8 it was built with, so the unavailable state changes alpha without
            // replacing the colour.
            Assert.Equal(0.8f, image.Color.B);
            prop.ShowAvailableState();
            Assert.Equal(1f, image.Color.A);
            Assert.Equal(1f, prop.contentIcon.Color.A);

            prop.ToggleOutline(false);
            Assert.False(prop.bgOutline!.Enabled);
            prop.ToggleOutline(true);
            Assert.True(prop.bgOutline.Enabled);

            Assert.False(prop.canUseProp);
            prop.Count = 2;
            Assert.True(prop.canUseProp);
            prop.Count = -1;
            Assert.False(prop.canUseProp);
        }

        /// <summary>
        /// The container starts inactive, so a visible tip can only come from ShowPropsTip. Its
        /// CanvasGroup is the one Alpha reads.
        /// </summary>
        private Tips Tips() => _ui.Add<Tips>("Tips", null, new Vector2(600, 200), t =>
        {
            var container = TemplateBuild.Node(t.Transform, "Container", Vector2.Zero, new Vector2(600, 200));
            container.With<CanvasGroup>();
            t.propTipsContainer = container;
            t.propTipsText = TemplateBuild.Node(container, "Text", Vector2.Zero, new Vector2(560, 160)).With<Text>();
            container.GameObject.SetActive(false);
        });

        private static float Alpha(Tips t) => t.propTipsContainer!.GameObject.GetComponent<CanvasGroup>()!.Alpha;

        private static float Scale(Tips t) => t.propTipsContainer!.LocalScale.X;

        private static bool Shown(Tips t) => t.propTipsContainer!.GameObject.ActiveSelf;

        /// <summary>
        /// Takes a time since the tip was shown, not a duration, and steps only the frames still
        /// missing. From 1/6 s (frame 10) to 1 s (frame 60) it steps 50. Rounding the total each
        /// time keeps errors from adding up over several calls.
        /// </summary>
        private void StepTo(float seconds, ref int frames)
        {
            int target = (int)MathF.Round(seconds * 60);
            _ui.Host.Step(target - frames);
            frames = target;
        }

        [Fact]
        public void A_tip_pops_in_rests_and_shrinks_away_in_2_2_seconds()
        {
            var tips = Tips();
            _ui.Host.Step();
            tips.ShowPropsTip("Keep playing", new Vector3(120, -300, 0));
            Assert.True(Shown(tips));
            Assert.Equal("Keep playing", tips.propTipsText!.Value);
            Assert.Equal(new Vector3(120, -300, 0), tips.propTipsContainer!.LocalPosition);
            Assert.Equal(new Vector3(0.6f, 0.6f, 0), tips.propTipsContainer.LocalScale);
            Assert.Equal(0f, Alpha(tips));

            int frames = 0;
            StepTo(1f / 6f, ref frames);
            Assert.Equal(1f, Alpha(tips), 3);
            // At frame 10 the pop is past full size, 1.06 from a start of 0.6, and it has settled
            // to 1 by frame 60.
            Assert.Equal(1.06f, Scale(tips), 3);
            StepTo(1f, ref frames);
            Assert.Equal(1f, Alpha(tips), 3);
            Assert.Equal(1f, Scale(tips), 3);
            StepTo(2.05f, ref frames);
            Assert.True(Shown(tips));
            // Frame 123 falls inside the closing fade, so a wide range is accepted; the container
            // must stay active until the fade ends.
            Assert.InRange(Alpha(tips), 0.05f, 0.95f);
            StepTo(2.25f, ref frames);
            Assert.False(Shown(tips));
            Assert.Equal(0f, Alpha(tips), 3);
        }

        [Fact]
        public void A_second_tip_ends_the_first_and_runs_its_own_full_time_and_hiding_hides_at_once()
        {
            var tips = Tips();
            _ui.Host.Step();
            tips.ShowPropsTip("first", Vector3.Zero);
            // Kept before the second call so that the first tween itself can be asked whether it
            // was ended.
            var first = tips.propsTipTween!;
            _ui.Host.StepSeconds(1.5f);
            tips.ShowPropsTip("second", new Vector3(0, 80, 0));
            Assert.False(first.IsActive);
            Assert.True(Shown(tips));
            Assert.Equal("second", tips.propTipsText!.Value);
            Assert.Equal(0f, Alpha(tips));
            Assert.Equal(0.6f, Scale(tips), 3);

            // Past the end of the first tip's time: the second still shows.
            _ui.Host.StepSeconds(1.5f);
            Assert.True(Shown(tips));
            Assert.Equal(1f, Alpha(tips), 3);
            // The second tip has now run 1.5 + 0.8 = 2.3 s, just over its own 2.2 s.
            _ui.Host.StepSeconds(0.8f);
            Assert.False(Shown(tips));

            tips.ShowPropsTip("third", Vector3.Zero);
            _ui.Host.StepSeconds(0.5f);
            // At 0.5 s the tip would still have 1.7 s to go, and no frame is stepped before the
            // check, so hiding cannot depend on a tween finishing.
            tips.HideTips();
            Assert.False(Shown(tips));
        }
    }
}
