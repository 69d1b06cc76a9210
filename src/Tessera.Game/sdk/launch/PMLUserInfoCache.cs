/*
 * Keeps one current user record in memory, mirrors it to the device and tells registered callbacks
 * when it changes. The constructor loads the saved record through LocalUser, so CurrentUser has a
 * value before a login answers. Login answers arrive at ReloadUser directly, and setUser and
 * userCardClaimed parse JSON and pass it there too; it replaces the record, saves it and then runs
 * the observers. UpdateCoinsInfo is the lighter path: it changes the coins in memory and tells the
 * coin observers without saving.
 */
using System.Text.Json;
using PMLDeviceInfo;
using PMUserService;
using Tessera.Engine;

namespace PMLClient
{
    /// <summary>
    /// The user record of the maker's user service kept on the device, so the user id is known before a
    /// run's login answers. Filled by every login and re-login; saved as JSON under
    /// "unity_local_user_info" in the owner-only service store. Main thread only.
    /// </summary>
    public class PMLUserInfoCache : SingletonClass<PMLUserInfoCache>
    {
        public const string PMLMessageSetUser = "set_user";
        public const string PMLMessageUserCardClaimed = "user_card_claimed";
        public const string UNITY_LOCAL_SAVED_USER_INFO_KEY = "unity_local_user_info";

        private readonly List<Action> userFirstLoadedObservers = new();
        private readonly List<Action> userReLoadedObservers = new();
        private readonly List<Action> coinsChangedObservers = new();
        private readonly List<Action> userClaimCardObservers = new();
        /// <summary>
        /// Not null once constructed: LocalUser falls back to a new record, and ReloadUser returns
        /// before the assignment when it is given null.
        /// </summary>
        private PMLUser currentUser;

        /// <summary>Server time of this run's first login that carried a positive time; -1 before.</summary>
        public long ServerTimeUponFirstLogin = -1;

        public PMLUserInfoCache()
        {
            currentUser = LocalUser();
        }

        public PMLUser CurrentUser => currentUser;

        /// <summary>
        /// Depends on a server time received in this run, so a record loaded from the device does
        /// not make it true, and DeleteUserFromDevice does not make it false again.
        /// </summary>
        public bool is_login => ServerTimeUponFirstLogin > 0;

        private static PMLUser LocalUser()
        {
            PMLUser? user = null;
            var text = SavedText();
            if (!string.IsNullOrEmpty(text))
            {
                try
                {
                    user = WorkSpace.ConfigJson.Read<PMLUser>(text, "local user info");
                }
                catch (WorkSpace.ConfigException e)
                {
                    Log.Error("deserilize local user info exception " + e.Message);
                }
            }
            // Nothing was saved, or the saved text could not be read: start from a new record with
            // the device's country code. It is not written back here; only ReloadUser saves.
            user ??= new PMLUser { country_code = PMLDeviceCommonInfoFetcher.CountryCode() };
            if (string.IsNullOrEmpty(user.name)) user.name = PMLDeviceCommonInfoFetcher.DeviceSavedUserName();
            return user;
        }

        // A record left in the engine's readable preference store moves into the owner-only store.
        private static string SavedText()
        {
            // The move happens only while the service store has no record, so an older copy cannot
            // overwrite a newer one. The value is written there before the old key is deleted, so
            // a failing write leaves the old copy in place.
            if (!ServicePrefs.HasKey(UNITY_LOCAL_SAVED_USER_INFO_KEY) && Prefs.HasKey(UNITY_LOCAL_SAVED_USER_INFO_KEY))
            {
                ServicePrefs.SetString(UNITY_LOCAL_SAVED_USER_INFO_KEY, Prefs.GetString(UNITY_LOCAL_SAVED_USER_INFO_KEY, ""));
                Prefs.DeleteKey(UNITY_LOCAL_SAVED_USER_INFO_KEY);
                Prefs.Save();
            }
            return ServicePrefs.GetString(UNITY_LOCAL_SAVED_USER_INFO_KEY, "");
        }

        private void Save()
        {
            string text;
            try
            {
                text = JsonSerializer.Serialize(currentUser, WorkSpace.ConfigJson.Options);
            }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
            {
                Log.Error("serilize local user info exception " + e.Message);
                // Leaves the previously stored record untouched; the one in memory stays in use.
                return;
            }
            ServicePrefs.SetString(UNITY_LOCAL_SAVED_USER_INFO_KEY, text);
        }

        /// <summary>Takes a user record from the service; one without an id only contributes the server time.</summary>
        public void ReloadUser(PMLUser? user, long serverTime)
        {
            // The first positive time wins: calls with 0, 5000 and 9000 leave 5000. This precedes
            // the id check so that a record without an id can still supply it.
            if (serverTime > 0 && ServerTimeUponFirstLogin < 0) ServerTimeUponFirstLogin = serverTime;
            if (user?.user_id == null) return;
            // Both values are taken before the record is replaced, since the comparisons below
            // need the old ones. With no previous id and different coins, the observers run in the
            // order first loaded, reloaded, coins changed; with a known id the first group is
            // skipped. Saving comes first, so an observer that throws cannot prevent it.
            var previousId = currentUser.user_id;
            var previousCoins = currentUser.coins;
            currentUser = user;
            Save();
            if (previousId == null) Tell(userFirstLoadedObservers);
            Tell(userReLoadedObservers);
            if (user.coins != previousCoins) Tell(coinsChangedObservers);
        }

        public void UpdateCoinsInfo(PMLUser? user)
        {
            if (user == null || user.coins == currentUser.coins) return;
            currentUser.coins = user.coins;
            Tell(coinsChangedObservers);
        }

        /// <summary>
        /// Both deletions must precede LocalUser, which reads the store again and may ask the
        /// fetcher for a name. No observer is told, so holders of the old record have to read
        /// CurrentUser again.
        /// </summary>
        public void DeleteUserFromDevice()
        {
            ServicePrefs.DeleteKey(UNITY_LOCAL_SAVED_USER_INFO_KEY);
            PMLDeviceCommonInfoFetcher.DeleteUserFromDevice();
            currentUser = LocalUser();
        }

        /// <summary>
        /// Passes -1 as server time, which leaves ServerTimeUponFirstLogin as it is. Unreadable
        /// JSON becomes null in Read and ReloadUser then changes nothing; the returned text is the
        /// same either way.
        /// </summary>
        public string setUser(string userJson)
        {
            Log.Info("Did Set User " + ServiceLog.Size(userJson));
            ReloadUser(Read(userJson), -1);
            return "complete";
        }

        public string userCardClaimed(string userJson)
        {
            Log.Info("Did Claim card, User " + ServiceLog.Size(userJson));
            ReloadUser(Read(userJson), -1);
            // Runs after the observers that ReloadUser calls, so claim observers see the new
            // record. It does not depend on the JSON having been applied.
            Tell(userClaimCardObservers);
            return "complete";
        }

        private static PMLUser? Read(string userJson)
        {
            try
            {
                return WorkSpace.ConfigJson.Read<PMLUser>(userJson, "user info");
            }
            catch (WorkSpace.ConfigException e)
            {
                Log.Error("deserilize local user info exception " + e.Message);
                return null;
            }
        }

        private static void Tell(List<Action> observers)
        {
            // Iterates over a copy because an observer may add or remove observers while it runs,
            // which would make enumerating the list itself throw. One removed during the round is
            // still called in it, and an exception stops the remaining ones.
            foreach (var observer in observers.ToArray()) observer();
        }

        /// <summary>
        /// Adding does not check for duplicates: an observer added twice runs twice, and each
        /// removal takes out one entry. Removal goes by delegate equality, so keep the delegate if
        /// it was a lambda.
        /// </summary>
        public void AddUserFirstLoadedObserver(Action observer) => userFirstLoadedObservers.Add(observer);
        public void RemoveUserFirstLoadedObserver(Action observer) => userFirstLoadedObservers.Remove(observer);
        public void AddUserReLoadedObservers(Action observer) => userReLoadedObservers.Add(observer);
        public void RemoveUserReLoadedObservers(Action observer) => userReLoadedObservers.Remove(observer);
        public void AddCoinsChangedObserver(Action observer) => coinsChangedObservers.Add(observer);
        public void RemoveCoinsChangedObserver(Action observer) => coinsChangedObservers.Remove(observer);
        public void AddUserClaimCardObservers(Action observer) => userClaimCardObservers.Add(observer);
        public void RemoveUserClaimCardObservers(Action observer) => userClaimCardObservers.Remove(observer);
    }
}
