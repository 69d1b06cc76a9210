using System.Collections;
using System.Globalization;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using WorkSpace;

// The files of later periods: each period's level file and its destination's landmark pictures, fetched from
// the content server on demand and kept in the data folder under "AdventureRes".
public partial class ConfigManager
{
    public const string AdventureResFolder = "AdventureRes";
    public const string JourneyVersionKeyPrefix = "key_journey_local_version_";
    public const string RemoteJourneyLevelsFolder = "RemoteJourneyLevels/";

    /// <summary>Seconds a download may take to connect, and in all; past either it fails.</summary>
    public static float DownloadConnectTimeout = 5f;
    public static float DownloadTimeout = 30f;

    private static HttpClient? s_DownloadHttp;

    private static HttpClient DownloadHttp => s_DownloadHttp ??= new HttpClient(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(DownloadConnectTimeout),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>Forgets the shared transfer client, so changed time-outs apply to the next download.</summary>
    public static void ResetDownloadClient()
    {
        s_DownloadHttp?.Dispose();
        s_DownloadHttp = null;
        DownloadConnectTimeout = 5f;
        DownloadTimeout = 30f;
    }

    /// <summary>"JourneyLevels(1-100)" for period 0, "JourneyLevels(201-300)" for period 2.</summary>
    public static string JourneyLevelsName(int period) =>
        string.Format(CultureInfo.InvariantCulture, "JourneyLevels({0}-{1})", period * 100 + 1, period * 100 + 100);

    public static string JourneyLevelsRelativePath(int period) => RemoteJourneyLevelsFolder + JourneyLevelsName(period) + ".json";

    /// <summary>The local copy of a relative path under the data folder's "AdventureRes"; null when the path would leave it.</summary>
    public static string? LocalResPath(string relative)
    {
        if (string.IsNullOrEmpty(relative) || relative.Contains('\\') || relative.Contains('\0') || Path.IsPathRooted(relative)) return null;
        var root = Path.GetFullPath(Path.Combine(Application.DataPath, AdventureResFolder));
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Each part of a relative path escaped for a URL.</summary>
    public static string EscapePath(string relative) => string.Join("/", relative.Split('/').Select(Uri.EscapeDataString));

    /// <summary>
    /// A name that stays inside its folder: a destination folder or a picture's file name from the journey,
    /// the stored periods or the content server. Letters, digits, space, '_', '-' and '.' (not first), at most 64.
    /// </summary>
    public static bool IsSafeName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 64 || name[0] == '.') return false;
        foreach (var c in name)
            if (!(char.IsLetterOrDigit(c) || c is ' ' or '_' or '-' or '.')) return false;
        return true;
    }

    /// <summary>"Root/Pic.jpg"; null when either name would leave its folder (such a picture is never looked for).</summary>
    public static string? PicturePath(string? resRoot, string? pic) =>
        IsSafeName(resRoot) && IsSafeName(pic) ? resRoot + "/" + pic + ".jpg" : null;

    private static bool IsBundled(string picturePath) => ResManager.IsExist("Textures/" + picturePath);

    private static bool HasLocalCopy(string relative) => LocalResPath(relative) is { } path && File.Exists(path);

    // ---- level files -----------------------------------------------------------------------------

    /// <summary>Brings the current period's levels in: fetched again when the remote version moved, else local or built in.</summary>
    public void AssembleJourneyLevelsConfig()
    {
        var period = AdventurePersistent;
        if (period == null) return;
        var name = JourneyLevelsName(period.PeriodIndex);
        var key = JourneyVersionKeyPrefix + name;
        var remote = Global.RemoteConfig.JourneyLevelsRemoteVersion;
        if (!string.Equals(Prefs.GetString(key, ""), remote, StringComparison.Ordinal))
        {
            DownloadRemoteJourneyFile(period.PeriodIndex, ok =>
            {
                if (ok)
                {
                    Prefs.SetString(key, remote);
                    Prefs.Save();
                }
                TakePeriodLevels(name, period.PeriodIndex);
            }, true);
            return;
        }
        TakePeriodLevels(name, period.PeriodIndex);
    }

    private void TakePeriodLevels(string name, int period)
    {
        string? text = null;
        var local = LocalResPath(JourneyLevelsRelativePath(period));
        if (local != null && File.Exists(local))
        {
            try
            {
                text = File.ReadAllText(local);
            }
            catch (IOException e)
            {
                Log.Warning("the local copy of " + name + " cannot be read: " + e.Message);
            }
        }
        text ??= Resources.TryLoadText(name);
        if (string.IsNullOrWhiteSpace(text)) return;
        AdventureConfig record;
        try
        {
            record = ConfigJson.Read<AdventureConfig>(text, name);
        }
        catch (ConfigException e)
        {
            Log.Warning(name + " is unusable, the levels loaded before stay: " + e.Message);
            return;
        }
        if (record.Levels == null || record.Levels.Length == 0)
        {
            Log.Warning(name + " holds no levels; the levels loaded before stay");
            return;
        }
        m_AdventureConfig.Levels = record.Levels;
        m_AdventureConfig.CollectionAppearing = record.CollectionAppearing;
    }

    /// <summary>Fetches period <paramref name="round"/>'s level file; without force an existing local copy is kept and nothing is called.</summary>
    public void DownloadRemoteJourneyFile(int round, Action<bool>? callback, bool force)
    {
        var relative = JourneyLevelsRelativePath(round);
        if (!force && HasLocalCopy(relative)) return;
        var remoteBase = RemoteBase();
        DownloadRes(remoteBase.Length == 0 ? "" : remoteBase + EscapePath(relative), relative, (ok, _) => callback?.Invoke(ok));
    }

    // ---- pictures ----------------------------------------------------------------------------------

    /// <summary>The picture paths of a period that are neither bundled nor kept locally.</summary>
    public List<string> CheckNeedDownloadRes(AdventurePersistentData? period)
    {
        var paths = new List<string>();
        if (period?.Items == null) return paths;
        foreach (var item in period.Items)
        {
            var path = PicturePath(period.ResRoot, item?.Pic);
            if (path == null || IsBundled(path) || HasLocalCopy(path)) continue;
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>Fetches a batch of pictures; the callback hears true once every transfer has ended, failed ones included.</summary>
    public void Download(Action<bool>? callback, List<string> paths)
    {
        int total = paths.Count;
        if (total == 0)
        {
            callback?.Invoke(true);
            return;
        }
        int done = 0;
        foreach (var path in paths)
        {
            var routine = DownloadRes(PictureUrl(path), path, (_, _) =>
            {
                if (++done < total) return;
                m_DownloadTasks.Clear();
                callback?.Invoke(true);
            });
            if (routine != null) m_DownloadTasks.Add(routine);
        }
    }

    private static string PictureUrl(string path) => Global.cdn.Length == 0 ? "" : Global.cdn + AdventureResFolder + "/" + EscapePath(path);

    /// <summary>Starts fetching the current period's missing pictures; true (the callback has already run) when none is missing.</summary>
    public bool CheckAdventureResPrepared(Action<bool>? callback)
    {
        var paths = CheckNeedDownloadRes(AdventurePersistent);
        Download(callback, paths);
        return paths.Count == 0;
    }

    /// <summary>Prefetches the next period's missing pictures and its level file.</summary>
    public void DownloadNextPeriodRes()
    {
        var next = NextCheckResModel();
        if (next == null) return;
        Download(null, CheckNeedDownloadRes(next));
        DownloadRemoteJourneyFile(next.PeriodIndex, _ => { }, false);
    }

    /// <summary>
    /// The picture of a landmark: the bundled one, else the local copy, else a 2 × 2 placeholder returned at
    /// once while the download runs; the callback hears the picture when the download has brought it.
    /// </summary>
    public Texture2D GetAdventurePicTexture(string? resRoot, string? pic, Action<Texture2D>? callback, bool pointFilter)
    {
        var path = PicturePath(resRoot, pic);
        var placeholder = AdventurePictures.Placeholder(path ?? "landmark", pointFilter);
        if (path == null) return placeholder;
        if (IsBundled(path))
            return AdventurePictures.Decode(ResManager.Load<byte[]>("Textures/" + path), path, pointFilter) ?? placeholder;
        var local = LocalResPath(path);
        if (local != null && File.Exists(local))
        {
            try
            {
                return AdventurePictures.Decode(File.ReadAllBytes(local), path, pointFilter) ?? placeholder;
            }
            catch (IOException e)
            {
                Log.Warning("the local copy of " + path + " cannot be read: " + e.Message);
            }
        }
        DownloadRes(PictureUrl(path), path, (ok, bytes) =>
        {
            if (!ok) return;
            var texture = AdventurePictures.Decode(bytes, path, pointFilter);
            if (texture != null) callback?.Invoke(texture);
        });
        return placeholder;
    }

    // ---- transfers ---------------------------------------------------------------------------------

    /// <summary>
    /// One GET across frames. Success writes the bytes atomically to the data folder's "AdventureRes" + fileName;
    /// an empty address, a name that would leave that folder, a non-2xx answer or a time-out fails and writes nothing.
    /// </summary>
    public Routine? DownloadRes(string url, string fileName, Action<bool, byte[]?>? callback)
    {
        var target = LocalResPath(fileName);
        if (target == null)
        {
            Log.Error("download " + fileName + " refused: the name leaves the " + AdventureResFolder + " folder");
            callback?.Invoke(false, null);
            return null;
        }
        if (string.IsNullOrEmpty(url))
        {
            // No content server: fail at once so the built-in files serve without a wait.
            Log.Info("download " + fileName + " failed: no content server is set");
            callback?.Invoke(false, null);
            return null;
        }
        return StartRoutine(Transfer(url, fileName, target, callback));
    }

    private static IEnumerator Transfer(string url, string fileName, string target, Action<bool, byte[]?>? callback)
    {
        var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(DownloadTimeout));
        var started = Time.RealtimeSinceStartup;
        var task = Fetch(url, cancel.Token);
        try
        {
            while (!task.IsCompleted)
            {
                if (Time.RealtimeSinceStartup - started > DownloadTimeout) cancel.Cancel();
                yield return null;
            }
        }
        finally
        {
            if (!task.IsCompleted) cancel.Cancel();
        }
        cancel.Dispose();
        var (bytes, error) = task.IsCompletedSuccessfully ? task.Result : (null, task.Exception?.GetBaseException().Message ?? "cancelled");
        if (bytes != null)
        {
            try
            {
                DataFolder.Create(Path.GetDirectoryName(target)!);
                Log.Info("download " + fileName + " success from " + url);
                AtomicFile.WriteAllBytes(target, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = "cannot be stored: " + e.Message;
                bytes = null;
            }
        }
        if (bytes == null)
        {
            // A missing picture or level file is shown or read from what the game has; worth a warning, not an error.
            Log.Warning("download " + fileName + " failed from " + url + " with error " + error);
            callback?.Invoke(false, null);
            yield break;
        }
        callback?.Invoke(true, bytes);
    }

    private static async Task<(byte[]? Bytes, string? Error)> Fetch(string url, CancellationToken token)
    {
        try
        {
            using var response = await DownloadHttp.GetAsync(url, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (null, "HTTP " + (int)response.StatusCode);
            return (await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false), null);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or IOException or UriFormatException)
        {
            return (null, e is OperationCanceledException ? "timed out" : e.Message);
        }
    }
}
