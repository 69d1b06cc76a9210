using System.Globalization;
using Tessera.Engine;

/// <summary>
/// STAND-IN for the start-up gate until the platform services exist: it marks the first and second launch
/// as the real gate does, but there is no login, attribution or review check to wait for, so on its first
/// frame it reports full progress and broadcasts "PmLoginFinish" once.
/// </summary>
public class SDKManager : Singleton<SDKManager>, IProgress
{
    public float m_Progress;
    public bool m_IsAllFinish;
    public float m_TimeOut = 5;

    public float GetProgress() => m_Progress;

    protected override void Start()
    {
        Global.IsFirstLaunch = Prefs.GetInt("PlayerFirstLaunch", 0) == 0;
        Global.IsSecondLaunch = Prefs.GetInt("PlayerSecondLaunch", 0) == 0;
        if (Global.IsFirstLaunch)
        {
            m_TimeOut = 15;
            Global.IsSecondLaunch = false;
            Prefs.SetInt("PlayerFirstLaunch", 1);
        }
        else
        {
            Prefs.SetInt("PlayerSecondLaunch", 1);
        }
        ConfigManager.Instance.m_TimeOut = m_TimeOut;
        if (string.IsNullOrEmpty(Prefs.GetString("FistLaunchTime", "")))
        {
            var seconds = (long)(Time.Now - new DateTime(1970, 1, 1)).TotalSeconds;
            Prefs.SetString("FistLaunchTime", seconds.ToString(CultureInfo.InvariantCulture));
        }
        Prefs.Save();
        Global.IsLoginSuccess = false;
        Finish();
    }

    private void Finish()
    {
        if (m_IsAllFinish) return;
        m_IsAllFinish = true;
        m_Progress = 1;
        Log.Info("start-up gate: no login in this build; PmLoginFinish");
        Messenger.Broadcast(GameConfig.EVENT.PM_LOGIN_FINISH);
    }
}
