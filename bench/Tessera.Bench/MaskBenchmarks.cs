using BenchmarkDotNet.Attributes;
using Tessera.Game.Strategy;
using WorkSpace;

namespace Tessera.Bench;

/// <summary>Micro-benchmarks of the fit scan, the clear count and the best-fit search on simulated boards.</summary>
[MemoryDiagnoser]
public class MaskBenchmarks
{
    private ulong[] _boards = Array.Empty<ulong>();
    private bool[][,] _boolBoards = Array.Empty<bool[,]>();
    private ShapeBits[] _shapes = Array.Empty<ShapeBits>();
    private List<Shape> _shapeList = new();
    private readonly int[] _buffer = new int[64];
    private EasyRandom _strategy = null!;

    [GlobalSetup]
    public void Setup()
    {
        Tessera.Engine.Log.ToConsole = false;
        StrategyWorkbench.LoadBuiltInConfiguration();
        _shapeList = BlockInformations.GetExtendedShapes(0);
        _shapes = _shapeList.Select(s => ShapeBits.FromMask(s.shapeData)).ToArray();
        _boolBoards = Corpus.Build(64, 7).Select(b => b.Board).ToArray();
        _boards = _boolBoards.Select(BoardBits.FromBoard).ToArray();
        _strategy = (EasyRandom)BaseStrategy.GetStrategy("EasyRandom");
    }

    /// <summary>Every fit position, with its cleared count, of every shape on 64 boards.</summary>
    [Benchmark]
    public int FitScan()
    {
        int n = 0;
        foreach (var board in _boards)
            foreach (var shape in _shapes)
                n += Placements.Fill(shape, board, _buffer);
        return n;
    }

    /// <summary>The cleared count of every placement of every shape on 64 boards, fitting or not.</summary>
    [Benchmark]
    public int ClearCount()
    {
        int n = 0;
        foreach (var board in _boards)
            foreach (var shape in _shapes)
                for (int r = 0; r <= shape.MaxRow; r++)
                    for (int c = 0; c <= shape.MaxColumn; c++)
                        n += shape.ClearCountAt(board, r, c);
        return n;
    }

    /// <summary>The best fit of the whole score-0 shape list on 64 boards.</summary>
    [Benchmark]
    public int GetBestFit()
    {
        int n = 0;
        foreach (var board in _boolBoards)
            n += _strategy.GetBestFit(board, _shapeList, null).Count;
        return n;
    }
}
