/*
 * Takes a full-screen ad request through its gates (the skip option, for interstitials the
 * interval and probability, then a loaded ad), blocks input, stores the caller's handler and calls
 * a wrapper's Show. The outcome arrives later through wrapper callbacks, which pick true or false,
 * answer through Complete and unblock the game. Init wires those callbacks, so it has to run
 * before any ad is requested. Rewarded and interstitial ads share completeAction, isDisplayingAds
 * and lastPlayTime, so a change for one format can affect the other. The banner runs apart from
 * this: its methods call the mediation SDK directly and then bring the global flag into line.
 */
using System.Globalization;
using Fenlo.Scripts.Managers;
using PMCommon;
using Tessera.Engine;
using Tessera.Engine.Platform;

/// <summary>
/// Decides whether and when a full-screen ad plays and tells the requester how it ended: a minimum interval
/// between interstitials and a per-placement probability from the remote switches (their review-mode twins in
/// store-review mode); input blocked and music paused while an ad plays; ad counts and revenue in the player
/// record; the ad events. It drives the three ad wrappers and owns the banner calls.
/// Every request's completion handler is called exactly once: true when the ad was seen to its end (or the
/// debug option skipped it), false otherwise. The banner flag <c>Global.IsBannerActive</c> follows whether the
/// banner is really on screen, so the layouts make room for it whenever it shows.
/// </summary>
public class AdsPlayController
{
    /// <summary>
    /// Guards the creation and reset of the instance only; the other fields are read and written
    /// without it.
    /// </summary>
    private static readonly object _lock = new();
    private static AdsPlayController? _instance;
    private static readonly ClassLog log = new(nameof(AdsPlayController));

    /// <summary>A full-screen ad has started and has not yet closed or failed.</summary>
    public static bool isDisplayingAds;

    /// <summary>The probability draws; tests seed it.</summary>
    public static RandomSource? Random;

    /// <summary>
    /// Remembered when the ad starts, because the display callback brings the unit and ad info but
    /// no placement, and the finish events need one.
    /// </summary>
    public CommonEnum.INTERSTITIAL_PLACE playType;
    public CommonEnum.REWARDED_PLACE rewardPlayType;
    /// <summary>
    /// The waiting requester's handler, one slot for both ad formats. Null means nobody is waiting
    /// for an answer.
    /// </summary>
    public Action<bool>? completeAction;
    /// <summary>
    /// Start of the normal interval. Interstitials move it when they are shown, displayed and
    /// closed; rewarded ads move it on closing, and only if the remote switch RewardAdHasInterval
    /// is on.
    /// </summary>
    public DateTime lastPlayTime;
    /// <summary>
    /// Selects the clock and interval ShouldPlay uses. It keeps its value between requests, so the
    /// ordinary start methods clear it.
    /// </summary>
    public bool currentPlayAwake;
    /// <summary>
    /// The moment the caller of StartPlayInterstitialAwake passes in. Playing an ad does not move
    /// it here.
    /// </summary>
    public DateTime lastPlayAwakeTime;
    /// <summary>
    /// Becomes the interstitial's result: cleared before Show, set by the display callback, read
    /// when the ad closes.
    /// </summary>
    public bool isInterstitialDisplayed;
    public bool isRewardedReceivedReward;
    public bool isReplaceReward;
    public bool m_isBannerCreate;
    /// <summary>
    /// Starts true, so creating or loading a banner does not raise the global flag until ShowBanner
    /// has asked for it.
    /// </summary>
    public bool m_isBannerHiding = true;
    /// <summary>
    /// Info of the latest loaded rewarded ad, kept because its revenue is booked before the ad
    /// starts. Null until the first load, which counts as a revenue of 0.
    /// </summary>
    public AdInfo? willShowRewardAdInfo;
    public AdInfo? willShowInterstitialAdInfo;
    public bool isInitedOldId;

    // The unit the banner was made with: a later switch of the record's unit must still reach it.
    private string? _createdBannerUnit;

    static AdsPlayController()
    {
        // After a reset the next access builds a new controller with fresh clocks and no banner
        // state, and that one needs its own Init before callbacks reach it. The two static fields
        // live outside the instance, so they are cleared by hand.
        Singletons.OnReset(static () =>
        {
            lock (_lock) _instance = null;
            isDisplayingAds = false;
            Random = null;
        });
    }

    private AdsPlayController()
    {
        // Both clocks start at creation, so the first interstitial waits too: with an interval of
        // 60, an ordinary request 20 seconds after creation is refused as "timelimit".
        lastPlayTime = Time.Now;
        lastPlayAwakeTime = lastPlayTime;
    }

    public static AdsPlayController Instance
    {
        get
        {
            lock (_lock) return _instance ??= new AdsPlayController();
        }
    }

    public bool isBannerCreate => m_isBannerCreate;

    /// <summary>The testers' skip option, which acts only in a build with the developer switch on.</summary>
    private static bool SkipAds => Global.UseLogAndTest && DebugOptions.Current.SkipAdBoolean;

    /// <summary>
    /// Read from the record on each use, so it changes as soon as UpdateAdIds writes the record,
    /// while an existing banner keeps its old unit.
    /// </summary>
    private static string BannerUnit => GameSetup.appConfigBackup.MaxBottomBannerAdUnitId;

    public void Init()
    {
        isInitedOldId = true;
        MaxBannerHelper.Instance.InitializeBannerAds();
        MaxInterstitialHelper.Instance.InitializeInterstitialAds();
        MaxRewardedAdHelper.Instance.InitializeRewardedAds();
        var rewarded = MaxRewardedAdHelper.Instance;
        // Plain assignment rather than adding, so a repeated Init leaves one handler per event and
        // no callback is handled twice.
        rewarded.onRewardAdLoaded = RewardedDidAdLoadedHandler;
        rewarded.onRewardedReceivedRewardEvent = RewardedDidReceiveRewardHandler;
        rewarded.onRewardedFailedEvent = RewardedDidFailedHandler;
        rewarded.onRewardedHiddenEvent = RewardedDidHiddenHandler;
        var interstitial = MaxInterstitialHelper.Instance;
        interstitial.onInterstitialAdLoaded = InterstitialDidAdLoadedHandler;
        interstitial.onInterstitialDisplayedEvent = InterstitialDidStartFinishHandler;
        interstitial.onInterstitialHiddenEvent = InterstitialDidHiddenHandler;
        interstitial.onInterstitialFailedToDisplayEvent = InterstitialDidFailedHandler;
        MaxBannerHelper.Instance.onBannerLoadedEvent = OnBannerAdLoadedEvent;
    }

    /// <summary>Switches to the store-review ad units (before <see cref="Init"/>: the record's units, so the wrappers start with them).</summary>
    public void UpdateAdIds()
    {
        var config = GameSetup.appConfigBackup;
        if (isInitedOldId)
        {
            log.Info("更新广告id");
            // The record must change before ReplaceBannerUnit runs, since that method finds an
            // outdated banner by comparing its unit with the record's. The two full-screen
            // wrappers switch their own units.
            config.MaxBottomBannerAdUnitId = config.MaxBottomBannerAdUnitId_ReleaseMode;
            MaxInterstitialHelper.Instance.UpdateAdIds();
            MaxRewardedAdHelper.Instance.UpdateAdIds();
            ReplaceBannerUnit();
            return;
        }
        config.MaxInterstitialAdUnitId = config.MaxInterstitialAdUnitId_ReleaseMode;
        config.MaxRewardedAdUnitId = config.MaxRewardedAdUnitId_ReleaseMode;
        config.MaxBottomBannerAdUnitId = config.MaxBottomBannerAdUnitId_ReleaseMode;
    }

    public bool IsRewardedReady() => MaxRewardedAdHelper.Instance.IsReady();

    public bool IsInterstitialReady() => MaxInterstitialHelper.Instance.IsReady();

    public static string GetReason(CommonEnum.INTERSTITIAL_PLACE place) => place.ToString();

    public static string GetReason(CommonEnum.REWARDED_PLACE place) => place.ToString();

    public void SetInputEnabled(bool enabled)
    {
        ViewController.EnableTouch(enabled);
        // Touch has been switched by this point, so a missing sound manager skips only the music.
        if (SoundMgr.Instance == null) return;
        if (enabled) SoundMgr.Instance.PlayBGM();
        else SoundMgr.Instance.PauseBGM();
    }

    /// <summary>The desktop's audio output needs no restart after an ad; kept as the one place that would do it.</summary>
    public void FixAudioAfterShowingAd()
    {
    }

    // --- rewarded -----------------------------------------------------------------------------------

    public void StartPlayRewarded(CommonEnum.REWARDED_PLACE place, Action<bool>? handler, Action? startAction = null)
    {
        currentPlayAwake = false;
        // Answers true at once: no ad, no counts, no events, and no change to the interval clock.
        if (SkipAds)
        {
            handler?.Invoke(true);
            return;
        }
        if (!MaxRewardedAdHelper.Instance.IsReady())
        {
            ShowNotReadyDialog(handler);
            return;
        }
        PlayReward(place, handler, startAction, false);
    }

    /// <summary>
    /// Does not check that an ad is loaded; callers must do so first, as StartPlayRewarded does.
    /// The handler and placement are stored before Show because the callbacks read them.
    /// </summary>
    public void PlayReward(CommonEnum.REWARDED_PLACE place, Action<bool>? handler, Action? startAction, bool isReplace)
    {
        SetInputEnabled(false);
        completeAction = handler;
        rewardPlayType = place;
        startAction?.Invoke();
        // Booked from the loaded ad's info at the start, before the outcome is known: a revenue of
        // 0.02 adds 0.02 to ltv_life. Without a current user record the totals are skipped and the
        // ad still plays.
        var revenue = willShowRewardAdInfo?.Revenue ?? 0;
        var record = GameManager.CurrentUserDataOrNull;
        if (record != null)
        {
            if (record.GameData != null) record.GameData.WatchAdTimes++;
            record.video_times_life++;
            record.ltv_life += revenue;
        }
        var reason = GetReason(place);
        DotEvent.StartWatchVideo(reason, true, revenue);
        DotEvent.StartRewardVideo(reason);
        // Cleared before Show, so a reward from an earlier ad cannot count for one that is closed
        // early.
        isRewardedReceivedReward = false;
        isDisplayingAds = true;
        DataManager.Instance.AdsPlayCount += 1;
        MaxRewardedAdHelper.Instance.Show();
    }

    private void RewardedDidAdLoadedHandler(string unit, AdInfo info)
    {
        log.Info("preload reward ad success:  " + unit + "/" + info.AdUnitIdentifier);
        willShowRewardAdInfo = info;
    }

    /// <summary>
    /// Notes the reward and gives input and music back, but does not answer the requester; that
    /// waits for the ad to close. The events take the revenue of the ad that was shown, not of the
    /// one last loaded.
    /// </summary>
    private void RewardedDidReceiveRewardHandler(string unit, AdReward reward, AdInfo info)
    {
        isRewardedReceivedReward = true;
        SetInputEnabled(true);
        var reason = GetReason(rewardPlayType);
        DotEvent.FinishWatchVideo(reason, true, info.Revenue);
        DotEvent.FinishRewardVideo(reason);
        ReportHighRevenue(info);
    }

    private void RewardedDidFailedHandler(string unit, int errorCode)
    {
        var code = errorCode.ToString(CultureInfo.InvariantCulture);
        if (log.IsWarnEnabled) log.Warn("RewardedDidFailedHandler : errorCode : " + code);
        EventLogger.Instance.LogEvent("RewardedDidFailed", "reason", code);
        // Cleared before the handler runs, so a handler reading isDisplayingAds sees false here,
        // whereas on closing it still sees true.
        isDisplayingAds = false;
        Complete(false);
        SetInputEnabled(true);
    }

    private void RewardedDidHiddenHandler(string unit)
    {
        // True only if the reward callback came before the close; an ad closed early answers
        // false.
        Complete(isRewardedReceivedReward);
        FixAudioAfterShowingAd();
        isDisplayingAds = false;
        SetInputEnabled(true);
        // With the switch on and an interval of 60, a rewarded ad closed at 12:00:00 holds back
        // ordinary interstitials until 12:01:00. With it off, the clock stays where it was.
        if (Global.RemoteConfig.RewardAdHasInterval) lastPlayTime = Time.Now;
    }

    // --- interstitial -------------------------------------------------------------------------------

    public void StartPlayInterstitial(CommonEnum.INTERSTITIAL_PLACE place, Action<bool>? handler)
    {
        // Returns to the normal clock, as an earlier awake request may have left the flag set.
        currentPlayAwake = false;
        IntervalStartPlayInterstitial(place, handler, false, false);
    }

    public void StartPlayInterstitialAwake(DateTime lastBackTime, CommonEnum.INTERSTITIAL_PLACE place, Action<bool>? handler)
    {
        lastPlayAwakeTime = lastBackTime;
        currentPlayAwake = true;
        IntervalStartPlayInterstitial(place, handler, false, false);
    }

    /// <summary>
    /// Passes over both the interval and the probability, so only a missing ad stops it, and then
    /// the player gets the notice.
    /// </summary>
    public void StartPlayIncentiveInterstitial(CommonEnum.INTERSTITIAL_PLACE place, Action<bool>? handler) =>
        IntervalStartPlayInterstitial(place, handler, true, true);

    public void IntervalStartPlayInterstitial(CommonEnum.INTERSTITIAL_PLACE place, Action<bool>? handler, bool needShowNotReadyDialog, bool ignoreCheckInterval)
    {
        if (SkipAds)
        {
            handler?.Invoke(true);
            return;
        }
        // The rules come before the readiness result, so a refusal is logged as "timelimit" or
        // "prob" even when no ad is loaded, and "nofill" means the rules would have let the ad
        // play. With ignoreCheckInterval set, ShouldPlay is not called and no random number is
        // drawn.
        var skip = !ignoreCheckInterval && !ShouldPlay(place, true);
        var ready = MaxInterstitialHelper.Instance.IsReady();
        if (!skip && ready)
        {
            ShowInterstitial(place, handler);
            return;
        }
        if (skip)
        {
            handler?.Invoke(false);
            return;
        }
        var where = GetReason(place);
        UnityMainThreadDispatcher.Enqueue(() => LogSkip("nofill", where), false);
        DotEvent.IntVideoNotReady();
        // Exactly one branch takes over the handler; with the dialog, the answer comes when the
        // player closes it.
        if (needShowNotReadyDialog) ShowNotReadyDialog(handler);
        else handler?.Invoke(false);
    }

    /// <summary>The interval rule, then the placement's probability.</summary>
    public bool ShouldPlay(CommonEnum.INTERSTITIAL_PLACE place, bool log)
    {
        var now = Time.Now;
        var clock = lastPlayTime;
        double interval = Global.RemoteConfig.Interstitial_Play_Interval;
        var awakeInterval = Global.GetPlayAwakeAdTime();
        // An awake interval of zero or less turns the awake rule off: the request then falls under
        // the normal interval and the probability.
        var awake = currentPlayAwake && awakeInterval > 0;
        if (awake)
        {
            clock = lastPlayAwakeTime;
            interval = awakeInterval;
        }
        var where = GetReason(place);
        // Strictly less, so the limit itself passes: with an interval of 60, 59.9 seconds is
        // refused and 60 goes on.
        if ((now - clock).TotalSeconds < interval)
        {
            if (log) UnityMainThreadDispatcher.Enqueue(() => LogSkip("timelimit", where), false);
            return false;
        }
        // An awake request that has waited long enough plays without a draw.
        if (awake) return true;
        var p = Probability(place);
        var r = (Random ?? GameRandom.Source).Range(0f, 1f);
        // With p = 0.3 a draw of 0.25 plays and a draw of 0.3 does not; p = 0 never plays, since
        // no draw lies below it.
        if (p > r) return true;
        if (log) UnityMainThreadDispatcher.Enqueue(() => LogSkip("prob", where), false);
        return false;
    }

    /// <summary>The placement's chance from the remote switches (their review-mode twins in store-review mode); 1 for the others.</summary>
    public static double Probability(CommonEnum.INTERSTITIAL_PLACE place)
    {
        // Switches and mode are looked up on each call and not kept here, so a change applies from
        // the next request.
        var c = Global.RemoteConfig;
        var review = ReleaseModeTool.IsReleaseMode();
        return place switch
        {
            CommonEnum.INTERSTITIAL_PLACE.gameover => review ? c.Release_Play_Interstitial_Radio_GameOver : c.Play_Interstitial_Radio_GameOver,
            CommonEnum.INTERSTITIAL_PLACE.newhigh => review ? c.Release_Play_Interstitial_Radio_NewHigh : c.Play_Interstitial_Radio_NewHigh,
            CommonEnum.INTERSTITIAL_PLACE.restart => review ? c.Release_Play_Interstitial_Radio_Restart : c.Play_Interstitial_Radio_Restart,
            CommonEnum.INTERSTITIAL_PLACE.gamehigh => review ? c.Release_Play_Interstitial_Radio_GameHigh : c.Play_Interstitial_Radio_GameHigh,
            CommonEnum.INTERSTITIAL_PLACE.AdventureLevel => review ? c.Release_Play_Interstitial_Radio_AdventureLevel : c.Play_Interstitial_Radio_AdventureLevel,
            _ => 1.0,
        };
    }

    private void ShowInterstitial(CommonEnum.INTERSTITIAL_PLACE place, Action<bool>? handler)
    {
        SetInputEnabled(false);
        playType = place;
        completeAction = handler;
        var revenue = willShowInterstitialAdInfo?.Revenue ?? 0;
        var record = GameManager.CurrentUserDataOrNull;
        if (record != null)
        {
            if (record.GameData != null) record.GameData.WatchAdTimes++;
            record.interstitial_times_life++;
            record.ltv_life += revenue;
        }
        var reason = GetReason(place);
        DotEvent.StartIntVideo(reason);
        DotEvent.StartWatchVideo(reason, false, revenue);
        // Reset before Show, so an ad that closes without having been displayed answers false.
        isInterstitialDisplayed = false;
        isDisplayingAds = true;
        DataManager.Instance.AdsPlayCount += 1;
        MaxInterstitialHelper.Instance.Show();
        // Restarts the interval before the display is confirmed. The failure handler leaves the
        // clock alone, so an attempt that fails to display also uses up an interval.
        lastPlayTime = Time.Now;
    }

    private void InterstitialDidAdLoadedHandler(string unit, AdInfo info)
    {
        log.Info("preload Interstitial ad success:  " + unit + "/" + info.AdUnitIdentifier);
        willShowInterstitialAdInfo = info;
    }

    /// <summary>
    /// Runs when the ad appears, so the finish events are sent at display and not at closing. The
    /// requester is answered only in the hidden handler.
    /// </summary>
    private void InterstitialDidStartFinishHandler(string unit, AdInfo info)
    {
        isInterstitialDisplayed = true;
        lastPlayTime = Time.Now;
        var reason = GetReason(playType);
        DotEvent.FinishIntVideo(reason);
        DotEvent.FinishWatchVideo(reason, false, info.Revenue);
        ReportHighRevenue(info);
    }

    /// <summary>
    /// The first impression worth at least <c>PurchaseThreshold</c> is reported to the social SDK as one purchase
    /// of 9.99, once per installation: the ad campaigns then find players like this one. Nothing was bought.
    /// </summary>
    private static void ReportHighRevenue(AdInfo info)
    {
        var data = DataManager.Instance;
        // Revenue equal to the threshold qualifies: with 0.05, an ad worth 0.05 is reported and
        // one worth 0.049 is not. Leaving here does not set the once-only mark, so if the SDK is
        // not ready yet, a later ad can still be reported.
        if (info.Revenue < Global.RemoteConfig.PurchaseThreshold || data.HasLogFBPurchase() || !SocialSdk.IsInitialized) return;
        SocialSdk.LogPurchase(9.99f, null, null);
        Tessera.Engine.Log.Error("Log FB Purchase:" + info.Revenue.ToString(CultureInfo.InvariantCulture));
        data.LogFBPurchase();
    }

    private void InterstitialDidFailedHandler(string unit, int errorCode)
    {
        var code = errorCode.ToString(CultureInfo.InvariantCulture);
        log.Error("InterstitialDidFailed");
        if (log.IsWarnEnabled) log.Warn("InterstitialDidFailedHandler : errorCode : " + code);
        EventLogger.Instance.LogEvent("InterstitialDidFailed", "reason", code);
        // The handler runs while isDisplayingAds is still true and input is still blocked; the
        // rewarded failure path clears the flag first.
        Complete(false);
        isDisplayingAds = false;
        SetInputEnabled(true);
    }

    private void InterstitialDidHiddenHandler(string unit)
    {
        log.Info("InterstitialDidHidden");
        // Having been displayed is enough for true, however soon the player closes the ad.
        Complete(isInterstitialDisplayed);
        isDisplayingAds = false;
        SetInputEnabled(true);
        // The last of the clock's updates, so the interval counts from closing: an ad shown at
        // 12:00:00 and closed at 12:00:31 with an interval of 60 allows the next from 12:01:31.
        lastPlayTime = Time.Now;
        FixAudioAfterShowingAd();
    }

    // --- shared -------------------------------------------------------------------------------------

    private void Complete(bool result)
    {
        // The slot is emptied before the call, so a handler that starts another ad can store its
        // own without losing it, and a second closing callback finds null and does nothing.
        var handler = completeAction;
        completeAction = null;
        handler?.Invoke(result);
    }

    /// <summary>
    /// The reason is "timelimit", "prob" or "nofill". Both event channels get the same fields, so
    /// keep the two calls alike.
    /// </summary>
    private static void LogSkip(string reason, string where)
    {
        EventLogger.Instance.LogEvent("SkipWatchVideo", "reason", reason, "where", where);
        EventLogger.Instance.LogPmEvent("SkipWatchVideo", "reason", reason, "where", where);
    }

    /// <summary>The notice that no ad is loaded; whichever way it closes, the handler hears false once.</summary>
    private static void ShowNotReadyDialog(Action<bool>? handler)
    {
        // Shared by the three dialog callbacks below, so the handler is answered once even if
        // closing raises more than one of them.
        var answered = false;
        void No(object? _)
        {
            if (answered) return;
            answered = true;
            handler?.Invoke(false);
        }
        UIExtension.OpenDialogTop(new DialogParams
        {
            Mode = 1,
            Message = TemplateWidgets.Localized(DescDefine.videoNotAvailable),
            OnClickCancel = No,
            OnClickConfirm = No,
            OnClickClose = No,
        }, UIExtension.TopDialogOrder);
    }

    // --- banner -------------------------------------------------------------------------------------

    private string CreatedBannerUnit => _createdBannerUnit ?? BannerUnit;

    public void TryCreateBanner()
    {
        if (!Global.IsBottomBannerValid() || m_isBannerCreate) return;
        // Remembered so that later show, hide and destroy calls address this banner even after the
        // record's unit has changed.
        _createdBannerUnit = BannerUnit;
        AdMediationSdk.CreateBanner(_createdBannerUnit, BannerPosition.BottomCenter);
        m_isBannerCreate = true;
    }

    public void ShowBanner()
    {
        // Recorded even when no banner may be shown now, so that one created later counts as
        // wanted.
        m_isBannerHiding = false;
        if (Global.IsBottomBannerValid())
        {
            if (!m_isBannerCreate) TryCreateBanner();
            AdMediationSdk.ShowBanner(CreatedBannerUnit);
        }
        // A banner still loading is not visible yet and leaves the flag false;
        // OnBannerAdLoadedEvent checks again once it has loaded.
        SyncBannerFlag();
    }

    public void HideBanner()
    {
        m_isBannerHiding = true;
        AdMediationSdk.HideBanner(CreatedBannerUnit);
        SyncBannerFlag();
    }

    public void DestroyBanner()
    {
        m_isBannerHiding = true;
        AdMediationSdk.DestroyBanner(CreatedBannerUnit);
        m_isBannerCreate = false;
        // Forgotten only after the destroy call: without it CreatedBannerUnit falls back to the
        // record's unit, which may name a different banner.
        _createdBannerUnit = null;
        SyncBannerFlag();
    }

    /// <summary>A banner made before the review-mode switch is replaced by one of the new unit, shown as it was.</summary>
    private void ReplaceBannerUnit()
    {
        if (!m_isBannerCreate || CreatedBannerUnit == BannerUnit) return;
        // Read before DestroyBanner, which marks the banner as hidden. If unit A is on screen and
        // the record now says B, A is destroyed and ShowBanner creates B; a hidden A is destroyed
        // and B waits for the next request.
        var shown = !m_isBannerHiding;
        DestroyBanner();
        if (shown) ShowBanner();
    }

    public void OnBannerAdLoadedEvent(string unit)
    {
        log.Info("Banner loaded");
        SyncBannerFlag();
    }

    /// <summary>On screen = created, loaded and not asked to hide; the flag changes (and broadcasts) only when that does.</summary>
    private void SyncBannerFlag()
    {
        var shown = m_isBannerCreate && !m_isBannerHiding && AdMediationSdk.IsBannerVisible(CreatedBannerUnit);
        if (Global.IsBannerActive != shown) Global.IsBannerActive = shown;
    }
}
