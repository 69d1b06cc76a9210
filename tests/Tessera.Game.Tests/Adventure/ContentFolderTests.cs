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
        private readonly ServiceState _state = new();
        private static readonly string Content = Path.GetFullPath(Path.Combine(Resources.Root, "..", "content"));

        public ContentFolderTests()
        {
            var options = new DevServerOptions { BodyKey = "0123456789abcdef", RequestIdPrefix = "x", ContentFolder = Content };
            _app = DevServerApp.Create(["--urls", "http://127.0.0.1:0"], options, _state);
            DevServerApp.StartLoopbackAsync(_app).GetAwaiter().GetResult();
            _address = _app.Urls.First();
            Settings.Set(Global.ContentServerSetting, _address);
            Singletons.ResetGameState();
            ConfigManager.PlayerCountryCode = () => "";
        }

        public void Dispose()
        {
            Settings.Set(Global.ContentServerSetting, "");
            _app.StopAsync().GetAwaiter().GetResult();
            _host.Dispose();
        }

        [Theory]
        [InlineData("/resources/Zentara/AdventureRes/Rome/3.jpg", 200)]
        [InlineData("/resources/Zentara/Test/RemoteJourneyLevels/JourneyLevels%28201-300%29.json", 200)]
        [InlineData("/resources/Zentara/..%2F..%2Fassets%2Fsettings.json", 404)]
        [InlineData("/resources/Zentara/Android/RemoteJourneyLevels/JourneyLevels(901-1000).json", 404)]
        public async Task Files_inside_the_folder_are_served_and_nothing_else(string path, int status)
        {
            using var http = new HttpClient();
            var answer = await http.GetAsync(_address + path);
            Assert.Equal(status, (int)answer.StatusCode);
        }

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
            _state.InjectLastingFault(path, fault);
            var expected = File.ReadAllBytes(Path.Combine(Content, "AdventureRes", "Kyoto", "2.jpg"));
            expected[4] = 0x5B;
            expected[5] = 0x5D;
            Assert.Equal(expected, await http.GetByteArrayAsync(_address + path));
        }

        [Fact]
        public void The_game_fetches_a_later_periods_level_file_from_it()
        {
            bool? ok = null;
            ConfigManager.Instance.DownloadRemoteJourneyFile(1, r => ok = r, true);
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
