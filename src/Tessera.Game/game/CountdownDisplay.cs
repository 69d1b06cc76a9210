using System.Globalization;
using Tessera.Engine.UI;

namespace WorkSpace;

/// <summary>
/// The countdown ring of the revive offer and of the holder hint: the whole seconds left as a number, the ring
/// filling as time runs out, and a tick each time the number drops.
/// </summary>
internal static class CountdownDisplay
{
    /// <param name="shown">The number the ring showed last; set to the new one when it drops.</param>
    public static void Show(float current, float total, Text? timeText, Image? progress, ref int shown)
    {
        var seconds = (int)MathF.Ceiling(current);
        if (timeText != null) timeText.Value = seconds.ToString(CultureInfo.InvariantCulture);
        if (progress != null) progress.FillAmount = (total - current) / total;
        if (seconds != shown)
        {
            shown = seconds;
            SoundMgr.Instance?.PlaySound(GameConfig.Sound.TIMBER);
        }
    }
}
