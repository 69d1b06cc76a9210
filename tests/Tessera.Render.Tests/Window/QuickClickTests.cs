using Tessera.Engine;
using Tessera.Engine.RaylibBackend;

namespace Tessera.Render.Tests.Window;

/// <summary>
/// A click whose press and release reach the window between two frames, made with the X server's test
/// extension exactly as a fast touchpad tap arrives: both events queued before the window's next poll.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickClickTests(WindowFixture window)
{
    [Fact]
    public void A_press_and_release_within_one_frame_arrive_as_one_tap() => window.Run(backend =>
    {
        Raylib_cs.Raylib.SetMousePosition(120, 300);
        for (var i = 0; i < 30 && Frame(backend).PointerPosition != Point; i++) { }
        Assert.Equal(Point, Frame(backend).PointerPosition);

        XTestPointer.Click();
        Thread.Sleep(50); // let both events reach the window's connection before it polls

        var frames = new List<FrameInput>();
        for (var i = 0; i < 6; i++) frames.Add(Frame(backend));
        Assert.Single(frames, f => f.PointerTapped);
        Assert.All(frames, f => Assert.False(f.PointerDown));
        Assert.Equal(Point, frames.Single(f => f.PointerTapped).PointerPosition);
    });

    [Fact]
    public void A_click_over_several_frames_is_a_press_and_release_without_an_extra_tap() => window.Run(backend =>
    {
        Raylib_cs.Raylib.SetMousePosition(120, 300);
        for (var i = 0; i < 30 && Frame(backend).PointerPosition != Point; i++) { }
        var frames = new List<FrameInput>();
        XTestPointer.Button(press: true);
        Thread.Sleep(50);
        for (var i = 0; i < 3; i++) frames.Add(Frame(backend));
        XTestPointer.Button(press: false);
        Thread.Sleep(50);
        for (var i = 0; i < 3; i++) frames.Add(Frame(backend));

        Assert.Contains(frames, f => f.PointerDown);
        Assert.False(frames[^1].PointerDown);
        Assert.DoesNotContain(frames, f => f.PointerTapped);
    });

    private static readonly System.Numerics.Vector2 Point = new(120, WindowFixture.Height - 300);

    private static FrameInput Frame(RaylibBackend backend)
    {
        backend.Render(new DrawList(), Color.Black); // the window reads its events after each frame
        return backend.BeginFrame();
    }
}
