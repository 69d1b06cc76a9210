/*
 * Answers which A/B group the player is in and where content and downloaded assets lie on each
 * platform. The group is looked up in memory first, then in the stored setting, and is drawn only
 * when neither has it. The paths are put together from the data folder on each call, so they
 * follow a change of that folder.
 */
using Tessera.Engine;

/// <summary>Environment statics: test mode, the A/B group and a few content paths.</summary>
public static class Env
{
    public static bool TestMode;
    public static CommonEnum.AB_MODE_TYPE? abMode;
    public static bool abTestEnabled;
    public static string? APPDownloadUrl;

    /// <summary>
    /// Runs before the first use of the class, so the reset is registered before any of these
    /// values can change.
    /// </summary>
    static Env()
    {
        Singletons.OnReset(() =>
        {
            TestMode = false;
            abMode = null;
            abTestEnabled = false;
            APPDownloadUrl = null;
        });
    }

    /// <summary>The player's A/B group: drawn once per install, then read back from the store.</summary>
    public static CommonEnum.AB_MODE_TYPE ABMode
    {
        get
        {
            if (abMode is { } known) return known;
            CommonEnum.AB_MODE_TYPE group;
            if (UnitySetting.Has(Global.UNITY_KEY_AB_MODE))
            {
                // Only a stored 1 means B; any other number reads as A.
                group = UnitySetting.GetInt(Global.UNITY_KEY_AB_MODE, 0) == 1 ? CommonEnum.AB_MODE_TYPE.B : CommonEnum.AB_MODE_TYPE.A;
            }
            else
            {
                group = DrawGroup(GameRandom.Range(0, 100));
                // Stored as soon as it is drawn, since a group held only in memory could change at
                // the next launch.
                UnitySetting.SetInt(Global.UNITY_KEY_AB_MODE, (int)group);
                Log.Warning(">>>>>>[ABMode] : " + group);
            }
            abMode = group;
            return group;
        }
    }

    /// <summary>
    /// Split from the drawing so that it depends on the number alone: 49 gives A and 50 gives B.
    /// </summary>
    internal static CommonEnum.AB_MODE_TYPE DrawGroup(int draw) =>
        draw >= 50 ? CommonEnum.AB_MODE_TYPE.B : CommonEnum.AB_MODE_TYPE.A;

    public static bool ABTestEnabled { get => abTestEnabled; set => abTestEnabled = value; }

    public static string AppContentPath
    {
        get
        {
            var data = Application.DataPath;
            // Comes before the platform checks, so the editor uses its own folder even with a
            // phone platform selected.
            if (Global.IS_EDITOR) return data + "/StreamingAssets/";
            if (Global.UNITY_IPHONE) return data + "/Raw/";
            // Points inside the app package, so it is a URL and not a path that File methods can
            // open.
            if (Global.UNITY_ANDROID) return "jar:file://" + data + "!/assets/";
            return data + "/StreamingAssets/";
        }
    }

    public static string StorePath
    {
        get
        {
            var path = Application.DataPath;
            // Guarantees the closing slash, because the asset paths below append the file name
            // directly.
            return path.EndsWith('/') ? path : path + "/";
        }
    }

    public static string LocalAssetVersionPath => StorePath + Global.AssetVersionFileName;
    public static string LocalAssetListPath => StorePath + Global.AssetListFileName;
    public static string AppAssetVersionPath => AppContentPath + Global.AssetVersionFileName;
    public static string AppAssetListPath => AppContentPath + Global.AssetListFileName;

    public static string GetPlatformName() => "Android_V1.0";
}

/// <summary>Folders of the built-in content as the platforms name them; nothing asks for them.</summary>
public static class StreamingAssetsPath
{
    /// <summary>
    /// Shared by both path methods, so Format clears it first and calls must not overlap.
    /// </summary>
    private static readonly System.Text.StringBuilder m_Path = new(256);

    public static string AppContentPath() => Format("{0}/Raw/", "jar:file://{0}!/assets/", "{0}/StreamingAssets/");

    public static string AppContentPathURL() => Format("file://{0}/Raw/", "jar:file://{0}!/assets/", "file://{0}/StreamingAssets/");

    private static string Format(string ios, string android, string other)
    {
        m_Path.Clear();
        var format = Global.UNITY_IPHONE ? ios : Global.UNITY_ANDROID ? android : other;
        m_Path.AppendFormat(System.Globalization.CultureInfo.InvariantCulture, format, Application.DataPath);
        return m_Path.ToString();
    }
}
