using PMUserService.Utils;
using Tessera.Engine;

namespace PMUserService
{
    /// <summary>
    /// The game's one way to the maker's user service. It forwards every operation unchanged to the
    /// implementation chosen when it is first used. Phones reach the service through the platform's native
    /// module; this desktop has none, so the facade runs the HTTP implementation
    /// (<see cref="PMUserServiceSDKEditor"/>), whose callbacks arrive on the main thread.
    /// </summary>
    public class PMUserServiceSDK : PMSingleton<PMUserServiceSDK>
    {
        public const string VERSION = "4.3";

        /// <summary>Where earlier versions of the client kept the user id (in the engine's preference store).</summary>
        public const string kV1UserIdPlayserPrefs = "com.pelmo.sdk.userservice.unityplugin.editor.user_id";

        private readonly IPMUserServiceSDK m_UserServiceSDK;

        public PMUserServiceSDK()
            : this(PMUserServiceSDKEditor.Create())
        {
        }

        internal PMUserServiceSDK(IPMUserServiceSDK implementation)
        {
            m_UserServiceSDK = implementation;
            if (!string.IsNullOrWhiteSpace(m_UserServiceSDK.GetUserId())) return;
            var earlier = Prefs.GetString(kV1UserIdPlayserPrefs, "");
            if (string.IsNullOrWhiteSpace(earlier)) return;
            m_UserServiceSDK.SyncUserId(earlier);
            // The id now lives in the client's owner-only store; the readable copy goes.
            Prefs.DeleteKey(kV1UserIdPlayserPrefs);
            Prefs.Save();
        }

        public string GetUserId() => m_UserServiceSDK.GetUserId();
        public void SetBaseUrlString(string baseUrlString) => m_UserServiceSDK.SetBaseUrlString(baseUrlString);
        public void SetCustomerUserId(string? customerUserId) => m_UserServiceSDK.SetCustomerUserId(customerUserId);
        public void SetAppsflyerDeviceId(string? appsflyerDeviceId) => m_UserServiceSDK.SetAppsflyerDeviceId(appsflyerDeviceId);
        public void SetDeviceToken(string? deviceToken) => m_UserServiceSDK.SetDeviceToken(deviceToken);
        public void SetForceDefineEnv(PMForceDefineEnv forceDefineEnv) => m_UserServiceSDK.SetForceDefineEnv(forceDefineEnv);
        public string GetUserInfo() => m_UserServiceSDK.GetUserInfo();
        public string GetOnlineParams() => m_UserServiceSDK.GetOnlineParams();
        public void SetUserId(string userId, PMUserServiceResult callback) => m_UserServiceSDK.SetUserId(userId, callback);
        public void UpdateUserInfo(string userInfo, PMUserServiceResult callback) => m_UserServiceSDK.UpdateUserInfo(userInfo, callback);
        public void Login(PMUserServiceResult callback) => m_UserServiceSDK.Login(callback);
        public void FetchMails(long latestReceivedTime, PMUserServiceResult callback) => m_UserServiceSDK.FetchMails(latestReceivedTime, callback);
        public void UpdateMailStatus(IDictionary<string, object?> parameters, PMUserServiceResult callback) => m_UserServiceSDK.UpdateMailStatus(parameters, callback);
        public void ClaimReward(IDictionary<string, object?> parameters, PMUserServiceResult callback) => m_UserServiceSDK.ClaimReward(parameters, callback);

        public void LinkThirdPartyAccount(PMUserServiceThirdPartyType type, string snsId, PMUserServiceResult callback) =>
            m_UserServiceSDK.LinkThirdPartyAccount(PMUserServiceCodes.TypeText(type), snsId, callback);

        public void FetchArchive(PMUserServiceResult callback) => m_UserServiceSDK.FetchArchive(callback);

        public void FetchThirdPartyArchive(PMUserServiceThirdPartyType type, string snsId, PMUserServiceResult callback) =>
            m_UserServiceSDK.FetchThirdPartyArchive(PMUserServiceCodes.TypeText(type), snsId, callback);

        public void SaveArchive(string summary, string content, PMUserServiceResult callback) => m_UserServiceSDK.SaveArchive(summary, content, callback);
        public void SyncArchive(PMUserServiceResult callback) => m_UserServiceSDK.SyncArchive(callback);
    }
}
