using Quenzo.Core;

namespace Quenzo.Utils;

/// <summary>
/// Weighted random choice and shuffles. The shared generators are main-thread only.
/// </summary>
public class RandomUtils
{
    // Field order matters: the three are made in this order on first use of the class.
    private static readonly Random _random = new();
    public static readonly string constant = "0123456789abcdefghijklmnopqrstuvwxyz";
    private static readonly Random rng = new();

    /// <summary>Orders weighted items heaviest first.</summary>
    public class WeightComparer : IComparer<IWeightObject>
    {
        public int Compare(IWeightObject? x, IWeightObject? y)
        {
            ArgumentNullException.ThrowIfNull(x);
            ArgumentNullException.ThrowIfNull(y);
            // The difference itself, kept in range so huge weights cannot flip the order.
            var difference = (long)y.GetWeight() - x.GetWeight();
            return (int)Math.Clamp(difference, int.MinValue, int.MaxValue);
        }
    }

    public static int WeightSum<T>(IList<T> randomItems) where T : IWeightObject
    {
        ArgumentNullException.ThrowIfNull(randomItems);
        var sum = 0;
        foreach (var item in randomItems)
        {
            sum = unchecked(sum + item.GetWeight());
        }
        return sum;
    }

    /// <summary>
    /// One item with a chance proportional to its weight, or default when there is none to give.
    /// Sorts the caller's list in place, heaviest first.
    /// </summary>
    public static T? GetRandomObject<T>(List<T>? randomItems) where T : IWeightObject
    {
        if (randomItems == null || randomItems.Count == 0)
        {
            return default;
        }
        if (randomItems.Count == 1)
        {
            return randomItems[0];
        }
        var total = WeightSum(randomItems);
        if (total <= 0)
        {
            return default;
        }

        var r = _random.NextDouble();
        var comparer = new WeightComparer();
        randomItems.Sort((x, y) => comparer.Compare(x, y));

        double running = 0;
        foreach (var item in randomItems)
        {
            running += item.GetWeight();
            if (r <= running / total)
            {
                return item;
            }
        }
        return default;
    }

    /// <summary>
    /// <paramref name="count"/> distinct items chosen by weight. Answers the list itself when
    /// there is nothing to choose (count out of range, no weight).
    /// </summary>
    public static List<T>? GetRandomList<T>(List<T>? list, int count) where T : IWeightObject
    {
        if (list == null)
        {
            return null;
        }
        if (count <= 0 || count >= list.Count)
        {
            return list;
        }
        var total = WeightSum(list);
        if (total <= 0)
        {
            return list;
        }

        var random = new Random();
        var scored = new List<(int Index, long Score)>(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            scored.Add((i, (long)list[i].GetWeight() + random.Next(0, total)));
        }
        scored.Sort((a, b) => b.Score.CompareTo(a.Score));

        var result = new List<T>(count);
        for (var i = 0; i < count; i++)
        {
            result.Add(list[scored[i].Index]);
        }
        return result;
    }

    /// <summary>Unbiased in-place shuffle with the shared generator.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var k = list.Count;
        while (k > 1)
        {
            var j = rng.Next(k);
            k--;
            (list[j], list[k]) = (list[k], list[j]);
        }
    }

    public static string GenerateRandomString(int length)
    {
        if (length <= 0)
        {
            return string.Empty;
        }
        var random = new Random();
        var chars = new char[length];
        for (var i = 0; i < length; i++)
        {
            chars[i] = constant[random.Next(constant.Length)];
        }
        return new string(chars);
    }
}
