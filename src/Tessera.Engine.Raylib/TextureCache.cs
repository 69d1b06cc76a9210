using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using EngineTexture = Tessera.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Tessera.Engine.RaylibBackend;

/// <summary>
/// GPU textures for the engine's <see cref="EngineTexture"/>s, loaded on first draw from their PNG file or
/// bytes and kept by <see cref="EngineTexture.Id"/>. A picture that cannot be decoded is reported once and
/// then not drawn. A picture asked for ahead (<see cref="Ahead"/>) is decoded on a worker thread and
/// uploaded by a later frame, a few at a time.
/// <para>
/// A large picture drawn at half its size or less never samples its top mipmap level (see
/// <see cref="Sampling"/>): it is uploaded from the first level its first draw reads, which draws the same
/// pixels in a quarter of the memory per level left out. One asked for ahead is decoded for the finest of
/// the quads it was handed in (a screen prepared ahead hands its pictures at their laid-out size); one
/// handed without a size is uploaded whole, and its first draw has it decoded again on a worker thread
/// without the levels that draw leaves unread, which a later frame puts in its place (nothing is added to
/// the frame that first draws it). A later draw that needs finer detail (a larger window) has the whole
/// picture decoded and uploaded again, in that frame.
/// </para>
/// </summary>
internal sealed class TextureCache : IDisposable
{
    // What one frame may spend uploading pictures decoded ahead.
    private static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(4);

    // Pictures whose top level holds more than this are uploaded from the level their draws need; a
    // smaller one is kept whole (it saves little, and an animated sprite would be uploaded again as it grows).
    private const long LargePicture = 1 << 20;

    private readonly Dictionary<int, Entry?> _entries = new();
    private readonly Dictionary<int, (EngineTexture Texture, Task<Decoded> Decode)> _decoding = new();
    // The levels each picture asked for ahead is being decoded without.
    private readonly Dictionary<int, int> _decodingLeftOut = new();
    // The finest quad each picture of this frame's ahead list is drawn in.
    private readonly Dictionary<int, (EngineTexture Texture, Sampling Sampling, int Levels)> _asked = new();
    // Large pictures uploaded whole, decoding again without the levels their first draw does not read.
    private readonly Dictionary<int, (EngineTexture Texture, Task<Decoded> Decode)> _shrinking = new();
    private readonly List<int> _done = new();
    // Textures replaced during a frame, whose id earlier items of the frame may still draw with.
    private readonly List<RlTexture> _retired = new();

    /// <summary>The GPU texture id for a quad that draws the texture, or 0 when the picture cannot be drawn.</summary>
    public uint Get(in DrawItem quad)
    {
        var texture = quad.Texture!;
        if (!_entries.TryGetValue(texture.Id, out var entry))
        {
            // Asked for ahead: waiting for its first draw, or still decoding (wait for it rather than decoding
            // it twice).
            var decoded = _decoding.Remove(texture.Id, out var pending)
                ? pending.Decode.GetAwaiter().GetResult()
                : Decode(texture, Sampling.Of(quad));
            _decodingLeftOut.Remove(texture.Id);
            entry = Upload(texture, decoded);
            _entries[texture.Id] = entry;
        }
        if (entry is null) return 0;
        if (!entry.Sized)
        {
            entry.Sized = true;
            var sampling = Sampling.Of(quad);
            if (sampling.LevelsUnread(entry.FullWidth, entry.FullHeight) > 0)
                _shrinking[texture.Id] = (texture, DecodeLater(texture, sampling));
        }
        if (entry.Skipped > 0 && (texture.PointFilter || !(Sampling.Of(quad).TexelsPerPixel(entry.FullWidth, entry.FullHeight) >= Sampling.Needs(entry.Skipped))))
        {
            // Drawn with finer detail (or unfiltered) for the first time: the whole picture, now.
            _retired.Add(entry.Texture);
            Forget(_shrinking, texture.Id);
            entry = Upload(texture, Decode(texture, Sampling.Whole));
            _entries[texture.Id] = entry;
            if (entry is null) return 0;
            entry.Sized = true;
        }
        if (entry.PointFilter != texture.PointFilter)
        {
            entry.PointFilter = texture.PointFilter;
            Raylib.SetTextureFilter(entry.Texture, texture.PointFilter ? TextureFilter.Point : TextureFilter.Trilinear);
        }
        return entry.Texture.Id;
    }

    /// <summary>The size of the GPU texture a picture is drawn from now, or null when it is not uploaded.</summary>
    internal (int Width, int Height)? Uploaded(EngineTexture texture) =>
        _entries.TryGetValue(texture.Id, out var entry) && entry is not null ? (entry.Texture.Width, entry.Texture.Height) : null;

    /// <summary>
    /// Starts decoding the pictures a coming screen will draw (quads of <paramref name="ahead"/>, at their
    /// screen place or, all corners at one point, at a size not known), unless they are loaded or on their
    /// way with the detail their finest quad reads.
    /// </summary>
    public void Ahead(IReadOnlyList<DrawItem> ahead)
    {
        if (ahead.Count == 0) return;
        _asked.Clear();
        foreach (var quad in ahead)
        {
            if (quad.Kind != DrawKind.Quad || quad.Texture is not { } texture || _entries.ContainsKey(texture.Id)) continue;
            var sampling = Sampling.Of(quad);
            var levels = Large(texture, texture.Width, texture.Height) ? sampling.LevelsUnread(texture.Width, texture.Height) : 0;
            if (!_asked.TryGetValue(texture.Id, out var finest) || levels < finest.Levels) _asked[texture.Id] = (texture, sampling, levels);
        }
        foreach (var (id, (texture, sampling, levels)) in _asked)
        {
            if (_decodingLeftOut.TryGetValue(id, out var leftOut))
            {
                if (leftOut <= levels) continue;
                Forget(_decoding, id);
            }
            _decoding[id] = (texture, DecodeLater(texture, sampling));
            _decodingLeftOut[id] = levels;
        }
        _asked.Clear();
    }

    // Its own method: a lambda in Get would have its captured variables allocated on every draw.
    private static Task<Decoded> DecodeLater(EngineTexture texture, Sampling sampling) => Task.Run(() => Decode(texture, sampling));

    /// <summary>Uploads pictures whose decoding has finished, within the frame's budget (before a frame's draws).</summary>
    public void UploadDecoded()
    {
        foreach (var texture in _retired) Raylib.UnloadTexture(texture);
        _retired.Clear();
        var started = Stopwatch.GetTimestamp();
        _done.Clear();
        foreach (var (id, pending) in _shrinking)
        {
            if (!pending.Decode.IsCompleted) continue;
            _done.Add(id);
            var smaller = Upload(pending.Texture, pending.Decode.GetAwaiter().GetResult());
            if (smaller is null || !_entries.TryGetValue(id, out var whole) || whole is null) continue;
            smaller.Sized = true;
            smaller.PointFilter = whole.PointFilter;
            Raylib.SetTextureFilter(smaller.Texture, whole.PointFilter ? TextureFilter.Point : TextureFilter.Trilinear);
            Raylib.UnloadTexture(whole.Texture);
            _entries[id] = smaller;
            if (Stopwatch.GetElapsedTime(started) > UploadBudget) break;
        }
        foreach (var id in _done) _shrinking.Remove(id);
        if (_decoding.Count == 0) return;
        _done.Clear();
        foreach (var (id, pending) in _decoding)
        {
            if (!pending.Decode.IsCompleted) continue;
            _done.Add(id);
            _entries[id] = Upload(pending.Texture, pending.Decode.GetAwaiter().GetResult());
            if (Stopwatch.GetElapsedTime(started) > UploadBudget) break;
        }
        foreach (var id in _done)
        {
            _decoding.Remove(id);
            _decodingLeftOut.Remove(id);
        }
    }

    // Only the CPU side of Raylib: safe on a worker thread.
    private static Decoded Decode(EngineTexture texture, Sampling sampling)
    {
        Image image;
        if (texture.File is not null) image = Raylib.LoadImage(texture.File);
        else if (texture.Png is not null) image = Raylib.LoadImageFromMemory(".png", texture.Png);
        else image = default;
        if (!Raylib.IsImageValid(image)) return new Decoded(image, 0, 0, 0);
        int width = image.Width, height = image.Height, skipped = 0;
        if (Large(texture, width, height)) skipped = MipChain.Shrink(ref image, sampling.LevelsUnread(width, height));
        // Sprites are mostly drawn smaller than their pixels: mipmaps keep their edges smooth. They are made
        // here rather than by the driver, whose mipmap pass can stall a frame for tens of milliseconds the
        // first time a picture of a new size is uploaded (and over 100 ms for a new pixel format); made as
        // the driver makes them (see MipChain), or by Raylib for a format that does not.
        if (!MipChain.Build(ref image)) Raylib.ImageMipmaps(ref image);
        return new Decoded(image, width, height, skipped);
    }

    private static void Forget(Dictionary<int, (EngineTexture Texture, Task<Decoded> Decode)> pending, int id)
    {
        if (!pending.Remove(id, out var left)) return;
        left.Decode.ContinueWith(static t =>
        {
            if (Raylib.IsImageValid(t.Result.Image)) Raylib.UnloadImage(t.Result.Image);
        }, TaskScheduler.Default);
    }

    private static bool Large(EngineTexture texture, int width, int height) => !texture.PointFilter && (long)width * height * 4 > LargePicture;

    private static Entry? Upload(EngineTexture texture, Decoded decoded)
    {
        var what = texture.File ?? $"texture \"{texture.Name}\"";
        var image = decoded.Image;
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
        // Uploaded without some levels, it was decoded for a size; whole and large, its first draw tells one.
        return new Entry(gpu, decoded.FullWidth, decoded.FullHeight, decoded.Skipped)
        {
            PointFilter = texture.PointFilter,
            Sized = decoded.Skipped > 0 || !Large(texture, decoded.FullWidth, decoded.FullHeight),
        };
    }

    public void Dispose()
    {
        foreach (var (_, pending) in _decoding)
        {
            var image = pending.Decode.GetAwaiter().GetResult().Image;
            if (Raylib.IsImageValid(image)) Raylib.UnloadImage(image);
        }
        _decoding.Clear();
        _decodingLeftOut.Clear();
        foreach (var (_, pending) in _shrinking)
        {
            var image = pending.Decode.GetAwaiter().GetResult().Image;
            if (Raylib.IsImageValid(image)) Raylib.UnloadImage(image);
        }
        _shrinking.Clear();
        foreach (var e in _entries.Values)
            if (e is not null) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
        foreach (var texture in _retired) Raylib.UnloadTexture(texture);
        _retired.Clear();
    }

    /// <summary>A decoded picture, its file's size, and how many top levels were left out.</summary>
    private readonly record struct Decoded(Image Image, int FullWidth, int FullHeight, int Skipped);

    private sealed class Entry(RlTexture texture, int fullWidth, int fullHeight, int skipped)
    {
        public RlTexture Texture = texture;
        public bool PointFilter;
        // Its first draw has been seen (a large picture uploaded whole is decoded again for its size then).
        public bool Sized;
        public int FullWidth { get; } = fullWidth;
        public int FullHeight { get; } = fullHeight;
        public int Skipped { get; } = skipped;
    }
}

/// <summary>
/// How finely a quad samples its texture: the fewest texels of the whole picture per pixel along any of its
/// edges. Trilinear filtering reads the levels around log2 of the texels per pixel the GPU works out for
/// each pixel; where that is at least 2^k everywhere, levels above k are never read. For a quad whose edges
/// follow the pixel axes and the texture's, every pixel sees the edges' own ratios; a turned one may be
/// judged up to √2 finer (the renderer measures the steps along each axis).
/// </summary>
internal readonly struct Sampling
{
    // The ratio a level must keep, over 2^k: a pixel exactly at the level's size may land either side.
    private const float Slack = 1.01f;

    private readonly Vector2 _p0, _p1, _p2, _p3, _t0, _t1, _t2, _t3;
    private readonly bool _known;

    private Sampling(in DrawItem q)
    {
        _known = true;
        (_p0, _p1, _p2, _p3) = (q.P0, q.P1, q.P2, q.P3);
        if (q.CornerUv is { } c) (_t0, _t1, _t2, _t3) = (c.Bl, c.Tl, c.Tr, c.Br);
        else
        {
            _t0 = new(q.Uv.XMin, q.Uv.YMin); _t1 = new(q.Uv.XMin, q.Uv.YMax);
            _t2 = new(q.Uv.XMax, q.Uv.YMax); _t3 = new(q.Uv.XMax, q.Uv.YMin);
        }
    }

    /// <summary>Nothing known of the draws: the whole picture is kept.</summary>
    public static Sampling Whole => default;

    public static Sampling Of(in DrawItem quad) => new(quad);

    /// <summary>The ratio a draw must have for a texture missing its top <paramref name="levels"/> levels.</summary>
    public static float Needs(int levels) => (1 << levels) * Slack;

    /// <summary>Texels of a <paramref name="width"/> × <paramref name="height"/> picture per pixel, at the least; infinite for a quad under a pixel.</summary>
    public float TexelsPerPixel(int width, int height)
    {
        if (!_known) return 0;
        var size = new Vector2(width, height);
        var fewest = MathF.Min(
            MathF.Min(Ratio(_p0, _p3, _t0, _t3, size), Ratio(_p1, _p2, _t1, _t2, size)),
            MathF.Min(Ratio(_p0, _p1, _t0, _t1, size), Ratio(_p3, _p2, _t3, _t2, size)));
        return Straight() ? fewest : fewest / MathF.Sqrt(2);
    }

    /// <summary>How many top levels of a picture of this size the quad never reads.</summary>
    public int LevelsUnread(int width, int height)
    {
        var ratio = TexelsPerPixel(width, height);
        if (!float.IsFinite(ratio)) return 0;
        var levels = 0;
        while (levels < 16 && ratio >= Needs(levels + 1)) levels++;
        return levels;
    }

    private static float Ratio(Vector2 a, Vector2 b, Vector2 ta, Vector2 tb, Vector2 size)
    {
        var pixels = Vector2.Distance(a, b);
        if (!(pixels >= 1)) return float.PositiveInfinity;
        return Vector2.Distance(ta * size, tb * size) / pixels;
    }

    // Edges along the pixel axes, and texture edges along the texture's.
    private bool Straight() =>
        _p0.Y == _p3.Y && _p1.Y == _p2.Y && _p0.X == _p1.X && _p3.X == _p2.X &&
        _t0.Y == _t3.Y && _t1.Y == _t2.Y && _t0.X == _t1.X && _t3.X == _t2.X;
}
