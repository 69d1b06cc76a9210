/*
 * Plays a classic game from the home screen with a fixed seed until the holder hint opens, then
 * raycasts at two points to see what its dim catches. The game host, the slots and the board are
 * shared singletons, so the steps depend on running in this order. The pointer player makes the
 * moves, and the screen's own views supply the rectangles to aim at.
 */
using System.Numerics;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Game.Tests.Flow;

namespace Tessera.Game.Tests.UI;

/// <summary>The holder hint of a real classic game, reached by play: its dim lets the pointer through only over the holder.</summary>
public sealed class GuideOverlayScreenTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    // A seed whose deals reach the holder hint.
    [InlineData(1)]
    public void The_holder_hint_dim_catches_the_pointer_over_the_board_and_lets_it_through_over_the_holder(int seed)
    {
        // The seed and both guide settings go in before the launch, so the first deal and the
        // guide logic already start from them.
        Tessera.Game.Strategy.StrategyRandom.Seed(seed);
        DataManager.Instance.SetNewUserGuideShowing(true);
        DataManager.Instance.SetClearGuideData(true);
        _game.LaunchToFirstScreen();
        _game.ClickOn(_game.Screen<HomeView>("HomeView")!.Transform.Find("Normal/Play")!);
        Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
        var view = _game.Screen<GameView>("GameView")!;
        var help = view.help!;
        var player = new PointerPlayer(_game);
        // Each pass plays the first slot that can be placed. It ends when the hint shows, the game
        // leaves GameStart, no slot can be played or 500 moves are spent.
        for (int moves = 0; moves < 500 && !help.GameObject.ActiveSelf && GameplayManager.Instance.gameplayState == GameplayState.GameStart; moves++)
        {
            var slots = SlotManager.Instance.Slots;
            var played = false;
            for (int i = 0; i < slots.Count && !played; i++)
                if (!slots[i].IsEmpty && player.PlaySlot(i)) played = true;
            if (!played) break;
            _game.Host.StepSeconds(1.5f);
        }
        Assert.True(help.GameObject.ActiveSelf, "the holder hint never showed: " + PointerPlayer.Describe());
        var guide = help.GetComponent<GuidanceEventPenetrate>()!;
        Assert.Same(view.holderSlot!.Transform, guide.mTagrget);

        var holder = (RectTransform)view.holderSlot.Transform;
        var over = holder.WorldRect.Center;
        var results = new List<Tessera.Engine.UI.RaycastResult>();
        Tessera.Engine.UI.EventSystem.RaycastAll(over, results);
        Assert.NotEmpty(results);
        Assert.DoesNotContain(results, r => r.GameObject == help.GameObject);
        // Over the board the dim is the first thing the pointer meets.
        var board = ((RectTransform)global::Board.Instance!.Transform).WorldRect.Center;
        // The list still holds the holder's hits, none of them the dim, so this check also relies
        // on RaycastAll replacing old entries.
        Tessera.Engine.UI.EventSystem.RaycastAll(board, results);
        Assert.Equal(help.GameObject, results[0].GameObject);
    }
}
