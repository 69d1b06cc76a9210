using PMCommon;
using Tessera.Engine;

namespace PMLDeviceInfo
{
    /// <summary>
    /// The one way the maker's client code reads device facts. It forwards to the implementation chosen when the
    /// class is first used — the desktop one here, as no native bridge exists — and derives the device group.
    /// </summary>
    public static class PMLDeviceCommonInfoFetcher
    {
        public const string GroupKey = "Umeng_first_launch_time1";

        private static IDeviceCommonInfo commonInfo = new DeviceCommonInfoDesktop();

        static PMLDeviceCommonInfoFetcher()
        {
            Singletons.OnReset(static () => commonInfo = new DeviceCommonInfoDesktop());
        }

        public static void StartFetch(PMLDeviceFetchResult resultHanlder) => commonInfo.StartFetch(resultHanlder);
        public static string CountryCode() => commonInfo.CountryCode();
        public static int TimeZone() => commonInfo.TimeZone();
        public static string DeviceId() => commonInfo.DeviceId();
        public static string AdvertiseId() => commonInfo.AdvertiseId();
        public static string OriginalDeviceId() => commonInfo.OriginalDeviceId();
        public static string OriginalAdvertiseId() => commonInfo.OriginalAdvertiseId();
        public static string LocalizedModel() => commonInfo.LocalizedModel();
        public static string DeviceModel() => commonInfo.DeviceModel();
        public static string OSTypeVersion() => commonInfo.OSTypeVersion();
        public static bool IsDeviceOutOfControl() => commonInfo.IsDeviceOutOfControl();
        public static string Platform() => commonInfo.Platform();
        public static string NewtworkConfig() => commonInfo.NewtworkConfig();
        public static string? Carrier() => commonInfo.Carrier();
        public static string DeviceSavedUserName() => commonInfo.DeviceSavedUserName();
        public static string LocalLanguageCode() => commonInfo.LocalLanguageCode();
        public static void DeleteUserFromDevice() => commonInfo.DeleteUserFromDevice();
        public static string IsVPN() => commonInfo.IsVPN();
        public static string MCCMNC() => commonInfo.MCCMNC();
        public static string IDFA() => commonInfo.IDFA();

        /// <summary>The device group, "group_1" to "group_4": made once from the device id, then read back.</summary>
        public static string UmengChannelString()
        {
            if (Prefs.HasKey(GroupKey)) return Prefs.GetString(GroupKey, "");
            var group = GroupOf(DeviceId() ?? "");
            SetUmengChannelString(group);
            return group;
        }

        /// <summary>The last three hexadecimal digits of the id's MD5, modulo 4, plus 1.</summary>
        public static string GroupOf(string deviceId)
        {
            var hash = deviceId.CalculateMD5Hash();
            var n = Convert.ToInt32(hash[^3..], 16) % 4 + 1;
            return "group_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        public static void SetUmengChannelString(string channel)
        {
            Prefs.SetString(GroupKey, channel ?? "");
            Prefs.Save();
        }
    }
}
