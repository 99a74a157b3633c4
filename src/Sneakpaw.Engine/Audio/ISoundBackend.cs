namespace Sneakpaw.Engine.Audio;

/// <summary>What plays sounds: the software mixer (to a device, a WAV file), or a recorder in headless runs.</summary>
public interface ISoundBackend
{
    void Play(string groupName);
    /// <summary>Plays a sound once at <paramref name="gain"/> (0..1) of its own volume (a soft footstep).</summary>
    void Play(string groupName, float gain) => Play(groupName);
    void StopAll(string groupName);
    /// <summary>Overall loudness as a linear gain (0 silent, 1 unchanged).</summary>
    void SetMasterGain(float gain);
    /// <summary>A mixer group's loudness under the master, as a linear gain.</summary>
    void SetGroupGain(MixerGroup group, float gain) { }
    /// <summary>The content's sound definitions, handed over when the content is attached (prepare them here).</summary>
    void Load(SoundTable sounds) { }
    /// <summary>The content's music, handed over when the content is attached.</summary>
    void LoadMusic(MusicTable music) { }
    /// <summary>Changes the music to <paramref name="theme"/> (null: silence) at the moment <paramref name="timing"/> gives.</summary>
    void PlayMusic(string? theme, MusicTiming timing) { }
    /// <summary>A layer's level 0..1 in the playing theme (the tension over the calm bed).</summary>
    void SetMusicLayer(string layer, float level) { }
    /// <summary>Called once per frame with its real seconds: the output moves on in step with the game.</summary>
    void Advance(float seconds) { }
    /// <summary>Called once per frame (streams are refilled here).</summary>
    void Update() { }
}
