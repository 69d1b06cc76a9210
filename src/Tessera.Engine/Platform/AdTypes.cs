using System.Globalization;

namespace Tessera.Engine.Platform;

public enum AdFormat { Interstitial, Rewarded, Banner }

/// <summary>What the mediation reports about one loaded ad: its unit, the network that filled it and the
/// revenue of its impression in US dollars.</summary>
public readonly record struct AdInfo(string AdUnitIdentifier, AdFormat Format, string NetworkName, string NetworkPlacement, double Revenue);

/// <summary>The reward a rewarded ad grants when it was watched to its end.</summary>
public readonly record struct AdReward(string Label, int Amount);

/// <summary>Why a load or a show failed; the member name is what callers log.</summary>
public enum AdErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    SdkNotInitialized = -5601,
    InvalidAdUnit = -5602,
    AdNotReady = -24,
    FullScreenAdAlreadyShowing = -23,
}

public sealed record AdError(AdErrorCode Code, string Message);

public enum BannerPosition { BottomCenter, TopCenter }

/// <summary>
/// How the desktop ad network behaves: the share of loads that fill, how long a load takes, how long an
/// interstitial keeps its close button back, how long a rewarded video runs, the revenue of one impression per
/// format, how long a banner waits before it tries again after an empty load, and the banner's height in design
/// units. Read from the settings ("Ads.*"); tests set the values directly.
/// </summary>
public sealed class AdMediationOptions
{
    public float FillRate { get; set; } = 1f;
    public float LoadDelaySeconds { get; set; } = 1f;
    public float InterstitialCloseDelaySeconds { get; set; } = 5f;
    public float RewardedVideoSeconds { get; set; } = 15f;
    public double InterstitialRevenue { get; set; } = 0.01;
    public double RewardedRevenue { get; set; } = 0.02;
    public double BannerRevenue { get; set; } = 0.0005;
    public float BannerRefreshSeconds { get; set; } = 30f;
    public float BannerHeight { get; set; } = 150f;
    public int? Seed { get; set; }

    public static AdMediationOptions FromSettings()
    {
        var o = new AdMediationOptions();
        o.FillRate = Math.Clamp(Settings.GetFloat("Ads.FillRate", o.FillRate), 0f, 1f);
        o.LoadDelaySeconds = Math.Max(0f, Settings.GetFloat("Ads.LoadDelay", o.LoadDelaySeconds));
        o.InterstitialCloseDelaySeconds = Math.Max(0f, Settings.GetFloat("Ads.InterstitialCloseDelay", o.InterstitialCloseDelaySeconds));
        o.RewardedVideoSeconds = Math.Max(0f, Settings.GetFloat("Ads.RewardedSeconds", o.RewardedVideoSeconds));
        o.InterstitialRevenue = Money("Ads.InterstitialRevenue", o.InterstitialRevenue);
        o.RewardedRevenue = Money("Ads.RewardedRevenue", o.RewardedRevenue);
        o.BannerRevenue = Money("Ads.BannerRevenue", o.BannerRevenue);
        o.BannerRefreshSeconds = Math.Max(1f, Settings.GetFloat("Ads.BannerRefresh", o.BannerRefreshSeconds));
        if (Settings.Has("Ads.Seed")) o.Seed = Settings.GetInt("Ads.Seed", 0);
        return o;
    }

    private static double Money(string key, double fallback) =>
        double.TryParse(Settings.GetString(key, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && double.IsFinite(v)
            ? v : fallback;

    public double RevenueOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => InterstitialRevenue,
        AdFormat.Rewarded => RewardedRevenue,
        _ => BannerRevenue,
    };
}

/// <summary>
/// The callbacks of one ad format. The network raises them on the frame thread; a handler that throws is
/// logged and the others still hear the event. Banners raise only loaded, load failed, clicked and revenue paid;
/// only rewarded ads raise received reward.
/// </summary>
public sealed class AdCallbacks
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, AdError>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, AdError, AdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;
    public event Action<string, AdReward, AdInfo>? OnAdReceivedRewardEvent;

    internal void Loaded(string unit, AdInfo info) => Raise(OnAdLoadedEvent, h => h(unit, info));
    internal void LoadFailed(string unit, AdError error) => Raise(OnAdLoadFailedEvent, h => h(unit, error));
    internal void Displayed(string unit, AdInfo info) => Raise(OnAdDisplayedEvent, h => h(unit, info));
    internal void DisplayFailed(string unit, AdError error, AdInfo info) => Raise(OnAdDisplayFailedEvent, h => h(unit, error, info));
    internal void Clicked(string unit, AdInfo info) => Raise(OnAdClickedEvent, h => h(unit, info));
    internal void Hidden(string unit, AdInfo info) => Raise(OnAdHiddenEvent, h => h(unit, info));
    internal void RevenuePaid(string unit, AdInfo info) => Raise(OnAdRevenuePaidEvent, h => h(unit, info));
    internal void ReceivedReward(string unit, AdReward reward, AdInfo info) => Raise(OnAdReceivedRewardEvent, h => h(unit, reward, info));

    internal void Clear()
    {
        OnAdLoadedEvent = null;
        OnAdLoadFailedEvent = null;
        OnAdDisplayedEvent = null;
        OnAdDisplayFailedEvent = null;
        OnAdClickedEvent = null;
        OnAdHiddenEvent = null;
        OnAdRevenuePaidEvent = null;
        OnAdReceivedRewardEvent = null;
    }

    private static void Raise<T>(T? handlers, Action<T> call) where T : Delegate
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { call((T)d); }
            catch (Exception ex) { Log.Exception(ex, "ad callback"); }
        }
    }
}
