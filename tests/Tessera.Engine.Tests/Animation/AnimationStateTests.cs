/*
 * Drives an AnimationState by hand and checks which callbacks it raises, in what order, and what
 * pose it gives a Skeleton. The tests share one small skeleton text, parsed anew for each test,
 * and most of them compare a string log that NewState fills from the state's four events. Time
 * moves only through Update, whose argument is in seconds, so each expected list follows from the
 * key times in the text. The pose tests add a Skeleton and call Apply after Update, since the
 * slots are read from the skeleton and not from the state. The remaining tests cover unknown
 * names, which are logged, and malformed text, which throws.
 */
using Tessera.Engine.Animation;

namespace Tessera.Engine.Tests.Animation;

public sealed class AnimationStateTests
{
    /// <summary>
    /// SkeletonGraphicTests parses this text as well, so a changed time or name moves expected
    /// values in both classes. Some entries are shaped for one check: the events of "open" stand
    /// out of time order, "close" has no duration, and "badge" starts without an attachment and
    /// with a half-transparent colour.
    /// </summary>
    internal const string Json = """
    {
      "width": 200, "height": 100,
      "slots": [
        { "name": "body", "attachment": "idle", "scale": 1 },
        { "name": "badge", "attachment": null, "x": 10, "color": "#FF000080" }
      ],
      "skins": {
        "default": { "idle": "Sprites/Anim/idle", "digit": "Sprites/Anim/digit" },
        "shuzi12": { "digit": "Sprites/Anim/digit12" }
      },
      "animations": {
        "open": {
          "duration": 1,
          "events": [ { "name": "cx", "time": 0.5 }, { "name": "begin", "time": 0 } ],
          "slots": {
            "body": {
              "frames": { "fps": 4, "names": ["f1", "f2", "f3", "f4"] },
              "scale": [ { "time": 0, "value": 0 }, { "time": 1, "value": 2 } ]
            },
            "badge": { "attachment": [ { "time": 0.25, "name": "digit" } ], "alpha": [ { "time": 0, "value": 1 } ] }
          }
        },
        "repeat": { "duration": 0.5, "events": [ { "name": "tick", "time": 0.25 } ] },
        "close": { "slots": { "body": { "x": [ { "time": 0, "value": 0 }, { "time": 0.75, "value": 30 } ] } } }
      }
    }
    """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the data is fresh and the log
    /// starts empty.
    /// </summary>
    private readonly SkeletonData _data = SkeletonData.Parse(Json, "Combo");
    private readonly List<string> _log = new();

    private AnimationState NewState()
    {
        // The log handlers are attached before the test can add its own, so a line is logged
        // before a test's handler for the same event reacts to it.
        var state = new AnimationState(_data);
        state.Start += e => _log.Add("start " + e.Animation.Name);
        state.End += e => _log.Add("end " + e.Animation.Name);
        state.Complete += e => _log.Add("complete " + e.Animation.Name);
        state.Event += (_, ev) => _log.Add("event " + ev.Name);
        return state;
    }

    [Fact]
    public void The_file_gives_slots_skins_animations_and_derived_durations()
    {
        // The derived values are the colour, where the hex alpha 80 is 128 of 255, the length of
        // "close", taken from its last key at 0.75, and the events of "open", sorted by time
        // although the text lists "cx" first.
        Assert.Equal(["body", "badge"], _data.Slots.Select(s => s.Name));
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), _data.Slots[1].Color);
        Assert.Equal(1f, _data.FindAnimation("open")!.Duration);
        Assert.Equal(0.75f, _data.FindAnimation("close")!.Duration);
        Assert.Equal(["begin", "cx"], _data.FindAnimation("open")!.Events.Select(e => e.Name));
    }

    [Fact]
    public void Events_and_completion_come_at_their_times_once()
    {
        var state = NewState();
        var entry = state.SetAnimation(0, "open", loop: false)!;
        var entryLog = new List<string>();
        entry.Complete += _ => entryLog.Add("entry complete");
        // Start is raised inside SetAnimation, while the event at time 0 waits for the first
        // Update. The updates then reach 0.25, 0.5, 1 and 2 seconds, so "cx" and the completion
        // each fall exactly on the end of a step and must still be delivered in it.
        Assert.Equal(["start open"], _log);
        state.Update(0.25f);
        Assert.Equal(["start open", "event begin"], _log);
        state.Update(0.25f);
        Assert.Equal("event cx", _log[^1]);
        state.Update(0.5f);
        Assert.Equal("complete open", _log[^1]);
        state.Update(1f);
        Assert.Equal(4, _log.Count); // a finished one-shot holds its pose without more events
        Assert.Equal(["entry complete"], entryLog);
        Assert.True(entry.IsComplete);
        // Two seconds have been played, but the animation time stops at the duration of 1.
        Assert.Equal(1f, entry.AnimationTime);
    }

    [Fact]
    public void A_looping_entry_completes_every_loop_and_repeats_its_events()
    {
        var state = NewState();
        state.SetAnimation(0, "repeat", loop: true);
        state.Update(1.3f); // two and a half loops in one update
        // With a loop of 0.5 seconds the ticks fall at 0.25, 0.75 and 1.25 and the completions at
        // 0.5 and 1.0. One large step must deliver them all in time order, not grouped by kind.
        Assert.Equal(["start repeat", "event tick", "complete repeat", "event tick", "complete repeat", "event tick"], _log);
    }

    [Fact]
    public void Setting_another_animation_ends_the_current_one()
    {
        var state = NewState();
        state.SetAnimation(0, "open", false);
        state.Update(0.1f);
        state.SetAnimation(0, "close", false);
        // The replaced entry gets an end but no complete, because it was cut off at 0.1 of its 1
        // second. Its end comes before the start of the new one.
        Assert.Equal(["start open", "event begin", "end open", "start close"], _log);
        Assert.Equal("close", state.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void Queued_animations_follow_after_the_one_before_or_after_a_delay()
    {
        var state = NewState();
        state.SetAnimation(0, "open", false);
        var next = state.AddAnimation(0, "repeat", loop: true)!;
        state.AddAnimation(0, "close", false, delay: 0.25f);
        // "open" uses up 1 second of the step and the remaining 0.125 is carried into "repeat", so
        // queued animations lose no time to the frame length.
        state.Update(1.125f);
        Assert.Same(next, state.GetCurrent(0));
        Assert.Equal(0.125f, next.TrackTime, 4);
        // The delay of "close" counts on the track time of the entry before it: "repeat" goes from
        // 0.125 to 0.375 and passes 0.25. Its tick at that same 0.25 is still delivered before it
        // ends.
        state.Update(0.25f);
        Assert.Equal("close", state.GetCurrent(0)!.Animation.Name);
        Assert.Equal(["start open", "event begin", "event cx", "complete open", "end open", "start repeat", "event tick", "end repeat", "start close"], _log);
    }

    [Fact]
    public void An_animation_added_to_an_empty_track_waits_its_delay()
    {
        var state = NewState();
        var entry = state.AddAnimation(0, "repeat", loop: false, delay: 0.5f)!;
        state.Update(0.4f);
        // The entry starts without waiting for its delay; only its clock is held. After 0.75
        // seconds in all, 0.5 has gone to the delay and 0.25 is track time, which just reaches the
        // tick.
        Assert.Equal(["start repeat"], _log);
        state.Update(0.35f);
        Assert.Equal(["start repeat", "event tick"], _log);
        Assert.Equal(0.25f, entry.TrackTime, 4);
    }

    [Fact]
    public void A_listener_may_change_the_animation_while_events_are_delivered()
    {
        var state = NewState();
        state.Complete += e =>
        {
            // SetAnimation is called here from inside Update, while the state is still delivering
            // events. The end and start it causes must follow "complete open" in the log, and the
            // new entry must survive the rest of the Update.
            if (e.Animation.Name == "open") state.SetAnimation(0, "repeat", true);
        };
        state.SetAnimation(0, "open", false);
        state.Update(1f);
        Assert.Equal("repeat", state.GetCurrent(0)!.Animation.Name);
        Assert.Equal(["start open", "event begin", "event cx", "complete open", "end open", "start repeat"], _log);
    }

    [Fact]
    public void Time_scales_multiply()
    {
        var state = NewState();
        state.TimeScale = 0.5f;
        var entry = state.SetAnimation(0, "open", false)!;
        entry.TimeScale = 0.5f;
        // 2 seconds times 0.5 for the state times 0.5 for the entry gives 0.5. A state scale of 0
        // then holds the entry however long the step is.
        state.Update(2f);
        Assert.Equal(0.5f, entry.TrackTime, 4);
        state.TimeScale = 0f;
        state.Update(5f);
        Assert.Equal(0.5f, entry.TrackTime, 4);
    }

    [Fact]
    public void An_unknown_animation_is_logged_with_the_skeleton_and_animation_names()
    {
        var state = NewState();
        using var log = Log.Capture();
        // A misspelt name gives null and an error instead of an exception, and the track stays
        // empty. The message must carry both names so that the faulty call can be found.
        Assert.Null(state.SetAnimation(0, "opne", false));
        Assert.Contains(log.Errors, e => e.Contains("\"Combo\"") && e.Contains("\"opne\""));
        Assert.Null(state.GetCurrent(0));
    }

    [Fact]
    public void Clearing_tracks_ends_their_entries()
    {
        var state = NewState();
        state.SetAnimation(0, "open", false);
        state.SetAnimation(1, "repeat", true);
        state.ClearTracks();
        // The ends are raised in track order, and afterwards no track holds an entry.
        Assert.Equal(["start open", "start repeat", "end open", "end repeat"], _log);
        Assert.All(state.Tracks, t => Assert.Null(t));
    }

    [Fact]
    public void Applying_poses_the_slots_and_the_skin_names_the_sprites()
    {
        var skeleton = new Skeleton(_data);
        var state = new AnimationState(_data);
        state.SetAnimation(0, "open", false);
        state.Update(0.5f);
        state.Apply(skeleton);
        var body = skeleton.FindSlot("body")!;
        // At 0.5 seconds and 4 frames per second the frame index is 2, which is "f3". The scale is
        // halfway from 0 to 2, and the badge has passed its key at 0.25; its alpha key of 1
        // replaces the 128/255 of the setup colour.
        Assert.Equal("f3", body.Attachment);
        Assert.Equal(1f, body.ScaleX, 4);
        var badge = skeleton.FindSlot("badge")!;
        Assert.Equal("digit", badge.Attachment);
        Assert.Equal(1f, badge.Color.A);
        Assert.Equal("Sprites/Anim/digit", skeleton.ResolveAttachment("digit"));
        Assert.True(skeleton.SetSkin("shuzi12"));
        Assert.Equal("Sprites/Anim/digit12", skeleton.ResolveAttachment("digit"));
        Assert.Equal("Sprites/Anim/idle", skeleton.ResolveAttachment("idle")); // from the default skin

        // The setup pose must undo what the animation set on both slots, including the badge's
        // attachment, which goes back to none.
        skeleton.SetToSetupPose();
        Assert.Equal("idle", body.Attachment);
        Assert.Null(badge.Attachment);
        Assert.Equal(128 / 255f, badge.Color.A, 4);
    }

    [Fact]
    public void An_empty_animation_puts_the_slots_it_replaces_back_to_setup()
    {
        var skeleton = new Skeleton(_data);
        var state = new AnimationState(_data);
        state.SetAnimation(0, "close", false);
        state.Update(0.75f);
        state.Apply(skeleton);
        Assert.Equal(30f, skeleton.Slots[0].X);
        state.SetEmptyAnimation(0, 0.2f);
        // No Update comes between the two calls, so the slot is back at its setup X of 0 on the
        // very next Apply, despite the 0.2 passed.
        state.Apply(skeleton);
        Assert.Equal(0f, skeleton.Slots[0].X);
    }

    [Fact]
    public void An_unknown_skin_is_logged_and_the_skin_stays()
    {
        var skeleton = new Skeleton(_data);
        using var log = Log.Capture();
        // A refused skin returns false and leaves the current one in use, so the sprites can still
        // be resolved.
        Assert.False(skeleton.SetSkin("shuzi99"));
        Assert.Equal(Skin.DefaultName, skeleton.Skin.Name);
        Assert.Contains(log.Errors, e => e.Contains("shuzi99") && e.Contains("Combo"));
    }

    [Theory]
    [InlineData("""{ "slots": [ { "attachment": "a" } ] }""", "\"name\" is missing")]
    [InlineData("""{ "animations": { "a": { "slots": { "nope": {} } } } }""", "no slot is named \"nope\"")]
    [InlineData("""{ "animations": { "a": { "duration": 0.5, "events": [ { "name": "e", "time": 1 } ] } } }""", "after the \"duration\"")]
    [InlineData("""{ "animations": { "a": { "durration": 1 } } }""", "durration")]
    [InlineData("""{ "slots": [ { "name": "s", "color": "red" } ] }""", "\"color\"")]
    [InlineData("""not json""", "not a readable skeleton file")]
    public void A_faulty_file_is_refused_with_the_skeleton_and_the_field(string json, string fragment)
    {
        // Each text holds one fault, and the message must name the skeleton and point to the
        // fault. Unknown keys such as "durration" are refused, not ignored, and unreadable JSON
        // comes out as the same exception type. Assert.Throws accepts exactly that type, not one
        // derived from it.
        var ex = Assert.Throws<InvalidDataException>(() => SkeletonData.Parse(json, "Broken"));
        Assert.Contains("skeleton \"Broken\"", ex.Message);
        Assert.Contains(fragment, ex.Message);
    }
}
