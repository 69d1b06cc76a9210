namespace Tessera.Engine.Animation;

/// <summary>
/// One shown instance of a <see cref="SkeletonData"/>: its slots' current pose and the skin that names their
/// sprites. Animations pose it; <see cref="SetToSetupPose"/> puts it back as the file describes it.
/// </summary>
public sealed class Skeleton
{
    private readonly Slot[] _slots;

    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        _slots = data.Slots.Select(s => new Slot(s)).ToArray();
        Skin = data.DefaultSkin;
    }

    public SkeletonData Data { get; }

    public IReadOnlyList<Slot> Slots => _slots;

    public Skin Skin { get; private set; }

    public Slot? FindSlot(string name) => _slots.FirstOrDefault(s => s.Data.Name == name);

    /// <summary>Shows the skin named <paramref name="skinName"/> (null or empty: the default skin). An unknown
    /// name is logged, naming the skeleton, and the skin stays as it was; answers whether the skin was found.</summary>
    public bool SetSkin(string? skinName)
    {
        if (string.IsNullOrEmpty(skinName))
        {
            Skin = Data.DefaultSkin;
            return true;
        }
        var skin = Data.FindSkin(skinName);
        if (skin is null)
        {
            Log.Error($"{Data} has no skin \"{skinName}\"");
            return false;
        }
        Skin = skin;
        return true;
    }

    /// <summary>Every slot back to its setup attachment, colour, position, scale and rotation.</summary>
    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    /// <summary>Positions, scales and rotations back to setup.</summary>
    public void SetBonesToSetupPose()
    {
        foreach (var s in _slots) s.ResetTransform();
    }

    /// <summary>Attachments and colours back to setup.</summary>
    public void SetSlotsToSetupPose()
    {
        foreach (var s in _slots) s.ResetLook();
    }

    /// <summary>The sprite path the skin gives an attachment name (current skin, then the default skin, then the
    /// name itself).</summary>
    public string ResolveAttachment(string attachment) =>
        Skin.Attachments.GetValueOrDefault(attachment)
        ?? Data.DefaultSkin.Attachments.GetValueOrDefault(attachment)
        ?? attachment;
}

/// <summary>A slot's current pose: what it shows and where, relative to the skeleton's centre.</summary>
public sealed class Slot
{
    internal Slot(SlotData data)
    {
        Data = data;
        ResetTransform();
        ResetLook();
    }

    public SlotData Data { get; }

    /// <summary>The attachment name shown, or null for nothing.</summary>
    public string? Attachment { get; set; }

    public float X { get; set; }
    public float Y { get; set; }
    public float ScaleX { get; set; }
    public float ScaleY { get; set; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    public Color Color { get; set; }

    internal void ResetTransform()
    {
        X = Data.X;
        Y = Data.Y;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
        Rotation = Data.Rotation;
    }

    internal void ResetLook()
    {
        Attachment = Data.Attachment;
        Color = Data.Color;
    }

    public override string ToString() => $"slot \"{Data.Name}\"";
}
