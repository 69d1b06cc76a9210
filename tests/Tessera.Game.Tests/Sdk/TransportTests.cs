/*
 * Checks how the user-service SDK turns server, network and storage failures into a result code
 * and text. The tests drive the SDK against the fixture's development server: log in where a
 * session is needed, inject a fault for a path prefix, make a call, then compare the answer. The
 * order matters, because a fault injected before the login could be spent on it. The last test
 * needs no server and checks the storage address rule directly.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using PMUserService;
using Tessera.DevServer;

namespace Tessera.Game.Tests.Sdk
{
    /// <summary>How answers become results: every failure, of any kind, answers exactly once.</summary>
    public sealed class TransportTests : IDisposable
    {
        private readonly ServiceFixture _f = new();

        public void Dispose() => _f.Dispose();

        public static TheoryData<FaultKind> BrokenAnswers => new() { FaultKind.Stall, FaultKind.Close, FaultKind.Garbage };

        [Theory]
        [MemberData(nameof(BrokenAnswers))]
        public void A_server_that_stalls_closes_or_answers_garbage_fails_the_login_once_within_the_time_out(FaultKind kind)
        {
            // The wait is cut to half a second before the login starts, so the stalled case ends
            // by time-out well inside the five seconds checked below.
            ServiceTimeouts.Request = TimeSpan.FromSeconds(0.5);
            _f.Server.InjectFault("/user-api/", new Fault(kind));
            var watch = Stopwatch.StartNew();

            var (code, _) = _f.Login();

            Assert.Equal(PMUserServiceCode.SDKInternalError, code);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"answered after {watch.Elapsed}");
            // A failed login must leave no user behind, so the id is still the empty string.
            Assert.Equal("", ServiceFixture.Sdk.GetUserId());
        }

        [Fact]
        public void A_service_failure_code_reaches_plain_requests_as_a_failure_and_archive_requests_as_a_code()
        {
            _f.Login();
            var data = new JsonObject { ["detail"] = "x" };
            // One fault serves both calls below, hence two times: the mail request uses the first
            // and the account link the second.
            _f.Server.InjectFault("/user-api/user/", new Fault(FaultKind.Code, Code: 20000, Message: "gone", Data: data), times: 2);

            Assert.Equal((PMUserServiceCode.UserNotFound, "gone"), _f.Call(cb => ServiceFixture.Sdk.FetchMails(0, cb)));
            var linked = _f.Call(cb => ServiceFixture.Sdk.LinkThirdPartyAccount(PMUserServiceThirdPartyType.Google, "g-1", cb));
            Assert.Equal(PMUserServiceCode.UserNotFound, linked.Code);
            // The archive-style call hands back the answer's data as JSON text, where the mail
            // request got the message "gone".
            Assert.Equal("x", (string)ServiceFixture.Json(linked.Text)["detail"]!);
        }

        [Fact]
        public void A_failed_status_with_a_readable_body_carries_the_body_code_for_plain_requests_only()
        {
            _f.Login();
            const string body = """{"code":20000,"message":"gone"}""";
            // Both calls get the same 500 answer. The mail request reads code 20000 out of the
            // body, while the archive request reports the general internal error.
            _f.Server.InjectFault("/user-api/user/", new Fault(FaultKind.Status, Status: 500, Body: body), times: 2);

            Assert.Equal((PMUserServiceCode.UserNotFound, "gone"), _f.Call(cb => ServiceFixture.Sdk.FetchMails(0, cb)));
            Assert.Equal((PMUserServiceCode.SDKInternalError, "sdk internal error."), _f.Call(cb => ServiceFixture.Sdk.FetchArchive(cb)));
        }

        [Fact]
        public void An_archive_answer_without_data_fails_instead_of_staying_silent()
        {
            _f.Login();
            // Code 40404 does not reach the caller here: with no data to pass on, the archive
            // request answers with the general internal error.
            _f.Server.InjectFault("/user-api/user/", new Fault(FaultKind.CodeWithoutData, Code: 40404, Message: "no archive"));

            Assert.Equal((PMUserServiceCode.SDKInternalError, "sdk internal error."), _f.Call(cb => ServiceFixture.Sdk.FetchArchive(cb)));
        }

        [Fact]
        public void A_storage_refusal_is_passed_on_with_the_storage_text()
        {
            _f.Login();
            _f.Call(cb => ServiceFixture.Sdk.SaveArchive("s", "content", cb));
            // Dropping the locally kept content makes the fetch go to storage, where the 403 is
            // waiting.
            ServicePrefs.DeleteKey(PMUserServiceSDKEditor.kContentPlayserPrefs);
            _f.Server.InjectFault("/storage/", new Fault(FaultKind.Status, Status: 403, Body: "AccessDenied"));

            Assert.Equal((PMUserServiceCode.SDKInternalError, "AccessDenied"), _f.Call(cb => ServiceFixture.Sdk.FetchArchive(cb)));
        }

        [Theory]
        [InlineData("", "no storage host allowed")]
        [InlineData("storage.example.com", "another host")]
        public void A_storage_address_outside_the_allowed_hosts_is_never_contacted(string allowed, string why)
        {
            _f.Login();
            _f.Call(cb => ServiceFixture.Sdk.SaveArchive("s", "content", cb));
            ServicePrefs.DeleteKey(PMUserServiceSDKEditor.kContentPlayserPrefs);
            // The hosts are narrowed after the save, so the save still runs under the fixture's
            // own setting.
            Tessera.Engine.Settings.Set(ServiceSettings.StorageHostsSetting, allowed);
            // Counted after the save, so a difference later can come from the fetch alone.
            var storageRequests = _f.Requests("/storage/").Count;

            Assert.Equal((PMUserServiceCode.SDKInternalError, StorageAddress.NotAllowedMessage), _f.Call(cb => ServiceFixture.Sdk.FetchArchive(cb)));
            Assert.True(storageRequests == _f.Requests("/storage/").Count, why);
        }

        [Theory]
        [InlineData("https://cdn.example.com/a?sig=1", true)]
        [InlineData("https://a.b.example.com/a", true)]
        [InlineData("http://cdn.example.com/a", false)]
        [InlineData("http://127.0.0.1:9/a", true)]
        [InlineData("http://[::1]:9/a", true)]
        [InlineData("https://example.com.evil.net/a", false)]
        [InlineData("https://user:pw@cdn.example.com/a", false)]
        [InlineData("ftp://cdn.example.com/a", false)]
        [InlineData("/relative", false)]
        public void Storage_addresses_need_https_or_loopback_and_an_allowed_host(string address, bool allowed)
        {
            // An entry with a leading dot covers hosts below it, so a.b.example.com passes through
            // ".b.example.com". Plain http passes for the two loopback addresses but not for the
            // listed cdn host, and a user name in the address refuses even a listed host.
            Assert.Equal(allowed, StorageAddress.IsAllowed(address, ["cdn.example.com", ".b.example.com", "127.0.0.1", "::1"]));
        }
    }
}
