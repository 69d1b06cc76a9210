namespace DataCheck;

/// <summary>--config-template FILE: the configuration template tool; a refusal or a write failure is printed and the exit code is 1.</summary>
public static class ConfigTemplate
{
    public static int Run(string? path, TextWriter output, TextWriter error)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            error.WriteLine("usage: DataCheck --config-template FILE");
            return 64;
        }
        try
        {
            BlockTest.CreateTestConfig(path);
            output.WriteLine($"wrote {Path.GetFullPath(path)}");
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine("DataCheck: " + e.Message);
            return 1;
        }
    }
}
