namespace Tessera.Engine.Platform;

/// <summary>A deferred app link the social service may hold for a fresh install (never one on a desktop).</summary>
public sealed record AppLinkResult(string? Url, string? Error);

/// <summary>
/// The desktop stand-in of the social SDK's app events: it initialises on the frame after <see cref="Init"/>
/// (events sent before that are lost, as on a phone) and appends every app event to "social.jsonl" with its
/// parameters as given (numbers stay numbers). The app id is kept for the session and never written.
/// </summary>
public static class SocialSdk
{
    public const string RecordFileName = "social.jsonl";

    private static string _appId = "";
    private static bool _initializing;

    static SocialSdk()
    {
        EngineRuntime.OnReset(static () =>
        {
            _appId = "";
            _initializing = false;
            IsInitialized = false;
            AdvertiserTrackingEnabled = null;
        });
    }

    public static JsonLinesFile Record { get; } = new(RecordFileName);

    public static bool IsInitialized { get; private set; }

    /// <summary>The advertiser-tracking flag, once the game set it.</summary>
    public static bool? AdvertiserTrackingEnabled { get; private set; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> hears it on the next frame.</summary>
    public static void Init(string appId, string locale, Action<bool>? onHideUnity, Action? onInitComplete)
    {
        if (IsInitialized)
        {
            onInitComplete?.Invoke();
            return;
        }
        _appId = appId ?? "";
        if (_initializing) return;
        _initializing = true;
        PlatformRunner.NextFrame(() =>
        {
            _initializing = false;
            IsInitialized = true;
            Log.Info("[Social] SDK initialised (" + (string.IsNullOrEmpty(locale) ? "default locale" : locale) + ")");
            onInitComplete?.Invoke();
        });
    }

    public static bool HasAppId => _appId.Length > 0;

    public static void ActivateApp()
    {
        if (!IsInitialized) return;
        Record.Append(w => w.WriteString("kind", "activate"));
    }

    public static void FetchDeferredAppLinkData(Action<AppLinkResult>? callback) =>
        PlatformRunner.NextFrame(() => callback?.Invoke(new AppLinkResult(null, null)));

    public static void SetAdvertiserTrackingEnabled(bool enabled) => AdvertiserTrackingEnabled = enabled;

    /// <summary>A purchase report; dropped (with no error) before the SDK has initialised.</summary>
    public static void LogPurchase(float amount, string? currency, IReadOnlyDictionary<string, object?>? parameters)
    {
        if (!IsInitialized) return;
        Record.Append(w =>
        {
            w.WriteString("kind", "purchase");
            w.WriteNumber("amount", amount);
            if (currency != null) w.WriteString("currency", currency);
            JsonLinesFile.WriteMap(w, "params", parameters);
        });
    }

    /// <summary>An app event; dropped (with no error) before the SDK has initialised.</summary>
    public static void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters)
    {
        if (!IsInitialized || string.IsNullOrEmpty(eventName)) return;
        Record.Append(w =>
        {
            w.WriteString("kind", "event");
            w.WriteString("name", eventName);
            if (valueToSum is { } v) w.WriteNumber("valueToSum", v);
            JsonLinesFile.WriteMap(w, "params", parameters);
        });
    }
}
