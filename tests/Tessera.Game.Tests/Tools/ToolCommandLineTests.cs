/*
 * Starts command-line tools as separate dotnet processes from the test output folder and checks
 * their exit codes and usage text. Both theories take tool names from Tools and go through Run,
 * which returns the exit code with both output streams.
 */
using System.Diagnostics;

namespace Tessera.Game.Tests.Tools
{
    /// <summary>Every tool, run as its own process: --help prints its usage and succeeds, an unknown option is a usage error.</summary>
    public sealed class ToolCommandLineTests
    {
        private static (int Code, string Out, string Err) Run(string tool, params string[] args)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, tool + ".dll"));
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both reads start before the wait, because a child that fills an unread pipe would
            // block and never exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(120_000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException(tool + " did not exit");
            }
            // Result waits for the stream to end, so the text is complete.
            return (p.ExitCode, stdout.Result, stderr.Result);
        }

        /// <summary>
        /// Each name serves both as the dll name and as the word after "usage: " in the output.
        /// </summary>
        public static TheoryData<string> Tools => new() { "CombinedTables", "DataCheck", "DealLab", "DevServer", "JourneyGen", "LevelGen" };

        [Theory]
        [MemberData(nameof(Tools))]
        public void Help_prints_the_usage_and_exits_0(string tool)
        {
            var (code, output, error) = Run(tool, "--help");
            Assert.True(code == 0, $"{tool} --help exited {code}: {error}");
            Assert.Contains("usage: " + tool, output);
        }

        [Theory]
        [MemberData(nameof(Tools))]
        public void An_unknown_option_exits_64_and_names_the_usage(string tool)
        {
            var (code, _, error) = Run(tool, "--no-such-option");
            Assert.True(code == 64, $"{tool} exited {code}: {error}");
            Assert.Contains("usage: " + tool, error);
        }
    }
}
