using System.Text.Json;
using PMLClient;
using Tessera.Engine;

// STAND-INS for the maker's login and user cache, which the user-service work builds: the least that lets the
// start-up gate and the platform set-up run. Replace this file with the real classes.

/// <summary>An attribution tracker handed to the launch control (none exists in this build).</summary>
public interface IAppTracker
{
}

/// <summary>
/// STAND-IN for the launch control: no user service is reachable from this build, so the login started by
/// <see cref="StartLaunch"/> answers on a following frame with the failure "SDKInternalError", through the
/// main-thread dispatcher as the real callback does. Tests switch <see cref="AnswerAutomatically"/> off and answer
/// with <see cref="loginSucceed"/> or <see cref="loginFailed"/>.
/// </summary>
public class PMLAppLaunchControl : Singleton<PMLAppLaunchControl>
{
    public static bool AnswerAutomatically = true;

    static PMLAppLaunchControl()
    {
        Singletons.OnReset(static () => AnswerAutomatically = true);
    }

    public event Action? ReLoginSuccessOnChannelChanged;
    public event Action? LoginSuccess;
    public event Action<string>? LoginFailed;

    public bool LoginStarted { get; private set; }

    public void StartLaunch(IAppTracker? tracker)
    {
        LoginStarted = true;
        if (AnswerAutomatically) UnityMainThreadDispatcher.Enqueue(() => loginFailed("SDKInternalError"), false);
    }

    public void loginSucceed() => LoginSuccess?.Invoke();

    public void loginFailed(string error) => LoginFailed?.Invoke(error);

    public void reLoginSucceed() => ReLoginSuccessOnChannelChanged?.Invoke();
}

/// <summary>STAND-IN for the local user cache: the user saved by an earlier run under "unity_local_user_info", or an empty one.</summary>
public class PMLUserInfoCache : SingletonClass<PMLUserInfoCache>
{
    public const string UNITY_LOCAL_SAVED_USER_INFO_KEY = "unity_local_user_info";

    public PMLUserInfoCache()
    {
        var text = Prefs.GetString(UNITY_LOCAL_SAVED_USER_INFO_KEY, "");
        try
        {
            CurrentUser = text.Length == 0 ? new PMLUser() : JsonSerializer.Deserialize<PMLUser>(text, WorkSpace.ConfigJson.Options) ?? new PMLUser();
        }
        catch (JsonException)
        {
            CurrentUser = new PMLUser();
        }
    }

    public PMLUser CurrentUser { get; private set; }
}
