using System.Collections;
using System.Text;
using Tessera.Engine;

/// <summary>
/// File and folder operations over the device file system. Text is UTF-8 without a byte-order
/// mark; files that are created or replaced whole are written to a temporary file first and then
/// renamed over the old one, so a crash never leaves half a file.
/// </summary>
public static class FileUtil
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>How long <see cref="YieldToStop"/> waits for a download before giving up.</summary>
    public static TimeSpan DownloadWaitLimit { get; set; } = TimeSpan.FromSeconds(60);

    // ---- Joining names that come from outside ----

    /// <summary>
    /// Joins a folder and a relative name and makes sure the result stays inside the folder.
    /// Names from outside (stored queues, remote lists) go through here.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty, rooted, or leaves the folder.</exception>
    public static string JoinInside(string folder, string name)
    {
        if (!TryJoinInside(folder, name, out var path))
        {
            throw new ArgumentException($"File name \"{name}\" does not stay inside the folder \"{folder}\".", nameof(name));
        }
        return path;
    }

    /// <summary>The same as <see cref="JoinInside"/>, answering false instead of raising.</summary>
    public static bool TryJoinInside(string folder, string? name, out string path)
    {
        path = string.Empty;
        if (string.IsNullOrEmpty(folder) || !IsSafeRelativeName(name))
        {
            return false;
        }
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name!));
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            return false;
        }
        path = full;
        return true;
    }

    /// <summary>A relative name with no parent step, no root and no NUL: it cannot climb out of a folder.</summary>
    public static bool IsSafeRelativeName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\0') || Path.IsPathRooted(name) || name[0] is '/' or '\\')
        {
            return false;
        }
        // Both separators count: a name written on another platform must not sneak a ".." through.
        foreach (var segment in name.Split('/', '\\'))
        {
            if (segment == "..")
            {
                return false;
            }
        }
        return true;
    }

    private static string ConcatInside(string pathName, string filename)
    {
        if (!IsSafeRelativeName(filename))
        {
            throw new ArgumentException($"File name \"{filename}\" does not stay inside the folder \"{pathName}\".", nameof(filename));
        }
        return pathName + filename;
    }

    // ---- Routines ----

    /// <summary>Copies a file to another place, replacing the destination; the source is kept.</summary>
    public static IEnumerator ShearOutFile(string sourcePath, string destPath)
    {
        if (File.Exists(destPath))
        {
            File.Delete(destPath);
        }
        File.Copy(sourcePath, destPath, true);
        yield break;
    }

    /// <summary>Calls the action once with the file's whole text; not at all when the file is missing.</summary>
    public static IEnumerator ReadOutFile(string path, Action<string>? action)
    {
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path, Encoding.UTF8);
            action?.Invoke(text);
        }
        yield break;
    }

    /// <summary>Waits frame by frame until the download is done, then yields it.</summary>
    public static IEnumerator DownloadEnumerator(WebDownload download)
    {
        ArgumentNullException.ThrowIfNull(download);
        while (!download.IsDone)
        {
            yield return null;
        }
        yield return download;
    }

    /// <summary>Starts a download and blocks until it is done (or <see cref="DownloadWaitLimit"/> has passed).</summary>
    public static WebDownload DownloadSync(string path)
    {
        var download = WebDownload.Start(path);
        YieldToStop(download);
        return download;
    }

    /// <summary>Runs <see cref="DownloadEnumerator"/> to its end on the calling thread, blocking.</summary>
    public static void YieldToStop(WebDownload download)
    {
        var steps = DownloadEnumerator(download);
        while (steps.MoveNext())
        {
            if (steps.Current == null && !download.Wait(DownloadWaitLimit))
            {
                Log.Error($"Download of {download.Url} did not finish within {DownloadWaitLimit.TotalSeconds} s");
                return;
            }
        }
    }

    // ---- Folders ----

    public static void CopyFolder(string srcPath, string destPath)
    {
        Directory.CreateDirectory(srcPath);
        Directory.CreateDirectory(destPath);
        CopyFile(srcPath, destPath);
        foreach (var sub in Directory.GetDirectories(srcPath))
        {
            CopyFolder(sub, Path.Combine(destPath, Path.GetFileName(sub)));
        }
    }

    /// <summary>Copies every file directly in the folder <paramref name="srcPath"/> into <paramref name="destPath"/>.</summary>
    public static void CopyFile(string srcPath, string destPath)
    {
        foreach (var file in Directory.GetFiles(srcPath))
        {
            var target = Path.Combine(destPath, Path.GetFileName(file));
            if (File.Exists(target))
            {
                File.Delete(target);
            }
            File.Copy(file, target, true);
        }
    }

    /// <summary>Copies one file into the folder <paramref name="destPath"/> under its own name.</summary>
    public static void CopyOneFile(string srcPath, string destPath)
    {
        var target = Path.Combine(destPath, Path.GetFileName(srcPath));
        if (File.Exists(target))
        {
            File.Delete(target);
        }
        File.Copy(srcPath, target, true);
    }

    public static void CreateFolderForFile(string pathName)
    {
        if (string.IsNullOrEmpty(pathName))
        {
            return;
        }
        var folder = Path.GetDirectoryName(pathName);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder);
        }
    }

    /// <summary>Makes sure the folder exists; an existing one is emptied only when <paramref name="isForce"/>.</summary>
    public static DirectoryInfo CreateFolder(string folderPath, bool isForce)
    {
        if (isForce && Directory.Exists(folderPath))
        {
            Directory.Delete(folderPath, true);
        }
        return Directory.CreateDirectory(folderPath);
    }

    /// <summary>Creates a missing folder; an existing one is logged and answered with nothing.</summary>
    public static DirectoryInfo? CreateFolder(string pathName)
    {
        if (Directory.Exists(pathName))
        {
            Log.Info("CreateFolder failed: folder is exists");
            return null;
        }
        return Directory.CreateDirectory(pathName);
    }

    public static void DeleteFolder(string folderPath)
    {
        if (Directory.Exists(folderPath))
        {
            Directory.Delete(folderPath, true);
        }
    }

    // ---- Writing ----

    /// <summary>An open writer on a new text file; nothing (and an error logged) when the file exists.</summary>
    public static StreamWriter? CreateFile(string pathName)
    {
        if (File.Exists(pathName))
        {
            Log.Error("CreateFile failed: File is exists");
            return null;
        }
        return new StreamWriter(new FileStream(pathName, FileMode.CreateNew, FileAccess.Write), Utf8NoBom);
    }

    public static void CoverFile(string pathName, string content) => WriteAtomically(pathName, Utf8NoBom.GetBytes(content));

    public static void CoverFile(string pathName, byte[] bytes) => WriteAtomically(pathName, bytes);

    public static void WriteFileFromEnd(string pathName, string content) => File.AppendAllText(pathName, content, Utf8NoBom);

    public static void WriteFileLineFromEnd(string pathName, string content) => CoverFile(pathName, content + Environment.NewLine);

    public static void WriteFileCover(string pathName, IEnumerable<string> lines)
    {
        var text = new StringBuilder();
        foreach (var line in lines)
        {
            text.Append(line).Append(Environment.NewLine);
        }
        CoverFile(pathName, text.ToString());
    }

    public static void WriteFileCover(string pathName, string content) => CoverFile(pathName, content + Environment.NewLine);

    // One writer of whole files: flushed, renamed into place, owner-only (see AtomicFile).
    private static void WriteAtomically(string pathName, byte[] bytes) => AtomicFile.WriteAllBytes(pathName, bytes);

    // ---- Reading ----

    /// <summary>Reads <paramref name="pathName"/> + <paramref name="filename"/>; the name may not climb out of the folder.</summary>
    /// <exception cref="ArgumentException">The name is rooted or holds a ".." step.</exception>
    public static string? ReadFile(string pathName, string filename, bool isNullToCreate) =>
        ReadFile(ConcatInside(pathName, filename), isNullToCreate);

    public static string? ReadFile(string pathName, bool isNullToCreate)
    {
        if (File.Exists(pathName))
        {
            return File.ReadAllText(pathName, Encoding.UTF8);
        }
        if (isNullToCreate)
        {
            File.Create(pathName).Dispose();
            return string.Empty;
        }
        Log.Error("ReadFile failed: File is not exists:" + pathName);
        return null;
    }

    public static byte[]? ReadFileWithByte(string pathName)
    {
        if (File.Exists(pathName))
        {
            return File.ReadAllBytes(pathName);
        }
        Log.Error("ReadFile failed: File is not exists:" + pathName);
        return null;
    }

    public static byte[] ReadFileBytes(string pathName) => File.ReadAllBytes(pathName);

    public static byte[] ReadImage(string pathName) => File.ReadAllBytes(pathName);

    // ---- Files ----

    public static bool IsFileExist(string path) => File.Exists(path);

    public static bool DeleteFile(string pathName)
    {
        if (!File.Exists(pathName))
        {
            return false;
        }
        File.Delete(pathName);
        return true;
    }

    /// <summary>Moves source to destination; an existing destination is replaced only with <paramref name="bDeleteIfExit"/>.</summary>
    public static void RenameFile(string source, string destination, bool bDeleteIfExit)
    {
        if (File.Exists(destination))
        {
            if (!bDeleteIfExit)
            {
                return;
            }
            File.Delete(destination);
        }
        File.Move(source, destination);
    }

    /// <summary>Whole KiB of every file under the folder, each file rounded down on its own.</summary>
    public static int GetAllFileSize(string folderName)
    {
        if (!Directory.Exists(folderName))
        {
            return 0;
        }
        var size = 0;
        foreach (var file in Directory.GetFiles(folderName))
        {
            size += (int)(new FileInfo(file).Length / 1024);
        }
        foreach (var sub in Directory.GetDirectories(folderName))
        {
            size += GetAllFileSize(sub);
        }
        return size;
    }

    /// <exception cref="ArgumentException">The name is rooted or holds a ".." step.</exception>
    public static int GetFileSize(string path, string fileName)
    {
        if (!Directory.Exists(path))
        {
            return 0;
        }
        return (int)(new FileInfo(ConcatInside(path, fileName)).Length / 1024);
    }

    public static string[]? GetFilePaths(string rootPath, string searchPattern)
    {
        if (!Directory.Exists(rootPath))
        {
            return null;
        }
        return Directory.GetFiles(rootPath, searchPattern, SearchOption.AllDirectories);
    }

    public static string GetFileName(string path) => Path.GetFileNameWithoutExtension(path);

    public static string GetFullFileName(string path) => Path.GetFileName(path);
}
