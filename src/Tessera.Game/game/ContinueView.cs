/*
 * Offers a revive against a running clock and reports the outcome through the callback passed to
 * Init. Update counts down and answers false at zero, while OnBtnRevive starts a rewarded ad and
 * answers true once it has been watched. Both paths share m_IsClick, which stops the clock and
 * blocks further presses. The template builds the panel and assigns the ring and number that
 * CountdownDisplay draws on.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

namespace WorkSpace
{
    /// <summary>
    /// The revive offer: a five-second countdown with a ring and a number, and a button that plays a rewarded
    /// ad. It answers its opener once — true when the ad was watched, false when the countdown ran out — and
    /// closes itself.
    /// </summary>
    public class ContinueView : View
    {
        public Image? Progress;
        public Text? TimeText;
        /// <summary>
        /// Set while an ad is running and after the answer has been given; only an unwatched ad
        /// clears it.
        /// </summary>
        public bool m_IsClick;
        public float m_TotalTime = 5f;
        public float m_CurrentTime;
        public int Num;
        public Action<bool>? CanContinue;
        public CommonEnum.REWARDED_PLACE m_RewardedPlace = CommonEnum.REWARDED_PLACE.Unknow;

        public override void Init(object?[] data)
        {
            base.Init(data);
            // Arguments are optional by position: the callback first, then the ad placement. A
            // missing or wrongly typed one leaves the field as it was.
            if (data.Length > 0) CanContinue = data[0] as Action<bool>;
            if (data.Length > 1 && data[1] is CommonEnum.REWARDED_PLACE place) m_RewardedPlace = place;
            m_CurrentTime = m_TotalTime;
            // Starts equal to the first number shown, so drawing 5 makes no tick; the first one
            // comes when the number drops to 4.
            Num = (int)m_TotalTime;
            UpdateTime();
        }

        private void UpdateTime() => CountdownDisplay.Show(m_CurrentTime, m_TotalTime, TimeText, Progress, ref Num);

        protected override void Update()
        {
            if (m_IsClick) return;
            // Clamping to zero makes the exact comparison below reliable.
            m_CurrentTime = MathF.Max(m_CurrentTime - Time.DeltaTime, 0);
            UpdateTime();
            if (m_CurrentTime == 0)
            {
                // Set before the callback, so neither a later frame nor a press can answer again
                // while the view closes.
                m_IsClick = true;
                CanContinue?.Invoke(false);
                ViewController.CloseView(GameObject, 0.3f);
            }
        }

        public void OnBtnRevive()
        {
            if (m_IsClick) return;
            m_IsClick = true;
            AdsPlayController.Instance.StartPlayRewarded(m_RewardedPlace, watched =>
            {
                if (watched)
                {
                    CanContinue?.Invoke(true);
                    ViewController.CloseView(GameObject, 0.3f);
                }
                else
                {
                    // An ad that was not watched gives the offer back: the clock goes on from
                    // where it stopped, say 3.2 seconds, and the button works again.
                    m_IsClick = false;
                }
            });
        }
    }
}

/// <summary>The revive offer: a ring counting down over a number, and the video button.</summary>
public sealed class ContinueViewTemplate : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + GameConfig.UI.CONTINUE_VIEW + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var root = TemplateBuild.Root(GameConfig.UI.CONTINUE_VIEW, parent);
        var view = root.AddComponent<WorkSpace.ContinueView>();
        TemplateWidgets.Dim(root.Transform);
        var panel = TemplateWidgets.Panel(root.Transform, "Root", new Vector2(0, 80), new Vector2(900, 1100), UiColors.Panel).Transform;
        TemplateWidgets.LabelKey(panel, "Title", "Continue?", new Vector2(0, 420), new Vector2(820, 130), 96, UiColors.Gold);
        var ring = TemplateBuild.Node(panel, "Ring", new Vector2(0, 80), new Vector2(420, 420));
        // Show skips a missing ring or label, so without these two assignments the countdown would
        // run unseen.
        view.Progress = TemplateWidgets.CountdownRing(ring);
        view.TimeText = TemplateWidgets.Label(ring, "TimeText", "5", Vector2.Zero, new Vector2(300, 260), 200, UiColors.Text);
        TemplateWidgets.Button(panel, "Revive", new Vector2(0, -340), new Vector2(640, 180), UiColors.Green,
            "\u25B6 " + TemplateWidgets.Localized("Revive"), view.OnBtnRevive, 72);
        return root;
    }
}
