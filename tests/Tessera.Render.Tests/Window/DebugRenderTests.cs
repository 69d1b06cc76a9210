/*
 * Draws the debug options overlay, the frame-rate box, the classic game's test panel and the
 * replay viewer, and checks each by state and by pixels. Each scenario starts from the home screen
 * that GameWorld.RunDeveloperGame reaches, drives the views by clicks or direct handler calls, and
 * steps frames before the screenshot so that the picture shows the result. Single colours are read
 * at a control's centre or beside it, while lists and text are judged by counting pixels in their
 * rectangles. The state checks read the live views, so they too must run before the scenario
 * returns.
 */
using System.Numerics;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using PMCommon;
using Tessera.AutoPlay.Full;
using Tessera.Engine;
using Tessera.Engine.UI;
using Xunit.Abstractions;

namespace Tessera.Render.Tests.Window;

/// <summary>The developers' overlay in the real window: the debug options panel and the frame-rate box.</summary>
[Collection(WindowCollection.Name)]
public sealed class DebugRenderTests(WindowFixture window, ITestOutputHelper output)
{
    /// <summary>The launcher with the developer switch on, to the home screen, then <paramref name="scenario"/>.</summary>
    private void WithDeveloperGame(Action<ScriptedWindow> scenario) => GameWorld.RunDeveloperGame(window, "tessera-debug-", scenario);

    private Picture Shot(ScriptedWindow driver, string name) => GameWorld.Shot(driver, output, name);

    /// <summary>
    /// The cast to int drops the fraction: a rectangle at X 100 with width 51 has its centre at
    /// 125.5 and is sampled at 125.
    /// </summary>
    private static (int X, int Y) Centre(Transform t)
    {
        var r = ((RectTransform)t).WorldRect;
        return ((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2));
    }

    [Fact]
    public void The_options_overlay_and_the_frame_rate_box_draw_over_home()
    {
        WithDeveloperGame(driver =>
        {
            var panel = DebugTools.Panel!;
            panel.Open();
            // The option changes after the panel has opened, so the green check below also shows
            // that an open panel follows the value.
            DebugOptions.Current.SkipAdBoolean = true;
            driver.Step(70);
            var pic = Shot(driver, "debug-options-overlay.png");

            var (sx, sy) = Centre(panel.Switch("SkipAdBoolean")!.Transform);
            var on = pic.At(sx, sy);
            // Green must lead red by more than 40: red 80 with green 121 passes, green 120 does
            // not.
            Assert.True(on.G > on.R + 40, "the switched-on option is not green: " + on);
            var (ax, ay) = Centre(panel.Action("AddMoney")!.Transform);
            // The sample lies 150 pixels left of the centre, away from where a centred label would
            // put its own colour under it.
            var action = pic.At(ax - 150, ay);
            Assert.True(action.B > action.R + 60, "the action button is not blue: " + action);

            var fps = World.Current.FindAll<DrawFps>().Single();
            // Precision 0 compares whole numbers, so 59.6 passes as 60 and 59.4 fails.
            Assert.Equal(60f, fps.fps, 0);
            Assert.Equal(Color.White, fps.Label!.Color);
            var box = ((RectTransform)fps.Transform).WorldRect;
            var ink = pic.Ink((int)box.X, (int)box.Y, (int)(box.X + box.Width), (int)(box.Y + box.Height), (0, 0, 0), 200);
            Assert.True(ink.Count > 50, "the frame rate is not drawn in its box");
            Assert.Empty(driver.MissingGlyphs());
        });
    }

    [Fact]
    public void The_test_panel_draws_over_a_classic_game()
    {
        WithDeveloperGame(driver =>
        {
            driver.Click(ViewController.GetView<HomeView>("HomeView")!.Transform.ActivePlay());
            // Both conditions are needed: the view alone does not show that pieces have been
            // dealt.
            Assert.True(driver.StepUntil(() => ViewController.GetView<GameView>("GameView") != null && !SlotManager.Instance.AreSlotsEmpty()), "no game");
            driver.Step(60);
            var view = ViewController.GetView<GameView>("GameView")!;
            DebugOptions.Current.ShowTest();
            driver.Step();
            // The handler is invoked directly, so this step does not depend on where the button
            // lies or on what covers it.
            view.Test!.Transform.Find("Controls/ShowCounter")!.GameObject.GetComponent<NormalClickButton>()!.OnClick.Invoke();
            view.OnBtnRefresh();
            driver.Step(30);
            var pic = Shot(driver, "debug-test-panel.png");
            Assert.True(view.Test.ActiveSelf);
            Assert.NotEqual("", view.TypeText!.Value);
            var list = ((RectTransform)view.Dropdown!.Transform).WorldRect;
            // Here ink is what differs from white. The list has a white face, so fewer than half
            // of its pixels may differ: a list of 200 by 40 must stay under 4000.
            var white = pic.Ink((int)list.X, (int)list.Y, (int)(list.X + list.Width), (int)(list.Y + list.Height), (255, 255, 255), 150);
            Assert.True(white.Count < list.Width * list.Height / 2, $"the strategy list is not drawn: {list} {white.Count} {pic.Width}x{pic.Height}");
            Assert.Empty(driver.MissingGlyphs());
        });
    }

    [Fact]
    public void The_replay_viewer_mid_replay()
    {
        WithDeveloperGame(driver =>
        {
            // A recording of two deals: a row of 2x2 blocks along the bottom, then three more.
            PersistenceShape At(int slot, string name, int x, int y, int seconds) =>
                new() { SlotId = slot, Name = name, ActualFitPlace = new Vector2Int(x, y), PreferenceFitPlace = new Vector2Int(x, y), Duration = seconds };
            // Each deal names three placed shapes and leaves the fourth entry null. The first
            // deal's blocks are two wide and stand at x 0, 2 and 4, so they touch without
            // overlapping; the second deal goes on at x 6.
            var ops = new List<Operation>
            {
                new() { StrategyName = "EasyFitBlock", FallbackInfo = new(), Shapes = new PersistenceShape?[] { At(1, "2x2", 0, 6, 1), At(2, "2x2", 2, 6, 2), At(3, "2x2", 4, 6, 3), null } },
                new() { StrategyName = "EasyErase1", FallbackInfo = new(), Shapes = new PersistenceShape?[] { At(1, "2x2", 6, 6, 1), At(2, "1x3", 0, 0, 2), At(3, "1x1", 7, 0, 3), null } },
            };
            // The recording has to be in the replay folder before the viewer opens, or there would
            // be nothing to step through.
            GameManager.PackDataToFile(ops, Path.Combine(GameManager.ReplayFolder, "1_1718000000000"));
            var home = ViewController.GetView<HomeView>("HomeView")!;
            driver.Click(home.Transform.Find("Test/EnterReplay")!);
            driver.Step(10);
            var viewer = ViewController.GetView<ReplayGameView>("ReplayGameView")!;
            Assert.NotNull(viewer);
            for (var i = 0; i < 4; i++)
            {
                // Each step must finish before the next is asked for, hence the wait on
                // m_InOperation inside the loop. Four steps go past the three shapes of the first
                // deal.
                viewer.OnBtnNextStep();
                Assert.True(driver.StepUntil(() => !viewer.m_InOperation, 120), "a step never finished");
            }
            driver.Step(40);
            var pic = Shot(driver, "debug-replay-viewer.png");
            Assert.Equal(1, viewer.m_CurAutoFillIndex);
            // The board comes back as one number, and zero would mean that no bit of it is set.
            Assert.NotEqual(0UL, global::Board.Instance!.GetCurrentBoard());
            Assert.Empty(driver.MissingGlyphs());
            var list = ((RectTransform)viewer.m_Dropdown_ReplayDatas!.Transform).WorldRect;
            var white = pic.Ink((int)list.X, (int)list.Y, (int)(list.X + list.Width), (int)(list.Y + list.Height), (255, 255, 255), 150);
            Assert.True(white.Count < list.Width * list.Height / 2, "the recording list is not drawn");
            // Going back comes last because the checks above still read the open viewer.
            viewer.OnBtnBack();
        });
    }
}
