/*
 * Launches a whole game and checks what its recording audio backend was asked to play, then
 * measures the music file on its own. The first test writes the stored settings before the launch,
 * walks from home into a game and on to the pause screen, and clicks the music switch twice there.
 * The second test needs no screens: it decodes the wav into samples and judges its length, its
 * loop point and its peaks. xUnit builds a new instance for each case, so a case has its own
 * GameHost, closed by Dispose.
 */
using Duskmere.Core.Store;
using Fenlo.Scripts.Managers;
using Tessera.Engine;

namespace Tessera.Game.Tests.Flow
{
    /// <summary>The music from launch, the pause screen's switch, and the clips the game plays.</summary>
    public sealed class SoundAndMusicTests : IDisposable
    {
        private readonly GameHost _game = new();

        public void Dispose() => _game.Dispose();

        private RecordingAudio Audio => _game.Host.Backend.RecordedAudio;

        /// <summary>
        /// The backend's file is null until a music clip is set, so null counts as "not the music";
        /// folder and extension are ignored.
        /// </summary>
        private static bool IsMusic(string? file) => file != null && Path.GetFileNameWithoutExtension(file) == "bgm";

        /// <summary>
        /// The two guide flags must be stored before the launch, or the game opens in the tutorial
        /// and HomeView never appears. The music setting goes in early too, so that the launch
        /// itself has to obey it.
        /// </summary>
        private void ToHome(bool musicOn)
        {
            DataManager.Instance.SetNewUserGuideShowing(true);
            DataManager.Instance.SetClearGuideData(true);
            DataManager.Instance.SetMusicOn(musicOn);
            _game.LaunchToFirstScreen();
            Assert.True(_game.StepUntil(() => _game.Screen<HomeView>("HomeView") != null), "the home screen never opened");
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void The_music_starts_at_launch_as_the_stored_setting_says_and_follows_the_pause_switch(bool storedOn)
        {
            using var log = Log.Capture();
            ToHome(storedOn);
            // Playing means the right clip and not paused. With the setting off the next check is
            // stricter: no clip may have been set at all, not even a paused one.
            Assert.Equal(storedOn, IsMusic(Audio.Music) && !Audio.MusicPaused);
            if (!storedOn) Assert.Null(Audio.Music);

            _game.ClickOn(_game.Screen<HomeView>("HomeView")!.Transform.Find("Normal/Play")!);
            Assert.True(_game.StepUntil(() => !SlotManager.Instance.AreSlotsEmpty()), "no shapes were dealt");
            _game.Step(60);
            _game.ClickOn(_game.Screen<GameView>("GameView")!.Transform.Find("SafeArea/TopBar/Pause")!);
            Assert.True(_game.StepUntil(() => _game.Screen<PauseView>(GameConfig.UI.PAUSE_VIEW) != null, 60), "the pause screen never opened");
            _game.Step(30);
            var music = _game.Screen<PauseView>(GameConfig.UI.PAUSE_VIEW)!.m_btn_Music!.Transform;

            _game.ClickOn(music);
            _game.Step(5);
            // From a stored true the setting goes true, false, true over the two clicks; from
            // false it goes the other way. Setting and sound are checked together each time.
            Assert.Equal(!storedOn, DataManager.Instance.IsMusicOn());
            Assert.Equal(!storedOn, IsMusic(Audio.Music) && !Audio.MusicPaused);
            // A button takes one click in its click interval.
            _game.Step(60);
            _game.ClickOn(music);
            _game.Step(5);
            Assert.Equal(storedOn, DataManager.Instance.IsMusicOn());
            Assert.Equal(storedOn, IsMusic(Audio.Music) && !Audio.MusicPaused);

            Assert.Contains(Audio.Played, p => Path.GetFileNameWithoutExtension(p) == "button");
            // The log has been captured since before the launch, so a missing clip on any screen
            // along the way fails here.
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains("no found clip", StringComparison.Ordinal));
        }

        [Fact]
        public void The_music_is_a_calm_loop_of_a_minute_or_more_whose_end_runs_into_its_start()
        {
            var file = Resources.LocateSound("Sounds/bgm");
            Assert.NotNull(file);
            var (rate, samples) = ReadMonoWav(file!);
            // Length is samples against rate: at 44100 Hz a minute takes 2,646,000 samples.
            Assert.True(samples.Length >= 60 * rate, $"the music lasts {samples.Length / (float)rate:0.0} s");
            var steps = new int[samples.Length - 1];
            // Two shorts subtract as ints, so even a swing from -32768 to 32767 does not overflow.
            for (int i = 0; i < steps.Length; i++) steps[i] = Math.Abs(samples[i + 1] - samples[i]);
            Array.Sort(steps);
            var seam = Math.Abs(samples[0] - samples[^1]);
            // The jump from last sample to first is held to the 99th percentile of ordinary steps,
            // not to the largest, so a few sharp steps inside the music cannot excuse a click at
            // the loop.
            Assert.True(seam <= steps[(int)(steps.Length * 0.99)], $"the loop jumps by {seam} where the music itself moves at most {steps[(int)(steps.Length * 0.99)]} (99%)");
            // Calm: no peak far above the music's level.
            var peak = samples.Max(s => Math.Abs((int)s));
            var rms = Math.Sqrt(samples.Average(s => (double)s * s));
            // A level of 1000 allows peaks up to 7999. Pure silence fails too, since 0 is not
            // below 0.
            Assert.True(peak < 8 * rms, $"peak {peak} against a level of {rms:0}");
        }

        /// <summary>
        /// Walks the chunks, each an id, a size and a body, skipping unknown ones until "data". The
        /// rate comes from "fmt ", which has to precede "data" because reading stops there. A file
        /// with no "data" chunk ends in an end-of-stream exception.
        /// </summary>
        private static (int Rate, short[] Samples) ReadMonoWav(string path)
        {
            using var r = new BinaryReader(File.OpenRead(path));
            Assert.Equal("RIFF", new string(r.ReadChars(4)));
            r.ReadInt32();
            Assert.Equal("WAVE", new string(r.ReadChars(4)));
            int rate = 0;
            while (true)
            {
                var id = new string(r.ReadChars(4));
                var size = r.ReadInt32();
                if (id == "fmt ")
                {
                    // Format 1 is uncompressed PCM, and the second 1 is the channel count, mono.
                    Assert.Equal(1, r.ReadInt16());
                    Assert.Equal(1, r.ReadInt16());
                    rate = r.ReadInt32();
                    // Eight bytes of the chunk are already read (2 + 2 + 4); the rest is skipped
                    // so that the next read starts on a chunk id.
                    r.ReadBytes(size - 8);
                }
                else if (id == "data")
                {
                    var samples = new short[size / 2];
                    for (int i = 0; i < samples.Length; i++) samples[i] = r.ReadInt16();
                    return (rate, samples);
                }
                else r.ReadBytes(size);
            }
        }
    }
}
