/*
 * Feeds small JSON texts to ConfigJson.Read and checks both outcomes: a record whose absent fields
 * hold their defaults, or a ConfigException whose message names the place of the fault. The second
 * argument of Read is a label for the source that the fault messages carry, and no file is opened
 * here. The fault cases sit in one table as label, JSON and expected message part, and a single
 * theory runs them.
 */
using WorkSpace;

namespace Tessera.Game.Tests.Data
{
    /// <summary>Reading the configuration records and the load-time rules, from inline JSON.</summary>
    public sealed class ConfigRecordTests
    {
        [Fact]
        public void Missing_fields_keep_their_defaults_and_maps_keep_their_order()
        {
            // The keys stand out of sorted order, "900" before "0-10", "b" before "a" and "Z"
            // before "A", so a map that sorted its keys would fail the comparisons below. "900"
            // holds an empty object, which must load without a fault.
            var config = ConfigJson.Read<BlockDifficultyConfig>("""
                { "ScoreBlocks": { "900": {}, "0-10": { "b": 1, "a": 2 } },
                  "GameLevel": { "Z": { "5-9": "x" }, "A": { "0-5": "y" } } }
                """, "NormalDifficulty");
            Assert.Equal(new[] { "900", "0-10" }, config.ScoreBlocks!.Keys);
            Assert.Equal(new[] { "b", "a" }, config.ScoreBlocks["0-10"].Keys);
            Assert.Equal(new[] { "Z", "A" }, config.GameLevel!.Keys);
            // A section absent from the JSON stays null instead of becoming an empty map, so a
            // reader of these two properties has to handle null.
            Assert.Null(config.Strategies);
            Assert.Null(config.TravelGameLevel);

            var block = ConfigJson.Read<BlockConfig>("""{ "Colors": ["a"], "Blocks": [ { "Name": "x", "Count": 1, "Shapes": ["1"] } ] }""", "Blocks");
            // Rotate is absent from this block and reads as 1, not the zero a plain number field
            // would have.
            Assert.Equal(1, block.Blocks![0].Rotate);
            Assert.False(block.Blocks[0].Easy);
            Assert.Null(block.Rewards);

            var appearing = ConfigJson.Read<AdventureConfig>("""{ "CollectionAppearing": { "Appearing2": 0.5 } }""", "JourneyLevels");
            // Appearing2 is given as 0.5, while 0.4 and 0 come from the record's own defaults, so
            // a partly filled object keeps the values it does not mention.
            Assert.Equal((0.4f, 0.5f, 0f), (appearing.CollectionAppearing!.Appearing3, appearing.CollectionAppearing.Appearing2, appearing.CollectionAppearing.Appearing1));
        }

        /// <summary>
        /// Each row breaks one document and gives a part of the message it must cause. Blocks,
        /// strategies and skins are located by name or id, map entries by key and array items by
        /// zero-based index, but mask rows count from one: "11,1" is two rows, the second shorter,
        /// and is reported as row 2. Keep the rest of a new row valid, or another rule may throw
        /// first.
        /// </summary>
        public static TheoryData<string, string, string> Faults => new()
        {
            { "Blocks", """{ "Colors": ["a"], "Blocks": [ { "Name": "x", "Count": 2, "Shapes": ["1"] } ] }""", "Blocks: Block \"x\".Count" },
            { "Blocks", """{ "Colors": ["a"], "Blocks": [ { "Name": "x", "Count": 2, "Shapes": ["11,1"] } ] }""", "Blocks: Block \"x\".Shapes[0]: mask \"11,1\": row 2" },
            { "Blocks", """{ "Colors": ["a"], "Blocks": [ { "Name": "x", "Count": 1, "Rotate": 5, "Shapes": ["1"] } ] }""", "Blocks: Block \"x\".Rotate" },
            { "Blocks", """{ "Colors": ["a"], "Blocks": [ { "Name": "x", "Count": 1, "Shapes": ["1"] }, { "Name": "x", "Count": 1, "Shapes": ["1"] } ] }""", "Block \"x\".Name" },
            { "Blocks", """{ "Blocks": [ { "Name": "x", "Count": 1, "Shapes": ["1"] } ] }""", "Blocks: BlockConfig.Colors" },
            { "Blocks", """{ "Colors": ["a"], "Blocks": [ { "Name": "x", "Count": "one" } ] }""", "Blocks: BlockConfig.Blocks[0].Count: not readable" },
            { "NormalDifficulty", """{ "ScoreBlocks": { "low": {} }, "GameLevel": { "E": { "0-1": "x" } } }""", "ScoreBlocks[\"low\"]" },
            { "NormalDifficulty", """{ "ScoreBlocks": { "0": {} } }""", "BlockDifficultyConfig.GameLevel" },
            { "NormalDifficulty", """{ "ScoreBlocks": { "0": {} }, "GameLevel": { "E": {} } }""", "GameLevel[\"E\"]: empty" },
            { "NormalDifficulty", """{ "ScoreBlocks": { "0": {} }, "GameLevel": { "E": { "0-1": "x" } }, "Strategies": [ { "Name": "M", "TriggerProbability": { "0-10": 2 } } ] }""", "Strategy \"M\".TriggerProbability[\"0-10\"]" },
            { "NormalDifficulty", """{ "ScoreBlocks": { "0": {} }, "GameLevel": { "E": { "0-1": "x" } }, "Strategies": [ { "Name": "M", "ComboWeightBooster": [ { "Config": { "ten": 1 } } ] } ] }""", "ComboWeightBooster[0].Config[\"ten\"]" },
            { "Config", """{ "Rewards": { "Max": 0 } }""", "Config: Reward.Max" },
            { "Config", """{ "Rewards": { "Max": 5, "Level1": 0.3, "Level2": 0.6, "Contents": { "1": ["money_1", "bomb_1,money_2", "money_3"] } } }""", "Contents[\"1\"][1]" },
            { "Config", """{ "Rewards": { "Max": 5, "Level1": 0.3, "Level2": 0.6, "Contents": { "2": ["money_1", "bomb_1", "money_3"] } } }""", "Contents[\"2\"]" },
            { "Config", """{ "Rewards": { "Max": 5, "Level1": 0.3, "Level2": 0.6, "Contents": { "1": ["money_1", "gold_1", "money_3"] } } }""", "unknown reward item \"gold\"" },
            { "Config", """{ "Rewards": { "Max": 5, "Level1": 0.3, "Level2": 0.6, "Contents": { "1": ["money_1", "bomb_1", "money_3"] } }, "Abilities": [ { "ID": "Bomb", "Level": [ "LV0/x/0" ] } ] }""", "Ability \"Bomb\".Level[0]" },
            { "BlockSkins", """{ "BlockSkins": [ { "Id": "1", "UnlockType": "gift", "Root": "1" } ] }""", "Skin \"1\".UnlockType" },
            { "Language", """{ "Text": { "k": { "German": "nur" } } }""", "Language: Language.Text[\"k\"]" },
        };

        [Theory]
        [MemberData(nameof(Faults))]
        public void A_fault_names_file_record_and_field(string file, string json, string expected)
        {
            // The label also picks the record type. Blocks, Config and BlockSkins share
            // BlockConfig through the default arm, so a row for another record type needs its own
            // arm.
            object Read() => file switch
            {
                "NormalDifficulty" => ConfigJson.Read<BlockDifficultyConfig>(json, file),
                "Language" => ConfigJson.Read<global::Global.Language>(json, file),
                _ => ConfigJson.Read<BlockConfig>(json, file),
            };
            // Assert.Throws accepts the exact type and no derived one, so a raw JSON error
            // escaping from Read, as for the Count of "one", would fail the test.
            var fault = Assert.Throws<ConfigException>(Read);
            Assert.Contains(expected, fault.Message);
        }
    }
}
