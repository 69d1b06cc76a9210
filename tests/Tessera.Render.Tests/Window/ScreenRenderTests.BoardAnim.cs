using Tessera.AutoPlay.Full;
using Duskmere.Core.Store;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;

namespace Tessera.Render.Tests.Window;

// The board's game-over fill in the real window: the last board of a game, covered by a pixel picture.
public sealed partial class ScreenRenderTests
{
    [Fact]
    public void The_game_over_fill_covers_every_tile_with_the_picture_over_the_pieces_that_were_there() => WithGame("board-fill", () =>
    {
        Seasoned();
        DataManager.Instance.HasCheckDataValidForNewBlock = true;
        // A game closed with three 3x3 offered over columns 1, 4 and 7: it ends as soon as it is continued.
        var user = new UserData { HighestScore = 4321 };
        var game = user.GameData;
        game.GameplayState = GameplayState.GameStart;
        game.CurrentScore = 40;
        game.TileDatas = new TileData { Emptys = new bool[64], Colors = new string?[64], States = new int[64] };
        for (int i = 0; i < 64; i++)
        {
            var filled = i % 8 is 0 or 3 or 6;
            game.TileDatas.Emptys[i] = !filled;
            game.TileDatas.Colors[i] = filled ? "lan" : null;
        }
        game.Slots = Enumerable.Range(1, 3).Select(id => new Slot_Save { Id = id, IsEmpty = false, BlockData = new BlockData { Name = "3x3", Color = "hong" } }).ToList();
        game.HolderSlot = new Slot_Save { Id = 0, IsEmpty = true };
        PlayerPrefsHelper.SetValue(GameManager.UserDataSaveKey, GameRecordJson.Write(user), "");
    }, driver =>
    {
        ToHome(driver);
        driver.Click(ViewController.GetView<HomeView>("HomeView")!.Transform.ActivePlay());
        Assert.True(driver.StepUntil(() => GameplayManager.HasInstance && GameplayManager.Instance.gameplayState == GameplayState.GameOver, 300), "the game did not end");
        var before = Shot(driver, "screen-board-fill-before.png");
        var (ex, ey) = Pixel(Board.Instance!.Tiles![0, 1].Transform);
        var empty = before.At(ex, ey);
        // The centre ring has grown (0.1 s, a frame, four rings of 0.25 s, 0.3 s); the finish screen is not up yet.
        driver.StepSeconds(1.5f);
        Assert.DoesNotContain(ViewController.viewPools, v => v.GameObject.Name.Contains("FinishView", StringComparison.Ordinal));
        var tiles = Board.Instance!.Tiles!.Cast<Tile>().ToArray();
        Assert.All(tiles, t => Assert.False(t.IsEmpty));
        var pic = Shot(driver, "screen-board-fill.png");

        // New pieces carry the picture's colour names; a piece that was there shows the colour over itself.
        var named = tiles.Where(t => t.YCoordinate % 3 != 1).ToDictionary(t => t, t => t.BlockPieceChild!.BlockDataColor!);
        var old = tiles.Where(t => t.YCoordinate % 3 == 1).ToArray();
        var grid = Enumerable.Range(1, 4).Select(BoardAnimations.PictureColors)
            .First(g => named.All(p => g[p.Key.XCoordinate - 1, p.Key.YCoordinate - 1] == p.Value));
        // The no-space pop-up lies over the lower rows: those are not compared.
        var popUp = UiDisplayManager.Instance!.floatingScorePanel!.Children.Select(c => c.Find("Root"))
            .OfType<RectTransform>().Select(r => r.WorldRect).ToArray();
        bool Covered(Tile t) => popUp.Any(r => r.Contains(new System.Numerics.Vector2(Pixel(t.Transform).X, Pixel(t.Transform).Y)));
        var checkedOld = 0;
        foreach (var tile in old)
        {
            var name = grid[tile.XCoordinate - 1, tile.YCoordinate - 1];
            var twin = named.Keys.FirstOrDefault(t => named[t] == name);
            if (twin == null || Covered(tile) || Covered(twin)) continue;
            var (ox, oy) = Pixel(tile.Transform);
            var (nx, ny) = Pixel(twin.Transform);
            Near(pic.At(nx, ny), pic.At(ox, oy), 30, $"the old piece at {tile.XCoordinate},{tile.YCoordinate} under the picture's {name}");
            checkedOld++;
        }
        Assert.True(checkedOld >= 8, $"only {checkedOld} old pieces could be compared");
        foreach (var tile in tiles.Where(t => !Covered(t)))
        {
            var (x, y) = Pixel(tile.Transform);
            Assert.True(Picture.Distance(empty, pic.At(x, y)) > 40, $"tile {tile.XCoordinate},{tile.YCoordinate} still looks empty: {pic.At(x, y)}");
        }
    });
}
