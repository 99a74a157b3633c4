using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Game.Mechanisms.SoundTriggers;

/// <summary>Plays a sound once whenever a collider of the chosen layers enters its trigger volume.</summary>
public sealed class PlaySoundOnEnter : Behaviour
{
    [SoundName] public string? soundToPlay;
    public LayerMask _layerMask;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_layerMask.Contains(other.GameObject.Layer) || string.IsNullOrEmpty(soundToPlay)) return;
        SoundManager.Of(Runtime).Play(soundToPlay);
    }
}
