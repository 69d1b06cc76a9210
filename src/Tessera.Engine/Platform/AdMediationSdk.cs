/*
 * Simulates an ad network inside the process: the static calls keep a state per ad unit, schedule
 * the outcome through PlatformRunner and report it through one AdCallbacks object per format. A
 * full-screen unit goes from Idle through Loading and Ready to Showing and back to Idle, driven in
 * turn by Load, its delayed callback, Show and the overlay's Closed event. Banners have their own
 * records, and RefreshStrip works out the single drawn strip from them after each change.
 * InitializeSdk must have finished before a load can fill. The state is static, and Reset puts it
 * back to its starting values.
 */
namespace Tessera.Engine.Platform;

/// <summary>
/// The desktop stand-in of the ad-mediation network: interstitial, rewarded and banner units that load after
/// <see cref="AdMediationOptions.LoadDelaySeconds"/> and fill with probability
/// <see cref="AdMediationOptions.FillRate"/>, full-screen ads drawn as overlays in the window, a bottom banner
/// strip, and revenue reports. Every callback is raised on the frame thread, in a later frame than the call
/// that caused it, in the order a phone's network raises them: loaded or load failed; displayed, revenue paid,
/// (received reward,) hidden — or display failed. A shown ad is used up: the unit must load again.
/// </summary>
public static class AdMediationSdk
{
    /// <summary>
    /// Load starts only from Idle and Show only from Ready. Idle comes first because a new Unit
    /// takes the enum's default value.
    /// </summary>
    private enum UnitState { Idle, Loading, Ready, Showing }

    private sealed class Unit(AdFormat format, string id)
    {
        public AdFormat Format { get; } = format;
        public string Id { get; } = id;
        public UnitState State;
        /// <summary>
        /// Filled in when a load succeeds and left in place after the ad closes, so a failed Show
        /// on a used-up unit still reports the last ad's details.
        /// </summary>
        public AdInfo Info;
        /// <summary>
        /// Raised by each load that starts; the delayed callback compares it with the number it
        /// captured.
        /// </summary>
        public int Generation;
    }

    private sealed class BannerState(string unit, BannerPosition position)
    {
        public string Unit { get; } = unit;
        public BannerPosition Position { get; } = position;
        public bool Loaded;
        public bool Visible;
        public AdInfo Info;
        /// <summary>
        /// Belongs to the record, so hiding and showing a banner again pays nothing more, while
        /// destroying and recreating it makes a record that can pay once again.
        /// </summary>
        public bool ImpressionPaid;
        public int Generation;
    }

    /// <summary>
    /// Keyed by format and id together, so the same id used for an interstitial and a rewarded ad
    /// gives two independent units.
    /// </summary>
    private static readonly Dictionary<(AdFormat, string), Unit> Units = new();
    private static readonly Dictionary<string, BannerState> Banners = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> ExtraParameters = new(StringComparer.Ordinal);
    private static AdMediationOptions? _options;
    private static RandomSource? _random;
    private static string _sdkKey = "";
    private static bool _initializing;

    static AdMediationSdk()
    {
        // Runs before the first use of any static member here, so Reset is registered before there
        // is state to clear.
        EngineRuntime.OnReset(Reset);
    }

    public static AdCallbacks Interstitial { get; } = new();
    public static AdCallbacks Rewarded { get; } = new();
    public static AdCallbacks Banner { get; } = new();

    /// <summary>Raised once, on the frame thread, when <see cref="InitializeSdk"/> has finished.</summary>
    public static event Action? OnSdkInitializedEvent;

    /// <summary>
    /// Built from the settings on first read unless set before. Setting it drops the random source,
    /// so the next draw uses the new options' seed.
    /// </summary>
    public static AdMediationOptions Options
    {
        get => _options ??= AdMediationOptions.FromSettings();
        set
        {
            _options = value ?? throw new ArgumentNullException(nameof(value));
            _random = null;
        }
    }

    public static bool IsInitialized { get; private set; }

    /// <summary>The full-screen ad on screen, if any (tests and the render check look at it).</summary>
    public static AdOverlay? CurrentOverlay { get; private set; }

    public static bool IsShowingFullScreenAd => CurrentOverlay != null;

    /// <summary>The drawn banner strip, if a banner is loaded and visible.</summary>
    public static BannerStrip? CurrentBannerStrip { get; private set; }

    public static IReadOnlyDictionary<string, string> Parameters => ExtraParameters;

    /// <summary>
    /// The seed is read only when the source is created; later draws continue the same sequence
    /// until the options are set again or Reset runs.
    /// </summary>
    private static RandomSource Random => _random ??= Options.Seed is { } seed ? new RandomSource(seed) : new RandomSource();

    /// <summary>The account key; kept for the session, never written anywhere.</summary>
    public static void SetSdkKey(string key) => _sdkKey = key ?? "";

    public static bool HasSdkKey => _sdkKey.Length > 0;

    public static void SetExtraParameter(string key, string value) => ExtraParameters[key ?? ""] = value ?? "";

    public static void InitializeSdk()
    {
        // A repeated call, whether the start is pending or done, does nothing, which keeps the
        // event to one raise per session.
        if (IsInitialized || _initializing) return;
        _initializing = true;
        if (!HasSdkKey) Log.Warning("[Ads] the SDK is started without a key; the desktop network serves it all the same");
        PlatformRunner.NextFrame(() =>
        {
            _initializing = false;
            // Set before the handlers run, so a handler can load an ad straight away without
            // getting SdkNotInitialized.
            IsInitialized = true;
            Log.Info("[Ads] SDK initialised");
            var handlers = OnSdkInitializedEvent;
            if (handlers is null) return;
            // Handlers are called one by one, so one that throws is logged and the rest still run.
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action)d)(); }
                catch (Exception ex) { Log.Exception(ex, "ad SDK initialised callback"); }
            }
        });
    }

    // --- full-screen formats -------------------------------------------------------------------

    public static void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);
    public static bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);
    public static void ShowInterstitial(string adUnitId) => Show(AdFormat.Interstitial, adUnitId);

    public static void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);
    public static bool IsRewardedAdReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);
    public static void ShowRewardedAd(string adUnitId) => Show(AdFormat.Rewarded, adUnitId);

    private static AdCallbacks CallbacksOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        _ => Banner,
    };

    private static Unit UnitOf(AdFormat format, string id)
    {
        if (!Units.TryGetValue((format, id), out var u)) Units[(format, id)] = u = new Unit(format, id);
        return u;
    }

    private static void Load(AdFormat format, string adUnitId)
    {
        var callbacks = CallbacksOf(format);
        if (string.IsNullOrEmpty(adUnitId))
        {
            PlatformRunner.NextFrame(() => callbacks.LoadFailed(adUnitId ?? "", new AdError(AdErrorCode.InvalidAdUnit, "empty ad unit")));
            return;
        }
        // Returns before UnitOf, so the unit stays Idle and the same id can be loaded once the SDK
        // is ready.
        if (!IsInitialized)
        {
            PlatformRunner.NextFrame(() => callbacks.LoadFailed(adUnitId, new AdError(AdErrorCode.SdkNotInitialized, "SDK not initialised")));
            return;
        }
        var unit = UnitOf(format, adUnitId);
        // A unit that is loading, loaded or on screen keeps what it has, as the phone networks do.
        if (unit.State != UnitState.Idle) return;
        unit.State = UnitState.Loading;
        var generation = ++unit.Generation;
        PlatformRunner.After(Options.LoadDelaySeconds, () =>
        {
            if (unit.Generation != generation || unit.State != UnitState.Loading) return;
            if (Fills())
            {
                // State and info are set before the callback, so a Loaded handler can show the ad
                // at once.
                unit.State = UnitState.Ready;
                unit.Info = InfoFor(format, adUnitId);
                callbacks.Loaded(adUnitId, unit.Info);
            }
            else
            {
                // Back to Idle before the callback; otherwise a LoadFailed handler that loads
                // again would be turned away by the state check in Load.
                unit.State = UnitState.Idle;
                callbacks.LoadFailed(adUnitId, new AdError(AdErrorCode.NoFill, "No Fill"));
            }
        });
    }

    private static bool Fills()
    {
        var rate = Options.FillRate;
        // Rates at or beyond the ends are answered without a draw, so they do not advance a seeded
        // sequence. With a rate of 0.75, a draw of 0.6 fills and one of 0.9 does not.
        if (rate >= 1f) return true;
        if (rate <= 0f) return false;
        return Random.NextDouble() < rate;
    }

    /// <summary>
    /// The revenue is looked up when the ad fills, so the loaded, displayed and paid reports of one
    /// ad carry the same figure. The format name is lower-cased, giving for example
    /// "desktop-rewarded".
    /// </summary>
    private static AdInfo InfoFor(AdFormat format, string unit) =>
        new(unit, format, "Tessera Desktop", "desktop-" + format.ToString().ToLowerInvariant(), Options.RevenueOf(format));

    /// <summary>
    /// Looks the unit up without creating it, unlike UnitOf, so asking about an unknown id leaves
    /// no entry behind.
    /// </summary>
    private static bool IsReady(AdFormat format, string adUnitId) =>
        !string.IsNullOrEmpty(adUnitId) && Units.TryGetValue((format, adUnitId), out var u) && u.State == UnitState.Ready;

    private static void Show(AdFormat format, string? adUnitId)
    {
        adUnitId ??= "";
        var callbacks = CallbacksOf(format);
        var unit = adUnitId.Length == 0 ? null : Units.GetValueOrDefault((format, adUnitId));
        var info = unit?.Info ?? new AdInfo(adUnitId, format, "", "", 0);
        if (unit is null || unit.State != UnitState.Ready)
        {
            PlatformRunner.NextFrame(() => callbacks.DisplayFailed(adUnitId, new AdError(AdErrorCode.AdNotReady, "ad not ready"), info));
            return;
        }
        // Only one full-screen ad is shown at a time. The refused unit stays Ready, so it can be
        // shown later without another load.
        if (CurrentOverlay != null)
        {
            PlatformRunner.NextFrame(() => callbacks.DisplayFailed(adUnitId, new AdError(AdErrorCode.FullScreenAdAlreadyShowing, "another ad is on screen"), info));
            return;
        }
        unit.State = UnitState.Showing;
        var overlay = AdOverlay.Open(format, info, Options);
        CurrentOverlay = overlay;
        // The handlers are attached after Open returns, so the overlay must raise its events later
        // than that for them to be heard.
        overlay.Shown += () =>
        {
            callbacks.Displayed(adUnitId, info);
            callbacks.RevenuePaid(adUnitId, info);
        };
        overlay.Clicked += () => callbacks.Clicked(adUnitId, info);
        overlay.RewardEarned += () => callbacks.ReceivedReward(adUnitId, new AdReward("reward", 1), info);
        overlay.Closed += () =>
        {
            // Clears the reference only if it still points at this overlay. This and the Idle
            // state come before Hidden, so its handler can load this unit again or show another
            // ready one.
            if (ReferenceEquals(CurrentOverlay, overlay)) CurrentOverlay = null;
            unit.State = UnitState.Idle;
            callbacks.Hidden(adUnitId, info);
        };
    }

    // --- banner ----------------------------------------------------------------------------------

    public static void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (string.IsNullOrEmpty(adUnitId))
        {
            Log.Error("[Ads] a banner needs an ad unit");
            return;
        }
        // A second create for a known id is ignored, its position included; the banner must be
        // destroyed first to be placed elsewhere.
        if (Banners.ContainsKey(adUnitId)) return;
        var banner = new BannerState(adUnitId, position);
        Banners[adUnitId] = banner;
        LoadBanner(banner, Options.LoadDelaySeconds);
    }

    /// <summary>
    /// The first call passes the load delay, and retries after a failure pass the refresh interval.
    /// A successful load schedules nothing further. Initialisation is checked when the delay ends,
    /// so a banner may be created before the SDK is ready.
    /// </summary>
    private static void LoadBanner(BannerState banner, float delay)
    {
        var generation = ++banner.Generation;
        PlatformRunner.After(delay, () =>
        {
            // The generation stops a load whose banner was destroyed while it waited, even if the
            // id has been created again. The key check is also needed: if a LoadFailed handler
            // destroys the banner, the retry below raises the generation itself and would match.
            if (banner.Generation != generation || !Banners.ContainsKey(banner.Unit)) return;
            if (IsInitialized && Fills())
            {
                banner.Loaded = true;
                banner.Info = InfoFor(AdFormat.Banner, banner.Unit);
                Banner.Loaded(banner.Unit, banner.Info);
                // Comes after the callback, so a ShowBanner or HideBanner call made in the Loaded
                // handler is already counted.
                RefreshStrip();
            }
            else
            {
                Banner.LoadFailed(banner.Unit, IsInitialized
                    ? new AdError(AdErrorCode.NoFill, "No Fill")
                    : new AdError(AdErrorCode.SdkNotInitialized, "SDK not initialised"));
                // A banner keeps asking by itself: the game never retries a banner.
                LoadBanner(banner, Options.BannerRefreshSeconds);
            }
        });
    }

    public static void ShowBanner(string adUnitId)
    {
        if (string.IsNullOrEmpty(adUnitId) || !Banners.TryGetValue(adUnitId, out var banner)) return;
        // Only records the wish when the banner has not loaded yet; the strip then opens when the
        // load succeeds.
        banner.Visible = true;
        RefreshStrip();
    }

    public static void HideBanner(string adUnitId)
    {
        if (string.IsNullOrEmpty(adUnitId) || !Banners.TryGetValue(adUnitId, out var banner)) return;
        banner.Visible = false;
        RefreshStrip();
    }

    public static void DestroyBanner(string adUnitId)
    {
        if (string.IsNullOrEmpty(adUnitId) || !Banners.Remove(adUnitId, out var banner)) return;
        banner.Generation++;
        RefreshStrip();
    }

    public static bool IsBannerVisible(string adUnitId) =>
        !string.IsNullOrEmpty(adUnitId) && Banners.TryGetValue(adUnitId, out var b) && b.Loaded && b.Visible;

    private static void RefreshStrip()
    {
        // Several banners may be loaded and visible, but one is drawn. If it is hidden or
        // destroyed, the next refresh picks another that qualifies.
        var shown = Banners.Values.FirstOrDefault(b => b.Loaded && b.Visible);
        if (shown is null)
        {
            if (CurrentBannerStrip != null) EngineObject.Destroy(CurrentBannerStrip.GameObject);
            CurrentBannerStrip = null;
            return;
        }
        if (CurrentBannerStrip == null) CurrentBannerStrip = BannerStrip.Open(Options.BannerHeight, shown.Position);
        // Assigned rather than added, so a reused strip reports clicks for the banner now shown
        // and not for earlier ones too.
        CurrentBannerStrip.Clicked = () => Banner.Clicked(shown.Unit, shown.Info);
        if (!shown.ImpressionPaid)
        {
            // Marked before the report is scheduled, so further refreshes in the same frame do not
            // pay twice.
            shown.ImpressionPaid = true;
            var unit = shown.Unit;
            var info = shown.Info;
            PlatformRunner.NextFrame(() => Banner.RevenuePaid(unit, info));
        }
    }

    private static void Reset()
    {
        Units.Clear();
        Banners.Clear();
        ExtraParameters.Clear();
        Interstitial.Clear();
        Rewarded.Clear();
        Banner.Clear();
        OnSdkInitializedEvent = null;
        // Cleared so that the next read builds the options from the settings again, with a fresh
        // random source.
        _options = null;
        _random = null;
        _sdkKey = "";
        _initializing = false;
        IsInitialized = false;
        CurrentOverlay = null;
        CurrentBannerStrip = null;
    }
}
