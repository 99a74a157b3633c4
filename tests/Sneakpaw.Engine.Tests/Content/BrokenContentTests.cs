/*
 * Feeds faulty levels, prefabs and layer tables to the content library and checks that the
 * exception points at the exact place of the mistake. Each test writes its files into a temporary
 * content folder, opens a library on it and compiles a level or validates everything. The table of
 * cases covers mistakes in the level file itself. The separate tests cover mistakes that sit in
 * another file, where the error must name that file and not the level that led to it.
 */
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Tests.Support;

namespace Sneakpaw.Engine.Tests.Content;

/// <summary>Every kind of mistake names the file, the line, the object and the field.</summary>
public sealed class BrokenContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so every case writes into its own
    /// folder and Dispose removes it afterwards.
    /// </summary>
    private readonly ContentFolder _folder = new();

    /// <summary>
    /// Each argument becomes one line of the file, so the expected line number of a case can be
    /// counted from its arguments, starting at 1.
    /// </summary>
    private static string L(params string[] lines) => string.Join("\n", lines) + "\n";
    private const string Head = "objects:";
    /// <summary>
    /// The level rules demand exactly one cat and one exit. Cases that are not about those rules
    /// include both, so that the intended mistake is the only one in the level.
    /// </summary>
    private const string CatLine = "  - { prefab: Cat, id: cat }";
    private const string ExitLine = "  - { prefab: Exit, id: exit }";

    public static TheoryData<string, string, int, string?, string?, string> Cases => new()
    {
        { "unknown prefab", L(Head, CatLine, ExitLine, "  - { name: Rex, prefab: Dog }"), 4, "Rex", "prefab", "unknown prefab 'Dog'" },
        { "unknown component", L(Head, CatLine, ExitLine, "  - name: Box", "    components:", "      Rigidbodyy: {}"), 6, "Box", "Rigidbodyy", "unknown component 'Rigidbodyy'" },
        { "unknown field", L(Head, CatLine, ExitLine, "  - name: G", "    prefab: Guard", "    components:", "      Police: { _speed: 3 }"), 7, "G", "Police._speed", "unknown field '_speed' of Police" },
        { "unknown object key", L(Head, CatLine, ExitLine, "  - { name: X, postion: [1, 2, 3] }"), 4, "X", "postion", "unknown key 'postion'" },
        { "number expected", L(Head, CatLine, ExitLine, "  - name: Point", "    components:", "      MovePointInfo: { WaitingDuration: soon }"), 6, "Point", "MovePointInfo.WaitingDuration", "expected a number, got 'soon'" },
        { "enum name", L(Head, CatLine, ExitLine, "  - name: G", "    prefab: Guard", "    components:", "      Police: { _policeActionType: Walk }"), 7, "G", "Police._policeActionType", "'Walk' is not a PoliceActionType; use one of PointMovement, InfiniteRotation" },
        { "whole number expected", L("objects:", "  - prefab: Cat", "    id: cat", "    components:", "      Cat: { _lives: 2.5 }", ExitLine), 5, "cat", "Cat._lives", "expected a whole number" },
        { "vector length", L(Head, CatLine, ExitLine, "  - { name: P, position: [1, 2] }"), 4, "P", "position", "expected a list of 3 numbers" },
        { "range attribute", L(Head, "  - { prefab: Cat, id: cat, components: { Cat: { _maxMoveSpeed: 250 } } }", ExitLine), 2, "cat", "Cat._maxMoveSpeed", "250 is out of range 0..100" },
        { "too big for the type", L(Head, CatLine, ExitLine, "  - name: Gun", "    components:", "      Gun: { _burst: 300 }"), 6, "Gun", "Gun._burst", "300 is out of range for Byte" },
        { "zero scale", L(Head, CatLine, ExitLine, "  - { name: Flat, scale: [1, 0, 1] }"), 4, "Flat", "scale", "out of range" },
        { "unknown tag", L(Head, CatLine, ExitLine, "  - { name: T, tag: Dog }"), 4, "T", "tag", "unknown tag 'Dog'" },
        { "unknown layer", L(Head, CatLine, ExitLine, "  - { name: T, layer: Water }"), 4, "T", "layer", "unknown layer 'Water'" },
        { "layer out of range", L(Head, CatLine, ExitLine, "  - { name: T, layer: 40 }"), 4, "T", "layer", "layer 40 is out of range 0..31" },
        { "unknown layer in a mask", L(Head, CatLine, ExitLine, "  - name: G", "    prefab: Guard", "    components:", "      Police: { _layerMask: [Walls, Sky] }"), 7, "G", "Police._layerMask", "unknown layer 'Sky'" },
        { "unresolved reference", L(Head, CatLine, ExitLine, "  - name: G", "    prefab: Guard", "    components:", "      Police: { _points: [wp9] }"), 7, "G", "Police._points[0]", "reference 'wp9' does not resolve" },
        { "reference into a prefab", L(Head, CatLine, ExitLine, "  - name: G", "    prefab: Guard", "    components:", "      Police: { _eyeTr: cat/nose }"), 7, "G", "Police._eyeTr", "'cat' has no part with the id 'nose'" },
        { "reference lacks the component", L(Head, CatLine, ExitLine, "  - name: G", "    prefab: Guard", "    components:", "      Police: { _points: [exit] }"), 7, "G", "Police._points[0]", "has no MovePointInfo component" },
        { "unknown prefab field value", L(Head, CatLine, ExitLine, "  - name: Gun", "    components:", "      Gun: { _bulletTemplate: Rocket }"), 6, "Gun", "Gun._bulletTemplate", "unknown prefab 'Rocket'" },
        { "duplicate id", L(Head, CatLine, ExitLine, "  - { id: cat, name: Other }"), 4, "Other", "id", "duplicate id 'cat' (first used by 'cat' at line 2)" },
        { "no cat", L(Head, ExitLine), 0, null, "Cat", "the level has no cat" },
        { "two cats", L(Head, CatLine, ExitLine, "  - { prefab: Cat, id: cat2 }"), 4, "cat2", "Cat", "the level has 2 of cat, exactly one is allowed" },
        { "no exit", L(Head, CatLine), 0, null, "LevelSuccessArea", "the level has no exit area" },
        { "override on a plain object", L(Head, CatLine, ExitLine, "  - name: P", "    overrides: { eye: { active: false } }"), 5, "P", "overrides", "this object has no prefab" },
        { "grid character", L(Head, CatLine, ExitLine, "  - grid:", "      corner: [0, 0]", "      legend: { '#': Wall }", "      rows: |", "        ###", "        #x#"), 9, "grid", "rows", "character 'x' in row 2, column 2 is not in the legend" },
        { "box size", L(Head, CatLine, ExitLine, "  - boxes:", "      prefab: Wall", "      items:", "        - [0, 0, -1, 2]"), 7, "Wall 1", "size", "out of range" },
        { "yaml syntax", L(Head, "  - { prefab: Cat, id: cat", ExitLine), 2, null, null, "is not valid YAML" },
    };

    /// <summary>
    /// The label serves only the failure message, which prints it next to the text that was
    /// actually thrown.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_mistake_is_reported_where_it_is(string what, string level, int line, string? obj, string? field, string fragment)
    {
        _folder.Level("Level_1", level);
        var lib = _folder.Open();
        var e = Assert.Throws<ContentException>(() => lib.CompileLevel("Level_1"));
        // Only a fragment is compared, so the rest of the wording may change without breaking the
        // case.
        Assert.True(e.Message.Contains(fragment, StringComparison.Ordinal), $"{what}: {e.Message}");
        Assert.Equal("levels/Level_1.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Equal(obj, e.ObjectName);
        Assert.Equal(field, e.Field);
        // The message itself must start with the place: file and line when there is one, and just
        // the file when the line is 0.
        Assert.StartsWith(line > 0 ? $"levels/Level_1.yaml:{line}:" : "levels/Level_1.yaml:", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_mistake_inside_a_prefab_names_the_prefab_file()
    {
        _folder.Write("prefabs/Lamp.yaml", "components:\n  Police: { _policeActionType: Glow }\n");
        _folder.Level("Level_1", L(Head, CatLine, ExitLine, "  - { prefab: Lamp }"));
        var lib = _folder.Open();
        // Compiling the level reads the prefab it refers to, which is how the mistake comes to
        // light here.
        var e = Assert.Throws<ContentException>(() => lib.CompileLevel("Level_1"));
        Assert.Equal(("prefabs/Lamp.yaml", 2, "Lamp", "Police._policeActionType"), (e.File, e.Line, e.ObjectName, e.Field));

        // Validation finds it even when no level uses the prefab.
        _folder.Level("Level_1", L(Head, CatLine, ExitLine));
        // Validation takes a runtime, which compiling a single level does not need.
        using var rt = new TestRuntime();
        var all = Assert.Throws<ContentException>(() => _folder.Open().ValidateAll(rt.Runtime));
        Assert.Equal("prefabs/Lamp.yaml", all.File);
    }

    [Fact]
    public void A_prefab_that_contains_itself_is_an_error_not_a_stack_overflow()
    {
        // Expanding Loop meets Loop again among its own children, so without a check the expansion
        // would never end.
        _folder.Write("prefabs/Loop.yaml", "children:\n  - { prefab: Loop }\n");
        _folder.Level("Level_1", L(Head, CatLine, ExitLine, "  - { prefab: Loop }"));
        var e = Assert.Throws<ContentException>(() => _folder.Open().CompileLevel("Level_1"));
        Assert.Contains("contains itself", e.Message, StringComparison.Ordinal);
        // The error names the prefab that closes the circle, not the level whose entry started it.
        Assert.Equal("prefabs/Loop.yaml", e.File);
    }

    [Fact]
    public void A_broken_layer_table_fails_every_level_with_its_own_error()
    {
        _folder.Write(LayerFile.FileName, "layers:\n  Cat: 8\n  Dog: 99\n");
        _folder.Level("Level_1", L(Head, CatLine, ExitLine));
        var lib = _folder.Open();
        // Opening the library does not throw on a bad table. It keeps the error, and compiling a
        // level then reports it even though the level is correct.
        Assert.NotNull(lib.TableError);
        var e = Assert.Throws<ContentException>(() => lib.CompileLevel("Level_1"));
        Assert.Equal((LayerFile.FileName, 3, "layers.Dog"), (e.File, e.Line, e.Field));
        Assert.Contains("out of range 0..31", e.Message, StringComparison.Ordinal);
    }

    public void Dispose() => _folder.Dispose();
}
