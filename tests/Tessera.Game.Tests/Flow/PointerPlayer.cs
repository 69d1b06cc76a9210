namespace Tessera.Game.Tests.Flow
{
    /// <summary>The auto-player's pointer moves on a test's game host.</summary>
    public sealed class PointerPlayer(GameHost game) : Tessera.AutoPlay.PointerPlayer(game.Host);
}
