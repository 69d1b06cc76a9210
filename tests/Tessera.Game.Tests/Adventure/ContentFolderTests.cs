/*
 * Tests the development server's content folder from both sides. One class starts the server
 * inside the test process, requests files over HTTP, reads and injects faults, and has
 * ConfigManager download a level file; the other launches a whole game against the server and
 * follows its requests in the log. Both write the server's address to the static content setting
 * and then reset the game state, in that order, and clear the setting on Dispose. The game moves
 * by stepped frames while the server answers in real time, so the waiting loops step and sleep in
 * turn.
 */
using Tessera.DevServer;
using Tessera.Engine;

namespace Tessera.Game.Tests.Adventure
{
    /// <summary>The development server's content folder: the later periods' files, served as the game asks for them.</summary>
    public sealed class ContentFolderTests : IDisposable
    {
        private readonly TestHost _host = new();
        private readonly Microsoft.AspNetCore.Builder.WebApplication _app;
        private readonly string _address;
        /// <summary>
        /// The server is created with this same object, so a fault injected here changes the
        /// answers of the server already running.
        /// </summary>
        private readonly ServiceState _state = new();
        private static readonly string Content = Path.GetFullPath(Path.Combine(Resources.Root, "..", "content"));

        public ContentFolderTests()
        {
            var options = new DevServerOptions { BodyKey = "0123456789abcdef", RequestIdPrefix = "x", ContentFolder = Content };
            // Port 0 lets the system pick a free port, so the address is known once the server has
            // started, and Urls is read after that. A constructor cannot await, hence the blocking
            // wait.
            _app = DevServerApp.Create(["--urls", "http://127.0.0.1:0"], options, _state);
            DevServerApp.StartLoopbackAsync(_app).GetAwaiter().GetResult();
            _address = _app.Urls.First();
            // The address goes in before the reset, because the game takes it when its world
            // starts. In the other order the download test would run with the earlier setting.
            Settings.Set(Global.ContentServerSetting, _address);
            Singletons.ResetGameState();
            ConfigManager.PlayerCountryCode = () => "";
        }

        public void Dispose()
        {
            // The setting is static and outlives the test, so it must not keep the address of a
            // server that is about to stop.
            Settings.Set(Global.ContentServerSetting, "");
            _app.StopAsync().GetAwaiter().GetResult();
            _host.Dispose();
        }

        /// <summary>
        /// %28 and %29 are escaped parentheses, which the server has to decode to find the file.
        /// The third path keeps its slashes escaped because Uri would collapse a plain ../ before
        /// sending; decoded, it climbs two folders up and gets 404. The last one stays inside the
        /// folder and gets 404 too.
        /// </summary>
        [Theory]
        [InlineData("/resources/Zentara/AdventureRes/Rome/3.jpg", 200)]
        [InlineData("/resources/Zentara/Test/RemoteJourneyLevels/JourneyLevels%28201-300%29.json", 200)]
        [InlineData("/resources/Zentara/..%2F..%2Fassets%2Fsettings.json", 404)]
        [InlineData("/resources/Zentara/Android/RemoteJourneyLevels/JourneyLevels(901-1000).json", 404)]
        public async Task Files_inside_the_folder_are_served_and_nothing_else(string path, int status)
        {
            using var http = new HttpClient();
            // GetAsync hands back an error status as an answer instead of throwing, so 404 can be
            // compared just like 200.
            var answer = await http.GetAsync(_address + path);
            Assert.Equal(status, (int)answer.StatusCode);
        }

        /// <summary>
        /// The text is a path, an equals sign, then a kind with its arguments after colons. A null
        /// kind marks text to be refused: G is no hex digit, 99 is no three-digit status, endless
        /// takes no argument, and a path may not be empty.
        /// </summary>
        [Theory]
        [InlineData("/resources/Zentara/AdventureRes/Kyoto/2.jpg=damaged:4:5B5D", FaultKind.Damaged)]
        [InlineData("/resources/Zentara/Android/Journey.json=endless", FaultKind.Endless)]
        [InlineData("/resources/Zentara/=status:503", FaultKind.Status)]
        [InlineData("/x=damaged:4:5G", null)]
        [InlineData("/x=status:99", null)]
        [InlineData("/x=endless:1", null)]
        [InlineData("=close", null)]
        public void A_fault_named_on_the_command_line_is_read_or_refused(string text, FaultKind? kind)
        {
            if (kind == null)
            {
                // Throws accepts ArgumentException itself and fails on a type derived from it.
                Assert.Throws<ArgumentException>(() => Fault.Parse(text));
                return;
            }
            var (path, fault) = Fault.Parse(text);
            Assert.Equal((text[..text.IndexOf('=')], kind.Value), (path, fault.Kind));
        }

        [Fact]
        public async Task A_damaged_answer_is_the_file_with_the_named_bytes_written_over()
        {
            using var http = new HttpClient();
            var (path, fault) = Fault.Parse(DevServerApp.ContentPrefix + "AdventureRes/Kyoto/2.jpg=damaged:4:5B5D");
            // The fault is tied to the full request path, prefix included, so the request below
            // has to use the same path to meet it.
            _state.InjectLastingFault(path, fault);
            var expected = File.ReadAllBytes(Path.Combine(Content, "AdventureRes", "Kyoto", "2.jpg"));
            // In damaged:4:5B5D the offset counts from 0 and the bytes are hex: 5B goes to index 4
            // and 5D to index 5. The length stays as it was.
            expected[4] = 0x5B;
            expected[5] = 0x5D;
            Assert.Equal(expected, await http.GetByteArrayAsync(_address + path));
        }

        [Fact]
        public void The_game_fetches_a_later_periods_level_file_from_it()
        {
            bool? ok = null;
            ConfigManager.Instance.DownloadRemoteJourneyFile(1, r => ok = r, true);
            // Up to 400 frames with 3 ms sleeps make at least 1.2 s. If no answer comes, ok stays
            // null, and Assert.True fails on null as well as on false.
            for (int i = 0; i < 400 && ok == null; i++)
            {
                _host.Step();
                Thread.Sleep(3);
            }
            Assert.True(ok);
            var local = ConfigManager.LocalResPath(ConfigManager.JourneyLevelsRelativePath(1))!;
            Assert.Equal(File.ReadAllBytes(Path.Combine(Content, "Android", ConfigManager.JourneyLevelsRelativePath(1))), File.ReadAllBytes(local));
        }
    }
}

namespace Tessera.Game.Tests.Adventure
{
    /// <summary>A game started against the development server's content folder, as the README sets it up.</summary>
    public sealed class ContentServerStartTests : IDisposable
    {
        private static readonly string Content = Path.GetFullPath(Path.Combine(Resources.Root, "..", "content"));
        private readonly Tessera.Game.Tests.Flow.GameHost _game = new();
        /// <summary>
        /// Capture begins before the constructor's body runs, so lines logged while the server and
        /// the world start are included.
        /// </summary>
        private readonly LogCapture _log = Log.Capture();
        private readonly Microsoft.AspNetCore.Builder.WebApplication _app;

        public ContentServerStartTests()
        {
            var options = new DevServerOptions { BodyKey = "0123456789abcdef", RequestIdPrefix = "x", ContentFolder = Content };
            _app = DevServerApp.Create(["--urls", "http://127.0.0.1:0"], options, new ServiceState());
            DevServerApp.StartLoopbackAsync(_app).GetAwaiter().GetResult();
            Settings.Set(Global.ContentServerSetting, _app.Urls.First());
            // The content address is taken when the world starts.
            Singletons.ResetGameState();
        }

        public void Dispose()
        {
            Settings.Set(Global.ContentServerSetting, "");
            _app.StopAsync().GetAwaiter().GetResult();
            _log.Dispose();
            _game.Dispose();
        }

        [Fact]
        public void Every_file_the_start_asks_for_is_served_and_no_error_is_logged()
        {
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            // The developer switch keeps the info lines that name each request's answer.
            _game.Launch(developerSwitch: true);
            string[] asked = ["Journey.json", "JourneyLevels.json", "Config.json", "Language.json"];
            // A file counts as answered whatever the outcome; success is checked further down. The
            // slash and the space pin both ends of the name, so a longer name ending in
            // Config.json does not match.
            bool Answered() => asked.All(f => _log.Entries.Any(e => e.Message.StartsWith("request ", StringComparison.Ordinal) && e.Message.Contains("/" + f + " ", StringComparison.Ordinal)));
            // Frames go at the pace of real time: the requests' time-outs run on the game's clock, the answers on the machine's.
            for (int i = 0; i < 1200 && !(Answered() && _game.Screen<HomeView>(GameConfig.UI.HOME_VIEW) != null && !_game.IsOpen(GameConfig.UI.SPLASH_VIEW)); i++)
            {
                // The loop ends once the files are answered, the home view exists and the splash
                // is closed, so that the click below finds its button. With 16 ms per frame it
                // gives up after 19 s or somewhat more.
                _game.Step();
                Thread.Sleep(16);
            }
            Assert.True(Answered(), "not every start-up file was asked for: " + string.Join("\n", _log.Entries.Select(e => e.Level + " " + e.Message)));
            // Goes one step past the downloads: the game also has to deal shapes with the
            // configuration it now runs on.
            _game.ClickOn(Tessera.AutoPlay.Full.Controls.ActivePlay(_game.Screen<HomeView>(GameConfig.UI.HOME_VIEW)!.Transform));
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
            Assert.All(asked, f => Assert.True(_log.Contains("/" + f + " success"), f + " was not served: " + string.Join("\n", _log.Entries.Select(e => e.Level + " " + e.Message).Where(m => m.Contains("request", StringComparison.Ordinal)))));
            // Checked last, so it covers the time from the start of the capture to the first deal.
            Assert.Empty(_log.Errors);
        }
    }
}
