using StbImageSharp;
using StbImageWriteSharp;
using Tessera.Engine;

/// <summary>The landmark pictures: JPEG bytes (bundled, kept or downloaded) made into textures, and their placeholder.</summary>
public static class AdventurePictures
{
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
        return Make(name, 2, 2, rgba, pointFilter);
    }

    /// <summary>The texture of a picture file; null (logged) when the bytes are no picture.</summary>
    public static Texture2D? Decode(byte[]? bytes, string name, bool pointFilter)
    {
        if (bytes == null || bytes.Length == 0) return null;
        try
        {
            var image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return Make(name, image.Width, image.Height, image.Data, pointFilter);
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            Log.Warning("picture " + name + " cannot be read: " + e.Message);
            return null;
        }
    }

    private static Texture2D Make(string name, int width, int height, byte[] rgba, bool pointFilter)
    {
        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
        var texture = Texture2D.FromPng(png.ToArray(), name);
        texture.PointFilter = pointFilter;
        return texture;
    }
}
