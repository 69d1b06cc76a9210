using System.Globalization;
using System.Text;
using Tessera.Engine;

/// <summary>
/// How many bytes an answer from the content server may bring, per kind (settings, with defaults far above
/// the real files); a transfer past its limit is given up, so an endless or huge answer never grows the game.
/// </summary>
public static class DownloadLimits
{
    public const string PictureBytesSetting = "Downloads.PictureBytes";
    public const string LevelFileBytesSetting = "Downloads.LevelFileBytes";
    public const string ConfigBytesSetting = "Downloads.ConfigBytes";

    /// <summary>A landmark picture (the real ones are a few KB).</summary>
    public static long PictureBytes => Limit(PictureBytesSetting, 2 * 1024 * 1024);

    /// <summary>A period's level file (the real ones are about 14 KB).</summary>
    public static long LevelFileBytes => Limit(LevelFileBytesSetting, 1024 * 1024);

    /// <summary>A configuration file or text table (the largest real one is about 40 KB).</summary>
    public static long ConfigBytes => Limit(ConfigBytesSetting, 4 * 1024 * 1024);

    private static long Limit(string key, long fallback) =>
        long.TryParse(Settings.GetString(key, ""), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;

    /// <summary>
    /// The body of an answer, read as it arrives; <see cref="InvalidDataException"/> as soon as it announces or
    /// brings more than <paramref name="maxBytes"/>.
    /// </summary>
    public static async Task<byte[]> ReadBounded(HttpResponseMessage response, long maxBytes, CancellationToken token)
    {
        if (response.Content.Headers.ContentLength is { } announced && announced > maxBytes)
            throw new InvalidDataException($"the answer announces {announced} bytes, more than the {maxBytes} allowed");
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) return body.ToArray();
            if (body.Length + n > maxBytes) throw new InvalidDataException($"the answer is longer than the {maxBytes} bytes allowed");
            body.Write(buffer, 0, n);
        }
    }

    /// <summary>A text answer: UTF-8, a leading byte-order mark dropped.</summary>
    public static string Text(byte[] bytes)
    {
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }
}
