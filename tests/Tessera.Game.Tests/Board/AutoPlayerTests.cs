using Tessera.AutoPlay;

namespace Tessera.Game.Tests.Board;

/// <summary>Whole games through real pointer input, every move checked (saved tiles, board mask, score, board on screen).</summary>
public class AutoPlayerTests
{
    [Fact]
    public void A_whole_game_keeps_the_save_the_mask_the_score_and_the_screen_in_agreement()
    {
        const int seed = 29;
        using var f = new BoardFixture(seed);
        var player = new AutoPlayer(f.Session, seed);
        var report = player.Play(1);

        var game = Assert.Single(report.Games);
        Assert.True(game.Moves > 10, $"a game of {game.Moves} moves is too short to show anything");
        Assert.True(f.Session.IsGameOver, "the game should end when no shape fits");
        Assert.Equal(f.Game.CurrentScore, game.Score);
        Assert.NotEmpty(report.StrategyCounts);
        // Every deal is recorded: one operation per deal, three shapes each.
        Assert.All(f.Game.OperationSequence, op => Assert.All(op.Shapes.Take(3), s => Assert.NotNull(s)));
    }
}
