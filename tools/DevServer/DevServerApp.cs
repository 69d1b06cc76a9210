/*
 * Builds a web application in which Guard runs ahead of the endpoint handlers: it decrypts the
 * body, checks the signature, records the request, plays a fault if one is waiting, and otherwise
 * leaves the parsed payload in HttpContext.Items for the handlers. Create assembles the
 * application and Map adds the routes; StartLoopbackAsync must start it, because Create can check
 * no more than the "urls" setting. Guard and handlers share one Protocol and one ServiceState,
 * which keeps users, mail, archives and replays. Uploading an archive takes three calls in order:
 * announce it, PUT the bytes to the returned address, then confirm.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.DevServer;

/// <summary>
/// The development server: the maker's user service, game API and storage, in memory, on loopback only.
/// Every service request must carry a valid signature; a wrong one is refused with HTTP 401.
/// </summary>
public static class DevServerApp
{
    /// <summary>
    /// Used when the "urls" setting is missing or blank.
    /// </summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>Builds the server; "--urls" (loopback addresses only) picks where it listens.</summary>
    public static WebApplication Create(string[] args, DevServerOptions options, ServiceState state)
    {
        // The builder folds args into its configuration, which is why "--urls" is read back from
        // there below.
        var builder = WebApplication.CreateSlimBuilder(args);
        builder.Logging.ClearProviders();
        if (options.Verbose) builder.Logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning);
        var urls = builder.Configuration["urls"];
        if (string.IsNullOrWhiteSpace(urls)) urls = DefaultUrl;
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!IsLoopback(url)) throw new ArgumentException($"the development server listens on loopback only, not on {url}");
        }
        builder.WebHost.UseUrls(urls);
        // 8,388,608 bytes; Kestrel fails the read of a larger body, which also bounds what the
        // storage PUT buffers in memory.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = 8 * 1024 * 1024);

        var app = builder.Build();
        var protocol = new Protocol(options.BodyKey, options.RequestIdPrefix);
        // Ends the stalled and endless faults when the server stops; otherwise shutdown would have
        // to wait for them.
        app.Lifetime.ApplicationStopping.Register(() => state.Stopping.Cancel());
        // Runs before the endpoint is executed, so a handler is reached only when Guard calls
        // next.
        app.Use((context, next) => Guard(context, next, protocol, state, options));
        Map(app, protocol, state, options);
        return app;
    }

    // A member written twice is refused while parsing, not later in a handler.
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// Starts the server and checks the addresses it actually listens on: a Kestrel endpoint given on the
    /// command line or in the environment can bind more than "--urls" says. On any address that is not
    /// loopback the server is stopped again and <see cref="InvalidOperationException"/> names it.
    /// </summary>
    public static async Task StartLoopbackAsync(WebApplication app)
    {
        // The real addresses are known only once the server has started, so the check has to
        // follow the start and undo it on failure.
        await app.StartAsync();
        var bound = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
            .Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()?.Addresses.ToList() ?? [];
        var open = bound.Where(a => !IsLoopback(a)).ToList();
        // An empty list is no proof of loopback, so it fails too, with the second message below.
        if (bound.Count > 0 && open.Count == 0) return;
        await app.StopAsync();
        throw new InvalidOperationException(open.Count > 0
            ? "the development server listens on loopback only, but it was bound to " + string.Join(", ", open) + "; stopped"
            : "the development server cannot tell the addresses it listens on; stopped");
    }

    /// <summary>The path under which the game asks the content server for its files.</summary>
    public const string ContentPrefix = "/resources/Zentara/";

    private static bool IsLoopback(string url)
    {
        // "*" and "+" (every address) do not parse as hosts and are refused with the rest.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        // The one name that is accepted. Other names are not resolved, so they fail the address
        // parse below even if they point to this machine.
        if (uri.Host == "localhost") return true;
        return IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }

    // ---- the request guard: log, faults, signature -----------------------------------------------

    /// <summary>Decrypted body of the current request, set by the guard.</summary>
    private sealed class Body
    {
        /// <summary>
        /// Null when the JSON is something other than an object; the Payload method then hands out
        /// an empty object, so handlers need no null check.
        /// </summary>
        public JsonObject? Payload;
    }

    /// <summary>
    /// Keep the order of the steps: recording comes before both the fault and the refusal, so
    /// refused requests are seen as well, and the fault comes before the refusal, so it also plays
    /// on a badly signed request.
    /// </summary>
    private static async Task Guard(HttpContext context, Func<Task> next, Protocol protocol, ServiceState state, DevServerOptions options)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "";
        // Storage and content paths are not service paths: they skip decryption and signature, and
        // their bodies stay unread for the handlers.
        bool service = path.StartsWith("/user-api/", StringComparison.Ordinal) || path.StartsWith("/game-api/", StringComparison.Ordinal);
        string? encrypted = null;
        string? clear = null;
        string? rejection = null;
        // A GET has no body to decrypt, but its signature is still checked below, with encrypted
        // left null.
        if (service && !HttpMethods.IsGet(request.Method))
        {
            // Reads the body to its end and closes it, so service handlers must take their input
            // from Payload, not from the request stream.
            using var reader = new StreamReader(request.Body, Encoding.UTF8);
            var text = await reader.ReadToEndAsync(context.RequestAborted);
            try
            {
                // Text that is not an object, or has no "data", gives null here; a "data" that is
                // not a string, such as 5, throws InvalidOperationException. Both end in the same
                // rejection.
                encrypted = (JsonNode.Parse(text, documentOptions: Strict) as JsonObject)?["data"]?.GetValue<string>();
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
            {
                encrypted = null;
            }
            if (encrypted == null || !protocol.TryDecrypt(encrypted, out clear)) rejection = "the body is not {\"data\": encrypted JSON}";
        }
        // Skipped when the body was already rejected, so the first reason is the one that is
        // recorded and sent.
        if (service && rejection == null) rejection = protocol.CheckSignature(request, encrypted, path.StartsWith("/game-api/", StringComparison.Ordinal));
        // Header names are looked up without regard to case, as HTTP requires; repeated values are
        // joined by commas.
        var headers = request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        state.Record(new SeenRequest(request.Method, path + request.QueryString, headers, clear, rejection));
        if (options.Verbose) Console.WriteLine($"{request.Method} {path}{(rejection == null ? "" : " refused: " + rejection)}");

        var fault = state.TakeFault(path);
        if (fault != null)
        {
            await Apply(context, fault, protocol, state, options);
            return;
        }
        if (rejection != null)
        {
            await Write(context, HttpStatusCode.Unauthorized, protocol.Answer(40100, rejection, null));
            return;
        }
        // Null for a GET and for paths outside the service, which go on without a Body entry.
        if (clear != null)
        {
            try
            {
                context.Items[typeof(Body)] = new Body { Payload = JsonNode.Parse(clear, documentOptions: Strict) as JsonObject };
            }
            catch (JsonException)
            {
                await Write(context, HttpStatusCode.BadRequest, protocol.Answer(40000, "the payload is not a JSON object", null));
                return;
            }
        }
        await next();
    }

    /// <summary>
    /// Answers in place of the handler: Guard returns after this without calling next. Stall, Close
    /// and Endless end by dropping the connection, the other kinds by writing a response.
    /// </summary>
    private static async Task Apply(HttpContext context, Fault fault, Protocol protocol, ServiceState state, DevServerOptions options)
    {
        switch (fault.Kind)
        {
            case FaultKind.Stall:
                // Holds the request for up to 30 seconds without an answer. A client that leaves
                // or a stopping server ends the wait early, and the exception is swallowed so that
                // the abort below is still reached.
                using (var both = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, state.Stopping.Token))
                {
                    try { await Task.Delay(TimeSpan.FromSeconds(30), both.Token); }
                    catch (OperationCanceledException) { }
                }
                context.Abort();
                return;
            case FaultKind.Close:
                context.Abort();
                return;
            case FaultKind.Garbage:
                // Status 200 and a JSON content type around a body that is not JSON, so a client
                // cannot tell from the headers that parsing will fail.
                await Write(context, HttpStatusCode.OK, "<html>\u0000not the protocol");
                return;
            case FaultKind.Status:
                // Sets the HTTP status itself, unlike the code kinds below, which keep HTTP 200
                // and put the error in the answer's code.
                await Write(context, (HttpStatusCode)fault.Status, fault.Body);
                return;
            case FaultKind.Code:
                await Write(context, HttpStatusCode.OK, protocol.Answer(fault.Code, fault.Message, fault.Data));
                return;
            case FaultKind.CodeWithoutData:
                await Write(context, HttpStatusCode.OK, protocol.Answer(fault.Code, fault.Message, null, withData: false));
                return;
            case FaultKind.Damaged:
            {
                var path = context.Request.Path.Value ?? "";
                // A path outside the content prefix has no file to damage and is answered with
                // 404.
                var file = path.StartsWith(ContentPrefix, StringComparison.Ordinal) ? ContentFile(options, path[ContentPrefix.Length..]) : null;
                if (file == null)
                {
                    await Write(context, HttpStatusCode.NotFound, "not found");
                    return;
                }
                var bytes = File.ReadAllBytes(file);
                var patch = fault.Bytes ?? [];
                // Overwrites bytes in the copy in memory, so the file on disk and the length sent
                // stay the same. The patch is cut at the end: at offset 10 of a 12-byte file, a
                // 4-byte patch changes bytes 10 and 11.
                for (int i = 0; i < patch.Length && fault.Offset + i < bytes.Length; i++) bytes[fault.Offset + i] = patch[i];
                context.Response.StatusCode = 200;
                context.Response.ContentType = ContentType(file);
                await context.Response.Body.WriteAsync(bytes);
                return;
            }
            case FaultKind.Endless:
            {
                context.Response.StatusCode = 200;
                context.Response.ContentType = ContentType(context.Request.Path.Value ?? "");
                // 65,536 spaces, sent again and again with no declared length. JSON allows blanks
                // before a value, so a parser finds no error to stop at; the client needs a limit
                // of its own.
                var block = new byte[64 * 1024];
                Array.Fill(block, (byte)' ');
                using var both = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, state.Stopping.Token);
                try
                {
                    while (!both.IsCancellationRequested) await context.Response.Body.WriteAsync(block, both.Token);
                }
                catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException)
                {
                    // The client gave up (as it should) or the server is stopping.
                }
                // Drops the connection instead of closing the response properly, so the client
                // does not take the blanks for a complete body.
                context.Abort();
                return;
            }
        }
    }

    /// <summary>The file of a content path; null for a path outside the content folder, a hidden part or a missing file.</summary>
    private static string? ContentFile(DevServerOptions options, string path)
    {
        if (options.ContentFolder is not { } folder) return null;
        // Ends the root in exactly one separator, so that a neighbour such as /data/content-old
        // does not pass as inside /data/content. The folder must be a full path, because it is
        // compared with one below.
        var root = folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        // Resolves ".." before the comparison: "../x.json" under /data/content/ becomes
        // /data/x.json and is refused. A rooted path replaces the root in Combine and fails the
        // same test.
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root, StringComparison.Ordinal) || path.Split('/').Any(p => p.StartsWith('.')) || !File.Exists(full)) return null;
        return full;
    }

    /// <summary>
    /// The extension is compared with its dot and by case, so ".JSON" falls to the last line.
    /// </summary>
    private static string ContentType(string path) => Path.GetExtension(path) switch
    {
        ".json" => "application/json",
        ".jpg" => "image/jpeg",
        _ => "application/octet-stream",
    };

    /// <summary>
    /// Status and type must be set before the body is written, since the first write sends the
    /// headers.
    /// </summary>
    private static Task Write(HttpContext context, HttpStatusCode status, string body)
    {
        context.Response.StatusCode = (int)status;
        context.Response.ContentType = "application/json";
        return context.Response.WriteAsync(body);
    }

    // ---- endpoints -------------------------------------------------------------------------------

    private static JsonObject Payload(HttpContext context) =>
        (context.Items[typeof(Body)] as Body)?.Payload ?? new JsonObject();

    /// <summary>
    /// Milliseconds since the Unix epoch, in UTC; used for the login time and for stamping
    /// confirmed archives.
    /// </summary>
    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// Taken from the request, so the addresses handed out lead back to the host and port the
    /// client used.
    /// </summary>
    private static string Base(HttpContext context) => context.Request.Scheme + "://" + context.Request.Host;

    /// <summary>
    /// A number comes back as its digits, so 5 gives "5"; a missing member, null, an object or an
    /// array gives "".
    /// </summary>
    private static string Text(JsonObject payload, string member) =>
        payload[member] is JsonValue v ? v.ToString() : "";

    private static void Map(WebApplication app, Protocol protocol, ServiceState state, DevServerOptions options)
    {
        // The HTTP status is 200 whatever the code, so a client must read the code in the body to
        // learn the outcome.
        IResult Ok(int code, string message, JsonNode? data) =>
            Results.Content(protocol.Answer(code, message, data), "application/json", Encoding.UTF8, 200);

        // The clones are needed because a JsonNode can have one parent only: putting the stored
        // node itself into a second answer would throw.
        JsonObject LoginResponse(ServiceState.User user) => new()
        {
            ["user"] = user.Info.DeepClone(),
            ["remote_config"] = options.RemoteConfig.DeepClone(),
            ["utc_time"] = Now(),
        };

        // An unknown id is answered with 20000 and the callback does not run, so callbacks can
        // rely on a user.
        IResult WithUser(string id, Func<ServiceState.User, IResult> then) =>
            state.FindUser(id) is { } user ? then(user) : Ok(20000, "user not found", null);

        // User service: identity.
        app.MapPost("/user-api/v2/user/sign-in", (HttpContext c) => Ok(200, "success", LoginResponse(state.SignUp(Payload(c)))));
        app.MapPost("/user-api/v2/user/login/{user_id}", (string user_id) => WithUser(user_id, u => Ok(200, "success", LoginResponse(u))));
        // "sign-in" would fit {user_id} as well; routing prefers the literal segment, so that
        // request goes to its own handler above.
        app.MapPost("/user-api/v2/user/{user_id}", (string user_id, HttpContext c) =>
            state.UpdateUser(user_id, Payload(c)) is { } u ? Ok(200, "success", LoginResponse(u)) : Ok(20000, "user not found", null));

        // Mail and rewards.
        app.MapGet("/user-api/user/{user_id}/inbox", (string user_id, long? latest_received_time) =>
            WithUser(user_id, u => Ok(200, "success", new JsonObject { ["mails"] = state.Inbox(u, latest_received_time ?? 0) })));
        app.MapPost("/user-api/user/{user_id}/mail", (string user_id, HttpContext c) => WithUser(user_id, u =>
        {
            // The status stays a raw JSON node, which belongs to this payload and therefore has to
            // be cloned into the answer.
            var p = Payload(c);
            var mailId = Text(p, "mail_id");
            return state.SetMailStatus(u, mailId, p["status"])
                ? Ok(200, "success", new JsonObject { ["mail_id"] = mailId, ["status"] = p["status"]?.DeepClone() })
                : Ok(70001, "mail does not exist", null);
        }));
        app.MapPost("/user-api/user/{user_id}/reward/claim", (string user_id, HttpContext c) => WithUser(user_id, u =>
        {
            var mailId = Text(Payload(c), "mail_id");
            // The code is both the outcome and what is sent: 200 carries the reward and the coins
            // as they stand after the claim, 70011 means claimed before. The reward is added
            // without a clone, so it must not have a parent yet.
            var (code, reward) = state.Claim(u, mailId);
            return code == 200
                ? Ok(200, "success", new JsonObject { ["mail_id"] = mailId, ["reward"] = reward, ["coins"] = u.Info["coins"]?.DeepClone() })
                : Ok(code, code == 70011 ? "reward already claimed" : "reward mail does not exist", null);
        }));

        // External accounts.
        app.MapPost("/user-api/user/{user_id}/sdk/sns", (string user_id, HttpContext c) => WithUser(user_id, u =>
        {
            var p = Payload(c);
            var type = Text(p, "type");
            var snsId = Text(p, "sns_id");
            // Type and id together identify the external account, so neither may be empty.
            if (type.Length == 0 || snsId.Length == 0) return Ok(40000, "type and sns_id are required", null);
            // Gives the id of the user who holds the account: the caller if the link is theirs,
            // otherwise someone else, whose data is then returned with code 20201.
            var owner = state.Link(type, snsId, u.Id);
            if (owner == u.Id) return Ok(200, "success", new JsonObject { ["type"] = type, ["sns_id"] = snsId, ["user_id"] = u.Id });
            var ownerUser = state.FindUser(owner)!;
            var answer = LoginResponse(ownerUser);
            // Added in either case; a user without an archive gets an empty archive_url instead of
            // a missing member.
            answer["archive"] = ownerUser.Archive == null
                ? new JsonObject { ["archive_url"] = "" }
                : new JsonObject
                {
                    ["archive_url"] = Base(c) + "/storage/" + ownerUser.Archive.StorageKey,
                    ["summary"] = ownerUser.Archive.Summary,
                    ["archive_time"] = ownerUser.Archive.Time,
                };
            return Ok(20201, "the account belongs to another user", answer);
        }));
        // The user in the path only has to exist; the archive returned is that of the user linked
        // to the external account.
        app.MapPost("/user-api/user/{user_id}/sdk/sns-archive", (string user_id, HttpContext c) => WithUser(user_id, _ =>
        {
            var p = Payload(c);
            var owner = state.LinkedUser(Text(p, "type"), Text(p, "sns_id"));
            if (owner == null) return Ok(20100, "the account is not linked", null);
            return ArchiveAnswer(c, state.FindUser(owner)!);
        }));

        // Cloud archive.
        IResult ArchiveAnswer(HttpContext c, ServiceState.User user)
        {
            // Two separate answers: 40404 when there is no archive, 40405 when there is one with
            // no content.
            if (user.Archive == null) return Ok(40404, "no archive", null);
            if (user.Archive.Content.Length == 0) return Ok(40405, "empty archive", null);
            return Ok(200, "success", new JsonObject
            {
                ["archive_url"] = Base(c) + "/storage/" + user.Archive.StorageKey,
                ["summary"] = user.Archive.Summary,
                ["archive_time"] = user.Archive.Time,
            });
        }

        app.MapGet("/user-api/user/{user_id}/sdk/archive", (string user_id, HttpContext c) => WithUser(user_id, u => ArchiveAnswer(c, u)));
        app.MapPost("/user-api/user/{user_id}/sdk/archive", (string user_id, HttpContext c) => WithUser(user_id, u =>
        {
            var summary = Text(Payload(c), "summary");
            // When true, the upload is turned down before anything is announced, and the answer
            // describes the stored archive. The code below relies on that archive being present.
            if (state.TakeArchiveNewer(u))
            {
                return Ok(40401, "a newer archive is stored", new JsonObject
                {
                    ["archive_url"] = Base(c) + "/storage/" + u.Archive!.StorageKey,
                    ["summary"] = u.Archive.Summary,
                    ["archive_time"] = u.Archive.Time,
                });
            }
            // The client needs both values: the address for the PUT and the id for the
            // archive_status call that completes the upload.
            var pending = state.Announce(u, summary);
            return Ok(200, "success", new JsonObject { ["upload_url"] = Base(c) + "/storage/" + pending.StorageKey, ["archive_id"] = pending.Id });
        }));
        app.MapPost("/user-api/user/{user_id}/sdk/archive_status", (string user_id, HttpContext c) => WithUser(user_id, u =>
        {
            // Null covers both an unknown id and a missing upload. The time is the server's, not
            // one sent by the client.
            var archive = state.Confirm(u, Text(Payload(c), "archive_id"), Now());
            return archive == null
                ? Ok(40000, "the archive was not announced or not uploaded", null)
                : Ok(200, "success", new JsonObject { ["archive_id"] = archive.Id, ["archive_time"] = archive.Time });
        }));

        // Game API: replay registration. The user id may be empty before the first login.
        IResult RegisterReplay(string userId, HttpContext c)
        {
            // The list must not be empty and must start with an object. Its first level is the one
            // registered, and one upload address is returned.
            if (Payload(c)["levels"] is not JsonArray { Count: > 0 } levels || levels[0] is not JsonObject level)
                return Ok(40000, "levels is required", null);
            // Cloned so that the state gets a node that is free of the request's payload.
            var replay = state.RegisterReplay(userId, (JsonObject)level.DeepClone());
            return Ok(200, "success", new JsonObject { ["upload_urls"] = new JsonArray(Base(c) + "/storage/" + replay.StorageKey) });
        }

        // A route parameter does not match an empty segment, so the empty user id needs a route of
        // its own.
        app.MapPost("/game-api/v2/replay/", (HttpContext c) => RegisterReplay("", c));
        app.MapPost("/game-api/v2/replay/{user_id}", (string user_id, HttpContext c) => RegisterReplay(user_id, c));

        // Storage: only keys handed out for upload take a PUT; any stored object can be read.
        app.MapPut("/storage/{**key}", async (string key, HttpContext c) =>
        {
            // Read in full before the state decides on the key, so a refused upload is received
            // too. The "**" in the route lets keys contain slashes.
            using var buffer = new MemoryStream();
            await c.Request.Body.CopyToAsync(buffer, c.RequestAborted);
            return state.Put(key, buffer.ToArray())
                ? Results.Text("stored", "text/plain", Encoding.UTF8, options.StorageUploadStatus)
                : Results.Text("AccessDenied", "text/plain", Encoding.UTF8, 403);
        });
        app.MapGet("/storage/{**key}", (string key) =>
            state.Get(key) is { } bytes
                ? Results.Text(Encoding.UTF8.GetString(bytes), "text/plain", Encoding.UTF8, 200)
                : Results.Text("NoSuchKey", "text/plain", Encoding.UTF8, 404));

        // Without a content folder this route does not exist.
        if (options.ContentFolder != null)
        {
            app.MapGet(ContentPrefix + "{**path}", (string path) =>
            {
                // Only files inside the content folder are served; "..", rooted and hidden parts are not.
                var full = ContentFile(options, path);
                // Refused and missing paths get the same answer.
                if (full == null) return Results.Text("not found", "text/plain", Encoding.UTF8, 404);
                // Read anew for each request, so an edited file is served without a restart.
                return Results.Bytes(File.ReadAllBytes(full), ContentType(full));
            });
        }
        // Guard has run by then, so an unknown service path with a wrong signature gets 401 and
        // not this 404.
        app.MapFallback((HttpContext c) => Results.Text("no such endpoint: " + c.Request.Method + " " + c.Request.Path, "text/plain", Encoding.UTF8, 404));
    }
}
