using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Cats;

namespace Sneakpaw.Game.Cosmetics;

/// <summary>Lets the cat's trails emit only while the cat moves faster than <see cref="speedThreshold"/>.</summary>
public sealed class TrailEmissionHandler : Behaviour
{
    public const float InitialisationDelay = 0.25f;

    public Cat? cat;
    public TrailRenderer[]? trails;
    public float catSpeed;
    public float speedThreshold = 0.05f;
    public bool emitting;
    public bool initialized;

    protected override void Start() => Invoke(Initialize, InitialisationDelay);

    /// <summary>Takes the cat and the trail renderers active at this moment; later ones keep their authored flag.</summary>
    public void Initialize()
    {
        cat = GetComponent<Cat>();
        trails = GetComponentsInChildren<TrailRenderer>(includeInactive: false);
        initialized = true;
    }

    protected override void Update()
    {
        if (!initialized || cat == null || trails == null) return;
        catSpeed = cat.moveAnimSpeed;
        emitting = catSpeed > speedThreshold;
        for (int i = 0; i < trails.Length; i++) trails[i].Emitting = emitting;
    }
}
