using System.Diagnostics;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Hosting;
using PMUserService;
using Tessera.DevServer;
using Tessera.Engine;

namespace Tessera.Game.Tests.Sdk
{
    /// <summary>
    /// The game's headless host against the development server, started in-process on a free loopback
    /// port. The data folder outlives <see cref="Restart"/>, so a second run sees what the first stored.
    /// </summary>
    public sealed class ServiceFixture : IDisposable
    {
        public const string RemoteConfigJson = """
            { "switchers_config": { "Money": 1 },
              "switchers_config_zentara": { "Money": 321, "DefaultSkin": "7", "StrategyVersion": "0.1" },
              "strategy": null }
            """;

        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tessera-sdk-" + Guid.NewGuid().ToString("N")[..12]);
        private readonly WebApplication _app;

        public TestHost Host { get; private set; }
        public ServiceState Server { get; } = new();
        public DevServerOptions Options { get; }
        public string Address { get; }
        public LogCapture Log { get; private set; }

        public ServiceFixture(int storageUploadStatus = 200, string? remoteConfig = null)
        {
            Host = new TestHost(_dataDir);
            Options = new DevServerOptions
            {
                // The shared secrets are the game's own settings, read the way the game reads them.
                BodyKey = Settings.GetString(ConfigManager.ServiceBodyKeySetting, ""),
                RequestIdPrefix = Settings.GetString(ServiceSettings.RequestIdPrefixSetting, ""),
                RemoteConfig = (JsonObject)JsonNode.Parse(remoteConfig ?? RemoteConfigJson)!,
                StorageUploadStatus = storageUploadStatus,
            };
            _app = DevServerApp.Create(["--urls", "http://127.0.0.1:0"], Options, Server);
            DevServerApp.StartLoopbackAsync(_app).GetAwaiter().GetResult();
            Address = _app.Urls.First();
            Log = Tessera.Engine.Log.Capture();
            Prepare();
        }

        private void Prepare()
        {
            Singletons.ResetGameState();
            Settings.Set(ServiceSettings.ProductHostSetting, Address);
            // The same server under another name, so a test can tell which environment was asked.
            Settings.Set(ServiceSettings.DevelopHostSetting, Address.Replace("127.0.0.1", "localhost"));
            Settings.Set(ServiceSettings.StorageHostsSetting, "127.0.0.1,localhost");
            Settings.Set(Global.ContentServerSetting, "");
        }

        /// <summary>A new run of the game on the same data folder; the server keeps its state.</summary>
        public void Restart()
        {
            Host.Dispose();
            Log.Dispose();
            Host = new TestHost(_dataDir);
            Log = Tessera.Engine.Log.Capture();
            Prepare();
        }

        public string DataDir => _dataDir;

        public static PMUserServiceSDK Sdk => PMUserServiceSDK.Instance;

        /// <summary>Steps frames, letting real time pass for the loopback answers, until the condition holds.</summary>
        public bool Pump(Func<bool> condition, double seconds = 10)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < seconds)
            {
                if (condition()) return true;
                Host.Step();
                Thread.Sleep(2);
            }
            return condition();
        }

        /// <summary>Steps frames for a while, for answers that must not come.</summary>
        public void Settle(double seconds = 0.2) => Pump(() => false, seconds);

        /// <summary>Runs an operation to its answer and checks that it answers exactly once.</summary>
        public (PMUserServiceCode Code, string Text) Call(Action<PMUserServiceResult> operation)
        {
            var answers = new List<(PMUserServiceCode, string)>();
            operation((code, text) => answers.Add((code, text)));
            Assert.True(Pump(() => answers.Count > 0), "the operation did not answer");
            Settle(0.05);
            Assert.Single(answers);
            return answers[0];
        }

        public (PMUserServiceCode Code, string Text) Login() => Call(Sdk.Login);

        public IReadOnlyList<SeenRequest> Requests(string pathPart) =>
            Server.Seen.Where(r => r.Path.Contains(pathPart, StringComparison.Ordinal)).ToList();

        public static JsonObject Json(string text) => (JsonObject)JsonNode.Parse(text)!;

        /// <summary>The build's debug switch, as the platform set-up record holds it.</summary>
        public static void SetDebugBuild(bool debug) => GameSetup.InDebugMode = debug;

        public void Dispose()
        {
            Log.Dispose();
            Host.Dispose();
            _app.StopAsync(TimeSpan.FromSeconds(2)).GetAwaiter().GetResult();
            _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
