using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessera.Engine;

namespace PMUserService
{
    // The transport of the HTTP implementation: endpoints, the request record, body encryption, signed
    // headers, and the three routines that turn an answer into exactly one success or failure call.
    public partial class PMUserServiceSDKEditor
    {
        /// <summary>One request as the operations fill it.</summary>
        public sealed class HttpRequest
        {
            /// <summary>The complete address.</summary>
            public string endpoint = "";
            /// <summary>"GET", "POST" or "PUT".</summary>
            public string method = "GET";
            /// <summary>The signed headers, in order; none for storage addresses.</summary>
            public OrderedDictionary<string, string>? headers;
            /// <summary>Sent as its UTF-8 bytes; none for GET.</summary>
            public string? body;
            /// <summary>The operation's name in log lines (addresses are not logged).</summary>
            internal string label = "";
        }

        /// <summary>The paths of the service API; the host comes from the settings (<see cref="ServiceSettings"/>).</summary>
        public static class EndpointConst
        {
            public const string kUserServiceSignUp = "/user-api/v2/user/sign-in";
            public const string kUserServiceLogin = "/user-api/v2/user/login/{user_id}";
            public const string kUserServiceUpdateUserData = "/user-api/v2/user/{user_id}";
            public const string kUserServiceFetchMail = "/user-api/user/{user_id}/inbox";
            public const string kUserServiceUpdateMailStatus = "/user-api/user/{user_id}/mail";
            public const string kUserServiceClaimReward = "/user-api/user/{user_id}/reward/claim";
            public const string kUserServiceBindSNS = "/user-api/user/{user_id}/sdk/sns";
            public const string kUserServicePreArchive = "/user-api/user/{user_id}/sdk/archive";
            public const string kUserServicePostArchive = "/user-api/user/{user_id}/sdk/archive_status";
            public const string kUserServiceFetchArchive = "/user-api/user/{user_id}/sdk/archive";
            public const string kUserServiceFetchThirdPartyArchive = "/user-api/user/{user_id}/sdk/sns-archive";
        }

        /// <summary>Milliseconds since 1970-01-01 UTC with the fraction, from the engine's wall clock.</summary>
        public static class TimeUtils
        {
            private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

            public static double CurrentTime() => (Time.UtcNow - Epoch).TotalMilliseconds;

            /// <summary>
            /// The "Timestamp" text: the general format with at most 15 significant digits (13 integer digits
            /// and up to two decimals today), in the current culture, as the service expects.
            /// </summary>
            public static string TimeText(double milliseconds) => milliseconds.ToString("G15", CultureInfo.CurrentCulture);
        }

        /// <summary>
        /// The address of an operation: the host of the selected environment, then the path with the user id
        /// put in (escaped, so an id cannot change the path). Null when no host is configured.
        /// </summary>
        internal string? Endpoint(string path, string? userId)
        {
            var host = ServiceSettings.ResolveHost(isTestMode, baseUrlString);
            if (host == null) return null;
            return host + path.Replace("{user_id}", Uri.EscapeDataString(userId ?? ""));
        }

        /// <summary>The payload written as JSON and encrypted with the body key; null when the key is unusable.</summary>
        public static string? GetEncryptBody(JsonNode payload)
        {
            try
            {
                return ConfigManager.AESCipher.aesEncryptString(WireJson.Write(payload), ServiceSettings.BodyKey);
            }
            catch (Exception e) when (e is ArgumentException or CryptographicException)
            {
                ServiceLog.Error($"the body cannot be encrypted: {ConfigManager.ServiceBodyKeySetting} must be 16 ASCII characters");
                return null;
            }
        }

        /// <summary>The request body of the service API: {"data": encrypted payload}.</summary>
        internal static string WrapBody(string encrypted) => WireJson.Write(new JsonObject { ["data"] = encrypted });

        /// <summary>The signed headers, in the order the service reads them.</summary>
        public static OrderedDictionary<string, string> GetHeaders(string method, string? encryptBody)
        {
            var time = TimeUtils.TimeText(TimeUtils.CurrentTime());
            var lastPart = method == "GET" ? "" : encryptBody ?? "";
            return new OrderedDictionary<string, string>
            {
                ["Platform"] = RequestSignature.Platform,
                ["Bundle-Id"] = Application.Identifier,
                ["Client-Version"] = Application.Version,
                ["Timestamp"] = time,
                ["App-Name"] = Application.ProductName,
                ["Sdk-Version"] = PMUserServiceSDK.VERSION,
                ["Request-Id"] = RequestSignature.Compute(ServiceSettings.RequestIdPrefix, Application.Identifier, Application.Version, time, lastPart),
                ["Content-Type"] = "application/json",
            };
        }

        /// <summary>A signed POST of an encrypted payload; null when the payload cannot be encrypted.</summary>
        internal static HttpRequest? SignedPost(string endpoint, JsonNode payload, string label)
        {
            var encrypted = GetEncryptBody(payload);
            if (encrypted == null) return null;
            return new HttpRequest { endpoint = endpoint, method = "POST", headers = GetHeaders("POST", encrypted), body = WrapBody(encrypted), label = label };
        }

        internal static HttpRequest SignedGet(string endpoint, string label) =>
            new() { endpoint = endpoint, method = "GET", headers = GetHeaders("GET", null), label = label };

        private Task<ServiceAnswer> Send(HttpRequest request, TimeSpan overall) =>
            ServiceHttp.SendAsync(request.endpoint, request.method, request.headers,
                request.body == null ? null : Encoding.UTF8.GetBytes(request.body), ServiceTimeouts.Connect, overall);

        internal readonly record struct ServiceReply(int Code, string? Message, string? Data);

        /// <summary>Reads {"code", "message", "data"}; "code" may be a number or numeric text.</summary>
        internal static bool TryReadReply(string text, out ServiceReply reply)
        {
            reply = default;
            try
            {
                Tessera.Engine.DataFile.Validate(text);
                using var doc = JsonDocument.Parse(text);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("code", out var codeElement)) return false;
                int code;
                if (codeElement.ValueKind == JsonValueKind.Number) { if (!codeElement.TryGetInt32(out code)) return false; }
                else if (codeElement.ValueKind == JsonValueKind.String) { if (!int.TryParse(codeElement.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out code)) return false; }
                else return false;
                string? message = root.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString() : null;
                string? data = root.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString() : null;
                reply = new ServiceReply(code, message, data);
                return true;
            }
            catch (JsonException)
            {
                return false;
            }
        }

        private static bool TryDecrypt(string? data, out string text)
        {
            text = "";
            if (data == null) return false;
            try
            {
                text = ConfigManager.AESCipher.aesDecryptString(data, ServiceSettings.BodyKey);
                return true;
            }
            catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
            {
                return false;
            }
        }

        private static string Unreadable(HttpRequest request, ServiceAnswer answer)
        {
            ServiceLog.Warning($"{request.label}: unreadable answer (HTTP {answer.Status}, {ServiceLog.Size(answer.Text)})");
            return "unreadable answer";
        }

        /// <summary>
        /// User, login, mail and reward requests: success(HTTP status, decrypted data) when the answer's code is
        /// 200; failure(code, message) otherwise. A transport failure or an unreadable answer fails with -1.
        /// </summary>
        internal void Request(HttpRequest request, Action<int, string> success, Action<int, string> failure)
        {
            StartRoutine(ServiceHttp.Await(Send(request, ServiceTimeouts.Request), answer =>
            {
                if (!answer.Answered)
                {
                    ServiceLog.Warning($"{request.label}: no answer ({answer.Error})");
                    failure((int)PMUserServiceCode.SDKInternalError, answer.Error);
                    return;
                }
                if (!TryReadReply(answer.Text, out var reply))
                {
                    failure((int)PMUserServiceCode.SDKInternalError, Unreadable(request, answer));
                    return;
                }
                bool failed = answer.Status >= 400;
                if (failed || reply.Code != 200)
                {
                    failure(reply.Code, reply.Message ?? "");
                    return;
                }
                if (!TryDecrypt(reply.Data, out var text))
                {
                    failure((int)PMUserServiceCode.SDKInternalError, Unreadable(request, answer));
                    return;
                }
                success(answer.Status, text);
            }));
        }

        /// <summary>
        /// Archive and account-linking requests: success(answer code, decrypted data) for every readable answer
        /// (the operations branch on the code); failure(HTTP status, message) for a failed status, no answer
        /// (status 0) or an unreadable one.
        /// </summary>
        internal void NewRequest(HttpRequest request, Action<int, string> success, Action<int, string> failure)
        {
            StartRoutine(ServiceHttp.Await(Send(request, ServiceTimeouts.Request), answer =>
            {
                if (!answer.Answered)
                {
                    ServiceLog.Warning($"{request.label}: no answer ({answer.Error})");
                    failure(0, answer.Error);
                    return;
                }
                if (!TryReadReply(answer.Text, out var reply))
                {
                    failure(answer.Status, Unreadable(request, answer));
                    return;
                }
                if (answer.Status >= 400)
                {
                    failure(answer.Status, reply.Message ?? "");
                    return;
                }
                if (!TryDecrypt(reply.Data, out var text))
                {
                    failure(answer.Status, Unreadable(request, answer));
                    return;
                }
                success(reply.Code, text);
            }));
        }

        /// <summary>
        /// Uploads to and downloads from the storage addresses the service returns, without headers:
        /// success(status, raw text) for a 2xx answer, failure(status, raw text) otherwise. Addresses outside
        /// the storage rule (<see cref="StorageAddress"/>) fail at once without being contacted.
        /// </summary>
        internal void S3Request(HttpRequest request, Action<int, string> success, Action<int, string> failure)
        {
            if (!StorageAddress.IsAllowed(request.endpoint))
            {
                ServiceLog.Warning($"{request.label}: storage host {ServiceLog.Host(request.endpoint)} is not allowed");
                failure(0, StorageAddress.NotAllowedMessage);
                return;
            }
            var body = request.body == null ? null : Encoding.UTF8.GetBytes(request.body);
            var exchange = ServiceHttp.SendAsync(request.endpoint, request.method, null, body, ServiceTimeouts.Connect, ServiceTimeouts.Storage);
            StartRoutine(ServiceHttp.Await(exchange, answer =>
            {
                if (!answer.Answered)
                {
                    ServiceLog.Warning($"{request.label}: no answer ({answer.Error})");
                    failure(0, answer.Error);
                }
                // Redirects are not followed, so only a 2xx answer carries the stored text.
                else if (answer.IsSuccessStatus) success(answer.Status, answer.Text);
                else failure(answer.Status, answer.Text);
            }));
        }
    }
}
