using System.Globalization;
using System.Reflection;

namespace Tessera.Engine;

public enum SystemLanguage
{
    English, German, French, Portuguese, Spanish, Italian, Japanese, Russian,
    ChineseSimplified, ChineseTraditional, Korean, Unknown,
}

/// <summary>Facts about the running program that the game reads.</summary>
public static class Application
{
    private static string? _dataPath;

    public static string ProductName { get; set; } = "Tessera";
    public static string Identifier { get; set; } = "com.tessera.blocks";

    public static string Version { get; set; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "1.0.0";

    /// <summary>"Android", "IPhonePlayer" or, here, "Desktop".</summary>
    public static string Platform { get; set; } = "Desktop";

    /// <summary>Frames per second the loop aims at (the window's frame cap).</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// The program asks that the screen never dim or lock while it runs (a phone dims after a short time
    /// without touches, and a puzzle is often looked at without touching). The launcher sets it; on the
    /// desktop nothing reads it: the window library has no call that holds off the screen saver, which
    /// follows the desktop's own power settings, and a desktop does not dim a window in use.
    /// </summary>
    public static bool NeverSleep { get; set; }

    public static bool IsFocused { get; internal set; } = true;

    public static SystemLanguage SystemLanguage { get; set; } = LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>
    /// The data folder: the command line's --data-dir, else $TESSERA_DATA_DIR, else $XDG_DATA_HOME/tessera,
    /// else ~/.local/share/tessera. Created on first use, private to its owner; stale temporary files
    /// in it are removed then (<see cref="DataFolder"/>).
    /// </summary>
    public static string DataPath
    {
        get
        {
            if (_dataPath is null) DataPath = DefaultDataPath();
            return _dataPath!;
        }
        set
        {
            var full = System.IO.Path.GetFullPath(value);
            DataFolder.Prepare(full);
            _dataPath = full;
        }
    }

    public static string DefaultDataPath()
    {
        var env = Environment.GetEnvironmentVariable("TESSERA_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return env;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg))
            xdg = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(xdg, "tessera");
    }

    public static SystemLanguage LanguageOf(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "en" => SystemLanguage.English,
        "de" => SystemLanguage.German,
        "fr" => SystemLanguage.French,
        "pt" => SystemLanguage.Portuguese,
        "es" => SystemLanguage.Spanish,
        "it" => SystemLanguage.Italian,
        "ja" => SystemLanguage.Japanese,
        "ru" => SystemLanguage.Russian,
        "ko" => SystemLanguage.Korean,
        "zh" => culture.Name.Contains("Hant", StringComparison.Ordinal) || culture.Name.EndsWith("TW", StringComparison.Ordinal)
            ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified,
        _ => SystemLanguage.Unknown,
    };

    /// <summary>Asks the frame loop to end after this frame.</summary>
    public static void Quit() => World.Current.RequestQuit();
}
