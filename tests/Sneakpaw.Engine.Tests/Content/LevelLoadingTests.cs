/*
 * Loads levels the way the game does and checks the objects that come out: poses, tags, layers,
 * component fields, references between objects, and walls expanded from boxes and grids. Load
 * writes a level into a temporary content folder, registers it with the runtime's scenes, starts
 * an asynchronous load and steps frames until it is done. Other tests cover a load that fails,
 * level order and validation, and the layer file with its collision matrix. The folder and the
 * runtime are made anew for each test, since xUnit creates one instance per test.
 */
using System.Numerics;
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Engine.Tests.Support;

namespace Sneakpaw.Engine.Tests.Content;

public sealed class LevelLoadingTests : IDisposable
{
    /// <summary>
    /// One level that uses most authoring forms, shared by several tests. It yields 11 root
    /// objects: six written out, two from boxes and three from the grid. Adding an entry changes
    /// that count and perhaps the wall count too. Ids such as wp1 and g1/eye are how fields refer
    /// to other objects.
    /// </summary>
    public const string FullLevel = """
        objects:
          - prefab: Cat
            id: cat
            position: [1, 0, 2]
            yaw: 90
            components:
              Cat: { _lives: 3 }
          - { prefab: Exit, id: exit, position: [0, 0, 8], scale: [2, 1, 2] }
          - id: wp1
            name: Waypoint 1
            position: [3, 0, 0]
            components: { MovePointInfo: { WaitingDuration: 1.5 } }
          - id: wp2
            position: [3, 0, 5]
            components: { MovePointInfo: { WaitingDuration: 0 } }
          - prefab: Guard
            id: g1
            name: Guard A
            position: [-2, 0, 0]
            components:
              Police:
                _policeActionType: InfiniteRotation
                _points: [wp1, wp2]
                _fanColor: "#FF000080"
                _offset: [1, 2, 3]
                _targetLookRotation: 45
                _stayOnInitialPos: true
                _voice: gruff
                _tuning: { Speed: 2.5, Count: 4 }
                _extras: [cat, g1/eye]
            overrides:
              eye: { components: { MovePointInfo: { WaitingDuration: 9 } } }
          - name: Gun
            active: false
            components:
              Gun: { _bulletTemplate: Bullet, _burst: 5 }
          - boxes:
              prefab: Wall
              height: 2
              items:
                - [-6, -6, 12, 0.5]
                - { corner: [-6, 5.5], size: [12, 0.5], id: north }
          - grid:
              corner: [-3, 3]
              legend: { "#": Wall }
              rows: |
                ###.#
                #....
        """;

    private readonly ContentFolder _folder = new();
    private readonly TestRuntime _rt = new();

    /// <summary>
    /// Returns the scene once the load has finished without error. Loading is asynchronous and
    /// moves on with frames, so reading the scene before the two steps would be too early.
    /// </summary>
    private Scene Load(string text)
    {
        _folder.Level("Level_1", text);
        var lib = _folder.Open();
        lib.RegisterLevels(_rt.Runtime.Scenes);
        var op = _rt.Runtime.Scenes.LoadSceneAsync("Level_1");
        _rt.Step(2);
        Assert.Null(op.Error);
        return op.Scene;
    }

    /// <summary>
    /// Single throws when no root or more than one has the name, so a duplicate name fails the test
    /// as well.
    /// </summary>
    private static GameObject Root(Scene s, string name) => s.RootObjects.Single(o => o.Name == name);

    [Fact]
    public void A_level_builds_objects_with_poses_tags_layers_and_authored_fields()
    {
        var scene = Load(FullLevel);
        Assert.True(scene.IsLoaded);
        Assert.Equal(11, scene.RootObjects.Count);

        // The level gives this object an id but no name, and the id serves as its name.
        var catGo = Root(scene, "cat");
        Assert.Equal(("Cat", 8), (catGo.Tag, catGo.Layer));
        Assert.Equal(new Vector3(1, 0, 2), catGo.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.UnitX, catGo.Transform.Forward) < 1e-5f, "yaw 90 faces +x");
        var cat = catGo.GetComponent<Cat>()!;
        Assert.Equal(18f, cat.MaxMoveSpeed); // from the prefab
        Assert.Equal(3, cat.Lives);          // from the level
        // The component recorded this value in its own Awake, so seeing the prefab's 18 proves
        // fields are filled before Awake runs.
        Assert.Equal(18f, cat.SpeedSeenInAwake);
        Assert.Same(catGo.Transform.Find("Model"), cat.Model);

        Assert.Equal(new Vector3(2, 1, 2), Root(scene, "exit").Transform.LocalScale);

        var guardGo = Root(scene, "Guard A");
        var police = guardGo.GetComponent<Police>()!;
        Assert.Equal(PoliceActionType.InfiniteRotation, police.ActionType);
        // Ids resolve to the objects themselves, in the order listed. The first is found under its
        // name, because a written name wins over the id.
        Assert.Equal(new[] { Root(scene, "Waypoint 1"), Root(scene, "wp2") }, police.Points.Select(p => p.GameObject));
        var eye = guardGo.Transform.Find("Eye")!;
        Assert.Same(eye, police.EyeTr);
        // Layer names become bits: 10 is Walls and 8 is Cat.
        Assert.Equal((1 << 10) | (1 << 8), police.LayerMask);
        Assert.Equal(1f, police.FanColor.R);
        // The last pair of hex digits is alpha: 80 is 128, so about 0.502.
        Assert.Equal(128 / 255f, police.FanColor.A, 4);
        Assert.Equal(new Vector3(1, 2, 3), police.Offset);
        // A single number for a rotation is read as a yaw in degrees.
        Assert.True(MathQ.Angle(MathQ.Yaw(45), police.TargetLookRotation) < 0.01f);
        Assert.True(police.StayOnInitialPos);
        Assert.Equal("gruff", police.Voice);
        Assert.Equal((2.5f, 4), (police.Tuning!.Speed, police.Tuning.Count));
        Assert.Equal(new[] { catGo, eye.GameObject }, police.Extras);
        // The guard's overrides block reaches into the prefab by the child's id, eye, and sets the
        // field on this instance's own child.
        Assert.Equal(9f, eye.GameObject.GetComponent<MovePointInfo>()!.WaitingDuration);

        var gun = Root(scene, "Gun");
        // An inactive object is still built and listed among the roots, with its fields filled.
        Assert.False(gun.ActiveSelf);
        Assert.Equal("Bullet", gun.GetComponent<Gun>()!.BulletTemplate!.Name);
        Assert.Equal(5, gun.GetComponent<Gun>()!.Burst);
    }

    [Fact]
    public void Boxes_and_grids_expand_into_stretched_prefab_instances()
    {
        var scene = Load(FullLevel);
        var walls = scene.RootObjects.Where(o => o.CompareTag("Wall")).ToList();
        // Two boxes and three runs of wall cells; the exit, the guard and the others carry other
        // tags.
        Assert.Equal(5, walls.Count);
        Assert.All(walls, w => Assert.Equal(10, w.Layer));

        var south = Root(scene, "Wall 1").Transform;
        // A box is given by corner x and z, then width and depth, and placed by its centre: x = -6
        // + 12 / 2 = 0, z = -6 + 0.5 / 2 = -5.75, and y is half the height of 2. The second box
        // uses the long form and comes out mirrored at z = 5.75.
        Assert.Equal(new Vector3(0, 1, -5.75f), south.Position);
        Assert.Equal(new Vector3(12, 2, 0.5f), south.LocalScale);
        Assert.Equal(new Vector3(0, 1, 5.75f), Root(scene, "Wall 2").Transform.Position);

        // "###" merges into one box three cells long; rows go down in z from the corner.
        var run = Root(scene, "Wall r1c1").Transform;
        // Cells are 1 wide and start at x = -3, z = 3, so three cells centre on x = -1.5 and the
        // first row on z = 2.5. A run is named after the row and column of its first cell, counted
        // from 1, which makes the lone wall after the gap r1c5.
        Assert.Equal(new Vector3(-1.5f, 0.5f, 2.5f), run.Position);
        Assert.Equal(new Vector3(3, 1, 1), run.LocalScale);
        Assert.Equal(new Vector3(1.5f, 0.5f, 2.5f), Root(scene, "Wall r1c5").Transform.Position);
        Assert.Equal(new Vector3(-2.5f, 0.5f, 1.5f), Root(scene, "Wall r2c1").Transform.Position);
    }

    [Fact]
    public void A_prefab_from_a_field_instantiates_fresh_objects_with_fields_set_before_awake()
    {
        var scene = Load(FullLevel);
        // The field holds a template to build from, not an object in the scene, so it can be used
        // any number of times even though the gun itself is inactive.
        var template = Root(scene, "Gun").GetComponent<Gun>()!.BulletTemplate!;
        var parent = Root(scene, "exit").Transform;
        var a = template.Instantiate(scene, new Vector3(4, 1, 4), MathQ.Yaw(90));
        // The parent stands at (0, 0, 8) and is stretched to 2 in x and z, so a position taken as
        // local to it would land somewhere else than (1, 0, 9).
        var b = template.Instantiate(scene, new Vector3(1, 0, 9), Quaternion.Identity, parent);

        Assert.Equal(new Vector3(4, 1, 4), a.Transform.Position);
        Assert.True(a.ActiveInHierarchy);
        Assert.Same(parent, b.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 9), b.Transform.Position) < 1e-5f, "placed in world space");
        var ba = a.GetComponent<Bullet>()!;
        Assert.True(ba.AwokeWithSpeed);
        Assert.Equal(9f, ba.Speed);
        // Lists are made per instance and point at the instance's own children.
        Assert.Same(a.Transform.Find("Trail")!.GameObject, Assert.Single(ba.TrailObjs));
        Assert.NotSame(ba.TrailObjs, b.GetComponent<Bullet>()!.TrailObjs);
    }

    [Fact]
    public void A_broken_level_fails_its_load_with_the_error_logged_and_the_game_goes_on()
    {
        _rt.Runtime.Preferences.SetInt("LastLevelIndex", 4);
        // The saved preferences are read before the failing load and compared byte for byte
        // afterwards, to show that a broken level leaves the player's progress alone.
        var prefs = Path.Combine(_rt.DataFolder, "prefs.json");
        var before = File.ReadAllBytes(prefs);
        _folder.Level("Level_1", "objects:\n  - { prefab: Cat, id: cat }\n  - { prefab: Exit, components: { LevelSuccessArea: { _open: true } } }\n");
        _folder.Level("Level_2", "objects:\n  - { prefab: Cat }\n  - { prefab: Exit }\n");
        _folder.Open().RegisterLevels(_rt.Runtime.Scenes);
        Exception? failed = null;
        _rt.Runtime.Scenes.SceneLoadFailed += (_, e) => failed = e;

        var op = _rt.Runtime.Scenes.LoadSceneAsync("Level_1");
        _rt.Step(3);

        var error = Assert.IsType<ContentException>(op.Error);
        // The operation and the event hand out the same exception object, so a listener sees the
        // file, line and field too.
        Assert.Same(error, failed);
        Assert.Equal(("levels/Level_1.yaml", 3, "LevelSuccessArea._open"), (error.File, error.Line, error.Field));
        Assert.True(_rt.Runtime.Log.Contains("Scene 'Level_1' could not be loaded: levels/Level_1.yaml:3:"));
        Assert.False(op.Scene.IsLoaded);
        // Nothing half-built stays behind: the cat that came before the bad line is not in the
        // scene either.
        Assert.Empty(op.Scene.RootObjects);
        Assert.Equal(before, File.ReadAllBytes(prefs));

        var next = _rt.Runtime.Scenes.LoadSceneAsync("Level_2");
        _rt.Step(2);
        Assert.Null(next.Error);
        Assert.NotNull(_rt.Runtime.Scenes.FindFirst<Cat>());
    }

    /// <summary>
    /// The files are written from 10 down to 1, so the expected order cannot come from the order of
    /// creation, and sorting by text would put Level_10 before Level_2.
    /// </summary>
    [Fact]
    public void Levels_register_in_number_order_and_validation_builds_each_without_waking_it()
    {
        // Numbered without a gap (a gap is an error of its own); 10 comes after 9, not after 1.
        for (int n = 10; n >= 1; n--) _folder.Level($"Level_{n}", "objects:\n  - { prefab: Cat }\n  - { prefab: Exit }\n");
        var lib = _folder.Open();
        Assert.Equal(Enumerable.Range(1, 10).Select(n => $"Level_{n}"), lib.LevelNames);
        lib.ValidateAll(_rt.Runtime);
        // The scene the test runtime starts with counts as one, and validation must leave no other
        // loaded.
        Assert.Equal(0, _rt.Runtime.Scenes.LoadedCount - 1); // only the test scene
        // Inactive objects are searched as well, so a cat that was built but never woken would be
        // found.
        Assert.Null(_rt.Runtime.Scenes.FindFirst<Cat>(includeInactive: true));
    }

    [Fact]
    public void The_layer_file_gives_names_tags_and_the_collision_matrix()
    {
        var lib = _folder.Open();
        var t = lib.Layers;
        Assert.True(t.TryGetLayer("Walls", out var walls));
        Assert.Equal(10, walls);
        Assert.True(lib.HasTag("Police") && lib.HasTag(LayerFile.Untagged) && !lib.HasTag("Dog"));
        // The matrix is symmetric: a pair ignored one way round is ignored the other way too.
        Assert.True(t.GetIgnoreLayerCollision(13, 10));
        Assert.True(t.GetIgnoreLayerCollision(10, 13));
        Assert.False(t.GetIgnoreLayerCollision(8, 10));
        // A mask has one bit per layer: 256 for Cat plus 512 for Police gives 768.
        Assert.Equal((1 << 8) | (1 << 9), t.GetMask("Cat", "Police").Value);
    }

    [Fact]
    public void Attaching_the_content_gives_the_runtime_physics_exactly_the_file_layers()
    {
        var lib = _folder.Open();
        var layers = _rt.Runtime.Physics.Layers;
        // Read before AttachTo on purpose: the same name must be gone afterwards, which shows that
        // the file's names replace the runtime's list and are not merged into it. An unknown name
        // gives -1.
        Assert.Equal(1, layers.NameToLayer("TransparentFX")); // the runtime's own names until content says otherwise
        lib.AttachTo(_rt.Runtime);
        Assert.Equal(lib.Layers.Names, layers.Names);
        Assert.Equal(-1, layers.NameToLayer("TransparentFX"));
        Assert.Equal(10, layers.NameToLayer("Walls"));
        Assert.True(_rt.Runtime.Physics.GetIgnoreLayerCollision(13, 10));
        Assert.False(_rt.Runtime.Physics.GetIgnoreLayerCollision(8, 10));
        // Attaching also registers the library as a service, so other code can get this same
        // instance from the runtime.
        Assert.Same(lib, _rt.Runtime.GetService<ContentLibrary>());
    }

    public void Dispose()
    {
        _rt.Dispose();
        _folder.Dispose();
    }
}
