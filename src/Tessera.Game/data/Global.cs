using System.Globalization;
using PMLClient;
using Tessera.Engine;
using WorkSpace;

/// <summary>
/// Run-wide state read without a reference: build flags, content-server bases, the developer switches,
/// the remote switch record and remote strategy configuration, banner state, localisation and formatting.
/// </summary>
public static class Global
{
    public const string BundleExtName = ".unity3d";
    public const string MainGameName = "mainshell";
    public const string AssetVersionFileName = "assetVersion.txt";
    public const string AssetListFileName = "assetList.txt";
    public const string AssetUpdateVesionName = "Updataversion.txt";
    public const string UNITY_KEY_AB_MODE = "ABMODE";
    public const string UNITY_KEY_HOTSERVERURL = "HOTSERVERURL";
    public const string UNITY_KEY_REMOTE_CONFIG = "REMOTECONFIG";
    public const string UNITY_KEY_STRATEGY_CONFIG = "STRATEGYCONFIG";

    /// <summary>Settings key of the content server's host (scheme and host, no path); empty = no server.</summary>
    public const string ContentServerSetting = "ContentServer";
    /// <summary>Settings key of the maker's web domain for the service clients.</summary>
    public const string BaseUrlSetting = "BaseUrl";

    public static string ASSET_VIEW_PATH = "Main/Prefab/View/";
    public static string ASSET_BASE_PATH = "Assets/Bundles/";
    public static string ASSET_BUILTIN_PATH = "Assets/unity_builtin_extra/";
    public static string VIDEO_PATH = "mediasource";
    public static string GIF_PATH = "gif";
    public static bool UNITY_IPHONE = false;
    public static bool IS_USESHA1_BUNDLES = false;
    public static bool UNITY_ANDROID = true;
    public static bool UNITY_EDITOR = false;
    public static bool IS_EDITOR = false;
    public static bool IS_USEBUNDLES = false;
    public static ulong BUNDLE_OFFSET = 8;
    public static bool IS_IPHONEX = false;
    public static bool IS_IPAD = false;
    public static int NET_TIME_OUT = 5;
    public static bool IsFirstLaunch = false;
    public static bool IsSecondLaunch = false;
    public static bool IsLoginSuccess = false;
    public static PMLSwitcherConfig? remoteConfig;
    public static PMLSwitcherConfig? localRemoteConfig;
    private static PMLSwitcherConfig? defaultRemoteConfig;
    public static BlockDifficultyConfig? strategyConfig;
    public static BlockDifficultyConfig? localStrategyConfig;
    public static string cdn = ContentBase();
    public static string cdn2 = cdn;
    public static bool UseLogAndTest = false;
    public static bool UseLocalConfig = false;
    public static bool UseLocalEncryptData = false;
    public static SystemLanguage TextLanguage = SystemLanguage.English;
    public static bool CloseAds = false;
    public static bool isBannerActive = false;
    public static float bannerHeight = 0;
    public static int isIphoneAndOver10 = -1;
    public static float GameStartTime = 0;
    public static CultureInfo CultureInfo = CultureInfo.GetCultureInfo("en-US");
    public static Language? m_Lang;
    public static int GameMode = -1;

    static Global()
    {
        Singletons.OnReset(Reset);
    }

    private static void Reset()
    {
        UNITY_IPHONE = false;
        UNITY_ANDROID = true;
        UNITY_EDITOR = false;
        IS_EDITOR = false;
        IS_IPHONEX = false;
        IS_IPAD = false;
        IsFirstLaunch = false;
        IsSecondLaunch = false;
        IsLoginSuccess = false;
        remoteConfig = null;
        localRemoteConfig = null;
        defaultRemoteConfig = null;
        strategyConfig = null;
        localStrategyConfig = null;
        cdn = ContentBase();
        cdn2 = cdn;
        UseLogAndTest = false;
        UseLocalConfig = false;
        UseLocalEncryptData = false;
        TextLanguage = SystemLanguage.English;
        CloseAds = false;
        isBannerActive = false;
        bannerHeight = 0;
        isIphoneAndOver10 = -1;
        GameStartTime = 0;
        m_Lang = null;
        GameMode = -1;
    }

    /// <summary>The base of this game's remote files, or empty when no content server is set.</summary>
    private static string ContentBase()
    {
        var host = Settings.GetString(ContentServerSetting, "").Trim().TrimEnd('/');
        return host.Length == 0 ? "" : host + "/resources/Zentara/";
    }

    public static string Base_Url => Settings.GetString(BaseUrlSetting, "");

    /// <summary>The text table: text id → language name (e.g. "English") → text.</summary>
    public class Language
    {
        public OrderedDictionary<string, OrderedDictionary<string, string>>? Text;
    }

    public static PMLSwitcherConfig RemoteConfig
    {
        get
        {
            if (remoteConfig != null) return remoteConfig;
            if (localRemoteConfig != null) return localRemoteConfig;
            // One default record for the run, so that changes made to it (media-source overrides) are
            // kept, and a copy cached later in the run (a late login answer) waits for the next start.
            if (defaultRemoteConfig != null) return defaultRemoteConfig;
            if (UnitySetting.Has(UNITY_KEY_REMOTE_CONFIG))
            {
                localRemoteConfig = ReadStored<PMLSwitcherConfig>(UNITY_KEY_REMOTE_CONFIG);
                if (localRemoteConfig != null) return localRemoteConfig;
            }
            return defaultRemoteConfig = new PMLSwitcherConfig();
        }
        set
        {
            remoteConfig = value;
            remoteConfig?.UpdateConfigWithABTestConfig();
        }
    }

    public static BlockDifficultyConfig? StrategyConfig
    {
        get
        {
            if (strategyConfig != null) return strategyConfig;
            if (localStrategyConfig != null) return localStrategyConfig;
            if (UnitySetting.Has(UNITY_KEY_STRATEGY_CONFIG))
                localStrategyConfig = ReadStored<BlockDifficultyConfig>(UNITY_KEY_STRATEGY_CONFIG);
            return localStrategyConfig;
        }
        set
        {
            strategyConfig = value;
            if (value != null) UnitySetting.SetString(UNITY_KEY_STRATEGY_CONFIG, ConfigJson.Write(value));
        }
    }

    /// <summary>Where a stored record that cannot be read is set aside: the key with this suffix.</summary>
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>
    /// A stored record that cannot be read is logged once, its text moved aside under the key with
    /// <see cref="UnreadableSuffix"/> (for a person to look at), and treated as absent: the defaults
    /// serve, and the next read finds no record to parse again.
    /// </summary>
    private static T? ReadStored<T>(string key) where T : class
    {
        var text = UnitySetting.GetString(key, "");
        try
        {
            return ConfigJson.Read<T>(text, key);
        }
        catch (ConfigException e)
        {
            Log.Error("stored " + key + " cannot be read; set aside as " + key + UnreadableSuffix + ", using the defaults: " + e.Message);
            UnitySetting.SetString(key + UnreadableSuffix, text);
            UnitySetting.Remove(key);
            UnitySetting.Save();
            return null;
        }
    }

    /// <summary>
    /// Whether the player came through advertising: always while the debug option says so, else when the
    /// second attribution service says so (it never does here) outside store-review mode. Kept for the
    /// switches that would treat such players apart; no screen or rule of this build asks it.
    /// </summary>
    public static bool IsADUser =>
        DebugOptions.Current.AdUserBoolean || (MonetizationAppsFlyerManager.Instance.IsADUser && !ReleaseModeTool.IsReleaseMode());

    public static bool IsBottomBannerValid() =>
        !string.IsNullOrEmpty(GameSetup.appConfigBackup.MaxBottomBannerAdUnitId) && !ReleaseModeTool.IsReleaseMode();

    public static string GetABModePrefix() => Env.ABMode == CommonEnum.AB_MODE_TYPE.B ? "B_" : "A_";

    public static string GetABModeSuffix() => Env.ABMode == CommonEnum.AB_MODE_TYPE.B ? "_B" : "_A";

    public static string GetSimpleNumber(int number) => SimpleNumber(number, "0.00");

    public static string GetSimpleNumber2(int number) => SimpleNumber(number, "0.0");

    private static string SimpleNumber(int number, string format)
    {
        if (number < 1000) return number.ToString(CultureInfo.InvariantCulture);
        if (number < 1_000_000) return (number / 1000f).ToString(format, CultureInfo) + "K";
        if (number < 1_000_000_000) return (number / 1_000_000f).ToString(format, CultureInfo) + "M";
        return (number / 1_000_000_000f).ToString(format, CultureInfo) + "B";
    }

    public static long GetRegisterTime()
    {
        const string key = "SDK_Register_Time";
        if (Prefs.HasKey(key)
            && long.TryParse(Prefs.GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var stored))
            return stored;
        var ms = (long)Math.Round((Time.UtcNow - new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalMilliseconds);
        Prefs.SetString(key, ms.ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
        return ms;
    }

    public static bool IsBannerActive
    {
        get => isBannerActive;
        set
        {
            isBannerActive = value;
            Messenger.Broadcast(GameConfig.EVENT.SHOW_BANNER, value);
        }
    }

    public static float BannerHeight
    {
        get
        {
            if (bannerHeight == 0) bannerHeight = getBannerHeight();
            return bannerHeight;
        }
    }

    public static float getBannerHeight()
    {
        float ratio = Screen.Height / (float)Screen.Width;
        bool tallerBuild = UNITY_IPHONE || UNITY_EDITOR;
        if (ratio > 2) return tallerBuild ? 260 : 190;
        if ((double)ratio < 1.4) return tallerBuild ? 205 : 110;
        return tallerBuild ? 200 : 180;
    }

    public static bool IsIphoneAndOver10
    {
        get
        {
            if (isIphoneAndOver10 == -1) isIphoneAndOver10 = 0;
            return isIphoneAndOver10 == 1;
        }
    }

    public static string GetTime()
    {
        var seconds = (int)Math.Ceiling(Time.RealtimeSinceStartup - GameStartTime);
        return (seconds / 31 + 1).ToString(CultureInfo.InvariantCulture);
    }

    public static void LoadRemoteLocalization(string data)
    {
        m_Lang = ConfigJson.Read<Language>(data, GameConfig.Name.LANGUAGE_CONFIG);
    }

    /// <summary>Told every text id looked up; the data checker uses it to list the ids the screens ask for.</summary>
    public static event Action<string>? TextLookedUp;

    public static string? GetLocalizationText(string id)
    {
        TextLookedUp?.Invoke(id);
        if (m_Lang == null)
        {
            try
            {
                m_Lang = ConfigJson.Read<Language>(Tessera.Engine.Resources.LoadText(GameConfig.Name.LANGUAGE_CONFIG), GameConfig.Name.LANGUAGE_CONFIG);
            }
            catch (Exception e) when (e is ConfigException or IOException)
            {
                Log.Error(e.Message);
                m_Lang = new Language { Text = new() };
            }
        }
        if (m_Lang.Text == null || !m_Lang.Text.TryGetValue(id, out var texts) || texts == null) return null;
        if (texts.TryGetValue(TextLanguage.ToString(), out var text)) return text;
        // The loader requires English for every id; a table from elsewhere may still lack it.
        return texts.TryGetValue("English", out var english) ? english : null;
    }

    /// <summary>
    /// The layout of the install: 1 the classic game screen, any other value the game screen with props. Until
    /// the splash has chosen one the classic layout is used; a stored choice whose screen is not in this build
    /// falls back to the classic one for the run (the props layout changes the game's rules, not only its look).
    /// </summary>
    public static int GetGameMode()
    {
        if (GameMode != -1) return GameMode;
        var stored = DataManager.Instance.GetDefaultGameMode();
        if (stored == -1) return 1;
        if (stored != 1 && ViewController.OrFallback(GameConfig.UI.GAME_VIEW_2, GameConfig.UI.GAME_VIEW) == GameConfig.UI.GAME_VIEW) stored = 1;
        GameMode = stored;
        return GameMode;
    }

    public static float GetPlayAwakeAdTime() => ReleaseModeTool.IsReleaseMode()
        ? RemoteConfig.Release_Interstitial_Play_Awake_Interval
        : RemoteConfig.Interstitial_Play_Awake_Interval;
}
