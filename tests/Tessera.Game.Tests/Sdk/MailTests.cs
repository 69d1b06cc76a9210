/*
 * Covers the calls that need a logged-in user: reading the inbox, changing and claiming mails, and
 * linking an outside account. A test usually logs in first, runs each operation through the
 * fixture's Call, which waits for its one answer, and then compares the answer with the request
 * the server recorded. Linking can change the current user: when the account already belongs to
 * somebody else, the SDK takes over that owner's id and hands back the owner's archive.
 */
using System.Text.Json.Nodes;
using PMUserService;
using Editor = PMUserService.PMUserServiceSDKEditor;

namespace Tessera.Game.Tests.Sdk
{
    /// <summary>Inbox, mail status, reward claims and linking external accounts.</summary>
    public sealed class MailTests : IDisposable
    {
        private readonly ServiceFixture _f = new();

        public void Dispose() => _f.Dispose();

        private static PMUserServiceSDK Sdk => ServiceFixture.Sdk;

        [Fact]
        public void Without_a_user_nothing_is_sent()
        {
            Assert.Equal((PMUserServiceCode.UserNotLogin, "user not login."), _f.Call(cb => Sdk.FetchMails(0, cb)));
            Assert.Equal(PMUserServiceCode.UserNotLogin, _f.Call(cb => Sdk.ClaimReward(new Dictionary<string, object?>(), cb)).Code);
            Assert.Equal(PMUserServiceCode.UserNotLogin, _f.Call(cb => Sdk.LinkThirdPartyAccount(PMUserServiceThirdPartyType.Google, "g", cb)).Code);
            // The list is empty altogether, as no login has added a request; the three refusals
            // were made on the client.
            Assert.Empty(_f.Server.Seen);
        }

        [Theory]
        [InlineData(0, "/inbox")]
        [InlineData(-5, "/inbox")]
        [InlineData(7, "/inbox?latest_received_time=7")]
        public void The_inbox_asks_for_newer_mails_only_with_a_positive_time(long latest, string pathEnd)
        {
            _f.Login();
            Assert.Equal(PMUserServiceCode.Success, _f.Call(cb => Sdk.FetchMails(latest, cb)).Code);
            // Zero and -5 must leave the path ending in "/inbox", which rules out a query, while 7
            // adds "?latest_received_time=7". The "/inbox" filter matches by content and so finds
            // both forms.
            Assert.EndsWith(pathEnd, _f.Requests("/inbox").Single().Path);
        }

        [Fact]
        public void A_mail_reward_is_claimed_once_and_a_second_claim_reports_the_service_message()
        {
            _f.Login();
            // Relies on the server giving a newly signed-up user at least one mail, the first of
            // which carries the money_20 reward.
            var mails = (JsonArray)ServiceFixture.Json(_f.Call(cb => Sdk.FetchMails(0, cb)).Text)["mails"]!;
            var mailId = (string)mails[0]!["mail_id"]!;
            var claim = new Dictionary<string, object?> { ["mail_id"] = mailId };

            var first = _f.Call(cb => Sdk.ClaimReward(claim, cb));
            var second = _f.Call(cb => Sdk.ClaimReward(claim, cb));

            Assert.Equal(PMUserServiceCode.Success, first.Code);
            Assert.Equal("money_20", (string)ServiceFixture.Json(first.Text)["reward"]!);
            // The refusal comes from the server, since the second claim is the same as the first.
            // Its message is passed on as the text under the general SDKInternalError code.
            Assert.Equal((PMUserServiceCode.SDKInternalError, "reward already claimed"), second);
            Assert.Equal(mailId, (string)ServiceFixture.Json(_f.Requests("/reward/claim").First().Body!)["mail_id"]!);
        }

        [Fact]
        public void Mail_status_parameters_travel_in_their_order_and_an_unknown_mail_is_refused()
        {
            _f.Login();
            var mailId = (string)((JsonArray)ServiceFixture.Json(_f.Call(cb => Sdk.FetchMails(0, cb)).Text)["mails"]!)[0]!["mail_id"]!;

            var ok = _f.Call(cb => Sdk.UpdateMailStatus(new Dictionary<string, object?> { ["mail_id"] = mailId, ["status"] = 2 }, cb));
            var unknown = _f.Call(cb => Sdk.UpdateMailStatus(new Dictionary<string, object?> { ["mail_id"] = "nope", ["status"] = 2 }, cb));

            Assert.Equal(PMUserServiceCode.Success, ok.Code);
            // Compares raw text, so it fixes the key order and keeps status a number, not "2". In
            // this literal the doubled braces insert mailId and single braces are plain JSON.
            Assert.Equal($$"""{"mail_id":"{{mailId}}","status":2}""", _f.Requests("/mail").First().Body);
            Assert.Equal((PMUserServiceCode.SDKInternalError, "mail does not exist"), unknown);
        }

        [Fact]
        public void Linking_a_new_account_keeps_the_user()
        {
            _f.Login();
            var userId = Sdk.GetUserId();

            var (code, _) = _f.Call(cb => Sdk.LinkThirdPartyAccount(PMUserServiceThirdPartyType.Instagram, "ig-1", cb));

            // Success means the account was free; an account owned by another user gives
            // ThirdPartyAccountHasBeenLinked instead.
            Assert.Equal(PMUserServiceCode.Success, code);
            Assert.Equal(userId, Sdk.GetUserId());
            Assert.Equal($$"""{"type":"instagram","sns_id":"ig-1","user_id":"{{userId}}"}""", _f.Requests("/sdk/sns").Single().Body);
        }

        [Fact]
        public void Linking_an_account_of_another_user_switches_to_that_user_with_its_archive()
        {
            _f.Login();
            var owner = Sdk.GetUserId();
            _f.Call(cb => Sdk.SaveArchive("owner", "owner content", cb));
            _f.Call(cb => Sdk.LinkThirdPartyAccount(PMUserServiceThirdPartyType.Google, "g-1", cb));
            _f.Restart();
            // The server still ties g-1 to the owner. Removing the stored id before the login
            // makes the client sign up as a new user; without this it would log in as the owner
            // again.
            ServicePrefs.DeleteKey(Editor.kUserIdPlayserPrefs);
            _f.Login();
            var newcomer = Sdk.GetUserId();
            // Gives the newcomer an archive of its own, so that the checks below can tell whose
            // content comes back.
            _f.Call(cb => Sdk.SaveArchive("newcomer", "newcomer content", cb));

            var (code, text) = _f.Call(cb => Sdk.LinkThirdPartyAccount(PMUserServiceThirdPartyType.Google, "g-1", cb));

            Assert.NotEqual(owner, newcomer);
            Assert.Equal(PMUserServiceCode.ThirdPartyAccountHasBeenLinked, code);
            // The owner's archive is part of the link answer itself, so the caller needs no
            // separate fetch.
            Assert.Equal("owner content", (string)ServiceFixture.Json(text)["archive"]!["content"]!);
            Assert.Equal(owner, Sdk.GetUserId());
            Assert.Equal(owner, (string)ServiceFixture.Json(Sdk.GetUserInfo())["user_id"]!);
            // The newcomer's local copy is not the owner's archive.
            var fetched = ServiceFixture.Json(_f.Call(cb => Sdk.FetchArchive(cb)).Text);
            Assert.Equal("owner content", (string)fetched["content"]!);
            Assert.True(fetched.ContainsKey("archive_time"));
        }

        [Fact]
        public void Linking_an_account_whose_owner_has_no_archive_answers_an_empty_content()
        {
            _f.Login();
            _f.Call(cb => Sdk.LinkThirdPartyAccount(PMUserServiceThirdPartyType.Apple, "a-1", cb));
            var owner = Sdk.GetUserId();
            _f.Restart();
            ServicePrefs.DeleteKey(Editor.kUserIdPlayserPrefs);
            _f.Login();

            var (code, text) = _f.Call(cb => Sdk.LinkThirdPartyAccount(PMUserServiceThirdPartyType.Apple, "a-1", cb));

            Assert.Equal(PMUserServiceCode.ThirdPartyAccountHasBeenLinked, code);
            // The archive object is present even when there is nothing in it, so a caller can read
            // content without testing for a missing key.
            Assert.Equal("", (string)ServiceFixture.Json(text)["archive"]!["content"]!);
            Assert.Equal(owner, Sdk.GetUserId());
        }

        [Fact]
        public void An_answer_of_another_owner_without_an_archive_object_still_switches_the_user()
        {
            _f.Login();
            var owner = _f.Server.SignUp(new JsonObject()).Id;
            // Has a user but no "archive" key, so the switch of user must not depend on finding
            // one.
            var answer = new JsonObject { ["user"] = new JsonObject { ["user_id"] = owner }, ["remote_config"] = new JsonObject() };
            // Code 20201 is what the client turns into ThirdPartyAccountHasBeenLinked. The owner
            // never linked g-2 on the server; the injected answer alone makes it look so.
            _f.Server.InjectFault("/user-api/user/", new Tessera.DevServer.Fault(Tessera.DevServer.FaultKind.Code, Code: 20201, Message: "linked", Data: answer));

            Assert.Equal(PMUserServiceCode.ThirdPartyAccountHasBeenLinked, _f.Call(cb => Sdk.LinkThirdPartyAccount(PMUserServiceThirdPartyType.Google, "g-2", cb)).Code);
            Assert.Equal(owner, Sdk.GetUserId());
        }

        [Fact]
        public void An_empty_account_id_is_refused_without_a_request()
        {
            _f.Login();
            // The login has already added to the list, so the test compares counts instead of
            // expecting an empty list.
            var seen = _f.Server.Seen.Count;
            Assert.Equal((PMUserServiceCode.ParamsInvalid, "type or snsId is invalid"), _f.Call(cb => Sdk.LinkThirdPartyAccount(PMUserServiceThirdPartyType.Google, "", cb)));
            Assert.Equal(seen, _f.Server.Seen.Count);
        }
    }
}
