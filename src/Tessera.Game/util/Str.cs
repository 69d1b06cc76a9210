using System.Text;
using System.Text.RegularExpressions;

/// <summary>Text helpers: wildcard match, splitting, repeating, padding, cutting and replacing.</summary>
public static class Str
{
    /// <summary>Where the fill characters of <see cref="Pad"/> go.</summary>
    public enum PadTypes
    {
        Both = 0,
        Left = 1,
        Right = 2,
    }

    /// <summary>Equal texts, or <paramref name="value"/> matching the whole wildcard <paramref name="pattern"/> ("*" = any run).</summary>
    public static bool Is(string pattern, string value)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        ArgumentNullException.ThrowIfNull(value);
        return pattern == value || Regex.IsMatch(value, "^" + AsteriskWildcard(pattern) + "$");
    }

    /// <summary>The pattern as a regular expression: everything literal except "*", a shortest run of any characters.</summary>
    public static string AsteriskWildcard(string pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        return Regex.Escape(pattern).Replace(@"\*", ".*?");
    }

    public static string[] Split(string str, int length = 1)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        var pieces = new string[(str.Length + length - 1) / length];
        for (var i = 0; i < pieces.Length; i++)
        {
            var from = i * length;
            pieces[i] = str.Substring(from, Math.Min(length, str.Length - from));
        }
        return pieces;
    }

    /// <summary><paramref name="num"/> copies joined; a count of 0 answers the text itself, as callers have always had it.</summary>
    public static string Repeat(string str, int num)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentOutOfRangeException.ThrowIfNegative(num);
        if (num == 0)
        {
            return str;
        }
        var repeated = new StringBuilder(str.Length * num);
        for (var i = 0; i < num; i++)
        {
            repeated.Append(str);
        }
        return repeated.ToString();
    }

    /// <summary>The characters in shuffled order, with the partner rule of <see cref="Util.Shuffle{T}(List{T})"/>.</summary>
    public static string Shuffle(string str, int? seed = null)
    {
        ArgumentNullException.ThrowIfNull(str);
        var random = UtilSet.MakeRandom(seed);
        var chars = str.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            var j = random.Next(0, chars.Length - 1);
            if (j != i)
            {
                (chars[i], chars[j]) = (chars[j], chars[i]);
            }
        }
        return Arr.Reduce(chars, (accumulator, c) => accumulator + c.ToString(), string.Empty)!;
    }

    /// <summary>Non-overlapping occurrences of <paramref name="subStr"/> that lie wholly inside the window.</summary>
    public static int SubstringCount(string str, string subStr, int start = 0, int? length = null,
        StringComparison comparison = StringComparison.Ordinal)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentNullException.ThrowIfNull(subStr);
        UtilSet.NormalizationPosition(str.Length, ref start, ref length);
        var window = length!.Value;
        // An empty needle would never advance.
        if (window <= 0 || subStr.Length == 0)
        {
            return 0;
        }

        var count = 0;
        var p = start;
        while (window > 0)
        {
            var at = str.IndexOf(subStr, p, window, comparison);
            if (at < 0)
            {
                break;
            }
            window -= at + subStr.Length - p;
            p = at + subStr.Length;
            count++;
        }
        return count;
    }

    public static string Reverse(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var chars = str.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    /// <summary>Aligns a text to <paramref name="length"/> characters with a repeated fill; a missing fill is a space.</summary>
    public static string Pad(string str, int length, string? padStr = null, PadTypes type = PadTypes.Right)
    {
        ArgumentNullException.ThrowIfNull(str);
        var fill = length - str.Length;
        if (fill <= 0)
        {
            return str;
        }
        var pad = string.IsNullOrEmpty(padStr) ? " " : padStr;
        var (before, after) = type switch
        {
            PadTypes.Left => (fill, 0),
            PadTypes.Both => (fill / 2, fill - fill / 2),
            _ => (0, fill),
        };
        return Fill(pad, before) + str + Fill(pad, after);

        static string Fill(string pad, int count)
        {
            if (count == 0)
            {
                return string.Empty;
            }
            var copies = (count + pad.Length - 1) / pad.Length;
            return Repeat(pad, copies)[..count];
        }
    }

    /// <summary>The part after the first (culture-aware) occurrence of <paramref name="search"/>; the text itself when there is none.</summary>
    public static string After(string str, string search)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentNullException.ThrowIfNull(search);
        var at = str.IndexOf(search, StringComparison.CurrentCulture);
        return at < 0 ? str : str[(at + search.Length)..];
    }

    public static bool Contains(string str, params string[] needles)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentNullException.ThrowIfNull(needles);
        foreach (var needle in needles)
        {
            if (str.Contains(needle, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Replaces every match in turn; later matches see earlier replacements.</summary>
    public static string Replace(string[] matches, string replace, string str)
    {
        ArgumentNullException.ThrowIfNull(matches);
        ArgumentNullException.ThrowIfNull(replace);
        ArgumentNullException.ThrowIfNull(str);
        foreach (var match in matches)
        {
            str = str.Replace(match, replace, StringComparison.Ordinal);
        }
        return str;
    }

    public static string ReplaceFirst(string match, string replace, string str)
    {
        ArgumentNullException.ThrowIfNull(match);
        ArgumentNullException.ThrowIfNull(replace);
        ArgumentNullException.ThrowIfNull(str);
        var at = str.IndexOf(match, StringComparison.Ordinal);
        return at < 0 ? str : string.Concat(str.AsSpan(0, at), replace, str.AsSpan(at + match.Length));
    }

    public static string ReplaceLast(string match, string replace, string str)
    {
        ArgumentNullException.ThrowIfNull(match);
        ArgumentNullException.ThrowIfNull(replace);
        ArgumentNullException.ThrowIfNull(str);
        var at = str.LastIndexOf(match, StringComparison.Ordinal);
        return at < 0 ? str : string.Concat(str.AsSpan(0, at), replace, str.AsSpan(at + match.Length));
    }

    /// <summary>A random text of letters and digits.</summary>
    public static string Random(int length = 16, int? seed = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        var random = UtilSet.MakeRandom(seed);
        var result = new StringBuilder(length);
        while (result.Length < length)
        {
            var needed = length - result.Length;
            var bytes = new byte[needed];
            random.NextBytes(bytes);
            var text = Convert.ToBase64String(bytes).Replace("/", "").Replace("+", "").Replace("=", "");
            result.Append(text, 0, Math.Min(needed, text.Length));
        }
        return result.ToString();
    }

    /// <summary>
    /// Shortens a text to fewer than <paramref name="length"/> characters ending in a marker
    /// ("..." by default), cutting at the last separator inside the kept part when there is one.
    /// </summary>
    public static string? Truncate(string? str, int length, object? separator = null, string? mission = null)
    {
        if (str == null)
        {
            return null;
        }
        if (str.Length < length)
        {
            return str;
        }
        var marker = mission ?? "...";
        var end = length - marker.Length;
        if (end < 1)
        {
            return marker;
        }
        var kept = str[..end];

        switch (separator)
        {
            case null:
                return kept + marker;
            case Regex regex:
            {
                if (!regex.IsMatch(kept))
                {
                    return kept + marker;
                }
                var rightmost = regex.RightToLeft
                    ? regex.Match(kept)
                    : new Regex(regex.ToString(), regex.Options | RegexOptions.RightToLeft).Match(kept);
                return kept[..rightmost.Index] + marker;
            }
            default:
            {
                var text = separator.ToString();
                // Only the text's first separator is tested against the cut, as stored texts have
                // always been shortened: "hello big world" to 12 gives "hello...".
                if (string.IsNullOrEmpty(text) || str.IndexOf(text, StringComparison.Ordinal) == end)
                {
                    return kept + marker;
                }
                var last = kept.LastIndexOf(text, StringComparison.Ordinal);
                return (last >= 0 ? kept[..last] : kept) + marker;
            }
        }
    }
}
