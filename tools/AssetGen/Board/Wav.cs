/*
 * Synthesises the game's sounds as float arrays and stores them as 16-bit mono WAV files.
 * BoardSounds.Generate drives it: a voice fills an array from Buffer, shaped by Env, and the local
 * Save scales it with Normalise before Wav.Write encodes it. The voices here keep no state between
 * calls, and their noise comes from fixed seeds, so a rerun draws the same random sequence.
 */
namespace Tessera.AssetGen.Board;

/// <summary>Writes 16-bit mono PCM WAV files (RIFF), written atomically.</summary>
public static class Wav
{
    public const int SampleRate = 22050;

    public static byte[] Encode(float[] samples, int sampleRate = SampleRate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out the first eight bytes: 44 bytes of header less 8 is 36, plus
        // two per sample. One second at 22050 Hz has 44100 data bytes, so 44136 goes here.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Clamping before the cast keeps an overshoot from wrapping: 1.2 becomes 32767, while 0.8
        // becomes 26214.
        foreach (var s in samples) w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }

    public static void Write(string path, float[] samples)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The temporary file sits beside its target, so the move is a rename within one folder and
        // an interrupted write leaves the earlier sound whole.
        var temp = full + ".tmp";
        File.WriteAllBytes(temp, Encode(samples));
        File.Move(temp, full, overwrite: true);
    }
}

/// <summary>
/// The sounds of a move, synthesised: the touch of a block, its placement, the clear chimes of a combo
/// (two sets: the new chimes and the older marimba), the bomb and the line blast, and the praise stings;
/// and, from the same voices, the screens' sounds and the music (GameSounds.cs).
/// The game asks for "….mp3"; the sound manager finds the same name with the ".wav" extension.
/// </summary>
public static partial class BoardSounds
{
    private const int Rate = Wav.SampleRate;

    public static IReadOnlyList<string> Generate(string assets)
    {
        var written = new List<string>();
        void Save(string relative, float[] samples)
        {
            var path = Path.Combine(assets, relative);
            Wav.Write(path, Normalise(samples, 0.8f));
            written.Add(path);
        }

        Save("Sounds/block_touch.wav", Touch());
        Save("Sounds/block.wav", Place());
        // A major pentatonic climb: each step of a combo one note higher.
        float[] steps = [0, 2, 4, 7, 9, 12, 14, 16, 19];
        // The bound must match the nine entries of steps. The last adds 19 semitones, giving note
        // 91 for the chime and 86 for the marimba.
        for (int i = 0; i <= 8; i++)
        {
            Save($"Sounds/new/combo{i}.wav", Chime(Note(72 + steps[i])));
            Save($"Sounds/eliminate{i}.wav", Marimba(Note(67 + steps[i])));
        }
        Save("Sounds/bomb.wav", Bomb());
        Save("Sounds/rocket.wav", Rocket());
        Save("Sounds/good.wav", Arpeggio([72, 76, 79], 0.09f));
        Save("Sounds/great.wav", Arpeggio([72, 76, 79, 84], 0.085f));
        Save("Sounds/excellent.wav", Arpeggio([74, 78, 81, 86, 90], 0.08f));
        Save("Sounds/amazing.wav", Arpeggio([76, 80, 83, 88, 92, 95], 0.075f));
        Save("Sounds/Unbelievable.wav", Fanfare());
        ScreenSounds(Save);
        // Music bypasses Save, so it keeps its own level instead of being scaled to a 0.8 peak.
        Wav.Write(Path.Combine(assets, MusicFile), Music());
        written.Add(Path.Combine(assets, MusicFile));
        return written;
    }

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz: note 72 gives 440 × 2^(3/12), about 523 Hz.
    /// </summary>
    private static float Note(float midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>
    /// Voices may sum past 1, so the loudest sample sets the scale: with a maximum of 2 and a peak
    /// of 0.8, -1 becomes -0.4. Silence returns unchanged, which avoids dividing by zero; an empty
    /// array makes Max throw.
    /// </summary>
    private static float[] Normalise(float[] s, float peak)
    {
        float max = s.Max(MathF.Abs);
        if (max <= 0) return s;
        return s.Select(v => v / max * peak).ToArray();
    }

    /// <summary>
    /// Rises linearly to 1 over attack, then drops to about 37% with each further decay seconds. It
    /// never reaches zero by design of the curve, so a buffer must outlast the audible tail. A
    /// negative t would give a negative gain.
    /// </summary>
    private static float Env(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    private static float[] Touch() => Click(0.06f, 1, 0.35f, 1500, 0.6f, 0.5f, 0.002f, 0.012f);

    /// <summary>A short click: a tone over smoothed noise under a fast envelope.</summary>
    private static float[] Click(float seconds, int seed, float smoothing, float toneHz, float toneGain, float noiseGain, float attack, float decay)
    {
        var s = Buffer(seconds);
        var rng = new Random(seed);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            lp += (float)(rng.NextDouble() * 2 - 1 - lp) * smoothing;
            s[i] = (toneGain * MathF.Sin(2 * MathF.PI * toneHz * t) + noiseGain * lp) * Env(t, attack, decay);
        }
        return s;
    }

    private static float[] Place()
    {
        var s = Buffer(0.18f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 220 * MathF.Exp(-t * 9) + 110;
            // The pitch glides from 330 Hz toward 110, so phase is summed sample by sample;
            // multiplying a changing f by t would distort the glide.
            phase += 2 * MathF.PI * f / Rate;
            float click = t < 0.004f ? 1 - t / 0.004f : 0;
            s[i] = MathF.Sin(phase) * Env(t, 0.003f, 0.045f) + 0.25f * click * MathF.Sin(2 * MathF.PI * 2500 * t);
        }
        return s;
    }

    private static float[] Chime(float f)
    {
        var s = Buffer(0.6f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float e = Env(t, 0.004f, 0.18f);
            // The overtones fade faster than the fundamental, so a bright strike leaves a purer
            // tail. A second note, a fifth higher, enters at 0.06 s; its envelope time is held at
            // 0 until then.
            s[i] = e * (MathF.Sin(2 * MathF.PI * f * t) + 0.45f * MathF.Sin(2 * MathF.PI * 2 * f * t) * MathF.Exp(-t * 8)
                        + 0.25f * MathF.Sin(2 * MathF.PI * 3.01f * f * t) * MathF.Exp(-t * 14))
                   + 0.35f * Env(t - 0.06f < 0 ? 0 : t - 0.06f, 0.003f, 0.12f) * (t > 0.06f ? MathF.Sin(2 * MathF.PI * f * 1.5f * t) : 0);
        }
        return s;
    }

    private static float[] Marimba(float f)
    {
        var s = Buffer(0.45f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = Env(t, 0.002f, 0.11f) * (MathF.Sin(2 * MathF.PI * f * t) + 0.3f * MathF.Sin(2 * MathF.PI * 4 * f * t) * MathF.Exp(-t * 30));
        }
        return s;
    }

    private static float[] Bomb()
    {
        var s = Buffer(0.9f);
        var rng = new Random(7);
        float lp = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float cutoff = 0.25f * MathF.Exp(-t * 4) + 0.02f;
            lp += (float)(rng.NextDouble() * 2 - 1 - lp) * cutoff;
            phase += 2 * MathF.PI * (70 * MathF.Exp(-t * 3) + 35) / Rate;
            s[i] = (1.6f * lp + 0.9f * MathF.Sin(phase)) * Env(t, 0.004f, 0.22f);
        }
        return s;
    }

    private static float[] Rocket()
    {
        var s = Buffer(0.7f);
        var rng = new Random(3);
        float lp = 0, hp = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The divisor 0.7 is the buffer length, so the noise brightens from 0.05 to 0.55 by
            // the end; change both together.
            float cutoff = 0.05f + 0.5f * (t / 0.7f);
            float n = (float)(rng.NextDouble() * 2 - 1);
            lp += (n - lp) * cutoff;
            // Subtracting half the previous output favours high frequencies: a steady input
            // settles at two thirds of its level.
            hp = lp - hp * 0.5f;
            phase += 2 * MathF.PI * (300 + 1800 * t) / Rate;
            float e = Math.Clamp(t / 0.05f, 0, 1) * MathF.Exp(-MathF.Max(0, t - 0.35f) * 9);
            s[i] = e * (0.7f * hp + 0.25f * MathF.Sin(phase));
        }
        return s;
    }

    private static float[] Arpeggio(float[] notes, float step)
    {
        // Notes ring on over later ones, so the samples are added. Three notes at 0.09 s make 0.77
        // s, leaving the last 0.59 s to fade.
        var s = Buffer(step * notes.Length + 0.5f);
        for (int k = 0; k < notes.Length; k++)
        {
            float f = Note(notes[k]);
            int start = (int)(k * step * Rate);
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)Rate;
                s[i] += Env(t, 0.004f, 0.16f) * (MathF.Sin(2 * MathF.PI * f * t) + 0.3f * MathF.Sin(2 * MathF.PI * 2 * f * t));
            }
        }
        return s;
    }

    private static float[] Fanfare()
    {
        var s = Arpeggio([60, 64, 67, 72, 76, 79, 84], 0.07f);
        var chord = Buffer(1.4f);
        float[] notes = [72, 76, 79, 84];
        for (int i = (int)(0.5f * Rate); i < chord.Length; i++)
        {
            float t = i / (float)Rate - 0.5f;
            foreach (var n in notes) chord[i] += 0.4f * Env(t, 0.01f, 0.35f) * MathF.Sin(2 * MathF.PI * Note(n) * t) * (1 + 0.05f * MathF.Sin(2 * MathF.PI * 5 * t));
        }
        var mixed = new float[Math.Max(s.Length, chord.Length)];
        // The arpeggio lasts 0.99 s and the chord 1.4 s, so the shorter counts as silence past its
        // end.
        for (int i = 0; i < mixed.Length; i++) mixed[i] = (i < s.Length ? s[i] : 0) + (i < chord.Length ? chord[i] : 0);
        return mixed;
    }
}
