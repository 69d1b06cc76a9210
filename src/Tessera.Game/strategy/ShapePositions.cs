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
        public int Id;
        public ulong Fits;
        /// <summary>The shape the set is of; null for positions given as lists.</summary>
        public Shape? Shape;
        public List<int[]>? List;
    }

    private Entry[] _entries;
    private int _count;
    /// <summary>The search candidates made from the entries' positions, by entry; made on the first one kept.</summary>
    private Candidate?[]? _candidates;
    private readonly ulong _board;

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
        var positions = new ShapePositions(0, lists.Count);
        foreach (var (id, list) in lists)
        {
            ulong fits = 0;
            foreach (var p in list)
                fits |= 1UL << (8 * p[0] + p[1]);
            positions.Add(new Entry { Id = id, Fits = fits, List = list });
        }
        return positions;
    }

    /// <summary>Adds the positions of a shape that fits somewhere (fits ≠ 0) on the snapshot's board.</summary>
    internal void Add(Shape shape, ulong fits) => Add(new Entry { Id = shape.shapeId, Fits = fits, Shape = shape });

    private void Add(in Entry entry)
    {
        int at = IndexOf(entry.Id);
        if (at < 0)
        {
            if (_count == _entries.Length)
                Array.Resize(ref _entries, Math.Max(4, _count * 2));
            at = _count++;
        }
        _entries[at] = entry;
        if (_candidates != null && at < _candidates.Length)
            _candidates[at] = null;
    }

    private int IndexOf(int id)
    {
        var entries = _entries;
        for (int i = 0; i < _count; i++)
            if (entries[i].Id == id)
                return i;
        return -1;
    }

    /// <summary>The candidate kept for this very shape object (by its id), or null.</summary>
    internal Candidate? KeptCandidate(Shape shape)
    {
        int at = _candidates == null ? -1 : IndexOf(shape.shapeId);
        return at >= 0 && _candidates![at] is { } kept && ReferenceEquals(kept.Shape, shape) ? kept : null;
    }

    /// <summary>Keeps a candidate beside its shape's positions; false when there are none or another shape's is kept.</summary>
    internal bool Keep(Candidate candidate)
    {
        int at = IndexOf(candidate.Shape.shapeId);
        if (at < 0)
            return false;
        _candidates ??= new Candidate?[_entries.Length];
        if (at >= _candidates.Length)
            Array.Resize(ref _candidates, _entries.Length);
        if (_candidates[at] != null)
            return false;
        _candidates[at] = candidate;
        return true;
    }

    /// <summary>The shape's positions as a set; false when the snapshot has none for it.</summary>
    internal bool TryGetFits(int id, out ulong fits)
    {
        int at = IndexOf(id);
        fits = at < 0 ? 0 : _entries[at].Fits;
        return at >= 0;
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
        return at < 0 ? 0 : _entries[at].List?.Count ?? BitOperations.PopCount(_entries[at].Fits);
    }

    /// <summary>The shape's positions packed as the placement scans pack them (cleared counts on the snapshot).</summary>
    internal int[] Packed(int id)
    {
        int at = IndexOf(id);
        if (at < 0)
            return Array.Empty<int>();
        ref var entry = ref _entries[at];
        if (entry.List is { } list)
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
        ref var entry = ref _entries[at];
        if (entry.List is { } made)
            return made;
        var list = new List<int[]>(BitOperations.PopCount(entry.Fits));
        for (ulong set = entry.Fits; set != 0; set &= set - 1)
        {
            int p = BitOperations.TrailingZeroCount(set);
            list.Add(new[] { p >> 3, p & 7, ClearedAt(entry.Shape!, p) });
        }
        return entry.List = list;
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

    public IEnumerable<int> Keys => _entries.Take(_count).Select(e => e.Id);

    public IEnumerable<List<int[]>> Values => Enumerable.Range(0, _count).Select(ListAt);

    public IEnumerator<KeyValuePair<int, List<int[]>>> GetEnumerator()
    {
        for (int i = 0; i < _count; i++)
            yield return new KeyValuePair<int, List<int[]>>(_entries[i].Id, ListAt(i));
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
