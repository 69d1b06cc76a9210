/*
 * Holds the session's identities and settings in static properties and turns each call into one
 * line of a JSON-lines record. Every logging method hands Record a callback that writes its
 * members; JsonLinesFile adds the time, wraps them in an object and appends the line at once. The
 * "kind" member tells the lines apart. The callbacks read the static properties during the call,
 * so the game must set them before the call whose line should show them.
 */
namespace Tessera.Engine.Platform;

/// <summary>
/// The desktop stand-in of the maker's native logger service: it keeps the identities the game gives it and
/// appends every event, ad impression, ad click and flush to "logger.jsonl", events with their typed values.
/// Ids are kept in memory; the customer user id it answers is empty, as the game's console implementation says.
/// </summary>
public static class LoggerService
{
    public const string RecordFileName = "logger.jsonl";

    static LoggerService()
    {
        // Runs at the engine's reset point and returns the in-memory state to its starting values.
        // Record stays the same object, and its file keeps the lines already written.
        EngineRuntime.OnReset(static () =>
        {
            IsInitialized = false;
            UserId = UserGroup = AdMediation = AppsflyerDeviceId = AdjustDeviceId = RegisterVersion = "";
            RegisterTime = 0;
            DebugMode = false;
        });
    }

    public static JsonLinesFile Record { get; } = new(RecordFileName);

    public static bool IsInitialized { get; private set; }
    public static string UserId { get; set; } = "";
    public static string UserGroup { get; set; } = "";
    public static string AdMediation { get; set; } = "";
    public static string AppsflyerDeviceId { get; set; } = "";
    public static string AdjustDeviceId { get; set; } = "";
    public static string RegisterVersion { get; set; } = "";
    public static long RegisterTime { get; set; }
    public static bool DebugMode { get; set; }

    /// <summary>
    /// Writes a snapshot: a UserGroup set after this call does not reach the init line. Each
    /// further call appends another one.
    /// </summary>
    public static void Initialize()
    {
        IsInitialized = true;
        Record.Append(w =>
        {
            w.WriteString("kind", "init");
            w.WriteString("group", UserGroup);
            w.WriteString("mediation", AdMediation);
            w.WriteString("registerVersion", RegisterVersion);
            w.WriteNumber("registerTime", RegisterTime);
            w.WriteBoolean("debug", DebugMode);
        });
    }

    /// <summary>
    /// Null parameters give "params": null, an empty map gives {}. Values keep their type, so the
    /// number 3 is written as 3 and the text "3" as "3".
    /// </summary>
    public static void LogEvent(string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters) =>
        Record.Append(w =>
        {
            w.WriteString("kind", "event");
            w.WriteString("name", eventName ?? "");
            // Only whether a user id is set goes into the record, not the id itself.
            w.WriteBoolean("hasUser", UserId.Length > 0);
            JsonLinesFile.WriteMap(w, "params", parameters);
        });

    public static void LogAdImpression(string adFormat, string adUnitId, string platform, string placementId, double revenue, string currencyCode) =>
        AdLine("ad_impression", adFormat, adUnitId, platform, placementId, revenue, currencyCode);

    public static void LogAdClick(string adFormat, string adUnitId, string platform, string placementId, double revenue, string currencyCode) =>
        AdLine("ad_click", adFormat, adUnitId, platform, placementId, revenue, currencyCode);

    public static void Flush() => Record.Append(w => w.WriteString("kind", "flush"));

    private static void AdLine(string kind, string adFormat, string adUnitId, string platform, string placementId, double revenue, string currencyCode) =>
        Record.Append(w =>
        {
            w.WriteString("kind", kind);
            w.WriteString("adFormat", adFormat ?? "");
            w.WriteString("adUnitId", adUnitId ?? "");
            w.WriteString("platform", platform ?? "");
            w.WriteString("placementId", placementId ?? "");
            // WriteNumber throws on NaN or infinity; WriteValue writes 0.25 as a number but NaN as
            // the text "NaN", so the line is still recorded.
            w.WritePropertyName("revenue");
            JsonLinesFile.WriteValue(w, revenue);
            w.WriteString("currencyCode", currencyCode ?? "");
        });
}
