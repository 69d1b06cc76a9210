/*
 * Starts the program and guards the advertisement offered when the player comes back. Awake writes
 * the shared settings in Global and registers the layers and templates, and Start then builds the
 * views that depend on them. Afterwards the component stays alive across scene loads, so
 * OnApplicationPause can compare the clock with the two times stored here, time and LastBackTime.
 * The other methods are small switches and developer keys over the same Global state.
 */
using System.Globalization;
using Fenlo.Scripts.Managers;
using Tessera.Engine;

/// <summary>
/// The component of the first scene and the entry of the program: fixes the process-wide settings when it
/// is created, creates the five start-up managers and opens the splash screen on its first frame, and for the
/// rest of the run decides whether a return to the game may offer an interstitial.
/// </summary>
public class Launcher : Component
{
    /// <summary>
    /// Languages the game accepts as text language; a device set to one outside this list gets
    /// English in Awake.
    /// </summary>
    public static readonly List<SystemLanguage> supportLanguage = new()
    {
        SystemLanguage.English, SystemLanguage.German, SystemLanguage.French, SystemLanguage.Portuguese,
        SystemLanguage.Spanish, SystemLanguage.Italian, SystemLanguage.Japanese, SystemLanguage.Russian,
    };

    /// <summary>
    /// This and the other two Use flags are copied to Global once, in Awake; a later change here
    /// does not reach Global.
    /// </summary>
    public bool UseLocalConfig;
    public bool UseLocalEncryptData = true;
    /// <summary>
    /// Read only when Global.IS_EDITOR is set; otherwise the device language is used.
    /// </summary>
    public SystemLanguage Language = SystemLanguage.English;
    public bool UseLogAndTest;
    public DateTime time;
    public bool isFirstLaunch;
    public DateTime LastBackTime;

    protected override void Awake()
    {
        time = Time.Now;
        // Gives a return that had no pause before it a valid starting time.
        LastBackTime = time;
        Application.TargetFrameRate = 60;
        Application.NeverSleep = true;
        // Fixes number and date formatting whatever the device's region; the two defaults cover
        // threads started later, the last assignment this one.
        var culture = CultureInfo.GetCultureInfo("en-US");
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        CultureInfo.CurrentCulture = culture;
        ScreenRoots.EnsureLayers();
        TemplateRegistry.RegisterAll();

        // The cast keeps the fraction: 2400 by 1080 gives 2.22 and sets IS_IPHONEX, 1920 by 1080
        // gives 1.78 and sets neither flag, 2048 by 1536 gives 1.33 and sets IS_IPAD.
        var ratio = Screen.Width == 0 ? 0 : Screen.Height / (float)Screen.Width;
        if (ratio > 2.0f) Global.IS_IPHONEX = true;
        else if (ratio < 1.4f) Global.IS_IPAD = true;

        Global.UseLogAndTest = UseLogAndTest;
        Global.UseLocalConfig = UseLocalConfig;
        Global.UseLocalEncryptData = UseLocalEncryptData;

        var language = Global.IS_EDITOR ? Language : Application.SystemLanguage;
        Global.TextLanguage = ContainsLanguage(language) ? language : SystemLanguage.English;
        Log.Info(Global.TextLanguage + "        " + Application.SystemLanguage);
        DontDestroyOnLoad(GameObject);
        // Read once and kept for the whole run, so the first-run limits in OnApplicationPause hold
        // until the program ends.
        isFirstLaunch = Prefs.GetInt("PlayerFirstLaunch", 0) == 0;
    }

    protected override void Start()
    {
        // The splash screen receives the managers only as progress sources, under these keys;
        // reading each Instance here is what brings the manager up.
        var sources = new Dictionary<string, IProgress>
        {
            ["Res"] = ResManager.Instance,
            ["SDK"] = SDKManager.Instance,
            ["Data"] = DataManager.Instance,
            ["Config"] = ConfigManager.Instance,
            ["Preload"] = PreloadManager.Instance,
        };
        ViewController.Init();
        ViewController.ShowTopView(GameConfig.UI.SPLASH_VIEW, 1, false, new object[] { sources });
    }

    public static bool ContainsLanguage(SystemLanguage language) => supportLanguage.Contains(language);

    public bool ContainsLanguage() => ContainsLanguage(Global.TextLanguage);

    public void ShowBanner() => Global.IsBannerActive = true;

    public void HideBanner() => Global.IsBannerActive = false;

    /// <summary>Developer hook: the revive splice of the difficulty table at the running score.</summary>
    public void Test() => StrategyScheduler.Instance.DynamicScoreDifficultyAfterRevive(GameplayManager.Instance.GameData.CurrentScore);

    protected override void Update()
    {
        // Developer keys: a player's Space bar must not open a finish screen.
        if (!Global.UseLogAndTest) return;
        if (Input.GetKeyDown(Key.Space))
            ViewController.ShowView(GameConfig.UI.BEST_SCORE_FINISH_VIEW, false, new object[] { 300, 0.0f, 1.0f, "1" });
        if (Input.GetKeyDown(Key.E)) UiDisplayManager.Instance?.gameView?.ShowTest();
    }

    /// <summary>
    /// Pausing only records the time. On return each check may end the method, and the
    /// advertisement is requested only when none does.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            LastBackTime = Time.Now;
            Log.Info("切入后台时间" + LastBackTime);
            return;
        }
        var now = Time.Now;
        Log.Info("回来时间" + now);
        if (isFirstLaunch)
        {
            // Counted from Awake, not from the pause, so time spent away counts too: created at
            // 12:00 and back at 12:08 gives 480 and stops here, while 12:11 gives 660 and goes on
            // to the game count.
            var since = (now - time).TotalSeconds;
            if (since < 600)
            {
                Log.Info("首次安装时间" + since);
                return;
            }
            if (CommonDataManager.Instance.HistoryGameStartNums == 1)
            {
                Log.Info("游戏次数为1");
                return;
            }
        }
        if (ViewController.GetView<View>(GameConfig.UI.RATE_VIEW) != null)
        {
            Log.Info("评分弹窗存在");
            return;
        }
        // The awake time only has to be positive here; the time away is not compared with it but
        // passed on through LastBackTime.
        if (AdsPlayController.isDisplayingAds || Global.GetPlayAwakeAdTime() <= 0 || !Global.RemoteConfig.EnableUserBackGameAd) return;
        Log.Info("away for " + (now - LastBackTime).TotalSeconds + " s");
        AdsPlayController.Instance.StartPlayInterstitialAwake(LastBackTime, CommonEnum.INTERSTITIAL_PLACE.Awake,
            shown => Log.Info("Play Awake Ad :" + (shown ? "True" : "False")));
    }
}
