/*
 * Checks that exceptions become crash-*.txt files in CrashReporter.Folder once the handler is on.
 * One test enables it through GameSetup.StartSetup and throws from a component's Update; the other
 * calls EnableExceptionHandler and hands exceptions to Log.Exception. Both judge the outcome by
 * the files that Reports finds.
 */
using Tessera.Engine;

namespace Tessera.Game.Tests.Services
{
    /// <summary>Exceptions that escape the game's code become report files in the data folder.</summary>
    public sealed class CrashReporterTests : IDisposable
    {
        private readonly TestHost _host = new();

        public CrashReporterTests() => Singletons.ResetGameState();

        public void Dispose() => _host.Dispose();

        /// <summary>
        /// Throws a new exception object on each Update while Fault is set, so repeats can be
        /// recognised only by their content.
        /// </summary>
        private sealed class Faulty : Component
        {
            public Func<Exception>? Fault;
            protected override void Update()
            {
                if (Fault is { } fault) throw fault();
            }
        }

        /// <summary>
        /// Directory.GetFiles throws on a missing folder, so a folder not yet created counts as no
        /// reports.
        /// </summary>
        private string[] Reports() =>
            Directory.Exists(CrashReporter.Folder) ? Directory.GetFiles(CrashReporter.Folder, "crash-*.txt").Order(StringComparer.Ordinal).ToArray() : [];

        [Fact]
        public void The_set_up_turns_the_handler_on_and_a_fault_repeating_every_frame_is_reported_once()
        {
            Settings.Set(GameSetup.CrashReporterSetting, "abc123xyz0");
            GameSetup.StartSetup();
            var faulty = new GameObject("Faulty").AddComponent<Faulty>();
            faulty.Fault = () => new InvalidOperationException("the board lost a tile");
            _host.Step(30);

            var report = File.ReadAllText(Assert.Single(Reports()));
            Assert.Contains("app: abc123xyz0", report);
            Assert.Contains("the board lost a tile", report);
            Assert.Contains(nameof(Faulty), report);
            Assert.StartsWith(_host.DataDir, CrashReporter.Folder);

            // Another type and message from the same component makes a second file, so the
            // once-only rule goes by fault, not by component.
            faulty.Fault = () => new ArgumentException("a second fault");
            _host.Step(5);
            Assert.Equal(2, Reports().Length);
        }

        [Fact]
        public void Nothing_is_written_before_the_handler_is_on_and_a_run_writes_a_bounded_number()
        {
            Log.Exception(new InvalidOperationException("before the set-up"));
            Assert.Empty(Reports());

            CrashReporter.EnableExceptionHandler();
            for (int i = 0; i < CrashReporter.MaxPerRun + 5; i++)
            {
                // Throwing gives the exception a stack trace. The faults share one throw site and
                // differ only in their message, yet each counts as new until MaxPerRun is reached.
                try { throw new InvalidOperationException("fault " + i); }
                catch (InvalidOperationException ex) { Log.Exception(ex); }
            }
            Assert.Equal(CrashReporter.MaxPerRun, Reports().Length);
        }
    }
}
