using System.Globalization;
using Duskmere.Core.Store;
using Fenlo.Scripts.Data;
using Tessera.Engine;

namespace Fenlo.Scripts.Managers
{
    // The end of a game: the game-over check, the revive decision and the revive, the real end with its
    // statistics, replay and history, the finish screen, and the buttons that leave a finished game.
    public partial class GameplayManager
    {
        public const float HelpCountdownSeconds = 5f;

        /// <summary>After each settled placement and deal: ends the game when no offered shape fits.</summary>
        public void DetectGameOver()
        {
            WorkSpace.Global.ClearTempData();
            UpdateFillState();
            var scan = ScanSlots();
            if (scan.AnyFits) return;
            if (m_UseHolder)
            {
                var holder = ScanHolder();
                if (holder.HasShape && holder.ShapeFits && !holder.IsLocked)
                {
                    ShowHelp(-1, () => { });
                    return;
                }
                if (scan.NonEmpty == 1 && !holder.HasShape && !holder.IsLocked && !holder.NeedPlayAd)
                {
                    Log.Info("empty holder");
                    ShowHelp(scan.LastNonEmptyIndex, OnHelpTimeOut);
                    return;
                }
            }
            LockAllSlots(true);
            SetGameplayState(GameplayState.GameOver, false, true);
        }

        private void OnHelpTimeOut()
        {
            var mode = gameStrategy?.StrategyMode() ?? global::StrategyMode.Normal;
            if (mode == global::StrategyMode.Normal) LogChoice("ReviveChoice", "no");
            else if (mode == global::StrategyMode.Adventure) LogChoice("ReviveChoiceAdv", "no");
            gameplayState = GameplayState.GameOver;
            GameData.GameplayState = GameplayState.GameOver;
            RealGameOver(0);
        }

        private static void LogChoice(string eventName, string choice)
        {
            EventLogger.Instance.LogEvent(eventName, "choice", choice);
            EventLogger.Instance.LogPmEvent(eventName, "choice", choice);
        }

        /// <summary>Whether a classic game at this point may offer a revive (the rules of the remote switches).</summary>
        public static bool IsClassicReviveDue(GameData game, int totalGames, PMLClient.PMLSwitcherConfig remote) =>
            game.RefreshRevive < remote.RefreshRevive
            && totalGames > remote.ReviveStartLevel
            && game.CurrentScore > remote.ShowReviveScore
            && (game.LastReviveScore == 0 || game.CurrentScore - game.LastReviveScore > remote.ReviveOffset);

        /// <summary>The whole classic revive decision: due by the switches, an ad loaded, and not past a new best.</summary>
        public static bool OffersClassicRevive(GameData game, int totalGames, bool adReady, PMLClient.PMLSwitcherConfig remote) =>
            IsClassicReviveDue(game, totalGames, remote) && adReady && !IsBlockedByNewBest(game, remote);

        /// <summary>A game that beat the best of all time gets one revive, and only close to the best it started with.</summary>
        public static bool IsBlockedByNewBest(GameData game, PMLClient.PMLSwitcherConfig remote) =>
            game.IsHighestScore
            && (game.CacheHighestScore < 1
                || game.CurrentScore > game.CacheHighestScore + remote.ReviveScoreAfterHighest
                || game.UseHighestRevive);

        private void EnterGameOver()
        {
            gameplayState = GameplayState.GameOver;
            var game = GameData;
            game.GameplayState = GameplayState.GameOver;
            // A replay ends on its final board: no revive, finish screen, history or upload.
            if (IsReplay) return;
            var user = GameManager.Instance.UserData;
            user.TempScore = game.CurrentScore;
            GameManager.Instance.SaveGameData();

            var remote = Global.RemoteConfig;
            var totalGames = CommonDataManager.Instance.TotalAllGameStartNums;
            var ready = AdsPlayController.Instance.IsRewardedReady();
            if (gameStrategy?.StrategyMode() == global::StrategyMode.Adventure)
            {
                EnterAdventureGameOver(game, totalGames, ready);
                return;
            }
            var due = IsClassicReviveDue(game, totalGames, remote);
            if (due && !ready) DotEvent.RewardVideoNotReady(CommonEnum.REWARDED_PLACE.normalRevive.ToString());
            Log.Info($"IsRewardedReady {ready} ContinueTime {game.ContinueTime} MaxAdContinueTimes {remote.MaxAdContinueTimes} RefreshRevive {game.RefreshRevive}/{remote.RefreshRevive}");
            Log.Info($"HistoryGameStartNums {CommonDataManager.Instance.HistoryGameStartNums} ReviveStartLevel {remote.ReviveStartLevel}");
            Log.Info($"LastReviveScore {game.LastReviveScore} CurrentScore {game.CurrentScore}");
            if (!due || !ready)
            {
                RealGameOver(0);
                return;
            }
            // These trace lines mark the offer's branch in normal play: info level, since an error line must mean a fault.
            if (game.IsHighestScore)
            {
                if (IsBlockedByNewBest(game, remote))
                {
                    RealGameOver(0);
                    return;
                }
                Log.Info("500以内");
            }
            else
            {
                Log.Info("没突破");
            }
            LogGameDead();
            ViewController.ShowView(GameConfig.UI.CONTINUE_VIEW, false,
                new object[] { (Action<bool>)OnReviveAnswer, CommonEnum.REWARDED_PLACE.normalRevive });
        }

        /// <summary>The revive dialog's answer: true once the video was watched, false when its countdown ran out.</summary>
        public void OnReviveAnswer(bool revive) => AnswerRevive(revive, adventure: false);

        /// <summary>The revive dialog's answer in an adventure level.</summary>
        public void OnAdventureReviveAnswer(bool revive) => AnswerRevive(revive, adventure: true);

        private void AnswerRevive(bool revive, bool adventure)
        {
            LogChoice(adventure ? "ReviveChoiceAdv" : "ReviveChoice", revive ? "yes" : "no");
            if (!revive)
            {
                RealGameOver(0);
                return;
            }
            var user = GameManager.Instance.UserData;
            var game = user.GameData;
            var remote = Global.RemoteConfig;
            game.HasLogGameDead = false;
            if (!adventure) Log.Info("reset log GameDead");
            user.TempScore = 0;
            game.ContinueTime++;
            game.RefreshRevive++;
            game.LastReviveScore = game.CurrentScore;
            if (game.IsHighestScore && game.CacheHighestScore > 0
                && game.CurrentScore <= game.CacheHighestScore + remote.ReviveScoreAfterHighest && !game.UseHighestRevive)
                game.UseHighestRevive = true;
            if (game.ContinueTime == 1) game.FirstReviveScore = game.CurrentScore;
            gameplayState = GameplayState.GameStart;
            game.GameplayState = GameplayState.GameStart;
            StrategyScheduler.Instance.DynamicScoreDifficultyAfterRevive(game.CurrentScore);
            LockAllSlots(false);
            ClearStandardSlotsOnly();
            SpawnNewBlockSet("Revive");
            UpdateFillState();
            RefreshReviveView();
        }

        /// <summary>The strategy named by the game-over events: the last of the last deal's chain, else the deal's name.</summary>
        private string DeadStrategyName(GameData game) =>
            game.LastStrategyFallbackInfo is { Count: > 0 } chain ? chain[^1] : GameManager.NextSlotsType;

        private static string Floor(int value, int step) => (value / step * step).ToString(CultureInfo.InvariantCulture);

        /// <summary>"GameDead" once per life of the game.</summary>
        public void LogGameDead()
        {
            var game = GameData;
            if (game.HasLogGameDead) return;
            game.HasLogGameDead = true;
            var strategy = DeadStrategyName(game);
            var level = ConfigManager.Instance.GetGameLevel() ?? "";
            var texts = new Dictionary<string, string> { ["strategy"] = strategy, ["score"] = Floor(game.CurrentScore, 500), ["gameLevel"] = level };
            var typed = new Dictionary<string, object> { ["strategy"] = strategy, ["score"] = game.CurrentScore, ["gameLevel"] = level };
            var gain = game.CurrentScore - game.LastReviveScore;
            if (game.LastReviveScore > 0 && gain > 0)
            {
                texts["reviveScore"] = Floor(gain, 100);
                typed["reviveScore"] = gain;
            }
            EventLogger.Instance.LogEvent("GameDead", texts);
            EventLogger.Instance.LogPmEvent("GameDead", typed);
        }

        /// <summary>The real end: the board fills up, then the statistics, the skin chest and the finish screen.</summary>
        public void RealGameOver(int type)
        {
            var mode = gameStrategy?.StrategyMode() ?? global::StrategyMode.Normal;
            if (mode == global::StrategyMode.Normal) PlayOutInAnim(FinishClassicGame);
            else if (mode == global::StrategyMode.Adventure) PlayOutInAnim(OnAdventureGameOver);
        }

        private void FinishClassicGame()
        {
            int stage = 0, level = 0, currentScore = 0;
            DealWithDataAfterGameOver(ref stage, ref level, ref currentScore, !GameData.HasLogGameDead);

            float previous = 0, progress = 0;
            string? skinId = null;
            var skin = ConfigManager.Instance.GetCurScoreUnlockBlockSkinData();
            if (skin?.Id != null)
            {
                var data = DataManager.Instance;
                skinId = skin.Id;
                previous = data.GetAdUnlockSkinProgress(skin.Id);
                var gain = skin.UnlockCount > 0 ? currentScore / (skin.UnlockCount * 5f) : 0f;
                if (skin.SingleMaxProgress > 0 && skin.SingleMaxProgress < gain) gain = skin.SingleMaxProgress;
                progress = data.AddAdUnlockSkinProgress(skin.Id, gain);
                if (progress >= 1)
                {
                    data.UnlockSkin(skin.Id);
                    EventLogger.Instance.LogEvent("ChestOpen", "count", data.FinishChestCount.ToString(CultureInfo.InvariantCulture));
                    EventLogger.Instance.LogPmEvent("ChestOpen", "count", data.FinishChestCount);
                }
            }
            var finishData = new object?[] { currentScore, previous, progress, skinId };
            var viewName = (stage > 0 ? GameConfig.UI.BEST_SCORE_FINISH_VIEW : GameConfig.UI.GAME_OVER_FINISH_VIEW)
                           + (progress <= 0 ? " NoChest" : "");
            void OpenFinish() => ViewController.ShowView(viewName, false, finishData!);

            var counters = CommonDataManager.Instance;
            var adTimes = counters.ClassicLevelAdTempTimes + 1;
            counters.ClassicLevelAdTempTimes = adTimes;
            var place = stage > 0 ? CommonEnum.INTERSTITIAL_PLACE.gamehigh : CommonEnum.INTERSTITIAL_PLACE.gameover;
            var remote = Global.RemoteConfig;
            if (counters.TotalAllGameStartNums > remote.EndGameAdStartLevel && adTimes >= remote.ClassicLevelAdInterval)
            {
                counters.ClassicLevelAdTempTimes = 0;
                AdsPlayController.Instance.StartPlayInterstitial(place, _ => OpenFinish());
            }
            else
            {
                EventLogger.Instance.LogEvent("SkipWatchVideo", new Dictionary<string, string> { ["reason"] = "levelCount", ["where"] = place.ToString() });
                EventLogger.Instance.LogPmEvent("SkipWatchVideo", "reason", "levelCount", "where", place.ToString());
                OpenFinish();
            }
        }

        /// <summary>
        /// The end-of-game statistics of the mode's game: events, the break-the-best counter, the replay file and
        /// the history entry. A game is counted once: when its end was already counted (the program closed on
        /// the finish screen and the saved game still reads game over), only the values are given back.
        /// </summary>
        public void DealWithDataAfterGameOver(ref int stage, ref int level, ref int currentScore, bool logDead)
        {
            var game = GameData;
            stage = (game.IsTodayHighestScore ? 1 : 0) + (game.IsWeekHighestScore ? 1 : 0) + (game.IsMonthHighestScore ? 1 : 0)
                    + (game.IsYearHighestScore ? 1 : 0) + (game.IsHighestScore ? 1 : 0);
            var counters = CommonDataManager.Instance;
            level = counters.HistoryGameStartNums;
            currentScore = game.CurrentScore;
            if (game.HasLogFinishGame)
            {
                Log.Info("the end of this game was counted before; not counted again");
                return;
            }
            // The finished game raises today's, this week's, month's and year's bests: going home clears the
            // game before the home screen brings the bests up to date with the saved game's score.
            if (game == GameManager.Instance.UserData.GameData) GameManager.Instance.UpdateDateScore(game.CurrentScore, null, null, null, null);

            var gameLevel = ConfigManager.Instance.GetGameLevel() ?? "";
            var strategy = DeadStrategyName(game);
            var scoreText = Floor(game.CurrentScore, 500);
            var reviveGain = game.LastReviveScore >= 1 ? game.CurrentScore - game.LastReviveScore : 0;
            var steps = game.OperationSequence?.Count ?? 0;
            var natural = counters.HistoryGameStartNumsNaturalDeath;
            float Share(int moves) => steps == 0 ? 0f : moves / (float)steps;
            var useTime = (int)game.NewUseTime;

            if (logDead)
            {
                EventLogger.Instance.LogEvent("GameDead", new Dictionary<string, string>
                {
                    ["strategy"] = strategy, ["score"] = scoreText,
                    ["reviveScore"] = reviveGain > 0 ? Floor(reviveGain, 100) : "0", ["gameLevel"] = gameLevel,
                });
                EventLogger.Instance.LogPmEvent("GameDead", new Dictionary<string, object>
                {
                    ["strategy"] = strategy, ["score"] = game.CurrentScore, ["reviveScore"] = reviveGain, ["gameLevel"] = gameLevel,
                });
            }

            game.HasLogFinishGame = true;
            string T(int v) => v.ToString(CultureInfo.InvariantCulture);
            string F1(float v) => v.ToString("F1", CultureInfo.InvariantCulture);
            EventLogger.Instance.LogEvent("FinishGame", new Dictionary<string, string>
            {
                ["gameLevel"] = gameLevel, ["strategy"] = strategy, ["step"] = T(steps), ["score"] = scoreText,
                ["level"] = T(natural), ["combo"] = T(game.TotalComboTimes), ["maxCombo"] = T(game.MaxCombo),
                ["good"] = T(game.EliminateGoodCount), ["great"] = T(game.EliminateGreatCount),
                ["amazing"] = T(game.EliminateAmazingCount), ["excellent"] = T(game.EliminateExcellentCount),
                ["unbelievable"] = T(game.EliminateUnbeliveableCount), ["reviveCount"] = T(game.ContinueTime),
                ["timeExceed"] = T(game.TimeExceed), ["moveFirst"] = F1(Share(game.MoveFirst)),
                ["moveSecond"] = F1(Share(game.MoveSecond)), ["moveThird"] = F1(Share(game.MoveThird)),
                ["useTime"] = T(useTime), ["holderCount"] = T(game.HolderTimes),
            });
            EventLogger.Instance.LogPmEvent("FinishGame", new Dictionary<string, object>
            {
                ["gameLevel"] = gameLevel, ["strategy"] = strategy, ["step"] = steps, ["score"] = game.CurrentScore,
                ["level"] = natural, ["combo"] = game.TotalComboTimes, ["maxCombo"] = game.MaxCombo,
                ["good"] = game.EliminateGoodCount, ["great"] = game.EliminateGreatCount,
                ["amazing"] = game.EliminateAmazingCount, ["excellent"] = game.EliminateExcellentCount,
                ["unbelievable"] = game.EliminateUnbeliveableCount, ["reviveCount"] = game.ContinueTime,
                ["timeExceed"] = game.TimeExceed, ["moveFirst"] = Share(game.MoveFirst),
                ["moveSecond"] = Share(game.MoveSecond), ["moveThird"] = Share(game.MoveThird),
                ["useTime"] = useTime, ["holderCount"] = game.HolderTimes,
            });
            EventLogger.Instance.LogAdjustEvent("FinishLevel" + T(level), "FinishLevel" + T(level));

            if (game.CacheHighestScore > 0 && game.CurrentScore > 0 && game.CurrentScore > game.CacheHighestScore)
            {
                GameManager.Instance.UserData.BreakHighScoreTimes++;
                Log.Info("突破");
            }
            GameManager.Instance.SaveOperationData(stage);
            DataManager.Instance.SaveHistory(level, game);
            // The counted flag reaches the disk with the history, so a closed program never counts the game twice.
            GameManager.Instance.SaveGameData();
            PlayerPrefsHelper.SaveToDisk(true);
        }

        // ---- leaving a finished or paused game ---------------------------------------------------

        /// <summary>The finish screens' new game.</summary>
        public void HandleGameOverAndReplay()
        {
            if (m_IsStarting)
            {
                Log.Warning("new game refused: the last start is still running its animation");
                return;
            }
            var user = GameManager.Instance.UserData;
            if (user.TempScore == 0)
            {
                Log.Info("Update Score");
                var counters = CommonDataManager.Instance;
                counters.LastScore = GameData.CurrentScore;
                counters.HistoryGameStartNums++;
                counters.TotalAllGameStartNums++;
                counters.HistoryGameStartNumsNaturalDeath++;
                user.NextLevelDifficult++;
            }
            ClearScoreItems();
            ClearGameplayData();
            SetGameplayState(GameplayState.GameStart, false, true);
            GameOverAndReplay?.Invoke();
        }

        /// <summary>The finish screens' home button: the finished game is cleared.</summary>
        public void HandleGameOverAndReturn()
        {
            ClearGameplayData();
            GameManager.Instance.BackHome();
        }

        /// <summary>The pause screen's home button: the game stays saved to be continued.</summary>
        public void HandleDirectReturn() => GameManager.Instance.BackHome();
    }
}
