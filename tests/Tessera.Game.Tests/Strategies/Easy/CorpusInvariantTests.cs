/*
 * Holds each easy strategy to a written rule over three open boards followed by simulated ones.
 * The theory prepares a context for a board, seeds the random source, starts a log capture and
 * runs the strategy's own search; a valid deal then goes to Keeps, which picks the rule by id.
 * After that the same context goes through the run with its fallback, which must give a valid deal
 * on every board. Keeps depends on that order: one rule reads the captured log, and another
 * replays the seed.
 */
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

namespace Tessera.Game.Tests.Strategies.Easy;

/// <summary>
/// What every deal of each easy strategy promises, checked over the simulated corpus: the deals it
/// finds itself (before any fallback), and that the run with its fallback always deals three shapes.
/// </summary>
public sealed class CorpusInvariantTests : EasyFixture
{
    [Theory]
    [InlineData("EasyErase1")]
    [InlineData("EasyErase2")]
    [InlineData("EasyErase3")]
    [InlineData("EasyErase4")]
    [InlineData("EasyErase5")]
    [InlineData("EasyErase6")]
    [InlineData("EasyErase7")]
    [InlineData("EasyErase8")]
    [InlineData("EasyErase8_ProtectTwoBlock")]
    [InlineData("EasyErase9")]
    [InlineData("EasyErase10")]
    [InlineData("EasyErase11")]
    [InlineData("EasyFitBlock")]
    [InlineData("EasyFitBlock2")]
    [InlineData("EasyFitBlock3")]
    [InlineData("EasyFitBlock4")]
    [InlineData("EasyFitBlock5")]
    [InlineData("EasyFitBlock5_ProtectTowBlock")]
    [InlineData("EasyFitBlock6")]
    [InlineData("EasyFitBlockCombined3")]
    [InlineData("EasyFitBlockCombined4")]
    [InlineData("EasyFitBlockCombined4_ProtectTwoBlock")]
    public void Deals_keep_their_promises_over_the_corpus(string id)
    {
        int found = 0, seed = 0;
        foreach (var board in Corpus(250, 7))
        {
            var context = Prepared(board);
            // Seeded after the context is prepared, so the search starts from a known random
            // state. Keeps gets the same number and can repeat the search exactly; the first board
            // uses seed 1.
            StrategyRandom.Seed(++seed);
            // Opened before the search so that its composition label is caught. Keeps reads the
            // log before Run adds lines of its own.
            using var log = CaptureLog();
            var deal = Search(id, context);
            // An invalid deal is no failure here, since a search may find nothing; it only goes
            // uncounted.
            if (BaseStrategy.CheckOutputInfosValidity(deal))
            {
                found++;
                var slots = deal!.Select(d => d!).ToArray();
                var why = id + " on\n" + StrategyWorkbench.FormatBoard(board) + "\n" + string.Join("\n", slots.Select(s => s.ToString()));
                Assert.True(Keeps(id, context, slots, log, seed), why);
            }
            // This searches again from wherever the random state now stands, so the deal may
            // differ from the one judged above; only its validity is tested.
            var (full, chain) = Run(id, context);
            Assert.True(BaseStrategy.CheckOutputInfosValidity(full), id + " dealt nothing; chain " + string.Join("->", chain));
        }
        // A check that never sees a deal proves nothing.
        Assert.True(found >= 20, id + " found only " + found + " deals");
    }

    /// <summary>
    /// Judges one deal by the rule of its strategy. Slot order matters: index k means the same slot
    /// in d and in s, and many rules give each slot its own role.
    /// </summary>
    private bool Keeps(string id, BoardContext c, FitsToBoardInfo[] d, Tessera.Engine.LogCapture log, int seed)
    {
        ulong board = Bits(c.board);
        // Looked up by name and angle, so two rotations of one shape are separate records that
        // share a shapeName.
        var s = d.Select(x => ShapeOf(c, x)).ToArray();
        bool Clearer(int k) => c.shapesToFitErase.Contains(s[k]);
        bool NonClearer(int k) => c.shapesToFitButNotErase.Contains(s[k]);
        bool Big(int k) => s[k].blockCount > 3;
        // Starts from the undealt board and clears no lines between pieces. One index tests that
        // slot alone; several also demand that their cells do not overlap.
        bool Together(params int[] k) => FitTogether(c, board, k.Select(i => d[i]).ToArray());
        bool ClearsOn(ulong b, int k) => ClearedAt(c, b, d[k]) > 0;
        // Throws when the position leaves the board, so the rules that use it test Together with
        // slot 0 first and rely on && stopping there.
        ulong Placed(int k) => CellsAt(c, d[k])!.Value;
        bool NotThreeNames() => !(s[0].shapeName == s[1].shapeName && s[1].shapeName == s[2].shapeName);
        // The two names share one allowance: a 3x3 beside a 1x5 already fails.
        bool OneLarge() => s.Count(x => x.shapeName is "3x3" or "1x5") <= 1;
        switch (id)
        {
            case "EasyErase1":
                // Each slot is judged alone on the undealt board, so the three places may overlap.
                return Enumerable.Range(0, 3).All(k => Clearer(k) && Big(k) && ClearsOn(board, k) && d[k].ShapeId == s[k].shapeId);
            case "EasyErase2":
                return Clearer(0) && Clearer(1) && ClearsOn(board, 0) && ClearsOn(board, 1)
                    && NonClearer(2) && Together(2) && s.All(x => x.blockCount > 2);
            case "EasyErase3":
                // Neither of the first two clears by itself, but the second does once the first is
                // down, as when a row with six open cells takes two 1x3 pieces. Equal ids are
                // allowed, so the pair may be one shape twice.
                return NonClearer(0) && NonClearer(1) && NonClearer(2) && Together(0, 1) && Together(2)
                    && ClearsOn(board | Placed(0), 1) && s[1].shapeId <= s[0].shapeId
                    && s[2].shapeName != s[0].shapeName && s[2].shapeName != s[1].shapeName;
            case "EasyErase4":
                // The three pair tests add up to all three fitting at once. Slots 1 and 2 hold the
                // same record and therefore need different places.
                return Clearer(0) && ClearsOn(board, 0) && s[1] == s[2] && !s[1].isEasy && s[1].shapeName != s[0].shapeName
                    && Together(0, 1) && Together(0, 2) && Together(1, 2) && s.All(x => x.blockCount > 2);
            case "EasyErase5":
            {
                // The best-fit slots come first and each clears on the board the earlier ones leave.
                var left = c.board;
                // Ends as the number of leading slots with a positive score.
                int k = 0;
                for (; k < 3 && d[k].BestFitScore > 0; k++)
                {
                    left = BaseStrategy.PutAndEliminate(left, s[k].shapeData!, d[k].FitPlace.X, d[k].FitPlace.Y, out int cleared);
                    if (cleared == 0)
                        return false;
                }
                // Three equal names are barred only when all three slots were scored. With k = 2,
                // slot 2 must instead carry the empty position and a zero score.
                return s.All(x => x.blockCount > 3) && (k < 3 || NotThreeNames())
                    && d.Skip(k).All(x => x.FitPlace.IsEmpty && x.BestFitScore == 0);
            }
            case "EasyErase6":
                // The strict id order rules out one shape twice in the pair. Slot 2 has only the
                // empty position, so its fit there is not tested.
                return NonClearer(0) && NonClearer(1) && Big(0) && Big(1) && s[1].shapeId < s[0].shapeId
                    && Together(0, 1) && ClearsOn(board | Placed(0), 1)
                    && Clearer(2) && s[2].shapeName != s[0].shapeName && s[2].shapeName != s[1].shapeName && d[2].FitPlace.IsEmpty;
            case "EasyErase7":
                return s.All(x => x.blockCount >= 3) && Together(0, 1, 2) && Clearer(0) && ClearsOn(board, 0)
                    && !(s[0].shapeName == s[1].shapeName && s[2].shapeName == s[0].shapeName);
            case "EasyErase8":
                return s.All(x => x.blockCount > 3) && Together(0, 1, 2) && NotThreeNames();
            case "EasyErase8_ProtectTwoBlock":
            {
                if (s.Any(x => x.shapeName == "3x3"))
                    return false;
                // The logged label tells which composition was dealt. Under this one only slots 1
                // and 2 carry a promise. Below, && binds before ||: all three pairs must pass,
                // unless the filler label was logged, when one pair or CanFitAllTurn is enough.
                if (log.Contains("三普通消除"))
                    return Clearer(1) && Clearer(2) && ClearsOn(board, 1) && ClearsOn(board, 2) && s[1].shapeName != s[2].shapeName;
                // Every other composition promises that each two dealt shapes fit in either order.
                return AnyOrder(c.board, s[0], s[1]) && AnyOrder(c.board, s[0], s[2]) && AnyOrder(c.board, s[1], s[2])
                    || (log.Contains("三互斥填充") && (AnyOrder(c.board, s[0], s[1]) || AnyOrder(c.board, s[0], s[2])
                        || AnyOrder(c.board, s[1], s[2]) || ((DetectionFitAllTurnStrategy)Strategy(id)).CanFitAllTurn(c.board, s[0], s[1], s[2])));
            }
            case "EasyErase9":
                // Slot 1 may be a non-clearer only when the board has no clearer of more than
                // three cells.
                return s.All(x => x.blockCount > 3) && d[0].BestFitScore > 0 && Together(0, 1, 2) && NonClearer(2)
                    && (Clearer(1) || !c.shapesToFitErase.Any(x => x.blockCount > 3));
            case "EasyErase10":
                // The pair is either all upright or all rotated. It is tested without slot 0,
                // whose cells it may overlap.
                return Clearer(0) && Big(0) && ClearsOn(board, 0) && NonClearer(1) && NonClearer(2) && Big(1) && Big(2)
                    && s[1].shapeName != s[2].shapeName && (s[1].angle == 0) == (s[2].angle == 0) && Together(1, 2);
            case "EasyErase11":
                // Strictly falling ids make the three records distinct.
                return s.All(x => x.blockCount > 3) && Enumerable.Range(0, 3).All(NonClearer)
                    && s[0].shapeId > s[1].shapeId && s[1].shapeId > s[2].shapeId
                    && Together(0, 1, 2) && ClearsOn(board | Placed(0), 1);
            case "EasyFitBlock":
                return s.All(x => x.blockCount > 3) && d.All(x => x.BestFitScore > 0) && Together(0) && Together(1) && Together(2);
            case "EasyFitBlock6":
                // Later shapes are placed on boards whose lines the earlier ones cleared.
                return s.All(x => x.blockCount > 3) && d.All(x => x.BestFitScore > 0) && Together(0);
            case "EasyFitBlock2":
                return s.All(x => x.size == 1) && Enumerable.Range(0, 3).All(k => Together(k));
            case "EasyFitBlock3":
                // Only slot 0 is tested for fit on the undealt board.
                return s.All(x => x.blockCount > 3) && s.Count(x => x.shapeName == "3x3") <= 1 && Together(0);
            case "EasyFitBlock4":
            case "EasyFitBlock5":
            case "EasyFitBlock5_ProtectTowBlock":
                return s.All(x => x.blockCount > 3) && Together(0, 1, 2) && OneLarge() && NotThreeNames();
            case "EasyFitBlockCombined3":
                return d[0].Shape != null;
            case "EasyFitBlockCombined4":
                return OneLarge();
            case "EasyFitBlockCombined4_ProtectTwoBlock":
            {
                // With the same seed its first phase is the plain deal: it deals that one, or a
                // chain whose pairs all fit in either order.
                StrategyRandom.Seed(seed);
                var plain = Search("EasyFitBlockCombined4", c)!;
                // Compared by printed text; a null slot in the plain deal never equals a dealt
                // one.
                bool same = Enumerable.Range(0, 3).All(k => plain[k]?.ToString() == d[k].ToString());
                bool anyOrder = s.All(x => x.blockCount > 3)
                    && AnyOrder(c.board, s[0], s[1]) && AnyOrder(c.board, s[0], s[2]) && AnyOrder(c.board, s[1], s[2]);
                return same || anyOrder;
            }
            default:
                // A new id in the theory needs a case here, or its first valid deal throws.
                throw new ArgumentException(id);
        }
    }
}
