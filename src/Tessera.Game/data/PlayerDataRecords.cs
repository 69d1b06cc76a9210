// Small records of the player data and the prop rewards; nothing fills or reads them yet.

namespace Fenlo.Scripts.Data
{
    /// <summary>
    /// A class without its own equality, so two cells with the same x and y are not equal and
    /// List.Contains finds only the same instance.
    /// </summary>
    public class JsonVector2Int
    {
        public int x;
        public int y;
    }

    public class DailyMilestoneData
    {
        /// <summary>
        /// Until it is set this is DateTime's default, the first day of year 1, which compares as
        /// earlier than any real day.
        /// </summary>
        public DateTime TodayTime;
        public int AccumulateScore;
        public int UserClaimCount;
    }

    public class NotifyConstant
    {
        public const int VideoComplete = 100;
    }

    public class SmartModeScoreSegment
    {
        public int ScoreOfMultipleClear = 500;
        public int BeyondMultipleClearScoreSegment = 300;
        /// <summary>
        /// Created anew for each instance, so changing one segment's rules leaves the others alone.
        /// </summary>
        public List<int> DynamicRules = new() { 3, 2 };
    }

    public class SnapShotItemData
    {
        public string? DroppedBlockType;
        public int SlotIndex;
        public bool IsDropToBoard;
        public bool IsDropToHolder;
        /// <summary>
        /// The two tile lists start empty and can be added to at once; DroppedBlockType and Colors
        /// start null and need a check.
        /// </summary>
        public List<JsonVector2Int> DropToBoardTileSet = new();
        public List<JsonVector2Int> DropClearTileSet = new();
        public int ObtainedScore;
        public int ContinuousTimes;
        public Tessera.Engine.Color[]? Colors;
    }

    public class TodayBestInfo
    {
        public DateTime TodayTime;
        public int BestScore;
        public int DisplayTodayBestTimes;
    }
}

namespace Fenlo.Prop
{
    public class PropRewardItem
    {
        public PropType type;
        public int count;
    }

    public enum PropRewardTaskType
    {
        /// <summary>
        /// Explicit numbers let the members be reordered without changing their values.
        /// </summary>
        Milestone = 0,
        Trophy = 1,
    }

    public class PropRewardTask
    {
        public int id;
        public PropRewardTaskType taskType;
        public int requirement;
        /// <summary>
        /// Null until assigned, unlike a list that starts empty, so check it before looping.
        /// </summary>
        public List<PropRewardItem>? rewardItems;
    }

    /// <summary>A data asset holding the prop reward tasks.</summary>
    public class PropRewardTaskConfig
    {
        public List<PropRewardTask>? taskConfig;
    }
}
