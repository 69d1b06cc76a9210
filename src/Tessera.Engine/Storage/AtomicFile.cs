using System.Text;

namespace Tessera.Engine;

/// <summary>
/// Writes a file so that a crash at any moment leaves either the old content or the new, never a mix:
/// the bytes go to a temporary file beside the target, are flushed to disk, and the temporary file is
/// renamed over the target. Files are created readable and writable by their owner only. A write the frame
/// thread must not wait for goes to <see cref="WriteLater"/>: the same write, made by the writer thread.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test hook: runs after the temporary file is written and before the rename.</summary>
    internal static Action<string>? BeforeRename;

    private static volatile bool _stopped;

    /// <summary>
    /// True once <see cref="StopWritesForRun"/> was called: every later write of this run is dropped, so what is
    /// still in memory cannot be written back over data that was wiped on purpose.
    /// </summary>
    public static bool WritesStopped => _stopped;

    /// <summary>
    /// Drops every write from now until the run ends (the testers' "clear all user data"). The writes handed over
    /// before it (the cleared files saved empty) still land first.
    /// </summary>
    public static void StopWritesForRun()
    {
        if (_stopped) return;
        WriteQueue.Flush();
        _stopped = true;
        Log.Warning("Saving is off for the rest of this run: the user data was cleared");
    }

    /// <summary>A new run saves again (the engine's reset point, after every other reset step has flushed).</summary>
    internal static void ResumeWrites() => _stopped = false;

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        if (_stopped) return;
        var full = Path.GetFullPath(path);
        WriteQueue.Supersede(full);
        WriteNow(full, bytes);
    }

    /// <summary>
    /// A buffer for <see cref="WriteLater"/> of at least <paramref name="length"/> bytes; buffers come back once
    /// written, so a steady stream of saves allocates none.
    /// </summary>
    public static byte[] RentBuffer(int length) => WriteQueue.Rent(length);

    /// <summary>
    /// Hands the first <paramref name="length"/> bytes of <paramref name="buffer"/> (from <see cref="RentBuffer"/>,
    /// owned by the writer from now on) to the writer thread, which writes them as <see cref="WriteAllBytes"/>
    /// does. Until then a newer write of the same file replaces this one; a normal end of the program, and any
    /// read through <see cref="DataFile"/>, first waits for what is waiting. A failure is logged naming
    /// <paramref name="owner"/> and then <paramref name="failed"/> runs, on the writer thread.
    /// </summary>
    public static void WriteLater(string path, byte[] buffer, int length, string owner, Action? failed = null)
    {
        if (_stopped) return;
        WriteQueue.Enqueue(Path.GetFullPath(path), buffer, length, owner, failed);
    }

    /// <summary>Waits until every write handed to <see cref="WriteLater"/> is on disk, or failed and was logged.</summary>
    public static void Flush() => WriteQueue.Flush();

    /// <summary>
    /// What a kill does to the writes handed over: those not yet begun never happen. Only a host that stands in
    /// for a killed process calls it.
    /// </summary>
    public static void AbandonWaitingWrites() => WriteQueue.Abandon();

    internal static void WriteNow(string full, ReadOnlySpan<byte> bytes)
    {
        if (_stopped) return;
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) DataFolder.Create(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, OwnerOnly(FileMode.CreateNew)))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(tmp);
            File.Move(tmp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp))
            {
                try { File.Delete(tmp); } catch (IOException) { }
            }
        }
    }

    /// <summary>Options for a new file only its owner may read or write (the data folder holds device ids).</summary>
    public static FileStreamOptions OwnerOnly(FileMode mode)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = mode == FileMode.Append ? FileShare.Read : FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return options;
    }

    /// <summary>
    /// Moves a damaged file out of the way (to "name.corrupt-yyyyMMddHHmmss") so it can be looked at later
    /// and answers the new name.
    /// </summary>
    public static string SetAside(string path)
    {
        var target = path + ".corrupt-" + Time.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var n = 1;
        var candidate = target;
        while (File.Exists(candidate)) candidate = target + "-" + n++;
        File.Move(path, candidate);
        return candidate;
    }
}
