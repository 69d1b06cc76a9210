using System.Globalization;
using Tessera.Engine;
using Tessera.Engine.Platform;

/// <summary>
/// During the first week after install, one local notification for each remaining day of that week, rebuilt at
/// every start. Days are counted on the local clock, the clock the first-launch time is stored in.
/// </summary>
public static class SevenDayNotification
{
    public const int FirstId = 100;
    public const string Channel = "default";

    private static readonly ClassLog log = new(nameof(SevenDayNotification));

    public sealed class NotifyInfo(string title, string content)
    {
        public string title = title;
        public string content = content;
    }

    public static readonly NotifyInfo[] m_NotifyInfos =
    {
        new("🎉 Join the Fun! 🎮", "🚀 Dive into Zentara and enjoy the adventure ahead! 🌟"),
        new("📈 Level Up Your Skills! 🧠", "💪 Show us how you clear the board today! 💖"),
        new("🧘\u200D♂️ Take a Puzzle Break 🌈", "😊  Enjoy some relaxing puzzles in Zentara. ☀️"),
        new("🏆 Beat Your Best Score! 🔥", "🎯 How’s your puzzle game going today? 🤔"),
        new("🌟Click to Play! 🌟", "🕹️ Jump in and enjoy the fun of Zentara today! 🎊"),
        new("💪 Can You Take the Challenge? 🚀", "🏅 Someone just reached 5000 points! Can you beat that? 🎉"),
        new("🔥 Keep the Challenge Going! 💪", "🚀 Dive back in and keep challenging yourself! ✨"),
    };

    /// <summary>Seconds from 1970-01-01 00:00 to the local clock's reading: the form "FistLaunchTime" is stored in.</summary>
    public static long LocalClockSeconds(DateTime local) =>
        (long)Math.Floor((DateTime.SpecifyKind(local, DateTimeKind.Unspecified) - new DateTime(1970, 1, 1)).TotalSeconds);

    /// <summary>Whole days since the first launch; a missing or unreadable first-launch time counts as today.</summary>
    public static long GetInstallDays()
    {
        var now = LocalClockSeconds(Time.Now);
        var stored = Prefs.GetString(SDKManager.FirstLaunchTimeKey, "");
        if (!long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var first)) first = now;
        return (now - first) / 86400;
    }

    public static void CleanNotification()
    {
        for (var id = FirstId; id < FirstId + 7; id++) LocalNotifications.Cancel(id);
        LocalNotifications.ClearDelivered();
    }

    public static void UpdateSevenDaysNotification()
    {
        CleanNotification();
        var d = GetInstallDays();
        log.Info(string.Format(CultureInfo.InvariantCulture, "UpdateSevenDaysNotification  dayCount = {0}", d));
        if (d < 0 || d > 6) return;
        var today = Time.Now.Date;
        for (var k = (int)d; k <= 6; k++)
        {
            var n = k - (int)d + 1;
            var target = today.AddDays(n);
            var delay = (long)(target - today).TotalDays * 86_400_000L;
            if (delay <= 0) continue;
            var info = m_NotifyInfos[k % 7];
            var id = FirstId + k;
            UnityMainThreadDispatcher.Enqueue(() => LocalNotifications.Send(new NotificationRequest(id, delay, info.title, info.content, Channel)
            {
                BackgroundColor = Color.Black,
                Sound = true,
                Vibrate = true,
                Lights = true,
                LargeIcon = "",
                SoundName = null,
            }), false);
        }
    }

    /// <summary>No channel is created on this platform.</summary>
    public static void RegisterForNotifications()
    {
    }

    public static bool IsOpenNotification() => true;

    public static void JumpNotification(string bundleid)
    {
    }
}
