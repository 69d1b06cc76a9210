using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Tessera.Engine.RaylibBackend;

/// <summary>
/// Fonts by file for the Raylib backend, and the text measurer that matches its drawing.
/// <para>
/// A <see cref="FontFace"/> and its fallbacks form a chain; each character is drawn by the first font of
/// the chain that has it (see <see cref="TextRuns"/>). Widths come from the font files' own advance
/// tables and the same numbers place every glyph, so what is measured is what is drawn. Glyph atlases are
/// rasterised at <see cref="BaseSize"/> with the characters drawn so far (an atlas is as large as they
/// need); characters seen for the first time are added before the frame that draws them (one reload per
/// font per frame at most). The glyph bitmaps are let go once they are in the atlas. A fallback gets its
/// atlas the first time a frame draws one of its characters: the Japanese and Chinese fonts carry Latin
/// letters too, but the first font draws those, so an English screen never needs their atlases.
/// </para>
/// A font that cannot be loaded is left out of its chain with one warning; a chain with no loadable
/// font draws with Raylib's built-in font.
/// </summary>
internal sealed unsafe class FontLibrary : ITextMeasurer, IDisposable
{
    /// <summary>Atlas size in pixels per em-height; large enough for titles, mipmapped for small text.</summary>
    public const int BaseSize = 72;

    // Built-in font: 10 px glyphs, about 8 px above the baseline; spaced as Raylib spaces it (1 px in 10).
    private const float BuiltInAscentEm = 0.8f;
    private const float BuiltInLineHeightEm = 1.2f;
    private const float BuiltInBaselineEm = 0.25f;
    private const float BuiltInSpacingEm = 0.1f;

    // A font's first atlas holds the printable ASCII characters it has and the characters the frame draws;
    // later ones add what further frames draw. (Raylib's atlas packing misjudges the room a handful of
    // large glyphs need and writes past its image, so an atlas never holds fewer than these.)
    private const int AsciiFrom = 0x20, AsciiTo = 0x7E;

    private readonly Dictionary<string, LoadedFont?> _byFile = new(StringComparer.Ordinal);
    private readonly Dictionary<FontFace, LoadedFont?[]> _chains = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private HashSet<int>? _builtInGlyphs;
    private RlFont _builtIn;
    private bool _disposed;

    // ---- measuring ---------------------------------------------------------------------------

    public float MeasureWidth(FontFace font, string text, float size)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (string.IsNullOrEmpty(text) || size <= 0) return 0;
        var chain = ChainOf(font);
        float widest = 0, pen = 0;
        foreach (var (f, cp) in Assign(chain, text))
        {
            if (cp == '\n') { widest = MathF.Max(widest, pen); pen = 0; continue; }
            if (cp == '\r') continue;
            pen += Advance(chain[f], cp, size);
        }
        return MathF.Max(widest, pen);
    }

    public float LineHeight(FontFace font, float size)
    {
        ArgumentNullException.ThrowIfNull(font);
        var primary = ChainOf(font)[0];
        return (primary?.Info.LineHeightEm ?? BuiltInLineHeightEm) * size;
    }

    /// <summary>Height of the baseline above the bottom of a line box, in pixels.</summary>
    public float Baseline(FontFace font, float size) => (ChainOf(font)[0]?.Info.BaselineEm ?? BuiltInBaselineEm) * size;

    /// <summary>Which font file draws each character (tests, diagnostics); null for the built-in font.</summary>
    public IEnumerable<string?> FilesUsed(FontFace font, string text)
    {
        var chain = ChainOf(font);
        var files = new List<string?>();
        foreach (var (f, _) in Assign(chain, text)) files.Add(chain[f]?.File);
        return files;
    }

    /// <summary>The characters of <paramref name="text"/> that no font of the chain has (they draw as '?').</summary>
    public IEnumerable<int> MissingCodepoints(FontFace font, string text)
    {
        var chain = ChainOf(font);
        foreach (var cp in TextRuns.Codepoints(text))
        {
            if (cp is '\n' or '\r' or '\t') continue;
            var has = false;
            foreach (var f in chain)
                if (f is not null ? f.Info.HasGlyph(cp) : BuiltInHas(cp)) { has = true; break; }
            if (!has) yield return cp;
        }
    }

    private float Advance(LoadedFont? font, int cp, float size)
    {
        if (font is not null) return font.Info.AdvanceEm(cp) * size;
        var def = BuiltIn();
        var index = Raylib.GetGlyphIndex(def, cp);
        var glyph = def.Glyphs[index];
        var width = glyph.AdvanceX != 0 ? glyph.AdvanceX : def.Recs[index].Width + glyph.OffsetX;
        return width * size / def.BaseSize + BuiltInSpacingEm * size;
    }

    // ---- drawing -----------------------------------------------------------------------------

    /// <summary>Adds to the atlases every character the frame will draw; call before drawing starts.</summary>
    public void Prepare(DrawList list)
    {
        HashSet<LoadedFont>? touched = null;
        Want(list.Items, ref touched);
        // The texts of a screen about to open join the atlases now, with this frame's.
        Want(list.Ahead, ref touched);
        if (touched is null) return;
        foreach (var font in touched)
        {
            if (Reload(font)) continue;
            // Keep the old atlas (the new characters show as '?') rather than retrying every frame.
            font.MarkLoaded();
            if (_warned.Add("reload\n" + font.File)) Log.Warning($"Font \"{font.Name}\": Raylib cannot reload {font.File}; some characters show as '?'");
        }
    }

    private void Want(IReadOnlyList<DrawItem> items, ref HashSet<LoadedFont>? touched)
    {
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Kind != DrawKind.Text || string.IsNullOrEmpty(item.Text)) continue;
            var chain = ChainOf(item.Font ?? FontFace.Default);
            foreach (var (f, cp) in Assign(chain, item.Text))
            {
                var font = chain[f];
                if (font is null || !font.Want(cp)) continue;
                (touched ??= new()).Add(font);
            }
        }
    }

    /// <summary>
    /// Draws one text item in game-screen space (y up): the line box (<see cref="LineHeight"/> tall, the
    /// first font's baseline <see cref="Baseline"/> above its bottom) has its bottom-left corner at
    /// <paramref name="position"/>, turned by <paramref name="rotation"/> degrees counter-clockwise about it.
    /// Further lines ("\n") go below. Every font of the chain shares the first font's baseline.
    /// </summary>
    public void Draw(FontFace face, string text, float size, Vector2 position, float rotation, RlColor color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        var chain = ChainOf(face);
        var lineHeight = LineHeight(face, size);
        Rlgl.PushMatrix();
        Rlgl.Translatef(position.X, position.Y, 0);
        if (rotation != 0) Rlgl.Rotatef(rotation, 0, 0, 1);
        // Glyph boxes are laid out downward from their top, as Raylib draws them: flip to a y-down frame
        // whose origin is the bottom-left of the line box.
        Rlgl.Scalef(1, -1, 1);
        float pen = 0, baseline = -Baseline(face, size);
        foreach (var (f, cp) in Assign(chain, text))
        {
            if (cp == '\n') { pen = 0; baseline += lineHeight; continue; }
            if (cp == '\r') continue;
            var font = chain[f];
            if (cp != ' ' && cp != 0x3000)
            {
                if (font is not null)
                {
                    // A fallback whose first atlas Raylib could not make draws nothing (it said so once).
                    if (font.IsLoaded)
                        Raylib.DrawTextCodepoint(font.Font, cp, new Vector2(pen, baseline - font.Info.AscentEm * size), size * font.Info.PixelHeightPerEm, color);
                }
                else
                    Raylib.DrawTextCodepoint(BuiltIn(), cp, new Vector2(pen, baseline - BuiltInAscentEm * size), size, color);
            }
            pen += Advance(font, cp, size);
        }
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// The atlas every glyph of a text item is drawn from (0 when they come from more than one) and a box in
    /// game-screen pixels that holds every glyph quad <see cref="Draw"/> puts down for it, as the pixels it can cover (see <see cref="RaylibBackend.PixelsOf"/>).
    /// </summary>
    public uint Footprint(FontFace face, string text, float size, Vector2 position, float rotation, out Rect bounds)
    {
        var chain = ChainOf(face);
        var lineHeight = LineHeight(face, size);
        uint texture = 0;
        var mixed = false;
        float widest = 0, pen = 0, lines = 1, glyphScale = 1;
        foreach (var (f, cp) in Assign(chain, text))
        {
            if (cp == '\n') { widest = MathF.Max(widest, pen); pen = 0; lines++; continue; }
            if (cp == '\r') continue;
            var font = chain[f];
            if (cp != ' ' && cp != 0x3000)
            {
                var id = font is not null ? font.Font.Texture.Id : BuiltIn().Texture.Id;
                if (texture == 0) texture = id;
                else if (texture != id) mixed = true;
                if (font is not null) glyphScale = MathF.Max(glyphScale, font.Info.PixelHeightPerEm);
            }
            pen += Advance(font, cp, size);
        }
        widest = MathF.Max(widest, pen);
        // A glyph's quad (its atlas padding included) stays within two of its heights of the line boxes.
        var margin = 2 * size * glyphScale + 2;
        float x0 = -margin, y0 = -(lines - 1) * lineHeight - margin, x1 = widest + margin, y1 = lineHeight + margin;
        if (rotation != 0)
        {
            var r = MathF.Sqrt(MathF.Max(x0 * x0, x1 * x1) + MathF.Max(y0 * y0, y1 * y1));
            (x0, y0, x1, y1) = (-r, -r, r, r);
        }
        bounds = RaylibBackend.PixelsOf(Rect.MinMax(position.X + x0, position.Y + y0, position.X + x1, position.Y + y1));
        return mixed ? 0 : texture == 0 ? Rlgl.GetTextureIdDefault() : texture;
    }

    // ---- fonts and chains --------------------------------------------------------------------

    /// <summary>Each character of a text with the font of the chain that draws it (see <see cref="TextRuns"/>).</summary>
    private TextRuns.Enumerator<ChainFonts> Assign(LoadedFont?[] chain, string text) => TextRuns.Enumerate(text, new ChainFonts(this, chain));

    private readonly struct ChainFonts(FontLibrary library, LoadedFont?[] chain) : TextRuns.IFonts
    {
        public int Count => chain.Length;
        public bool Has(int font, int codepoint) => chain[font] is { } f ? f.Info.HasGlyph(codepoint) : library.BuiltInHas(codepoint);
    }

    /// <summary>The usable fonts of a face and its fallbacks, in order; a single null entry means the built-in font.</summary>
    private LoadedFont?[] ChainOf(FontFace face)
    {
        if (_chains.TryGetValue(face, out var chain)) return chain;
        var faces = new List<FontFace>();
        Flatten(face, faces);
        var usable = new List<LoadedFont?>();
        var failed = new List<(FontFace Face, string Error)>();
        foreach (var f in faces)
        {
            var loaded = Load(f, first: usable.Count == 0, out var error);
            if (loaded is not null) { if (!usable.Contains(loaded)) usable.Add(loaded); }
            else failed.Add((f, error!));
        }
        foreach (var (f, error) in failed)
        {
            if (!_warned.Add(f.Name + "\n" + f.File)) continue;
            var instead = usable.Count > 0
                ? $"text falls back to {string.Join(", ", usable.Select(u => u!.Name))} (characters it lacks show as '?')"
                : "text is drawn with Raylib's built-in font (Latin only; install fonts-dejavu-core and fonts-ipafont-gothic)";
            Log.Warning($"Font \"{f.Name}\": {error}; {instead}");
        }
        if (usable.Count == 0) usable.Add(null);
        chain = usable.ToArray();
        _chains[face] = chain;
        return chain;

        static void Flatten(FontFace f, List<FontFace> into)
        {
            if (into.Contains(f)) return;
            into.Add(f);
            foreach (var fb in f.Fallbacks) Flatten(fb, into);
        }
    }

    /// <summary>
    /// A font by its face's file, shared by every chain that names the file. The <paramref name="first"/>
    /// usable font of a chain draws most of its text and gets its atlas now; a fallback only has its file
    /// checked, and gets an atlas when a frame first draws a character of it.
    /// </summary>
    private LoadedFont? Load(FontFace face, bool first, out string? error)
    {
        error = null;
        var key = face.File ?? "";
        if (_byFile.TryGetValue(key, out var known))
        {
            if (known is null) error = face.File is null ? "no font file was found" : $"{face.File} cannot be loaded";
            return known;
        }
        LoadedFont? font = null;
        var ahead = TakeAhead(face.File);
        var info = ahead is not null ? ahead.Info : TrueTypeInfo.TryLoad(face.File, out error);
        if (ahead is not null) error = ahead.Error;
        if (info is not null)
        {
            font = new LoadedFont(face.Name, face.File!, info);
            // Checking now tells whether Raylib reads the file at all: a font it refuses leaves its chain
            // here rather than drawing '?' later.
            bool usable;
            if (first)
            {
                font.WantAscii();
                usable = ahead is not null && Adopt(font, ahead) || Reload(font);
            }
            else
            {
                usable = ahead?.Readable ?? Ahead.Probe(face.File!);
                ahead?.Free();
            }
            if (!usable)
            {
                error = $"Raylib cannot load {face.File}";
                font = null;
            }
        }
        _byFile[key] = font;
        return font;
    }

    /// <summary>Rasterises the font's atlas with every character wanted so far; false when Raylib cannot.</summary>
    private bool Reload(LoadedFont font)
    {
        if (!font.IsLoaded) font.WantAscii();
        var atlas = Ahead.Rasterise(font.File, font.AllWanted());
        if (Adopt(font, atlas)) return true;
        atlas.Free();
        return false;
    }

    private static void Install(LoadedFont font, RlFont loaded)
    {
        // The atlas comes with its mipmaps made on the CPU (see MipChain); the GPU makes them otherwise.
        if (loaded.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref loaded.Texture);
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
        if (font.IsLoaded) Raylib.UnloadFont(font.Font);
        font.Font = loaded;
        font.IsLoaded = true;
        font.MarkLoaded();
    }

    // ---- fonts read ahead ----------------------------------------------------------------------

    // The default chain's files are parsed, and its first font's atlas rasterised, mipmaps and all, on
    // worker threads while the window opens (they take longer than the rest of the first frame); the frame
    // thread only uploads the atlas. Raylib's font rasteriser touches no window or GL state.
    private static readonly Dictionary<string, Task<Ahead>> Prepared = new(StringComparer.Ordinal);

    /// <summary>Starts reading the files of a face and its fallbacks ahead of their first use.</summary>
    public static void PrepareAhead(FontFace face)
    {
        var faces = new List<FontFace>();
        Collect(face, faces);
        var first = faces.Find(f => f.File is not null);
        lock (Prepared)
            foreach (var f in faces)
                if (f.File is { } file && !Prepared.ContainsKey(file))
                {
                    var atlas = f == first;
                    Prepared[file] = Task.Run(() => Ahead.Read(file, atlas));
                }

        static void Collect(FontFace f, List<FontFace> into)
        {
            if (into.Contains(f)) return;
            into.Add(f);
            foreach (var fb in f.Fallbacks) Collect(fb, into);
        }
    }

    private static Ahead? TakeAhead(string? file)
    {
        if (file is null) return null;
        Task<Ahead>? task;
        lock (Prepared)
            if (Prepared.Remove(file, out task) is false) return null;
        return task!.Result;
    }

    /// <summary>Drops what was read ahead and never used (the window closed first).</summary>
    internal static void ForgetAhead()
    {
        Task<Ahead>[] left;
        lock (Prepared)
        {
            left = Prepared.Values.ToArray();
            Prepared.Clear();
        }
        foreach (var task in left) task.Result.Free();
    }

    /// <summary>Takes a prepared atlas when it holds exactly the characters the font wants now.</summary>
    private static bool Adopt(LoadedFont font, Ahead ahead)
    {
        if (ahead.Glyphs == null) return false;
        var wanted = font.AllWanted();
        if (!wanted.AsSpan().SequenceEqual(ahead.Codepoints))
        {
            ahead.Free();
            return false;
        }
        var texture = Raylib.LoadTextureFromImage(ahead.Atlas);
        Raylib.UnloadImage(ahead.Atlas);
        ahead.Atlas = default;
        if (texture.Id == 0)
        {
            ahead.Free();
            return false;
        }
        var loaded = new RlFont
        {
            BaseSize = BaseSize,
            GlyphCount = ahead.Codepoints.Length,
            GlyphPadding = Ahead.Padding,
            Texture = texture,
            Recs = ahead.Recs,
            Glyphs = ahead.Glyphs,
        };
        ahead.Glyphs = null;
        ahead.Recs = null;
        Install(font, loaded);
        return true;
    }

    private sealed class Ahead
    {
        // Raylib's padding around each glyph in the atlases it builds for a font file.
        public const int Padding = 4;

        public TrueTypeInfo? Info;
        public string? Error;
        // Raylib reads the file (its atlas was made, or a glyph when none was asked for).
        public bool Readable;
        public int[] Codepoints = [];
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;

        public static Ahead Read(string file, bool atlas)
        {
            // The rasteriser reads the same bytes: the file is read once.
            var ahead = new Ahead { Info = TrueTypeInfo.TryLoad(file, out var error, out var data) };
            using var _ = data;
            ahead.Error = error;
            if (ahead.Info is null || data is null) return ahead;
            if (!atlas)
            {
                ahead.Readable = Probe(file, data);
                return ahead;
            }
            var codepoints = new List<int>();
            for (var cp = AsciiFrom; cp <= AsciiTo; cp++)
                if (ahead.Info.HasGlyph(cp)) codepoints.Add(cp);
            ahead.Fill(file, data, codepoints.ToArray());
            return ahead;
        }

        /// <summary>The atlas of these characters (sorted), as Raylib's own font loading makes it, with its mipmaps.</summary>
        public static Ahead Rasterise(string file, int[] codepoints)
        {
            var ahead = new Ahead { Codepoints = codepoints };
            FontBytes data;
            try { data = FontBytes.Read(file); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Reported where the font is used: its chain leaves it out, or it keeps its old atlas.
                return ahead;
            }
            using (data) ahead.Fill(file, data, codepoints);
            return ahead;
        }

        /// <summary>Whether Raylib reads the font file: it makes one glyph of it.</summary>
        public static bool Probe(string file)
        {
            FontBytes data;
            try { data = FontBytes.Read(file); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
            using (data) return Probe(file, data);
        }

        private static bool Probe(string file, FontBytes data)
        {
            if (!RaylibReadsKind(file)) return false;
            var cp = (int)'A';
            var glyphs = Raylib.LoadFontData(data.Pointer, data.Length, BaseSize, &cp, 1, FontType.Default);
            if (glyphs == null) return false;
            Raylib.UnloadFontData(glyphs, 1);
            return true;
        }

        // Raylib's own font loading reads only these by name, and answers anything else with its built-in
        // font: such a file is refused here too.
        private static bool RaylibReadsKind(string file)
        {
            var kind = Path.GetExtension(file);
            return kind.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || kind.Equals(".otf", StringComparison.OrdinalIgnoreCase);
        }

        private void Fill(string file, FontBytes data, int[] codepoints)
        {
            Codepoints = codepoints;
            if (!RaylibReadsKind(file)) return;
            fixed (int* cps = Codepoints)
                Glyphs = Raylib.LoadFontData(data.Pointer, data.Length, BaseSize, cps, Codepoints.Length, FontType.Default);
            if (Glyphs == null) return;
            Rectangle* recs = null;
            Atlas = Raylib.GenImageFontAtlas(Glyphs, &recs, Codepoints.Length, BaseSize, Padding, 0);
            Recs = recs;
            // The bitmaps are in the atlas now.
            for (var i = 0; i < Codepoints.Length; i++)
            {
                Raylib.UnloadImage(Glyphs[i].Image);
                Glyphs[i].Image = default;
            }
            if (Atlas.Data == null) Free();
            else
            {
                MipChain.Build(ref Atlas);
                Readable = true;
            }
        }

        public void Free()
        {
            if (Atlas.Data != null) Raylib.UnloadImage(Atlas);
            Atlas = default;
            if (Glyphs != null) Raylib.MemFree(Glyphs);
            if (Recs != null) Raylib.MemFree(Recs);
            Glyphs = null;
            Recs = null;
        }
    }

    private RlFont BuiltIn()
    {
        if (_builtInGlyphs is null)
        {
            _builtIn = Raylib.GetFontDefault();
            _builtInGlyphs = new HashSet<int>();
            for (var i = 0; i < _builtIn.GlyphCount; i++) _builtInGlyphs.Add(_builtIn.Glyphs[i].Value);
        }
        return _builtIn;
    }

    private bool BuiltInHas(int cp)
    {
        BuiltIn();
        return _builtInGlyphs!.Contains(cp);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var font in _byFile.Values)
            if (font is { IsLoaded: true }) Raylib.UnloadFont(font.Font);
        _byFile.Clear();
        _chains.Clear();
        ForgetAhead();
    }

    private sealed class LoadedFont(string name, string file, TrueTypeInfo info)
    {
        private readonly HashSet<int> _inAtlas = new();
        private readonly HashSet<int> _wanted = new();

        public string Name { get; } = name;
        public string File { get; } = file;
        public TrueTypeInfo Info { get; } = info;
        public RlFont Font;
        public bool IsLoaded;

        /// <summary>Asks for the printable ASCII characters the font has (an atlas's first ones).</summary>
        public void WantAscii()
        {
            for (var cp = AsciiFrom; cp <= AsciiTo; cp++)
                if (Info.HasGlyph(cp)) Want(cp);
        }

        /// <summary>Asks for a character in the atlas; true when it was not there yet.</summary>
        public bool Want(int cp) => !_inAtlas.Contains(cp) && _wanted.Add(cp);

        public int[] AllWanted() => _inAtlas.Concat(_wanted).Order().ToArray();

        public void MarkLoaded()
        {
            _inAtlas.UnionWith(_wanted);
            _wanted.Clear();
        }
    }
}
