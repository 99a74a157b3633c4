using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.Feedback;

/// <summary>Where a feedback player's particle burst goes off.</summary>
public enum FeedbackPosition
{
    /// <summary>Where the player's particle system stands.</summary>
    Self,
    /// <summary>On the current level's cat; no burst when there is none.</summary>
    Cat,
}

/// <summary>
/// A prepared bundle of effects played with one call: a camera shake, a sound group, a particle
/// burst and a game-pad rumble. Each part is off while its strength (or name) is empty.
/// </summary>
public sealed class FeedbackPlayer : Behaviour, IFeedbackPlayer
{
    /// <summary>Largest camera offset in world units; 0 for no shake.</summary>
    public float ShakeAmplitude;
    public float ShakeDuration = 0.3f;
    public float ShakeFrequency = CameraShake.DefaultFrequency;
    /// <summary>A sound group of the sound manager; empty for none.</summary>
    [SoundName] public string? SoundGroup;
    public ParticleSystem? Particles;
    public int ParticleCount = 16;
    public FeedbackPosition ParticlesAt = FeedbackPosition.Cat;
    /// <summary>Height above the burst position (a cat's middle rather than its feet).</summary>
    public float ParticleHeight = 0.5f;
    /// <summary>Rumble strength 0..1; 0 for none.</summary>
    public float VibrationStrength;
    public float VibrationDuration = 0.15f;

    /// <summary>How often this player has played.</summary>
    public int PlayCount { get; private set; }

    public void PlayFeedbacks()
    {
        PlayCount++;
        if (ShakeAmplitude > 0f && ShakeDuration > 0f) CameraShake.OnMainCamera(Runtime)?.Shake(ShakeAmplitude, ShakeDuration, ShakeFrequency);
        if (!string.IsNullOrEmpty(SoundGroup)) SoundManager.Of(Runtime).Play(SoundGroup);
        if (ParticleCount > 0 && Particles.Exists()) Burst(Particles!);
        if (VibrationStrength > 0f && VibrationDuration > 0f) GamepadRumble.Of(Runtime).Rumble(VibrationStrength, VibrationDuration);
    }

    private void Burst(ParticleSystem particles)
    {
        if (ParticlesAt == FeedbackPosition.Cat)
        {
            // This runtime's cat, also when played between frames.
            var cat = Runtime.Singletons.Get<Cat>();
            if (!cat.Exists()) return;
            particles.Transform.Position = cat!.Transform.Position + new Vector3(0f, ParticleHeight, 0f);
        }
        particles.Emit(ParticleCount);
    }
}
