namespace Tessera.Engine;

/// <summary>Fixed-width decimal fields of stored texts (dates and times written in a known form).</summary>
public static class AsciiNumber
{
    /// <summary>
    /// Reads the <paramref name="count"/> characters from <paramref name="start"/> as an unsigned decimal number;
    /// false when any of them is not an ASCII digit. The caller checks that the text is long enough.
    /// </summary>
    public static bool TryRead(string text, int start, int count, out int number)
    {
        number = 0;
        for (var i = start; i < start + count; i++)
        {
            if (!char.IsAsciiDigit(text[i])) return false;
            number = number * 10 + (text[i] - '0');
        }
        return true;
    }
}
