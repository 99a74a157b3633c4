/*
 * Renders a sound definition to the bytes of a WAV file, using arithmetic only. Wav picks the
 * recipe, hands it a NoiseSource seeded from the sound's name, and the recipe fills a float buffer
 * sample by sample; ToWav then clamps the floats and packs them behind a header. SoundSamples
 * reads the bytes back for the mixer, and RaylibSoundBackend gives them to Raylib. Nothing is kept
 * between calls, so the same definition gives the same noise each time. Within a recipe the noise
 * is drawn in sequence, so an added or moved Next call changes the samples after it.
 */
using Sneakpaw.Engine.Audio;

namespace Sneakpaw.Desktop.Audio;

/// <summary>
/// The built-in synthesis recipes that content/sounds.yaml names, rendered at start-up as 16-bit
/// mono WAV files in memory. The hum is a whole number of cycles long so it loops without a click.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;

    public static byte[] Wav(SoundDefinition sound)
    {
        // Each sound's noise starts from its own name: its samples never depend on which sounds
        // were made before it, or how many.
        var noise = new NoiseSource(sound.Name);
        // A sound with no recipe, or with one not listed here, ends in the exception; it does not
        // become silence.
        return sound.Recipe switch
        {
            SoundRecipe.Click => ToWav(Click(noise)),
            SoundRecipe.Whoosh => ToWav(Whoosh(noise)),
            SoundRecipe.Hum => ToWav(ElectricLoop(noise)),
            SoundRecipe.Munch => ToWav(Munch(noise)),
            SoundRecipe.Shot => ToWav(Shot(noise)),
            SoundRecipe.Bounce => ToWav(Bounce()),
            SoundRecipe.Chime => ToWav(Notes([.. sound.Notes], sound.NoteSeconds, sound.LastNoteSeconds)),
            SoundRecipe.Zap => ToWav(Zap(noise)),
            SoundRecipe.Thud => ToWav(Thud(noise)),
            SoundRecipe.Pop => ToWav(Pop(noise)),
            _ => throw new ArgumentException($"sound '{sound.Name}' has no synthesis recipe", nameof(sound)),
        };
    }

    /// <summary>A tiny deterministic noise source (xorshift), seeded by a stable hash of a sound's name.</summary>
    internal sealed class NoiseSource
    {
        /// <summary>
        /// Must not be zero: the shifts and XORs in Next turn zero into zero, and the noise would
        /// stick at -1. From any other value they never reach zero.
        /// </summary>
        private uint _state;

        public NoiseSource(string name)
        {
            // FNV-1a: the same on every start and every machine (string.GetHashCode is not).
            uint h = 2166136261u;
            // Relies on uint multiplication wrapping round, and mixes in whole UTF-16 units, not
            // bytes.
            foreach (char c in name) h = (h ^ c) * 16777619u;
            _state = h == 0 ? 0x9E3779B9u : h;
        }

        public float Next()
        {
            // The order and sizes of the three shifts fix the sequence; changing one changes the
            // sound of each recipe that uses noise. The result is scaled from 0..1 to -1..1.
            _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
            return (_state / (float)uint.MaxValue) * 2f - 1f;
        }
    }

    /// <summary>
    /// The length is cut to whole samples: 1 s gives 44100.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static float[] Click(NoiseSource noise)
    {
        var s = Buffer(0.06f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            // The noise fades under both exponentials (rate 470 in all) and the tone under one
            // (70), so the noise is only the first few milliseconds.
            s[i] = (MathF.Sin(2f * MathF.PI * 1800f * t) * 0.6f + noise.Next() * 0.25f * MathF.Exp(-t * 400f)) * MathF.Exp(-t * 70f);
        }
        return s;
    }

    private static float[] Whoosh(NoiseSource noise)
    {
        var s = Buffer(0.4f);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            // Here t is the share of the sound played, 0 to 1, not seconds, so both sine curves
            // span the buffer whatever its length.
            float t = (float)i / s.Length;
            float cutoff = 0.03f + 0.25f * MathF.Sin(MathF.PI * t);
            // A one-pole low-pass filter: low moves part of the way to each new noise value. The
            // share rises from 0.03 to 0.28 at the middle and falls back, which opens and closes
            // the sound.
            low += (noise.Next() - low) * cutoff;
            s[i] = low * MathF.Sin(MathF.PI * t) * 1.6f;
        }
        return s;
    }

    private static float[] ElectricLoop(NoiseSource noise)
    {
        var s = Buffer(1f); // 50 Hz mains: exactly 50 cycles
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float ph = 2f * MathF.PI * 50f * t;
            float buzz = MathF.Sin(ph) * 0.35f + MathF.Sin(ph * 2f) * 0.25f + MathF.Sin(ph * 3f) * 0.15f + MathF.Sin(ph * 6f) * 0.08f;
            // The crackle swells at 50 × 0.2 = 10 Hz, also whole cycles in the one second buffer,
            // so its level matches at the loop point.
            float crackle = noise.Next() * 0.06f * (0.5f + 0.5f * MathF.Sin(ph * 0.2f));
            s[i] = (buzz + crackle) * 0.6f;
        }
        return s;
    }

    private static float[] Munch(NoiseSource noise)
    {
        var s = Buffer(0.36f);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            // Time since the last bite: it restarts every 0.12 s, so the 0.36 s buffer holds three
            // bites, each with a fresh attack.
            float local = t % 0.12f;
            low += (noise.Next() - low) * 0.15f;
            s[i] = (low * 1.5f + MathF.Sin(2f * MathF.PI * 180f * t) * 0.3f) * MathF.Exp(-local * 40f);
        }
        return s;
    }

    private static float[] Shot(NoiseSource noise)
    {
        var s = Buffer(0.3f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = 160f * MathF.Exp(-t * 8f) + 50f;
            // After 0.1 s the noise is down to about 5% (e^-3) while the tone still has about 30%
            // (e^-1.2): a crack first, then a boom.
            s[i] = noise.Next() * 0.5f * MathF.Exp(-t * 30f) + MathF.Sin(2f * MathF.PI * f * t) * 0.6f * MathF.Exp(-t * 12f);
        }
        return s;
    }

    private static float[] Bounce()
    {
        var s = Buffer(0.14f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            // The phase is summed step by step so the wave stays continuous as the pitch climbs
            // from 300 Hz to about 608 Hz at 0.14 s.
            phase += 2f * MathF.PI * (300f + 2200f * t) / SampleRate;
            s[i] = MathF.Sin(phase) * 0.6f * MathF.Exp(-t * 18f);
        }
        return s;
    }

    /// <summary>An electric shock: a crackling saw buzz that jumps in pitch and dies away.</summary>
    private static float[] Zap(NoiseSource noise)
    {
        var s = Buffer(0.45f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            // The sign of a 23 Hz sine switches the pitch between 165 Hz and 55 Hz.
            float f = 110f * (1f + 0.5f * MathF.Sign(MathF.Sin(2f * MathF.PI * 23f * t)));
            phase = (phase + f / SampleRate) % 1f;
            float saw = phase * 2f - 1f;
            // The second draw exceeds 0.6 about one time in five, which gives scattered loud
            // crackles over a quiet bed.
            float crackle = noise.Next() * (noise.Next() > 0.6f ? 0.8f : 0.15f);
            // The last factor fades the sound in over 2.5 ms, so it does not start with a click.
            s[i] = (saw * 0.45f + crackle * 0.4f) * MathF.Exp(-t * 5f) * MathF.Min(1f, t * 400f);
        }
        return s;
    }

    /// <summary>Something heavy landing: a falling low tone under a short burst of rubble.</summary>
    private static float[] Thud(NoiseSource noise)
    {
        var s = Buffer(0.35f);
        float low = 0f, phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            // The pitch falls from 115 Hz towards 45 Hz.
            phase += 2f * MathF.PI * (45f + 70f * MathF.Exp(-t * 18f)) / SampleRate;
            low += (noise.Next() - low) * 0.08f;
            s[i] = MathF.Sin(phase) * 0.8f * MathF.Exp(-t * 11f) + low * 1.4f * MathF.Exp(-t * 25f);
        }
        return s;
    }

    /// <summary>A small burst: a downward blip with a puff of noise.</summary>
    private static float[] Pop(NoiseSource noise)
    {
        var s = Buffer(0.12f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            // The pitch falls from 1080 Hz towards 180 Hz.
            phase += 2f * MathF.PI * (900f * MathF.Exp(-t * 30f) + 180f) / SampleRate;
            s[i] = (MathF.Sin(phase) * 0.55f + noise.Next() * 0.3f * MathF.Exp(-t * 60f)) * MathF.Exp(-t * 28f);
        }
        return s;
    }

    private static float[] Notes(float[] freqs, float noteSeconds, float lastSeconds)
    {
        // Three notes of 0.1 s with a last one of 0.5 s make 0.7 s: the earlier notes count by
        // their spacing, the last by its full length.
        var s = Buffer(noteSeconds * (freqs.Length - 1) + lastSeconds);
        for (int n = 0; n < freqs.Length; n++)
        {
            int start = (int)(n * noteSeconds * SampleRate);
            // Earlier notes ring for 1.6 times their spacing and so run into the next one; that is
            // why samples are added below, not assigned.
            float len = n == freqs.Length - 1 ? lastSeconds : noteSeconds * 1.6f;
            for (int i = 0; start + i < s.Length && i < len * SampleRate; i++)
            {
                float t = (float)i / SampleRate;
                float vib = n == freqs.Length - 1 ? 1f + 0.006f * MathF.Sin(2f * MathF.PI * 6f * t) : 1f;
                float ph = 2f * MathF.PI * freqs[n] * vib * t;
                float tone = MathF.Sin(ph) * 0.5f + MathF.Sin(ph * 2f) * 0.15f + MathF.Sin(ph * 3f) * 0.08f;
                // Rises in 5 ms, then decays to about 3% (e^-3.5) by the note's end, however long
                // the note is.
                float env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 3.5f / len);
                s[start + i] += tone * env * 0.7f;
            }
        }
        return s;
    }

    /// <summary>Samples in −1..1 as a 16-bit mono PCM WAV file.</summary>
    public static byte[] ToWav(float[] samples)
    {
        // The stream over this array cannot grow, so the size must match what is written: a
        // 44-byte header, then two bytes a sample.
        var bytes = new byte[44 + samples.Length * 2];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(SampleRate); w.Write(SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        // Full scale is 32000, a little under the 16-bit limit; louder sums, as from overlapping
        // notes, are clipped first.
        foreach (var v in samples) w.Write((short)(Math.Clamp(v, -1f, 1f) * 32000f));
        return bytes;
    }
}
