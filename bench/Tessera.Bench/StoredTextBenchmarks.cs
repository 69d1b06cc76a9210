/*
 * Compares two parsers on one large generated JSON text. For each Shape, Setup builds the text
 * once, outside the measured time, and both benchmarks then parse that same string. Each text must
 * stay valid under the strict options, or the library's parse throws instead of being timed.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Tessera.Engine;

namespace Tessera.Bench;

/// <summary>
/// The strict reader of stored texts against the JSON library's own strict parse, on 8 MB texts of the
/// shapes a damaged data file can take: many numbers, many objects, many members, deep nesting.
/// </summary>
[MemoryDiagnoser]
public class StoredTextBenchmarks
{
    /// <summary>
    /// Repeated names are refused and the depth limit is DataFile's own.
    /// </summary>
    private static readonly JsonDocumentOptions LibraryStrict = new() { AllowDuplicateProperties = false, MaxDepth = DataFile.MaxDepth };
    private string _text = "";

    [Params("numbers", "objects", "members", "deep")]
    public string Shape { get; set; } = "numbers";

    [GlobalSetup]
    public void Setup()
    {
        // Leaves the outer object open; the last Append closes it.
        var sb = new StringBuilder("{\"deviceId\":\"0123456789abcdef\",\"seen\":");
        int n = 0;
        // Checked before each element, so a text ends slightly over it.
        const int size = 8_000_000;
        switch (Shape)
        {
            case "numbers":
                sb.Append('[');
                while (sb.Length < size) sb.Append(n++).Append(".5,");
                // A last element without a comma, since strict JSON allows no trailing one.
                sb.Append("0]");
                break;
            case "objects":
                sb.Append('[');
                while (sb.Length < size) sb.Append("{\"id\":").Append(n++).Append(",\"name\":\"abc\",\"t\":true},");
                sb.Append("{}]");
                break;
            case "members":
                // The counter keeps every name different, as duplicates are refused.
                sb.Append('{');
                while (sb.Length < size) sb.Append("\"k").Append(n++).Append("\":1,");
                sb.Append("\"z\":0}");
                break;
            default:
                // Depth 32: the object, this array and 30 brackets.
                sb.Append('[');
                while (sb.Length < size) sb.Append(new string('[', 30)).Append('1').Append(new string(']', 30)).Append(',');
                sb.Append("0]");
                break;
        }
        _text = sb.Append('}').ToString();
    }

    /// <summary>
    /// The result is returned so that the parse cannot be optimised away.
    /// </summary>
    [Benchmark(Baseline = true)]
    public JsonNode? Library() => JsonNode.Parse(_text, documentOptions: LibraryStrict);

    [Benchmark]
    public JsonNode? StoredText() => DataFile.Parse(_text);
}
