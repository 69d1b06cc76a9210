using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PMUserService
{
    /// <summary>
    /// The JSON text of what goes on the wire to the maker's services. The peer's writer leaves
    /// non-ASCII letters and "+" as they are, so ours does too ("Zoë", not "Zo\u00EB"); quotes,
    /// backslashes and control characters are still escaped.
    /// </summary>
    public static class WireJson
    {
        private static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

        public static string Write(JsonNode node) => node.ToJsonString(Options);
    }
}
