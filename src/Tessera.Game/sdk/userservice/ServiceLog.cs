using Tessera.Engine;

namespace PMUserService
{
    /// <summary>
    /// The service clients' log lines. They carry codes, lengths and shortened ids; never tokens, keys,
    /// e-mail addresses, whole answers or signed storage addresses.
    /// </summary>
    public static class ServiceLog
    {
        public static void Info(string message) => Log.Info("[UserService] " + message);
        public static void Warning(string message) => Log.Warning("[UserService] " + message);
        public static void Error(string message) => Log.Error("[UserService] " + message);

        /// <summary>The first four characters of an id and its length: enough to tell users apart in a log.</summary>
        public static string Id(string? id)
        {
            if (string.IsNullOrEmpty(id)) return "(none)";
            return id.Length <= 4 ? $"****({id.Length})" : $"{id[..4]}…({id.Length})";
        }

        /// <summary>A text by its length only.</summary>
        public static string Size(string? text) => text == null ? "(none)" : $"{text.Length} chars";

        /// <summary>An address by its host only: the path and query of a signed address are its secret.</summary>
        public static string Host(string? address) =>
            Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.Host : "(invalid address)";
    }
}
