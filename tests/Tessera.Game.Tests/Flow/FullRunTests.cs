/*
 * Runs the auto-player from start to end against a temporary data folder and judges it by its
 * finished games, its text output, its exit code and the files it leaves. Each test gets its own
 * folder, which is deleted afterwards. A run must be disposed before its folder is handed to
 * another run, as the returning-player test does.
 */
using Tessera.AutoPlay.Full;

namespace Tessera.Game.Tests.Flow
{
    /// <summary>The whole-program auto-player: launcher, tutorial, games to game over, revive, finish and home.</summary>
    public sealed class FullRunTests : IDisposable
    {
        /// <summary>
        /// xUnit builds a new instance for each test, so the random part keeps tests from seeing
        /// each other's saves.
        /// </summary>
        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tessera-full-" + Guid.NewGuid().ToString("N")[..10]);

        public void Dispose()
        {
            // A folder that is missing or still in use raises an IOException, which is ignored so
            // that cleanup cannot fail a test; other exceptions still surface.
            try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        }

        [Fact]
        public void A_new_player_plays_the_tutorial_and_whole_games_and_every_file_goes_to_the_data_folder()
        {
            var output = new StringWriter();
            using (var run = new FullRun(new FullOptions(3, 7, _dataDir), output))
            {
                run.Play();
                Assert.Equal(3, run.Finished.Count);
                Assert.True(run.Finished[0].Tutorial, "a fresh data folder starts with the tutorial");
                Assert.All(run.Finished, g => Assert.True(g.Moves > 0 && g.Score > 0, g.ToString()));
                Assert.StartsWith("BestScoreFinishView", run.Finished[0].FinishScreen);
                Assert.DoesNotContain(run.Errors, e => e.StartsWith("View Is Null", StringComparison.Ordinal));
            }
            // Counted after the run is disposed, so lines written during disposal are included.
            Assert.Equal(3, output.ToString().Split('\n').Count(l => l.StartsWith("game ", StringComparison.Ordinal)));
            foreach (var file in new[] { "prefs.json", "logger.jsonl", "social.jsonl" })
                Assert.True(File.Exists(Path.Combine(_dataDir, file)), file + " was not written to the data folder");
        }

        [Fact]
        public void The_summary_line_counts_games_moves_and_errors_and_an_error_fails_the_run()
        {
            var output = new StringWriter();
            int code;
            using (var run = new FullRun(new FullOptions(1, 3, _dataDir), output))
            {
                // Logged after construction but before Run, so the run has to be collecting errors
                // from the moment it is built.
                Tessera.Engine.Log.Error("a planted error");
                code = run.Run();
            }
            // The trailing line break is trimmed first, or the last element would be an empty
            // string instead of the summary; carriage returns go too, so the exact match below
            // works on each platform.
            var lines = output.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
            Assert.Matches(@"^1 games, \d+ moves, \d+ errors logged$", lines[^1]);
            Assert.Contains("error logged: a planted error", lines);
            Assert.Equal(1, code);
        }

        [Fact]
        public void A_returning_player_continues_from_the_data_folder_an_earlier_run_left()
        {
            // Finishes and disposes a complete run first, so that its progress is in the folder
            // before the second run opens it.
            using (var first = new FullRun(new FullOptions(1, 2, _dataDir, AdventureLevels: 1), TextWriter.Null)) first.Play();
            var output = new StringWriter();
            using var run = new FullRun(new FullOptions(1, 3, _dataDir, AdventureLevels: 1), output);
            Assert.Equal(0, run.Run());
            Assert.False(run.Finished[0].Tutorial, "the tutorial was done in the first run");
            Assert.Equal(1, run.Adventure.Played);
        }
    }
}
