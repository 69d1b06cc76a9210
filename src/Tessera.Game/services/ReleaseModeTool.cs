using System.Collections;
using System.Globalization;
using System.Text.Json;
using Tessera.Engine;

/// <summary>
/// Store-review mode. The game counts as under review when the IP-geolocation service names the device's
/// provider as Apple or when the running version is at or above the last public version (the remote
/// <c>onlineVersion</c>); on Android it never does. Independently, a version at or above the public one switches
/// the ad units to their review-mode twins. The IP query is off unless the setting "ReleaseMode.IpCheck" turns it
/// on (host "ReleaseMode.IpHost", key "ReleaseMode.IpKey"); the key and the device's address are never logged.
/// </summary>
public class ReleaseModeTool : Component
{
    public const string SpecificIpKey = "ReleaseModeSpecificIP";
    public const string CheckSetting = "ReleaseMode.IpCheck";
    public const string HostSetting = "ReleaseMode.IpHost";
    public const string KeySetting = "ReleaseMode.IpKey";

    private static readonly ClassLog log = new(nameof(ReleaseModeTool));
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(5) };

    public static bool hasSyncOnce;
    public static bool specificIP;
    public static string? IP;

    static ReleaseModeTool()
    {
        Singletons.OnReset(static () =>
        {
            hasSyncOnce = false;
            specificIP = false;
            IP = null;
        });
    }

    /// <summary>Starts the check on this object; the handler hears when it has finished.</summary>
    public void CheckXYZStatus(Action? completeHandler) => StartRoutine(Check(completeHandler));

    private static IEnumerator Check(Action? completeHandler)
    {
        log.Warn(">>> StartCheckRequest");
        if (!Settings.GetBool(CheckSetting, false))
        {
            log.Warn(">>> CheckXYZStatus: the IP query is switched off");
            completeHandler?.Invoke();
            yield break;
        }
        var uri = QueryUri();
        if (uri == null)
        {
            log.Warn(">>> CheckXYZStatus: no usable IP-geolocation host is set");
            completeHandler?.Invoke();
            yield break;
        }
        var request = Http.GetStringAsync(uri);
        yield return new WaitUntil(() => request.IsCompleted);
        if (!request.IsCompletedSuccessfully)
        {
            var error = request.Exception?.GetBaseException();
            log.Warn(">>> CheckXYZStatus:" + (error is TaskCanceledException ? "time-out" : error?.GetType().Name + " " + error?.Message));
            completeHandler?.Invoke();
            yield break;
        }
        var text = request.Result;
        log.Warn(">>> CheckXYZStatus: answer of " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters");
        if (!TryRead(text, out var isp, out var query))
        {
            // An unreadable answer counts as no answer: the stored result stays, and start-up need not wait for its time-out.
            log.Error(">>> CheckXYZStatus: the answer is not a JSON object with the texts \"isp\" and \"query\"");
            completeHandler?.Invoke();
            yield break;
        }
        Apply(isp, query);
        completeHandler?.Invoke();
    }

    /// <summary>Takes a readable answer: flagged when the provider's name contains "Apple" (exact case).</summary>
    public static void Apply(string isp, string query)
    {
        var flagged = isp.Contains("Apple", StringComparison.Ordinal);
        IP = query;
        hasSyncOnce = true;
        specificIP = flagged;
        Prefs.SetInt(SpecificIpKey, flagged ? 1 : 0);
        Prefs.Save();
    }

    public static bool TryRead(string text, out string isp, out string query)
    {
        isp = query = "";
        try
        {
            Tessera.Engine.DataFile.Validate(text);
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("isp", out var i) || i.ValueKind != JsonValueKind.String) return false;
            if (!root.TryGetProperty("query", out var q) || q.ValueKind != JsonValueKind.String) return false;
            isp = i.GetString() ?? "";
            query = q.GetString() ?? "";
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static Uri? QueryUri()
    {
        var host = Settings.GetString(HostSetting, "").Trim().TrimEnd('/');
        if (host.Length == 0) return null;
        if (!host.Contains("://", StringComparison.Ordinal)) host = "https://" + host;
        if (!Uri.TryCreate(host + "/json?key=" + Uri.EscapeDataString(Settings.GetString(KeySetting, "")), UriKind.Absolute, out var uri)) return null;
        return uri.Scheme is "https" or "http" ? uri : null;
    }

    public static bool IsReleaseMode()
    {
        if (Global.UNITY_ANDROID) return false;
        if (hasSyncOnce ? specificIP : Prefs.GetInt(SpecificIpKey, 1) == 1) return true;
        var online = Global.RemoteConfig.onlineVersion;
        if (online == null) return true;
        var running = Application.Version;
        // Kept as a text compare: the versions the store rules rely on are compared that way.
        if (string.CompareOrdinal(running, online) < 0) return false;
        log.Info("PM版本" + online + "_发布版本" + running + ",审核模式");
        return true;
    }

    public static bool NeedUpdateAdId()
    {
        var online = Global.RemoteConfig.onlineVersion;
        var running = Application.Version;
        if (online == null || string.CompareOrdinal(running, online) < 0) return false;
        log.Info("PM版本" + online + "_发布版本" + running + ", 需要更新广告id");
        return true;
    }
}
