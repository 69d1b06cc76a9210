using System.Diagnostics;
using Tessera.Render.Tests.Plain;

namespace Tessera.Render.Tests.Window;

/// <summary>Stopping the running program from outside ends it like closing its window.</summary>
[Collection(WindowCollection.Name)]
public sealed class ProgramSignalTests
{
    [Fact]
    public async Task A_terminate_signal_quits_cleanly_and_saves_the_preferences()
    {
        var dataDir = Directory.CreateTempSubdirectory("tessera-signal-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(ProgramProcess.Dll);
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dataDir);
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            // Long enough for the program to be running its frames (it listens for signals from its first line on).
            await Task.Delay(3000);
            if (p.HasExited) Assert.Fail($"Tessera ended early: {await stderr}");
            await Process.Start("sh", ["-c", $"kill -TERM {p.Id}"])!.WaitForExitAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(15));
            try { await p.WaitForExitAsync(timeout.Token); }
            catch (OperationCanceledException)
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("Tessera did not end within 15 s of SIGTERM");
            }
            if (p.ExitCode != 0) Assert.Fail($"exit code {p.ExitCode}: {await stderr}");
            Assert.NotEmpty(Directory.GetFiles(dataDir));   // the preference store was written on the way out
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
