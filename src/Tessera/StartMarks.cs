using System.Diagnostics;
using System.Globalization;
using Fenlo.Scripts.Managers;
using Tessera.Engine;

namespace Tessera;

/// <summary>
/// For the start-up benchmark: with <see cref="Variable"/> naming a file, the program writes there when its
/// first frame, the splash and the home screen were first drawn (Unix time in milliseconds, one line each),
/// then looks no more. Without the variable nothing is attached.
/// </summary>
internal static class StartMarks
{
    public const string Variable = "TESSERA_START_MARKS";

    public static void Attach(EngineHost host)
    {
        var path = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(path)) return;
        long firstFrame = 0, splash = 0;
        int frames = 0;
        Action? mark = null;
        mark = () =>
        {
            long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            frames++;
            if (firstFrame == 0) firstFrame = now;
            if (splash == 0 && ViewController.GetTopView<View>(GameConfig.UI.SPLASH_VIEW) != null) splash = now;
            var top = ViewController.viewPools.Count > 0 ? ViewController.viewPools[^1] : null;
            if (top == null || top.GameObject.Name != GameManager.HomeViewName) return;
            host.FrameDrawn -= mark;
            try
            {
                File.WriteAllText(path, string.Format(CultureInfo.InvariantCulture,
                    "process {0}\nfirst-frame {1}\nsplash {2}\nhome {3}\nframes {4}\n",
                    new DateTimeOffset(Process.GetCurrentProcess().StartTime).ToUnixTimeMilliseconds(), firstFrame, splash, now, frames));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        };
        host.FrameDrawn += mark;
    }
}
