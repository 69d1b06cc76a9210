/*
 * Builds the game screen's pop-ups and blast effects in code, as trees of nodes with their
 * components already wired. The builder classes at the end each pair a load path with one of the
 * static Build methods, and several paths can lead to the same tree. Line and clear effects come
 * in two steps: Beam makes the stretched image and its tween sequence, then BeamSparks adds the
 * particles and the sorting. The bomb effect takes the same steps itself, around a ring. Sizes
 * come from the game configuration at build time, so that must be loaded before an effect is
 * built.
 */
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Animation;
using Tessera.Engine.Particles;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// The in-game pop-ups and effects of the game screen, built by the paths the game loads them by:
/// combo, score, empty-board bonus, no-space notice, board start animation, bomb, line-blast and clear
/// effects (one clear effect per palette colour). Each removes itself when it has played.
/// </summary>
public static class UiTemplates
{
    public const string Combo = GameConfig.Prefab.COMBO;
    public const string ComboNew = GameConfig.Prefab.COMBO_NEW;
    public const string Score = GameConfig.Prefab.SCORE;
    public const string ScoreNew = GameConfig.Prefab.SCORE_NEW;
    public const string ScoreFont = GameConfig.Prefab.SCORE_FONTTEST;
    public const string Unbelievable = GameConfig.Prefab.UNBELIEVABLE;
    public const string UnbelievableNew = GameConfig.Prefab.UNBELIEVABLE_NEW;
    public const string NoSpaceLeft = GameConfig.Prefab.NOSPACELEFT;
    public const string BoardStartAnim = GameConfig.Prefab.BOARDSTARTANIM;
    public const string BombEffect = GameConfig.Prefab.BOMB_EFFECT;
    public const string LineEffect = GameConfig.Prefab.LINE_EFFECT;

    public const string ClearBeamFolder = "Sprites/Effects/Clear/";
    public const string PraiseFolder = "Sprites/Effects/Praise/";
    // What the combo label's skeletons draw: the word, and the count in digits after an "x".
    public const string ComboWordSprite = "Sprites/Effects/Combo/combo", ComboDigitFolder = "Sprites/Effects/Digits/";
    /// <summary>
    /// Index 0 holds the "x", so a digit sits one place after its value: "7" is at index 8.
    /// </summary>
    public static readonly string[] ComboDigits = { "x", "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    /// <summary>The warm white of the points a move earns.</summary>
    public static readonly Color ScoreColour = new(1f, 0.95f, 0.62f);

    /// <summary>Bold face for the numbers of the pop-ups.</summary>
    public static readonly FontFace NumberFont = new("DejaVuSansBold",
        FontFace.FirstExisting("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"), FontFace.Default);

    /// <summary>
    /// The result may be null; it goes to AddImage as it is, which also takes a null sprite for an
    /// icon that is filled in later.
    /// </summary>
    private static Sprite? Art(string path) => BoardTemplates.Art(path);
    private static GameObject Node(string name, Transform? parent, Vector2 size) => BoardTemplates.Node(name, parent, size);
    private static Image AddImage(GameObject go, Sprite? sprite) => BoardTemplates.AddImage(go, sprite);

    /// <summary>
    /// Makes a centred label that does not depend on the size of its box: with both overflow modes
    /// on, a long number runs past the edges instead of wrapping or being cut. The dark outline
    /// keeps the pale digits readable over bright blocks.
    /// </summary>
    private static Text AddText(GameObject go, float size, Color color)
    {
        var text = go.AddComponent<Text>();
        text.Font = NumberFont;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        // The label lies over the board, so it must not catch touches meant for what is below it.
        text.RaycastTarget = false;
        var outline = go.AddComponent<Outline>();
        outline.EffectColor = new Color(0.10f, 0.08f, 0.25f, 0.85f);
        outline.EffectDistance = new Vector2(3, -3);
        return text;
    }

    /// <summary>
    /// Makes children named "1", "2" and "3", each with its own skeleton, "Combo1" to "Combo3", for
    /// a count of that many digits. All three are left inactive, so the tree shows nothing until
    /// one of them is switched on.
    /// </summary>
    internal static GameObject BuildCombo(Transform? parent)
    {
        var go = Node("Combo", parent, new Vector2(600, 260));
        go.AddComponent<ComboItem>();
        for (int digits = 1; digits <= 3; digits++)
        {
            // The invariant culture keeps the child's name the same whatever language the device
            // uses.
            var child = Node(digits.ToString(System.Globalization.CultureInfo.InvariantCulture), go.Transform, new Vector2(600, 260));
            var combo = Node("Combo", child.Transform, new Vector2(600, 260));
            var skeleton = combo.AddComponent<SkeletonGraphic>();
            skeleton.SkeletonDataAsset = SkeletonDataAsset.FromResource("Combo" + digits);
            skeleton.StartingAnimation = "show";
            child.SetActive(false);
        }
        return go;
    }

    /// <summary>
    /// One size for two uses, the bonus itself and the DangerousArea box in the score tree.
    /// Changing it here keeps the two equal.
    /// </summary>
    private static readonly Vector2 UnbelievableSize = new(900, 500);

    /// <summary>
    /// Puts two bodies under one root: Body1 has the points alone, Body2 a praise picture with the
    /// points beneath it. Both are left active and the icon has no sprite yet, so which one shows
    /// is not settled here. ScoreItem gets its parts through its fields, and a node added here is
    /// unknown to it until it is assigned too.
    /// </summary>
    internal static GameObject BuildScore(Transform? parent)
    {
        var go = Node("Score", parent, new Vector2(10, 10));
        var item = go.AddComponent<ScoreItem>();
        item.Group = go.AddComponent<CanvasGroup>();
        // Set on the group, this covers the graphics below it as well, so the icon needs no switch
        // of its own.
        item.Group.BlocksRaycasts = false;
        var root = Node("Root", go.Transform, new Vector2(400, 190));
        item.Root = root.Transform;
        // Where the empty-board bonus shows (its template's box at the same place): the points keep out of it.
        item.DangerousArea = Node("DangerousArea", go.Transform, UnbelievableSize).Transform;
        var body1 = Node("Body1", root.Transform, new Vector2(400, 120));
        item.Body1 = body1.Transform;
        // The size is read from the ScoreItem, so both labels stay equally large and follow that
        // one field.
        item.Score1 = AddText(body1, item.fontSize, ScoreColour);
        var body2 = Node("Body2", root.Transform, new Vector2(400, 190));
        item.Body2 = body2.Transform;
        var icon = Node("Icon", body2.Transform, new Vector2(300, 100));
        icon.Transform.AnchoredPosition = new Vector2(0, 60);
        item.Icon = AddImage(icon, null);
        var score2 = Node("Score2", body2.Transform, new Vector2(400, 100));
        score2.Transform.AnchoredPosition = new Vector2(0, -40);
        item.Score2 = AddText(score2, item.fontSize, ScoreColour);
        // The sprites are known by position only, from good to amazing. Inserting or reordering
        // one changes which praise an index stands for.
        item.Icons = new[] { Art(PraiseFolder + "good"), Art(PraiseFolder + "great"), Art(PraiseFolder + "excellent"), Art(PraiseFolder + "amazing") };
        return go;
    }

    internal static GameObject BuildUnbelievable(Transform? parent)
    {
        var go = Node("Unbelievable", parent, UnbelievableSize);
        var item = go.AddComponent<UnbelievableItem>();
        var icon = Node("Icon", go.Transform, new Vector2(820, 220));
        icon.Transform.AnchoredPosition = new Vector2(0, 80);
        item.m_img_Icon = AddImage(icon, Art("Sprites/Effects/unbelievable"));
        // Resizes the icon to the sprite's own size, so the 820 by 220 given above does not decide
        // how large the picture appears; its position stays.
        item.m_img_Icon.SetNativeSize();
        var score = Node("Score", go.Transform, new Vector2(600, 130));
        score.Transform.AnchoredPosition = new Vector2(0, -90);
        item.m_txt_Score = AddText(score, 110, new Color(1f, 0.93f, 0.45f));
        return go;
    }

    /// <summary>
    /// The item component sits on the outer node, the CanvasGroup and the picture on Root. Root can
    /// therefore be faded or scaled without touching the node handed to the caller.
    /// </summary>
    internal static GameObject BuildNoSpaceLeft(Transform? parent)
    {
        var go = Node("NoSpaceLeft", parent, new Vector2(900, 260));
        go.AddComponent<NoSpaceLeftItem>();
        var root = Node("Root", go.Transform, new Vector2(900, 260));
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var image = AddImage(root, Art("Sprites/Effects/no_space_left"));
        image.SetNativeSize();
        return go;
    }

    /// <summary>
    /// No item component drives this one: the skeleton starts "play" by itself, and
    /// SpineAutoDestroy on the same object takes care of its end.
    /// </summary>
    internal static GameObject BuildBoardStartAnim(Transform? parent)
    {
        var go = Node("BoardStartAnim", parent, new Vector2(1060, 1060));
        var skeleton = go.AddComponent<SkeletonGraphic>();
        skeleton.SkeletonDataAsset = SkeletonDataAsset.FromResource("BoardStartAnim");
        skeleton.StartingAnimation = "play";
        go.AddComponent<SpineAutoDestroy>();
        return go;
    }

    /// <summary>
    /// Draws an effect's particles by their own renderer in a sorting group kept one above the order of the
    /// screen the effect plays on (so sparks fly over the slots and the board, and under the next screen).
    /// </summary>
    private static void SortAboveScreen(BlastEffect blast, ParticleSystem particles)
    {
        // Must come first, since the two components read back below may only be created by this
        // call.
        SortAboveScreen(blast.GameObject, particles);
        blast.Sorting = blast.GameObject.GetComponent<SortingGroup>();
        blast.SortFollow = blast.GameObject.GetComponent<RenderSortComponent>();
    }

    /// <summary>
    /// Reuses a SortingGroup and a RenderSortComponent already on the effect, so neither is
    /// doubled. The renderer and the SortOrder are added to the particle object without such a
    /// check, so call this once per particle system.
    /// </summary>
    internal static void SortAboveScreen(GameObject effect, ParticleSystem particles)
    {
        var group = effect.GetComponent<SortingGroup>() ?? effect.AddComponent<SortingGroup>();
        // Sorting orders compare only within one layer, so the effect has to share the layer of
        // the normal screens.
        group.SortingLayerName = ViewController.NormalLayer;
        var follow = effect.GetComponent<RenderSortComponent>() ?? effect.AddComponent<RenderSortComponent>();
        follow.targetRenderType = RenderSortType.Normal;
        follow.target = effect;
        follow.offset = 1;
        particles.GameObject.AddComponent<ParticleSystemRenderer>();
        // Within the effect the sparks lie over its beam or ring.
        particles.GameObject.AddComponent<SortOrder>().MyOrder = 1;
    }

    /// <summary>A burst of sparks; the emitter destroys its object when the last spark is gone.</summary>
    internal static ParticleSystem Sparks(GameObject go, Color colour, int count, float speed, Vector2 area)
    {
        var sparks = go.AddComponent<ParticleSystem>();
        sparks.Sprite = Art(BoardTemplates.SparkSprite);
        sparks.Loop = false;
        sparks.Duration = 0.3f;
        // There is no steady stream; the sparks come from the single burst at time 0, so the count
        // passed in is the whole number of sparks.
        sparks.RateOverTime = 0;
        sparks.Bursts.Add(new Burst(0, count));
        sparks.StartLifetime = new MinMax(0.35f, 0.7f);
        // The slowest spark gets 40 percent of the given speed: 520 gives a range of 208 to 520.
        sparks.StartSpeed = new MinMax(speed * 0.4f, speed);
        sparks.StartSize = new MinMax(16, 34);
        // Runs from the given colour to white, so a caller passing white gets plain white sparks.
        sparks.StartColor = new MinMaxColor(colour, Color.White);
        // A positive width strews the sparks over a rectangle, as along a beam. Vector2.Zero,
        // which the bomb passes, selects a circle of no size, so its sparks spring from one point.
        sparks.Shape = area.X > 0 ? EmitterShape.Rectangle : EmitterShape.Circle;
        sparks.ShapeSize = area;
        sparks.Gravity = new Vector2(0, -900);
        // Alpha falls to 0 over a spark's life, so it fades out instead of vanishing at full
        // brightness.
        sparks.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0));
        // The seed depends only on count and speed, so one kind of effect gets the same seed
        // whenever it is built: 22 sparks at 520 give 22 * 31 + 520 = 1202.
        sparks.Seed = count * 31 + (int)speed;
        return sparks;
    }

    // Effects draw in board units: a line is as long as the board.
    internal static float LineLength => GameManager.m_Config.TileRaycasterSize * WorkSpace.Global.BlockCount;

    /// <summary>
    /// Longer than the line by 60 units, 30 past each end when centred. Like LineLength it is
    /// worked out on each read, so it follows the configuration and the board's block count.
    /// </summary>
    internal static Vector2 BeamSize => new(LineLength + 60, GameManager.m_Config.TileSize * 1.3f);

    /// <summary>
    /// A square a little over three cells wide; at the bomb tween's final scale of 1.1 it spans
    /// 3.74 cell spacings.
    /// </summary>
    internal static Vector2 RingSize => new(GameManager.m_Config.TileRaycasterSize * 3.4f);

    /// <summary>
    /// Makes all of a beam effect except its sparks. The duration covers only the two visible
    /// phases, 35 percent for shooting out and 65 percent for flattening, and the closing interval
    /// is added to it. For 0.45 the phases take 0.1575 and 0.2925 seconds and the whole sequence
    /// 0.8.
    /// </summary>
    private static BlastEffect Beam(string name, Transform? parent, Sprite? sprite, Color colour, float duration)
    {
        var go = Node(name, parent, new Vector2(10, 10));
        var effect = go.AddComponent<BlastEffect>();
        var beam = Node("Beam", go.Transform, BeamSize);
        var image = AddImage(beam, sprite);
        // Slicing keeps the sprite's borders unstretched while its middle is drawn out to the
        // length of the line.
        image.Type = ImageType.Sliced;
        image.Color = colour;
        beam.Transform.LocalScale = new Vector3(0.3f, 1f, 1f);
        effect.Part = beam.Transform;
        effect.PartImage = image;
        // Must hold the starting scale, so it is read before a tween has moved the beam.
        effect.PartScale = beam.Transform.LocalScale;
        effect.Beam = true;
        var seq = Tween.Sequence();
        seq.Append(beam.Transform.ScaleTo(new Vector3(1.05f, 1.15f, 1f), duration * 0.35f).SetEase(Ease.OutQuad));
        seq.Append(beam.Transform.ScaleTo(new Vector3(1.1f, 0.2f, 1f), duration * 0.65f).SetEase(Ease.InQuad));
        // Join runs the fade alongside the flattening just appended. With Append the beam would
        // first go flat at full brightness and only then fade.
        seq.Join(image.FadeTo(0, duration * 0.65f));
        // The sparks outlive the beam a little.
        seq.AppendInterval(0.35f);
        effect.Keep(seq);
        return effect;
    }

    /// <summary>
    /// Second step after Beam, working on the effect that Beam returned. The sparks start in a
    /// rectangle as long as the line and as wide as the depth. The depth is also stored on the
    /// effect, because unlike the length it cannot be worked out again from the configuration.
    /// </summary>
    private static void BeamSparks(BlastEffect effect, Color colour, int count, float speed, float depth)
    {
        var sparks = Node("Sparks", effect.Transform, new Vector2(10, 10));
        effect.SparksDepth = depth;
        effect.Sparks = Sparks(sparks, colour, count, speed, new Vector2(LineLength, depth));
        SortAboveScreen(effect, effect.Sparks);
    }

    /// <summary>
    /// The colour enters only through the object's name and the sprite's file name. Tint and sparks
    /// stay white, so the art shows in its own colours, and a new colour needs a sprite of that
    /// name in ClearBeamFolder.
    /// </summary>
    internal static GameObject BuildClearEffect(Transform? parent, string colour)
    {
        var effect = Beam("Clear " + colour, parent, Art(ClearBeamFolder + colour), Color.White, 0.45f);
        BeamSparks(effect, Color.White, 22, 520, 40);
        return effect.GameObject;
    }

    /// <summary>
    /// Uses one sprite for every colour. It runs longer than a clear effect, 0.55 + 0.35 = 0.9
    /// seconds, with more and faster sparks in gold.
    /// </summary>
    internal static GameObject BuildLineEffect(Transform? parent)
    {
        var effect = Beam("LineEffect", parent, Art("Sprites/Effects/line_beam"), Color.White, 0.55f);
        BeamSparks(effect, new Color(1f, 0.85f, 0.4f), 30, 620, 30);
        return effect.GameObject;
    }

    /// <summary>
    /// Follows the steps of Beam and BeamSparks, but the ring grows equally in both directions. The
    /// effect's Beam flag and SparksDepth are left unset, which tells it apart from a line.
    /// </summary>
    internal static GameObject BuildBombEffect(Transform? parent)
    {
        var go = Node("BombEffect", parent, new Vector2(10, 10));
        var effect = go.AddComponent<BlastEffect>();
        var ring = Node("Ring", go.Transform, RingSize);
        var image = AddImage(ring, Art("Sprites/Effects/bomb_blast"));
        ring.Transform.LocalScale = new Vector3(0.2f);
        effect.Part = ring.Transform;
        effect.PartImage = image;
        effect.PartScale = ring.Transform.LocalScale;
        var seq = Tween.Sequence();
        seq.Append(ring.Transform.ScaleTo(1.1f, 0.3f).SetEase(Ease.OutCubic));
        // Starts with the growth but lasts 0.15 seconds longer, so this part ends at 0.45. The
        // interval after it brings the sequence to 0.7 seconds, the longest life a spark can have.
        seq.Join(image.FadeTo(0, 0.45f).SetEase(Ease.InQuad));
        seq.AppendInterval(0.25f);
        effect.Keep(seq);
        var sparks = Node("Sparks", go.Transform, new Vector2(10, 10));
        effect.Sparks = Sparks(sparks, new Color(1f, 0.6f, 0.2f), 36, 900, Vector2.Zero);
        SortAboveScreen(effect, effect.Sparks);
        return go;
    }
}

// The pop-up and effect template builders, found and registered at start-up with every other template.
public sealed class ComboTemplate : ITemplateBuilder
{
    public string Path => UiTemplates.Combo;
    public GameObject Build(Transform? parent) => UiTemplates.BuildCombo(parent);
}

/// <summary>
/// Gives the tree of ComboTemplate a second path, so a change in BuildCombo shows under both.
/// </summary>
public sealed class ComboNewTemplate : ITemplateBuilder
{
    public string Path => UiTemplates.ComboNew;
    public GameObject Build(Transform? parent) => UiTemplates.BuildCombo(parent);
}

public sealed class ScoreTemplate : ITemplateBuilder
{
    public string Path => UiTemplates.Score;
    public GameObject Build(Transform? parent) => UiTemplates.BuildScore(parent);
}

/// <summary>
/// One of three paths to the same score tree, along with ScoreTemplate and ScoreFontTemplate.
/// </summary>
public sealed class ScoreNewTemplate : ITemplateBuilder
{
    public string Path => UiTemplates.ScoreNew;
    public GameObject Build(Transform? parent) => UiTemplates.BuildScore(parent);
}

public sealed class ScoreFontTemplate : ITemplateBuilder
{
    public string Path => UiTemplates.ScoreFont;
    public GameObject Build(Transform? parent) => UiTemplates.BuildScore(parent);
}

public sealed class UnbelievableTemplate : ITemplateBuilder
{
    public string Path => UiTemplates.Unbelievable;
    public GameObject Build(Transform? parent) => UiTemplates.BuildUnbelievable(parent);
}

/// <summary>
/// Shares its tree with UnbelievableTemplate; only the path differs.
/// </summary>
public sealed class UnbelievableNewTemplate : ITemplateBuilder
{
    public string Path => UiTemplates.UnbelievableNew;
    public GameObject Build(Transform? parent) => UiTemplates.BuildUnbelievable(parent);
}

public sealed class NoSpaceLeftTemplate : ITemplateBuilder
{
    public string Path => UiTemplates.NoSpaceLeft;
    public GameObject Build(Transform? parent) => UiTemplates.BuildNoSpaceLeft(parent);
}

public sealed class BoardStartAnimTemplate : ITemplateBuilder
{
    public string Path => UiTemplates.BoardStartAnim;
    public GameObject Build(Transform? parent) => UiTemplates.BuildBoardStartAnim(parent);
}

public sealed class BombEffectTemplate : ITemplateBuilder
{
    public string Path => UiTemplates.BombEffect;
    public GameObject Build(Transform? parent) => UiTemplates.BuildBombEffect(parent);
}

public sealed class LineEffectTemplate : ITemplateBuilder
{
    public string Path => UiTemplates.LineEffect;
    public GameObject Build(Transform? parent) => UiTemplates.BuildLineEffect(parent);
}

/// <summary>The clear effect of one colour: "Prefabs/UI/Clear/" + the colour's name.</summary>
public abstract class ClearEffectTemplate(string colour) : ITemplateBuilder
{
    /// <summary>
    /// The same colour name picks the load path here and the sprite in BuildClearEffect, so the two
    /// have to agree.
    /// </summary>
    public string Path => GameConfig.PATH.CLEAR + colour;
    public GameObject Build(Transform? parent) => UiTemplates.BuildClearEffect(parent, colour);
}

// One per palette colour of the catalogue ("Blocks"), and the debug colour of the board's mask loader.
public sealed class ClearEffectCheng() : ClearEffectTemplate("cheng");
/// <summary>
/// The colour is fixed in the class, so creating one takes no arguments. A further colour needs its
/// own class here.
/// </summary>
public sealed class ClearEffectZi() : ClearEffectTemplate("zi");
public sealed class ClearEffectHong() : ClearEffectTemplate("hong");
public sealed class ClearEffectLv() : ClearEffectTemplate("lv");
public sealed class ClearEffectLan() : ClearEffectTemplate("lan");
public sealed class ClearEffectQing() : ClearEffectTemplate("qing");
public sealed class ClearEffectHuang() : ClearEffectTemplate("huang");
/// <summary>
/// Takes its name from the board's constant and so follows a change there, while the palette names
/// above are literals that must be kept equal to the catalogue by hand.
/// </summary>
public sealed class ClearEffectDebugRed() : ClearEffectTemplate(Board.DebugMaskColor);
