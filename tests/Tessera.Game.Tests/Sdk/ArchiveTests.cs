/*
 * Tests the cloud archive calls of the user service SDK against the fixture's server. Save wraps
 * SaveArchive in the fixture's Call, which yields the code and text given to the callback. The
 * local copy lives in ServicePrefs as summary, content and a synced flag, and the tests read or
 * delete those keys to set up a case. Counting the requests the server has seen tells an answer
 * from the local copy apart from one that went over the network. Apart from one deliberate early
 * save, a login comes before the archive calls.
 */
using System.Text.Json.Nodes;
using PMUserService;
using Editor = PMUserService.PMUserServiceSDKEditor;

namespace Tessera.Game.Tests.Sdk
{
    /// <summary>Cloud archive: save, sync and fetch, a newer archive elsewhere, and the local copy's owner.</summary>
    public sealed class ArchiveTests : IDisposable
    {
        private readonly ServiceFixture _f = new();

        public void Dispose() => _f.Dispose();

        private static PMUserServiceSDK Sdk => ServiceFixture.Sdk;

        private (PMUserServiceCode Code, string Text) Save(string summary, string content) => _f.Call(cb => Sdk.SaveArchive(summary, content, cb));

        /// <summary>
        /// The flag is 1 when the service holds the local copy and 0 when a save is waiting. A
        /// missing key also reads as 0.
        /// </summary>
        private static int Synced => ServicePrefs.GetInt(Editor.kSyncedPlayserPrefs, 0);

        [Fact]
        public void The_first_save_uploads_later_saves_wait_for_a_sync_and_fetch_serves_the_local_copy()
        {
            Assert.Equal((PMUserServiceCode.UserNotLogin, "user not login."), Save("s", "c"));
            _f.Login();

            Assert.Equal(PMUserServiceCode.Success, Save("level 3", "first").Code);
            Assert.Single(_f.Requests("/storage/archive/"));
            Assert.Equal(1, Synced);

            Assert.Equal((PMUserServiceCode.Success, "OK."), Save("level 4", "second"));
            // The count is still one, so the second save was only stored locally, and its success
            // does not mean that the service has it.
            Assert.Single(_f.Requests("/storage/archive/"));
            Assert.Equal(0, Synced);
            var local = ServiceFixture.Json(_f.Call(cb => Sdk.FetchArchive(cb)).Text);
            Assert.Equal("second", (string)local["content"]!);
            // Only an archive that comes from the service carries archive_time, so its absence
            // confirms that the local copy answered.
            Assert.False(local.ContainsKey("archive_time"));

            Assert.Equal(PMUserServiceCode.Success, _f.Call(cb => Sdk.SyncArchive(cb)).Code);
            Assert.Equal(1, Synced);
            Assert.Equal(2, _f.Requests("/storage/archive/").Count);
            var seen = _f.Server.Seen.Count;
            // With the flag already at 1 there is nothing to send: the sync reports success, and
            // the total of seen requests stays where it was.
            Assert.Equal((PMUserServiceCode.Success, "OK."), _f.Call(cb => Sdk.SyncArchive(cb)));
            Assert.Equal(seen, _f.Server.Seen.Count);
        }

        [Fact]
        public void Another_device_of_the_same_user_fetches_the_archive_from_the_service()
        {
            _f.Login();
            var userId = Sdk.GetUserId();
            Save("level 9", "the content");

            _f.Restart();
            // Removing the three local keys but not the stored user id imitates a second device of
            // the same user, so the fetch has to go to the service.
            foreach (var key in new[] { Editor.kSummaryPlayserPrefs, Editor.kContentPlayserPrefs, Editor.kSyncedPlayserPrefs })
                ServicePrefs.DeleteKey(key);
            var (code, text) = _f.Call(cb => Sdk.FetchArchive(cb));

            Assert.Equal(userId, Sdk.GetUserId());
            Assert.Equal(PMUserServiceCode.Success, code);
            var archive = ServiceFixture.Json(text);
            Assert.Equal("level 9", (string)archive["summary"]!);
            Assert.Equal("the content", (string)archive["content"]!);
            Assert.True((long)archive["archive_time"]! > 0);
            // Fetching only returns the archive; it does not fill the local copy.
            Assert.False(ServicePrefs.HasKey(Editor.kContentPlayserPrefs));
        }

        [Fact]
        public void A_user_without_an_archive_fetches_an_empty_one()
        {
            _f.Login();
            Assert.Equal((PMUserServiceCode.Success, """{"summary":"","content":""}"""), _f.Call(cb => Sdk.FetchArchive(cb)));
        }

        [Fact]
        public void A_newer_archive_on_the_service_is_handed_back_and_the_local_copy_stays()
        {
            _f.Login();
            Save("mine", "local content");
            _f.Server.MarkArchiveNewerElsewhere(Sdk.GetUserId());

            var (code, text) = Save("mine again", "newer local content");

            Assert.Equal(PMUserServiceCode.ArchiveBehind, code);
            // The returned text is the service's archive, which still holds what the first save
            // uploaded. The refused content must show up neither here nor in the local copy.
            Assert.Equal("local content", (string)ServiceFixture.Json(text)["content"]!);
            Assert.Equal("local content", ServicePrefs.GetString(Editor.kContentPlayserPrefs));
            Assert.Equal(1, Synced);
        }

        [Theory]
        [InlineData("", "c")]
        [InlineData("s", " ")]
        public void A_blank_summary_or_content_is_refused_before_any_request(string summary, string content)
        {
            _f.Login();
            var seen = _f.Server.Seen.Count;
            Assert.Equal((PMUserServiceCode.ParamsInvalid, "summary or content is invalid."), Save(summary, content));
            Assert.Equal(seen, _f.Server.Seen.Count);
        }

        [Fact]
        public void After_a_forced_sign_up_the_previous_users_copy_is_neither_served_nor_synced()
        {
            _f.Login();
            Save("old user", "old content");
            // This second save stays local, so an unsynced copy of the old user is left behind,
            // which a careless sync would upload under the new user.
            Save("old user", "unsynced content");
            _f.Server.DropUser(Sdk.GetUserId());
            Assert.Equal(PMUserServiceCode.UserForceSignup, _f.Login().Code);
            var uploads = _f.Requests("/storage/archive/").Count;

            Assert.Equal((PMUserServiceCode.Success, """{"summary":"","content":""}"""), _f.Call(cb => Sdk.FetchArchive(cb)));
            // The sync answers OK because the new user has nothing to send. The unchanged upload
            // count proves that the old content stayed here.
            Assert.Equal((PMUserServiceCode.Success, "OK."), _f.Call(cb => Sdk.SyncArchive(cb)));
            Assert.Equal(uploads, _f.Requests("/storage/archive/").Count);

            // The new user's first save uploads at once: it has no copy of its own yet.
            Assert.Equal(PMUserServiceCode.Success, Save("new user", "new content").Code);
            Assert.Equal(uploads + 1, _f.Requests("/storage/archive/").Count);
        }

        [Fact]
        public void The_archive_of_a_linked_account_is_fetched_and_an_unlinked_account_says_so()
        {
            _f.Login();
            Save("owner", "owner content");
            _f.Call(cb => Sdk.LinkThirdPartyAccount(PMUserServiceThirdPartyType.Facebook, "fb-1", cb));
            _f.Restart();
            // Without the stored id the next login creates a different user, so the owner's
            // archive can be reached only through the linked account.
            ServicePrefs.DeleteKey(Editor.kUserIdPlayserPrefs);
            _f.Login();

            var linked = _f.Call(cb => Sdk.FetchThirdPartyArchive(PMUserServiceThirdPartyType.Facebook, "fb-1", cb));
            // The same account id under another provider is not linked: a link is the pair of type
            // and id.
            var unlinked = _f.Call(cb => Sdk.FetchThirdPartyArchive(PMUserServiceThirdPartyType.Apple, "fb-1", cb));

            Assert.Equal(PMUserServiceCode.Success, linked.Code);
            Assert.Equal("owner content", (string)ServiceFixture.Json(linked.Text)["content"]!);
            Assert.Equal((PMUserServiceCode.ThirdPartyAccountNotLinked, """{"summary":"","content":""}"""), unlinked);
            // The Facebook call was made first, so First picks its request; the type travels in
            // lower case.
            Assert.Equal("facebook", (string)ServiceFixture.Json(_f.Requests("/sdk/sns-archive").First().Body!)["type"]!);
        }
    }
}
