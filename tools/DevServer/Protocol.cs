using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Tessera.DevServer;

/// <summary>
/// The service side of the wire format, written on its own so that it checks the game's client rather
/// than repeating it: AES-128-ECB/PKCS7 bodies in Base64 under the body key, and the "Request-Id"
/// signature over prefix, platform, bundle id, version, timestamp and body.
/// </summary>
public sealed class Protocol(string bodyKey, string requestIdPrefix)
{
    private readonly byte[] _key = KeyBytes(bodyKey);

    private static byte[] KeyBytes(string key)
    {
        var bytes = Encoding.ASCII.GetBytes(key ?? "");
        if (bytes.Length != 16) throw new ArgumentException("the body key must be 16 ASCII characters");
        return bytes;
    }

    public string Encrypt(string text)
    {
        using var aes = Aes.Create();
        aes.Key = _key;
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(text), PaddingMode.PKCS7));
    }

    public bool TryDecrypt(string? base64, out string text)
    {
        text = "";
        if (string.IsNullOrEmpty(base64)) return false;
        try
        {
            using var aes = Aes.Create();
            aes.Key = _key;
            text = Encoding.UTF8.GetString(aes.DecryptEcb(Convert.FromBase64String(base64), PaddingMode.PKCS7));
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return false;
        }
    }

    /// <summary>The signature a request must carry; <paramref name="lastPart"/> is the encrypted body, or the GET form.</summary>
    public string ExpectedRequestId(string platform, string bundleId, string version, string timestamp, string lastPart)
    {
        var text = $"{requestIdPrefix}_{platform}_{bundleId}_{version}_{timestamp}_{lastPart}";
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(text));
        var hex = new StringBuilder(32);
        foreach (var b in digest) hex.Append(b.ToString("x2"));
        return Convert.ToBase64String(Encoding.ASCII.GetBytes(hex.ToString()));
    }

    /// <summary>
    /// Checks the signed headers. The user service signs a GET with an empty last part and sends
    /// "Sdk-Version"; the game API signs a GET with one space and has no "Sdk-Version".
    /// </summary>
    public string? CheckSignature(HttpRequest request, string? encryptedBody, bool gameApi)
    {
        string Header(string name) => request.Headers.TryGetValue(name, out var v) ? v.ToString() : "";
        var platform = Header("Platform");
        var timestamp = Header("Timestamp");
        var requestId = Header("Request-Id");
        if (platform != "android") return "Platform must be android";
        if (timestamp.Length == 0 || requestId.Length == 0) return "Timestamp and Request-Id are required";
        if (Header("Bundle-Id").Length == 0 || Header("Client-Version").Length == 0 || Header("App-Name").Length == 0)
            return "Bundle-Id, Client-Version and App-Name are required";
        if (gameApi)
        {
            if (request.Headers.ContainsKey("Sdk-Version")) return "the game API takes no Sdk-Version";
            if (!long.TryParse(timestamp, out _)) return "the game API's Timestamp is whole milliseconds";
        }
        else if (Header("Sdk-Version").Length == 0)
        {
            return "Sdk-Version is required";
        }
        var lastPart = HttpMethods.IsGet(request.Method) ? (gameApi ? " " : "") : encryptedBody ?? "";
        var expected = ExpectedRequestId(platform, Header("Bundle-Id"), Header("Client-Version"), timestamp, lastPart);
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(requestId))
            ? null
            : "Request-Id does not match";
    }

    /// <summary>
    /// An answer of the service API: {"code", "message", "data": encrypted JSON}. The service sends "data"
    /// with every code (an empty object when there is nothing to say); <paramref name="withData"/> false
    /// leaves it out, to try a client on a broken answer.
    /// </summary>
    public string Answer(int code, string message, JsonNode? data, bool withData = true)
    {
        var answer = new JsonObject { ["code"] = code, ["message"] = message };
        if (withData) answer["data"] = Encrypt((data ?? new JsonObject()).ToJsonString());
        return answer.ToJsonString();
    }
}
