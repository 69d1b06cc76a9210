// The saved shape of a slot. It lives with the game records because the slot records carry it; the block
// view that shows it shares the same object.

/// <summary>One dealt shape as the slot record saves it.</summary>
public class BlockData
{
    public string? Name;
    public string? Color;
    public int Angle;
    public bool CanRotate;
    public string? GenerateCollection;
    public ItemType Item;

    public BlockData()
    {
    }

    /// <summary>A one-cell item block: "炸弹" for a bomb, "横竖" for the line blasts.</summary>
    public BlockData(ItemType item)
    {
        Name = "1x1";
        Color = item == ItemType.Bomb ? "炸弹" : "横竖";
        Item = item;
    }

    /// <summary>A plain one-cell block in a palette colour drawn at random; the argument only selects this form.</summary>
    public BlockData(bool one)
    {
        Name = "1x1";
        var colors = WorkSpace.BlockInformations.CacheblockColors;
        Color = colors is { Length: > 0 } ? colors[Random.Shared.Next(colors.Length)] : null;
    }
}
