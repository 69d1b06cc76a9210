/*
 * Wraps the mediation SDK's interstitial, rewarded and banner advertisements for the game. The two
 * full-screen helpers share a base that picks the unit, checks ids and retries failed loads, and
 * each supplies the SDK calls for its own format. Their Initialize methods subscribe to the SDK
 * events once and request the first load; from then on loaded, displayed, failed and hidden events
 * drive the next load and are passed to public delegate slots. Clicks and paid revenue go to the
 * logger service through the extension methods. Set the slots that Initialize clears only after
 * calling it.
 */
using System.Collections;
using System.Globalization;
using PMLogger;
using Tessera.Engine;
using Tessera.Engine.Platform;

/// <summary>
/// Serves both the loaded and the displayed slot of the interstitial helper.
/// </summary>
public delegate void InterstitialDelegate(string adUnitId, AdInfo adInfo);
/// <summary>
/// The code is the SDK's error code cast to int, and it reports a failed display, not a failed
/// load.
/// </summary>
public delegate void InterstitialFailDelegate(string adUnitId, int errorCode);
public delegate void InterstitialHiddenDelegate(string adUnitId);
public delegate void RewardedDelegate(string adUnitId);
public delegate void ReceivedRewardDelegate(string adUnitId, AdReward reward, AdInfo adInfo);
public delegate void RewardFailedDelegate(string adUnitId, int errorCode);
public delegate void RewardHiddenDelegate(string adUnitId);
public delegate void RewardAdLoaded(string adUnitId, AdInfo adInfo);
public delegate void BannerDelegate(string adUnitId);

/// <summary>Turns the ad network's information into the logger service's ad reports.</summary>
public static class PMLoggerExtendtion
{
    /// <summary>
    /// Sent with each revenue figure as its currency; the amount itself is passed on unconverted.
    /// </summary>
    public const string Currency = "USD";

    /// <summary>
    /// Unpacks the record into the logger's own six-argument method of the same name; the argument
    /// count keeps this from calling itself.
    /// </summary>
    public static void LogAdClick(this PMLoggerSDK logger, string adFormat, AdInfo info) =>
        logger.LogAdClick(adFormat, info.AdUnitIdentifier, info.NetworkName, info.NetworkPlacement, info.Revenue, Currency);

    public static void LogAdImpression(this PMLoggerSDK logger, string adFormat, AdInfo info) =>
        logger.LogAdImpression(adFormat, info.AdUnitIdentifier, info.NetworkName, info.NetworkPlacement, info.Revenue, Currency);
}

/// <summary>
/// What the interstitial and rewarded wrappers share: the unit they serve, loading and reloading, and the
/// retry of a failed load after 2^n seconds of unscaled time, n being the unit's consecutive failures.
/// </summary>
public abstract class MaxFullScreenHelper<T> : Singleton<T> where T : Tessera.Engine.Component, new()
{
    /// <summary>
    /// A static field of a generic class exists once per T, so each helper logs under its own class
    /// name.
    /// </summary>
    protected static readonly ClassLog Log = new(typeof(T).Name);

    /// <summary>
    /// Consecutive load failures by unit id. A successful load sets the entry to 0, and Initialize
    /// starts with an empty map.
    /// </summary>
    public Dictionary<string, int> retryAttemptDic = new();
    /// <summary>
    /// Empty means not chosen yet; the next read of DefaultAdUnitId then takes the configured unit.
    /// </summary>
    public string defaultAdUnitId = "";

    /// <summary>The unit served: the setup record's unit on first read, until the review-mode switch.</summary>
    public string DefaultAdUnitId
    {
        get
        {
            if (string.IsNullOrEmpty(defaultAdUnitId)) defaultAdUnitId = ConfiguredUnit;
            return defaultAdUnitId;
        }
    }

    /// <summary>
    /// The subclass supplies the two unit ids and the three SDK calls below. The base rejects empty
    /// ids first, so the Sdk methods receive a non-empty unit.
    /// </summary>
    protected abstract string ConfiguredUnit { get; }
    protected abstract string ReviewModeUnit { get; }
    protected abstract void SdkLoad(string unit);
    protected abstract bool SdkIsReady(string unit);
    protected abstract void SdkShow(string unit);

    /// <summary>The wait before the n-th retry, in seconds.</summary>
    public static double RetryDelay(int failures) => Math.Pow(2, failures);

    public void LoadAd() => Load(DefaultAdUnitId);

    /// <summary>
    /// Only requests the load. The outcome arrives later as an SDK event, handled by the subclass's
    /// OnLoaded or by RetryAfterFailure.
    /// </summary>
    public void Load(string adUnitId)
    {
        if (string.IsNullOrEmpty(adUnitId))
        {
            Log.Error("Load adUnitId error");
            return;
        }
        SdkLoad(adUnitId);
    }

    /// <summary>
    /// Requests every unit and starts its failure count at 0. An empty id is logged by Load and
    /// skipped there, but the loop goes on.
    /// </summary>
    public void LoadAds(IEnumerable<string> adUnitIds)
    {
        foreach (var unit in adUnitIds)
        {
            Load(unit);
            retryAttemptDic[unit] = 0;
        }
    }

    /// <summary>
    /// Overwrites the cached unit, so later default loads and shows use the review-mode one. If
    /// that id is empty, Load logs an error and the next read of DefaultAdUnitId returns to the
    /// configured unit.
    /// </summary>
    public void UpdateAdIds()
    {
        defaultAdUnitId = ReviewModeUnit;
        Load(defaultAdUnitId);
    }

    /// <summary>
    /// Null selects the default unit, while an empty string is an error. When the unit is not ready
    /// nothing is shown and no slot is called, so a caller that waits for a slot must check IsReady
    /// first.
    /// </summary>
    public void Show(string? adUnitId = null)
    {
        var unit = adUnitId ?? DefaultAdUnitId;
        if (string.IsNullOrEmpty(unit))
        {
            Log.Error("Show adUnitId error");
            return;
        }
        if (SdkIsReady(unit)) SdkShow(unit);
    }

    /// <summary>
    /// Follows the same id rules as Show; an id that is missing after the default is applied counts
    /// as not ready.
    /// </summary>
    public bool IsReady(string? adUnitId = null)
    {
        var unit = adUnitId ?? DefaultAdUnitId;
        if (string.IsNullOrEmpty(unit))
        {
            Log.Error("IsReady adUnitId error");
            return false;
        }
        return SdkIsReady(unit);
    }

    protected void ResetRetries(string unit) => retryAttemptDic[unit] = 0;

    /// <summary>
    /// Handles the SDK's load-failed event for both formats. A first failure gives n = 1 and a wait
    /// of 2 s, the third 8 s, the tenth 1024 s. No slot is told about a failed load.
    /// </summary>
    protected void RetryAfterFailure(string unit, AdError error)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture, "adUnitId:{0} load failed, errorCode:{1}", unit, error.Message));
        // A unit without an entry leaves n at 0, so its first failure counts as 1.
        retryAttemptDic.TryGetValue(unit, out var n);
        n++;
        retryAttemptDic[unit] = n;
        // Passing ten failures only adds a log line; retries continue, the eleventh after 2048 s.
        if (n > 10)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "adUnitId:{0} load failed more than {1} times, errorCode:{2}", unit, n, error.Message));
        StartRoutine(LoadAfter((float)RetryDelay(n)));
    }

    /// <summary>
    /// The deadline is fixed when the routine starts and uses unscaled time, so slowing or stopping
    /// game time does not delay the retry.
    /// </summary>
    private IEnumerator LoadAfter(float seconds)
    {
        var until = Time.UnscaledTime + seconds;
        yield return new WaitUntil(() => Time.UnscaledTime >= until);
        LoadAd();
    }
}

/// <summary>The interstitial wrapper: one unit, reloaded after every show, its events handed to single slots.</summary>
public class MaxInterstitialHelper : MaxFullScreenHelper<MaxInterstitialHelper>
{
    /// <summary>
    /// Cleared by InitializeInterstitialAds together with the loaded slot, so assign both after
    /// that call.
    /// </summary>
    public InterstitialDelegate? onInterstitialDisplayedEvent;
    public InterstitialFailDelegate? onInterstitialFailedToDisplayEvent;
    public InterstitialHiddenDelegate? onInterstitialHiddenEvent;
    public InterstitialDelegate? onInterstitialAdLoaded;
    /// <summary>
    /// Keeps a second Initialize from adding the handlers again, which would make each SDK event
    /// load and report twice.
    /// </summary>
    private bool _subscribed;

    protected override string ConfiguredUnit => GameSetup.appConfigBackup.MaxInterstitialAdUnitId;
    protected override string ReviewModeUnit => GameSetup.appConfigBackup.MaxInterstitialAdUnitId_ReleaseMode;
    protected override void SdkLoad(string unit) => AdMediationSdk.LoadInterstitial(unit);
    protected override bool SdkIsReady(string unit) => AdMediationSdk.IsInterstitialReady(unit);
    protected override void SdkShow(string unit) => AdMediationSdk.ShowInterstitial(unit);

    /// <summary>
    /// May be called again: the subscriptions stay single, while the failure counts and two of the
    /// slots start over and a new load is requested.
    /// </summary>
    public void InitializeInterstitialAds()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            var cb = AdMediationSdk.Interstitial;
            cb.OnAdLoadedEvent += OnLoaded;
            cb.OnAdLoadFailedEvent += RetryAfterFailure;
            cb.OnAdDisplayedEvent += OnDisplayed;
            cb.OnAdDisplayFailedEvent += OnDisplayFailed;
            cb.OnAdClickedEvent += OnClicked;
            cb.OnAdHiddenEvent += OnHidden;
            cb.OnAdRevenuePaidEvent += OnRevenuePaid;
        }
        retryAttemptDic = new Dictionary<string, int>();
        onInterstitialDisplayedEvent = null;
        onInterstitialAdLoaded = null;
        LoadAd();
    }

    /// <summary>
    /// The count is reset before the slot runs, so a handler already sees 0 failures and the next
    /// failure waits 2 s again.
    /// </summary>
    private void OnLoaded(string unit, AdInfo info)
    {
        Log.Info("Interstitial loaded");
        ResetRetries(unit);
        onInterstitialAdLoaded?.Invoke(unit, info);
    }

    private void OnDisplayed(string unit, AdInfo info) => onInterstitialDisplayedEvent?.Invoke(unit, info);

    /// <summary>
    /// An advertisement that could not be shown is replaced at once. The load is requested before
    /// the slot is called, so an exception in the handler cannot prevent it.
    /// </summary>
    private void OnDisplayFailed(string unit, AdError error, AdInfo info)
    {
        Log.Info("Interstitial failed to display with error code: " + error.Code);
        LoadAd();
        onInterstitialFailedToDisplayEvent?.Invoke(unit, (int)error.Code);
    }

    private void OnClicked(string unit, AdInfo info)
    {
        Log.Info("Interstitial ad clicked");
        PMLoggerSDK.Instance.LogAdClick(PMLoggerAdFormat.Interstitial, info);
    }

    /// <summary>
    /// Closing ends the show, so the next advertisement is requested here, again ahead of the slot.
    /// </summary>
    private void OnHidden(string unit, AdInfo info)
    {
        Log.Info("Interstitial dismissed");
        LoadAd();
        onInterstitialHiddenEvent?.Invoke(unit);
    }

    /// <summary>
    /// The impression is reported when revenue is paid, not when the advertisement appears;
    /// OnDisplayed sends no report.
    /// </summary>
    private void OnRevenuePaid(string unit, AdInfo info)
    {
        Log.Info("Interstitial revenue paid");
        PMLoggerSDK.Instance.LogAdImpression(PMLoggerAdFormat.Interstitial, info);
    }
}

/// <summary>The rewarded wrapper: as the interstitial one, plus the reward slot.</summary>
public class MaxRewardedAdHelper : MaxFullScreenHelper<MaxRewardedAdHelper>
{
    public RewardedDelegate? onRewardedDisplayedEvent;
    /// <summary>
    /// Called apart from the hidden slot, which says nothing about a reward; code that acts on
    /// closing must remember whether this one was called.
    /// </summary>
    public ReceivedRewardDelegate? onRewardedReceivedRewardEvent;
    /// <summary>
    /// Called when showing fails. Load failures go to RetryAfterFailure instead.
    /// </summary>
    public RewardFailedDelegate? onRewardedFailedEvent;
    public RewardHiddenDelegate? onRewardedHiddenEvent;
    public RewardAdLoaded? onRewardAdLoaded;
    private bool _subscribed;

    protected override string ConfiguredUnit => GameSetup.appConfigBackup.MaxRewardedAdUnitId;
    protected override string ReviewModeUnit => GameSetup.appConfigBackup.MaxRewardedAdUnitId_ReleaseMode;
    protected override void SdkLoad(string unit) => AdMediationSdk.LoadRewardedAd(unit);
    protected override bool SdkIsReady(string unit) => AdMediationSdk.IsRewardedAdReady(unit);
    protected override void SdkShow(string unit) => AdMediationSdk.ShowRewardedAd(unit);

    /// <summary>
    /// Works like the interstitial version, with the reward event added. It clears the displayed,
    /// reward and loaded slots, so those are assigned afterwards.
    /// </summary>
    public void InitializeRewardedAds()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            var cb = AdMediationSdk.Rewarded;
            cb.OnAdLoadedEvent += OnLoaded;
            cb.OnAdLoadFailedEvent += RetryAfterFailure;
            cb.OnAdDisplayedEvent += OnDisplayed;
            cb.OnAdDisplayFailedEvent += OnDisplayFailed;
            cb.OnAdClickedEvent += OnClicked;
            cb.OnAdHiddenEvent += OnHidden;
            cb.OnAdRevenuePaidEvent += OnRevenuePaid;
            cb.OnAdReceivedRewardEvent += OnReceivedReward;
        }
        retryAttemptDic = new Dictionary<string, int>();
        onRewardedDisplayedEvent = null;
        onRewardedReceivedRewardEvent = null;
        onRewardAdLoaded = null;
        LoadAd();
    }

    private void OnLoaded(string unit, AdInfo info)
    {
        ResetRetries(unit);
        onRewardAdLoaded?.Invoke(unit, info);
    }

    /// <summary>
    /// The slot gets the unit only; the advertisement's details are dropped here.
    /// </summary>
    private void OnDisplayed(string unit, AdInfo info)
    {
        Log.Info("Rewarded ad displayed");
        onRewardedDisplayedEvent?.Invoke(unit);
    }

    /// <summary>
    /// Reloads the unit named by the event, whereas OnHidden loads the default unit.
    /// </summary>
    private void OnDisplayFailed(string unit, AdError error, AdInfo info)
    {
        Load(unit);
        onRewardedFailedEvent?.Invoke(unit, (int)error.Code);
    }

    private void OnClicked(string unit, AdInfo info)
    {
        Log.Info("Rewarded ad clicked");
        PMLoggerSDK.Instance.LogAdClick(PMLoggerAdFormat.Rewarded, info);
    }

    private void OnHidden(string unit, AdInfo info)
    {
        Log.Info("Rewarded ad dismissed");
        LoadAd();
        onRewardedHiddenEvent?.Invoke(unit);
    }

    private void OnRevenuePaid(string unit, AdInfo info)
    {
        Log.Info("Rewarded ad revenue paid");
        PMLoggerSDK.Instance.LogAdImpression(PMLoggerAdFormat.Rewarded, info);
    }

    private void OnReceivedReward(string unit, AdReward reward, AdInfo info)
    {
        Log.Info("Rewarded ad received reward");
        onRewardedReceivedRewardEvent?.Invoke(unit, reward, info);
    }
}

/// <summary>The banner wrapper: the loaded slot and the logger service's reports; a failed banner is not retried here.</summary>
public class MaxBannerHelper : Singleton<MaxBannerHelper>
{
    private static readonly ClassLog Log = new(nameof(MaxBannerHelper));

    public BannerDelegate? onBannerLoadedEvent;
    private bool _subscribed;

    /// <summary>
    /// A repeated call returns at once and leaves the slot as it is. No banner is loaded here; the
    /// method only connects the events.
    /// </summary>
    public void InitializeBannerAds()
    {
        if (_subscribed) return;
        _subscribed = true;
        var cb = AdMediationSdk.Banner;
        cb.OnAdLoadedEvent += (unit, _) =>
        {
            Log.Info("Banner ad loaded");
            onBannerLoadedEvent?.Invoke(unit);
        };
        cb.OnAdLoadFailedEvent += (_, error) => Log.Info("Banner ad failed to load with error code: " + error.Code);
        cb.OnAdClickedEvent += (_, info) =>
        {
            Log.Info("Banner ad clicked");
            PMLoggerSDK.Instance.LogAdClick(PMLoggerAdFormat.Banner, info);
        };
        cb.OnAdRevenuePaidEvent += (_, info) =>
        {
            Log.Info("Banner ad revenue paid");
            PMLoggerSDK.Instance.LogAdImpression(PMLoggerAdFormat.Banner, info);
        };
    }
}
