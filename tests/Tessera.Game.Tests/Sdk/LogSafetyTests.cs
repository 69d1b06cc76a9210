/*
 * Plays one session with recognisable secrets in it, then searches the captured log for each of
 * them. The session covers user info, login, archive, mails, a garbled answer, a user reload and a
 * replay upload, so both normal and error paths get to write. The secrets are gathered afterwards,
 * because ids, storage keys and paths exist only once the server has handled the requests.
 */
using PMLClient;
using PMUserService;
using Tessera.DevServer;
using Tessera.Engine;
using Editor = PMUserService.PMUserServiceSDKEditor;

namespace Tessera.Game.Tests.Sdk
{
    /// <summary>A whole session's log holds codes, lengths and shortened ids only.</summary>
    public sealed class LogSafetyTests : IDisposable
    {
        private readonly ServiceFixture _f = new();

        public void Dispose() => _f.Dispose();

        [Fact]
        public void No_key_token_address_user_id_or_whole_answer_reaches_the_log()
        {
            var sdk = ServiceFixture.Sdk;
            _f.Call(cb => sdk.UpdateUserInfo("""{"email":"ada@example.com"}""", cb));
            sdk.SetDeviceToken("push-token-0123456789");
            var (_, loginText) = _f.Login();
            _f.Settle(0.2);
            _f.Call(cb => sdk.SaveArchive("summary", "archive content", cb));
            // Without the local content the fetch must go to the service, which brings a storage
            // request and its answer into play.
            ServicePrefs.DeleteKey(Editor.kContentPlayserPrefs);
            _f.Call(cb => sdk.FetchArchive(cb));
            _f.Call(cb => sdk.FetchMails(0, cb));
            // A garbled answer drives the parse failure path, where logging the whole text would
            // be tempting.
            _f.Server.InjectFault("/user-api/", new Fault(FaultKind.Garbage));
            _f.Call(cb => sdk.FetchMails(0, cb));
            PMLUserInfoCache.Instance.ReloadUser(new PMLUser { user_id = sdk.GetUserId() }, 1);
            var config = ConfigManager.Instance;
            _f.Host.Step();
            var file = Path.Combine(Application.DataPath, ConfigManager.ReplayFolder, "1_1");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "x");
            config.UploadGameReplayData("1_1", 1, "failed", 1, file, record: true);
            // An empty list means that the upload is over, so the server's replay records and
            // their storage keys are complete.
            Assert.True(_f.Pump(() => DataManager.Instance.UploadingReplayData.Count == 0));

            var log = string.Join("\n", _f.Log.Entries.Select(e => e.Message));
            var secrets = new List<string>
            {
                Settings.GetString(ConfigManager.ServiceBodyKeySetting, ""),
                "ada@example.com",
                "push-token-0123456789",
                sdk.GetUserId(),
                loginText,
                "switchers_config",
            };
            secrets.AddRange(_f.Server.Replays.Select(r => r.StorageKey));
            secrets.AddRange(_f.Server.Seen.Where(r => r.Path.StartsWith("/storage/")).Select(r => r.Path));
            // An empty log would pass the search below without proving anything.
            Assert.True(log.Length > 0);
            // The opposite slip cannot pass: an empty secret, such as an unset body key, is
            // contained in every text and fails the check.
            Assert.All(secrets, secret => Assert.DoesNotContain(secret, log));
        }
    }
}
