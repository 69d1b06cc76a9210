using System.Net;

namespace PMUserService
{
    /// <summary>
    /// The rule for addresses the service hands out for uploads and downloads: https, or plain http to a
    /// loopback address, and only to a host the settings list. Anything else is never contacted.
    /// </summary>
    public static class StorageAddress
    {
        public const string NotAllowedMessage = "storage address not allowed";

        public static bool IsAllowed(string? address) => IsAllowed(address, ServiceSettings.StorageHosts);

        public static bool IsAllowed(string? address, IReadOnlyList<string> allowedHosts)
        {
            if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
            if (uri.UserInfo.Length > 0) return false;
            bool secure = uri.Scheme == Uri.UriSchemeHttps;
            bool loopbackHttp = uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri);
            if (!secure && !loopbackHttp) return false;
            var host = uri.IdnHost.Trim('[', ']');
            foreach (var entry in allowedHosts)
            {
                var allowed = entry.Trim('[', ']');
                bool match = allowed.StartsWith('.')
                    ? host.Length > allowed.Length && host.EndsWith(allowed, StringComparison.OrdinalIgnoreCase)
                    : string.Equals(host, allowed, StringComparison.OrdinalIgnoreCase);
                if (match) return true;
            }
            return false;
        }

        private static bool IsLoopback(Uri uri) =>
            uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
    }
}
