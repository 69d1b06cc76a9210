/*
 * Builds the sound object from its template on a headless host and checks it through what the
 * audio backend and the captured log recorded. The constructor prepares global state, instantiates
 * the template and runs one frame, so each test starts with music already playing. Tests then
 * drive the sound object or raise platform notices and read the recordings.
 */
using Tessera.Engine;

namespace Tessera.Game.Tests.UI
{
    /// <summary>The sound object as the preload step makes it: its three players, its clips by path or by clip, and the platform's audio notices.</summary>
    public sealed class SoundManagerTests : IDisposable
    {
        private readonly TestHost _host = new();
        private readonly LogCapture _log = Log.Capture();
        private readonly SoundMgr _sound;

        public SoundManagerTests()
        {
            // The order matters: singletons are cleared before the new sound object can become the
            // instance, and templates must be registered before one is instantiated.
            Singletons.ResetGameState();
            TemplateRegistry.RegisterAll();
            _sound = Templates.Instantiate(GameConfig.Prefab.SOUND + ".prefab", null).GetComponent<SoundMgr>()!;
            _host.Step();
        }

        public void Dispose()
        {
            _log.Dispose();
            _host.Dispose();
        }

        /// <summary>
        /// Reads the backend's list on each access, so counts taken before and after a call can be
        /// compared.
        /// </summary>
        private List<string> Played => _host.Backend.RecordedAudio.Played;

        [Fact]
        public void The_template_carries_the_three_players_and_the_music_loops_on_its_own()
        {
            Assert.Same(_sound, SoundMgr.Instance);
            Assert.True(_sound.BGMPlayer!.loop);
            Assert.Equal("bgm", _sound.BGMPlayer.clip!.Name);
            Assert.NotNull(_sound.SoundPlayer);
            Assert.NotNull(_sound.LoopSoundPlayer);
            // Nothing has called PlayBGM yet; the music must have started from the template and
            // the single frame stepped in the constructor.
            Assert.True(_sound.BGMPlayer.IsPlayingMusic);
            _sound.PauseBGM();
            Assert.True(_host.Backend.RecordedAudio.MusicPaused);
            _sound.PlayBGM();
            Assert.False(_host.Backend.RecordedAudio.MusicPaused);
        }

        [Theory]
        [InlineData(true, 1)]
        [InlineData(false, 0)]
        public void A_clip_plays_once_when_sound_is_on_whether_named_by_path_or_given(bool soundOn, int plays)
        {
            DataManager.Instance.SetSoundOn(soundOn);
            var clip = SoundMgr.LoadClip(GameConfig.Sound.GEM);
            Assert.NotNull(clip);
            _sound.PlaySound(clip);
            _sound.PlaySound(GameConfig.Sound.GEM);
            // One play comes from the clip and one from the path, so 2 are expected with sound on
            // and 0 with it off. Filtering by name leaves out any other recorded clip.
            Assert.Equal(2 * plays, Played.Count(p => Path.GetFileNameWithoutExtension(p) == "gem"));
            Assert.Empty(_log.Errors);
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void A_missing_clip_writes_one_error_line_per_attempt_even_with_sound_off(bool soundOn)
        {
            DataManager.Instance.SetSoundOn(soundOn);
            var before = Played.Count;
            // The cast selects the clip overload, since a bare null would fit the path overload
            // too.
            _sound.PlaySound((AudioClip?)null);
            _sound.PlaySound("Sounds/none_such.mp3");
            // A null clip has no path to append, so its line ends after the fixed text. The whole
            // list is compared, which also rules out extra errors.
            Assert.Equal(new[] { "---- no found clip", "---- no found clip Sounds/none_such.mp3" }, _log.Errors);
            Assert.Equal(before, Played.Count);
        }

        [Fact]
        public void The_platforms_mute_and_output_notices_are_written_to_the_log()
        {
            Audio.ReportMuteState(true);
            Audio.ReportMuteState(false);
            Audio.ReportConfigurationChanged(true);
            var lines = _log.Entries.Select(e => e.Message).ToList();
            Assert.Contains("User mute state changed to: True", lines);
            Assert.Contains("User mute state changed to: False", lines);
            Assert.Contains("Audio Configuration Changed: True", lines);
        }
    }
}
