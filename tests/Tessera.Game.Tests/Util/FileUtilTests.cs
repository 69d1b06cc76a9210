/*
 * Checks the helpers in FileUtil, and the WebDownload objects it steps through, against real files
 * in a temporary folder and a small HTTP server on the loopback address. xUnit builds a new
 * instance for each test, so the constructor makes a fresh folder and Dispose deletes it with its
 * contents. Tests name paths in that folder through P, and some read logged messages back through
 * a captured log. Routines are run to their end by Drain, without an engine loop, and FreePort
 * picks the server's port.
 */
using System.Net;
using System.Net.Sockets;
using Tessera.Engine;

namespace Tessera.Game.Tests.Util;

public sealed class FileUtilTests : IDisposable
{
    /// <summary>
    /// The slice applies to the GUID text alone, so the folder name ends in 12 hex digits and tests
    /// running side by side do not share a folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tessera-fileutil-" + Guid.NewGuid().ToString("N")[..12]);

    public FileUtilTests()
    {
        Directory.CreateDirectory(_root);
        Log.ToConsole = false;
        // The debug switch is process-wide and these tests start no fresh world: a game set-up run by an
        // earlier test may have turned it off, and the info lines below are asserted.
        Log.Enabled = true;
    }

    public void Dispose() => Directory.Delete(_root, true);

    private string P(string relative) => Path.Combine(_root, relative);

    /// <summary>
    /// The second read must find the file the first one made. The log is empty after both, so
    /// creating a file on request does not count as a failure.
    /// </summary>
    [Fact]
    public void Read_file_creates_a_missing_file_when_asked_and_stays_quiet_the_second_time()
    {
        using var log = Log.Capture();
        var folder = _root + "/";
        Assert.Equal("", FileUtil.ReadFile(folder, "a.txt", true));
        Assert.True(File.Exists(P("a.txt")));
        Assert.Equal("", FileUtil.ReadFile(folder, "a.txt", true));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Read_file_of_a_missing_file_logs_the_path_right_after_the_message()
    {
        using var log = Log.Capture();
        var missing = P("x.txt");
        Assert.Null(FileUtil.ReadFile(missing, false));
        Assert.Contains("ReadFile failed: File is not exists:" + missing, log.Errors);
        Assert.Null(FileUtil.ReadFileWithByte(missing));
    }

    /// <summary>
    /// Each file is cut down to whole KiB before the sum: 1500 bytes give 1, 2047 give 1 and 3072
    /// in the sub folder give 3, which makes 5. Adding the bytes first would give 6619 / 1024, or
    /// 6. A missing folder counts as 0 and does not throw.
    /// </summary>
    [Fact]
    public void All_file_size_counts_whole_kib_per_file_and_descends_into_sub_folders()
    {
        File.WriteAllBytes(P("a"), new byte[1500]);
        File.WriteAllBytes(P("b"), new byte[2047]);
        Directory.CreateDirectory(P("sub"));
        File.WriteAllBytes(P("sub/c"), new byte[3072]);
        Assert.Equal(5, FileUtil.GetAllFileSize(_root));
        Assert.Equal(0, FileUtil.GetAllFileSize(P("nowhere")));
        Assert.Equal(3, FileUtil.GetFileSize(P("sub") + "/", "c"));
        Assert.Equal(0, FileUtil.GetFileSize(P("nowhere"), "c"));
    }

    [Fact]
    public void Create_folder_empties_an_existing_folder_only_when_forced()
    {
        var folder = P("f");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "keep.txt"), "x");

        Assert.True(FileUtil.CreateFolder(folder, false).Exists);
        Assert.True(File.Exists(Path.Combine(folder, "keep.txt")));

        FileUtil.CreateFolder(folder, true);
        Assert.True(Directory.Exists(folder));
        Assert.Empty(Directory.GetFileSystemEntries(folder));

        Assert.True(FileUtil.CreateFolder(P("new"), false).Exists);
    }

    [Fact]
    public void Create_folder_and_create_file_refuse_what_exists()
    {
        using var log = Log.Capture();
        // Without the flag, CreateFolder returns null for an existing folder and logs it, whereas
        // the two-argument form hands the folder back.
        Assert.NotNull(FileUtil.CreateFolder(P("g")));
        Assert.Null(FileUtil.CreateFolder(P("g")));
        Assert.True(log.Contains("CreateFolder failed: folder is exists"));

        // The writer has to be disposed before the bytes are read, so that its buffer reaches the
        // disk. The two bytes are é in UTF-8, and as they are the whole file, no byte order mark
        // is written.
        using (var writer = FileUtil.CreateFile(P("g/w.txt")))
        {
            writer!.Write("é");
        }
        Assert.Null(FileUtil.CreateFile(P("g/w.txt")));
        Assert.Contains("CreateFile failed: File is exists", log.Errors);
        Assert.Equal([0xC3, 0xA9], File.ReadAllBytes(P("g/w.txt")));
    }

    [Fact]
    public void Rename_keeps_an_existing_destination_unless_told_to_replace_it()
    {
        File.WriteAllText(P("a"), "a");
        File.WriteAllText(P("b"), "b");
        FileUtil.RenameFile(P("a"), P("b"), false);
        Assert.Equal("a", File.ReadAllText(P("a")));
        Assert.Equal("b", File.ReadAllText(P("b")));

        FileUtil.RenameFile(P("a"), P("b"), true);
        Assert.False(File.Exists(P("a")));
        Assert.Equal("a", File.ReadAllText(P("b")));
    }

    [Fact]
    public void Writes_append_or_replace_as_named_and_leave_no_temporary_files()
    {
        var nl = Environment.NewLine;
        FileUtil.WriteFileFromEnd(P("append"), "x");
        FileUtil.WriteFileFromEnd(P("append"), "x");
        Assert.Equal("xx", File.ReadAllText(P("append")));

        // Two calls leave one line here, whereas the two WriteFileFromEnd calls above leave both
        // texts.
        FileUtil.WriteFileLineFromEnd(P("line"), "x");
        FileUtil.WriteFileLineFromEnd(P("line"), "x");
        Assert.Equal("x" + nl, File.ReadAllText(P("line")));

        FileUtil.WriteFileCover(P("lines"), ["a", "b"]);
        Assert.Equal("a" + nl + "b" + nl, File.ReadAllText(P("lines")));

        FileUtil.CoverFile(P("bytes"), [1, 2, 3]);
        FileUtil.CoverFile(P("text"), "é");
        Assert.Equal([1, 2, 3], FileUtil.ReadFileBytes(P("bytes")));
        Assert.Equal([0xC3, 0xA9], File.ReadAllBytes(P("text")));
        Assert.DoesNotContain(Directory.GetFiles(_root), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void Copy_folder_copies_the_tree_and_replaces_existing_files()
    {
        Directory.CreateDirectory(P("src/deep"));
        File.WriteAllText(P("src/a.txt"), "new");
        File.WriteAllText(P("src/deep/b.txt"), "b");
        Directory.CreateDirectory(P("dst"));
        File.WriteAllText(P("dst/a.txt"), "old");

        FileUtil.CopyFolder(P("src"), P("dst"));
        Assert.Equal("new", File.ReadAllText(P("dst/a.txt")));
        Assert.Equal("b", File.ReadAllText(P("dst/deep/b.txt")));
        Assert.True(File.Exists(P("src/a.txt")));

        // The destination is a folder, and the file keeps its own name in it. With the copy in
        // dst/deep that makes two matches for b.*, so the count of 2 also shows that GetFilePaths
        // searches sub folders.
        FileUtil.CopyOneFile(P("src/deep/b.txt"), P("dst"));
        Assert.Equal("b", File.ReadAllText(P("dst/b.txt")));
        Assert.Equal(2, FileUtil.GetFilePaths(P("dst"), "b.*")!.Length);
        Assert.Null(FileUtil.GetFilePaths(P("nowhere"), "*"));
    }

    [Fact]
    public void Routines_copy_and_read_files_and_end_quietly_on_a_missing_file()
    {
        File.WriteAllText(P("s.txt"), "content");
        Drain(FileUtil.ShearOutFile(P("s.txt"), P("d.txt")));
        Assert.Equal("content", File.ReadAllText(P("d.txt")));

        var calls = new List<string>();
        Drain(FileUtil.ReadOutFile(P("d.txt"), calls.Add));
        Drain(FileUtil.ReadOutFile(P("missing.txt"), calls.Add));
        Assert.Equal(["content"], calls);
    }

    [Fact]
    public void Download_sync_reads_local_paths_and_file_addresses()
    {
        // The %20 is part of the real file name. A plain path must be used as it stands, since
        // unescaping it would look for "a b.txt".
        File.WriteAllText(P("a%20b.txt"), "local");
        var plain = FileUtil.DownloadSync(P("a%20b.txt"));
        Assert.True(plain.IsDone);
        Assert.Null(plain.Error);
        Assert.Equal("local", plain.Text);

        File.WriteAllText(P("c.txt"), "by address");
        Assert.Equal("by address", FileUtil.DownloadSync(new Uri(P("c.txt")).AbsoluteUri).Text);

        var missing = FileUtil.DownloadSync(P("missing"));
        Assert.NotNull(missing.Error);
        Assert.Null(missing.Bytes);
    }

    [Fact]
    public async Task Download_reads_an_http_address_and_reports_failures()
    {
        var port = FreePort();
        using var server = new HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // The server answers two requests, /ok and then /nope, and ends, so another request in
        // this test needs a higher loop count. It runs on the thread pool because DownloadSync
        // below blocks the test's own thread.
        var serving = Task.Run(async () =>
        {
            for (var i = 0; i < 2; i++)
            {
                var context = await server.GetContextAsync();
                var found = context.Request.Url!.AbsolutePath == "/ok";
                context.Response.StatusCode = found ? 200 : 404;
                if (found)
                {
                    await context.Response.OutputStream.WriteAsync("remote"u8.ToArray());
                }
                context.Response.Close();
            }
        });

        var ok = WebDownload.Start($"http://127.0.0.1:{port}/ok");
        var steps = FileUtil.DownloadEnumerator(ok);
        // The enumerator yields null while the download is pending and the download itself at the
        // end, which stops the loop.
        while (steps.MoveNext() && steps.Current == null)
        {
            await Task.Delay(5);
        }
        Assert.Same(ok, steps.Current);
        Assert.Equal("remote", ok.Text);

        var notFound = FileUtil.DownloadSync($"http://127.0.0.1:{port}/nope");
        Assert.StartsWith("HTTP 404", notFound.Error);
        await serving;
    }

    /// <summary>
    /// TryJoinInside answers false for a refused name, null included, where JoinInside throws.
    /// "sub/../../a.dat" goes one level down and two up, so it ends beside the folder, and "." is
    /// the folder itself, not something in it. Backslash forms are refused too, though Unix treats
    /// a backslash as an ordinary character.
    /// </summary>
    [Theory]
    [InlineData("a.dat", true)]
    [InlineData("RemoteJourneyLevels/a.dat", true)]
    [InlineData("..", false)]
    [InlineData("../a.dat", false)]
    [InlineData("sub/../../a.dat", false)]
    [InlineData(@"..\a.dat", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData(@"\a.dat", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData(".", false)]
    [InlineData("a\0b", false)]
    public void Join_inside_keeps_names_from_outside_in_the_folder(string? name, bool allowed)
    {
        Assert.Equal(allowed, FileUtil.TryJoinInside(_root, name, out var joined));
        if (allowed)
        {
            Assert.Equal(Path.GetFullPath(Path.Combine(_root, name!)), joined);
            Assert.Equal(joined, FileUtil.JoinInside(_root, name!));
        }
        else
        {
            Assert.Throws<ArgumentException>(() => FileUtil.JoinInside(_root, name!));
        }
    }

    [Fact]
    public void Folder_and_name_helpers_refuse_names_that_climb_out()
    {
        Directory.CreateDirectory(P("inner"));
        File.WriteAllText(P("secret.txt"), "secret");
        // The target exists, so a missing file cannot be the cause of the exception.
        Assert.Throws<ArgumentException>(() => FileUtil.ReadFile(P("inner") + "/", "../secret.txt", false));
        Assert.Throws<ArgumentException>(() => FileUtil.GetFileSize(P("inner") + "/", "../secret.txt"));
        Assert.Throws<ArgumentException>(() => FileUtil.ReadFile(P("inner") + "/", "/etc/hostname", false));
    }

    [Fact]
    public void Names_and_deletes()
    {
        Assert.Equal("b", FileUtil.GetFileName("/a/b.txt"));
        Assert.Equal("b.txt", FileUtil.GetFullFileName("/a/b.txt"));
        File.WriteAllText(P("d"), "");
        Assert.True(FileUtil.DeleteFile(P("d")));
        Assert.False(FileUtil.DeleteFile(P("d")));
        Directory.CreateDirectory(P("x/y"));
        FileUtil.CreateFolderForFile(P("z/w/file.txt"));
        Assert.True(Directory.Exists(P("z/w")));
        FileUtil.DeleteFolder(P("x"));
        Assert.False(Directory.Exists(P("x")));
    }

    /// <summary>
    /// Advances the routine without looking at Current, so a wait or nested routine that it yields
    /// is skipped, not carried out.
    /// </summary>
    private static void Drain(System.Collections.IEnumerator routine)
    {
        while (routine.MoveNext())
        {
        }
    }

    /// <summary>
    /// Port 0 asks the system for an unused port. The probe is stopped before returning because
    /// HttpListener has to bind the same number itself.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
