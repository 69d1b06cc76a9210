using Tessera.AutoPlay.Full;
using Fenlo.Scripts.Data;
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.Platform;
using Tessera.Game.Tests.Flow;

namespace Tessera.Game.Tests.Props
{
    /// <summary>
    /// A player of the props layout on the headless host: stored game mode 2, the tutorial seen, a data folder
    /// of its own; the game is started from the home screen's play button and everything is pressed with the pointer.
    /// </summary>
    public sealed class PropsSession : IDisposable
    {
        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tessera-props-" + Guid.NewGuid().ToString("N")[..10]);

        public PropsSession() => Game = new GameHost(_dataDir);

        public GameHost Game { get; private set; }

        public PointerPlayer Player => new(Game);

        public void Dispose()
        {
            Game.Dispose();
            try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        }

        /// <summary>What a returning props player has saved: the tutorial seen, game mode 2, gems and props owned.</summary>
        public static void Prepare(int gems = 0, Dictionary<string, int>? props = null)
        {
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            DataManager.Instance.SetDefaultGameMode(2);
            if (gems > 0) DataManager.Instance.Money = gems;
            foreach (var (name, count) in props ?? new()) DataManager.Instance.SetUseItemCount(name, count);
        }

        /// <summary>Launches to home, presses play and waits for the first deal on "GameView2".</summary>
        public GameView2 StartGame(Action? beforePlay = null)
        {
            Game.LaunchToFirstScreen();
            beforePlay?.Invoke();
            Game.ClickOn(Game.Screen<HomeView>("HomeView")!.Transform.ActivePlay());
            Assert.True(Game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
            Game.Step(60);
            return View;
        }

        public GameView2 View => Game.Screen<GameView2>(GameConfig.UI.GAME_VIEW_2) ?? throw new InvalidOperationException("GameView2 is not open");

        public UseItem Button(string prop) => View.ItemsWidget!.Find(prop) ?? throw new InvalidOperationException("no button for " + prop);

        public void Press(string prop) => Click(Button(prop).Transform);

        /// <summary>A click, then the buttons' press delay, so the next click counts.</summary>
        public void Click(Transform t)
        {
            Game.ClickOn(t);
            Game.Step(15);
        }

        /// <summary>Drops the item slot's one-cell block on the empty tile with the most filled neighbours (a bomb clears them).</summary>
        public bool PlayItemSlot(GameView2 view)
        {
            var tiles = global::Board.Instance!.Tiles!;
            int Filled(int r, int c) => r is >= 0 and < 8 && c is >= 0 and < 8 && !tiles[r, c].IsEmpty ? 1 : 0;
            var order = Enumerable.Range(0, 64).Select(i => (i / 8, i % 8))
                .OrderByDescending(p => Enumerable.Range(-1, 3).Sum(dr => Enumerable.Range(-1, 3).Sum(dc => Filled(p.Item1 + dr, p.Item2 + dc))));
            return Player.Play(view.ItemSlot!, order);
        }

        /// <summary>The error lines logged while <paramref name="act"/> runs.</summary>
        public static List<string> Errors(Action act)
        {
            var errors = new List<string>();
            void Sink(LogLevel level, string message)
            {
                if (level == LogLevel.Error) errors.Add(message);
            }
            Log.AddSink(Sink);
            try
            {
                act();
            }
            finally
            {
                Log.RemoveSink(Sink);
            }
            return errors;
        }

        /// <summary>Closes the program through the window and starts it again on the same data folder.</summary>
        public void Relaunch()
        {
            Game.Host.Backend.CloseRequested = true;
            Game.Step();
            Game.Dispose();
            Game = new GameHost(_dataDir);
        }

        public static bool AnyRewardScreen(GameHost game) =>
            game.IsOpen(GameConfig.UI.REWARD_MONEY_VIEW) || game.IsOpen(GameConfig.UI.REWARD_VIEW) || game.IsOpen(GameConfig.UI.ITEM_VIEW);

        /// <summary>Steps through every box the bar presents: box screens close by themselves, the third by continue (or its ad).</summary>
        public List<string> OpenBoxes(bool watchAd = false, Action? onThirdBox = null)
        {
            var seen = new List<string>();
            View? last = null;
            for (int frame = 0; frame < 60 * 20; frame++)
            {
                var money = ViewController.GetView<RewardMoneyView>(GameConfig.UI.REWARD_MONEY_VIEW);
                var third = ViewController.GetView<RewardView>(GameConfig.UI.REWARD_VIEW);
                View? current = (View?)money ?? third;
                if (current != null && !ReferenceEquals(current, last))
                {
                    seen.Add(current.GameObject.Name);
                    last = current;
                }
                if (third != null && !third.m_IsClick && third.BtnContinue!.ActiveSelf)
                {
                    onThirdBox?.Invoke();
                    if (watchAd) WatchBoxAd(third);
                    else Game.ClickOn(third.BtnContinue.Transform);
                    continue;
                }
                if (current == null && !AnyRewardScreen(Game) && seen.Count > 0 && !Tessera.Engine.Tweens.Tween.IsTweening(View.RewardWidget!.Slider!)) break;
                Game.Step();
            }
            return seen;
        }

        public void WatchBoxAd(RewardView third)
        {
            Game.ClickOn(third.BtnAd!.Transform);
            var video = AdMediationSdk.CurrentOverlay;
            Assert.NotNull(video);
            Game.Host.StepSeconds(AdMediationSdk.Options.RewardedVideoSeconds + 0.2f);
            Assert.True(video!.RewardGranted);
            Game.ClickOn(video.CloseButton!.Transform);
        }
    }
}
