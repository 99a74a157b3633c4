/*
 * Times a full load of one generated level from disk to scene objects. Setup fills a temporary
 * content folder with copied rule, layer and prefab files, its own Guard prefab and the text from
 * HeavyLevel, then opens a content library on it and registers its levels with the runtime. The
 * benchmark only has to ask the runtime for Level_1 by name, and drops the scene again before it
 * returns. The small component classes at the top must keep the class and field names that the
 * YAML uses.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Scenes;

namespace Sneakpaw.Bench.Content;

// Stand-ins named like the game's components, so the level rules hold.
public sealed class Cat : Behaviour { public float _maxMoveSpeed; }
public sealed class LevelSuccessArea : Behaviour { }
public sealed class MovePointInfo : Behaviour { public float WaitingDuration; }
public sealed class Patrol : Behaviour
{
    public List<MovePointInfo> _points = new();
    public Transform? _eyeTr;
    public int _layerMask;
    public float _movementSpeed;
}

/// <summary>Reading, checking and building one large level, headless, as a level load does it.</summary>
[MemoryDiagnoser]
public class LevelLoadBenchmarks
{
    private string _folder = null!;
    private GameRuntime _runtime = null!;
    private ContentLibrary _library = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps simultaneous runs apart. Copying with overwrite lets a folder left
        // behind under the same id be used again.
        _folder = Path.Combine(Path.GetTempPath(), "sneakpaw-bench-content-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(_folder, "levels"));
        Directory.CreateDirectory(Path.Combine(_folder, "prefabs"));
        var shipped = FindShipped();
        foreach (var f in new[] { "layers.yaml", "level-rules.yaml" }) File.Copy(Path.Combine(shipped, f), Path.Combine(_folder, f), true);
        foreach (var f in Directory.GetFiles(Path.Combine(shipped, "prefabs"))) File.Copy(f, Path.Combine(_folder, "prefabs", Path.GetFileName(f)), true);
        // Written after the prefab copy, so this text replaces any shipped Guard.yaml. The value
        // eye refers to the child with that id further down.
        File.WriteAllText(Path.Combine(_folder, "prefabs", "Guard.yaml"), """
            tag: Police
            layer: Police
            components:
              Patrol: { _eyeTr: eye, _layerMask: [Walls, VisionBlocker, Cat], _movementSpeed: 1.5 }
            children:
              - { id: eye, name: Eye, position: [0, 1.4, 0.2] }
              - { name: Body, position: [0, 0.6, 0] }
              - { name: Cap, position: [0, 1.6, 0] }
            """);
        File.WriteAllText(Path.Combine(_folder, "levels", "Level_1.yaml"), HeavyLevel());
        _runtime = new GameRuntime(new RuntimeOptions { EchoLogToStandardError = false });
        // This assembly is passed next to the engine's because Cat, Patrol and the other
        // components named in the YAML are declared here.
        _library = ContentLibrary.Open(_folder, new[] { typeof(GameRuntime).Assembly, typeof(LevelLoadBenchmarks).Assembly });
        _library.RegisterLevels(_runtime.Scenes);
    }

    /// <summary>About 250 objects: a 30 x 40 walled grid, a floor, 12 guards with 4 waypoints each, cat and exit.</summary>
    private static string HeavyLevel()
    {
        var sb = new StringBuilder("objects:\n");
        sb.Append("  - { prefab: Floor, name: Floor, position: [0, -0.1, 0], scale: [30, 0.2, 40] }\n");
        sb.Append("  - name: Cat\n    position: [0, 0, -18]\n    tag: Cat\n    layer: Cat\n    components: { Cat: { _maxMoveSpeed: 18 } }\n");
        sb.Append("  - { prefab: ExitArea, name: Exit, position: [0, 0, 18], components: { LevelSuccessArea: } }\n");
        sb.Append("  - grid:\n      corner: [-15, 20]\n      height: 1.5\n      legend: { '#': Wall }\n      rows: |\n");
        for (int r = 0; r < 40; r++)
        {
            var row = new char[30];
            // Walls form the border, broken bars on every fourth row and single posts on rows 2,
            // 7, 12 and so on. Row 4, for example, has walls at columns 3 to 5, since (3 + 4) % 7
            // is 0 and (5 + 4) % 7 is 2.
            for (int c = 0; c < 30; c++)
                row[c] = r == 0 || r == 39 || c == 0 || c == 29 || (r % 4 == 0 && (c + r) % 7 < 3) || (c % 6 == 0 && r % 5 == 2) ? '#' : '.';
            // Eight spaces put the row inside the "rows: |" block, where YAML reads '#' as text
            // and not as the start of a comment.
            sb.Append("        ").Append(row).Append('\n');
        }
        for (int g = 0; g < 12; g++)
        {
            // The ids written here must match the _points list of the guard below. Guard 0 gets
            // g0w0 to g0w3 at x -12 and z -10, -5, 0 and 5, and starts on the first of them.
            for (int w = 0; w < 4; w++)
                sb.Append($"  - {{ id: g{g}w{w}, position: [{-12 + g * 2}, 0, {-10 + w * 5}], yaw: {w * 90}, components: {{ MovePointInfo: {{ WaitingDuration: 1 }} }} }}\n");
            sb.Append($"  - prefab: Guard\n    id: g{g}\n    position: [{-12 + g * 2}, 0, -10]\n    components:\n      Patrol: {{ _points: [g{g}w0, g{g}w1, g{g}w2, g{g}w3] }}\n");
        }
        return sb.ToString();
    }

    private static string FindShipped()
    {
        // Climbs from the program's own folder towards the drive root, so the run does not depend
        // on the working directory.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "layers.yaml"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("content folder not found");
    }

    /// <summary>Read the file, check it, build the scene (then drop it again).</summary>
    [Benchmark]
    public int LoadHeavyLevel()
    {
        var scene = _runtime.Scenes.LoadNow("Level_1");
        int n = scene.RootObjects.Count;
        _runtime.Scenes.UnloadSceneAsync(scene);
        // The unload is asynchronous, so two frames are stepped here; their cost is part of the
        // measured time.
        _runtime.Step(2, 1f / 60f);
        return n;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
