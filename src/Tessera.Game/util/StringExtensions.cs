using Tessera.Engine;

namespace PMCommon;

public static class StringExtensions
{
    /// <summary>Turns every escaped "\n" (a backslash and an n) into a real line break.</summary>
    public static string WrapLines(this string curStr)
    {
        ArgumentNullException.ThrowIfNull(curStr);
        return curStr.Replace("\\n", "\n", StringComparison.Ordinal);
    }

    /// <summary>The colour of an HTML-style colour text, or <paramref name="defColor"/> when it does not parse.</summary>
    public static Color ParseToColor(this string? curStr, Color defColor) =>
        Color.TryParseHtml(curStr, out var color) ? color : defColor;

    /// <summary>As <see cref="ParseToColor(string?, Color)"/> with opaque black as the default.</summary>
    public static Color ParseToColor(this string? curStr) => ParseToColor(curStr, new Color(0, 0, 0, 1));
}
