/*
 * Checks a loaded configuration record and throws a ConfigException at the first broken rule, so
 * one run reports one problem. Validate picks the routine from the record's type and, where one
 * type serves several files, also from the file name. The routines work from the outside in,
 * testing an entry for null before reading its members, and pass weight tables, boosters, interval
 * keys and reward strings to shared helpers. CheckRewardString and IsIntervalKey hand back a
 * result that the caller turns into a fault, while CheckWeights, CheckTables and CheckBoosters
 * throw by themselves.
 */
using System.Globalization;

namespace WorkSpace
{
    /// <summary>
    /// Load-time rules of the configuration files: what the game code relies on to run. Cross-references
    /// between files and the designer's rules are checked by the data checker tool.
    /// </summary>
    public static class ConfigValidation
    {
        /// <summary>
        /// The names allowed before the underscore of a reward string. The comparison is exact, so
        /// "Money_5" is refused, and a new reward item must be added here before a configuration
        /// can use it.
        /// </summary>
        public static readonly string[] RewardItemNames = { "money", "bomb", "revolve", "oneblock", "roll" };

        /// <summary>
        /// Returns normally when the record passes. A null record, or one whose type and file name
        /// match no case, also returns without a check, so a new kind of file is unchecked until it
        /// gets a case here.
        /// </summary>
        public static void Validate(object record, string file)
        {
            switch (record)
            {
                // Several files share this record type and each is held to different fields, so
                // the guard on the file name matters: the skin rules, for instance, would refuse a
                // block file merely because it has no BlockSkins.
                case BlockConfig config when file == "Blocks":
                    ValidateBlocks(config, file);
                    break;
                case BlockConfig config when file == "BlockSkins":
                    ValidateSkins(config, file);
                    break;
                case BlockConfig config when file == GameConfig.Name.GAME_CONFIG:
                    ValidateGameConfig(config, file);
                    break;
                // The type alone selects this case, so whatever file is read into this record must
                // meet the difficulty rules.
                case BlockDifficultyConfig difficulty:
                    ValidateDifficulty(difficulty, file);
                    break;
                case global::Global.Language language:
                    ValidateLanguage(language, file);
                    break;
                case AdventureConfig journey when file == "Journey":
                    ValidateJourney(journey, file);
                    break;
            }
        }

        /// <summary>The most destinations a journey may list (each is a week's period).</summary>
        public const int MaxTravels = 1000;

        /// <summary>
        /// The journey's destinations and collection sets: every name that becomes part of a path stays inside
        /// its folder, and the level counts fit a period's map.
        /// </summary>
        public static void ValidateJourney(AdventureConfig config, string file)
        {
            const int maxLevels = global::ConfigManager.MaxPeriodLevels;
            // A missing list counts as an empty one, so a journey without destinations passes and
            // the loop needs no null test. The item and collection lists below are treated the
            // same way.
            var travels = config.Travels ?? Array.Empty<AdventureConfig.Travel>();
            if (travels.Length > MaxTravels) throw Fault(file, "AdventureConfig", "Travels", $"{travels.Length} destinations, more than {MaxTravels}");
            for (int i = 0; i < travels.Length; i++)
            {
                var travel = travels[i];
                string record = $"Travels[{i}]";
                if (travel == null) throw Fault(file, record, "", "null entry");
                // Settled before the items are looked at, because TotalLevel is the upper bound
                // for each item's Level further down.
                if (travel.TotalLevel < 1 || travel.TotalLevel > maxLevels)
                    throw Fault(file, record, "TotalLevel", $"{travel.TotalLevel} is outside 1 to {maxLevels}");
                if (!global::ConfigManager.IsSafeName(travel.Root)) throw Fault(file, record, "Root", "not a plain folder name");
                var items = travel.Items ?? Array.Empty<AdventureConfig.Travel.Item>();
                for (int k = 0; k < items.Length; k++)
                {
                    var item = items[k];
                    if (item == null) throw Fault(file, record, $"Items[{k}]", "null entry");
                    if (!global::ConfigManager.IsSafeName(item.Pic)) throw Fault(file, record, $"Items[{k}].Pic", "not a plain file name");
                    // Both ends are allowed: with a TotalLevel of 30, items at level 0 and level
                    // 30 pass and one at 31 is refused.
                    if (item.Level < 0 || item.Level > travel.TotalLevel)
                        throw Fault(file, record, $"Items[{k}].Level", $"{item.Level} is outside 0 to {travel.TotalLevel}");
                }
            }
            var sets = config.Collections ?? Array.Empty<AdventureConfig.Collection>();
            for (int i = 0; i < sets.Length; i++)
            {
                var set = sets[i];
                string record = $"Collections[{i}]";
                if (set == null) throw Fault(file, record, "", "null entry");
                if (!global::ConfigManager.IsSafeName(set.Root)) throw Fault(file, record, "Root", "not a plain folder name");
                // Bg, Target and the item names of a set are optional: null skips the check, but
                // any text that is present, even an empty one, goes through IsSafeName.
                if (set.Bg != null && !global::ConfigManager.IsSafeName(set.Bg)) throw Fault(file, record, "Bg", "not a plain file name");
                if (set.Target != null && !global::ConfigManager.IsSafeName(set.Target)) throw Fault(file, record, "Target", "not a plain file name");
                var items = set.Items ?? Array.Empty<AdventureConfig.Collection.Item>();
                for (int k = 0; k < items.Length; k++)
                {
                    var item = items[k];
                    if (item == null) throw Fault(file, record, $"Items[{k}]", "null entry");
                    if (item.Name != null && !global::ConfigManager.IsSafeName(item.Name)) throw Fault(file, record, $"Items[{k}].Name", "not a plain file name");
                }
            }
        }

        /// <summary>
        /// Builds the exception without throwing it. Callers write "throw Fault(...)" so that the
        /// compiler sees the path end there and treats the tested value as non-null afterwards.
        /// </summary>
        private static ConfigException Fault(string file, string record, string field, string problem) =>
            new(file, record, field, problem);

        /// <summary>
        /// Requires a palette of distinct colour names and a catalogue of distinct shapes whose
        /// stated cell count agrees with their masks. Both lists must hold at least one entry.
        /// </summary>
        public static void ValidateBlocks(BlockConfig config, string file)
        {
            if (config.Colors == null || config.Colors.Length == 0)
                throw Fault(file, "BlockConfig", "Colors", "the colour palette is missing or empty");
            var colours = new HashSet<string>();
            for (int i = 0; i < config.Colors.Length; i++)
            {
                var colour = config.Colors[i];
                if (string.IsNullOrEmpty(colour))
                    throw Fault(file, "BlockConfig", $"Colors[{i}]", "empty colour name");
                // Add returns false when the name is already in the set, which is how a repeat is
                // found. The comparison is case-sensitive, so "Red" and "red" count as two
                // colours.
                if (!colours.Add(colour))
                    throw Fault(file, "BlockConfig", $"Colors[{i}]", $"colour \"{colour}\" is listed twice");
            }

            if (config.Blocks == null || config.Blocks.Length == 0)
                throw Fault(file, "BlockConfig", "Blocks", "the shape catalogue is missing or empty");
            var names = new HashSet<string>();
            for (int i = 0; i < config.Blocks.Length; i++)
            {
                var block = config.Blocks[i];
                string record = $"Blocks[{i}]";
                if (block == null) throw Fault(file, record, "", "null entry");
                if (string.IsNullOrEmpty(block.Name)) throw Fault(file, record, "Name", "missing shape name");
                // Later messages identify the shape by name instead of position, which is only
                // possible once the null and empty-name tests above have passed.
                record = $"Block \"{block.Name}\"";
                if (!names.Add(block.Name)) throw Fault(file, record, "Name", "the name is used by an earlier shape");
                if (block.Shapes == null || block.Shapes.Length == 0)
                    throw Fault(file, record, "Shapes", "no mask text");
                for (int k = 0; k < block.Shapes.Length; k++)
                {
                    // A null mask means the text could not be parsed; the reason then comes back
                    // in error and is passed on as the problem text.
                    var mask = Block.ParseMask(block.Shapes[k], out var error);
                    if (mask == null) throw Fault(file, record, $"Shapes[{k}]", error!);
                    int cells = Strategys.Extension.CountOfValue(mask, true);
                    // Every mask of a shape must have exactly Count filled cells. A mismatch in
                    // the first mask is reported against Count, a later one against that mask:
                    // with Count 4 and masks of 4 and 3 cells, the first passes and the fault
                    // names Shapes[1].
                    if (cells != block.Count)
                        throw Fault(file, record, k == 0 ? "Count" : $"Shapes[{k}]",
                            $"Count is {block.Count} but mask \"{block.Shapes[k]}\" has {cells} cells");
                }
                if (block.Rotate < 1 || block.Rotate > 4)
                    throw Fault(file, record, "Rotate", $"{block.Rotate} is outside 1 to 4");
                // Zero is accepted for both Weight and Size; only negative numbers are refused.
                if (block.Weight < 0) throw Fault(file, record, "Weight", $"negative weight {block.Weight}");
                if (block.Size < 0) throw Fault(file, record, "Size", $"negative size {block.Size}");
            }
        }

        /// <summary>
        /// Requires at least one skin, each with its own id, a known unlock type, consistent unlock
        /// numbers and a sprite folder.
        /// </summary>
        public static void ValidateSkins(BlockConfig config, string file)
        {
            if (config.BlockSkins == null || config.BlockSkins.Length == 0)
                throw Fault(file, "BlockConfig", "BlockSkins", "the skin table is missing or empty");
            var ids = new HashSet<string>();
            for (int i = 0; i < config.BlockSkins.Length; i++)
            {
                var skin = config.BlockSkins[i];
                string record = $"BlockSkins[{i}]";
                if (skin == null) throw Fault(file, record, "", "null entry");
                if (string.IsNullOrEmpty(skin.Id)) throw Fault(file, record, "Id", "missing skin id");
                record = $"Skin \"{skin.Id}\"";
                if (!ids.Add(skin.Id)) throw Fault(file, record, "Id", "the id is used by an earlier skin");
                // The match is exact and case-sensitive, and a missing type is refused too, since
                // null equals none of the three words.
                if (skin.UnlockType is not ("free" or "ad" or "score"))
                    throw Fault(file, record, "UnlockType", $"\"{skin.UnlockType}\" is none of free, ad, score");
                if (skin.UnlockCount < 0) throw Fault(file, record, "UnlockCount", "negative");
                // A free skin may leave UnlockCount at 0, which is also what an absent JSON field
                // gives; "ad" and "score" skins must state 1 or more.
                if (skin.UnlockType != "free" && skin.UnlockCount == 0)
                    throw Fault(file, record, "UnlockCount", "an ad or score skin needs at least one unlock step");
                // Written as a negated comparison because NaN makes every ordering comparison
                // false: "SingleMaxProgress < 0" would let NaN through, whereas this form refuses
                // it.
                if (!(skin.SingleMaxProgress >= 0)) throw Fault(file, record, "SingleMaxProgress", "negative or not a number");
                if (string.IsNullOrEmpty(skin.Root)) throw Fault(file, record, "Root", "missing sprite folder");
            }
        }

        /// <summary>
        /// The reward bar is compulsory here. Abilities, ItemsDifficulty and the adventure pools
        /// are checked only when present.
        /// </summary>
        public static void ValidateGameConfig(BlockConfig config, string file)
        {
            var reward = config.Rewards ?? throw Fault(file, "BlockConfig", "Rewards", "the reward bar is missing");
            if (reward.Max <= 0) throw Fault(file, "Reward", "Max", $"{reward.Max}: the reward bar needs a positive divisor");
            // Together with the next test this keeps 0 < Level1 < Level2 < 1. For example 0.3 and
            // 0.6 pass, while 0.6 and 0.6 fail because the second threshold must be strictly
            // higher. NaN fails both negated tests.
            if (!(reward.Level1 > 0 && reward.Level1 < 1)) throw Fault(file, "Reward", "Level1", $"{reward.Level1} is not between 0 and 1");
            if (!(reward.Level2 > reward.Level1 && reward.Level2 < 1))
                throw Fault(file, "Reward", "Level2", $"{reward.Level2} is not between Level1 and 1");
            if (reward.Contents == null || reward.Contents.Count == 0)
                throw Fault(file, "Reward", "Contents", "no reward rounds");
            // Counts places from 1 while the map is walked in file order, so each key can be
            // compared with its position. Keys "1", "3" fail at place 2, and "01" fails at place 1
            // because the text must match exactly.
            int round = 0;
            foreach (var (key, list) in reward.Contents)
            {
                round++;
                string field = $"Contents[\"{key}\"]";
                if (key != round.ToString(CultureInfo.InvariantCulture))
                    throw Fault(file, "Reward", field, $"round keys must run \"1\" to \"{reward.Contents.Count}\" in order; found \"{key}\" at place {round}");
                if (list == null || list.Count != 3)
                    throw Fault(file, "Reward", field, "a round needs exactly three reward strings");
                // The list length was fixed at three above, so these indexes exist. Boxes 0 and 1
                // may hold a single item; box 2 may hold several, such as "money_50,bomb_1".
                for (int box = 0; box < 3; box++)
                {
                    var problem = CheckRewardString(list[box], singleItem: box < 2);
                    if (problem != null) throw Fault(file, "Reward", $"{field}[{box}]", problem);
                }
            }

            if (config.Abilities != null)
            {
                for (int i = 0; i < config.Abilities.Length; i++)
                {
                    var ability = config.Abilities[i];
                    string record = $"Abilities[{i}]";
                    if (ability == null) throw Fault(file, record, "", "null entry");
                    if (string.IsNullOrEmpty(ability.ID)) throw Fault(file, record, "ID", "missing ability id");
                    record = $"Ability \"{ability.ID}\"";
                    if (ability.Level == null || ability.Level.Length == 0)
                        throw Fault(file, record, "Level", "no levels");
                    for (int l = 0; l < ability.Level.Length; l++)
                    {
                        // A null entry yields null parts and is refused along with text of fewer
                        // than three pieces. Pieces beyond the third are accepted and not
                        // examined.
                        var parts = ability.Level[l]?.Split('/');
                        if (parts == null || parts.Length < 3)
                            throw Fault(file, record, $"Level[{l}]", $"\"{ability.Level[l]}\" is not label/value/price");
                        // Parsed with a fixed culture so that the result does not depend on the
                        // player's system: "0.5" is a number everywhere and "0,5" nowhere.
                        if (!double.TryParse(parts[1], NumberStyles.Float, CultureInfo.GetCultureInfo("en-US"), out _))
                            throw Fault(file, record, $"Level[{l}]", $"value \"{parts[1]}\" is not a number");
                        // The price of the first level is not parsed, so its third piece may be
                        // any text. From the second level on only plain digits within int range
                        // pass; signs, spaces and decimals are refused.
                        if (l > 0 && !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out _))
                            throw Fault(file, record, $"Level[{l}]", $"price \"{parts[2]}\" is not a whole number");
                    }
                }
            }

            if (config.ItemsDifficulty != null)
            {
                foreach (var (type, weights) in config.ItemsDifficulty)
                    CheckWeights(file, "ItemsDifficulty", type, weights);
            }
            // Adventure and its Difficulty may each be absent; either gap skips the pool weights.
            if (config.Adventure?.Difficulty != null)
            {
                foreach (var (pool, weights) in config.Adventure.Difficulty)
                    CheckWeights(file, "AdventureConfig.Difficulty", pool, weights);
            }
        }

        /// <summary>Null when the reward string is well formed ("name_count" items joined by ",").</summary>
        public static string? CheckRewardString(string? reward, bool singleItem)
        {
            if (string.IsNullOrEmpty(reward)) return "empty reward string";
            var items = reward.Split(',');
            if (singleItem && items.Length != 1) return $"\"{reward}\": the first two boxes hold exactly one item";
            // Splitting comes first, so a trailing comma leaves an empty last item, which then
            // fails the name_count test below.
            foreach (var item in items)
            {
                var parts = item.Split('_');
                // Exactly one underscore is allowed per item, so a reward name can never contain
                // one itself: "one_block_2" splits into three parts and is refused.
                if (parts.Length != 2) return $"\"{item}\" is not name_count";
                if (Array.IndexOf(RewardItemNames, parts[0]) < 0) return $"unknown reward item \"{parts[0]}\"";
                // NumberStyles.None admits digits only, so "+5", " 5" and "-5" fail to parse, as
                // does a number too large for int. "0" parses and is caught by the second
                // condition.
                if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count <= 0)
                    return $"count \"{parts[1]}\" of \"{parts[0]}\" is not a positive whole number";
            }
            return null;
        }

        /// <summary>
        /// ScoreBlocks and GameLevel must be present and non-empty. TravelGameLevel, Difficulty and
        /// Strategies may be missing, but whatever they contain has to pass.
        /// </summary>
        public static void ValidateDifficulty(BlockDifficultyConfig config, string file)
        {
            if (config.ScoreBlocks == null || config.ScoreBlocks.Count == 0)
                throw Fault(file, "BlockDifficultyConfig", "ScoreBlocks", "no score bands");
            foreach (var (key, weights) in config.ScoreBlocks)
            {
                // Only the form of the key is tested and the parsed bounds are discarded, so the
                // bands are not compared with one another here.
                if (!ScoreBandKey.TryParse(key, out _, out _))
                    throw Fault(file, "BlockDifficultyConfig", $"ScoreBlocks[\"{key}\"]", "the key is neither lower-upper nor a single score");
                CheckWeights(file, "ScoreBlocks", key, weights);
            }
            if (config.GameLevel == null || config.GameLevel.Count == 0)
                throw Fault(file, "BlockDifficultyConfig", "GameLevel", "no difficulty tables");
            CheckTables(file, "GameLevel", config.GameLevel);
            if (config.TravelGameLevel != null) CheckTables(file, "TravelGameLevel", config.TravelGameLevel);
            if (config.Difficulty != null)
            {
                foreach (var (key, weights) in config.Difficulty)
                    CheckWeights(file, "Difficulty", key, weights);
            }

            if (config.Strategies != null)
            {
                for (int i = 0; i < config.Strategies.Length; i++)
                {
                    var strategy = config.Strategies[i];
                    string record = $"Strategies[{i}]";
                    if (strategy == null) throw Fault(file, record, "", "null entry");
                    if (string.IsNullOrEmpty(strategy.Name)) throw Fault(file, record, "Name", "missing strategy name");
                    record = $"Strategy \"{strategy.Name}\"";
                    if (strategy.SubStrategies != null)
                    {
                        foreach (var (id, weight) in strategy.SubStrategies)
                        {
                            // The negated comparison refuses negative weights and NaN. Positive
                            // infinity would satisfy it, hence the separate test.
                            if (!(weight >= 0) || float.IsInfinity(weight))
                                throw Fault(file, record, $"SubStrategies[\"{id}\"]", $"weight {weight} is not a finite number of 0 or more");
                        }
                    }
                    CheckBoosters(file, record, "ComboWeightBooster", strategy.ComboWeightBooster);
                    CheckBoosters(file, record, "DensityWeightBooster", strategy.DensityWeightBooster);
                    if (strategy.TriggerProbability != null)
                    {
                        foreach (var (key, p) in strategy.TriggerProbability)
                        {
                            string field = $"TriggerProbability[\"{key}\"]";
                            // Unlike a ScoreBlocks key, a trigger key cannot be a single number;
                            // it must be a rising interval.
                            if (!IsIntervalKey(key)) throw Fault(file, record, field, "the key is not lower-upper");
                            // The upper bound already rules out infinity, and NaN fails the
                            // negated range, so no further test is needed.
                            if (!(p >= 0 && p <= 1)) throw Fault(file, record, field, $"probability {p} is outside 0 to 1");
                        }
                    }
                }
            }
        }

        /// <summary>
        /// Serves both booster lists of a strategy; field carries the list's name into the message
        /// so that the faulty one can be found.
        /// </summary>
        private static void CheckBoosters(string file, string record, string field, WeightBooster[]? boosters)
        {
            if (boosters == null) return;
            for (int b = 0; b < boosters.Length; b++)
            {
                var booster = boosters[b];
                if (booster == null) throw Fault(file, record, $"{field}[{b}]", "null entry");
                // A booster without a Config has no factors to check, so it passes and the loop
                // moves on to the next.
                if (booster.Config == null) continue;
                foreach (var (key, factor) in booster.Config)
                {
                    if (!IsIntervalKey(key))
                        throw Fault(file, record, $"{field}[{b}].Config[\"{key}\"]", "the key is not lower-upper");
                    // A factor of 0 is allowed, and so is one above 1; negative, infinite and NaN
                    // factors are refused.
                    if (!(factor >= 0) || float.IsInfinity(factor))
                        throw Fault(file, record, $"{field}[{b}].Config[\"{key}\"]", $"factor {factor} is not a finite number of 0 or more");
                }
            }
        }

        /// <summary>Interval keys of boosters and trigger tables: two whole numbers joined by "-".</summary>
        public static bool IsIntervalKey(string key)
        {
            // "3-7" passes. "7-7" and "7-3" fail because low must be below high, and "-1-5" fails
            // because its leading minus makes a third, empty part, so negative bounds cannot be
            // written.
            var parts = key.Split('-');
            return parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var low)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var high)
                && low < high;
        }

        /// <summary>
        /// Checks a map of named tables, each mapping a key to a strategy id. The caller must pass
        /// a non-null map, which is why the optional TravelGameLevel is tested before the call.
        /// </summary>
        private static void CheckTables(string file, string field, OrderedDictionary<string, OrderedDictionary<string, string>> tables)
        {
            foreach (var (name, table) in tables)
            {
                if (table == null || table.Count == 0)
                    throw Fault(file, "BlockDifficultyConfig", $"{field}[\"{name}\"]", "empty difficulty table");
                foreach (var (key, value) in table)
                {
                    // Only a missing or blank id is refused; whether a strategy of that name
                    // exists is not looked up here.
                    if (string.IsNullOrWhiteSpace(value))
                        throw Fault(file, "BlockDifficultyConfig", $"{field}[\"{name}\"][\"{key}\"]", "no strategy id");
                }
            }
        }

        /// <summary>
        /// Shared by the game configuration and the difficulty file; field tells the message which
        /// map the table came from. A null table is refused, while an empty one passes.
        /// </summary>
        private static void CheckWeights(string file, string field, string key, OrderedDictionary<string, int>? weights)
        {
            if (weights == null) throw Fault(file, "BlockDifficultyConfig", $"{field}[\"{key}\"]", "missing weight table");
            foreach (var (name, weight) in weights)
            {
                // Zero is a valid weight. The values are int, so the NaN and infinity tests used
                // for the float weights are not needed.
                if (weight < 0)
                    throw Fault(file, field, $"[\"{key}\"][\"{name}\"]", $"negative weight {weight}");
            }
        }

        /// <summary>
        /// Requires at least one text, and an English entry for each text id.
        /// </summary>
        public static void ValidateLanguage(global::Global.Language language, string file)
        {
            if (language.Text == null || language.Text.Count == 0)
                throw Fault(file, "Language", "Text", "no texts");
            foreach (var (id, texts) in language.Text)
            {
                // A null entry is tested first so that ContainsKey is not called on it. The key
                // must be present as "English"; the text stored under it is not examined.
                if (texts == null || !texts.ContainsKey("English"))
                    throw Fault(file, "Language", $"Text[\"{id}\"]", "no English text, which every other language falls back to");
            }
        }
    }
}
