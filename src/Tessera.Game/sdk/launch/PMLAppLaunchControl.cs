using System.Text.Json;
using PMLogger;
using PMUserService;
using Tessera.Engine;

namespace PMLClient
{
    /// <summary>
    /// Logs the player in to the maker's user service at start-up and applies the answer: the user record to
    /// the user cache, the remote switches to <see cref="Global.RemoteConfig"/>, the remote difficulty
    /// configuration to <see cref="Global.StrategyConfig"/>, and the switch record cached for the next start.
    /// The start-up gate subscribes to <see cref="LoginSuccess"/> and <see cref="LoginFailed"/> and the
    /// platform set-up calls <see cref="StartLaunch"/>. Every attribution change logs in again to refresh
    /// the user record. The service's answers are handed to the main thread before they touch game state.
    /// </summary>
    public class PMLAppLaunchControl : Singleton<PMLAppLaunchControl>
    {
        /// <summary>After a successful re-login; nothing subscribes in this system.</summary>
        public event Action? ReLoginSuccessOnChannelChanged;

        /// <summary>After a successful first login, once the response has been applied.</summary>
        public event Action? LoginSuccess;

        /// <summary>After a failed first login, with the name of the result code.</summary>
        public event Action<string>? LoginFailed;

        private bool _subscribed;

        /// <summary>Starts the login; the tracker is always null here and not used.</summary>
        public void StartLaunch(IAppTracker? tracker)
        {
            // The answers arrive through the dispatcher's queue, so it must exist before they do.
            _ = UnityMainThreadDispatcher.Instance;
            if (!_subscribed)
            {
                AdjustSDKManager.Instance.AttributionChanged += OnAttributionChanged;
                _subscribed = true;
            }
            login();
        }

        public void loginSucceed() => LoginSuccess?.Invoke();

        public void loginFailed(string error) => LoginFailed?.Invoke(error);

        private void login()
        {
            var sdk = PMUserServiceSDK.Instance;
            sdk.SetBaseUrlString(Global.Base_Url);
            sdk.SetForceDefineEnv(GameSetup.appConfigBackup.InDebugMode ? PMForceDefineEnv.Debug : PMForceDefineEnv.Prod);
            sdk.SetAppsflyerDeviceId(MonetizationAppsFlyerManager.Instance.AppsflyerDeviceId);
            sdk.SetCustomerUserId(PMLoggerSDK.Instance.GetCustomerUserId());
            sdk.Login((code, text) => UnityMainThreadDispatcher.Enqueue(() => OnLogin(code, text), false));
        }

        private void OnLogin(PMUserServiceCode code, string text)
        {
            if (!PMUserServiceCodes.IsLoginSuccess(code))
            {
                Log.Info("login fail : " + PMUserServiceCodes.Name(code));
                loginFailed(PMUserServiceCodes.Name(code));
                return;
            }
            Log.Info("login success : " + PMUserServiceCodes.Name(code) + ", " + ServiceLog.Size(text));
            var output = Read(text);
            if (output?.remote_config == null)
            {
                // An answer that cannot be applied is a failed login: the gate goes on instead of waiting out its time-out.
                Log.Error("login response cannot be applied (" + ServiceLog.Size(text) + ")");
                loginFailed(PMUserServiceCodes.Name(PMUserServiceCode.SDKInternalError));
                return;
            }
            if (SDKManager.HasInstance && SDKManager.Instance.HasFinished)
            {
                // The start-up gate has moved on without this answer: the running game keeps the
                // switches it started with, and the answer waits in the cache for the next start.
                Log.Info("login answer arrived after start-up; its configuration is cached for the next start");
                CacheForNextStart(output);
                PMLUserInfoCache.Instance.ReloadUser(output.user, output.utc_time);
                PMLoggerSDK.Instance.SetUserId(PMLUserInfoCache.Instance.CurrentUser.user_id);
                return;
            }
            RefreshConfig(output);
            Log.Info("load remote level data");
            PMLoggerSDK.Instance.SetUserId(PMLUserInfoCache.Instance.CurrentUser.user_id);
            loginSucceed();
        }

        /// <summary>Applies a login response: user cache, remote switches, remote difficulty, cached switch record.</summary>
        public void RefreshConfig(LoginAPOutput output)
        {
            EventLogger.Instance.LogPmEvent("UpdateAppConfig");
            PMLUserInfoCache.Instance.ReloadUser(output.user, output.utc_time);
            // An answer without a switch map keeps the switches in use and the cached copy.
            if (output.remote_config?.switchers_config_zentara is { } switches)
            {
                Global.RemoteConfig = switches;
                UnitySetting.SetString(Global.UNITY_KEY_REMOTE_CONFIG, WorkSpace.ConfigJson.Write(Global.RemoteConfig));
            }
            Global.StrategyConfig = output.remote_config?.strategy;
            UnitySetting.Save();
        }

        /// <summary>Writes a late answer's switches (with the A/B overrides) and difficulty to the store only.</summary>
        private static void CacheForNextStart(LoginAPOutput output)
        {
            if (output.remote_config?.switchers_config_zentara is { } switches)
            {
                switches.UpdateConfigWithABTestConfig();
                UnitySetting.SetString(Global.UNITY_KEY_REMOTE_CONFIG, WorkSpace.ConfigJson.Write(switches));
            }
            if (output.remote_config?.strategy is { } strategy)
                UnitySetting.SetString(Global.UNITY_KEY_STRATEGY_CONFIG, WorkSpace.ConfigJson.Write(strategy));
            UnitySetting.Save();
        }

        private static LoginAPOutput? Read(string text)
        {
            try
            {
                return WorkSpace.ConfigJson.Read<LoginAPOutput>(text, "login response");
            }
            catch (WorkSpace.ConfigException e)
            {
                Log.Error("login response is not readable: " + e.Message);
                return null;
            }
        }

        private void OnAttributionChanged(bool changed)
        {
            if (!changed) return;
            Log.Info("will relogin");
            PMUserServiceSDK.Instance.Login((code, text) => UnityMainThreadDispatcher.Enqueue(() => OnRelogin(code, text), false));
        }

        // A re-login refreshes the user record only: switches, difficulty and the logger's user id stay.
        private void OnRelogin(PMUserServiceCode code, string text)
        {
            if (!PMUserServiceCodes.IsLoginSuccess(code))
            {
                Log.Info("Relogin Fail: " + PMUserServiceCodes.Name(code));
                return;
            }
            Log.Info("Relogin Success");
            var output = Read(text);
            if (output == null) return;
            PMLUserInfoCache.Instance.ReloadUser(output.user, output.utc_time);
            Log.Info("load remote level data");
            PML3LaunchEventHelper.Instance.LogUserModeChange("g", MonetizationAppsFlyerManager.Instance.UserCategory);
            ReLoginSuccessOnChannelChanged?.Invoke();
        }
    }
}
