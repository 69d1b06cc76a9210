/*
 * Draws hand-made draw lists through the shared raylib backend and compares pixels of the saved
 * screenshots with worked-out colours. RenderAndSave is the usual path: it draws one frame on the
 * window's thread, saves it, and loads the picture back for checks on the test's own thread.
 * Coordinates in the lists and in the pictures agree one to one, with y going up from the bottom.
 * Tests that resize the window do it through Resize and restore the size in a finally block,
 * because the other tests count on the fixture's size.
 */
using System.Numerics;
using Tessera.AssetGen;
using Tessera.Engine;
using Tessera.Engine.RaylibBackend;
using Xunit.Abstractions;
using Color = Tessera.Engine.Color;

namespace Tessera.Render.Tests.Window;

/// <summary>A known draw list through the real window, read back from the saved screenshot.</summary>
[Collection(WindowCollection.Name)]
public sealed class BackendRenderTests(WindowFixture window, ITestOutputHelper output)
{
    private static readonly Color Background = new(0.1f, 0.1f, 0.15f);
    /// <summary>
    /// Background in 8 bits, written out by hand: 0.1 × 255 is 25.5 and 0.15 × 255 is 38.25. The
    /// two must be changed together, since probes of empty areas expect this value.
    /// </summary>
    private static readonly (int, int, int) Bg = (26, 26, 38);

    /// <summary>
    /// Drawing and saving share one call to the window's thread, so no other frame can come between
    /// them. The save result is asserted outside, before the file is opened, so a failed save is
    /// reported as such and not as a missing file.
    /// </summary>
    private Picture RenderAndSave(DrawList list, string name)
    {
        var path = Artifacts.PathFor(name);
        var saved = window.Run(backend =>
        {
            backend.BeginFrame();
            backend.Render(list, Background);
            return backend.SaveScreenshot(path);
        });
        Assert.True(saved, "the screenshot was not written");
        output.WriteLine($"screenshot: {path}");
        return Picture.Load(path);
    }

    /// <summary>
    /// The tolerance is in the units of Picture.Distance and absorbs rounding and blending; probes
    /// that need a stricter or looser match pass their own.
    /// </summary>
    private static void AssertColour((int R, int G, int B) expected, (int R, int G, int B) actual, int tolerance = 12) =>
        Assert.True(Picture.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>A 2 × 2 picture: top row red, bottom row blue (PNG rows run top first).</summary>
    private static Texture2D RedOverBlue()
    {
        // Two rows of two pixels with four bytes each, 16 in all. Going through a PNG makes the
        // texture take the decoding path, including the order of its rows.
        byte[] rgba =
        [
            255, 0, 0, 255, 255, 0, 0, 255,
            0, 0, 255, 255, 0, 0, 255, 255,
        ];
        using var png = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, 2, 2, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
        return Texture2D.FromPng(png.ToArray(), "red-over-blue");
    }

    [Fact]
    public void Quads_land_where_the_draw_list_puts_them_with_y_up_textures_rotation_and_clips()
    {
        var redBlue = RedOverBlue();
        // Nearest sampling keeps a hard edge between red and blue. The probe at (330, 820) reads
        // the picture at a height of 0.6, where smooth filtering would mix some blue into the red.
        redBlue.PointFilter = true;
        var tile = Resources.LoadTexture("Sprites/Demo/tile_green");
        var list = new DrawList();
        list.AddRect(new Rect(20, 800, 100, 100), new Color(1f, 0.5f, 0f));
        list.AddRect(new Rect(150, 800, 100, 100), Color.White, redBlue);
        // The source rectangle starts at 0.5 with y up, so it takes the red half. At the same
        // height, y = 820, the whole picture in the quad before shows blue, which tells the two
        // apart.
        list.AddRect(new Rect(280, 800, 100, 100), Color.White, redBlue, new Rect(0, 0.5f, 1, 0.5f));
        list.AddRect(new Rect(20, 650, 120, 120), Color.White, tile);
        // With no texture given, the quad shows its plain colour, here at half opacity so that the
        // background must come through.
        list.AddRect(new Rect(160, 650, 120, 120), new Color(1, 1, 1, 0.5f));

        // A square turned 45° about (360, 700): a diamond that leaves its bounding box's corners empty.
        var c = new Vector2(360, 700);
        list.AddQuad(c + new Vector2(0, -60), c + new Vector2(-60, 0), c + new Vector2(0, 60), c + new Vector2(60, 0), Color.Yellow);

        // The clip covers x from 20 to 70 while the quad runs to 120, so the probe at x = 40 shows
        // magenta and the one at x = 100 shows the background.
        list.PushClip(new Rect(20, 500, 50, 100));
        list.AddRect(new Rect(20, 500, 100, 100), new Color(1, 0, 1));
        list.PopClip();

        // Nested clips intersect: the outer spans x 150 to 250 and the inner 200 to 300, which
        // leaves 200 to 250. The green quad spans 150 to 300, so the probes at 175, 225 and 275
        // fall before, inside and after that strip.
        list.PushClip(new Rect(150, 450, 100, 150));
        list.PushClip(new Rect(200, 500, 100, 100));
        list.AddRect(new Rect(150, 500, 150, 100), Color.Green);
        list.PopClip();
        // Drawn below the inner clip's area, at y 450 to 490, so it can show only if the pop
        // restored the outer clip. It runs to x = 300 but must still be cut at 250.
        list.AddRect(new Rect(150, 450, 150, 40), Color.Blue);
        list.PopClip();
        list.AddRect(new Rect(330, 450, 60, 40), Color.White);

        // Per-corner coordinates turning the picture a quarter: its top (red) on the left side.
        list.Add(new DrawItem
        {
            Kind = DrawKind.Quad, P0 = new(320, 520), P1 = new(320, 600), P2 = new(420, 600), P3 = new(420, 520),
            Color = Color.White, Texture = redBlue, Uv = new Rect(0, 0, 1, 1),
            CornerUv = new QuadUv(new(0, 1), new(1, 1), new(1, 0), new(0, 0)),
        });

        // The quad added last carries both a source rectangle and corner coordinates. Its left
        // corners have a height of 1 in the picture and its right corners 0, so red must appear on
        // the left and blue on the right.
        var pic = RenderAndSave(list, "backend-quads.png");

        // All the probes below rely on this: with equal sizes, a position in the draw list is the
        // same position in the picture.
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (pic.Width, pic.Height));
        AssertColour(Bg, pic.At(5, 5));
        AssertColour((255, 128, 0), pic.At(70, 850));
        AssertColour(Bg, pic.At(70, 905));                      // just above the solid quad
        AssertColour((255, 0, 0), pic.At(200, 880));            // top of the picture at the top
        AssertColour((0, 0, 255), pic.At(200, 820));
        AssertColour((255, 0, 0), pic.At(330, 820));            // the top half only, stretched
        // The tile is artwork and not a flat colour, so only the dominance of green is checked.
        var green = pic.At(80, 710);
        Assert.True(green.G > green.R + 60 && green.G > green.B + 20, $"the tile's middle should be green, got {green}");
        AssertColour(Bg, pic.At(22, 652), 30);                  // its rounded corner is transparent
        // Half of 255 plus half of 26 is about 140, and half of 255 plus half of 38 about 146.
        AssertColour((140, 140, 146), pic.At(220, 710), 8);     // half-transparent white over the background
        // Color.Yellow is not pure yellow; it comes out as (255, 235, 4).
        AssertColour((255, 235, 4), pic.At(360, 700));
        // This point is 6 pixels inside a corner of the diamond's bounding box. It lies 54 away
        // from the centre on both axes, and the two add up to 108, more than the 60 the diamond
        // reaches.
        AssertColour(Bg, pic.At(306, 646));
        AssertColour((255, 0, 255), pic.At(40, 550));
        AssertColour(Bg, pic.At(100, 550));                     // clipped away
        AssertColour(Bg, pic.At(175, 550));                     // outside the inner clip
        AssertColour((0, 255, 0), pic.At(225, 550));            // inside both clips
        AssertColour(Bg, pic.At(275, 550));                     // outside the outer clip
        AssertColour((0, 0, 255), pic.At(175, 470));            // the outer clip is back after the inner pop
        AssertColour(Bg, pic.At(275, 470));
        AssertColour((255, 255, 255), pic.At(360, 470));        // and no clip after the last pop
        // Both probes are at the same height. The plain rectangle varies only with height, so only
        // the corner coordinates can make them differ.
        AssertColour((255, 0, 0), pic.At(340, 560));            // corner coordinates win over the rect
        AssertColour((0, 0, 255), pic.At(400, 560));
    }

    /// <summary>A 2 × 2 white picture: a texture of its own that draws in the quad's colour.</summary>
    private static Texture2D White()
    {
        // Sixteen bytes of 255 give four opaque white pixels, which leave the quad's colour
        // unchanged when multiplied with it.
        var rgba = Enumerable.Repeat((byte)255, 2 * 2 * 4).ToArray();
        using var png = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, 2, 2, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
        return Texture2D.FromPng(png.ToArray(), "white");
    }

    [Fact]
    public void Items_of_alternating_textures_keep_their_painters_order_where_they_overlap()
    {
        // Quads with this picture look just like quads without one, so what shows at an overlap
        // depends on drawing order alone.
        var picture = White();
        var list = new DrawList();
        // Each overlaps the one before and the textures alternate: the picture, the plain colour, the picture.
        list.AddRect(new Rect(20, 300, 100, 100), Color.Red, picture);
        list.AddRect(new Rect(80, 300, 100, 100), Color.Blue);
        list.AddRect(new Rect(140, 300, 100, 100), Color.Green, picture);
        // Apart from all of them, the plain colour once more.
        list.AddRect(new Rect(300, 300, 50, 50), Color.Yellow);
        // A text over a quad of the picture, then the picture again over its first glyphs.
        list.AddRect(new Rect(20, 100, 360, 100), new Color(0.2f, 0.2f, 0.2f), picture);
        list.AddText("MMMMMM", FontFace.Default, 60, new Vector2(30, 120), Color.White);
        // Covers x from 30 to 100, the start of the text, and uses the same picture as the quad
        // beneath the text. Joining those two quads would put this one under the glyphs.
        list.AddRect(new Rect(30, 100, 70, 100), Color.Red, picture);

        var pic = RenderAndSave(list, "backend-batches.png");

        // The quads span x 20 to 120, 80 to 180 and 140 to 240. Grouping by texture would put blue
        // over both neighbours or under both, so one of the probes at x = 100 and x = 160 would
        // fail.
        AssertColour((255, 0, 0), pic.At(50, 350));
        AssertColour((0, 0, 255), pic.At(100, 350));            // over the first
        AssertColour((0, 255, 0), pic.At(160, 350));            // over the second, from the first one's picture
        AssertColour((0, 255, 0), pic.At(230, 350));
        AssertColour((255, 235, 4), pic.At(325, 325));
        Assert.Empty(pic.Ink(32, 102, 98, 198, (255, 0, 0)));   // the last quad hides the glyphs under it
        // Beyond the red quad the text must still show over the grey one, whose 0.2 channels are
        // 51 in 8 bits. The high threshold counts only pixels far from that grey.
        Assert.NotEmpty(pic.Ink(110, 102, 370, 198, (51, 51, 51), 120));
    }

    /// <summary>
    /// The red under the backdrop must survive in the last three rows. At 0.9 opacity a tenth of it
    /// remains, 0.1 × 255 or about 26, with 0.9 × 255 or about 230 of blue. The clip starts at y =
    /// 200, above the bottom square, and the short backdrop ends at h - 12, below the strip that
    /// starts at h - 10.
    /// </summary>
    public static TheoryData<string, bool, int, int, int> Backdrops => new()
    {
        // What covers the screen, whether the probe is at the top (else the bottom square), and what it shows.
        { "opaque", false, 0, 0, 255 },
        { "opaque", true, 0, 0, 255 },
        { "nearly opaque", false, 26, 0, 230 },
        { "inside a clip", false, 255, 0, 0 },
        { "short of the top", true, 255, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Backdrops))]
    public void A_backdrop_hides_what_lies_under_it_only_where_it_paints_every_pixel_opaquely(string backdrop, bool top, int r, int g, int b)
    {
        int w = WindowFixture.Width, h = WindowFixture.Height;
        var list = new DrawList();
        // Under the backdrop: a red square near the bottom and a red strip along the top.
        list.AddRect(new Rect(20, 20, 80, 80), Color.Red);
        list.AddRect(new Rect(20, h - 10, 80, 10), Color.Red);
        // The names must match the rows of Backdrops. A name without a case draws no backdrop at
        // all, so a new row needs a case here too.
        switch (backdrop)
        {
            case "opaque": list.AddRect(new Rect(0, 0, w, h), Color.Blue); break;
            case "nearly opaque": list.AddRect(new Rect(0, 0, w, h), Color.Blue with { A = 0.9f }); break;
            case "inside a clip":
                list.PushClip(new Rect(0, 200, w, h - 200));
                list.AddRect(new Rect(0, 0, w, h), Color.Blue);
                list.PopClip();
                break;
            case "short of the top": list.AddRect(new Rect(0, 0, w, h - 12), Color.Blue); break;
        }
        // Over it: a green square.
        list.AddRect(new Rect(200, 20, 80, 80), Color.Green);

        var pic = RenderAndSave(list, $"backend-backdrop-{backdrop.Replace(' ', '-')}.png");

        // The top probe sits in the middle of the 10 pixel strip and the bottom one in the middle
        // of the square. The green probe then shows that items after the backdrop are still drawn.
        AssertColour((r, g, b), top ? pic.At(60, h - 5) : pic.At(60, 60), 6);
        AssertColour((0, 255, 0), pic.At(240, 60));
    }

    [Fact]
    public void Screenshots_are_rgb_pngs_at_the_full_path()
    {
        var list = new DrawList();
        list.AddRect(new Rect(0, 0, 10, 10), Color.Red);
        // The random folder name means the folder doesn't exist yet, so saving has to create it,
        // and the search for leftovers at the end sees this run's files only.
        var dir = Path.Combine(Artifacts.Folder, "nested", Guid.NewGuid().ToString("N")[..8]);
        var path = Path.Combine(dir, "shot.png");
        Assert.True(window.Run(backend =>
        {
            backend.BeginFrame();
            backend.Render(list, Background);
            return backend.SaveScreenshot(path);
        }));
        // A PNG opens with 8 signature bytes, then the header chunk: 4 bytes of length, 4 of type,
        // 4 of width, 4 of height, 1 of bit depth and then the colour type. That puts the colour
        // type at index 25, so 26 bytes are enough.
        var header = File.ReadAllBytes(path)[..26];
        Assert.Equal(0x89, header[0]);
        Assert.Equal(2, header[25]);                            // PNG colour type 2: RGB, no alpha
        // A finished save must leave no temporary file beside the picture.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp*"));
    }

    /// <summary>
    /// The last column is the font file that must supply the glyphs, so the Japanese row also
    /// checks that the default face falls back to a second font.
    /// </summary>
    public static TheoryData<string, string, string> Scripts => new()
    {
        { "Latin", "Tessera Blocks", "DejaVuSans.ttf" },
        { "Cyrillic", "Тессера блоки", "DejaVuSans.ttf" },
        { "Japanese", "テッセラ日本語", "ipag.ttf" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Text_fills_its_line_box_as_wide_as_measured_in_the_font_that_has_it(string script, string text, string fontFile)
    {
        const float size = 48f;
        var box = new Vector2(30, 400);                         // bottom-left of the line box
        // Font queries run on the window's thread, and ToList finishes the listing there. Spaces
        // are removed first, so the font that supplies a space has no say in the check that
        // follows.
        var (nonSpace, width, lineHeight, baselineAbove) = window.Run(backend => (
            backend.Fonts.FilesUsed(FontFace.Default, text.Replace(" ", "")).ToList(),
            backend.Text.MeasureWidth(FontFace.Default, text, size),
            backend.Text.LineHeight(FontFace.Default, size),
            backend.Fonts.Baseline(FontFace.Default, size)));
        Assert.All(nonSpace, f => Assert.EndsWith(fontFile, f));
        // With y going up, the baseline lies above the bottom of the line box by the distance the
        // font reports.
        var baseline = box.Y + baselineAbove;
        var list = new DrawList();
        list.AddText(text, FontFace.Default, size, box, Color.White);
        var pic = RenderAndSave(list, $"backend-text-{script.ToLowerInvariant()}.png");

        // The band from y = 300 to 500 leaves room around the box, so text drawn too high or too
        // low is still found and then fails the range checks. The threshold of 200 leaves out
        // faint edge pixels.
        var ink = pic.Ink(0, 300, WindowFixture.Width, 500, Bg, 200);
        Assert.True(ink.Count > 300, $"{script}: only {ink.Count} text pixels");
        // The lowest ink must lie between the bottom of the box and just above the baseline, and
        // the highest at least 24 pixels, half the size, above the baseline but within the line's
        // height.
        Assert.InRange(ink.Min(p => p.Y), box.Y - 1, baseline + 2);
        Assert.InRange(ink.Max(p => p.Y), baseline + size * 0.5f, box.Y + lineHeight + 1);
        // Letters stand mostly above the baseline with little hanging below it. Text drawn upside
        // down could still fit the box, but would move much of its ink below this line.
        var above = ink.Count(p => p.Y >= baseline - 1);
        Assert.True(above > ink.Count * 0.8, $"{script}: {above} of {ink.Count} text pixels are above the baseline (upside down?)");
        // The ink may start or end up to 0.3 × 48 = 14.4 pixels inside the measured width, which
        // allows for the space at the sides of glyphs. On the outside only 1 or 2 pixels are
        // allowed.
        Assert.InRange(ink.Min(p => p.X), box.X - 1, box.X + size * 0.3f);
        Assert.InRange(ink.Max(p => p.X), box.X + width - size * 0.3f, box.X + width + 2);
        output.WriteLine($"{script}: measured {width:0.0} × {lineHeight:0.0} px");
    }

    [Fact]
    public void Rotated_text_turns_counter_clockwise_about_its_baseline_start()
    {
        var list = new DrawList();
        // A quarter turn to the left sends a point dx along the line and dy above it to dy left of
        // the start and dx above it. A spot 10 along and 20 up from (300, 300) lands at (280,
        // 310).
        list.AddText("IIIIIIIIII", FontFace.Default, 40, new Vector2(300, 300), Color.White, rotation: 90);
        var pic = RenderAndSave(list, "backend-text-rotated.png");
        var ink = pic.Ink(0, 0, WindowFixture.Width, WindowFixture.Height, Bg, 200);
        Assert.NotEmpty(ink);
        // Turned a quarter to the left, the line runs up from (300, 300) with its glyphs to the left of it.
        Assert.InRange(ink.Min(p => p.Y), 295, 310);
        Assert.True(ink.Max(p => p.Y) > 380, "the text should run upward");
        // The 40 pixel line height direction now points left, so the ink must stay between x = 250
        // and 300. A turn the other way would put it to the right of 300.
        Assert.True(ink.All(p => p.X <= 300 && p.X >= 250), "the glyphs should stand to the left of the box's bottom edge");
    }

    [Fact]
    public void The_pointer_arrives_in_game_screen_pixels_with_y_up() => window.Run(backend =>
    {
        // Raylib counts the mouse position from the top of the window, so 200 from the top must
        // arrive as the screen's height less 200.
        Raylib_cs.Raylib.SetMousePosition(100, 200);
        FrameInput input = default;
        // The move may take some frames to arrive, so up to 10 are drawn. If it never does, the
        // last input fails the assertion after the loop and shows where the pointer was.
        for (var i = 0; i < 10; i++)
        {
            backend.Render(new DrawList(), Background);   // Raylib reads the window's events after each frame
            input = backend.BeginFrame();
            if (input.PointerPosition == new Vector2(100, WindowFixture.Height - 200)) break;
        }
        Assert.Equal(new Vector2(100, WindowFixture.Height - 200), input.PointerPosition);
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (input.ScreenWidth, input.ScreenHeight));
        Assert.False(input.PointerDown);
        Assert.False(input.QuitRequested);
    });

    [Fact]
    public void A_wider_window_letterboxes_the_game_screen_and_maps_the_pointer_into_it() => window.Run(backend =>
    {
        try
        {
            Resize(backend, WindowFixture.Width + 350, WindowFixture.Height);
            FrameInput input = default;
            // The extra 350 pixels are split into bars of 175. The mouse is put 10 pixels into the
            // game screen and 20 above the bottom, so it must arrive as (10, 20).
            Raylib_cs.Raylib.SetMousePosition(175 + 10, WindowFixture.Height - 20);
            for (var i = 0; i < 10; i++)
            {
                backend.Render(new DrawList(), Background);
                input = backend.BeginFrame();
                if (input.PointerPosition == new Vector2(10, 20)) break;
            }
            Assert.Equal(new Viewport(175, 0, WindowFixture.Width, WindowFixture.Height), backend.Viewport);
            Assert.Equal((WindowFixture.Width, WindowFixture.Height), (input.ScreenWidth, input.ScreenHeight));
            Assert.Equal(new Vector2(10, 20), input.PointerPosition);

            var list = new DrawList();
            list.AddRect(new Rect(-100, -100, 2000, 2000), Color.Red);  // spills past the screen on every side
            backend.Render(list, Background);
            var path = Artifacts.PathFor("backend-letterbox.png");
            // The saved picture holds only the game screen. Red in two opposite corners shows that
            // it was cut at the right place, since an offset would bring a bar's clear colour into
            // one of them.
            Assert.True(backend.SaveScreenshot(path));
            var pic = Picture.Load(path);
            Assert.Equal((WindowFixture.Width, WindowFixture.Height), (pic.Width, pic.Height));
            AssertColour((255, 0, 0), pic.At(0, 0));
            AssertColour((255, 0, 0), pic.At(WindowFixture.Width - 1, WindowFixture.Height - 1));
        }
        finally
        {
            Resize(backend, WindowFixture.Width, WindowFixture.Height);
        }
    });

    /// <summary>Resizes the window and draws empty frames until Raylib has seen the new size.</summary>
    private static void Resize(RaylibBackend backend, int width, int height)
    {
        Raylib_cs.Raylib.SetWindowSize(width, height);
        // Raylib learns of the new size from window events, which are handled as frames are drawn,
        // hence the loop. It gives up after 60 frames, and the assertion below then reports the
        // size that was reached.
        for (var i = 0; i < 60 && (Raylib_cs.Raylib.GetScreenWidth() != width || Raylib_cs.Raylib.GetScreenHeight() != height); i++)
        {
            backend.Render(new DrawList(), Background);
            backend.BeginFrame();
        }
        Assert.Equal((width, height), (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
    }

    /// <summary>What moves with the game screen's place in the window: clips (nested), a reveal, text, a turned quad, and a quad past every edge.</summary>
    private static DrawList PlacedItems()
    {
        var tile = Resources.LoadTexture("Sprites/Demo/tile_green");
        var list = new DrawList();
        // These two quads reach 50 pixels past the left and right edges and past the bottom or
        // top, so they would paint over the bars if drawing weren't cut at the game screen.
        list.AddRect(new Rect(-50, -50, WindowFixture.Width + 100, 80), new Color(0.9f, 0.3f, 0.1f));
        list.AddRect(new Rect(-50, WindowFixture.Height - 30, WindowFixture.Width + 100, 80), new Color(0.2f, 0.6f, 0.9f));
        // The fractional edges make the rounding of a clip matter: it must fall on the same pixels
        // when the game screen is shifted within the window.
        list.PushClip(new Rect(40.5f, 600.25f, 200, 150));
        list.AddRect(new Rect(0, 550, 300, 300), Color.White, tile);
        list.PushClip(new Rect(100, 650, 300, 60));
        list.AddRect(new Rect(0, 550, 400, 300), new Color(1, 0, 1, 0.6f));
        list.PopClip();
        list.PopClip();
        list.Add(new DrawItem
        {
            Kind = DrawKind.Quad, P0 = new(260, 300), P1 = new(260, 500), P2 = new(440, 500), P3 = new(440, 300),
            Color = Color.White, Texture = tile, Uv = new Rect(0, 0, 1, 1), Reveal = new RevealCircle(new Vector2(330, 410), 55.5f),
        });
        // Slanted edges and partial opacity make a small shift show up as changed pixels along the
        // whole outline.
        var c = new Vector2(120, 400);
        list.AddQuad(c + new Vector2(0, -70), c + new Vector2(-70, 0), c + new Vector2(0, 70), c + new Vector2(70, 0), new Color(1, 1, 0, 0.8f));
        list.AddText("Tessera 123", FontFace.Default, 44, new Vector2(30, 150), Color.White, rotation: 8);
        return list;
    }

    /// <summary>
    /// Both extras are even, so the bars are a whole number of pixels, 175 and 20, and the game
    /// screen moves without any change in how edges fall on pixels.
    /// </summary>
    public static TheoryData<int, int> Letterboxes => new()
    {
        { 350, 0 },   // bars left and right
        { 0, 40 },    // bars above and below
    };

    [Theory]
    [MemberData(nameof(Letterboxes))]
    public void A_letterboxed_game_screen_shows_the_same_pixels_as_a_fitted_one_and_the_bars_only_the_clear_colour(int extraWidth, int extraHeight)
    {
        // The same list is drawn in both window sizes, so its place in the window is the only
        // thing that differs.
        var list = PlacedItems();
        var fitted = RenderAndSave(list, "backend-placed-fitted.png");
        var name = $"backend-placed-letterbox-{extraWidth}x{extraHeight}.png";
        var (viewport, bars) = window.Run(backend =>
        {
            try
            {
                Resize(backend, WindowFixture.Width + extraWidth, WindowFixture.Height + extraHeight);
                backend.BeginFrame();
                backend.Render(list, Background);
                Assert.True(backend.SaveScreenshot(Artifacts.PathFor(name)), "the screenshot was not written");
                // The bars are read straight after the save and before the finally block resizes
                // the window, because resizing draws empty frames over this one.
                return (backend.Viewport, BarPixels(backend.Viewport));
            }
            finally
            {
                Resize(backend, WindowFixture.Width, WindowFixture.Height);
            }
        });
        Assert.Equal(new Viewport(extraWidth / 2, extraHeight / 2, WindowFixture.Width, WindowFixture.Height), viewport);
        // Assert.All passes on an empty list, so this check is what proves that there were bar
        // pixels to compare.
        Assert.NotEmpty(bars);
        Assert.All(bars, p => Assert.Equal(Bg, p));

        var letterboxed = Picture.Load(Artifacts.PathFor(name));
        Assert.Equal((fitted.Width, fitted.Height), (letterboxed.Width, letterboxed.Height));
        // Texture coordinates are interpolated from window positions: where a quad is turned, the last bit of a
        // filtered sample may round the other way. A clip, reveal or quad out of place differs by far more.
        var off = new List<(int X, int Y)>();
        for (var y = 0; y < fitted.Height; y++)
            for (var x = 0; x < fitted.Width; x++)
            {
                var (a, b) = (fitted.At(x, y), letterboxed.At(x, y));
                // Takes the largest difference among the three channels and lets one level pass;
                // two levels in a single channel already count as a mismatch.
                if (Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 1) off.Add((x, y));
            }
        // The message is built even when the test passes, so the first entry is read only if there
        // is one.
        Assert.True(off.Count == 0, $"{off.Count} pixels differ, the first at {(off.Count > 0 ? off[0] : default)}");
    }

    /// <summary>The window's pixels outside the game screen, read from the frame not yet shown.</summary>
    private static unsafe List<(int, int, int)> BarPixels(Viewport viewport)
    {
        // The image and its colour array are memory held by Raylib, not by the garbage collector,
        // so both have to be unloaded here. The colours are copied into the list before that
        // happens.
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            var colors = Raylib_cs.Raylib.LoadImageColors(image);
            var bars = new List<(int, int, int)>();
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                {
                    // Image rows run from the top. With equal bars above and below, the game
                    // screen covers the same rows counted from either end, so the viewport's y
                    // needs no flipping.
                    if (x >= viewport.X && x < viewport.X + viewport.Width && y >= viewport.Y && y < viewport.Y + viewport.Height) continue;
                    var c = colors[y * image.Width + x];
                    bars.Add((c.R, c.G, c.B));
                }
            Raylib_cs.Raylib.UnloadImageColors(colors);
            return bars;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void A_call_from_another_thread_is_refused_with_the_reason()
    {
        // The test runs on a different thread from the window, so using the returned backend here
        // must throw, and the message must name the reason.
        var backend = window.Run(b => b);   // handed out of the window's thread on purpose
        var ex = Assert.Throws<InvalidOperationException>(() => backend.Render(new DrawList(), Background));
        Assert.Contains("thread that opened it", ex.Message);
    }

    [Fact]
    public void Clipboard_text_round_trips() => window.Run(backend =>
    {
        // Cyrillic, Japanese and a long dash would be damaged by any step that keeps only ASCII or
        // a single code page.
        backend.SetClipboard("Tessera — тест — テスト");
        Assert.Equal("Tessera — тест — テスト", backend.GetClipboard());
    });
}
