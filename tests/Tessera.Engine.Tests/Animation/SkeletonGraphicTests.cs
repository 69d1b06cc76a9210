/*
 * Runs SkeletonGraphic components on a canvas inside a test host and checks what is drawn after a
 * number of frames. Each Step advances a frame of 0.25 seconds, which equals one sprite frame of
 * the "open" animation, so frame numbers translate directly into animation times. NewGraphic
 * builds a component on the skeleton text of AnimationStateTests, Lookup stands in for sprite
 * loading, and DrawnTextures reads the last frame back as texture names. The host is disposed
 * after each test.
 */
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Tests.UI;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.Animation;

public sealed class SkeletonGraphicTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the canvas is created.
    /// </summary>
    private readonly TestHost _host = new(frameTime: 0.25f);
    private readonly Canvas _canvas = Ui.Canvas("canvas");
    private readonly Dictionary<string, Sprite> _sprites = new();

    public void Dispose() => _host.Dispose();

    private Sprite? Lookup(string path)
    {
        // Skin entries resolve to paths under Sprites/, and the frame names f1 to f4 arrive as
        // they are; other names get no sprite. The texture carries the requested path as its name,
        // which is how a test recognises what was drawn.
        if (!path.StartsWith("Sprites/", StringComparison.Ordinal) && !path.StartsWith('f')) return null;
        if (!_sprites.TryGetValue(path, out var s)) _sprites[path] = s = Sprite.FromTexture(Ui.Texture(20, 10, path));
        return s;
    }

    private SkeletonGraphic NewGraphic(string? starting = "open", bool loop = false, string? skin = null)
    {
        var rt = Ui.Rect("combo", _canvas, new Vector2(500, 500), new Vector2(100, 100));
        // The object stays inactive while the properties are set, so the component wakes with its
        // data, skin and starting animation in place.
        rt.GameObject.SetActive(false);
        var g = rt.GameObject.AddComponent<SkeletonGraphic>();
        g.SpriteLookup = Lookup;
        g.SkeletonDataAsset = SkeletonDataAsset.FromData(SkeletonData.Parse(AnimationStateTests.Json, "Combo"));
        g.StartingAnimation = starting;
        g.StartingLoop = loop;
        g.InitialSkinName = skin;
        rt.GameObject.SetActive(true);
        return g;
    }

    /// <summary>
    /// The names come in drawing order, with the body slot before the badge, so index 0 is the body
    /// in these tests.
    /// </summary>
    private string[] DrawnTextures(SkeletonGraphic g) =>
        _host.LastFrame.Quads(g).Select(q => q.Texture!.Name).ToArray();

    [Fact]
    public void The_starting_animation_plays_its_sprite_frames_and_completes_at_its_time()
    {
        var g = NewGraphic();
        var completedAt = -1;
        // The state is there as soon as the object is active, before any frame, so the listener
        // can be attached in time.
        g.AnimationState!.Complete += _ => completedAt = Time.FrameCount;
        _host.Step();
        // The first frame already advances the animation to 0.25, so "f1" is not seen and the
        // badge has reached its key. The end at 1 second falls in frame 4.
        Assert.Equal(["f2", "Sprites/Anim/digit"], DrawnTextures(g));
        _host.Step();
        Assert.Equal("f3", DrawnTextures(g)[0]);
        _host.Step(2);
        Assert.Equal(4, completedAt);
        _host.Step(4);
        Assert.Equal("f4", DrawnTextures(g)[0]); // a one-shot holds its last frame
    }

    [Fact]
    public void Data_given_after_the_component_was_added_is_there_by_the_first_frame()
    {
        var rt = Ui.Rect("late", _canvas, new Vector2(100, 100), new Vector2(10, 10));
        var g = rt.GameObject.AddComponent<SkeletonGraphic>();
        g.SpriteLookup = Lookup;
        // Here the component is already active when it gets its data. No starting animation is
        // set, so the setup pose is drawn, in which only the body has an attachment.
        g.SkeletonDataAsset = SkeletonDataAsset.FromData(SkeletonData.Parse(AnimationStateTests.Json, "Combo"));
        _host.Step();
        Assert.Equal(["Sprites/Anim/idle"], DrawnTextures(g));
    }

    [Fact]
    public void Slots_are_drawn_at_their_pose_around_the_pivot()
    {
        var g = NewGraphic(starting: null);
        _host.Step();
        var body = _host.LastFrame.Quads(g).Single(); // the badge shows nothing at setup
        // The quad has the sprite's size of 20 by 10, not the rect's 100 by 100, and is centred on
        // the rect's position: 500 less 10 is 490, and 500 less 5 is 495.
        Assert.Equal(new Vector2(490, 495), body.P0);
        Assert.Equal(new Vector2(510, 505), body.P2);
        Assert.Equal("Sprites/Anim/idle", body.Texture!.Name);
    }

    [Fact]
    public void Named_events_reach_the_listeners_of_the_graphic_state_at_their_times()
    {
        var g = NewGraphic(starting: null);
        var heard = new List<string>();
        var entry = g.AnimationState!.SetAnimation(0, "open", loop: true)!;
        entry.Event += (_, e) => heard.Add($"{e.Name}@{Time.FrameCount}");
        _host.Step(6);
        // The event at time 0 is delivered with the first frame. The loop of 1 second wraps in
        // frame 4, which brings "begin" again, and "cx" follows at 1.5 seconds, in frame 6.
        Assert.Equal(["begin@1", "cx@2", "begin@4", "cx@6"], heard);
    }

    [Fact]
    public void A_frozen_graphic_holds_and_a_restarted_one_plays_again()
    {
        var g = NewGraphic();
        g.TimeScale = 0f;
        _host.Step(3);
        Assert.Equal(0f, g.AnimationState!.GetCurrent(0)!.TrackTime);
        g.TimeScale = 1f;
        g.Skeleton!.SetToSetupPose();
        g.AnimationState.ClearTracks();
        // Initialize(true) plays the starting animation again after its track was cleared. One
        // frame later the track time is 0.25, so nothing is left over from before.
        g.Initialize(true);
        _host.Step();
        Assert.Equal(0.25f, g.AnimationState!.GetCurrent(0)!.TrackTime);
    }

    [Fact]
    public void The_initial_skin_names_the_sprites_after_reinitialising()
    {
        var g = NewGraphic();
        _host.Step();
        Assert.Contains("Sprites/Anim/digit", DrawnTextures(g));
        // The skin name is read at initialisation, hence the Initialize call after it. The
        // starting animation begins again too, and one frame brings the badge back to its key at
        // 0.25, where "digit" now resolves through the new skin.
        g.InitialSkinName = "shuzi12";
        g.Initialize(true);
        _host.Step();
        Assert.Contains("Sprites/Anim/digit12", DrawnTextures(g));
    }

    [Fact]
    public void Fading_the_graphic_fades_every_slot()
    {
        var g = NewGraphic();
        g.FadeTo(0f, 0.5f).SetEase(Ease.Linear);
        _host.Step();
        // One frame is half of the linear fade, so the alpha is at most 0.5. The badge's own alpha
        // is keyed to 1, so the fade must be applied on top of the slot colours; the small margin
        // allows for rounding.
        Assert.All(_host.LastFrame.Quads(g), q => Assert.True(q.Color.A <= 0.5f + 1e-4f));
    }

    [Fact]
    public void A_missing_sprite_is_warned_about_and_its_slot_is_left_out()
    {
        var g = NewGraphic(starting: null);
        g.SpriteLookup = _ => null;
        using var log = Log.Capture();
        _host.Step(2);
        Assert.Empty(_host.LastFrame.Quads(g));
        // Two frames are drawn but a single warning is expected, so a missing sprite does not fill
        // the log frame after frame.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Sprites/Anim/idle"));
    }

    [Fact]
    public void Without_data_the_graphic_draws_nothing_and_the_missing_file_is_logged()
    {
        var go = new GameObject("none", _canvas.Transform);
        var g = go.AddComponent<SkeletonGraphic>();
        // The capture is opened before the asset is requested, so an error logged at that moment
        // is caught as well as one from a later frame.
        using var log = Log.Capture();
        g.SkeletonDataAsset = SkeletonDataAsset.FromResource("NoSuchSkeleton");
        Assert.Null(g.AnimationState);
        _host.Step();
        Assert.Empty(_host.LastFrame.Quads(g));
        Assert.Contains(log.Errors, e => e.Contains("NoSuchSkeleton"));
    }
}
