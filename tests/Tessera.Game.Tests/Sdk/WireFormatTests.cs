/*
 * Checks the exact form of what the game sends: header order and values, request signatures,
 * encrypted bodies and the JSON around them. Expected signatures and decrypted texts come mostly
 * from the development server's own protocol class, so the two implementations are held against
 * one another. The constructor fixes the application's identity and the tests that sign directly
 * set the clock, because both go into the signature. The last tests send real requests through the
 * SDK and read the server's log of what it accepted or refused.
 */
using PMUserService;
using Tessera.DevServer;
using Tessera.Engine;
using Editor = PMUserService.PMUserServiceSDKEditor;

namespace Tessera.Game.Tests.Sdk
{
    /// <summary>Bodies, headers and signatures as they go on the wire, checked against the server's own reading.</summary>
    public sealed class WireFormatTests : IDisposable
    {
        private readonly ServiceFixture _f = new();
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the identity as it was
        /// before the test values replace it; Dispose puts it back because the properties are
        /// static.
        /// </summary>
        private readonly (string Id, string Version, string Name) _app = (Application.Identifier, Application.Version, Application.ProductName);

        public WireFormatTests()
        {
            Application.Identifier = "com.example.app";
            Application.Version = "2.3.4";
            Application.ProductName = "Example";
        }

        public void Dispose()
        {
            (Application.Identifier, Application.Version, Application.ProductName) = _app;
            _f.Dispose();
        }

        /// <summary>
        /// Built from the options of the fixture's server, so it stays with the server's secrets
        /// even when a test changes the game's settings.
        /// </summary>
        private Protocol ServerProtocol => new(_f.Options.BodyKey, _f.Options.RequestIdPrefix);

        /// <summary>
        /// A tick is a ten-thousandth of a millisecond, so the second argument is added as ticks:
        /// 2500 gives a fraction of .25 and 1000 gives .1.
        /// </summary>
        private void SetTime(long milliseconds, int tenThousandths = 0) =>
            _f.Host.WallClock.UtcNow = DateTime.UnixEpoch.AddTicks(milliseconds * TimeSpan.TicksPerMillisecond + tenThousandths);

        [Theory]
        [InlineData("QUJD", "YjgyY2ZlOTg1ZWNlNDc4M2MzZDU5NTkxYzVmMDc1MTY=", "1780315200000.25")]
        [InlineData("", "Nzc2ZjAyYjViNDJlN2VmZDQ4OGE1ZTYyYWZmNGVhMTI=", "1780315200000")]
        public void The_signature_is_base64_of_the_md5_hex_of_the_joined_parts(string body, string expected, string time)
        {
            Assert.Equal(expected, RequestSignature.Compute("word", "com.example.app", "2.3.4", time, body));
        }

        [Fact]
        public void User_service_headers_come_in_order_with_a_fractional_timestamp()
        {
            SetTime(1780315200000, 2500);
            var headers = Editor.GetHeaders("POST", "QUJD");

            Assert.Equal(["Platform", "Bundle-Id", "Client-Version", "Timestamp", "App-Name", "Sdk-Version", "Request-Id", "Content-Type"], headers.Keys);
            Assert.Equal("android", headers["Platform"]);
            Assert.Equal("com.example.app", headers["Bundle-Id"]);
            Assert.Equal("2.3.4", headers["Client-Version"]);
            Assert.Equal("1780315200000.25", headers["Timestamp"]);
            Assert.Equal("Example", headers["App-Name"]);
            Assert.Equal("4.3", headers["Sdk-Version"]);
            Assert.Equal("application/json", headers["Content-Type"]);
            Assert.Equal(ServerProtocol.ExpectedRequestId("android", "com.example.app", "2.3.4", "1780315200000.25", "QUJD"), headers["Request-Id"]);
            // An MD5 in hex is 32 characters, and base64 turns 32 bytes into 44 characters
            // including the padding.
            Assert.Equal(44, headers["Request-Id"].Length);
        }

        [Fact]
        public void A_get_is_signed_without_a_body_and_a_different_fraction_changes_the_signature()
        {
            SetTime(1780315200000, 1000);
            // The text passed for a GET must not enter the signature: the expected id below is
            // computed over an empty body.
            var first = Editor.GetHeaders("GET", "ignored");
            SetTime(1780315200000, 2000);
            var second = Editor.GetHeaders("GET", "ignored");

            Assert.Equal("1780315200000.1", first["Timestamp"]);
            Assert.Equal(ServerProtocol.ExpectedRequestId("android", "com.example.app", "2.3.4", "1780315200000.1", ""), first["Request-Id"]);
            // Method, identity and whole milliseconds are the same in both calls, so the fraction,
            // .1 against .2, is what makes the ids differ.
            Assert.NotEqual(first["Request-Id"], second["Request-Id"]);
        }

        [Fact]
        public void Game_api_headers_have_no_sdk_version_a_whole_millisecond_timestamp_and_a_spaced_get()
        {
            // The same clock value gives .25 in the user-service headers; here the fraction is
            // dropped.
            SetTime(1780315200000, 2500);
            var post = ConfigManager.GetHeaders("POST", "QUJD");
            var get = ConfigManager.GetHeaders("GET", "QUJD");

            Assert.Equal(["Platform", "Bundle-Id", "Client-Version", "Timestamp", "App-Name", "Request-Id", "Content-Type"], post.Keys);
            Assert.Equal("1780315200000", post["Timestamp"]);
            Assert.Equal(ServerProtocol.ExpectedRequestId("android", "com.example.app", "2.3.4", "1780315200000", "QUJD"), post["Request-Id"]);
            // A game API GET is signed over a single space, unlike the user service's GET, which
            // is signed over nothing. Swapping the two makes the server refuse the request.
            Assert.Equal(ServerProtocol.ExpectedRequestId("android", "com.example.app", "2.3.4", "1780315200000", " "), get["Request-Id"]);
        }

        [Fact]
        public void Bodies_are_aes_ecb_with_padding_in_base64_under_the_configured_key()
        {
            var key = Settings.GetString(ConfigManager.ServiceBodyKeySetting, "");
            // Exactly one AES block, the case where the padding adds a whole second block: 16
            // bytes of text become 32.
            var sixteen = "0123456789abcdef";

            var encrypted = ConfigManager.AESCipher.aesEncryptString(sixteen, key);

            // A whole block of text still gains a block of padding.
            Assert.Equal(32, Convert.FromBase64String(encrypted).Length);
            Assert.True(ServerProtocol.TryDecrypt(encrypted, out var back));
            Assert.Equal(sixteen, back);
            // The opposite direction: the server encrypts and the game decrypts, with characters
            // that take more than one byte in UTF-8.
            Assert.Equal("ünïcode ✓", ConfigManager.AESCipher.aesDecryptString(ServerProtocol.Encrypt("ünïcode ✓"), key));
        }

        [Fact]
        public void Non_ascii_text_and_plus_travel_as_themselves_in_the_encrypted_and_the_posted_body()
        {
            var key = Settings.GetString(ConfigManager.ServiceBodyKeySetting, "");
            var payload = new System.Text.Json.Nodes.JsonObject { ["name"] = "Zoë", ["note"] = "1+1 \"quoted\"" };

            var encrypted = Editor.GetEncryptBody(payload)!;
            Assert.Equal("{\"name\":\"Zoë\",\"note\":\"1+1 \\\"quoted\\\"\"}", ConfigManager.AESCipher.aesDecryptString(encrypted, key));
            // The base64 of the posted wrapper keeps its "+" and "/" too.
            var posted = Editor.WrapBody("ab+c/d==");
            Assert.Equal("{\"data\":\"ab+c/d==\"}", posted);
        }

        [Fact]
        public void The_server_run_on_its_own_reads_the_same_secrets_as_the_game()
        {
            var options = DevServerOptions.FromGameSettings(null, verbose: false);
            Assert.Equal(Settings.GetString(ConfigManager.ServiceBodyKeySetting, ""), options.BodyKey);
            Assert.Equal(Settings.GetString(ServiceSettings.RequestIdPrefixSetting, ""), options.RequestIdPrefix);
        }

        [Fact]
        public void Every_request_of_a_session_passes_the_server_check()
        {
            Assert.Equal(PMUserServiceCode.Success, _f.Login().Code);
            Assert.Equal(PMUserServiceCode.Success, _f.Call(cb => ServiceFixture.Sdk.FetchMails(0, cb)).Code);
            Assert.Equal(PMUserServiceCode.Success, _f.Call(cb => ServiceFixture.Sdk.SaveArchive("s", "c", cb)).Code);

            // Assert.All passes on an empty list, so the count makes sure that the login, mail and
            // archive calls really reached the server.
            Assert.True(_f.Server.Seen.Count >= 5);
            Assert.All(_f.Server.Seen, r => Assert.Null(r.Rejection));
        }

        [Theory]
        [InlineData(ServiceSettings.RequestIdPrefixSetting, "another", "Request-Id does not match")]
        [InlineData(ConfigManager.ServiceBodyKeySetting, "fedcba9876543210", "the body is not {\"data\": encrypted JSON}")]
        public void The_server_refuses_a_request_signed_or_encrypted_with_other_secrets(string setting, string value, string rejection)
        {
            // The server already runs with the fixture's secrets, so this changes the game's side
            // alone. The replacement body key has 16 characters and is still a valid AES key, so
            // the request is sent and fails at the server.
            Settings.Set(setting, value);

            Assert.Equal(PMUserServiceCode.SDKInternalError, _f.Login().Code);
            // Single also shows that the refused login was sent once and not tried again.
            Assert.Equal(rejection, _f.Server.Seen.Single().Rejection);
            Assert.Equal("", ServiceFixture.Sdk.GetUserId());
        }
    }
}
