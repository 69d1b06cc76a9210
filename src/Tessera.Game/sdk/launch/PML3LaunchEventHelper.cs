using Tessera.Engine;

namespace PMLClient
{
    /// <summary>
    /// Once-per-install launch events, sent through <see cref="EventLogger"/> when a host assigns it. Nothing
    /// in this system assigns it, so these events stay unsent; each marker is an engine preference (int 1).
    /// </summary>
    public class PML3LaunchEventHelper : Singleton<PML3LaunchEventHelper>
    {
        public const string APPSFLYER = "appsflyer";
        public const string USERPATH = "user_path";

        public delegate void LogLaunchEvent(string eventName, string parameter, string value);

        public LogLaunchEvent? EventLogger;

        public void LogAppsflyerCategoryAndMediaSource(string category, string mediaSource)
        {
            if (!Once("LogAppsflyerCategory")) return;
            EventLogger!(APPSFLYER, "category", category);
            EventLogger!(APPSFLYER, "media_source", mediaSource);
        }

        public void LogUserModeChange(string oldUserMode, string newUserMode)
        {
            if (Once("LogUserModeChange")) EventLogger!(APPSFLYER, "user_mode_change", oldUserMode + "->" + newUserMode);
        }

        public void LogLoadingSceneShow()
        {
            if (Once("LogLoadingSceneShow")) EventLogger!(USERPATH, "path", "loading_scene");
        }

        public void LogMainSceneShow()
        {
            if (Once("LogMainSceneShow")) EventLogger!(USERPATH, "path", "main_scene");
        }

        /// <summary>True the first time per install, and only while a delegate is set (the marker waits for one).</summary>
        private bool Once(string marker)
        {
            if (EventLogger == null || Prefs.GetInt(marker, 0) == 1) return false;
            Prefs.SetInt(marker, 1);
            Prefs.Save();
            return true;
        }
    }
}
