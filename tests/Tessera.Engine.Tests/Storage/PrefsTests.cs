/*
 * Checks the preference store from its setters down to the bytes on disk. Values are held in
 * memory and marked dirty, a save hands them to a writer that works on another thread, and the
 * file is replaced by renaming a finished temporary one. Tests reach into that path through two
 * static hooks, one before a write and one before the rename. The hooks outlive a test, so each
 * test that sets one clears it in a finally block. File contents are compared with fixed texts or
 * with what TypedValueFile writes for the same values.
 */
using Tessera.Engine;

namespace Tessera.Engine.Tests.Storage;

public sealed class PrefsTests : IDisposable
{
    private readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Values_round_trip_through_the_file_by_type()
    {
        Prefs.SetInt("/money", 42);
        Prefs.SetFloat("vol", 0.25f);
        Prefs.SetString("user_data", "{\"a\":\"é\"}");
        Prefs.Save();
        Prefs.Reload();
        Assert.Equal(42, Prefs.GetInt("/money"));
        Assert.Equal(0.25f, Prefs.GetFloat("vol"));
        Assert.Equal("{\"a\":\"é\"}", Prefs.GetString("user_data"));
        // The key holds a float, so asking for an int gives the caller's default and not a
        // converted 0.
        Assert.Equal(-1, Prefs.GetInt("vol", -1));
        Assert.False(Prefs.HasKey("missing"));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_old_file_and_the_store_to_be_saved_again()
    {
        Prefs.SetInt("k", 1);
        Prefs.SaveAndFlush();
        var before = File.ReadAllText(Prefs.FilePath);
        Prefs.SetInt("k", 2);
        using var log = Log.Capture();
        // Throwing here stops the save after the temporary file is written but before it takes the
        // old one's place. The exception does not come out of SaveAndFlush: it is logged, the
        // temporary file is removed and the store stays dirty.
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        try { Prefs.SaveAndFlush(); }
        finally { AtomicFile.BeforeRename = null; }
        Assert.Equal(before, File.ReadAllText(Prefs.FilePath));
        Assert.Empty(Directory.GetFiles(_host.DataDir, "*.tmp"));
        Assert.Contains(log.Errors, e => e.Contains("power cut", StringComparison.Ordinal));
        Assert.True(Prefs.IsDirty, "a failed write must leave the store to be saved again");
    }

    // Saved with the store's file form as it always was: the same store must write these bytes, whichever way
    // its texts were given, so files written now read in older versions and the other way round.
    private const string SavedIndented = """
        {
          "/money": {
            "i": 42
          },
          "vol": {
            "f": 0.1
          },
          "big": {
            "f": 3.4E+38
          },
          "user_data": {
            "s": "{\u0022a\u0022:\u0022\u00E9 \u65E5\u672C \u003Cb\u003E \u0026 \u0027q\u0027 \\\\ \\n\u0022,\u0022n\u0022:-1.5e-7}"
          },
          "empty": {
            "s": ""
          }
        }
        """;

    /// <summary>
    /// The same store without white space. Entries stand in the order they were set, and each value
    /// sits under a letter that tells its type, so an int and a float stay apart when read back.
    /// </summary>
    private const string SavedCompact =
        """{"/money":{"i":42},"vol":{"f":0.1},"big":{"f":3.4E+38},"user_data":{"s":"{\u0022a\u0022:\u0022\u00E9 \u65E5\u672C \u003Cb\u003E \u0026 \u0027q\u0027 \\\\ \\n\u0022,\u0022n\u0022:-1.5e-7}"},"empty":{"s":""}}""";

    /// <summary>
    /// Holds quotes, backslashes, markup characters and letters beyond ASCII, which the saved forms
    /// above write as escapes. The backslash before the n is a character of its own, not a line
    /// break, so it is doubled in the file.
    /// </summary>
    private const string RecordText = "{\"a\":\"é 日本 <b> & 'q' \\\\ \\n\",\"n\":-1.5e-7}";

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void The_file_form_is_byte_for_byte_the_same_for_texts_given_as_strings_or_as_UTF8(bool indented, bool utf8)
    {
        Prefs.SetInt("/money", 42);
        Prefs.SetFloat("vol", 0.1f);
        Prefs.SetFloat("big", 3.4e38f);
        if (utf8) Prefs.SetUtf8String("user_data", System.Text.Encoding.UTF8.GetBytes(RecordText));
        else Prefs.SetString("user_data", RecordText);
        Prefs.SetUtf8String("empty", ReadOnlySpan<byte>.Empty);
        Prefs.SaveAndFlush();
        var values = TypedValueFile.Read(Prefs.FilePath, "test");
        // Reading yields a plain string whichever setter was used, so the UTF-8 case has to put
        // its bytes back below before the writer is tried on them.
        Assert.Equal(RecordText, (string)values["user_data"].Value);
        if (utf8)
        {
            // A text given as UTF-8 is a string like any other once it is set.
            values["user_data"] = (StoredKind.String, Utf8Of(RecordText));
        }
        // Line endings are evened out on both sides, because a raw literal takes its line breaks
        // from the source file.
        Assert.Equal(indented ? SavedIndented.ReplaceLineEndings("\n") : SavedCompact, TypedValueFile.Write(values, indented).ReplaceLineEndings("\n"));
        if (indented) Assert.Equal(SavedIndented.ReplaceLineEndings("\n"), File.ReadAllText(Prefs.FilePath).ReplaceLineEndings("\n"));
        Assert.Equal(RecordText, Prefs.GetString("user_data"));
    }

    private static Utf8Text Utf8Of(string text)
    {
        var held = new Utf8Text();
        held.Set(System.Text.Encoding.UTF8.GetBytes(text));
        return held;
    }

    // A record's characters: some escaped, some of two, three and four bytes, so that long texts put every kind
    // of character across the writer's segment boundaries.
    private static string LongText(int prefix, int length)
    {
        // The prefix shifts the units that follow by that many bytes, so different characters fall
        // on a given boundary in each case.
        var text = new System.Text.StringBuilder(new string('x', prefix));
        const string units = "é日本\"<b>&'q'\\\n😀a\u0001ü";
        while (text.Length < length) text.Append(units);
        // Whole units are added until the length is reached, so the result may run past it: 5000
        // asked with no prefix gives 278 units of 18 chars, 5004 in all. Callers that need an
        // exact length cut it themselves.
        return text.ToString();
    }

    [Theory]
    [InlineData(0, 5000)]
    [InlineData(1, 5000)]
    [InlineData(2, 70000)]
    [InlineData(3, 1030)]
    public void A_long_text_given_as_UTF8_is_written_as_the_same_text_given_as_a_string(int prefix, int length)
    {
        var text = LongText(prefix, length);
        foreach (bool indented in new[] { true, false })
        {
            // The entry after the long text shows that writing goes on correctly once the text has
            // ended.
            var asString = new Dictionary<string, (StoredKind, object)> { ["user_data"] = (StoredKind.String, text), ["n"] = (StoredKind.Int, 1) };
            var asUtf8 = new Dictionary<string, (StoredKind, object)> { ["user_data"] = (StoredKind.String, Utf8Of(text)), ["n"] = (StoredKind.Int, 1) };
            Assert.Equal(TypedValueFile.Write(asString, indented), TypedValueFile.Write(asUtf8, indented));
        }
    }

    // Each save goes through buffers kept from earlier saves and grown by the writer thread: whatever the
    // lengths before it, a file holds exactly its own save, never a longer earlier save's tail.
    [Theory]
    [InlineData(false, new[] { 40000, 10 })]
    [InlineData(false, new[] { 10, 40000, 3, 100000, 20000, 0 })]
    [InlineData(true, new[] { 5000, 5001, 90000, 7 })]
    public void Every_save_writes_exactly_the_store_as_it_was_whatever_was_saved_before(bool roomMade, int[] lengths)
    {
        Prefs.SetString("user_data", "saved by an earlier version");
        Prefs.SetInt("n", 7);
        Prefs.SaveAndFlush();
        if (roomMade)
        {
            // Reserving room for a key that already has a value must keep that value and must not
            // mark the store dirty.
            Prefs.ReserveUtf8String("user_data", 64 * 1024);
            Assert.Equal("saved by an earlier version", Prefs.GetString("user_data"));
            Assert.False(Prefs.IsDirty, "making room changes nothing stored");
        }
        foreach (var length in lengths)
        {
            var text = LongText(length % 3, length)[..length];
            // A cut between the two halves of a surrogate pair would leave a lone half, which the
            // encoder replaces with U+FFFD, and the text read back would then differ from the one
            // expected.
            if (text.Length > 0 && char.IsHighSurrogate(text[^1])) text = text[..^1];
            Prefs.SetUtf8String("user_data", System.Text.Encoding.UTF8.GetBytes(text));
            Prefs.SaveAndFlush();
            // The expected file is built from an ordinary string, so the comparison does not lean
            // on the UTF-8 path under test. A short save after a long one, such as 10 after 40000,
            // would show any bytes left over.
            var expected = new Dictionary<string, (StoredKind, object)> { ["user_data"] = (StoredKind.String, text), ["n"] = (StoredKind.Int, 7) };
            Assert.Equal(TypedValueFile.Write(expected, indented: true), File.ReadAllText(Prefs.FilePath));
            Assert.Equal(text, Prefs.GetString("user_data"));
        }
    }

    [Fact]
    public void Bytes_that_are_not_UTF8_are_refused_and_the_old_value_kept()
    {
        Prefs.SetUtf8String("t", "ok"u8);
        // The byte 0xC3 opens a two-byte character, but 0x28 cannot continue one, so the whole
        // value is refused and nothing of it is stored.
        Assert.Throws<ArgumentException>(() => Prefs.SetUtf8String("t", new byte[] { 0x7B, 0xC3, 0x28 }));
        Assert.Equal("ok", Prefs.GetString("t"));
    }

    [Fact]
    public void Saves_made_while_the_writer_is_busy_land_in_order_and_the_last_one_wins()
    {
        // Flushing first leaves no earlier write under way when the hooks are put in.
        Prefs.SaveAndFlush();
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var written = new List<int>();
        WriteQueue.BeforeWrite = path =>
        {
            // Only the first write is held. It signals that the writer has it, then blocks until
            // the test has queued the later saves; writes after it pass straight through.
            if (!entered.IsSet)
            {
                entered.Set();
                release.Wait();
            }
        };
        // Reads the finished temporary file just before it replaces the real one, so the list
        // holds the values in the order they reach the disk. The test looks at the list only after
        // the flush.
        AtomicFile.BeforeRename = tmp => written.Add(System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(tmp))!["k"]!["i"]!.GetValue<int>());
        try
        {
            Prefs.SetInt("k", 1);
            Prefs.Save();
            Assert.True(entered.Wait(TimeSpan.FromMinutes(1)), "the writer never took the first save");
            for (int k = 2; k <= 4; k++)
            {
                Prefs.SetInt("k", k);
                Prefs.Save();
            }
            // Reads are answered from memory, so the newest value shows even though the writer is
            // still held at the first.
            Assert.Equal(4, Prefs.GetInt("k"));
            release.Set();
            AtomicFile.Flush();
        }
        finally
        {
            // Set again here so that a failed assertion cannot leave the writer blocked for good.
            release.Set();
            WriteQueue.BeforeWrite = null;
            AtomicFile.BeforeRename = null;
        }
        Assert.Equal(4, (int)TypedValueFile.Read(Prefs.FilePath, "test")["k"].Value);
        // Each write was newer than the one before it: nothing older landed over something newer.
        Assert.Equal(written.Order(), written);
        // The number of writes is left open, as saves queued behind a busy writer may be merged;
        // only their order and the last value are fixed.
        Assert.Equal(4, written[^1]);
    }

    /// <summary>
    /// Three ways to be unreadable: text that is not JSON, JSON that is not an object, and an entry
    /// of an unknown type.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"k\":{\"x\":1}}")]
    public void A_corrupt_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(Prefs.FilePath, content);
        Prefs.Reload();
        using var log = Log.Capture();
        // The log is captured after Reload and still receives the error, so the file is read at
        // this first access and not by Reload itself. The bad content is moved aside unchanged,
        // leaving no file under the usual name.
        Assert.Equal(0, Prefs.GetInt("k"));
        Assert.Single(log.Errors);
        Assert.False(File.Exists(Prefs.FilePath));
        var aside = Assert.Single(Directory.GetFiles(_host.DataDir, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Theory]
    [InlineData("read back")]
    [InlineData("quit")]
    public void A_save_the_writer_has_not_finished_is_on_disk_before_a_read_or_the_end_of_the_program(string then)
    {
        Prefs.SetInt("k", 1);
        Prefs.SaveAndFlush();
        // A slow disk: each write takes a while, so whoever does not wait for it finds the old file.
        WriteQueue.BeforeWrite = _ => Thread.Sleep(200);
        try
        {
            Prefs.SetInt("k", 2);
            Prefs.Save();
            if (then == "quit")
            {
                _host.Host.Shutdown();
                // Reads the file directly, since a read through the store could itself wait for
                // the writer and hide a shutdown that did not.
                Assert.Equal(2, System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Prefs.FilePath))!["k"]!["i"]!.GetValue<int>());
            }
            else
            {
                Prefs.Reload();
                Assert.Equal(2, Prefs.GetInt("k"));
            }
        }
        finally { WriteQueue.BeforeWrite = null; }
    }
}
