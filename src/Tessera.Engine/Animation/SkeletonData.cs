namespace Tessera.Engine.Animation;

/// <summary>
/// A skeleton as loaded from its file (see the folder's README for the format): the slots drawn in order,
/// the skins that name the sprites, and the animations. Shared by every graphic that shows it; never changed
/// after loading.
/// </summary>
public sealed class SkeletonData
{
    internal SkeletonData(string name, float width, float height, SlotData[] slots, Dictionary<string, Skin> skins,
        Dictionary<string, AnimationClip> animations)
    {
        Name = name;
        Width = width;
        Height = height;
        Slots = slots;
        Skins = skins;
        Animations = animations;
        DefaultSkin = skins.TryGetValue(Skin.DefaultName, out var d) ? d : new Skin(Skin.DefaultName, new Dictionary<string, string>());
    }

    /// <summary>The name it was loaded by ("Combo" for assets/Spine/Combo.json).</summary>
    public string Name { get; }

    /// <summary>The size the skeleton was drawn at, in pixels (for laying a graphic out at its native size).</summary>
    public float Width { get; }
    public float Height { get; }

    public IReadOnlyList<SlotData> Slots { get; }
    public IReadOnlyDictionary<string, Skin> Skins { get; }
    public IReadOnlyDictionary<string, AnimationClip> Animations { get; }
    public Skin DefaultSkin { get; }

    public AnimationClip? FindAnimation(string name) => Animations.GetValueOrDefault(name);

    public Skin? FindSkin(string name) => Skins.GetValueOrDefault(name);

    public SlotData? FindSlot(string name) => Slots.FirstOrDefault(s => s.Name == name);

    /// <summary>Reads a skeleton from its JSON text; <paramref name="name"/> names it in messages.</summary>
    public static SkeletonData Parse(string json, string name) => SkeletonJson.Parse(json, name);

    /// <summary>Loads "Spine/<paramref name="name"/>" from the built-in resources.</summary>
    public static SkeletonData Load(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var path = name.StartsWith("Spine/", StringComparison.Ordinal) ? name : "Spine/" + name;
        var shortName = path["Spine/".Length..];
        return SkeletonJson.Parse(Resources.LoadText(path), shortName);
    }

    public override string ToString() => $"skeleton \"{Name}\"";
}

/// <summary>A slot: one drawn picture of the skeleton with its setup pose (position from the skeleton's centre,
/// scale, rotation in degrees, colour) and the attachment it shows at setup (null for none).</summary>
public sealed record SlotData(int Index, string Name, string? Attachment, float X, float Y, float ScaleX, float ScaleY,
    float Rotation, Color Color);

/// <summary>A skin: attachment names mapped to sprite paths. Names the current skin lacks are looked up in the
/// default skin, and a name found in neither is used as a sprite path itself.</summary>
public sealed class Skin
{
    public const string DefaultName = "default";

    internal Skin(string name, Dictionary<string, string> attachments)
    {
        Name = name;
        Attachments = attachments;
    }

    public string Name { get; }
    public IReadOnlyDictionary<string, string> Attachments { get; }

    public override string ToString() => $"skin \"{Name}\"";
}

/// <summary>A named event of an animation, at a time from the animation's start, with optional values.</summary>
public sealed record AnimationEvent(string Name, float Time, int Int = 0, float Float = 0f, string? String = null);

/// <summary>A named animation: its length, its events (by time) and what it does to the slots.</summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, float duration, AnimationEvent[] events, SlotTimeline[] timelines)
    {
        Name = name;
        Duration = duration;
        Events = events;
        Timelines = timelines;
    }

    public string Name { get; }

    /// <summary>Seconds of one play.</summary>
    public float Duration { get; }

    public IReadOnlyList<AnimationEvent> Events { get; }

    internal SlotTimeline[] Timelines { get; }

    /// <summary>Slots this animation changes.</summary>
    internal IEnumerable<int> SlotIndices => Timelines.Select(t => t.SlotIndex);

    internal static AnimationClip Empty(float duration) =>
        new("<empty>", Math.Max(0f, duration), [], []);

    /// <summary>Poses the skeleton's slots at <paramref name="time"/> seconds into the animation.</summary>
    internal void Apply(Skeleton skeleton, float time)
    {
        foreach (var t in Timelines) t.Apply(skeleton.Slots[t.SlotIndex], time);
    }

    public override string ToString() => $"animation \"{Name}\"";
}

/// <summary>Keyed changes of one slot: which attachment it shows, and its position, scale, rotation and alpha.</summary>
internal sealed class SlotTimeline
{
    public required int SlotIndex { get; init; }
    public AttachmentKey[] Attachments { get; init; } = [];
    public ValueKey[]? X { get; init; }
    public ValueKey[]? Y { get; init; }
    public ValueKey[]? ScaleX { get; init; }
    public ValueKey[]? ScaleY { get; init; }
    public ValueKey[]? Rotation { get; init; }
    public ValueKey[]? Alpha { get; init; }

    public void Apply(Slot slot, float time)
    {
        if (Attachments.Length > 0 && time >= Attachments[0].Time)
        {
            var i = Attachments.Length - 1;
            while (Attachments[i].Time > time) i--;
            slot.Attachment = Attachments[i].Name;
        }
        if (X is not null) slot.X = Sample(X, time);
        if (Y is not null) slot.Y = Sample(Y, time);
        if (ScaleX is not null) slot.ScaleX = Sample(ScaleX, time);
        if (ScaleY is not null) slot.ScaleY = Sample(ScaleY, time);
        if (Rotation is not null) slot.Rotation = Sample(Rotation, time);
        if (Alpha is not null) slot.Color = slot.Color with { A = Sample(Alpha, time) };
    }

    /// <summary>Linear between keys (a stepped key holds until the next), flat outside them.</summary>
    private static float Sample(ValueKey[] keys, float time)
    {
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        var hi = 1;
        while (keys[hi].Time < time) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        if (a.Stepped || b.Time <= a.Time) return a.Value;
        return a.Value + (b.Value - a.Value) * (time - a.Time) / (b.Time - a.Time);
    }
}

internal readonly record struct AttachmentKey(float Time, string? Name);

internal readonly record struct ValueKey(float Time, float Value, bool Stepped);
