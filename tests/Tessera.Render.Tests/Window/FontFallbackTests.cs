/*
 * Gives the renderer font files that are missing, misnamed or no fonts at all, and checks both the
 * log and the drawn pixels. Each test builds a FontFace on files in its own temporary folder,
 * starts capturing the log, and only then lets window.Run measure, draw or look up characters with
 * it. The order matters, because a warning given on first use would otherwise escape the capture.
 * The last test uses working fonts only and checks that a fallback first needed in the middle of a
 * text is drawn in that same frame.
 */
using System.Numerics;
using Tessera.Engine;
using Xunit.Abstractions;
using Color = Tessera.Engine.Color;

namespace Tessera.Render.Tests.Window;

/// <summary>Fonts that cannot be loaded: one warning, then the next font of the chain or the built-in one.</summary>
[Collection(WindowCollection.Name)]
public sealed class FontFallbackTests(WindowFixture window, ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case has an empty folder of its own
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tessera-fonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Copies the default font under a chosen name, whose extension can decide whether it loads.
    /// File.Copy refuses to overwrite, so a name can be used only once per test.
    /// </summary>
    private string DejaVuCopy(string name)
    {
        var source = FontFace.Default.File ?? throw new InvalidOperationException("DejaVu Sans is not installed (fonts-dejavu-core)");
        var path = Path.Combine(_dir, name);
        File.Copy(source, path);
        return path;
    }

    public static TheoryData<string, string> Broken => new()
    {
        // Raylib reads only .ttf/.otf and answers anything else with its built-in font without a word.
        { "font file with a name Raylib refuses", "ttc" },
        { "file that is no font", "garbage" },
        { "missing file", "missing" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_font_that_cannot_load_warns_once_and_its_text_still_shows(string what, string kind)
    {
        var file = kind switch
        {
            "ttc" => DejaVuCopy("DejaVuSans.ttc"),
            "garbage" => WriteGarbage(),
            _ => Path.Combine(_dir, "nowhere.ttf"),
        };
        // The kind is part of the name, as in "Broken-ttc", which lets the log check below pick
        // out this face's warnings.
        var face = new FontFace("Broken-" + kind, file);
        using var log = Log.Capture();

        var path = Artifacts.PathFor($"font-fallback-{kind}.png");
        var (width, saved) = window.Run(backend =>
        {
            var w = backend.Text.MeasureWidth(face, "Hello", 40);
            // A second measurement and then a draw use the same face again, so a warning repeated
            // on each use would break the check for a single one.
            backend.Text.MeasureWidth(face, "Hello again", 40);
            var list = new DrawList();
            list.AddText("Hello", face, 40, new Vector2(40, 300), Color.White);
            backend.BeginFrame();
            backend.Render(list, Color.Black);
            return (w, backend.SaveScreenshot(path));
        });
        Assert.True(saved);
        output.WriteLine($"{what}: {path}");

        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains(face.Name)).ToList();
        Assert.Single(warnings);
        Assert.Contains("built-in font", warnings[0].Message);
        Assert.True(width > 0);
        // The region surrounds the text placed at (40, 300), with room above and below for its
        // 40-pixel size.
        var ink = Picture.Load(path).Ink(0, 250, 450, 400, (0, 0, 0), 200);
        Assert.True(ink.Count > 50, $"{what}: the built-in font drew only {ink.Count} pixels");
    }

    [Fact]
    public void A_broken_first_font_hands_its_characters_to_the_working_fallback()
    {
        var fallback = new FontFace("DejaVuCopy", DejaVuCopy("DejaVuSans.ttf"));
        var face = new FontFace("Broken-first", Path.Combine(_dir, "nowhere.ttf"), fallback);
        using var log = Log.Capture();
        // ToList finishes the lookup inside the window's callback, so no query on the backend is
        // left to run outside it.
        var files = window.Run(backend => backend.Fonts.FilesUsed(face, "Привет").ToList());
        Assert.All(files, f => Assert.Equal(fallback.File, f));
        // The warning must name the font that failed and the one that takes over, where a face
        // without a fallback reports the built-in font.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Broken-first") && e.Message.Contains("DejaVuCopy"));
    }

    [Fact]
    public void A_fallback_whose_characters_are_drawn_for_the_first_time_draws_them_beside_the_first_font()
    {
        // Fresh copies: no chain has loaded these files, so the fallback has no atlas before this frame.
        var japaneseFile = FontFace.Default.Fallbacks[0].File ?? throw new InvalidOperationException("IPAGothic is not installed (fonts-ipafont-gothic)");
        var copy = Path.Combine(_dir, "ipag-copy.ttf");
        File.Copy(japaneseFile, copy);
        var face = new FontFace("Latin-copy", DejaVuCopy("latin-copy.ttf"), new FontFace("Japanese-copy", copy));
        // The Latin part is the exact start of the text, so its width tells where the Japanese
        // characters begin.
        const string latin = "Go ", text = "Go 日本語";
        const float size = 40;
        var origin = new Vector2(40, 300);
        using var log = Log.Capture();
        var path = Artifacts.PathFor("font-fallback-first-use.png");
        var (files, latinWidth, width, saved) = window.Run(backend =>
        {
            var list = new DrawList();
            list.AddText(text, face, size, origin, Color.White);
            // The frame is drawn before anything is measured or looked up, since either could load
            // the fallback early and the draw would no longer be its first use.
            backend.BeginFrame();
            backend.Render(list, Color.Black);
            return (backend.Fonts.FilesUsed(face, text).ToList(), backend.Text.MeasureWidth(face, latin, size),
                backend.Text.MeasureWidth(face, text, size), backend.SaveScreenshot(path));
        });
        Assert.True(saved);
        output.WriteLine(path);
        // The text ends in Japanese, and the last file listed must be the fallback's copy.
        Assert.Equal(copy, files[^1]);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        var picture = Picture.Load(path);
        // Two pixels are left out on each side of the border between the scripts, so a glyph's
        // edge is not counted for its neighbour. With a Latin width of 60.7 the left region ends
        // at 98 and the right one starts at 102.
        var left = picture.Ink((int)origin.X, 280, (int)(origin.X + latinWidth) - 2, 360, (0, 0, 0), 200);
        var right = picture.Ink((int)(origin.X + latinWidth) + 2, 280, (int)(origin.X + width) + 2, 360, (0, 0, 0), 200);
        Assert.True(left.Count > 50, $"the Latin letters drew {left.Count} pixels");
        Assert.True(right.Count > 150, $"the Japanese characters drew {right.Count} pixels");
    }

    /// <summary>
    /// The name ends in .ttf so that the file is not refused for its extension and fails on its
    /// contents instead.
    /// </summary>
    private string WriteGarbage()
    {
        var path = Path.Combine(_dir, "garbage.ttf");
        File.WriteAllText(path, "this is not a font at all, just text long enough to look like a header");
        return path;
    }
}
