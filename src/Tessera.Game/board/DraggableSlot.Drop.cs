using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using System.Collections;
using Tessera.Engine;
using WorkSpace;

// A move from the release of a droppable block to the point where the next one can be made: fill the
// tiles (or fire the item), wait 0.03 s, clear, score, tell the screens, record, then deal and check.
public partial class DraggableSlot
{
    /// <summary>Seconds between filling the tiles and resolving the move.</summary>
    public const float ResolveDelay = 0.03f;

    /// <summary>Points of a move that empties the board (above the remote threshold).</summary>
    public const int EmptyBoardBonus = 300;

    /// <summary>Points of an item block that clears anything.</summary>
    public const int ItemScore = 10;

    public IEnumerator DoBlockDrop(bool next, bool startAnim)
    {
        var b = block;
        if (b == null) yield break;
        SoundMgr.Instance?.PlaySound(GameConfig.Sound.BLOCK);
        var finder = FindTileMgr.Instance;
        if (finder.LineHighlightTiles.Count > 0)
        {
            HighlightLineTiles(false);
            finder.LineHighlightTiles.Clear();
        }
        if (finder.BombHighlightTiles.Count > 0)
        {
            HighlightBombTiles(false);
            finder.BombHighlightTiles.Clear();
        }

        var board = Board.Instance;
        if (b.BlockData is { Item: not ItemType.Default })
        {
            var first = b.BlockPieces.Count > 0 ? b.BlockPieces[0] : null;
            var t = first?.CastedTile;
            if (first != null && t != null && board != null)
            {
                first.ForceClearAnim();
                board.UpdateTileEmptyState(true, t, 0);
                board.UnHighlightTile(t);
            }
        }
        else
        {
            b.HideShadow();
            foreach (var piece in b.BlockPieces)
            {
                var tile = piece.CastedTile;
                if (tile == null || board == null) continue;
                board.FillTile(piece, tile);
                board.UnHighlightTile(tile);
                piece.CastedTile = null;
            }
        }

        yield return new WaitForSeconds(ResolveDelay);

        if (DataManager.Instance.IsVibrateOn()) Vibration.VibratePeek();
        OnBlockDrop(startAnim);
        ToggleOffRotateMode();
        if (slot != null) SlotManager.Instance.ClearSlot(slot);
        GameManager.Instance.Drop(UiDisplayManager.DropPlace.Board);
        if (!next) yield break;
        AfterBlockDrop();
        // Every move is saved (within the store's one write a second): a killed program loses at most the last.
        GameManager.Instance.SaveGameData();
    }

    /// <summary>A replayed move: the block's top-left corner at a recorded 0-based board coordinate; no deal or check follows.</summary>
    public IEnumerator DoBlockDrop(Vector2Int coordinate)
    {
        if (block == null) yield break;
        BlockManager.Instance.IsBlockDroppable(block, coordinate);
        FindTileMgr.Instance.CheckRow(block);
        yield return DoBlockDrop(false, false);
    }

    public void ToggleOffRotateMode()
    {
        if (slot != null && slot.IsRotateShape) RotateMgr.Instance.CompleteDropRotate();
    }

    /// <summary>The resolution of a board drop: clears, scoring, the reward bar and best score, screens, replay record.</summary>
    public void OnBlockDrop(bool startAnim)
    {
        var b = block;
        if (b == null) return;
        var finder = FindTileMgr.Instance;
        var board = Board.Instance;
        var game = GameManager.Instance;
        // A replayed move counts into the replay's own record, never the player's.
        var user = GameplayManager.Instance.GameStrategy is ReplayMode replay ? replay.Scratch : game.UserData;
        var data = GameplayManager.Instance.GameData;
        var score = ScoreManager.Instance;
        var config = Global.RemoteConfig;
        var mode = game.GameStrategy?.StrategyMode() ?? StrategyMode.Normal;
        bool isItem = b.BlockData is { Item: not ItemType.Default };

        HashSet<int>? X = null, Y = null;
        List<BlockPiece>? cleared = null, collected = null;
        int clearCount = 0;
        var clearSet = finder.TileSetsWillBeClear;
        if (clearSet.Count > 0 && board != null)
        {
            // The line sets and the collected pieces serve this resolution only (all their readers run within it):
            // kept ones are reused. The cleared pieces fall later, so they get a list of their own.
            X = ClearedColumns;
            Y = ClearedRows;
            X.Clear();
            Y.Clear();
            cleared = new List<BlockPiece>(clearSet.Count);
            collected = CollectedPieces;
            collected.Clear();
            foreach (var tile in clearSet)
            {
                if (WholeLine(clearSet, board.Columns, tile.YCoordinate)) X.Add(tile.YCoordinate - 1);
                if (WholeLine(clearSet, board.Rows, tile.XCoordinate)) Y.Add(tile.XCoordinate - 1);

                var piece = tile.BlockPieceChild;
                if (piece == null || cleared.Contains(piece)) continue;
                bool empties = piece.WillEmpty(true);
                if (empties) piece.m_Cleared = true;
                board.UpdateTileEmptyState(empties, tile, 0);
                if (!empties) board.SaveHitsLeft(tile, piece.TriggerTimes - 1);
                cleared.Add(piece);
                if (!string.IsNullOrEmpty(piece.BlockDataCollection)) collected.Add(piece);
            }
            if (Log.Enabled) Log.Info(string.Format("消除{0}个", cleared.Count));
            game.DropToClear();
            clearCount = cleared.Count;
        }

        WorkSpace.Global.WillGetScore = 0;
        WorkSpace.Global.OriHighestScore = user.HighestScore;
        WorkSpace.Global.OriYearScore = user.YearScore;
        WorkSpace.Global.OriMonthScore = user.MonthScore;
        WorkSpace.Global.OriWeekScore = user.WeekScore;
        WorkSpace.Global.OriTodayScore = user.TodayScore;
        int scoreBefore = score.CurrentScore;
        WorkSpace.Global.WillShowView = false;
        WorkSpace.Global.WillShowReward = false;
        WorkSpace.Global.OnDropFinish.Clear();

        int cells = b.BlockPieces.Count;
        if (isItem)
        {
            if (clearCount >= 1)
            {
                WorkSpace.Global.WillGetScore = ItemScore;
                WorkSpace.Global.TempScore += ItemScore;
                score.CurrentScore += ItemScore;
                RewardStep(ItemScore);
                BestScoreStep();
            }
        }
        else
        {
            int lines = (X?.Count ?? 0) + (Y?.Count ?? 0);
            int comboAddScore = 0;
            int lineScore = mode switch
            {
                StrategyMode.Adventure => score.ObtainScore_Adventure(lines, ref comboAddScore),
                StrategyMode.Guide => lines < 1 ? 0 : ScoreManager.LineScore(lines),
                _ => score.ObtainScore(lines, ref comboAddScore),
            };
            comboAddScore = 0;
            int bonus = clearCount >= 1 && scoreBefore > config.UnbelivableTriggerMinScore && lines >= 1 && IsBoardEmpty(board)
                ? EmptyBoardBonus : 0;
            data.ComboScore += comboAddScore;
            int points = cells + lineScore + bonus;
            WorkSpace.Global.WillGetScore = points;
            WorkSpace.Global.TempScore += points;
            score.CurrentScore += points;
            if (data.TargetScore >= 1) data.CollectionProgress = score.CurrentScore / (float)data.TargetScore;
            RewardStep(cells + lineScore);
            BestScoreStep();
            UiDisplayManager.Instance?.gameView?.RefreshCombo(data.ComboTimes, data.MissComboTimes, data.NoComboTimes);
            ShowCombo(clearCount, X, Y, lineScore, bonus, startAnim);
        }

        if (clearCount >= 1 && data.LastStrategySlotsEliminateInfo != null && slot != null && !slot.IsTempSlot && slot.SlotSave != null)
        {
            int index = slot.SlotSave.Id - 1;
            if (index >= 0 && index < data.LastStrategySlotsEliminateInfo.Length)
                data.LastStrategySlotsEliminateInfo[index] = (X?.Count ?? 0) + (Y?.Count ?? 0);
        }

        CollectCollections(collected);
        WorkSpace.Global.HasReachGoal = false;
        if (game.GameStrategy != null) CheckGoal(game.GameStrategy);

        if (data.OperationSequence.Count > 0 && slot?.SlotSave != null)
        {
            var op = data.OperationSequence[^1];
            PersistenceShape? s;
            if (slot.IsTempSlot)
            {
                s = op.Shapes[3];
                if (s != null) s.FitSlotId = 5;
            }
            else
            {
                int index = slot.SlotSave.Id - 1;
                s = index >= 0 && index < 3 ? op.Shapes[index] : null;
            }
            if (s != null)
            {
                s.Duration = (int)(data.UseTime - op.StartTime);
                s.ActualFitPlace = b.FitToBoardCoordinate;
            }
        }

        if (m_IsNewRefresh)
        {
            m_IsNewRefresh = false;
            switch (slot?.SlotSave?.Id ?? 0)
            {
                case 1: data.MoveFirst++; user.MoveFirst++; break;
                case 2: data.MoveSecond++; user.MoveSecond++; break;
                case 3: data.MoveThird++; user.MoveThird++; break;
            }
        }

        int coins = ShowDestroy(cleared, X, Y);

        WorkSpace.Global.WillShowGuide = false;
        if (clearCount >= 1 && game.GameStrategy != null && game.GameStrategy.GainGems())
        {
            DataManager.Instance.Money += coins;
            WorkSpace.Global.WillShowGuide = IsWillShowAbilityGuide(DataManager.Instance.Money);
            if (WorkSpace.Global.WillShowGuide)
            {
                CoinWidget.HasShowHint = true;
                DataManager.Instance.SetAbilityGuideShowing(true);
            }
        }
        if (Global.GetGameMode() != 1)
        {
            WorkSpace.Global.WillShowGuide = IsWillShowAbilityGuide(DataManager.Instance.Money);
            if (WorkSpace.Global.WillShowGuide)
            {
                WorkSpace.Global.OnFinishAbilityGuide = () => Log.Info("show guide");
                DataManager.Instance.SetUnlockHolderGuideShowing(true);
            }
        }

        if (!isItem) Messenger.Broadcast(GameConfig.EVENT.UPDATE_SCORE, scoreBefore + cells);
        else if (clearCount >= 1) Messenger.Broadcast(GameConfig.EVENT.UPDATE_SCORE, -1);
        if (WorkSpace.Global.WillGetScore > 0 && Global.GetGameMode() != 1) Messenger.Broadcast(GameConfig.EVENT.UPDATE_RWARD);

        finder.TileSetsWillBeClear.Clear();
    }

    private static readonly HashSet<int> ClearedColumns = new();
    private static readonly HashSet<int> ClearedRows = new();
    private static readonly List<BlockPiece> CollectedPieces = new();

    private static bool WholeLine(HashSet<Tile> set, List<Custom_Data_Types_Old.ClearableTileSet> lines, int number)
    {
        if (number < 1 || number > lines.Count) return false;
        foreach (var tile in lines[number - 1].Tiles)
            if (!set.Contains(tile)) return false;
        return true;
    }

    private static bool IsBoardEmpty(Board? board)
    {
        var tiles = board?.Tiles;
        if (tiles == null) return false;
        foreach (var tile in tiles)
            if (!tile.IsEmpty) return false;
        return true;
    }

    /// <summary>
    /// Feeds the reward bar (outside the tutorial, in the reward-bar layout): the fill grows by v over the
    /// bar's maximum; the bar grants every box the progress reaches, in each cycle it passes, and each full
    /// bar starts the next cycle.
    /// </summary>
    private static void RewardStep(int v)
    {
        if (GameManager.IsInGuide || Global.GetGameMode() == 1 || GameplayManager.Instance.IsReplay) return;
        var user = GameManager.Instance.UserData;
        int max = ConfigManager.Instance.GetConfig()?.Rewards?.Max ?? 0;
        // A bar without a positive maximum cannot fill; dividing by it would give infinity or NaN.
        if (max > 0) user.Reward += v / (float)max;
        RewardWidget.Instance?.CheckReward();
        // Every full bar is counted: a move worth two bars or more would otherwise leave the fill at 1 or above,
        // and the bar, restarting from 0 towards it after each third box, would present its boxes without end.
        while (user.Reward >= 1)
        {
            user.Reward -= 1;
            user.RewardTimes++;
        }
    }

    // The tutorial's preset boards score for the tutorial alone: they raise no best.
    private void BestScoreStep()
    {
        if (GameplayManager.Instance.IsReplay) return;
        WorkSpace.Global.WillShowView = !GameManager.IsInGuide && IsWillShowHighScoreView(0, ScoreManager.Instance.CurrentScore);
    }

    public bool IsWillShowHighScoreView(int tempScore, int finalScore)
    {
        if (finalScore >= 1000 && finalScore <= 20999)
        {
            var name = "HitScoreLevel" + (finalScore / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            EventLogger.Instance.LogAdjustEvent(name, name);
        }
        return ScoreManager.Instance.CanShowHighScoreView(0, finalScore);
    }

    public bool IsWillShowAbilityGuide(int finalCoin) =>
        Global.GetGameMode() == 1 ? CoinWidget.CanShowAbilityGuide(finalCoin) : CoinWidget.CanShowHolderGuide(finalCoin);

    public void AfterBlockDrop()
    {
        var game = GameManager.Instance;
        var mode = game.GameStrategy?.StrategyMode() ?? StrategyMode.Normal;
        var manager = SlotManager.Instance;
        switch (mode)
        {
            case StrategyMode.Adventure:
                if (WorkSpace.Global.HasReachGoal) return;
                if (manager.AreSlotsEmpty()) manager.SpawnNewBlockSet((string?)null);
                GameplayManager.Instance.DetectGameOver();
                break;
            case StrategyMode.Guide:
            {
                float d = GameManager.GuideStep == 3 ? 0f : 0.8f;
                if (GameManager.GuideStep == 3 && game.GameStrategy != null && game.GameStrategy.HasReachedGoal())
                {
                    EventLogger.Instance.LogEvent("guideFinish");
                    EventLogger.Instance.LogPmEvent("guideFinish");
                    DataManager.Instance.SetClearGuideData(true);
                    int level = Fenlo.Scripts.Managers.CommonDataManager.Instance.HistoryGameStartNumsNaturalDeath;
                    EventLogger.Instance.LogEvent("StartGame", new Dictionary<string, string>
                    {
                        ["level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture),
                        ["where"] = "home",
                    });
                    EventLogger.Instance.LogPmEvent("StartGame", "level", level, "where", "home");
                }
                game.StartRoutine(delay(d, GameplayManager.Instance.LoadNextStrategy));
                break;
            }
            case StrategyMode.Normal:
                if (manager.AreSlotsEmpty()) manager.SpawnNewBlockSet((string?)null);
                if (Global.GetGameMode() == 1 || GameManager.IsInGuide) ShowGuideOrView(GameplayManager.Instance.DetectGameOver);
                // A prop that scores nothing sends no "UpdateReward", so the reward bar would never run the test.
                else if (WorkSpace.Global.WillGetScore <= 0) GameplayManager.Instance.DetectGameOver();
                break;
        }
    }

    // The traces below mark which pop-up the game-over check waits for; they are normal play, not errors.
    public void ShowGuideOrView(Action? detectGameOver)
    {
        bool view = WorkSpace.Global.WillShowView, guide = WorkSpace.Global.WillShowGuide;
        if (view && guide)
        {
            Log.Info("show HighScoreView and guide");
            var gameView = UiDisplayManager.Instance?.gameView;
            WorkSpace.Global.OnFinishHighScore = () => gameView?.ShowAbillityGuide();
            WorkSpace.Global.OnFinishAbilityGuide = detectGameOver;
        }
        else if (view)
        {
            Log.Info("show HighScoreView");
            WorkSpace.Global.OnFinishHighScore = detectGameOver;
        }
        else if (guide)
        {
            Log.Info("show Guide");
            WorkSpace.Global.OnFinishAbilityGuide = detectGameOver;
        }
        else
        {
            detectGameOver?.Invoke();
        }
    }

    public IEnumerator delay(float t, Action? callback)
    {
        yield return new WaitForSeconds(t);
        callback?.Invoke();
    }
}
