/*
 * Reads score band keys and tests scores against them: Holds goes through TryParse, which reads
 * each bound with TryInt.
 */
using System.Globalization;

namespace WorkSpace
{
    /// <summary>
    /// Keys of the shape-weight bands ("ScoreBlocks"): "lower-upper" holds both ends, a single number holds
    /// itself and everything above.
    /// </summary>
    public static class ScoreBandKey
    {
        /// <summary>
        /// The result must be checked before the out values are used: "10-x" returns false with
        /// lower already set to 10.
        /// </summary>
        public static bool TryParse(string key, out int lower, out int? upper)
        {
            lower = 0;
            upper = null;
            // A minus sign counts as the separator, so "-5" splits into "" and "5" and is refused.
            var parts = key.Split('-');
            if (parts.Length == 1)
                return TryInt(parts[0], out lower);
            if (parts.Length == 2 && TryInt(parts[0], out lower) && TryInt(parts[1], out var high))
            {
                upper = high;
                return true;
            }
            return false;
        }

        public static bool Holds(string key, int score)
        {
            if (!TryParse(key, out var lower, out var upper)) return false;
            // A reversed band such as "20-10" parses but holds no score.
            return upper is int high ? lower <= score && score <= high : lower <= score;
        }

        private static bool TryInt(string text, out int value) =>
            int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
