/*
 * Tests the screen stack and the screens built on it: splash, revive dialog, message dialog,
 * toast, button and chest reward card. Nearly every class creates a TestHost, and those that open
 * registered screens reset the singletons and register the templates before the first one opens.
 * Time moves only when a test steps the host, so fades, countdowns and click delays are checked at
 * chosen moments on either side of their limits. Screens are opened through ViewController or
 * UIExtension and then found again by name and type, which also shows whether they are still on
 * the stack.
 */
using System.Numerics;
using Fenlo.Scripts.Managers;
using PMCommon;
using Tessera.Engine;
using Tessera.Engine.UI;

namespace Tessera.Game.Tests.Flow
{
    /// <summary>A plain screen for the framework tests; it records what the framework tells it.</summary>
    public class ProbeView : View
    {
        /// <summary>
        /// Holds the calls in the order they came, so tests can compare the whole list or just its
        /// last entry.
        /// </summary>
        public readonly List<string> Heard = new();
        public override void Init(object?[] data) { base.Init(data); Heard.Add("Init"); }
        public override void Show() => Heard.Add("Show");
        public override void ReActive(string lastViewName) { base.ReActive(lastViewName); Heard.Add("ReActive " + lastViewName); }
        public override void ReShow(string lastViewName) { base.ReShow(lastViewName); Heard.Add("ReShow " + lastViewName); }
        public override void Close() { base.Close(); Heard.Add("Close"); }
    }

    /// <summary>
    /// A second screen type, needed to show that a lookup by name with the wrong type finds
    /// nothing.
    /// </summary>
    public class OtherProbeView : View
    {
    }

    public sealed class ScreenFrameworkTests : IDisposable
    {
        private readonly TestHost _host = new();

        public ScreenFrameworkTests()
        {
            // The probe templates are added after the regular ones, under the same root path and
            // .prefab ending that ViewController uses to find a screen by name.
            Singletons.ResetGameState();
            TemplateRegistry.RegisterAll();
            // Each pass of foreach has its own name variable, so each registered factory builds a
            // screen with its own name even though it runs later.
            foreach (var name in new[] { "ProbeA", "ProbeB", "ProbeC" })
                Templates.Register(ViewController.UI_ROOT_PATH + name + ".prefab", p => Probe(name, p).GameObject);
            Templates.Register(ViewController.UI_ROOT_PATH + "Other.prefab", p =>
            {
                var go = new GameObject("Other", p);
                go.AddComponent<OtherProbeView>();
                return go;
            });
        }

        private static ProbeView Probe(string name, Transform? parent)
        {
            var go = new GameObject(name, parent);
            go.Transform.StretchToParent();
            return go.AddComponent<ProbeView>();
        }

        public void Dispose() => _host.Dispose();

        private static ProbeView Open(string name) => ViewController.ShowView(name, false, Array.Empty<object>())!.GetComponent<ProbeView>()!;

        [Fact]
        public void Screens_stack_ten_orders_apart_and_the_new_top_hears_who_closed()
        {
            var a = Open("ProbeA");
            var b = Open("ProbeB");
            var c = Open("ProbeC");
            // The first screen gets order 0 and each later one 10 more than the screen below it.
            Assert.Equal(new[] { 0, 10, 20 }, new[] { a, b, c }.Select(v => v.RootCanvas.SortingOrder));
            Assert.Equal("UI", a.RootCanvas.SortingLayerName);
            Assert.Equal(new[] { "Init", "Show" }, a.Heard);

            // ProbeB is in the middle of the stack, yet the top screen ProbeC still hears ReActive
            // with the name of the one that closed.
            ViewController.CloseView("ProbeB", 0);
            Assert.Equal("Close", b.Heard[^1]);
            Assert.Equal("ReActive ProbeB", c.Heard[^1]);
            var d = Open("ProbeA");
            // The new order comes from the top screen, 20 + 10 = 30. Counting the two open screens
            // would give 20 and collide with ProbeC.
            Assert.Equal(30, d.RootCanvas.SortingOrder);
            // The closed object is checked for destruction only after a frame has run.
            _host.Step();
            Assert.True(b.IsDestroyed);
        }

        [Fact]
        public void Closing_a_screen_by_its_object_closes_that_screen_not_the_oldest_of_its_name()
        {
            // Both screens share one name, so only closing by object can single out the newer one;
            // the older must then be what the name finds.
            var older = Open("ProbeA");
            var newer = Open("ProbeA");
            ViewController.CloseView(newer.GameObject, 0);
            _host.Step();
            Assert.True(newer.IsDestroyed);
            Assert.False(older.IsDestroyed);
            Assert.Same(older, ViewController.GetView<ProbeView>("ProbeA"));
        }

        [Fact]
        public void A_closing_fade_leaves_the_screen_visible_but_off_the_stack_until_it_ends()
        {
            var a = Open("ProbeA");
            var b = Open("ProbeB");
            ViewController.CloseView(b.GameObject, 0.3f);
            // During the fade the screen is already gone from lookups and lets clicks through, so
            // it can't be used while it disappears.
            Assert.Null(ViewController.GetView<ProbeView>("ProbeB"));
            Assert.False(b.GetComponent<CanvasGroup>()!.BlocksRaycasts);
            // ProbeA at 0 is the top again, so ProbeC takes order 10, the one ProbeB had, even
            // though ProbeB is still fading.
            Assert.Equal(10, Open("ProbeC").RootCanvas.SortingOrder);
            // 0.1 seconds is inside the 0.3 second fade; the next step brings the total to 0.45,
            // past its end.
            _host.StepSeconds(0.1f);
            Assert.False(b.IsDestroyed);
            _host.StepSeconds(0.35f);
            Assert.True(b.IsDestroyed);
            Assert.False(a.IsDestroyed);
        }

        [Fact]
        public void Lookups_stop_at_the_first_screen_of_the_name_and_a_missing_template_is_logged()
        {
            ViewController.ShowView("Other", false, Array.Empty<object>());
            // The screen named Other is open but is not a ProbeView, so the result is null rather
            // than a search for another match.
            Assert.Null(ViewController.GetView<ProbeView>("Other"));
            Assert.NotNull(ViewController.GetView<OtherProbeView>("Other"));
            using var log = Log.Capture();
            Assert.Null(ViewController.ShowView("NoSuchView", false, Array.Empty<object>()));
            Assert.Contains("View Is Null : NoSuchView", log.Errors);
            // Closing an unknown name or a null object must pass quietly; an exception here would
            // fail the test.
            ViewController.CloseView("NoSuchView", 0);
            ViewController.CloseView((GameObject?)null, 0);
        }

        [Fact]
        public void Overlays_sort_in_the_top_layer_at_their_own_order()
        {
            var top = ViewController.ShowTopView("ProbeA", 100, false, Array.Empty<object>())!.GetComponent<View>()!;
            Assert.Equal(("Top", 100), (top.RootCanvas.SortingLayerName, top.RootCanvas.SortingOrder));
            // Overlays are kept apart from the stack: with one open at order 100, the first
            // ordinary screen still starts at 0.
            Assert.Equal(0, Open("ProbeB").RootCanvas.SortingOrder);
            ViewController.CloseTopView(top.GameObject);
            Assert.Null(ViewController.GetTopView<View>("ProbeA"));
        }
    }

    public sealed class SplashTests : IDisposable
    {
        private readonly TestHost _host = new();

        /// <summary>
        /// A progress source whose value a test can change while the splash is running.
        /// </summary>
        private sealed class Source(float value) : IProgress
        {
            public float Value = value;
            public float GetProgress() => Value;
        }

        public SplashTests()
        {
            Singletons.ResetGameState();
            TemplateRegistry.RegisterAll();
            // With the tutorial marked as shown, the splash is expected to hand over to the home
            // screen.
            DataManager.Instance.SetNewUserGuideShowing(true);
        }

        public void Dispose() => _host.Dispose();

        private SplashView Open(params Source[] sources)
        {
            // The splash takes its sources as a dictionary in its first data item; the keys S0, S1
            // and so on only need to differ.
            var map = sources.Select((s, i) => (s, i)).ToDictionary(p => "S" + p.i, p => (IProgress)p.s);
            return ViewController.ShowTopView("SplashView", 1, false, new object[] { map })!.GetComponent<SplashView>()!;
        }

        [Fact]
        public void Ready_sources_still_hand_over_after_two_seconds_and_only_once()
        {
            var splash = Open(new Source(1), new Source(1.5f));
            // Both sources are full from the start, so only the minimum time holds the splash: not
            // finished at 1.9 seconds, finished at 2.1.
            _host.StepSeconds(1.9f);
            Assert.False(splash.m_IsFinish);
            _host.StepSeconds(0.2f);
            Assert.True(splash.m_IsFinish);
            Assert.Equal(GameState.Home, GameManager.Instance.GameState);
            Assert.True(ViewController.GetView<HomeView>("HomeView") != null);
            Assert.True(ViewController.GetTopView<View>("BannerView") != null);
            _host.StepSeconds(0.8f);
            Assert.True(splash.IsDestroyed);
            // The splash lives on for a while after the handover; one HomeView in the pool shows
            // that those extra frames did not hand over again.
            Assert.Single(ViewController.viewPools, v => v is HomeView);
        }

        [Fact]
        public void A_source_short_of_one_holds_the_bar_and_a_source_above_one_does_not_make_up_for_it()
        {
            var slow = new Source(0.99f);
            var splash = Open(slow, new Source(5));
            _host.StepSeconds(4);
            Assert.False(splash.m_IsFinish);
            // The bar is the mean of the sources, each capped at 1: (0.99 + 1) / 2 = 0.995.
            // Without the cap, the 5 would hide the slow source.
            Assert.Equal(0.995f, splash.m_Progress, 3);
            slow.Value = 0.5f;
            _host.Step();
            // (0.5 + 1) / 2 = 0.75, so the bar also follows a source that drops back.
            Assert.Equal(0.75f, splash.m_Progress, 3);
        }

        [Theory]
        [InlineData(-1, 1)]
        [InlineData(2, 2)]
        public void The_default_game_screen_is_stored_only_when_unset(int stored, int expected)
        {
            // Here -1 means that the test stores nothing; the splash must then write 1, while a
            // stored 2 stays as it is.
            if (stored != -1) DataManager.Instance.SetDefaultGameMode(stored);
            var splash = Open(new Source(1));
            _host.StepSeconds(2.2f);
            Assert.True(splash.m_IsFinish);
            Assert.Equal(expected, DataManager.Instance.GetDefaultGameMode());
        }
    }

    public sealed class ReviveDialogTests : IDisposable
    {
        private readonly TestHost _host = new();
        /// <summary>
        /// Collects each answer the dialog gives, so a second answer would show as an extra entry.
        /// </summary>
        private readonly List<bool> _answers = new();

        public ReviveDialogTests()
        {
            Singletons.ResetGameState();
            TemplateRegistry.RegisterAll();
        }

        public void Dispose() => _host.Dispose();

        /// <summary>
        /// The answer callback is the first data item and the optional placement follows it; the
        /// dialog reads its data in that order.
        /// </summary>
        private WorkSpace.ContinueView Open(params object[] extra) =>
            ViewController.ShowView(GameConfig.UI.CONTINUE_VIEW, false, new object[] { (Action<bool>)_answers.Add }.Concat(extra).ToArray())!
                .GetComponent<WorkSpace.ContinueView>()!;

        [Fact]
        public void The_countdown_ticks_each_second_and_answers_no_once_at_zero()
        {
            // The sound object is created first so that the ticks are played and end up in the
            // recorded audio list.
            Templates.Instantiate(GameConfig.Prefab.SOUND + ".prefab", null);
            var played = _host.Backend.RecordedAudio.Played;
            // Counts anew on each call, since the list grows while the countdown runs.
            int Ticks() => played.Count(p => Path.GetFileNameWithoutExtension(p) == "timber");
            var dialog = Open(CommonEnum.REWARDED_PLACE.normalRevive);
            Assert.Equal("5", dialog.TimeText!.Value);
            Assert.Equal(0f, dialog.Progress!.FillAmount);
            Assert.Equal(0, Ticks());
            _host.StepSeconds(1.05f);
            Assert.Equal("4", dialog.TimeText.Value);
            Assert.Equal(1, Ticks());
            _host.StepSeconds(1.45f);
            Assert.Equal("3", dialog.TimeText.Value);
            // After 2.5 of 5 seconds the ring is half full; the range leaves room for frame
            // rounding.
            Assert.InRange(dialog.Progress.FillAmount, 0.49f, 0.52f);
            Assert.Equal(2, Ticks());
            _host.StepSeconds(3f);
            // One tick for each number shown after 5: 4, 3, 2, 1 and 0.
            Assert.Equal(5, Ticks());
            Assert.Equal(new[] { false }, _answers);
            // One more second past zero must bring no second answer, and the dialog must be gone.
            _host.StepSeconds(1f);
            Assert.Equal(new[] { false }, _answers);
            Assert.Null(ViewController.GetView<View>(GameConfig.UI.CONTINUE_VIEW));
        }

        /// <summary>The desktop ad network with a loaded rewarded ad of a three-second video.</summary>
        private void LoadedAds()
        {
            // The options are set before the SDK starts, so the short load delay and the
            // three-second video apply to the first ad.
            Tessera.Engine.Platform.AdMediationSdk.Options = new Tessera.Engine.Platform.AdMediationOptions { LoadDelaySeconds = 0.1f, RewardedVideoSeconds = 3f };
            Tessera.Engine.Platform.AdMediationSdk.InitializeSdk();
            _host.Step();
            AdsPlayController.Instance.Init();
            Assert.True(_host.StepUntil(() => AdsPlayController.Instance.IsRewardedReady(), 60));
        }

        [Fact]
        public void A_watched_ad_answers_yes_and_an_unwatched_one_resumes_the_countdown()
        {
            LoadedAds();
            var dialog = Open(CommonEnum.REWARDED_PLACE.normalRevive);
            _host.StepSeconds(2f);
            dialog.OnBtnRevive();
            var ad = Tessera.Engine.Platform.AdMediationSdk.CurrentOverlay!;
            Assert.True(AdsPlayController.isDisplayingAds);
            // A second press while the ad is up must change nothing; the ad's two seconds don't
            // count down either, so the dialog still shows 3.
            dialog.OnBtnRevive();
            _host.StepSeconds(2f);
            Assert.Equal("3", dialog.TimeText!.Value);
            // Closed after 2 of the 3 seconds, so no reward is earned: no answer is given, and the
            // countdown goes on from 3 to 2.
            ad.Close();
            Assert.False(AdsPlayController.isDisplayingAds);
            Assert.Empty(_answers);
            _host.StepSeconds(1f);
            Assert.Equal("2", dialog.TimeText.Value);

            dialog.OnBtnRevive();
            // 3.1 seconds is just past the video's length, so closing this ad earns the reward and
            // gives the single yes.
            _host.StepSeconds(3.1f);
            Tessera.Engine.Platform.AdMediationSdk.CurrentOverlay!.Close();
            Assert.Equal(new[] { true }, _answers);
            _host.StepSeconds(0.5f);
            Assert.Null(ViewController.GetView<View>(GameConfig.UI.CONTINUE_VIEW));
        }

        [Fact]
        public void Without_a_placement_the_ad_is_asked_for_the_unknown_place_and_no_ad_shows_the_notice()
        {
            // The ad network is not started: no ad is loaded.
            var dialog = Open();
            Assert.Equal(CommonEnum.REWARDED_PLACE.Unknow, dialog.m_RewardedPlace);
            dialog.OnBtnRevive();
            var notice = ViewController.GetTopView<DialogForm>(DialogForm.ViewName)!;
            notice.OnConfirmButtonClick();
            Assert.Null(ViewController.GetTopView<DialogForm>(DialogForm.ViewName));
            // With the click flag cleared, the revive button can be pressed again after the
            // notice.
            Assert.False(dialog.m_IsClick);
        }
    }

    public sealed class DialogAndButtonTests : IDisposable
    {
        private readonly TestHost _host = new();

        public DialogAndButtonTests()
        {
            Singletons.ResetGameState();
            TemplateRegistry.RegisterAll();
        }

        public void Dispose() => _host.Dispose();

        [Fact]
        public void A_one_button_dialog_shows_its_message_with_line_breaks_and_closes_after_the_callback()
        {
            var heard = new List<string>();
            // The message holds a backslash followed by n, not a line break; the dialog must turn
            // the pair into a real one, as the text check shows.
            UIExtension.OpenDialog(new DialogParams { Mode = 1, Message = "Not enough gems\\nto unlock", UserData = "u", OnClickConfirm = d => heard.Add("confirm " + d) });
            var form = ViewController.GetView<DialogForm>(DialogForm.ViewName)!;
            var texts = form.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
            Assert.Contains("Not enough gems\nto unlock", texts);
            Assert.Contains("OK", texts);
            // Mode 1 shows Layout1 and hides Layout2.
            Assert.True(form.Transform.Find("Root/Layout1")!.GameObject.ActiveSelf);
            Assert.False(form.Transform.Find("Root/Layout2")!.GameObject.ActiveSelf);
            // The close button closes the dialog without calling OnClickConfirm, so the list stays
            // empty.
            form.OnCloseButtonClick();
            Assert.Empty(heard);
            Assert.Null(ViewController.GetView<DialogForm>(DialogForm.ViewName));
        }

        [Fact]
        public void A_dialog_that_does_not_close_itself_stays_and_a_top_dialog_sits_at_300()
        {
            var heard = 0;
            // With AutoClose off, a confirm runs the callback and leaves the dialog open. The
            // sorting order is 300 although the call passes 5.
            UIExtension.OpenDialogTop(new DialogParams { Mode = 2, AutoClose = false, OnClickConfirm = _ => heard++ }, 5);
            var form = ViewController.GetTopView<DialogForm>(DialogForm.ViewName)!;
            Assert.Equal(300, form.RootCanvas.SortingOrder);
            form.OnConfirmButtonClick();
            Assert.Equal(1, heard);
            Assert.NotNull(ViewController.GetTopView<DialogForm>(DialogForm.ViewName));
        }

        [Fact]
        public void A_toast_fades_in_holds_and_closes_itself()
        {
            UIExtension.OpenToast(new ToastParams { Msg = "Saved", Time = 0 });
            var toast = ViewController.GetView<ToastForm>(ToastForm.ViewName)!;
            // The toast is still up at 1.5 seconds and off the stack by 1.9, even with Time at 0.
            // Its object is checked for destruction one frame later.
            _host.StepSeconds(1.5f);
            Assert.NotNull(ViewController.GetView<ToastForm>(ToastForm.ViewName));
            _host.StepSeconds(0.4f);
            Assert.Null(ViewController.GetView<ToastForm>(ToastForm.ViewName));
            _host.Step();
            Assert.True(toast.IsDestroyed);
        }

        [Fact]
        public void A_second_tap_within_the_click_delay_is_dropped()
        {
            // The button needs a canvas above it to be drawn and hit; placed at zero offset, it is
            // clicked at the centre of the design-size screen.
            var canvasGo = new GameObject("Canvas");
            canvasGo.AddComponent<Canvas>();
            var clicks = 0;
            var button = TemplateWidgets.Button(canvasGo.Transform, "B", Vector2.Zero, new Vector2(400, 200), UiColors.Green, "B", () => clicks++);
            _host.Step();
            var centre = new Vector2(Screen.DesignWidth / 2, Screen.DesignHeight / 2);
            _host.Click(centre);
            // The second tap comes 0.05 seconds after the first and is dropped; the third, about
            // 0.3 seconds after the first, counts again.
            _host.StepSeconds(0.05f);
            _host.Click(centre);
            Assert.Equal(1, clicks);
            _host.StepSeconds(0.25f);
            _host.Click(centre);
            Assert.Equal(2, clicks);
            // The scale the button keeps as its original must still be 1 after quick taps, or it
            // would come to rest at the wrong size.
            Assert.Equal(1f, button.m_OriLocalScale.X);
        }
    }

    public sealed class ChestRewardCardTests : IDisposable
    {
        private readonly TestHost _host = new();

        public void Dispose() => _host.Dispose();

        /// <summary>
        /// When the card is the group itself there is no parent tilt to undo, so the angle is 0. As
        /// a child it inherits the group's 15 degrees and needs -15 to stand upright.
        /// </summary>
        [Theory]
        [InlineData("the card is the tilted group", false, 0f)]
        [InlineData("the card sits in the tilted group", true, -15f)]
        public void The_card_turns_to_stand_upright_whatever_the_group_tilt(string because, bool child, float expected)
        {
            var group = new GameObject("RewardGroup").Transform;
            var card = child ? new GameObject("Reward", group).Transform : group;
            group.LocalRotation = 15;
            // Angles are floats, so they are compared within a small tolerance rather than for
            // equality.
            Assert.True(Math.Abs(expected - BoxRewardView.UprightIn(group, card)) < 1e-4f, because);
        }
    }
}
