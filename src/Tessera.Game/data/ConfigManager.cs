using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tessera.Engine;
using WorkSpace;

/// <summary>
/// Fetches the game's configuration at start-up (remote files with the built-in copies as fall-back),
/// keeps the loaded records for the run and answers lookups on them. Broadcasts "DownloadConfigFinish"
/// exactly once: when the configuration is complete after the login, or when its time-out strikes.
/// </summary>
public partial class ConfigManager : Singleton<ConfigManager>, IProgress
{
    /// <summary>Settings key of the 16-character key of the enciphered built-in difficulty file.</summary>
    public const string ServiceBodyKeySetting = "ServiceBodyKey";
    private const string VersionKeyPrefix = "key_local_version_";

    public static string s_AdventureTimeFormat = "yyyy-MM-dd HH:mm";

    public float m_Progress;
    public float m_TimeOut = 5;
    public float m_Time;
    public bool m_IsAllFinish;
    public bool m_IsPMFinish;
    public BlockConfig? m_BlockConfig;
    public BlockDifficultyConfig? m_BlockDifficultyConfig;
    public Dictionary<string, Skin> m_Skins = new();
    public string[]? Colors;
    public WorkSpace.Block[]? Blocks;
    public AdventureConfig m_AdventureConfig = new();
    public List<Routine> m_DownloadTasks = new();

    /// <summary>Runs each time "Config" has been read; the strategy registry hooks its set-up here.</summary>
    public static Action? StrategyInit;

    static ConfigManager()
    {
        Singletons.OnReset(() =>
        {
            s_Generation++;
            StrategyInit = null;
            s_AdventureTimeFormat = "yyyy-MM-dd HH:mm";
            ResetDownloadClient();
            PlayerCountryCode = static () => PMLClient.PMLUserInfoCache.Instance.CurrentUser.country_code;
        });
    }

    public Dictionary<string, Skin> Skins => m_Skins;

    protected override void Awake()
    {
        // Deliberately not the base step: the instance is registered only when Instance creates it.
        Messenger.AddListener(GameConfig.EVENT.PM_LOGIN_FINISH, OnFinishPM);
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveListener(GameConfig.EVENT.PM_LOGIN_FINISH, OnFinishPM);
        CancelRequests();
    }

    protected override void Start()
    {
        m_Progress = 0;
        InnerFetchAndFillData();
        ResendQueuedReplayUploads();
    }

    protected override void Update()
    {
        CheckRequestTimeOuts();
        if (!m_IsAllFinish && m_IsPMFinish && Time.RealtimeSinceStartup > m_Time + m_TimeOut)
        {
            Log.Error("Config Time Out");
            m_Progress = 1;
            m_IsAllFinish = true;
            FetchLocalConfig();
            Messenger.Broadcast(GameConfig.EVENT.DOWNLOAD_CONFIG_FINISH);
        }
    }

    public void SetTimeOut(float seconds) => m_TimeOut = seconds;

    public float GetProgress() => m_Progress;

    public BlockConfig? GetConfig() => m_BlockConfig;

    public BlockDifficultyConfig? GetDifficultyConfig() => m_BlockDifficultyConfig;

    /// <summary>The table of a game-level key; the first table when the key is unknown, empty when there is none.</summary>
    public OrderedDictionary<string, string> GetGameLevelConfig(string key)
    {
        var levels = m_BlockDifficultyConfig?.GameLevel;
        if (levels == null || levels.Count == 0) return new OrderedDictionary<string, string>();
        if (key != null && levels.TryGetValue(key, out var table) && table != null) return table;
        return levels.GetAt(0).Value;
    }

    /// <summary>Runs the strategy registry's set-up; nothing calls it.</summary>
    public void AssembleData() => StrategyInit?.Invoke();

    // ---- content-server addresses --------------------------------------------------------------

    /// <summary>The platform folder of the remote files; empty when no content server is set.</summary>
    public static string RemoteBase()
    {
        if (Env.TestMode) return Prefixed(Global.cdn, "Test/");
        if (Global.UNITY_IPHONE) return Prefixed(Global.cdn2, "IOS/");
        return Prefixed(Global.cdn, "Android/");
    }

    private static string RemoteLanguageAddress() => Prefixed(Global.UNITY_ANDROID ? Global.cdn : Global.cdn2, "Language.json");

    private static string Prefixed(string baseAddress, string path) => string.IsNullOrEmpty(baseAddress) ? "" : baseAddress + path;

    private static string RemoteFile(string name)
    {
        var b = RemoteBase();
        return b.Length == 0 ? "" : b + name;
    }

    // ---- loading --------------------------------------------------------------------------------

    public void InnerFetchAndFillData()
    {
        m_Time = Time.RealtimeSinceStartup;
        if (Global.UseLocalConfig)
        {
            FetchLocalConfig();
            return;
        }
        LoadingPass(FetchAndFill);
    }

    private void FetchAndFill()
    {
        LoadLocalData<BlockConfig>("BlockSkins", config => AssembleSkinsData(config.BlockSkins!));
        LoadLocalData<BlockConfig>("Blocks", TakeBlocks);
        LoadConfig<AdventureConfig>(RemoteFile("Journey.json"), "", "Journey", TakeJourney, "", false);
        LoadConfig<AdventureConfig>(RemoteFile("JourneyLevels.json"), "", "JourneyLevels", TakeJourneyLevels,
            Global.RemoteConfig.JourneyLevelsRemoteVersion, true);
        LoadLayouts();
        LoadConfig<string>(RemoteLanguageAddress(), "", GameConfig.Name.LANGUAGE_CONFIG, Global.LoadRemoteLocalization, "", false);
        LoadDifficulty();
        LoadConfig<BlockConfig>(RemoteFile("Config.json"), "", GameConfig.Name.GAME_CONFIG, TakeGameConfig, "", false);
    }

    /// <summary>Everything from the built-in files.</summary>
    public void FetchLocalConfig() => LoadingPass(FillFromBuiltIns);

    private void FillFromBuiltIns()
    {
        LoadLocalData<string>(GameConfig.Name.LANGUAGE_CONFIG, Global.LoadRemoteLocalization);
        LoadDifficulty();
        LoadLocalData<BlockConfig>("BlockSkins", config => AssembleSkinsData(config.BlockSkins!));
        LoadLocalData<BlockConfig>("Blocks", TakeBlocks);
        LoadLocalData<AdventureConfig>("Journey", TakeJourney);
        LoadLocalData<AdventureConfig>("JourneyLevels", TakeJourneyLevels);
        LoadLayouts();
        LoadLocalData<BlockConfig>(GameConfig.Name.GAME_CONFIG, TakeGameConfig);
    }

    /// <summary>
    /// The built-in difficulty configuration: the enciphered copy when asked for, else (or when it
    /// cannot be read) the plain copy, else the code's defaults, which deal from the first strategy.
    /// </summary>
    private void LoadDifficulty()
    {
        var files = Global.UseLocalEncryptData
            ? new[] { GameConfig.Name.GAME_NORMAL_DIFFICULTY_CONFIG_ENCRYPT, GameConfig.Name.GAME_NORMAL_DIFFICULTY_CONFIG }
            : new[] { GameConfig.Name.GAME_NORMAL_DIFFICULTY_CONFIG };
        foreach (var file in files)
        {
            if (!LoadLocalData<BlockDifficultyConfig>(file, config => m_BlockDifficultyConfig = config))
                continue;
            if (file == files[0])
                Log.Info("difficulty configuration: built-in " + file);
            else
                Log.Warning("difficulty configuration: built-in " + file + " (" + files[0] + " cannot be read)");
            return;
        }
        m_BlockDifficultyConfig = new BlockDifficultyConfig
        {
            ScoreBlocks = new(), Strategies = Array.Empty<WorkSpace.Strategy>(), Difficulty = new(), GameLevel = new(), TravelGameLevel = new(),
        };
        Log.Error("difficulty configuration: no built-in file can be read; using the code's defaults");
    }

    private void TakeBlocks(BlockConfig config)
    {
        Colors = config.Colors;
        Blocks = config.Blocks;
    }

    private void TakeJourney(AdventureConfig config)
    {
        m_AdventureConfig.Collections = config.Collections;
        m_AdventureConfig.Travels = config.Travels;
        AssembleAdventureConfig();
        UpdateCollectionConfig();
    }

    private void TakeJourneyLevels(AdventureConfig config)
    {
        m_AdventureConfig.Levels = config.Levels;
        m_AdventureConfig.CollectionAppearing = config.CollectionAppearing;
    }

    private void TakeGameConfig(BlockConfig config)
    {
        m_BlockConfig = config;
        StrategyInit?.Invoke();
        OnFinishConfig();
    }

    private void LoadLayouts()
    {
        var layouts = new OrderedDictionary<string, AdventureConfig.Layout>();
        for (int i = 1; i <= 6; i++)
        {
            LoadLocalData<OrderedDictionary<string, AdventureConfig.Layout>>("JourneyLayouts" + i, map =>
            {
                // A later file's layout replaces an earlier one of the same id.
                foreach (var (id, layout) in map) layouts[id] = layout;
            });
        }
        m_AdventureConfig.Layouts = layouts;
        m_AdventureConfig.Layouts2 = new OrderedDictionary<string, AdventureConfig.Layout>();
        LoadLocalData<OrderedDictionary<string, AdventureConfig.Layout>>("JourneyLayouts_2", map => m_AdventureConfig.Layouts2 = map);
        m_AdventureConfig.Layouts3 = new OrderedDictionary<string, AdventureConfig.Layout>();
        LoadLocalData<OrderedDictionary<string, AdventureConfig.Layout>>("JourneyLayouts_3", map => m_AdventureConfig.Layouts3 = map);
    }

    /// <summary>
    /// Loads one configuration: the cached copy when its version is current, else the remote file, else
    /// (the fetch failed or its text is unusable) the cached remote copy, else the built-in file.
    /// </summary>
    public void LoadConfig<T>(string endpoint, string backupEndpoint, string localPath, Action<T> success,
        string remoteVersion, bool forcePullNewlyData) where T : class
    {
        bool checkVersion = !string.IsNullOrEmpty(remoteVersion);
        if (checkVersion && !forcePullNewlyData
            && Prefs.GetString(VersionKeyPrefix + localPath, "") == remoteVersion
            && TryCached(localPath, out T? cached))
        {
            success(cached!);
            return;
        }

        RequestConfig(endpoint, backupEndpoint, text =>
        {
            T record;
            try
            {
                record = Parse<T>(text, localPath);
            }
            catch (ConfigException e)
            {
                Log.Error("remote " + localPath + " is unusable: " + e.Message);
                FallBack(localPath, success);
                return;
            }
            if (checkVersion && typeof(T) != typeof(string))
            {
                Prefs.SetString(VersionKeyPrefix + localPath, remoteVersion);
                Prefs.Save();
                DataManager.SaveResourceJsonData(text, localPath);
            }
            success(record);
        }, () => FallBack(localPath, success));
    }

    // A failed fetch keeps a good cached remote copy: it is newer than the built-in file.
    private void FallBack<T>(string localPath, Action<T> success) where T : class
    {
        if (TryCached(localPath, out T? cached))
        {
            Log.Warning("using the cached copy of " + localPath);
            success(cached!);
            return;
        }
        LoadLocalData(localPath, success);
    }

    private static bool TryCached<T>(string localPath, out T? record) where T : class
    {
        record = null;
        var text = DataManager.GetResourceJsonData(localPath);
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            record = Parse<T>(text, localPath + ".dat");
            return true;
        }
        catch (ConfigException e)
        {
            Log.Error("cached " + localPath + " is unusable: " + e.Message);
            return false;
        }
    }

    private static T Parse<T>(string text, string file) where T : class
    {
        var name = Path.GetFileNameWithoutExtension(file);
        if (typeof(T) == typeof(string))
        {
            // The text table is handed over as text; it is still checked before it replaces anything.
            if (name == GameConfig.Name.LANGUAGE_CONFIG) ConfigJson.Read<Global.Language>(text, name);
            return (T)(object)text;
        }
        return ConfigJson.Read<T>(text, name);
    }

    /// <summary>Reads a built-in file; a missing or faulty file is logged and the callback is not run.</summary>
    public bool LoadLocalData<T>(string fileName, Action<T>? callback) where T : class
    {
        T record;
        try
        {
            bool enciphered = Global.UseLocalEncryptData && fileName == GameConfig.Name.GAME_NORMAL_DIFFICULTY_CONFIG_ENCRYPT;
            record = ReadBuiltIn<T>(fileName, enciphered);
        }
        catch (FileNotFoundException) when (IsOptionalBuiltIn(fileName))
        {
            NoteAbsentOptional(fileName);
            return false;
        }
        catch (Exception e) when (e is ConfigException or FileNotFoundException)
        {
            Log.Error(e.Message);
            return false;
        }
        callback?.Invoke(record);
        return true;
    }

    /// <summary>
    /// The game's reader of a built-in file: the text resource, deciphered when asked, read and checked as
    /// T. Throws <see cref="ConfigException"/> naming the file and field, or a missing-resource error.
    /// </summary>
    public static T ReadBuiltIn<T>(string fileName, bool enciphered = false) where T : class
    {
        var text = Resources.LoadText(fileName);
        if (enciphered)
        {
            try
            {
                text = AESCipher.aesDecryptString(text.Trim(), Settings.GetString(ServiceBodyKeySetting, ""));
            }
            catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
            {
                // The key itself is never written to the log.
                throw new ConfigException(fileName, "file", "", $"cannot be deciphered with the configured {ServiceBodyKeySetting} ({e.GetType().Name})", e);
            }
        }
        return Parse<T>(text, fileName);
    }

    // ---- completion -----------------------------------------------------------------------------

    private void OnFinishPM()
    {
        m_IsPMFinish = true;
        if (!Global.UseLocalConfig)
        {
            var remote = Global.RemoteConfig;
            var appVersion = Application.Version;
            if (VersionText.Compare(appVersion, remote.StrategyVersion) >= 0)
            {
                Log.Info("远程" + remote.StrategyVersion + ",当前" + appVersion + " 使用远程策略配置");
                var strategy = Global.StrategyConfig;
                if (strategy != null && IsUsable(strategy))
                {
                    WorkSpace.Global.UseRemoteStrategyConfig = true;
                    m_BlockDifficultyConfig = strategy;
                }
            }
        }
        if (m_BlockConfig != null && !m_IsAllFinish)
        {
            m_Progress = 1;
            m_IsAllFinish = true;
            Log.Info("ConfigFinish__OnFinishPM");
            Messenger.Broadcast(GameConfig.EVENT.DOWNLOAD_CONFIG_FINISH);
        }
    }

    // The received configuration replaces the built-in one whole, so it must pass the same rules.
    private static bool IsUsable(BlockDifficultyConfig strategy)
    {
        try
        {
            ConfigValidation.Validate(strategy, Global.UNITY_KEY_STRATEGY_CONFIG);
            return true;
        }
        catch (ConfigException e)
        {
            Log.Error("remote strategy configuration is unusable, the built-in one stays: " + e.Message);
            return false;
        }
    }

    private void OnFinishConfig()
    {
        if (!m_IsAllFinish && m_IsPMFinish)
        {
            m_Progress = 1;
            m_IsAllFinish = true;
            Log.Info("ConfigFinish__OnFinishConfig");
            Messenger.Broadcast(GameConfig.EVENT.DOWNLOAD_CONFIG_FINISH);
        }
    }

    // ---- skins ----------------------------------------------------------------------------------

    public void AssembleSkinsData(Skin[] skins)
    {
        var defaultSkin = Global.RemoteConfig.DefaultSkin;
        foreach (var skin in skins)
        {
            if (skin.Id == defaultSkin) skin.Order = -2;
            m_Skins[skin.Id!] = skin;
        }
    }

    /// <summary>The skin of an id (empty = the current skin); null when the table has no such skin.</summary>
    public Skin? GetCurBlockSkinData(string id)
    {
        if (string.IsNullOrEmpty(id)) id = DataManager.Instance.CurSkin;
        return m_Skins.TryGetValue(id, out var skin) ? skin : null;
    }

    public Skin? GetCurScoreUnlockBlockSkinData()
    {
        foreach (var id in Global.RemoteConfig.SkinUnlockOrder.Split(','))
        {
            if (m_Skins.TryGetValue(id, out var skin) && !DataManager.Instance.HasUnlockSkin(id) && skin.UnlockType == "score")
                return skin;
        }
        return null;
    }

    public void UnlockAllSkins()
    {
        foreach (var id in m_Skins.Keys) DataManager.Instance.UnlockSkin(id);
    }

    // ---- queued replay uploads ------------------------------------------------------------------

    private void ResendQueuedReplayUploads()
    {
        foreach (var entry in RelativeReplayEntries())
        {
            // The file path, last, may itself hold "#".
            var parts = entry.Split('#', 5);
            if (parts.Length != 5
                || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)
                || !int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var duration))
            {
                Log.Error("queued replay upload \"" + entry + "\" is malformed; skipped");
                continue;
            }
            UploadGameReplayData(parts[0], level, parts[2], duration, parts[4], false);
        }
    }

    /// <summary>
    /// The pending list with every entry's file as its stored name relative to the data folder; entries of
    /// older versions (full paths) are converted once and the list written back.
    /// </summary>
    internal static List<string> RelativeReplayEntries()
    {
        var list = DataManager.Instance.UploadingReplayData;
        var changed = false;
        for (int i = 0; i < list.Count; i++)
        {
            var parts = list[i].Split('#', 5);
            if (parts.Length != 5 || !Path.IsPathRooted(parts[4]) || StoredReplayName(parts[4]) is not { } stored) continue;
            parts[4] = stored;
            list[i] = string.Join('#', parts);
            changed = true;
        }
        if (changed) DataManager.Instance.UploadingReplayData = list;
        return list;
    }

    /// <summary>AES-128 in ECB mode with PKCS7 padding under the ASCII bytes of a 16-character key.</summary>
    public static class AESCipher
    {
        public static string aesDecryptString(string content, string key)
        {
            using var aes = Create(key);
            var bytes = Convert.FromBase64String(content);
            return Encoding.UTF8.GetString(aes.DecryptEcb(bytes, PaddingMode.PKCS7));
        }

        public static string aesEncryptString(string content, string key)
        {
            using var aes = Create(key);
            return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(content), PaddingMode.PKCS7));
        }

        private static Aes Create(string key)
        {
            var bytes = Encoding.ASCII.GetBytes(key ?? "");
            if (bytes.Length != 16) throw new ArgumentException("the cipher key must be 16 ASCII characters");
            var aes = Aes.Create();
            aes.Key = bytes;
            return aes;
        }
    }
}
