/*
 * Turns the bytes of a PNG file into a flat RGBA array in one call to Decode, which keeps no state
 * between calls. It walks the chunks, taking the size and channel count from the header and
 * gathering the compressed data, then inflates that data in one go. Each row is unfiltered in
 * order, top to bottom, because it may depend on the row above, with Paeth serving one of the
 * filters. Last, the pixels are widened to four channels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

/// <summary>
/// Reads the pixels of a small PNG (8-bit RGB or RGBA, not interlaced): what the board animations need of
/// their pixel pictures. Rows come back top first, as the file stores them.
/// </summary>
public static class PngPixels
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>Width, height and RGBA bytes (row-major, top row first); throws <see cref="InvalidDataException"/> on a file it cannot read.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (int at = 8; at + 8 <= png.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            // The 12 is the chunk's length, type and CRC fields, four bytes each; the CRC is
            // stepped over unread.
            if (at + 12 + length > png.Length) throw new InvalidDataException("PNG chunk " + type + " runs past the end");
            var data = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNG pictures are read");
                channels = data[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException("only RGB and RGBA PNG pictures are read"),
                };
            }
            else if (type == "IDAT")
            {
                // IDAT chunks are slices of a single zlib stream, so they are joined before
                // inflating.
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
            at += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without a header");
        idat.Position = 0;
        using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        var bytes = raw.ToArray();
        var stride = width * channels;
        // Each row carries one filter byte before its pixels: a 2x2 RGB picture has stride 6 and
        // needs 2 * 7 = 14 bytes.
        if (bytes.Length < height * (stride + 1)) throw new InvalidDataException("PNG picture data is short");
        var rows = new byte[height * stride];
        var prior = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var filter = bytes[y * (stride + 1)];
            var line = bytes.AsSpan(y * (stride + 1) + 1, stride);
            var outLine = rows.AsSpan(y * stride, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper-left bytes of the same channel, already unfiltered;
                // neighbours outside the picture count as 0.
                int a = i >= channels ? outLine[i - channels] : 0, b = prior[i], c = i >= channels ? prior[i - channels] : 0;
                // The cast keeps the low eight bits of the sum, as PNG filtering requires: 200 +
                // 100 gives 44.
                outLine[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("unknown PNG filter " + filter),
                });
            }
            outLine.CopyTo(prior);
        }
        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * channels];
            rgba[p * 4 + 1] = rows[p * channels + 1];
            rgba[p * 4 + 2] = rows[p * channels + 2];
            rgba[p * 4 + 3] = channels == 4 ? rows[p * channels + 3] : (byte)255;
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For a=10, b=20, c=12 the
    /// estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
