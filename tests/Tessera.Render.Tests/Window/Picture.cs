using Raylib_cs;

namespace Tessera.Render.Tests.Window;

/// <summary>A saved PNG read back for sampling, addressed in game-screen pixels (origin bottom-left, y up).</summary>
public sealed class Picture
{
    private readonly byte[] _rgb;

    private Picture(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    public static unsafe Picture Load(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(Raylib.IsImageValid(image), $"cannot read {path}");
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var rgb = new byte[image.Width * image.Height * 3];
            for (var i = 0; i < image.Width * image.Height; i++)
            {
                rgb[3 * i] = colors[i].R;
                rgb[3 * i + 1] = colors[i].G;
                rgb[3 * i + 2] = colors[i].B;
            }
            Raylib.UnloadImageColors(colors);
            return new Picture(image.Width, image.Height, rgb);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public (int R, int G, int B) At(int x, int y)
    {
        var row = Height - 1 - y;
        var i = 3 * (row * Width + x);
        return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
    }

    /// <summary>Pixels in the box (screen pixels, inclusive-exclusive) that differ from the background by more than <paramref name="threshold"/>.</summary>
    public List<(int X, int Y)> Ink(int x0, int y0, int x1, int y1, (int R, int G, int B) background, int threshold = 60)
    {
        var ink = new List<(int, int)>();
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (Distance(At(x, y), background) > threshold) ink.Add((x, y));
        return ink;
    }

    public static int Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>A colour as the 8-bit channels a sample is compared with.</summary>
    public static (int R, int G, int B) Rgb(Tessera.Engine.Color c) =>
        ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));
}
