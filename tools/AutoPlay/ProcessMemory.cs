using System.Globalization;

namespace Tessera.AutoPlay;

/// <summary>Reads a process's peak resident set from the system's status file of it.</summary>
public static class ProcessMemory
{
    /// <summary>
    /// The peak resident set so far, in MB, of the process whose status file is <paramref name="statusFile"/>
    /// (this process by default); 0 where the system does not tell or the process has ended.
    /// </summary>
    public static double PeakMb(string statusFile = "/proc/self/status")
    {
        try
        {
            foreach (var line in File.ReadLines(statusFile))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return 0;
    }
}
