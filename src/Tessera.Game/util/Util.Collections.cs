public partial class Util
{
    /// <summary>Answers yes when <paramref name="t1"/> and <paramref name="t2"/> must change places.</summary>
    public delegate bool Contrast<T>(T t1, T t2);

    /// <summary>
    /// In-place shuffle whose partner is drawn from 0 to count − 2: the last item never stays last
    /// and two items always swap. The block manager's older routines rely on exactly this draw,
    /// so it is not interchangeable with <see cref="Extensions.Shuffle{T}(IEnumerable{T})"/>.
    /// </summary>
    public static List<T> Shuffle<T>(List<T> list)
    {
        Shuffle((IList<T>)list);
        return list;
    }

    public static IList<T> Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var random = new Random();
        for (var i = 0; i < list.Count; i++)
        {
            var j = random.Next(0, list.Count - 1);
            if (j != i)
            {
                (list[i], list[j]) = (list[j], list[i]);
            }
        }
        return list;
    }

    /// <summary>In-place exchange sort: items i and j (i before j) swap whenever contrast says so.</summary>
    public static void Sequence<T>(IList<T> items, Contrast<T> contrast)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(contrast);
        for (var i = 0; i < items.Count; i++)
        {
            for (var j = i + 1; j < items.Count; j++)
            {
                if (contrast(items[i], items[j]))
                {
                    (items[i], items[j]) = (items[j], items[i]);
                }
            }
        }
    }
}
