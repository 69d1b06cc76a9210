using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using System.Collections;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// One cell view, inside a block (laid out by its logical coordinate: cell units, origin at the mask's
/// centre, x right, y up) or on the board (a child of its tile). It carries its colour, a state number,
/// an optional collectible with hits left, and the cell's animations: moving into a tile, spreading and
/// closing while dragged, shrinking away when cleared, colour fades and the grey "locked" look.
/// </summary>
public partial class BlockPiece : Component
{
    public const float _alignTweenDuration = 0.03f;

    public Tile? CastedTile;
    public float DisplayXCoordinateOfBlock;
    public float DisplayYCoordinateOfBlock;
    public int YCoordinateOfTile;
    public int XCoordinateOfTile;
    public Vector2 LogicCoordinateOfBlock;
    public Vector2 OriginalLogicCoordinateOfBlock;
    public RectTransform? Rect;
    public string? BlockDataColor;
    public int BlockDataState;
    public string? BlockDataCollection;
    public int TriggerTimes;
    // The settle into a tile while it plays (null once it ended or was stopped), and the one kept to play it again.
    private Sequence? _dropTweenSequence;
    private Sequence? _keptSettle;
    private Vector3 _keptSettlePlace, _keptSettleScale;
    private Tween? disperseTween;
    // The fall of a cleared piece, kept to play again at its next clear (see Fall).
    private Tweener? _keptShrink;
    private Sequence? _keptStay;
    private Action? _shrunk, _stayed;
    public Image? Body;
    public Image? m_img_Collection;
    public Image? m_img_Lock;
    public Image? m_img_Mask;
    public Transform? m_TempParent;

    /// <summary>
    /// Set when a clear has emptied this piece's tile: from then on the piece no longer counts as the
    /// tile's piece, though it stays under the tile until its fall starts.
    /// </summary>
    internal bool m_Cleared;

    private Transform? _effect;

    public Transform? Effect => _effect ??= Transform.Find("Effect");

    protected override void Awake()
    {
        Rect = Transform;
        Messenger.AddListener(GameConfig.EVENT.CHANGE_SKIN, OnSkinChanged);
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveListener(GameConfig.EVENT.CHANGE_SKIN, OnSkinChanged);
        if (m_img_Mask != null) m_img_Mask.KillTweens();
        if (Body != null) Body.KillTweens();
        if (m_img_Collection != null) m_img_Collection.KillTweens();
        Transform.KillTweens();
        _keptSettle?.Kill();
        _keptSettle = null;
        _keptShrink?.Kill();
        _keptShrink = null;
        _keptStay?.Kill();
        _keptStay = null;
        _dropTweenSequence = null;
        disperseTween = null;
    }

    private void OnSkinChanged()
    {
        if (Body != null && BlockDataColor != null) Body.Sprite = WorkSpace.BlockInformations.GetColorSprite(BlockDataColor, true);
    }

    private static WorkSpace.SizeConfig Size => GameManager.m_Config;

    public void Setup(float xCoordinateOfBlock, float yCoordinateOfBlock)
    {
        HideMask();
        OriginalLogicCoordinateOfBlock = new Vector2(xCoordinateOfBlock, yCoordinateOfBlock);
        DisplayXCoordinateOfBlock = xCoordinateOfBlock;
        DisplayYCoordinateOfBlock = yCoordinateOfBlock;
    }

    internal void HideMask()
    {
        if (m_img_Mask != null) m_img_Mask.GameObject.SetActive(false);
    }

    /// <summary>Moves the piece under <see cref="CastedTile"/>, at the in-tile place and scale (over 0.03 s with animation).</summary>
    public void SetParentAsCastedTile(bool createAnim)
    {
        disperseTween?.Kill(complete: true);
        disperseTween = null;
        _dropTweenSequence?.Complete();
        Transform.KillTweens();
        var tile = CastedTile;
        if (tile == null) return;

        Transform.SetParent(tile.Transform, true);
        Transform.LocalRotation = 0;
        XCoordinateOfTile = tile.XCoordinate;
        YCoordinateOfTile = tile.YCoordinate;

        var place = new Vector3(Size.InTileLocalPosition.X, Size.InTileLocalPosition.Y, 0);
        var scale = new Vector3(Size.InTileScaleFactor);
        if (createAnim)
        {
            _dropTweenSequence = Settle(place, scale);
        }
        else
        {
            Transform.LocalPosition = place;
            Transform.LocalScale = scale;
        }
    }

    /// <summary>
    /// The settle into the tile: moving and scaling to the in-tile place and scale over 0.03 s, from where the
    /// piece is when it starts. Every placement of every piece plays one, so the piece keeps its sequence and
    /// plays it again (<see cref="Tween.Replay"/>) as a new one would play. The kept one has no target of its
    /// own: killing the transform's tweens (here, when the piece goes) would end it for good; the piece stops
    /// it itself wherever it stopped the one it made before (<see cref="StopSettle"/>).
    /// </summary>
    private Sequence Settle(Vector3 place, Vector3 scale)
    {
        var kept = _keptSettle;
        if (kept != null && kept.IsActive && _keptSettlePlace == place && _keptSettleScale == scale)
        {
            kept.Replay();
            return kept;
        }
        kept?.Kill();
        kept = Tween.Sequence();
        kept.Append(Transform.MoveLocalTo(place, _alignTweenDuration));
        kept.Join(Transform.ScaleTo(scale, _alignTweenDuration));
        kept.SetAutoKill(false);
        _keptSettle = kept;
        _keptSettlePlace = place;
        _keptSettleScale = scale;
        return kept;
    }

    /// <summary>Stops the settle where it stands, as killing it would; it stays kept for the next placement.</summary>
    private void StopSettle()
    {
        _dropTweenSequence?.Pause();
        _dropTweenSequence = null;
    }

    public void ForceClearAnim()
    {
        Log.Info("[block piece] force clear");
        disperseTween?.Kill();
        disperseTween = null;
        StopSettle();
        Transform.KillTweens();
    }

    /// <summary>Spreads the piece to its dragged layout.</summary>
    public void DoDisperse()
    {
        disperseTween?.Kill();
        var end = new Vector3(DisplayXCoordinateOfBlock * Size.PieceDisperseWidth, DisplayYCoordinateOfBlock * Size.PieceDisperseHeight, 0);
        disperseTween = Transform.MoveLocalTo(end, 0.2f);
    }

    /// <summary>Closes the piece up to its compact slot layout.</summary>
    public void DoClose()
    {
        disperseTween?.Kill();
        disperseTween = null;
        Transform.LocalPosition = new Vector3(DisplayXCoordinateOfBlock * Size.PieceDisperseWidth * 1.1f, DisplayYCoordinateOfBlock * Size.PieceDisperseHeight * 1.2f, 0);
        Transform.MoveLocalTo(new Vector3(DisplayXCoordinateOfBlock * Size.BlockPieceWidth, DisplayYCoordinateOfBlock * Size.BlockPieceHeight, 0), 0.2f);
    }

    /// <summary>Counts one clear hit and shows its state; true when it empties the piece, whose drop then ends at once.
    /// <paramref name="delayDestroy"/> tells whether the state shown wants the piece kept a moment longer.</summary>
    private bool TakeClearHit(out bool delayDestroy)
    {
        bool empties = WillEmpty(true);
        TriggerTimes--;
        delayDestroy = false;
        UpdateTriggerState(TriggerTimes, ref delayDestroy, true, false);
        if (empties) _dropTweenSequence?.Complete();
        return empties;
    }

    /// <summary>One clear hit without the shrink; true when the hit empties (and destroys) the piece.</summary>
    public bool DoDrop()
    {
        if (!TakeClearHit(out var delayDestroy)) return false;
        if (delayDestroy) StartRoutine(Delay(1f, Discard));
        else Discard();
        return true;
    }

    /// <summary>One clear hit with the shrink; true when the hit empties the piece (destroyed after the shrink and 1 s).</summary>
    public bool DoDropWithAnim()
    {
        if (!TakeClearHit(out var delayDestroy)) return false;
        if (!delayDestroy)
        {
            Fall();
            return true;
        }
        // Only a collectible's last state asks for the longer stay, and such a piece is not kept for reuse.
        Transform.ScaleTo(1f, FallShrinkSeconds)
            .OnComplete(() =>
            {
                if (this && IsActiveAndEnabled) StartRoutine(Delay(FallStaySeconds, Discard));
                else Discard();
            });
        return true;
    }

    private const float FallShrinkSeconds = 0.2f, FallStaySeconds = 1f;

    /// <summary>
    /// A cleared piece's fall: it shrinks away, stays a second and goes back to the shelf. Every clear of
    /// every piece plays one, so the piece keeps both parts and plays them again (<see cref="Tween.Replay"/>)
    /// as new ones would play. While it shrinks, the shrink has the piece's transform as target, as a new one
    /// would have: killing or completing the transform's tweens finds it (a killed one is built anew at the
    /// next fall). The stay answers to no target, as the routine that waited it before did not.
    /// </summary>
    private void Fall()
    {
        var shrink = _keptShrink;
        if (shrink is { IsActive: true })
        {
            shrink.SetTarget(Transform);
            shrink.Replay();
            return;
        }
        _keptShrink = Transform.ScaleTo(0f, FallShrinkSeconds).OnComplete(_shrunk ??= Shrunk).SetAutoKill(false);
    }

    private void Shrunk()
    {
        // Ended, as the one made for each fall was gone at its end: the transform's tweens no longer include it.
        _keptShrink?.SetTarget(null);
        if (!(this && IsActiveAndEnabled))
        {
            Discard();
            return;
        }
        var stay = _keptStay;
        if (stay is { IsActive: true }) stay.Replay();
        else _keptStay = NewStay();
    }

    private Sequence NewStay() => Tween.Sequence().AppendInterval(FallStaySeconds).OnComplete(_stayed ??= Stayed).SetAutoKill(false);

    // A piece gone inactive meanwhile would have stopped the routine that waited before, and stayed where it was.
    private void Stayed()
    {
        if (this && IsActiveAndEnabled) Discard();
    }

    /// <summary>
    /// Builds the settle and the fall the piece keeps, stopped, so that its first placement and its first clear
    /// play them again as they play them later (for pieces stocked ahead of the deals, on idle frames).
    /// </summary>
    internal void KeepAnimationsReady()
    {
        if (_keptSettle == null)
        {
            Settle(new Vector3(Size.InTileLocalPosition.X, Size.InTileLocalPosition.Y, 0), new Vector3(Size.InTileScaleFactor)).Pause();
        }
        if (_keptShrink == null)
        {
            Fall();
            StopFall();
        }
        _keptStay ??= NewStay().SetAutoPlay(false);
    }

    /// <summary>Stops a fall where it stands, as a piece handed back stopped the shrink and the routine before.</summary>
    private void StopFall()
    {
        if (_keptShrink != null)
        {
            _keptShrink.Pause();
            _keptShrink.SetTarget(null);
        }
        _keptStay?.Pause();
    }

    public void UpdateDataColor(string? color)
    {
        BlockDataColor = color;
        if (Body != null) Body.Sprite = color == null ? null : WorkSpace.BlockInformations.GetColorSprite(color, true);
    }

    public void UpdateDataColorWithFade0(string? color)
    {
        UpdateDataColor(color);
        if (Body != null) Body.Color = Color.White.WithAlpha(0);
        if (HasCollection() && m_img_Collection != null) m_img_Collection.Color = Color.White.WithAlpha(0);
    }

    public void UpdateDataColorAndFade(string? color, Action? callback)
    {
        BlockDataColor = color;
        if (Body == null) { callback?.Invoke(); return; }
        Body.Sprite = color == null ? null : WorkSpace.BlockInformations.GetColorSprite(color, true);
        Body.Color = Body.Color.WithAlpha(0);
        FadeImage(Body, 1f, 0.1f).OnComplete(callback);
    }

    public void Fade1OrChangeColor(string? color, float duration, Action? callback)
    {
        if (Body != null && Body.Color.A <= 0)
        {
            FadeImage(Body, 1f, duration).OnComplete(callback);
            return;
        }
        if (m_img_Mask == null) { callback?.Invoke(); return; }
        m_img_Mask.Sprite = color == null ? null : WorkSpace.BlockInformations.GetColorSprite(color, true);
        m_img_Mask.Color = m_img_Mask.Color.WithAlpha(0);
        m_img_Mask.GameObject.SetActive(true);
        FadeImage(m_img_Mask, 1f, duration).OnComplete(callback);
    }

    public void FadeColor1(Action? callback)
    {
        if (Body == null) { callback?.Invoke(); return; }
        FadeImage(Body, 1f, 0.15f).OnComplete(callback);
    }

    public void FadeColor0(float duration, Action? callback)
    {
        if (HasCollection() && m_img_Collection != null) FadeImage(m_img_Collection, 0f, duration);
        if (Body == null)
        {
            callback?.Invoke();
            Discard();
            return;
        }
        FadeImage(Body, 0f, duration).OnComplete(() =>
        {
            callback?.Invoke();
            Discard();
        });
    }

    public void TransToLock(float duration, Action? callback)
    {
        if (m_img_Mask == null) { callback?.Invoke(); return; }
        m_img_Mask.Sprite = GetHuiColorSprite();
        m_img_Mask.Color = m_img_Mask.Color.WithAlpha(0);
        m_img_Mask.GameObject.SetActive(true);
        FadeImage(m_img_Mask, 1f, duration).OnComplete(callback);
    }

    private static Tweener FadeImage(Image image, float alpha, float duration) =>
        Tween.To(() => image.Color.A, a => image.Color = image.Color.WithAlpha(a), alpha, duration).SetTarget(image);

    /// <summary>Greys a plain piece (true) or gives it its colour again (false); a collectible piece keeps its look.</summary>
    public void SetLock(bool a)
    {
        if (HasCollection() || Body == null) return;
        Body.Sprite = a ? GetHuiColorSprite() : BlockDataColor == null ? null : WorkSpace.BlockInformations.GetColorSprite(BlockDataColor, true);
    }

    /// <summary>Shows another colour's sprite on a plain piece without changing its colour name (the clear preview).</summary>
    public void ChangeDisplayColor(string? color)
    {
        if (HasCollection() || Body == null) return;
        Body.Sprite = color == null ? null : WorkSpace.BlockInformations.GetColorSprite(color, true);
    }

    /// <summary>The grey sprite: the skin's colour name + "_hui" when the package has one, else the skin's "hui".</summary>
    public Sprite? GetHuiColorSprite() => WorkSpace.BlockInformations.GetGreySprite(BlockDataColor);

    public string? GetDataColor() => BlockDataColor;
    public int GetDataState() => BlockDataState;
    public void UpdateDataState(int v) => BlockDataState = v;

    /// <summary>An item block's icon in place of the cell body.</summary>
    public void ShowItem(ItemType item)
    {
        var template = item switch
        {
            ItemType.Bomb => BoardTemplates.ItemBomb,
            ItemType.LineBlastColumn => BoardTemplates.ItemLineColumn,
            ItemType.LineBlastRow => BoardTemplates.ItemLineRow,
            _ => null,
        };
        if (template == null) return;
        if (Body != null) Body.Enabled = false;
        Templates.Instantiate(template, Transform);
    }

    /// <summary>Ends the piece's part in play: it goes back to the block views kept for the next deals (see <see cref="BlockViewPool"/>).</summary>
    public void Discard()
    {
        if (this) BlockManager.Instance.Pool.HandBack(this);
    }

    /// <summary>
    /// Sets a piece that has played out back to how the piece template builds it, for a next deal; false
    /// when it carries more than the template builds (a collectible with its lock parts and effects, an item
    /// icon), which is then not kept.
    /// </summary>
    internal bool ResetForReuse()
    {
        if (_lockParts || HasCollection() || Body == null || !Body.Enabled || m_img_Collection == null || m_img_Lock == null
            || m_img_Mask == null || Transform.ChildCount != BoardTemplates.PieceParts || Effect is not RectTransform effect || effect.ChildCount != 0)
            return false;
        StopAllRoutines();
        disperseTween?.Kill();
        disperseTween = null;
        StopSettle();
        StopFall();
        Transform.KillTweens();
        CastedTile = null;
        DisplayXCoordinateOfBlock = DisplayYCoordinateOfBlock = 0;
        XCoordinateOfTile = YCoordinateOfTile = 0;
        LogicCoordinateOfBlock = OriginalLogicCoordinateOfBlock = Vector2.Zero;
        BlockDataColor = null;
        BlockDataState = 0;
        BlockDataCollection = null;
        TriggerTimes = 0;
        m_TempParent = null;
        m_Cleared = false;

        var size = BoardTemplates.PieceSize;
        GameObject.SetActive(true);
        BlockViewPool.ResetTransform(Transform, size);
        ResetPart(Body, size, shown: true, enabled: true);
        ResetPart(m_img_Collection, size * 0.8f, shown: false, enabled: true);
        ResetPart(m_img_Lock, size, shown: false, enabled: false);
        ResetPart(m_img_Mask, size, shown: false, enabled: true);
        effect.KillTweens();
        BlockViewPool.ResetTransform(effect, size);
        effect.GameObject.SetActive(true);
        return true;
    }

    private static void ResetPart(Image image, Vector2 size, bool shown, bool enabled)
    {
        image.KillTweens();
        image.Transform.KillTweens();
        BlockViewPool.ResetTransform(image.Transform, size);
        image.Sprite = null;
        image.Color = Color.White;
        image.RaycastTarget = false;
        image.Enabled = enabled;
        image.GameObject.SetActive(shown);
    }

    public IEnumerator Delay(float seconds, Action? action)
    {
        yield return new WaitForSeconds(seconds);
        action?.Invoke();
    }
}
