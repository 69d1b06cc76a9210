/*
 * Opens the pause screen over a continued classic game and checks what its controls do to
 * settings, logged events, ads and opened links. The tests go through Pause, which launches a
 * saved game from home, enters it and presses its pause button. Anything that must hold when the
 * game launches, such as a switch's state or the number of games started, is therefore set before
 * that call. Event, sound and link records build up as the game runs, so the tests filter them or
 * compare them with a count taken earlier.
 */
using Fenlo.Scripts.Managers;
using Tessera.Engine;
using Tessera.Engine.Platform;

namespace Tessera.Game.Tests.Flow
{
    /// <summary>The pause screen over a running classic game: its three switches, its restart and its feedback mail, pressed as a player would.</summary>
    public sealed class PauseScreenTests : IDisposable
    {
        private readonly GameHost _game = new();

        public void Dispose() => _game.Dispose();

        /// <summary>
        /// Eight rows of eight dots, each ended by a newline: the board text of a saved game with
        /// nothing placed.
        /// </summary>
        private static readonly string Empty = string.Concat(Enumerable.Repeat("........\n", 8));

        /// <summary>
        /// Compares file names without folder or extension. The count covers the whole session, so
        /// it only means something against an earlier reading.
        /// </summary>
        private int ButtonSounds => _game.Host.Backend.RecordedAudio.Played.Count(p => Path.GetFileNameWithoutExtension(p) == "button");

        /// <summary>A classic game continued from home, then its pause button.</summary>
        private PauseView Pause(int score = 0)
        {
            SavedGame.LaunchHome(_game, SavedGame.Running(Empty, score, 1000, "1x1", "1x1", "1x1"));
            SavedGame.PressHome(_game, "Play");
            _game.Step(60);
            var game = _game.Screen<GameView>(GameConfig.UI.GAME_VIEW)!;
            SavedGame.Press(_game, game, "Pause");
            Assert.True(_game.StepUntil(() => _game.Screen<PauseView>(GameConfig.UI.PAUSE_VIEW) != null, 60), "the pause screen never opened");
            _game.Step(30);
            // Pausing changes nothing of the game: its screen stays shown underneath.
            Assert.False(game.isHide, "the game screen was hidden under the pause screen");
            return _game.Screen<PauseView>(GameConfig.UI.PAUSE_VIEW)!;
        }

        /// <summary>
        /// Turns each ChangeSetting event on one logging path into text such as "sound=off".
        /// Further parameters would be joined with commas, so an unexpected one makes the
        /// comparison fail too.
        /// </summary>
        private static string[] ChangeSettings(string path) =>
            EventLogger.Instance.SentOn(path).Where(e => e.Name == "ChangeSetting")
                .Select(e => string.Join(",", e.Parameters!.Select(p => p.Key + "=" + p.Value))).ToArray();

        [Theory]
        // Sound: the click is played before the switch flips, so switching off is heard and switching on is not.
        [InlineData("m_btn_Sound", true, "sound=off", true)]
        [InlineData("m_btn_Sound", false, "sound=on", false)]
        [InlineData("m_btn_Vibration", true, "vibration=off", true)]
        [InlineData("m_btn_Vibration", false, "vibration=on", true)]
        // The music switch logs nothing.
        [InlineData("m_btn_Music", true, null, true)]
        [InlineData("m_btn_Music", false, null, true)]
        public void A_switch_flips_its_setting_logs_the_new_state_and_clicks_as_the_sound_setting_was(string control, bool wasOn, string? logged, bool heard)
        {
            var data = DataManager.Instance;
            // The setter and getter must belong to the same switch; any control other than sound
            // and music falls through to vibration.
            Action<bool> set = control switch { "m_btn_Sound" => data.SetSoundOn, "m_btn_Music" => data.SetMusicOn, _ => data.SetVibrateOn };
            Func<bool> get = control switch { "m_btn_Sound" => data.IsSoundOn, "m_btn_Music" => data.IsMusicOn, _ => data.IsVibrateOn };
            set(wasOn);
            var pause = Pause();
            var button = pause.Transform.Find("Root/" + control)!;
            // The first child is the picture for on and the second the one for off, so exactly one
            // should be active after the click.
            Assert.Equal(wasOn, button.GetChild(0).GameObject.ActiveSelf);
            // Read only after the pause screen is open, so that presses made on the way there are
            // not taken for the switch's click.
            var before = ButtonSounds;

            _game.ClickOn(button);
            _game.Step(5);

            Assert.Equal(!wasOn, get());
            Assert.Equal(!wasOn, button.GetChild(0).GameObject.ActiveSelf);
            Assert.Equal(wasOn, button.GetChild(1).GameObject.ActiveSelf);
            Assert.Equal(heard, ButtonSounds > before);
            // A null case expects an empty list, which proves that nothing was logged rather than
            // skipping the check.
            var expected = logged == null ? Array.Empty<string>() : new[] { logged };
            Assert.Equal(expected, ChangeSettings(EventLogger.PathAll));
            Assert.Equal(expected, ChangeSettings(EventLogger.PathPm));
        }

        [Theory]
        // Up to the configured count of games no restart asks for an ad.
        [InlineData(0, false)]
        [InlineData(1, true)]
        public void Restart_asks_for_an_interstitial_only_past_the_configured_count_of_games(int pastTheCount, bool asks)
        {
            // With 0 the count sits exactly on the limit, which still asks for no ad; with 1 it is
            // the first count past it.
            var games = Global.RemoteConfig.EndGameAdStartLevel + pastTheCount;
            CommonDataManager.Instance.TotalAllGameStartNums = games;
            var pause = Pause(score: 0);
            // Continuing a saved game must not count as a start, or the case would no longer sit
            // at the chosen distance from the limit.
            Assert.Equal(games, CommonDataManager.Instance.TotalAllGameStartNums);

            SavedGame.Press(_game, pause, "Restart");
            SavedGame.SitThroughAds(_game);
            // Filled slots alone could still belong to the old game, so the wait also requires the
            // pause screen to be gone.
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty() && !_game.IsOpen(GameConfig.UI.PAUSE_VIEW), 300), "no new game after the restart");

            var sent = EventLogger.Instance.SentOn(EventLogger.PathAll).ToList();
            var levelCount = sent.Where(e => e.Name == "SkipWatchVideo" && e.Parameters!["reason"] == "levelCount").ToList();
            // Asked: the policy either shows it or says why not (too soon after the last one, chance, no fill).
            var asked = sent.Any(e => e.Name == "StartIntVideo" && e.Parameters!["reason"] == "restart"
                                      || e.Name == "SkipWatchVideo" && e.Parameters!["where"] == "restart" && e.Parameters["reason"] != "levelCount");
            Assert.Equal(asks, asked);
            // Below or on the limit, one skip with the reason levelCount is logged; past it there
            // is none, whatever else the ad policy decides.
            Assert.Equal(asks ? 0 : 1, levelCount.Count);
            if (!asks) Assert.Equal("restart", levelCount[0].Parameters!["where"]);
            Assert.Single(sent, e => e.Name == "Replay");
            // A classic restart of a game without a score counts no game start of its own.
            Assert.Equal(games, CommonDataManager.Instance.TotalAllGameStartNums);
        }

        /// <summary>
        /// A plus in the text becomes %2B while a space becomes %20, so "a+b c" gives "a%2Bb%20c"
        /// and the two stay distinct. Other characters are escaped by their UTF-8 bytes, three of
        /// them in the last case.
        /// </summary>
        [Theory]
        [InlineData("User feedback", "User%20feedback")]
        [InlineData("a+b c", "a%2Bb%20c")]
        [InlineData("\nModel : x", "%0AModel%20%3A%20x")]
        [InlineData("中", "%E4%B8%AD")]
        public void Mail_texts_are_escaped_form_style_with_spaces_as_percent_20(string text, string escaped) =>
            Assert.Equal(escaped, PauseView.MyEscapeURL(text));

        [Fact]
        public void Feedback_opens_a_mail_to_the_feedback_address_with_the_device_system_and_game_versions()
        {
            var pause = Pause();
            var opened = UrlOpener.Opened.Count;
            SavedGame.Press(_game, pause, "Feedback");
            // Links opened earlier are skipped, and Single fails if the press opened none or more
            // than one.
            var link = Assert.Single(UrlOpener.Opened.Skip(opened));
            var address = Settings.GetString(PauseView.FeedbackMailSetting, "feedback@tessera.invalid");
            // Unescaped, the body is two line breaks, then the model, system version and game
            // version on a line each.
            Assert.Equal("mailto:" + address + "?subject=User%20feedback&body=%0A%0AModel%20%3A%20Black001%E4%B8%AD%E6%96%87"
                         + "%0AOS%20Version%20%3A%2011.2%0AApp%20Version%20%3A%20" + Uri.EscapeDataString(Application.Version), link);
        }
    }
}
