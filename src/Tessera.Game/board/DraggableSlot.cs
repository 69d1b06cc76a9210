/*
 * Turns pointer gestures on one slot into moves of its block. Setup must run again whenever the
 * slot's block changes, since it fetches the view that later steps act on. LateUpdate drives the
 * gesture: a press goes to Lift or waits as a possible tap, OnDrag moves the block and renews the
 * preview, and HandlePointerUpEvent picks DoBlockDrop, DoDropToTempSlot or CancelDrag. The flags
 * droppable and canDropToTempSlot carry OnDrag's verdict to the release. Previews are drawn and
 * erased from the lists in FindTileMgr, so marks must be erased before those lists change.
 */
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using System.Collections;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// The drag-and-drop controller of one slot (the three offer slots and the holder each carry one, beside
/// their <see cref="Slot"/>). Pointer callbacks only latch a press or a release; the frame step, which runs
/// after every other per-frame call, handles press, then release, then movement: lift the block, let it
/// follow the finger, preview where it would land and what it would clear, and on release drop it on
/// the board, park it in the holder, or send it back. Positions are screen pixels, y up.
/// </summary>
public partial class DraggableSlot : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Set whenever a slot is given a new block; the next board drop records which slot was used first.</summary>
    public static bool m_IsNewRefresh;

    private Block? block;
    private Slot? slot;
    /// <summary>
    /// Where the block stood when Lift took it; CancelDrag puts it back there.
    /// </summary>
    private Vector2 startPosition;
    private Vector2 lastPointerPosition;
    private CanvasGroup? canvasGroup;
    /// <summary>
    /// True from a successful Lift until the release, a cancel or an interrupt; OnDrag and
    /// HandlePointerUpEvent do their work only while it holds.
    /// </summary>
    private bool canDrag;
    private bool isInDetectingFilterLoop;
    /// <summary>
    /// Set when a board preview was shown while the slot's filter marks were on, so the next step
    /// without a landing place sets those marks again.
    /// </summary>
    private bool isInterruptFilter;
    /// <summary>
    /// Whether the last preview had tiles to clear; it limits the vibration to the moment the clear
    /// set goes from empty to filled.
    /// </summary>
    private bool m_LastInClearing;
    private bool droppable;
    /// <summary>
    /// Once set, stays set until the next lift or interrupt, even if the block leaves the holder;
    /// HandlePointerUpEvent therefore has its own test.
    /// </summary>
    private bool canDropToTempSlot;
    private bool onPointerDown;
    private bool onPointerUp;
    private PointerEventData? pointerDownEventData;

    static DraggableSlot()
    {
        // A static outlives the slots that set it, so it is put back through the singletons' reset
        // hook.
        Singletons.OnReset(static () => m_IsNewRefresh = false);
    }

    public Block? Block => block != null ? block : null;
    public Slot? Slot => slot != null ? slot : null;
    public bool IsDragging => canDrag;

    private static WorkSpace.SizeConfig Size => GameManager.m_Config;

    private bool IsItemBlock => block?.BlockData is { Item: not ItemType.Default };

    private bool IsLineBlast => block?.BlockData is { Item: ItemType.LineBlastColumn or ItemType.LineBlastRow };

    /// <summary>
    /// Call this after the slot has its new block: the view is read from the slot once and kept,
    /// not looked up on each use.
    /// </summary>
    public void Setup()
    {
        m_IsNewRefresh = true;
        slot = GetComponent<Slot>();
        block = slot?.Block;
        var parent = Transform.Parent;
        canvasGroup = parent?.GameObject.GetComponent<CanvasGroup>();
    }

    /// <summary>Lets go of a block view its slot has finished with (it goes on to serve later deals).</summary>
    public void Forget(Block view)
    {
        // Compared by reference, so a late call for an earlier view leaves a newer block from
        // Setup in place.
        if (ReferenceEquals(block, view)) block = null;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // A press is refused while a guide, view or reward is due. Releases are not filtered, as a
        // drag already running must still be able to end.
        if (WorkSpace.Global.WillShowGuide || WorkSpace.Global.WillShowView || WorkSpace.Global.WillShowReward) return;
        pointerDownEventData = eventData;
        onPointerDown = true;
    }

    /// <summary>
    /// Latched even when nothing was lifted; HandlePointerUpEvent ignores it unless canDrag is set.
    /// </summary>
    public void OnPointerUp(PointerEventData eventData) => onPointerUp = true;

    protected override void OnApplicationFocus(bool focused)
    {
        // Losing focus counts as a release, because the real one may never arrive and the block
        // would stay lifted.
        if (!focused) onPointerUp = true;
    }

    /// <summary>A press on a turnable shape that moves no further than this (screen pixels) and ends within <see cref="TapSeconds"/> is a tap.</summary>
    public const float TapMoveLimit = 12f;
    public const float TapSeconds = 0.15f;

    private bool _tapPending;
    private Vector2 _tapStart;
    private float _tapStartTime;

    /// <summary>A shape the player may turn: a press waits to see whether it is a tap (a quarter turn) or the start of a drag.</summary>
    private bool WaitsForTap => slot != null && !slot.IsEmpty && slot.CanRotate()
                                && GameplayStateExtensive.IsInPlayingState(GameplayManager.Instance.gameplayState);

    // After every other per-frame call: press, then release, then movement of this frame.
    protected override void LateUpdate()
    {
        var display = UiDisplayManager.Instance;
        // Returns before the latches are cleared, so a press or release caught during the rotate
        // guide is handled on the first step after it.
        if (display != null && display.IsInRotateGuide) return;
        if (onPointerDown && pointerDownEventData != null)
        {
            if (WaitsForTap)
            {
                // Nothing is lifted yet: the press is only recorded, and the steps below or in
                // later frames decide between tap and drag.
                _tapPending = true;
                _tapStart = pointerDownEventData.Position;
                _tapStartTime = Time.UnscaledTime;
            }
            else HandlePointerDownEvent(pointerDownEventData);
        }
        if (_tapPending)
        {
            // The release is tested before the limits, so press and release within one frame are a
            // tap, and so is a release seen in the very step in which the time runs out.
            if (onPointerUp)
            {
                _tapPending = false;
                // Consumed here, so that the same release does not go on to HandlePointerUpEvent
                // below.
                onPointerUp = false;
                RotateMgr.Instance.TapSlotInRotateMode(slot);
            }
            else if (Vector2.Distance(Input.PointerPosition, _tapStart) > TapMoveLimit || Time.UnscaledTime - _tapStartTime >= TapSeconds)
            {
                // Either limit makes it a drag: a move of 13 pixels at once, or a finger held
                // still for 0.15 seconds. A move of exactly 12 pixels keeps waiting.
                _tapPending = false;
                // Lifts at the present pointer position, not at the press, so the block does not
                // start behind the finger. With no touch left the press is simply dropped.
                if (Input.TouchCount > 0) Lift(Input.PointerPosition);
            }
        }
        // Release comes before movement, so a drop uses the landing place last previewed; canDrag
        // is then false and OnDrag is skipped.
        if (onPointerUp) HandlePointerUpEvent();
        if (canDrag) OnDrag();
        onPointerDown = false;
        onPointerUp = false;
    }

    /// <summary>Distance between finger and block: half a dispersed piece more for every row, scaled to the screen.</summary>
    public float OffsetY => Size.PieceDisperseHeight * (1f + 0.5f * (block?.YTileCount ?? 0)) * Screen.Height / GameManager.DesignSize.Y;

    public void HandlePointerDownEvent(PointerEventData pointerEventData) => Lift(pointerEventData.Position);

    /// <summary>Lifts the slot's block under the pointer at <paramref name="pointer"/> (screen pixels) and starts the drag.</summary>
    private void Lift(Vector2 pointer)
    {
        if (!GameplayStateExtensive.IsInPlayingState(GameplayManager.Instance.gameplayState)) return;
        // An empty slot or a block still in its animation cannot be lifted; with canDrag false,
        // the release that follows does nothing.
        if (slot == null || slot.IsEmpty || block == null || block.InAnim)
        {
            canDrag = false;
            return;
        }
        SoundMgr.Instance?.PlaySound(GameConfig.Sound.BLOCK_TOUCH);
        slot.UpdateRotateMaskAnim(false);
        canDrag = true;
        DraggableSlotManager.Instance.inDragSlot = this;
        // Verdicts of the previous drag must go, or a release without any movement would act on
        // them.
        droppable = canDropToTempSlot = false;

        // Read before the block is moved below, else CancelDrag would return it to the finger
        // instead of its slot.
        var p = block.Transform.Position;
        startPosition = new Vector2(p.X, p.Y);
        lastPointerPosition = pointer;
        block.HideShadow();

        // OffsetY grows with the shape: three rows give a factor of 1 + 0.5 × 3 = 2.5 piece
        // heights, one row 1.5, which keeps tall shapes clear of the finger.
        block.Transform.Position = new Vector3(pointer.X, pointer.Y + OffsetY, 0);
        // A tween still running would go on writing to the transform and pull against the drag.
        block.Transform.KillTweens();
        block.StopFadeIn();
        block.Transform.LocalScale = new Vector3(Size.InSlotDragScaleFactor, Size.InSlotDragScaleFactor, block.Transform.LocalScale.Z);

        slot.CheckCanFitCurrentAngle();
        foreach (var piece in block.BlockPieces) piece.DoDisperse();

        Transform.SetAsLastSibling();
        // Every way of ending a drag has to set this back to true; a new exit path must do the
        // same, or the group stays deaf to pointers.
        if (canvasGroup != null) canvasGroup.BlocksRaycasts = false;
        isInDetectingFilterLoop = slot.FlagCanFilterTileIfNeed();
        GameManager.Instance.DragStart();
    }

    public void OnDrag()
    {
        if (block == null || slot == null) return;
        if (Input.TouchCount == 0)
        {
            onPointerUp = true;
            return;
        }
        var p = Input.PointerPosition;
        // Below about 0.00001 pixels of movement the step is skipped, and the preview and both
        // verdicts stand as they are.
        if (Vector2.DistanceSquared(p, lastPointerPosition) < 1e-10f) return;

        slot.UpdateRotateMaskAnim(false);
        // Must come before the move: it erases the highlights of the old landing tiles and forgets
        // them, so none stays lit behind the block.
        UnhighlightCastedTiles();
        // The sensitivity scales only the height, measured from the bottom of the screen: at 1.2 a
        // pointer at y 500 puts the block at 600 plus OffsetY.
        block.Transform.Position = new Vector3(p.X, OffsetY + WorkSpace.Global.DragSensitivity * p.Y, 0);
        lastPointerPosition = p;

        var finder = FindTileMgr.Instance;
        if (slot.CanFitToBoard)
        {
            // Asked after the move, since the answer depends on where the block now is.
            droppable = BlockManager.Instance.IsBlockDroppable(block);
            if (droppable)
            {
                HighlightCastedTilesAsEmpty();
                // The three calls with false erase from the finder's old lists. They have to
                // precede CheckDestroyTiles, which empties those lists; in the other order the old
                // marks would stay on the board.
                HighlightWillDestoryTiles(false);
                HighlightLineTiles(false);
                HighlightBombTiles(false);
                finder.CheckDestroyTiles(block);
                HighlightWillDestoryTiles(true);
                HighlightBombTiles(true);
                HighlightLineTiles(true);
                if (isInDetectingFilterLoop) isInterruptFilter = true;
                return;
            }
        }
        else
        {
            droppable = false;
        }

        // Reached only without a legal board place, so the board takes precedence over the holder.
        // A shape dragged out of the holder itself is not offered it again.
        if (Global.RemoteConfig.UseHolder && !slot.IsTempSlot)
        {
            var holder = SlotManager.Instance.HolderSlot;
            if (holder != null && holder.IsReachable() && BlockManager.Instance.IsBlockCanDropToTempSlot(block))
                canDropToTempSlot = true;
        }

        // No landing place, so all previews go. Each list is needed to find its own marks: erase
        // first, then clear.
        if (finder.BombHighlightTiles.Count > 0)
        {
            HighlightBombTiles(false);
            finder.BombHighlightTiles.Clear();
        }
        if (finder.LineHighlightTiles.Count > 0)
        {
            HighlightLineTiles(false);
            finder.LineHighlightTiles.Clear();
        }
        if (finder.TileSetsWillBeClear.Count > 0)
        {
            HighlightWillDestoryTiles(false);
            finder.TileSetsWillBeClear.Clear();
        }
        // The board preview replaced the filter marks; they are set again once, on the first step
        // without a landing place.
        if (isInDetectingFilterLoop && isInterruptFilter)
        {
            isInDetectingFilterLoop = slot.FlagCanFilterTileIfNeed();
            isInterruptFilter = false;
        }
    }

    // ---- previews ------------------------------------------------------------------------------

    public void UnhighlightCastedTiles()
    {
        if (block == null || IsLineBlast) return;
        var board = Board.Instance;
        foreach (var piece in block.BlockPieces)
        {
            if (piece.CastedTile == null) continue;
            board?.UnHighlightTile(piece.CastedTile);
            // Forgetting the tile makes a repeated call harmless and keeps later previews from
            // using an outdated landing place.
            piece.CastedTile = null;
        }
    }

    public void HighlightCastedTilesAsEmpty()
    {
        if (block == null || IsLineBlast) return;
        var board = Board.Instance;
        foreach (var piece in block.BlockPieces)
            if (piece.CastedTile != null) board?.HighlightTileAsEmpty(piece.CastedTile, piece.BlockDataColor);
    }

    /// <summary>
    /// True recolours the pieces about to be cleared to the dragged block's colour, false undoes it
    /// through SetLock. Both work on the finder's current clear set.
    /// </summary>
    public void HighlightWillDestoryTiles(bool v)
    {
        if (block == null || IsLineBlast) return;
        var set = FindTileMgr.Instance.TileSetsWillBeClear;
        // OnDrag calls with false before each new preview, so an empty earlier set resets the flag
        // here and the next filled set vibrates again.
        if (set.Count == 0)
        {
            m_LastInClearing = false;
            return;
        }
        if (!m_LastInClearing && DataManager.Instance.IsVibrateOn()) Vibration.VibratePeek();
        m_LastInClearing = true;
        foreach (var tile in set)
        {
            var piece = tile.BlockPieceChild;
            // Landing tiles in the set hold no piece yet; HighlightCastedTilesAsEmpty has already
            // coloured them.
            if (piece == null) continue;
            if (v) piece.ChangeDisplayColor(block.BlockData?.Color);
            else piece.SetLock(false);
        }
    }

    /// <summary>
    /// Needs the line's ends in the finder's list for both showing and removing: with the list
    /// empty, false returns early and the marker stays.
    /// </summary>
    public void HighlightLineTiles(bool v)
    {
        var ends = FindTileMgr.Instance.LineHighlightTiles;
        var board = Board.Instance;
        if (ends.Count == 0 || board == null) return;
        if (!v)
        {
            // Found by name, one per call, so a marker has to be removed before the next is made.
            var line = board.Transform.Find(BoardTemplates.LineMarkerName);
            if (line != null) Destroy(line.GameObject);
            return;
        }
        var marker = Templates.Instantiate(BoardTemplates.LineMarker, board.Transform);
        marker.Name = BoardTemplates.LineMarkerName;
        var a = ends[0].Transform.Position;
        var b = ends[^1].Transform.Position;
        // Halfway between the first and last tile: ends at y 100 and 800 put it at 450.
        marker.Transform.Position = (a + b) / 2;
        // LineBlastRow clears a column, as CheckLineBlast assigns it, hence the quarter turn for
        // this item.
        if (block?.BlockData?.Item == ItemType.LineBlastRow) marker.Transform.LocalRotation = 90;
    }

    public void HighlightBombTiles(bool v)
    {
        var tiles = FindTileMgr.Instance.BombHighlightTiles;
        var board = Board.Instance;
        if (tiles.Count == 0 || board == null) return;
        foreach (var tile in tiles)
        {
            if (!tile.IsEmpty) continue;
            if (v) board.HighlightTileAsEmpty(tile, block?.BlockData?.Color);
            else board.UnHighlightTile(tile);
        }
    }

    /// <summary>
    /// The index counts from 0, unlike a tile's coordinates, which count from 1. A missing board or
    /// an index out of range answers false, the same as a row with a filled tile.
    /// </summary>
    public bool IsCurrentRowEmpty(int xCoordinateOfTile)
    {
        var tiles = Board.Instance?.Tiles;
        if (tiles == null || xCoordinateOfTile < 0 || xCoordinateOfTile >= tiles.GetLength(0)) return false;
        for (int c = 0; c < tiles.GetLength(1); c++)
            if (!tiles[xCoordinateOfTile, c].IsEmpty) return false;
        return true;
    }

    /// <summary>
    /// As IsCurrentRowEmpty, with a 0-based index into the second dimension.
    /// </summary>
    public bool IsCurrentColumnEmpty(int yCoordinateOfTile)
    {
        var tiles = Board.Instance?.Tiles;
        if (tiles == null || yCoordinateOfTile < 0 || yCoordinateOfTile >= tiles.GetLength(1)) return false;
        for (int r = 0; r < tiles.GetLength(0); r++)
            if (!tiles[r, yCoordinateOfTile].IsEmpty) return false;
        return true;
    }

    // ---- release -------------------------------------------------------------------------------

    public void HandlePointerUpEvent()
    {
        if (!canDrag || block == null || slot == null) return;
        canDrag = false;
        DraggableSlotManager.Instance.OnDragEnd();
        block.ShowShadow();
        isInDetectingFilterLoop = false;
        slot.UnflagCanFilterTile();

        var game = GameManager.Instance;
        if (droppable)
        {
            // In a guide the shape may land only on the strategy's target; elsewhere it goes back
            // although the board would accept it.
            if (GameManager.IsInGuide && game.GameStrategy != null && !game.GameStrategy.IsFitInTarget(block.BlockPieces))
            {
                // CancelDrag erases only the landing tiles, so the clear preview has to be undone
                // separately.
                HighlightWillDestoryTiles(false);
                if (canvasGroup != null) canvasGroup.BlocksRaycasts = true;
                CancelDrag();
                return;
            }
            game.UserData.GameData.TotalOperations++;
            if (canvasGroup != null) canvasGroup.BlocksRaycasts = true;
            game.StartRoutine(DoBlockDrop(true, true));
            return;
        }
        // With CancelHolderDetect on, the block must still be over the holder at release; with it
        // off, having passed over it during the drag is enough.
        if (canDropToTempSlot && GameplayManager.Instance.gameplayState != GameplayState.GameOver
            && (BlockManager.Instance.IsBlockCanDropToTempSlot(block) || !Global.RemoteConfig.CancelHolderDetect))
        {
            game.UserData.GameData.TotalOperations++;
            game.StartRoutine(DoDropToTempSlot(false));
            return;
        }
        if (canvasGroup != null) canvasGroup.BlocksRaycasts = true;
        CancelDrag();
    }

    /// <summary>Sends the block back to its slot.</summary>
    public void CancelDrag()
    {
        // Restores the block and its look only; canDrag and the raycast flag are left to the
        // callers.
        if (block == null) return;
        slot?.UpdateRotateMaskAnim(true);
        UnhighlightCastedTiles();
        // Comes after the unhighlighting, which may have wiped tiles of the guide's target.
        if (GameManager.IsInGuide && GameManager.Instance.GameStrategy is Guide1Strategy guide && slot != null)
            guide.HighlightTarget(SlotManager.Instance.Slots.IndexOf(slot));
        block.Transform.Position = new Vector3(startPosition.X, startPosition.Y, 0);
        // Item blocks rest in the slot at full size, ordinary shapes at the slot's own scale.
        float s = IsItemBlock ? 1f : Size.InSlotFloatScaleFactor;
        block.Transform.LocalScale = new Vector3(s, s, block.Transform.LocalScale.Z);
        foreach (var piece in block.BlockPieces) piece.DoClose();
        GameManager.Instance.DragCancel();
    }

    /// <summary>Ends a running drag at once (screens about to open over the game).</summary>
    public void ForceCancelDrag()
    {
        // Cleared before the canDrag test, as a waiting tap is not a drag yet and could otherwise
        // still lift the block.
        _tapPending = false;
        if (!canDrag) return;
        canDrag = false;
        CancelDrag();
        if (canvasGroup != null) canvasGroup.BlocksRaycasts = true;
    }

    /// <summary>Drops the drag state without moving the block.</summary>
    public void InterruptDragState()
    {
        _tapPending = false;
        droppable = canDropToTempSlot = canDrag = isInDetectingFilterLoop = false;
        if (canvasGroup != null) canvasGroup.BlocksRaycasts = true;
        slot?.UnflagCanFilterTile();
        UnhighlightCastedTiles();
        FindTileMgr.Instance.TileSetsWillBeClear.Clear();
        FindTileMgr.Instance.LineHighlightTiles.Clear();
    }

    /// <summary>The largest number of deals made in a row while looking for a shape that fits after a holder move.</summary>
    public const int MaxHolderRedeals = 20;

    /// <summary>Parks the block in the holder slot (after a watched video when this game needs one).</summary>
    public IEnumerator DoDropToTempSlot(bool ignoreAd)
    {
        bool needAd = false;
        var slotHolder = UiDisplayManager.Instance?.gameView?.holderSlot;
        bool isLocked = false;
        // Taken before the first wait and used after it, together with needAd, to tell a revive
        // from a plain holder move.
        bool isRevive = slotHolder?.OnAdEnd != null;
        if (slotHolder != null && slotHolder.m_IsLock)
        {
            isLocked = true;
        }
        else if (slotHolder != null && Global.RemoteConfig.UseHolder && slotHolder.IsNeedPlayAd() && !ignoreAd)
        {
            needAd = true;
            yield return slotHolder.StartRoutine(slotHolder.PlayHolderVideo(false));
        }
        if (canvasGroup != null) canvasGroup.BlocksRaycasts = true;
        yield return null;

        // Asked again after the video: if the holder still wants one, or is locked, the block goes
        // back and nothing has been counted.
        if (!ignoreAd && (isLocked || (slotHolder != null && slotHolder.IsNeedPlayAd())))
        {
            CancelDrag();
            yield break;
        }
        // Frames have passed since the release, and Forget may have dropped the block meanwhile.
        if (block == null || slot == null) yield break;

        var game = GameManager.Instance;
        var mode = game.GameStrategy?.StrategyMode() ?? StrategyMode.Normal;
        var data = GameplayManager.Instance.GameData;
        data.HolderTimes++;

        if (mode == StrategyMode.Adventure)
        {
            int level = ConfigManager.Instance.GetAccumulativeAdventureLevel();
            EventLogger.Instance.LogEvent("UseHolder", "level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            EventLogger.Instance.LogPmEvent("UseHolder", "level", level);
        }
        if (slot.IsRotateShape) RotateMgr.Instance.CompleteDropRotate();

        if (isRevive && needAd)
        {
            var name = mode == StrategyMode.Adventure ? "ReviveChoiceAdv" : "ReviveChoice";
            EventLogger.Instance.LogEvent(name, "choice", "yes");
            EventLogger.Instance.LogPmEvent(name, "choice", "yes");
            data.HolderRevive++;
            data.ContinueTime++;
            data.LastReviveScore = data.CurrentScore;
            // Marks, once, a revive close to the record: with a record of 1000 and an allowance of
            // 200, a score of 1150 qualifies and 1250 does not.
            if (data.IsHighestScore && data.CacheHighestScore > 0
                && data.CacheHighestScore + Global.RemoteConfig.ReviveScoreAfterHighest >= data.CurrentScore
                && !data.UseHighestRevive)
                data.UseHighestRevive = true;
            if (data.ContinueTime == 1) data.FirstReviveScore = data.CurrentScore;
        }

        if (data.OperationSequence.Count > 0 && slot.SlotSave != null)
        {
            // Slot ids 1 to 3 map to shapes 0 to 2, and shape 3 is the holder. Parking the shape
            // of slot 2 gives Shapes[1] a FitSlotId of 4 and copies its name, angle and preferred
            // place to Shapes[3].
            var op = data.OperationSequence[^1];
            int index = slot.SlotSave.Id - 1;
            if (index >= 0 && index < 3 && op.Shapes[index] is { } s)
            {
                s.FitSlotId = 4;
                s.Duration = (int)(data.UseTime - op.StartTime);
                op.Shapes[3] = new PersistenceShape { Name = s.Name, Angle = s.Angle, PreferenceFitPlace = s.PreferenceFitPlace, SlotId = 0 };
            }
        }

        // Kept in a local because the field may be nulled once the slot lets go of its view, while
        // the pieces are still needed after slot.Clear.
        var moved = block;
        SlotManager.Instance.HolderSlot?.FillSlotHolder(moved);
        slot.Clear(false);
        foreach (var piece in moved.BlockPieces) piece.DoClose();

        game.Drop(UiDisplayManager.DropPlace.Holder);

        if (SlotManager.Instance.AreSlotsEmpty())
        {
            // After a watched video the new deal should be playable, so it is repeated; otherwise
            // a single deal stands, whatever it holds.
            if (Global.RemoteConfig.CheckRefreshAfterHolder && needAd)
                RedealUntilSomeShapeFits();
            else
                SlotManager.Instance.SpawnNewBlockSet((string?)null);
        }

        // The game-over check comes last, as it must judge the board against the slots after any
        // new deal; in mode 1 it is passed on as a callback.
        if (Global.GetGameMode() == 1) ShowGuideOrView(GameplayManager.Instance.DetectGameOver);
        else GameplayManager.Instance.DetectGameOver();
    }

    /// <summary>
    /// Deals again until some offered shape fits the board, at most <see cref="MaxHolderRedeals"/> times: a
    /// board on which no shape of the band can fit would otherwise deal for ever; the last deal then
    /// stands and the game-over check that follows takes over.
    /// </summary>
    private static void RedealUntilSomeShapeFits()
    {
        var manager = SlotManager.Instance;
        for (int deals = 0; deals < MaxHolderRedeals; deals++)
        {
            manager.SpawnNewBlockSet((string?)null);
            // Refreshes the slots' fit state before CanFitToBoard is read for the new shapes; one
            // that fits is enough.
            manager.UpdateFillState();
            if (manager.Slots.Any(s => s != null && !s.IsEmpty && s.CanFitToBoard)) return;
        }
        Log.Warning($"no dealt shape fits the board after {MaxHolderRedeals} deals; the last deal stands");
    }
}
