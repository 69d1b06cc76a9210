using System.Diagnostics;
using Raylib_cs;
using EngineTexture = Tessera.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Tessera.Engine.RaylibBackend;

/// <summary>
/// GPU textures for the engine's <see cref="EngineTexture"/>s, loaded on first draw from their PNG file or
/// bytes and kept by <see cref="EngineTexture.Id"/>. A picture that cannot be decoded is reported once and
/// then not drawn. A picture asked for ahead (<see cref="Ahead"/>) is decoded on a worker thread and
/// uploaded by a later frame, a few at a time.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    // What one frame may spend uploading pictures decoded ahead.
    private static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(4);

    private readonly Dictionary<int, Entry?> _entries = new();
    private readonly Dictionary<int, (EngineTexture Texture, Task<Image> Decode)> _decoding = new();
    private readonly List<int> _done = new();

    /// <summary>The GPU texture id, or 0 when the picture cannot be drawn.</summary>
    public uint Get(EngineTexture texture)
    {
        if (!_entries.TryGetValue(texture.Id, out var entry))
        {
            // Asked for ahead and still decoding: wait for it rather than decoding it twice.
            var image = _decoding.Remove(texture.Id, out var pending) ? pending.Decode.GetAwaiter().GetResult() : Decode(texture);
            entry = Upload(texture, image);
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

    /// <summary>Starts decoding a picture a coming screen will draw, unless it is loaded or on its way.</summary>
    public void Ahead(EngineTexture texture)
    {
        if (_entries.ContainsKey(texture.Id) || _decoding.ContainsKey(texture.Id)) return;
        _decoding[texture.Id] = (texture, Task.Run(() => Decode(texture)));
    }

    /// <summary>Uploads pictures whose decoding has finished, within the frame's budget.</summary>
    public void UploadDecoded()
    {
        if (_decoding.Count == 0) return;
        var started = Stopwatch.GetTimestamp();
        _done.Clear();
        foreach (var (id, pending) in _decoding)
        {
            if (!pending.Decode.IsCompleted) continue;
            _done.Add(id);
            _entries[id] = Upload(pending.Texture, pending.Decode.GetAwaiter().GetResult());
            if (Stopwatch.GetElapsedTime(started) > UploadBudget) break;
        }
        foreach (var id in _done) _decoding.Remove(id);
    }

    // Only the CPU side of Raylib: safe on a worker thread.
    private static Image Decode(EngineTexture texture)
    {
        Image image;
        if (texture.File is not null) image = Raylib.LoadImage(texture.File);
        else if (texture.Png is not null) image = Raylib.LoadImageFromMemory(".png", texture.Png);
        else image = default;
        // Sprites are mostly drawn smaller than their pixels: mipmaps keep their edges smooth. They are made
        // here rather than by the driver, whose mipmap pass can stall a frame for tens of milliseconds the
        // first time a picture of a new size is uploaded (and over 100 ms for a new pixel format); made as
        // the driver makes them (see MipChain), or by Raylib for a format that does not.
        if (Raylib.IsImageValid(image) && !MipChain.Build(ref image)) Raylib.ImageMipmaps(ref image);
        return image;
    }

    private static Entry? Upload(EngineTexture texture, Image image)
    {
        var what = texture.File ?? $"texture \"{texture.Name}\"";
        if (!Raylib.IsImageValid(image))
        {
            Log.Warning($"Texture: cannot decode {what}; it is not drawn");
            return null;
        }
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(gpu))
        {
            Log.Warning($"Texture: cannot upload {what}; it is not drawn");
            return null;
        }
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        Raylib.SetTextureFilter(gpu, texture.PointFilter ? TextureFilter.Point : TextureFilter.Trilinear);
        return new Entry(gpu) { PointFilter = texture.PointFilter };
    }

    public void Dispose()
    {
        foreach (var (_, pending) in _decoding)
        {
            var image = pending.Decode.GetAwaiter().GetResult();
            if (Raylib.IsImageValid(image)) Raylib.UnloadImage(image);
        }
        _decoding.Clear();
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
