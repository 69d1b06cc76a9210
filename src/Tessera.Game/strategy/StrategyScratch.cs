using System.Runtime.InteropServices;
using WorkSpace;

namespace Tessera.Game.Strategy;

/// <summary>
/// Working lists for strategy runs, owned by the scheduler: a run takes what it needs and everything
/// it took is taken back when the run ends, so a deal's searches reuse the same few lists instead of
/// copying the context's lists afresh. Outside a run (a direct call, a test) each request gets a new
/// list, as nothing would ever give it back.
/// </summary>
internal sealed class StrategyScratch
{
    private readonly ListPool<Shape> _shapes = new();
    private readonly ListPool<Candidate> _candidates = new();
    private readonly ListPool<EasyPiece> _pieces = new();
    private readonly Pool<ulong> _ulongs = new();
    private readonly Pool<sbyte> _sbytes = new();
    private readonly Pool<float> _floats = new();
    private readonly Pool<int> _ints = new();
    private readonly Pool<BaseStrategy.FitEntry> _fitEntries = new();
    private readonly List<SearchShape> _searchShapes = new();
    private int _searchShapesUsed;
    // Search lists are handed out at their exact lengths: free ones by length, and those taken in turn.
    private readonly Dictionary<int, Stack<SearchShape[]>> _freeSearchLists = new();
    private readonly List<SearchShape[]> _takenSearchLists = new();
    private int _depth;

    /// <summary>How much of each kind was taken when a run opened: what the run gives back when it ends.</summary>
    internal readonly record struct Marks(int Shapes, int Candidates, int Pieces, int Ulongs, int Sbytes, int Floats, int Ints,
        int FitEntries, int SearchShapes, int SearchLists);

    /// <summary>Opens a run: what is taken until the returned scope ends is taken back then. Runs nest.</summary>
    public Scope Open()
    {
        _depth++;
        return new Scope(this, new Marks(_shapes.Used, _candidates.Used, _pieces.Used, _ulongs.Used, _sbytes.Used, _floats.Used,
            _ints.Used, _fitEntries.Used, _searchShapesUsed, _takenSearchLists.Count));
    }

    public readonly struct Scope : IDisposable
    {
        private readonly StrategyScratch _owner;
        private readonly Marks _marks;

        internal Scope(StrategyScratch owner, Marks marks)
        {
            _owner = owner;
            _marks = marks;
        }

        public void Dispose() => _owner?.Close(_marks);
    }

    private void Close(in Marks marks)
    {
        _fitEntries.Used = marks.FitEntries;
        _searchShapesUsed = marks.SearchShapes;
        for (int i = _takenSearchLists.Count - 1; i >= marks.SearchLists; i--)
        {
            var list = _takenSearchLists[i];
            Array.Clear(list);
            if (!_freeSearchLists.TryGetValue(list.Length, out var free))
                _freeSearchLists[list.Length] = free = new Stack<SearchShape[]>();
            free.Push(list);
        }
        _takenSearchLists.RemoveRange(marks.SearchLists, _takenSearchLists.Count - marks.SearchLists);
        _floats.Used = marks.Floats;
        _ints.Used = marks.Ints;
        _shapes.Release(marks.Shapes);
        _candidates.Release(marks.Candidates);
        _pieces.Release(marks.Pieces);
        _ulongs.Used = marks.Ulongs;
        _sbytes.Used = marks.Sbytes;
        _depth--;
    }

    /// <summary>
    /// Makes ahead what a game's first runs would add: <paramref name="count"/> lists and arrays of each kind
    /// with room for <paramref name="length"/> entries, so those runs grow none (home's idle frames). What a
    /// run is handed stays as it was: emptied lists and zeroed arrays, one sometimes longer than asked for.
    /// </summary>
    public void Reserve(int count, int length)
    {
        if (_depth != 0)
            return;
        _shapes.Reserve(count, length);
        _candidates.Reserve(count, length);
        _pieces.Reserve(count, length);
        _ulongs.Reserve(count, length);
        _sbytes.Reserve(count, length);
        _floats.Reserve(count, length);
        _ints.Reserve(count, length);
        _fitEntries.Reserve(count, length);
    }

    /// <summary>Lists handed out in turn, emptied when given back.</summary>
    private sealed class ListPool<T>
    {
        private readonly List<List<T>> _lists = new();
        public int Used;

        public void Reserve(int count, int length)
        {
            while (_lists.Count < count)
                _lists.Add(new List<T>(length));
            foreach (var list in _lists)
                if (list.Capacity < length)
                    list.Capacity = length;
        }

        public List<T> Take()
        {
            if (Used == _lists.Count)
                _lists.Add(new List<T>(64));
            var list = _lists[Used++];
            list.Clear();
            return list;
        }

        public void Release(int used)
        {
            for (int i = used; i < Used; i++)
                _lists[i].Clear();
            Used = used;
        }
    }

    /// <summary>Arrays handed out in turn; one may be longer than asked for.</summary>
    private sealed class Pool<T>
    {
        private readonly List<T[]> _arrays = new();
        public int Used;

        public void Reserve(int count, int length)
        {
            while (_arrays.Count < count)
                _arrays.Add(new T[Math.Max(length, 64)]);
            for (int i = 0; i < _arrays.Count; i++)
                if (_arrays[i].Length < length)
                    _arrays[i] = new T[length];
        }

        public T[] Take(int length)
        {
            if (Used == _arrays.Count)
                _arrays.Add(new T[Math.Max(length, 64)]);
            var array = _arrays[Used];
            if (array.Length < length)
                _arrays[Used] = array = new T[Math.Max(length, 2 * array.Length)];
            Used++;
            Array.Clear(array, 0, length);
            return array;
        }
    }

    /// <summary>A zeroed array of at least <paramref name="length"/> numbers, valid until the run ends.</summary>
    public ulong[] Ulongs(int length) => _depth == 0 ? new ulong[length] : _ulongs.Take(length);

    /// <summary>A zeroed array of at least <paramref name="length"/> small numbers, valid until the run ends.</summary>
    public sbyte[] Sbytes(int length) => _depth == 0 ? new sbyte[length] : _sbytes.Take(length);

    /// <summary>A zeroed array of at least <paramref name="length"/> weights, valid until the run ends.</summary>
    public float[] Floats(int length) => _depth == 0 ? new float[length] : _floats.Take(length);

    /// <summary>A zeroed array of at least <paramref name="length"/> indices, valid until the run ends.</summary>
    public int[] Ints(int length) => _depth == 0 ? new int[length] : _ints.Take(length);

    /// <summary>Room for at least <paramref name="length"/> best-fit entries, valid until the run ends.</summary>
    public BaseStrategy.FitEntry[] FitEntries(int length) => _depth == 0 ? new BaseStrategy.FitEntry[length] : _fitEntries.Take(length);

    /// <summary>A search shape to be set, valid until the run ends.</summary>
    public SearchShape SearchShape()
    {
        if (_depth == 0)
            return new SearchShape();
        if (_searchShapesUsed == _searchShapes.Count)
            _searchShapes.Add(new SearchShape());
        return _searchShapes[_searchShapesUsed++];
    }

    /// <summary>An empty array of exactly <paramref name="length"/> search shapes, valid until the run ends.</summary>
    public SearchShape[] SearchShapes(int length)
    {
        if (_depth == 0 || length == 0)
            return length == 0 ? Array.Empty<SearchShape>() : new SearchShape[length];
        var list = _freeSearchLists.TryGetValue(length, out var free) && free.Count > 0 ? free.Pop() : new SearchShape[length];
        _takenSearchLists.Add(list);
        return list;
    }

    /// <summary>An empty list of shapes, valid until the run ends.</summary>
    public List<Shape> Shapes() => _depth == 0 ? new List<Shape>() : _shapes.Take();

    /// <summary>An empty list of search candidates, valid until the run ends.</summary>
    public List<Candidate> Candidates() => _depth == 0 ? new List<Candidate>() : _candidates.Take();

    /// <summary>An empty list of easy-search pieces, valid until the run ends.</summary>
    public List<EasyPiece> Pieces() => _depth == 0 ? new List<EasyPiece>() : _pieces.Take();

    /// <summary>A shuffled copy with the draws of the collection helper's shuffle (<see cref="StrategyRandom.Shuffle{T}"/>).</summary>
    public List<Shape> Shuffled(List<Shape> shapes)
    {
        var copy = Shapes();
        copy.AddRange(shapes);
        StrategyRandom.ShuffleInPlace(CollectionsMarshal.AsSpan(copy));
        return copy;
    }

    /// <summary>The shapes that are not easy, in list order.</summary>
    public List<Shape> FilterByDifficult(List<Shape> shapes)
    {
        var kept = Shapes();
        foreach (var shape in shapes)
            if (!shape.isEasy)
                kept.Add(shape);
        return kept;
    }

    /// <summary>The shapes of more than <paramref name="greaterByCount"/> cells, in list order.</summary>
    public List<Shape> FilterByCount(List<Shape> shapes, int greaterByCount)
    {
        var kept = Shapes();
        foreach (var shape in shapes)
            if (shape.blockCount > greaterByCount)
                kept.Add(shape);
        return kept;
    }
}
