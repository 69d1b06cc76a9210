using System.Text;

/// <summary>An in-memory table of named columns and records of texts.</summary>
public class CSVTable
{
    private readonly List<string> m_headers = new();
    private readonly List<CSVRecord> m_records = new();

    /// <summary>The column-name list itself, not a copy.</summary>
    public List<string> Headers() => m_headers;

    /// <summary>The record list itself, not a copy.</summary>
    public List<CSVRecord> Records() => m_records;

    public void AddHeaders(string t_header) => m_headers.Add(t_header);

    public void AddRecord(CSVRecord t_record) => m_records.Add(t_record);

    /// <exception cref="ArgumentOutOfRangeException">No record at that position.</exception>
    public CSVRecord GetRecord(int t_record_number) => m_records[t_record_number];

    public void Initialize()
    {
    }

    public void Execution()
    {
    }
}

/// <summary>One record: field texts by column name, in the order they were added.</summary>
public class CSVRecord
{
    private readonly OrderedDictionary<string, string> m_record = new();

    /// <summary>Stores the field only when the record has none of that name yet: the first value stays.</summary>
    public void AddField(string t_header, string t_field) => m_record.TryAdd(t_header, t_field);

    public string? GetField(string t_header) => m_record.TryGetValue(t_header, out var field) ? field : null;

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var (header, field) in m_record)
        {
            text.Append(" [").Append(header).Append("  ").Append(field).Append(" ]");
        }
        return text.ToString();
    }

    public void Initialize()
    {
    }

    public void Execution()
    {
    }
}
