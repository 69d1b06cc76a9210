namespace PMLogger
{
    /// <summary>One implementation of the maker's logger service; the facade <see cref="PMLoggerSDK"/> forwards to it.</summary>
    public interface IPMLoggerSDK
    {
        string GetCustomerUserId();
        string GetObfuscatedAccountId();
        string GetObfuscatedProfileId();
        void InitializedSDK();
        void SetAdMediation(string adMediation);
        void SetVerboseLogging(bool isVerboseLogging);
        void SetIsDebugMode(bool isDebugMode);
        void SetBaseUrlString(string baseUrlString);
        void SetUserId(string userId);
        void SetUserGroup(string userGroup);
        void SetAppsflyerDeviceId(string appsflyerDeviceId);
        void SetAdjustDeviceId(string adjustDeviceId);
        void SetIDFA(string idfa);
        void SetUserRegisterTime(long userRegisterTime);
        void SetUserRegisterVersion(string userRegisterVersion);
        void LogEvent(string eventName, IDictionary<string, object>? parameters);
        void LogAdImpression(string adFormat, string adUnitId, string platform, string placementId, double revenue, string currencyCode);
        void LogAdClick(string adFormat, string adUnitId, string platform, string placementId, double revenue, string currencyCode);
        void Flush();
    }

    /// <summary>The names of the ad formats as the logger service takes them.</summary>
    public static class PMLoggerAdFormat
    {
        public const string Rewarded = "rewarded";
        public const string Interstitial = "interstitial";
        public const string Banner = "banner";
        public const string Native = "native";
        public const string UnKnown = "unknown";
    }

    /// <summary>The ad mediation in use; the member's name is what the service receives.</summary>
    public enum LoggerMediationProvider
    {
        max = 0,
        gromore = 1,
        ironsource = 2,
        topon = 3,
    }
}
