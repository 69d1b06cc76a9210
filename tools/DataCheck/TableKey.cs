using System.Globalization;

namespace DataCheck;

/// <summary>
/// The key form of the difficulty tables, as the scheduler reads it: an optional "#" comment, one "$"
/// variable replaced per pass, bounds split at "-" (lower included, upper excluded), a side of one "+"
/// summed with decimal sides truncated.
/// </summary>
internal static class TableKey
{
    public static bool TryParse(string key, string origin, string replace, out int lower, out int upper)
    {
        lower = upper = 0;
        int hash = key.IndexOf('#');
        if (hash > 0) key = key[..hash];
        key = key.Replace("$" + origin, replace, StringComparison.Ordinal);
        var parts = key.Split('-');
        for (int i = 0; i < parts.Length; i++)
        {
            var sides = parts[i].Split('+');
            if (sides.Length != 2) continue;
            if (int.TryParse(sides[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var a)
                && int.TryParse(sides[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var b))
                parts[i] = (a + b).ToString(CultureInfo.InvariantCulture);
            else if (double.TryParse(sides[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                && double.TryParse(sides[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
                parts[i] = ((int)Math.Truncate(x) + (int)Math.Truncate(y)).ToString(CultureInfo.InvariantCulture);
            else
                return false;
        }
        return parts.Length >= 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out lower)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out upper);
    }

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
