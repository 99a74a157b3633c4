/*
 * Builds small levels in code for tests of floors, buttons, laser walls, cabinets and box pickups,
 * by wrapping a GuardWorld and adding configured objects to it. A test passes a build callback; it
 * runs while the GuardWorld is still being constructed, and the builders called there return
 * components whose fields the test reads later. After construction the test moves the cat, steps
 * frames and inspects the results. The wrapper owns its world and disposes it, except when made
 * through Over, where the world belongs to the caller.
 */
using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Mechanisms.Hiding;
using Sneakpaw.Game.Mechanisms.SwitchHazards;
using Sneakpaw.Game.Tests.Guards;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.Mechanisms;

/// <summary>
/// A guard world (level flow and a code-built level) with a fail screen that records its image,
/// and builders for the switch hazards and hiding aids as their prefabs put them together.
/// </summary>
public sealed class HazardWorld : IDisposable
{
    /// <summary>
    /// The beam is a solid box on layer 16, while both kinds of button are triggers on layer 18.
    /// </summary>
    public const int LaserWallLayer = 16, BulletTriggerLayer = 18;
    /// <summary>
    /// Joined to the controller only by the public constructor. In a world made through Over this
    /// screen stays unattached, unless the caller assigns it.
    /// </summary>
    public readonly FakeLevelFail Fail = new();

    /// <summary>
    /// The build callback runs before Fail is attached, so it must not depend on the controller
    /// already having this fail screen.
    /// </summary>
    public HazardWorld(Action<HazardWorld> build)
    {
        // World is set inside the callback because build uses it through the builders before the
        // GuardWorld constructor has returned. Without that first assignment the builders would
        // meet a null World. The outer assignment then stores the same instance.
        World = new GuardWorld(w => { World = w; build(this); });
        World.Controller._uiGroupLevelFail = Fail;
    }

    private HazardWorld(GuardWorld world) => World = world;

    /// <summary>The builders over a world someone else owns (a bullet world); do not dispose it.</summary>
    public static HazardWorld Over(GuardWorld world) => new(world);

    /// <summary>
    /// Null until the GuardWorld constructor invokes its callback, hence the null-forgiving
    /// initialiser.
    /// </summary>
    public GuardWorld World { get; private set; } = null!;
    public GameRuntime Runtime => World.Runtime;
    public GameController Controller => World.Controller;
    /// <summary>
    /// The cast throws if the runtime uses any backend other than the recording one, so a wrong
    /// setup shows up at the first sound check.
    /// </summary>
    public RecordingSoundBackend Sound => (RecordingSoundBackend)SoundManager.Of(Runtime).Backend;

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>An electric floor: its trigger on its own object, its live look on a child.</summary>
    public Electricity AddFloor(Vector3 center, Vector3 size)
    {
        var go = World.AddBox(center, size, GuardWorld.TriggerLayer, trigger: true);
        var e = go.AddComponent<Electricity>();
        // The live part is a separate child, so it can be switched off while the trigger and the
        // Electricity component stay on an active object.
        e._activatablePart = new GameObject("Live", go.Transform);
        return e;
    }

    /// <summary>
    /// The button's mask admits the cat and police layers, and its tag marks it for bullets. The
    /// cap starts at the released height so that a press has a known resting position to start
    /// from. Floors are not linked here; the caller does any wiring.
    /// </summary>
    public ElectricityButton AddPowerButton(Vector3 center, bool activeAtStart = false)
    {
        var go = World.AddBox(center, new Vector3(1f, 1f, 1f), BulletTriggerLayer, trigger: true);
        go.Tag = GameController.Tag_BulletElecButton;
        var cap = new GameObject("Cap", go.Transform);
        cap.Transform.LocalPosition = new Vector3(0f, ElectricityButton.CapReleasedHeight, 0f);
        var icon = new GameObject("Icon", cap.Transform).AddComponent<SpriteRenderer>();
        var b = go.AddComponent<ElectricityButton>();
        b._layerMask = LayerMask.FromLayers(GuardWorld.CatLayer, GuardWorld.PoliceLayer);
        b._iconOn = "on";
        b._iconOff = "off";
        b._iconSpriteRenderer = icon;
        b._buttonObj = cap;
        b._buttonOnObj = new GameObject("Lit", go.Transform);
        b._isActiveAtStart = activeAtStart;
        b.buttonSfx = "button";
        return b;
    }

    /// <summary>
    /// The component sits on the root and the solid beam is its child, so the wall's own object
    /// stays active whatever the beam's state. The beam is placed by AddBox first and parented
    /// afterwards.
    /// </summary>
    public LaserWall AddLaserWall(Vector3 center, Vector3 size)
    {
        var root = World.Level.CreateObject("Laser wall");
        var beam = World.AddBox(center, size, LaserWallLayer);
        beam.Tag = LaserWall.Tag_BulletLaserWall;
        beam.Transform.SetParent(root.Transform);
        var wall = root.AddComponent<LaserWall>();
        wall._activatablePart = beam;
        return wall;
    }

    /// <summary>
    /// Walls must be built before the button, since the button receives them as arguments. Passing
    /// none leaves the list as it was and gives a button with no walls added.
    /// </summary>
    public LaserWallButton AddLaserButton(Vector3 center, bool bulletOnly, params LaserWall[] walls)
    {
        var go = World.AddBox(center, new Vector3(1f, 1f, 1f), BulletTriggerLayer, trigger: true);
        go.Tag = GameController.Tag_BulletLaserButton;
        var cap = new GameObject("Cap", go.Transform);
        cap.Transform.LocalPosition = new Vector3(0f, 0.16f, 0f);
        var b = go.AddComponent<LaserWallButton>();
        b._canOnlyTouchedByBullet = bulletOnly;
        b._buttonObj = cap;
        b._buttonOnObj = new GameObject("Lit", go.Transform);
        b._relatedWalls.AddRange(walls);
        b.buttonSfx = "zap";
        return b;
    }

    /// <summary>A cabinet with its door area in front; its animator records the states it enters.</summary>
    public Cabinet AddCabinet(Vector3 doorAreaCenter, bool keepOpen = false)
    {
        var root = World.Level.CreateObject("Cabinet");
        var animator = root.AddComponent<Animator>();
        var area = World.AddBox(doorAreaCenter, new Vector3(1.6f, 1f, 1.6f), GuardWorld.TriggerLayer, trigger: true);
        area.Transform.SetParent(root.Transform);
        var cabinet = root.AddComponent<Cabinet>();
        cabinet._animator = animator;
        cabinet._doorOpenArea = area.AddComponent<CabinetDoorOpenArea>();
        cabinet._keepItOpen = keepOpen;
        return cabinet;
    }

    /// <summary>
    /// The shimmer starts visible and the cloud hidden. Tests recognise a pickup by the two
    /// swapping, so both starting states matter.
    /// </summary>
    public HidingBoxItem AddBoxPickup(Vector3 center)
    {
        var go = World.AddBox(center, new Vector3(1f, 1f, 1f), GuardWorld.TriggerLayer, trigger: true);
        var item = go.AddComponent<HidingBoxItem>();
        item._animator = go.AddComponent<Animator>();
        item._invisFXObj = new GameObject("Shimmer", go.Transform);
        item._cloudFXObj = new GameObject("Cloud", go.Transform);
        item._cloudFXObj.SetActive(false);
        item.sfx = "pop";
        return item;
    }

    /// <summary>Moves the (kinematic) cat; triggers report after the next physics step.</summary>
    public void MoveCat(float x, float z, int frames = 2)
    {
        // The cat is teleported, not walked: nothing between the old and new positions is touched,
        // and its height is reset to 0. The default of two frames leaves time for the trigger
        // report.
        World.Cat.Transform.Position = new Vector3(x, 0f, z);
        Step(frames);
    }

    /// <summary>
    /// Disposes the wrapped world whoever created it, which is why a wrapper made through Over must
    /// be left undisposed.
    /// </summary>
    public void Dispose() => World.Dispose();
}
