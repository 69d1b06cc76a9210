using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Platform;
using Tessera.Engine.UI;

/// <summary>The adaptive difficulty's clear rule: how much weight a clearing shape gets and the board fill it needs.</summary>
public class SmartModeConfig
{
    public float CanClearRuleWeight = 0.9f;
    public int CanClearRuleFillAmountRequirement = 45;
}

/// <summary>One score band of the adaptive difficulty.</summary>
public class SmartItem
{
    public enum DifficultyType { Easy = 0, Difficult = 1 }

    public int StartScore;
    public int EndScore;
    public DifficultyType Difficulty;
}

/// <summary>An editor row of a <see cref="SmartModeConfig"/>: the weight on a slider, the fill requirement in a field (0 to 81).</summary>
public class DebugDifficultyItemView : Component
{
    public const int MaxFill = 81;

    public InputField? fillAmount;
    public Text? weightText;
    public Slider? weightSlider;
    public SmartModeConfig? Config { get; private set; }

    public void Setup(SmartModeConfig config)
    {
        Config = config;
        if (weightSlider != null)
        {
            weightSlider.SetValueWithoutNotify(config.CanClearRuleWeight);
            weightSlider.OnValueChanged.RemoveAllListeners();
            weightSlider.OnValueChanged.AddListener(OnWeight);
        }
        ShowWeight();
        if (fillAmount != null)
        {
            fillAmount.SetTextWithoutNotify(config.CanClearRuleFillAmountRequirement.ToString(CultureInfo.InvariantCulture));
            fillAmount.OnSubmit.RemoveAllListeners();
            fillAmount.OnSubmit.AddListener(OnFillSubmit);
        }
    }

    private void OnWeight(float value)
    {
        if (Config == null) return;
        Config.CanClearRuleWeight = value;
        ShowWeight();
    }

    private void ShowWeight()
    {
        if (weightText != null && Config != null) weightText.Value = Config.CanClearRuleWeight.ToString("P", CultureInfo.InvariantCulture);
    }

    /// <summary>An integer is stored limited to 0..81; any other text changes nothing.</summary>
    public void OnFillSubmit(string text)
    {
        if (Config == null) return;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            Config.CanClearRuleFillAmountRequirement = Math.Clamp(value, 0, MaxFill);
        fillAmount?.SetTextWithoutNotify(Config.CanClearRuleFillAmountRequirement.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>An editor row of a <see cref="SmartItem"/>: start and end score fields and the Easy/Difficult switches.</summary>
public class DebugSmartItemView : Component
{
    public InputField? startScore;
    public InputField? endScore;
    public Toggle? EasyMode;
    public Toggle? DifficultMode;
    private SmartItem? m_Item;

    public SmartItem? SmartItem => m_Item;

    public bool HasAvailableSmartInfo => m_Item != null && m_Item.StartScore >= 0 && m_Item.StartScore < m_Item.EndScore;

    public void Setup(SmartItem item)
    {
        m_Item = item;
        startScore?.SetTextWithoutNotify(item.StartScore.ToString(CultureInfo.InvariantCulture));
        endScore?.SetTextWithoutNotify(item.EndScore.ToString(CultureInfo.InvariantCulture));
        (item.Difficulty == SmartItem.DifficultyType.Easy ? EasyMode : DifficultMode)?.SetIsOnWithoutNotify(true);
        EasyMode?.OnValueChanged.AddListener(on => { if (on && m_Item != null) m_Item.Difficulty = SmartItem.DifficultyType.Easy; });
        DifficultMode?.OnValueChanged.AddListener(on => { if (on && m_Item != null) m_Item.Difficulty = SmartItem.DifficultyType.Difficult; });
        startScore?.OnSubmit.AddListener(t => Parse(t, v => m_Item!.StartScore = v));
        endScore?.OnSubmit.AddListener(t => Parse(t, v => m_Item!.EndScore = v));
    }

    /// <summary>An integer is stored; any other text changes nothing.</summary>
    private void Parse(string text, Action<int> store)
    {
        if (m_Item != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) store(v);
    }
}

/// <summary>The vibration test: a length from the slider, and buttons for it, a pop (100 ms), a peek (15 ms) and the fixed pattern.</summary>
public class VibrateTest : Component
{
    public static readonly long[] NopePattern = { 0, 50, 50, 50 };

    public Slider? slider;
    public Text? time;
    public int Time;
    private bool m_Listening;

    protected override void Start()
    {
        if (slider == null || m_Listening) return;
        m_Listening = true;
        slider.OnValueChanged.AddListener(OnSlider);
        OnSlider(slider.Value);
    }

    public void OnSlider(float value)
    {
        Time = (int)value;
        if (time != null) time.Value = Time.ToString(CultureInfo.InvariantCulture);
    }

    public void Vibrate() => DeviceVibration.Vibrate(Time, 255);
    public void VibratePop() => DeviceVibration.Vibrate(100, 255);
    public void VibratePeek() => DeviceVibration.Vibrate(15, 255);
    public void VibrateNope() => DeviceVibration.Vibrate(NopePattern);
}

/// <summary>
/// The developers' test scenes, opened with --test-scene NAME in place of the game: "shapes" (every shape of
/// the catalogue), "difficulty" (the adaptive-difficulty editor rows), "vibrate" (the vibration test) and
/// "social" (the social SDK started with the demo's own app id; nothing to see).
/// </summary>
public static class DebugScenes
{
    public static readonly IReadOnlyList<string> Names = new[] { "shapes", "difficulty", "vibrate", "social" };

    /// <summary>Opens the named scene over the game once start-up has handed over (the scene needs the loaded catalogue).</summary>
    public static void OpenWhenReady(string name)
    {
        var go = new GameObject("[Test] scene " + name);
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<SceneOpener>().Scene = name;
    }

    private sealed class SceneOpener : Component
    {
        public string Scene = "";

        protected override void Update()
        {
            if (!Fenlo.Scripts.Managers.GameManager.HasInstance
                || Fenlo.Scripts.Managers.GameManager.Instance.GameState == Fenlo.Scripts.Managers.GameState.Init
                || ViewController.GetTopView<View>(GameConfig.UI.SPLASH_VIEW) != null) return;
            if (!TryOpen(Scene)) Log.Error("no test scene \"" + Scene + "\"");
            Destroy(GameObject);
        }
    }

    /// <summary>Builds the named scene on a canvas of its own over everything; false for an unknown name.</summary>
    public static bool TryOpen(string name)
    {
        switch (name)
        {
            case "shapes": Shapes(); return true;
            case "difficulty": Difficulty(); return true;
            case "vibrate": Vibrate(); return true;
            case "social": EngineObject.DontDestroyOnLoad(new GameObject("[Test] InitDemo").AddComponent<InitDemo>().GameObject); return true;
            default: return false;
        }
    }

    private static RectTransform Canvas(string name)
    {
        var go = new GameObject("[Test] " + name);
        EngineObject.DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingLayerName = SortingLayer.Layers[^1];
        canvas.SortingOrder = 30000;
        go.Transform.Image(UiColors.Background);
        return go.Transform;
    }

    private static void Shapes()
    {
        var root = Canvas("DebugShapeView");
        // The gallery is shown whole: its grid scaled to the screen, centred.
        var count = Math.Max(1, ConfigManager.Instance.Blocks?.Length ?? 0);
        var rows = (count + DebugShapeView.Columns - 1) / DebugShapeView.Columns;
        var width = DebugShapeView.Spacing * DebugShapeView.Columns;
        var height = DebugShapeView.Spacing * rows;
        var scale = MathF.Min(1f, MathF.Min((Screen.DesignWidth - 80) / width, (Screen.DesignHeight - 200) / height));
        var content = TemplateBuild.Node(root, "Content",
            new Vector2(-(width - DebugShapeView.Spacing) / 2 * scale, (height - DebugShapeView.Spacing) / 2 * scale), new Vector2(10, 10));
        content.LocalScale = new Vector3(scale, scale, 1);
        content.GameObject.AddComponent<DebugShapeView>();
    }

    private static void Difficulty()
    {
        var root = Canvas("Difficulty");
        var weights = new DebugDifficultyItemView[1];
        var row = TemplateBuild.Node(root, "DifficultyRow", new Vector2(0, 500), new Vector2(1000, 120));
        var view = row.GameObject.AddComponent<DebugDifficultyItemView>();
        view.weightSlider = DebugWidgets.Slider(row, new Vector2(-200, 0), new Vector2(500, 40), 0, 1);
        view.weightText = TemplateWidgets.Label(row, "Weight", "", new Vector2(150, 0), new Vector2(200, 100), 40, UiColors.Text);
        view.fillAmount = DebugWidgets.IntegerField(row, "Field", new Vector2(380, 0), new Vector2(220, 90));
        view.Setup(new SmartModeConfig());
        weights[0] = view;
        for (var i = 0; i < 3; i++)
        {
            var r = TemplateBuild.Node(root, "SmartRow" + i, new Vector2(0, 300 - 150 * i), new Vector2(1000, 120));
            var item = r.GameObject.AddComponent<DebugSmartItemView>();
            item.startScore = DebugWidgets.IntegerField(r, "Field", new Vector2(-360, 0), new Vector2(220, 90));
            item.endScore = DebugWidgets.IntegerField(r, "Field", new Vector2(-100, 0), new Vector2(220, 90));
            item.EasyMode = Toggle(r, "Easy", new Vector2(180, 0));
            item.DifficultMode = Toggle(r, "Difficult", new Vector2(380, 0));
            item.Setup(new SmartItem { StartScore = 1000 * i, EndScore = 1000 * (i + 1), Difficulty = (SmartItem.DifficultyType)(i % 2) });
        }
    }

    private static void Vibrate()
    {
        var root = Canvas("VibrateTest");
        var test = root.GameObject.AddComponent<VibrateTest>();
        var node = TemplateBuild.Node(root, "Time", new Vector2(0, 400), new Vector2(900, 120));
        test.slider = DebugWidgets.Slider(node, new Vector2(-120, 0), new Vector2(500, 40), 0, 500);
        test.slider.WholeNumbers = true;
        test.slider.SetValueWithoutNotify(15);
        test.time = TemplateWidgets.Label(node, "Value", "", new Vector2(380, 0), new Vector2(160, 100), 44, UiColors.Text);
        var y = 200f;
        foreach (var (label, action) in new (string, Action)[] { ("Vibrate", test.Vibrate), ("Pop", test.VibratePop), ("Peek", test.VibratePeek), ("Nope", test.VibrateNope) })
        {
            TemplateWidgets.Button(root, label, new Vector2(0, y), new Vector2(500, 120), UiColors.Blue, label, action, 48);
            y -= 170;
        }
    }

    private static Toggle Toggle(Transform parent, string label, Vector2 at)
    {
        var toggle = DebugWidgets.Switch(parent, label, label, at, new Vector2(180, 90), static _ => { });
        toggle.Group = parent.GameObject.GetComponent<ToggleGroup>() ?? parent.GameObject.AddComponent<ToggleGroup>();
        return toggle;
    }
}

/// <summary>The shape gallery: every shape of the catalogue in order, row by row 500 units apart, each in a random block colour.</summary>
public class DebugShapeView : Component
{
    public const int Columns = 3;
    public const float Spacing = 500;

    protected override void Start()
    {
        var blocks = ConfigManager.Instance.Blocks ?? Array.Empty<WorkSpace.Block>();
        for (var i = 0; i < blocks.Length; i++)
        {
            var block = BlockManager.Instance.GetBlock();
            block.Transform.SetParent(Transform, false);
            block.Transform.LocalPosition = new Vector3(Spacing * (i % Columns), -Spacing * (i / Columns), 0);
            block.Setup(new BlockData { Name = blocks[i].Name, Color = SlotManager.GetRandomColors() });
            block.GameObject.Name = blocks[i].Name ?? "";
        }
    }
}

/// <summary>
/// The social SDK's start demo: when created it starts the SDK through <see cref="FacebookInit"/> with the
/// demo's own app id, the setting "InitDemo.FacebookId" (of the kind of the game's "GameSetup.FacebookId"),
/// and writes "fbInit" to the log. Without an id it does nothing.
/// </summary>
public class InitDemo : Component
{
    public const string FacebookIdSetting = "InitDemo.FacebookId";

    protected override void Awake()
    {
        var id = Settings.GetString(FacebookIdSetting, "");
        if (string.IsNullOrEmpty(id))
        {
            Log.Info("InitDemo: no app id in the setting " + FacebookIdSetting + "; the social SDK is not started");
            return;
        }
        _ = new FacebookInit(id);
        Log.Info("fbInit");
    }
}
