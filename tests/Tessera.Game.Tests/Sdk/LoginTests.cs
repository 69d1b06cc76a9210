/*
 * Drives the SDK singleton through the fixture against a server in the same process, and checks
 * the callback's answer, the ids kept in ServicePrefs and the requests the server recorded. The
 * stored user id decides how a login goes: without one the client signs up, with one it logs in by
 * that id, and when the server does not know the id it signs up again in the same call. The
 * server's request list outlives a restart, so request counts add up over a whole test.
 */
using System.Text.Json.Nodes;
using PMUserService;
using Tessera.DevServer;
using Tessera.Engine;
using Editor = PMUserService.PMUserServiceSDKEditor;

namespace Tessera.Game.Tests.Sdk
{
    /// <summary>Sign-up, login, forced sign-up, user switch and user information against the development server.</summary>
    public sealed class LoginTests : IDisposable
    {
        /// <summary>
        /// xUnit builds a new instance of the class for each test case, so users, stored ids and
        /// recorded requests do not leak from one test to the next.
        /// </summary>
        private readonly ServiceFixture _f = new();

        public void Dispose() => _f.Dispose();

        /// <summary>
        /// Reads the store anew on each use, so a test must copy the id into a local before a step
        /// that may replace it.
        /// </summary>
        private static string StoredUserId => ServicePrefs.GetString(Editor.kUserIdPlayserPrefs, "");

        [Fact]
        public void First_run_signs_up_and_the_next_run_logs_in_with_the_stored_user()
        {
            // Before a login both getters answer an empty JSON object rather than null or an empty
            // text, so callers can parse the result without a check.
            Assert.Equal("{}", ServiceFixture.Sdk.GetUserInfo());
            Assert.Equal("{}", ServiceFixture.Sdk.GetOnlineParams());

            var (code, text) = _f.Login();

            Assert.Equal(PMUserServiceCode.Success, code);
            var userId = (string)ServiceFixture.Json(text)["user"]!["user_id"]!;
            Assert.Equal(userId, StoredUserId);
            Assert.Equal(userId, (string)ServiceFixture.Json(ServiceFixture.Sdk.GetUserInfo())["user_id"]!);
            // The fixture's configuration holds Money twice, 1 under switchers_config and 321
            // under switchers_config_zentara; 321 shows that the second block arrived unchanged.
            Assert.Equal(321, (int)ServiceFixture.Json(ServiceFixture.Sdk.GetOnlineParams())["switchers_config_zentara"]!["Money"]!);
            Assert.Single(_f.Requests("/sign-in"));

            // The new run keeps the data folder and the server keeps its list, so the single
            // sign-in counted below covers both runs.
            _f.Restart();
            var second = _f.Login();

            Assert.Equal(PMUserServiceCode.Success, second.Code);
            Assert.Single(_f.Requests("/user/login/" + userId));
            Assert.Single(_f.Requests("/sign-in"));
            Assert.All(_f.Server.Seen, r => Assert.Null(r.Rejection));
        }

        [Fact]
        public void A_user_the_service_no_longer_knows_is_replaced_by_a_forced_sign_up_with_the_same_request()
        {
            _f.Login();
            var dropped = StoredUserId;
            // Removes the user on the server side only; the client still holds the id and will try
            // to log in with it.
            _f.Server.DropUser(dropped);

            var (code, text) = _f.Login();

            Assert.Equal(PMUserServiceCode.UserForceSignup, code);
            var newId = (string)ServiceFixture.Json(text)["user"]!["user_id"]!;
            Assert.NotEqual(dropped, newId);
            Assert.Equal(newId, StoredUserId);
            Assert.False(ServicePrefs.HasKey(Editor.kOriginalUserIdPlayserPrefs));
            // The first login already left a sign-in request, so Last is needed to pick the one
            // that followed the failed login.
            var login = _f.Requests("/user/login/").Last();
            var signUp = _f.Requests("/sign-in").Last();
            Assert.Equal(login.Body, signUp.Body);
            // Equal ids and timestamps show that the forced sign-up repeats the login's request
            // instead of preparing a fresh one.
            Assert.Equal(login.Headers["Request-Id"], signUp.Headers["Request-Id"]);
            Assert.Equal(login.Headers["Timestamp"], signUp.Headers["Timestamp"]);
        }

        [Fact]
        public void A_forced_sign_up_that_restores_the_same_user_reports_plain_success()
        {
            _f.Login();
            var id = StoredUserId;
            // Code 20000 starts the forced sign-up although the server still has the user. Both
            // faults are set after the first login, because its sign-in would otherwise use up the
            // second one.
            _f.Server.InjectFault("/user-api/v2/user/login/", new Fault(FaultKind.Code, Code: 20000, Message: "user not found"));
            var restored = new JsonObject { ["user"] = new JsonObject { ["user_id"] = id }, ["remote_config"] = new JsonObject() };
            _f.Server.InjectFault("/user-api/v2/user/sign-in", new Fault(FaultKind.Code, Code: 200, Message: "success", Data: restored));

            var (code, _) = _f.Login();

            // A forced sign-up took place, but the returned id equals the stored one, so no change
            // of user is reported.
            Assert.Equal(PMUserServiceCode.Success, code);
            Assert.Equal(id, StoredUserId);
            Assert.False(ServicePrefs.HasKey(Editor.kOriginalUserIdPlayserPrefs));
        }

        [Fact]
        public void A_failed_forced_sign_up_keeps_the_dropped_id_and_the_next_login_signs_up_afresh()
        {
            _f.Login();
            var dropped = StoredUserId;
            _f.Server.DropUser(dropped);
            // This single fault hits the sign-up inside the next login and is then spent, which
            // lets the login after it succeed. The text "busy" is taken from the body of the 503
            // answer.
            _f.Server.InjectFault("/user-api/v2/user/sign-in", new Fault(FaultKind.Status, Status: 503, Body: """{"code":50300,"message":"busy"}"""));

            Assert.Equal((PMUserServiceCode.SDKInternalError, "busy"), _f.Login());
            // The id has moved from the user key to the original-id key. With the user key empty,
            // the next login takes the sign-up path instead of asking for the dropped user again.
            Assert.Equal("", StoredUserId);
            Assert.Equal(dropped, ServicePrefs.GetString(Editor.kOriginalUserIdPlayserPrefs, ""));

            // Plain Success and not UserForceSignup: this login started without a stored id, so it
            // counts as an ordinary sign-up.
            Assert.Equal(PMUserServiceCode.Success, _f.Login().Code);
            Assert.NotEqual("", StoredUserId);
        }

        [Fact]
        public void A_login_refused_for_another_reason_changes_nothing_stored()
        {
            _f.Login();
            var id = StoredUserId;
            var info = ServiceFixture.Sdk.GetUserInfo();
            // Code 50001, unlike the 20000 used above, must not lead to a forced sign-up, or a
            // short outage would cost players their user.
            _f.Server.InjectFault("/user-api/v2/user/login/", new Fault(FaultKind.Code, Code: 50001, Message: "maintenance"));

            Assert.Equal((PMUserServiceCode.SDKInternalError, "maintenance"), _f.Login());
            Assert.Equal(id, StoredUserId);
            Assert.Equal(info, ServiceFixture.Sdk.GetUserInfo());
            // Skips the sign-up of the first login; a request left after it would be a forced one.
            Assert.Empty(_f.Requests("/sign-in").Skip(1));
        }

        [Fact]
        public void User_information_given_before_the_first_login_travels_with_the_sign_up()
        {
            // The call is answered with UserNotLogin, yet the nickname is not lost: the sign-up
            // body below carries it.
            var early = _f.Call(cb => ServiceFixture.Sdk.UpdateUserInfo("""{"nickname":"Ada"}""", cb));
            Assert.Equal((PMUserServiceCode.UserNotLogin, "user not login."), early);
            ServiceFixture.Sdk.SetCustomerUserId("customer-7");

            Assert.Equal(PMUserServiceCode.Success, _f.Login().Code);

            var body = ServiceFixture.Json(_f.Requests("/sign-in").Single().Body!);
            Assert.Equal("Ada", (string)body["nickname"]!);
            Assert.Equal("customer-7", (string)body["customer_user_id"]!);
            Assert.Equal(PMUserServiceSDK.VERSION, (string)body["user_service_sdk_version"]!);
            Assert.Equal("Ada", (string)ServiceFixture.Json(ServiceFixture.Sdk.GetUserInfo())["nickname"]!);
            Assert.False(ServicePrefs.HasKey(Editor.kUserBeforeLoginPlayserPrefs));
        }

        [Fact]
        public void User_information_after_login_is_sent_with_the_client_environment()
        {
            _f.Login();
            ServiceFixture.Sdk.SetForceDefineEnv(PMForceDefineEnv.Prod);

            // The caller's own force_define_env of "debug" competes with the Prod set on the SDK;
            // the body sent must hold "prod".
            var (code, _) = _f.Call(cb => ServiceFixture.Sdk.UpdateUserInfo("""{"nickname":"Bo","force_define_env":"debug"}""", cb));

            Assert.Equal(PMUserServiceCode.Success, code);
            var body = ServiceFixture.Json(_f.Requests("/user-api/v2/user/dev").Last().Body!);
            Assert.Equal("prod", (string)body["force_define_env"]!);
            Assert.Equal("Bo", (string)ServiceFixture.Json(ServiceFixture.Sdk.GetUserInfo())["nickname"]!);
        }

        [Theory]
        [InlineData("   ")]
        [InlineData("[1,2]")]
        [InlineData("not json")]
        public void User_information_that_is_not_a_json_object_is_refused_without_a_request(string info)
        {
            // No login has been made, and still the answer is ParamsInvalid and not UserNotLogin,
            // so the format is checked before the user. The array row is valid JSON and is refused
            // because it is not an object.
            Assert.Equal((PMUserServiceCode.ParamsInvalid, "user info is not json."), _f.Call(cb => ServiceFixture.Sdk.UpdateUserInfo(info, cb)));
            Assert.Empty(_f.Server.Seen);
        }

        [Fact]
        public void Switching_user_takes_the_returned_user_and_a_blank_id_is_refused()
        {
            _f.Login();
            var first = StoredUserId;
            _f.Login();
            _f.Server.DropUser(first);
            Assert.Equal(PMUserServiceCode.UserForceSignup, _f.Login().Code);
            var second = StoredUserId;
            // At this point the server has dropped first, second is the current user, and other is
            // known to the server but not to the client.
            var other = _f.Server.SignUp(new JsonObject()).Id;

            Assert.Equal((PMUserServiceCode.ParamsInvalid, "user id is invalid."), _f.Call(cb => ServiceFixture.Sdk.SetUserId(" ", cb)));
            // Unlike a login, switching to an unknown id does not sign up. It is tried before the
            // valid switch so that the next line can show the stored id untouched.
            Assert.Equal(PMUserServiceCode.UserNotFound, _f.Call(cb => ServiceFixture.Sdk.SetUserId(first, cb)).Code);
            Assert.Equal(second, StoredUserId);
            Assert.Equal(PMUserServiceCode.Success, _f.Call(cb => ServiceFixture.Sdk.SetUserId(other, cb)).Code);
            Assert.Equal(other, StoredUserId);
        }

        [Fact]
        public void A_user_id_kept_by_an_earlier_client_in_the_preference_store_is_adopted_once()
        {
            var id = _f.Server.SignUp(new JsonObject()).Id;
            // Written to the general Prefs store, not to ServicePrefs, where the current id is
            // kept.
            Prefs.SetString(PMUserServiceSDK.kV1UserIdPlayserPrefs, id);

            Assert.Equal(id, ServiceFixture.Sdk.GetUserId());
            Assert.False(Prefs.HasKey(PMUserServiceSDK.kV1UserIdPlayserPrefs));
            Assert.Equal(PMUserServiceCode.Success, _f.Login().Code);
            // The adopted id leads to a login by id, not to a new sign-up.
            Assert.Single(_f.Requests("/user/login/" + id));
        }

        [Fact]
        public void A_blank_earlier_id_is_ignored()
        {
            Prefs.SetString(PMUserServiceSDK.kV1UserIdPlayserPrefs, "  ");
            Assert.Equal("", ServiceFixture.Sdk.GetUserId());
        }

        [Fact]
        public void Without_a_configured_host_the_login_fails_at_once()
        {
            Settings.Set(ServiceSettings.ProductHostSetting, "https://user.~");
            ServiceFixture.Sdk.SetBaseUrlString("");

            // Login is called directly because the fixture's Call steps frames while it waits;
            // here the answer must arrive before Login returns, and just once.
            var answers = new List<PMUserServiceCode>();
            ServiceFixture.Sdk.Login((code, _) => answers.Add(code));

            Assert.Equal([PMUserServiceCode.SDKInternalError], answers);
            Assert.Empty(_f.Server.Seen);
        }
    }
}
