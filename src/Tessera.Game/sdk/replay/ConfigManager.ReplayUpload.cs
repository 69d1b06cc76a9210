using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Duskmere.Core.Store;
using PMLClient;
using PMUserService;
using Tessera.Engine;

// The upload of finished games' replays to the maker's game API: a signed, encrypted POST registers the
// game and returns a storage address, then the replay file's bytes are PUT there. Pending entries
// ("Key_UploadingReplayData") survive restarts and are sent again at every start.
public partial class ConfigManager
{
    public const string ReplayApiPath = "/game-api/v2/replay/";
    public const string ReplayFolder = "LevelDatas";

    /// <summary>
    /// Starts whose upload the services refused (an answer, not a missing one), after which an entry is
    /// dropped: it will not go through. Starts without a connection or a configured host do not count.
    /// </summary>
    public const int MaxReplayUploadRefusals = 5;

    /// <summary>Global-preferences key of the refusal counts: entry text → refused starts so far.</summary>
    public const string KEY_UPLOADING_REPLAY_REFUSALS = "Key_UploadingReplayRefusals";

    /// <summary>
    /// The pending entries, "{levelId}#{level}#{gameResult}#{duration}#{fileName}", oldest first; the file
    /// name is relative to the data folder ("LevelDatas/…"), so the folder can move.
    /// </summary>
    public List<string> UploadingReplayData
    {
        get => DataManager.Instance.UploadingReplayData;
        set => DataManager.Instance.UploadingReplayData = value;
    }

    /// <summary>
    /// Starts the upload of one replay. <paramref name="fileName"/> is relative to the data folder (a full
    /// path inside it is taken too). <paramref name="record"/> true adds the entry to the pending list first
    /// (a game that just ended); false re-sends a listed entry (start-up).
    /// </summary>
    public void UploadGameReplayData(string levelId, int level, string gameResult, int duration, string fileName, bool record)
    {
        var stored = StoredReplayName(fileName) ?? fileName;
        var entry = string.Format(CultureInfo.InvariantCulture, "{0}#{1}#{2}#{3}#{4}", levelId, level, gameResult, duration, stored);
        if (record)
        {
            var list = UploadingReplayData;
            list.Add(entry);
            UploadingReplayData = list;
        }
        else if (Refusals(entry) >= MaxReplayUploadRefusals)
        {
            Log.Warning($"replay {levelId} was refused in {MaxReplayUploadRefusals} starts; no longer retried");
            DropPendingReplay(entry);
            return;
        }

        if (!TryReplayPath(stored, out var path))
        {
            Log.Warning($"replay {levelId}: its file is not in the data folder's {ReplayFolder}; dropped");
            DropPendingReplay(entry);
            return;
        }
        if (!File.Exists(path))
        {
            Log.Warning($"replay {levelId}: its file is gone; dropped");
            DropPendingReplay(entry);
            return;
        }

        GetGameReplayUploadUrls(levelId, level, gameResult, duration, 3, () => CountRefusal(entry), address =>
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Tried again at the next start.
                Log.Warning($"replay {levelId}: its file cannot be read ({e.GetType().Name})");
                CountRefusal(entry);
                return;
            }
            Upload(address, bytes, 3, () => DropPendingReplay(entry), () => CountRefusal(entry), error =>
            {
                Log.Error("upload " + levelId + " failed with " + error);
                EventLogger.Instance.LogEvent("UploadReplayDataFailed", new Dictionary<string, string>
                {
                    ["levelId"] = levelId,
                    ["error"] = error,
                });
            });
        });
    }

    /// <summary>
    /// The stored form of a replay's file name: relative to the data folder, "/" separated. A full path
    /// inside this data folder's "LevelDatas" is made relative; a full path into a "LevelDatas" folder
    /// elsewhere (written before the data folder moved) keeps its name under this folder's. Null when
    /// the name cannot be a replay of this install.
    /// </summary>
    public static string? StoredReplayName(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName.Contains('\0')) return null;
        if (!Path.IsPathRooted(fileName))
            return FileUtil.IsSafeRelativeName(fileName) && fileName.StartsWith(ReplayFolder + "/", StringComparison.Ordinal) ? fileName : null;
        var full = Path.GetFullPath(fileName);
        var folder = Path.GetFullPath(Path.Combine(Application.DataPath, ReplayFolder)) + Path.DirectorySeparatorChar;
        if (full.StartsWith(folder, StringComparison.Ordinal))
            return ReplayFolder + "/" + full[folder.Length..].Replace(Path.DirectorySeparatorChar, '/');
        var parent = Path.GetFileName(Path.GetDirectoryName(full));
        return parent == ReplayFolder ? ReplayFolder + "/" + Path.GetFileName(full) : null;
    }

    /// <summary>Only replay files of this install's "LevelDatas" folder are ever read and sent.</summary>
    public static bool IsReplayFile(string fileName) => TryReplayPath(StoredReplayName(fileName), out _);

    private static bool TryReplayPath(string? stored, out string path)
    {
        path = "";
        if (stored == null || !FileUtil.TryJoinInside(Application.DataPath, stored, out var full)) return false;
        var folder = Path.GetFullPath(Path.Combine(Application.DataPath, ReplayFolder)) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(folder, StringComparison.Ordinal)) return false;
        path = full;
        return true;
    }

    /// <summary>Takes the entry out of the pending list (its first copy) and forgets its refusals.</summary>
    private void DropPendingReplay(string entry)
    {
        var list = UploadingReplayData;
        if (list.Remove(entry)) UploadingReplayData = list;
        var refusals = ReadRefusals();
        if (refusals.Remove(entry)) WriteRefusals(refusals);
    }

    internal static int Refusals(string entry) =>
        ReadRefusals()[entry] is JsonValue v && v.TryGetValue<int>(out var n) ? n : 0;

    private static void CountRefusal(string entry)
    {
        var refusals = ReadRefusals();
        refusals[entry] = Refusals(entry) + 1;
        WriteRefusals(refusals);
    }

    private static JsonObject ReadRefusals()
    {
        var text = DataManager.Instance.m_GlobalRef.GetString(KEY_UPLOADING_REPLAY_REFUSALS, "");
        if (string.IsNullOrEmpty(text)) return new JsonObject();
        if (DataFile.TryParse(text, out var node, out var error) && node is JsonObject counts) return counts;
        Log.Error(KEY_UPLOADING_REPLAY_REFUSALS + " cannot be read (" + (error.Length > 0 ? error : "not an object") + "); the counts start again");
        return new JsonObject();
    }

    private static void WriteRefusals(JsonObject refusals)
    {
        var store = DataManager.Instance.m_GlobalRef;
        store.SetString(KEY_UPLOADING_REPLAY_REFUSALS, refusals.ToJsonString());
        store.Save();
    }

    // ---- the registration POST ------------------------------------------------------------------

    /// <summary>
    /// The game API's address: the production host of the user service, or in a debug build the
    /// development host the settings name; null when no host is configured.
    /// </summary>
    public static string? ReplayUploadEndpoint()
    {
        var host = ServiceSettings.ResolveHost(GameSetup.appConfigBackup.InDebugMode, Global.Base_Url);
        if (host == null) return null;
        return host + ReplayApiPath + Uri.EscapeDataString(PMLUserInfoCache.Instance.CurrentUser.user_id ?? "");
    }

    /// <summary>Registers the game; <paramref name="callback"/> receives the storage address for its file.</summary>
    public void GetGameReplayUploadUrls(string levelId, int level, string gameResult, int duration, int rerayTimes, Action<string> callback) =>
        GetGameReplayUploadUrls(levelId, level, gameResult, duration, rerayTimes, () => { }, callback);

    /// <summary>As above; <paramref name="refused"/> runs when the game API answered but would not register the game.</summary>
    private void GetGameReplayUploadUrls(string levelId, int level, string gameResult, int duration, int rerayTimes, Action refused, Action<string> callback)
    {
        var endpoint = ReplayUploadEndpoint();
        if (endpoint == null)
        {
            Log.Info($"replay {levelId}: no game-API host is configured; kept for a later start");
            return;
        }
        var record = new JsonObject
        {
            ["levels"] = new JsonArray(new JsonObject
            {
                ["level_id"] = levelId,
                ["level_no"] = level,
                ["game_result"] = gameResult,
                ["game_duration"] = duration,
                ["timestamp"] = TimeUtils.UTCMilliSeconds,
            }),
        };
        string encrypted;
        try
        {
            encrypted = AESCipher.aesEncryptString(PMUserService.WireJson.Write(record), ServiceSettings.BodyKey);
        }
        catch (ArgumentException)
        {
            Log.Error($"replay {levelId}: the body cannot be encrypted: {ServiceBodyKeySetting} must be 16 ASCII characters");
            return;
        }
        var body = Encoding.UTF8.GetBytes(PMUserService.WireJson.Write(new JsonObject { ["data"] = encrypted }));
        var timeOut = TimeSpan.FromSeconds(Math.Max(0.1f, m_TimeOut));
        var exchange = ServiceHttp.SendAsync(endpoint, "POST", GetHeaders("POST", encrypted), body, timeOut, timeOut);
        StartRoutine(ServiceHttp.Await(exchange, answer =>
        {
            if (answer.IsSuccessStatus || (answer.Answered && answer.Status == 304))
            {
                // Any other code, or an answer that cannot be read, ends the chain: the entry stays pending.
                if (TryReadUploadAddress(answer.Text, out var address))
                {
                    Log.Info("get upload url success : " + ServiceLog.Host(address));
                    callback(address);
                }
                else
                {
                    refused();
                }
                return;
            }
            if (rerayTimes > 0)
            {
                GetGameReplayUploadUrls(levelId, level, gameResult, duration, rerayTimes - 1, refused, callback);
                return;
            }
            Log.Info("get upload url " + levelId + " fail: " + (answer.Answered ? "HTTP " + answer.Status : answer.Error));
            if (answer.Answered) refused();
        }));
    }

    internal static bool TryReadUploadAddress(string text, out string address)
    {
        address = "";
        try
        {
            if (DataFile.Parse(text) is not JsonObject reply) return false;
            var code = reply["code"] is JsonValue c
                ? (c.TryGetValue<int>(out var n) ? n : int.TryParse(c.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n) ? n : -1)
                : -1;
            if (code != 200 || reply["data"] is not JsonValue data || !data.TryGetValue<string>(out var encrypted)) return false;
            var urls = DataFile.Parse(AESCipher.aesDecryptString(encrypted, ServiceSettings.BodyKey))?["upload_urls"] as JsonArray;
            if (urls == null || urls.Count == 0 || urls[0] is not JsonValue first || !first.TryGetValue<string>(out var url)) return false;
            address = url;
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException
                                      or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            return false;
        }
    }

    // ---- the file PUT ---------------------------------------------------------------------------

    /// <summary>
    /// PUTs the bytes to the storage address. Any 2xx is done; another status is sent again while retries
    /// are left, then fails with the status text; no answer at all fails at once.
    /// </summary>
    public void Upload(string s, byte[] myData, int retryTimes, Action success, Action<string> failed) =>
        Upload(s, myData, retryTimes, success, () => { }, failed);

    /// <summary>As above; <paramref name="refused"/> runs first when the failure was an answer (or a forbidden host), not a missing one.</summary>
    private void Upload(string s, byte[] myData, int retryTimes, Action success, Action refused, Action<string> failed)
    {
        if (!StorageAddress.IsAllowed(s))
        {
            Log.Warning("replay storage host " + ServiceLog.Host(s) + " is not allowed");
            refused();
            failed(StorageAddress.NotAllowedMessage);
            return;
        }
        var connect = TimeSpan.FromSeconds(Math.Max(0.1f, m_TimeOut));
        var exchange = ServiceHttp.SendAsync(s, "PUT", null, myData, connect, ServiceTimeouts.Storage);
        StartRoutine(ServiceHttp.Await(exchange, answer =>
        {
            if (answer.IsSuccessStatus)
            {
                Log.Info("upload success");
                success();
                return;
            }
            if (!answer.Answered)
            {
                // No reply at all (no connection, a time-out): the chain ends quietly and the entry stays pending.
                Log.Info("upload failed:" + answer.Error);
                return;
            }
            if (retryTimes > 0)
            {
                Upload(s, myData, retryTimes - 1, success, refused, failed);
                return;
            }
            var statusText = "HTTP " + answer.Status;
            Log.Info("upload failed:" + statusText);
            refused();
            failed(statusText);
        }));
    }

    /// <summary>
    /// The game API's signed headers: as the user service's, without "Sdk-Version", with a whole-millisecond
    /// timestamp, and a body-less GET signed with one space.
    /// </summary>
    public static OrderedDictionary<string, string> GetHeaders(string method, string encryptBody)
    {
        var time = TimeUtils.UTCMilliSeconds.ToString(CultureInfo.InvariantCulture);
        var lastPart = method == "GET" ? " " : encryptBody ?? "";
        return new OrderedDictionary<string, string>
        {
            ["Platform"] = RequestSignature.Platform,
            ["Bundle-Id"] = Application.Identifier,
            ["Client-Version"] = Application.Version,
            ["Timestamp"] = time,
            ["App-Name"] = Application.ProductName,
            ["Request-Id"] = RequestSignature.Compute(ServiceSettings.RequestIdPrefix, Application.Identifier, Application.Version, time, lastPart),
            ["Content-Type"] = "application/json",
        };
    }

    /// <summary>
    /// A general signed request of the game API: success(HTTP status, decrypted data) when the answer's code
    /// is 200, failure(code, message) otherwise; no answer or an unreadable one fails with -1. Nothing in the
    /// game calls it.
    /// </summary>
    public void Request(string url, string method, string body, IDictionary<string, string> headers, Action<int, string> success, Action<int, string> failed)
    {
        var timeOut = TimeSpan.FromSeconds(Math.Max(0.1f, m_TimeOut));
        var exchange = ServiceHttp.SendAsync(url, method, headers, body == null ? null : Encoding.UTF8.GetBytes(body), timeOut, timeOut);
        StartRoutine(ServiceHttp.Await(exchange, answer =>
        {
            int code = -1;
            string? message = answer.Answered ? "unreadable answer" : answer.Error;
            string? data = null;
            try
            {
                if (answer.Answered && DataFile.Parse(answer.Text) is JsonObject reply && reply["code"] is JsonValue c)
                {
                    code = c.TryGetValue<int>(out var n) ? n : int.TryParse(c.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n) ? n : -1;
                    message = reply["message"]?.ToString();
                    if (answer.Status < 400 && code == 200 && reply["data"] is JsonValue d && d.TryGetValue<string>(out var enc))
                        data = AESCipher.aesDecryptString(enc, ServiceSettings.BodyKey);
                }
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException
                                          or System.Security.Cryptography.CryptographicException or ArgumentException)
            {
                code = -1;
                message = "unreadable answer";
            }
            if (data != null) success(answer.Status, data);
            else failed(code, message ?? "");
        }));
    }
}
