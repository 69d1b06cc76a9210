/*
 * Builds the journey's JSON configuration in memory and writes it into the assets and content
 * directories of a repository. The top-level statements find the root, then call Journey.Build,
 * Layouts.Build and Levels.Build in that order, because levels pick from the layout ids and row
 * counts gathered in between. Levels also looks up item ids in Journey.Sets. Layouts and Levels
 * draw from Random with fixed seeds, so an added, dropped or reordered draw can change whatever is
 * generated after it.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

// Authors the journey: the destinations and collection sets ("Journey"), the layouts ("JourneyLayouts1" … "6",
// "_2", "_3") and the levels of every period (period 0 built in, later ones on the content server). The
// output is deterministic and committed with this tool.
//   dotnet run --project tools/JourneyGen [-- --root REPO]
const string usage = "usage: JourneyGen [--root REPO]   (default: the repository above the current directory)";
var root = FindRoot();
for (var i = 0; i < args.Length; i++)
{
    if (args[i] is "--help" or "-h")
    {
        Console.WriteLine(usage);
        return 0;
    }
    // The bound check sends a trailing --root without a value to the usage error and exit code 64.
    if (args[i] == "--root" && i + 1 < args.Length) root = Path.GetFullPath(args[++i]);
    else
    {
        Console.Error.WriteLine(usage);
        return 64;
    }
}
// Checked only after the arguments are read, so --root also works from outside a repository.
if (root is null)
{
    Console.Error.WriteLine("JourneyGen: no repository found above the current directory; pass --root REPO");
    return 1;
}
var assets = Path.Combine(root, "assets");
var content = Path.Combine(root, "content");

// The content server answers the start-up's "Journey.json" and "JourneyLevels.json" with the built-in files.
string[] platforms = ["Android", "IOS", "Test"];

var journey = Journey.Build();
Write(Path.Combine(assets, "Journey.json"), journey);
foreach (var folder in platforms) Write(Path.Combine(content, folder, "Journey.json"), journey);

var layouts = Layouts.Build();
foreach (var (file, table) in layouts) Write(Path.Combine(assets, file + ".json"), table);
// Pairs every layout id with its row count for Levels.Build. ToList must run the query here, while
// the tables still hold FillRows; run lazily, it would meet null after the loop below removes that
// property.
var layoutIds = layouts.SelectMany(l => l.Table.Select(kv => (kv.Key, Rows: kv.Value!["FillRows"]!.GetValue<int>()))).ToList();
foreach (var (_, table) in layouts)
    foreach (var (_, layout) in table) ((JsonObject)layout!).Remove("FillRows");

// One batch of 100 levels per destination, so adding a destination adds a period. Period 1 gives
// levels 101 to 200 in JourneyLevels(101-200).json.
for (int period = 0; period < Journey.Destinations.Length; period++)
{
    var levels = Levels.Build(period, layoutIds);
    var name = $"JourneyLevels({period * 100 + 1}-{period * 100 + 100})";
    if (period == 0)
    {
        // The first period goes into the assets under both the plain and the ranged name, with the
        // same content.
        Write(Path.Combine(assets, "JourneyLevels.json"), levels);
        Write(Path.Combine(assets, name + ".json"), levels);
        foreach (var folder in platforms) Write(Path.Combine(content, folder, "JourneyLevels.json"), levels);
    }
    foreach (var folder in platforms)
        Write(Path.Combine(content, folder, "RemoteJourneyLevels", name + ".json"), levels);
}
return 0;

static void Write(string path, JsonNode node)
{
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    // The relaxed encoder keeps the apostrophe in "Painters' Square" readable, where the default
    // one would write an escape sequence.
    var text = node.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    File.WriteAllText(path, text + "\n");
    Console.WriteLine(path);
}

static string? FindRoot()
{
    // Walks up to the nearest directory holding Tessera.slnx. The topmost directory has a null
    // parent, which ends the loop and leads to the null result.
    for (var d = new DirectoryInfo(Environment.CurrentDirectory); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Tessera.slnx"))) return d.FullName;
    return null;
}

/// <summary>The destinations of the journey and the collection sets.</summary>
static class Journey
{
    /// <summary>
    /// Runs parallel to each Landmarks list: entry i is the level of landmark i. These lists hold
    /// twelve entries each; a longer landmark list would index past the end here in Build. The last
    /// value equals TotalLevel, 100.
    /// </summary>
    public static readonly int[] LandmarkLevels = [8, 16, 24, 32, 40, 48, 56, 64, 72, 81, 90, 100];

    /// <summary>
    /// The order becomes the order of Travels in the output, and the length sets how many periods
    /// of levels are written.
    /// </summary>
    public static readonly (string Root, string Country, string[] Landmarks)[] Destinations =
    [
        ("Paris", "FR", ["Iron Tower", "River Quays", "Old Cathedral", "Triumph Arch", "Hilltop Basilica", "Glass Pyramid",
            "Opera House", "Flower Market", "Royal Gardens", "Painters' Square", "Grand Boulevard", "Night Lights"]),
        ("Rome", "IT", ["Great Arena", "Old Forum", "Wishing Fountain", "Domed Temple", "Spanish Steps", "Seven Hills",
            "Stone Bridge", "Marble Square", "Aqueduct", "Catacombs", "Palace Gardens", "Evening Bells"]),
        ("Kyoto", "JP", ["Golden Pavilion", "Bamboo Grove", "Thousand Gates", "Wooden Stage", "Stone Garden", "Silver Pavilion",
            "Lantern Street", "Moon Bridge", "Maple Valley", "Tea House", "Temple Bell", "Cherry Blossoms"]),
    ];

    public static JsonObject Build()
    {
        var travels = new JsonArray();
        foreach (var (rootName, country, landmarks) in Destinations)
        {
            var items = new JsonArray();
            for (int i = 0; i < landmarks.Length; i++)
                items.Add(new JsonObject
                {
                    ["Level"] = LandmarkLevels[i],
                    ["Pic"] = (i + 1).ToString(CultureInfo.InvariantCulture),
                    ["Title"] = landmarks[i],
                    ["Desc"] = $"{landmarks[i]}, landmark {i + 1} of your journey in {rootName}.",
                });
            travels.Add(new JsonObject { ["TotalLevel"] = 100, ["Root"] = rootName, ["CountryCode"] = country, ["Items"] = items });
        }
        return new JsonObject { ["Collections"] = Collections(), ["Travels"] = travels };
    }

    /// <summary>Id, mode, lock style, art root, background, counter picture, items (id, picture, skin).</summary>
    public static readonly (int Id, int Mode, int Lock, string Root, string? Bg, string? Target, (string Id, string Name, string Skin)[] Items)[] Sets =
    [
        (1, 0, 0, "Fruits", "bg", null, [("apple", "apple", ""), ("lemon", "lemon", ""), ("grape", "grape", "")]),
        (2, 0, 0, "Butterfly", "bg", null, [("blue", "blue", "blue"), ("pink", "pink", "pink"), ("yellow", "yellow", "yellow")]),
        (3, 1, 1, "Pearl", null, "pearl", [("shell", "shell", ""), ("shell_open", "shell_open", "")]),
        (4, 1, 1, "Gems", null, "ruby", [("rock", "rock", ""), ("cracked", "cracked", ""), ("crust", "crust", "")]),
        (5, 2, 2, "Stars", "bg", null, [("gold", "gold", ""), ("silver", "silver", ""), ("bronze", "bronze", "")]),
    ];

    private static JsonArray Collections()
    {
        var sets = new JsonArray();
        foreach (var set in Sets)
        {
            var items = new JsonArray();
            // Group is the item's position within its set, so reordering the items of a set
            // renumbers their groups.
            for (int g = 0; g < set.Items.Length; g++)
                items.Add(new JsonObject { ["Id"] = set.Items[g].Id, ["Name"] = set.Items[g].Name, ["SkinName"] = set.Items[g].Skin, ["Group"] = g });
            // A null Bg or Target is written as an explicit JSON null, not left out.
            sets.Add(new JsonObject
            {
                ["Id"] = set.Id, ["CollectionMode"] = set.Mode, ["Root"] = set.Root, ["Bg"] = set.Bg, ["Target"] = set.Target,
                ["LockMarkMode"] = set.Lock, ["Items"] = items,
            });
        }
        return sets;
    }
}

/// <summary>8 × 4 layouts (each row mirrored to 8 cells): plain fills and fills with counted (locked) cells.</summary>
static class Layouts
{
    public static List<(string File, JsonObject Table)> Build()
    {
        // One generator serves all the tables in turn, so inserting a layout or changing a row
        // count can alter every layout after it.
        var random = new Random(2024);
        var files = new[] { "JourneyLayouts1", "JourneyLayouts2", "JourneyLayouts3", "JourneyLayouts4", "JourneyLayouts5", "JourneyLayouts6", "JourneyLayouts_2", "JourneyLayouts_3" };
        var result = new List<(string, JsonObject)>();
        for (int f = 0; f < files.Length; f++)
        {
            var table = new JsonObject();
            for (int n = 1; n <= 6; n++)
            {
                // JourneyLayouts1 gives L1_01 and JourneyLayouts_2 gives L_2_01, so ids stay
                // distinct across the tables.
                var id = $"{files[f].Replace("JourneyLayouts", "L")}_{n:00}";
                // Cycles through 1 to 4: f = 0 gives 2 for n = 1 and 1 for n = 4. Six consecutive
                // n cover every remainder, so each table has a one-row layout, which Levels.Build
                // needs for its first levels.
                int fill = 1 + (f + n) % 4;        // rows 8 − fill … 7 hold cells
                // Only the last four tables get locks, with an upper limit of 1 to 3 per layout.
                int locks = f >= 4 ? 1 + n % 3 : 0;
                table[id] = Layout(id, random, fill, locks);
            }
            result.Add((files[f], table));
        }
        return result;
    }

    private static JsonObject Layout(string id, Random random, int filledRows, int locks)
    {
        var rows = new JsonArray();
        int keys = 0, cells = 0, locked = 0;
        for (int r = 0; r < 8; r++)
        {
            var entries = new string[4];
            for (int c = 0; c < 4; c++)
            {
                // Every row keeps a gap, so no layout row is full from the start.
                bool filled = r >= 8 - filledRows && random.Next(10) < 7 && !(c == 3 && r % 2 == 0) && !(c == 2 && r % 2 == 1);
                // Even rows leave column 3 empty and odd rows column 2. The draw comes before
                // these gap tests, so a forced gap in a filled row still uses up a draw, while the
                // rows above use none.
                if (!filled)
                {
                    entries[c] = "0";
                    continue;
                }
                // Keys shift by one from row to row: row 7 can hold 4, 1, a gap and 3.
                int key = 1 + (r + c) % 4;
                keys = Math.Max(keys, key);
                // Each entry counts twice because the row is mirrored.
                cells += 2;
                // A filled entry has a one in three chance of a lock until the limit is reached,
                // so a layout may end with fewer locks, or with none and be rated Easy. The number
                // in brackets is 2 or 3, as in 4(2).
                if (locked < locks && random.Next(3) == 0)
                {
                    entries[c] = $"{key}({2 + random.Next(2)})";
                    locked++;
                }
                else entries[c] = key.ToString(CultureInfo.InvariantCulture);
            }
            rows.Add(string.Join(",", entries));
        }
        return new JsonObject
        {
            ["Id"] = id, ["Arrange"] = rows, ["Difficulty"] = locked > 0 ? "Hard" : "Easy",
            ["FillCount"] = cells, ["LockCount"] = locked, ["FillTypeCount"] = keys, ["FillRows"] = filledRows,
        };
    }
}

/// <summary>A period's 100 levels: score levels and collection levels of every set, every tenth level hard.</summary>
static class Levels
{
    public static JsonObject Build(int period, List<(string Id, int Rows)> layouts)
    {
        // A seed per period keeps its levels independent of the periods built before it.
        var random = new Random(100 + period);
        var levels = new JsonArray();
        for (int n = 1; n <= 100; n++)
        {
            int id = period * 100 + n;
            bool hard = n % 10 == 0;
            var level = new JsonObject { ["Id"] = id, ["GameLevel"] = "Adventure" };
            // Boards fill up through the period: one row at the start, up to four towards its end.
            var fitting = layouts.Where(l => l.Rows <= 1 + n / 30).Select(l => l.Id).ToList();
            // The row limit is 1 up to level 29, 2 from 30, 3 from 60 and 4 from 90. The list must
            // not be empty, or the index throws; the one-row layouts ensure that.
            var layout = fitting[random.Next(fitting.Count)];
            // Drawn for every level though only every third uses it; a conditional draw would
            // shift the choices for later levels. Both draws may pick the same layout.
            var second = fitting[random.Next(fitting.Count)];
            level["Layout"] = n % 3 == 0 ? layout + "," + second : layout;
            if (n % 2 == 1)
            {
                // Score levels: a gentle start, then longer games.
                level["TargetScore"] = n == 1 ? 60 : 100 + 10 * Math.Min(n, 60) + (hard ? 150 : 0);
            }
            else
            {
                // Half the level number cycles through the set ids: level 2 takes set 2, level 8
                // set 5, level 10 set 1. The ids in Journey.Sets must stay 1 to 5 in list order,
                // since a set is indexed below by its id minus one.
                int set = 1 + (n / 2) % 5;
                var targets = new List<string>();
                int kinds = set is 3 or 4 ? 1 : 1 + n % 2;
                // The amount starts at 3 for sets 3 and 4 and at 4 otherwise, grows by one every
                // 25 levels and by 2 on hard levels: level 4 gives c0*3, level 10 c0*6 and level
                // 100 c0*10.
                for (int k = 0; k < kinds; k++) targets.Add($"c{k}*{(set is 3 or 4 ? 3 : 4) + n / 25 + (hard ? 2 : 0)}");
                level["TargetCollections"] = string.Join(",", targets);
                // Levels divisible by 4 name the set itself, the other even levels only an
                // adventure type: level 8 writes CollectionType 5, while level 6, with set 4,
                // writes AdventureType 3.
                if (n % 4 == 0) level["CollectionType"] = set;
                else level["AdventureType"] = set switch { 3 or 4 => 3, 5 => 2, _ => 1 };
                // A fixed order only where the level names its set: an adventure type may pick another set.
                if (n % 8 == 4 && set is 1 or 2)
                    level["TargetOrder"] = string.Join(",", Journey.Sets[set - 1].Items.Take(kinds).Select(i => i.Id));
            }
            if (hard) level["LevelTag"] = "Hard";
            levels.Add(level);
        }
        return new JsonObject
        {
            ["Levels"] = levels,
            ["CollectionAppearing"] = new JsonObject { ["Appearing3"] = 0.4, ["Appearing2"] = 0.1, ["Appearing1"] = 0.0 },
        };
    }
}
