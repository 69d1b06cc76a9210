/*
 * Launches the program through the dotnet host, captures both output streams, and returns them
 * with the exit code.
 */
using System.Diagnostics;

namespace Tessera.Render.Tests.Plain;

/// <summary>Runs the built desktop program (copied beside the tests) as its own process.</summary>
public static class ProgramProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Tessera.dll");

    public static (int ExitCode, string Out, string Err) Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A null value removes an inherited variable; variables not named here pass through
        // unchanged.
        if (environment is not null)
            foreach (var (k, v) in environment)
                if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are read while the child runs. Waiting first could deadlock, since a child
        // blocks once a pipe's buffer is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Takes child processes down too, so a hung run leaves nothing behind.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Tessera did not exit within {timeoutSeconds} s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
