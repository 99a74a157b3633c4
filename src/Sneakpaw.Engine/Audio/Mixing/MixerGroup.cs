namespace Sneakpaw.Engine.Audio;

/// <summary>The mixer's groups, each with its own volume under the master: music, effects (loops too) and interface sounds.</summary>
public enum MixerGroup : byte { Music, Effects, Interface }

/// <summary>When a music change takes effect.</summary>
public enum MusicTiming : byte
{
    /// <summary>At once (an alarm sting).</summary>
    Now,
    /// <summary>On the playing theme's next beat.</summary>
    NextBeat,
    /// <summary>On the playing theme's next bar.</summary>
    NextBar,
}

/// <summary>The sample format the mixer renders: mono floats at one rate.</summary>
public static class AudioFormat
{
    public const int SampleRate = 44100;

    /// <summary>The mixer group a sound of content/sounds.yaml plays in.</summary>
    public static MixerGroup GroupOf(SoundGroupKind kind) => kind == SoundGroupKind.Interface ? MixerGroup.Interface : MixerGroup.Effects;
}
