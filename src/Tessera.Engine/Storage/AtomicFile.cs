using System.Text;

namespace Tessera.Engine;

/// <summary>
/// Writes a file so that a crash at any moment leaves either the old content or the new, never a mix:
/// the bytes go to a temporary file beside the target, are flushed to disk, and the temporary file is
/// renamed over the target. Files are created readable and writable by their owner only.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test hook: runs after the temporary file is written and before the rename.</summary>
    internal static Action<string>? BeforeRename;

    private static bool _stopped;

    /// <summary>
    /// True once <see cref="StopWritesForRun"/> was called: every later write of this run is dropped, so what is
    /// still in memory cannot be written back over data that was wiped on purpose.
    /// </summary>
    public static bool WritesStopped => _stopped;

    /// <summary>Drops every write from now until the run ends (the testers' "clear all user data").</summary>
    public static void StopWritesForRun()
    {
        if (_stopped) return;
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
