/*
 * Puts one kind of damage at a time into the valid samples of OutsideReader and feeds the result
 * to the reader named. Damaged builds the text or returns null, and FileRows and TextRows leave
 * out the null pairs, so a test body can rely on having a text. Readers with a file of their own
 * must move a damaged file aside unless Tolerated lists the pair; readers of stored or received
 * text must merely not throw. Both theories then feed a second time under a new log capture, to
 * show that the damage does not linger. The replay format is binary and has its own test, which
 * cuts and alters bytes instead.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tessera.Engine;

namespace Tessera.Game.Tests.Robustness
{
    /// <summary>
    /// Each outside reader over the kinds of damage seen on real disks and wires: nothing escapes, an error
    /// says what happened, a damaged data file is set aside, and the next start reads cleanly.
    /// </summary>
    public sealed class DamagedInputTests : IDisposable
    {
        /// <summary>
        /// The field initializer runs before the constructor body, so the host is in place when the
        /// singletons are reset.
        /// </summary>
        private readonly TestHost _host = new();

        public DamagedInputTests() => Singletons.ResetGameState();

        public void Dispose() => _host.Dispose();

        public enum Damage { DuplicateMember, LoneSurrogate, FloatOutOfRange, NotANumber, NullInList, Truncated, DeepNesting, HugeText }

        /// <summary>The sample with one kind of damage; null where the reader's form has no place for it.</summary>
        public static string? Damaged(string sample, Damage damage)
        {
            // Puts a member right after the first brace, wherever that is: {"a":1} with "b":2
            // becomes {"b":2,"a":1}, and in a list of objects it lands in the first object. A text
            // without a brace gives null.
            string? Prepend(string member)
            {
                int brace = sample.IndexOf('{');
                return brace < 0 ? null : sample[..(brace + 1)] + member + "," + sample[(brace + 1)..];
            }
            switch (damage)
            {
                case Damage.DuplicateMember:
                    // The first member is copied whole in front of itself, so {"a":1} becomes
                    // {"a":1,"a":1}: the name is doubled while the value stays the same.
                    var first = FirstMember(sample);
                    return first == null ? null : Prepend(first);
                case Damage.LoneSurrogate:
                    // In a text of the sample's own, so readers that skip unknown members meet it too.
                    var quote = sample.IndexOf(":\"", StringComparison.Ordinal);
                    // A plain list of strings, such as the pending replays, has no colon before a
                    // quote, so its first element is taken instead.
                    if (quote < 0) quote = sample.IndexOf("[\"", StringComparison.Ordinal);
                    // Skipping two characters lands just inside the opening quote. The surrogate
                    // goes in as a six-character ASCII escape, because a raw one would be replaced
                    // when the text is encoded as UTF-8.
                    return quote < 0 ? null : sample[..(quote + 2)] + "\\ud800" + sample[(quote + 2)..];
                case Damage.FloatOutOfRange:
                case Damage.NotANumber:
                    // A number with a fraction is preferred, since it is likely to be read as a
                    // float: in the prefs sample 0.25 is hit although 42 comes first. The
                    // lookbehind wants the number bare, so a quoted "0.5" is passed over.
                    var number = Regex.Match(sample, @"(?<="":|[\[,])-?\d+\.\d+");
                    if (!number.Success) number = Regex.Match(sample, @"(?<="":|[\[,])-?\d+(?=[,}\]])");
                    // 1e39 is valid JSON and fits a double but exceeds the float maximum of about
                    // 3.4e38, whereas NaN is not valid JSON at all.
                    return number.Success ? sample[..number.Index] + (damage == Damage.NotANumber ? "NaN" : "1e39") + sample[(number.Index + number.Length)..] : null;
                case Damage.NullInList:
                    var bracket = sample.IndexOf('[');
                    return bracket < 0 ? null : sample[..(bracket + 1)] + "null," + sample[(bracket + 1)..];
                case Damage.Truncated:
                    // Half the length leaves the outer bracket open. This case never returns null,
                    // so each reader gets a row for it.
                    return sample[..(sample.Length / 2)];
                case Damage.DeepNesting:
                    // 200 levels are well past the default depth limit of 64 in System.Text.Json.
                    // Where there is no object to hold the member, the nested lists replace the
                    // whole text.
                    return Prepend("\"deep\":" + new string('[', 200) + new string(']', 200))
                           ?? new string('[', 200) + new string(']', 200);
                default:
                    // Larger than any data file may be; a reader of a text in memory gets it as a member.
                    return Prepend("\"huge\":\"" + new string('x', (int)DataFile.MaxBytes + 1024) + "\"");
            }
        }

        /// <summary>
        /// Returns the first member's source text, name and value, found with a tokenizer so that
        /// nested values come out whole. From the prefs sample it takes "/money":{"i":42}.
        /// </summary>
        private static string? FirstMember(string json)
        {
            var bytes = Encoding.UTF8.GetBytes(json);
            var reader = new Utf8JsonReader(bytes);
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName) continue;
                // The reader's positions count bytes and not characters, so the slice below is cut
                // from the byte array. The start includes the name's opening quote.
                var start = (int)reader.TokenStartIndex;
                // Read steps from the name to its value, and Skip then runs to the end of an
                // object or list and does nothing on a plain value. BytesConsumed therefore ends
                // right behind the value, before any comma.
                reader.Read();
                reader.Skip();
                return Encoding.UTF8.GetString(bytes, start, (int)reader.BytesConsumed - start);
            }
            return null;
        }

        /// <summary>
        /// These names must match entries of OutsideReader.All that carry a FileName, because the
        /// test searches for set-aside copies by it.
        /// </summary>
        private static readonly string[] DataFiles = ["prefs", "settings", "notifications", "device", "attribution", "global store", "service store"];

        public static TheoryData<string, Damage> FileRows()
        {
            var rows = new TheoryData<string, Damage>();
            foreach (var name in DataFiles)
                foreach (var damage in Enum.GetValues<Damage>())
                    if (Damaged(OutsideReader.Named(name).Sample, damage) != null) rows.Add(name, damage);
            return rows;
        }

        /// <summary>Damage a file reader takes as data: a number it never reads, a null in a list it skips.</summary>
        private static bool Tolerated(string name, Damage damage) => (name, damage) switch
        {
            ("settings", Damage.FloatOutOfRange or Damage.NullInList) => true,
            ("notifications" or "device", Damage.FloatOutOfRange) => true,
            ("notifications", Damage.NullInList) => true,
            ("device", Damage.NullInList) => true,
            _ => false,
        };

        [Theory]
        [MemberData(nameof(FileRows))]
        public void A_damaged_data_file_is_set_aside_and_the_next_start_is_clean(string name, Damage damage)
        {
            var reader = OutsideReader.Named(name);
            var text = Damaged(reader.Sample, damage)!;
            using (var log = Log.Capture())
            {
                // The text goes in as a file and the reader runs on it; an exception here fails
                // the test.
                reader.Feed(Encoding.UTF8.GetBytes(text));
                var aside = Directory.GetFiles(_host.DataDir, reader.FileName + ".corrupt-*");
                if (Tolerated(name, damage))
                {
                    Assert.Empty(aside);
                }
                else
                {
                    // Exactly one copy must exist and hold the damaged text unchanged, so setting
                    // a file aside loses nothing of it.
                    Assert.Equal(text, File.ReadAllText(Assert.Single(aside)));
                    Assert.Contains(log.Errors, e => e.Contains(reader.FileName!, StringComparison.Ordinal) && e.Contains("set aside", StringComparison.Ordinal));
                }
            }

            // The next start: whatever the reader left (or the defaults it wrote) reads without an error.
            using var next = Log.Capture();
            // When the reader moved the file away and wrote no new one, there is nothing to feed
            // and the log must simply stay empty.
            if (File.Exists(reader.FilePath)) reader.Feed(File.ReadAllBytes(reader.FilePath!));
            Assert.Empty(next.Errors);
        }

        /// <summary>
        /// Readers without a FileName: nothing is set aside for them, so the test can look only at
        /// exceptions and the log.
        /// </summary>
        private static readonly string[] TextReaders = ["game record", "history", "pending replays", "replay refusals", "adventure periods", "login answer", "stored switches", "user info", "service answer", "upload address", "ip answer"];

        public static TheoryData<string, Damage> TextRows()
        {
            var rows = new TheoryData<string, Damage>();
            foreach (var name in TextReaders)
                foreach (var damage in Enum.GetValues<Damage>())
                    if (Damaged(OutsideReader.Named(name).Sample, damage) != null) rows.Add(name, damage);
            return rows;
        }

        [Theory]
        [MemberData(nameof(TextRows))]
        public void A_damaged_stored_or_received_text_never_escapes_its_reader(string name, Damage damage)
        {
            var reader = OutsideReader.Named(name);
            reader.Feed(Encoding.UTF8.GetBytes(Damaged(reader.Sample, damage)!));
            // What the reader stored after the damage reads back cleanly.
            using var next = Log.Capture();
            // The undamaged sample goes through the same reader with the state the damage left
            // behind. Other errors may be logged; one saying "cannot be read" may not.
            reader.Feed(Encoding.UTF8.GetBytes(reader.Sample));
            Assert.DoesNotContain(next.Errors, e => e.Contains("cannot be read", StringComparison.Ordinal));
        }

        [Fact]
        public void The_replay_reader_reports_damaged_bytes_with_its_one_error()
        {
            var whole = OutsideReader.SampleReplay();
            Assert.Single(Fenlo.Scripts.Managers.GameManager.UnpackDataFromBytes(whole));
            // Cuts run from 0, the empty input, to one byte short of the whole, so each proper
            // prefix must be refused.
            for (int cut = 0; cut < whole.Length; cut++)
            {
                var e = Assert.Throws<InvalidDataException>(() => Fenlo.Scripts.Managers.GameManager.UnpackDataFromBytes(whole[..cut]));
                Assert.StartsWith("the replay is damaged", e.Message, StringComparison.Ordinal);
            }
            // A copy is altered so that the sample stays whole. Eight bytes follow the "\n" string
            // in SampleReplay, so ^8 is the first of them; another field written at the end would
            // shift it.
            var unknownName = (byte[])whole.Clone();
            unknownName[^8] = 9; // the deal's strategy: index 9 of a table of one name
            Assert.Throws<InvalidDataException>(() => Fenlo.Scripts.Managers.GameManager.UnpackDataFromBytes(unknownName));
        }
    }
}
