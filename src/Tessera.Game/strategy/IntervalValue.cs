using System.Globalization;

/// <summary>One row of an interval table: lower bound included, upper bound excluded.</summary>
public sealed class IntervalValue
{
    public int Lower;
    public int Upper;
    public float Value;

    public IntervalValue(int lower, int upper, float value)
    {
        Lower = lower;
        Upper = upper;
        Value = value;
    }

    /// <summary>
    /// A table from a configuration map whose keys are two decimal integers joined by "-", in map
    /// order. A key of any other form is an error naming the key.
    /// </summary>
    public static List<IntervalValue> ParseTable(IEnumerable<KeyValuePair<string, float>> map)
    {
        var rows = new List<IntervalValue>();
        foreach (var (key, value) in map)
        {
            var parts = key.Split('-');
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int lower)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int upper))
                throw new FormatException($"interval key '{key}' is not two decimal integers joined by '-'");
            rows.Add(new IntervalValue(lower, upper, value));
        }
        return rows;
    }
}
