namespace Tessera.AutoPlay;

/// <summary>
/// The auto-player's own model of the rules, kept apart from the game's code so that it can check it: an
/// 8 × 8 occupancy grid ([row, column], true = filled), full-line clearing, the line score, the combo and
/// the empty-board bonus.
/// </summary>
public sealed class MoveModel
{
    public const int N = 8;

    public bool[,] Cells { get; private set; } = new bool[N, N];
    public int Score { get; private set; }
    public int Combo { get; private set; }
    public int Miss { get; private set; }

    public void Reset(bool[,] cells, int score, int combo, int miss)
    {
        Cells = (bool[,])cells.Clone();
        Score = score;
        Combo = combo;
        Miss = miss;
    }

    /// <summary>The first filled cell of a mask in reading order: where a shape's first piece sits.</summary>
    public static (int Row, int Column) FirstCell(bool[,] mask)
    {
        for (int i = 0; i < mask.GetLength(0); i++)
            for (int j = 0; j < mask.GetLength(1); j++)
                if (mask[i, j]) return (i, j);
        return (0, 0);
    }

    /// <summary>Every place the mask fits (its top-left cell) with the number of lines it would complete.</summary>
    public IEnumerable<(int Row, int Column, int Lines)> Placements(bool[,] mask)
    {
        for (int r = 0; r <= N - mask.GetLength(0); r++)
            for (int c = 0; c <= N - mask.GetLength(1); c++)
                if (Fits(mask, r, c))
                {
                    var (rows, columns) = LinesOf(mask, r, c);
                    yield return (r, c, rows + columns);
                }
    }

    /// <summary>The offering slots holding a shape, then the holder when it holds one.</summary>
    public static List<Slot> SlotsWithShapes()
    {
        var manager = SlotManager.Instance;
        var slots = manager.Slots.Where(s => !s.IsEmpty && s.Block != null).ToList();
        var holder = manager.HolderSlot;
        if (holder != null && !holder.IsEmpty && holder.Block != null) slots.Add(holder);
        return slots;
    }

    public static int LineScore(int lines) => lines switch { < 1 => 0, 1 => 10, 2 => 20, 3 => 60, _ => 120 };

    /// <summary>Whether a mask fits with its top-left cell at (row, column).</summary>
    public bool Fits(bool[,] mask, int row, int column)
    {
        for (int i = 0; i < mask.GetLength(0); i++)
            for (int j = 0; j < mask.GetLength(1); j++)
            {
                if (!mask[i, j]) continue;
                int r = row + i, c = column + j;
                if (r < 0 || c < 0 || r >= N || c >= N || Cells[r, c]) return false;
            }
        return true;
    }

    /// <summary>The rows and columns a placement would complete (without changing the model).</summary>
    public (int Rows, int Columns) LinesOf(bool[,] mask, int row, int column)
    {
        var after = (bool[,])Cells.Clone();
        Place(after, mask, row, column);
        int rows = 0, columns = 0;
        for (int k = 0; k < N; k++)
        {
            bool fullRow = true, fullColumn = true;
            for (int m = 0; m < N; m++)
            {
                fullRow &= after[k, m];
                fullColumn &= after[m, k];
            }
            if (fullRow) rows++;
            if (fullColumn) columns++;
        }
        return (rows, columns);
    }

    private static void Place(bool[,] grid, bool[,] mask, int row, int column)
    {
        for (int i = 0; i < mask.GetLength(0); i++)
            for (int j = 0; j < mask.GetLength(1); j++)
                if (mask[i, j]) grid[row + i, column + j] = true;
    }

    /// <summary>Applies a placement of a plain shape: fill, clear full lines, score with combo and bonus.</summary>
    public int Apply(bool[,] mask, int row, int column, int missComboNum, int minBonusScore)
    {
        int before = Score;
        Place(Cells, mask, row, column);
        var fullRows = new List<int>();
        var fullColumns = new List<int>();
        for (int k = 0; k < N; k++)
        {
            bool r = true, c = true;
            for (int m = 0; m < N; m++)
            {
                r &= Cells[k, m];
                c &= Cells[m, k];
            }
            if (r) fullRows.Add(k);
            if (c) fullColumns.Add(k);
        }
        foreach (var k in fullRows) for (int m = 0; m < N; m++) Cells[k, m] = false;
        foreach (var k in fullColumns) for (int m = 0; m < N; m++) Cells[m, k] = false;
        int lines = fullRows.Count + fullColumns.Count;
        int cells = 0;
        foreach (var b in mask) if (b) cells++;
        int lineScore = 0;
        if (lines > 0)
        {
            Combo++;
            Miss = 0;
            lineScore = LineScore(lines) * Combo;
        }
        else
        {
            if (Combo > 0) Miss++;
            if (Miss >= missComboNum)
            {
                Combo = 0;
                Miss = 0;
            }
        }
        bool empty = true;
        foreach (var b in Cells) empty &= !b;
        int bonus = lines > 0 && empty && before > minBonusScore ? 300 : 0;
        Score += cells + lineScore + bonus;
        return Score - before;
    }

    /// <summary>Applies an item block dropped at (row, column): the cells it clears, 10 points when any.</summary>
    public void ApplyItem(ItemType item, int row, int column)
    {
        var cleared = new List<(int, int)>();
        switch (item)
        {
            case ItemType.Bomb:
                for (int dr = -1; dr <= 1; dr++)
                    for (int dc = -1; dc <= 1; dc++)
                    {
                        int r = row + dr, c = column + dc;
                        if (r >= 0 && c >= 0 && r < N && c < N && Cells[r, c]) cleared.Add((r, c));
                    }
                break;
            case ItemType.LineBlastRow:
                for (int r = 0; r < N; r++) if (Cells[r, column]) cleared.Add((r, column));
                break;
            case ItemType.LineBlastColumn:
                for (int c = 0; c < N; c++) if (Cells[row, c]) cleared.Add((row, c));
                break;
        }
        foreach (var (r, c) in cleared) Cells[r, c] = false;
        if (cleared.Count > 0) Score += 10;
    }
}
