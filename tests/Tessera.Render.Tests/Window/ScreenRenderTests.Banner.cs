/*
 * Checks how two game screens share the height of the window with the banner at the bottom. Each
 * test opens its game, waits for the banner, and compares layout boxes and sampled colours while
 * it shows. WithoutBanner then hides it and verifies that the given part came down by exactly the
 * strip's height, after which the test makes sure nothing dropped below the screen. Boxes and
 * picture samples both count y upwards from the bottom, so "above the banner" means a larger y.
 */
using System.Numerics;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.Platform;

namespace Tessera.Render.Tests.Window;

// The props and adventure game screens over the bottom banner: their board column drawn just above the strip and
// under the bars at the top, then lower by the banner's height once the banner is hidden.
public sealed partial class ScreenRenderTests
{
    /// <summary>
    /// The cast throws for a transform that is not a RectTransform, so pass only user-interface
    /// elements.
    /// </summary>
    private static Rect Box(Transform t) => ((RectTransform)t).WorldRect;

    private static void WaitForBanner(ScriptedWindow driver)
    {
        // The banner arrives some time after the screen opens, so up to 1200 frames are allowed,
        // and the 30 after that let the layout settle at its lifted position.
        Assert.True(driver.StepUntil(() => Global.IsBannerActive, 1200), "the banner never showed");
        driver.Step(30);
    }

    /// <summary>The strip fills the bottom of the picture; the board's top stays under every bar of <paramref name="top"/>.</summary>
    private static void StripUnderAndBarsOver(Picture pic, Transform board, params Transform[] top)
    {
        // BannerHeight is in the game's own units, and DesignScale turns it into the units of the
        // world boxes and the picture. Half of it is the strip's vertical middle.
        var strip = Global.BannerHeight * Screen.DesignScale;
        Near(Picture.Rgb(BannerStrip.StripColor), pic.At(pic.Width / 3, (int)(strip / 2)), 14, "the banner strip");
        foreach (var bar in top)
            Assert.True(Box(bar).Y >= Box(board).YMax, $"the board's top {Box(board).YMax} reaches into {bar.GameObject.Name} at {Box(bar).Y}");
    }

    /// <summary>Hides the banner: the strip goes and <paramref name="part"/> is drawn lower by the banner's height.</summary>
    private Picture WithoutBanner(ScriptedWindow driver, Transform part, string name)
    {
        // The position has to be read before the banner is hidden, since the check below compares
        // against it. A part at 300 with a strip of 100 must end at 200, to one decimal place.
        var lifted = Box(part).Y;
        AdsPlayController.Instance.HideBanner();
        driver.Step(10);
        Assert.Equal(lifted - Global.BannerHeight * Screen.DesignScale, Box(part).Y, 1);
        var pic = Shot(driver, name);
        // The corner at (4, 4) lay inside the strip, so finding the plain background there shows
        // that the strip is no longer drawn.
        Near(Picture.Rgb(UiColors.Background), pic.At(4, 4), 12, "the bottom corner without the banner");
        return pic;
    }

    [Fact]
    public void The_props_screen_draws_its_prop_bar_above_the_banner_and_its_board_under_the_reward_bar() => WithGame("props-banner", PropsPlayer, driver =>
    {
        var view = ToPropsGame(driver);
        WaitForBanner(driver);
        var pic = Shot(driver, "screen-props-banner.png");
        var board = view.Transform.Find(BaseGameView.BoardContentPath)!;
        StripUnderAndBarsOver(pic, board, view.Transform.Find("SafeArea/TopBar")!, view.RewardWidget!.Transform);
        var item = view.ItemsWidget!.Find("bomb")!.Transform;
        var (ix, iy) = Pixel(item, new Vector2(-80, 60));
        Near(Picture.Rgb(UiColors.PanelLight), pic.At(ix, iy), 40, "the prop bar's first button");
        // The colour check alone would accept a button whose lower edge is covered, so its box
        // must also start at or above the strip's top.
        Assert.True(Box(item).Y >= Global.BannerHeight * Screen.DesignScale, "the prop bar reaches into the banner");
        var (px, py) = Pixel(view.Transform.Find("SafeArea/TopBar/Pause")!, new Vector2(-50, 0));
        Near(Picture.Rgb(UiColors.PanelLight), pic.At(px, py), 40, "the pause button");
        var (rx, ry) = Pixel(view.RewardWidget.BoxRoot!);
        // The bar only has to be distinguishable from the background, hence the low limit of 8.
        Assert.True(Picture.Distance(Picture.Rgb(UiColors.Background), pic.At(rx, ry)) > 8, "the reward bar is not drawn");

        // The item has moved down with its screen, so its pixel is worked out again before
        // sampling the new picture.
        pic = WithoutBanner(driver, item, "screen-props-no-banner.png");
        (ix, iy) = Pixel(item, new Vector2(-80, 60));
        Near(Picture.Rgb(UiColors.PanelLight), pic.At(ix, iy), 40, "the prop bar's first button without the banner");
        Assert.True(Box(item).Y >= 0, "the prop bar leaves the screen without the banner");
    });

    [Fact]
    public void The_adventure_screen_draws_its_board_and_slots_above_the_banner_and_under_the_target_bar() => WithGame("adventure-banner", () => Traveller(2), driver =>
    {
        var view = GameWorld.PlayFromMap(driver, ToMap(driver));
        WaitForBanner(driver);
        var pic = Shot(driver, "screen-adventure-banner.png");
        var board = view.Transform.Find(BaseGameView.BoardContentPath)!;
        StripUnderAndBarsOver(pic, board, view.Transform.Find("TopBar")!, view.m_trans_TargetRoot!);
        var (bx, by) = Pixel(view.Transform.Find("TopBar/Back")!, new Vector2(-50, 0));
        Near(Picture.Rgb(UiColors.PanelLight), pic.At(bx, by), 40, "the back button");
        var (tx, ty) = Pixel(view.m_trans_TargetRoot!, new Vector2(-440, -80));
        Near(Picture.Rgb(UiColors.Panel), pic.At(tx, ty), 30, "the target bar");
        var (ex, ey) = Pixel(Board.Instance!.Tiles![0, 0].Transform);
        Assert.True(Picture.Distance(Picture.Rgb(UiColors.Background), pic.At(ex, ey)) > 10, "the board's corner tile is not drawn");
        // First throws when every slot is empty, so this line also requires that a shape has been
        // dealt.
        var slot = SlotManager.Instance.Slots.First(s => !s.IsEmpty);
        var (sx, sy) = Pixel(slot.Block!.BlockPieces[0].Transform);
        Assert.True(Picture.Distance(Picture.Rgb(UiColors.Background), pic.At(sx, sy)) > 60, "the dealt shape is not drawn");
        var holder = SlotManager.Instance.HolderSlot!;
        Assert.True(Box(holder.videoBtn!.Transform).Y >= Global.BannerHeight * Screen.DesignScale, "the holder's button reaches into the banner");

        // The slot serves as the moving part here, which shows that the slots come down together
        // with the board column. The holder's button is the one then checked against the bottom
        // edge.
        WithoutBanner(driver, slot.Transform, "screen-adventure-no-banner.png");
        Assert.True(Box(holder.videoBtn.Transform).Y >= 0, "the holder's button leaves the screen without the banner");
    });
}
