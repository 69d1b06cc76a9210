/*
 * Pins the exact results of the text helpers: string shaping and searching, digests, paths,
 * formatting, version and date arithmetic, and colour texts. Most tests are plain input and output
 * rows, so edge cases such as empty, null or over-long input are fixed by their expected values.
 * Tests whose output may follow the current culture run inside a CultureScope, which puts the old
 * culture back when disposed. Tests that need the engine's messenger, log or host have a class of
 * their own, which resets the singletons and disposes the host.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using PMCommon;
using Quenzo.Utils;

namespace Tessera.Game.Tests.Util;

public class StrTests
{
    [Theory]
    [InlineData("ab", 0, "ab")]
    [InlineData("ab", 3, "ababab")]
    public void Repeat(string str, int count, string expected) => Assert.Equal(expected, Str.Repeat(str, count));

    /// <summary>
    /// The pad text repeats and is cut to fit. With Both, an odd gap puts the extra character on
    /// the right: "ab" to 5 lacks 3, so "x" goes before and "xy" after. A null or empty pad means
    /// spaces, and a text longer than the length comes back whole.
    /// </summary>
    [Theory]
    [InlineData("ab", 5, "xy", Str.PadTypes.Both, "xabxy")]
    [InlineData("ab", 5, "xy", Str.PadTypes.Left, "xyxab")]
    [InlineData("ab", 5, "xy", Str.PadTypes.Right, "abxyx")]
    [InlineData("abcdef", 5, "xy", Str.PadTypes.Both, "abcdef")]
    [InlineData("ab", 4, null, Str.PadTypes.Both, " ab ")]
    [InlineData("ab", 4, "", Str.PadTypes.Left, "  ab")]
    public void Pad(string str, int length, string? pad, Str.PadTypes type, string expected) =>
        Assert.Equal(expected, Str.Pad(str, length, pad, type));

    [Fact]
    public void Split_into_pieces_with_a_short_last_one()
    {
        Assert.Equal(["ab", "cd", "e"], Str.Split("abcde", 2));
        Assert.Empty(Str.Split("", 2));
        // The returned pieces are not enumerated here, so the size must be checked in the call
        // itself and not lazily.
        Assert.Throws<ArgumentOutOfRangeException>(() => Str.Split("abc", 0));
    }

    /// <summary>
    /// The length includes the three dots, and a text exactly as long as the limit is still cut.
    /// For "hello world" at 11, 8 characters are left, "hello wo", and the cut falls back to the
    /// last space, giving "hello...". Without a separator in that part the cut is made at the
    /// limit: "abcdefgh" at 6 gives "abc...".
    /// </summary>
    [Theory]
    [InlineData("hello world", 8, " ", "hello...")]
    [InlineData("hello big world", 12, " ", "hello...")]
    [InlineData("a b cd efg", 8, " ", "a b...")]
    [InlineData("hello world", 11, " ", "hello...")]
    [InlineData("abc", 3, null, "...")]
    [InlineData("ab", 3, null, "ab")]
    [InlineData("abcdefgh", 6, null, "abc...")]
    [InlineData("abcdefgh", 6, "-", "abc...")]
    public void Truncate_with_a_text_separator(string str, int length, string? separator, string expected) =>
        Assert.Equal(expected, Str.Truncate(str, length, separator));

    [Fact]
    public void Truncate_with_a_regular_expression_cuts_at_its_rightmost_match()
    {
        // The dots leave 12 characters, "one two thre", whose spaces are at 3 and 7; the cut is at
        // 7.
        Assert.Equal("one two...", Str.Truncate("one two three four", 15, new Regex(@"\s")));
        // RightToLeft lists matches from the end, so taking the last one listed would cut at 3 and
        // give "one...".
        Assert.Equal("one two...", Str.Truncate("one two three four", 15, new Regex(@"\s", RegexOptions.RightToLeft)));
        // A one-character ending leaves 8 characters, and with no comma among them the cut is made
        // right there.
        Assert.Equal("abcdefgh~", Str.Truncate("abcdefghijk", 9, new Regex(","), "~"));
        Assert.Null(Str.Truncate(null, 3));
    }

    /// <summary>
    /// The star may match nothing, and the pattern must cover the whole value, so "xfoo" fails. The
    /// dot is literal: "a.c*" would match "abc" if it reached a regular expression unescaped.
    /// </summary>
    [Theory]
    [InlineData("foo*", "foobar", true)]
    [InlineData("foo*", "foo", true)]
    [InlineData("foo*", "xfoo", false)]
    [InlineData("a.c", "a.c", true)]
    [InlineData("a.c*", "abc", false)]
    [InlineData("*.txt", "notes.txt", true)]
    public void Is_matches_wildcards_literally_except_the_star(string pattern, string value, bool expected) =>
        Assert.Equal(expected, Str.Is(pattern, value));

    /// <summary>
    /// In "abababa" the runs at 0 and 4 count, while the one at 2 overlaps the first. Starting at
    /// 1, the run at 2 is taken and 1 remains. A negative length leaves characters off the end: -1
    /// turns "abcabc" into "abcab", with one run. An empty search text or a start past the end
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData("abababa", "aba", 0, null, 2)]
    [InlineData("abababa", "aba", 1, null, 1)]
    [InlineData("abcabc", "abc", 0, -1, 1)]
    [InlineData("abc", "", 0, null, 0)]
    [InlineData("abc", "a", 5, null, 0)]
    public void Substring_count_counts_non_overlapping_runs_inside_the_window(string str, string sub, int start, int? length, int expected) =>
        Assert.Equal(expected, Str.SubstringCount(str, sub, start, length));

    [Fact]
    public void Replacing_and_searching()
    {
        Assert.Equal("a-b-c", Str.Replace([",", ";"], "-", "a,b;c"));
        Assert.Equal("xbab", Str.ReplaceFirst("a", "x", "abab"));
        Assert.Equal("abxb", Str.ReplaceLast("a", "x", "abab"));
        // A search text that is not found leaves the input as it was; After does the same below.
        Assert.Equal("abab", Str.ReplaceLast("z", "x", "abab"));
        Assert.Equal("c=d", Str.After("a=b=c=d", "b="));
        Assert.Equal("abc", Str.After("abc", "z"));
        // One matching candidate is enough, and case counts.
        Assert.True(Str.Contains("hello", "zz", "ll"));
        Assert.False(Str.Contains("hello", "LL"));
        Assert.Equal("cba", Str.Reverse("abc"));
    }

    [Fact]
    public void Random_and_shuffle()
    {
        var text = Str.Random(40);
        Assert.Equal(40, text.Length);
        Assert.Matches("^[A-Za-z0-9]+$", text);
        // The second argument is a seed: equal seeds must give equal texts.
        Assert.Equal(Str.Random(10, 7), Str.Random(10, 7));
        Assert.Throws<ArgumentOutOfRangeException>(() => Str.Random(0));

        // An exact result is expected even without a seed: a two-letter text comes back swapped.
        Assert.Equal("ba", Str.Shuffle("ab"));
        // Sorting removes the order, so this checks that no letter is lost or added.
        Assert.Equal("aabbc", string.Concat(Str.Shuffle("abcab", 3).Order()));
    }

    [Fact]
    public void Missing_texts_raise_argument_errors()
    {
        Assert.Throws<ArgumentNullException>(() => Str.Pad(null!, 3));
        Assert.Throws<ArgumentNullException>(() => Str.ReplaceFirst("a", "b", null!));
        Assert.Throws<ArgumentNullException>(() => Str.SubstringCount("a", null!));
    }
}

public class UtilSetTextTests
{
    /// <summary>
    /// Halves round to the even number: 1536 is 1.5 KB and 2560 is 2.5 KB, and both show "2KB". The
    /// unit is chosen before rounding, so 1023.6 stays in bytes and shows "1024B".
    /// </summary>
    [Theory]
    [InlineData(1536, "2KB")]
    [InlineData(2560, "2KB")]
    [InlineData(1023.6, "1024B")]
    [InlineData(1048576, "1MB")]
    [InlineData(0, "0B")]
    public void Format_byte_size(double size, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, UtilSet.FormatByteSize(size));
    }

    [Fact]
    public void Format_byte_size_stays_in_the_last_unit_for_huge_sizes()
    {
        using var _ = new CultureScope("en-US");
        // PB is the last unit, so the number grows past 1024 instead of running off the unit list.
        Assert.Equal("2048PB", UtilSet.FormatByteSize(2048 * Math.Pow(1024, 5)));
    }

    [Theory]
    [InlineData("http://host/a", true)]
    [InlineData("https://host/a", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Is_valid_url(string? address, bool expected) => Assert.Equal(expected, UtilSet.IsValidUrl(address));

    [Fact]
    public void Path_fixes()
    {
        Assert.Equal("a/", UtilSet.FixPathEndWithSlash("a"));
        Assert.Equal("a/", UtilSet.FixPathEndWithSlash("a/"));
        // Empty and null come back unchanged; a slash added to an empty path would turn it into
        // the root.
        Assert.Equal("", UtilSet.FixPathEndWithSlash(""));
        Assert.Null(UtilSet.FixPathEndWithSlash(null));
        Assert.Equal("a.txt", UtilSet.FixPathEndWith("a", ".txt"));
        Assert.Equal("a/b/c", UtilSet.ReplacePathSlash(@"a\b\c"));
    }

    [Fact]
    public void Digests_agree_on_ascii_and_differ_above_127()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", UtilSet.MD5String("abc"));
        Assert.Equal(UtilSet.MD5String("abc"), "abc".CalculateMD5Hash());
        // The two digests encode text differently. The extension method turns "é" into "?" before
        // hashing, as the next line shows, so its digests agree with MD5String's for ASCII but
        // must not be mixed beyond it.
        Assert.NotEqual(UtilSet.MD5String("é"), "é".CalculateMD5Hash());
        Assert.Equal("?".CalculateMD5Hash(), "é".CalculateMD5Hash());
        Assert.Equal("", UtilSet.MD5String(null));
    }

    [Fact]
    public void Md5_of_a_file_and_its_failure_message()
    {
        // A fresh name keeps parallel runs from sharing the file.
        var path = Path.Combine(Path.GetTempPath(), "tessera-md5-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(path, "abc");
        try
        {
            Assert.Equal(UtilSet.MD5String("abc"), UtilSet.MD5File(path));
        }
        finally
        {
            File.Delete(path);
        }
        // The file has just been deleted, which provides the failure. Assert.Throws wants exactly
        // Exception, so a FileNotFoundException let through would fail here.
        var error = Assert.Throws<Exception>(() => UtilSet.MD5File(path));
        Assert.StartsWith("md5file() fail, error:", error.Message);
    }

    [Fact]
    public void Reverse_refuses_an_empty_text_and_do_method_needs_both_actions()
    {
        // The message is compared whole, so giving the exception a parameter name would break
        // this, as ArgumentException appends it to Message.
        Assert.Equal("str is IsNullOrEmpty！", Assert.Throws<ArgumentException>(() => UtilSet.Reverse("")).Message);
        Assert.Equal("ba", UtilSet.Reverse("ab"));

        var ran = "";
        UtilSet.DoMethod(true, () => ran = "a", () => ran = "b");
        Assert.Equal("a", ran);
        // With the condition false and no second action nothing runs, so the earlier "a" stays.
        UtilSet.DoMethod(false, () => ran = "a", null);
        Assert.Equal("a", ran);
        // The tolerance near 1 lies between a difference of 0.00005, which passes, and 0.001,
        // which does not.
        Assert.True(UtilSet.Approximately(1f, 1.00005f));
        Assert.False(UtilSet.Approximately(1f, 1.001f));
    }
}

public class FormatterAndVersionTests
{
    [Fact]
    public void Formatter_fills_placeholders_and_checks_its_arguments()
    {
        Assert.Equal("a1", TextFormatter.Format("a{0}", 1));
        Assert.Equal("1-2-3-4", TextFormatter.Format("{0}-{1}-{2}-{3}", 1, 2, 3, 4));
        Assert.Equal("Format is invalid.", Assert.Throws<Exception>(() => TextFormatter.Format(null!, 1)).Message);
        // With both missing, the format is reported first. The cast passes a null array; without
        // it the null could be taken as a single argument.
        Assert.Equal("Format is invalid.", Assert.Throws<Exception>(() => TextFormatter.Format(null!, (object[])null!)).Message);
        Assert.Equal("Args is invalid.", Assert.Throws<Exception>(() => TextFormatter.Format("x", (object[])null!)).Message);
        Assert.Throws<FormatException>(() => TextFormatter.Format("{1}", 1));
    }

    [Fact]
    public async Task Formatter_reuses_one_buffer_per_thread()
    {
        var builder = TextFormatter.GetStringBuilder();
        Assert.True(builder.Capacity >= 1024);
        TextFormatter.Format("{0}", "x");
        // The same builder is handed out again and is empty, so a caller must take its text out
        // before its thread formats or asks again.
        Assert.Same(builder, TextFormatter.GetStringBuilder());
        Assert.Equal(0, builder.Length);

        // Runs on a pool thread while this one is in use. The code after the await may resume on
        // another thread, so the builder must not be requested again for comparison there.
        var other = await Task.Run(TextFormatter.GetStringBuilder);
        Assert.NotSame(builder, other);
    }

    /// <summary>
    /// The result is the difference of the first unequal parts, not just a sign: 2 - 10 = -8. Parts
    /// compare as numbers, so 1.10.0 beats 1.9. When the shared parts are equal the shorter name is
    /// lower, so "1.2" against "1.2.0" gives -1.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.10", -8)]
    [InlineData("1.2", "1.2.0", -1)]
    [InlineData("2.0", "1.9", 1)]
    [InlineData("1.10.0", "1.9", 1)]
    [InlineData("1.2.3", "1.2.3", 0)]
    public void Compare_version_name(string first, string second, int expected) =>
        Assert.Equal(expected, CalculateUtil.CompareVersionName(first, second));

    [Fact]
    public void Compare_version_name_raises_on_parts_that_are_not_numbers()
    {
        Assert.Throws<FormatException>(() => CalculateUtil.CompareVersionName("1.a", "1.2"));
        // The doubled dot leaves an empty part, which is refused and not read as zero.
        Assert.Throws<FormatException>(() => CalculateUtil.CompareVersionName("1..2", "1.2.2"));
        Assert.Throws<ArgumentNullException>(() => CalculateUtil.CompareVersionName(null!, "1"));
    }

    /// <summary>
    /// The input holds a backslash and an n as two characters, which become one real line break.
    /// </summary>
    [Fact]
    public void Wrap_lines_turns_escaped_line_breaks_into_real_ones() =>
        Assert.Equal("a\nb\nc", "a\\nb\\nc".WrapLines());
}

public class DateHelpersTests
{
    /// <summary>
    /// The result is end minus start, so a reversed pair is negative. 2024 is a leap year, so 29
    /// February makes the first row 2 days.
    /// </summary>
    [Theory]
    [InlineData("2024-02-28", "2024-03-01", 2)]
    [InlineData("2024-03-01", "2024-02-28", -2)]
    [InlineData("2024-01-01", "2024-01-01", 0)]
    public void Date_diff_counts_whole_days(string start, string end, int expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, global::Util.DateDiff(start, end));
    }

    [Fact]
    public void Date_diff_raises_on_a_text_that_is_not_a_date() =>
        Assert.Throws<FormatException>(() => global::Util.DateDiff("someday", "2024-01-01"));

    /// <summary>
    /// 3725 s is 1 h, 2 min and 5 s. Hours do not wrap at 24, so 360000 s shows 100, and fractions
    /// are dropped: 59.9 stays at 59.
    /// </summary>
    [Theory]
    [InlineData(3725f, "01:02:05")]
    [InlineData(360000f, "100:00:00")]
    [InlineData(59.9f, "00:00:59")]
    public void Hms_time(float seconds, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, global::Util.GetHMSTime(seconds));
    }

    /// <summary>
    /// Month texts are matched as written, so "03" is not read as "3"; anything unknown comes back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("3", "March")]
    [InlineData("12", "December")]
    [InlineData("03", "03")]
    [InlineData("13", "13")]
    public void Month_name(string month, string expected) => Assert.Equal(expected, global::Util.GetMonthName(month));

    // 2024-01-01 is a Monday.
    [Theory]
    [InlineData("2024-01-01 00:00", "2024-01-03 00:00", true)]   // Monday and Wednesday of one week
    [InlineData("2024-01-07 00:00", "2024-01-08 00:00", false)]  // Sunday, then the next Monday
    [InlineData("2024-01-07 23:00", "2024-01-08 00:00", false)]  // an hour apart across the week's end
    [InlineData("2024-01-01 00:00", "2024-01-07 23:59", true)]   // the week's first and last minute
    [InlineData("2024-01-08 10:00", "2024-01-03 10:00", false)]  // later date first, an earlier week
    [InlineData("2024-01-05 10:00", "2024-01-02 10:00", true)]   // later date first, the same week
    [InlineData("2023-12-31 12:00", "2024-01-01 12:00", false)]  // across the year's end
    [InlineData("2024-12-30 12:00", "2025-01-02 12:00", true)]   // one week spanning two years
    public void Is_in_same_week_follows_the_calendar(string first, string second, bool expected)
    {
        var s = DateTime.Parse(first, CultureInfo.InvariantCulture);
        var e = DateTime.Parse(second, CultureInfo.InvariantCulture);
        Assert.Equal(expected, global::Util.IsInSameWeek(s, e));
    }
}

/// <summary>Runs a test body under a fixed current culture.</summary>
internal sealed class CultureScope : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch.
    /// </summary>
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = new CultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}

/// <summary>
/// These tests need a running host and change the engine's static state, so setup and cleanup
/// surround each one.
/// </summary>
public sealed class EngineTextHelpersTests : IDisposable
{
    private readonly Tessera.Engine.TestHost _host = new();

    public EngineTextHelpersTests() => Singletons.ResetGameState();

    public void Dispose()
    {
        // The log switch is static; turning it back on here keeps a test that fails midway from
        // silencing later ones.
        Tessera.Engine.Log.Enabled = true;
        _host.Dispose();
    }

    [Theory]
    [InlineData(0, "none")]
    [InlineData(1, "1")]
    [InlineData(2, "2")]
    [InlineData(3, "3")]
    [InlineData(4, "none")]
    public void Broadcast_sends_up_to_three_untyped_arguments_else_none(int count, string expected)
    {
        var heard = new List<string>();
        Tessera.Engine.Messenger.AddListener("evt", () => heard.Add("none"));
        Tessera.Engine.Messenger.AddListener<object?>("evt", _ => heard.Add("1"));
        Tessera.Engine.Messenger.AddListener<object?, object?>("evt", (_, _) => heard.Add("2"));
        Tessera.Engine.Messenger.AddListener<object?, object?, object?>("evt", (_, _, _) => heard.Add("3"));
        using (Tessera.Engine.Log.Capture())
        {
            // A count of 0 is sent as null and not as an empty array, so the null case is the one
            // covered.
            UtilSet.Broadcast("evt", count == 0 ? null : Enumerable.Range(0, count).Cast<object?>().ToArray());
        }
        // One listener exists per argument count, and just one may hear the event. Four arguments
        // are not cut to three: the event goes out with none.
        Assert.Equal([expected], heard);
    }

    [Fact]
    public void Check_debug_enable_switches_the_log()
    {
        UtilSet.CheckDebugEnable(false);
        Assert.False(Tessera.Engine.Log.Enabled);
        UtilSet.CheckDebugEnable(true);
        Assert.True(Tessera.Engine.Log.Enabled);
    }

    [Fact]
    public void Colour_texts()
    {
        var red = new Tessera.Engine.Color(1, 0, 0, 1);
        Assert.Equal(red, "#FF0000".ParseToColor());
        // Unreadable text gives opaque black here unless the caller passes a fallback, while
        // ExchangeColor below falls back to white.
        Assert.Equal(new Tessera.Engine.Color(0, 0, 0, 1), "not a colour".ParseToColor());
        Assert.Equal(Tessera.Engine.Color.Blue, "nope".ParseToColor(Tessera.Engine.Color.Blue));

        Assert.Equal(red, Extend.ExchangeColor("FF0000"));
        Assert.Equal(red, Extend.ToColor("#FF0000"));
        Assert.Equal(Tessera.Engine.Color.White, Extend.ExchangeColor("zz"));
        // A bad entry becomes white in its own place, so the results stay aligned with the input.
        Assert.Equal([red, Tessera.Engine.Color.White], Extend.ExchangeColors(["FF0000", "bad"]));
    }

    [Fact]
    public void Vector_text_and_persistent_path()
    {
        // The expected text has decimal points, which a culture with decimal commas could change.
        using var _ = new CultureScope("en-US");
        Assert.Equal("(1.000,2.500,-3.000)", Extend.BetterString(new System.Numerics.Vector3(1, 2.5f, -3)));
        Assert.Equal("file://" + _host.DataDir, Extend.GetLoadPersistentPath());
    }
}
