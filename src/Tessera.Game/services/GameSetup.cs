using System.Globalization;
using Tessera.Engine;
using PMLClient;
using PMLogger;
using Tessera.Engine.Platform;

/// <summary>
/// Starts the platform services once per run, in a fixed order: debug switches and crash reporter, tracking
/// permission and the ad network, the client name, the main-thread dispatcher, the maker's logger service,
/// optional analytics sinks, then the social SDK, the maker's login and the attribution SDK. It holds the build's
/// setup record. The first use of the class runs the set-up; the start-up gate's explicit call then finds it done.
/// </summary>
public static class GameSetup
{
    public const string ConfigAssetName = "GameSetupUnityAndroidConfig";
    public const string HadRequestedIdfaKey = "HadRequestedIDFA";
    public const string AllowIdfaFirstLaunchKey = "isAllowIDFAForFirstLaunch";
    public const string CrashReporterSetting = "CrashReporter.AppId";

    private static readonly ClassLog Log = new(nameof(GameSetup));

    public static bool hasSetup;
    public static GameSetupConfig appConfigBackup = LoadConfig();
    public static string? AppName;
    public static bool waitAdInit;
    private static bool? isIosHighVersion;
    private static bool? isIosHighVersionReleaseMode;
    private static bool adsStarted;
    private static bool running;

    static GameSetup()
    {
        Singletons.OnReset(static () =>
        {
            hasSetup = false;
            running = false;
            waitAdInit = false;
            adsStarted = false;
            AppName = null;
            isIosHighVersion = null;
            isIosHighVersionReleaseMode = null;
            appConfigBackup = LoadConfig();
            ClassLog.Enabled = true;
            Tessera.Engine.Log.Enabled = true;
        });
        Log.Info("app config : " + appConfigBackup);
    }

    // Every value and operation below is a first use of the class: it runs the set-up once per run (the
    // world's reset starts a new run), as the class's own initialisation would. Only the record itself
    // (appConfigBackup) can be read and changed without starting the services.

    /// <summary>The build's debug switch. Setting it (a test build) does not start the set-up.</summary>
    public static bool InDebugMode
    {
        get
        {
            StartSetup();
            return appConfigBackup.InDebugMode;
        }
        set => appConfigBackup.InDebugMode = value;
    }

    /// <summary>Fixed: the set-up behaves as on a platform that asks for tracking permission before ads on a first launch.</summary>
    public static bool IsIosHighVersion
    {
        get
        {
            StartSetup();
            return isIosHighVersion ??= true;
        }
    }

    public static bool IsIosHighVersionReleaseMode
    {
        get
        {
            StartSetup();
            return isIosHighVersionReleaseMode ??= false;
        }
    }

    public const bool ExistNormalApp = true;

    public static GameSetupConfig appConfig
    {
        get
        {
            StartSetup();
            return appConfigBackup;
        }
    }

    public static string iOSAppId => appConfig.AppsFlyerIOSAppID;

    /// <summary>The record, or an empty one (no ads, no keys) when the asset cannot be read.</summary>
    private static GameSetupConfig LoadConfig()
    {
        try
        {
            return new GameSetupConfig(ConfigAssetName);
        }
        catch (WorkSpace.ConfigException e)
        {
            Tessera.Engine.Log.Error(e.Message + "; the platform services start without keys");
            return new GameSetupConfig();
        }
    }

    public static void StartSetup()
    {
        // The steps read this class's own values; those reads are not a new first use.
        if (hasSetup || running) return;
        running = true;
        try
        {
            Log.Info("will start set up");
            ConfigDebugMode();
            ConfigIdfa();
            ConfigPMClient();
            configMainThreadDispatcher();
            ConfigPMLoggerSdk();
            ConfigUmeng();
            ConfigLaunchProcess();
            hasSetup = true;
        }
        finally
        {
            running = false;
        }
    }

    public static void ResetSetup() => hasSetup = false;

    private static void ConfigDebugMode()
    {
        // A release build keeps playing past a failing animation; a debug build stops where it fails.
        Tessera.Engine.Tweens.Tween.SafeMode = !InDebugMode;
        // The desktop developer switch is also a test build: the test panels and buttons show.
        Env.TestMode = InDebugMode || Global.UseLogAndTest;
        ClassLog.Enabled = Global.UseLogAndTest;
        Tessera.Engine.Log.Enabled = Global.UseLogAndTest;
        DebugTools.Install();
        CrashReporter.Init(Settings.GetString(CrashReporterSetting, ""), InDebugMode);
        CrashReporter.EnableExceptionHandler();
        Log.Info("crash reporter: reports go to " + CrashReporter.Folder);
        Log.Info("Config Debug Mode");
    }

    private static void ConfigIdfa()
    {
        if (Global.IsFirstLaunch && IsIosHighVersion)
        {
            waitAdInit = true;
            AppTrackingHelper.RequestAppTracking(OnTrackingAnswer);
            Prefs.SetInt(HadRequestedIdfaKey, 1);
            Prefs.Save();
        }
        else
        {
            StartAds();
        }
        Log.Info("Config Idfa");
    }

    private static void OnTrackingAnswer()
    {
        var authorised = isATTUserAuthorized();
        UnityMainThreadDispatcher.Enqueue(() => EventLogger.Instance.LogEvent("IDFAResult", "status", authorised ? "True" : "False"), false);
        if (authorised)
        {
            UnityMainThreadDispatcher.Enqueue(() => EventLogger.Instance.LogEvent("AllowIDFA1"), false);
            Prefs.SetInt(AllowIdfaFirstLaunchKey, 1);
            Prefs.Save();
        }
        if (waitAdInit) StartAds();
    }

    private static void ConfigPMClient()
    {
        var name = appConfigBackup.ClientName ?? "";
        var cut = name.IndexOf('_');
        AppName = cut >= 0 ? name[(cut + 1)..] : name;
        Log.Info("Config PMClient");
    }

    /// <summary>The scene object through which service callbacks reach the main thread.</summary>
    public static void configMainThreadDispatcher() => _ = UnityMainThreadDispatcher.Instance;

    private static void ConfigPMLoggerSdk()
    {
        Env.ABTestEnabled = true;
        var sdk = PMLoggerSDK.Instance;
        sdk.SetIsDebugMode(InDebugMode);
        sdk.SetBaseUrlString(Global.Base_Url);
        sdk.SetUserGroup(Global.GetABModePrefix().TrimEnd('_'));
        sdk.SetUserId(PMLUserInfoCache.Instance.CurrentUser.user_id ?? "");
        sdk.SetVerboseLogging(true);
        sdk.SetAdMediation(LoggerMediationProvider.max);
        sdk.SetUserRegisterVersion(Application.Version);
        sdk.SetUserRegisterTime(Global.GetRegisterTime());
        sdk.InitializeSDK();
        Log.Info("Config PMLoggerSdk");
    }

    private static void ConfigUmeng()
    {
        if (!appConfigBackup.UnityUmengEventLoggerType) return;
        UmengEventLogger.ConfigUmeng(appConfigBackup.UmengAppKey, MonetizationAppsFlyerManager.Instance.MediaSource, InDebugMode);
        EventLogger.Instance.AddEventLogger<UmengEventLogger>();
        Log.Info("Config Unemg");
    }

    private static void ConfigLaunchProcess()
    {
        var fbType = typeof(GameSetup).Assembly.GetType("FacebookInit");
        if (fbType != null)
        {
            var fb = Activator.CreateInstance(fbType, appConfigBackup.FacebookId);
            Log.Info("fbinit create : " + fb);
        }
        // No second attribution service's tracker exists in this build.
        var trackerType = typeof(GameSetup).Assembly.GetType("AppsFlyerTracker");
        var tracker = trackerType != null ? Activator.CreateInstance(trackerType) : null;
        PMLAppLaunchControl.Instance.StartLaunch(tracker as IAppTracker);
        AdjustSDKManager.Instance.Init(InDebugMode);
        Log.Info("Config Facebook and Adjust");
    }

    /// <summary>Starts the ad network once; its initialised notice creates the ad units.</summary>
    private static void StartAds()
    {
        if (adsStarted) return;
        adsStarted = true;
        AdMediationSdk.Options.BannerHeight = Global.BannerHeight;
        AdMediationSdk.OnSdkInitializedEvent += OnAdsInitialized;
        AdMediationSdk.SetExtraParameter("disable_sensor_data_collection", "true");
        AdMediationSdk.SetSdkKey(appConfigBackup.MaxSdkKey);
        AdMediationSdk.InitializeSdk();
    }

    private static void OnAdsInitialized()
    {
        Log.Info("ad network initialised");
        AdsPlayController.Instance.Init();
    }

    public static void releaseModePopupIDFA()
    {
        StartSetup();
        var first = Global.IsFirstLaunch;
        var release = ReleaseModeTool.IsReleaseMode();
        var iosRelease = IsIosHighVersionReleaseMode;
        var notIosHigh = !IsIosHighVersion;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "releaseModePopupIDFA 1:{0} 2:{1} 3:{2} 4:{3}", first, release, iosRelease, notIosHigh));
        if (!(first && release && iosRelease && notIosHigh)) return;
        AppTrackingHelper.RequestAppTracking(OnTrackingAnswer);
        Prefs.SetInt(HadRequestedIdfaKey, 1);
        Prefs.Save();
    }

    public static bool hadRequestedIDFA()
    {
        StartSetup();
        return Prefs.HasKey(HadRequestedIdfaKey);
    }

    public static void recordRequestIDFA()
    {
        StartSetup();
        Prefs.SetInt(HadRequestedIdfaKey, 1);
        Prefs.Save();
    }

    public static bool isATTUserAuthorized() => false;
}

/// <summary>
/// Starts the social SDK with the build's app id. The game's events go to it through its analytics sink.
/// </summary>
public class FacebookInit
{
    private const string FallbackId = "1234567890";
    private static readonly ClassLog Log = new(nameof(FacebookInit));

    public string? facebookId;

    public FacebookInit(string? facebookId)
    {
        this.facebookId = facebookId;
        if (facebookId != null) Initialize();
    }

    private void Initialize()
    {
        if (SocialSdk.IsInitialized)
        {
            Activate();
            return;
        }
        if (string.IsNullOrEmpty(facebookId))
        {
            Log.Error("facebook id is null or empty");
            facebookId = FallbackId;
        }
        SocialSdk.Init(facebookId, "en_US", OnHideUnity, OnInitComplete);
        Log.Info("facebook id of " + facebookId.Length.ToString(CultureInfo.InvariantCulture) + " characters");
    }

    private void Activate()
    {
        SocialSdk.ActivateApp();
        SocialSdk.FetchDeferredAppLinkData(OnDeepLink);
        if (AppTrackingHelper.Valid() && !AppTrackingHelper.NeedExlicitRequest())
        {
            var allowed = AppTrackingHelper.CanGetIDFA();
            SocialSdk.SetAdvertiserTrackingEnabled(allowed);
            Log.Info("advertiser tracking " + allowed);
        }
    }

    private void OnInitComplete()
    {
        if (!SocialSdk.IsInitialized)
        {
            Log.Warn("Failed to Initialize the Facebook SDK");
            return;
        }
        Log.Info("Facebook SDK initialised");
        Activate();
    }

    private static void OnHideUnity(bool isGameShown) => Time.TimeScale = isGameShown ? 1 : 0;

    private static void OnDeepLink(AppLinkResult result)
    {
        Log.Info("DeepLinkCallback ");
        if (!string.IsNullOrEmpty(result.Url)) Log.Info("DeepLinkCallback " + result.Url);
    }

    public void LogAppEvent(string eventName)
    {
        if (string.IsNullOrEmpty(eventName) || !SocialSdk.IsInitialized) return;
        SocialSdk.LogAppEvent(eventName, null, null);
    }

    public override string ToString() => nameof(FacebookInit);
}
