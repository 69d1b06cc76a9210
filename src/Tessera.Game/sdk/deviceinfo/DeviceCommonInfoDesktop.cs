using Tessera.Engine.Platform;

namespace PMLDeviceInfo
{
    /// <summary>
    /// The implementation for builds without the phone's native bridge: fixed answers, except the device id and
    /// advertising id, which are this installation's own (made once at random and kept in the data folder).
    /// </summary>
    public class DeviceCommonInfoDesktop : IDeviceCommonInfo
    {
        public const string SavedUserName = "Player";

        public void StartFetch(PMLDeviceFetchResult resultHanlder) => resultHanlder?.Invoke(true);
        public string CountryCode() => "US";
        public int TimeZone() => 8;
        public string DeviceId() => DeviceFacts.DeviceId;
        public string AdvertiseId() => DeviceFacts.AdvertisingId;
        public string OriginalDeviceId() => DeviceId();
        public string OriginalAdvertiseId() => AdvertiseId();
        public string LocalizedModel() => "iPhone";
        public string DeviceModel() => "Black001中文";
        public string OSTypeVersion() => "11.2";
        public bool IsDeviceOutOfControl() => false;
        public string Platform() => "Android";
        public string NewtworkConfig() => "Without_NetHelper";
        public string? Carrier() => null;
        public string DeviceSavedUserName() => SavedUserName;
        public string LocalLanguageCode() => "US";

        public void DeleteUserFromDevice()
        {
        }

        public string IsVPN() => "false";
        public string MCCMNC() => "";
        public string IDFA() => "";
    }
}
