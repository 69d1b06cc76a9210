using Tessera.Engine.RaylibBackend;

namespace Tessera.Render.Tests.Plain;

/// <summary>When the raw button stream and the window's own view together mean a click was lost.</summary>
public sealed class LostClickRecoveryTests
{
    // Each frame: the raw changes drained ("P" press, "R" release), and whether the window saw the button.
    public static TheoryData<string, string, string> Frames => new()
    {
        // both raw changes and no sign in the window: the click is given back once
        { "one poll swallowed the click", "PR", "T" },
        // the window saw the press itself: an ordinary click, nothing given back
        { "press seen by the window in the same frame", "PR:w|:w", "-|-" },
        { "raw press a frame before the window's", "P|:w|R:w", "-|-|-" },
        // the raw press arrived one frame early and the window's poll then swallowed both
        { "raw press early, window lost both", "P|R", "-|T" },
        { "two quick clicks in one poll count once", "PRPR", "T" },
        { "a release without a press", "R", "-" },
        { "press outside the window", "P:o|R", "-|-" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_click_is_given_back_only_when_the_window_never_saw_it(string name, string frames, string expected)
    {
        _ = name;
        var recovery = new LostClickRecovery();
        var got = new List<string>();
        foreach (var frame in frames.Split('|'))
        {
            var parts = frame.Split(':');
            var raw = parts[0].Select(c => c == 'P').ToList();
            var flags = parts.Length > 1 ? parts[1] : "";
            got.Add(recovery.Update(raw, windowSawButton: flags.Contains('w'), pointerInside: !flags.Contains('o')) ? "T" : "-");
        }
        Assert.Equal(expected, string.Join('|', got));
    }
}
