/*
 * Follows the loading stages: ResManager readies the asset package and broadcasts
 * BUNDLE_UPDATE_FINISH, and PreloadManager waits for that and DOWNLOAD_CONFIG_FINISH before it
 * does its own work. Listeners and the replacement package are set before ResManager.Instance is
 * first touched, since the stage begins from there as the host steps. The last test loads assets
 * by path.
 */
using Tessera.Engine;
using WorkSpace;

namespace Tessera.Game.Tests.Data
{
    public sealed class PreloadTests : IDisposable
    {
        private readonly TestHost _host = new();

        public PreloadTests() => Singletons.ResetGameState();

        public void Dispose() => _host.Dispose();

        /// <summary>A package that needs a download, driven by the test.</summary>
        private sealed class DownloadingPackage : IAssetPackageManager
        {
            /// <summary>
            /// Keeps the info handed to StartDownload, so a test can call its progress, cancel and
            /// finish callbacks itself.
            /// </summary>
            public BundleUpdateInfo? Info;
            public string DefaultPackageName { get; set; } = "";
            /// <summary>
            /// Returns a completed task that asks for an update, which leads ResManager to
            /// StartDownload.
            /// </summary>
            public Task<BundleUpdateInfo> CheckUpdate(string[] packages) => Task.FromResult(new BundleUpdateInfo { NeedUpdate = true, Size = 1234 });
            public void StartDownload(BundleUpdateInfo info) => Info = info;
            public void CancelDownload() { }
            public Task Initialize(string package) => Task.CompletedTask;
            public void Update() { }
            public T? Load<T>(string fullPath) where T : class => null;
            public bool Exists(string fullPath) => false;
            public void Release(string fullPath) { }
            public void UnloadUnused() { }
        }

        [Fact]
        public void Without_an_update_the_package_is_ready_after_initialisation()
        {
            int finished = 0;
            Messenger.AddListener(GameConfig.EVENT.BUNDLE_UPDATE_FINISH, () => finished++);
            var res = ResManager.Instance;
            _host.Step(3);
            Assert.Equal(1f, res.GetProgress());
            Assert.Equal(1, finished);
        }

        [Fact]
        public void A_download_reports_its_progress_and_a_cancel_sends_nothing()
        {
            var package = new DownloadingPackage();
            ResManager.Package = package;
            int finished = 0;
            Messenger.AddListener(GameConfig.EVENT.BUNDLE_UPDATE_FINISH, () => finished++);
            var res = ResManager.Instance;
            _host.Step(2);
            package.Info!.OnProgress!(0.5f);
            // Half of the download counts as 0.4 of the stage, and 1 is reached only after the
            // finish.
            Assert.Equal(0.4f, res.GetProgress(), 5);
            package.Info.OnErrorOrCancel!();
            // Steps follow the callback so that a wrongly sent broadcast would have time to
            // arrive.
            _host.Step(3);
            Assert.Equal(0, finished);

            package.Info.OnFinished!();
            _host.Step(3);
            Assert.Equal(1, finished);
            Assert.Equal(1f, res.GetProgress());
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void Preload_starts_once_after_both_broadcasts_in_either_order(bool bundleFirst)
        {
            var config = ConfigManager.Instance;
            // Loads the block data before the preload runs, because its colors and blocks are what
            // the shape cache checked below is built from.
            config.LoadLocalData<BlockConfig>("Blocks", b => { config.Colors = b.Colors; config.Blocks = b.Blocks; });
            var preload = PreloadManager.Instance;
            var first = bundleFirst ? GameConfig.EVENT.BUNDLE_UPDATE_FINISH : GameConfig.EVENT.DOWNLOAD_CONFIG_FINISH;
            var second = bundleFirst ? GameConfig.EVENT.DOWNLOAD_CONFIG_FINISH : GameConfig.EVENT.BUNDLE_UPDATE_FINISH;

            // The same broadcast sent twice still counts once, so progress stays at 0.2. The other
            // one brings it to 0.4 and lets the preload start.
            Messenger.Broadcast(first);
            Messenger.Broadcast(first);
            Assert.Equal(0.2f, preload.GetProgress(), 5);
            Messenger.Broadcast(second);
            Assert.Equal(0.4f, preload.GetProgress(), 5);
            _host.Step(3);
            Assert.Equal(1f, preload.GetProgress());
            // 16 * 4 = 64 cached shape ids.
            Assert.Equal(16 * 4, BlockInformations.m_CacheShapeIds.Count);
            // A late repeat must not start the preload again, so progress stays at 1.
            Messenger.Broadcast(second);
            Assert.Equal(1f, preload.GetProgress());
        }

        [Fact]
        public void Assets_load_by_path_under_the_asset_base()
        {
            Assert.NotNull(ResManager.Load<string>("Blocks"));
            Assert.Null(ResManager.Load<string>("NoSuchFile"));
            // Load takes the name without an extension, while the existence check here is given
            // the full file name.
            Assert.True(ResManager.IsExist("Blocks.json"));
            Assert.Null(ResManager.Load<string>(out var handle, "NoSuchFile"));
            Assert.Null(handle);
            // A failed load leaves a null handle, and releasing null must not throw.
            ResManager.UnloadHanler(null);
        }
    }
}
