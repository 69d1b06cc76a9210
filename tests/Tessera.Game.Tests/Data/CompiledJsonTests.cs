using System.Text.Json;
using Fenlo.Scripts.Data;
using Tessera.Engine;
using WorkSpace;

namespace Tessera.Game.Tests.Data
{
    /// <summary>
    /// The published program reads and writes the records with the JSON code made at build time
    /// (<see cref="CompiledJson"/>), the plain build with the library's reflection: every built-in file must
    /// read alike in both and write back the same text.
    /// </summary>
    public sealed class CompiledJsonTests
    {
        // The build-time code alone: a type it does not cover cannot be read or written at all.
        private static JsonSerializerOptions Compiled(JsonSerializerOptions options) => new(options) { TypeInfoResolver = CompiledJson.Default };

        public static TheoryData<string, Type> Files => new()
        {
            { "Config.json", typeof(BlockConfig) },
            { "Blocks.json", typeof(BlockConfig) },
            { "BlockSkins.json", typeof(BlockConfig) },
            { "NormalDifficulty.json", typeof(BlockDifficultyConfig) },
            { "Journey.json", typeof(AdventureConfig) },
            { "JourneyLevels.json", typeof(AdventureConfig) },
            { "JourneyLayouts1.json", typeof(OrderedDictionary<string, AdventureConfig.Layout>) },
            { "JourneyLayouts_2.json", typeof(OrderedDictionary<string, AdventureConfig.Layout>) },
            { "Language.json", typeof(Global.Language) },
            { "GenerateLevelConfig.json", typeof(GenerateLevelModel) },
        };

        [Theory]
        [MemberData(nameof(Files))]
        public void A_built_in_file_reads_and_writes_alike_with_the_build_time_code(string file, Type type)
        {
            var text = File.ReadAllText(Path.Combine(Resources.Root, file));
            var compiled = Compiled(ConfigJson.Options);
            var byReflection = JsonSerializer.Deserialize(text, type, ConfigJson.Options);
            var byCompiled = JsonSerializer.Deserialize(text, type, compiled);
            Assert.NotNull(byReflection);
            var expected = JsonSerializer.Serialize(byReflection, type, ConfigJson.Options);
            Assert.Equal(expected, JsonSerializer.Serialize(byCompiled, type, ConfigJson.Options));
            Assert.Equal(expected, JsonSerializer.Serialize(byReflection, type, compiled));
        }

        [Fact]
        public void A_saved_game_record_writes_and_reads_alike_with_the_build_time_code()
        {
            var record = new UserData();
            record.GameData.CurrentScore = 1234;
            record.GameData.UseTime = double.NaN;
            var compiled = Compiled(GameRecordJson.Options);
            var expected = JsonSerializer.Serialize(record, GameRecordJson.Options);
            Assert.Equal(expected, JsonSerializer.Serialize(record, compiled));
            Assert.Equal(expected, JsonSerializer.Serialize(JsonSerializer.Deserialize<UserData>(expected, compiled), GameRecordJson.Options));
        }
    }
}
