namespace Tessera.AssetGen.Board;

/// <summary>
/// The screens' sounds and the music, from the voices of the board's sounds (sine chimes with a second
/// harmonic, the marimba, the soft noise of the touch) in the same key, so the whole game sounds as one.
/// </summary>
public static partial class BoardSounds
{
    public const string MusicFile = "Sounds/bgm.wav";

    /// <summary>The music's tempo and length: 24 bars of four beats at 84 beats a minute (68.6 s).</summary>
    public const float MusicBpm = 84;
    public const int MusicBars = 24;

    private static void ScreenSounds(Action<string, float[]> saveAsIs)
    {
        void save(string path, float[] clip) => saveAsIs(path, FadeOut(clip, 0.01f));
        save("Sounds/button.wav", Pop());
        save("Sounds/click.wav", Tick());
        save("Sounds/gem.wav", Bells([88, 93], 0.07f, 0.12f));
        save("Sounds/timber.wav", WoodBlock(Note(79)));
        save("Sounds/gamestart.wav", Arpeggio([67, 72, 76, 79], 0.09f));
        save("Sounds/gameover.wav", Falling([72, 67, 63, 60], 0.15f));
        save("Sounds/newhigh.wav", WithChord(Arpeggio([72, 76, 79, 84, 88, 91], 0.07f), [84, 88, 91, 96], 0.45f, 1.4f));
        save("Sounds/finishscorecount.wav", CountUp(2.0f));
        save("Sounds/openbox1.wav", OpenBox());
        save("Sounds/start.wav", Bells([79, 84], 0.12f, 0.2f));
        save("Sounds/jewel.wav", Glide(Note(79), Note(91), 0.35f));
        save("Sounds/collect2.wav", Chime(Note(86)));
        // The adventure collectibles' arrival sounds; a debug panel picks one of the four.
        float[] collection = [84, 86, 88, 91];
        for (int i = 0; i < collection.Length; i++) save($"Sounds/collection{i + 1}.wav", Chime(Note(collection[i])));
        save("Sounds/finish.wav", Arpeggio([72, 76, 79, 84], 0.07f));
        save("Sounds/levelup.wav", WithChord(Arpeggio([67, 71, 74, 79, 83, 86], 0.07f), [79, 83, 86, 91], 0.45f, 1.6f));
        save("Sounds/endsuccess.wav", WithChord(Arpeggio([60, 64, 67, 72, 76], 0.1f), [72, 76, 79], 0.5f, 1.4f));
        save("Sounds/endfailed.wav", Falling([67, 63, 60, 55], 0.2f));
        save("Sounds/unlock_landmark.wav", Landmark());
    }

    /// <summary>Takes the last <paramref name="seconds"/> down to silence, so no clip ends on a click.</summary>
    private static float[] FadeOut(float[] clip, float seconds)
    {
        int n = Math.Min(clip.Length, (int)(seconds * Rate));
        for (int i = 0; i < n; i++) clip[clip.Length - 1 - i] *= i / (float)n;
        return clip;
    }

    /// <summary>Adds <paramref name="clip"/> times <paramref name="gain"/> into <paramref name="into"/> from <paramref name="at"/> seconds on.</summary>
    private static void MixIn(float[] into, float[] clip, float at, float gain = 1)
    {
        int start = (int)(at * Rate);
        for (int i = 0; i < clip.Length && start + i < into.Length; i++) into[start + i] += clip[i] * gain;
    }

    private static float[] Pop()
    {
        var s = Buffer(0.12f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += 2 * MathF.PI * (520 + 160 * MathF.Exp(-t * 60)) / Rate;
            s[i] = Env(t, 0.002f, 0.03f) * (MathF.Sin(phase) + 0.25f * MathF.Sin(2 * phase));
        }
        MixIn(s, Touch(), 0, 0.25f);
        return s;
    }

    private static float[] Tick() => Click(0.05f, 5, 0.5f, 1800, 0.8f, 0.3f, 0.001f, 0.007f);

    /// <summary>Short bell notes one after another (the chime's voice with a quicker decay).</summary>
    private static float[] Bells(float[] notes, float step, float decay)
    {
        var s = Buffer(step * notes.Length + decay * 5);
        for (int k = 0; k < notes.Length; k++)
        {
            float f = Note(notes[k]);
            int start = (int)(k * step * Rate);
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)Rate;
                s[i] += Env(t, 0.003f, decay) * (MathF.Sin(2 * MathF.PI * f * t) + 0.35f * MathF.Sin(2 * MathF.PI * 2 * f * t) * MathF.Exp(-t * 10));
            }
        }
        return s;
    }

    private static float[] WoodBlock(float f)
    {
        var s = Buffer(0.2f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = Env(t, 0.001f, 0.04f) * (MathF.Sin(2 * MathF.PI * f * t) + 0.4f * MathF.Sin(2 * MathF.PI * 2.76f * f * t) * MathF.Exp(-t * 40));
        }
        return s;
    }

    /// <summary>A slower falling line in the marimba's voice (the game ends).</summary>
    private static float[] Falling(float[] notes, float step)
    {
        var s = Buffer(step * notes.Length + 0.7f);
        for (int k = 0; k < notes.Length; k++)
        {
            float f = Note(notes[k]);
            int start = (int)(k * step * Rate);
            float decay = k == notes.Length - 1 ? 0.35f : 0.16f;
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)Rate;
                s[i] += Env(t, 0.003f, decay) * (MathF.Sin(2 * MathF.PI * f * t) + 0.3f * MathF.Sin(2 * MathF.PI * 4 * f * t) * MathF.Exp(-t * 30));
            }
        }
        return s;
    }

    /// <summary>A line followed by a held chord with a slight tremolo.</summary>
    private static float[] WithChord(float[] line, float[] chord, float at, float seconds)
    {
        var s = new float[Math.Max(line.Length, (int)((at + seconds) * Rate))];
        MixIn(s, line, 0);
        for (int i = (int)(at * Rate); i < s.Length; i++)
        {
            float t = i / (float)Rate - at;
            foreach (var n in chord)
                s[i] += 0.35f * Env(t, 0.01f, seconds / 4) * MathF.Sin(2 * MathF.PI * Note(n) * t) * (1 + 0.05f * MathF.Sin(2 * MathF.PI * 5 * t));
        }
        return s;
    }

    /// <summary>The finish screen's count-up: quick ticks climbing for <paramref name="seconds"/>, then a bell.</summary>
    private static float[] CountUp(float seconds)
    {
        var s = Buffer(seconds + 0.6f);
        const float step = 0.08f;
        int ticks = (int)(seconds / step);
        for (int k = 0; k < ticks; k++)
        {
            float f = Note(72 + 24f * k / ticks);
            int start = (int)(k * step * Rate);
            for (int i = 0; i < (int)(0.06f * Rate) && start + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                s[start + i] += 0.6f * Env(t, 0.002f, 0.012f) * (MathF.Sin(2 * MathF.PI * f * t) + 0.3f * MathF.Sin(2 * MathF.PI * 2 * f * t));
            }
        }
        MixIn(s, Chime(Note(96)), seconds - 0.05f, 0.8f);
        return s;
    }

    private static float[] OpenBox()
    {
        var s = Buffer(1.3f);
        var rng = new Random(9);
        float lp = 0;
        for (int i = 0; i < (int)(0.45f * Rate); i++)
        {
            float t = i / (float)Rate;
            lp += (float)(rng.NextDouble() * 2 - 1 - lp) * (0.03f + 0.4f * t);
            s[i] = 0.9f * lp * Math.Clamp(t / 0.2f, 0, 1) * MathF.Exp(-MathF.Max(0, t - 0.25f) * 18);
        }
        MixIn(s, Arpeggio([84, 88, 91, 96], 0.05f), 0.22f, 0.7f);
        return s;
    }

    private static float[] Glide(float from, float to, float seconds)
    {
        var s = Buffer(seconds + 0.2f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = from * MathF.Pow(to / from, MathF.Min(1, t / seconds));
            phase += 2 * MathF.PI * f / Rate;
            s[i] = Env(t, 0.01f, 0.14f) * (MathF.Sin(phase) + 0.3f * MathF.Sin(2 * phase));
        }
        return s;
    }

    private static float[] Landmark()
    {
        var s = Buffer(1.8f);
        float[] chord = [72, 76, 79, 83];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float e = MathF.Min(1, t / 0.4f) * MathF.Exp(-MathF.Max(0, t - 0.4f) / 0.45f);
            foreach (var n in chord) s[i] += 0.3f * e * MathF.Sin(2 * MathF.PI * Note(n) * t) * (1 + 0.06f * MathF.Sin(2 * MathF.PI * 6 * t));
        }
        MixIn(s, Arpeggio([91, 95, 98, 103], 0.06f), 0.3f, 0.5f);
        return s;
    }

    // ---- the music -------------------------------------------------------------------------------

    /// <summary>
    /// A calm loop: a soft pad and bass under a sparse chime line over four chords in C major. Every note is
    /// written around the loop (a tail that runs past the end sounds again from the start), so the last
    /// sample leads into the first and the loop has no seam.
    /// </summary>
    public static float[] Music()
    {
        float beat = 60f / MusicBpm;
        float bar = 4 * beat;
        int length = (int)MathF.Round(MusicBars * bar * Rate);
        var s = new float[length];

        // Two bars a chord: (bass root, pad voicing).
        (float Root, float[] Pad)[] chords =
        [
            (48, [60, 64, 67, 71]), (45, [57, 60, 64, 67]), (41, [57, 60, 64, 65]), (43, [55, 59, 62, 64]),
            (48, [60, 64, 67, 71]), (45, [57, 60, 64, 67]), (41, [57, 60, 64, 65]), (43, [55, 59, 62, 67]),
            (40, [55, 59, 62, 64]), (45, [57, 60, 64, 67]), (41, [57, 60, 65, 69]), (43, [55, 59, 62, 65]),
        ];
        float[] scale = [72, 74, 76, 79, 81, 84];
        var rng = new Random(11);
        for (int c = 0; c < chords.Length; c++)
        {
            float at = c * 2 * bar;
            var (root, pad) = chords[c];
            foreach (var n in pad) Around(s, at, PadNote(Note(n), 2 * bar), 0.10f);
            for (int b = 0; b < 2; b++)
            {
                Around(s, at + b * bar, Bass(Note(root)), 0.32f);
                Around(s, at + b * bar + 2 * beat, Bass(Note(root + 7)), 0.16f);
            }
            // The chime line: eighth notes, some left out, drawn from the chord and the scale.
            for (int e = 0; e < 16; e++)
            {
                if (rng.NextDouble() > (e % 4 == 0 ? 0.7 : 0.3)) continue;
                var pool = rng.NextDouble() < 0.6 ? pad.Select(p => p + 12).ToArray() : scale;
                float note = pool[rng.Next(pool.Length)];
                Around(s, at + e * beat / 2, Pluck(Note(note)), e % 4 == 0 ? 0.16f : 0.11f);
            }
        }
        return Normalise(s, 0.5f);
    }

    /// <summary>Adds a note into the loop from <paramref name="at"/> seconds, wrapping past its end to its start.</summary>
    private static void Around(float[] loop, float at, float[] note, float gain)
    {
        int start = (int)MathF.Round(at * Rate);
        for (int i = 0; i < note.Length; i++) loop[(start + i) % loop.Length] += note[i] * gain;
    }

    private static float[] PadNote(float f, float hold)
    {
        const float attack = 1.2f, release = 1.6f;
        var s = Buffer(hold + release);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float e = t < attack ? t / attack : t < hold ? 1 : MathF.Max(0, 1 - (t - hold) / release);
            e *= e;
            s[i] = e * (MathF.Sin(2 * MathF.PI * f * t) + MathF.Sin(2 * MathF.PI * f * 1.003f * t) + 0.3f * MathF.Sin(2 * MathF.PI * 2 * f * t)) / 2.3f;
        }
        return s;
    }

    private static float[] Bass(float f)
    {
        var s = Buffer(1.6f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = Env(t, 0.02f, 0.5f) * (MathF.Sin(2 * MathF.PI * f * t) + 0.2f * MathF.Sin(2 * MathF.PI * 2 * f * t)) * MathF.Min(1, (1.6f - t) / 0.1f);
        }
        return s;
    }

    private static float[] Pluck(float f)
    {
        var s = Buffer(1.4f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = Env(t, 0.006f, 0.32f) * (MathF.Sin(2 * MathF.PI * f * t) + 0.3f * MathF.Sin(2 * MathF.PI * 2 * f * t) * MathF.Exp(-t * 6));
        }
        return s;
    }
}
