/*
 * Checks pointer input, clipping and visual effects on a small canvas instead of in a played game.
 * Each test builds its nodes through the fixture, advances the host by frames or seconds, and then
 * reads component state or the last drawn frame. Components that read their settings on waking are
 * put on inactive nodes, which are switched on once everything is assigned. Time moves only when
 * the host is stepped, so the expected durations can be worked out from speeds and distances.
 */
using System.Numerics;
using Fenlo.Scripts.UI;
using Tessera.Engine;
using Tessera.Engine.Particles;
using Tessera.Engine.UI;

namespace Tessera.Game.Tests.UI;

public sealed class InputHelperTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// canvas and host, and Dispose releases them afterwards.
    /// </summary>
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(1.5f, 1)]
    [InlineData(0.8f, 0)]
    public void A_hold_longer_than_a_second_gives_one_long_press_and_the_release_still_comes(float hold, int longPresses)
    {
        // The image is 300 units square and sits at the canvas centre, so a press at half the
        // design size lands on it.
        var image = _ui.Add<Image>("Target", null, new Vector2(300, 300), position: Vector2.Zero);
        var listener = CustomEventListener.Get(image.GameObject);
        var log = new List<string>();
        float? pressedAt = null, longAt = null;
        listener.onDown = _ => { log.Add("down"); pressedAt = Time.RealtimeSinceStartup; };
        listener.onLongPress = _ => { log.Add("long"); longAt = Time.RealtimeSinceStartup; };
        listener.onUp = _ => log.Add("up");
        listener.onClick = _ => log.Add("click");
        _ui.Host.Step();
        _ui.Host.Press(new Vector2(Screen.DesignWidth / 2, Screen.DesignHeight / 2));
        _ui.Host.StepSeconds(hold);
        _ui.Host.Release();
        // The 0.8 s hold stays under the one-second limit and logs no long press. The 1.5 s hold
        // logs exactly one, so it must not repeat while the pointer stays down.
        Assert.Equal(longPresses, log.Count(l => l == "long"));
        Assert.Equal(new[] { "down" }, log.Take(1));
        // IndexOf gives -1 when no release was logged, and the indexer then throws, so the test
        // fails in that case as well.
        Assert.Equal("up", log[log.IndexOf("up")]);
        Assert.Contains("click", log);
        // The upper bound leaves a frame and a half at 60 frames a second, so the long press must
        // come between 1 and 1.025 s after the press.
        if (longPresses > 0) Assert.InRange(longAt!.Value - pressedAt!.Value, 1f, 1f + 1.5f / 60);
        Assert.True(listener.isUp);
    }

    /// <summary>
    /// Builds two 200-unit buttons, 500 units apart, and then a full-screen dim over both. The dim
    /// is created last so that it lies in front of them. Each button adds its name to the returned
    /// list, which shows which taps got through.
    /// </summary>
    private (Button Button, List<string> Clicks, GuidanceEventPenetrate Guide) GuideOver(bool withTarget)
    {
        var clicks = new List<string>();
        var button = TemplateWidgets.Button(_ui.Canvas.Transform, "Target", new Vector2(0, 0), new Vector2(200, 200), UiColors.Blue, null, () => clicks.Add("target"));
        TemplateWidgets.Button(_ui.Canvas.Transform, "Other", new Vector2(0, 500), new Vector2(200, 200), UiColors.Blue, null, () => clicks.Add("other"));
        var overlay = TemplateBuild.Stretch(_ui.Canvas.Transform, "Guide");
        overlay.Image(new Color(0, 0, 0, 0.6f));
        var guide = overlay.With<GuidanceEventPenetrate>();
        if (withTarget) guide.mTagrget = button.Transform;
        _ui.Host.Step();
        return (button, clicks, guide);
    }

    /// <summary>
    /// Turns a height relative to the canvas centre into a screen point, so the offsets match the
    /// button positions: 0 is the target and 500 the other button.
    /// </summary>
    private static Vector2 Centre(float y) => new(Screen.DesignWidth / 2, Screen.DesignHeight / 2 + y);

    [Fact]
    public void A_guide_overlay_without_a_target_blocks_every_tap()
    {
        var (_, clicks, _) = GuideOver(withTarget: false);
        _ui.Host.Click(Centre(0));
        _ui.Host.Click(Centre(500));
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_guide_overlay_with_a_target_lets_a_tap_through_only_over_it()
    {
        var (_, clicks, _) = GuideOver(withTarget: true);
        _ui.Host.Click(Centre(0));
        _ui.Host.Click(Centre(500));
        // Past the buttons' guard against double taps.
        _ui.Host.StepSeconds(0.6f);
        // The target reaches from -100 to 100, so -80 is near its lower edge. The tap must still
        // pass, which shows that the opening covers the button's area and not only its middle.
        _ui.Host.Click(Centre(-80));
        Assert.Equal(new[] { "target", "target" }, clicks);
    }

    [Fact]
    public void A_clip_proxy_serves_every_graphic_under_it_inactive_ones_too_and_never_itself()
    {
        var viewport = TemplateBuild.Node(_ui.Canvas.Transform, "Viewport", Vector2.Zero, new Vector2(400, 400));
        viewport.With<RectMask2D>();
        var proxyNode = TemplateBuild.Stretch(viewport, "Proxy");
        // The proxy gathers its graphics when it is switched on, so the node stays inactive until
        // both images are under it.
        proxyNode.GameObject.SetActive(false);
        var proxy = proxyNode.With<ClipProxy>();
        var shown = TemplateBuild.Node(proxyNode, "Row", Vector2.Zero, new Vector2(100, 100)).Image(Color.White);
        var hidden = TemplateBuild.Node(proxyNode, "Hidden", Vector2.Zero, new Vector2(100, 100)).Image(Color.White);
        hidden.GameObject.SetActive(false);
        proxyNode.GameObject.SetActive(true);
        // The proxy heads its own list, followed by the images in child order, with the inactive
        // one included.
        Assert.Equal(new Graphic[] { proxy, shown, hidden }, proxy._maskableList);

        var told = new List<bool>();
        proxy.onSetClipRect.AddListener(e => told.Add(e.Valid));
        var clip = new Rect(1, 2, 3, 4);
        proxy.SetClipRect(clip, true);
        proxy.Cull(clip, true);
        // The inactive image is the one checked, because it must already carry the right clip when
        // it is shown later.
        Assert.Equal(clip, hidden.ClipRect);
        Assert.Equal(clip, hidden.CullRect);
        // SetClipRect and Cull together raise the event once, with the validity flag that was
        // passed in.
        Assert.Equal(new[] { true }, told);
        Assert.Empty(_ui.Host.LastFrame.Quads(proxy));
    }

    [Fact]
    public void A_clip_proxy_under_a_scroll_mask_clips_an_effect_drawn_by_its_own_canvas()
    {
        var viewport = TemplateBuild.Node(_ui.Canvas.Transform, "Viewport", Vector2.Zero, new Vector2(400, 400));
        viewport.With<RectMask2D>();
        // The effect spans 100 to 500 across while the viewport ends at 200, so most of it must be
        // cut off.
        var effect = TemplateBuild.Node(viewport, "Effect", new Vector2(300, 0), new Vector2(400, 100));
        effect.GameObject.SetActive(false);
        // A canvas with its own sorting takes the image out of the viewport's drawing order. The
        // image is therefore handed to the proxy by hand, as it is not a child of the proxy
        // either.
        var own = effect.With<Canvas>();
        own.OverrideSorting = true;
        own.SortingLayerName = ViewController.NormalLayer;
        own.SortingOrder = 5;
        var glow = effect.Image(Color.White);
        var proxyNode = TemplateBuild.Stretch(viewport, "Proxy");
        proxyNode.GameObject.SetActive(false);
        proxyNode.With<ClipProxy>()._manualMaskables = [glow];
        effect.GameObject.SetActive(true);
        proxyNode.GameObject.SetActive(true);
        _ui.Host.Step(2);
        var mask = viewport.WorldRect;
        Assert.Equal(mask, glow.ClipRect);
        var push = _ui.Host.LastFrame.Items.Last(i => i.Kind == DrawKind.PushClip);
        Assert.Equal(mask, push.Clip);
    }
}

internal static class DrawListQuads
{
    /// <summary>
    /// Picks the quads drawn by one component, compared by reference so that an equal but different
    /// source does not count.
    /// </summary>
    public static IEnumerable<DrawItem> Quads(this DrawList list, object source) =>
        list.Items.Where(i => i.Kind == DrawKind.Quad && ReferenceEquals(i.Source, source));
}

public sealed class EffectTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Builds a system that holds exactly one particle and moves it along the given waypoints at
    /// 300 units a second. The node is switched on last so that both components start with their
    /// full settings.
    /// </summary>
    private (ParticleSystem System, WorkSpace.ParticleMove Move) Looping(params Vector3[] waypoints)
    {
        var node = TemplateBuild.Node(_ui.Canvas.Transform, "Loop", Vector2.Zero, new Vector2(10, 10));
        node.GameObject.SetActive(false);
        var ps = node.With<ParticleSystem>();
        // No rate and a single burst of one give one particle, and a start speed of zero means any
        // velocity must come from the mover. The 5 s lifetime outlasts the runs in these tests.
        ps.RateOverTime = 0;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 5f;
        ps.Shape = EmitterShape.Point;
        ps.Bursts.Add(new Burst(0f, 1));
        ps.Loop = false;
        ps.Duration = 30f;
        var move = node.With<WorkSpace.ParticleMove>();
        move.Waypoints = waypoints.ToList();
        move.Speed = 300f;
        node.GameObject.SetActive(true);
        return (ps, move);
    }

    /// <summary>
    /// Returns the only living particle. The buffer has room for four, so an unexpected second
    /// particle raises the count and fails the check instead of being cut off.
    /// </summary>
    private static Particle One(ParticleSystem ps)
    {
        var buffer = new Particle[4];
        Assert.Equal(1, ps.GetParticles(buffer));
        return buffer[0];
    }

    [Fact]
    public void Particles_go_round_their_waypoints_and_renew_their_life_on_each_lap()
    {
        var a = Vector3.Zero;
        var b = new Vector3(150, 0, 0);
        var c = new Vector3(150, 150, 0);
        // The first two legs are 150 units long and take 0.5 s each. The way back is about 212
        // units and takes about 0.7 s.
        var (ps, move) = Looping(a, b, c);
        _ui.Host.Step(2);
        Assert.Equal(new Vector2(300, 0), One(ps).Velocity);
        _ui.Host.StepSeconds(0.6f);
        // The index names the waypoint a particle is heading for. At about 0.6 s it has passed the
        // second waypoint and is on its way to index 2.
        Assert.Equal(new[] { 2 }, move.index);
        var up = One(ps).Velocity;
        // The leg may lean a little. A particle that turns 5 units past the corner, one frame's
        // travel, gets an X speed of about -10.
        Assert.True(up.Y > 290 && MathF.Abs(up.X) < 20, $"heading for the third waypoint: {up}");
        _ui.Host.StepSeconds(0.6f);
        Assert.Equal(new[] { 0 }, move.index);
        var beforeLap = One(ps).RemainingLifetime;
        // Index 0 is the way back to the start. Reaching it begins a new lap, which heads for
        // index 1 again and resets the remaining life.
        Assert.True(_ui.Host.StepUntil(() => move.index.SequenceEqual(new[] { 1 }), 120));
        var lap = One(ps);
        Assert.True(lap.RemainingLifetime > beforeLap, "a new lap renews the particle's life");
        Assert.Equal(lap.StartLifetime, lap.RemainingLifetime, 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void With_fewer_than_two_waypoints_the_particles_are_left_alone(int count)
    {
        // The single waypoint lies away from the emitter at (50, 50), so a particle that did chase
        // it would show a velocity.
        var (ps, _) = Looping(Enumerable.Repeat(new Vector3(50, 50, 0), count).ToArray());
        using var log = Log.Capture();
        _ui.Host.Step(3);
        Assert.Equal(Vector2.Zero, One(ps).Velocity);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_stopped_system_sends_its_particles_back_to_their_first_leg()
    {
        var (ps, move) = Looping(Vector3.Zero, new Vector3(150, 0, 0), new Vector3(150, 150, 0));
        // After 0.6 s the particle is on its second leg with index 2, so the return to 1 below is
        // a real change.
        _ui.Host.StepSeconds(0.6f);
        using var log = Log.Capture();
        ps.Stop(behavior: StopBehavior.StopEmittingAndClear);
        _ui.Host.Step(2);
        Assert.True(log.Contains("粒子停止"));
        Assert.All(move.index, i => Assert.Equal(1, i));
    }

    [Theory]
    [InlineData(BoardTemplates.SlotEffect)]
    [InlineData(BoardTemplates.BoomEffect)]
    public void A_skeletal_effect_removes_itself_when_its_animation_completes(string template)
    {
        // Instantiate looks templates up by name, so they have to be registered first.
        TemplateRegistry.RegisterAll();
        var effect = Templates.Instantiate(template, _ui.Canvas.Transform);
        _ui.Host.StepSeconds(0.3f);
        Assert.True(effect != null, "removed before its animation ended");
        _ui.Host.StepSeconds(0.5f);
        // The variable is never reassigned. It compares equal to null because the engine treats a
        // destroyed object that way, so the removal can be seen through the old reference.
        Assert.True(effect == null, "still there after its animation ended");
    }

    [Fact]
    public void Without_a_skeletal_animation_an_auto_clear_item_stays()
    {
        var item = _ui.Add<WorkSpace.AutoClearItem>("Item", null, new Vector2(10, 10));
        _ui.Host.StepSeconds(1f);
        Assert.True(item != null);
    }

    /// <summary>
    /// The two cases sit on either side of the switch: 9 still shows the first background and 10
    /// already shows the second.
    /// </summary>
    [Theory]
    [InlineData(9, true, false)]
    [InlineData(10, false, true)]
    public void A_combo_label_shows_its_count_and_the_background_for_it(int combo, bool first, bool second)
    {
        GameObject? bg1 = null, bg2 = null;
        Text? label = null;
        var effect = _ui.Add<CoolEffect>("Cool", null, new Vector2(400, 200), e =>
        {
            // The effect exposes a canvas group that is not assigned here, so one has to be on the
            // node for it to find.
            e.GameObject.AddComponent<CanvasGroup>();
            label = TemplateWidgets.Label(e.Transform, "Score", "", Vector2.Zero, new Vector2(400, 100), 60, Color.White);
            bg1 = TemplateBuild.Node(e.Transform, "BG1", Vector2.Zero, new Vector2(400, 200)).GameObject;
            bg2 = TemplateBuild.Node(e.Transform, "BG2", Vector2.Zero, new Vector2(400, 200)).GameObject;
            e.scoreText = label;
            e.BG1 = bg1;
            e.BG2 = bg2;
        });
        _ui.Host.Step();
        // The height is read before Show, because the label then rises 50 units from wherever it
        // stands while it fades in from 0.1 to 1.
        var y = effect.Transform.Position.Y;
        effect.Show(combo, 120);
        // The text comes from the combo count. The second argument, 120, does not appear in it.
        Assert.Equal($"Combo X{combo}", label!.Value);
        Assert.Equal((first, second), (bg1!.ActiveSelf, bg2!.ActiveSelf));
        Assert.Equal(0.1f, effect.canvasGroup!.Alpha, 4);
        _ui.Host.StepSeconds(0.3f);
        Assert.Equal(y + 50, effect.Transform.Position.Y, 1);
        Assert.Equal(1f, effect.canvasGroup.Alpha, 3);
        _ui.Host.StepSeconds(0.5f);
        Assert.True(effect == null, "the label removes itself after 0.76 s");
    }

    [Fact]
    public void Colour_grading_steps_through_its_configurations_and_a_press_without_any_changes_nothing()
    {
        var effect = _ui.Add<ColorGradeEffect>("Camera", null, Vector2.Zero);
        var configs = new[] { new ColorGradeConfig(), new ColorGradeConfig(), new ColorGradeConfig() };
        var example = _ui.Add<ColorGradeExample>("Example", null, Vector2.Zero, e =>
        {
            e.m_CameraEffect = effect;
            e.m_Configs = configs;
        });
        // This one receives the same clicks but has no configurations, so its index must stay at 0
        // and nothing may be logged as an error.
        var empty = _ui.Add<ColorGradeExample>("Empty", null, Vector2.Zero);
        using var log = Log.Capture();
        var seen = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            _ui.Host.Click(new Vector2(100, 100));
            seen.Add(example.m_CurrentConfig);
            Assert.Same(configs[example.m_CurrentConfig], effect.Applied);
        }
        // The index moves on before the configuration is applied, so the first click gives 1 and
        // not 0. After 2 it wraps round to 0.
        Assert.Equal(new[] { 1, 2, 0, 1 }, seen);
        Assert.Equal(0, empty.m_CurrentConfig);
        Assert.Empty(log.Errors);
        Assert.Equal(new Color(1, 1, 1, 0.5f), configs[0]._Midtones);
    }

    [Fact]
    public void Graphics_values_keep_their_corner_order()
    {
        // The arguments run along the top row and then the bottom row, left to right, and not
        // clockwise. The one-argument form gives its value to the corners.
        var g = new PMCommon.UGUI.Graphics.VertexColorGradient(Color.Red, Color.Green, Color.Blue, Color.Black);
        Assert.Equal((Color.Red, Color.Green, Color.Blue, Color.Black), (g.topLeft, g.topRight, g.bottomLeft, g.bottomRight));
        var one = new PMCommon.UGUI.Graphics.VertexColorGradient(Color.Grey);
        Assert.Equal(Color.Grey, one.bottomRight);
        var corners = new PMCommon.UGUI.Graphics.CornerRoundSwitch(true, false, false, true);
        Assert.Equal((true, false, false, true), (corners.topLeft, corners.topRight, corners.bottomLeft, corners.bottomRight));
        Assert.True(new PMCommon.UGUI.Graphics.CornerRoundSwitch(true).bottomLeft);
    }
}
