using Fenlo.Scripts.Managers;
using Fenlo.Scripts.Strategy;
using System.Globalization;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// The overlay that makes the holder usable again in this game for a watched ad. It shows the holder uses
/// left and offers the ad while uses are left. Init data, each may be null: [0] ad-start callback,
/// [1] ad-end callback (bool), [2] the answer (bool): true after a watched ad, false when closed. A failed
/// ad leaves the popup open and sends no answer yet.
/// </summary>
public class UnlockHolderView : View
{
    public Text? m_txt_Times;
    public Text? m_txt_Times1;
    public Button? m_btn_Unlock;
    public Button? m_btn_Lock;
    public Action<bool>? m_CallbackClose;
    public Action? m_Callback_AdStart;
    public Action<bool>? m_Callback_AdEnd;

    private bool _playing;

    /// <summary>Holder uses left in the running game.</summary>
    public static int UsesLeft() => Global.RemoteConfig.HolderRevive - (GameplayManager.Instance.GameData?.HolderTimes ?? 0);

    public override void Init(object?[] data)
    {
        base.Init(data);
        m_Callback_AdStart = Arg<Action>(data, 0);
        m_Callback_AdEnd = Arg<Action<bool>>(data, 1);
        m_CallbackClose = Arg<Action<bool>>(data, 2);
        int left = UsesLeft();
        if (m_txt_Times != null) m_txt_Times.Value = Math.Max(0, left).ToString(CultureInfo.InvariantCulture);
        if (m_txt_Times1 != null) m_txt_Times1.Value = Global.RemoteConfig.HolderRevive.ToString(CultureInfo.InvariantCulture);
        m_btn_Unlock?.GameObject.SetActive(left > 0);
        m_btn_Lock?.GameObject.SetActive(left <= 0);
    }

    public void OnBtnCloseClicked()
    {
        if (_playing) return;
        ViewController.CloseTopView(GameObject);
        var answer = m_CallbackClose;
        m_CallbackClose = null;
        answer?.Invoke(false);
    }

    public void OnBtnAdClicked()
    {
        if (_playing) return;
        _playing = true;
        bool adventure = GameManager.Instance.GameStrategy?.StrategyMode() == StrategyMode.Adventure;
        var ads = AdsPlayController.Instance;
        if (Global.RemoteConfig.UnlockHolderWithIntAd)
        {
            m_Callback_AdStart?.Invoke();
            ads.StartPlayIncentiveInterstitial(adventure ? CommonEnum.INTERSTITIAL_PLACE.adventure_unlockholder : CommonEnum.INTERSTITIAL_PLACE.unlockholder, OnAdResult);
        }
        else
        {
            ads.StartPlayRewarded(adventure ? CommonEnum.REWARDED_PLACE.adventure_unlockholder : CommonEnum.REWARDED_PLACE.unlockholder, OnAdResult,
                () => m_Callback_AdStart?.Invoke());
        }
    }

    private void OnAdResult(bool r)
    {
        _playing = false;
        m_Callback_AdEnd?.Invoke(r);
        if (!r) return;
        ViewController.CloseTopView(GameObject);
        var answer = m_CallbackClose;
        m_CallbackClose = null;
        answer?.Invoke(true);
    }
}
