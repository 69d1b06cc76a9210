using Tessera.Engine;

/// <summary>
/// Typed access to the engine's key-value preference store. The binary object form of the store
/// (reading any object type from Base64 text) is deliberately not offered: deserialising arbitrary
/// types from stored text is unsafe and nothing needs it.
/// </summary>
public static class UnitySetting
{
    public static bool Has(string key) => Prefs.HasKey(key);
    public static int GetInt(string key, int defaultValue) => Prefs.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Prefs.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue) => Prefs.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Prefs.SetFloat(key, value);
    public static string GetString(string key, string defaultValue) => Prefs.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Prefs.SetString(key, value);
    public static bool GetBool(string key, bool defaultValue) => Prefs.GetInt(key, defaultValue ? 1 : 0) != 0;
    public static void SetBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);
    public static void Remove(string key) => Prefs.DeleteKey(key);
    public static void Save() => Prefs.Save();
}
