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

/// <summary>
/// STAND-IN for the platform's open-URL service: this build opens no outside program; the address is logged
/// and kept (the last few) so a person can see what would have opened.
/// </summary>
public static class UrlOpener
{
    public static List<string> Opened { get; private set; } = new();

    static UrlOpener()
    {
        Singletons.OnReset(static () => Opened = new List<string>());
    }

    public static void Open(string url)
    {
        Opened.Add(url);
        Tessera.Engine.Log.Info("open URL (not opened in this build): " + url);
    }
}

/// <summary>
/// STAND-IN members of the device-information facade the feedback mail reads (the desktop's own facts);
/// shadowed as soon as the facade declares members of the same names.
/// </summary>
public static class DeviceInfoStandInMembers
{
    extension(PMLDeviceInfo.PMLDeviceCommonInfoFetcher)
    {
        public static string DeviceModel => "Desktop";

        public static string OSTypeVersion => Environment.OSVersion.VersionString;
    }
}

/// <summary>STAND-IN for the store's in-app review prompt: there is no store here; the request is logged.</summary>
public class GoogleReviewManager : Singleton<GoogleReviewManager>
{
    public int Asked { get; private set; }

    public void AskRatings()
    {
        Asked++;
        Tessera.Engine.Log.Info("review prompt: no store in this build");
    }
}

/// <summary>STAND-IN for the platform's vibration service: no device vibrates here; the request is counted and logged.</summary>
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
