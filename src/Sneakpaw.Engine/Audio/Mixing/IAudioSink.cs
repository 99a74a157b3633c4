namespace Sneakpaw.Engine.Audio;

/// <summary>Where the mixed output goes: an audio device's stream, a WAV file.</summary>
public interface IAudioSink
{
    /// <summary>The next mixed samples (mono, <see cref="AudioFormat.SampleRate"/>, −1..1); the span is reused after the call.</summary>
    void Write(ReadOnlySpan<float> samples);
}
