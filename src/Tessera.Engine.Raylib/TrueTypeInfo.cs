using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Tessera.Engine.RaylibBackend;

/// <summary>
/// What the backend needs from a TrueType/OpenType file without rasterising it: vertical metrics,
/// which characters it has (cmap) and their advance widths (hmtx). Raylib's loader reports neither
/// missing glyphs nor exact advances, so text is split into runs and measured from these tables, and the
/// same numbers place the glyphs when drawing.
/// </summary>
internal sealed class TrueTypeInfo
{
    // The hmtx table and the chosen cmap subtable, each from its own first byte.
    private readonly byte[] _hmtx;
    private readonly byte[] _cmap;
    private readonly int _numHMetrics;
    private readonly int _cmapFormat;
    private readonly Dictionary<int, int> _glyphCache = new();

    private TrueTypeInfo(byte[] hmtx, byte[] cmap, int unitsPerEm, int ascent, int descent, int lineGap, int numHMetrics, int cmapFormat)
    {
        _hmtx = hmtx;
        _cmap = cmap;
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        _numHMetrics = numHMetrics;
        _cmapFormat = cmapFormat;
    }

    /// <summary>Bytes of the file kept for measuring (the two tables it reads).</summary>
    internal int KeptBytes => _hmtx.Length + _cmap.Length;

    public int UnitsPerEm { get; }

    /// <summary>hhea ascender, font units, positive above the baseline.</summary>
    public int Ascent { get; }

    /// <summary>hhea descender, font units, negative below the baseline.</summary>
    public int Descent { get; }

    public int LineGap { get; }

    /// <summary>Ascent in ems: where the baseline sits below the top of a line.</summary>
    public float AscentEm => Ascent / (float)UnitsPerEm;

    /// <summary>Where the baseline sits above the bottom of a line box, in ems (the descent and half the gap).</summary>
    public float BaselineEm => (-Descent + LineGap / 2f) / UnitsPerEm;

    /// <summary>Baseline-to-baseline distance in ems: the height of a line box.</summary>
    public float LineHeightEm => (Ascent - Descent + LineGap) / (float)UnitsPerEm;

    /// <summary>
    /// Raylib sizes a font by ascent-to-descent height (stb_truetype's pixel height); this many of those
    /// make one em.
    /// </summary>
    public float PixelHeightPerEm => (Ascent - Descent) / (float)UnitsPerEm;

    /// <summary>Reads the file; null when it is missing or not a single-font TrueType/OpenType file.</summary>
    public static TrueTypeInfo? TryLoad(string? file, out string? error)
    {
        var info = TryLoad(file, out error, out var bytes);
        bytes?.Dispose();
        return info;
    }

    /// <summary>
    /// As <see cref="TryLoad(string?, out string?)"/>, also handing back the file's bytes (null when none
    /// were read) for the rasteriser; the caller disposes them.
    /// </summary>
    public static TrueTypeInfo? TryLoad(string? file, out string? error, out FontBytes? bytes)
    {
        error = null;
        bytes = null;
        if (string.IsNullOrEmpty(file)) { error = "no font file was found"; return null; }
        try { bytes = FontBytes.Read(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read {file}: {ex.Message}";
            return null;
        }
        return Parse(bytes.Span, out error, file);
    }

    internal static TrueTypeInfo? Parse(ReadOnlySpan<byte> data, out string? error, string what = "font")
    {
        try
        {
            return ParseTables(data, out error, what);
        }
        catch (ArgumentOutOfRangeException)
        {
            error = $"{what} is damaged (a table lies outside the file)";
            return null;
        }
    }

    private static TrueTypeInfo? ParseTables(ReadOnlySpan<byte> data, out string? error, string what)
    {
        error = null;
        if (data.Length < 12) { error = $"{what} is not a font file"; return null; }
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == Tag("ttcf"))
        {
            error = $"{what} is a font collection (.ttc), which Raylib cannot load";
            return null;
        }
        if (tag != 0x00010000 && tag != Tag("true") && tag != Tag("OTTO"))
        {
            error = $"{what} is not a TrueType or OpenType font";
            return null;
        }
        int numTables = U16(data, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, hmtxLength = 0, cmapLength = 0;
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + 16 * i;
            var t = BinaryPrimitives.ReadUInt32BigEndian(data[rec..]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 8)..]);
            var length = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 12)..]), int.MaxValue);
            if (t == Tag("head")) head = offset;
            else if (t == Tag("hhea")) hhea = offset;
            else if (t == Tag("hmtx")) (hmtx, hmtxLength) = (offset, length);
            else if (t == Tag("cmap")) (cmap, cmapLength) = (offset, length);
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
        {
            error = $"{what} lacks one of the head, hhea, hmtx and cmap tables";
            return null;
        }
        int unitsPerEm = U16(data, head + 18);
        if (unitsPerEm == 0) { error = $"{what} has no units per em"; return null; }
        int ascent = S16(data, hhea + 4), descent = S16(data, hhea + 6), lineGap = S16(data, hhea + 8);
        int numHMetrics = U16(data, hhea + 34);
        if (ascent - descent <= 0 || numHMetrics == 0) { error = $"{what} has invalid vertical metrics"; return null; }

        // Prefer the full Unicode table (format 12) over the BMP one (format 4).
        int best = -1, bestFormat = 0, bestRank = 0;
        int numSub = U16(data, cmap + 2);
        for (var i = 0; i < numSub; i++)
        {
            var rec = cmap + 4 + 8 * i;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 4)..]);
            int format = U16(data, sub);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (format != 4 && format != 12)) continue;
            var rank = format == 12 ? 2 : 1;
            if (rank > bestRank) { best = sub; bestFormat = format; bestRank = rank; }
        }
        if (best < 0) { error = $"{what} has no Unicode character map"; return null; }

        // Only the advance widths and the character map are read from here on: keep those two tables, not
        // the whole file (a CJK font is megabytes of outlines). A length that stops short of what the table
        // itself says it holds is stretched to it; nothing reaches past the end of the file.
        var hmtxBytes = Slice(data, hmtx, Math.Max(hmtxLength, 4 * numHMetrics));
        var cmapEnd = Math.Max(cmap + (long)cmapLength, best + (long)(bestFormat == 12 ? BinaryPrimitives.ReadUInt32BigEndian(data[(best + 4)..]) : U16(data, best + 2)));
        var cmapBytes = Slice(data, best, cmapEnd - best);
        return new TrueTypeInfo(hmtxBytes, cmapBytes, unitsPerEm, ascent, descent, lineGap, numHMetrics, bestFormat);

        static byte[] Slice(ReadOnlySpan<byte> data, int from, long length) =>
            from >= data.Length ? [] : data.Slice(from, (int)Math.Min(Math.Max(length, 0), data.Length - from)).ToArray();
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance width in ems; the missing-glyph advance for characters the font lacks.</summary>
    public float AdvanceEm(int codepoint)
    {
        var glyph = GlyphIndex(codepoint);
        var metric = Math.Min(glyph, _numHMetrics - 1);
        try { return U16(_hmtx, 4 * metric) / (float)UnitsPerEm; }
        catch (ArgumentOutOfRangeException) { return 0.5f; }
    }

    public int GlyphIndex(int codepoint)
    {
        if (_glyphCache.TryGetValue(codepoint, out var g)) return g;
        // A table that points outside the file counts as "no glyph" rather than failing a frame.
        try { g = _cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint); }
        catch (ArgumentOutOfRangeException) { g = 0; }
        _glyphCache[codepoint] = g;
        return g;
    }

    private int Format4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        const int t = 0;
        int segX2 = U16(_cmap, t + 6);
        int endCodes = t + 14, startCodes = endCodes + segX2 + 2, deltas = startCodes + segX2, rangeOffsets = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            int end = U16(_cmap, endCodes + 2 * mid);
            if (end < cp) { lo = mid + 1; continue; }
            int start = U16(_cmap, startCodes + 2 * mid);
            if (start > cp) { hi = mid - 1; continue; }
            int delta = S16(_cmap, deltas + 2 * mid);
            var roAt = rangeOffsets + 2 * mid;
            int ro = U16(_cmap, roAt);
            if (ro == 0) return (cp + delta) & 0xFFFF;
            int glyph = U16(_cmap, roAt + ro + 2 * (cp - start));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private int Format12(int cp)
    {
        const int t = 0;
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(_cmap.AsSpan(t + 12));
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var g = t + 16 + 12 * mid;
            var start = BinaryPrimitives.ReadUInt32BigEndian(_cmap.AsSpan(g));
            var end = BinaryPrimitives.ReadUInt32BigEndian(_cmap.AsSpan(g + 4));
            if ((uint)cp < start) hi = mid - 1;
            else if ((uint)cp > end) lo = mid + 1;
            else return (int)(BinaryPrimitives.ReadUInt32BigEndian(_cmap.AsSpan(g + 8)) + ((uint)cp - start));
        }
        return 0;
    }

    private static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);
    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static int S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
}

/// <summary>
/// A font file's bytes in native memory: a CJK font is megabytes, read once to be parsed and rasterised and
/// then freed, so it never lands in (and fragments) the collected heap.
/// </summary>
internal sealed unsafe class FontBytes : IDisposable
{
    private FontBytes(byte* pointer, int length)
    {
        Pointer = pointer;
        Length = length;
    }

    public byte* Pointer { get; private set; }
    public int Length { get; }
    public ReadOnlySpan<byte> Span => Pointer == null ? default : new(Pointer, Length);

    public static FontBytes Read(string file)
    {
        using var handle = File.OpenHandle(file);
        var length = RandomAccess.GetLength(handle);
        if (length > int.MaxValue) throw new IOException($"{file} is too large for a font");
        var pointer = (byte*)NativeMemory.Alloc((nuint)Math.Max(length, 1));
        var read = 0;
        try
        {
            for (int n; read < length && (n = RandomAccess.Read(handle, new Span<byte>(pointer + read, (int)length - read), read)) > 0;) read += n;
        }
        catch
        {
            NativeMemory.Free(pointer);
            throw;
        }
        return new FontBytes(pointer, read);
    }

    public void Dispose()
    {
        if (Pointer == null) return;
        NativeMemory.Free(Pointer);
        Pointer = null;
    }
}
