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
    private readonly List<List<Shape>> _shapeLists = new();
    private int _used;
    private int _depth;

    /// <summary>Opens a run: what is taken until the returned scope ends is taken back then. Runs nest.</summary>
    public Scope Open()
    {
        _depth++;
        return new Scope(this, _used);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly StrategyScratch _owner;
        private readonly int _mark;

        internal Scope(StrategyScratch owner, int mark)
        {
            _owner = owner;
            _mark = mark;
        }

        public void Dispose() => _owner?.Close(_mark);
    }

    private void Close(int mark)
    {
        for (int i = mark; i < _used; i++)
            _shapeLists[i].Clear();
        _used = mark;
        _depth--;
    }

    /// <summary>An empty list of shapes, valid until the run ends.</summary>
    public List<Shape> Shapes()
    {
        if (_depth == 0)
            return new List<Shape>();
        if (_used == _shapeLists.Count)
            _shapeLists.Add(new List<Shape>(64));
        var list = _shapeLists[_used++];
        list.Clear();
        return list;
    }

    /// <summary>A shuffled copy with the draws of the collection helper's shuffle (<see cref="StrategyRandom.Shuffle{T}"/>).</summary>
    public List<Shape> Shuffled(List<Shape> shapes)
    {
        var copy = Shapes();
        copy.AddRange(shapes);
        StrategyRandom.ShuffleInPlace(CollectionsMarshal.AsSpan(copy));
        return copy;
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
