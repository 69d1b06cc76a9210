public partial class MathUtil
{
    /// <summary>Insertion shuffle: each item goes to a random place among those built so far.</summary>
    public static List<T> RandomSortList<T>(List<T> ListT)
    {
        ArgumentNullException.ThrowIfNull(ListT);
        var random = new Random();
        var result = new List<T>(ListT.Count);
        foreach (var item in ListT)
        {
            result.Insert(random.Next(result.Count + 1), item);
        }
        return result;
    }
}
