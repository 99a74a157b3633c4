namespace Sneakpaw.Engine.Audio;

/// <summary>
/// The master's limiter: a sample never leaves louder than <see cref="Ceiling"/>. The gain drops at
/// once to what the loudest sample needs and comes back up over about a fifth of a second, so a
/// pile of effects on the music ducks briefly instead of clipping.
/// </summary>
public sealed class PeakLimiter
{
    /// <summary>About −1 dBFS: room for the 16-bit rounding and for players' resamplers.</summary>
    public const float Ceiling = 0.89f;
    private const float ReleaseSeconds = 0.2f;

    private readonly float _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * AudioFormat.SampleRate));
    private float _gain = 1f;

    /// <summary>The lowest gain applied since the last <see cref="ResetMeter"/> (1: it never acted).</summary>
    public float LowestGain { get; private set; } = 1f;

    public void ResetMeter() => LowestGain = 1f;

    public void Process(Span<float> samples)
    {
        float gain = _gain, lowest = LowestGain, release = _release;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            float a = MathF.Abs(x);
            float need = a > Ceiling ? Ceiling / a : 1f;
            if (need < gain) gain = need;
            else gain += (1f - gain) * release;
            float g = MathF.Min(gain, need);
            if (g < lowest) lowest = g;
            samples[i] = x * g;
        }
        _gain = gain;
        LowestGain = lowest;
    }
}
