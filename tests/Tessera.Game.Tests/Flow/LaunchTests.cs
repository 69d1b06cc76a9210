using Fenlo.Scripts.Managers;
using Tessera.Engine;

namespace Tessera.Game.Tests.Flow
{
    public sealed class LaunchTests : IDisposable
    {
        private readonly GameHost _game = new();

        public void Dispose() => _game.Dispose();

        [Fact]
        public void Probe()
        {
            using var log = Log.Capture();
            _game.Launch();
            _game.StepUntil(() => _game.IsOpen("HomeView") || _game.IsOpen("GameView"), 900);
            foreach (var e in log.Entries) Console.WriteLine(e.Level + " " + e.Message);
            Assert.Fail("state " + GameManager.Instance.GameState);
        }
    }
}
