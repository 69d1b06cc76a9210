/*
 * Holds plain data for weighting shapes and difficulties by score range, with no logic beyond
 * default values. A new SlotDifficultiesConfig or BlockTypesConfig fills itself with one item per
 * entry of the shared ScoreRanges table, so a change there alters the defaults of both.
 */
using Quenzo.Core;

// Records of the difficulty editor. The game declares them for its authoring tools; no game flow
// creates, loads or reads them.
namespace Fenlo.Scripts.Extensions.Config;

public class BlockPool
{
    public List<BlockTypeWeightObj> BlockTypeWeightObjs = new();
}

public class BlockTypeItem
{
    public int MinScore;
    public int MaxScore;
    public List<BlockTypeWeightObj>? BlockTypeWeightObjs;
}

public class BlockTypesConfig
{
    /// <summary>
    /// The items start with bounds only; their weight lists stay null until someone assigns them.
    /// </summary>
    public List<BlockTypeItem> BlockTypeItems = ScoreRanges.Select(r => new BlockTypeItem { MinScore = r.Min, MaxScore = r.Max }).ToList();

    /// <summary>
    /// Each range begins one past the previous maximum, so whole scores leave no gap when both ends
    /// count as inside: 100 belongs to the first range, 101 to the second.
    /// </summary>
    internal static readonly (int Min, int Max)[] ScoreRanges =
        { (0, 100), (101, 200), (201, 400), (401, 1000), (1001, 2000), (2001, 99999) };
}

public class BlockTypeWeightObj : IWeightObject
{
    /// <summary>A shape name.</summary>
    public string? BlockType;
    public int Weight;

    public int GetWeight() => Weight;
}

public class DifficultiesConfigWrapper
{
    public SlotDifficultiesConfig? slot1DifficultiesConfig;
    public SlotDifficultiesConfig? slot2DifficultiesConfig;
    public SlotDifficultiesConfig? slot3DifficultiesConfig;
    public BlockTypesConfig? verySimpleBlockTypesConfig;
    public BlockTypesConfig? simpleBlockTypesConfig;
    public BlockTypesConfig? mediumBlockTypesConfig;
    public BlockTypesConfig? difficultBlockTypesConfig;
    public BlockTypesConfig? veryDifficultBlockTypesConfig;
}

/// <summary>
/// Numbering starts at 1, so an unset Difficulty field holds 0, which is none of the named values.
/// </summary>
public enum Difficulty
{
    VerySimple = 1,
    Simple = 2,
    Medium = 3,
    Difficult = 4,
    VeryDifficult = 5,
}

public class DifficultyWeightObj : IWeightObject
{
    public Difficulty Difficulty;
    public int Weight;

    public int GetWeight() => Weight;
}

public class SlotDifficultiesConfig
{
    public List<SlotDifficultyItem> SlotDifficultyItems = BlockTypesConfig.ScoreRanges
        .Select(r => new SlotDifficultyItem { MinScore = r.Min, MaxScore = r.Max }).ToList();
}

public class SlotDifficultyItem
{
    public int MinScore;
    public int MaxScore;
    /// <summary>
    /// One entry per Difficulty value, each of weight 1, so the five start out equal; a value added
    /// to the enum joins by itself.
    /// </summary>
    public List<DifficultyWeightObj> DifficultyWeightObjs = Enum.GetValues<Difficulty>()
        .Select(d => new DifficultyWeightObj { Difficulty = d, Weight = 1 }).ToList();
}

public class PrefabSettings
{
    /// <summary>Template path of the draggable block.</summary>
    public string? blockPrefab;
}
