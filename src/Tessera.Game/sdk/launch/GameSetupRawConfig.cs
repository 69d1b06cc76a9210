using System.Text.Json;
using Tessera.Engine;
using WorkSpace;

/// <summary>
/// The build's setup asset: the values that differ between builds and accounts. The asset file (a built-in
/// resource named after the asset type) holds the plain values; every key, id and token is a setting,
/// "GameSetup." + the field name, so that none of them sits in the code or in the assets.
/// </summary>
public class GameSetupRawConfig
{
    /// <summary>The fields whose values are read from the settings, never from the asset.</summary>
    public static readonly string[] SecretFields =
    {
        nameof(MaxSdkKey), nameof(MaxInterstitialAdUnitId), nameof(MaxRewardedAdUnitId), nameof(MaxBottomBannerAdUnitId),
        nameof(MaxInterstitialAdUnitId_ReleaseMode), nameof(MaxRewardedAdUnitId_ReleaseMode), nameof(MaxBottomBannerAdUnitId_ReleaseMode),
        nameof(FacebookId), nameof(AppsFlyerKey), nameof(AppsFlyerIOSAppID), nameof(UmengAppKey),
    };

    public const string SettingPrefix = "GameSetup.";

    public string StartBuildTime = "";
    public string ClientName = "";
    public bool InDebugMode;
    public bool IsAdUser;
    public string ApplicationIdentifier = "";
    public string MaxSdkKey = "";
    public string MaxInterstitialAdUnitId = "";
    public string MaxRewardedAdUnitId = "";
    public string MaxBottomBannerAdUnitId = "";
    public string MaxInterstitialAdUnitId_ReleaseMode = "";
    public string MaxRewardedAdUnitId_ReleaseMode = "";
    public string MaxBottomBannerAdUnitId_ReleaseMode = "";
    public string FacebookId = "";
    public string AppsFlyerKey = "";
    public string? AppsFlyerIOSAppID;
    public bool UnityUmengEventLoggerType;
    public string UmengAppKey = "";

    /// <summary>
    /// Reads the asset of that name from the built-in resources and fills the keys from the settings. A
    /// missing or unreadable asset is a <see cref="ConfigException"/> naming the file; a key written into the
    /// asset is ignored with an error, the setting serves.
    /// </summary>
    public static GameSetupRawConfig Load(string assetName)
    {
        var text = Tessera.Engine.Resources.TryLoadText(assetName)
                   ?? throw new ConfigException(assetName, nameof(GameSetupRawConfig), "", "the setup asset is missing from the built-in resources");
        GameSetupRawConfig? raw;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var field in SecretFields)
            {
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(field, out _))
                    Log.Error($"{assetName}: \"{field}\" belongs in the settings ({SettingPrefix}{field}); the asset's value is ignored");
            }
            raw = JsonSerializer.Deserialize<GameSetupRawConfig>(text, ConfigJson.Options);
        }
        catch (JsonException e)
        {
            throw new ConfigException(assetName, nameof(GameSetupRawConfig), e.Path?.TrimStart('$', '.') ?? "", "not readable: " + e.Message, e);
        }
        if (raw == null) throw new ConfigException(assetName, nameof(GameSetupRawConfig), "", "the file holds no record (null)");
        raw.MaxSdkKey = Secret(nameof(MaxSdkKey));
        raw.MaxInterstitialAdUnitId = Secret(nameof(MaxInterstitialAdUnitId));
        raw.MaxRewardedAdUnitId = Secret(nameof(MaxRewardedAdUnitId));
        raw.MaxBottomBannerAdUnitId = Secret(nameof(MaxBottomBannerAdUnitId));
        raw.MaxInterstitialAdUnitId_ReleaseMode = Secret(nameof(MaxInterstitialAdUnitId_ReleaseMode));
        raw.MaxRewardedAdUnitId_ReleaseMode = Secret(nameof(MaxRewardedAdUnitId_ReleaseMode));
        raw.MaxBottomBannerAdUnitId_ReleaseMode = Secret(nameof(MaxBottomBannerAdUnitId_ReleaseMode));
        raw.FacebookId = Secret(nameof(FacebookId));
        raw.AppsFlyerKey = Secret(nameof(AppsFlyerKey));
        raw.AppsFlyerIOSAppID = Settings.Has(SettingPrefix + nameof(AppsFlyerIOSAppID)) ? Secret(nameof(AppsFlyerIOSAppID)) : null;
        raw.UmengAppKey = Secret(nameof(UmengAppKey));
        return raw;
    }

    private static string Secret(string field) => Settings.GetString(SettingPrefix + field, "");
}

/// <summary>The setup asset of builds without a platform of their own.</summary>
public class GameSetupDefaultConfig : GameSetupRawConfig;

/// <summary>The setup asset this build loads ("GameSetupUnityAndroidConfig").</summary>
public class GameSetupUnityAndroidConfig : GameSetupRawConfig;

public class GameSetupUnityiOSConfig : GameSetupRawConfig;
