using PMLEventSystem.Utils;
using PMLogger;
using Tessera.Engine;
using Tessera.Engine.Platform;

/// <summary>
/// The attribution SDK's manager: starts the service, tells its subscribers of every attribution report, says
/// whether the player came through advertising and logs the service's reports and deferred deep links. The app
/// token is the setting "Attribution.AppToken"; device ids are logged only by their length.
/// </summary>
public class AdjustSDKManager : Singleton<AdjustSDKManager>
{
    public const string AppTokenSetting = "Attribution.AppToken";

    private static readonly ClassLog Log = new(nameof(AdjustSDKManager));

    public readonly Dictionary<string, string> eventMap = new();

    /// <summary>Subscribers hear true at every attribution report.</summary>
    public event Action<bool>? AttributionChanged;

    public AttributionInfo? Attribution => AttributionSdk.GetAttribution();

    public bool IsAdUser
    {
        get
        {
            var network = Attribution?.Network;
            return !string.IsNullOrEmpty(network) && network != "Organic" && network != "No User Consent";
        }
    }

    public void Init(bool IsDebug)
    {
        var token = Settings.GetString(AppTokenSetting, "");
        if (token.Length != 12 || !token.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9'))
            Log.Error("setting " + AppTokenSetting + " is not 12 lower-case letters or digits; the attribution service may refuse it");
        // Production whatever the build says: the debug environment would keep its reports apart.
        var config = new AttributionConfig(token, AttributionEnvironment.Production)
        {
            LogLevel = AttributionLogLevel.Verbose,
            LogDelegate = Tessera.Engine.Log.Info,
            EventSuccessDelegate = r => Report("Event tracked successfully!", r, withEvent: true, withRetry: false),
            EventFailureDelegate = r => Report("Event tracking failed!", r, withEvent: true, withRetry: true),
            SessionSuccessDelegate = r => Report("Session tracked successfully!", r, withEvent: false, withRetry: false),
            SessionFailureDelegate = r => Report("Session tracking failed!", r, withEvent: false, withRetry: true),
            DeferredDeeplinkDelegate = DeferredDeeplinkCallback,
            AttributionChangedDelegate = AttributionChangedCallback,
            LaunchDeferredDeeplink = true,
        };
        AttributionSdk.AddSessionCallbackParameter("customer_user_id", PMLoggerSDK.Instance.GetCustomerUserId() ?? "");
        AttributionSdk.AddSessionCallbackParameter("user_group", Env.ABMode.ToString());
        AttributionSdk.RequestTrackingAuthorization(_ => { });
        AttributionSdk.Start(config);
        Log.Info("Init Adjust");
    }

    /// <summary>What an attribution report does for the subscribers; tests call it.</summary>
    internal void ReportAttribution(bool changed) => AttributionChanged?.Invoke(changed);

    public void TrackEvent(string token)
    {
        AttributionSdk.TrackEvent(token);
        Log.Info("adjust:" + token);
    }

    public void LogTrackEvent(string name)
    {
        if (eventMap.TryGetValue(name, out var token)) TrackEvent(token);
    }

    private void AttributionChangedCallback(AttributionInfo attribution)
    {
        PMLoggerSDK.Instance.SetAdjustDeviceId(attribution.Adid ?? "");
        AttributionChanged?.Invoke(true);
        Log.Info("Attribution changed!");
        Line("Tracker name: ", attribution.TrackerName);
        Line("Tracker token: ", attribution.TrackerToken);
        Line("Network: ", attribution.Network);
        Line("Campaign: ", attribution.Campaign);
        Line("Adgroup: ", attribution.Adgroup);
        Line("Creative: ", attribution.Creative);
        Line("Click label: ", attribution.ClickLabel);
        if (attribution.Adid != null) Log.Info("ADID: " + attribution.Adid.Length + " characters");
    }

    private static void Line(string label, string? value)
    {
        if (value != null) Log.Info(label + value);
    }

    private static void Report(string title, AttributionReport r, bool withEvent, bool withRetry)
    {
        Log.Info(title);
        Line("Message: ", r.Message);
        Line("Timestamp: ", r.Timestamp);
        if (r.Adid != null) Log.Info("Adid: " + r.Adid.Length + " characters");
        if (withEvent)
        {
            Line("EventToken: ", r.EventToken);
            Line("CallbackId: ", r.CallbackId);
        }
        Line("JsonResponse: ", r.JsonResponse);
        if (withRetry) Log.Info("WillRetry: " + (r.WillRetry ? "True" : "False"));
    }

    /// <summary>Reads an invitation id from an invitation link; the link changes nothing else in the game.</summary>
    public static void DeferredDeeplinkCallback(string? deeplinkURL)
    {
        Log.Info("Deferred deeplink reported!");
        if (deeplinkURL == null)
        {
            Log.Info("Deeplink URL is null!");
            return;
        }
        Log.Info("Deeplink URL: " + deeplinkURL);
        Log.Error("检查是否获取到点击的链接" + "" + "---");
        var id = InviteId(deeplinkURL);
        if (id == null) return;
        if (deeplinkURL.Contains("contact", StringComparison.Ordinal)) Log.Error("--deeplink inviteId-----------" + id);
    }

    /// <summary>The invitation id of a link, empty when it names none, null when the link is not an invitation.</summary>
    public static string? InviteId(string link)
    {
        if (!link.Contains("user_invite", StringComparison.Ordinal) && !link.Contains("coparent", StringComparison.Ordinal)) return null;
        var pieces = link.Split('&');
        if (pieces.Length < 3) return null;
        foreach (var piece in pieces)
        {
            var parts = piece.Split('=');
            if (piece.Contains("invite_id", StringComparison.Ordinal) && parts.Length == 2) return parts[1];
            if (piece.Contains("userId", StringComparison.Ordinal) && parts.Length == 2) return "";
        }
        return "";
    }
}

/// <summary>The conversion record of the second attribution service, at its defaults: an organic player.</summary>
public class AppsFlyerConversionInfo
{
    public string UserCategory = "Organic";
    public string AFChannel = "";
    public string CampaignID = "";
    public string MediaSource = "";
    public string AFSiteId = "";
    public string Campaign = "";
    public string IsFirstLaunch = "true";
}

public static class MonetizationAppsFlyerLog
{
    private const string Prefix = "【appsfler】";

    public static void Log(string msg) => Tessera.Engine.Log.Info(Prefix + msg);

    public static void LogWarn(string msg) => Tessera.Engine.Log.Warning(Prefix + msg);
}

/// <summary>
/// The seam of a second attribution service that is not part of this build: its conversion record stays at the
/// defaults, so the player is organic and no media source is known.
/// </summary>
public class MonetizationAppsFlyerManager : Singleton<MonetizationAppsFlyerManager>
{
    public const string kLocalAppsflyerDeviceId = "key_unity_apps_flyer_local_device_id";
    public const string ConversionDataKey = "unity_apps_flyer_conversion_data";

    public AppsFlyerConversionInfo conversionInfo = new();
    private string _conversionData = "";

    public event Action<bool>? UserCategoryChanged;
    public event Action<bool>? UserAppsFlyerConversationDataChanged;

    protected override void Awake()
    {
        // Deliberately not the base step: the instance is registered only when Instance creates it.
        _conversionData = LocalizationHelper.Instance.Get(ConversionDataKey, "");
        conversionInfo = new AppsFlyerConversionInfo();
    }

    public bool IsADUser => conversionInfo.UserCategory != "Organic";
    public string UserCategory => conversionInfo.UserCategory;
    public string AFChannel => conversionInfo.AFChannel;
    public string CampaignID => conversionInfo.CampaignID;
    public string MediaSource => conversionInfo.MediaSource;
    public string AFSiteId => conversionInfo.AFSiteId;
    public string Campaign => conversionInfo.Campaign;
    public bool IsFirstLaunch => conversionInfo.IsFirstLaunch == "true";
    // The service's device id is never set: the service is not part of this build.
    public string? AppsflyerDeviceId => null;
    public string AppsflyerConversationData => _conversionData;

    public void Init(string appsflyerKey, string iosAppID, string abGroup) => MonetizationAppsFlyerLog.LogWarn("you don't integrate appsflyer");

    public void Track(string eventName, Dictionary<string, string> eventValues) => MonetizationAppsFlyerLog.LogWarn("you don't integrate appsflyer");

    /// <summary>A hook for the service's SDK; the data is stored but not parsed.</summary>
    public void onConversionDataSuccess(string? conversionData)
    {
        if (conversionData == null) return;
        var record = new AppsFlyerConversionInfo();
        var categoryChanged = record.UserCategory != conversionInfo.UserCategory;
        var channelChanged = record.AFChannel != conversionInfo.AFChannel;
        conversionInfo = record;
        _conversionData = conversionData;
        LocalizationHelper.Instance.Save(ConversionDataKey, conversionData);
        UserCategoryChanged?.Invoke(categoryChanged);
        UserAppsFlyerConversationDataChanged?.Invoke(categoryChanged || channelChanged || conversionInfo.IsFirstLaunch == "true");
    }

    public void onConversionDataFail(string error)
    {
    }

    public void onAppOpenAttribution(string attributionData)
    {
    }

    public void onAppOpenAttributionFailure(string error)
    {
    }
}
