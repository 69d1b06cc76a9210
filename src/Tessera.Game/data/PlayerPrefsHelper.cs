using System.Globalization;
using Tessera.Engine;

namespace Duskmere.Core.Store
{
    /// <summary>
    /// Typed reads and writes of the engine's preference store under tag + "/" + key. Writes flush the
    /// store to disk at most once a second; what a write inside that second left is flushed by
    /// <see cref="FlushDue"/> when the second is over, by the engine on pause, focus loss and quit, and by
    /// the game with <see cref="SaveToDisk"/>(true) at game over.
    /// </summary>
    public static class PlayerPrefsHelper
    {
        public const float SAVE_TIME_INTERVAL = 1.0f;

        public static float saveTime;

        static PlayerPrefsHelper()
        {
            Singletons.OnReset(() => saveTime = 0);
        }

        public static string GetCurrenLevelKey(string key, string key_tag) => key_tag + "/" + key;

        public static void SetValue<T>(string key, T value, string key_tag)
        {
            var tagged = GetCurrenLevelKey(key, key_tag);
            switch (value)
            {
                case int i: SaveInt(tagged, i); break;
                case bool b: SaveInt(tagged, b ? 1 : 0); break;
                case float f: SaveFloat(tagged, f); break;
                case string s: SaveString(tagged, s); break;
                case double d: SaveString(tagged, d.ToString(CultureInfo.CurrentCulture)); break;
                case long l: SaveString(tagged, l.ToString(CultureInfo.CurrentCulture)); break;
            }
        }

        /// <summary>Reads with the reader of the default value's type; the default when the key is absent.</summary>
        public static T GetValue<T>(string key, T defaultValue, string key_tag)
        {
            var tagged = GetCurrenLevelKey(key, key_tag);
            object? result = defaultValue switch
            {
                int i => GetIntValue(tagged, i),
                bool b => GetBooleanValue(tagged, b ? 1 : 0),
                float f => GetFloatValue(tagged, f),
                string s => GetStringValue(tagged, s),
                double d => (double.TryParse(GetStringValue(tagged, d.ToString(CultureInfo.CurrentCulture)), NumberStyles.Float, CultureInfo.CurrentCulture, out var dv) ? dv : d),
                long l => (long.TryParse(GetStringValue(tagged, l.ToString(CultureInfo.CurrentCulture)), NumberStyles.Integer, CultureInfo.CurrentCulture, out var lv) ? lv : l),
                _ => null,
            };
            return result is T typed ? typed : default!;
        }

        public static void SaveInt(string key, int value)
        {
            Prefs.SetInt(key, value);
            SaveToDisk(false);
        }

        public static void SaveFloat(string key, float value)
        {
            Prefs.SetFloat(key, value);
            SaveToDisk(false);
        }

        public static void SaveString(string key, string value)
        {
            Prefs.SetString(key, value);
            SaveToDisk(false);
        }

        /// <summary>A text given as UTF-8 under a key already tagged (a record saved on every move; see <see cref="Prefs.SetUtf8String"/>).</summary>
        public static void SaveUtf8String(string taggedKey, ReadOnlySpan<byte> utf8)
        {
            Prefs.SetUtf8String(taggedKey, utf8);
            SaveToDisk(false);
        }

        /// <summary>With force, flushes now; otherwise only when more than a second passed since the last flush.</summary>
        public static void SaveToDisk(bool force)
        {
            if (force)
            {
                Prefs.Save();
                saveTime = Time.UnscaledTime;
                return;
            }
            FlushDue();
        }

        /// <summary>
        /// Writes changes held back by the one-write-a-second limit once their second is over; the game
        /// manager calls it every frame, so the last write reaches the disk within a second.
        /// </summary>
        public static void FlushDue()
        {
            if (!Prefs.IsDirty) return;
            // Unscaled: a paused or slowed game still reaches the disk in real seconds.
            var now = Time.UnscaledTime;
            if (now - saveTime > SAVE_TIME_INTERVAL)
            {
                Prefs.Save();
                saveTime = now;
            }
        }

        public static int GetIntValue(string key, int defaultValue) => Prefs.GetInt(key, defaultValue);
        public static float GetFloatValue(string key, float defaultValue) => Prefs.GetFloat(key, defaultValue);
        public static string GetStringValue(string key, string defaultValue) => Prefs.GetString(key, defaultValue);

        /// <summary>True only for a stored 1.</summary>
        public static bool GetBooleanValue(string key, int defaultValue) => Prefs.GetInt(key, defaultValue) == 1;

        public static bool HasKey(string key, string key_tag) => Prefs.HasKey(GetCurrenLevelKey(key, key_tag));

        public static void DeleteKey(string key, string key_tag) => Prefs.DeleteKey(GetCurrenLevelKey(key, key_tag));
    }
}
