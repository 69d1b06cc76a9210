using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Engine;

/// <summary>
/// The one reader of JSON files in the data folder, and the strict JSON parse every reader of outside text
/// uses. A file that cannot be read as its owner expects (bad syntax, a member written twice, a text with a
/// lone surrogate, nesting deeper than <see cref="MaxDepth"/>, a value its owner refuses, a file larger than
/// <see cref="MaxBytes"/>) is set aside as "name.corrupt-time", one error line names it, and the owner's
/// default takes its place; the next start meets no damage.
/// </summary>
public static class DataFile
{
    /// <summary>The deepest nesting a stored or received JSON text may have.</summary>
    public const int MaxDepth = 64;

    /// <summary>A data-folder file larger than this is damage, not data (the largest real one is a few KB).</summary>
    public const long MaxBytes = 8 * 1024 * 1024;

    private static readonly JsonDocumentOptions StrictOptions = new() { AllowDuplicateProperties = false, MaxDepth = MaxDepth };

    /// <summary>The strict options with comments and trailing commas allowed (hand-written settings files).</summary>
    public static readonly JsonDocumentOptions Lenient = new()
    {
        AllowDuplicateProperties = false,
        MaxDepth = MaxDepth,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Parses JSON text into nodes that can be read without surprises: throws <see cref="JsonException"/>
    /// (and nothing else) for bad syntax, a member written twice, a text or member name holding a lone
    /// surrogate, a number outside the range of a double, or nesting deeper than <see cref="MaxDepth"/>.
    /// </summary>
    public static JsonNode? Parse(string text) => Parse(text, StrictOptions);

    public static JsonNode? Parse(string text, JsonDocumentOptions options)
    {
        ArgumentNullException.ThrowIfNull(text);
        var strict = Strictly(options);
        var (bytes, length) = Utf8(text);
        try
        {
            CheckValues(bytes.AsSpan(0, length), strict);
            return JsonNode.Parse(bytes.AsSpan(0, length), documentOptions: strict);
        }
        catch (InvalidOperationException e)
        {
            // The duplicate check decodes member names, so a lone surrogate in one surfaces here.
            throw new JsonException("the text is not valid (" + e.Message + ")", e);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    private static JsonDocumentOptions Strictly(JsonDocumentOptions options)
    {
        options.AllowDuplicateProperties = false;
        if (options.MaxDepth <= 0 || options.MaxDepth > MaxDepth) options.MaxDepth = MaxDepth;
        return options;
    }

    /// <summary>Checks text with the rules of <see cref="Parse(string)"/> without keeping the nodes.</summary>
    public static void Validate(string text, JsonDocumentOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var strict = Strictly(options ?? StrictOptions);
        var (bytes, length) = Utf8(text);
        try
        {
            CheckValues(bytes.AsSpan(0, length), strict);
            // The library's own rules: syntax, depth and members written twice.
            using var doc = JsonDocument.Parse(bytes.AsMemory(0, length), strict);
        }
        catch (InvalidOperationException e)
        {
            throw new JsonException("the text is not valid (" + e.Message + ")", e);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The text as UTF-8 in a pooled buffer (returned by the caller); a lone surrogate in it is damage.</summary>
    private static (byte[] Bytes, int Length) Utf8(string text)
    {
        try
        {
            var bytes = ArrayPool<byte>.Shared.Rent(StrictUtf8.GetByteCount(text));
            return (bytes, StrictUtf8.GetBytes(text, 0, text.Length, bytes, 0));
        }
        catch (EncoderFallbackException)
        {
            throw new JsonException("the text holds a lone surrogate");
        }
    }

    /// <summary>
    /// One pass of the reader over the values the library leaves unchecked: a text or member name whose
    /// escapes make a lone surrogate, and a number outside the range of a double. Only escaped texts are
    /// decoded, and where a fault lies is told by its byte position, so a sound text costs one quick pass;
    /// building the path of every value as the walk went made a large or deeply nested text read several
    /// times slower than the library itself.
    /// </summary>
    private static void CheckValues(ReadOnlySpan<byte> utf8, JsonDocumentOptions options)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            AllowTrailingCommas = options.AllowTrailingCommas, CommentHandling = options.CommentHandling, MaxDepth = options.MaxDepth,
        });
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName or JsonTokenType.String when reader.ValueIsEscaped:
                    try { _ = reader.GetString(); }
                    catch (InvalidOperationException) { throw new JsonException($"the text at byte {reader.TokenStartIndex} is not valid (a lone surrogate)"); }
                    break;
                // Only an exponent or some 300 digits can leave the range of a double; the rest need no parse.
                case JsonTokenType.Number when reader.ValueSpan.Length > 300 || reader.ValueSpan.IndexOfAny((byte)'e', (byte)'E') >= 0:
                    if (!reader.TryGetDouble(out var d) || !double.IsFinite(d)) throw new JsonException($"the number at byte {reader.TokenStartIndex} is out of range");
                    break;
            }
        }
    }

    /// <summary>Parses like <see cref="Parse(string)"/>, answering false and the reason instead of throwing.</summary>
    public static bool TryParse(string? text, out JsonNode? node, out string error)
    {
        node = null;
        error = "";
        if (text is null)
        {
            error = "no text";
            return false;
        }
        try
        {
            node = Parse(text);
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads the file at <paramref name="path"/>: its text goes to <paramref name="read"/>, which answers the
    /// owner's record or throws on anything it will not accept. A missing file answers
    /// <paramref name="fallback"/> quietly; a damaged one is set aside, logged once and answers the fallback.
    /// A file that cannot be opened (permissions) is logged and answers the fallback, left where it is.
    /// Writes handed to the writer thread land before the file is read, so a read sees the last save.
    /// </summary>
    public static T Read<T>(string path, string owner, Func<string, T> read, Func<T> fallback)
    {
        // A save still with the writer thread is newer than the file: it lands first.
        AtomicFile.Flush();
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return fallback();
            if (info.Length > MaxBytes)
            {
                SetAside(path, owner, $"{info.Length} bytes, more than the {MaxBytes} a data file may hold");
                return fallback();
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{owner}: {Path.GetFileName(path)} cannot be read ({e.Message}); starting with defaults");
            return fallback();
        }
        try
        {
            return read(text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            SetAside(path, owner, e.Message);
            return fallback();
        }
    }

    /// <summary>Reads a file holding one JSON object, parsed strictly; anything else is damage.</summary>
    public static T ReadObject<T>(string path, string owner, Func<JsonObject, T> read, Func<T> fallback) =>
        Read(path, owner, text => read(Parse(text) as JsonObject ?? throw new JsonException("the file does not hold a JSON object")), fallback);

    /// <summary>Moves a damaged file aside and logs one error line naming it and why.</summary>
    public static void SetAside(string path, string owner, string why)
    {
        string moved;
        try { moved = Path.GetFileName(AtomicFile.SetAside(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { moved = "(could not move it: " + e.Message + ")"; }
        Log.Error($"{owner}: {Path.GetFileName(path)} is damaged ({why}); set aside as {moved}, starting with defaults");
    }

    // ---- reading values a writer may have got wrong ------------------------------------------------

    /// <summary>A number that fits a float and is finite.</summary>
    public static bool TryFloat(JsonNode? node, out float value)
    {
        value = 0;
        if (node is not JsonValue v || !v.TryGetValue<double>(out var d)) return false;
        if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) return false;
        value = (float)d;
        return true;
    }

    public static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        return node is JsonValue v && v.TryGetValue(out value);
    }

    public static bool TryString(JsonNode? node, out string value)
    {
        value = "";
        if (node is not JsonValue v || !v.TryGetValue<string>(out var s)) return false;
        value = s;
        return true;
    }
}
