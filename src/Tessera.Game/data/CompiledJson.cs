using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Fenlo.Scripts.Data;
using PMLClient;
using WorkSpace;

/// <summary>
/// Readers and writers of the stored and served records, made at build time, for the published program
/// (compiled ahead to native code, it can make no reader at run time for a member of a value type). Every
/// record type the options of <see cref="ConfigJson"/>, <see cref="GameRecordJson"/> or the combined tables
/// read or write is named here; the types inside them follow. The plain build reads and writes as before.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(BlockConfig))]
[JsonSerializable(typeof(BlockDifficultyConfig))]
[JsonSerializable(typeof(AdventureConfig))]
[JsonSerializable(typeof(OrderedDictionary<string, AdventureConfig.Layout>))]
[JsonSerializable(typeof(Global.Language))]
[JsonSerializable(typeof(PMLSwitcherConfig))]
[JsonSerializable(typeof(PMLUser))]
[JsonSerializable(typeof(LoginAPOutput))]
[JsonSerializable(typeof(GenerateLevelModel))]
[JsonSerializable(typeof(UserData))]
[JsonSerializable(typeof(List<Operation>))]
[JsonSerializable(typeof(List<DataManager.HistoryPersistentData?>))]
[JsonSerializable(typeof(List<ConfigManager.AdventurePersistentData?>))]
[JsonSerializable(typeof(GameSetupRawConfig))]
[JsonSerializable(typeof(AdventureConfig.Travel.Item), TypeInfoPropertyName = "TravelItem")]
[JsonSerializable(typeof(AdventureConfig.Travel.Item[]), TypeInfoPropertyName = "TravelItemArray")]
[JsonSerializable(typeof(AdventureConfig.Collection.Item), TypeInfoPropertyName = "CollectionItem")]
[JsonSerializable(typeof(AdventureConfig.Collection.Item[]), TypeInfoPropertyName = "CollectionItemArray")]
[JsonSerializable(typeof(ConfigManager.AdventurePersistentData.Item), TypeInfoPropertyName = "PeriodItem")]
[JsonSerializable(typeof(List<ConfigManager.AdventurePersistentData.Item>), TypeInfoPropertyName = "PeriodItemList")]
[JsonSerializable(typeof(DataManager.HistoryPersistentData.Item), TypeInfoPropertyName = "HistoryItem")]
[JsonSerializable(typeof(List<DataManager.HistoryPersistentData.Item>), TypeInfoPropertyName = "HistoryItemList")]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(List<(Shape, Shape, List<Shape>)>))]
[JsonSerializable(typeof(List<(Shape, Shape, Shape, List<Shape>)>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class CompiledJson : JsonSerializerContext
{
    /// <summary>
    /// The resolver for the options of these records: <paramref name="reflection"/> (null: the default) where
    /// code is compiled at run time; else the build-time code (changed by <paramref name="modifier"/>, as
    /// <paramref name="reflection"/> changes what it makes), and <paramref name="reflection"/> for any other type.
    /// </summary>
    public static IJsonTypeInfoResolver? For(IJsonTypeInfoResolver? reflection = null, Action<JsonTypeInfo>? modifier = null)
    {
        if (RuntimeFeature.IsDynamicCodeSupported) return reflection;
        var compiled = modifier is null ? (IJsonTypeInfoResolver)Default : Default.WithAddedModifier(modifier);
        return JsonTypeInfoResolver.Combine(compiled, reflection ?? new DefaultJsonTypeInfoResolver());
    }
}
