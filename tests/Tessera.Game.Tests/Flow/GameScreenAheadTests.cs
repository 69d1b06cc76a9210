using System.Globalization;
using System.Text;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.AutoPlay.Full;
using Tessera.Engine;
using Tessera.Engine.UI;

namespace Tessera.Game.Tests.Flow
{
    /// <summary>
    /// Home prepares the game screen on its idle frames: the backend is handed the screen's pictures and texts
    /// ahead, home draws nothing of it and keeps none of it, and Play opens the very screen it opens without it.
    /// </summary>
    public sealed class GameScreenAheadTests : IDisposable
    {
        private readonly List<string> _dirs = new();
        private GameHost? _game;

        public void Dispose()
        {
            _game?.Dispose();
            foreach (var dir in _dirs)
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }

        /// <summary>A returning player (the tutorial seen on an earlier run) at the start of a fresh run.</summary>
        private GameHost Returning(bool prepare = true)
        {
            _game?.Dispose();
            var dir = Path.Combine(Path.GetTempPath(), "tessera-ahead-" + Guid.NewGuid().ToString("N")[..12]);
            _dirs.Add(dir);
            Tessera.Game.Strategy.StrategyRandom.Seed(2026);
            _game = new GameHost(dir);
            GameManager.PrepareAheadOnHome = prepare;
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            return _game;
        }

        private static View? HomeScreen => ViewController.GetView<View>(GameManager.HomeViewName);

        private const string Holder = "(built ahead)";

        [Fact]
        public void Home_hands_the_game_screen_to_the_backend_without_drawing_or_keeping_it()
        {
            var game = Returning();
            game.Launch();
            var ahead = new List<DrawItem>();
            var homeFrames = 0;
            for (int i = 0; i < 600 && homeFrames < GameManager.PrepareAheadAfterFrames + 60; i++)
            {
                game.Step();
                if (HomeScreen != null) homeFrames++;
                var frame = game.Host.LastFrame;
                ahead.AddRange(frame.Ahead);
                foreach (var item in frame.Items)
                    if (item.Source is Component c) Assert.NotEqual(Holder, c.Transform.Root.GameObject.Name);
                // Nothing of the screen is left between frames, so no press can ever reach it.
                Assert.DoesNotContain(World.Current.Roots, r => r.Name == Holder || r.GetComponentsInChildren<global::Board>(true).Length > 0);
            }
            Assert.Equal(GameState.Home, GameManager.Instance.GameState);
            Assert.Same(HomeScreen, ViewController.viewPools[^1]);
            var pictures = ahead.Where(a => a.Texture != null).Select(a => a.Texture!.Name).ToHashSet();
            Assert.Contains(GameBoardLayout.BoardFrameSprite, pictures);
            // The board's frame in the screen quad it is laid out in (the backend uploads what that size reads).
            var boardFrame = ahead.First(a => a.Texture?.Name == GameBoardLayout.BoardFrameSprite);
            Assert.True(boardFrame.P2.X - boardFrame.P0.X > 100 && boardFrame.P2.Y - boardFrame.P0.Y > 100, $"the board frame was handed at {boardFrame.P0}..{boardFrame.P2}");
            Assert.Contains(UiTemplates.ClearBeamFolder + "zi", pictures);
            Assert.Contains(pictures, p => p.StartsWith(GameConfig.PATH.COLORS + DataManager.Instance.CurSkin + "/", StringComparison.Ordinal));
            // The score and best-score labels of the screen, for the font atlases.
            Assert.Contains(ahead, a => a.Kind == DrawKind.Text && a.Text == "0");
        }

        [Fact]
        public void Play_opens_the_same_game_screen_whether_home_prepared_it_or_not()
        {
            string Play(bool prepare)
            {
                var game = Returning(prepare);
                var handed = 0;
                game.Host.Host.FrameDrawn += () => handed += game.Host.LastFrame.Ahead.Count;
                game.LaunchToFirstScreen();
                Assert.True(game.StepUntil(() => HomeScreen != null), "the home screen never opened");
                game.Step(30);
                Assert.Equal(prepare, handed > 0);
                game.ClickOn(Controls.FindActive(HomeScreen!.Transform, "Play") ?? throw new Xunit.Sdk.XunitException("home shows no Play"));
                Assert.True(game.StepUntil(() => ViewController.GetView<View>(GameManager.GameViewName) != null, 120), "Play did not open the game");
                Assert.True(game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
                game.Step(90);
                return Describe(ViewController.GetView<View>(GameManager.GameViewName)!.Transform, game.Host.LastFrame);
            }

            var direct = Play(prepare: false);
            var afterPreparing = Play(prepare: true);
            Assert.Equal(direct, afterPreparing);
        }

        /// <summary>The screen's tree (names, which parts are active, what each shows) and everything its frame draws.</summary>
        private static string Describe(Transform screen, DrawList frame)
        {
            var text = new StringBuilder();
            void Walk(Transform t, string path)
            {
                text.Append(path).Append(t.GameObject.ActiveSelf ? " on" : " off");
                foreach (var c in t.GameObject.Components)
                {
                    text.Append(' ').Append(c.GetType().Name);
                    if (c is Text label) text.Append(" \"").Append(label.Value).Append('"');
                    if (c is Image { Sprite: { } sprite }) text.Append(" [").Append(sprite.Texture.Name).Append(']');
                }
                text.Append('\n');
                foreach (var child in t.Children) Walk(child, path + "/" + child.GameObject.Name);
            }
            Walk(screen, screen.GameObject.Name);
            var inv = CultureInfo.InvariantCulture;
            foreach (var item in frame.Items)
                text.Append(string.Format(inv, "{0} {1} {2} {3:0.#},{4:0.#} {5:0.#},{6:0.#} {7}\n", item.Kind, item.Texture?.Name, item.Text,
                    item.P0.X + item.Position.X, item.P0.Y + item.Position.Y, item.P2.X, item.P2.Y, item.Color));
            return text.ToString();
        }
    }
}
