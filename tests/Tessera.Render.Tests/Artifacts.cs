namespace Tessera.Render.Tests;

/// <summary>Where the tests keep their pictures for a person to look at: $TESSERA_ARTIFACTS, else beside the tests.</summary>
public static class Artifacts
{
    public static string Folder { get; } = Create();

    public static string PathFor(string name) => System.IO.Path.Combine(Folder, name);

    private static string Create()
    {
        var env = Environment.GetEnvironmentVariable("TESSERA_ARTIFACTS");
        var dir = string.IsNullOrWhiteSpace(env) ? System.IO.Path.Combine(AppContext.BaseDirectory, "artifacts") : env;
        dir = System.IO.Path.GetFullPath(dir);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
