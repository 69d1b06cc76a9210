/*
 * Seeds a player partway through a journey, walks the real screens from home to map to level, and
 * checks view state and sampled pixels along the way. Traveller writes the saved level and the
 * period record, and ToMap does the navigation that every test here starts with. The collection
 * test then follows one chain, from level to result panel to level-won screen, where each step
 * relies on the screen the step before it opened. The overlay test skips play and opens its view
 * directly over the map.
 */
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.UI;

namespace Tessera.Render.Tests.Window;

// The adventure screens in the real window: the journey map with an unlocked landmark, a collection level with
// its targets, the result panel, the level-won screen and the journey-completed overlay.
public sealed partial class ScreenRenderTests
{
    /// <summary>A returning player nine levels into the first destination, its first landmark already seen.</summary>
    private static void Traveller(int level)
    {
        Seasoned();
        // Past the first start's one-time reset, which would start the journey afresh.
        DataManager.Instance.HasCheckDataValidForNewBlock = true;
        DataManager.Instance.AdventureLevel = level;
        // The period record is the same for every caller; only AdventureLevel follows the
        // argument. Items holds one entry per landmark level, with pictures numbered from "1", and
        // only the first entry has its reward collected.
        var period = new ConfigManager.AdventurePersistentData
        {
            StartTime = "2026-06-01 10:00", EndTime = "2026-06-08 10:00", UnlockLevels = 9, TotalLevels = 100, PeriodIndex = 0, ResRoot = "Paris",
            Items = AdventureView.LandmarkLevels.Select((l, i) => new ConfigManager.AdventurePersistentData.Item
            {
                Level = l, Pic = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), HasCollectedReward = i == 0, Title = "Landmark " + (i + 1), Desc = "",
            }).ToList(),
        };
        // The period is stored in serialized form, as a list of one, so the game reads it back
        // through its own parsing.
        DataManager.Instance.AdventurePersistenceData = ConfigManager.SerializePeriods(new[] { period });
    }

    private static AdventureView ToMap(ScriptedWindow driver)
    {
        ToHome(driver);
        return GameWorld.HomeToMap(driver);
    }

    [Fact]
    public void The_journey_map_shows_the_path_and_an_unlocked_landmark_picture() => WithGame("adventure-map", () => Traveller(10), driver =>
    {
        var map = ToMap(driver);
        Assert.Equal("Level   10", map.m_txt_Level!.Value);
        // The content's first FixedChildren children are not part of the path. The stretches
        // follow them, so this index is the first stretch and the next one the second.
        var stretch = map.m_trans_Content!.GetChild(AdventureView.FixedChildren);
        var icon = stretch.Find("AdventurePic/Completed/Content/Icon")!.GameObject.GetComponent<RawImage>()!;
        Assert.Equal(256, icon.Texture!.Width);
        var pic = Shot(driver, "screen-adventure-map.png");
        // The postcard's sky and hills are far from the panel's colour wherever they are sampled.
        var samples = new[] { (-120f, 80f), (120f, 80f), (-120f, -100f), (120f, -100f) }
            .Select(o => Pixel(icon.Transform, new System.Numerics.Vector2(o.Item1, o.Item2)))
            .Select(p => Picture.Distance(Picture.Rgb(UiColors.Panel), pic.At(p.X, p.Y)));
        // The smallest of the four distances decides, so every sample has to be more than 40 away
        // from the panel's colour. The query is lazy and reads the picture only here.
        Assert.True(samples.Min() > 40, "the landmark picture is not drawn");
        // With the player at level 10, the border between done and current falls between two
        // stretches: Dot8 of the first is level 9, and Dot1 of the second is level 10.
        Assert.True(stretch.Find("Dots/Dot8/Completed")!.GameObject.ActiveSelf, "level 9 (the first stretch's last dot) is completed");
        var current = map.m_trans_Content.GetChild(AdventureView.FixedChildren + 1).Find("Dots/Dot1/Current")!;
        Assert.True(current.GameObject.ActiveSelf, "level 10 (the second stretch's first dot) is the current one");
        var (cx, cy) = Pixel(current);
        // Searches the 25 by 25 pixels around the dot, offsets -12 to 12, for the one closest to
        // orange, so whatever is drawn on top of the dot's middle does not matter. At does no
        // bounds check of its own, so the dot must lie well inside the picture.
        var nearest = Enumerable.Range(-12, 25).SelectMany(dx => Enumerable.Range(-12, 25).Select(dy => pic.At(cx + dx, cy + dy)))
            .Min(c => Picture.Distance(Picture.Rgb(UiColors.Orange), c));
        Assert.True(nearest < 60, "the current level's dot is not drawn in orange");
    });

    [Fact]
    public void A_collection_level_shows_its_targets_then_the_result_panel_and_the_level_won_screen() => WithGame("adventure-collection", () => Traveller(2), driver =>
    {
        var view = GameWorld.PlayFromMap(driver, ToMap(driver));
        Assert.NotEmpty(view.m_TargetItems);
        var pic = Shot(driver, "screen-adventure-collection.png");
        var target = view.m_TargetItems.Values.First();
        Assert.True(target.GameObject.ActiveInHierarchy, "the target flew in and shows");
        var (tx, ty) = Pixel(target);
        Assert.True(Picture.Distance(Picture.Rgb(UiColors.Panel), pic.At(tx, ty)) > 40, "the target's picture is not drawn");

        // Ends the level directly instead of playing it out. The callback handed over is what
        // leads on to the level-won screen once the player continues.
        view.OnGameCompleted(AdventureGameView.OpenSuccessView);
        // The button appears only after the result panel has played out, so the script waits up to
        // 300 frames for it, then 30 more before the picture.
        Assert.True(driver.StepUntil(() => view.m_trans_ResultRoot!.Find("Continue")!.GameObject.ActiveSelf, 300), "the result panel never offered to continue");
        driver.Step(30);
        pic = Shot(driver, "screen-adventure-result.png");
        var (rx, ry) = Pixel(view.m_trans_ResultRoot!.Find("Continue")!, new System.Numerics.Vector2(-250, 0));
        Assert.True(Greenish(pic.At(rx, ry)), "the continue button is not drawn");

        driver.Click(view.m_trans_ResultRoot.Find("Continue")!);
        Assert.True(driver.StepUntil(() => ViewController.viewPools.OfType<AdventureSuccessView>().Any(), 120), "the level-won screen never opened");
        var success = ViewController.viewPools.OfType<AdventureSuccessView>().Single();
        var next = success.Transform.Find("Root/BtnPlayAgain")!;
        // The buttons grow in from a smaller scale. The sample below lies 250 to the left of the
        // button's position, and would miss a button that is not yet near full size.
        Assert.True(driver.StepUntil(() => next.LocalScale.X > 0.99f, 300), "the buttons never grew in");
        pic = Shot(driver, "screen-adventure-won.png");
        var (nx, ny) = Pixel(next, new System.Numerics.Vector2(-250, 0));
        Assert.True(Greenish(pic.At(nx, ny)), "the next-level button is not drawn");
    });

    [Fact]
    public void The_journey_completed_overlay_names_the_next_destination() => WithGame("adventure-overlay", () => Traveller(10), driver =>
    {
        ToMap(driver);
        // The view takes a callback among its arguments, and an empty one is enough here. It is
        // opened as a top view, so it has to be fetched with GetTopView below.
        ViewController.ShowTopView(GameConfig.UI.ADVENTURE_COLLECTION_VIEW, 110, false, new object[] { (Action)(() => { }) });
        driver.Step(40);
        var overlay = ViewController.GetTopView<AdventureCollectionView>(GameConfig.UI.ADVENTURE_COLLECTION_VIEW)!;
        Assert.Equal("You\u2019ve completed your journey in Paris. Get ready for the next destination: Rome!", overlay.m_txt_Content!.Value);
        var pic = Shot(driver, "screen-adventure-overlay.png");
        NoMissingGlyph(driver, "overlay");
        var (cx, cy) = Pixel(overlay.m_txt_Content.Transform);
        // Ink's default threshold of 60 applies, and more than 200 of the box's 400 by 80 pixels
        // must stand out from the panel.
        Assert.True(pic.Ink(cx - 200, cy - 40, cx + 200, cy + 40, Picture.Rgb(UiColors.Panel)).Count > 200, "the overlay's text is not drawn");
    });
}
