namespace Tessera.Game.Strategy;

/// <summary>
/// A weighted draw without replacement over candidate indices: the drawn item and its weight leave
/// the bag, the rest keep their order. Its arrays are the run's scratch, refilled per level.
/// </summary>
internal struct WeightedBag
{
    private readonly float[] _allWeights;
    private readonly float[] _weights;
    private readonly int[] _items;
    private readonly int _length;

    public WeightedBag(ReadOnlySpan<float> weights, StrategyScratch scratch)
    {
        _length = weights.Length;
        _allWeights = scratch.Floats(_length);
        weights.CopyTo(_allWeights);
        _weights = scratch.Floats(_length);
        _items = scratch.Ints(_length);
        Count = 0;
    }

    public int Count { get; private set; }

    public void Fill()
    {
        Count = _length;
        for (int i = 0; i < Count; i++)
        {
            _items[i] = i;
            _weights[i] = _allWeights[i];
        }
    }

    /// <summary>
    /// One weighted draw. The scheduler's rule draws once per index until one is taken; a single
    /// draw over the running sums picks each index with the same chance (its weight over the
    /// total, the last index when every weight is 0) and is what a search can afford per level.
    /// </summary>
    public int Draw()
    {
        float total = 0;
        for (int i = 0; i < Count; i++)
            total += _weights[i];
        int at = Count - 1;
        float r = StrategyRandom.Range(0f, total), sum = 0;
        for (int i = 0; i < Count - 1; i++)
        {
            sum += _weights[i];
            if (r < sum)
            {
                at = i;
                break;
            }
        }
        int item = _items[at];
        Array.Copy(_items, at + 1, _items, at, Count - at - 1);
        Array.Copy(_weights, at + 1, _weights, at, Count - at - 1);
        Count--;
        return item;
    }
}
