using Tessera.Engine;

namespace PMLogger
{
    /// <summary>
    /// The only way to the maker's logger service. Every operation forwards to the implementation the facade made
    /// when it was created; on this desktop build that is the console implementation <see cref="PMLoggerSdkEditor"/>
    /// (there is no native SDK to bridge to). The facade checks nothing: an implementation's failure reaches the
    /// caller.
    /// </summary>
    public class PMLoggerSDK : PelmoSingleton<PMLoggerSDK>
    {
        public const string VERSION = "6.0";

        private readonly IPMLoggerSDK m_LoggerSDK;
        private bool m_isVerboseLogging;

        public PMLoggerSDK()
        {
            m_LoggerSDK = PMLoggerSdkEditor.Create();
        }

        /// <summary>The implementation in use (tests read the console implementation's stored values).</summary>
        public IPMLoggerSDK Implementation => m_LoggerSDK;

        public void InitializeSDK() => m_LoggerSDK.InitializedSDK();

        public void SetAdMediation(LoggerMediationProvider mediationProvider) => m_LoggerSDK.SetAdMediation(mediationProvider.ToString());

        public void SetUserId(string? userId) => m_LoggerSDK.SetUserId(userId ?? "");

        public void SetUserGroup(string userGroup) => m_LoggerSDK.SetUserGroup(userGroup);

        public void SetAppsflyerDeviceId(string appsflyerDeviceId) => m_LoggerSDK.SetAppsflyerDeviceId(appsflyerDeviceId);

        public void SetAdjustDeviceId(string adjustDeviceId) => m_LoggerSDK.SetAdjustDeviceId(adjustDeviceId);

        public void SetBaseUrlString(string baseUrlString) => m_LoggerSDK.SetBaseUrlString(baseUrlString);

        public void SetVerboseLogging(bool isVerboseLogging)
        {
            m_isVerboseLogging = isVerboseLogging;
            m_LoggerSDK.SetVerboseLogging(isVerboseLogging);
        }

        public void SetIsDebugMode(bool isDebugMode) => m_LoggerSDK.SetIsDebugMode(isDebugMode);

        public void SetIDFA(string idfa) => m_LoggerSDK.SetIDFA(idfa);

        public void SetUserRegisterTime(long userRegisterTime) => m_LoggerSDK.SetUserRegisterTime(userRegisterTime);

        public void SetUserRegisterVersion(string userRegisterVersion) => m_LoggerSDK.SetUserRegisterVersion(userRegisterVersion);

        public string GetCustomerUserId() => m_LoggerSDK.GetCustomerUserId();

        public string GetObfuscatedAccountId() => m_LoggerSDK.GetObfuscatedAccountId();

        public string GetObfuscatedProfileId() => m_LoggerSDK.GetObfuscatedProfileId();

        public void LogEvent(string eventName, IDictionary<string, object>? parameters) => m_LoggerSDK.LogEvent(eventName, parameters);

        public void LogAdImpression(string adFormat, string adUnitId, string platform, string placementId, double revenue, string currencyCode) =>
            m_LoggerSDK.LogAdImpression(adFormat, adUnitId, platform, placementId, revenue, currencyCode);

        public void LogAdClick(string adFormat, string adUnitId, string platform, string placementId, double revenue, string currencyCode) =>
            m_LoggerSDK.LogAdClick(adFormat, adUnitId, platform, placementId, revenue, currencyCode);

        public void Flush() => m_LoggerSDK.Flush();

        public bool IsVerboseLogging() => m_isVerboseLogging;
    }

    /// <summary>The logger SDK's own console lines, written only while the facade's verbose flag is on.</summary>
    public static class DebugLogger
    {
        private const string Prefix = "[PMLogger]";

        private static bool On => PMLoggerSDK.Instance.IsVerboseLogging();

        public static void D(string tag, string log)
        {
            if (On) Log.Info(string.Format(Global.CultureInfo, "{0} {1} {2}", Prefix, tag, log));
        }

        // The log text comes before the tag here, unlike the others; the line still shows the tag first.
        public static void W(string log, string tag)
        {
            if (On) Log.Warning(string.Format(Global.CultureInfo, "{0} {1} {2}", Prefix, tag, log));
        }

        public static void E(string tag, string log)
        {
            if (On) Log.Error(string.Format(Global.CultureInfo, "{0} {1} {2}", Prefix, tag, log));
        }

        public static void E(string tag, string log, Exception exception)
        {
            if (On) Log.Error(string.Format(Global.CultureInfo, "{0} {1} \n {2}", Prefix, tag, log) + exception);
        }

        public static void UserDebug(string tag, string log)
        {
            if (On) Log.Info(string.Format(Global.CultureInfo, "{0} {1} {2}", Prefix, tag, log));
        }
    }
}
