/*
 * Decides whether shapes still find room one after another whichever is played first, and
 * remembers the answers per pair and per triple. CheckFitAllTurn looks in the caches, then calls
 * CanFitAllTurn, which applies the size gate and runs InTurn for each order. Two shapes are tested
 * placement by placement; three use a cheaper test on merged coverage. A run has to call
 * ResetPairDatas first, then FilterFitAllShapesIfNeeded, then the checks, because the reset also
 * clears the size gate and stored answers depend on it.
 */
using Tessera.Game.Strategy;
using WorkSpace;
using static BlockManager;

/// <summary>
/// Cached tests of whether shapes can always be placed one after another, in any order, wherever
/// the player puts the first. The caches are keyed by shape ids and ignore the board.
/// </summary>
public abstract class DetectionFitAllTurnStrategy : BaseCheckBoardIdenticalStrategy
{
    public HashSet<(int, int)> m_FitAllTurnPairs = new();
    public HashSet<(int, int)> m_CannotFitAllTurnPairs = new();
    public HashSet<(int, int, int)> m_FitAllTurn3Pairs = new();
    public HashSet<(int, int, int)> m_CannotFitAllTurn3Pairs = new();
    public (int, int, int) m_Temp3;
    /// <summary>Size gate: when on, only shapes of more than 3 cells pass the any-order tests.</summary>
    public bool m_NeedSort;

    public override bool NeedCheckBoardIdentical => false;

    public void ResetPairDatas()
    {
        m_FitAllTurnPairs.Clear();
        m_CannotFitAllTurnPairs.Clear();
        m_FitAllTurn3Pairs.Clear();
        m_CannotFitAllTurn3Pairs.Clear();
        // Clears the gate too, so a reset made after FilterFitAllShapesIfNeeded would undo its
        // effect.
        m_NeedSort = false;
    }

    /// <summary>Turns the size gate on when the mode's switch asks for it; never turns it off.</summary>
    public List<Shape> FilterFitAllShapesIfNeeded(BoardContext context, List<Shape> shapes)
    {
        var link = StrategyGameLink.Current;
        if ((context.GameMode == StrategyMode.Normal && link.FitAllTurnNeedFilter)
            || (context.GameMode == StrategyMode.Adventure && link.AdvFitAllTurnNeedFilter))
            m_NeedSort = true;
        return shapes;
    }

    public void PutCanFitAllTurnPair(Shape s1, Shape s2) => PairCache.Put(m_FitAllTurnPairs, s1, s2);
    public void PutCannotFitAllTurnPair(Shape s1, Shape s2) => PairCache.Put(m_CannotFitAllTurnPairs, s1, s2);
    public void PutCanFitAllTurnPair(Shape s1, Shape s2, Shape s3) => PairCache.Put(m_FitAllTurn3Pairs, s1, s2, s3);
    public void PutCannotFitAllTurnPair(Shape s1, Shape s2, Shape s3) => PairCache.Put(m_CannotFitAllTurn3Pairs, s1, s2, s3);

    public bool CheckMatchedPairs(HashSet<(int, int)> pairs, Shape s1, Shape s2) => pairs.Contains((s1.shapeId, s2.shapeId));

    public bool CheckMatchedPairs(HashSet<(int, int, int)> triples, Shape s1, Shape s2, Shape s3)
    {
        m_Temp3 = (s1.shapeId, s2.shapeId, s3.shapeId);
        return triples.Contains(m_Temp3);
    }

    public bool CheckFitAllTurn(bool[,] board, Shape s1, Shape s2)
    {
        if (CheckMatchedPairs(m_FitAllTurnPairs, s1, s2))
            return true;
        if (CheckMatchedPairs(m_CannotFitAllTurnPairs, s1, s2))
            return false;
        // Both orders are tested inside, so storing the answer under both keys is exact.
        bool answer = CanFitAllTurn(board, s1, s2);
        if (answer)
            PutCanFitAllTurnPair(s1, s2);
        else
            PutCannotFitAllTurnPair(s1, s2);
        return answer;
    }

    /// <summary>
    /// One pair that passes is enough for true, whatever the third shape; the three-shape test is
    /// reached only after all three pairs have failed. ignoreCheck3 stops before that test and
    /// stores nothing, so the triple stays open for a later call.
    /// </summary>
    public bool CheckFitAllTurn(bool[,] board, Shape s1, Shape s2, Shape s3, bool ignoreCheck3)
    {
        if (CheckFitAllTurn(board, s1, s2) || CheckFitAllTurn(board, s1, s3) || CheckFitAllTurn(board, s2, s3))
            return true;
        if (CheckMatchedPairs(m_FitAllTurn3Pairs, s1, s2, s3))
            return true;
        if (CheckMatchedPairs(m_CannotFitAllTurn3Pairs, s1, s2, s3) || ignoreCheck3)
            return false;
        bool answer = CanFitAllTurn(board, s1, s2, s3);
        if (answer)
            PutCanFitAllTurnPair(s1, s2, s3);
        else
            PutCannotFitAllTurnPair(s1, s2, s3);
        return answer;
    }

    /// <summary>
    /// With the gate on, a shape of 3 cells fails and one of 4 passes; with it off, each shape
    /// passes.
    /// </summary>
    private bool SizeGate(Shape s) => !m_NeedSort || s.blockCount > 3;

    public bool CanFitAllTurn(bool[,] board, Shape s1, Shape s2) =>
        SizeGate(s1) && SizeGate(s2) && CanFitInTurn(board, s1, s2) && CanFitInTurn(board, s2, s1);

    public bool CanFitAllTurn(bool[,] board, Shape s1, Shape s2, Shape s3)
    {
        if (!SizeGate(s1) || !SizeGate(s2) || !SizeGate(s3))
            return false;
        ulong b = BoardBits.FromBoard(board);
        var a = ShapeBits.FromMask(s1.shapeData);
        var m = ShapeBits.FromMask(s2.shapeData);
        var z = ShapeBits.FromMask(s3.shapeData);
        // All six orders must pass, because the result of InTurn depends on which shape is stamped
        // first. The first failing order ends the test.
        return InTurn(b, a, m, z) && InTurn(b, a, z, m) && InTurn(b, m, a, z)
            && InTurn(b, m, z, a) && InTurn(b, z, a, m) && InTurn(b, z, m, a);
    }

    /// <summary>Every placement of s1 leaves room for s2.</summary>
    public static bool CanFitInTurn(bool[,] board, Shape s1, Shape s2) =>
        InTurn(BoardBits.FromBoard(board), ShapeBits.FromMask(s1.shapeData), ShapeBits.FromMask(s2.shapeData));

    /// <summary>
    /// The conservative three-shape form: s1 stamped at all its positions at once, then s2 at all of
    /// its positions on that, and s3 must still fit.
    /// </summary>
    public static bool CanFitInTurn(bool[,] board, Shape s1, Shape s2, Shape s3) =>
        InTurn(BoardBits.FromBoard(board), ShapeBits.FromMask(s1.shapeData), ShapeBits.FromMask(s2.shapeData), ShapeBits.FromMask(s3.shapeData));

    private static bool InTurn(ulong board, in ShapeBits first, in ShapeBits second)
    {
        if (!first.FitsBoard)
            return false;
        // Stays false when the first shape has no free position, so "every placement leaves room"
        // is not granted merely because there are none.
        bool any = false;
        for (int r = 0; r <= first.MaxRow; r++)
            for (int c = 0; c <= first.MaxColumn; c++)
            {
                Placements.Tested++;
                ulong cells = first.At(r, c);
                if ((board & cells) != 0)
                    continue;
                any = true;
                // A single placement of the first shape that blocks the second decides the answer.
                // No lines are cleared between the two, so the second must fit beside the first.
                if (!Placements.AnyFit(second, board | cells))
                    return false;
            }
        return any;
    }

    /// <summary>
    /// Avoids trying each combination of placements, at the price of refusing more. On an empty
    /// board a one-cell first shape covers all cells, which leaves nothing for the second, so the
    /// answer is false.
    /// </summary>
    private static bool InTurn(ulong board, in ShapeBits first, in ShapeBits second, in ShapeBits third)
    {
        ulong covered = Cover(board, first);
        if (covered == 0)
            return false;
        ulong b = board | covered;
        ulong covered2 = Cover(b, second);
        if (covered2 == 0)
            return false;
        return Placements.AnyFit(third, b | covered2);
    }

    /// <summary>Every cell that some placement of shape could cover; 0 when it fits nowhere.</summary>
    private static ulong Cover(ulong board, in ShapeBits shape)
    {
        ulong covered = 0;
        if (!shape.FitsBoard)
            return 0;
        // Adds the number of positions in one step, as the loop below has no early exit and visits
        // them all.
        Placements.Tested += (shape.MaxRow + 1) * (shape.MaxColumn + 1);
        for (int r = 0; r <= shape.MaxRow; r++)
            for (int c = 0; c <= shape.MaxColumn; c++)
            {
                ulong cells = shape.At(r, c);
                // Tested against the board as given, not against what has been covered so far;
                // otherwise an early placement would hide the later ones that overlap it.
                if ((board & cells) == 0)
                    covered |= cells;
            }
        return covered;
    }
}
