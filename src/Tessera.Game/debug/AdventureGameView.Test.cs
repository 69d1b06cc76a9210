using System.Globalization;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// The adventure game screen's developers' level panel ("Test", shown in test mode): the level list with
/// previous and next, the layout list (the level's own layouts, or every layout with "UseGlobalLayout") with
/// previous, next and a typed position, the three collectible thresholds, the collection sound, and the local
/// copy of the adventure configuration in "Config" (made on demand, reloaded on demand). Wired only with the
/// developer switch; what goes wrong is shown on its status line and changes nothing.
/// </summary>
public partial class AdventureGameView
{
    public static readonly string[] CollectionSounds = { "collection1", "collection2", "collection3", "collection4" };

    public Dropdown? m_drop_ChooseLevel;
    public Dropdown? m_drop_Layout;
    public Toggle? m_toggle_UseGlobalLayout;
    public InputField? m_input_LayoutPos;
    public Dropdown? m_drop_CollectionSound;
    public readonly Slider?[] m_slider_CollectionAppearing = new Slider?[3];
    public readonly Text?[] m_txt_CollectionAppearing = new Text?[3];
    public Text? m_txt_ConfigFolder;
    public Text? m_txt_TestStatus;

    private static readonly ClassLog TestLog = new("AdventureTest");

    public override void InitTest()
    {
        base.InitTest();
        if (!Global.UseLogAndTest)
        {
            Test?.SetActive(false);
            return;
        }
        InternalRefreshTest();
    }

    public override void RefreshTestData() { }

    /// <summary>Fills the panel from the live configuration and the player's adventure level.</summary>
    public void InternalRefreshTest()
    {
        if (m_txt_ConfigFolder != null) m_txt_ConfigFolder.Value = AdventureTestTools.ConfigFolder;
        TestRefreshLayoutsShowing();
        for (var i = 0; i < m_slider_CollectionAppearing.Length; i++)
        {
            if (m_slider_CollectionAppearing[i] is not { } slider) continue;
            var index = i;
            slider.SetValueWithoutNotify(GetAppearing(index) * 100);
            ShowAppearing(index, slider.Value);
            slider.OnValueChanged.RemoveAllListeners();
            slider.OnValueChanged.AddListener(value =>
            {
                ShowAppearing(index, value);
                SetAppearing(index, value / 100);
            });
        }
        if (m_drop_ChooseLevel != null)
        {
            m_drop_ChooseLevel.ClearOptions();
            m_drop_ChooseLevel.AddOptions(AdventureTestTools.LevelEntries(ConfigManager.Instance.m_AdventureConfig));
            m_drop_ChooseLevel.SetValueWithoutNotify(DataManager.Instance.AdventureLevel - 1);
            m_drop_ChooseLevel.OnValueChanged.RemoveAllListeners();
            m_drop_ChooseLevel.OnValueChanged.AddListener(OnChooseLevel);
        }
        if (m_drop_CollectionSound != null)
        {
            m_drop_CollectionSound.ClearOptions();
            m_drop_CollectionSound.AddOptions(CollectionSounds);
            m_drop_CollectionSound.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(CollectionSounds, GameManager.AdventureCollectionSound)));
            m_drop_CollectionSound.OnValueChanged.RemoveAllListeners();
            m_drop_CollectionSound.OnValueChanged.AddListener(i => GameManager.AdventureCollectionSound = CollectionSounds[i]);
        }
    }

    private static float GetAppearing(int index) => index switch
    {
        0 => WorkSpace.Global.SlotCollectionAppearing1,
        1 => WorkSpace.Global.SlotCollectionAppearing2,
        _ => WorkSpace.Global.SlotCollectionAppearing3,
    };

    private static void SetAppearing(int index, float value)
    {
        switch (index)
        {
            case 0: WorkSpace.Global.SlotCollectionAppearing1 = value; break;
            case 1: WorkSpace.Global.SlotCollectionAppearing2 = value; break;
            default: WorkSpace.Global.SlotCollectionAppearing3 = value; break;
        }
    }

    private void ShowAppearing(int index, float value)
    {
        if (m_txt_CollectionAppearing[index] is { } text) text.Value = value.ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>The layout list: every layout of the live table with "UseGlobalLayout" on, else the current level's own.</summary>
    public void TestRefreshLayoutsShowing()
    {
        if (m_drop_Layout == null) return;
        m_drop_Layout.ClearOptions();
        m_drop_Layout.AddOptions(LayoutEntries(m_toggle_UseGlobalLayout?.IsOn == true));
        m_drop_Layout.SetValueWithoutNotify(0);
        m_drop_Layout.OnValueChanged.RemoveAllListeners();
        m_drop_Layout.OnValueChanged.AddListener(i => ForceLayout(m_drop_Layout.Options[i].Text));
    }

    public static List<string> LayoutEntries(bool all) => all
        ? (ConfigManager.Instance.m_AdventureConfig.Layouts?.Keys ?? Enumerable.Empty<string>()).ToList()
        : (ConfigManager.Instance.GetAdventureLevelData(-1).Layout ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    public void OnPreviewAllLayoutsToggleChanged(bool on) => TestRefreshLayoutsShowing();

    /// <summary>The typed position of the layout list; a text that is no whole number, or no position after the first, changes nothing.</summary>
    public void OnBtnJumpToLayoutPos(string text)
    {
        var count = m_drop_Layout?.Options.Count ?? 0;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var typed))
        {
            SayTest("\"" + text + "\" is not a whole number");
            return;
        }
        if (AdventureTestTools.JumpTarget(text, count) is not { } target)
        {
            SayTest(count > 1 ? $"no layout at {typed}: 1 to {count - 1}" : "no layout to jump to");
            return;
        }
        MoveLayout(target);
    }

    public void OnBtnPreviousLayout() => StepLayout(-1);

    public void OnBtnNextLayout() => StepLayout(1);

    private void StepLayout(int delta)
    {
        if (m_drop_Layout != null && AdventureTestTools.StepTarget(m_drop_Layout.Value, delta, m_drop_Layout.Options.Count) is { } target) MoveLayout(target);
    }

    private void MoveLayout(int target)
    {
        ForceLayout(m_drop_Layout!.Options[target].Text);
        m_drop_Layout.SetValueWithoutNotify(target);
    }

    private void ForceLayout(string name)
    {
        WorkSpace.Global.PreSetLayout = name;
        RestartLevel();
        SayTest("layout " + name);
    }

    public void OnBtnPreviousLevel() => StepLevel(-1);

    public void OnBtnNextLevel() => StepLevel(1);

    private void StepLevel(int delta)
    {
        if (m_drop_ChooseLevel == null || AdventureTestTools.StepTarget(m_drop_ChooseLevel.Value, delta, m_drop_ChooseLevel.Options.Count) is not { } target) return;
        GameManager.Instance.AdventerUserData.GameData = new GameData();
        DataManager.Instance.AdventureLevel = target + 1;
        RestartLevel();
        m_drop_ChooseLevel.SetValueWithoutNotify(target);
        // The level's own layouts are another level's now.
        TestRefreshLayoutsShowing();
    }

    private void OnChooseLevel(int i)
    {
        GameManager.Instance.AdventerUserData.GameData = new GameData();
        DataManager.Instance.AdventureLevel = i + 1;
        ConfigManager.Instance.SetUnlockLevels(i);
        RestartLevel();
        InternalRefreshTest();
    }

    /// <summary>Writes the built-in adventure configuration to "Config" when that folder is missing.</summary>
    public void OpenConfigFolder()
    {
        try
        {
            var existed = Directory.Exists(AdventureTestTools.ConfigFolder);
            AdventureTestTools.CreateLocalConfigFolderIfNeeded();
            SayTest((existed ? "kept " : "wrote ") + AdventureTestTools.ConfigFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ResourceNotFoundException)
        {
            SayTest("cannot write " + AdventureTestTools.ConfigFolder + ": " + e.Message);
        }
    }

    /// <summary>Loads the adventure configuration from "Config" and starts the level afresh; a bad file changes nothing.</summary>
    public void ReloadConfigFromLocal()
    {
        var error = AdventureTestTools.ReloadConfigFromLocal(ConfigManager.Instance.m_AdventureConfig, TestLog.Warn);
        if (error != null)
        {
            SayTest(error);
            return;
        }
        ConfigManager.Instance.StartANewAdventureIfNeeded(true);
        GameManager.Instance.AdventerUserData.GameData = new GameData();
        RestartLevel();
        InternalRefreshTest();
        SayTest("reloaded from " + AdventureTestTools.ConfigFolder);
    }

    private static void RestartLevel() => GameplayManager.Instance.RestartAdventure();

    private void SayTest(string text)
    {
        if (m_txt_TestStatus != null) m_txt_TestStatus.Value = text;
        TestLog.Info(text);
    }
}
