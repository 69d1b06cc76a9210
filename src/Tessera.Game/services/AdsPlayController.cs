using Tessera.Engine;

/// <summary>
/// STAND-IN for the ad-play policy until the ad services exist. A rewarded "video" is a full-screen overlay
/// ("RewardedAdStandInView") that counts down and answers true when it ends, or false from its close button;
/// no interstitial is ever shown (the handler hears false at once); the banner is only a flag.
/// </summary>
public class AdsPlayController : Singleton<AdsPlayController>
{
    public const string RewardedViewName = "RewardedAdStandInView";
    public const int RewardedViewOrder = 200;

    /// <summary>Tests may switch the stand-in's only ad off.</summary>
    public bool IsRewardedReady { get; set; } = true;

    public bool isDisplayingAds;

    public bool IsBannerHidden { get; private set; }

    public bool HasBanner { get; private set; }

    /// <summary>Plays a rewarded ad; the handler hears true when it was watched to its end, false otherwise.</summary>
    public void StartPlayRewarded(CommonEnum.REWARDED_PLACE place, Action<bool>? handler, Action? onStart = null)
    {
        if (!IsRewardedReady)
        {
            DotEvent.RewardVideoNotReady(place.ToString());
            var answered = false;
            void No(object? _)
            {
                if (answered) return;
                answered = true;
                handler?.Invoke(false);
            }
            PMCommon.UIExtension.OpenDialogTop(new PMCommon.DialogParams
            {
                Mode = 1,
                Message = "Video Ad not loaded, please\ntry again later",
                OnClickConfirm = No,
                OnClickClose = No,
            }, PMCommon.UIExtension.TopDialogOrder);
            return;
        }
        isDisplayingAds = true;
        ViewController.EnableTouch(false);
        onStart?.Invoke();
        void Answer(bool watched)
        {
            isDisplayingAds = false;
            ViewController.EnableTouch(true);
            handler?.Invoke(watched);
        }
        var view = ViewController.ShowTopView(RewardedViewName, RewardedViewOrder, false, new object[] { (Action<bool>)Answer, place });
        if (view == null) Answer(false);
    }

    /// <summary>Stand-in: no interstitial is ever available; the handler hears false at once.</summary>
    public void StartPlayInterstitial(CommonEnum.INTERSTITIAL_PLACE place, Action<bool>? handler)
    {
        Log.Info("interstitial " + place + ": none in this build");
        handler?.Invoke(false);
    }

    /// <summary>Stand-in: no return-to-game interstitial is ever shown.</summary>
    public void StartPlayInterstitialAwake(DateTime lastBackTime, CommonEnum.INTERSTITIAL_PLACE place, Action<bool>? handler) =>
        StartPlayInterstitial(place, handler);

    public void TryCreateBanner() => HasBanner = true;

    public void HideBanner() => IsBannerHidden = true;

    public void ShowBanner()
    {
        IsBannerHidden = false;
        if (Global.IsBottomBannerValid()) HasBanner = true;
    }
}

/// <summary>STAND-IN for the event schema helpers the game flow uses.</summary>
public static class DotEvent
{
    public static void RewardVideoNotReady(string where)
    {
        EventLogger.Instance.LogEvent("RewardVideoNotReady", "where", where);
        EventLogger.Instance.LogPmEventPairs("RewardVideoNotReady", "where", where);
    }
}
