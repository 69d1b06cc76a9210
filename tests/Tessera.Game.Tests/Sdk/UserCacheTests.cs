/*
 * Checks the cached user record: its defaults, login state, observers, and how it is saved and
 * read back. The cache is a singleton over static stores, so the constructor resets the game state
 * after the test host is in place, and the tests reach the cache through a property that looks up
 * the current instance. Tests that imitate a restart reset the engine and then point the data path
 * at the same directory, which forces the next read to come from the file.
 */
using PMLClient;
using PMUserService;
using Tessera.Engine;

namespace Tessera.Game.Tests.Sdk
{
    /// <summary>The local user cache and the owner-only store it lives in.</summary>
    public sealed class UserCacheTests : IDisposable
    {
        private readonly TestHost _host = new();

        public UserCacheTests() => Singletons.ResetGameState();

        public void Dispose() => _host.Dispose();

        private static PMLUserInfoCache Cache => PMLUserInfoCache.Instance;

        [Fact]
        public void A_first_run_has_a_local_user_without_id_and_is_not_logged_in()
        {
            Assert.Null(Cache.CurrentUser.user_id);
            Assert.Equal("US", Cache.CurrentUser.country_code);
            Assert.Equal("Player", Cache.CurrentUser.name);
            Assert.False(Cache.is_login);
        }

        /// <summary>
        /// The login state follows the server time: setUser leaves it false, the reload with 1000
        /// turns it on, and the later 2000 does not replace the 1000.
        /// </summary>
        [Fact]
        public void Only_the_first_positive_server_time_of_a_run_counts_and_set_user_never_sets_it()
        {
            Cache.setUser("""{"user_id":"a"}""");
            Assert.False(Cache.is_login);
            Cache.ReloadUser(new PMLUser { user_id = "a" }, 1000);
            Cache.ReloadUser(new PMLUser { user_id = "a" }, 2000);
            Assert.Equal(1000, Cache.ServerTimeUponFirstLogin);
            Assert.True(Cache.is_login);
        }

        [Fact]
        public void Observers_hear_the_first_load_every_reload_and_coin_changes()
        {
            var heard = new List<string>();
            Cache.AddUserFirstLoadedObserver(() => heard.Add("first"));
            Cache.AddUserReLoadedObservers(() => heard.Add("reload"));
            Cache.AddCoinsChangedObserver(() => heard.Add("coins"));

            Cache.ReloadUser(new PMLUser { user_id = "a" }, 1);
            Cache.ReloadUser(new PMLUser { user_id = "a" }, 1);
            // Coins go from 0 to 5 here, the one change of the three reloads, so "coins" is heard
            // once and after that reload's own "reload".
            Cache.ReloadUser(new PMLUser { user_id = "a", coins = 5 }, 1);

            Assert.Equal(["first", "reload", "reload", "reload", "coins"], heard);
        }

        [Fact]
        public void A_record_without_id_leaves_the_cached_user_and_its_saved_text_alone()
        {
            Cache.ReloadUser(new PMLUser { user_id = "a", name = "Ada" }, 1);
            // Taken before the record without an id arrives, so the comparison below shows that
            // the saved text was not rewritten either.
            var saved = ServicePrefs.GetString(PMLUserInfoCache.UNITY_LOCAL_SAVED_USER_INFO_KEY);

            Cache.ReloadUser(new PMLUser { name = "nobody" }, 5);

            Assert.Equal("Ada", Cache.CurrentUser.name);
            Assert.Equal(saved, ServicePrefs.GetString(PMLUserInfoCache.UNITY_LOCAL_SAVED_USER_INFO_KEY));
        }

        [Fact]
        public void The_user_survives_a_restart_in_an_owner_only_file()
        {
            Cache.ReloadUser(new PMLUser { user_id = "a-42", name = "Ada", email = "ada@example.com" }, 1);

            // Both resets are needed to imitate a restart: this one drops the cached user, the
            // next the engine's state. The data path is then set again so the stores find the same
            // files.
            Singletons.ResetGameState();
            Tessera.Engine.EngineRuntime.Reset(_host.RealClock, _host.WallClock);
            Application.DataPath = _host.DataDir;

            Assert.Equal("a-42", Cache.CurrentUser.user_id);
            // The user comes back from the file but the login does not: a new run has no server
            // time until a reload brings one.
            Assert.False(Cache.is_login);
            // The readable store may have no file at all, which counts as not containing the
            // address.
            Assert.DoesNotContain("ada@example.com", File.Exists(Prefs.FilePath) ? File.ReadAllText(Prefs.FilePath) : "");
            // Unix file modes are not supported on Windows, so the check for owner read and write
            // alone is left out there.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(ServicePrefs.FilePath));
        }

        [Fact]
        public void A_record_left_in_the_readable_preference_store_moves_to_the_owner_only_store()
        {
            Prefs.SetString(PMLUserInfoCache.UNITY_LOCAL_SAVED_USER_INFO_KEY, """{"user_id":"old","name":"Old"}""");

            // Reading the user is what triggers the move: afterwards the old key is gone and the
            // text sits in the other store.
            Assert.Equal("old", Cache.CurrentUser.user_id);
            Assert.False(Prefs.HasKey(PMLUserInfoCache.UNITY_LOCAL_SAVED_USER_INFO_KEY));
            Assert.Contains("\"old\"", ServicePrefs.GetString(PMLUserInfoCache.UNITY_LOCAL_SAVED_USER_INFO_KEY));
        }

        /// <summary>
        /// The first text is not valid JSON; the second is valid but an array instead of an object.
        /// Both must end in the defaults rather than an exception.
        /// </summary>
        [Theory]
        [InlineData("{not json")]
        [InlineData("[1]")]
        public void An_unreadable_saved_record_gives_a_fresh_local_user(string saved)
        {
            ServicePrefs.SetString(PMLUserInfoCache.UNITY_LOCAL_SAVED_USER_INFO_KEY, saved);
            Assert.Null(Cache.CurrentUser.user_id);
            Assert.Equal("US", Cache.CurrentUser.country_code);
        }

        [Fact]
        public void A_corrupt_store_file_is_set_aside_and_the_store_starts_empty()
        {
            // The broken file must be in place before the store is first read, since that read is
            // what finds it and renames it.
            File.WriteAllText(ServicePrefs.FilePath, "{ broken");

            Assert.Equal("", ServicePrefs.GetString("any"));
            Assert.Single(Directory.GetFiles(_host.DataDir, ServicePrefs.FileName + ".corrupt-*"));
            ServicePrefs.SetString("k", "v");
            // Without this reset the value could come from memory; after it, "v" has to be read
            // from the newly written file.
            Tessera.Engine.EngineRuntime.Reset(_host.RealClock, _host.WallClock);
            Application.DataPath = _host.DataDir;
            Assert.Equal("v", ServicePrefs.GetString("k"));
        }
    }
}
