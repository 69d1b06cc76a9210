namespace Tessera.AssetGen;

/// <summary>
/// The four 8 × 8 pictures the board fills itself with at game over ("Textures/Pixel/01" to "04"). Every
/// pixel is one of the seven board palette colours, so each cell maps to a block colour.
/// </summary>
public static class PixelPictures
{
    public const string Folder = "Textures/Pixel";

    /// <summary>The palette, by the digit the pictures use: orange, purple, red, green, blue, cyan, yellow.</summary>
    public static readonly (byte R, byte G, byte B)[] Palette =
    [
        (0xed, 0x7b, 0x23), (0x9e, 0x57, 0xe3), (0xcd, 0x31, 0x3c), (0x42, 0xb9, 0x41),
        (0x4d, 0x6a, 0xe8), (0x43, 0xbc, 0xe9), (0xef, 0xbd, 0x3a),
    ];

    /// <summary>Rows top first, one palette digit per pixel.</summary>
    public static readonly string[][] Pictures =
    [
        // a heart
        ["44444444", "42244224", "22222222", "22222222", "42222224", "44222244", "44422444", "44444444"],
        // a smiling face
        ["11666611", "16666661", "66366366", "66666666", "63666636", "66333366", "16666661", "11666611"],
        // rainbow diagonals
        ["01234560", "12345601", "23456012", "34560123", "45601234", "56012345", "60123456", "01234560"],
        // a framed checkerboard
        ["33333333", "30505053", "35050503", "30505053", "35050503", "30505053", "35050503", "33333333"],
    ];

    public static IReadOnlyList<string> Generate(string assetsRoot)
    {
        var dir = Path.Combine(assetsRoot, Folder);
        Directory.CreateDirectory(dir);
        var written = new List<string>();
        for (int n = 0; n < Pictures.Length; n++)
        {
            var rows = Pictures[n];
            var rgba = new byte[8 * 8 * 4];
            for (int r = 0; r < 8; r++)
                for (int c = 0; c < 8; c++)
                {
                    var (red, green, blue) = Palette[rows[r][c] - '0'];
                    var i = (r * 8 + c) * 4;
                    rgba[i] = red;
                    rgba[i + 1] = green;
                    rgba[i + 2] = blue;
                    rgba[i + 3] = 255;
                }
            var path = Path.Combine(dir, (n + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ".png");
            Canvas.WritePng(path, 8, 8, rgba);
            written.Add(path);
        }
        return written;
    }
}
