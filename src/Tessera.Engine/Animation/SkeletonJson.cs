/*
 * Turns the JSON text of a skeleton file into checked SkeletonData. Deserialising first fills
 * plain records whose nullable members show what the file left out; Parse then checks them and
 * converts them to the runtime types. Slots must be converted before animations, because
 * ReadAnimation resolves slot names against the finished list and stores their indexes. Faults
 * found in the content leave as InvalidDataException, which SkeletonDataAsset catches and logs.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessera.Engine.Animation;

/// <summary>Reads and checks a skeleton file (format: the folder's README). Every fault names the skeleton and the field.</summary>
internal static class SkeletonJson
{
    /// <summary>
    /// Unknown members are refused, so a misspelt field fails the load instead of silently leaving
    /// its default. Matching is case-sensitive: "scalex" is refused where "scaleX" is read.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        // The published program, compiled ahead, reads with the reader made at build time.
        TypeInfoResolver = RuntimeFeature.IsDynamicCodeSupported ? null : CompiledSkeletonJson.Default,
    };

    public static SkeletonData Parse(string json, string name)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(name);
        FileRecord? file;
        try
        {
            file = JsonSerializer.Deserialize<FileRecord>(json, Options);
        }
        catch (JsonException ex)
        {
            throw Fault(name, $"not a readable skeleton file ({ex.Path}: {ex.Message})");
        }
        // Only the JSON literal null gets here; text with nothing in it raises a JsonException and
        // is reported by the catch above.
        if (file is null) throw Fault(name, "the file is empty");
        // The negated comparison makes NaN fail too, which a plain "< 0" would let through. A size
        // left out reads as 0 and passes.
        if (!(file.Width >= 0) || !(file.Height >= 0)) throw Fault(name, "\"width\" and \"height\" must be zero or more");

        var slots = new List<SlotData>();
        foreach (var s in file.Slots ?? [])
        {
            // Accepted slots are added one by one, so the count is also the position of the record
            // being read; it identifies a slot that has no name to report.
            var where = $"slots[{slots.Count}]";
            if (string.IsNullOrEmpty(s.Name)) throw Fault(name, $"{where}: \"name\" is missing");
            // Animations refer to slots by name and take the first match, so a second slot of the
            // same name could never be animated.
            if (slots.Any(x => x.Name == s.Name)) throw Fault(name, $"{where}: the slot name \"{s.Name}\" is used twice");
            var color = Color.White;
            if (s.Color is not null && !Color.TryParseHtml(s.Color, out color))
                throw Fault(name, $"slot \"{s.Name}\": \"color\" is not a colour like \"#RRGGBB\" or \"#RRGGBBAA\"");
            // The index passed equals the slot's place in the list, which timelines rely on
            // through SlotIndex. An axis scale wins over the common one: "scale" 3 with "scaleX" 2
            // gives 2 across and 3 up. An empty attachment becomes null, and SkeletonGraphic draws
            // nothing for such a slot.
            slots.Add(new SlotData(slots.Count, s.Name, string.IsNullOrEmpty(s.Attachment) ? null : s.Attachment,
                s.X, s.Y, s.ScaleX ?? s.Scale ?? 1f, s.ScaleY ?? s.Scale ?? 1f, s.Rotation, color));
        }

        var skins = new Dictionary<string, Skin>(StringComparer.Ordinal);
        foreach (var (skinName, map) in file.Skins ?? [])
        {
            // A skin given as null counts as one without attachments and is still registered under
            // its name.
            foreach (var (attachment, sprite) in map ?? [])
                if (string.IsNullOrEmpty(sprite))
                    throw Fault(name, $"skin \"{skinName}\": attachment \"{attachment}\" names no sprite");
            skins[skinName] = new Skin(skinName, new Dictionary<string, string>(map ?? [], StringComparer.Ordinal));
        }

        var animations = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var (animName, a) in file.Animations ?? [])
        {
            if (a is null) throw Fault(name, $"animation \"{animName}\" is empty");
            animations[animName] = ReadAnimation(name, animName, a, slots);
        }

        return new SkeletonData(name, file.Width, file.Height, slots.ToArray(), skins, animations);
    }

    /// <summary>
    /// Converts one animation, tracking in "latest" the furthest moment that any key, frame run or
    /// event reaches; that becomes the length when the file gives none.
    /// </summary>
    private static AnimationClip ReadAnimation(string skeleton, string animName, AnimationRecord a, List<SlotData> slots)
    {
        var where = $"animation \"{animName}\"";
        var latest = 0f;
        var timelines = new List<SlotTimeline>();
        foreach (var (slotName, t) in a.Slots ?? [])
        {
            // The lookup comes before the null check below, so an unknown slot name is a fault
            // even when its timeline is null.
            var slot = slots.FirstOrDefault(s => s.Name == slotName)
                ?? throw Fault(skeleton, $"{where}: no slot is named \"{slotName}\"");
            var at = $"{where}, slot \"{slotName}\"";
            if (t is null) continue;
            var attachments = new List<AttachmentKey>();
            foreach (var k in t.Attachment ?? [])
                attachments.Add(new AttachmentKey(Time(skeleton, at + ", \"attachment\"", k.Time), string.IsNullOrEmpty(k.Name) ? null : k.Name));
            // Expands a run of evenly spaced frames into ordinary attachment keys, added to any
            // listed explicitly. With fps 12, time 0.5 and three names, the keys fall at 0.5,
            // about 0.583 and about 0.667, and the run ends at 0.75.
            if (t.Frames is { } frames)
            {
                if (!(frames.Fps > 0) || !float.IsFinite(frames.Fps)) throw Fault(skeleton, $"{at}: \"frames\".\"fps\" must be above zero");
                if (frames.Names is null || frames.Names.Count == 0) throw Fault(skeleton, $"{at}: \"frames\".\"names\" is empty");
                var start = Time(skeleton, at + ", \"frames\"", frames.Time);
                for (var i = 0; i < frames.Names.Count; i++)
                    attachments.Add(new AttachmentKey(start + i / frames.Fps, string.IsNullOrEmpty(frames.Names[i]) ? null : frames.Names[i]));
                latest = MathF.Max(latest, start + frames.Names.Count / frames.Fps); // the last frame shows for a frame too
            }
            // Sorting is stable, so attachment keys with equal times keep their order, explicit
            // ones before those from frames. "scale" keys fill in for an axis whose own list is
            // absent or empty, since Keys returns null for both.
            var timeline = new SlotTimeline
            {
                SlotIndex = slot.Index,
                Attachments = attachments.OrderBy(k => k.Time).ToArray(),
                X = Keys(skeleton, at, "x", t.X),
                Y = Keys(skeleton, at, "y", t.Y),
                ScaleX = Keys(skeleton, at, "scaleX", t.ScaleX) ?? Keys(skeleton, at, "scale", t.Scale),
                ScaleY = Keys(skeleton, at, "scaleY", t.ScaleY) ?? Keys(skeleton, at, "scale", t.Scale),
                Rotation = Keys(skeleton, at, "rotation", t.Rotation),
                Alpha = Keys(skeleton, at, "alpha", t.Alpha),
            };
            // Keys gives either null or a sorted, non-empty array, so the last element exists and
            // is the latest.
            foreach (var keys in new[] { timeline.X, timeline.Y, timeline.ScaleX, timeline.ScaleY, timeline.Rotation, timeline.Alpha })
                if (keys is not null) latest = MathF.Max(latest, keys[^1].Time);
            if (timeline.Attachments.Length > 0) latest = MathF.Max(latest, timeline.Attachments[^1].Time);
            timelines.Add(timeline);
        }

        var events = new List<AnimationEvent>();
        foreach (var e in a.Events ?? [])
        {
            if (string.IsNullOrEmpty(e.Name)) throw Fault(skeleton, $"{where}: an event has no \"name\"");
            events.Add(new AnimationEvent(e.Name, Time(skeleton, $"{where}, event \"{e.Name}\"", e.Time), e.Int, e.Float, e.String));
            // The raw time can be used here because the Time call above has already rejected
            // negative and non-finite values.
            latest = MathF.Max(latest, e.Time);
        }

        float duration;
        if (a.Duration is { } d)
        {
            if (!float.IsFinite(d) || d < 0f) throw Fault(skeleton, $"{where}: \"duration\" must be zero or more seconds");
            // Only events are held to a stated duration: with 1 s, an event at 1.5 is a fault,
            // while a value key at 1.5 is accepted. DefaultIfEmpty keeps Max from throwing when
            // there are no events.
            if (d < events.Select(e => e.Time).DefaultIfEmpty(0f).Max())
                throw Fault(skeleton, $"{where}: an event lies after the \"duration\" of {d} s");
            duration = d;
        }
        else
        {
            duration = latest;
        }
        return new AnimationClip(animName, duration, events.OrderBy(e => e.Time).ToArray(), timelines.ToArray());
    }

    /// <summary>
    /// Checks and sorts one property's keys. Null stands for "not animated", and callers depend on
    /// never getting an empty array.
    /// </summary>
    private static ValueKey[]? Keys(string skeleton, string at, string field, List<ValueKeyRecord>? keys)
    {
        if (keys is null || keys.Count == 0) return null;
        var list = new List<ValueKey>();
        foreach (var k in keys)
        {
            if (!float.IsFinite(k.Value)) throw Fault(skeleton, $"{at}, \"{field}\": a value is not a number");
            list.Add(new ValueKey(Time(skeleton, $"{at}, \"{field}\"", k.Time), k.Value, k.Stepped));
        }
        return list.OrderBy(k => k.Time).ToArray();
    }

    private static float Time(string skeleton, string at, float time) =>
        float.IsFinite(time) && time >= 0f ? time : throw Fault(skeleton, $"{at}: \"time\" must be zero or more seconds");

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write "throw Fault(...)"
    /// inside ?? and conditional expressions.
    /// </summary>
    private static InvalidDataException Fault(string skeleton, string message) =>
        new($"skeleton \"{skeleton}\": {message}");

    // ---- the file's records: member names are the JSON names (camel case) --------------------

    internal sealed class FileRecord
    {
        public float Width { get; set; }
        public float Height { get; set; }
        public List<SlotRecord>? Slots { get; set; }
        public Dictionary<string, Dictionary<string, string>?>? Skins { get; set; }
        public Dictionary<string, AnimationRecord?>? Animations { get; set; }
    }

    internal sealed class SlotRecord
    {
        public string? Name { get; set; }
        public string? Attachment { get; set; }
        public float X { get; set; }
        public float Y { get; set; }
        /// <summary>
        /// Nullable, as are the two axis scales, so that an explicit 0 is kept and only an absent
        /// value falls back, in the end to 1.
        /// </summary>
        public float? Scale { get; set; }
        public float? ScaleX { get; set; }
        public float? ScaleY { get; set; }
        public float Rotation { get; set; }
        public string? Color { get; set; }
    }

    internal sealed class AnimationRecord
    {
        /// <summary>
        /// Null means the length is worked out from the content; an explicit 0 is kept as a
        /// zero-length animation.
        /// </summary>
        public float? Duration { get; set; }
        public List<EventRecord>? Events { get; set; }
        public Dictionary<string, SlotTimelineRecord?>? Slots { get; set; }
    }

    internal sealed class EventRecord
    {
        public string? Name { get; set; }
        public float Time { get; set; }
        public int Int { get; set; }
        public float Float { get; set; }
        public string? String { get; set; }
    }

    internal sealed class SlotTimelineRecord
    {
        public List<AttachmentKeyRecord>? Attachment { get; set; }
        public FramesRecord? Frames { get; set; }
        public List<ValueKeyRecord>? X { get; set; }
        public List<ValueKeyRecord>? Y { get; set; }
        public List<ValueKeyRecord>? Scale { get; set; }
        public List<ValueKeyRecord>? ScaleX { get; set; }
        public List<ValueKeyRecord>? ScaleY { get; set; }
        public List<ValueKeyRecord>? Rotation { get; set; }
        public List<ValueKeyRecord>? Alpha { get; set; }
    }

    internal sealed class AttachmentKeyRecord
    {
        public float Time { get; set; }
        public string? Name { get; set; }
    }

    internal sealed class FramesRecord
    {
        /// <summary>
        /// Applies when "fps" is left out; an explicit 0 is a fault, since frame times are divided
        /// by it.
        /// </summary>
        public float Fps { get; set; } = 12f;
        public float Time { get; set; }
        public List<string?>? Names { get; set; }
    }

    internal sealed class ValueKeyRecord
    {
        public float Time { get; set; }
        public float Value { get; set; }
        public bool Stepped { get; set; }
    }
}

/// <summary>The skeleton file's reader made at build time, for the published program (compiled ahead to native code).</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(SkeletonJson.FileRecord))]
internal sealed partial class CompiledSkeletonJson : JsonSerializerContext;
