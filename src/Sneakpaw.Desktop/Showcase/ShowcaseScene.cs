/*
 * Builds a demo room from primitive shapes and registers it with the runtime under Name. Build
 * goes from camera and floor through walls, props, exit pad and laser to the guards, the cat and
 * the screen panel. Shape places an object in world space, while Part hangs one under a guard's or
 * the cat's root so that it moves along. On the way Build collects floor rectangles in one list,
 * partly through Wall, and Guard gives a copy to each ShowcaseFan; so what is to cut a fan must be
 * in the list before the first guard is made.
 */
using System.Numerics;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Game.Scenes;

namespace Sneakpaw.Desktop.Showcase;

/// <summary>
/// A toy diorama shown while the game has no level to draw: a walled room with crates and plants,
/// ten guards with vision fans, a cat with a trail, a laser, an exit pad with sparkles, a floor
/// arrow and a screen panel. It uses every drawing component, and is the program's drawing benchmark.
/// </summary>
internal static class ShowcaseScene
{
    public const string Name = "Showcase";
    /// <summary>
    /// Half the floor's size: the room is 12 by 21 units round the origin, and the outer blocks
    /// stand with their inner faces on its edge.
    /// </summary>
    private const float HalfX = 6f, HalfZ = 10.5f;

    private static readonly Color WallColor = Color.FromHex("#8F7DD0");
    private static readonly Color WallTop = Color.FromHex("#A895E6");
    private static readonly Color Crate = Color.FromHex("#E0A15E");
    private static readonly Color Pot = Color.FromHex("#D9734E");
    private static readonly Color Leaf = Color.FromHex("#5DBB63");
    private static readonly Color Uniform = Color.FromHex("#3E6FD8");
    private static readonly Color Skin = Color.FromHex("#F6C9A0");
    private static readonly Color Hat = Color.FromHex("#24386E");
    private static readonly Color Fur = Color.FromHex("#FF9E45");
    private static readonly Color FanColor = new(1f, 0.93f, 0.45f, 0.38f);

    public static void Register(GameRuntime runtime) => runtime.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        // The corners (-7, -13.1) and (7, 12.9) take in the outer walls, whose far faces lie at x
        // ±7 and z ±11.5.
        Diorama.AddCameraAndLight(scene, new Vector2(-HalfX - 1f, -HalfZ - 2.6f), new Vector2(HalfX + 1f, HalfZ + 2.4f));

        var floor = Shape(scene, "Floor", PrimitiveShape.Plane, new Vector3(0f, 0f, 0f), new Vector3(HalfX * 2f, 1f, HalfZ * 2f), Color.FromHex("#F7EBDA"));
        floor.Material.TextureName = "checker";
        // Half the floor's size on both axes, so the pattern keeps one scale along x and z and is
        // not stretched by the long room.
        floor.Material.TextureScale = new Vector2(HalfX, HalfZ);
        // The rugs are 0.02 thick and rest on y = 0, which lifts their tops just clear of the
        // floor plane; at the same height the two surfaces would flicker.
        Shape(scene, "Rug", PrimitiveShape.Box, new Vector3(2.5f, 0.01f, 5.5f), new Vector3(3.2f, 0.02f, 2.4f), Color.FromHex("#F3A6B5"));
        Shape(scene, "Rug", PrimitiveShape.Box, new Vector3(-3f, 0.01f, -6f), new Vector3(2.4f, 0.02f, 3.2f), Color.FromHex("#9ED8E8"));

        // Holds (min x, min z, max x, max z) in world space for what stops a fan: wall blocks,
        // crates and the cabinet. Plants, shelf and laser posts are not added, so fans pass over
        // them.
        var walls = new List<Vector4>();
        // Outer walls, block by block, and a few inner ones.
        for (float x = -HalfX - 0.5f; x <= HalfX + 0.5f; x += 1f)
        {
            // x runs from -6.5 to 6.5, which makes 14 blocks a row with the corners. Halves and
            // steps of 1 are exact in a float, so the loop does not lose its last block to
            // rounding.
            Wall(scene, walls, new Vector3(x, 0f, -HalfZ - 0.5f));
            Wall(scene, walls, new Vector3(x, 0f, HalfZ + 0.5f));
        }
        for (float z = -HalfZ + 0.5f; z <= HalfZ - 0.5f; z += 1f)
        {
            // z runs from -10 to 10, 21 blocks a side, and leaves the corners to the rows above,
            // so no block is laid twice.
            Wall(scene, walls, new Vector3(-HalfX - 0.5f, 0f, z));
            Wall(scene, walls, new Vector3(HalfX + 0.5f, 0f, z));
        }
        // Five blocks, from -5.5 to -1.5, reach in from the left wall and leave the rest of the
        // row open as a passage; the next loop does the same from the right at z = -2.5.
        for (float x = -HalfX + 0.5f; x <= -1.5f; x += 1f) Wall(scene, walls, new Vector3(x, 0f, 2.5f));
        for (float x = 1.5f; x <= HalfX - 0.5f; x += 1f) Wall(scene, walls, new Vector3(x, 0f, -2.5f));
        for (float z = -HalfZ + 0.5f; z <= -6.5f; z += 1f) Wall(scene, walls, new Vector3(0.5f, 0f, z));
        for (float z = 6.5f; z <= HalfZ - 0.5f; z += 1f) Wall(scene, walls, new Vector3(-1.5f, 0f, z));

        // Crates and plants.
        Vector2[] crates = [new(-4.8f, -9.2f), new(-3.7f, -9.2f), new(-4.8f, -8.1f), new(4.8f, 9.2f), new(3.7f, 9.2f), new(4.8f, 3.8f),
            new(-4.8f, 4f), new(2.6f, -8.8f), new(5f, -5f), new(-0.4f, 0.2f), new(0.7f, 0.2f), new(0.1f, 1.2f)];
        foreach (var c in crates)
        {
            var crate = Shape(scene, "Crate", PrimitiveShape.Box, new Vector3(c.X, 0.45f, c.Y), new Vector3(0.9f, 0.9f, 0.9f), Crate);
            // The turn comes from the position, so it looks random but is the same on each run: x
            // = -4.8 gives -62.4 degrees.
            crate.Transform.Rotation = MathQ.Yaw(c.X * 13f);
            crate.GameObject.AddComponent<BlobShadow>().Radius = 0.8f;
            // The lid is a separate object, not a child, so it must be given the crate's rotation
            // to line up with it.
            Shape(scene, "Lid", PrimitiveShape.Box, new Vector3(c.X, 0.92f, c.Y), new Vector3(0.95f, 0.06f, 0.95f), Color.FromHex("#C7803F")).Transform.Rotation = crate.Transform.Rotation;
            // ShowcaseFan tests only axis-aligned rectangles, so this one leaves out the crate's
            // turn and covers the footprint of an unturned box.
            walls.Add(new Vector4(c.X - 0.45f, c.Y - 0.45f, c.X + 0.45f, c.Y + 0.45f));
        }
        Vector2[] plants = [new(-5.2f, 9.6f), new(5.2f, -9.6f), new(-5.2f, -1.6f), new(5.2f, 1.3f), new(1.3f, 9.6f), new(-2.2f, -3.2f)];
        foreach (var p in plants)
        {
            Shape(scene, "Pot", PrimitiveShape.Cylinder, new Vector3(p.X, 0.3f, p.Y), new Vector3(0.6f, 0.3f, 0.6f), Pot);
            Shape(scene, "Bush", PrimitiveShape.Sphere, new Vector3(p.X, 0.95f, p.Y), new Vector3(0.95f), Leaf);
            Shape(scene, "Bush", PrimitiveShape.Sphere, new Vector3(p.X + 0.25f, 1.25f, p.Y + 0.1f), new Vector3(0.6f), Color.FromHex("#78D27C"));
            // The pot and bushes have no common parent, so the shadow gets an object of its own at
            // the plant's foot.
            var shadow = scene.CreateObject("PlantShadow");
            shadow.Transform.Position = new Vector3(p.X, 0f, p.Y);
            shadow.AddComponent<BlobShadow>().Radius = 0.8f;
        }

        // A bookshelf against the top wall.
        Shape(scene, "Shelf", PrimitiveShape.Box, new Vector3(2.6f, 0.55f, 9.75f), new Vector3(3.4f, 1.1f, 0.5f), Color.FromHex("#A86F45"));
        Color[] books = [Color.FromHex("#E8505B"), Color.FromHex("#F9D56E"), Color.FromHex("#14B1AB"), Color.FromHex("#F3ECC2"), Color.FromHex("#6C5B7B")];
        for (int b = 0; b < 28; b++)
        {
            // Two rows of 14: books 0 to 13 stand above, 14 to 27 below. A step of 0.22 for books
            // 0.18 wide leaves a gap of 0.04.
            float bx = 1.05f + (b % 14) * 0.22f, by = b < 14 ? 0.82f : 0.32f;
            // The remainder goes through 0, 1, 2, so heights repeat as 0.30, 0.38 and 0.46.
            float h = 0.3f + 0.08f * ((b * 7) % 3);
            // Adding half the height puts each book's foot at by - 0.15 however tall it is, so a
            // row stands level at 0.67 or 0.17.
            Shape(scene, "Book", PrimitiveShape.Box, new Vector3(bx, by + h * 0.5f - 0.15f, 9.5f), new Vector3(0.18f, h, 0.36f), books[b % books.Length]);
        }

        // The cabinet (a safe place) and the exit pad with its sparkles.
        Shape(scene, "Cabinet", PrimitiveShape.Box, new Vector3(3.8f, 0.8f, 0.4f), new Vector3(1.6f, 1.6f, 0.9f), Color.FromHex("#8FD3C9"));
        Shape(scene, "CabinetDoor", PrimitiveShape.Box, new Vector3(3.8f, 0.8f, -0.07f), new Vector3(1.4f, 1.4f, 0.05f), Color.FromHex("#B6E6DF"));
        // Worked out by hand from the cabinet's box: 3.8 ± 0.8 on x and 0.4 ± 0.45 on z. Move or
        // resize the cabinet and these numbers must change with it.
        walls.Add(new Vector4(3f, -0.05f, 4.6f, 0.85f));
        var pad = Shape(scene, "ExitPad", PrimitiveShape.Cylinder, new Vector3(-3.8f, 0.03f, 8.6f), new Vector3(1.8f, 0.03f, 1.8f), Color.FromHex("#5BE39A"));
        pad.Material.Unlit = true;
        var sparkles = pad.GameObject.AddComponent<ParticleSystem>();
        // At 30 a second, living 0.8 to 1.6 seconds, some 24 to 48 sparkles are alive at once; the
        // end colour's zero alpha lets them fade out instead of vanishing.
        sparkles.EmissionRate = 30f;
        sparkles.StartSpeedMin = 0.6f; sparkles.StartSpeedMax = 1.4f;
        sparkles.StartLifetimeMin = 0.8f; sparkles.StartLifetimeMax = 1.6f;
        sparkles.StartSizeMin = 0.12f; sparkles.StartSizeMax = 0.25f;
        sparkles.ShapeRadius = 0.8f;
        sparkles.SpreadAngle = 15f;
        sparkles.StartColor = new Color(0.75f, 1f, 0.85f, 0.95f);
        sparkles.EndColor = new Color(0.4f, 1f, 0.7f, 0f);
        sparkles.EndSizeFactor = 0.3f;

        // The laser between two posts and its switch arrow on the floor.
        Shape(scene, "LaserPost", PrimitiveShape.Cylinder, new Vector3(-5.7f, 0.5f, -4.3f), new Vector3(0.35f, 0.5f, 0.35f), Color.FromHex("#5A5470"));
        Shape(scene, "LaserPost", PrimitiveShape.Cylinder, new Vector3(-0.3f, 0.5f, -4.3f), new Vector3(0.35f, 0.5f, 0.35f), Color.FromHex("#5A5470"));
        var laser = scene.CreateObject("Laser").AddComponent<LineRenderer>();
        // The ends lie slightly inside the posts at x = -5.7 and -0.3, so no gap shows between
        // beam and post.
        laser.SetPositions([new Vector3(-5.55f, 0.6f, -4.3f), new Vector3(-0.45f, 0.6f, -4.3f)]);
        laser.Width = 0.12f;
        laser.SetColor(new Color(1f, 0.2f, 0.3f, 0.9f));
        var arrowObj = scene.CreateObject("Arrow");
        arrowObj.Transform.Position = new Vector3(-3.8f, 0.03f, 6.4f);
        var arrow = arrowObj.AddComponent<SpriteRenderer>();
        arrow.SpriteName = "arrow";
        arrow.Size = new Vector2(1.1f, 1.1f);
        arrow.Color = new Color(1f, 1f, 1f, 0.85f);

        // Guards: five walking rounds, five standing watch.
        for (int i = 0; i < 10; i++)
        {
            // Even guards stand left and odd ones right, while z climbs by 1.9 from -8.5 to 8.6.
            float gx = i % 2 == 0 ? -3.2f : 3.2f;
            float gz = -8.5f + i * 1.9f;
            var guard = Guard(scene, walls, new Vector3(gx, 0f, gz), yaw: i % 2 == 0 ? 90f : -90f);
            if (i % 2 == 0)
            {
                var mover = guard.AddComponent<ShowcaseMover>();
                mover.Speed = 1.2f;
                mover.Waypoints = [new Vector3(gx - 1.4f, 0f, gz), new Vector3(gx + 1.6f, 0f, gz)];
            }
            else
            {
                var sweep = guard.AddComponent<ShowcaseSweep>();
                sweep.CenterYaw = -90f;
                sweep.Amplitude = 50f;
                // Periods run from 3.8 to 6.2 seconds and each phase differs, so the watching
                // guards do not swing in step. Yaw stays between -140 and -40.
                sweep.Period = 3.5f + i * 0.3f;
                sweep.Phase = i * 0.17f;
            }
        }

        var cat = Cat(scene, new Vector3(-1.5f, 0f, -9f));
        // Scaling the root enlarges the parts hung under it too, so the sizes in Cat are those
        // before this factor.
        cat.Transform.LocalScale = new Vector3(1.35f);
        var catMover = cat.AddComponent<ShowcaseMover>();
        catMover.Speed = 2.2f;
        catMover.TurnDegreesPerSecond = 540f;
        // The first point is where the cat starts, so the mover skips at once to the second; after
        // the last it heads back to the first.
        catMover.Waypoints = [new Vector3(-1.5f, 0f, -9f), new Vector3(-1.5f, 0f, -3.6f), new Vector3(0.8f, 0f, -1.2f), new Vector3(-0.8f, 0f, 4.6f), new Vector3(-3.8f, 0f, 8.4f), new Vector3(-4.4f, 0f, 5.2f), new Vector3(-2.6f, 0f, -1.2f)];

        var hud = scene.CreateObject("Hud").AddComponent<ShowcaseHud>();
        var burst = cat.AddComponent<ParticleSystem>();
        // Nothing is thrown by itself: particles come when ShowcaseHud calls Emit on a touch,
        // through the Burst reference set below.
        burst.PlayOnAwake = false;
        burst.StartSpeedMin = 2f; burst.StartSpeedMax = 4f;
        burst.SpreadAngle = 50f;
        burst.GravityModifier = 0.8f;
        burst.StartSizeMin = 0.12f; burst.StartSizeMax = 0.22f;
        burst.StartLifetimeMin = 0.6f; burst.StartLifetimeMax = 1.1f;
        burst.StartColor = Color.FromHex("#FFD84A");
        burst.EndColor = Color.FromHex("#FF5FA2").WithAlpha(0f);
        hud.Burst = burst;
    }

    private static void Wall(Scene scene, List<Vector4> walls, Vector3 at)
    {
        Shape(scene, "Wall", PrimitiveShape.Box, at + new Vector3(0f, 0.6f, 0f), new Vector3(1f, 1.2f, 1f), WallColor);
        // The cap sits on the block's top at 1.2 and is 0.02 wider, so the caps of neighbours
        // overlap and show no seam.
        Shape(scene, "WallTop", PrimitiveShape.Box, at + new Vector3(0f, 1.225f, 0f), new Vector3(1.02f, 0.05f, 1.02f), WallTop);
        walls.Add(new Vector4(at.X - 0.5f, at.Z - 0.5f, at.X + 0.5f, at.Z + 0.5f));
    }

    private static GameObject Guard(Scene scene, List<Vector4> walls, Vector3 at, float yaw)
    {
        var root = scene.CreateObject("Guard");
        root.Transform.Position = at;
        // For a guard with a ShowcaseSweep this is only the starting pose, since the sweep sets
        // the rotation anew in each fixed step.
        root.Transform.Rotation = MathQ.Yaw(yaw);
        root.AddComponent<BlobShadow>().Radius = 0.55f;
        Part(root, PrimitiveShape.Capsule, new Vector3(0f, 0.62f, 0f), new Vector3(0.62f, 0.38f, 0.5f), Uniform);
        Part(root, PrimitiveShape.Sphere, new Vector3(0f, 1.25f, 0f), new Vector3(0.46f), Skin);
        Part(root, PrimitiveShape.Cylinder, new Vector3(0f, 1.47f, 0f), new Vector3(0.44f, 0.07f, 0.44f), Hat);
        // The hat's peak sits towards local +z, the same way the middle of the fan points.
        Part(root, PrimitiveShape.Box, new Vector3(0f, 1.42f, 0.22f), new Vector3(0.36f, 0.04f, 0.2f), Hat);
        var fanObj = new GameObject("Fan", root.Transform);
        // Raised above the floor and the rugs, whose tops are at 0.02, so neither hides the fan.
        fanObj.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        var fan = fanObj.AddComponent<ShowcaseFan>();
        // A copy, so rectangles added to the list after this call never reach this fan.
        fan.Walls = walls.ToArray();
        var r = fanObj.AddComponent<MeshRenderer>();
        // Renderer and fan share one mesh, so what ShowcaseFan writes in Update is drawn without
        // setting it again.
        r.Mesh = fan.Mesh;
        r.Material = new Material(FanColor) { Transparent = true, Unlit = true };
        return root;
    }

    private static GameObject Cat(Scene scene, Vector3 at)
    {
        var root = scene.CreateObject("Cat");
        root.Transform.Position = at;
        root.AddComponent<BlobShadow>().Radius = 0.5f;
        var trail = root.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.7f;
        trail.StartWidth = 0.45f;
        trail.EndWidth = 0.05f;
        trail.StartColor = Color.FromHex("#FF7BC8").WithAlpha(0.8f);
        trail.EndColor = Color.FromHex("#7BD9FF").WithAlpha(0f);
        var body = Part(root, PrimitiveShape.Capsule, new Vector3(0f, 0.32f, -0.05f), new Vector3(0.46f, 0.34f, 0.46f), Fur);
        // Lays the upright capsule down along z, the way the cat faces.
        body.Transform.LocalRotation = MathQ.Euler(90f, 0f, 0f);
        Part(root, PrimitiveShape.Sphere, new Vector3(0f, 0.5f, 0.42f), new Vector3(0.5f), Fur);
        Part(root, PrimitiveShape.Cone, new Vector3(-0.14f, 0.79f, 0.42f), new Vector3(0.16f, 0.2f, 0.16f), Color.FromHex("#F08A2E"));
        Part(root, PrimitiveShape.Cone, new Vector3(0.14f, 0.79f, 0.42f), new Vector3(0.16f, 0.2f, 0.16f), Color.FromHex("#F08A2E"));
        Part(root, PrimitiveShape.Sphere, new Vector3(-0.1f, 0.56f, 0.65f), new Vector3(0.08f), Color.FromHex("#2B2340"));
        Part(root, PrimitiveShape.Sphere, new Vector3(0.1f, 0.56f, 0.65f), new Vector3(0.08f), Color.FromHex("#2B2340"));
        var tail = Part(root, PrimitiveShape.Cylinder, new Vector3(0f, 0.5f, -0.5f), new Vector3(0.09f, 0.22f, 0.09f), Color.FromHex("#F08A2E"));
        tail.Transform.LocalRotation = MathQ.Euler(-35f, 0f, 0f);
        return root;
    }

    /// <summary>
    /// Returns the renderer so that callers can go on to its material, transform or object. Each
    /// call makes a new Material, so changing the floor's texture or the pad's lighting touches no
    /// other shape.
    /// </summary>
    private static MeshRenderer Shape(Scene scene, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Material = new Material(color);
        return r;
    }

    /// <summary>
    /// Position and scale are relative to the parent, unlike in Shape, so the part follows when a
    /// mover or sweep turns the root.
    /// </summary>
    private static MeshRenderer Part(GameObject parent, PrimitiveShape shape, Vector3 localPosition, Vector3 scale, Color color)
    {
        var go = new GameObject(shape.ToString(), parent.Transform);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Material = new Material(color);
        return r;
    }
}
