/*
 * Builds and runs the developer panel on the adventure map. Build creates the controls, adds this
 * component to the strip and connects the buttons; RefreshTest then fills both lists and has to
 * run before they offer anything. Choosing a level resets the saved game and starts play through
 * the view, while the other actions change the live configuration or write the generator's files
 * under the data folder. Results and handled errors go through Say, to the status line and the
 * log.
 */
using System.Numerics;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.UI;

/// <summary>
/// The adventure map's test panel (shown in test mode): a level list that starts the chosen level, the
/// downloaded level files, and buttons to complete the period, generate levels, make the generator's folder
/// and download every period's level file. Problems are shown on its status line.
/// </summary>
public class AdventureMapTestPanel : Component
{
    public const string GenerateFolderName = "Generate";
    /// <summary>
    /// Serves both as the name of the built-in resource and, with ".json" added, as the name of the
    /// editable copy.
    /// </summary>
    public const string GenerateConfigName = "GenerateLevelConfig";

    public AdventureView? View;
    public Dropdown? Levels;
    public Dropdown? LevelFiles;
    public Text? Status;
    /// <summary>
    /// Runs parallel to the options of LevelFiles: the option at index i stands for the path at
    /// index i. Both must be replaced together, as RefreshTest does.
    /// </summary>
    private List<(string Label, string Path)> m_Files = new();

    public static string GenerateFolder => Path.Combine(Application.DataPath, GenerateFolderName);

    public static AdventureMapTestPanel Build(AdventureView view, Transform test)
    {
        // Under the map's header (the period and the level stay in sight) and the frame-rate box.
        var strip = TemplateBuild.Node(test, "Panel", new Vector2(0, 760), new Vector2(1125, 300));
        strip.Image(new Color(0.03f, 0.04f, 0.09f, 0.8f));
        var panel = strip.GameObject.AddComponent<AdventureMapTestPanel>();
        panel.View = view;
        panel.Levels = DebugWidgets.List(strip, "Levels", new Vector2(-400, 90), new Vector2(260, 80));
        var files = TemplateBuild.Node(strip, "LevelFiles", new Vector2(-60, 90), new Vector2(380, 80));
        panel.LevelFiles = DebugWidgets.List(files, "List", Vector2.Zero, new Vector2(380, 80));
        // The lambda reads panel.LevelFiles at the time of the click, not when the button is
        // built.
        Button(strip, "Choose", "Use", new Vector2(250, 90), () => panel.ChooseLevelFiles(panel.LevelFiles));
        Button(strip, "Download", "Download", new Vector2(440, 90), panel.DownloadAllRemoteLevelFiles);
        Button(strip, "FillBlocks", "Fill", new Vector2(-400, 0), panel.FillBlocks);
        Button(strip, "Generate", "Generate", new Vector2(-180, 0), panel.AutoGenerateLevel);
        Button(strip, "OpenConfigFolder", "Folder", new Vector2(40, 0), panel.OpenConfigFolder);
        panel.Status = TemplateWidgets.Label(strip, "Status", "", new Vector2(0, -90), new Vector2(1080, 70), 28, UiColors.TextDim);
        return panel;
    }

    private static void Button(Transform parent, string name, string label, Vector2 at, Action onClick) =>
        DebugWidgets.Button(parent, name, label, at, new Vector2(200, 80), UiColors.Blue, onClick);

    /// <summary>
    /// Works without a status label too; the message is then only logged.
    /// </summary>
    private void Say(string text)
    {
        if (Status != null) Status.Value = text;
        Log.Info("adventure test: " + text);
    }

    public void RefreshTest()
    {
        var config = ConfigManager.Instance.m_AdventureConfig;
        if (Levels != null)
        {
            Levels.ClearOptions();
            Levels.AddOptions(AdventureTestTools.LevelEntries(config));
            // Levels count from 1 and list entries from 0, so level 5 selects index 4. Setting it
            // without notification matters: a notification could reach ChooseLevel and start a
            // level during a refresh.
            Levels.SetValueWithoutNotify(DataManager.Instance.AdventureLevel - 1);
            // RefreshTest can run repeatedly, and without this each run would add another
            // listener, starting the level several times per choice.
            Levels.OnValueChanged.RemoveAllListeners();
            Levels.OnValueChanged.AddListener(ChooseLevel);
        }
        // On failure the file list is emptied rather than left stale, so the options below and
        // m_Files still agree, and the refresh carries on.
        try { m_Files = AdventureTestTools.LevelFiles(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { m_Files = new(); Say(e.Message); }
        if (LevelFiles != null)
        {
            LevelFiles.ClearOptions();
            LevelFiles.AddOptions(m_Files.Select(f => f.Label));
        }
    }

    private void ChooseLevel(int i)
    {
        // The game in progress belongs to the previous level, so it is replaced before the level
        // changes and play begins.
        GameManager.Instance.AdventerUserData.GameData = new GameData();
        DataManager.Instance.AdventureLevel = i + 1;
        ConfigManager.Instance.SetUnlockLevels(i);
        View?.OnBtnPlay();
    }

    public void FillBlocks()
    {
        // Unlocking comes first, so that the view reloads its content and checks completion
        // against the new state. The check is skipped when there is no current period.
        ConfigManager.Instance.UnlockAllBlocks();
        View?.LoadContent();
        if (ConfigManager.Instance.AdventurePersistent is { } period) View?.CheckAdventureCompletedState(period);
    }

    /// <summary>Makes the generator's folder with the built-in model in it; a model already there (edited by hand) is kept.</summary>
    public void OpenConfigFolder()
    {
        var model = Path.Combine(GenerateFolder, GenerateConfigName + ".json");
        DataFolder.Create(GenerateFolder);
        if (File.Exists(model))
        {
            Say(model + " is kept");
            return;
        }
        // Reached only when no model file exists. A missing resource is reported and nothing is
        // written, though the folder has been created by then.
        if (Resources.TryLoadText(GenerateConfigName) is not { } text)
        {
            Log.Error("adventure test: the built-in " + GenerateConfigName + " is missing");
            Say("no built-in " + GenerateConfigName);
            return;
        }
        AtomicFile.WriteAllText(model, text);
        Say(model + " written");
    }

    public void AutoGenerateLevel()
    {
        try
        {
            // Ensures that a model exists on first use and keeps an edited one. If none could be
            // made, the read below throws a file-not-found error, which the catch reports as an
            // IOException.
            OpenConfigFolder();
            var model = WorkSpace.ConfigJson.Read<GenerateLevelModel>(File.ReadAllText(Path.Combine(GenerateFolder, GenerateConfigName + ".json")), GenerateConfigName + ".json");
            // A model without a sequence or config is run with empty ones instead of null.
            GameEditor.Generate(model.GenerateCount, model.Sequence ?? new(), model.Config ?? new(), Path.Combine(GenerateFolder, "GenerateLevels.json"));
            Say("GenerateLevels.json written");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or WorkSpace.ConfigException or GenerateException)
        {
            Say(e.Message);
        }
    }

    public void ChooseLevelFiles(Dropdown? list)
    {
        // The index is checked against m_Files, not the options, because m_Files is what gets
        // indexed. With no files the count is 0, so even index 0 is refused.
        if (list == null || list.Value < 0 || list.Value >= m_Files.Count) { Say("no level file"); return; }
        var error = AdventureTestTools.UseLevelFile(m_Files[list.Value].Path, ConfigManager.Instance.m_AdventureConfig);
        // An error means that the live configuration was left as it was, so no new adventure is
        // started.
        if (error != null) { Say(error); return; }
        ConfigManager.Instance.StartANewAdventureIfNeeded(true);
        Say(m_Files[list.Value].Label + " in use");
    }

    public void DownloadAllRemoteLevelFiles()
    {
        for (var period = 0; period < 10; period++)
        {
            // Periods 0 to 9 are requested, and only the callback for period 9 refreshes the
            // panel, so the lists are rebuilt once instead of ten times.
            var last = period == 9;
            ConfigManager.Instance.DownloadRemoteJourneyFile(period, _ => { if (last) RefreshTest(); }, false);
        }
    }
}
