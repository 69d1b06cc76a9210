/*
 * Drives LifetimeRun over a temporary data folder and judges it by its exit code, its plans and
 * the text it writes to the given output. One test expects a clean series; the other edits the
 * saved preferences through the BeforeRun hook and expects the loss to be reported. Dispose then
 * removes the folder.
 */
using System.Text.Json.Nodes;
using Tessera.AutoPlay.Lifetime;

namespace Tessera.Game.Tests.Flow
{
    /// <summary>A returning player over several program runs on one data folder, each run ended another way.</summary>
    public sealed class LifetimeRunTests : IDisposable
    {
        /// <summary>
        /// xUnit builds a new instance for each test, so the random part gives each one its own
        /// folder.
        /// </summary>
        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tessera-lifetime-" + Guid.NewGuid().ToString("N")[..10]);

        public void Dispose()
        {
            // A missing folder or a file still in use raises IOException, which must not fail a
            // finished test.
            try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        }

        [Fact]
        public void Ten_runs_that_end_every_way_keep_every_check()
        {
            var output = new StringWriter();
            using var life = new LifetimeRun(new LifetimeOptions(10, 5, _dataDir), output);
            int code = life.Run();

            Assert.True(code == 0, output.ToString());
            var lines = output.ToString().TrimEnd().Split('\n');
            // One line for each of the ten runs, plus the closing summary.
            Assert.Equal(11, lines.Length);
            Assert.Equal("10 runs, every check held", lines[^1].TrimEnd('\r'));
            // After the tutorial's run every ending comes round once, on both layouts.
            Assert.Equal(Enum.GetValues<Ending>(), life.Plans.Skip(1).Select(p => p.End).Order());
            Assert.Equal(new[] { 1, 2 }, life.Plans.Select(p => p.Layout).Distinct().Order());
        }

        [Fact]
        public void Gems_lost_between_two_runs_are_named_with_the_run_the_check_and_both_amounts()
        {
            var output = new StringWriter();
            using var life = new LifetimeRun(new LifetimeOptions(3, 5, _dataDir), output);
            life.BeforeRun = run =>
            {
                // Run 1 must first leave a preferences file to edit.
                if (run != 2) return;
                // Between the runs a gem goes missing from the file.
                var path = Path.Combine(_dataDir, PlayerFiles.GlobalPrefs);
                var prefs = JsonNode.Parse(File.ReadAllText(path))!;
                var gems = (int)prefs["Money"]!["i"]!;
                prefs["Money"]!["i"] = gems - 1;
                File.WriteAllText(path, prefs.ToJsonString());
            };
            int code = life.Run();

            Assert.Equal(1, code);
            Assert.Matches(@"^run 2: check ""gems when the program has started"" broken: expected (\d+), found \d+$", output.ToString().TrimEnd().Split('\n')[^1].TrimEnd('\r'));
        }
    }
}
