using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Game.Cosmetics;

/// <summary>
/// Gives the cat the look of every trail in the catalogue: one child object per trail, with a
/// ribbon and particles in the trail's colours and a <see cref="CosmeticObject"/> that shows it
/// only while that trail is displayed. Put it on the cat next to <see cref="TrailEmissionHandler"/>.
/// </summary>
public sealed class CatCosmeticLooks : Behaviour
{
    public const string ChildPrefix = "TrailLook_";

    public CosmeticsSystem? cosmeticsSystem;
    /// <summary>Scales ribbon widths and particle sizes and speeds (a big preview cat wants big trails).</summary>
    public float lookScale = 1f;

    protected override void Awake()
    {
        cosmeticsSystem = Optional<CosmeticsSystem>();
        if (cosmeticsSystem == null) return;
        foreach (var trail in cosmeticsSystem.Trails) Build(trail);
    }

    private void Build(Trail trail)
    {
        var look = trail.look;
        var go = new GameObject(ChildPrefix + trail.name, Transform);
        var ribbon = go.AddComponent<TrailRenderer>();
        var ribbonColour = SkinLook.ToColor(look.Ribbon);
        ribbon.StartColor = ribbonColour.WithAlpha(0.9f);
        ribbon.EndColor = (look.Style == TrailStyle.Rainbow ? SkinLook.ToColor(0x5AB4FF) : ribbonColour).WithAlpha(0f);
        ribbon.StartWidth = look.Width * lookScale;
        ribbon.MinVertexDistance *= lookScale;
        ribbon.Lifetime = look.Style == TrailStyle.Smoke ? 0.9f : 0.6f;

        var particles = go.AddComponent<ParticleSystem>();
        particles.StartColor = SkinLook.ToColor(look.Particles);
        particles.EndColor = SkinLook.ToColor(look.Particles).WithAlpha(0f);
        (particles.EmissionRate, particles.StartSize, particles.GravityModifier) = look.Style switch
        {
            TrailStyle.Sparkles => (18f, 0.08f, 0f),
            TrailStyle.Bubbles => (8f, 0.16f, -0.2f),
            TrailStyle.Hearts => (6f, 0.14f, -0.1f),
            TrailStyle.Stars => (10f, 0.12f, 0f),
            TrailStyle.Smoke => (14f, 0.22f, -0.05f),
            TrailStyle.Rainbow => (12f, 0.1f, 0f),
            TrailStyle.Zigzag => (20f, 0.06f, 0f),
            _ => (4f, 0.08f, 0f),
        };
        particles.StartSize *= lookScale;
        particles.StartSpeedMin = 0.2f * lookScale;
        particles.StartSpeedMax = 0.6f * lookScale;

        go.AddComponent<CosmeticObject>().cosmetic = trail;
    }
}
