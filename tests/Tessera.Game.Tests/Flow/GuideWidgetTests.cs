using System.Numerics;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.UI;

namespace Tessera.Game.Tests.Flow
{
    /// <summary>The game screen's guiding hands, as a player meets them: the tutorial hand and the holder hint.</summary>
    public sealed class GuideWidgetTests : IDisposable
    {
        private readonly GameHost _game = new();

        public void Dispose() => _game.Dispose();

        private GameView View => _game.Screen<GameView>(GameConfig.UI.GAME_VIEW)!;

        private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

        private static Tile TileAt(int cell) => global::Board.Instance!.Tiles![cell / 8, cell % 8];

        private static Vector3 CentreOf(int[] cells) => cells.Select(c => TileAt(c).Transform.Position).Aggregate(Vector3.Add) / cells.Length;

        /// <summary>What the pointer meets first at a point, or null.</summary>
        private static GameObject? FirstHit(Vector2 point)
        {
            var results = new List<RaycastResult>();
            EventSystem.RaycastAll(point, results);
            return results.Count == 0 ? null : results[0].GameObject;
        }

        /// <summary>
        /// On one tutorial board: the hand runs from the middle slot's rotate mark to the target's centre and
        /// starts again, over the target shown in the shape's colour, and lets every touch through to the slot.
        /// </summary>
        private void AssertHandShowsTheWay(NewUserGuideWidget widget, int[] target)
        {
            var hand = widget.Hand!;
            var slot = SlotManager.Instance.Slots[1];
            var from = Flat(slot.GetRotateMark()!.Position);
            var to = Flat(CentreOf(target));
            Assert.True(widget.GameObject.ActiveSelf, "no tutorial hand on board " + GameManager.GuideStep);
            Assert.Equal(1f, widget.Group!.Alpha);
            Assert.All(target, c => Assert.Equal(TileHighlightState.Highlight, TileAt(c).HighlightState));
            Assert.Equal(target.Length, global::Board.Instance!.Tiles!.Cast<Tile>().Count(t => t.HighlightState == TileHighlightState.Highlight));

            // Sample one loop: the hand keeps to the line between the two points, reaches the end and starts again.
            var nearest = float.MaxValue;
            var restarted = false;
            var last = Flat(hand.Position);
            for (int frame = 0; frame < 75; frame++)
            {
                _game.Step();
                var p = Flat(hand.Position);
                nearest = MathF.Min(nearest, Vector2.Distance(p, to));
                if (Vector2.Distance(p, from) < Vector2.Distance(last, from) - 1f) restarted = true;
                var along = Vector2.Dot(p - from, Vector2.Normalize(to - from));
                var off = Vector2.Distance(p, from + Vector2.Normalize(to - from) * along);
                Assert.True(off < 1f, $"the hand left its way at {p}");
                // The hand only shows the way: the slot under it still takes the press.
                Assert.NotSame(widget.GameObject, FirstHit(p));
                Assert.False(FirstHit(p)?.Transform.IsChildOf(widget.Transform) ?? false, "the hand catches touches");
                last = p;
            }
            Assert.True(nearest < 40f, $"the hand never reached the target (nearest {nearest})");
            Assert.True(restarted, "the hand did not start its way again");
        }

        [Fact]
        public void The_tutorial_hand_shows_each_board_s_drag_hides_while_the_player_drags_and_goes_with_the_drop()
        {
            _game.LaunchToFirstScreen();
            Assert.True(GameManager.IsInGuide);
            var widget = View.newUserGuideWidget!;
            var player = new PointerPlayer(_game);
            var boards = new[] { new[] { 27, 28, 35, 36 }, new[] { 19, 20, 28, 36 }, new[] { 27, 28, 35, 36 } };

            AssertHandShowsTheWay(widget, boards[0]);

            // Lifting the shape hides the hand; carrying it over the board keeps it hidden.
            var slot = SlotManager.Instance.Slots[1];
            var host = _game.Host;
            host.Press(GameHost.Center(slot.Transform));
            host.MoveTo(GameHost.Center(slot.Transform) + new Vector2(0, 300));
            host.Step(10);
            Assert.True(slot.Draggable!.IsDragging);
            Assert.Equal(0f, widget.Group!.Alpha);
            Assert.True(widget.GameObject.ActiveSelf);
            // A release that drops nothing brings the hand back, from the start of its way.
            host.Release();
            Assert.Equal(1f, widget.Group.Alpha);
            var way = Vector2.Distance(Flat(slot.GetRotateMark()!.Position), Flat(CentreOf(boards[0])));
            var gone = Vector2.Distance(Flat(widget.Hand!.Position), Flat(slot.GetRotateMark()!.Position));
            Assert.True(gone < way * 0.05f, $"the hand did not start again from the slot ({gone} of {way})");
            _game.Step(30);
            AssertHandShowsTheWay(widget, boards[0]);

            for (int board = 0; board < 3; board++)
            {
                Assert.Equal(board + 1, GameManager.GuideStep);
                if (board > 0) AssertHandShowsTheWay(widget, boards[board]);
                Assert.True(player.PlaySlotOnto(1, boards[board]), "the shape found no place on its target: " + PointerPlayer.Describe());
                // The drop takes the hand away at once.
                _game.Step();
                Assert.False(widget.GameObject.ActiveSelf && widget.Group.Alpha > 0, "the hand stayed after the drop on board " + (board + 1));
                if (board < 2) Assert.True(_game.StepUntil(() => GameManager.GuideStep == board + 2, 120), "the next board did not follow");
            }
            Assert.True(_game.StepUntil(() => !GameManager.IsInGuide && !SlotManager.Instance.AreSlotsEmpty() && !_game.IsOpen("GuideFinishView"), 600),
                "no classic game after the tutorial");
            // In the classic game there is no hand and no target.
            _game.Step(60);
            Assert.False(widget.GameObject.ActiveSelf);
            Assert.DoesNotContain(global::Board.Instance!.Tiles!.Cast<Tile>(), t => t.HighlightState == TileHighlightState.Highlight);
        }
        [Theory]
        // The last shape fits nowhere and the holder is free: the hand drags it into the holder, and with the
        // holder's free use the countdown stands still; parking the shape ends the hint and play goes on.
        [InlineData("last shape into the holder")]
        // The holder's shape fits the board: the hand drags it there, the countdown waits; the drop on the board
        // ends the hint, and the game then ends as nothing else fits.
        [InlineData("holder's shape onto the board")]
        public void The_holder_hint_shows_the_way_out_waits_for_the_player_and_goes_with_the_move(string way)
        {
            var toHolder = way == "last shape into the holder";
            var saved = SavedGame.Running(SavedGame.Columns147, 40, 100000, toHolder ? new[] { "1x1", "3x3" } : new[] { "3x3", "3x3", "3x3" });
            if (!toHolder)
            {
                saved.GameData.HolderSlot = new Fenlo.Scripts.Data.Slot_Save { Id = 0, IsEmpty = false, BlockData = new BlockData { Name = "1x1", Color = "lv" } };
                // Its free use spent: only the pause keeps the countdown from running.
                saved.GameData.CanUseHolder = false;
            }
            SavedGame.LaunchHome(_game, saved);
            SavedGame.PressHome(_game, "Play");
            var help = View.help!;
            var player = new PointerPlayer(_game);
            if (toHolder) Assert.True(player.PlaySlot(0), "the 1x1 found no place: " + PointerPlayer.Describe());
            Assert.True(_game.StepUntil(() => help.GameObject.ActiveSelf, 120), "no holder hint: " + PointerPlayer.Describe());

            var holder = SlotManager.Instance.HolderSlot!;
            // The text says what the hand shows, on a callout standing on the holder.
            Assert.Equal(TemplateWidgets.Localized(toHolder ? GameConfig.Name.HOLDER_HINT : GameConfig.Name.HOLDER_PLACE_HINT), help.Content!.Value);
            Assert.NotEqual(GameConfig.Name.HOLDER_PLACE_HINT, TemplateWidgets.Localized(GameConfig.Name.HOLDER_PLACE_HINT));
            var callout = ((RectTransform)help.Content.Transform.Parent!).WorldRect;
            var at = ((RectTransform)holder.Transform).WorldRect;
            Assert.True(callout.Y >= at.YMax && callout.Y - at.YMax < 40 && callout.X < at.XMax && callout.XMax > at.X,
                $"the hint's text {callout} does not stand on the holder {at}");
            var from = Flat((toHolder ? SlotManager.Instance.Slots[1].Transform : holder.Transform).Position);
            var to = Flat((toHolder ? holder.Transform : help.m_trans_BoardAnimPos!).Position);
            var nearest = float.MaxValue;
            for (int frame = 0; frame < 60 * 7; frame++)
            {
                _game.Step();
                nearest = MathF.Min(nearest, Vector2.Distance(Flat(help.Hand!.Transform.Position), to));
            }
            Assert.True(nearest < 20f, $"the hand never reached its end (nearest {nearest})");
            // Seven seconds on, the hint still waits at 5 and the game is not over.
            Assert.True(help.GameObject.ActiveSelf);
            Assert.Equal("5", help.TimeText!.Value);
            Assert.Equal(GameplayState.GameStart, GameplayManager.Instance.gameplayState);
            var slotsGroup = View.SlotsGroup!;
            Assert.Same(View.TempSlotRoot, slotsGroup.Parent);

            if (toHolder)
            {
                Assert.True(player.PlayToHolder(1), "the shape did not go into the holder: " + PointerPlayer.Describe());
                Assert.False(help.GameObject.ActiveSelf, "the hint stayed after the shape was parked");
                Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty(), 120), "no deal after the holder move");
                _game.Step(60 * 6);
                Assert.Equal(GameplayState.GameStart, GameplayManager.Instance.gameplayState);
            }
            else
            {
                Assert.True(player.Play(holder), "the holder's shape found no place: " + PointerPlayer.Describe());
                _game.Step(2);
                Assert.False(help.GameObject.ActiveSelf, "the hint stayed after the drop on the board");
                Assert.True(_game.StepUntil(() => GameplayManager.Instance.gameplayState == GameplayState.GameOver, 120), "the game did not end");
            }
            // The slots are back where they belong, and the hint's hand is at rest.
            Assert.Same(View.OriSlotRoot, slotsGroup.Parent);
            Assert.False(Tessera.Engine.Tweens.Tween.IsTweening(help.Hand!.Transform));
            Assert.Equal(0, _game.Host.Backend.RecordedAudio.Played.Count(c => Path.GetFileNameWithoutExtension(c) == "timber"));
        }
    }
}
