/*
 * Checks the adventure data for inconsistencies that would otherwise surface in play. CheckJourney
 * drives the run: it loads the journey, has its sets and destinations checked, then gathers the
 * layout ids and the difficulty tables' keys, and last passes each readable level file to
 * CheckLevels. That order matters, because levels are judged by looking up the ids collected
 * before them. Problems are reported through Fault or added to _faults and checking goes on, so
 * one run can show many of them; the totals go to _summary.
 */
using System.Globalization;
using Tessera.Engine;
using WorkSpace;

namespace DataCheck;

// The journey: collection sets and their pictures, destinations and landmark pictures, layouts, and the levels
// of the built-in period and of every period file on the content server (the content folder beside assets).
public sealed partial class Checker
{
    /// <summary>
    /// Stops at once when the journey cannot be loaded, since levels and destinations have nothing
    /// to be compared with. A null difficulty is accepted, but it leaves the set of table names
    /// empty, so every level that names a GameLevel is then reported.
    /// </summary>
    private void CheckJourney(BlockDifficultyConfig? difficulty)
    {
        var journey = Load<AdventureConfig>("Journey");
        if (journey == null) return;
        // Null arrays become empty ones, so the checks below need no null tests; the emptiness
        // itself is reported as a fault.
        var sets = journey.Collections ?? Array.Empty<AdventureConfig.Collection>();
        var travels = journey.Travels ?? Array.Empty<AdventureConfig.Travel>();
        if (sets.Length == 0) Fault("Journey", "Collections", "no collection set: collection levels cannot be built");
        if (travels.Length == 0) Fault("Journey", "Travels", "no destination: no period can start");
        CheckCollectionSets(sets);
        CheckTravels(travels);

        // Maps a layout id to the file that holds it. It spans all the layout files because a
        // level names a layout by id alone, so an id must be unique across files, not just within
        // one.
        var layouts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Enumerable.Range(1, 6).Select(i => "JourneyLayouts" + i).Concat(new[] { "JourneyLayouts_2", "JourneyLayouts_3" }))
        {
            var table = Load<OrderedDictionary<string, AdventureConfig.Layout>>(file);
            if (table == null) continue;
            foreach (var (id, layout) in table)
            {
                if (layouts.TryGetValue(id, out var other)) Fault(file, $"layout \"{id}\"", $"also in {other}: one of them is never used");
                // The later file replaces the earlier one, so an id found in three files gives two
                // faults, the second naming the second file as the other holder.
                layouts[id] = file;
                CheckLayout(file, id, layout);
            }
        }

        var gameLevels = difficulty?.TravelGameLevel?.Keys.ToHashSet(StringComparer.Ordinal) ?? new HashSet<string>();
        var levelFiles = new List<(string Name, string Text)>();
        // Both names are read through Resources as built-in files; the second is the level file of
        // period 0.
        foreach (var name in new[] { "JourneyLevels", ConfigManager.JourneyLevelsName(0) })
        {
            var text = Resources.TryLoadText(name);
            if (text == null) Fault(name, "file", "missing: adventure plays without a server from this file");
            else levelFiles.Add((name, text));
        }
        var content = Path.GetFullPath(Path.Combine(Resources.Root, "..", "content"));
        // Starts at 1 because period 0 is covered by the built-in files above. With 3
        // destinations, periods 1 and 2 are looked for in three platform folders, which makes 6
        // files.
        for (int period = 1; period < travels.Length; period++)
        {
            foreach (var platform in new[] { "Android", "IOS", "Test" })
            {
                var path = Path.Combine(content, platform, ConfigManager.JourneyLevelsRelativePath(period));
                if (!File.Exists(path)) Fault("content", path, $"period {period}'s level file is missing");
                else levelFiles.Add((platform + "/" + ConfigManager.JourneyLevelsName(period), File.ReadAllText(path)));
            }
        }
        // An optional extra level text, already held in memory as a name and its text, goes
        // through the same checks as the files.
        if (_extraLevels is { } extra) levelFiles.Add(extra);
        int levelCount = 0;
        foreach (var (name, text) in levelFiles)
        {
            AdventureConfig record;
            try
            {
                record = ConfigJson.Read<AdventureConfig>(text, name);
            }
            catch (ConfigException e)
            {
                // An unreadable file costs one fault and is skipped, so the remaining files are
                // still checked. It still counts as a file in the summary but adds no levels.
                _faults.Add(e.Message);
                continue;
            }
            levelCount += CheckLevels(name, record, sets, layouts, gameLevels);
        }
        _summary.Add($"Journey: {sets.Length} collection sets, {travels.Length} destinations, {layouts.Count} layouts, {levelCount} levels in {levelFiles.Count} files");
    }

    /// <summary>
    /// Checks that set ids are unique and that the pictures each set needs exist. The names looked
    /// for depend on CollectionMode, so a change to the picture naming must be made in the matching
    /// branch here too.
    /// </summary>
    private void CheckCollectionSets(AdventureConfig.Collection[] sets)
    {
        var ids = new HashSet<int>();
        foreach (var set in sets)
        {
            var where = $"collection set {set.Id}";
            if (!ids.Add(set.Id)) Fault("Journey", where, "id used twice");
            // Root is part of each picture path, so without it the set's remaining checks are
            // skipped rather than reporting every picture as missing.
            if (string.IsNullOrEmpty(set.Root)) { Fault("Journey", where, "no Root: its pictures cannot be found"); continue; }
            if (ConfigManager.CollectionTypeKey(set) == 0) Fault("Journey", where, $"mode {set.CollectionMode} with lock style {set.LockMarkMode} belongs to no adventure type");
            var items = set.Items ?? Array.Empty<AdventureConfig.Collection.Item>();
            if (items.Length == 0) Fault("Journey", where, "no items");
            if (items.Select(i => i.Id).Distinct().Count() != items.Length) Fault("Journey", where, "two items share an id");
            string Sprite(string name) => "Sprites/Collections/" + set.Root + "/" + name;
            void Need(string name, string what)
            {
                if (!Resources.Exists(Sprite(name))) Fault("Journey", where, $"{what} picture \"{Sprite(name)}.png\" is missing");
            }
            // Mode 1 has one counter picture for the whole set, taken from Target, and uses item
            // names without a suffix. In other modes each item brings its own pair: an item named
            // "a" needs "a_x" for the cell and "a_d" for the counter.
            if (set.CollectionMode == 1)
            {
                if (string.IsNullOrEmpty(set.Target)) Fault("Journey", where, "no Target: the counter has no picture");
                else Need(set.Target + "_d", "counter");
                foreach (var item in items) Need(item.Name ?? "", "lock layer");
            }
            else
            {
                if (set.Bg != null) Need(set.Bg, "cell background");
                foreach (var item in items)
                {
                    Need(item.Name + "_x", "cell");
                    Need(item.Name + "_d", "counter");
                    if (set.Root == "Butterfly" && string.IsNullOrEmpty(item.SkinName))
                        Fault("Journey", where, $"item \"{item.Id}\" has no SkinName: the flying butterfly needs one");
                }
            }
        }
    }

    /// <summary>
    /// Checks each destination's level total, landmarks and pictures. The index in the array
    /// matters: destination 0 has its pictures built in, the later ones have theirs in the content
    /// folder.
    /// </summary>
    private void CheckTravels(AdventureConfig.Travel[] travels)
    {
        var content = Path.GetFullPath(Path.Combine(Resources.Root, "..", "content", ConfigManager.AdventureResFolder));
        for (int d = 0; d < travels.Length; d++)
        {
            var travel = travels[d];
            var where = $"destination {d} ({travel.Root})";
            if (string.IsNullOrEmpty(travel.Root)) Fault("Journey", where, "no Root");
            if (travel.TotalLevel < 1 || travel.TotalLevel > 103) Fault("Journey", where, $"TotalLevel {travel.TotalLevel}: the map shows 1 to 103 levels");
            var items = travel.Items ?? Array.Empty<AdventureConfig.Travel.Item>();
            // One landmark is due for each full eight levels: 7 levels give 0, 8 give 1 and 103
            // give 12. The test for more than 7 also keeps a negative total from yielding a
            // negative count.
            int stretches = travel.TotalLevel > 7 ? travel.TotalLevel / 8 : 0;
            if (items.Length != stretches) Fault("Journey", where, $"{items.Length} landmarks for {stretches} stretches of the map");
            for (int i = 0; i < items.Length; i++)
            {
                var item = items[i];
                // The bounds test comes first because a destination may list more landmarks than
                // the map has unlock levels; the surplus is already reported by the count check
                // above.
                if (i < AdventureView.LandmarkLevels.Length && item.Level != AdventureView.LandmarkLevels[i])
                    Fault("Journey", $"{where} landmark {i}", $"Level {item.Level}; the map unlocks it at {AdventureView.LandmarkLevels[i]}");
                // NumberStyles.None accepts digits only, so a sign, a space or a null Pic is
                // reported.
                if (!int.TryParse(item.Pic, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                    Fault("Journey", $"{where} landmark {i}", $"Pic \"{item.Pic}\" is not a number");
                var picture = ConfigManager.PicturePath(travel.Root, item.Pic);
                // Without a usable path there is nothing to look up, so the rest of this
                // landmark's checks are skipped.
                if (picture == null)
                {
                    Fault("Journey", $"{where} landmark {i}", $"picture \"{travel.Root}/{item.Pic}\" leaves its folder");
                    continue;
                }
                bool present = d == 0
                    ? Resources.Locate("Textures/" + picture, new[] { "" }) != null
                    : File.Exists(Path.Combine(content, picture));
                if (!present) Fault("Journey", $"{where} landmark {i}", $"picture {picture} is missing ({(d == 0 ? "built in" : "content")})");
                if (string.IsNullOrEmpty(item.Title)) Fault("Journey", $"{where} landmark {i}", "no Title");
            }
        }
    }

    /// <summary>
    /// Checks one layout's entries and its size. Each comma-separated entry counts as two cells, so
    /// 8 rows of 4 entries fill the board's 64 exactly, and a 33rd entry is reported.
    /// </summary>
    private void CheckLayout(string file, string id, AdventureConfig.Layout layout)
    {
        var rows = layout.Arrange ?? Array.Empty<string>();
        if (rows.Length == 0) Fault(file, $"layout \"{id}\"", "no rows");
        int cells = 0;
        for (int r = 0; r < rows.Length; r++)
        {
            // A null or empty row still splits into one empty entry, so it adds two cells and is
            // put to the parser like any other.
            var entries = (rows[r] ?? "").Split(',');
            cells += 2 * entries.Length;
            foreach (var entry in entries)
                if (!AdventureStrategy.TryParseEntry(entry, out _, out _))
                    Fault(file, $"layout \"{id}\" row {r}", $"entry \"{entry}\" is neither N nor N(M)");
        }
        if (cells > 64) Fault(file, $"layout \"{id}\"", $"{cells} cells; the board has 64");
    }

    /// <summary>
    /// Checks one file's levels against the sets, layouts and table names gathered earlier, and
    /// returns how many levels the file lists, faulty ones included. Level ids need to be unique
    /// only within the file, as the id set is made anew on each call.
    /// </summary>
    private int CheckLevels(string file, AdventureConfig record, AdventureConfig.Collection[] sets,
        Dictionary<string, string> layouts, HashSet<string> gameLevels)
    {
        var levels = record.Levels ?? Array.Empty<AdventureConfig.Level>();
        if (levels.Length == 0) Fault(file, "Levels", "no levels");
        // Holds the adventure types that the sets provide, for levels that ask for a type instead
        // of a particular set.
        var groups = sets.Select(ConfigManager.CollectionTypeKey).ToHashSet();
        var ids = new HashSet<int>();
        foreach (var level in levels)
        {
            var where = $"level {level.Id}";
            if (!ids.Add(level.Id)) Fault(file, where, "id used twice");
            var layoutIds = (level.Layout ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (layoutIds.Length == 0) Fault(file, where, "no Layout");
            foreach (var id in layoutIds)
                if (!layouts.ContainsKey(id)) Fault(file, where, $"layout \"{id}\" is in no layout file");
            bool score = level.TargetScore > 0, collect = !string.IsNullOrEmpty(level.TargetCollections);
            // Equal flags mean both goals or neither, so one comparison catches both errors; a
            // level must have exactly one of the two.
            if (score == collect) Fault(file, where, score ? "both a TargetScore and TargetCollections" : "no goal (neither TargetScore nor TargetCollections)");
            if (collect)
            {
                var entries = level.TargetCollections!.Split(',', StringSplitOptions.RemoveEmptyEntries);
                foreach (var entry in entries)
                {
                    var parts = entry.Split('*');
                    // The count is the part after the first star: "5*12" gives 12 and passes,
                    // while "5", "5*" and "5*0" are reported.
                    if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1)
                        Fault(file, where, $"target \"{entry}\" has no positive count after \"*\"");
                }
                if (level.CollectionType < 1 && level.AdventureType < 1) Fault(file, where, "a collection level names neither a CollectionType nor an AdventureType");
                if (!string.IsNullOrEmpty(level.TargetOrder))
                {
                    // Ids are split without trimming and compared exactly, so "1, 2" looks for "
                    // 2" with its space. The order may name more collections than there are
                    // targets, but not fewer.
                    var order = level.TargetOrder.Split(',');
                    if (order.Length < entries.Length) Fault(file, where, $"TargetOrder names {order.Length} collections for {entries.Length} targets");
                    // CollectionType counts from 1, so type 1 is sets[0]. Outside the range there
                    // is no particular set to search, and the ids in the order are not compared.
                    if (level.CollectionType >= 1 && level.CollectionType <= sets.Length)
                    {
                        var items = (sets[level.CollectionType - 1].Items ?? Array.Empty<AdventureConfig.Collection.Item>()).Select(i => i.Id).ToHashSet();
                        foreach (var id in order)
                            if (!items.Contains(id)) Fault(file, where, $"TargetOrder names \"{id}\", which set {level.CollectionType} does not hold");
                    }
                }
            }
            if (level.CollectionType > sets.Length) Fault(file, where, $"CollectionType {level.CollectionType}: the journey has {sets.Length} sets");
            // AdventureType is looked up only when no CollectionType is given. Requiring it to be
            // above 0 keeps it from matching the key 0 of a set that belongs to no type.
            if (level.CollectionType < 1 && level.AdventureType > 0 && !groups.Contains(level.AdventureType))
                Fault(file, where, $"AdventureType {level.AdventureType}: no collection set is of that type");
            if (!string.IsNullOrEmpty(level.GameLevel) && !gameLevels.Contains(level.GameLevel))
                Fault(file, where, $"GameLevel \"{level.GameLevel}\" is not a TravelGameLevel table of the difficulty configuration");
        }
        return levels.Length;
    }
}
