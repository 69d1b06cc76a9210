/*
 * Drives the classic game through a saved board and simulated pointer moves, then inspects the
 * live scene objects that show the combo. Each test seeds the random source, launches from a save,
 * presses Play and lets time run before it looks, because pulses and flashes must have ended when
 * the asserts run. The helpers demand exactly one live display and hand the object back, so a test
 * can also prove that a later move kept the same object. The tests share the one game host, which
 * is disposed after each of them.
 */
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.Animation;

namespace Tessera.Game.Tests.Flow
{
    /// <summary>The combo's two displays on the classic game screen, the emoji beside the score and the glow around the board.</summary>
    public sealed class ComboDisplayTests : IDisposable
    {
        private readonly GameHost _game = new();

        public void Dispose() => _game.Dispose();

        private GameView View => _game.Screen<GameView>(GameConfig.UI.GAME_VIEW)!;

        /// <summary>
        /// Objects already marked for destruction can still be listed as children, so they are
        /// filtered out; otherwise a display being replaced would be counted beside its successor.
        /// </summary>
        private static GameObject[] Live(Transform root) => root.Children.Select(c => c.GameObject).Where(g => !g.IsDestroying).ToArray();

        /// <summary>
        /// A child that does not exist counts as not shown, so a false result does not prove that
        /// the child is there.
        /// </summary>
        private static bool Shows(GameObject go, string child) => go.Transform.Find(child)?.GameObject.ActiveSelf ?? false;

        /// <summary>One emoji of the colour, its face shown, its pulses played out.</summary>
        private GameObject AssertEmoji(string colour, bool heart)
        {
            var emoji = Assert.Single(Live(View.m_trans_EmojiAnim!));
            // Only the start of the name is compared, so whatever follows the colour is left open.
            Assert.StartsWith("EmojiAnim " + colour, emoji.Name, StringComparison.Ordinal);
            Assert.True(Shows(emoji, "stick"), "the emoji shows no face");
            Assert.Equal(heart, Shows(emoji, "heart"));
            Assert.False(Shows(emoji, "change"), "the emoji's change pulse was left on");
            Assert.False(Shows(emoji, "tick"), "the emoji's tick pulse was left on");
            return emoji;
        }

        /// <summary>One glow of the colour around the board, its flash played out; none when <paramref name="colour"/> is null.</summary>
        private GameObject? AssertGlow(string? colour)
        {
            var live = Live(View.m_trans_BoardAnim!);
            if (colour == null)
            {
                Assert.Empty(live);
                return null;
            }
            var glow = Assert.Single(live);
            Assert.StartsWith("BoardAnim " + colour, glow.Name, StringComparison.Ordinal);
            // The two parts are found by position, child 0 being the flash and child 1 the lasting
            // glow; reordering them in the template breaks these checks.
            Assert.False(glow.Transform.GetChild(0).GameObject.ActiveSelf, "the flash was left on");
            Assert.True(glow.Transform.GetChild(1).GameObject.ActiveSelf, "the glow went out while the combo runs");
            return glow;
        }

        [Fact]
        public void A_running_combo_is_shown_again_on_continue_grows_with_a_clear_holds_through_misses_and_goes_back_to_rest_when_it_breaks()
        {
            GameRandom.InitState(11);
            // Eight rows of eight cells. Only the first has blocks, and its one gap is column 7,
            // so a single 1x1 completes it.
            var rows = "#######.\n" + string.Concat(Enumerable.Repeat("........\n", 7));
            var saved = SavedGame.Running(rows, 200, 100000, "1x1", "1x1", "1x1");
            // Closed two clears into a combo.
            saved.GameData.ComboTimes = 2;
            SavedGame.LaunchHome(_game, saved);
            SavedGame.PressHome(_game, "Play");
            // Leaves time for the game to open and for the opening pulses to end; asserting sooner
            // could find a pulse still active.
            _game.Host.StepSeconds(1.5f);
            AssertEmoji("lan", heart: true);
            AssertGlow("lan");

            // The third clear in a row: the next colour for both.
            var player = new PointerPlayer(_game);
            // Cells are numbered row by row from 0, so 7 is row 0, column 7, the gap. Filling it
            // lifts the combo from the saved 2 to 3.
            Assert.True(player.PlaySlotOnto(0, 7), "the 1x1 did not go to the row's gap: " + PointerPlayer.Describe());
            _game.Host.StepSeconds(1.5f);
            Assert.Equal(3, GameplayManager.Instance.GameData.ComboTimes);
            var emoji = AssertEmoji("huang", heart: true);
            var glow = AssertGlow("lv");

            // Two moves that clear nothing leave both as they are.
            Assert.True(player.PlaySlotOnto(1, 63));
            _game.Host.StepSeconds(1.5f);
            Assert.True(player.PlaySlotOnto(2, 56));
            _game.Host.StepSeconds(1.5f);
            Assert.Equal(2, GameplayManager.Instance.GameData.MissComboTimes);
            // Identity is compared, not just colour: a miss must leave the very same objects in
            // place, not rebuild equal ones.
            Assert.Same(emoji, AssertEmoji("huang", heart: true));
            Assert.Same(glow, AssertGlow("lv"));

            // The third breaks the combo: the plain face and no glow.
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty(), 120), "no deal");
            Assert.True(player.PlayOneMove(), "no move: " + PointerPlayer.Describe());
            // The count is already zero before any further frame is stepped here; only the
            // displays get the extra half second below.
            Assert.Equal(0, GameplayManager.Instance.GameData.ComboTimes);
            _game.Host.StepSeconds(0.5f);
            AssertEmoji("bai", heart: false);
            AssertGlow(null);
        }

        [Fact]
        public void Past_the_last_colour_each_clear_replays_the_tick_of_the_one_emoji_without_piling_up_listeners()
        {
            GameRandom.InitState(11);
            // Three rows with the same gap in column 7, one for each 1x1, so every move clears
            // exactly one row.
            var rows = string.Concat(Enumerable.Repeat("#######.\n", 3)) + string.Concat(Enumerable.Repeat("........\n", 5));
            var saved = SavedGame.Running(rows, 200, 100000, "1x1", "1x1", "1x1");
            saved.GameData.ComboTimes = 5;
            SavedGame.LaunchHome(_game, saved);
            SavedGame.PressHome(_game, "Play");
            _game.Host.StepSeconds(1.5f);
            var emoji = AssertEmoji("zi", heart: true);
            // Fetched once and reused for the whole loop, which is valid only because each pass
            // also asserts that the emoji is still the same object.
            var tick = emoji.Transform.Find("tick")!.GameObject.GetComponent<SkeletonGraphic>()!.AnimationState!;

            var player = new PointerPlayer(_game);
            for (var move = 0; move < 3; move++)
            {
                // Moves 0, 1 and 2 go to cells 7, 15 and 23, and the combo counts 6, 7 and 8 after
                // them.
                Assert.True(player.PlaySlotOnto(move, move * 8 + 7), "the 1x1 did not go to the row's gap: " + PointerPlayer.Describe());
                _game.Host.StepSeconds(1.5f);
                Assert.Equal(6 + move, GameplayManager.Instance.GameData.ComboTimes);
                Assert.Same(emoji, AssertEmoji("zi", heart: true));
                Assert.Equal(0, ListenersOnCompletion(tick));
            }
        }

        /// <summary>Handlers on the state's own completion event: they outlive every play and hear all later ones.</summary>
        private static int ListenersOnCompletion(AnimationState state) =>
            (typeof(AnimationState).GetField(nameof(AnimationState.Complete), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
                .GetValue(state) as Delegate)?.GetInvocationList().Length ?? 0;
    }
}
