namespace DataCheck;

/// <summary>
/// The content folder's copies of the built-in files the game asks the content server for at start-up:
/// "Journey.json", "JourneyLevels.json" and "Config.json" in each platform folder, "Language.json" beside
/// them. Each copy is the built-in file byte for byte, so a content server started on the folder answers
/// what the game would read without it; the check reports a copy that is missing or has drifted, and
/// <see cref="Write"/> makes them again from the built-in files.
/// </summary>
public static class ContentCopies
{
    public static readonly string[] PlatformFolders = { "Android", "IOS", "Test" };

    public static readonly string[] PlatformFiles = { "Journey.json", "JourneyLevels.json", "Config.json" };

    public const string LanguageFile = "Language.json";

    /// <summary>Every copy: its path inside the content folder and the built-in file it copies.</summary>
    public static IEnumerable<(string Copy, string BuiltIn)> All()
    {
        foreach (var folder in PlatformFolders)
            foreach (var file in PlatformFiles)
                yield return (Path.Combine(folder, file), file);
        yield return (LanguageFile, LanguageFile);
    }

    /// <summary>The copies that are missing or differ from their built-in file, one line each; none when in step.</summary>
    public static List<string> Check(string contentRoot, string assetsRoot)
    {
        var faults = new List<string>();
        foreach (var (copy, builtIn) in All())
        {
            var path = Path.Combine(contentRoot, copy);
            var source = File.ReadAllBytes(Path.Combine(assetsRoot, builtIn));
            if (!File.Exists(path)) faults.Add($"content/{copy.Replace('\\', '/')}: missing (the copy of the built-in {builtIn})");
            else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(source))
                faults.Add($"content/{copy.Replace('\\', '/')}: differs from the built-in {builtIn}");
        }
        return faults;
    }

    /// <summary>Writes every copy from its built-in file; answers the paths written.</summary>
    public static List<string> Write(string contentRoot, string assetsRoot)
    {
        var written = new List<string>();
        foreach (var (copy, builtIn) in All())
        {
            var path = Path.Combine(contentRoot, copy);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Tessera.Engine.AtomicFile.WriteAllBytes(path, File.ReadAllBytes(Path.Combine(assetsRoot, builtIn)));
            written.Add(path);
        }
        return written;
    }
}
