using System.Globalization;
using Tessera.Engine;
using WorkSpace;

/// <summary>
/// What the adventure test panels do to the live adventure configuration and its developer files: the level
/// list, moving through levels and layouts, the downloaded level files, and the local copy of the configuration
/// in "Config". A file that is missing or unreadable is reported (the answer is the reason) and changes nothing.
/// </summary>
public static class AdventureTestTools
{
    public const string LevelsFileName = "JourneyLevels";
    public static readonly string[] NumberedLayouts = Enumerable.Range(1, 6).Select(i => "JourneyLayouts" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
    public static readonly string[] OtherLayouts = { "JourneyLayouts_2", "JourneyLayouts_3" };

    public static string ConfigFolder => Path.Combine(Application.DataPath, "Config");
    public static string RemoteLevelsFolder => Path.Combine(Application.DataPath, "AdventureRes", "RemoteJourneyLevels");

    /// <summary>The level list's entries: "1" to the number of configured levels.</summary>
    public static List<string> LevelEntries(AdventureConfig config) =>
        Enumerable.Range(1, config.Levels?.Length ?? 0).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToList();

    /// <summary>The target of a previous/next button: acts only above the first entry and inside the list.</summary>
    public static int? StepTarget(int current, int delta, int count)
    {
        var target = current + delta;
        return target > 0 && target < count ? target : null;
    }

    /// <summary>The target of a typed position; a text that is no whole number, 0 or a position past the end give none.</summary>
    public static int? JumpTarget(string? typed, int count) =>
        int.TryParse(typed, NumberStyles.None, CultureInfo.InvariantCulture, out var target) ? StepTarget(target, 0, count) : null;

    /// <summary>The downloaded level files, in this folder and its subfolders: label (period range) and where each was found.</summary>
    public static List<(string Label, string Path)> LevelFiles()
    {
        DataFolder.Create(RemoteLevelsFolder);
        return Directory.GetFiles(RemoteLevelsFolder, "*.json", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(p => (Path.GetFileNameWithoutExtension(p).Replace(LevelsFileName, "", StringComparison.Ordinal), p))
            .ToList();
    }

    /// <summary>Puts a level file's levels into the live configuration; the answer is null, or why nothing changed.</summary>
    public static string? UseLevelFile(string path, AdventureConfig live)
    {
        var read = Read<AdventureConfig>(path);
        if (read.Error != null) return read.Error;
        if (read.Value!.Levels is not { Length: > 0 }) return Path.GetFileName(path) + " has no levels";
        live.Levels = read.Value.Levels;
        live.CollectionAppearing = read.Value.CollectionAppearing;
        return null;
    }

    /// <summary>Writes the built-in adventure configuration to "Config" when that folder does not exist yet.</summary>
    public static void CreateLocalConfigFolderIfNeeded()
    {
        if (Directory.Exists(ConfigFolder)) return;
        var files = new List<(string Name, string Text)> { (LevelsFileName, Resources.LoadText(LevelsFileName)) };
        foreach (var name in NumberedLayouts.Concat(OtherLayouts))
            if (Resources.TryLoadText(name) is { } text) files.Add((name, text));
        DataFolder.Create(ConfigFolder);
        foreach (var (name, text) in files) AtomicFile.WriteAllText(Path.Combine(ConfigFolder, name + ".json"), text);
    }

    /// <summary>
    /// Loads the adventure configuration from "Config" into the live one: the levels, and the layout tables (a
    /// layout name defined twice keeps the later definition, logged). Every file is read before anything
    /// changes; the answer is null, or why nothing changed.
    /// </summary>
    public static string? ReloadConfigFromLocal(AdventureConfig live, Action<string> log)
    {
        try { CreateLocalConfigFolderIfNeeded(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ResourceNotFoundException) { return "cannot write " + ConfigFolder + ": " + e.Message; }
        var levels = Read<AdventureConfig>(Path.Combine(ConfigFolder, LevelsFileName + ".json"));
        if (levels.Error != null) return levels.Error;
        var layouts = new OrderedDictionary<string, AdventureConfig.Layout>();
        foreach (var name in NumberedLayouts)
        {
            var table = Read<OrderedDictionary<string, AdventureConfig.Layout>>(Path.Combine(ConfigFolder, name + ".json"));
            if (table.Error != null) return table.Error;
            foreach (var (id, layout) in table.Value!)
            {
                if (layouts.ContainsKey(id)) log("layout \"" + id + "\" is defined again in " + name + ".json: the later one is kept");
                layouts[id] = layout;
            }
        }
        var second = Read<OrderedDictionary<string, AdventureConfig.Layout>>(Path.Combine(ConfigFolder, OtherLayouts[0] + ".json"));
        if (second.Error != null) return second.Error;
        var third = Read<OrderedDictionary<string, AdventureConfig.Layout>>(Path.Combine(ConfigFolder, OtherLayouts[1] + ".json"));
        if (third.Error != null) return third.Error;
        live.Levels = levels.Value!.Levels;
        live.CollectionAppearing = levels.Value.CollectionAppearing;
        live.Layouts = layouts;
        live.Layouts2 = second.Value;
        live.Layouts3 = third.Value;
        return null;
    }

    private static (T? Value, string? Error) Read<T>(string path) where T : class
    {
        try { return (ConfigJson.Read<T>(File.ReadAllText(path), Path.GetFileName(path)), null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, "cannot read " + Path.GetFileName(path) + ": " + e.Message); }
        catch (ConfigException e) { return (null, e.Message); }
    }
}
