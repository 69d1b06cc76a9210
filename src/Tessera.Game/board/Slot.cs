/*
 * Binds a saved record to a pooled block and manages that block until it is placed or handed back.
 * Setup comes first: it fetches the block, notes its starting angle and rotation, then poses it.
 * The fit checks store their answer in FitsToBoardInfo, which the greying and the single-place
 * hint read, so a check has to precede the hint. Turning changes the angle in the block's data at
 * once, while the view follows through a tween. RevertRotate returns to the noted start,
 * ResetRotate to a given angle, and Clear ends the binding.
 */
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using static BlockManager;

/// <summary>
/// One of the offering places under the board, bound to a saved slot record of the running game. It shows
/// the record's shape as a <see cref="Block"/> turned to the record's angle, keeps the last fit check,
/// greys a shape that fits nowhere, shows the single possible place while a shape is lifted, and turns
/// shapes for the rotate guide and props. The holder slot is a slot too.
/// </summary>
public class Slot : Component
{
    public static readonly Vector2 blockInHolderPosition = Vector2.Zero;
    public static readonly Vector2 blockInSlotPosition = Vector2.Zero;

    protected Slot_Save? _slotSave;
    private Block? _block;
    private WorkSpace.SlotEffectItem? _appearEffect;
    /// <summary>
    /// Angle and view rotation noted when the shape arrived; RevertRotate goes back to them and
    /// IsRotateShape compares with the angle.
    /// </summary>
    public int OriginalAngle;
    public float OriginalBlockRotate;
    public bool IsTempSlot;
    public GameObject? RotateMark;
    public bool m_HasRotate;
    /// <summary>
    /// Answer of the last fit check, null before one or when the shape has no name. Turning the
    /// shape does not refresh it, so check again after a turn.
    /// </summary>
    public FitsToBoardInfo? FitsToBoardInfo;
    public List<Tile> flaggedTileSet = new();
    public bool isInRotateAnimation;
    public Tween? blockRotateTween;
    public bool m_TempUseRotate;
    /// <summary>
    /// Angle held when EnableRotate(true) took effect, to which EnableRotate(false) returns the
    /// shape.
    /// </summary>
    public int m_TempAngle;

    public Slot_Save? SlotSave => _slotSave;

    public Block? Block
    {
        get => _block != null ? _block : null;
        set => _block = value;
    }

    /// <summary>
    /// A slot without a record counts as empty, and setting the value then does nothing. Otherwise
    /// the flag lives in the record itself, so writing it changes the saved state too.
    /// </summary>
    public bool IsEmpty
    {
        get => _slotSave == null || _slotSave.IsEmpty;
        set { if (_slotSave != null) _slotSave.IsEmpty = value; }
    }

    public bool CanFitToBoard => FitsToBoardInfo is { CanFitBoard: true };

    /// <summary>
    /// Compares angles, not taps: a shape that starts at 90 and is tapped four times passes 180,
    /// 270 and 0, returns to 90 and counts as not rotated.
    /// </summary>
    public bool IsRotateShape => Block != null && Block.BlockData != null && Block.BlockData.Angle != OriginalAngle;

    /// <summary>
    /// Needs a block, then any one of three permissions: the global switch, the shape's own flag,
    /// or the temporary one from EnableRotate.
    /// </summary>
    public bool CanRotate()
    {
        if (Block == null) return false;
        return GameManager.IsForceAllRotate || (Block.BlockData?.CanRotate ?? false) || m_TempUseRotate;
    }

    public Transform? GetRotateMark() => RotateMark?.Transform;

    public DraggableSlot? Draggable => GetComponent<DraggableSlot>();

    public virtual void Setup(Slot_Save? slotSave)
    {
        _slotSave = slotSave;
        // Cleared for each new shape so that its first turn is counted in RevolveUse again.
        m_HasRotate = false;
        if (slotSave == null || slotSave.IsEmpty || slotSave.BlockData == null)
        {
            SetRotateMark(false);
            return;
        }
        if (!IsTempSlot) ShowAppearEffect();

        var block = BlockManager.Instance.GetBlock();
        Block = block;
        block.Setup(slotSave.BlockData);
        block.Transform.SetParent(Transform, true);
        var at = IsTempSlot ? blockInHolderPosition : blockInSlotPosition;
        block.Transform.LocalPosition = new Vector3(at.X, at.Y, 0);

        Draggable?.Setup();

        OriginalAngle = slotSave.BlockData.Angle;
        // Read before ForceChangeRotate poses the block, so this is the rotation from before the
        // saved angle was applied.
        OriginalBlockRotate = block.Transform.LocalRotation;
        ForceChangeRotate(slotSave.BlockData.Name ?? "", slotSave.BlockData.Angle);
        SetRotateMark(slotSave.BlockData.CanRotate);
    }

    // The glow of new shapes: the slot plays its last one again when that one has finished (a deal that
    // comes while it still plays gets a new one, as every deal did, and the old one removes itself).
    private void ShowAppearEffect()
    {
        var kept = _appearEffect;
        // A glow already being destroyed cannot be replayed, even if it has finished.
        if (kept != null && kept.IsDone && !kept.GameObject.IsDestroying)
        {
            kept.Transform.SetAsLastSibling();
            PlaceAppearEffect(kept.Transform);
            kept.Replay();
            return;
        }
        if (kept != null) kept.KeptForReplay = false;
        _appearEffect = null;
        var effect = Templates.TryInstantiate(BoardTemplates.SlotEffect, Transform);
        if (effect == null) return;
        PlaceAppearEffect(effect.Transform);
        _appearEffect = effect.GetComponent<WorkSpace.SlotEffectItem>();
        if (_appearEffect != null) _appearEffect.KeptForReplay = true;
    }

    private static void PlaceAppearEffect(Transform effect)
    {
        effect.LocalPosition = new Vector3(0, 10, 0);
        effect.LocalScale = Vector3.One;
    }

    protected void SetRotateMark(bool shown)
    {
        if (RotateMark == null) return;
        RotateMark.SetActive(shown);
        UpdateRotateMaskAnim(shown);
    }

    /// <summary>
    /// Replays a saved angle in quarter turns, because the block changes its cells one step at a
    /// time: 270 runs the steps 90, 180 and 270, then the view is posed once. Angle 0 needs no
    /// work.
    /// </summary>
    public void ForceChangeRotate(string blockType, int angle)
    {
        if (angle == 0 || !WorkSpace.BlockInformations.CanRotateBlockType(blockType) || Block == null) return;
        for (int k = 1; k <= angle / 90; k++) Block.ChangeBlockTypeCourseOfRotate(blockType, 90 * k, false);
        PoseAtAngle(angle);
    }

    // The view turns clockwise on screen (negative z) while every cell turns back, so cell sprites stay upright.
    private void PoseAtAngle(int angle)
    {
        if (Block == null) return;
        Block.Transform.LocalRotation = -angle;
        foreach (var piece in Block.BlockPieces)
        {
            piece.Transform.LocalRotation = angle;
            piece.Transform.Pivot = new Vector2(0.5f, 0.5f);
        }
    }

    public void CheckCanFitCurrentAngle()
    {
        // The record's data stands in when there is no block, so the fit can be checked without
        // one on show.
        var data = Block?.BlockData ?? _slotSave?.BlockData;
        FitsToBoardInfo = data?.Name == null ? null : BlockManager.Instance.IsCurrentAngleFit(data.Name, data.Angle);
    }

    public void CheckCanFitAllAngle()
    {
        var data = Block?.BlockData ?? _slotSave?.BlockData;
        // Other angles count only if the player may turn the shape; otherwise a fit he cannot
        // reach would keep it from greying.
        if (CanRotate() && data?.Name != null) FitsToBoardInfo = BlockManager.Instance.IsAllAngleFit(data.Name, data.Angle);
        else CheckCanFitCurrentAngle();

        // No answer counts as no fit, so a shape that could not be checked is greyed as well.
        if (Global.RemoteConfig.EnableBlockHint && Block != null)
            Block.SetLock(FitsToBoardInfo == null || !FitsToBoardInfo.CanFitBoard);
    }

    /// <summary>When the shape fits at exactly one place, that place's tiles blink in the shape's colour.</summary>
    public bool FlagCanFilterTileIfNeed()
    {
        var info = FitsToBoardInfo;
        if (info == null || !info.OnlyOnePlace || Block == null) return false;
        flaggedTileSet.Clear();
        var board = Board.Instance;
        var tiles = board?.Tiles;
        var u = Block.upLeftCornerPieceCoordinate;
        foreach (var piece in Block.BlockPieces)
        {
            var p = piece.LogicCoordinateOfBlock;
            // FitPlace holds the row in X and the column in Y, and is where the upper left piece
            // goes. Rows grow downwards while piece Y grows upwards, hence the minus: with
            // FitPlace (3, 4), upper left piece (0, 1) and piece (1, 0), the tile is row 4, column
            // 5.
            int column = (int)(info.FitPlace.Y + (p.X - u.X));
            int row = (int)(info.FitPlace.X - (p.Y - u.Y));
            Log.Info(row + "   " + column);
            // Cells outside the board, or all cells when there is no board, are skipped, yet the
            // method still answers true.
            if (tiles == null || row < 0 || column < 0 || row >= tiles.GetLength(0) || column >= tiles.GetLength(1)) continue;
            var tile = tiles[row, column];
            flaggedTileSet.Add(tile);
            tile.PlayTileHintAnimation(piece.BlockDataColor);
        }
        return true;
    }

    public void UnflagCanFilterTile()
    {
        foreach (var tile in flaggedTileSet)
            if (tile != null) tile.StopTileHintAnimation();
        flaggedTileSet.Clear();
    }

    public void UpdateRotateMaskAnim(bool showing)
    {
        var anim = RotateMark?.GetComponentInChildren<TweenAnimation>(true);
        if (anim == null) return;
        if (showing) anim.Play(); else anim.Pause();
    }

    public void StartRotateAnimation()
    {
        if (IsEmpty || WorkSpace.BlockInformations.CanRotateBlockType(Block?.BlockData?.Name ?? "")) isInRotateAnimation = true;
    }

    public void StopRotateAnimation() => isInRotateAnimation = false;

    /// <summary>
    /// With destroyBlockIn the block goes back to the pool; without it the slot only lets go, and
    /// the block belongs to whoever took it. The record keeps its shape data but is marked empty,
    /// which is enough for Setup to ignore it.
    /// </summary>
    public void Clear(bool destroyBlockIn)
    {
        if (Block != null)
        {
            if (destroyBlockIn)
            {
                // The drag handler drops its hold first, so it does not keep a block that the pool
                // may hand out again.
                Draggable?.Forget(Block);
                BlockManager.Instance.Pool.HandBack(Block);
            }
            Block = null;
        }
        else
        {
            _block = null;
        }
        IsEmpty = true;
        m_TempUseRotate = false;
        isInRotateAnimation = false;
        SetRotateMark(false);
    }

    /// <summary>One tap of a rotation: a quarter turn clockwise over 0.1 s; false for a shape with one distinct rotation.</summary>
    public bool TryRotateBlockIn()
    {
        var block = Block;
        var data = block?.BlockData;
        if (block == null || data?.Name == null || !WorkSpace.BlockInformations.CanRotateBlockType(data.Name)) return false;
        // Counts shapes turned, not taps: three taps on one shape add one.
        if (!m_HasRotate)
        {
            m_HasRotate = true;
            GameManager.Instance.UserData.GameData.RevolveUse++;
        }
        // The data turns at once, before the animation, so a drop or fit check during the 0.1 s
        // already sees the new angle; 270 goes on to 0.
        data.Angle += 90;
        if (data.Angle >= 360) data.Angle = 0;
        block.ChangeBlockTypeCourseOfRotate(data.Name, data.Angle, false);
        // A turn still running is finished first. The new target is computed from the current
        // rotation, so a quick second tap would otherwise start from a half-turned view. Its
        // callback also resets the pivots, so it must run before they are shifted below.
        blockRotateTween?.Complete(withCallbacks: true);
        foreach (var piece in block.BlockPieces) piece.Transform.Pivot = new Vector2(0.521f, 0.57f);
        blockRotateTween = block.Transform.RotateLocalTo(block.Transform.LocalRotation - 90f, 0.1f)
            .SetEase(Ease.OutSine)
            .OnComplete(() =>
            {
                // The callback keeps the block it started with, since the slot may hold another by
                // now, and stops if that block is gone.
                if (!block) return;
                foreach (var piece in block.BlockPieces)
                {
                    // Cells lean with the block during the turn and are set upright here: the
                    // block went 90 one way, each cell goes 90 back.
                    piece.Transform.LocalRotation += 90f;
                    piece.Transform.Pivot = new Vector2(0.5f, 0.5f);
                }
            });
        return true;
    }

    public void RevertRotate()
    {
        var block = Block;
        var data = block?.BlockData;
        if (IsEmpty || block == null || data?.Name == null || data.Angle == OriginalAngle) return;
        // The running turn is stopped first, or it would go on moving the block after the rotation
        // is restored.
        blockRotateTween?.Kill();
        block.Transform.LocalRotation = OriginalBlockRotate;
        block.ChangeBlockTypeCourseOfRotate(data.Name, OriginalAngle, true);
        foreach (var piece in block.BlockPieces) piece.Transform.LocalRotation = 0;
    }

    public void EnableRotate(bool a)
    {
        var data = Block?.BlockData;
        if (a)
        {
            // Shapes with a single distinct rotation are refused, since turning them would change
            // nothing.
            if (IsEmpty || data?.Name == null || WorkSpace.BlockInformations.CheckShapeRotateCount(data.Name) <= 1) return;
            m_TempUseRotate = true;
            SetRotateMark(true);
            m_TempAngle = data.Angle;
            return;
        }
        m_TempUseRotate = false;
        SetRotateMark(false);
        if (Block != null && data?.Name != null)
        {
            // ResetRotate must run before the angle is written: it walks from data.Angle and
            // returns at once if that already equals the target. Turning the mode off relies on
            // m_TempAngle, so it should follow an EnableRotate(true) on the same shape.
            ResetRotate(data.Name, m_TempAngle);
            data.Angle = m_TempAngle;
        }
    }

    /// <summary>
    /// Steps only forwards, a quarter at a time, wrapping after 270: from 270 to 90 it runs 0 and
    /// 90. The view is then set straight to the target, without a tween.
    /// </summary>
    public void ResetRotate(string blockType, int angle)
    {
        var block = Block;
        var data = block?.BlockData;
        if (block == null || data == null || !WorkSpace.BlockInformations.CanRotateBlockType(blockType) || angle == data.Angle) return;
        int a = data.Angle;
        // At most four steps: an angle that is no quarter turn is never reached.
        for (int step = 0; step < 4 && a != angle; step++)
        {
            a = a == 270 ? 0 : a + 90;
            block.ChangeBlockTypeCourseOfRotate(blockType, a, false);
        }
        PoseAtAngle(angle);
    }

    public void AutoFillToBoardCoordinate(Vector2Int coordinate)
    {
    }
}
