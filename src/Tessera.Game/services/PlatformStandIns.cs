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

/// <summary>STAND-IN for the platform's vibration service: no device vibrates here; the request is logged.</summary>
public static class Vibration
{
    public static int PeekCount { get; private set; }

    static Vibration()
    {
        Singletons.OnReset(static () => PeekCount = 0);
    }

    public static void VibratePeek()
    {
        PeekCount++;
        Tessera.Engine.Log.Info("vibrate: peek");
    }
}
