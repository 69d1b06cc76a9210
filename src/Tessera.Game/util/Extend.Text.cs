/*
 * Turns vectors, hex colours and the data path into other forms without keeping state; both other
 * colour methods go through ExchangeColor, so its fallback governs them too.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Engine;

public partial class Extend
{
    /// <summary>"(x,y,z)" with three decimals each, for example "(1.000,2.500,-3.000)".</summary>
    public static string BetterString(Vector3 a) =>
        "(" + a.X.ToString("f3", CultureInfo.CurrentCulture) + "," + a.Y.ToString("f3", CultureInfo.CurrentCulture) + "," +
        a.Z.ToString("f3", CultureInfo.CurrentCulture) + ")";

    /// <summary>The colour of a hex text, "#" optional; white when it does not parse.</summary>
    public static Color ExchangeColor(string FFFFFF)
    {
        ArgumentNullException.ThrowIfNull(FFFFFF);
        // A "#" anywhere counts, so only a text without one gets the prefix: "FF0000" becomes
        // "#FF0000".
        var html = FFFFFF.Contains('#') ? FFFFFF : "#" + FFFFFF;
        var color = Color.White;
        if (Color.TryParseHtml(html, out var parsed))
        {
            color = parsed;
        }
        return color;
    }

    public static Color ToColor(string a) => ExchangeColor(a);

    public static Color[] ExchangeColors(string[] htmls)
    {
        ArgumentNullException.ThrowIfNull(htmls);
        // Keeps length and order: an unparsable entry becomes white at its own index, while a null
        // entry throws.
        return Array.ConvertAll(htmls, ExchangeColor);
    }

    public static string GetLoadPersistentPath() => "file://" + Application.DataPath;
}
