/*
 * Holds the splash screen until the start-up services have answered or the time-out passes. Awake
 * subscribes to the login and attribution events; Start then sets the launch flags and starts the
 * work behind them. Each answer's handler sets its own flag and calls CheckEnterGameCondition,
 * which adds progress and, once the three flags are true, calls FinishCheck. Update reaches
 * FinishCheck by the time-out instead, and m_IsAllFinish shuts whichever path comes second.
 */
using System.Globalization;
using PMLClient;
using Tessera.Engine;

/// <summary>
/// The start-up gate, progress source "SDK" of the splash screen. It marks the first and second launch, starts
/// the store-review check, rebuilds the seven-day notifications and runs the platform set-up (which starts the
/// login and the attribution service), then waits for the login's answer, the attribution (first launch only)
/// and the review check — or for its time-out on the real clock, 5 s (15 s on a first launch). When the wait
/// ends it logs the launch events, shows full progress and broadcasts "PmLoginFinish", once per run. Answers
/// that come later still do their own work but add no progress and broadcast nothing.
/// </summary>
public class SDKManager : Singleton<SDKManager>, IProgress
{
    public const string FirstLaunchKey = "PlayerFirstLaunch";
    public const string SecondLaunchKey = "PlayerSecondLaunch";
    public const string FirstLaunchTimeKey = "FistLaunchTime";
    public const float Step = 0.3f;

    private static readonly ClassLog log = new(nameof(SDKManager));

    public float m_Progress;
    public bool IsReleaseCheckComplete;
    public bool IsAppflyerComplete;
    public bool IsLoginSuccess;
    /// <summary>
    /// Set by success and failure alike, so a failed login also opens the gate; IsLoginSuccess
    /// tells the two apart.
    /// </summary>
    public bool IsLoginComplete;
    public float splashStartTime;
    public float m_TimeOut = 5;
    /// <summary>
    /// Real-time start of the time-out, taken at the end of Start; splashStartTime is on the game
    /// clock and serves the reported wait.
    /// </summary>
    public float m_Time;
    public bool m_IsAllFinish;
    private bool _finished;

    public float GetProgress() => m_Progress;

    /// <summary>"PmLoginFinish" has been broadcast.</summary>
    public bool HasFinished => _finished;

    protected override void Awake()
    {
        // Deliberately not the base step: the instance is registered only when Instance creates it.
        splashStartTime = Time.GameTime;
        SevenDayNotification.RegisterForNotifications();
        // Subscribed here because Start launches the login through GameSetup; the handlers must be
        // in place before an answer can come.
        PMLAppLaunchControl.Instance.LoginSuccess += AppLaunchLoginCompleteHandler;
        PMLAppLaunchControl.Instance.LoginFailed += AppLaunchLoginFailedCompleteHandler;
        AdjustSDKManager.Instance.AttributionChanged += AppFlyerCategoryDidConfirmed;
    }

    protected override void Start()
    {
        Global.IsFirstLaunch = Prefs.GetInt(FirstLaunchKey, 0) == 0;
        // On the first run both keys are 0, so this is true until the branch below clears it. The
        // second run finds 1 and 0 and counts as second launch; the third finds 1 and 1 and is
        // neither.
        Global.IsSecondLaunch = Prefs.GetInt(SecondLaunchKey, 0) == 0;
        if (Global.IsFirstLaunch)
        {
            m_TimeOut = 15;
            Global.IsSecondLaunch = false;
            Prefs.SetInt(FirstLaunchKey, 1);
        }
        else
        {
            // Attribution is not awaited on later launches, so the flag is preset without adding a
            // progress step.
            IsAppflyerComplete = true;
            Prefs.SetInt(SecondLaunchKey, 1);
        }
        ConfigManager.Instance.m_TimeOut = m_TimeOut;
        // Written once, so the install day stays fixed. It must come before the notification
        // update below, which counts days from it.
        if (string.IsNullOrEmpty(Prefs.GetString(FirstLaunchTimeKey, "")))
            Prefs.SetString(FirstLaunchTimeKey, SevenDayNotification.LocalClockSeconds(Time.Now).ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
        GameObject.AddComponent<ReleaseModeTool>().CheckXYZStatus(ReleaseCheckCompleteHandler);
        SevenDayNotification.UpdateSevenDaysNotification();
        GameSetup.StartSetup();
        m_Time = Time.RealtimeSinceStartup;
    }

    protected override void Update()
    {
        if (m_IsAllFinish) return;
        // Strictly later: at exactly the time-out the gate still waits.
        if (Time.RealtimeSinceStartup > m_Time + m_TimeOut)
        {
            log.Error("Login Timeout !");
            // Set first, so answers arriving from now on add no progress. This path also skips the
            // media configuration applied in CheckEnterGameCondition.
            m_IsAllFinish = true;
            FinishCheck();
        }
    }

    /// <summary>
    /// Whole seconds since Awake, rounded down: 7.9 gives 7.
    /// </summary>
    private float WaitTime => MathF.Floor(Time.GameTime - splashStartTime);

    /// <summary>
    /// Call once per answer, after setting that answer's flag. On a later launch, login and review
    /// check bring progress to 0.3 and 0.6, and the second of them completes the gate, which jumps
    /// to 1.
    /// </summary>
    public void CheckEnterGameCondition()
    {
        if (m_IsAllFinish) return;
        m_Progress += Step;
        if (!(IsLoginComplete && IsAppflyerComplete && IsReleaseCheckComplete)) return;
        m_IsAllFinish = true;
        log.Info("All Login Finish");
        var apps = MonetizationAppsFlyerManager.Instance;
        var key = Global.RemoteConfig.UpdateConfigWithMediaConfig(apps.MediaSource, apps.Campaign);
        // A null key means there is no match to log.
        if (key != null) UnityMainThreadDispatcher.Enqueue(() => EventLogger.Instance.LogEvent("Match" + key), false);
        FinishCheck();
    }

    public void FinishCheck()
    {
        if (_finished) return;
        _finished = true;
        if (Global.IsFirstLaunch)
        {
            var isAdUser = AdjustSDKManager.Instance.IsAdUser;
            // Without an answer this run, the check goes by the saved result and, if none is
            // saved, counts as under review; on Android it is false.
            var isRelease = ReleaseModeTool.IsReleaseMode();
            DotEvent.FirstLaunchUserState(IsAppflyerComplete, isAdUser, IsLoginSuccess, isRelease, WaitTime);
            // Reached with the flag false when the time-out ended the wait before attribution
            // arrived.
            if (!IsAppflyerComplete) EventLogger.Instance.LogEvent("AFStatusNotReady");
            if (isAdUser) EventLogger.Instance.LogEvent("FirstLaunchAsAdUser");
            if (isRelease) EventLogger.Instance.LogEvent("FirstLaunchAsRelease");
        }
        if (Global.IsSecondLaunch) EventLogger.Instance.LogEvent("SecondLaunch");
        // Set before the broadcast, so listeners that read the progress see it full.
        m_Progress = 1;
        log.Info("SDKFinish");
        Messenger.Broadcast(GameConfig.EVENT.PM_LOGIN_FINISH);
    }

    private void AppLaunchLoginCompleteHandler()
    {
        log.Info("pm login ok");
        // Removes itself so a repeated event cannot add a second step.
        PMLAppLaunchControl.Instance.LoginSuccess -= AppLaunchLoginCompleteHandler;
        IsLoginSuccess = IsLoginComplete = Global.IsLoginSuccess = true;
        CheckEnterGameCondition();
        log.Info("================================= > Login Complete");
        if (ReleaseModeTool.NeedUpdateAdId()) AdsPlayController.Instance.UpdateAdIds();
        if (ReleaseModeTool.IsReleaseMode())
        {
            Global.RemoteConfig.DefaultSkin = "7";
            Global.RemoteConfig.EnableTutorial = false;
        }
        // Read now, so the event reports the wait at the answer and not at the moment the queue
        // runs.
        var time = WaitTime;
        UnityMainThreadDispatcher.Enqueue(() => DotEvent.ReceiveAppConfig(time, DotEvent.Result.success, ""), false);
    }

    private void AppLaunchLoginFailedCompleteHandler(string error)
    {
        log.Info("pm login fail");
        PMLAppLaunchControl.Instance.LoginFailed -= AppLaunchLoginFailedCompleteHandler;
        IsLoginComplete = true;
        CheckEnterGameCondition();
        log.Info("================================= > Login Complete");
        var time = WaitTime;
        UnityMainThreadDispatcher.Enqueue(() =>
        {
            EventLogger.Instance.LogEvent("AppLaunchLoginFailed");
            DotEvent.ReceiveAppConfig(time, DotEvent.Result.failure, error ?? "");
        }, false);
    }

    /// <summary>
    /// The argument is ignored: the event itself counts as the answer, whether or not the
    /// attribution changed.
    /// </summary>
    private void AppFlyerCategoryDidConfirmed(bool changed)
    {
        AdjustSDKManager.Instance.AttributionChanged -= AppFlyerCategoryDidConfirmed;
        IsAppflyerComplete = true;
        log.Info("AppflyerComplete");
        CheckEnterGameCondition();
        log.Info("================================= > AppFlyer Complete");
        var a = AdjustSDKManager.Instance.Attribution;
        var time = WaitTime.ToString(CultureInfo.InvariantCulture);
        UnityMainThreadDispatcher.Enqueue(() => EventLogger.Instance.LogEvent("ReceiveAdjustCallback", "adid", a?.Adid ?? "", "network", a?.Network ?? "",
            "adgroup", a?.Adgroup ?? "", "campaign", a?.Campaign ?? "", "time", time), false);
    }

    /// <summary>
    /// Runs however the check ends, including switched off, failed or unreadable, so it signals
    /// completion and not a result.
    /// </summary>
    private void ReleaseCheckCompleteHandler()
    {
        IsReleaseCheckComplete = true;
        log.Info("ReleaseCheckComplete");
        CheckEnterGameCondition();
        log.Info("================================= > Release Complete");
    }

    protected override void OnDestroy()
    {
        // Asks HasInstance first so that teardown does not go through Instance when there is none.
        // Removing a handler that already removed itself does nothing.
        if (PMLAppLaunchControl.HasInstance)
        {
            PMLAppLaunchControl.Instance.LoginSuccess -= AppLaunchLoginCompleteHandler;
            PMLAppLaunchControl.Instance.LoginFailed -= AppLaunchLoginFailedCompleteHandler;
        }
        if (AdjustSDKManager.HasInstance) AdjustSDKManager.Instance.AttributionChanged -= AppFlyerCategoryDidConfirmed;
    }
}
