using System.Numerics;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.Tweens;
using Tessera.Engine.UI;

/// <summary>
/// The first screen of every run: averages the start-up sources' progress, moves a smoothed value towards it
/// at 0.5 per second (so start-up shows for at least 2 s), and when both reach 1 hands over to the game
/// manager once and fades itself out.
/// </summary>
public class SplashView : View
{
    public const float Speed = 0.5f;

    public Slider? LoadingSlider;
    public Text? ProgressText;
    public CanvasGroup? ViewGroup;
    public Dictionary<string, IProgress>? progressDic;
    public float m_Progress;
    public bool m_IsFinish;

    public override void Init(object?[] data)
    {
        base.Init(data);
        m_Progress = 0;
        if (LoadingSlider != null) LoadingSlider.Value = 0;
        progressDic = Arg<Dictionary<string, IProgress>>(data, 0);
    }

    protected override void Update()
    {
        if (m_IsFinish || progressDic == null || progressDic.Count == 0) return;
        float sum = 0;
        foreach (var source in progressDic.Values) sum += Math.Clamp(source.GetProgress(), 0f, 1f);
        var mean = sum / progressDic.Count;
        m_Progress = Math.Max(0, Math.Min(m_Progress + Speed * Time.DeltaTime, mean));
        // The bar shows the smoothed value; the label keeps the template's text.
        if (LoadingSlider != null) LoadingSlider.Value = m_Progress;
        if (mean >= 1 && m_Progress >= 1 && !m_IsFinish)
        {
            m_IsFinish = true;
            m_Progress = 1;
            OnLoadFinish();
        }
    }

    public void OnLoadFinish()
    {
        var data = DataManager.Instance;
        // The install keeps the layout chosen here; one whose screen is not in this build is not stored, so a
        // later build with that screen can still choose it.
        var layout = Global.RemoteConfig.GameViewType;
        if (data.GetDefaultGameMode() == -1 && (layout == 1 || ViewController.OrFallback(GameConfig.UI.GAME_VIEW_2, GameConfig.UI.GAME_VIEW) == GameConfig.UI.GAME_VIEW_2))
            data.SetDefaultGameMode(layout);
        ViewController.ShowTopView(GameConfig.UI.BANNER_VIEW, 100, false, Array.Empty<object>());
        GameManager.Instance.TryEnter();
        var group = ViewGroup ?? GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        var go = GameObject;
        group.FadeTo(0f, 0.5f).SetDelay(0.2f).SetEase(Ease.InQuart).OnComplete(() => ViewController.CloseTopView(go));
    }

    public override void Close()
    {
        base.Close();
        GameSetup.releaseModePopupIDFA();
        ResManager.ClearUnusedResources();
    }
}

/// <summary>The splash screen: the game's name over a loading bar.</summary>
public sealed class SplashViewTemplate : ITemplateBuilder
{
    public string Path => GameConfig.UI.SPLASH_VIEW;

    public GameObject Build(Transform? parent)
    {
        var root = TemplateBuild.Root(GameConfig.UI.SPLASH_VIEW, parent);
        root.Transform.Image(UiColors.Background);
        var view = root.AddComponent<SplashView>();
        view.ViewGroup = root.AddComponent<CanvasGroup>();
        var t = root.Transform;
        TemplateWidgets.LabelKey(t, "Title", "TESSERA", new Vector2(0, 260), new Vector2(1000, 200), 150, UiColors.Gold);
        TemplateWidgets.LabelKey(t, "Subtitle", "block puzzle", new Vector2(0, 120), new Vector2(1000, 100), 60, UiColors.TextDim);
        var bar = TemplateBuild.Node(t, "LoadingSlider", new Vector2(0, -500), new Vector2(760, 44));
        bar.Image(UiColors.Track, TemplateWidgets.PanelSprite, sliced: true);
        var fillArea = TemplateBuild.Stretch(bar, "Fill Area", 6);
        var fill = TemplateBuild.Stretch(fillArea, "Fill");
        fill.Image(UiColors.Gold, TemplateWidgets.PanelSprite, sliced: true);
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.FillRect = fill;
        view.LoadingSlider = slider;
        view.ProgressText = TemplateWidgets.LabelKey(t, "ProgressText", "Loading", new Vector2(0, -580), new Vector2(800, 80), 44, UiColors.TextDim);
        return root;
    }
}
