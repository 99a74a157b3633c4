namespace Sneakpaw.Game.Audio;

/// <summary>Adds the sound that follows the play (<see cref="GameAudio"/>) and the captions' view to the main scene.</summary>
public static class GameAudioSetup
{
    public static GameAudio AddTo(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var audio = root.AddComponent<GameAudio>();
        root.AddComponent<CaptionView>();
        return audio;
    }
}
