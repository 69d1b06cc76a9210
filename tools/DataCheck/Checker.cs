/*
 * Checks the game's configuration files against each other and against names and limits fixed in
 * the code, collecting every finding instead of stopping at the first. Run sets the process-wide
 * state, creates one checker, lets CheckAll load and check file after file, then prints the
 * summary, the warnings and the faults and turns them into an exit code. The check methods share
 * three lists: faults fail the run, while warnings and summary lines are only printed. The shape
 * catalogue is checked first because its names are needed by the later checks; when it cannot be
 * loaded they get null and skip the tests on shape names.
 */
using System.Text.Json;
using PMLClient;
using Tessera.Engine;
using WorkSpace;

namespace DataCheck;

/// <summary>
/// Loads every built-in configuration file through the game's own reader and checks the rules the code
/// relies on and the references between the files. Answers the process exit code: 0 when clean.
/// </summary>
public sealed partial class Checker
{
    // Shape names the game code deals or tests by name.
    private static readonly string[] ShapesNamedInCode =
        { "1x1", "1x2", "2x2", "2x3", "3x3", "1x5", "L13", "L31", "L22", "R22", "T31", "0110", "L2x2", "L3x3" };

    // Colour names the game code uses: the tutorial boards and the fixed debug fill.
    private static readonly string[] ColoursNamedInCode = { "huang", "lv", "hong", "cheng", "qing", "lan", "zi" };

    // The board animations select palette entries 0 to 6.
    private const int PaletteEntriesUsed = 7;

    // Text ids the screens look up, besides the ability titles and bodies (id + "标题", id + "正文").
    private static readonly string[] TextIdsNamedInCode =
    {
        GameConfig.Name.UPGRADE_HINT, GameConfig.Name.NO_AD, GameConfig.Name.HOLDER_HINT,
        GameConfig.Name.GEM_HINT, GameConfig.Name.ROTATE_HINT, GameConfig.Name.LOCK_HOLDER_HINT,
    };

    /// <summary>
    /// Compared exactly with the language keys of each text. A language added here becomes required
    /// of every text checked, and the message in CheckShownTexts that speaks of eight languages has
    /// to follow.
    /// </summary>
    private static readonly string[] Languages =
        { "English", "German", "French", "Portuguese", "Spanish", "Italian", "Japanese", "Russian" };

    /// <summary>
    /// The only ids an entry of Config's Abilities may carry.
    /// </summary>
    private static readonly string[] AbilityIds =
    {
        GameConfig.Name.REVOLVE_ID, GameConfig.Name.LINE_BLAST_ID, GameConfig.Name.BOMB_ID,
        GameConfig.Name.DOUBLE_GEM_ID, GameConfig.Name.PLACE_HOLDER_ID, GameConfig.Name.COMBO_SCORE_ID,
    };

    /// <summary>
    /// The only keys allowed in the weights of ItemsDifficulty.
    /// </summary>
    private static readonly string[] ItemKinds = { "Bomb", "LineBlastRow", "LineBlastColumn" };

    /// <summary>
    /// Integer is the stricter of the two: CheckParamType takes 5 for a Float, but not 5.0 for an
    /// Integer.
    /// </summary>
    private enum ParamType { Integer, Float }

    // Parameters the strategies accept from the configuration, by class; a row applies only when complete.
    private static readonly Dictionary<string, (string Name, ParamType Type)[][]> StrategyParams = new()
    {
        ["EasyErase7"] = new[] { new[] { ("ConditionBoardFillCount", ParamType.Integer) } },
        ["EasyErase8"] = new[] { new[] { ("ConditionBoardFillCount", ParamType.Integer) } },
        ["EasyFitBlock3"] = new[] { new[] { ("ConditionBoardFillCount", ParamType.Integer) } },
        ["EasyFitBlock4"] = new[] { new[] { ("ConditionBoardFillCount", ParamType.Integer) } },
        ["EasyFitBlock5"] = new[] { new[] { ("ConditionBoardFillCount", ParamType.Integer) } },
        ["EasyFitBlock6"] = new[] { new[] { ("ConditionBoardFillCount", ParamType.Integer) } },
        ["HardErase1"] = new[] { new[] { ("ConditionFillAmount", ParamType.Float), ("FallbackFillAmount", ParamType.Float), ("FallbackMaxDeadProbability", ParamType.Float) } },
        ["HardErase2"] = new[] { new[] { ("ConditionComboTimes", ParamType.Integer) } },
        ["HardErase3"] = new[] { new[] { ("ConditionFillAmount", ParamType.Float) } },
        ["HardNoCombo"] = new[] { new[] { ("ConditionComboTimes", ParamType.Integer) } },
        ["MediumErase1"] = new[] { new[] { ("ConditionComboTimes", ParamType.Integer), ("CurScore", ParamType.Integer) } },
        ["GameDead1"] = new[] { new[] { ("ConditionFillAmount", ParamType.Float), ("CurScore", ParamType.Integer) } },
        ["GameDead2"] = new[] { new[] { ("ConditionFillAmount", ParamType.Float), ("CurScore", ParamType.Integer) } },
        ["GameDead3"] = new[] { new[] { ("ConditionFillAmount", ParamType.Float), ("CurScore", ParamType.Integer) } },
        ["GameDead4"] = new[] { new[] { ("ConditionFillAmount", ParamType.Float), ("CurScore", ParamType.Integer) } },
        ["EasyFill"] = new[] { new[] { ("CompleteBlockAddition", ParamType.Float) } },
    };

    /// <summary>
    /// Settings of the "GameDead" combination. Unlike the rows of StrategyParams they are checked
    /// one by one, with no rule that they must appear together.
    /// </summary>
    private static readonly (string Name, ParamType Type)[] LethalParams =
    {
        ("BoardFillCount", ParamType.Integer), ("CoefficientShapesFitAndAll", ParamType.Float),
        ("CoefficientShapesFitEraseAndFit", ParamType.Float), ("CurScore", ParamType.Integer),
        ("StrategyRefreshTimesFromLastRevive", ParamType.Integer),
    };

    /// <summary>
    /// Decides the exit code: one entry is enough to make Run answer 1.
    /// </summary>
    private readonly List<string> _faults = new();
    /// <summary>
    /// File name and JSON text of the level file given to Run, null when none was given. Run sets
    /// it before CheckAll starts.
    /// </summary>
    private (string Name, string Text)? _extraLevels;
    /// <summary>
    /// One or more lines of counts per file, printed whether or not faults were found.
    /// </summary>
    private readonly List<string> _summary = new();

    private readonly List<string> _warnings = new();

    private void Fault(string file, string where, string problem) =>
        _faults.Add($"{file}: {where}: {problem}");

    /// <summary>Data that loads and deals, but likely not as its designer meant: reported, not failed.</summary>
    private void Warn(string file, string where, string problem) =>
        _warnings.Add($"{file}: {where}: {problem}");

    public IReadOnlyList<string> Warnings => _warnings;

    public IReadOnlyList<string> Faults => _faults;

    /// <summary>
    /// Answers 0 without faults, 1 with at least one, and 2 when the assets folder or the level
    /// file cannot be read, in which case nothing is checked. Warnings leave the code at 0.
    /// Resources.Root and Log.ToConsole are process-wide and keep their new values afterwards.
    /// </summary>
    public static int Run(string? assetsRoot, TextWriter output, string? levelsFile = null)
    {
        if (assetsRoot != null)
        {
            if (!Directory.Exists(assetsRoot))
            {
                output.WriteLine($"DataCheck: no assets folder at {assetsRoot}");
                return 2;
            }
            Resources.Root = assetsRoot;
        }
        Settings.Reset();
        Log.ToConsole = false;
        var checker = new Checker();
        if (levelsFile != null)
        {
            try
            {
                // Leading blanks are trimmed so that the test for '[' sees the first real
                // character. A bare list [a, b] then becomes {"Levels":[a, b]}.
                var text = File.ReadAllText(levelsFile).TrimStart();
                // A bare list of levels (the generator's output) is checked as a level file's Levels.
                checker._extraLevels = (Path.GetFileName(levelsFile), text.StartsWith('[') ? "{\"Levels\":" + text + "}" : text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable level file is a problem of the call and not of the data, hence 2
                // and not a fault.
                output.WriteLine($"DataCheck: cannot read {levelsFile}: {e.Message}");
                return 2;
            }
        }
        checker.CheckAll();
        // The content folder beside the assets serves the same start-up files; a drifted copy is a fault.
        var content = Path.Combine(Resources.Root, "..", "content");
        // Without that folder the comparison is skipped in silence. Its findings join the
        // checker's own list, so a single drifted copy makes the run answer 1.
        if (Directory.Exists(content)) checker._faults.AddRange(ContentCopies.Check(content, Resources.Root));
        output.WriteLine("DataCheck of " + Resources.Root);
        foreach (var line in checker._summary) output.WriteLine("  " + line);
        foreach (var warning in checker._warnings) output.WriteLine("WARN " + warning);
        // Tested only after the warnings are printed, so a run can show warnings and still end in
        // OK.
        if (checker._faults.Count == 0)
        {
            output.WriteLine("OK: no faults");
            return 0;
        }
        foreach (var fault in checker._faults) output.WriteLine("FAULT " + fault);
        output.WriteLine($"{checker._faults.Count} fault(s)");
        return 1;
    }

    /// <summary>
    /// Reads one built-in file, or records why it could not be read and answers null. Callers skip
    /// the checks of that file on null, so one broken file does not hide the faults of the others.
    /// Only the two exception types below are handled; any other ends the run.
    /// </summary>
    private T? Load<T>(string file, bool enciphered = false) where T : class
    {
        try
        {
            return ConfigManager.ReadBuiltIn<T>(file, enciphered);
        }
        catch (ConfigException e)
        {
            // The message is recorded as it stands, while the missing file below gets its file
            // name from Fault.
            _faults.Add(e.Message);
        }
        catch (FileNotFoundException e)
        {
            Fault(file, "file", e.Message);
        }
        return null;
    }

    /// <summary>
    /// The order matters where one result feeds another: the shape names from Blocks go to the
    /// difficulty and game checks, and the game configuration goes to the language check for its
    /// ability ids.
    /// </summary>
    public void CheckAll()
    {
        // A fresh object holds the switches' built-in defaults. The tables and skins they name
        // have to exist in the files.
        var defaults = new PMLSwitcherConfig();
        var blocks = Load<BlockConfig>("Blocks");
        // Without a readable catalogue the shape names elsewhere cannot be checked; its own fault is reported.
        var catalogue = blocks == null ? null : CheckBlocks(blocks);

        var difficulty = Load<BlockDifficultyConfig>(GameConfig.Name.GAME_NORMAL_DIFFICULTY_CONFIG);
        if (difficulty != null) CheckDifficulty(difficulty, catalogue, defaults);
        // Both configurations are serialised with the same options and compared as text. Spacing
        // in the two files therefore does not matter, but a different order of table keys does.
        var enciphered = Load<BlockDifficultyConfig>(GameConfig.Name.GAME_NORMAL_DIFFICULTY_CONFIG_ENCRYPT, enciphered: true);
        if (difficulty != null && enciphered != null
            && JsonSerializer.Serialize(difficulty, ConfigJson.Options) != JsonSerializer.Serialize(enciphered, ConfigJson.Options))
            Fault(GameConfig.Name.GAME_NORMAL_DIFFICULTY_CONFIG_ENCRYPT, "file", "deciphers to a configuration that differs from NormalDifficulty");
        else if (enciphered != null)
            _summary.Add("NormalDifficulty_Encrypt: deciphers to the same configuration");

        var skins = Load<BlockConfig>("BlockSkins");
        if (skins != null) CheckSkins(skins, defaults);

        var config = Load<BlockConfig>(GameConfig.Name.GAME_CONFIG);
        if (config != null) CheckGameConfig(config, catalogue);

        // A null game configuration only leaves out the ability titles and bodies; the other texts
        // are still checked.
        var language = Load<Global.Language>(GameConfig.Name.LANGUAGE_CONFIG);
        if (language != null) CheckLanguage(language, config);
        CheckClips();

        // Called even when the difficulty failed to load, so it has to accept null.
        CheckJourney(difficulty);
    }

    /// <summary>
    /// Compares the clips named in the game's source with those that exist. Without the source this
    /// is only noted in the summary, so checking a bare assets folder does not fail for it.
    /// </summary>
    private void CheckClips()
    {
        var source = TextCheck.FindGameSource(Resources.Root);
        if (source == null)
        {
            _summary.Add("Sounds: no game source found; the clips named in code are not checked");
            return;
        }
        var clips = SoundCheck.ClipsInSource(source);
        _faults.AddRange(SoundCheck.MissingClips(clips));
        // Counted by distinct id, since several places in the code may name the same clip.
        _summary.Add($"Sounds: {clips.Select(c => c.Id).Distinct().Count()} clips named in code");
    }

    /// <summary>
    /// Checks the shape catalogue and answers the set of its names, which the later checks use to
    /// look up references. Blocks and Colors must be present and hold at least one shape, because
    /// Blocks[0] is read without a test.
    /// </summary>
    private HashSet<string> CheckBlocks(BlockConfig config)
    {
        const string file = "Blocks";
        var blocks = config.Blocks!;
        var names = new HashSet<string>(blocks.Select(b => b.Name!));
        _summary.Add($"Blocks: {blocks.Length} shapes, {config.Colors!.Length} colours");

        if (blocks[0].Name != BlockInformations.BaseShape || blocks[0].Count != 1)
            Fault(file, "Blocks[0]", $"the first shape must be the single cell \"{BlockInformations.BaseShape}\": the deals take the one-cell mask from it");
        foreach (var name in ShapesNamedInCode)
            if (!names.Contains(name)) Fault(file, "Blocks", $"no shape \"{name}\", which the game code names");
        // Saved ids run from 0 to 63, so the 65th shape is the first that breaks the rule.
        if (blocks.Length > 64) Fault(file, "Blocks", $"{blocks.Length} shapes: saved games hold shape ids for the first 64 only");
        if (!blocks.Any(b => b.Count >= 5)) Fault(file, "Blocks", "no shape of 5 or more cells");

        int board = WorkSpace.Global.BlockCount;
        foreach (var block in blocks)
        {
            string record = $"Block \"{block.Name}\"";
            var mask = block.GetPosition();
            // The limit is exclusive: on a board 8 long, a shape may span 7 cells at most.
            if (mask.GetLength(0) >= board || mask.GetLength(1) >= board)
                Fault(file, record + ".Shapes[0]", $"spans {mask.GetLength(0)}x{mask.GetLength(1)}: no shape may be as long as the board ({board})");
            // Entry k is the shape turned k × 90°, each made from the one before. Two cells in a
            // row give the texts "11", "1,1", "11", "1,1", so two are distinct and Rotate must be
            // 2; a square gives 1.
            var rotations = new List<bool[,]> { mask };
            for (int q = 1; q < 4; q++) rotations.Add(BlockInformations.Rotate90(rotations[q - 1]));
            int distinct = rotations.Select(MaskText).Distinct().Count();
            if (block.Rotate != distinct)
                Fault(file, record + ".Rotate", $"{block.Rotate}, but the shape has {distinct} distinct rotation(s)");
            // Shapes[0] is the base the turns are made from, so only later entries are compared.
            // Entries that are left out are no fault, and k < 4 keeps the index inside the four
            // rotations.
            for (int k = 1; k < block.Shapes!.Length && k < 4; k++)
            {
                if (block.Shapes[k] != MaskText(rotations[k]))
                    Fault(file, $"{record}.Shapes[{k}]", $"\"{block.Shapes[k]}\" is not the shape turned {90 * k}° (\"{MaskText(rotations[k])}\")");
            }
        }

        var colours = new HashSet<string>(config.Colors!);
        foreach (var colour in ColoursNamedInCode)
            if (!colours.Contains(colour)) Fault(file, "Colors", $"no colour \"{colour}\", which the game code names");
        if (config.Colors!.Length < PaletteEntriesUsed)
            Fault(file, "Colors", $"{config.Colors.Length} colours; the board animations use palette entries 0 to {PaletteEntriesUsed - 1}");

        // Runs on the same blocks; a tutorial shape missing there has already been reported by the
        // loop over the names.
        CheckTutorialBoards(blocks);
        return names;
    }

    /// <summary>
    /// Writes a mask in the notation of the Shapes strings, rows joined by commas, so the two can
    /// be compared as text. A first row with only its left cell and a full second row give "10,11".
    /// </summary>
    private static string MaskText(bool[,] mask)
    {
        var rows = new List<string>();
        for (int i = 0; i < mask.GetLength(0); i++)
        {
            var row = new char[mask.GetLength(1)];
            for (int j = 0; j < row.Length; j++) row[j] = mask[i, j] ? '1' : '0';
            rows.Add(new string(row));
        }
        return string.Join(",", rows);
    }

    // The tutorial boards place a fixed shape on fixed target cells (index = row × 8 + column).
    private void CheckTutorialBoards(WorkSpace.Block[] blocks)
    {
        // Index 27 is row 3, column 3, since 3 × 8 + 3 = 27. The angle must be a multiple of 90,
        // because it is turned into whole quarter turns.
        var boards = new (string Shape, int Angle, int[] Target)[]
        {
            ("2x2", 0, new[] { 27, 28, 35, 36 }),
            ("L31", 180, new[] { 19, 20, 28, 36 }),
            ("2x2", 0, new[] { 27, 28, 35, 36 }),
        };
        foreach (var (shape, angle, target) in boards)
        {
            var block = blocks.FirstOrDefault(b => b.Name == shape);
            // Both shapes used here are in ShapesNamedInCode, so a missing one already has its
            // fault.
            if (block == null) continue;
            var mask = block.GetPosition();
            for (int q = 0; q < angle / 90; q++) mask = BlockInformations.Rotate90(mask);
            // The top left corner of the target's bounding box. The column needs its own minimum
            // because the smallest index need not lie in the leftmost column. For 19, 20, 28, 36
            // the top is 19 / 8 = 2 and the columns 3, 4, 4, 4 give left 3, so the turned L31 must
            // read "11,01,01".
            int top = target.Min() / 8, left = target.Min(t => t % 8);
            var cells = new List<int>();
            for (int i = 0; i < mask.GetLength(0); i++)
                for (int j = 0; j < mask.GetLength(1); j++)
                    if (mask[i, j]) cells.Add((top + i) * 8 + left + j);
            // Both sides are sorted because only the set of cells counts, not the order in which
            // they are listed.
            if (!cells.OrderBy(c => c).SequenceEqual(target.OrderBy(c => c)))
                Fault("Blocks", $"Block \"{shape}\"", $"at {angle}° it covers cells {string.Join(",", cells)}, but the tutorial target is {string.Join(",", target)}");
        }
    }

    /// <summary>
    /// Checks the difficulty file from the inside out: shape weights, then strategies, then the
    /// level tables that name the strategies. With a null catalogue the shape names are not looked
    /// up.
    /// </summary>
    private void CheckDifficulty(BlockDifficultyConfig config, HashSet<string>? catalogue, PMLSwitcherConfig defaults)
    {
        const string file = "NormalDifficulty";

        // Score bands of the shape weights: contiguous from 0, the last open-ended.
        int expectedLower = 0;
        // Counts from 1, so it equals ScoreBlocks.Count exactly at the last band.
        int index = 0;
        foreach (var (key, weights) in config.ScoreBlocks!)
        {
            index++;
            string where = $"ScoreBlocks[\"{key}\"]";
            ScoreBandKey.TryParse(key, out var lower, out var upper);
            if (lower != expectedLower) Fault(file, where, $"starts at {lower}; the band before ends at {expectedLower - 1}");
            // The upper end is part of the band: one from 0 to 999 makes 1000 the start expected
            // of the next. A key without an upper end is open-ended and may only close the list.
            if (upper is int high)
            {
                if (index == config.ScoreBlocks.Count) Fault(file, where, "the last band must be a single score so that every higher score has a band");
                expectedLower = high + 1;
            }
            else if (index != config.ScoreBlocks.Count)
            {
                Fault(file, where, "an open-ended band must come last");
            }
            foreach (var name in weights.Keys)
                if (catalogue != null && !catalogue.Contains(name)) Fault(file, $"{where}[\"{name}\"]", "no such shape in Blocks");
            // A shape the band does not list still counts as dealt; only a weight of 0 or less
            // takes it out. With 20 shapes, 18 of them set to 0, two are left and the band is
            // faulted. Without a catalogue 3 is assumed, so the test passes.
            int dealt = catalogue?.Count(n => !weights.TryGetValue(n, out var w) || w > 0) ?? 3;
            if (dealt < 3) Fault(file, where, "fewer than three shapes can be dealt in this band");
        }
        if (config.Difficulty != null)
        {
            foreach (var (key, weights) in config.Difficulty)
                foreach (var name in weights.Keys)
                    if (catalogue != null && !catalogue.Contains(name)) Fault(file, $"Difficulty[\"{key}\"][\"{name}\"]", "no such shape in Blocks");
        }

        // Needed before the tables, whose values may name registered strategies as well as these
        // combinations.
        var combinations = CheckStrategies(config, file);
        var known = new HashSet<string>(RegisteredStrategyIds.All.Concat(combinations));

        // The new-user table may also be part of the sequence; Distinct keeps a missing one from
        // being reported twice.
        var classicKeys = defaults.GameLevelSeq.Append(defaults.NewUserDifficulty).Distinct();
        foreach (var key in classicKeys)
            if (!config.GameLevel!.ContainsKey(key)) Fault(file, "GameLevel", $"no table \"{key}\", which the remote switch defaults name");
        // Scores have no natural end, so the bands are required to reach 1,000,000.
        foreach (var (name, table) in config.GameLevel!)
            CheckTable(file, $"GameLevel[\"{name}\"]", table, known, (0, 1_000_000));
        CheckLethalThresholds(config, file);

        // When the file has no adventure tables, each key of the default sequence is reported.
        foreach (var key in defaults.JourneyGameLevelSeq)
            if (config.TravelGameLevel == null || !config.TravelGameLevel.ContainsKey(key))
                Fault(file, "TravelGameLevel", $"no table \"{key}\", which the remote switch defaults name");
        if (config.TravelGameLevel != null)
        {
            // Adventure bands run over the collection progress in percent, 0 to 100 included.
            foreach (var (name, table) in config.TravelGameLevel)
                CheckTable(file, $"TravelGameLevel[\"{name}\"]", table, known, (0, 101));
        }
        _summary.Add($"NormalDifficulty: {config.ScoreBlocks!.Count} score bands, {config.GameLevel!.Count} classic and " +
                     $"{config.TravelGameLevel?.Count ?? 0} adventure tables, {combinations.Count} combinations");
    }

    /// <summary>The score a lethal set needs in a classic game when its entry does not set one.</summary>
    private const int LethalScoreDefault = 2000;

    /// <summary>
    /// Warns when a lethal set's score threshold lies below the end of a classic table's opening band:
    /// a player still in that band, a new one above all, could be dealt the set.
    /// </summary>
    private void CheckLethalThresholds(BlockDifficultyConfig config, string file)
    {
        // Each id is compared with every classic table, so one low threshold can give several
        // warnings.
        foreach (var id in new[] { "GameDead1", "GameDead2", "GameDead3", "GameDead4" })
        {
            // No entry, or one without usable parameters, leaves the default threshold in force,
            // and that is compared as well.
            var entry = config.Strategies?.FirstOrDefault(s => s.Name == id);
            int threshold = LethalScoreDefault;
            // The two settings apply only together; with one missing the defaults stay.
            if (entry?.Params is { } p && p.TryGetValue("CurScore", out var score) && p.ContainsKey("ConditionFillAmount")
                && score.ValueKind == JsonValueKind.Number && score.TryGetInt32(out var set))
                threshold = set;
            foreach (var (name, table) in config.GameLevel!)
            {
                // The opening band with the lowest best score the variables stand for.
                foreach (var (key, _) in table)
                {
                    // The longer name is tried first because "HighScoreR" begins with "HighScore".
                    // Both are set to 2000; keys that parse with neither are passed over.
                    if (!TableKey.TryParse(key, "HighScoreR", "2000", out var lower, out var upper)
                        && !TableKey.TryParse(key, "HighScore", "2000", out lower, out upper))
                        continue;
                    // The upper end is exclusive: with a band [0, 3000) a threshold of 2999 warns
                    // and 3000 does not.
                    if (lower == 0 && threshold < upper)
                        Warn(file, $"Strategy \"{id}\".Params[\"CurScore\"]",
                            $"{threshold} is below the end of the opening band [0, {upper}) of GameLevel[\"{name}\"]: a player in that band can be dealt this lethal set");
                    // Only the first key that parses is judged. One that does not start at 0 gives
                    // no warning here, as CheckTable already faults the gap.
                    break;
                }
            }
        }
    }

    /// <summary>Checks the strategy entries; answers the combination names in configuration order.</summary>
    private List<string> CheckStrategies(BlockDifficultyConfig config, string file)
    {
        var combinations = new List<string>();
        // The class names separate the two kinds of entry: one named after a class sets that
        // class's parameters, any other defines a combination.
        var classNames = new HashSet<string>(RegisteredStrategyIds.All.Select(RegisteredStrategyIds.ClassNameOf));
        foreach (var entry in config.Strategies ?? Array.Empty<Strategy>())
        {
            string record = $"Strategy \"{entry.Name}\"";
            if (classNames.Contains(entry.Name!))
            {
                // A class may be registered under an id other than its name, and entries are
                // matched by id.
                if (!RegisteredStrategyIds.Contains(entry.Name!))
                {
                    Fault(file, record + ".Name", "this class is registered under another id; the entry is skipped");
                    continue;
                }
                if (entry.Params == null)
                {
                    Fault(file, record + ".Params", "an entry for a strategy class only sets parameters, and has none");
                    continue;
                }
                if (entry.SubStrategies != null) Fault(file, record + ".SubStrategies", "ignored: a strategy class cannot be a combination");
                // A strategy without a row in StrategyParams takes no parameters, so each one
                // given to it is a fault.
                var rows = StrategyParams.TryGetValue(entry.Name!, out var r) ? r : Array.Empty<(string Name, ParamType Type)[]>();
                foreach (var (name, value) in entry.Params)
                {
                    // For an unknown name FirstOrDefault answers the default tuple, whose Name is
                    // null; that is the test for "not found".
                    var param = rows.SelectMany(x => x).FirstOrDefault(p => p.Name == name);
                    if (param.Name == null) Fault(file, $"{record}.Params[\"{name}\"]", "this strategy takes no such parameter");
                    else CheckParamType(file, $"{record}.Params[\"{name}\"]", value, param.Type);
                }
                foreach (var row in rows)
                {
                    // Having none of a row is as good as having all of it. HardErase1 with
                    // ConditionFillAmount alone has 1 of 3 and is faulted.
                    int present = row.Count(p => entry.Params.ContainsKey(p.Name));
                    if (present > 0 && present < row.Length)
                        Fault(file, record + ".Params", $"{string.Join(", ", row.Select(p => p.Name))} apply only together");
                }
                // Entries for a class stop here and never join the combinations.
                continue;
            }

            if (entry.SubStrategies == null || entry.SubStrategies.Count == 0)
            {
                Fault(file, record + ".SubStrategies", "a combination needs sub-strategies; the entry is skipped");
                continue;
            }
            // Rebuilt for each entry from the combinations accepted so far, so a reference forward
            // or to the entry itself is a fault. This order rules out cycles between
            // sub-strategies. The fallback below is looser and may name its own entry.
            var earlier = new HashSet<string>(RegisteredStrategyIds.All.Concat(combinations));
            foreach (var (id, weight) in entry.SubStrategies)
            {
                if (!earlier.Contains(id))
                    Fault(file, $"{record}.SubStrategies[\"{id}\"]", "not a registered strategy or a combination defined before this one");
            }
            // Without a single positive weight there is nothing to draw from. The empty list was
            // already turned away above.
            if (entry.SubStrategies.Values.All(w => w <= 0)) Fault(file, record + ".SubStrategies", "every weight is 0");
            if (!string.IsNullOrEmpty(entry.Fallback) && !earlier.Contains(entry.Fallback) && entry.Fallback != entry.Name)
                Fault(file, record + ".Fallback", $"\"{entry.Fallback}\" is not a registered strategy or an earlier combination");
            foreach (var (field, boosters) in new[] { ("ComboWeightBooster", entry.ComboWeightBooster), ("DensityWeightBooster", entry.DensityWeightBooster) })
            {
                // A missing booster array counts as length 0. A booster may only raise strategies
                // that the combination itself lists, since there is no weight for any other.
                for (int b = 0; b < (boosters?.Length ?? 0); b++)
                    foreach (var id in boosters![b].Strategies ?? Array.Empty<string>())
                        if (!entry.SubStrategies.ContainsKey(id))
                            Fault(file, $"{record}.{field}[{b}].Strategies", $"\"{id}\" is not a sub-strategy of this combination");
            }
            // This one combination also carries the lethal-deal settings in its Params, so it must
            // have them.
            if (entry.Name == "GameDead")
            {
                if (entry.Params == null) Fault(file, record + ".Params", "without parameters the lethal-deal settings are not taken");
                foreach (var (name, value) in entry.Params ?? new())
                {
                    var param = LethalParams.FirstOrDefault(p => p.Name == name);
                    if (param.Name == null) Fault(file, $"{record}.Params[\"{name}\"]", "no such lethal-deal setting");
                    else CheckParamType(file, $"{record}.Params[\"{name}\"]", value, param.Type);
                }
            }
            // Added even when it has faults, so that later entries naming it are not reported too.
            // Entries skipped above are not added, and references to them do become faults.
            combinations.Add(entry.Name!);
        }
        if (!combinations.Contains("GameDead"))
            Fault(file, "Strategies", "no combination \"GameDead\": the lethal deal would fall back to the first strategy");
        return combinations;
    }

    /// <summary>
    /// An Integer must fit in 32 bits and be written without a decimal point: 30 passes, 30.0 and
    /// 3000000000 do not. The kind is tested first because TryGetInt32 throws on a value that is
    /// not a number.
    /// </summary>
    private void CheckParamType(string file, string where, JsonElement value, ParamType type)
    {
        bool ok = type == ParamType.Integer
            ? value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _) && !value.GetRawText().Contains('.')
            : value.ValueKind == JsonValueKind.Number;
        if (!ok) Fault(file, where, $"{value.GetRawText()} is not {(type == ParamType.Integer ? "a JSON integer" : "a number")}");
    }

    /// <summary>
    /// Checks one level table: its keys must cover the span without gaps or overlaps, and its
    /// values must name known strategies. The span is half-open, so (0, 101) asks for every
    /// percentage from 0 to 100.
    /// </summary>
    private void CheckTable(string file, string where, OrderedDictionary<string, string> table, HashSet<string> known, (int From, int To) span)
    {
        // Variables stand for the caller's best score (at least 2000; HighScore is capped at 3000).
        foreach (var (high, highR) in new[] { (2000, 2000), (3000, 5000) })
        {
            // Collected anew for each best score, because the same key gives other limits when the
            // variable changes; a table can be whole at 2000 and have a gap at 3000.
            var bands = new List<(int Lower, int Upper, string Key)>();
            foreach (var (key, _) in table)
            {
                if (TableKey.TryParse(key, "HighScoreR", highR.ToString(), out var lo, out var up)
                    || TableKey.TryParse(key, "HighScore", high.ToString(), out lo, out up))
                {
                    bands.Add((lo, up, key));
                }
                else if (key.Contains("ReviveScore", StringComparison.Ordinal))
                {
                    // A revive entry is kept out of the coverage walk. It only has to follow a
                    // band and give a band that is not empty, tried here with a revive score of
                    // 1000.
                    if (bands.Count == 0) Fault(file, $"{where}[\"{key}\"]", "a revive entry before any band is dropped");
                    else if (!TableKey.TryParse(key, "ReviveScore", "1000", out var rl, out var ru) || rl >= ru)
                        Fault(file, $"{where}[\"{key}\"]", "the revive entry does not give a band");
                }
                else
                {
                    Fault(file, $"{where}[\"{key}\"]", "the key does not parse as a band and is dropped");
                }
            }
            // The score that the next band must start at. Bands [0, 2000) and [2500, 4000) leave
            // it at 2000 when the second is reached, so 2500 is reported.
            int expected = span.From;
            foreach (var (lower, upper, key) in bands)
            {
                if (lower != expected)
                    Fault(file, $"{where}[\"{key}\"]", $"with a best score of {high} the band starts at {lower}, not at {expected}: scores between fall outside every band");
                if (upper <= lower) Fault(file, $"{where}[\"{key}\"]", $"with a best score of {high} the band [{lower}, {upper}) is empty");
                // Takes the larger value so that an empty or overlapping band cannot pull the mark
                // back. After [0, 3000) a band [1000, 2000) is faulted, and the next is still
                // expected at 3000.
                expected = Math.Max(expected, upper);
            }
            if (expected < span.To)
                Fault(file, where, $"with a best score of {high} the bands end at {expected}; they must reach {span.To}");
        }
        // The values do not depend on the best score, so they are checked once, outside the loop
        // above.
        foreach (var (key, value) in table)
        {
            var ids = TableKey.ParseValue(value, out var problem);
            // Null means the value could not be read, and problem then says why; there are no ids
            // left to check.
            if (ids == null)
            {
                Fault(file, $"{where}[\"{key}\"]", problem!);
                continue;
            }
            foreach (var (id, _) in ids)
                if (!known.Contains(id)) Fault(file, $"{where}[\"{key}\"]", $"\"{id}\" is not a registered strategy or a configured combination");
        }
    }

    /// <summary>
    /// Checks the skins against the switch defaults. The ids must be present and unique, since
    /// ToDictionary throws on a null or repeated key.
    /// </summary>
    private void CheckSkins(BlockConfig config, PMLSwitcherConfig defaults)
    {
        const string file = "BlockSkins";
        var skins = config.BlockSkins!.ToDictionary(s => s.Id!);
        if (!skins.TryGetValue(defaults.DefaultSkin, out var first))
            Fault(file, "BlockSkins", $"no skin \"{defaults.DefaultSkin}\", the default skin of the remote switches");
        else if (first.UnlockType != "free")
            Fault(file, $"Skin \"{first.Id}\".UnlockType", "the default skin is always unlocked and must be free");
        // The parts are not trimmed, so a blank after a comma would become part of the id and
        // match no skin.
        var order = defaults.SkinUnlockOrder.Split(',');
        // The order and the skins are compared both ways: every id in the order needs a skin, and
        // every skin needs a place in the order.
        foreach (var id in order)
            if (!skins.ContainsKey(id)) Fault(file, "BlockSkins", $"no skin \"{id}\", which the skin unlock order names");
        foreach (var id in skins.Keys)
            if (!order.Contains(id)) Fault(file, $"Skin \"{id}\"", "not in the skin unlock order, so never offered");
        _summary.Add($"BlockSkins: {skins.Count} skins");
    }

    /// <summary>
    /// Checks abilities, rewards, special-block weights and adventure pools. Missing abilities or
    /// item weights count as empty, while missing adventure weights are a fault.
    /// </summary>
    private void CheckGameConfig(BlockConfig config, HashSet<string>? catalogue)
    {
        const string file = "Config";
        var abilities = config.Abilities ?? Array.Empty<Ability>();
        var seen = new HashSet<string>();
        foreach (var ability in abilities)
        {
            // Add answers false for an id already in the set, so the second entry is the one
            // reported.
            if (!seen.Add(ability.ID!)) Fault(file, $"Ability \"{ability.ID}\".ID", "listed twice");
            if (!AbilityIds.Contains(ability.ID)) Fault(file, $"Ability \"{ability.ID}\".ID", "not one of the game's prop ids");
        }
        CheckRewards(file, config.Rewards);
        foreach (var (type, weights) in config.ItemsDifficulty ?? new())
            foreach (var kind in weights.Keys)
                if (!ItemKinds.Contains(kind)) Fault(file, $"ItemsDifficulty[\"{type}\"][\"{kind}\"]", "not a special block kind");
        var adventure = config.Adventure;
        if (adventure?.Difficulty == null || adventure.Difficulty.Count == 0)
        {
            Fault(file, "Adventure.Difficulty", "the adventure shape weights are missing");
        }
        else
        {
            // "1" is the pool used when no progress range names another.
            if (!adventure.Difficulty.ContainsKey("1")) Fault(file, "Adventure.Difficulty", "no pool \"1\", the default adventure pool");
            foreach (var (pool, weights) in adventure.Difficulty)
                foreach (var name in weights.Keys)
                    if (catalogue != null && !catalogue.Contains(name)) Fault(file, $"Adventure.Difficulty[\"{pool}\"][\"{name}\"]", "no such shape in Blocks");
        }
        _summary.Add($"Config: {abilities.Length} abilities, {config.Rewards!.Contents!.Count} reward rounds, reward bar {config.Rewards.Max}");
    }

    // The loader checks the reward strings' form; what it lets through but the box screens cannot show is
    // checked here: the first two boxes' screen shows one gem item.
    private void CheckRewards(string file, Reward? rewards)
    {
        // Only boxes 0 and 1 of each round are looked at. A round that is null or shorter gives
        // fewer passes and no fault.
        foreach (var (key, boxes) in rewards?.Contents ?? new())
            for (int b = 0; b < 2 && b < (boxes?.Count ?? 0); b++)
                if (!boxes![b].StartsWith(UseItem.Money + "_", StringComparison.Ordinal))
                    Fault(file, $"Reward.Contents[\"{key}\"][{b}]", $"\"{boxes[b]}\": the first two boxes hold one gem item (money_N)");
    }

    private void CheckLanguage(Global.Language language, BlockConfig? config)
    {
        const string file = "Language";
        // A copy, so that the ability ids added below do not end up in the static array.
        var ids = new List<string>(TextIdsNamedInCode);
        foreach (var ability in config?.Abilities ?? Array.Empty<Ability>())
        {
            ids.Add(ability.ID + "标题");
            ids.Add(ability.ID + "正文");
        }
        foreach (var id in ids)
        {
            // An id that is missing altogether gives one fault here and not one for each language.
            if (!language.Text!.TryGetValue(id, out var texts))
            {
                Fault(file, $"Text[\"{id}\"]", "missing; the game looks this text up");
                continue;
            }
            // Blank text counts as missing, because the player would see nothing.
            foreach (var lang in Languages)
                if (!texts.TryGetValue(lang, out var text) || string.IsNullOrWhiteSpace(text))
                    Fault(file, $"Text[\"{id}\"][\"{lang}\"]", "no text in this language");
        }
        _summary.Add($"Language: {language.Text!.Count} texts in {Languages.Length} languages");
        CheckShownTexts(language);
    }

    /// <summary>The ids the game code names and the templates look up, each in every language; no template shows a text of its own.</summary>
    private void CheckShownTexts(Global.Language language)
    {
        const string file = "Language";
        // Gathers ids from the code and from the templates, so that both go through the same
        // search for missing texts.
        var uses = new List<TextCheck.Use>();
        var source = TextCheck.FindGameSource(Resources.Root);
        if (source != null) uses.AddRange(TextCheck.IdsInSource(source));
        else _summary.Add("Language: no game source found; the ids named in code are not checked");
        // Three results come back: the ids the templates look up, the texts they show that are not
        // in Language, and ready-made fault messages.
        var (templateIds, foreign, broken) = TextCheck.ScanTemplates(language);
        uses.AddRange(templateIds);
        // These messages come without a file name, so it is put in front to match the form Fault
        // gives.
        foreach (var fault in TextCheck.MissingTexts(language, uses)) _faults.Add(file + ": " + fault);
        foreach (var shown in foreign)
            Fault(file, $"template {shown.Template}", $"\"{shown.Node}\" shows \"{shown.Value}\", which is no text of Language: show it by key (TemplateWidgets.LabelKey or Localized) and add the key in all eight languages");
        _faults.AddRange(broken);
        // Counts an id once, however many places use it.
        _summary.Add($"Language: {uses.Select(u => u.Id).Distinct().Count()} text ids used by the code and {TemplateRegistry.BuilderTypes.Count} templates");
    }
}
