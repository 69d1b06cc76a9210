using System.Text.Json.Nodes;

namespace Tessera.Engine.Platform;

/// <summary>How the player came to the game, as the attribution service reports it.</summary>
public sealed record AttributionInfo
{
    public string? Adid { get; init; }
    public string? Network { get; init; }
    public string? Campaign { get; init; }
    public string? Adgroup { get; init; }
    public string? Creative { get; init; }
    public string? TrackerName { get; init; }
    public string? TrackerToken { get; init; }
    public string? ClickLabel { get; init; }
}

/// <summary>The answer to a tracked event or session (only ever reported, nothing depends on it).</summary>
public sealed record AttributionReport(string Message, string Timestamp, string? Adid, string? EventToken, string? CallbackId, string? JsonResponse, bool WillRetry);

public enum AttributionEnvironment { Sandbox, Production }

public enum AttributionLogLevel { Verbose, Info, Warn, Error, Suppress }

/// <summary>What the game hands the attribution service when it starts it.</summary>
public sealed class AttributionConfig(string appToken, AttributionEnvironment environment)
{
    public string AppToken { get; } = appToken ?? "";
    public AttributionEnvironment Environment { get; } = environment;
    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;
    public Action<string>? LogDelegate { get; set; }
    public bool LaunchDeferredDeeplink { get; set; } = true;
    public Action<AttributionReport>? EventSuccessDelegate { get; set; }
    public Action<AttributionReport>? EventFailureDelegate { get; set; }
    public Action<AttributionReport>? SessionSuccessDelegate { get; set; }
    public Action<AttributionReport>? SessionFailureDelegate { get; set; }
    public Action<string?>? DeferredDeeplinkDelegate { get; set; }
    public Action<AttributionInfo>? AttributionChangedDelegate { get; set; }
}

/// <summary>
/// The desktop stand-in of the attribution service. Starting it opens a session; on the install's first start,
/// after <c>Attribution.Delay</c> seconds (setting, 1 by default), it reports the player as "Organic" —
/// nobody reaches a desktop build through an ad. The attribution and the service's device id are kept in the
/// data folder, so later starts know them at once and report no change. Sessions and tracked event tokens are
/// appended to "attribution.jsonl"; the app token is never written or logged.
/// </summary>
public static class AttributionSdk
{
    public const string RecordFileName = "attribution.jsonl";
    public const string StateFileName = "attribution-state.json";

    private static readonly Dictionary<string, string> SessionParameters = new(StringComparer.Ordinal);
    private static AttributionConfig? _config;
    private static AttributionInfo? _attribution;
    private static string? _adid;

    static AttributionSdk()
    {
        EngineRuntime.OnReset(static () =>
        {
            SessionParameters.Clear();
            _config = null;
            _attribution = null;
            _adid = null;
        });
    }

    public static JsonLinesFile Record { get; } = new(RecordFileName);

    public static bool IsStarted => _config is not null;

    /// <summary>Seconds between the first start and the attribution answer.</summary>
    public static float AnswerDelaySeconds => Math.Max(0f, Settings.GetFloat("Attribution.Delay", 1f));

    public static void AddSessionCallbackParameter(string key, string value) => SessionParameters[key ?? ""] = value ?? "";

    public static void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (_config is not null) return;
        _config = config;
        var state = StateFile.Read(StateFileName);
        _adid = state["adid"] is JsonValue idValue && idValue.TryGetValue<string>(out var id) ? id : null;
        if (string.IsNullOrEmpty(_adid))
        {
            _adid = Guid.NewGuid().ToString("N");
            state["adid"] = _adid;
            StateFile.Write(StateFileName, state);
        }
        if (state["attribution"] is JsonObject known) _attribution = FromJson(known);
        SdkLog(AttributionLogLevel.Info, "session started" + (config.Environment == AttributionEnvironment.Sandbox ? " (sandbox)" : ""));
        Record.Append(w =>
        {
            w.WriteString("kind", "session");
            w.WriteString("environment", config.Environment.ToString());
            JsonLinesFile.WriteMap(w, "params", SessionParameters);
        });
        var adid = _adid;
        PlatformRunner.NextFrame(() => config.SessionSuccessDelegate?.Invoke(
            new AttributionReport("Session tracked", Time.UtcNow.ToString("o"), adid, null, null, null, false)));
        if (_attribution is null)
        {
            PlatformRunner.After(AnswerDelaySeconds, () =>
            {
                if (!ReferenceEquals(_config, config)) return;
                _attribution = new AttributionInfo { Adid = adid, Network = "Organic", TrackerName = "Organic", TrackerToken = "", Campaign = "", Adgroup = "", Creative = "", ClickLabel = "" };
                var s = StateFile.Read(StateFileName);
                s["attribution"] = ToJson(_attribution);
                StateFile.Write(StateFileName, s);
                SdkLog(AttributionLogLevel.Info, "attribution received");
                config.AttributionChangedDelegate?.Invoke(_attribution);
            });
        }
    }

    /// <summary>The known attribution, or null before the service has answered on the first start.</summary>
    public static AttributionInfo? GetAttribution() => _attribution;

    public static string? GetAdid() => _adid;

    public static void RequestTrackingAuthorization(Action<int>? statusHandler) =>
        // A desktop has no tracking prompt: "not determined" (0).
        PlatformRunner.NextFrame(() => statusHandler?.Invoke(0));

    public static void TrackEvent(string eventToken)
    {
        if (string.IsNullOrEmpty(eventToken)) return;
        var config = _config;
        if (config is null)
        {
            Log.Warning("[Attribution] an event was tracked before the service started; dropped");
            return;
        }
        Record.Append(w =>
        {
            w.WriteString("kind", "event");
            w.WriteString("token", eventToken);
        });
        var adid = _adid;
        PlatformRunner.NextFrame(() => config.EventSuccessDelegate?.Invoke(
            new AttributionReport("Event tracked", Time.UtcNow.ToString("o"), adid, eventToken, null, null, false)));
    }

    private static void SdkLog(AttributionLogLevel level, string message)
    {
        var config = _config;
        if (config is null || level < config.LogLevel) return;
        var line = "[Attribution] " + message;
        if (config.LogDelegate is { } d) d(line);
        else Log.Info(line);
    }

    private static JsonObject ToJson(AttributionInfo a) => new()
    {
        ["adid"] = a.Adid, ["network"] = a.Network, ["campaign"] = a.Campaign, ["adgroup"] = a.Adgroup,
        ["creative"] = a.Creative, ["trackerName"] = a.TrackerName, ["trackerToken"] = a.TrackerToken, ["clickLabel"] = a.ClickLabel,
    };

    private static AttributionInfo FromJson(JsonObject o)
    {
        string? S(string k) => o[k] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
        return new AttributionInfo
        {
            Adid = S("adid"), Network = S("network"), Campaign = S("campaign"), Adgroup = S("adgroup"),
            Creative = S("creative"), TrackerName = S("trackerName"), TrackerToken = S("trackerToken"), ClickLabel = S("clickLabel"),
        };
    }
}
