/*
 * Holds the records that the JSON configuration files are read into, as plain public fields
 * without behaviour. BlockConfig serves several files, and ConfigValidation picks the rules for it
 * by file name, so a field that its file leaves out stays null or zero. System.Text.Json reads
 * public fields only when its options or attributes ask for it, which matters when members are
 * added or turned into properties.
 */
using System.Text.Json;

namespace WorkSpace
{
    // Member names are the JSON field names of the configuration files; maps keep the
    // order of the JSON object because several readers walk them in order.

    public class BlockConfig
    {
        public Skin[]? BlockSkins;
        public string[]? Colors;
        public Block[]? Blocks;
        public Ability[]? Abilities;
        public OrderedDictionary<string, OrderedDictionary<string, int>>? ItemsDifficulty;
        public OrderedDictionary<string, string>? HighestScoreLevel;
        public OrderedDictionary<string, string>? RoundLevel;
        public Reward? Rewards;
        public float N1;
        public float N2;
        public float K1;
        public float K2;
        public OrderedDictionary<string, OrderedDictionary<string, float>>? ItemScoreRates;
        public AdventureConfig? Adventure;
    }

    public class Reward
    {
        /// <summary>
        /// Must be above zero, because the reward bar divides by it.
        /// </summary>
        public int Max;
        public float Level1;
        public float Level2;
        public float Level3;
        /// <summary>
        /// Keyed by round, "1" upwards without gaps; each list holds exactly three reward strings
        /// such as "money_50".
        /// </summary>
        public OrderedDictionary<string, List<string>>? Contents;
    }

    public class Ability
    {
        public string? ID;
        public string? Name;
        public string? Introduction;
        /// <summary>
        /// Each entry is label/value/price, for example "1/0.5/200", split on the slashes.
        /// </summary>
        public string[]? Level;
    }

    public class Skin
    {
        public string? Id;
        public string? UnlockType;
        public int UnlockCount;
        public float SingleMaxProgress;
        public string? Root;
        public string? Shadow;
        public int Order;
    }

    public class BlockDifficultyConfig
    {
        public OrderedDictionary<string, OrderedDictionary<string, int>>? ScoreBlocks;
        public Strategy[]? Strategies;
        public OrderedDictionary<string, OrderedDictionary<string, int>>? Difficulty;
        public OrderedDictionary<string, OrderedDictionary<string, string>>? GameLevel;
        public OrderedDictionary<string, OrderedDictionary<string, string>>? TravelGameLevel;
    }

    public class Strategy
    {
        public string? Name;
        public string? Fallback;
        /// <summary>
        /// Values stay raw JSON elements, so entries may differ in type and the reader converts
        /// each one.
        /// </summary>
        public OrderedDictionary<string, JsonElement>? Params;
        public OrderedDictionary<string, float>? SubStrategies;
        public WeightBooster[]? ComboWeightBooster;
        public WeightBooster[]? DensityWeightBooster;
        /// <summary>
        /// Keys are intervals such as "3-7"; values are probabilities from 0 to 1.
        /// </summary>
        public OrderedDictionary<string, float>? TriggerProbability;
    }

    public class WeightBooster
    {
        public string[]? Strategies;
        public OrderedDictionary<string, float>? Config;
    }

    public class DynamicConfig
    {
        public OrderedDictionary<string, OrderedDictionary<string, int>>? Difficulty;
        public OrderedDictionary<string, OrderedDictionary<string, int>>? RealDifficulty;
    }

    public class BoosConfig
    {
        public string? Id;
        public string? ScoreRange;
        public OrderedDictionary<string, OrderedDictionary<string, int>>? Difficulty;
    }
}
