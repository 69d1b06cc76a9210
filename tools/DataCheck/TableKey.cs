using System.Globalization;

namespace DataCheck;

/// <summary>The key and value forms of the difficulty tables; keys are read by the scheduler's own parser.</summary>
internal static class TableKey
{
    public static bool TryParse(string key, string origin, string replace, out int lower, out int upper) =>
        StrategyScheduler.TryParseBandKey(key, origin, replace, out lower, out upper);

    /// <summary>The ids of a table value: "id" or "id:count" items joined by ","; null with a reason when malformed.</summary>
    public static List<(string Id, int Count)>? ParseValue(string value, out string? problem)
    {
        problem = null;
        var items = new List<(string, int)>();
        foreach (var item in value.Split(','))
        {
            if (item.Length == 0) continue;
            if (item.Trim() != item)
            {
                problem = $"item \"{item}\" has blanks, which become part of the id";
                return null;
            }
            var colon = item.IndexOf(':');
            if (colon < 0)
            {
                items.Add((item, 1));
                continue;
            }
            if (!int.TryParse(item[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var count))
            {
                problem = $"item \"{item}\": the count is not a whole number";
                return null;
            }
            items.Add((item[..colon], count));
        }
        if (!items.Any(i => i.Item2 > 0))
        {
            problem = "no strategy id to deal";
            return null;
        }
        return items;
    }
}
