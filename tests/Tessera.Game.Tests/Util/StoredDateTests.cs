/*
 * Compares TimeUtils.TryParseExactInvariant with DateTime.TryParseExact under the invariant
 * culture. Each row gives a text and a format, and the expected answer is computed from the
 * library when the test runs, so a new row needs no expected value. A separate test covers null
 * text.
 */
using System.Globalization;
using Duskmere.Core.Store;

namespace Tessera.Game.Tests.Util;

public class StoredDateTests
{
    // The game's stored formats, with texts the hand reader takes and ones it must leave to the library or
    // refuse as the library does: each answer, date and kind must be the library's own.
    [Theory]
    [InlineData("12/28/2026 13:05:59", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("03/04/2026 05:06:07", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("01/01/0001 00:00:00", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("12/31/9999 23:59:59", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("02/29/2024 08:00:00", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("02/29/2023 08:00:00", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("13/01/2026 08:00:00", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("00/10/2026 08:00:00", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("04/31/2026 08:00:00", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("12/28/0000 13:05:59", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("12/28/2026 24:00:00", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("12/28/2026 23:60:00", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("12/28/2026 23:59:60", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("12-28-2026 13:05:59", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("12/28/2026T13:05:59", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("12/28/2026 13:05:5", "MM/dd/yyyy HH:mm:ss")]
    [InlineData(" 12/28/2026 13:05:59", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("12/28/2026 13:05:59 ", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("1/28/2026 13:05:59", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("12/28/2026 1:05:59", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("12/28/2026  1:05:59", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("1２/28/2026 13:05:59", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("12/28/2026 13:05", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("", "MM/dd/yyyy HH:mm:ss")]
    [InlineData("2026-12-28", "yyyy-MM-dd")]
    [InlineData("2026-03-04", "yyyy-MM-dd")]
    [InlineData("2024-02-29", "yyyy-MM-dd")]
    [InlineData("2026-02-29", "yyyy-MM-dd")]
    [InlineData("2026/12/28", "yyyy-MM-dd")]
    [InlineData("2026-12-28 ", "yyyy-MM-dd")]
    [InlineData("26-12-28", "yyyy-MM-dd")]
    [InlineData("2026-12-28-13-05", "yyyy-MM-dd-HH-mm")]
    [InlineData("2026-03-04-05-06", "yyyy-MM-dd-HH-mm")]
    [InlineData("2026-12-28-00-00", "yyyy-MM-dd-HH-mm")]
    [InlineData("2026-12-28-13-5", "yyyy-MM-dd-HH-mm")]
    [InlineData("2026-12-28-25-05", "yyyy-MM-dd-HH-mm")]
    [InlineData("2026-12-28 13:05", "yyyy-MM-dd HH:mm")]
    [InlineData("2026-12-28 13:05", "yyyy-MM-dd-HH-mm")]
    // Formats the hand reader does not read: the library answers.
    [InlineData("28 Dec 2026", "dd MMM yyyy")]
    [InlineData("2026-12-28 1 PM", "yyyy-MM-dd h tt")]
    [InlineData("2026'12", "yyyy'\\''MM")]
    [InlineData("28/12/26", "dd/MM/yy")]
    public void Reads_a_stored_date_as_the_library_reads_it(string text, string format)
    {
        // The library acts as the oracle: "02/29/2024 08:00:00" yields true and that date, while
        // "02/29/2023 08:00:00" yields false, since 2023 has no 29 February.
        var expected = DateTime.TryParseExact(text, format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var libraryDate);
        var read = TimeUtils.TryParseExactInvariant(text, format, out var date);
        // The flag matters by itself: "01/01/0001 00:00:00" reads successfully as the same value a
        // refusal leaves behind, so the date alone could not tell them apart.
        Assert.Equal(expected, read);
        // Also holds for refused texts, where the library sets its out value to DateTime.MinValue,
        // so the reader must not leave a half-read date there.
        Assert.Equal(libraryDate, date);
        // DateTime equality compares ticks and ignores Kind, so a reader returning Utc or Local
        // would pass the line above.
        Assert.Equal(libraryDate.Kind, date.Kind);
    }

    [Fact]
    public void A_missing_text_is_not_a_date()
    {
        // Null must give false and the default date, not an exception.
        Assert.False(TimeUtils.TryParseExactInvariant(null, "yyyy-MM-dd", out var date));
        Assert.Equal(default, date);
    }
}
