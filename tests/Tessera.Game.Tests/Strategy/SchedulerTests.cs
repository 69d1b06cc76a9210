/*
 * Checks how the scheduler picks a strategy id and runs it: score-band parsing, the cycling of ids
 * within a band, the choice of level table, the effect of a revive, the lethal rule, and unknown
 * or slow strategies. Table builds and assembles a configuration from a JSON fragment; Next then
 * sets the score and asks for one id. The scheduler is a singleton and Link, Global and the run
 * clock are static, so tests set the input first, assemble, and query last. Runs are observed
 * through fake strategies and the captured log.
 */
using Tessera.Engine;
using Tessera.Game.Strategy;
using static BlockManager;

namespace Tessera.Game.Tests.Strategy;

public sealed class SchedulerTests : StrategyFixture
{
    private static StrategyScheduler S => StrategyScheduler.Instance;

    /// <summary>
    /// The variable's value is put in before the sum is worked out: with 2500,
    /// "$HighScore-$HighScore+500" gives 2500 and 3000. The bounds are not put in order, so
    /// "3000-$HighScore" with 2000 stays 3000 to 2000.
    /// </summary>
    [Theory]
    [InlineData("plain", "0-100", "0", 0, 100)]
    [InlineData("decimal sides truncate before adding", "100+0.9-200", "0", 100, 200)]
    [InlineData("further parts give no bound", "0-100-200", "0", 0, 100)]
    [InlineData("a comment is cut", "0-100#note", "0", 0, 100)]
    [InlineData("a variable", "3000-$HighScore", "2000", 3000, 2000)]
    [InlineData("a sum with a variable", "$HighScore-$HighScore+500", "2500", 2500, 3000)]
    public void Keys_that_parse(string why, string key, string highScore, int lower, int upper)
    {
        var band = S.ParseScoreDifficulty(key, "EasyRandom", "HighScore", highScore);
        Assert.True(band != null, why);
        Assert.Equal((lower, upper), (band!.Lower, band.Upper));
    }

    [Theory]
    [InlineData("a leading comment mark", "#0-100")]
    [InlineData("a single bound", "100")]
    [InlineData("a sum that is no number", "a+b-100")]
    [InlineData("another variable", "$ReviveScore-100")]
    public void Keys_that_do_not_parse(string why, string key)
    {
        Assert.True(S.ParseScoreDifficulty(key, "EasyRandom", "HighScore", "2000") == null, why);
    }

    /// <summary>
    /// A count repeats its id, a count of 0 removes it, and an empty item is skipped. Blanks stay
    /// part of the id, so "A, B" yields "A" and " B" with its leading space.
    /// </summary>
    [Theory]
    [InlineData("EasyErase1:2,EasyRandom", "EasyErase1,EasyErase1,EasyRandom")]
    [InlineData("A:0,B,,C", "B,C")]
    [InlineData("A, B", "A, B")]
    public void Values_expand_counts_and_keep_blanks(string value, string expected)
    {
        Assert.Equal(expected.Split(','), S.ParseScoreDifficulty("0-1", value, "x", "0")!.Ids);
    }

    /// <summary>
    /// Installs json as the level table T and names it in the level sequence. IsNewUser is cleared
    /// because a new player may be given another table, and assembling comes last because it reads
    /// these settings.
    /// </summary>
    private void Table(string json)
    {
        LoadConfig("{ \"ScoreBlocks\": { \"0\": { \"1x1\": 1 } }, \"GameLevel\": { \"T\": " + json + " } }");
        Global.RemoteConfig = new PMLClient.PMLSwitcherConfig { GameLevelSeq = new[] { "T" } };
        Link.User.IsNewUser = false;
        S.AssembleScoreStrategiesConfig();
    }

    private string Next(int score)
    {
        Link.CurrentScore = score;
        return S.DistributeWithWeightConfig(new BoardContext());
    }

    [Fact]
    public void Bands_cycle_their_ids_and_an_upper_bound_belongs_to_the_next_band()
    {
        Table("{ \"0-100\": \"EasyErase1:2,EasyRandom\", \"100-200\": \"MediumRandom\" }");
        Assert.Equal("T", Link.User.CurrentDifficulty);
        // Scores 5, 5, 99 and 0 share the band 0-100 and its one cursor: two EasyErase1 from the
        // count, then EasyRandom, then back to the start. The order of the calls is part of the
        // input.
        Assert.Equal(new[] { "EasyErase1", "EasyErase1", "EasyRandom", "EasyErase1" }, new[] { Next(5), Next(5), Next(99), Next(0) });
        // A band holds its lower bound but not its upper: 100 takes the second band, while 200 and
        // -1 lie in none and give the empty id.
        Assert.Equal("MediumRandom", Next(100));
        Assert.Equal("", Next(200));
        Assert.Equal("", Next(-1));
    }

    /// <summary>
    /// NewUserGame needs all three conditions, and each later case breaks one. The cases only
    /// bracket the limits: between 100 and 4000 for the score, between 1 and 6 for the games.
    /// </summary>
    [Theory]
    [InlineData("a new player below the score and game count", true, 100, 1, "NewUserGame")]
    [InlineData("a player no longer new", false, 100, 1, "T")]
    [InlineData("a new player past the score", true, 4000, 1, "T")]
    [InlineData("a new player past the game count", true, 100, 6, "T")]
    public void New_players_get_the_new_player_table(string why, bool isNew, int highest, int games, string table)
    {
        LoadConfig("{ \"ScoreBlocks\": { \"0\": { \"1x1\": 1 } }, \"GameLevel\": { \"T\": { \"0-1\": \"A\" }, \"NewUserGame\": { \"0-1\": \"B\" } } }");
        Global.RemoteConfig = new PMLClient.PMLSwitcherConfig { GameLevelSeq = new[] { "T" } };
        Fenlo.Scripts.Managers.CommonDataManager.Instance.HistoryGameStartNumsNaturalDeath = games;
        Link.User.IsNewUser = isNew;
        Link.User.HighestScore = highest;
        S.AssembleScoreStrategiesConfig();
        Assert.True(table == Link.User.CurrentDifficulty, why);
    }

    [Fact]
    public void An_empty_band_or_an_empty_level_sequence_gives_the_empty_id()
    {
        Table("{ \"0-100\": \"A:0\" }");
        Assert.Equal("", Next(5));
        Global.RemoteConfig.GameLevelSeq = Array.Empty<string>();
        Global.RemoteConfig.JourneyGameLevelSeq = Array.Empty<string>();
        S.AssembleScoreStrategiesConfig();
        Assert.Equal("", Link.User.CurrentDifficulty);
        Assert.Single(S.m_ScoreDifficultyConfig);
        S.AssembleStepStrategiesConfig();
        Assert.Equal("EasyMode", S.DistributeWithCollectionProgress(new BoardContext { CollectionProgress = 0.5f }));
    }

    /// <summary>
    /// With a revive at 700 and an upper bound of 1700, the bands from 500 and 1000 go and the one
    /// from 1500 is cut to 1700-2000. With 900, the band from 500 keeps only 900-1000. In both
    /// cases no band is left for 500 to 700.
    /// </summary>
    [Theory]
    [InlineData(1700, "0-500 700-1700 1700-2000 2000-99999", 7)]
    [InlineData(900, "0-500 700-900 900-1000 1000-1500 1500-2000 2000-99999", 0)]
    public void A_revive_band_replaces_the_bands_it_covers(int reviveUpper, string expected, int cursorOfCutBand)
    {
        Table("{ \"0-500\": \"A\", \"500-1000\": \"B\", \"$ReviveScore-$ReviveScore+" + (reviveUpper - 700) + "\": \"R\", \"1000-1500\": \"C\", \"1500-2000\": \"D\", \"2000-99999\": \"E\" }");
        // The revive entry is not in this list, so index 3 is 1500-2000. Cut to 1700-2000 it moves
        // to index 2 and keeps cursor 7; in the 900 case index 2 is 900-1000, whose cursor is
        // still 0.
        S.m_ScoreDifficultyConfig[3].Cursor = 7;
        S.DynamicScoreDifficultyAfterRevive(700);
        Assert.Equal(expected, string.Join(" ", S.m_ScoreDifficultyConfig.Select(b => b.Lower + "-" + b.Upper)));
        Assert.Equal(cursorOfCutBand, S.m_ScoreDifficultyConfig[2].Cursor);
    }

    [Fact]
    public void A_revive_entry_before_any_band_is_dropped()
    {
        Table("{ \"$ReviveScore-$ReviveScore+100\": \"R\", \"0-500\": \"A\" }");
        Assert.Empty(S.m_ExtralScoreDifficultyConfig);
    }

    private static BoardContext Lethal(int fill = 37, int fit = 3, int all = 10, int erase = 2, int score = 501, int sinceRevive = 4)
    {
        var context = new BoardContext { boardFillCount = fill, currentScore = score, StrategyRefreshTimesFromLastRevive = sinceRevive };
        for (int i = 0; i < all; i++) context.extendedShapes.Add(Make("s", "111"));
        for (int i = 0; i < fit; i++) context.shapesFit.Add(Make("s", "111"));
        for (int i = 0; i < erase; i++) context.shapesToFitErase.Add(Make("s", "111"));
        return context;
    }

    /// <summary>
    /// 36 against 37 filled cells, with all else equal, pins the least fill. The two zero cases use
    /// 40 cells, so it is the empty lists and not the fill that keep the rule from firing.
    /// </summary>
    [Theory]
    [InlineData("armed", 37, 3, 10, 2, true)]
    [InlineData("board not full enough", 36, 3, 10, 2, false)]
    [InlineData("no fitting shape: no division by zero", 40, 0, 10, 0, false)]
    [InlineData("no offered shape", 40, 0, 0, 0, false)]
    public void The_lethal_rule(string why, int fill, int fit, int all, int erase, bool dead)
    {
        Table("{ \"0-99999\": \"EasyRandom\" }");
        Assert.True(dead == (S.FindNextRefreshStrategy(Lethal(fill, fit, all, erase)) == "GameDead"), why);
    }

    /// <summary>
    /// The first result goes to the slot with the highest counter: for 5, 9, 7 slot 2 gets A, slot
    /// 3 gets B and slot 1 gets C, read as CAB. Equal counters leave the order alone.
    /// </summary>
    [Theory]
    [InlineData(0UL, 0UL, 0UL, "ABC")]
    [InlineData(1UL, 2UL, 3UL, "CBA")]
    [InlineData(5UL, 9UL, 7UL, "CAB")]
    public void Results_are_exchanged_by_the_slot_counters(ulong c1, ulong c2, ulong c3, string expected)
    {
        var infos = new FitsToBoardInfo?[] { new() { Shape = "A" }, new() { Shape = "B" }, new() { Shape = "C" } };
        StrategyScheduler.ReorderBySlotPreference(infos, new StandalonePlayerRecord { MoveFirst = c1, MoveSecond = c2, MoveThird = c3 });
        Assert.Equal(expected, string.Concat(infos.Select(i => i!.Shape)));
    }

    [Theory]
    [InlineData("MyHardMix", "Hard")]
    [InlineData("hardmix", null)]
    [InlineData("", null)]
    public void Unknown_ids_are_substituted(string id, string? family)
    {
        InitRegistry();
        // The first registered id of the family named in the unknown id, else the first registered id.
        var ids = BaseStrategy.Strategies.Keys.ToList();
        // The dictionary below uses the first id and the first Hard id as keys, so the first
        // registered id must not itself contain Hard, or building it throws on a duplicate key.
        string ran = family == null ? ids[0] : ids.First(k => k.Contains(family, StringComparison.Ordinal));
        // Stand-ins under the two ids keep their registry places and tell which one ran.
        var fakes = new[] { ids[0], ids.First(k => k.Contains("Hard", StringComparison.Ordinal)) }
            .ToDictionary(x => x, x => new FakeStrategy(x, (_, _) => FakeStrategy.Deal()));
        Env.TestMode = true;
        using var log = Log.Capture();
        var chain = new List<string>();
        var infos = S.FindSpecificFitInfos(Context(Empty), id, ref chain);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "don't register the strategy[" + id + "]");
        Assert.Equal(1, fakes[ran].Runs);
        Assert.Equal(0, fakes.Values.Sum(f => f.Runs) - 1);
        Assert.True(BaseStrategy.CheckOutputInfosValidity(infos));
    }

    /// <summary>
    /// With no weights the result is 0, which is no index into the empty list. If all weights are
    /// zero the last index wins, and a zero weight beside a positive one is not picked.
    /// </summary>
    [Fact]
    public void Weighted_index_edge_cases()
    {
        Assert.Equal(0, StrategyScheduler.GetRandomWeightedIndex(new List<float>()));
        Assert.Equal(2, StrategyScheduler.GetRandomWeightedIndex(new List<float> { 0, 0, 0 }));
        Assert.Equal(1, StrategyScheduler.GetRandomWeightedIndex(new List<float> { 0, 5, 0 }));
    }

    [Theory]
    [InlineData(60, LogLevel.Info, 0)]
    [InlineData(150, LogLevel.Error, 0)]
    [InlineData(250, LogLevel.Error, 1)]
    public void A_slow_run_is_an_error_and_a_very_slow_one_is_counted_and_reported(int ms, LogLevel level, int exceeded)
    {
        var clock = new ManualRealClock();
        // RunClock is static, so the old clock must come back even if an assertion fails, or later
        // runs would be timed by a clock that moves only by hand.
        var kept = StrategyScheduler.RunClock;
        StrategyScheduler.RunClock = clock;
        try
        {
            // Constructing the fake registers it under its name, hence the discarded result. Its
            // body moves the clock, so the run seems to take ms milliseconds without any waiting.
            _ = new FakeStrategy("Slow", (_, _) =>
            {
                clock.Advance(ms / 1000.0);
                return FakeStrategy.Deal();
            });
            using var log = Log.Capture();
            var chain = new List<string>();
            StrategyScheduler.Instance.FindSpecificFitInfos(Context(Empty), "Slow", ref chain);
            Assert.Contains(log.Entries, e => e.Level == level && e.Message.StartsWith("run strategy[Slow] use time : " + ms));
            Assert.Equal(exceeded, Link.TimeExceed);
            Assert.Equal(exceeded, log.Entries.Count(e => e.Message.StartsWith("EventLogger: TimeExceed, key:strategy")));
        }
        finally
        {
            StrategyScheduler.RunClock = kept;
        }
    }

    [Theory]
    // A stalled machine: seconds pass on the real clock, no placement is tested.
    [InlineData(5.0, 0, "0", 0)]
    // 30 million placements at 8 ns each: 240 ms of work, however fast the machine.
    [InlineData(0.0, 30_000_000, "24", 1)]
    public void A_seeded_run_is_timed_by_the_work_it_does_not_by_how_busy_the_machine_is(double stall, long placements, string shown, int exceeded)
    {
        var clock = new ManualRealClock();
        Time.RealClock = clock;
        _ = new FakeStrategy("Busy", (_, _) =>
        {
            clock.Advance(stall);
            Placements.Tested += placements;
            return FakeStrategy.Deal();
        });
        using var log = Log.Capture();
        var chain = new List<string>();
        StrategyScheduler.Instance.FindSpecificFitInfos(Context(Empty), "Busy", ref chain);
        // Matched by prefix: 30,000,000 placements at 8 ns make 240 ms, which begins with "24",
        // while a stall of 5 seconds must still show "0".
        Assert.Contains(log.Entries, e => e.Message.StartsWith("run strategy[Busy] use time : " + shown));
        Assert.Equal(exceeded, Link.TimeExceed);
        // Only this run's lines: a writer thread left by an earlier test may log into the capture meanwhile.
        Assert.Equal(exceeded, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("strategy[Busy]", StringComparison.Ordinal)));
    }
}
