using Tessera.Engine.Platform;

/// <summary>The device's vibration: one short pulse when asked (a desktop only records the request).</summary>
public static class Vibration
{
    public static int PeekCount => DeviceVibration.Count;

    public static void VibratePeek() => DeviceVibration.Vibrate();
}
