namespace Sneakpaw.Engine.Audio;

/// <summary>What plays sounds: the desktop's audio device, or a recorder in headless runs.</summary>
public interface ISoundBackend
{
    void Play(string groupName);
    void StopAll(string groupName);
    /// <summary>Overall loudness as a linear gain (0 silent, 1 unchanged).</summary>
    void SetMasterGain(float gain);
    /// <summary>The content's sound definitions, handed over when the content is attached (prepare them here).</summary>
    void Load(SoundTable sounds) { }
    /// <summary>Called once per frame (streams are refilled here).</summary>
    void Update() { }
}
