public partial class UtilSet
{
    /// <summary>A seed that differs between generators made in quick succession.</summary>
    public static int MakeSeed() => Environment.TickCount ^ Guid.NewGuid().GetHashCode();

    public static Random MakeRandom(int? seed = null) => new(seed ?? MakeSeed());

    /// <summary>
    /// Normalises a start and a length against a source length the way script-language array
    /// functions do: a negative start counts from the end, a missing length means the rest, a
    /// negative length stops that many entries before the end. Afterwards length has a value.
    /// </summary>
    public static void NormalizationPosition(int sourceLength, ref int start, ref int? length)
    {
        start = start < 0 ? Math.Max(sourceLength + start, 0) : Math.Min(start, sourceLength);

        if (length == null)
        {
            length = Math.Max(sourceLength - start, 0);
        }
        else if (length >= 0)
        {
            length = Math.Min(length.Value, sourceLength - start);
        }
        else
        {
            length = Math.Max(sourceLength + length.Value - start, 0);
        }
    }
}
