/*
 * Checks how the program's arguments become options, which mistakes are refused, and when
 * developer mode is on. Parsing returns either options with a null error, or null with an error
 * naming the culprit.
 */
namespace Tessera.Render.Tests.Plain;

public sealed class CommandLineTests
{
    /// <summary>
    /// Both "--data-dir X" and "--data-dir=X" are accepted. Without "--frames" the limit is 0,
    /// unless a screenshot is asked for, which brings its own default; an explicit count overrides
    /// that default.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null, 0)]
    [InlineData(new[] { "--data-dir", "/tmp/d" }, "/tmp/d", null, 0)]
    [InlineData(new[] { "--data-dir=/tmp/e" }, "/tmp/e", null, 0)]
    [InlineData(new[] { "--screenshot", "a.png" }, null, "a.png", CommandLine.DefaultScreenshotFrames)]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "3" }, null, "a.png", 3)]
    [InlineData(new[] { "--frames", "7" }, null, null, 7)]
    public void Options_are_read(string[] args, string? dataDir, string? screenshot, int frameLimit)
    {
        var cl = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.NotNull(cl);
        Assert.Equal(dataDir, cl.DataDir);
        Assert.Equal(screenshot, cl.Screenshot);
        Assert.Equal(frameLimit, cl.FrameLimit);
    }

    /// <summary>
    /// A frame count of 0 is refused when typed, although 0 is the value left when the option is
    /// absent. A missing value and an empty one are both mistakes.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames", "many" }, "--frames")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--screenshot" }, "--screenshot")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir")]
    [InlineData(new[] { "--fullscreen" }, "unknown option \"--fullscreen\"")]
    [InlineData(new[] { "--test-scene" }, "--test-scene")]
    public void Mistakes_are_named(string[] args, string expected)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(expected, error);
    }

    [Theory]
    [InlineData(new string[0], null, false)]
    [InlineData(new string[0], "1", true)]
    [InlineData(new string[0], "true", true)]
    [InlineData(new string[0], "0", false)]
    [InlineData(new string[0], "", false)]
    [InlineData(new[] { "--dev" }, null, true)]
    public void The_developer_switch_is_off_unless_asked_for(string[] args, string? variable, bool on)
    {
        var cl = CommandLine.Parse(args, out _)!;
        // The variable's value comes through a lookup function, so the real environment cannot
        // affect the result. The lookup answers for one name only, which also checks that the
        // right variable is asked for.
        Assert.Equal(on, cl.DeveloperSwitch(name => name == CommandLine.DevVariable ? variable : null));
    }
}
