using StbImageSharp;
using StbImageWriteSharp;
using Tessera.Engine;

/// <summary>
/// The landmark pictures: JPEG bytes (bundled, kept or downloaded) made into textures, and their placeholder.
/// Bytes from outside are checked for a sound JPEG structure first and decoded away from the frame thread,
/// within a time and a size limit; a picture that fails is refused for the rest of the run.
/// </summary>
public static class AdventurePictures
{
    /// <summary>The widest and tallest picture decoded (the real ones are 256 × 192).</summary>
    public const int MaxSide = 2048;

    /// <summary>Seconds of real time a decode may take before the picture is given up.</summary>
    public static double DecodeSeconds = 10;

    private static readonly HashSet<string> Refused = new(StringComparer.Ordinal);

    static AdventurePictures() => Singletons.OnReset(() =>
    {
        lock (Refused) Refused.Clear();
        DecodeSeconds = 10;
    });

    /// <summary>True when a picture failed to decode in this run; it is not fetched or decoded again.</summary>
    public static bool IsRefused(string name)
    {
        lock (Refused) return Refused.Contains(name);
    }

    /// <summary>Refuses a picture for the rest of the run: the map shows its placeholder.</summary>
    public static void Refuse(string name)
    {
        lock (Refused) Refused.Add(name);
    }

    /// <summary>A 2 × 2 RGBA texture shown until the picture arrives.</summary>
    public static Texture2D Placeholder(string name, bool pointFilter)
    {
        var rgba = new byte[2 * 2 * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = 0x2B;
            rgba[i + 1] = 0x34;
            rgba[i + 2] = 0x70;
            rgba[i + 3] = 0xFF;
        }
        return Make(name, ToPng(2, 2, rgba), pointFilter);
    }

    /// <summary>The texture of a bundled picture file, decoded at once; null (logged) when the bytes are no picture.</summary>
    public static Texture2D? Decode(byte[]? bytes, string name, bool pointFilter)
    {
        var png = Encode(bytes, name, out var why);
        if (png != null) return Make(name, png, pointFilter);
        Log.Warning("picture " + name + " cannot be read: " + why);
        return null;
    }

    /// <summary>
    /// Decodes a picture from outside on a worker; <paramref name="done"/> hears the texture on the frame
    /// thread, or null with the reason when the bytes are refused, the decode fails or it runs past
    /// <see cref="DecodeSeconds"/> (the picture is then refused for the rest of the run).
    /// </summary>
    public static void DecodeAway(byte[] bytes, string name, bool pointFilter, Action<Texture2D?, string?> done)
    {
        if (IsRefused(name))
        {
            done(null, "refused earlier in this run");
            return;
        }
        var why = CheckStructure(bytes, DownloadLimits.PictureBytes);
        if (why != null)
        {
            Refuse(name);
            done(null, why);
            return;
        }
        int answered = 0;
        void Answer(byte[]? png, string? reason)
        {
            if (Interlocked.Exchange(ref answered, 1) != 0) return;
            MainThread.Post(() =>
            {
                if (png == null) Refuse(name);
                done(png == null ? null : Make(name, png, pointFilter), reason);
            });
        }
        // A decoder that never returns keeps its worker, but the frame loop and every other picture go on.
        var timer = new Timer(_ => Answer(null, $"the decode took longer than {DecodeSeconds} s"), null, TimeSpan.FromSeconds(DecodeSeconds), Timeout.InfiniteTimeSpan);
        _ = Task.Run(() =>
        {
            var png = Encode(bytes, name, out var reason);
            timer.Dispose();
            Answer(png, reason);
        });
    }

    /// <summary>The picture as PNG bytes for a texture; null and the reason when it cannot be read.</summary>
    private static byte[]? Encode(byte[]? bytes, string name, out string? why)
    {
        why = bytes == null || bytes.Length == 0 ? "no bytes" : CheckStructure(bytes, long.MaxValue);
        if (why != null) return null;
        try
        {
            var image = ImageResult.FromMemory(bytes!, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (image.Width < 1 || image.Height < 1 || image.Width > MaxSide || image.Height > MaxSide)
            {
                why = $"{image.Width} × {image.Height} pixels";
                return null;
            }
            return ToPng(image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException or ArgumentException or IndexOutOfRangeException
                                      or NullReferenceException or OverflowException or OutOfMemoryException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>
    /// What is wrong with the structure of a JPEG file; null when it is sound: it starts with SOI, every
    /// segment's length stays inside the file, one baseline or progressive frame of at most
    /// <see cref="MaxSide"/> pixels a side comes before the first scan, and the scans end with EOI.
    /// </summary>
    public static string? CheckStructure(byte[] b, long maxBytes)
    {
        if (b.Length > maxBytes) return $"{b.Length} bytes, more than the {maxBytes} a picture may hold";
        if (b.Length < 4 || b[0] != 0xFF || b[1] != 0xD8) return "not a JPEG file (no start marker)";
        int at = 2;
        bool frame = false;
        while (true)
        {
            if (at >= b.Length) return "the file ends before its image data";
            if (b[at] != 0xFF) return $"no marker at byte {at}";
            while (at < b.Length && b[at] == 0xFF) at++;
            if (at >= b.Length) return "the file ends inside a marker";
            int marker = b[at++];
            if (marker is 0xD8 or 0xD9 or 0x00 or (>= 0xD0 and <= 0xD7) or 0x01) return $"marker {marker:X2} before the image data";
            if (at + 2 > b.Length) return "the file ends inside a segment length";
            int length = (b[at] << 8) | b[at + 1];
            if (length < 2 || at + length > b.Length) return $"segment {marker:X2} at byte {at - 2} runs past the end of the file";
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (marker is not (0xC0 or 0xC1 or 0xC2)) return $"frame type {marker:X2} is not baseline or progressive";
                if (frame) return "a second frame";
                if (length < 8) return "the frame header is cut short";
                int height = (b[at + 3] << 8) | b[at + 4], width = (b[at + 5] << 8) | b[at + 6], parts = b[at + 7];
                if (width < 1 || height < 1 || width > MaxSide || height > MaxSide) return $"{width} × {height} pixels";
                if (parts is not (1 or 3 or 4) || length != 8 + 3 * parts) return "the frame header does not match its components";
                frame = true;
            }
            at += length;
            if (marker != 0xDA) continue;
            if (!frame) return "a scan before the frame header";
            // The entropy-coded data: only stuffed bytes and restart markers until the next marker.
            while (true)
            {
                while (at < b.Length && b[at] != 0xFF) at++;
                if (at + 1 >= b.Length) return "the image data is cut short (no end marker)";
                int next = b[at + 1];
                if (next == 0x00 || next is >= 0xD0 and <= 0xD7 || next == 0xFF)
                {
                    at += next == 0xFF ? 1 : 2;
                    continue;
                }
                if (next == 0xD9) return null;
                break;
            }
        }
    }

    private static byte[] ToPng(int width, int height, byte[] rgba)
    {
        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    private static Texture2D Make(string name, byte[] png, bool pointFilter)
    {
        var texture = Texture2D.FromPng(png, name);
        texture.PointFilter = pointFilter;
        return texture;
    }
}
