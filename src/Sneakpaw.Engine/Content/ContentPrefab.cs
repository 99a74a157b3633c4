using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Scenes;

namespace Sneakpaw.Engine.Content;

/// <summary>A reusable object that code can create at run time (a gun's bullet, a hit effect).</summary>
public interface IPrefab
{
    string Name { get; }
    /// <summary>Creates the object at a world pose; under <paramref name="parent"/> when given, else a root of <paramref name="scene"/>.</summary>
    GameObject Instantiate(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null);

    /// <summary>
    /// Creates the object put away, as a root of <paramref name="scene"/>: built but inactive, so
    /// nothing of it has woken (a pool's stock). By default an instance deactivated at once.
    /// </summary>
    GameObject InstantiateInactive(Scene scene)
    {
        var go = Instantiate(scene, Vector3.Zero, Quaternion.Identity);
        go.SetActive(false);
        return go;
    }
}

/// <summary>
/// A prefab file of content/prefabs. Its description is checked once, on first use, and every
/// instance is built from that checked description without reading or converting anything again.
/// </summary>
public sealed class ContentPrefab : IPrefab
{
    private readonly ContentLibrary _library;
    private YamlSource? _source;
    private ObjectPlan? _plan;
    internal bool Compiling;

    internal ContentPrefab(ContentLibrary library, string name, string fullPath, string file)
    {
        _library = library;
        Name = name;
        FullPath = fullPath;
        File = file;
    }

    public string Name { get; }
    /// <summary>Path relative to the content folder.</summary>
    public string File { get; }
    internal string FullPath { get; }

    internal YamlSource Source => _source ??= YamlSource.Load(FullPath, File);

    /// <summary>Checks the prefab (and the prefabs it uses); throws the first <see cref="ContentException"/>.</summary>
    public void Validate() => _ = Plan;

    internal ObjectPlan Plan
    {
        get
        {
            if (_plan != null) return _plan;
            Compiling = true;
            try { return _plan = new PlanCompiler(_library).CompilePrefab(this); }
            finally { Compiling = false; }
        }
    }

    public GameObject Instantiate(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var builder = new PlanBuilder();
        var go = builder.Build(Plan, scene, parent, activateAtEnd: false);
        go.Transform.SetPositionAndRotation(position, rotation);
        builder.SetFields();
        if (Plan.Active) go.SetActive(true);
        return go;
    }

    public GameObject InstantiateInactive(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var builder = new PlanBuilder();
        var go = builder.Build(Plan, scene, null, activateAtEnd: false);
        builder.SetFields();
        return go;
    }

    public override string ToString() => Name;
}
