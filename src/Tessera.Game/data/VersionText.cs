using System.Globalization;

namespace WorkSpace
{
    /// <summary>App versions compared part by part as numbers ("1.10.0" is above "1.9").</summary>
    public static class VersionText
    {
        /// <summary>Negative, zero or positive as a is below, equal to or above b. Missing parts count as 0.</summary>
        public static int Compare(string? a, string? b)
        {
            var left = (a ?? "").Trim().Split('.');
            var right = (b ?? "").Trim().Split('.');
            int n = Math.Max(left.Length, right.Length);
            for (int i = 0; i < n; i++)
            {
                var l = i < left.Length ? left[i] : "0";
                var r = i < right.Length ? right[i] : "0";
                bool ln = long.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out var lv);
                bool rn = long.TryParse(r, NumberStyles.None, CultureInfo.InvariantCulture, out var rv);
                int c = ln && rn ? lv.CompareTo(rv) : string.CompareOrdinal(l, r);
                if (c != 0) return c;
            }
            return 0;
        }
    }
}
