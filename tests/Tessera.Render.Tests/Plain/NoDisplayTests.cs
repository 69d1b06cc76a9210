/*
 * Starts the real program with display variables removed or pointing nowhere, and checks its exit
 * codes and messages.
 */
namespace Tessera.Render.Tests.Plain;

/// <summary>The program on a machine without a usable display: a clear message and exit code 2, never a crash.</summary>
public sealed class NoDisplayTests
{
    [Theory]
    [InlineData(null, "the DISPLAY environment variable is not set")]
    [InlineData(":4242", "the X display \":4242\" cannot be opened")]
    public void The_program_explains_and_exits_with_code_2(string? display, string problem)
    {
        var dataDir = Directory.CreateTempSubdirectory("tessera-nodisplay-").FullName;
        try
        {
            // A null value removes the variable from the child's environment. Wayland is removed
            // in both cases, so a developer's own session cannot provide a display.
            var (code, _, err) = ProgramProcess.Run(["--frames", "1", "--data-dir", dataDir],
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
            Assert.Equal(2, code);
            Assert.Contains(problem, err);
            Assert.Contains("xvfb-run", err);
            Assert.DoesNotContain("Unhandled exception", err);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Display is unset here too, yet the exit codes are 0 and 64 rather than 2, so arguments must
    /// be dealt with before a display is needed.
    /// </summary>
    [Fact]
    public void Help_and_usage_mistakes_need_no_display()
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null };
        var help = ProgramProcess.Run(["--help"], env);
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--screenshot FILE", help.Out);
        var wrong = ProgramProcess.Run(["--bogus"], env);
        Assert.Equal(64, wrong.ExitCode);
        Assert.Contains("unknown option \"--bogus\"", wrong.Err);
    }
}
