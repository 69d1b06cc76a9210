using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using WorkSpace;

namespace Tessera.Game.Strategy;

/// <summary>
/// The fit positions of a snapshot's shapes by shape id. The snapshot keeps each shape's positions as a
/// 64-bit set (bit 8 × row + column); the list form — {row, column, cells cleared} in row-major order —
/// is made only for a caller that asks for it, once per shape. The searches read the sets.
/// </summary>
public sealed class ShapePositions : IReadOnlyDictionary<int, List<int[]>>
{
    private struct Entry
    {
        public ulong Fits;
        /// <summary>The shape the set is of; null for positions given as lists.</summary>
        public Shape? Shape;
    }

    private Entry[] _entries;
    private int _count;
    /// <summary>The ids of positions given as lists; the other entries' ids are their shapes'.</summary>
    private int[]? _givenIds;
    /// <summary>The list form by entry, given or made on request; made with the first list.</summary>
    private List<int[]>?[]? _lists;
    private readonly ulong _board;

    /// <summary>No positions: what a context holds before its board is analysed (nothing ever adds to it).</summary>
    internal static readonly ShapePositions None = new();

    public ShapePositions()
    {
        _entries = Array.Empty<Entry>();
    }

    /// <summary>Room for capacity shapes whose cleared counts are taken on board.</summary>
    internal ShapePositions(ulong board, int capacity)
    {
        _board = board;
        _entries = capacity == 0 ? Array.Empty<Entry>() : new Entry[capacity];
    }

    /// <summary>Positions given as lists (a fixture's): the sets are made from them.</summary>
    public static implicit operator ShapePositions(Dictionary<int, List<int[]>> lists)
    {
        var positions = new ShapePositions(0, lists.Count) { _givenIds = new int[lists.Count] };
        foreach (var (id, list) in lists)
        {
            ulong fits = 0;
            foreach (var p in list)
                fits |= 1UL << (8 * p[0] + p[1]);
            positions.Add(id, new Entry { Fits = fits }, list);
        }
        return positions;
    }

    /// <summary>Adds the positions of a shape that fits somewhere (fits ≠ 0) on the snapshot's board.</summary>
    internal void Add(Shape shape, ulong fits) => Add(shape.shapeId, new Entry { Fits = fits, Shape = shape }, null);

    private void Add(int id, in Entry entry, List<int[]>? list)
    {
        int at = IndexOf(id);
        if (at < 0)
        {
            if (_count == _entries.Length)
                Array.Resize(ref _entries, Math.Max(4, _count * 2));
            if (_givenIds != null && _count == _givenIds.Length)
                Array.Resize(ref _givenIds, _entries.Length);
            at = _count++;
        }
        _entries[at] = entry;
        if (_givenIds != null)
            _givenIds[at] = id;
        SetList(at, list);
    }

    private int IndexOf(int id)
    {
        var entries = _entries;
        if (_givenIds is { } given)
        {
            for (int i = 0; i < _count; i++)
                if (given[i] == id)
                    return i;
            return -1;
        }
        for (int i = 0; i < _count; i++)
            if (entries[i].Shape!.shapeId == id)
                return i;
        return -1;
    }

    /// <summary>
    /// This very shape's positions as a set, taken on board: false when the snapshot has none for its
    /// id, holds them as given lists, holds another shape under the id or was taken on another board.
    /// A list form made on request is the set's own and does not count.
    /// </summary>
    internal bool TryGetOwnFits(Shape shape, ulong board, out ulong fits)
    {
        int at = IndexOf(shape.shapeId);
        fits = 0;
        if (at < 0 || _board != board || _givenIds != null)
            return false;
        ref var entry = ref _entries[at];
        if (!ReferenceEquals(entry.Shape, shape))
            return false;
        fits = entry.Fits;
        return true;
    }

    /// <summary>The shape's positions as a set; false when the snapshot has none for it.</summary>
    internal bool TryGetFits(int id, out ulong fits)
    {
        int at = IndexOf(id);
        fits = at < 0 ? 0 : _entries[at].Fits;
        return at >= 0;
    }

    /// <summary>The shape's first position (row-major, or the first given), without making the list form.</summary>
    internal bool TryGetFirst(int id, out int row, out int column)
    {
        int at = IndexOf(id);
        row = column = 0;
        if (at < 0)
            return false;
        ref var entry = ref _entries[at];
        if (ListOf(at) is { } list)
        {
            if (list.Count == 0)
                return false;
            (row, column) = (list[0][0], list[0][1]);
            return true;
        }
        int p = BitOperations.TrailingZeroCount(entry.Fits);
        (row, column) = (p >> 3, p & 7);
        return true;
    }

    /// <summary>Which stored position <see cref="Pick"/> gives.</summary>
    internal enum PositionPick
    {
        /// <summary>The first one.</summary>
        First,
        /// <summary>The first that clears a cell.</summary>
        FirstClearing,
        /// <summary>The first with the highest cleared count above 0 (a later one must clear strictly more).</summary>
        MostClearing,
    }

    /// <summary>
    /// One stored position {row, column, cells cleared} of the shape (row-major, or in the given
    /// order), or null; read from the set without making the list form.
    /// </summary>
    internal int[]? Pick(int id, PositionPick pick)
    {
        int at = IndexOf(id);
        if (at < 0)
            return null;
        if (ListOf(at) is { } list)
        {
            int[]? best = null;
            foreach (var p in list)
            {
                if (pick == PositionPick.First)
                    return p;
                if (p[2] > (best?[2] ?? 0))
                {
                    best = p;
                    if (pick == PositionPick.FirstClearing)
                        return p;
                }
            }
            return best;
        }
        ref var entry = ref _entries[at];
        int bestAt = -1, bestCleared = 0;
        for (ulong set = entry.Fits; set != 0; set &= set - 1)
        {
            int p = BitOperations.TrailingZeroCount(set);
            int cleared = ClearedAt(entry.Shape!, p);
            if (pick == PositionPick.First)
                return new[] { p >> 3, p & 7, cleared };
            if (cleared > bestCleared)
            {
                (bestAt, bestCleared) = (p, cleared);
                if (pick == PositionPick.FirstClearing)
                    break;
            }
        }
        return bestAt < 0 ? null : new[] { bestAt >> 3, bestAt & 7, bestCleared };
    }

    /// <summary>How many positions the shape has (0 when none are known).</summary>
    public int CountOf(int id)
    {
        int at = IndexOf(id);
        return at < 0 ? 0 : BitOperations.PopCount(_entries[at].Fits);
    }

    /// <summary>How many entries the shape's list form has (0 when none are known), without making the list.</summary>
    internal int ListCountOf(int id)
    {
        int at = IndexOf(id);
        return at < 0 ? 0 : ListOf(at)?.Count ?? BitOperations.PopCount(_entries[at].Fits);
    }

    /// <summary>The shape's positions packed as the placement scans pack them (cleared counts on the snapshot).</summary>
    internal int[] Packed(int id)
    {
        int at = IndexOf(id);
        if (at < 0)
            return Array.Empty<int>();
        ref var entry = ref _entries[at];
        if (ListOf(at) is { } list)
            return Placements.FromPositions(list);
        var packed = new int[BitOperations.PopCount(entry.Fits)];
        int n = 0;
        for (ulong set = entry.Fits; set != 0; set &= set - 1)
        {
            int p = BitOperations.TrailingZeroCount(set);
            packed[n++] = Placements.Pack(p >> 3, p & 7, ClearedAt(entry.Shape!, p));
        }
        return packed;
    }

    private int ClearedAt(Shape shape, int p)
    {
        var bits = shape.Bits;
        return BoardBits.ClearCount(_board | (bits.Bits << p), bits.RowSpan0 << (p & ~7), bits.ColumnSpan0 << (p & 7));
    }

    private List<int[]> ListAt(int at)
    {
        if (ListOf(at) is { } made)
            return made;
        ref var entry = ref _entries[at];
        var list = new List<int[]>(BitOperations.PopCount(entry.Fits));
        for (ulong set = entry.Fits; set != 0; set &= set - 1)
        {
            int p = BitOperations.TrailingZeroCount(set);
            list.Add(new[] { p >> 3, p & 7, ClearedAt(entry.Shape!, p) });
        }
        SetList(at, list);
        return list;
    }

    private List<int[]>? ListOf(int at) => _lists != null && at < _lists.Length ? _lists[at] : null;

    private void SetList(int at, List<int[]>? list)
    {
        if (list == null && _lists == null)
            return;
        _lists ??= new List<int[]>?[_entries.Length];
        if (at >= _lists.Length)
            Array.Resize(ref _lists, _entries.Length);
        _lists[at] = list;
    }

    public int Count => _count;

    public List<int[]> this[int key] =>
        IndexOf(key) is var at and >= 0 ? ListAt(at) : throw new KeyNotFoundException($"no positions for shape {key}");

    public bool ContainsKey(int key) => IndexOf(key) >= 0;

    public bool TryGetValue(int key, [MaybeNullWhen(false)] out List<int[]> value)
    {
        int at = IndexOf(key);
        value = at < 0 ? null : ListAt(at);
        return at >= 0;
    }

    public IEnumerable<int> Keys => Enumerable.Range(0, _count).Select(IdAt);

    private int IdAt(int at) => _givenIds?[at] ?? _entries[at].Shape!.shapeId;

    public IEnumerable<List<int[]>> Values => Enumerable.Range(0, _count).Select(ListAt);

    public IEnumerator<KeyValuePair<int, List<int[]>>> GetEnumerator()
    {
        for (int i = 0; i < _count; i++)
            yield return new KeyValuePair<int, List<int[]>>(IdAt(i), ListAt(i));
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
