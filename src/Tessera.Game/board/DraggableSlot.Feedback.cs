/*
 * Turns a resolved board drop into sound, labels, clear effects and level-end bookkeeping.
 * OnBlockDrop calls ShowCombo after adding the points, then CollectCollections, CheckGoal and
 * finally ShowDestroy, whose coin count it may add to the player's money. In the line sets, X
 * holds cleared columns and Y cleared rows, both 0-based, whereas tile coordinates and board
 * lookups start at 1. Popups, falling pieces and collectible flights run later through coroutines
 * and callbacks, so the values they need are captured while the move is being resolved.
 */
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using System.Collections;
using System.Numerics;
using Tessera.Engine;

// What the player sees of a resolved move: the clear sound, the combo label, the score popup, the
// empty-board display, the clear effects and falling pieces, the collectibles' flight, and the end of
// an adventure level.
public partial class DraggableSlot
{
    /// <summary>Seconds before the score popup when no combo label runs first.</summary>
    public const float ScorePopupDelay = 1.15f;

    /// <summary>
    /// Carries one move's popup values into the callback that runs after the combo label, so the
    /// label path and the direct path show the same data.
    /// </summary>
    private sealed class ComboFollowUp
    {
        public int score;
        /// <summary>
        /// Stays at zero when no whole row or column was cleared or a needed tile is not found.
        /// </summary>
        public Vector2 pos;
        public bool emptyBoard;
        public bool obtainExtraScore;
        public int emptyBoardScore;
        public bool startAnim;
    }

    /// <summary>
    /// Holds ids and positions as parallel lists, one entry per counted piece. They are copied
    /// because OnBlockDrop reuses its list of collected pieces for the next move, while the flight
    /// starts after a delay.
    /// </summary>
    private sealed class CollectFollowUp
    {
        public List<string> collections = new();
        public List<Vector3> positions = new();
    }

    /// <summary>The clear sound of a combo: index 0 up to <c>MinCombo</c>, then combo − MinCombo, at most 8.</summary>
    public static string ComboSound(int combo, int minCombo, bool useNewMusic)
    {
        // With minCombo 2, combo 2 gives index 0, combo 5 gives 3, and combo 12 is capped at 8,
        // the last name in either array.
        int index = combo <= minCombo ? 0 : Math.Min(combo - minCombo, 8);
        return (useNewMusic ? NewComboSounds : ComboSounds)[index];
    }

    private static readonly string[] ComboSounds = ComboSoundNames("Sounds/eliminate{0}.mp3");
    private static readonly string[] NewComboSounds = ComboSoundNames("Sounds/new/combo{0}.mp3");

    /// <summary>
    /// Builds nine names, numbered 0 to 8. The cap in ComboSound relies on this length, so the two
    /// must change together.
    /// </summary>
    private static string[] ComboSoundNames(string format) =>
        Enumerable.Range(0, 9).Select(i => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, i)).ToArray();

    public void ShowCombo(int clearCount, HashSet<int>? X, HashSet<int>? Y, int score, int emptyBoardScore, bool startAnim)
    {
        // Without cleared pieces there is nothing to praise, and item blocks get neither combo
        // sound nor score popup from here.
        if (clearCount == 0 || block?.BlockData is { Item: not ItemType.Default }) return;
        var follow = new ComboFollowUp { score = score, emptyBoardScore = emptyBoardScore, startAnim = startAnim };

        var board = Board.Instance;
        if (board != null)
        {
            // Columns take precedence over rows, and the lowest index wins: X = {4, 2} centres the
            // popup between the first and last tile of 1-based column 3.
            if (X is { Count: > 0 })
            {
                int a = Smallest(X);
                follow.pos = Midpoint(board.FindTile(1, a + 1), board.FindTile(Board.rowCount, a + 1));
            }
            else if (Y is { Count: > 0 })
            {
                int a = Smallest(Y);
                follow.pos = Midpoint(board.FindTile(a + 1, 1), board.FindTile(a + 1, Board.columnCount));
            }
        }

        // Without a strategy both the combo label and the score popup are allowed.
        var strategy = GameManager.Instance.GameStrategy;
        follow.emptyBoard = emptyBoardScore > 0;
        bool showCombo = strategy?.ShowCombo() ?? true;
        follow.obtainExtraScore = strategy?.ObtainExtraScore() ?? true;
        int combo = ScoreManager.Instance.ComboTimes;
        var config = Global.RemoteConfig;

        // The sound comes before the display check, so it is requested even when there is no
        // display to show labels.
        SoundMgr.Instance?.PlaySound(ComboSound(combo, config.MinCombo, config.UseNewMusic));

        // Rows and columns add up: two columns and one row count as three lines.
        int lines = (X?.Count ?? 0) + (Y?.Count ?? 0);
        var display = UiDisplayManager.Instance;
        if (display == null) return;
        if (showCombo && combo > config.MinCombo)
        {
            // The score popup and the empty-board display wait for the label's callback, and the
            // score uses the position p it hands over. The early return keeps the direct path
            // below from showing them a second time.
            display.StartRoutine(display.ShowCombo(combo - 1, follow.pos, p =>
            {
                if (follow.obtainExtraScore) display.DisplayScore(follow.score, lines, new Vector2(p.X, p.Y), follow.emptyBoard, null);
                ShowEmptyBoard(display, follow);
            }));
            return;
        }
        // A tutorial board gives way to the next one soon after its clear: its praise shows at once, on that board.
        if (follow.obtainExtraScore)
            display.DisplayScoreAfter(GameManager.IsInGuide ? 0 : ScorePopupDelay, follow.score, lines, follow.pos, follow.emptyBoard);
        ShowEmptyBoard(display, follow);
    }

    /// <summary>
    /// Expects a non-empty set. An empty one would give int.MaxValue, and the caller's a + 1 would
    /// overflow, hence the Count checks before each call.
    /// </summary>
    private static int Smallest(HashSet<int> set)
    {
        int smallest = int.MaxValue;
        foreach (var v in set) smallest = Math.Min(smallest, v);
        return smallest;
    }

    private static void ShowEmptyBoard(UiDisplayManager display, ComboFollowUp follow)
    {
        // The flag is set only when the move earned the empty-board bonus. The board start
        // animation also needs startAnim, which replayed moves pass as false.
        if (!follow.emptyBoard) return;
        display.DisplayEmptyBoard(follow.emptyBoardScore, null);
        if (follow.startAnim) display.DisplayBoardStartAnim(null);
    }

    private static Vector2 Midpoint(Tile? a, Tile? b)
    {
        if (a == null || b == null) return Vector2.Zero;
        var m = (a.Transform.Position + b.Transform.Position) / 2;
        return new Vector2(m.X, m.Y);
    }

    /// <summary>Clear effects by block kind, then the cleared pieces fall; answers the coins the effects earned.</summary>
    public int ShowDestroy(List<BlockPiece>? blockPieces, HashSet<int>? X, HashSet<int>? Y)
    {
        var view = UiDisplayManager.Instance?.gameView;
        bool show = blockPieces != null;
        var item = block?.BlockData?.Item ?? ItemType.Default;
        // An item's first piece still has its CastedTile here, because DoBlockDrop clears that
        // link only for ordinary blocks. If it is null, the item's effect is skipped and coins
        // stay 0.
        var castedTile = block != null && block.BlockPieces.Count > 0 ? block.BlockPieces[0].CastedTile : null;
        int coins = 0;
        switch (item)
        {
            case ItemType.Default:
                // A null list means the move cleared nothing, so an ordinary block ends here
                // without effect or coins.
                if (blockPieces == null) return 0;
                if (view != null) coins = view.ShowDefaultClearAnim(X ?? new(), Y ?? new(), block?.BlockData?.Color ?? "");
                CoroMgr.StartCoro(delayDrop(blockPieces, 0.1f));
                return coins;
            case ItemType.Bomb:
                SoundMgr.Instance?.PlaySound(GameConfig.Sound.BOMB);
                // An item that cleared nothing still plays its sound and effect, with show false,
                // but no pieces are sent falling.
                if (view != null && castedTile != null) coins = view.ShowBombClearAnim(castedTile, show);
                if (show) CoroMgr.StartCoro(delayDrop(blockPieces!, 0.3f));
                return coins;
            case ItemType.LineBlastColumn:
                SoundMgr.Instance?.PlaySound(GameConfig.Sound.ROCKET);
                // XCoordinate is the tile's row, so this passes a 0-based row index; the
                // LineBlastRow case passes the column in the same way.
                if (view != null && castedTile != null) coins = view.ShowLineClearAnimRow(castedTile.XCoordinate - 1, show);
                if (show) CoroMgr.StartCoro(delayDrop(blockPieces!, 0.5f));
                return coins;
            case ItemType.LineBlastRow:
                SoundMgr.Instance?.PlaySound(GameConfig.Sound.ROCKET);
                if (view != null && castedTile != null) coins = view.ShowLineClearAnimColumn(castedTile.YCoordinate - 1, show);
                if (show) CoroMgr.StartCoro(delayDrop(blockPieces!, 0.5f));
                return coins;
            default:
                return 0;
        }
    }

    /// <summary>
    /// Reads the list only after t seconds, so the caller must not reuse it meanwhile; OnBlockDrop
    /// allocates a new one for each clearing move.
    /// </summary>
    public IEnumerator delayDrop(List<BlockPiece> blockPieces, float t)
    {
        yield return new WaitForSeconds(t);
        var panel = UiDisplayManager.Instance?.floatingPanel;
        foreach (var piece in blockPieces)
        {
            if (piece == null) continue;
            // Only pieces whose drop call returns true move to the floating panel; the others keep
            // their parent.
            if (piece.DoDropWithAnim() && panel != null) piece.Transform.SetParent(panel, true);
        }
    }

    /// <summary>
    /// Works like delayDrop but at once, and through DoDrop instead of DoDropWithAnim.
    /// </summary>
    public void DoDroppingBlock(List<BlockPiece> blockPieces)
    {
        var panel = UiDisplayManager.Instance?.floatingPanel;
        foreach (var piece in blockPieces)
        {
            if (piece == null) continue;
            if (piece.DoDrop() && panel != null) piece.Transform.SetParent(panel, true);
        }
    }

    public void CollectCollections(List<BlockPiece>? blockPieces)
    {
        var data = GameplayManager.Instance.GameData;
        if (blockPieces == null || blockPieces.Count == 0 || data.RemainingCollections == null) return;
        var follow = new CollectFollowUp();
        float d = 0;
        foreach (var piece in blockPieces)
        {
            if (!piece.WillCollect(true)) continue;
            // Each collecting piece overwrites the delay, so the last one decides when the whole
            // group starts to fly.
            d = piece.GetCollectionDelay();
            var id = piece.BlockDataCollection;
            if (string.IsNullOrEmpty(id)) continue;
            if (data.CheckerboardCollections != null)
                data.CheckerboardCollections[id] = data.CheckerboardCollections.GetValueOrDefault(id) - 1;
            // Pieces beyond the target are still subtracted but neither fly nor add progress: with
            // 1 remaining and two pieces, the first gives 0 and counts, the second gives -1 and
            // does not.
            int r = data.RemainingCollections.GetValueOrDefault(id) - 1;
            data.RemainingCollections[id] = r;
            if (r >= 0)
            {
                // Fractional progress: each collected piece is one part of the whole target.
                if (data.TotalTargetCount > 0) data.CollectionProgress += 1f / data.TotalTargetCount;
                follow.collections.Add(id);
                follow.positions.Add(piece.Transform.Position);
            }
        }
        Log.Info("collections : " + string.Join(",", follow.collections));
        var game = GameManager.Instance;
        game.StartRoutine(delay(d, () =>
        {
            var view = UiDisplayManager.Instance?.gameView;
            view?.CollectCollections(follow.collections, follow.positions, () =>
            {
                // Read when the flight ends, not now: OnBlockDrop resets this flag and runs
                // CheckGoal only after CollectCollections has returned.
                if (!WorkSpace.Global.HasReachGoal) return;
                UiDisplayManager.Instance?.gameView?.OnGameCompleted(AdventureGameView.OpenSuccessView);
            });
        }));
    }

    public void CheckGoal(IGameStrategy strategy)
    {
        if (!strategy.HasReachedGoal()) return;
        UiDisplayManager.Instance?.gameView?.OnReachGoal();
        // In adventure mode AfterBlockDrop sees this flag and returns without dealing new blocks
        // or testing for game over.
        WorkSpace.Global.HasReachGoal = true;
        if (strategy.StrategyMode() != StrategyMode.Adventure) return;

        var config = ConfigManager.Instance;
        var data = GameplayManager.Instance.GameData;
        var user = GameManager.Instance.UserData;
        int level = config.GetAccumulativeAdventureLevel();
        string levelStrategy = config.GetGameLevel() ?? "";
        // PeriodIndex is shifted by one for the events, and missing adventure data is reported as
        // round 1.
        int round = (config.AdventurePersistent?.PeriodIndex ?? 0) + 1;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        EventLogger.Instance.LogPmEvent("FinishGameAdv", new Dictionary<string, object>
        {
            ["level"] = level, ["round"] = round, ["strategy"] = levelStrategy,
            ["reviveCount"] = data.ContinueTime, ["holderCount"] = data.HolderTimes, ["retryCount"] = user.RestartTimesNatureDeath,
        });
        EventLogger.Instance.OtherLogEvent("FinishGameAdv", new Dictionary<string, string>
        {
            ["level"] = level.ToString(inv), ["round"] = round.ToString(inv), ["strategy"] = levelStrategy,
            ["reviveCount"] = data.ContinueTime.ToString(inv), ["holderCount"] = data.HolderTimes.ToString(inv),
            ["retryCount"] = user.RestartTimesNatureDeath.ToString(inv),
        });
        // The level advances only after both events are sent, since they report the retry count
        // that is zeroed below. The layout index is set with the level just finished, not the new
        // one.
        int before = DataManager.Instance.AdventureLevel;
        DataManager.Instance.AdventureLevel = before + 1;
        Fenlo.Scripts.Managers.CommonDataManager.Instance.TotalAllGameStartNums++;
        user.RestartTimes = 0;
        user.RestartTimesNatureDeath = 0;
        DataManager.Instance.SetAdventureLevelLayoutIndex(before);
        config.UnlockABlock();
        if (data.TargetCollections != null) DataManager.Instance.HasPassCollectionLevel++;
        data.GameplayState = GameplayState.GameOver;
    }
}
