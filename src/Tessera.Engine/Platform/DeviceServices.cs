using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Tessera.Engine.Platform;

/// <summary>A desktop does not vibrate: each request is counted and logged, nothing else.</summary>
public static class DeviceVibration
{
    static DeviceVibration()
    {
        EngineRuntime.OnReset(static () => Count = 0);
    }

    public static int Count { get; private set; }

    /// <summary>The last request: its length in milliseconds (0 for a pattern) and amplitude (0 to 255).</summary>
    public static (long Milliseconds, int Amplitude) Last { get; private set; }

    public static void Vibrate() => Vibrate(0, 255);

    public static void Vibrate(long milliseconds, int amplitude)
    {
        Count++;
        Last = (milliseconds, amplitude);
        Log.Info($"[Device] vibrate {milliseconds} ms at {amplitude} (no vibration on a desktop)");
    }

    /// <summary>A pattern of alternating pauses and vibrations, in milliseconds.</summary>
    public static void Vibrate(long[] pattern)
    {
        Count++;
        Last = (0, 255);
        Log.Info("[Device] vibrate pattern " + string.Join(",", pattern) + " (no vibration on a desktop)");
    }
}

/// <summary>
/// Facts about the device that the game's device-information facade forwards. The device id (16 lower-case
/// hexadecimal digits) and the advertising id (the 8-4-4-4-12 form) are made at random once per data folder and
/// kept in "device.json": they identify this installation, not the machine or its user.
/// </summary>
public static class DeviceFacts
{
    public const string StateFileName = "device.json";

    private static string? _deviceId;
    private static string? _advertisingId;

    static DeviceFacts()
    {
        EngineRuntime.OnReset(static () => { _deviceId = null; _advertisingId = null; });
    }

    public static string DeviceId
    {
        get
        {
            EnsureIds();
            return _deviceId!;
        }
    }

    public static string AdvertisingId
    {
        get
        {
            EnsureIds();
            return _advertisingId!;
        }
    }

    /// <summary>Answers (identifier, tracking enabled, error) on the next frame, as the phone's request does.</summary>
    public static bool RequestAdvertisingIdentifier(Action<string, bool, string>? answer)
    {
        var id = AdvertisingId;
        PlatformRunner.NextFrame(() => answer?.Invoke(id, false, ""));
        return true;
    }

    private static void EnsureIds()
    {
        if (_deviceId is not null && _advertisingId is not null) return;
        var state = StateFile.Read(StateFileName);
        var device = Text(state, "deviceId");
        var ad = Text(state, "advertisingId");
        var changed = false;
        if (device is null || device.Length != 16 || !device.All(Uri.IsHexDigit))
        {
            device = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
            state["deviceId"] = device;
            changed = true;
        }
        if (ad is null || !Guid.TryParseExact(ad, "D", out _))
        {
            ad = Guid.NewGuid().ToString("D");
            state["advertisingId"] = ad;
            changed = true;
        }
        if (changed) StateFile.Write(StateFileName, state);
        _deviceId = device;
        _advertisingId = ad;
    }

    private static string? Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
}
