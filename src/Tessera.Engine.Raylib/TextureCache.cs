using Raylib_cs;
using EngineTexture = Tessera.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Tessera.Engine.RaylibBackend;

/// <summary>
/// GPU textures for the engine's <see cref="EngineTexture"/>s, loaded on first draw from their PNG file or
/// bytes and kept by <see cref="EngineTexture.Id"/>. A picture that cannot be decoded is reported once and
/// then not drawn.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<int, Entry?> _entries = new();

    /// <summary>The GPU texture id, or 0 when the picture cannot be drawn.</summary>
    public uint Get(EngineTexture texture)
    {
        if (!_entries.TryGetValue(texture.Id, out var entry))
        {
            entry = Load(texture);
            _entries[texture.Id] = entry;
        }
        if (entry is null) return 0;
        if (entry.PointFilter != texture.PointFilter)
        {
            entry.PointFilter = texture.PointFilter;
            Raylib.SetTextureFilter(entry.Texture, texture.PointFilter ? TextureFilter.Point : TextureFilter.Trilinear);
        }
        return entry.Texture.Id;
    }

    private static Entry? Load(EngineTexture texture)
    {
        var what = texture.File ?? $"texture \"{texture.Name}\"";
        Image image;
        if (texture.File is not null) image = Raylib.LoadImage(texture.File);
        else if (texture.Png is not null) image = Raylib.LoadImageFromMemory(".png", texture.Png);
        else image = default;
        if (!Raylib.IsImageValid(image))
        {
            Log.Warning($"Texture: cannot decode {what}; it is not drawn");
            return null;
        }
        // Sprites are mostly drawn smaller than their pixels: mipmaps keep their edges smooth. They are made
        // with the pixels (see MipChain), or by the GPU for a format made there only.
        MipChain.Build(ref image);
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(gpu))
        {
            Log.Warning($"Texture: cannot upload {what}; it is not drawn");
            return null;
        }
        if (gpu.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        Raylib.SetTextureFilter(gpu, texture.PointFilter ? TextureFilter.Point : TextureFilter.Trilinear);
        return new Entry(gpu) { PointFilter = texture.PointFilter };
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e is not null) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }

    private sealed class Entry(RlTexture texture)
    {
        public RlTexture Texture = texture;
        public bool PointFilter;
    }
}
