using System.Globalization;

namespace Quenzo.Utils;

public class CalculateUtil
{
    /// <summary>
    /// Compares dotted versions part by part as numbers ("1.10" is above "1.9"). Answers the
    /// difference of the first differing parts, else the difference of the part counts, so
    /// "1.2" is below "1.2.0".
    /// </summary>
    /// <exception cref="FormatException">A part is not a decimal integer.</exception>
    public static int CompareVersionName(string firstVersionName, string secondVersionName)
    {
        ArgumentNullException.ThrowIfNull(firstVersionName);
        ArgumentNullException.ThrowIfNull(secondVersionName);
        var first = firstVersionName.Split('.');
        var second = secondVersionName.Split('.');
        var common = Math.Min(first.Length, second.Length);
        for (var i = 0; i < common; i++)
        {
            var a = int.Parse(first[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
            var b = int.Parse(second[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (a != b)
            {
                return (int)Math.Clamp((long)a - b, int.MinValue, int.MaxValue);
            }
        }
        return first.Length - second.Length;
    }
}
