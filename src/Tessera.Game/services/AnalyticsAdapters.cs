/*
 * Sends named game events to several analytics services, each behind its own IEventLogger adapter.
 * An adapter that has parameters to pass borrows an EventReferenceArgs bag, fills it, hands its
 * dictionary to the service and releases it in a finally block. The attribution adapter instead
 * looks the event name up in a token table built from the settings and sends only the token. The
 * further backend is created by reflection in ConfigUmeng, which has to run first, since until
 * then its forwarders do nothing. Static state, meaning the token table and the backend with its
 * two ids, is put back through Singletons.OnReset.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using PMLDeviceInfo;
using PMLogger;
using Tessera.Engine;
using Tessera.Engine.Platform;

/// <summary>
/// The social SDK's sink: app events with the base parameters (application version, device model, system
/// version) and the event's own, a value of the form digits-point-digits sent as a number. Events are dropped
/// while the SDK has not finished initialising.
/// </summary>
public partial class FacebookEventLogger : IEventLogger
{
    /// <summary>
    /// Needs digits on both sides of the point, so ".5" and "5." do not match. In .NET \d also
    /// takes digits outside ASCII; float.TryParse then refuses those and Convert keeps them as
    /// text.
    /// </summary>
    [GeneratedRegex(@"^\d+\.\d+$", RegexOptions.CultureInvariant)]
    private static partial Regex DecimalText();

    /// <summary>
    /// A null key still sends the event, with the base parameters alone. A null value is sent as
    /// empty text, because the key itself is known.
    /// </summary>
    public void LogEvent(string eventName, string? key, string? value)
    {
        // The check comes before BaseBag, so a dropped event borrows no bag and has nothing to
        // release.
        if (!SocialSdk.IsInitialized) return;
        var bag = BaseBag(eventName);
        try
        {
            // Written after the base parameters, so an event key named "appVersion" takes the
            // place of the base value.
            if (key != null) bag.EventObjs[key] = Convert(value ?? "");
            SocialSdk.LogAppEvent(eventName, null, bag.EventObjs);
        }
        finally
        {
            // Runs also when the SDK call throws, so the bag goes back either way. It must not be
            // touched after this.
            EventReferenceArgs.Release(bag);
        }
    }

    public void LogEvent(string eventName, IDictionary<string, string>? dict)
    {
        // Same gate as in the single-pair form: leave before a bag is borrowed.
        if (!SocialSdk.IsInitialized) return;
        var bag = BaseBag(eventName);
        try
        {
            if (dict != null)
            {
                foreach (var (k, v) in dict)
                {
                    // Each value is converted by itself: {"score": "12.5", "level": "3"} goes out
                    // as the number 12.5 and the text "3". An entry with a null key is skipped, as
                    // a dictionary cannot store it.
                    if (k != null) bag.EventObjs[k] = Convert(v ?? "");
                }
            }
            SocialSdk.LogAppEvent(eventName, null, bag.EventObjs);
        }
        finally
        {
            EventReferenceArgs.Release(bag);
        }
    }

    /// <summary>
    /// Counted events have no effect in this sink; the method is there because IEventLogger asks
    /// for it.
    /// </summary>
    public void calEvent(string eventName, string? key, string? value, int number)
    {
    }

    public void calEvent(string eventName, IDictionary<string, string>? dict, int number)
    {
    }

    /// <summary>"12.5" becomes the number 12.5; "12", "-1.5" and "1.5e3" stay text.</summary>
    public static object Convert(string value) =>
        DecimalText().IsMatch(value) && float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f)
            ? f
            : value;

    /// <summary>
    /// Borrows the bag and hands its ownership to the caller, who has to release it. A base
    /// parameter that cannot be read becomes empty text, so the three keys are present in each
    /// event.
    /// </summary>
    private static EventReferenceArgs BaseBag(string eventName)
    {
        var bag = EventReferenceArgs.Create(eventName);
        bag.EventObjs["appVersion"] = Application.Version ?? "";
        bag.EventObjs["deviceModel"] = PMLDeviceCommonInfoFetcher.DeviceModel() ?? "";
        bag.EventObjs["systemVersion"] = PMLDeviceCommonInfoFetcher.OSTypeVersion() ?? "";
        return bag;
    }
}

/// <summary>
/// The attribution SDK's sink: only events that have a token in <see cref="eventDictionary"/> go out, as the
/// bare token; parameters never do. The tokens are issued by the attribution service and come from the setting
/// "Attribution.EventTokens" (a JSON object from event name to token).
/// </summary>
public class AdjustEventLogger : IEventLogger
{
    public const string TokensSetting = "Attribution.EventTokens";

    /// <summary>The names that have a token, in the service's order.</summary>
    public static readonly IReadOnlyList<string> EventNames = BuildNames();

    /// <summary>
    /// Must stay below EventNames: static initialisers run in textual order and LoadTokens walks
    /// that list, which would still be null if this came first.
    /// </summary>
    public static Dictionary<string, string> eventDictionary = LoadTokens();

    static AdjustEventLogger()
    {
        // The table is otherwise read only once, when the type is first used, so a later change of
        // the setting takes effect at the next reset. The reset swaps in a whole new table and
        // leaves EventNames as it is.
        Singletons.OnReset(static () => eventDictionary = LoadTokens());
    }

    public void LogEvent(string eventName, string? key, string? value) => Track(eventName);

    public void LogEvent(string eventName, IDictionary<string, string>? dict) => Track(eventName);

    public void calEvent(string eventName, string? key, string? value, int number)
    {
    }

    public void calEvent(string eventName, IDictionary<string, string>? dict, int number)
    {
    }

    private static void Track(string eventName)
    {
        // TryGetValue throws on a null key, hence the null test first. An event without a token
        // ends here silently; the missing tokens were already reported when the table was loaded.
        if (eventName == null || !eventDictionary.TryGetValue(eventName, out var token)) return;
        AttributionSdk.TrackEvent(token);
    }

    private static List<string> BuildNames()
    {
        var names = new List<string> { "BackHome", "BreakNewHigh", "ChangeSetting", "ChangeTheme", "ChestOpen", "ClickHistoryRecord", "ClickTheme", "FinishGame", "FinishIntVideo" };
        // Levels 1 to 10 each have a name, then only the tens from 20 to 100. "FinishLevel11" is
        // therefore not in the list and is not sent, even if the setting gives it a token.
        for (var i = 1; i <= 10; i++) names.Add("FinishLevel" + i);
        for (var i = 20; i <= 100; i += 10) names.Add("FinishLevel" + i);
        names.AddRange(new[] { "FinishRewardVideo", "FinishWatchVideo", "GameDead", "guideBegin", "guideFinish" });
        for (var i = 1; i <= 20; i++) names.Add("HitScoreLevel" + i);
        names.AddRange(new[]
        {
            "IntVideoNotReady", "Replay", "RewardVideoNotReady", "SkipWatchVideo", "StartGame", "StartIntVideo", "StartRewardVideo",
            "StartWatchVideo", "ViewScoreRule", "djwy0130", "djwy0120", "djwy0115", "gcsc0130", "gcsc0125", "gcsc0120", "gcsc0115",
        });
        return names;
    }

    /// <summary>The token of each known name from the settings; a missing or malformed token leaves its name out, with one error.</summary>
    private static Dictionary<string, string> LoadTokens()
    {
        // Ordinal comparison makes names case-sensitive: "replay" does not find the token of
        // "Replay".
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var text = Settings.GetString(TokensSetting, "");
        Dictionary<string, string>? given = null;
        if (!string.IsNullOrWhiteSpace(text))
        {
            try
            {
                // One value that is not text, as in {"Replay": 5}, makes the whole read throw, so
                // no token is kept. The JSON literal null gives a null table without an exception.
                given = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            }
            catch (JsonException e)
            {
                Log.Error($"setting {TokensSetting} is not a JSON object of texts ({e.Message}); no attribution events are sent");
            }
        }
        var missing = new List<string>();
        // Walks the known names and not the setting's entries, so extra names in the setting are
        // ignored without a message.
        foreach (var name in EventNames)
        {
            if (given != null && given.TryGetValue(name, out var token) && IsToken(token)) table[name] = token;
            else missing.Add(name);
        }
        // When nothing could be read, given is null and this message is skipped: malformed JSON
        // has already logged its own error, and a blank setting simply means that no events go to
        // attribution.
        if (missing.Count > 0 && given != null)
            Log.Error($"setting {TokensSetting}: no well-formed token (6 lower-case letters or digits) for {string.Join(", ", missing)}; those events are not sent to attribution");
        return table;
    }

    /// <summary>
    /// "abc123" passes; "ABC123" and "abc12" do not. The length pattern also rejects null, so All
    /// is not reached with a null token.
    /// </summary>
    public static bool IsToken(string? token) => token is { Length: 6 } && token.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9');
}

/// <summary>The further analytics backend's sink; it forwards to the backend found by name, when there is one.</summary>
public class UmengEventLogger : IEventLogger
{
    /// <summary>
    /// Null until ConfigUmeng finds a backend, and null again after a reset; the forwarders below
    /// use ?. for that reason.
    /// </summary>
    public static IUmengEventLoggerInternal? umengEventLoggerInternal;
    public static string UMENG_APP_KEY = "";
    public static string CHANNEL_ID = "";

    static UmengEventLogger()
    {
        Singletons.OnReset(static () =>
        {
            umengEventLoggerInternal = null;
            UMENG_APP_KEY = "";
            CHANNEL_ID = "";
        });
    }

    public static void ConfigUmeng(string appKey, string channelId, bool logEnabled)
    {
        UMENG_APP_KEY = appKey ?? "";
        CHANNEL_ID = channelId ?? "";
        // Found by its bare name, without a namespace. If the class is renamed or moved into a
        // namespace, GetType returns null instead of throwing and events stop without an error.
        // The class also needs a public parameterless constructor for CreateInstance.
        var type = typeof(UmengEventLogger).Assembly.GetType("UmengEventLoggerInternal");
        if (type != null && typeof(IUmengEventLoggerInternal).IsAssignableFrom(type))
            umengEventLoggerInternal = (IUmengEventLoggerInternal?)Activator.CreateInstance(type);
        umengEventLoggerInternal?.ConfigUmeng(UMENG_APP_KEY, CHANNEL_ID, logEnabled);
    }

    public void LogEvent(string eventName, string? key, string? value)
    {
        var bag = EventReferenceArgs.Create(eventName);
        try
        {
            // A null key leaves the bag's dictionary without this pair, and the event is still
            // forwarded.
            if (key != null) bag.EventStrs[key] = value ?? "";
            umengEventLoggerInternal?.LogEvent(eventName, bag.EventStrs);
        }
        finally
        {
            EventReferenceArgs.Release(bag);
        }
    }

    /// <summary>
    /// The caller's dictionary is passed on as it is, null included, so no bag is needed.
    /// </summary>
    public void LogEvent(string eventName, IDictionary<string, string>? dict) => umengEventLoggerInternal?.LogEvent(eventName, dict);

    public void calEvent(string eventName, string? key, string? value, int number)
    {
        var bag = EventReferenceArgs.Create(eventName);
        try
        {
            if (key != null) bag.EventStrs[key] = value ?? "";
            umengEventLoggerInternal?.CalEvent(eventName, bag.EventStrs, number);
        }
        finally
        {
            EventReferenceArgs.Release(bag);
        }
    }

    public void calEvent(string eventName, IDictionary<string, string>? dict, int number)
    {
        // A null dictionary drops the counted event, unlike LogEvent above, which forwards the
        // null.
        if (dict != null) umengEventLoggerInternal?.CalEvent(eventName, dict, number);
    }

    /// <summary>
    /// These level and purchase calls are static and not part of IEventLogger, so callers reach
    /// them through the class and not through a registered sink.
    /// </summary>
    public static void SetUserLevel(int level) => umengEventLoggerInternal?.SetUserLevel(level);
    public static void OnStartGameLevel(string level) => umengEventLoggerInternal?.OnStartGameLevel(level);
    public static void OnFinishGameLevel(string level) => umengEventLoggerInternal?.OnFinishGameLevel(level);
    public static void OnFailGameLevel(string level) => umengEventLoggerInternal?.OnFailGameLevel(level);
    public static void OnGameBuy(string item, int number, double price) => umengEventLoggerInternal?.OnGameBuy(item, number, price);
    public static void OnGameUse(string item, int number, double price) => umengEventLoggerInternal?.OnGameUse(item, number, price);
    public static void OnGamePay(double money, double coin, int source) => umengEventLoggerInternal?.OnGamePay(money, coin, source);
    public static void OnGameBonus(double price, int trigger, int num, string item) => umengEventLoggerInternal?.OnGameBonus(price, trigger, num, item);

    public static void xiTrackFirstLaunch() { }
    public static void xiTrackLaunch() { }
    public static void xiTrackIAPPurchase() { }
    public static void xiTrackNativeAdsImpression() { }
    public static void xiTrackNativeAdsClick() { }
    public static void xiTrackInterstitialImpression() { }
    public static void xiTrackWatchingVideo() { }
}

/// <summary>
/// The contract a backend has to meet to be picked up by ConfigUmeng. The dictionary of LogEvent
/// may be null. In the single-pair forms it belongs to a bag that is released as soon as the call
/// returns, so an implementation should copy whatever it wants to keep.
/// </summary>
public interface IUmengEventLoggerInternal
{
    void ConfigUmeng(string appKey, string channelId, bool logEnabled);
    void LogEvent(string eventName, IDictionary<string, string>? dict);
    void CalEvent(string eventName, IDictionary<string, string>? dict, int number);
    void SetUserLevel(int level);
    void OnStartGameLevel(string level);
    void OnFinishGameLevel(string level);
    void OnFailGameLevel(string level);
    void OnGameBuy(string item, int number, double price);
    void OnGameUse(string item, int number, double price);
    void OnGamePay(double money, double coin, int source);
    void OnGameBonus(double price, int trigger, int num, string item);
}

/// <summary>The further analytics backend; no such service exists for this build, so every call does nothing.</summary>
public class UmengEventLoggerInternal : IUmengEventLoggerInternal
{
    public void ConfigUmeng(string appKey, string channelId, bool logEnabled) { }
    public void LogEvent(string eventName, IDictionary<string, string>? dict) { }
    public void CalEvent(string eventName, IDictionary<string, string>? dict, int number) { }
    public void SetUserLevel(int level) { }
    public void OnStartGameLevel(string level) { }
    public void OnFinishGameLevel(string level) { }
    public void OnFailGameLevel(string level) { }
    public void OnGameBuy(string item, int number, double price) { }
    public void OnGameUse(string item, int number, double price) { }
    public void OnGamePay(double money, double coin, int source) { }
    public void OnGameBonus(double price, int trigger, int num, string item) { }
}

/// <summary>The sink that forwards to the maker's logger service (registered by no flow of the game).</summary>
public class MediationEventLogger : IEventLogger
{
    public void LogEvent(string eventName, string? key, string? value)
    {
        var bag = EventReferenceArgs.Create(eventName);
        try
        {
            // The pair is added only when both parts are present: ("level", null) sends the event
            // without "level", whereas the dictionary form below sends "level" as empty text.
            // Values stay text here, with no conversion to numbers.
            if (key != null && value != null) bag.EventObjs[key] = value;
            PMLoggerSDK.Instance.LogEvent(eventName, bag.EventObjs!);
        }
        finally
        {
            EventReferenceArgs.Release(bag);
        }
    }

    public void LogEvent(string eventName, IDictionary<string, string>? dict)
    {
        if (dict == null)
        {
            // Null parameters are passed on as null, while an empty dictionary arrives as the
            // bag's dictionary with nothing added.
            PMLoggerSDK.Instance.LogEvent(eventName, null);
            return;
        }
        var bag = EventReferenceArgs.Create(eventName);
        try
        {
            foreach (var (k, v) in dict)
            {
                // Skips null keys, which the dictionary would refuse, and keeps keys that have a
                // null value.
                if (k != null) bag.EventObjs[k] = v ?? "";
            }
            PMLoggerSDK.Instance.LogEvent(eventName, bag.EventObjs!);
        }
        finally
        {
            EventReferenceArgs.Release(bag);
        }
    }

    public void calEvent(string eventName, string? key, string? value, int number)
    {
    }

    public void calEvent(string eventName, IDictionary<string, string>? dict, int number)
    {
    }
}

/// <summary>A sink without effect.</summary>
public class AppsFlyerEventLogger : IEventLogger
{
    public void LogEvent(string eventName, string? key, string? value) { }
    public void LogEvent(string eventName, IDictionary<string, string>? dict) { }
    public void calEvent(string eventName, string? key, string? value, int number) { }
    public void calEvent(string eventName, IDictionary<string, string>? dict, int number) { }
}

/// <summary>A sink without effect, with the level and purchase operations of the further analytics backend.</summary>
public class FirebaseEventLogger : IEventLogger
{
    public void LogEvent(string eventName, string? key, string? value) { }
    public void LogEvent(string eventName, IDictionary<string, string>? dict) { }
    public void calEvent(string eventName, string? key, string? value, int number) { }
    public void calEvent(string eventName, IDictionary<string, string>? dict, int number) { }
    /// <summary>
    /// From here on the static methods carry the same signatures as the forwarders of
    /// UmengEventLogger.
    /// </summary>
    public static void SetUserLevel(int level) { }
    public static void OnStartGameLevel(string level) { }
    public static void OnFinishGameLevel(string level) { }
    public static void OnFailGameLevel(string level) { }
    public static void OnGameBuy(string item, int number, double price) { }
    public static void OnGameUse(string item, int number, double price) { }
    public static void OnGamePay(double money, double coin, int source) { }
    public static void OnGameBonus(double price, int trigger, int num, string item) { }
}
