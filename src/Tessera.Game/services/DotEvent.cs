/*
 * Turns ad playback, first-launch, configuration, attribution and tracking-permission moments into
 * named events and hands them to the shared EventLogger. The video and first-launch methods send
 * each event twice: LogEvent takes text values, while LogPmEvent can keep booleans and numbers as
 * they are. The remaining events go through LogEvent alone. logEvent serves callers with their own
 * event names and borrows a pooled bag for the pairs, and GetLinerInt only rounds a time and sends
 * nothing.
 */
using System.Globalization;

/// <summary>The static catalogue that builds the ad and start-up events with their keys and value forms.</summary>
public static class DotEvent
{
    /// <summary>
    /// ReceiveAppConfig sends the member's name through ToString, so renaming a member changes the
    /// logged status text; the numbers are not sent.
    /// </summary>
    public enum Result
    {
        success = 0,
        failure = 1,
    }

    private static EventLogger Logger => EventLogger.Instance;

    /// <summary>A boolean as the text paths write it.</summary>
    public static string Text(bool value) => value ? "True" : "False";

    /// <summary>A single float in the general format, at most 7 significant digits, a point as separator.</summary>
    public static string Text(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public static void StartWatchVideo(string reason, bool isReward, double money) => WatchVideo("StartWatchVideo", reason, isReward, money);

    public static void FinishWatchVideo(string reason, bool isReward, double money) => WatchVideo("FinishWatchVideo", reason, isReward, money);

    private static void WatchVideo(string name, string reason, bool isReward, double money)
    {
        Logger.LogEvent(name, "reason", reason, "isReward", Text(isReward));
        // Names and values must alternate, name first, because LogPmEvent casts every
        // even-positioned argument to string. isReward stays a boolean here, and the money amount
        // goes out on this call only.
        Logger.LogPmEvent(name, "reason", reason, "isReward", isReward, "ad_value", money);
    }

    public static void StartIntVideo(string reason) => ReasonEvent("StartIntVideo", reason);
    public static void FinishIntVideo(string reason) => ReasonEvent("FinishIntVideo", reason);
    public static void StartRewardVideo(string reason) => ReasonEvent("StartRewardVideo", reason);
    public static void FinishRewardVideo(string reason) => ReasonEvent("FinishRewardVideo", reason);

    /// <summary>
    /// The callers differ only in the event name, so a change to the keys here reaches all four
    /// interstitial and reward events.
    /// </summary>
    private static void ReasonEvent(string name, string reason)
    {
        Logger.LogEvent(name, "reason", reason);
        Logger.LogPmEvent(name, "reason", reason);
    }

    public static void IntVideoNotReady()
    {
        Logger.LogEvent("IntVideoNotReady");
        Logger.LogPmEvent("IntVideoNotReady");
    }

    public static void RewardVideoNotReady(string place)
    {
        Logger.LogEvent("RewardVideoNotReady", "where", place);
        Logger.LogPmEvent("RewardVideoNotReady", "where", place);
    }

    public static void FirstLaunchUserState(bool hasAFStatus, bool isAdUser, bool hasConfig, bool isRelease, float waitTime)
    {
        Logger.LogEvent("FirstLaunchUserState", new Dictionary<string, string>
        {
            ["hasAFStatus"] = Text(hasAFStatus),
            ["isAdUser"] = Text(isAdUser),
            ["hasConfig"] = Text(hasConfig),
            ["isRelease"] = Text(isRelease),
            ["waitTime"] = Text(waitTime),
        });
        // The booleans keep their type on this path, but waitTime is sent as text on both.
        Logger.LogPmEvent("FirstLaunchUserState", "hasAFStatus", hasAFStatus, "isAdUser", isAdUser, "hasConfig", hasConfig,
            "isRelease", isRelease, "waitTime", Text(waitTime));
    }

    public static void ReceiveAppConfig(float time, Result status, string message) =>
        Logger.LogEvent("ReceiveAppConfig", "time", Text(time), "status", status.ToString(), "message", message ?? "");

    /// <summary>
    /// The elapsed time is logged under "interval", unlike ReceiveAppConfig, which uses "time".
    /// Absent texts become empty strings, so all five keys are present in every event.
    /// </summary>
    public static void ReceiveAFCallback(string media_source, string campaign_id, string site_id, string af_status, float time) =>
        Logger.LogEvent("ReceiveAFCallback", new Dictionary<string, string>
        {
            ["media_source"] = media_source ?? "",
            ["campaign_id"] = campaign_id ?? "",
            ["site_id"] = site_id ?? "",
            ["af_status"] = af_status ?? "",
            ["interval"] = Text(time),
        });

    public static void ShowIDFARequest2() => Logger.LogEvent("ShowIDFARequest2");
    public static void IDFARequest2GoSetting() => Logger.LogEvent("IDFARequest2GoSetting");
    public static void AllowIDFA1() => Logger.LogEvent("AllowIDFA1");
    public static void AllowIDFA2() => Logger.LogEvent("AllowIDFA2");

    /// <summary>Up to six text pairs; with an absent first key the event goes out without parameters.</summary>
    public static void logEvent(string name, string? k1 = null, string? v1 = null, string? k2 = null, string? v2 = null, string? k3 = null, string? v3 = null,
        string? k4 = null, string? v4 = null, string? k5 = null, string? v5 = null, string? k6 = null, string? v6 = null)
    {
        // Only the first key decides this: with k1 null, later pairs are dropped even if they are
        // filled.
        if (k1 == null)
        {
            Logger.LogEvent(name);
            return;
        }
        var bag = EventReferenceArgs.Create(name);
        try
        {
            var pairs = new[] { (k1, v1), (k2, v2), (k3, v3), (k4, v4), (k5, v5), (k6, v6) };
            foreach (var (k, v) in pairs)
            {
                // A null key after the first skips just its own pair, a null value becomes empty
                // text, and a repeated key keeps the last value.
                if (k != null) bag.EventStrs[k] = v ?? "";
            }
            // LogEvent copies the map before recording it, so the bag can be released afterwards
            // without changing the stored event.
            Logger.LogEvent(name, bag.EventStrs);
        }
        finally
        {
            EventReferenceArgs.Release(bag);
        }
    }

    /// <summary>The nearest multiple of 10, an exact half rounding up; 10 for anything up to 10.</summary>
    public static int GetLinerInt(float time)
    {
        if (time <= 10) return 10;
        var c = (int)MathF.Ceiling(time / 10f);
        // c * 10 is the next multiple of 10 at or above time. For 14 it is 20, and the gap of 6
        // steps back to 10; for 15 the gap is exactly 5, so 20 stands.
        return c * 10 - time > 5 ? (c - 1) * 10 : c * 10;
    }
}
