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

/// <summary>The board-alone mode of the tool, on the shipped configuration, over games that beat the best.</summary>
public class AutoPlayerShippedTests
{
    [Fact]
    public void A_later_game_that_beats_the_best_shows_its_screen_and_play_goes_on()
    {
        // With seed 7 the sixth game beats the best mid-game: the slots take no press until its screen is tapped away.
        const int seed = 7;
        using var host = new Tessera.Engine.TestHost();
        Tessera.Game.Strategy.StrategyRandom.Seed(seed);
        var session = new BoardSession(host, BoardSession.LoadShippedConfig);
        int before = Fenlo.Scripts.Managers.CommonDataManager.Instance.BreakNewHighTimes;
        var report = new AutoPlayer(session, seed).Play(6);

        Assert.Equal(6, report.Games.Count);
        Assert.True(Fenlo.Scripts.Managers.CommonDataManager.Instance.BreakNewHighTimes > before, "no new best's screen was shown");
    }
}
