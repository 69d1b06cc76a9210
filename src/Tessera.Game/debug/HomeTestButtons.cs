/*
 * Adds four buttons to the home screen whose handlers pass straight on to the config, game and
 * data managers, so nothing is remembered here between presses.
 */
using System.Numerics;
using Fenlo.Scripts.Managers;
using Tessera.Engine;

/// <summary>The home screen's test buttons (shown in test mode): a new adventure period, the replay viewer, skins.</summary>
public static class HomeTestButtons
{
    public static void Build(HomeView view, Transform test)
    {
        // The centres are 260 apart and the buttons 240 wide, which leaves gaps of 20 in the row.
        Button(test, "ForceNextAdventure", "Adventure+", new Vector2(-390, 1000), () => OnBtnForceNextAdventure(view));
        Button(test, "EnterReplay", "Replay", new Vector2(-130, 1000), OnBtnEnterReplay);
        Button(test, "UnlockAllSkins", "Skins", new Vector2(130, 1000), OnBtnForceUnlockAllSkins);
        Button(test, "UnlockNextSkin", "Skin+1", new Vector2(390, 1000), OnBtnUnlockNextSkin);
    }

    private static void Button(Transform parent, string name, string label, Vector2 at, Action onClick) =>
        DevText.Label(TemplateWidgets.Button(parent, name, at, new Vector2(240, 90), UiColors.PanelLight, null, onClick).Transform, label, 34, UiColors.Text);

    public static void OnBtnForceNextAdventure(HomeView view)
    {
        // The new adventure game is forced first, so that the view's own adventure handler runs
        // with it already in place.
        ConfigManager.Instance.StartANewAdventureIfNeeded(true);
        view.OnBtnAdventure();
    }

    public static void OnBtnEnterReplay() => GameManager.Instance.PlayReplayGame();

    public static void OnBtnForceUnlockAllSkins() => ConfigManager.Instance.UnlockAllSkins();

    public static void OnBtnUnlockNextSkin()
    {
        var skin = ConfigManager.Instance.GetCurScoreUnlockBlockSkinData();
        // With no skin, or one without an id, the press does nothing.
        if (skin?.Id != null) DataManager.Instance.UnlockSkin(skin.Id);
    }
}
