using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>The highlight a tile wants shown: drop preview, none, or the fit-hint blink.</summary>
public enum TileHighlightState
{
    Highlight = 0,
    Unhighlight = 1,
    Fade = 2,
}

/// <summary>
/// One board cell: whether a piece occupies it, the colour and state of that piece, and the highlight
/// overlay used by the drop preview and the fit hint. The piece on a tile is a child of the tile's view.
/// </summary>
public class Tile : Component
{
    public bool IsEmpty = true;
    public string? TileColor;
    public int TileState;
    public TileHighlightState HighlightState = TileHighlightState.Unhighlight;
    public int XCoordinate;
    public int YCoordinate;
    public Image? bgContent;
    public CanvasGroup? group;
    public Text? DebugInfo;
    public int ShouldClearTimes;
    public string? DisplayColor;
    public TileHighlightState displayHighlightState = TileHighlightState.Highlight;
    public Sequence? tileHintTween;

    /// <summary>The first active piece among the tile's descendants, or none when the tile is empty.</summary>
    /// <remarks>
    /// A cleared piece stays under its tile until its fall starts (a tenth of a second or more); it no
    /// longer occupies the tile, so it is skipped here — else a block placed on that tile meanwhile
    /// would be predicted to clear, and be coloured, by the piece that has already gone.
    /// </remarks>
    public BlockPiece? BlockPieceChild
    {
        get
        {
            // Asked for many tiles in every drag step and move: the pieces are gathered into one kept list.
            var pieces = s_Pieces ??= new List<BlockPiece>();
            GameObject.GetComponentsInChildren(pieces);
            BlockPiece? found = null;
            foreach (var piece in pieces)
                if (!piece.m_Cleared && !piece.IsDestroying && !piece.GameObject.IsDestroying)
                {
                    found = piece;
                    break;
                }
            pieces.Clear();
            return found;
        }
    }

    [ThreadStatic] private static List<BlockPiece>? s_Pieces;

    protected override void Awake()
    {
        SetOverlay(null, 0f);
    }

    public void HighlightTileAsEmpty(string? color, float a)
    {
        DisplayColor = color;
        HighlightState = TileHighlightState.Highlight;
        SetOverlay(color == null ? null : WorkSpace.BlockInformations.GetColorSprite(color, true), a);
    }

    public void UnHighlightTile()
    {
        DisplayColor = null;
        HighlightState = TileHighlightState.Unhighlight;
        SetOverlay(null, 0f);
    }

    public void PlayTileHintAnimation(string? color)
    {
        DisplayColor = color;
        HighlightState = TileHighlightState.Fade;
        SetOverlay(color == null ? null : WorkSpace.BlockInformations.GetColorSprite(color, true), 0f);
    }

    public void StopTileHintAnimation()
    {
        DisplayColor = null;
        SetOverlay(null, 0f);
        HighlightState = TileHighlightState.Unhighlight;
        tileHintTween?.Kill();
        tileHintTween = null;
    }

    private void SetOverlay(Sprite? sprite, float alpha)
    {
        if (bgContent != null) bgContent.Sprite = sprite;
        if (group != null) group.Alpha = alpha;
    }

    // After every other per-frame call, so the drag step's highlight of this frame is the one applied.
    protected override void LateUpdate()
    {
        if (HighlightState != displayHighlightState) UpdateHighlightState();
    }

    public void UpdateHighlightState()
    {
        switch (HighlightState)
        {
            case TileHighlightState.Fade:
                tileHintTween?.Kill(complete: true);
                tileHintTween = null;
                if (group != null)
                {
                    var g = group;
                    var blink = Tween.Sequence();
                    blink.Append(Tween.To(() => g.Alpha, v => g.Alpha = v, 0.5f, 0.85f));
                    blink.Append(Tween.To(() => g.Alpha, v => g.Alpha = v, 0f, 0.85f));
                    blink.SetLoops(-1, LoopType.Restart).SetTarget(this);
                    tileHintTween = blink;
                }
                break;
            case TileHighlightState.Highlight:
            case TileHighlightState.Unhighlight:
                tileHintTween?.Pause();
                break;
        }
        displayHighlightState = HighlightState;
    }

    /// <summary>Debug label with the 0-based coordinates, under the game screen's debug panel (test builds only).</summary>
    public void ShowDebug()
    {
        if (!Global.UseLogAndTest || DebugInfo == null) return;
        DebugInfo.Value = (XCoordinate - 1) + "," + (YCoordinate - 1);
        DebugInfo.GameObject.SetActive(true);
        var panel = UiDisplayManager.Instance?.gameView?.GetPosDebug();
        if (panel != null) DebugInfo.Transform.SetParent(panel, true);
    }

    protected override void OnDestroy()
    {
        tileHintTween?.Kill();
        tileHintTween = null;
    }
}
