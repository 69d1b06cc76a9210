using StbImageWriteSharp;

namespace Tessera.AssetGen;

/// <summary>A picture being painted: straight (not premultiplied) RGBA floats, row 0 at the top.</summary>
public sealed class Canvas
{
    private readonly float[] _px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public (float R, float G, float B, float A) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return (_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
        }
        set
        {
            var i = (y * Width + x) * 4;
            _px[i] = value.R; _px[i + 1] = value.G; _px[i + 2] = value.B; _px[i + 3] = value.A;
        }
    }

    /// <summary>
    /// Paints every pixel with what <paramref name="shade"/> gives for its centre. Shaders give a colour
    /// even where alpha is 0, so filtered sampling at an outline blends toward the shape's own colour
    /// rather than toward black.
    /// </summary>
    public void Shade(Func<float, float, (float R, float G, float B, float A)> shade)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                this[x, y] = shade(x + 0.5f, y + 0.5f);
    }

    public byte[] ToRgba8()
    {
        var bytes = new byte[_px.Length];
        for (var i = 0; i < _px.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(_px[i] * 255f), 0, 255);
        return bytes;
    }

    public void Save(string path) => WritePng(path, Width, Height, ToRgba8());

    /// <summary>Writes RGBA rows (top row first) as a PNG file, through a temporary file so a stopped run leaves no half picture.</summary>
    public static void WritePng(string path, int width, int height, byte[] rgba)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        using (var file = File.Create(temp))
            new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, file);
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>Signed distance from (x, y) to a rounded rectangle: negative inside.</summary>
    public static float RoundedRectDistance(float x, float y, float left, float top, float width, float height, float radius)
    {
        float cx = left + width / 2, cy = top + height / 2;
        float qx = MathF.Abs(x - cx) - (width / 2 - radius), qy = MathF.Abs(y - cy) - (height / 2 - radius);
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    /// <summary>Anti-aliased coverage of a pixel whose centre is <paramref name="distance"/> from an edge.</summary>
    public static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);
}
