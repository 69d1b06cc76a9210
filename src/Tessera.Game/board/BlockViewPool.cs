using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// The views of dealt shapes that play has finished with — blocks, their pieces, their shadows and shadow
/// cells — kept on an inactive shelf and handed out again by the next deals, so a deal does not build
/// every view of its three shapes anew.
/// <para>
/// A view handed back is taken off its parent at the point of the frame where a destroyed one would go
/// (the main-thread phase, just before destruction and the draw): until then it stays where it was, as a
/// destroyed one would. On the shelf it is set back to the state its template builds, so one taken from
/// the shelf is indistinguishable from a new one. A view that carries more than its template builds (a
/// piece with a collectible, lock parts or an item icon) is destroyed instead of kept.
/// </para>
/// </summary>
public sealed class BlockViewPool
{
    public const string ShelfName = "(block views kept for reuse)";

    private readonly Queue<BlockPiece> _pieces = new();
    private readonly Queue<RectTransform> _shadowCells = new();
    private readonly Queue<RectTransform> _shadows = new();
    private readonly Queue<Block> _blocks = new();
    private readonly List<EngineObject> _handedBack = new();
    private readonly Action _shelveHandedBack;
    private GameObject? _shelf;
    private bool _shelvingPosted;

    public BlockViewPool() => _shelveHandedBack = ShelveHandedBack;

    /// <summary>Views on the shelf, ready to be taken (a test's view of the pool).</summary>
    public int Shelved => _pieces.Count + _shadowCells.Count + _shadows.Count + _blocks.Count;

    private Transform Shelf
    {
        get
        {
            if (_shelf == null)
            {
                _pieces.Clear();
                _shadowCells.Clear();
                _shadows.Clear();
                _blocks.Clear();
                _shelf = new GameObject(ShelfName);
                _shelf.SetActive(false);
                EngineObject.DontDestroyOnLoad(_shelf);
            }
            return _shelf.Transform;
        }
    }

    /// <summary>
    /// Views a game's deals need at most at once beyond what the board holds: three slots and the holder of
    /// 3 × 3 shapes, and as many again leaving the board in a clear's animation.
    /// </summary>
    public const int StockPieces = 72, StockShadowCells = 36, StockBlocks = 8;

    /// <summary>
    /// Builds views onto the shelf until it holds <paramref name="pieces"/> pieces, <paramref name="shadowCells"/>
    /// shadow cells and <paramref name="blocks"/> blocks (with as many shadows), so the first deals of a game
    /// need not build them (run on idle frames, before a game).
    /// </summary>
    public void Stock(int pieces, int shadowCells, int blocks)
    {
        var shelf = Shelf;
        while (_pieces.Count < pieces)
        {
            var piece = Templates.Instantiate(BoardTemplates.BlockPiece, shelf).GetComponent<BlockPiece>()
                ?? throw new InvalidOperationException($"template \"{BoardTemplates.BlockPiece}\" has no BlockPiece component");
            piece.KeepAnimationsReady();
            _pieces.Enqueue(piece);
        }
        while (_shadowCells.Count < shadowCells)
            _shadowCells.Enqueue(Templates.Instantiate(BoardTemplates.Shadow, shelf).Transform);
        while (_shadows.Count < blocks)
        {
            var shadow = new GameObject(Block.ShadowName, shelf);
            shadow.AddComponent<CanvasGroup>();
            _shadows.Enqueue(shadow.Transform);
        }
        while (_blocks.Count < blocks)
        {
            var block = BuildBlock();
            block.Transform.SetParent(shelf, worldPositionStays: false);
            block.PrepareFadeIn();
            _blocks.Enqueue(block);
        }
    }

    // ---- taking --------------------------------------------------------------------------------

    /// <summary>A block view as the block template builds it, at the root (where a new one is made).</summary>
    public Block TakeBlock()
    {
        if (TryTake(_blocks, out var block))
        {
            block.Transform.SetParent(null, worldPositionStays: false);
            return block;
        }
        return BuildBlock();
    }

    /// <summary>A piece as the piece template builds it, under <paramref name="parent"/>.</summary>
    public BlockPiece TakePiece(Transform parent)
    {
        if (TryTake(_pieces, out var piece))
        {
            piece.Transform.SetParent(parent, worldPositionStays: false);
            return piece;
        }
        return Templates.Instantiate(BoardTemplates.BlockPiece, parent).GetComponent<BlockPiece>()
            ?? throw new InvalidOperationException($"template \"{BoardTemplates.BlockPiece}\" has no BlockPiece component");
    }

    /// <summary>A shadow cell as the shadow template builds it, under <paramref name="parent"/>.</summary>
    public GameObject TakeShadowCell(Transform parent)
    {
        if (TryTake(_shadowCells, out var cell))
        {
            cell.SetParent(parent, worldPositionStays: false);
            return cell.GameObject;
        }
        return Templates.Instantiate(BoardTemplates.Shadow, parent);
    }

    /// <summary>The empty node a block's shadow cells hang under (see <see cref="Block.CreateShadow"/>).</summary>
    public RectTransform TakeShadow(Transform parent)
    {
        if (TryTake(_shadows, out var shadow))
        {
            shadow.SetParent(parent, worldPositionStays: false);
            return shadow;
        }
        var shadowObject = new GameObject(Block.ShadowName, parent);
        shadowObject.AddComponent<CanvasGroup>();
        return shadowObject.Transform;
    }

    private static Block BuildBlock()
    {
        var template = ResManager.Load<TemplateAsset>(GameConfig.Prefab.BLOCK)
            ?? throw new InvalidOperationException($"template \"{GameConfig.Prefab.BLOCK}\" is not registered");
        return template.Instantiate().GetComponent<Block>()
            ?? throw new InvalidOperationException($"template \"{GameConfig.Prefab.BLOCK}\" has no Block component");
    }

    // The shelf may have gone with the world it was made in; what was on it is then gone too.
    private bool TryTake<T>(Queue<T> queue, out T view) where T : Component
    {
        var shelf = Shelf;
        while (queue.TryDequeue(out var next))
        {
            if (next && !next.GameObject.IsDestroying && next.Transform.Parent == shelf)
            {
                view = next;
                return true;
            }
        }
        view = null!;
        return false;
    }

    // ---- handing back --------------------------------------------------------------------------

    /// <summary>Hands a piece back in place of destroying it (it leaves its parent when a destroyed one would).</summary>
    public void HandBack(BlockPiece piece) => HandBackLater(piece);

    /// <summary>Hands a block view back with everything still in it, in place of destroying it.</summary>
    public void HandBack(Block block) => HandBackLater(block);

    private void HandBackLater(Component view)
    {
        if (!view || view.GameObject.IsDestroying) return;
        _handedBack.Add(view);
        if (_shelvingPosted) return;
        _shelvingPosted = true;
        MainThread.Post(_shelveHandedBack);
    }

    private void ShelveHandedBack()
    {
        _shelvingPosted = false;
        for (int i = 0; i < _handedBack.Count; i++)
        {
            var view = _handedBack[i];
            // Destroyed meanwhile, or handed back twice: the first word stands.
            if (!view || view.IsDestroying || ((Component)view).GameObject.IsDestroying || ((Component)view).Transform.Parent == _shelf?.Transform)
                continue;
            if (view is Block block) ShelveBlock(block);
            else if (view is BlockPiece piece) ShelvePiece(piece);
        }
        _handedBack.Clear();
    }

    private void ShelvePiece(BlockPiece piece)
    {
        if (!piece.ResetForReuse())
        {
            EngineObject.Destroy(piece.GameObject);
            return;
        }
        piece.Transform.SetParent(Shelf, worldPositionStays: false);
        _pieces.Enqueue(piece);
    }

    private void ShelveBlock(Block block)
    {
        var t = block.Transform;
        // Whatever the block still holds: its pieces (a shape never played), its shadow and cells.
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            if (child.GameObject.GetComponent<BlockPiece>() is { } piece) ShelvePiece(piece);
            else if (child.GameObject.Name == Block.ShadowName && child is RectTransform shadow) ShelveShadow(shadow);
            else EngineObject.Destroy(child.GameObject);
        }
        block.ResetForReuse();
        t.SetParent(Shelf, worldPositionStays: false);
        ResetTransform(t, Vector2.Zero);
        _blocks.Enqueue(block);
    }

    private void ShelveShadow(RectTransform shadow)
    {
        shadow.KillTweens();
        for (int i = shadow.ChildCount - 1; i >= 0; i--)
        {
            var cell = shadow.GetChild(i);
            if (cell is RectTransform rect && cell.GameObject.Name == BoardTemplates.ShadowCellName
                && cell.GameObject.GetComponent<Image>() is { } image && cell.ChildCount == 0)
            {
                cell.KillTweens();
                image.KillTweens();
                cell.SetParent(Shelf, worldPositionStays: false);
                ResetTransform(rect, BoardTemplates.PieceSize);
                cell.GameObject.SetActive(true);
                image.Sprite = BoardTemplates.DefaultShadowSprite;
                image.Color = Color.White;
                image.Enabled = true;
                image.RaycastTarget = false;
                _shadowCells.Enqueue(rect);
            }
            else
            {
                EngineObject.Destroy(cell.GameObject);
            }
        }
        shadow.SetParent(Shelf, worldPositionStays: false);
        ResetTransform(shadow, new Vector2(100, 100));
        shadow.GameObject.SetActive(true);
        shadow.GameObject.Layer = 0;
        if (shadow.GameObject.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 1;
            group.Interactable = true;
            group.BlocksRaycasts = true;
            group.IgnoreParentGroups = false;
        }
        _shadows.Enqueue(shadow);
    }

    /// <summary>A node's place as a template's <c>Node</c> makes it: centred anchors and pivot, no offset, turn or scale.</summary>
    internal static void ResetTransform(RectTransform t, Vector2 size)
    {
        t.AnchorMin = new Vector2(0.5f, 0.5f);
        t.AnchorMax = new Vector2(0.5f, 0.5f);
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.AnchoredPosition3D = Vector3.Zero;
        t.SizeDelta = size;
        t.LocalRotation = 0;
        t.LocalScale = Vector3.One;
    }
}
