/*
 * Serves as the logger implementation that PMLoggerSDK creates in its constructor and forwards to.
 * Most setters turn null into an empty string, keep the value in a public field and copy it to
 * LoggerService, so the two agree as long as changes go through the setters. Events, ad reports
 * and flushes first offer a console line to DebugLogger and then call LoggerService. The console
 * line depends on the facade's verbose flag; the LoggerService call does not.
 */
using System.Globalization;
using System.Text.Json;
using Tessera.Engine;
using Tessera.Engine.Platform;

namespace PMLogger
{
    /// <summary>
    /// The logger-service implementation that needs no native SDK: it keeps the values it is given, writes each
    /// event, ad report and flush to the console through <see cref="DebugLogger.UserDebug"/> (tag "EventService"),
    /// and hands them to the desktop logger service, which keeps them as JSON lines in "logger.jsonl".
    /// </summary>
    public class PMLoggerSdkEditor : Component, IPMLoggerSDK
    {
        private const string Tag = "EventService";

        public string m_UserId = "";
        public string m_UserGroup = "";
        public string m_AppsflyerDeviceId = "";
        public string m_AdjustDeviceId = "";
        /// <summary>
        /// Only stored and returned by IsVerboseLogging. DebugLogger reads the facade's own flag,
        /// so setting this one directly does not turn the console lines on.
        /// </summary>
        public bool m_IsVerboseLogging;
        public string m_BaseUrlString = "";
        public bool m_IsDebugMode;
        public long m_UserRegisterTime;
        public string m_UserRegisterVersion = "";

        /// <summary>Creates the implementation on its own object, kept across scene loads.</summary>
        public static PMLoggerSdkEditor Create()
        {
            // Runs inside the PMLoggerSDK constructor. Avoid DebugLogger on this path: it reads
            // PMLoggerSDK.Instance, which is still being built.
            var go = new GameObject(nameof(PMLoggerSdkEditor));
            return go.AddComponent<PMLoggerSdkEditor>();
        }

        /// <summary>
        /// The facade holds this component in a readonly field for its whole life, so a scene load
        /// must not destroy the object beneath it.
        /// </summary>
        protected override void Awake() => DontDestroyOnLoad(GameObject);

        /// <summary>
        /// These ids are constants here and are not looked up in LoggerService. PMLAppLaunchControl
        /// hands the first one to the user service before it logs in.
        /// </summary>
        public string GetCustomerUserId() => "";
        public string GetObfuscatedAccountId() => "";
        public string GetObfuscatedProfileId() => "";

        public void InitializedSDK()
        {
            DebugLogger.UserDebug(Tag, "initialized sdk.");
            LoggerService.Initialize();
        }

        /// <summary>
        /// Has no field here; the value lives in LoggerService alone. The facade passes the enum
        /// member's name, so LoggerMediationProvider.max arrives as "max".
        /// </summary>
        public void SetAdMediation(string adMediation) => LoggerService.AdMediation = adMediation ?? "";

        public void SetVerboseLogging(bool isVerboseLogging) => m_IsVerboseLogging = isVerboseLogging;

        public void SetIsDebugMode(bool isDebugMode)
        {
            m_IsDebugMode = isDebugMode;
            LoggerService.DebugMode = isDebugMode;
        }

        /// <summary>
        /// Kept for GetBaseUrlString only; unlike most setters, this one does not pass its value to
        /// LoggerService.
        /// </summary>
        public void SetBaseUrlString(string baseUrlString) => m_BaseUrlString = baseUrlString ?? "";

        public void SetUserId(string userId)
        {
            // The facade already replaces null, but a caller holding the interface can still pass
            // it. LoggerService gets the cleaned field, not the raw argument.
            m_UserId = userId ?? "";
            LoggerService.UserId = m_UserId;
        }

        public void SetUserGroup(string userGroup)
        {
            m_UserGroup = userGroup ?? "";
            LoggerService.UserGroup = m_UserGroup;
        }

        public void SetAppsflyerDeviceId(string appsflyerDeviceId)
        {
            m_AppsflyerDeviceId = appsflyerDeviceId ?? "";
            LoggerService.AppsflyerDeviceId = m_AppsflyerDeviceId;
        }

        public void SetAdjustDeviceId(string adjustDeviceId)
        {
            m_AdjustDeviceId = adjustDeviceId ?? "";
            LoggerService.AdjustDeviceId = m_AdjustDeviceId;
        }

        public void SetIDFA(string idfa)
        {
        }

        /// <summary>
        /// The number is stored and forwarded as given, with no range check or unit conversion.
        /// </summary>
        public void SetUserRegisterTime(long userRegisterTime)
        {
            m_UserRegisterTime = userRegisterTime;
            LoggerService.RegisterTime = userRegisterTime;
        }

        public void SetUserRegisterVersion(string userRegisterVersion)
        {
            m_UserRegisterVersion = userRegisterVersion ?? "";
            LoggerService.RegisterVersion = m_UserRegisterVersion;
        }

        public void LogEvent(string eventName, IDictionary<string, object>? parameters)
        {
            // The text is built before DebugLogger checks its flag, so ToJson runs for every
            // event, even with the console quiet. An exception there would keep the event from
            // reaching LoggerService.
            DebugLogger.UserDebug(Tag, "log '" + eventName + "' with the parameters " + ToJson(parameters));
            // An absent map stays null. Select is lazy: the pairs are read when LoggerService
            // enumerates them, not on this line.
            LoggerService.LogEvent(eventName, parameters?.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)));
        }

        public void LogAdImpression(string adFormat, string adUnitId, string platform, string placementId, double revenue, string currencyCode)
        {
            // The invariant culture keeps the decimal point on every machine: a revenue of 0.0125
            // prints as 0.0125, not 0,0125. Doubled braces print as single ones, and DebugLogger
            // inserts the finished text as an argument, so its braces are not parsed again.
            DebugLogger.UserDebug(Tag, string.Format(CultureInfo.InvariantCulture,
                "log ad impression with the parameters : {{adFormat -> {0}, adUnitId -> {1}, platform -> {2}, placementId -> {3}, revenue -> {4}, currencyCode -> {5}}}",
                adFormat, adUnitId, platform, placementId, revenue, currencyCode));
            LoggerService.LogAdImpression(adFormat, adUnitId, platform, placementId, revenue, currencyCode);
        }

        public void LogAdClick(string adFormat, string adUnitId, string platform, string placementId, double revenue, string currencyCode)
        {
            // Formatted like the impression line; keep the placeholder numbers and the argument
            // order in step when adding a value.
            DebugLogger.UserDebug(Tag, string.Format(CultureInfo.InvariantCulture,
                "log ad click with the parameters : {{adFormat -> {0}, adUnitId -> {1}, platform -> {2}, placementId -> {3}, revenue -> {4}, currencyCode -> {5}}}",
                adFormat, adUnitId, platform, placementId, revenue, currencyCode));
            LoggerService.LogAdClick(adFormat, adUnitId, platform, placementId, revenue, currencyCode);
        }

        public void Flush()
        {
            DebugLogger.UserDebug(Tag, "flush the cached events.");
            LoggerService.Flush();
        }

        /// <summary>
        /// These getters are not part of IPMLoggerSDK, so a caller coming from
        /// PMLoggerSDK.Implementation must cast to this class.
        /// </summary>
        public bool IsDebugMode() => m_IsDebugMode;
        public string GetBaseUrlString() => m_BaseUrlString;
        public bool IsVerboseLogging() => m_IsVerboseLogging;
        public string GetUserId() => m_UserId;
        public string GetUserGroup() => m_UserGroup;
        public string GetAppsflyerDeviceId() => m_AppsflyerDeviceId;
        public string GetIDFA() => "";

        /// <summary>Compact JSON of an event's parameters; an absent map is written as null.</summary>
        public static string ToJson(IDictionary<string, object>? parameters)
        {
            // The text is the JSON literal, which keeps an absent map distinct from an empty one,
            // written as {}.
            if (parameters is null) return "null";
            using var buffer = new MemoryStream();
            // The writer has its own block because disposing it flushes its buffered bytes into
            // the stream. Reading the stream before that would give incomplete text.
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                foreach (var (k, v) in parameters)
                {
                    w.WritePropertyName(k);
                    // Must write exactly one value for each name, nulls included; otherwise the
                    // writer rejects the next name or the closing brace.
                    JsonLinesFile.WriteValue(w, v);
                }
                w.WriteEndObject();
            }
            return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
        }
    }
}
