using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using Tessera.Engine;

/// <summary>
/// The saved record of one dealt shape, kept in its slot's <see cref="Slot_Save"/> and shared with the
/// block view that shows it. Member names are the saved JSON names.
/// </summary>
[Serializable]
public class BlockData
{
    /// <summary>Colour of a bomb block (not a palette colour).</summary>
    public const string BombColor = "炸弹";

    /// <summary>Colour of both line-blast blocks (not a palette colour).</summary>
    public const string LineBlastColor = "横竖";

    public string? Name;
    public string? Color;
    public int Angle;
    public bool CanRotate;
    public string? GenerateCollection;
    public ItemType Item;

    /// <summary>
    /// Which piece (1-based) carries <see cref="GenerateCollection"/> once one was drawn; 0 before. Kept in
    /// the saved slot so the shape comes back with its collectible on the same piece; absent from records
    /// that never had one.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingDefault)]
    public int CollectionPiece;

    public BlockData()
    {
    }

    /// <summary>A one-cell item block.</summary>
    public BlockData(ItemType item)
    {
        Name = WorkSpace.BlockInformations.BaseShape;
        Color = item == ItemType.Bomb ? BombColor : LineBlastColor;
        Item = item;
    }

    /// <summary>A plain one-cell block in a palette colour drawn at random; the argument only selects this form.</summary>
    public BlockData(bool one)
    {
        Name = WorkSpace.BlockInformations.BaseShape;
        var palette = WorkSpace.BlockInformations.CacheblockColors;
        Color = palette.Length == 0 ? null : palette[GameRandom.Range(0, palette.Length)];
    }
}
