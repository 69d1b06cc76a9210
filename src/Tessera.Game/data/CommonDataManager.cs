/*
 * Keeps game counters and recent scores in the preference store, with no copy in memory, so a
 * getter reads the stored value again. Two setters do more than store: a new LastScore first moves
 * the old one to LastLastScore, and a new natural-death count can end the new-player state and log
 * milestone events. The callback for the former is static and must be installed again after a
 * singleton reset.
 */
using Duskmere.Core.Store;

namespace Fenlo.Scripts.Managers
{
    /// <summary>The game counters, each read and written through the preference helper with the empty tag.</summary>
    public class CommonDataManager : SingletonClass<CommonDataManager>
    {
        private const string Tag = "";

        /// <summary>
        /// Clears the new-player flag of the current player record once the natural-death count passes the
        /// remote limit; the game manager installs it (it owns the records).
        /// </summary>
        public static Action? ClearCurrentUserIsNewUser;

        static CommonDataManager()
        {
            Singletons.OnReset(() => ClearCurrentUserIsNewUser = null);
        }

        private static int Get(string key, int defaultValue) => PlayerPrefsHelper.GetValue(key, defaultValue, Tag);
        private static void Set(string key, int value) => PlayerPrefsHelper.SetValue(key, value, Tag);

        /// <summary>
        /// Reads 1 before anything is stored, so a first increment stores 2.
        /// </summary>
        public int TotalAllGameStartNums
        {
            get => Get("key_total_all_game_start_nums", 1);
            set => Set("key_total_all_game_start_nums", value);
        }

        public int HistoryGameStartNums
        {
            get => Get("history_game_start_nums", 1);
            set => Set("history_game_start_nums", value);
        }

        public int HistoryGameStartNumsNaturalDeath
        {
            get => Get("history_game_start_nums_natural_death", 1);
            set
            {
                Set("history_game_start_nums_natural_death", value);
                // The test is strict and repeats on later writes: with a limit of 10, storing 10
                // does nothing, while 11 and then 12 both invoke the callback.
                if (value > Global.RemoteConfig.NewUserGameCount) ClearCurrentUserIsNewUser?.Invoke();
                // Matches exact values: a write that jumps from 14 to 16 logs nothing, and writing
                // 15 twice can log twice.
                var eventName = value switch
                {
                    15 => "djwy0115",
                    20 => "djwy0120",
                    30 => "djwy0130",
                    _ => null,
                };
                if (eventName != null && DataManager.Instance.IsFirstInstallDay())
                    EventLogger.Instance.LogAdjustEvent(eventName);
            }
        }

        public int LastScore
        {
            get => Get("k_last_score", 0);
            set
            {
                // Must run before the new score is stored, or the previous one is lost. With 300
                // stored, setting 450 leaves LastLastScore at 300 and LastScore at 450.
                LastLastScore = LastScore;
                Set("k_last_score", value);
            }
        }

        public int LastLastScore
        {
            get => Get("k_last_last_score", 0);
            set => Set("k_last_last_score", value);
        }

        public int BreakNewHighTimes
        {
            get => Get("k_break_new_high_times", 0);
            set => Set("k_break_new_high_times", value);
        }

        public int AdventureLevelAdTempTimes
        {
            get => Get("k_adventure_level_ad_temp_times", 0);
            set => Set("k_adventure_level_ad_temp_times", value);
        }

        public int ClassicLevelAdTempTimes
        {
            get => Get("k_classic_level_ad_temp_times", 0);
            set => Set("k_classic_level_ad_temp_times", value);
        }
    }
}
