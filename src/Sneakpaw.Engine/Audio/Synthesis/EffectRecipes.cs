namespace Sneakpaw.Engine.Audio;

/// <summary>
/// The synthesis recipes for the sounds of play that the game makes in the engine (footsteps, a
/// breath, the alert, a wall cracking), as mono samples at the mixer's rate. Each sound's noise is
/// seeded from its own name, so a sound is the same on every start and adding one changes no other.
/// </summary>
public static class EffectRecipes
{
    public static bool Makes(SoundRecipe recipe) => recipe is SoundRecipe.Step or SoundRecipe.Breath or SoundRecipe.Alert or SoundRecipe.Crack;

    /// <summary>The samples of <paramref name="sound"/>'s recipe; throws for a recipe this does not make.</summary>
    public static float[] Render(SoundDefinition sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        var noise = new Noise(sound.Name);
        return sound.Recipe switch
        {
            SoundRecipe.Step => Step(ref noise),
            SoundRecipe.Breath => Breath(ref noise),
            SoundRecipe.Alert => Alert(),
            SoundRecipe.Crack => Crack(ref noise),
            _ => throw new ArgumentException($"sound '{sound.Name}': recipe {sound.Recipe} is not an engine recipe", nameof(sound)),
        };
    }

    private struct Noise
    {
        private uint _state;
        public Noise(string seed)
        {
            uint h = 2166136261u;
            foreach (char c in seed) h = (h ^ c) * 16777619u;
            _state = h | 1u;
        }
        public float Next() { _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5; return _state / (float)uint.MaxValue * 2f - 1f; }
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * AudioFormat.SampleRate)];

    /// <summary>A soft padded step: a low knock under a brush of filtered noise.</summary>
    private static float[] Step(ref Noise noise)
    {
        var s = Buffer(0.09f);
        float low = 0f, phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / AudioFormat.SampleRate;
            low += (noise.Next() - low) * 0.12f;
            phase += 2f * MathF.PI * (120f + 90f * MathF.Exp(-t * 60f)) / AudioFormat.SampleRate;
            s[i] = (low * 1.6f * MathF.Exp(-t * 55f) + MathF.Sin(phase) * 0.45f * MathF.Exp(-t * 45f)) * MathF.Min(1f, t * 900f);
        }
        return s;
    }

    /// <summary>A relieved breath out: band-limited noise that swells and falls.</summary>
    private static float[] Breath(ref Noise noise)
    {
        var s = Buffer(0.6f);
        float low = 0f, lower = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / s.Length;
            low += (noise.Next() - low) * 0.25f;
            lower += (low - lower) * 0.08f;
            float env = MathF.Sin(MathF.PI * MathF.Pow(t, 0.6f));
            s[i] = (low - lower) * 2.2f * env * env;
        }
        return s;
    }

    /// <summary>The guard's "!": two quick rising square blips.</summary>
    private static float[] Alert()
    {
        var s = Buffer(0.26f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / AudioFormat.SampleRate;
            bool second = t >= 0.1f;
            float local = second ? t - 0.1f : t;
            float f = (second ? 1320f : 990f) * (1f + local * 1.5f);
            phase = (phase + f / AudioFormat.SampleRate) % 1f;
            float sq = phase < 0.5f ? 1f : -1f;
            float env = MathF.Min(1f, local * 600f) * MathF.Exp(-local * (second ? 14f : 30f));
            s[i] = sq * 0.32f * env;
        }
        return s;
    }

    /// <summary>Brick giving way: a sharp crack and a short rattle of grit.</summary>
    private static float[] Crack(ref Noise noise)
    {
        var s = Buffer(0.32f);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / AudioFormat.SampleRate;
            float n = noise.Next();
            low += (n - low) * 0.35f;
            float crack = n * MathF.Exp(-t * 80f) * 0.8f;
            float grit = low * (0.5f + 0.5f * MathF.Sin(t * 190f)) * MathF.Exp(-t * 14f) * 0.7f;
            s[i] = crack + grit;
        }
        return s;
    }
}
