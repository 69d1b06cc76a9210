using System.Numerics;
using Tessera.Engine;

namespace Tessera.AutoPlay;

/// <summary>What a session needs to run frames and move the one pointer, in screen pixels (y up).</summary>
public interface IFrameDriver
{
    void Step(int frames = 1);
    void StepSeconds(float seconds);
    void MoveTo(Vector2 screen);
    void Press(Vector2 screen);
    void Release();
}

/// <summary>The headless test host as a driver.</summary>
public sealed class TestHostDriver(TestHost host) : IFrameDriver
{
    public TestHost Host { get; } = host;
    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);
    public void MoveTo(Vector2 screen) => Host.Backend.PointerPosition = screen;

    public void Press(Vector2 screen)
    {
        MoveTo(screen);
        Host.Backend.PointerDown = true;
        Host.Step();
    }

    public void Release()
    {
        Host.Backend.PointerDown = false;
        Host.Step();
    }
}
