/*
 * Gives the content tests a real folder on disk that they can fill with faulty or correct files
 * and open as a content library. The constructor writes the shared layer table, rules and prefabs.
 * Tests then add or overwrite files before calling Open, and dispose the folder at the end.
 */
using Sneakpaw.Engine.Content;

namespace Sneakpaw.Engine.Tests.Content;

/// <summary>A temporary content folder with a small layer table, the level rules and a few prefabs.</summary>
public sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// Tests depend on these numbers: a mask of Walls and Cat, for example, must equal (1 &lt;&lt;
    /// 10) | (1 &lt;&lt; 8).
    /// </summary>
    public const string Layers = """
        layers:
          Default: 0
          Cat: 8
          Police: 9
          Walls: 10
          Trigger: 13
        tags: [Cat, Police, Wall]
        ignoreCollisions:
          - [Trigger, Walls]
        """;

    /// <summary>
    /// The key is the component that is counted, and the value is the wording used in messages such
    /// as "the level has no exit area".
    /// </summary>
    public const string Rules = """
        exactlyOne:
          Cat: cat
          LevelSuccessArea: exit area
        """;

    /// <summary>
    /// Inside a prefab, a reference such as model, eye or trail means the id of a child of that
    /// same prefab.
    /// </summary>
    public static readonly Dictionary<string, string> Prefabs = new()
    {
        ["Cat"] = """
            tag: Cat
            layer: Cat
            components:
              Cat: { _maxMoveSpeed: 18, _model: model }
            children:
              - id: model
                name: Model
            """,
        ["Exit"] = """
            layer: Trigger
            components:
              LevelSuccessArea:
            """,
        ["Wall"] = """
            tag: Wall
            layer: Walls
            """,
        ["Guard"] = """
            tag: Police
            layer: Police
            components:
              Police: { _eyeTr: eye, _layerMask: [Walls, Cat] }
            children:
              - { id: eye, name: Eye, position: [0, 1.5, 0.2] }
            """,
        ["Bullet"] = """
            components:
              Bullet: { Speed: 9, _trailObjs: [trail] }
            children:
              - { id: trail, name: Trail }
            """,
    };

    public ContentFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sneakpaw-content-" + Guid.NewGuid().ToString("N"));
        // Both folders must exist before the first Write, because File.WriteAllText does not
        // create directories.
        Directory.CreateDirectory(System.IO.Path.Combine(Path, "levels"));
        Directory.CreateDirectory(System.IO.Path.Combine(Path, "prefabs"));
        Write(LayerFile.FileName, Layers);
        Write(LevelRules.FileName, Rules);
        foreach (var (name, text) in Prefabs) Write($"prefabs/{name}.yaml", text);
    }

    public string Path { get; }

    public ContentFolder Write(string relative, string text)
    {
        File.WriteAllText(System.IO.Path.Combine(Path, relative), text);
        return this;
    }

    public ContentFolder Level(string name, string text) => Write($"levels/{name}.yaml", text);

    /// <summary>
    /// The test assembly is passed along with the engine's, so component types from either can be
    /// named in the files.
    /// </summary>
    public ContentLibrary Open() => ContentLibrary.Open(Path, new[] { typeof(GameRuntime).Assembly, typeof(ContentFolder).Assembly });

    public void Dispose()
    {
        // A file that is still in use must not turn a passed test into a failure, so the folder is
        // then left behind.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
