using Fenlo.Scripts.Managers;
using Tessera.AutoPlay.Full;
using Tessera.AutoPlay.Lifetime;

namespace Tessera.Game.Tests.Adventure
{
    /// <summary>
    /// Collectibles whose hits follow their collection's stages (the shells of the fourth level): a shell hit
    /// before the program closes comes back with the hits it has left, not with a fresh shell's.
    /// </summary>
    public sealed class StagedCollectibleTests : IDisposable
    {
        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tessera-staged-" + Guid.NewGuid().ToString("N")[..12]);

        public void Dispose()
        {
            try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
        }

        private static string? Journey(string fork) => fork switch
        {
            Choice.Home => Choice.Adventure,
            Choice.Result => Choice.Again,
            Choice.Map => Choice.Play,
            _ => null,
        };

        private static bool ShellHit() =>
            global::Board.Instance!.Tiles!.Cast<Tile>().Any(t => t.BlockPieceChild is { } p && p.HasCollection() && p.GetTriggerTimes() == 1);

        private static string Shown() => GamePrint.OnScreen(GameManager.Instance.AdventerUserData.GameData, DataManager.Instance.AdventureLevel).ToString();

        [Fact]
        public void A_shell_hit_before_the_program_closes_comes_back_with_the_hits_it_has_left()
        {
            string before;
            using (var run = new FullRun(new FullOptions(0, 1, _dataDir, AdventureLevels: 99), TextWriter.Null))
            {
                run.Decide = Journey;
                // The journey through the pointer to the shell level, until a move has hit a shell once.
                run.Play(() => Ready.Level() && DataManager.Instance.AdventureLevel == 4 && ShellHit());
                before = Shown();
            }
            using (var run = new FullRun(new FullOptions(0, 2, _dataDir, AdventureLevels: 99), TextWriter.Null))
            {
                run.Decide = Journey;
                run.Play(Ready.Level);
                Assert.Equal(before, Shown());
            }
        }
    }
}
