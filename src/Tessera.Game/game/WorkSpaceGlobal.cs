/*
 * Holds mutable static state that lets the board, drag code and screens pass values to one another
 * without holding references. Fields and pass-through properties can be read and written directly,
 * with no validation or change notification, so callers must keep values consistent themselves.
 * The first access to the class sets the defaults and registers Reset, which later puts the same
 * defaults back. ClearTempData is much narrower and lowers just three pending-screen flags.
 */
namespace WorkSpace
{
    /// <summary>
    /// Game-wide values shared by the board, the drag code, the game screens, the adventure deal and the
    /// tutorial. Nothing here is saved; every value starts from its default at program start.
    /// </summary>
    public static class Global
    {
        public static int BlockCount = 8;
        public static int BigBlockNum = 5;
        public static int TempGem;
        public static int WillGetScore;
        /// <summary>
        /// A plain delegate field, not an event: assigning with = replaces any callback already
        /// stored, and null means none is set.
        /// </summary>
        public static Action? OnFinishHighScore;
        public static int OriHighestScore;
        public static bool HasReachGoal;
        public static bool UseRemoteStrategyConfig;

        /// <summary>
        /// These backing fields are reached from outside through the properties below, which add no
        /// logic; Reset writes them directly.
        /// </summary>
        private static bool s_CanShowUpgradeGuide;
        private static bool s_WillShowView;
        private static bool s_WillShowGuide;
        private static Action? s_OnFinishAbilityGuide;
        private static bool s_WillShowReward;
        private static bool s_IsShowReward;
        private static bool s_IsShowGuide;
        private static bool s_IsShowHighScore;

        public static bool CanShowUpgradeGuide { get => s_CanShowUpgradeGuide; set => s_CanShowUpgradeGuide = value; }
        public static bool WillShowView { get => s_WillShowView; set => s_WillShowView = value; }
        public static bool WillShowGuide { get => s_WillShowGuide; set => s_WillShowGuide = value; }
        public static Action? OnFinishAbilityGuide { get => s_OnFinishAbilityGuide; set => s_OnFinishAbilityGuide = value; }
        public static bool WillShowReward { get => s_WillShowReward; set => s_WillShowReward = value; }
        public static bool IsShowReward { get => s_IsShowReward; set => s_IsShowReward = value; }
        public static bool IsShowGuide { get => s_IsShowGuide; set => s_IsShowGuide = value; }
        public static bool IsShowHighScore { get => s_IsShowHighScore; set => s_IsShowHighScore = value; }

        public static Queue<Action> OnDropFinish = new();
        public static int NextMoney;
        public static string? PreSetLayout;
        public static float SlotCollectionAppearing3 = 0.4f;
        public static float SlotCollectionAppearing2 = 0.1f;
        public static float SlotCollectionAppearing1 = 0f;
        public static float DragSensitivity = 1.3f;

        // Written by the drop resolution for the screens of the move: points and clearing moves summed
        // over moves, and the player's best scores before the move.
        public static int TempEliminate;
        public static int TempScore;
        public static int OriYearScore;
        public static int OriMonthScore;
        public static int OriWeekScore;
        public static int OriTodayScore;
        public static int TempBomb;
        public static int TempLineBlast;
        public static int TempBombs;
        public static int TempRevolve;
        public static int TempOneBlock;
        public static int TempReroll;

        /// <summary>
        /// Field initializers run before this body, so the defaults are in place when Reset is
        /// registered. Being explicit, the constructor runs on first use of a member, not at
        /// program launch.
        /// </summary>
        static Global()
        {
            Singletons.OnReset(Reset);
        }

        /// <summary>
        /// Repeats the field initializers by hand. A new field needs its default in both places,
        /// otherwise its last value survives a reset; likewise, changing BlockCount's 8 in one
        /// place gives different values before and after a reset.
        /// </summary>
        private static void Reset()
        {
            BlockCount = 8;
            BigBlockNum = 5;
            TempGem = 0;
            WillGetScore = 0;
            OnFinishHighScore = null;
            OriHighestScore = 0;
            HasReachGoal = false;
            UseRemoteStrategyConfig = false;
            s_CanShowUpgradeGuide = false;
            s_WillShowView = false;
            s_WillShowGuide = false;
            s_OnFinishAbilityGuide = null;
            s_WillShowReward = false;
            s_IsShowReward = false;
            s_IsShowGuide = false;
            s_IsShowHighScore = false;
            // Installs a new queue, so actions still waiting are discarded without being run, and
            // a reference kept to the old queue no longer reaches the shared one.
            OnDropFinish = new Queue<Action>();
            NextMoney = 0;
            PreSetLayout = null;
            SlotCollectionAppearing3 = 0.4f;
            SlotCollectionAppearing2 = 0.1f;
            SlotCollectionAppearing1 = 0f;
            DragSensitivity = 1.3f;
            TempEliminate = 0;
            TempScore = 0;
            OriYearScore = 0;
            OriMonthScore = 0;
            OriWeekScore = 0;
            OriTodayScore = 0;
            TempBomb = 0;
            TempLineBlast = 0;
            TempBombs = 0;
            TempRevolve = 0;
            TempOneBlock = 0;
            TempReroll = 0;
        }

        /// <summary>Drops the pending best-score, guide and reward screens of the last placement.</summary>
        public static void ClearTempData()
        {
            // Despite the method's name, the Temp totals, the IsShow flags, the stored callbacks
            // and OnDropFinish keep their values; only Reset restores those here.
            WillShowGuide = false;
            WillShowView = false;
            WillShowReward = false;
        }
    }
}
