using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Tessera.DevServer;

/// <summary>What a test (or a developer) can make the server do to the next matching request.</summary>
public enum FaultKind
{
    /// <summary>Holds the request without answering (until the client gives up, at most 30 s).</summary>
    Stall,
    /// <summary>Drops the connection without an answer.</summary>
    Close,
    /// <summary>Answers 200 with a body that is not the protocol.</summary>
    Garbage,
    /// <summary>Answers the given HTTP status with the given raw body.</summary>
    Status,
    /// <summary>Answers HTTP 200 with the given service code, message and (encrypted) data.</summary>
    Code,
    /// <summary>Answers HTTP 200 with the given service code and message but no "data" member.</summary>
    CodeWithoutData,
    /// <summary>Answers the content file at the path with <see cref="Fault.Bytes"/> written over it from <see cref="Fault.Offset"/>.</summary>
    Damaged,
    /// <summary>Answers HTTP 200 with a body that never ends (until the client gives up or the server stops).</summary>
    Endless,
}

public sealed record Fault(FaultKind Kind, int Status = 200, string Body = "", int Code = 200, string Message = "", JsonNode? Data = null,
    int Offset = 0, byte[]? Bytes = null)
{
    /// <summary>
    /// A fault as the command line names it: "PATH=stall", "close", "garbage", "endless", "status:CODE" or
    /// "damaged:OFFSET:HEX" (e.g. "/resources/Zentara/AdventureRes/Kyoto/2.jpg=damaged:4:5B5D").
    /// </summary>
    public static (string Path, Fault Fault) Parse(string text)
    {
        var split = text.IndexOf('=');
        if (split <= 0) throw new ArgumentException($"--fault \"{text}\" is not PATH=KIND");
        var path = text[..split];
        var parts = text[(split + 1)..].Split(':');
        Fault fault = parts[0] switch
        {
            "stall" when parts.Length == 1 => new Fault(FaultKind.Stall),
            "close" when parts.Length == 1 => new Fault(FaultKind.Close),
            "garbage" when parts.Length == 1 => new Fault(FaultKind.Garbage),
            "endless" when parts.Length == 1 => new Fault(FaultKind.Endless),
            "status" when parts.Length == 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var status)
                                         && status is >= 100 and <= 599 => new Fault(FaultKind.Status, Status: status, Body: "fault"),
            "damaged" when parts.Length == 3 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var offset)
                                          && TryHex(parts[2], out var bytes) => new Fault(FaultKind.Damaged, Offset: offset, Bytes: bytes),
            _ => throw new ArgumentException($"--fault \"{text}\": the kind is none of stall, close, garbage, endless, status:CODE, damaged:OFFSET:HEX"),
        };
        return (path, fault);
    }

    private static bool TryHex(string hex, out byte[] bytes)
    {
        try
        {
            bytes = Convert.FromHexString(hex);
            return bytes.Length > 0;
        }
        catch (FormatException)
        {
            bytes = [];
            return false;
        }
    }
}

/// <summary>One request as the server saw it: method, path and query, headers, and the decrypted body.</summary>
public sealed record SeenRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string? Body, string? Rejection);

/// <summary>
/// The server's memory: users, their archives, inboxes and linked accounts, registered replays and the
/// storage objects. Everything is lost when the process ends. All access is under one lock.
/// </summary>
public sealed class ServiceState
{
    public sealed class User
    {
        public required string Id;
        public required JsonObject Info;
        public Archive? Archive;
        public bool ArchiveNewerElsewhere;
        public readonly List<JsonObject> Mails = new();
        public readonly HashSet<string> ClaimedMails = new();
    }

    public sealed record Archive(string Id, string Summary, string Content, long Time, string StorageKey);

    public sealed record PendingArchive(string UserId, string Id, string Summary, string StorageKey);

    public sealed record Replay(string Id, string UserId, JsonObject Level, string StorageKey);

    private readonly object _gate = new();
    private readonly Dictionary<string, User> _users = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _links = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PendingArchive> _pendingArchives = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Replay> _replays = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> _storage = new(StringComparer.Ordinal);
    private readonly HashSet<string> _writableKeys = new(StringComparer.Ordinal);
    private readonly List<(string Prefix, Fault Fault)> _faults = new();
    private readonly List<(string Prefix, Fault Fault)> _lastingFaults = new();
    private readonly ConcurrentQueue<SeenRequest> _seen = new();
    private int _next;

    /// <summary>Cancelled when the server stops: stalled requests end with it.</summary>
    public CancellationTokenSource Stopping { get; } = new();

    public IReadOnlyList<SeenRequest> Seen => _seen.ToArray();

    public void Record(SeenRequest request) => _seen.Enqueue(request);

    /// <summary>A whole number member, whichever way the node was made (parsed or set); 0 when it is none.</summary>
    public static long Number(JsonNode? node) =>
        node is JsonValue v && long.TryParse(v.ToJsonString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    private string NextId(string prefix)
    {
        _next++;
        return prefix + _next.ToString("D4", CultureInfo.InvariantCulture);
    }

    // ---- faults ----------------------------------------------------------------------------------

    /// <summary>The next <paramref name="times"/> requests whose path starts with <paramref name="pathPrefix"/> get the fault.</summary>
    public void InjectFault(string pathPrefix, Fault fault, int times = 1)
    {
        lock (_gate)
        {
            for (int i = 0; i < times; i++) _faults.Add((pathPrefix, fault));
        }
    }

    /// <summary>Every request whose path starts with <paramref name="pathPrefix"/> gets the fault, after the counted ones.</summary>
    public void InjectLastingFault(string pathPrefix, Fault fault)
    {
        lock (_gate) _lastingFaults.Add((pathPrefix, fault));
    }

    public Fault? TakeFault(string path)
    {
        lock (_gate)
        {
            var index = _faults.FindIndex(f => path.StartsWith(f.Prefix, StringComparison.Ordinal));
            if (index < 0) return _lastingFaults.FirstOrDefault(f => path.StartsWith(f.Prefix, StringComparison.Ordinal)).Fault;
            var fault = _faults[index].Fault;
            _faults.RemoveAt(index);
            return fault;
        }
    }

    // ---- users -----------------------------------------------------------------------------------

    private static readonly HashSet<string> DeviceMembers = new(StringComparer.Ordinal)
    {
        "user_service_sdk_version", "bundle_id", "app_version", "app_name", "customer_user_id",
        "appsflyer_device_id", "device_token", "force_define_env",
    };

    public User SignUp(JsonObject payload)
    {
        lock (_gate)
        {
            var id = NextId("dev");
            var info = new JsonObject { ["user_id"] = id, ["name"] = "Player " + id, ["coins"] = 0, ["country_code"] = "US" };
            foreach (var (name, value) in payload)
                if (!DeviceMembers.Contains(name) && name != "user_id") info[name] = value?.DeepClone();
            var user = new User { Id = id, Info = info };
            user.Mails.Add(new JsonObject
            {
                ["mail_id"] = NextId("mail"), ["title"] = "Welcome", ["received_time"] = 1, ["status"] = 0, ["reward"] = "money_20",
            });
            _users[id] = user;
            return user;
        }
    }

    public User? FindUser(string id)
    {
        lock (_gate) return _users.GetValueOrDefault(id);
    }

    /// <summary>Members of a user update; the id never changes and device facts are not profile members.</summary>
    public User? UpdateUser(string id, JsonObject payload)
    {
        lock (_gate)
        {
            if (!_users.TryGetValue(id, out var user)) return null;
            foreach (var (name, value) in payload)
                if (name != "user_id" && (!DeviceMembers.Contains(name) || name == "device_token")) user.Info[name] = value?.DeepClone();
            return user;
        }
    }

    /// <summary>Forgets a user, so that its next login answers "user not found".</summary>
    public void DropUser(string id)
    {
        lock (_gate) _users.Remove(id);
    }

    public void AddMail(string userId, JsonObject mail)
    {
        lock (_gate) _users[userId].Mails.Add(mail);
    }

    public JsonArray Inbox(User user, long after)
    {
        lock (_gate)
        {
            var mails = new JsonArray();
            foreach (var mail in user.Mails)
                if (Number(mail["received_time"]) > after) mails.Add(mail.DeepClone());
            return mails;
        }
    }

    /// <summary>Sets a mail's status; false when the user has no such mail.</summary>
    public bool SetMailStatus(User user, string mailId, JsonNode? status)
    {
        lock (_gate)
        {
            var mail = user.Mails.FirstOrDefault(m => (string?)m["mail_id"] == mailId);
            if (mail == null) return false;
            mail["status"] = status?.DeepClone();
            return true;
        }
    }

    /// <summary>70012 no such mail, 70011 already claimed, else 200 and the reward.</summary>
    public (int Code, string Reward) Claim(User user, string mailId)
    {
        lock (_gate)
        {
            var mail = user.Mails.FirstOrDefault(m => (string?)m["mail_id"] == mailId);
            if (mail == null) return (70012, "");
            if (!user.ClaimedMails.Add(mailId)) return (70011, "");
            var reward = (string?)mail["reward"] ?? "";
            if (reward.StartsWith("money_", StringComparison.Ordinal) && int.TryParse(reward[6..], out var gems))
                user.Info["coins"] = Number(user.Info["coins"]) + gems;
            return (200, reward);
        }
    }

    // ---- external accounts -----------------------------------------------------------------------

    /// <summary>Links the account to the user unless it belongs to someone else; answers the owner.</summary>
    public string Link(string type, string snsId, string userId)
    {
        lock (_gate)
        {
            var key = type + ":" + snsId;
            if (_links.TryGetValue(key, out var owner)) return owner;
            _links[key] = userId;
            return userId;
        }
    }

    public string? LinkedUser(string type, string snsId)
    {
        lock (_gate) return _links.GetValueOrDefault(type + ":" + snsId);
    }

    // ---- archives --------------------------------------------------------------------------------

    /// <summary>Makes the next announce of this user answer that a newer archive is stored (another device saved).</summary>
    public void MarkArchiveNewerElsewhere(string userId)
    {
        lock (_gate) _users[userId].ArchiveNewerElsewhere = true;
    }

    public bool TakeArchiveNewer(User user)
    {
        lock (_gate)
        {
            var newer = user.ArchiveNewerElsewhere && user.Archive != null;
            user.ArchiveNewerElsewhere = false;
            return newer;
        }
    }

    public PendingArchive Announce(User user, string summary)
    {
        lock (_gate)
        {
            var pending = new PendingArchive(user.Id, NextId("arc"), summary, "archive/" + Guid.NewGuid().ToString("N"));
            _pendingArchives[pending.Id] = pending;
            _writableKeys.Add(pending.StorageKey);
            return pending;
        }
    }

    /// <summary>Makes an uploaded archive the user's current one; null when it was never announced or uploaded.</summary>
    public Archive? Confirm(User user, string archiveId, long now)
    {
        lock (_gate)
        {
            if (!_pendingArchives.TryGetValue(archiveId, out var pending) || pending.UserId != user.Id) return null;
            if (!_storage.TryGetValue(pending.StorageKey, out var bytes)) return null;
            _pendingArchives.Remove(archiveId);
            _writableKeys.Remove(pending.StorageKey);
            var key = "archive-data/" + Guid.NewGuid().ToString("N");
            _storage[key] = bytes;
            user.Archive = new Archive(pending.Id, pending.Summary, System.Text.Encoding.UTF8.GetString(bytes), now, key);
            return user.Archive;
        }
    }

    // ---- replays ---------------------------------------------------------------------------------

    public Replay RegisterReplay(string userId, JsonObject level)
    {
        lock (_gate)
        {
            var replay = new Replay(NextId("rep"), userId, level, "replay/" + Guid.NewGuid().ToString("N"));
            _replays[replay.Id] = replay;
            _writableKeys.Add(replay.StorageKey);
            return replay;
        }
    }

    public IReadOnlyList<Replay> Replays
    {
        get { lock (_gate) return _replays.Values.ToList(); }
    }

    // ---- storage ---------------------------------------------------------------------------------

    /// <summary>Stores an upload; only keys handed out for upload are writable.</summary>
    public bool Put(string key, byte[] bytes)
    {
        lock (_gate)
        {
            if (!_writableKeys.Contains(key)) return false;
            _storage[key] = bytes;
            return true;
        }
    }

    public byte[]? Get(string key)
    {
        lock (_gate) return _storage.GetValueOrDefault(key);
    }
}
