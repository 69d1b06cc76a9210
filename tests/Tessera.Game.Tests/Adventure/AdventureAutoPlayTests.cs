using Tessera.AutoPlay.Full;

namespace Tessera.Game.Tests.Adventure
{
    /// <summary>The whole-program auto-player's adventure run: from home into the journey, levels played as a player would.</summary>
    public sealed class AdventureAutoPlayTests : IDisposable
    {
        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tessera-adventure-" + Guid.NewGuid().ToString("N")[..10]);

        public void Dispose()
        {
            // The run seeds the process-wide draw source; later tests get an unseeded one, as in a fresh process.
            Tessera.Engine.GameRandom.Source = new Tessera.Engine.RandomSource();
            try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        }

        [Fact]
        public void The_run_enters_the_journey_from_home_and_counts_the_levels_won_and_lost()
        {
            var output = new StringWriter();
            using (var run = new FullRun(new FullOptions(1, 11, _dataDir, AdventureLevels: 4), output))
            {
                run.Play();
                Assert.Equal(4, run.Adventure.Played);
                Assert.True(run.Adventure.Won >= 1, output.ToString());
                Assert.DoesNotContain(run.Errors, e => e.StartsWith("View Is Null", StringComparison.Ordinal) || e.Contains("adventure", StringComparison.OrdinalIgnoreCase));
            }
            var lines = output.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
            Assert.Equal(4, lines.Count(l => l.StartsWith("adventure level ", StringComparison.Ordinal)));
            Assert.Contains(lines, l => l.StartsWith("adventure level 1 (score 60): ", StringComparison.Ordinal));
        }
    }
}
