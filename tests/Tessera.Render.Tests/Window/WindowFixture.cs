using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Tessera.Engine;
using Tessera.Engine.RaylibBackend;

namespace Tessera.Render.Tests.Window;

/// <summary>Raylib keeps one window per process: every window test shares it, one test at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "raylib window";
}

/// <summary>
/// Opens the shared window at a known size (the design aspect, so the game screen fills it) on a thread of
/// its own: OpenGL serves only the thread that made the window, and a test runner may move tests between
/// threads (after an await, say). Tests hand their window work to <see cref="Run{T}"/>. Without a usable
/// display every window test fails with the reason instead of taking the test host down.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 450;
    public const int Height = 974;

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private RaylibBackend? _backend;
    private string? _problem;

    public WindowFixture()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "raylib window" };
        _thread.Start();
        Post(() =>
        {
            try
            {
                _backend = new RaylibBackend(new RaylibBackendOptions { WindowWidth = Width, WindowHeight = Height, Title = "Tessera render tests", Screenshots = true });
                // Until the window has gone through a few polls, the X server has not mapped it and a pointer
                // moved into it is lost; tests that move the real pointer start after that.
                for (var i = 0; i < 3; i++)
                {
                    _backend.Render(new DrawList(), Color.Black);
                    _backend.BeginFrame();
                }
            }
            catch (DisplayUnavailableException ex)
            {
                _problem = ex.Message;
            }
        });
    }

    /// <summary>Runs <paramref name="work"/> on the window's thread and hands back its result (or its exception).</summary>
    public T Run<T>(Func<RaylibBackend, T> work)
    {
        T result = default!;
        Post(() => result = work(Backend));
        return result;
    }

    public void Run(Action<RaylibBackend> work) => Post(() => work(Backend));

    private RaylibBackend Backend => _backend ?? throw new InvalidOperationException(
        "The render tests need a display, and none is usable.\n" + _problem +
        "\nRun them as: xvfb-run -a -s \"-screen 0 1280x1024x24 +extension GLX\" dotnet test tests/Tessera.Render.Tests");

    private void Post(Action action)
    {
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try { action(); }
            catch (Exception ex) { failure = ExceptionDispatchInfo.Capture(ex); }
            finally { done.Set(); }
        });
        done.Wait();
        failure?.Throw();
    }

    private void Loop()
    {
        foreach (var action in _work.GetConsumingEnumerable()) action();
    }

    public void Dispose()
    {
        Post(() => _backend?.Dispose());
        _work.CompleteAdding();
        _thread.Join();
    }
}
