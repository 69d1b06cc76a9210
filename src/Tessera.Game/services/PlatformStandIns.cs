// Stand-ins for the start-up services until they are built: the answers the configuration code needs.

/// <summary>Store-review mode; always off on this platform.</summary>
public static class ReleaseModeTool
{
    public static bool IsReleaseMode() => false;
}

/// <summary>The start-up application configuration; no banner ad unit is configured.</summary>
public static class GameSetup
{
    public sealed class AppConfig
    {
        public string MaxBottomBannerAdUnitId = "";
    }

    public static AppConfig appConfigBackup = new();
}

/// <summary>A progress source of the start-up screen: 0 to 1.</summary>
public interface IProgress
{
    float GetProgress();
}
