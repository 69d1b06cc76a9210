/*
 * Runs an adventure level within the gameplay manager, from building the board to reporting a
 * loss. GameManager.PlayAdventure first calls InitAdventureStrategy, then loads the game data,
 * applies the level settings and shows the screen, and only then calls StartAdventure;
 * RestartAdventure repeats the set-up in place without leaving the screen. When a level is lost,
 * EnterAdventureGameOver either offers a revive through the continue screen or passes on to
 * RealGameOver, while OnAdventureGameOver reports the loss, moves the counters and opens the
 * failed screen.
 */
using System.Globalization;
using Fenlo.Scripts.Data;
using Tessera.Engine;

namespace Fenlo.Scripts.Managers
{
    // The adventure level inside the gameplay manager: start, restart, its start analytics and its end.
    public partial class GameplayManager
    {
        /// <summary>
        /// Makes a new strategy on each call and keeps it here; PlayAdventure stores the same
        /// instance as its own GameStrategy, so both managers work on one object.
        /// </summary>
        public IGameStrategy InitAdventureStrategy() => gameStrategy = new AdventureStrategy();

        /// <summary>The first start of the level on the freshly opened adventure screen; no game-over check.</summary>
        public void StartAdventure()
        {
            GameData.GameplayState = GameplayState.GameStart;
            StrategyScheduler.Instance.AssembleStepStrategiesConfig();
            BoardSetup();
            // No difficulty is passed on this first start, whereas a restart passes the one from
            // the block configuration.
            SlotsInitialize(null);
            gameplayState = GameplayState.GameStart;
        }

        /// <summary>The level again (try again, the pause screen) or the next one (next level), in place.</summary>
        public void RestartAdventure()
        {
            ClearScoreItems();
            // Clearing comes before InitAdventureData, so that the level's collection settings are
            // written into the emptied data and not wiped with it.
            ClearGameplayData();
            InitAdventureData();
            StrategyScheduler.Instance.AssembleStepStrategiesConfig();
            SetGameplayState_Adventure(GameplayState.GameStart, false);
            // Raised last, so listeners find the board and slots already set up again.
            GameOverAndReplay?.Invoke();
        }

        public void SetGameplayState_Adventure(GameplayState state, bool needCheckNewLevel)
        {
            gameplayState = state;
            GameData.GameplayState = GameplayState.GameStart;
            BoardSetup();
            SlotsInitialize(ConfigManager.Instance.m_BlockConfig?.Adventure?.Difficulty);
            // Runs after the board and the slots are set up, so the check sees the new position
            // and not the one left from before.
            DetectGameOver();
        }

        /// <summary>The collection settings of the current level.</summary>
        public void InitAdventureData() =>
            AdventureStrategy.ApplyLevelSettings(ConfigManager.Instance.GetAdventureLevelData(-1), GameManager.Instance.AdventerUserData.GameData);

        public void HandleDirectReturnToAdventure() => GameManager.Instance.HandleDirectReturnToAdventure();

        /// <summary>"StartGameAdv" every time, "StartAdvLevel" once per install and level.</summary>
        public void LogAdVentureStartGame(string where)
        {
            var config = ConfigManager.Instance;
            int level = config.GetAccumulativeAdventureLevel();
            // PeriodIndex counts from 0 and the reported round from 1: index 2 is sent as round 3,
            // and with no period loaded the round is 1.
            int round = (config.AdventurePersistent?.PeriodIndex ?? 0) + 1;
            string T(int v) => v.ToString(CultureInfo.InvariantCulture);
            var logger = EventLogger.Instance;
            logger.LogPmEvent("StartGameAdv", new Dictionary<string, object> { ["level"] = level, ["round"] = round, ["where"] = where });
            logger.OtherLogEvent("StartGameAdv", new Dictionary<string, string> { ["level"] = T(level), ["round"] = T(round), ["where"] = where });
            // Each sink keeps its own once-mark, so both hear the first start of a level.
            var onceKey = "StartAdvLevel_" + T(level);
            logger.OtherLogEvent("StartAdvLevel", new Dictionary<string, string> { ["level"] = T(level) }, onceKey);
            logger.LogPmEvent("StartAdvLevel", new Dictionary<string, object> { ["level"] = level }, onceKey);
        }

        /// <summary>Whether a lost adventure level may offer a revive by the remote switches.</summary>
        public static bool IsAdventureReviveDue(GameData game, int totalGames, PMLClient.PMLSwitcherConfig remote) =>
            game.RefreshRevive < remote.AdventureRefreshRevive
            && totalGames > remote.ReviveStartLevel
            && game.CollectionProgress >= remote.AdventureReviveProgress;

        private void EnterAdventureGameOver(GameData game, int totalGames, bool ready)
        {
            // The revive limit and the start level are strict, the progress bound is inclusive:
            // with a limit of 1 and a start level of 5, a revive is due at 0 revives used and 6
            // games, but not at 1 revive or 5 games.
            var due = IsAdventureReviveDue(game, totalGames, Global.RemoteConfig);
            // Reported only when the missing video is the sole thing that stops the offer.
            if (due && !ready) DotEvent.RewardVideoNotReady(CommonEnum.REWARDED_PLACE.adventure_normalRevive.ToString());
            if (!due || !ready)
            {
                RealGameOver(0);
                return;
            }
            // Logged only on the path that offers a revive; the branch above leaves before it.
            LogAdventureGameDead();
            ViewController.ShowView(GameConfig.UI.CONTINUE_VIEW, false,
                new object[] { (Action<bool>)OnAdventureReviveAnswer, CommonEnum.REWARDED_PLACE.adventure_normalRevive });
        }

        public void LogAdventureGameDead()
        {
            var strategy = DeadStrategyName(GameData);
            EventLogger.Instance.LogEvent("GameDeadAdv", "strategy", strategy);
            EventLogger.Instance.LogPmEvent("GameDeadAdv", "strategy", strategy);
        }

        /// <summary>The lost level: its events and counters, then the level-lost screen.</summary>
        public void OnAdventureGameOver()
        {
            var config = ConfigManager.Instance;
            var game = GameData;
            var gameLevel = config.GetGameLevel() ?? "";
            var strategy = DeadStrategyName(game);
            int round = (config.AdventurePersistent?.PeriodIndex ?? 0) + 1;
            int level = config.GetAccumulativeAdventureLevel();
            var progress = game.CollectionProgress;
            string T(int v) => v.ToString(CultureInfo.InvariantCulture);
            EventLogger.Instance.LogPmEvent("FailGameAdv", new Dictionary<string, object>
            {
                ["level"] = level, ["round"] = round, ["strategy"] = gameLevel, ["strategy1"] = strategy, ["GameProgress"] = progress,
            });
            // This sink takes strings only, so numbers are formatted culture-free; "F" gives two
            // decimals, so a progress of 0.5 is sent as "0.50".
            EventLogger.Instance.OtherLogEvent("FailGameAdv", new Dictionary<string, string>
            {
                ["level"] = T(level), ["round"] = T(round), ["strategy"] = gameLevel, ["strategy1"] = strategy,
                ["GameProgress"] = progress.ToString("F", CultureInfo.InvariantCulture),
            });
            var user = GameManager.Instance.UserData;
            // The counters move at the loss itself, whether or not the player then tries again.
            user.RestartTimes++;
            user.RestartTimesNatureDeath++;
            CommonDataManager.Instance.TotalAllGameStartNums++;
            ViewController.ShowView(config.IsAdventureLevelHard(-1) ? GameConfig.UI.ADVENTURE_FAILED_HARD_VIEW : GameConfig.UI.ADVENTURE_FAILED_VIEW,
                false, Array.Empty<object>());
        }
    }
}
