using static BlockManager;

/// <summary>
/// A strategy that declines to deal again on the very board it last dealt for, when it (or an
/// accepted sibling) produced the previous deal.
/// </summary>
public abstract class BaseCheckBoardIdenticalStrategy : BaseStrategy
{
    /// <summary>The board this instance last ran on, or null.</summary>
    public bool[,]? m_LastBoard;

    public virtual bool NeedCheckBoardIdentical => true;

    public virtual bool IsSameStrategy(string? checkId) => checkId == Id;

    public override bool CheckStrategyCondition(BoardContext context)
    {
        if (!NeedCheckBoardIdentical || m_LastBoard == null)
            return true;
        var checkId = context.LastStrategy;
        if (context.LastStrategyFallbackInfo is { Count: > 0 } chain)
            checkId = chain[^1];
        return !(IsSameStrategy(checkId) && IsBoardIdentical(context.board, m_LastBoard));
    }

    /// <summary>The base part that subclasses call first: remembers the board. Returns null.</summary>
    public override FitsToBoardInfo?[]? RunStrategy(BoardContext context)
    {
        m_LastBoard = context.board;
        return null;
    }
}

/// <summary>Base of the best-fit strategies.</summary>
public abstract class BaseBestFitStrategy : BaseCheckBoardIdenticalStrategy
{
    public override StrategyTag Tag => StrategyTag.BestFit;
}
