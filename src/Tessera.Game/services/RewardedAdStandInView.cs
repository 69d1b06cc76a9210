/*
 * Runs a countdown in place of a video and reports through a callback whether it ran to the end.
 * The template builds the overlay and binds its label and close button to the view; Init then
 * takes the callback and starts the count. Update and the button both end in Answer, where
 * m_Answered lets the first of them through.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// STAND-IN for a rewarded video: a full-screen overlay that counts down <see cref="Seconds"/> seconds of real
/// time and then answers true, or answers false from its close button. It answers once and closes itself.
/// </summary>
public class RewardedAdStandInView : View
{
    public const float Seconds = 5f;

    public Text? TimeText;
    public float m_Left = Seconds;
    private Action<bool>? m_Answer;
    private bool m_Answered;

    public override void Init(object?[] data)
    {
        base.Init(data);
        m_Answer = Arg<Action<bool>>(data, 0);
        m_Left = Seconds;
        Refresh();
    }

    protected override void Update()
    {
        if (m_Answered) return;
        // The clamp makes the exact test for 0 below reliable, and unscaled time keeps the count
        // running at a time scale of 0.
        m_Left = MathF.Max(0, m_Left - Time.UnscaledDeltaTime);
        Refresh();
        if (m_Left == 0) Answer(true);
    }

    private void Refresh()
    {
        // Rounds up, so 4.2 seconds left shows 5 and 0 appears when the count ends.
        if (TimeText != null) TimeText.Value = ((int)MathF.Ceiling(m_Left)).ToString(CultureInfo.InvariantCulture);
    }

    public void OnBtnClose() => Answer(false);

    private void Answer(bool watched)
    {
        if (m_Answered) return;
        // Set before closing and calling back, so a call that re-enters Answer from either step is
        // dropped.
        m_Answered = true;
        ViewController.CloseTopView(GameObject);
        m_Answer?.Invoke(watched);
    }
}

public sealed class RewardedAdStandInViewTemplate : ITemplateBuilder
{
    public string Path => ViewController.UI_ROOT_PATH + AdsPlayController.RewardedViewName + ".prefab";

    public GameObject Build(Transform? parent)
    {
        var root = TemplateBuild.Root(AdsPlayController.RewardedViewName, parent);
        root.Transform.Image(new Color(0.02f, 0.02f, 0.03f));
        var view = root.AddComponent<RewardedAdStandInView>();
        var t = root.Transform;
        TemplateWidgets.Label(t, "Title", "Video advertisement", new Vector2(0, 300), new Vector2(1000, 120), 70, UiColors.Text);
        TemplateWidgets.Label(t, "Note", "(stand-in: no ad network in this build)", new Vector2(0, 180), new Vector2(1000, 80), 40, UiColors.TextDim);
        view.TimeText = TemplateWidgets.Label(t, "TimeText", "5", new Vector2(0, -60), new Vector2(400, 260), 220, UiColors.Gold);
        TemplateWidgets.Button(t, "Close", new Vector2(-90, -90), new Vector2(130, 130), UiColors.PanelLight, "X",
            view.OnBtnClose, 64, anchor: new Vector2(1, 1));
        return root;
    }
}
