using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;
using WorkSpace;

/// <summary>
/// The view of one offered shape: one <see cref="BlockPiece"/> per cell of the shape's mask, coloured
/// in the record's colour, with a drop shadow (or an item icon), and a collectible on one random cell.
/// It keeps the pieces' logical coordinates (cell units, origin at the mask's centre, y up) that the drop
/// test uses, and turns them by quarter turns when the shape is rotated.
/// </summary>
public class Block : Component
{
    /// <summary>The node the shadow cells hang under.</summary>
    public const string ShadowName = "shadow";

    public string blockPiecePrefab = BoardTemplates.BlockPiece;
    public CanvasGroup? group;
    public Vector2Int FitToBoardCoordinate;
    public List<BlockPiece> BlockPieces = new();
    public int XTileCount;
    public int YTileCount;
    public Vector2 upLeftCornerPieceCoordinate;
    public BlockData? BlockData;
    public Vector2 shadowOffset0 = new(7, -12);
    public Vector2 shadowOffset90 = new(12, 7);
    public Vector2 shadowOffset180 = new(-7, 12);
    public Vector2 shadowOffset270 = new(-12, -7);
    public RectTransform? m_Shadow;
    public bool m_InAnim;

    public bool InAnim => m_InAnim;

    private bool IsItem => BlockData != null && BlockData.Item != ItemType.Default;

    protected override void Awake()
    {
        Messenger.AddListener(GameConfig.EVENT.CHANGE_SKIN, OnSkinChanged);
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveListener(GameConfig.EVENT.CHANGE_SKIN, OnSkinChanged);
        Transform.KillTweens();
        _fadeIn?.Kill();
        _fadeIn = null;
    }

    /// <summary>Logical coordinate of the top-left cell of a rows × cols mask.</summary>
    public static Vector2 UpLeftCorner(int rows, int cols) => new(0.5f - cols / 2f, rows / 2f - 0.5f);

    /// <summary>Logical coordinate of mask cell (i, j).</summary>
    public static Vector2 CellCoordinate(int i, int j, int rows, int cols) => new(j + 0.5f - cols / 2f, rows / 2f - (i + 0.5f));

    public void Setup(BlockData data)
    {
        BlockData = data;
        BlockPieces.Clear();
        Log.Info(data.Name ?? "");

        var mask = data.Name == null ? null : BlockInformations.GetChildPositionData(data.Name, 0);
        if (mask == null)
        {
            Log.Error(data.Name + " 不存在");
            return;
        }
        int rows = mask.GetLength(0), cols = mask.GetLength(1);
        upLeftCornerPieceCoordinate = UpLeftCorner(rows, cols);
        var size = GameManager.m_Config;
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < cols; j++)
            {
                if (!mask[i, j]) continue;
                var piece = blockPiecePrefab == BoardTemplates.BlockPiece
                    ? BlockManager.Instance.Pool.TakePiece(Transform)
                    : Templates.Instantiate(blockPiecePrefab, Transform).GetComponent<BlockPiece>()
                      ?? throw new InvalidOperationException($"template \"{blockPiecePrefab}\" has no BlockPiece component");
                var c = CellCoordinate(i, j, rows, cols);
                piece.Setup(c.X, c.Y);
                piece.LogicCoordinateOfBlock = c;
                piece.Transform.LocalPosition = new Vector3(c.X * size.BlockPieceWidth, c.Y * size.BlockPieceHeight, 0);
                BlockPieces.Add(piece);
            }
        }
        XTileCount = cols;
        YTileCount = rows;

        UpdateColor();
        UpdateCollection();

        if (IsItem) BlockPieces[0].ShowItem(data.Item);
        else CreateShadow();

        PlayFadeInAnim();
    }

    public void UpdateColor()
    {
        foreach (var piece in BlockPieces) piece.UpdateDataColor(BlockData?.Color);
    }

    public void UpdateCollection()
    {
        var collection = BlockData?.GenerateCollection;
        if (string.IsNullOrEmpty(collection) || BlockPieces.Count == 0) return;
        var data = BlockData!;
        if (data.CollectionPiece < 1 || data.CollectionPiece > BlockPieces.Count)
            data.CollectionPiece = Tessera.Game.Strategy.StrategyRandom.NewGenerator().Next(BlockPieces.Count) + 1;
        BlockPieces[data.CollectionPiece - 1].UpdateDataCollection(collection);
    }

    public void CreateShadow()
    {
        var pool = BlockManager.Instance.Pool;
        var shadow = pool.TakeShadow(Transform);
        var shadowObject = shadow.GameObject;
        shadow.LocalRotation = 0;
        shadow.LocalPosition = Vector3.Zero;
        shadow.LocalScale = Vector3.One;
        shadowObject.Layer = 5; // the user-interface drawing layer
        m_Shadow = shadow;

        var skinShadow = ConfigManager.Instance.GetCurBlockSkinData(DataManager.Instance.CurSkin)?.Shadow;
        foreach (var piece in BlockPieces)
        {
            var item = pool.TakeShadowCell(shadow);
            if (!string.IsNullOrEmpty(skinShadow))
            {
                var image = item.GetComponent<Image>();
                if (image != null) image.Sprite = BlockInformations.GetColorSprite(skinShadow, true);
            }
            item.Transform.LocalRotation = 0;
            item.Transform.LocalPosition = piece.Transform.LocalPosition;
            item.Transform.LocalScale = Vector3.One;
        }
        shadow.SetAsFirstSibling();
        shadow.AnchoredPosition = shadowOffset0;
    }

    public void ShowShadow()
    {
        if (m_Shadow != null) m_Shadow.GameObject.SetActive(true);
    }

    public void HideShadow()
    {
        if (m_Shadow != null) m_Shadow.GameObject.SetActive(false);
    }

    private void OnSkinChanged()
    {
        if (m_Shadow == null) return;
        var skinShadow = ConfigManager.Instance.GetCurBlockSkinData(DataManager.Instance.CurSkin)?.Shadow;
        var sprite = string.IsNullOrEmpty(skinShadow)
            ? BlockInformations.GetColorSprite(BoardTemplates.DefaultShadowColor, false)
            : BlockInformations.GetColorSprite(skinShadow, true);
        foreach (var child in m_Shadow.Children)
        {
            var image = child.GameObject.GetComponent<Image>();
            if (image != null) image.Sprite = sprite;
        }
    }

    /// <summary>
    /// The appear animation: from nothing to a little over size, then to size, in 0.32 s. A kept view plays it
    /// for deal after deal, so it keeps the sequence and plays it again as a new one would play
    /// (<see cref="Tween.Replay"/>), towards the size the game screen's layout gives; the kept one has no target,
    /// so killing the view's tweens (here, when the view goes) would not end it for good: the view stops it
    /// itself where it stopped the one it made before.
    /// </summary>
    public void PlayFadeInAnim()
    {
        m_InAnim = true;
        float e = FadeInScale;
        Transform.LocalScale = Vector3.Zero;
        var g = group;
        if (g != null) g.Alpha = 0;
        var kept = _fadeIn;
        if (kept != null && kept.IsActive && ReferenceEquals(_fadeInGroup, g))
        {
            kept.Replay();
            if (_fadeInScale == e) return;
            // Kept from a layout of another size (stocked before the game screen set its own): the same steps
            // towards this size.
            if (!_fadeInGrow!.HasStarted && !_fadeInSettle!.HasStarted)
            {
                _fadeInGrow.SetEnd(new Vector3(e * 1.2f));
                _fadeInSettle.SetEnd(new Vector3(e));
                _fadeInScale = e;
                return;
            }
        }
        kept?.Kill();
        BuildFadeIn(e, g);
    }

    /// <summary>
    /// Builds the appear animation ahead for a view kept for the deals, held before it starts (it touches no
    /// value), so the deal that first shows the view plays it again rather than building it.
    /// </summary>
    internal void PrepareFadeIn()
    {
        if (_fadeIn is { IsActive: true }) return;
        BuildFadeIn(FadeInScale, group).Pause();
    }

    /// <summary>Stops the appear animation where it stands, as killing it would; it stays kept for the next deal.</summary>
    internal void StopFadeIn() => _fadeIn?.Pause();

    private float FadeInScale => IsItem ? 1f : GameManager.m_Config.InSlotFloatScaleFactor;

    private Sequence BuildFadeIn(float e, CanvasGroup? g)
    {
        var seq = Tween.Sequence();
        if (g != null) seq.Append(Tween.To(() => g.Alpha, a => g.Alpha = a, 1f, 0.16f));
        _fadeInGrow = Transform.ScaleTo(e * 1.2f, 0.16f);
        _fadeInSettle = Transform.ScaleTo(e, 0.16f);
        seq.Join(_fadeInGrow);
        seq.Append(_fadeInSettle);
        seq.SetAutoKill(false).OnComplete(() => m_InAnim = false);
        _fadeIn = seq;
        _fadeInScale = e;
        _fadeInGroup = g;
        return seq;
    }

    private Sequence? _fadeIn;
    private Tweener? _fadeInGrow, _fadeInSettle;
    private float _fadeInScale;
    private CanvasGroup? _fadeInGroup;

    /// <summary>Turns the logical side a quarter turn clockwise (or back to set-up with <paramref name="isRevert"/>), keeping the shadow in step.</summary>
    public void ChangeBlockTypeCourseOfRotate(string result, int angle, bool isRevert)
    {
        var mask = BlockInformations.GetChildPositionData(result, angle);
        if (mask != null) upLeftCornerPieceCoordinate = UpLeftCorner(mask.GetLength(0), mask.GetLength(1));
        foreach (var piece in BlockPieces)
        {
            piece.LogicCoordinateOfBlock = isRevert
                ? piece.OriginalLogicCoordinateOfBlock
                : new Vector2(piece.LogicCoordinateOfBlock.Y, -piece.LogicCoordinateOfBlock.X);
        }
        if (BlockPieces.Count > 1)
        {
            BlockPieces.Sort(ReadingOrder);
            for (int i = 0; i < BlockPieces.Count; i++) BlockPieces[i].Transform.SetSiblingIndex(i + (m_Shadow != null ? 1 : 0));
        }
        if (mask != null)
        {
            XTileCount = mask.GetLength(1);
            YTileCount = mask.GetLength(0);
        }
        if (m_Shadow != null)
        {
            m_Shadow.SetAsFirstSibling();
            switch (angle)
            {
                case 0: m_Shadow.AnchoredPosition = shadowOffset0; break;
                case 90: m_Shadow.AnchoredPosition = shadowOffset90; break;
                case 180: m_Shadow.AnchoredPosition = shadowOffset180; break;
                case 270: m_Shadow.AnchoredPosition = shadowOffset270; break;
            }
        }
    }

    // Top to bottom (y values within 0.01 are one row), then left to right.
    private static int ReadingOrder(BlockPiece a, BlockPiece b)
    {
        float ya = a.LogicCoordinateOfBlock.Y, yb = b.LogicCoordinateOfBlock.Y;
        if (MathF.Abs(ya - yb) > 0.01f) return yb.CompareTo(ya);
        return a.LogicCoordinateOfBlock.X.CompareTo(b.LogicCoordinateOfBlock.X);
    }

    public void SetLock(bool v)
    {
        foreach (var piece in BlockPieces) piece.SetLock(v);
    }

    /// <summary>Sets a block view that has been emptied of its pieces and shadow back to how the block template builds it.</summary>
    internal void ResetForReuse()
    {
        StopAllRoutines();
        Transform.KillTweens();
        StopFadeIn();
        if (group != null)
        {
            group.KillTweens();
            group.Alpha = 1;
            group.Interactable = true;
            group.BlocksRaycasts = false;
            group.IgnoreParentGroups = false;
        }
        GameObject.SetActive(true);
        FitToBoardCoordinate = default;
        BlockPieces.Clear();
        XTileCount = YTileCount = 0;
        upLeftCornerPieceCoordinate = Vector2.Zero;
        BlockData = null;
        m_Shadow = null;
        m_InAnim = false;
    }
}
