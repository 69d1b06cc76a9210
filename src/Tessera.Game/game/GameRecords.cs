using System.Text.Json.Serialization;
using Fenlo.Scripts.Managers;

// The saved game records. Field names are the JSON member names and their order is the written order:
// both are stored in the player's preference file, so they are kept exactly, misspellings included.

namespace Fenlo.Scripts.Data
{
    /// <summary>One player record per mode (classic, adventure): the running game and the lasting values.</summary>
    public class UserData
    {
        public GameData GameData = new();
        [JsonConverter(typeof(LastPlayConverter))]
        public DateTime LastPlay = DateTime.MinValue;
        public int HighestScore;
        public int TodayScore;
        public int WeekScore;
        public int MonthScore;
        public int YearScore;
        public float HolderTime;
        public bool CanUseHolder = true;
        public float Reward;
        public int RewardTimes = 1;
        public int BoxOpenTimes;
        public int video_times_life;
        public int interstitial_times_life;
        public float game_time_life;
        public double ltv_life;
        public int TempScore;
        public bool IsInDynamicDifficult;
        public int UnBreakHighScoreTimes;
        public int NextLevelDifficult;
        public int BreakHighScoreTimes;
        public int RestartTimes;
        public int RestartTimesNatureDeath;
        public bool IsNewUser = true;
        public ulong MoveFirst;
        public ulong MoveSecond;
        public ulong MoveThird;
    }

    /// <summary>The state of one game: board, slots, score and combo, revives, dealing bookkeeping and the replay record.</summary>
    public class GameData
    {
        public int CurrentScore;
        public int TotalEliminateTimes;
        public int ComboTimes;
        public int MissComboTimes;
        public int NoComboTimes;
        public int TotalComboTimes;
        public double UseTime;
        public bool IsHighestScore;
        public int LastHighestScore;
        public bool IsTodayHighestScore;
        public bool IsWeekHighestScore;
        public bool IsMonthHighestScore;
        public bool IsYearHighestScore;
        public GameplayState GameplayState = GameplayState.None;
        public TileData? TileDatas;
        public List<Slot_Save>? Slots;
        public Slot_Save? HolderSlot;
        public bool CanUseHolder = true;
        public int MissBombTimes;
        public int MissLineBlastTimes;
        public int MissRotateTimes;
        public int PlayOrderIndex;
        public string? LastDifficultyType;
        public List<string>? LastStrategyFallbackInfo;
        public bool FindLastDifficultyType;
        public List<Operation> OperationSequence = new();
        public int[]? LastStrategySlotsEliminateInfo;
        public int GainGems;
        public int MaxCombo;
        public int ComboScore;
        public int TotalOperations;
        public int Revolve;
        public int RevolveUse;
        public int ContinueTime;
        public int RefreshRevive;
        public int HolderRevive;
        public int HolderTimes;
        public int FirstReviveScore;
        public int UseBombTimes;
        public int UseRevolveTimes;
        public int UserOneBlockTimes;
        public int UserRerollTimes;
        public int WatchAdTimes;
        public string? blockCombine;
        public float NewUseTime;
        public string? Board;
        public bool HasLogGameDead;
        public bool HasLogFinishGame;
        public int CacheHighestScore;
        public bool UseHighestRevive;
        public string? CurrentDifficulty;
        public int LastReviveScore;
        public int StrategyRefreshTimesFromLastRevive;
        public int EliminateGoodCount;
        public int EliminateGreatCount;
        public int EliminateAmazingCount;
        public int EliminateExcellentCount;
        public int EliminateUnbeliveableCount;
        public int TimeExceed;
        public int MoveFirst;
        public int MoveSecond;
        public int MoveThird;
        public int CollectionType;
        public int TargetScore;
        public Dictionary<string, int>? TargetCollections;
        public int TotalTargetCount;
        public Dictionary<string, int>? RemainingCollections;
        public Dictionary<string, int>? CheckerboardCollections;
        public float CollectionProgress;
        public float SlotCollectionAppearing3 = 0.6f;
        public float SlotCollectionAppearing2 = 0.4f;
        public float SlotCollectionAppearing1 = 0.2f;

        /// <summary>A new game remembers the best score it has to beat.</summary>
        public GameData()
        {
            var current = GameManager.CurrentUserDataOrNull;
            CacheHighestScore = current?.HighestScore ?? 0;
        }
    }

    /// <summary>The board: five parallel arrays of 64 entries, index (row − 1) × 8 + (column − 1), rows and columns from 1.</summary>
    public class TileData
    {
        public bool[]? Emptys;
        public string?[]? Colors;
        public string?[]? Collections;
        public int[]? States;
        public int[]? TriggerTimes;
    }

    /// <summary>One offering slot (ids 1 to 3) or the holder (id 0).</summary>
    public class Slot_Save
    {
        public int Id;
        public bool IsEmpty;
        public BlockData? BlockData;
    }

    /// <summary>One deal of three shapes, as recorded for the replay.</summary>
    public class Operation
    {
        public string? StrategyName;
        public List<string>? FallbackInfo;
        public int StartTime;
        /// <summary>Entries 0 to 2 belong to slots 1 to 3; entry 3 is the shape in the holder.</summary>
        public PersistenceShape?[] Shapes = new PersistenceShape?[4];
    }

    /// <summary>One dealt shape: where the strategy meant it to go and where the player put it.</summary>
    public class PersistenceShape
    {
        public int SlotId;
        public string? Name;
        public int Angle;
        public Vector2Int PreferenceFitPlace;
        public Vector2Int ActualFitPlace;
        /// <summary>Whole seconds from the deal to the placement; −1 while not placed.</summary>
        public int Duration = -1;
        /// <summary>0 placed from its slot, 4 moved into the holder, 5 placed from the holder.</summary>
        public int FitSlotId;
    }
}
