using System.Numerics;
using Fenlo.Scripts.Managers;
using Tessera.Engine;

namespace Tessera.Game.Tests.Flow
{
    /// <summary>The whole game on the headless host: a fresh world, the launcher of the first scene, frames stepped.</summary>
    public sealed class GameHost : IDisposable
    {
        public GameHost(string? dataDir = null, DateTime? utcNow = null)
        {
            Host = new TestHost(dataDir, utcNow);
            Singletons.ResetGameState();
            TemplateRegistry.RegisterAll();
        }

        public TestHost Host { get; }

        public string DataDir => Host.DataDir;

        /// <summary>The first scene: the launcher component on its own object.</summary>
        public Launcher Launch(bool developerSwitch = false)
        {
            var go = new GameObject("Launcher");
            go.SetActive(false);
            var launcher = go.AddComponent<Launcher>();
            launcher.UseLogAndTest = developerSwitch;
            go.SetActive(true);
            return launcher;
        }

        public void Step(int frames = 1) => Host.Step(frames);

        public bool StepUntil(Func<bool> condition, int maxFrames = 1200) => Host.StepUntil(condition, maxFrames);

        public T? Screen<T>(string name) where T : View => ViewController.GetView<T>(name);

        public bool IsOpen(string name) => ViewController.GetView<View>(name) != null || ViewController.GetTopView<View>(name) != null;

        /// <summary>Launches and steps until the home screen (or the tutorial game) is open and the splash has gone.</summary>
        public void LaunchToFirstScreen(bool developerSwitch = false)
        {
            Launch(developerSwitch);
            Assert.True(StepUntil(() => GameManager.HasInstance && GameManager.Instance.GameState != GameState.Init
                                        && !IsOpen(GameConfig.UI.SPLASH_VIEW)), "the splash screen never handed over");
        }

        public void Click(Vector2 design) => Host.Click(design);

        /// <summary>Clicks the centre of a named object's rect (its world rect is in screen pixels = design units here).</summary>
        public void ClickOn(Transform t)
        {
            Host.Click(Center(t));
            Host.Step();
        }

        /// <summary>The centre of a named object's rect, in screen pixels (= design units here).</summary>
        public static Vector2 Center(Transform t)
        {
            var r = ((RectTransform)t).WorldRect;
            return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        }

        /// <summary>Ends this run as a kill -9 would (see <see cref="TestHost.Kill"/>), then lets the host go.</summary>
        public void Kill()
        {
            Host.Kill();
            Host.Dispose();
        }

        public void Dispose() => Host.Dispose();
    }
}
