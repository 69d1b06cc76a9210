using System.Text.Json;
using Tessera.Engine;
using WorkSpace;

/// <summary>
/// The configuration template tool (run by tools/DataCheck --config-template FILE; nothing in the game calls
/// it): an empty <see cref="BlockConfig"/> written as indented JSON where its caller says, then read back
/// and logged. It never writes into the built-in assets or the content server's files.
/// </summary>
public static class BlockTest
{
    private static readonly JsonSerializerOptions Indented = new(ConfigJson.Options) { WriteIndented = true };

    /// <summary>
    /// Writes the template to <paramref name="path"/> (atomically; an existing file outside the built-in
    /// folders is replaced) and answers the record read back from it. A built-in target is refused with a
    /// <see cref="InvalidOperationException"/>; a file that cannot be written throws as the file system does.
    /// </summary>
    public static BlockConfig CreateTestConfig(string path)
    {
        var full = Path.GetFullPath(path);
        if (BuiltInFolderOf(full) is { } folder)
            throw new InvalidOperationException($"refused: {full} is inside the built-in files ({folder}); name a file elsewhere");
        if (Directory.Exists(full)) throw new InvalidOperationException($"refused: {full} is a folder");
        if (AtomicFile.WritesStopped) throw new InvalidOperationException("refused: saving is off for this run");
        AtomicFile.WriteAllText(full, JsonSerializer.Serialize(new BlockConfig(), Indented));
        BlockConfig read;
        try { read = JsonSerializer.Deserialize<BlockConfig>(File.ReadAllText(full), ConfigJson.Options) ?? throw new JsonException("no record"); }
        catch (JsonException e) { throw new IOException($"{full} does not read back: {e.Message}", e); }
        Log.Info("BlockTest: configuration template " + full + " reads back as " + ConfigJson.Write(read));
        return read;
    }

    /// <summary>The built-in folder (the assets, the content server's files) that holds <paramref name="full"/>, if any.</summary>
    public static string? BuiltInFolderOf(string full)
    {
        var assets = Path.GetFullPath(Resources.Root);
        var content = Path.GetFullPath(Path.Combine(assets, "..", "content"));
        foreach (var folder in new[] { assets, content })
        {
            var inside = Path.GetRelativePath(folder, full);
            var outside = inside == ".." || inside.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(inside);
            if (!outside) return folder;
        }
        return null;
    }
}
