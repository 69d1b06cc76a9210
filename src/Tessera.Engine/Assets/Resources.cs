using System.Collections.Concurrent;

namespace Tessera.Engine;

public sealed class ResourceNotFoundException(string path, string root)
    : FileNotFoundException($"built-in resource \"{path}\" was not found under {root}")
{
    public string ResourcePath { get; } = path;
}

/// <summary>
/// Built-in resources by path, relative to the assets folder and without extension where the game gives
/// none ("Blocks" → assets/Blocks.json). The assets folder is $TESSERA_ASSETS, else "assets" beside the
/// program, else the nearest "assets" folder above it (running from a source checkout).
/// </summary>
public static class Resources
{
    private static string? _root;
    private static readonly ConcurrentDictionary<string, Texture2D> Textures = new(StringComparer.Ordinal);
    private static readonly string[] TextExtensions = [".json", ".txt", ".bytes", ".csv", ""];
    private static readonly string[] ImageExtensions = [".png", ""];
    private static readonly string[] SoundExtensions = [".wav", ".ogg", ".mp3", ""];

    public static string Root
    {
        get => _root ??= FindRoot();
        set { _root = Path.GetFullPath(value); Textures.Clear(); }
    }

    private static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("TESSERA_ASSETS");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (var d = dir; d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(candidate, "settings.json"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>The file behind a resource path, trying the given extensions; null when none exists.</summary>
    public static string? Locate(string path, IEnumerable<string> extensions)
    {
        ArgumentNullException.ThrowIfNull(path);
        var rel = path.Replace('\\', '/').TrimStart('/');
        if (rel.StartsWith("Assets/Resources/", StringComparison.Ordinal)) rel = rel["Assets/Resources/".Length..];
        if (rel.Split('/').Any(p => p == ".."))
            throw new ArgumentException($"resource path \"{path}\" leaves the assets folder", nameof(path));
        foreach (var ext in extensions)
        {
            var full = Path.Combine(Root, rel + ext);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    public static bool Exists(string path) => Locate(path, TextExtensions) is not null || Locate(path, ImageExtensions) is not null;

    public static string? TryLoadText(string path)
    {
        var file = Locate(path, TextExtensions);
        return file is null ? null : File.ReadAllText(file);
    }

    public static string LoadText(string path) => TryLoadText(path) ?? throw new ResourceNotFoundException(path, Root);

    public static byte[] LoadBytes(string path)
    {
        var file = Locate(path, TextExtensions) ?? throw new ResourceNotFoundException(path, Root);
        return File.ReadAllBytes(file);
    }

    /// <summary>A texture by path (PNG); cached, so every caller shares one texture per file.</summary>
    public static Texture2D? TryLoadTexture(string path)
    {
        var file = Locate(path, ImageExtensions);
        if (file is null) return null;
        return Textures.GetOrAdd(file, f => Texture2D.FromFile(f, path));
    }

    public static Texture2D LoadTexture(string path) => TryLoadTexture(path) ?? throw new ResourceNotFoundException(path, Root);

    /// <summary>A sprite covering a whole texture; null when the image is missing.</summary>
    public static Sprite? TryLoadSprite(string path)
    {
        var tex = TryLoadTexture(path);
        return tex is null ? null : Sprite.FromTexture(tex);
    }

    public static Sprite LoadSprite(string path) => TryLoadSprite(path) ?? throw new ResourceNotFoundException(path, Root);

    /// <summary>The file of a sound by path, or null.</summary>
    public static string? LocateSound(string path) => Locate(path, SoundExtensions);
}
