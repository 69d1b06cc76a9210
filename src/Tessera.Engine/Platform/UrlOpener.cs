using System.Diagnostics;

namespace Tessera.Engine.Platform;

/// <summary>
/// Opens links with the desktop's opener (xdg-open). The link is passed as one argument to the opener, never
/// through a shell, and only an absolute link with a scheme is passed at all: a text that could be read as an
/// option or a local file is refused. Every link handed over is remembered in <see cref="Opened"/>; the headless
/// test host replaces <see cref="Launcher"/> so that nothing is started.
/// </summary>
public static class UrlOpener
{
    private static readonly List<string> OpenedLinks = new();

    static UrlOpener()
    {
        EngineRuntime.OnReset(static () => { lock (OpenedLinks) OpenedLinks.Clear(); });
    }

    /// <summary>Starts the opener for a checked link; null means links are only recorded.</summary>
    public static Action<string>? Launcher { get; set; } = StartOpener;

    public static IReadOnlyList<string> Opened { get { lock (OpenedLinks) return OpenedLinks.ToArray(); } }

    /// <summary>Whether a text is a link the opener may be given.</summary>
    public static bool IsOpenable(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.StartsWith('-') || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return !uri.IsFile && !uri.IsUnc && uri.Scheme.Length > 1;
    }

    /// <summary>Hands the link to the opener; false (and a warning) when it is refused or the opener cannot start.</summary>
    public static bool Open(string? url)
    {
        if (!IsOpenable(url))
        {
            Log.Warning("a link that is not an absolute address was not opened");
            return false;
        }
        lock (OpenedLinks) OpenedLinks.Add(url!);
        try
        {
            Launcher?.Invoke(url!);
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("the desktop opener could not be started: " + ex.Message);
            return false;
        }
    }

    private static void StartOpener(string url)
    {
        var start = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(url);
        var process = Process.Start(start);
        if (process is null) return;
        // Drain and release the opener in the background; the game never waits for it.
        _ = Task.Run(async () =>
        {
            using (process)
            {
                await process.StandardOutput.ReadToEndAsync().ConfigureAwait(false);
                await process.StandardError.ReadToEndAsync().ConfigureAwait(false);
                await process.WaitForExitAsync().ConfigureAwait(false);
            }
        });
    }
}
