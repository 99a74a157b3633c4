using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Audio;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.Feedback;

/// <summary>The level flow's feedback players, one child object each.</summary>
public sealed record FeedbackPlayers(
    FeedbackPlayer StartLevel, FeedbackPlayer Win, FeedbackPlayer Lose, FeedbackPlayer ElectricShock, FeedbackPlayer ObjectDrop,
    FeedbackPlayer TankBulletCreate, FeedbackPlayer TankBulletCreateNoHaptics, FeedbackPlayer TankBulletDestroy, FeedbackPlayer TankBulletDestroyNoHaptics);

/// <summary>
/// Builds the feedback players of the big game moments under the main scene's root and hands
/// them to its <see cref="GameController"/>. The "no haptics" bullet players are the sound alone:
/// the shots of guards' guns come often and should not rattle the screen or the pad.
/// </summary>
public static class FeedbackSetup
{
    public const string RootName = "Feedbacks";

    /// <summary>
    /// Adds the players below <paramref name="root"/>; when <paramref name="root"/> (or the given
    /// controller) holds a <see cref="GameController"/>, its feedback fields are set to them.
    /// Call while building the main scene, before the controller wakes up.
    /// </summary>
    public static FeedbackPlayers AddTo(GameObject root, GameController? controller = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var holder = new GameObject(RootName, root.Transform);

        var start = Player(holder, "Start level", SoundNames.LevelStart, vibration: (0.2f, 0.08f));
        var win = Player(holder, "Win", SoundNames.Win, shake: (0.06f, 0.25f), vibration: (0.4f, 0.2f),
            burst: Burst(40, "#FFD54AFF", "#FF7AA800", speed: (2.5f, 4.5f), size: 0.22f, life: 0.9f, spread: 50f, gravity: 0.6f));
        var lose = Player(holder, "Lose", SoundNames.Lose, shake: (0.22f, 0.45f), vibration: (0.8f, 0.35f),
            burst: Burst(18, "#8F86B8E6", "#5A527800", speed: (0.8f, 1.8f), size: 0.45f, life: 0.7f, spread: 180f, gravity: 0f, endSize: 1.8f));
        var shock = Player(holder, "Electric shock", SoundNames.ElectricShock, shake: (0.3f, 0.5f), frequency: 24f, vibration: (1f, 0.45f),
            burst: Burst(30, "#B8F4FFFF", "#3FC8FF00", speed: (3f, 6f), size: 0.14f, life: 0.35f, spread: 180f, gravity: 0f, endSize: 0.3f));
        var drop = Player(holder, "Object drop", SoundNames.ObjectDrop, shake: (0.15f, 0.3f), vibration: (0.6f, 0.2f));
        var create = Player(holder, "Tank bullet create", SoundNames.TankBulletCreate, shake: (0.05f, 0.12f), vibration: (0.35f, 0.06f));
        var createQuiet = Player(holder, "Tank bullet create (no haptics)", SoundNames.TankBulletCreate);
        var destroy = Player(holder, "Tank bullet destroy", SoundNames.TankBulletDestroy, shake: (0.07f, 0.15f), vibration: (0.5f, 0.1f));
        var destroyQuiet = Player(holder, "Tank bullet destroy (no haptics)", SoundNames.TankBulletDestroy);

        controller ??= root.GetComponent<GameController>();
        if (controller != null)
        {
            controller.startLevelFeedback = start;
            controller.winFeedback = win;
            controller.loseFeedback = lose;
            controller.electricShockFeedback = shock;
            controller.objectDropFeedback = drop;
            controller.tankBulletCreate = create;
            controller.tankBulletCreate_NoHaptics = createQuiet;
            controller.tankBulletDestroy = destroy;
            controller.tankBulletDestroy_NoHaptics = destroyQuiet;
        }
        return new FeedbackPlayers(start, win, lose, shock, drop, create, createQuiet, destroy, destroyQuiet);
    }

    private readonly record struct BurstLook(int Count, Color Start, Color End, (float Min, float Max) Speed, float Size, float Life, float Spread, float Gravity, float EndSize);

    private static BurstLook Burst(int count, string start, string end, (float, float) speed, float size, float life, float spread, float gravity, float endSize = 0.6f)
        => new(count, Color.FromHex(start), Color.FromHex(end), speed, size, life, spread, gravity, endSize);

    private static FeedbackPlayer Player(GameObject holder, string name, string sound,
        (float Amplitude, float Duration) shake = default, float frequency = CameraShake.DefaultFrequency,
        (float Strength, float Duration) vibration = default, BurstLook? burst = null)
    {
        var go = new GameObject(name, holder.Transform);
        var p = go.AddComponent<FeedbackPlayer>();
        p.SoundGroup = sound;
        p.ShakeAmplitude = shake.Amplitude;
        p.ShakeDuration = shake.Duration;
        p.ShakeFrequency = frequency;
        p.VibrationStrength = vibration.Strength;
        p.VibrationDuration = vibration.Duration;
        if (burst is { } b)
        {
            var ps = go.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.Looping = false;
            ps.EmissionRate = 0f;
            ps.MaxParticles = b.Count * 2;
            ps.StartLifetimeMin = b.Life * 0.7f;
            ps.StartLifetimeMax = b.Life;
            ps.StartSizeMin = b.Size * 0.7f;
            ps.StartSizeMax = b.Size;
            ps.EndSizeFactor = b.EndSize;
            ps.StartSpeedMin = b.Speed.Min;
            ps.StartSpeedMax = b.Speed.Max;
            ps.SpreadAngle = b.Spread;
            ps.GravityModifier = b.Gravity;
            ps.StartColor = b.Start;
            ps.EndColor = b.End;
            // The fail and the screens that follow may run with the game frozen.
            ps.UseUnscaledTime = true;
            p.Particles = ps;
            p.ParticleCount = b.Count;
            p.ParticlesAt = FeedbackPosition.Cat;
        }
        else p.ParticleCount = 0;
        return p;
    }
}
