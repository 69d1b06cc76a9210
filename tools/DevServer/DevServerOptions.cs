using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.DevServer;

/// <summary>The shared secrets of the protocol and what the login hands out as remote configuration.</summary>
public sealed class DevServerOptions
{
    public required string BodyKey { get; init; }
    public required string RequestIdPrefix { get; init; }

    /// <summary>The login answer's "remote_config"; empty switch records by default.</summary>
    public JsonObject RemoteConfig { get; init; } = new()
    {
        ["switchers_config"] = new JsonObject(),
        ["switchers_config_zentara"] = new JsonObject(),
    };

    /// <summary>Status of a successful storage upload (the client takes any 2xx).</summary>
    public int StorageUploadStatus { get; init; } = 200;

    /// <summary>Writes request lines to the console.</summary>
    public bool Verbose { get; init; }

    /// <summary>A folder served read-only as the content server ("/resources/Zentara/" + its relative paths); none when null.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>
    /// The game's own settings: assets/settings.json found above the program or the working folder,
    /// overlaid by TESSERA_&lt;key&gt; environment variables, as the game reads them.
    /// </summary>
    public static DevServerOptions FromGameSettings(string? remoteConfigFile, bool verbose, string? contentFolder = null)
    {
        var settings = ReadSettings();
        string Get(string key) => Environment.GetEnvironmentVariable("TESSERA_" + key)
            ?? (settings.TryGetPropertyValue(key, out var v) && v is JsonValue s ? s.ToString() : "");
        var remote = new JsonObject { ["switchers_config"] = new JsonObject(), ["switchers_config_zentara"] = new JsonObject() };
        if (remoteConfigFile != null)
        {
            remote = JsonNode.Parse(File.ReadAllText(remoteConfigFile)) as JsonObject
                ?? throw new JsonException($"{remoteConfigFile} does not hold a JSON object");
        }
        var content = contentFolder == null ? null : FindFolder(contentFolder) ?? throw new ArgumentException($"no content folder at {contentFolder}");
        return new DevServerOptions
        {
            BodyKey = Get("ServiceBodyKey"), RequestIdPrefix = Get("RequestIdPrefix"), RemoteConfig = remote, Verbose = verbose,
            ContentFolder = content,
        };
    }

    // `dotnet run --project tools/DevServer` runs in the project's folder: a relative folder such as the
    // checkout's "content" is also looked for above it, as the game looks for its assets.
    private static string? FindFolder(string folder)
    {
        if (Directory.Exists(folder)) return Path.GetFullPath(folder);
        if (Path.IsPathRooted(folder)) return null;
        for (var dir = Directory.GetParent(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, folder);
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static JsonObject ReadSettings()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var file = Path.Combine(dir.FullName, "assets", "settings.json");
                if (!File.Exists(file)) continue;
                return JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }) as JsonObject
                    ?? new JsonObject();
            }
        }
        return new JsonObject();
    }
}
