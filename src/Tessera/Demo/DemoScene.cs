/*
 * Builds the demo screen in code, from its text to its board and button. Register gives the world
 * Build under Name; Build then creates the objects through Place, on which Panel, Label and
 * OneShotBurst rest. It also connects the parts: DemoBoard receives the tiles, flash, burst and
 * counter it animates, and the button's click leads back to DemoBoard.Celebrate. The tiles must be
 * added before DemoBoard.Start runs, because that is where their drop is set up.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Particles;
using Tessera.Engine.UI;
using Color = Tessera.Engine.Color;

namespace Tessera.Demo;

/// <summary>
/// The screen the program shows until the game's launcher takes over: one canvas with a backdrop, a title,
/// a card of text in English, Russian and Japanese, a board of tiles that drop in and celebrate a full row
/// with a flash and a particle burst, and a button that answers the mouse.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    // Placed in design units (1125 × 2436, y up) by their centres, so the render test can find them.
    public const float CellSize = 118f;
    /// <summary>
    /// The x of 562.5 is half the design width of 1125, so the block is centred across the screen.
    /// </summary>
    public static readonly Vector2 BoardCentre = new(562.5f, 1180f);
    public static readonly Vector2 TitleCentre = new(562.5f, 2230f);
    public static readonly Vector2 CardCentre = new(562.5f, 1905f);
    public static readonly Vector2 ButtonCentre = new(562.5f, 400f);

    /// <summary>The board, bottom row first: R, O, Y, G, B, P are tile colours, '.' an empty slot. Row 4 is full.</summary>
    public static readonly string[] Rows =
    [
        "BBB.O..Y",
        ".B..GYYY",
        "RR.GG..Y",
        "R..G.OO.",
        "RRGGBBOO",
        "..P..YY.",
        ".PPP.B..",
        "..P..BB.",
    ];

    /// <summary>
    /// Counted from 0 at the bottom, and must name an entry of Rows without a '.'. The flash and
    /// the burst are placed by it, and DemoBoard.Celebrate pops the tiles whose row equals it.
    /// </summary>
    public const int FullRow = 4;

    public static readonly Color Ink = new(0.95f, 0.96f, 1f);
    private static readonly Color Dim = new(0.62f, 0.66f, 0.82f);

    public static void Register(World world) => world.RegisterScene(Name, Build);

    /// <summary>The centre of a board cell in design units.</summary>
    public static Vector2 CellCentre(int column, int row) =>
        BoardCentre + new Vector2((column - 3.5f) * CellSize, (row - 3.5f) * CellSize);

    public static void Build()
    {
        var canvas = new GameObject("DemoCanvas").AddComponent<Canvas>();

        // The zero centre and size are only placeholders, since stretching to the parent decides
        // the rectangle.
        var backdrop = Place("Backdrop", canvas, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Image>();
        backdrop.Transform.StretchToParent();
        backdrop.Sprite = Sprite("backdrop");
        backdrop.RaycastTarget = false;

        var title = Label("Title", canvas, TitleCentre, new Vector2(1000, 230), "Tessera", 170, Ink);
        title.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(0, -8);
        Label("Subtitle", canvas, TitleCentre - new Vector2(0, 150), new Vector2(1000, 70), "engine demo", 52, Dim);

        var card = Panel("Card", canvas, CardCentre, new Vector2(1000, 250), new Color(1, 1, 1, 0.07f));
        // Positions inside the card count from its bottom-left corner: x 500 is the middle of its
        // 1000 units, and the three lines sit 65 apart around the middle height of 125.
        Label("English", card, new Vector2(500, 190), new Vector2(960, 64), "Place the blocks, clear the lines!", 50, Ink);
        Label("Russian", card, new Vector2(500, 125), new Vector2(960, 64), "Ставь блоки — собирай линии!", 50, Ink);
        Label("Japanese", card, new Vector2(500, 60), new Vector2(960, 64), "ブロックを置いて、列を消そう！", 50, Ink);

        // Eight cells of 118 make 944, and 56 more leaves a margin of 28 on each side, 1000 in
        // all.
        var boardPanel = Panel("Board", canvas, BoardCentre, new Vector2(CellSize * 8 + 56, CellSize * 8 + 56), new Color(0.05f, 0.06f, 0.11f, 0.85f));
        var board = boardPanel.GameObject.AddComponent<DemoBoard>();
        // The centre of cell (0, 0) from the panel's corner: 28 + 59 = 87. Column 7 then lies at
        // 87 + 826 = 913, again 87 from the far edge. CellCentre gives the same places in canvas
        // units, so a change to the margin or the cell size must keep the two in step.
        var origin = new Vector2(28 + CellSize / 2, 28 + CellSize / 2);
        for (var row = 0; row < 8; row++)
        {
            for (var col = 0; col < 8; col++)
            {
                var at = origin + new Vector2(col * CellSize, row * CellSize);
                // Each cell gets a slot, also where a tile will lie, so the board looks complete
                // while tiles are still falling. At 112 units it is slightly smaller than the 114
                // of a tile, which therefore covers it.
                var slot = Place($"Slot{col}{row}", boardPanel, at, new Vector2(CellSize - 6, CellSize - 6)).GameObject.AddComponent<Image>();
                slot.Sprite = Sprite("slot");
                slot.Color = new Color(0.17f, 0.19f, 0.32f);
                slot.RaycastTarget = false;
                // Rows lists the bottom row first and y grows upwards, so the row index needs no
                // flipping.
                var letter = Rows[row][col];
                if (letter == '.') continue;
                var tile = Place($"Tile{col}{row}", boardPanel, at, new Vector2(CellSize - 4, CellSize - 4)).GameObject.AddComponent<Image>();
                tile.Sprite = Sprite(TileName(letter));
                tile.RaycastTarget = false;
                // The tile is handed over at its final place: DemoBoard.Start reads that as the
                // landing height before lifting the tile. The row sets its drop delay and later
                // marks the full row.
                board.Add(tile, row);
            }
        }

        // Centred 3.5 cells right of the first cell's centre, 87 + 413 = 500, the middle of the
        // panel, and 4 cells up, so it covers exactly the 944 by 118 units of the full row.
        var flash = Place("RowFlash", boardPanel, origin + new Vector2(3.5f * CellSize, FullRow * CellSize), new Vector2(CellSize * 8, CellSize)).GameObject.AddComponent<Image>();
        flash.Sprite = Sprite("panel", 40);
        flash.Type = ImageType.Sliced;
        // Starts fully transparent; Celebrate fades it in to 0.55 and back to 0.
        flash.Color = Color.White with { A = 0 };
        flash.RaycastTarget = false;
        board.Flash = flash;
        board.RowBurst = RowBurst(boardPanel, origin + new Vector2(3.5f * CellSize, FullRow * CellSize));

        // The starting text has the same form as the one Celebrate writes, so the first click only
        // changes the number.
        var counter = Label("Counter", canvas, ButtonCentre + new Vector2(0, 150), new Vector2(900, 70), "Clicks: 0", 46, Dim);
        var button = Panel("Button", canvas, ButtonCentre, new Vector2(720, 170), new Color(0.27f, 0.73f, 0.46f), sprite: "button", radius: 48);
        var b = button.GameObject.AddComponent<Button>();
        b.Colors = new ColorBlock(new Color(0.9f, 0.9f, 0.9f), Color.White, new Color(0.72f, 0.72f, 0.72f), new Color(0.6f, 0.6f, 0.6f, 0.5f), 1f, 0.08f);
        // The button's own middle is (360, 85), so the text sits 7 units above it.
        var label = Label("Label", button, new Vector2(360, 92), new Vector2(700, 80), "Press me · Жми · 押して", 54, Color.White);
        label.GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(0, -4);
        var motion = button.GameObject.AddComponent<ButtonMotion>();
        // The burst hangs on the canvas and not on the button, so the button's growing and sinking
        // does not scale the sparks.
        motion.Burst = ButtonBurst(canvas, ButtonCentre);
        // A click has two effects by separate routes: this listener celebrates on the board and
        // counts, while ButtonMotion plays the button's own burst. The counter may be set
        // afterwards because Celebrate reads it only when it runs.
        b.OnClick.AddListener(() => board.Celebrate(byClick: true));
        board.Counter = counter;

        Label("Footer", canvas, new Vector2(562.5f, 150), new Vector2(1000, 50), "Raylib backend · design 1125 × 2436", 34, Dim with { A = 0.7f });
    }

    /// <summary>
    /// Purple serves 'P' and also any letter not listed; '.' does not get here, as Build skips
    /// empty slots first.
    /// </summary>
    private static string TileName(char letter) => letter switch
    {
        'R' => "tile_red",
        'O' => "tile_orange",
        'Y' => "tile_yellow",
        'G' => "tile_green",
        'B' => "tile_blue",
        _ => "tile_purple",
    };

    private static Sprite Sprite(string name, float border = 0)
    {
        var texture = Resources.LoadTexture("Sprites/Demo/" + name);
        // The type needs its namespace here because this method's own name hides it. A positive
        // border applies to all four sides for sliced drawing, and 0 passes null for no border.
        return Engine.Sprite.FromTexture(texture, border > 0 ? new Vector4(border) : null);
    }

    /// <summary>A rect whose centre is <paramref name="centre"/> from the parent's bottom-left corner.</summary>
    private static RectTransform Place(string name, Component parent, Vector2 centre, Vector2 size)
    {
        var rt = new GameObject(name, parent.Transform).Transform;
        // Both anchors sit on the parent's bottom-left corner, so the position is measured from
        // there and the size does not follow the parent's.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        return rt;
    }

    /// <summary>
    /// The radius becomes the sprite's border, which keeps the corners unstretched at any panel
    /// size. The raycast setting is left alone, unlike in Label, so the button's panel can receive
    /// the pointer through its text.
    /// </summary>
    private static Image Panel(string name, Component parent, Vector2 centre, Vector2 size, Color color, string sprite = "panel", float radius = 40)
    {
        var image = Place(name, parent, centre, size).GameObject.AddComponent<Image>();
        image.Sprite = Sprite(sprite, radius);
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    private static Text Label(string name, Component parent, Vector2 centre, Vector2 size, string value, float fontSize, Color color)
    {
        var text = Place(name, parent, centre, size).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        // Overflow both ways lets text larger than its rectangle still show whole; the rectangle
        // then serves only to centre it.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>An emitter that waits to be played and then throws <paramref name="count"/> sparks at once.</summary>
    private static ParticleSystem OneShotBurst(string name, Component parent, Vector2 centre, int count)
    {
        var ps = Place(name, parent, centre, new Vector2(10, 10)).GameObject.AddComponent<ParticleSystem>();
        // With no automatic start, no loop and a rate of 0, the one burst at time 0 is the sole
        // source of sparks, and they appear only when Play is called.
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.2f;
        ps.RateOverTime = 0;
        ps.Bursts.Add(new Burst(0, count));
        ps.Sprite = Sprite("particle");
        return ps;
    }

    private static ParticleSystem RowBurst(Component parent, Vector2 centre)
    {
        var ps = OneShotBurst("RowBurst", parent, centre, 90);
        ps.Shape = EmitterShape.Cone;
        // Four cells are 472 units, half the width of the row, so the sparks start along its whole
        // length.
        ps.ShapeRadius = CellSize * 4;
        ps.ConeAngle = 35;
        ps.StartSpeed = new MinMax(500, 1200);
        ps.StartLifetime = new MinMax(0.9f, 1.5f);
        ps.StartSize = new MinMax(30, 70);
        ps.StartColor = new MinMaxColor(new Color(1f, 0.8f, 0.3f), new Color(1f, 1f, 0.85f));
        // Sparks keep their full colour for the first 60% of their life, then fade to transparent
        // by its end.
        ps.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.6f, Color.White), (1f, Color.White with { A = 0 }));
        ps.Gravity = new Vector2(0, -1500);
        ps.Seed = 2436; // the same sparks every time: the screenshot is reproducible
        return ps;
    }

    private static ParticleSystem ButtonBurst(Component parent, Vector2 centre)
    {
        // No seed is set, unlike for the row's burst, as this one plays only on a click.
        var ps = OneShotBurst("ButtonBurst", parent, centre, 60);
        ps.Shape = EmitterShape.Circle;
        ps.ShapeRadius = 90;
        ps.StartSpeed = new MinMax(450, 1000);
        ps.StartLifetime = new MinMax(0.6f, 1f);
        ps.StartSize = new MinMax(26, 56);
        ps.StartColor = new MinMaxColor(new Color(0.45f, 0.85f, 1f), new Color(1f, 0.55f, 0.85f));
        ps.ColorOverLifetime = new ColorGradient((0f, Color.White), (1f, Color.White with { A = 0 }));
        ps.Gravity = new Vector2(0, -1400);
        return ps;
    }
}
