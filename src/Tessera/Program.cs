using System.Runtime.InteropServices;
using Tessera;
using Tessera.Engine;
using Tessera.Engine.RaylibBackend;

return DesktopProgram.Run(args);

namespace Tessera
{
    /// <summary>The desktop program: reads the options, checks the display, runs the frame loop in a Raylib window.</summary>
    internal static class DesktopProgram
    {
        public const int ExitOk = 0;
        public const int ExitFailure = 1;
        public const int ExitNoDisplay = 2;
        public const int ExitUsage = 64;

        public static int Run(string[] args)
        {
            // Ctrl+C and a polite kill end the frame loop like the window's close button: quit events run and
            // the preferences are saved. The request waits for the frame thread (the first frame, at the latest).
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitFromSignal);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitFromSignal);
            var options = CommandLine.Parse(args, out var error);
            if (options is null)
            {
                Console.Error.WriteLine($"Tessera: {error}");
                Console.Error.WriteLine(CommandLine.Usage);
                return ExitUsage;
            }
            if (options.Help)
            {
                Console.WriteLine(CommandLine.Usage);
                return ExitOk;
            }

            var developer = options.DeveloperSwitch();
            if (options.TestScene is not null && (!developer || !DebugScenes.Names.Contains(options.TestScene)))
            {
                Console.Error.WriteLine(developer
                    ? $"Tessera: no test scene \"{options.TestScene}\" (there are: {string.Join(", ", DebugScenes.Names)})"
                    : "Tessera: --test-scene needs the developer switch (--dev or TESSERA_DEV=1)");
                return ExitUsage;
            }

            // Before anything touches Raylib: without a display it takes the whole process down.
            var display = DisplayCheck.Probe();
            if (!display.Usable)
            {
                Console.Error.WriteLine(display.Message);
                return ExitNoDisplay;
            }

            try
            {
                if (options.DataDir is not null) Application.DataPath = options.DataDir;
                _ = Application.DataPath;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"Tessera: cannot use the data folder \"{options.DataDir ?? Application.DefaultDataPath()}\": {ex.Message}");
                return ExitFailure;
            }

            RaylibBackend backend;
            // A screenshot shows the same moment on every machine: its frames are counted, not timed.
            var backendOptions = new RaylibBackendOptions
            {
                FixedFrameTime = options.Screenshot is null ? null : 1f / 60f,
                Screenshots = options.Screenshot is not null,
            };
            var opening = WindowOpening.Begin(display);
            try { backend = new RaylibBackend(backendOptions); }
            catch (DisplayUnavailableException ex)
            {
                Console.Error.WriteLine(ex.Message);
                return ExitNoDisplay;
            }
            finally { opening.End(); }

            using var host = new EngineHost(backend);
            // The player waits for a deal in real time; a screenshot keeps the counted clock of seeded runs.
            if (options.Screenshot is null) StrategyScheduler.RunClock = new StopwatchClock();
            StartMarks.Attach(host);
            WarmUpAfterFirstFrame(host);
            Startup.Build(host, developer);
            if (options.TestScene is not null) DebugScenes.OpenWhenReady(options.TestScene);
            host.Run(options.FrameLimit);

            if (options.Screenshot is not null)
            {
                var path = Path.GetFullPath(options.Screenshot);
                if (!backend.SaveScreenshot(path))
                {
                    Console.Error.WriteLine($"Tessera: the screenshot could not be written to {path}");
                    return ExitFailure;
                }
                Console.WriteLine($"screenshot: {path}");
            }
            return ExitOk;
        }

        /// <summary>Once the first frame is up, the game's code is compiled in the background (see <see cref="CodeWarmup"/>).</summary>
        internal static void WarmUpAfterFirstFrame(EngineHost host)
        {
            Action? warm = null;
            warm = () =>
            {
                host.FrameDrawn -= warm;
                CodeWarmup.Start(typeof(Launcher).Assembly, typeof(EngineHost).Assembly, typeof(RaylibBackend).Assembly);
            };
            host.FrameDrawn += warm;
        }

        private static void QuitFromSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            MainThread.Post(Application.Quit);
        }
    }
}
