using System.Globalization;

/// <summary>
/// The setup record every reader uses, built once from the setup asset. It is not read-only: the ad-play
/// controller replaces the three ad units by their store-review twins when the running version asks for it.
/// Its text form shows the plain values and only the lengths of the keys and ids.
/// </summary>
public class GameSetupConfig
{
    public string ClientName = "";
    public bool InDebugMode;
    public bool IsAdUser;
    public string ApplicationIdentifier = "";
    public string FacebookId = "";
    public string MaxSdkKey = "";
    public string MaxInterstitialAdUnitId = "";
    public string MaxRewardedAdUnitId = "";
    public string MaxBottomBannerAdUnitId = "";
    public string MaxInterstitialAdUnitId_ReleaseMode = "";
    public string MaxRewardedAdUnitId_ReleaseMode = "";
    public string MaxBottomBannerAdUnitId_ReleaseMode = "";
    public string AppsFlyerKey = "";
    public string AppsFlyerIOSAppID = "";
    public bool UnityUmengEventLoggerType;
    public string UmengAppKey = "";

    public GameSetupConfig()
    {
    }

    /// <summary>Loads the asset of that name and copies every field but the build time.</summary>
    public GameSetupConfig(string configFileName) : this(GameSetupRawConfig.Load(configFileName))
    {
    }

    public GameSetupConfig(GameSetupRawConfig raw)
    {
        ArgumentNullException.ThrowIfNull(raw);
        ClientName = raw.ClientName ?? "";
        InDebugMode = raw.InDebugMode;
        IsAdUser = raw.IsAdUser;
        ApplicationIdentifier = raw.ApplicationIdentifier ?? "";
        FacebookId = raw.FacebookId ?? "";
        MaxSdkKey = raw.MaxSdkKey ?? "";
        MaxInterstitialAdUnitId = raw.MaxInterstitialAdUnitId ?? "";
        MaxRewardedAdUnitId = raw.MaxRewardedAdUnitId ?? "";
        MaxBottomBannerAdUnitId = raw.MaxBottomBannerAdUnitId ?? "";
        MaxInterstitialAdUnitId_ReleaseMode = raw.MaxInterstitialAdUnitId_ReleaseMode ?? "";
        MaxRewardedAdUnitId_ReleaseMode = raw.MaxRewardedAdUnitId_ReleaseMode ?? "";
        MaxBottomBannerAdUnitId_ReleaseMode = raw.MaxBottomBannerAdUnitId_ReleaseMode ?? "";
        AppsFlyerKey = raw.AppsFlyerKey ?? "";
        AppsFlyerIOSAppID = string.IsNullOrEmpty(raw.AppsFlyerIOSAppID) ? "" : raw.AppsFlyerIOSAppID;
        UnityUmengEventLoggerType = raw.UnityUmengEventLoggerType;
        UmengAppKey = raw.UmengAppKey ?? "";
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{{ClientName: {0}, InDebugMode: {1}, IsAdUser: {2}, ApplicationIdentifier: {3}, MaxSdkKey: {4} chars, ad units: {5}/{6}/{7} chars, " +
        "review-mode units: {8}/{9}/{10} chars, FacebookId: {11} chars, UnityUmengEventLoggerType: {12}, UmengAppKey: {13} chars}}",
        ClientName, InDebugMode, IsAdUser, ApplicationIdentifier, MaxSdkKey.Length,
        MaxInterstitialAdUnitId.Length, MaxRewardedAdUnitId.Length, MaxBottomBannerAdUnitId.Length,
        MaxInterstitialAdUnitId_ReleaseMode.Length, MaxRewardedAdUnitId_ReleaseMode.Length, MaxBottomBannerAdUnitId_ReleaseMode.Length,
        FacebookId.Length, UnityUmengEventLoggerType, UmengAppKey.Length);
}
