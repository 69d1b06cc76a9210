/*
 * Defines the device facts that PMLDeviceCommonInfoFetcher forwards to callers from the
 * implementation it holds. A new member needs a body in DeviceCommonInfoDesktop and a forwarding
 * method in the fetcher.
 */
namespace PMLDeviceInfo
{
    /// <summary>Told whether a device-information fetch succeeded.</summary>
    public delegate void PMLDeviceFetchResult(bool success);

    /// <summary>Facts about the device, as one platform answers them.</summary>
    public interface IDeviceCommonInfo
    {
        /// <summary>
        /// The desktop implementation invokes the callback before returning, so callers must be
        /// ready for it beforehand.
        /// </summary>
        void StartFetch(PMLDeviceFetchResult resultHanlder);
        string CountryCode();
        int TimeZone();
        string DeviceId();
        string AdvertiseId();
        string OriginalDeviceId();
        string OriginalAdvertiseId();
        string LocalizedModel();
        string DeviceModel();
        string OSTypeVersion();
        bool IsDeviceOutOfControl();
        string Platform();
        string NewtworkConfig();
        string? Carrier();
        string DeviceSavedUserName();
        string LocalLanguageCode();
        void DeleteUserFromDevice();
        string IsVPN();
        string MCCMNC();
        string IDFA();
    }
}
