using System.Diagnostics;
using System.Globalization;

namespace Tessera.Engine;

/// <summary>
/// Keeps the data folder private and clean: it is created readable by its owner only (it holds the device
/// and advertising ids), files in it lose any group or other access, and temporary files left by a write
/// that a kill interrupted are removed.
/// </summary>
public static class DataFolder
{
    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode GroupOrOther = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
                                              | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>A temporary file without its writer's process id is stale after this long.</summary>
    public static readonly TimeSpan StaleAge = TimeSpan.FromMinutes(10);

    /// <summary>Creates a folder (and its parents) that only its owner may enter.</summary>
    public static void Create(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        // The mode given to CreateDirectory applies to the last folder only; missing parents would be made
        // with the default mode, so each one is made here in turn.
        var full = Path.GetFullPath(path);
        var parent = Path.GetDirectoryName(full);
        if (parent != null && !Directory.Exists(parent)) Create(parent);
        Directory.CreateDirectory(full, OwnerOnlyFolder);
    }

    /// <summary>
    /// Creates the data folder, or takes group and other access away from an existing one (files inside
    /// are then private whatever their own modes; new ones are written owner-only), and removes stale
    /// temporary files in it and its direct sub-folders. A shared folder (sticky, like /tmp) or the home
    /// folder named as the data folder is left as it is.
    /// </summary>
    public static void Prepare(string path)
    {
        Create(path);
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var shared = (File.GetUnixFileMode(path) & UnixFileMode.StickyBit) != 0
                         || string.Equals(Path.TrimEndingDirectorySeparator(path), Path.TrimEndingDirectorySeparator(home), StringComparison.Ordinal);
            if (!shared) Tighten(path);
            RemoveStale(path);
            foreach (var sub in Directory.EnumerateDirectories(path)) RemoveStale(sub);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"data folder: cannot tidy {path}: {e.Message}");
        }
    }

    private static void RemoveStale(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(folder, "*.tmp"))
            if (IsOurs(file) && IsStale(file)) File.Delete(file);
    }

    // The temporary names our writers use: ".name.….tmp" (atomic writes) and "name.<32 hex>.tmp" (older file helper).
    private static bool IsOurs(string file)
    {
        var name = Path.GetFileName(file);
        if (name.StartsWith('.')) return true;
        var parts = name.Split('.');
        return parts.Length >= 3 && parts[^2].Length == 32 && parts[^2].All(Uri.IsHexDigit);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Tighten(string path)
    {
        var mode = File.GetUnixFileMode(path);
        if ((mode & GroupOrOther) != 0) File.SetUnixFileMode(path, mode & ~GroupOrOther);
    }

    /// <summary>
    /// A temporary file of <see cref="AtomicFile"/> (".name.pid.xxxxxxxx.tmp") is stale when its process is
    /// gone; one of another form when it has not been touched for <see cref="StaleAge"/>.
    /// </summary>
    public static bool IsStale(string file)
    {
        var parts = Path.GetFileName(file).Split('.');
        if (parts.Length >= 5 && parts[0].Length == 0
            && int.TryParse(parts[^3], NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
            return pid != Environment.ProcessId && !IsRunning(pid);
        // File times are the system's, so the system clock (not the game's) judges their age.
        return DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > StaleAge;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
