/*
 * Lets the PMUserServiceSDK facade hand its calls to whichever implementation it was constructed
 * with, so game code does not depend on how the service is reached.
 */
namespace PMUserService
{
    /// <summary>
    /// One implementation of the user-service client. Getters return text; every asynchronous operation
    /// answers once through its callback. Kinds of external accounts travel as lower-case text.
    /// </summary>
    public interface IPMUserServiceSDK
    {
        string GetUserId();
        /// <summary>
        /// Takes no callback. The facade's constructor calls it when GetUserId is blank and an id
        /// is found under the earlier preference key, then deletes that key, so the id must be kept
        /// by the time this returns.
        /// </summary>
        void SyncUserId(string userId);
        void SetBaseUrlString(string baseUrlString);
        void SetCustomerUserId(string? customerUserId);
        void SetAppsflyerDeviceId(string? appsflyerDeviceId);
        void SetDeviceToken(string? deviceToken);
        void SetForceDefineEnv(PMForceDefineEnv forceDefineEnv);
        string GetUserInfo();
        string GetOnlineParams();
        void SetUserId(string userId, PMUserServiceResult callback);
        void UpdateUserInfo(string userInfo, PMUserServiceResult callback);
        void Login(PMUserServiceResult callback);
        void FetchMails(long latestReceivedTime, PMUserServiceResult callback);
        void UpdateMailStatus(IDictionary<string, object?> parameters, PMUserServiceResult callback);
        void ClaimReward(IDictionary<string, object?> parameters, PMUserServiceResult callback);
        /// <summary>
        /// The facade turns its enum into this text with PMUserServiceCodes.TypeText before
        /// calling.
        /// </summary>
        void LinkThirdPartyAccount(string type, string snsId, PMUserServiceResult callback);
        void FetchArchive(PMUserServiceResult callback);
        void FetchThirdPartyArchive(string type, string snsId, PMUserServiceResult callback);
        void SaveArchive(string summary, string content, PMUserServiceResult callback);
        void SyncArchive(PMUserServiceResult callback);
    }
}
