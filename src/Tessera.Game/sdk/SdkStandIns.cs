// STAND-INS for services that other work builds (the logger SDK, the device-information facade,
// attribution, the platform set-up's debug flag and the analytics facade's logger-service path). Each
// does the least the service clients need. The two extension members are shadowed, without a change
// here, as soon as the real classes declare members of the same name; the four classes must be deleted
// from this file when their real ones arrive.

using Tessera.Engine;

namespace PMLogger
{
    /// <summary>STAND-IN for the logger SDK facade: no customer id, and the user id kept for reading.</summary>
    public class PMLoggerSDK
    {
        private static PMLoggerSDK? _instance;
        private static readonly object Gate = new();

        static PMLoggerSDK()
        {
            Singletons.OnReset(static () => { lock (Gate) _instance = null; });
        }

        public static PMLoggerSDK Instance
        {
            get { lock (Gate) return _instance ??= new PMLoggerSDK(); }
        }

        public string? UserId { get; private set; }

        public string GetCustomerUserId() => "";

        public void SetUserId(string? userId) => UserId = userId;
    }
}

namespace PMLDeviceInfo
{
    /// <summary>STAND-IN for the device-information facade: the desktop's fixed answers the user cache reads.</summary>
    public static class PMLDeviceCommonInfoFetcher
    {
        public static string CountryCode => "US";

        public static string DeviceSavedUserName => "Player";

        public static void DeleteUserFromDevice()
        {
        }
    }
}

/// <summary>STAND-IN for the attribution manager: subscribers hear every attribution report.</summary>
public class AdjustSDKManager : Singleton<AdjustSDKManager>
{
    public event Action<bool>? AttributionChanged;

    /// <summary>What the attribution SDK's report does; tests call it.</summary>
    internal void ReportAttribution(bool changed) => AttributionChanged?.Invoke(changed);
}

/// <summary>STAND-IN for the second attribution manager: an organic player without a device id.</summary>
public class MonetizationAppsFlyerManager : Singleton<MonetizationAppsFlyerManager>
{
    public string? AppsflyerDeviceId => null;

    public string UserCategory => "Organic";
}

/// <summary>STAND-IN members the service clients call on classes that do not have them yet.</summary>
public static class SdkStandInMembers
{
    private static bool s_InDebugMode;

    static SdkStandInMembers()
    {
        Singletons.OnReset(static () => s_InDebugMode = false);
    }

    extension(GameSetup)
    {
        /// <summary>The build's debug switch of the set-up record; false until the set-up exists (tests set it).</summary>
        public static bool InDebugMode
        {
            get => s_InDebugMode;
            set => s_InDebugMode = value;
        }
    }

    /// <summary>The maker's logger service only; until that path exists the event goes to the log.</summary>
    public static void LogPmEvent(this EventLogger logger, string eventName, IDictionary<string, object>? parameters = null, string logOnlyOnceKey = "")
    {
        Log.Info("[PMLogger] event " + eventName + (parameters == null ? "" : " with " + parameters.Count + " values"));
    }
}
