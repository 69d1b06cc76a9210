/// <summary>
/// The shuffle the dealing code and the strategies use: an unbiased shuffle of a copy.
/// </summary>
public static class Extensions
{
    // The IList overloads exist so that `list.Shuffle()` binds here rather than to the
    // framework's lazy Enumerable.Shuffle, which takes the same IEnumerable receiver.
    public static List<T> Shuffle<T>(this IList<T> sequence) => Shuffle((IEnumerable<T>)sequence);

    public static List<T> Shuffle<T>(this IList<T> sequence, Random randomNumberGenerator) =>
        Shuffle((IEnumerable<T>)sequence, randomNumberGenerator);

    public static List<T> Shuffle<T>(this IEnumerable<T> sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        return Shuffle(sequence, new Random());
    }

    public static List<T> Shuffle<T>(this IEnumerable<T> sequence, Random randomNumberGenerator)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(randomNumberGenerator);

        var copy = new List<T>(sequence);
        for (var k = copy.Count; k > 1; k--)
        {
            var j = randomNumberGenerator.Next(k);
            if (j != k - 1)
            {
                (copy[k - 1], copy[j]) = (copy[j], copy[k - 1]);
            }
        }
        return copy;
    }
}
