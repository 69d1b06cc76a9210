/// <summary>One parsed entry of a difficulty table: a range and the ids it deals in turn.</summary>
public sealed class DifficultyBand
{
    /// <summary>Inclusive.</summary>
    public int Lower;
    /// <summary>Exclusive.</summary>
    public int Upper;
    /// <summary>Picks made from this band since it was built.</summary>
    public int Cursor;
    public List<string> Ids;

    public DifficultyBand(int lower, int upper, int cursor, List<string> ids)
    {
        Lower = lower;
        Upper = upper;
        Cursor = cursor;
        Ids = ids;
    }

    public bool Holds(int x) => Lower <= x && x < Upper;

    public override string ToString() => $"({Lower}, {Upper}, {Cursor}, {string.Join("-", Ids)})";
}

/// <summary>A revive entry kept unparsed until the revive score is known.</summary>
public sealed class PendingReviveBand
{
    public int Lower;
    public int Upper;
    public string Key;
    public string Value;

    public PendingReviveBand(int lower, int upper, string key, string value)
    {
        Lower = lower;
        Upper = upper;
        Key = key;
        Value = value;
    }
}
