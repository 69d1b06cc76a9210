using Tessera.Engine.RaylibBackend;

namespace Tessera.Render.Tests.Window;

/// <summary>Raylib keeps one window per process: every window test shares it, one test at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "raylib window";
}

/// <summary>
/// Opens the shared window at a known size (the design aspect, so the game screen fills it). Without a
/// usable display every window test fails with the reason instead of taking the test host down.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 450;
    public const int Height = 974;

    private readonly RaylibBackend? _backend;
    private readonly string? _problem;

    public WindowFixture()
    {
        try
        {
            _backend = new RaylibBackend(new RaylibBackendOptions { WindowWidth = Width, WindowHeight = Height, Title = "Tessera render tests" });
        }
        catch (DisplayUnavailableException ex)
        {
            _problem = ex.Message;
        }
    }

    public RaylibBackend Backend => _backend ?? throw new InvalidOperationException(
        "The render tests need a display, and none is usable.\n" + _problem +
        "\nRun them as: xvfb-run -a -s \"-screen 0 1280x1024x24 +extension GLX\" dotnet test tests/Tessera.Render.Tests");

    public void Dispose() => _backend?.Dispose();
}
