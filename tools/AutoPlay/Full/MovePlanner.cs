using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using WorkSpace;

namespace Tessera.AutoPlay.Full;

/// <summary>
/// Chooses a move from what is on screen (the board's tiles and the shapes in the slots) and plays it through
/// the pointer: on a tutorial board onto its target, else the placement that clears most lines.
/// </summary>
public static class MovePlanner
{
    private const int N = MoveModel.N;

    private readonly record struct Candidate(Slot Slot, int Row, int Column, int Lines, int Tiebreak);

    public static bool AnyFits()
    {
        var manager = SlotManager.Instance;
        if (manager.Slots.Any(s => !s.IsEmpty && s.Block != null && s.CanFitToBoard)) return true;
        var holder = manager.HolderSlot;
        return holder != null && !holder.IsEmpty && holder.Block != null && holder.CanFitToBoard;
    }

    /// <summary>One move; false when no shape could be placed (the caller decides whether that is the game's end).</summary>
    public static bool Play(PointerPlayer pointer, Random random)
    {
        var manager = SlotManager.Instance;
        if (GameManager.Instance.GameStrategy is Guide1Strategy guide) return PlayTutorial(pointer, guide);
        if (UiDisplayManager.Instance?.gameView is GameView2 { IsUsingItem: true, ItemSlot: { IsEmpty: false } item }) return PlayItem(pointer, item);

        var model = new MoveModel();
        model.Reset(Cells(), 0, 0, 0);
        var candidates = new List<Candidate>();
        var holder = manager.HolderSlot;
        foreach (var slot in MoveModel.SlotsWithShapes())
        {
            var data = slot.Block!.BlockData!;
            var mask = data.Item == ItemType.Default ? BlockInformations.GetChildPositionData(data.Name!, data.Angle) : new bool[1, 1] { { true } };
            if (mask == null) continue;
            var (i0, j0) = MoveModel.FirstCell(mask);
            foreach (var (r, c, lines) in model.Placements(mask)) candidates.Add(new Candidate(slot, r + i0, c + j0, lines, random.Next()));
        }
        foreach (var group in candidates.OrderByDescending(x => x.Lines).ThenBy(x => x.Tiebreak).GroupBy(x => x.Slot))
        {
            // The best placements of the best slot first; the pointer releases over the first one the board takes.
            if (pointer.Play(group.Key, group.Select(x => (x.Row, x.Column)).Take(12))) return true;
        }
        if (candidates.Count == 0 && holder != null && holder.IsEmpty && holder.IsReachable() && !holder.IsLocked() && !holder.IsNeedPlayAd())
        {
            // Nothing fits: park a shape in the free holder, as the holder help suggests.
            for (int i = 0; i < manager.Slots.Count; i++)
                if (!manager.Slots[i].IsEmpty && pointer.PlayToHolder(i)) return true;
        }
        return false;
    }

    /// <summary>A prop's one-cell block: next to the most filled tiles (a bomb clears them), else anywhere empty.</summary>
    private static bool PlayItem(PointerPlayer pointer, Slot item)
    {
        var cells = Cells();
        int Neighbours(int r, int c)
        {
            int n = 0;
            for (int dr = -1; dr <= 1; dr++)
                for (int dc = -1; dc <= 1; dc++)
                    if (r + dr is >= 0 and < N && c + dc is >= 0 and < N && cells[r + dr, c + dc]) n++;
            return n;
        }
        var order = Enumerable.Range(0, N * N).Select(i => (Row: i / N, Column: i % N)).Where(p => !cells[p.Row, p.Column])
            .OrderByDescending(p => Neighbours(p.Row, p.Column)).Take(12);
        return pointer.Play(item, order);
    }

    private static bool PlayTutorial(PointerPlayer pointer, Guide1Strategy guide)
    {
        if (guide.HasReachedGoal()) return false;
        var target = guide.TargetTiles[guide.m_TargetIndex];
        var slots = SlotManager.Instance.Slots;
        for (int i = 0; i < slots.Count; i++)
            if (!slots[i].IsEmpty && pointer.PlaySlotOnto(i, target.ToArray())) return true;
        return false;
    }

    private static bool[,] Cells()
    {
        var tiles = global::Board.Instance!.Tiles!;
        var cells = new bool[N, N];
        for (int r = 0; r < N; r++)
            for (int c = 0; c < N; c++) cells[r, c] = !tiles[r, c].IsEmpty;
        return cells;
    }
}
