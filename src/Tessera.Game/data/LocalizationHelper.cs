/*
 * Reads and writes typed values in the engine's preference store, where the runtime type of the
 * value or default decides how it is stored. LocalizationHelper only passes calls on to the
 * LocalizationPlayerPrefs it creates. A write runs through SaveToCache, which picks a Prefs
 * setter, and then SaveAllToDisk; a read picks a getter by the default's type and goes through
 * PlayerPrefsHelper. Both sides build the store key with GetCurrenLevelKey, so a value is found
 * again only with the same isCommonData flag and, for scene keys, the same scene name.
 */
using System.Globalization;
using Duskmere.Core.Store;
using Tessera.Engine;

namespace PMLEventSystem.Utils
{
    public interface ILocalization
    {
        T Get<T>(string key, T defaultValue);
        void Save<T>(string key, T value);
    }

    /// <summary>A second typed helper over the engine's preference store; every write is flushed at once.</summary>
    public class LocalizationPlayerPrefs : ILocalization
    {
        /// <summary>
        /// Passing true uses the key as given, so values handled through the interface are shared
        /// by all scenes.
        /// </summary>
        public T Get<T>(string key, T defaultValue) => GetValue(key, defaultValue, true);

        public void Save<T>(string key, T value) => SaveValue(key, value, true);

        public T GetValue<T>(string key, T defaultValue, bool isCommonData)
        {
            switch (defaultValue)
            {
                // A null default has no runtime type to choose a reader by, so the store is not
                // read at all.
                case null:
                    return default!;
                case int i:
                    return (T)(object)GetIntValue(key, i, isCommonData);
                case bool b:
                    return (T)(object)GetBooleanValue(key, b, isCommonData);
                case float f:
                    return (T)(object)GetFloatValue(key, f, isCommonData);
                case string s:
                    return (T)(object)GetStringValue(key, s, isCommonData);
                // Doubles and longs travel as text: the default is formatted, read back as a
                // string and parsed. With a default of 0.5, a stored "abc" fails to parse and
                // gives 0.5.
                case double d:
                    return (T)(object)(double.TryParse(GetStringValue(key, d.ToString(CultureInfo.CurrentCulture), isCommonData), NumberStyles.Float, CultureInfo.CurrentCulture, out var dv) ? dv : d);
                case long l:
                    return (T)(object)(long.TryParse(GetStringValue(key, l.ToString(CultureInfo.CurrentCulture), isCommonData), NumberStyles.Integer, CultureInfo.CurrentCulture, out var lv) ? lv : l);
                default:
                    return defaultValue;
            }
        }

        public void SaveValue<T>(string key, T value, bool isCommonData)
        {
            SaveToCache(key, value, isCommonData);
            SaveAllToDisk();
        }

        public void SaveToCache<T>(string key, T value, bool isCommonData)
        {
            // A null value or a type without a case matches nothing here, so nothing is stored
            // under the key.
            switch (value)
            {
                case int i: Save(key, i, isCommonData); break;
                // Must stay 1 and 0, because GetBooleanValue takes only a stored 1 as true.
                case bool b: Save(key, b ? 1 : 0, isCommonData); break;
                case float f: Save(key, f, isCommonData); break;
                case string s: Save(key, s, isCommonData); break;
                case double d: Save(key, d.ToString(CultureInfo.CurrentCulture), isCommonData); break;
                case long l: Save(key, l.ToString(CultureInfo.CurrentCulture), isCommonData); break;
            }
        }

        public void Save(string key, int value, bool isCommonData) => Prefs.SetInt(GetCurrenLevelKey(key, isCommonData), value);
        public void Save(string key, float value, bool isCommonData) => Prefs.SetFloat(GetCurrenLevelKey(key, isCommonData), value);
        public void Save(string key, string value, bool isCommonData) => Prefs.SetString(GetCurrenLevelKey(key, isCommonData), value);

        public int GetIntValue(string key, int defaultValue, bool isCommonData) =>
            PlayerPrefsHelper.GetIntValue(GetCurrenLevelKey(key, isCommonData), defaultValue);

        public float GetFloatValue(string key, float defaultValue, bool isCommonData) =>
            PlayerPrefsHelper.GetFloatValue(GetCurrenLevelKey(key, isCommonData), defaultValue);

        public string GetStringValue(string key, string defaultValue, bool isCommonData) =>
            PlayerPrefsHelper.GetStringValue(GetCurrenLevelKey(key, isCommonData), defaultValue);

        public bool GetBooleanValue(string key, bool defaultValue, bool isCommonData) =>
            PlayerPrefsHelper.GetBooleanValue(GetCurrenLevelKey(key, isCommonData), defaultValue ? 1 : 0);

        /// <summary>
        /// With key "lang" and scene "Main", false gives "unity_lang_Main" and true gives "lang".
        /// </summary>
        public string GetCurrenLevelKey(string key, bool isCommonData) =>
            isCommonData ? key : string.Format(CultureInfo.InvariantCulture, "unity_{0}_{1}", key, SceneName());

        /// <summary>The active scene's name; one scene runs in this game.</summary>
        public static Func<string> SceneName = () => "Main";

        /// <summary>
        /// Flushes without the one-second limit PlayerPrefsHelper applies to its own writes, and
        /// leaves that helper's saveTime as it was.
        /// </summary>
        public void SaveAllToDisk() => Prefs.Save();
    }

    public class LocalizationHelper : SingletonClass<LocalizationHelper>
    {
        private readonly ILocalization _localization;

        public LocalizationHelper()
        {
            _localization = new LocalizationPlayerPrefs();
        }

        public T Get<T>(string key, T defaultValue) => _localization.Get(key, defaultValue);

        public void Save(string key, string value) => _localization.Save(key, value);
    }
}
