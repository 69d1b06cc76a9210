using System.Buffers.Binary;
using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// An image the backend can draw: a PNG file by path, or PNG bytes made at run time (downloaded pictures).
/// The engine knows only its size; pixels stay with the backend.
/// </summary>
public sealed class Texture2D
{
    private static int _nextId;

    private Texture2D(string? file, byte[]? png, int width, int height, string name)
    {
        Id = Interlocked.Increment(ref _nextId);
        File = file;
        Png = png;
        Width = width;
        Height = height;
        Name = name;
    }

    public int Id { get; }
    public string Name { get; }

    /// <summary>The file the pixels come from, or null for a texture made from bytes.</summary>
    public string? File { get; }

    /// <summary>PNG bytes of a texture made at run time.</summary>
    public byte[]? Png { get; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Draw with nearest-neighbour sampling (pixel art, downloaded pictures).</summary>
    public bool PointFilter { get; set; }

    public static Texture2D FromFile(string file, string? name = null)
    {
        using var fs = System.IO.File.OpenRead(file);
        Span<byte> header = stackalloc byte[24];
        if (fs.Read(header) < 24) throw new InvalidDataException($"{file} is not a PNG image");
        var (w, h) = ReadPngSize(header, file);
        return new Texture2D(file, null, w, h, name ?? Path.GetFileNameWithoutExtension(file));
    }

    public static Texture2D FromPng(byte[] png, string name = "texture")
    {
        ArgumentNullException.ThrowIfNull(png);
        if (png.Length < 24) throw new InvalidDataException($"{name}: not a PNG image");
        var (w, h) = ReadPngSize(png.AsSpan(0, 24), name);
        return new Texture2D(null, png, w, h, name);
    }

    private static (int, int) ReadPngSize(ReadOnlySpan<byte> header, string what)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature)) throw new InvalidDataException($"{what} is not a PNG image");
        var w = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        var h = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        if (w <= 0 || h <= 0) throw new InvalidDataException($"{what} has an invalid size {w}×{h}");
        return (w, h);
    }
}

/// <summary>
/// A region of a texture, with a pivot and nine-slice borders (left, bottom, right, top in texture pixels).
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, Vector2? pivot = null, Vector4? border = null, string? name = null)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border ?? Vector4.Zero;
        Name = name ?? texture.Name;
    }

    public Texture2D Texture { get; }

    /// <summary>Region in texture pixels, origin bottom-left.</summary>
    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    /// <summary>Nine-slice borders: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; }

    public string Name { get; }

    public Vector2 Size => Rect.Size;

    public static Sprite FromTexture(Texture2D texture, Vector4? border = null) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), null, border);
}
