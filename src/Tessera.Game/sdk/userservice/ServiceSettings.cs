using Tessera.Engine;

namespace PMUserService
{
    /// <summary>
    /// Deployment settings of the maker's service clients. Host templates hold a scheme and a host in which
    /// "~" stands for the base domain (<see cref="Global.Base_Url"/>): "https://user.~" becomes
    /// "https://user.example.com". A template without "~" is used as it stands (a development server).
    /// </summary>
    public static class ServiceSettings
    {
        public const string ProductHostSetting = "UserServiceProductHost";
        public const string DevelopHostSetting = "UserServiceDevelopHost";
        /// <summary>true selects the development endpoints of the user service.</summary>
        public const string TestModeSetting = "UserServiceTestMode";
        /// <summary>The signature prefix the service shares with the client.</summary>
        public const string RequestIdPrefixSetting = "RequestIdPrefix";
        /// <summary>Comma-separated hosts that storage addresses from the service may name; ".example.com" allows its subdomains.</summary>
        public const string StorageHostsSetting = "StorageHosts";

        public static string BodyKey => Settings.GetString(ConfigManager.ServiceBodyKeySetting, "");
        public static string RequestIdPrefix => Settings.GetString(RequestIdPrefixSetting, "");
        public static bool IsTestMode => Settings.GetBool(TestModeSetting, false);

        public static string HostTemplate(bool develop) =>
            Settings.GetString(develop ? DevelopHostSetting : ProductHostSetting, "").Trim().TrimEnd('/');

        /// <summary>
        /// Scheme and host of an environment with the base domain put in, or null when no usable address can
        /// be made (no template, or a template that needs a base domain and none is set).
        /// </summary>
        public static string? ResolveHost(bool develop, string? baseUrl)
        {
            var template = HostTemplate(develop);
            if (template.Length == 0) return null;
            if (template.Contains('~'))
            {
                if (string.IsNullOrWhiteSpace(baseUrl)) return null;
                template = template.Replace("~", baseUrl.Trim().TrimEnd('/'));
            }
            if (!Uri.TryCreate(template, UriKind.Absolute, out var uri) || uri.Host.Length == 0
                || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
                return null;
            return template;
        }

        public static IReadOnlyList<string> StorageHosts =>
            Settings.GetString(StorageHostsSetting, "")
                .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>Connect and overall time-outs of the user service and of storage transfers.</summary>
    public static class ServiceTimeouts
    {
        public static readonly TimeSpan DefaultConnect = TimeSpan.FromSeconds(5);
        public static readonly TimeSpan DefaultRequest = TimeSpan.FromSeconds(15);
        public static readonly TimeSpan DefaultStorage = TimeSpan.FromSeconds(60);

        public static TimeSpan Connect { get; set; } = DefaultConnect;
        /// <summary>Whole exchange with the service API, connect included.</summary>
        public static TimeSpan Request { get; set; } = DefaultRequest;
        /// <summary>Whole upload or download of a storage address.</summary>
        public static TimeSpan Storage { get; set; } = DefaultStorage;

        static ServiceTimeouts()
        {
            Singletons.OnReset(static () =>
            {
                Connect = DefaultConnect;
                Request = DefaultRequest;
                Storage = DefaultStorage;
            });
        }
    }
}
