/*
 * Opens the adventure test panels and the test scenes inside a developer game and judges them from
 * a saved screenshot. Each test hands its steps to GameWorld.RunDeveloperGame, which has reached
 * the home screen before the steps run and tears the world down after them, so views and pictures
 * are used only inside the callback. After a number of frames Shot saves the picture, and Light
 * counts bright pixels inside a control's own rectangle. A control that exists but is not painted
 * therefore fails.
 */
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.UI;
using Xunit.Abstractions;

namespace Tessera.Render.Tests.Window;

/// <summary>The adventure test panels and the developers' test scenes in the real window, with the developer switch.</summary>
[Collection(WindowCollection.Name)]
public sealed class DebugPanelRenderTests(WindowFixture window, ITestOutputHelper output)
{
    private void WithDeveloperGame(Action<ScriptedWindow> scenario) => GameWorld.RunDeveloperGame(window, "tessera-devpanel-", scenario);

    private Picture Shot(ScriptedWindow driver, string name) => GameWorld.Shot(driver, output, name);

    /// <summary>How much of the control's rect is drawn in a light colour (a drop-down's face, a slider's handle, a label).</summary>
    private static int Light(Picture pic, Transform t, int threshold = 400)
    {
        // The rectangle goes to the picture unscaled, so its units must match the screenshot's
        // pixels. A transform that is no RectTransform fails at the cast.
        var r = ((RectTransform)t).WorldRect;
        // Ink is measured against black, so a dark backdrop adds nothing. Text lines pass 250
        // instead of 400 to let dimmer pixels count.
        return pic.Ink((int)r.X, (int)r.Y, (int)(r.X + r.Width), (int)(r.Y + r.Height), (0, 0, 0), threshold).Count;
    }

    [Fact]
    public void The_map_panel_draws_over_the_journey_map()
    {
        WithDeveloperGame(driver =>
        {
            var map = GameWorld.HomeToMap(driver);
            var panel = map.m_trans_Test!.GetComponentInChildren<AdventureMapTestPanel>(true)!;
            Assert.True(panel.GameObject.ActiveInHierarchy);
            // The panel is given its own file list again, and the five frames that follow let the
            // new list reach the picture.
            panel.ChooseLevelFiles(panel.LevelFiles);
            driver.Step(5);
            var pic = Shot(driver, "debug-adventure-map-panel.png");
            Assert.Equal("1", panel.Levels!.CaptionText!.Value);
            Assert.True(Light(pic, panel.Levels.Transform) > 500, "the level list is not drawn");
            Assert.True(Light(pic, panel.Status!.Transform, 250) > 20, "the status line is not drawn");
            Assert.Empty(driver.MissingGlyphs());
        });
    }

    [Fact]
    public void The_level_panel_draws_over_an_adventure_level()
    {
        WithDeveloperGame(driver =>
        {
            var view = GameWorld.PlayFromMap(driver, GameWorld.HomeToMap(driver));
            Assert.True(view.Test!.ActiveSelf, "the level panel shows in test mode");
            view.m_toggle_UseGlobalLayout!.IsOn = true;
            // The position is no number. The checks below still want a caption in the layout list
            // and a drawn status line.
            view.OnBtnJumpToLayoutPos("x");
            driver.Step(30);
            var pic = Shot(driver, "debug-adventure-level-panel.png");
            Assert.Equal("1", view.m_drop_ChooseLevel!.CaptionText!.Value);
            Assert.Equal("collection1", view.m_drop_CollectionSound!.CaptionText!.Value);
            Assert.NotEqual("", view.m_drop_Layout!.CaptionText!.Value);
            foreach (var control in new Transform[] { view.m_drop_ChooseLevel.Transform, view.m_drop_Layout.Transform, view.m_drop_CollectionSound.Transform })
                Assert.True(Light(pic, control) > 300, control.GameObject.Name + " is not drawn");
            Assert.True(Light(pic, view.m_txt_CollectionAppearing[2]!.Transform, 250) > 10, "the third threshold's value is not drawn");
            Assert.True(Light(pic, view.m_txt_TestStatus!.Transform, 250) > 20, "the status line is not drawn");
            Assert.Empty(driver.MissingGlyphs());
        });
    }

    [Theory]
    [InlineData("shapes")]
    [InlineData("difficulty")]
    [InlineData("vibrate")]
    public void A_test_scene_draws_over_the_game(string scene)
    {
        WithDeveloperGame(driver =>
        {
            DebugScenes.OpenWhenReady(scene);
            driver.Step(30);
            var pic = Shot(driver, "debug-scene-" + scene + ".png");
            // Single fails on no match as well as on two. For "shapes", a canvas named "[Test]
            // scene shapes" is passed over, leaving the one other canvas with the "[Test] "
            // prefix.
            var root = World.Current.FindAll<Canvas>().Single(c => c.GameObject.Name.StartsWith("[Test] ", StringComparison.Ordinal) && c.GameObject.Name != "[Test] scene " + scene);
            Assert.True(Light(pic, root.Transform) > 2000, "the scene draws nothing");
            Assert.Empty(driver.MissingGlyphs());
        });
    }
}
