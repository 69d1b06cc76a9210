using Tessera.Engine.Animation;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Particles;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// The board's templates, built by the paths the game loads them by: tile, piece, block, shadow, item
/// icons, line marker, slot appear effect and the collectible effects. Sizes come from the active size
/// record when a template is built; pictures are the generated sprites under assets/Sprites.
/// </summary>
public static class BoardTemplates
{
    public const string Tile = "Prefabs/UI/Item/Tile";
    public const string BlockPiece = "Prefabs/UI/Item/BlockPiece";
    public const string Shadow = GameConfig.Prefab.SHADOW;
    public const string ItemBomb = GameConfig.Prefab.BOMB;
    public const string ItemLineColumn = GameConfig.Prefab.LINE_COLUMN;
    public const string ItemLineRow = GameConfig.Prefab.LINE_ROW;
    public const string LineMarker = GameConfig.Prefab.LINE;
    public const string LineMarkerName = "Line";
    public const string SlotEffect = GameConfig.Prefab.SLOT_EFFECT;
    public const string PearlEffect = GameConfig.PATH.COLLECTION_OBJS + "Pearl";
    public const string BoomEffect = GameConfig.PATH.COLLECTION_OBJS + "Boom";

    /// <summary>The grey sprite of a skin when a colour has no grey of its own.</summary>
    public const string GreyColor = "hui";

    /// <summary>The shadow sprite (outside the skin folders) used after a skin change when the skin names no shadow.</summary>
    public const string DefaultShadowColor = "yy";

    public const string TileSprite = "Sprites/Board/tile";
    public const string SparkSprite = "Sprites/Effects/spark";
    public const string LineMarkerSprite = "Sprites/Effects/line_marker";
    public const string SlotGlowSprite = "Sprites/Effects/slot_glow";
    public const string BombIcon = "Sprites/Items/bomb";
    public const string LineRowIcon = "Sprites/Items/line_row";
    public const string LineColumnIcon = "Sprites/Items/line_column";
    public const string CollectionBoomSprite = "Sprites/Effects/boom";
    public const string PearlSprite = "Sprites/Effects/pearl_burst";

    internal static Sprite? Art(string path) => Resources.TryLoadSprite(path);

    internal static GameObject Node(string name, Transform? parent, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.Transform.SizeDelta = size;
        return go;
    }

    internal static Image AddImage(GameObject go, Sprite? sprite, bool raycast = false)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = raycast;
        return image;
    }

    private static WorkSpace.SizeConfig Size => GameManager.m_Config;

    internal static GameObject BuildTile(Transform? parent)
    {
        float s = Size.TileSize;
        var go = Node("Tile", parent, new Vector2(s, s));
        var bg = Node("Bg", go.Transform, new Vector2(s, s));
        AddImage(bg, Art(TileSprite));
        var highlight = Node("Highlight", go.Transform, new Vector2(Size.BlockPieceWidth, Size.BlockPieceHeight));
        var group = highlight.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var overlay = AddImage(highlight, null);
        var debug = Node("DebugInfo", go.Transform, new Vector2(s, 40));
        var label = debug.AddComponent<Text>();
        label.FontSize = 26;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        debug.SetActive(false);
        var tile = go.AddComponent<global::Tile>();
        tile.bgContent = overlay;
        tile.group = group;
        tile.DebugInfo = label;
        group.Alpha = 0;
        return go;
    }

    /// <summary>A piece's size in the active size record (the size its template builds it at).</summary>
    internal static Vector2 PieceSize => new(Size.BlockPieceWidth, Size.BlockPieceHeight);

    /// <summary>The parts a piece is built with: body, collectible, lock layer, mask and effect root.</summary>
    internal const int PieceParts = 5;

    public const string ShadowCellName = "Shadow";

    /// <summary>The picture a shadow cell is built with, before a skin names its own.</summary>
    internal static Sprite? DefaultShadowSprite => WorkSpace.BlockInformations.GetColorSprite(DefaultShadowColor, false);

    internal static GameObject BuildPiece(Transform? parent)
    {
        var size = PieceSize;
        var go = Node("BlockPiece", parent, size);
        var body = AddImage(Node("Body", go.Transform, size), null);
        var collection = AddImage(Node("Collection", go.Transform, size * 0.8f), null);
        collection.GameObject.SetActive(false);
        var lockNode = Node("Lock", go.Transform, size);
        var lockImage = AddImage(lockNode, null);
        // Drawn only by the styles that give it a layer picture; the skeletal style shows the chains of
        // BuildLockParts, added when the piece first carries a collectible.
        lockImage.Enabled = false;
        lockNode.SetActive(false);
        var mask = AddImage(Node("Mask", go.Transform, size), null);
        mask.GameObject.SetActive(false);
        Node("Effect", go.Transform, size);
        var piece = go.AddComponent<global::BlockPiece>();
        piece.Body = body;
        piece.m_img_Collection = collection;
        piece.m_img_Lock = lockImage;
        piece.m_img_Mask = mask;
        return go;
    }

    /// <summary>
    /// The parts of a piece's lock layer (the chains of the skeletal style and the number mark): ten objects
    /// most pieces never show, so they are built only for a piece that carries a collectible, not with every
    /// piece of every deal.
    /// </summary>
    internal static void BuildLockParts(RectTransform lockNode)
    {
        // The size the piece was built with (its lock layer is the piece's size).
        var size = lockNode.SizeDelta;
        for (int n = 1; n <= LockChains; n++) BuildLockChain(lockNode, n, size);
        var mark = Node("Mark", lockNode, new Vector2(size.X * 0.6f, size.Y * 0.5f));
        mark.Transform.AnchoredPosition = new Vector2(size.X * 0.25f, -size.Y * 0.25f);
        var markText = mark.AddComponent<Text>();
        markText.FontSize = 44;
        markText.Color = Color.White;
        markText.Alignment = TextAnchor.MiddleCenter;
        markText.RaycastTarget = false;
        markText.GameObject.AddComponent<Outline>().EffectColor = new Color(0, 0, 0, 0.6f);
        mark.SetActive(false);
    }

    /// <summary>The most hits a skeletal lock shows; one chain picture per hit left.</summary>
    public const int LockChains = 3;

    public const string LockSprite = "Sprites/Collections/lock";

    // "Lock" + n: n padlocks on the cell, the one that pops when a hit takes it away.
    private static void BuildLockChain(Transform lockNode, int n, Vector2 size)
    {
        var chain = Node("Lock" + n, lockNode, size);
        for (int k = 0; k < n; k++)
        {
            var padlock = Node("Padlock", chain.Transform, size * 0.42f);
            padlock.Transform.AnchoredPosition = new Vector2((k - (n - 1) / 2f) * size.X * 0.3f, -size.Y * 0.22f);
            AddImage(padlock, Art(LockSprite));
        }
        chain.AddComponent<LockAnimation>().Image = chain.Transform.GetChild(0).GameObject.GetComponent<Image>();
        chain.SetActive(false);
    }

    internal static GameObject BuildBlock(Transform? parent)
    {
        var go = Node("Block", parent, Vector2.Zero);
        var block = go.AddComponent<global::Block>();
        block.group = go.AddComponent<CanvasGroup>();
        block.group.BlocksRaycasts = false;
        return go;
    }

    internal static GameObject BuildShadow(Transform? parent)
    {
        var go = Node(ShadowCellName, parent, PieceSize);
        AddImage(go, DefaultShadowSprite);
        return go;
    }

    internal static GameObject BuildItemIcon(Transform? parent, string name, string sprite)
    {
        var go = Node(name, parent, new Vector2(Size.BlockPieceWidth, Size.BlockPieceHeight));
        AddImage(go, Art(sprite));
        var anim = go.AddComponent<TweenAnimation>();
        // A slow pulse, so an item block reads as special at a glance.
        anim.Build = a => a.Transform.ScaleTo(1.06f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        return go;
    }

    internal static GameObject BuildLineMarker(Transform? parent)
    {
        float length = Size.TileRaycasterSize * WorkSpace.Global.BlockCount;
        var go = Node("Line", parent, new Vector2(length, Size.TileSize * 0.55f));
        var image = AddImage(go, Art(LineMarkerSprite));
        image.Type = ImageType.Sliced;
        var anim = go.AddComponent<TweenAnimation>();
        anim.Build = a => image.FadeTo(0.55f, 0.35f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        return go;
    }

    /// <summary>The glow of a slot taking new shapes: a skeletal flash that removes its object when it has played.</summary>
    internal static GameObject BuildSlotEffect(Transform? parent)
    {
        var go = Node("SlotEffect", parent, new Vector2(260, 260));
        var glow = go.AddComponent<SkeletonGraphic>();
        glow.SkeletonDataAsset = Skeletons.SlotGlow;
        glow.StartingAnimation = "play";
        go.AddComponent<WorkSpace.SlotEffectItem>().Graphic = glow;
        return go;
    }

    internal static GameObject BuildPearl(Transform? parent)
    {
        var go = Node("Pearl", parent, new Vector2(160, 160));
        var image = AddImage(go, Art(PearlSprite));
        image.Color = Color.White.WithAlpha(0);
        go.AddComponent<LockAnimation>().Image = image;
        return go;
    }

    internal static GameObject BuildBoom(Transform? parent)
    {
        var go = Node("Boom", parent, new Vector2(10, 10));
        var burst = go.AddComponent<ParticleSystem>();
        UiTemplates.SortAboveScreen(go, burst);
        burst.Sprite = Art(SparkSprite);
        burst.Loop = false;
        burst.Duration = 0.4f;
        burst.RateOverTime = 0;
        burst.Bursts.Add(new Burst(0, 14));
        burst.StartLifetime = new MinMax(0.3f, 0.55f);
        burst.StartSpeed = new MinMax(260, 520);
        burst.StartSize = new MinMax(18, 34);
        burst.Shape = EmitterShape.Circle;
        burst.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0));
        burst.Seed = 7;
        burst.StopAction = StopAction.Destroy;
        // A glow flashes behind the sparks; when it has played the effect removes itself.
        var glow = Node("Glow", go.Transform, new Vector2(160, 160));
        glow.Transform.LocalScale = new Vector3(0.6f);
        var flash = glow.AddComponent<SkeletonGraphic>();
        flash.SkeletonDataAsset = Skeletons.SlotGlow;
        flash.StartingAnimation = "play";
        go.AddComponent<WorkSpace.AutoClearItem>();
        return go;
    }
}

/// <summary>
/// A short animation of a lock layer or a collectible effect, named "1" (a layer lost: a pop) or "3" (the
/// last hit: a burst); plays, then calls back. Freeze shows it still.
/// </summary>
public class LockAnimation : Component
{
    public Image? Image;

    public void Play(Action? onComplete) => Play("1", onComplete);

    public void Play(string animation, Action? onComplete)
    {
        var image = Image ?? GetComponent<Image>();
        Transform.KillTweens();
        if (image == null)
        {
            onComplete?.Invoke();
            return;
        }
        image.Color = Color.White;
        Transform.LocalScale = Vector3.One;
        var seq = Tween.Sequence();
        if (animation == "3")
        {
            seq.Append(Transform.ScaleTo(1.6f, 0.35f).SetEase(Ease.OutQuad));
            seq.Join(image.FadeTo(0, 0.35f));
        }
        else
        {
            seq.Append(Transform.ScaleTo(1.25f, 0.12f).SetEase(Ease.OutQuad));
            seq.Append(Transform.ScaleTo(0.8f, 0.12f));
            seq.Join(image.FadeTo(0, 0.12f));
        }
        seq.SetTarget(Transform).OnComplete(onComplete);
    }

    public void Freeze()
    {
        Transform.KillTweens();
        var image = Image ?? GetComponent<Image>();
        if (image != null) image.Color = Color.White;
        Transform.LocalScale = Vector3.One;
        GameObject.SetActive(true);
    }
}

// The board's template builders, found and registered at start-up with every other template.
public sealed class TileTemplate : ITemplateBuilder
{
    public string Path => BoardTemplates.Tile;
    public GameObject Build(Transform? parent) => BoardTemplates.BuildTile(parent);
}

public sealed class BlockPieceTemplate : ITemplateBuilder
{
    public string Path => BoardTemplates.BlockPiece;
    public GameObject Build(Transform? parent) => BoardTemplates.BuildPiece(parent);
}

public sealed class BlockTemplate : ITemplateBuilder
{
    public string Path => GameConfig.Prefab.BLOCK;
    public GameObject Build(Transform? parent) => BoardTemplates.BuildBlock(parent);
}

public sealed class ShadowTemplate : ITemplateBuilder
{
    public string Path => BoardTemplates.Shadow;
    public GameObject Build(Transform? parent) => BoardTemplates.BuildShadow(parent);
}

public sealed class BombIconTemplate : ITemplateBuilder
{
    public string Path => BoardTemplates.ItemBomb;
    public GameObject Build(Transform? parent) => BoardTemplates.BuildItemIcon(parent, "Bomb", BoardTemplates.BombIcon);
}

public sealed class LineColumnIconTemplate : ITemplateBuilder
{
    public string Path => BoardTemplates.ItemLineColumn;
    public GameObject Build(Transform? parent) => BoardTemplates.BuildItemIcon(parent, "LineColumn", BoardTemplates.LineColumnIcon);
}

public sealed class LineRowIconTemplate : ITemplateBuilder
{
    public string Path => BoardTemplates.ItemLineRow;
    public GameObject Build(Transform? parent) => BoardTemplates.BuildItemIcon(parent, "LineRow", BoardTemplates.LineRowIcon);
}

public sealed class LineMarkerTemplate : ITemplateBuilder
{
    public string Path => BoardTemplates.LineMarker;
    public GameObject Build(Transform? parent) => BoardTemplates.BuildLineMarker(parent);
}

public sealed class SlotEffectTemplate : ITemplateBuilder
{
    public string Path => BoardTemplates.SlotEffect;
    public GameObject Build(Transform? parent) => BoardTemplates.BuildSlotEffect(parent);
}

public sealed class PearlEffectTemplate : ITemplateBuilder
{
    public string Path => BoardTemplates.PearlEffect;
    public GameObject Build(Transform? parent) => BoardTemplates.BuildPearl(parent);
}

public sealed class BoomEffectTemplate : ITemplateBuilder
{
    public string Path => BoardTemplates.BoomEffect;
    public GameObject Build(Transform? parent) => BoardTemplates.BuildBoom(parent);
}
