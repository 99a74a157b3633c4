using System.Reflection;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Scenes;

namespace Sneakpaw.Engine.Content;

/// <summary>
/// The content folder: the layer and tag table, the level rules, the prefabs and the level
/// scenes. Opening it never throws for a broken file: a broken table is kept and raised by every
/// level build, so the game goes on and the level fails to load with the error logged.
/// </summary>
public sealed class ContentLibrary
{
    public const string LevelsFolder = "levels";
    public const string PrefabsFolder = "prefabs";
    public const string SolutionsFolder = "solutions";
    /// <summary>Level scenes are named by play position: "Level_1" is the first level of the playlist.</summary>
    public const string ScenePrefix = "Level_";
    /// <summary>The largest content file (a level, a prefab) read, in bytes.</summary>
    public const int MaxFileBytes = YamlLimits.MaxFileBytes;

    private readonly Dictionary<string, ContentPrefab> _prefabs = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> _levels = new(LevelNameOrder.Instance);
    private readonly List<string> _sceneNames = new();
    private ContentException? _tableError;
    // A level played from outside the folder (a player's level): its id and its text.
    private string? _soleId, _soleText;
    private HashSet<string> _tags = LayerFile.DefaultTags();

    private ContentLibrary(string folder, ComponentTypes types)
    {
        Folder = Path.GetFullPath(folder);
        Types = types;
    }

    public string Folder { get; }
    public ComponentTypes Types { get; }
    /// <summary>The layers of layers.yaml (names and the collision matrix); see <see cref="ApplyLayers"/>.</summary>
    public LayerTable Layers { get; private set; } = new();
    /// <summary>The tags scene objects may carry ("Untagged" always among them).</summary>
    public IReadOnlySet<string> Tags => _tags;
    public LevelRules Rules { get; private set; } = new();
    /// <summary>The sounds of sounds.yaml (empty without one, or when it is broken).</summary>
    public SoundTable Sounds { get; private set; } = SoundTable.Empty;
    /// <summary>The error of sounds.yaml, if any. Levels still load; the game plays no defined sounds.</summary>
    public ContentException? SoundError { get; private set; }
    /// <summary>The music of music.yaml (empty without one, or when it is broken).</summary>
    public MusicTable Music { get; private set; } = MusicTable.Empty;
    /// <summary>The error of music.yaml, if any. The game plays on without music.</summary>
    public ContentException? MusicError { get; private set; }
    /// <summary>The first error of the tables or the folder layout, if any.</summary>
    public ContentException? TableError => _tableError;
    /// <summary>
    /// Scene names of the levels in play order ("Level_1", "Level_2", …): the playlist's order, or
    /// without one the level files levels/Level_N.yaml in number order.
    /// </summary>
    public IReadOnlyList<string> LevelNames => _sceneNames;
    /// <summary>The playlist (play order, loop pool, the order before ids); null when the folder has none.</summary>
    public Playlist? Playlist { get; private set; }

    /// <summary>The level id (file name) that plays as scene <paramref name="sceneName"/>, or null for no level.</summary>
    public string? LevelIdOfScene(string sceneName)
    {
        if (Playlist == null) return _levels.ContainsKey(sceneName) ? sceneName : null;
        int position = ScenePosition(sceneName);
        return position >= 0 && position < Playlist.Count ? Playlist.Ids[position] : null;
    }

    /// <summary>The scene name of play position <paramref name="position"/> (0 is "Level_1").</summary>
    public static string SceneNameAt(int position) => ScenePrefix + (position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static int ScenePosition(string sceneName)
        => sceneName.StartsWith(ScenePrefix, StringComparison.Ordinal)
           && int.TryParse(sceneName.AsSpan(ScenePrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0
            ? n - 1 : -1;
    public IEnumerable<ContentPrefab> Prefabs => _prefabs.Values;

    /// <summary>Indexes <paramref name="folder"/>; component types are looked up in <paramref name="assemblies"/>.</summary>
    public static ContentLibrary Open(string folder, IEnumerable<Assembly> assemblies)
    {
        var lib = new ContentLibrary(folder, new ComponentTypes(assemblies));
        if (!Directory.Exists(lib.Folder)) throw new DirectoryNotFoundException($"content folder '{folder}' does not exist");
        lib.Index();
        return lib;
    }

    private void Index()
    {
        try
        {
            var layers = Path.Combine(Folder, LayerFile.FileName);
            if (File.Exists(layers))
            {
                var tags = LayerFile.DefaultTags();
                Layers = LayerFile.Load(YamlSource.Load(layers, LayerFile.FileName), tags);
                _tags = tags;
            }
            var rules = Path.Combine(Folder, LevelRules.FileName);
            if (File.Exists(rules)) Rules = LevelRules.Load(YamlSource.Load(rules, LevelRules.FileName));
        }
        catch (ContentException e) { _tableError = e; }
        try
        {
            var sounds = Path.Combine(Folder, SoundFile.FileName);
            if (File.Exists(sounds)) Sounds = SoundFile.Load(YamlSource.Load(sounds, SoundFile.FileName));
        }
        catch (ContentException e) { SoundError = e; }
        try
        {
            var music = Path.Combine(Folder, MusicFile.FileName);
            if (File.Exists(music)) Music = MusicFile.Load(YamlSource.Load(music, MusicFile.FileName));
        }
        catch (ContentException e) { MusicError = e; }

        var prefabDir = Path.Combine(Folder, PrefabsFolder);
        if (Directory.Exists(prefabDir))
            foreach (var path in Directory.EnumerateFiles(prefabDir, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileNameWithoutExtension(path);
                var rel = Relative(path);
                if (_prefabs.TryGetValue(name, out var first))
                    _tableError ??= new ContentException(rel, 0, null, null, $"prefab name '{name}' is also used by {first.File}");
                else _prefabs[name] = new ContentPrefab(this, name, path, rel);
            }
        var levelDir = Path.Combine(Folder, LevelsFolder);
        if (Directory.Exists(levelDir))
            foreach (var path in Directory.EnumerateFiles(levelDir, "*.yaml"))
                _levels[Path.GetFileNameWithoutExtension(path)] = path;
        try { Playlist = Playlist.LoadFrom(Folder); }
        catch (ContentException e) { _tableError ??= e; }
        if (Playlist != null)
            for (int i = 0; i < Playlist.Count; i++) _sceneNames.Add(SceneNameAt(i));
        else _sceneNames.AddRange(_levels.Keys);
    }

    public bool HasTag(string tag) => _tags.Contains(tag);

    /// <summary>
    /// Plays one level from outside the folder, <paramref name="levelText"/> under the id
    /// <paramref name="id"/>, as the only level ("Level_1"), built from this folder's pieces and
    /// checked as the folder's own levels are. The shipped levels are out of reach.
    /// </summary>
    public void PlayOnly(string id, string levelText)
    {
        ArgumentNullException.ThrowIfNull(levelText);
        if (!Playlist.IsValidId(id)) throw new ArgumentException($"'{id}' is not a level id", nameof(id));
        _soleId = id;
        _soleText = levelText;
        _levels.Clear();
        _levels[id] = Path.Combine(Folder, LevelsFolder, id + ".yaml");
        Playlist = Playlist.Parse("levels: [" + id + "]\n");
        _sceneNames.Clear();
        _sceneNames.Add(SceneNameAt(0));
    }

    /// <summary>
    /// Gives <paramref name="physics"/> the layer names and the collision matrix of layers.yaml.
    /// A broken table changes nothing (its error fails every level load instead).
    /// </summary>
    public void ApplyLayers(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        if (_tableError == null) physics.Layers.CopyFrom(Layers);
    }

    /// <summary>The runtime's content: its layers applied, its sounds handed to the sound manager, the library as a service, every level registered.</summary>
    public void AttachTo(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ApplyLayers(runtime.Physics);
        var sound = SoundManager.Of(runtime);
        sound.Sounds = Sounds;
        sound.Music = Music;
        if (MusicError != null) runtime.Log.Error($"{MusicError.Message}; the game plays without music");
        runtime.SetService(this);
        RegisterLevels(runtime.Scenes);
    }

    public ContentPrefab? FindPrefab(string name) => _prefabs.GetValueOrDefault(name);

    /// <summary>A prefab for code that creates objects at run time; throws when there is none.</summary>
    public IPrefab GetPrefab(string name)
        => FindPrefab(name) ?? throw new ArgumentException($"no prefab '{name}' in {Folder}", nameof(name));

    internal string SuggestPrefab(string wrong)
    {
        var close = _prefabs.Keys.FirstOrDefault(k => string.Equals(k, wrong, StringComparison.OrdinalIgnoreCase));
        return close != null ? $"; did you mean {close}?" : $" in {PrefabsFolder}/";
    }

    /// <summary>Registers a scene builder for every level file under its scene name.</summary>
    public void RegisterLevels(SceneManager scenes)
    {
        foreach (var name in _sceneNames)
        {
            var levelName = name;
            scenes.Register(levelName, scene => BuildLevel(levelName, scene));
        }
    }

    /// <summary>Reads, checks and builds a level into <paramref name="scene"/>; throws <see cref="ContentException"/> on the first mistake.</summary>
    public void BuildLevel(string name, Scene scene) => BuildLevel(CompileLevel(name), scene);

    private static GameObject[] BuildLevel(List<ObjectPlan> roots, Scene scene)
    {
        var builder = new PlanBuilder();
        var built = new GameObject[roots.Count];
        for (int i = 0; i < roots.Count; i++) built[i] = builder.Build(roots[i], scene, null, activateAtEnd: false);
        builder.SetFields();
        for (int i = 0; i < roots.Count; i++) if (roots[i].Active) built[i].SetActive(true);
        return built;
    }

    internal List<ObjectPlan> CompileLevel(string name)
    {
        if (_tableError != null) throw _tableError;
        var id = LevelIdOfScene(name) ?? name;
        if (!_levels.TryGetValue(id, out var path))
        {
            if (Playlist != null && Playlist.IndexOf(id) is int at and >= 0)
                throw new ContentException(Playlist.FileName, Playlist.LineOf(at), null, null, $"level '{id}' has no file {LevelsFolder}/{id}.yaml");
            throw new ContentException($"{LevelsFolder}/{id}.yaml", 0, null, null, "no such level file");
        }
        var src = id == _soleId && _soleText != null
            ? YamlSource.Parse(System.Text.Encoding.UTF8.GetBytes(_soleText), $"{LevelsFolder}/{id}.yaml")
            : YamlSource.Load(path, Relative(path));
        var roots = new PlanCompiler(this).CompileLevel(src);
        CheckRules(src, roots);
        return roots;
    }

    /// <summary>
    /// Checks every table, prefab and level, and builds each level into a scene that is never
    /// loaded (so no game code runs). Throws the first <see cref="ContentException"/>.
    /// </summary>
    public void ValidateAll(GameRuntime runtime)
    {
        if (_tableError != null) throw _tableError;
        if (SoundError != null) throw SoundError;
        if (MusicError != null) throw MusicError;
        SoundFile.CheckFiles(Sounds, Folder);
        foreach (var p in _prefabs.Values.OrderBy(p => p.File, StringComparer.Ordinal))
        {
            p.Validate();
            CheckSoundNames(p.Plan);
        }
        CheckPlaylist();
        foreach (var name in _sceneNames) ValidateLevel(runtime, name);
    }

    /// <summary>
    /// Checks one level as <see cref="ValidateAll"/> does (its file, its sounds, a build into a
    /// scene that is never loaded). Throws the first <see cref="ContentException"/>.
    /// </summary>
    public void ValidateLevel(GameRuntime runtime, string sceneName)
    {
        if (_tableError != null) throw _tableError;
        var roots = CompileLevel(sceneName);
        foreach (var root in roots) CheckSoundNames(root);
        var scene = new Scene(runtime, sceneName);
        try
        {
            var built = BuildLevel(roots, scene);
            _warnings.RemoveAll(w => w.File == roots.FirstOrDefault()?.Source.File);
            _warnings.AddRange(PropWallCheck.Find(roots, built));
        }
        finally { foreach (var root in scene.RootList.ToArray()) root.DestroyNow(); }
    }

    private readonly List<ContentException> _warnings = new();

    /// <summary>
    /// What the levels validated so far build but should not: props placed inside walls (the
    /// physics pushes them out at load). Not yet errors: levels that have them are being mended.
    /// </summary>
    public IReadOnlyList<ContentException> Warnings => _warnings;

    /// <summary>
    /// With a playlist: every listed level has its file and its solution, and every level file is
    /// listed (a file nobody plays is a mistake, not a draft the game hides).
    /// </summary>
    private void CheckPlaylist()
    {
        if (Playlist == null)
        {
            CheckNumberedLevels();
            return;
        }
        for (int i = 0; i < Playlist.Count; i++)
        {
            var id = Playlist.Ids[i];
            if (!_levels.ContainsKey(id))
                throw new ContentException(Playlist.FileName, Playlist.LineOf(i), null, "levels", $"level '{id}' has no file {LevelsFolder}/{id}.yaml");
            if (!File.Exists(Path.Combine(Folder, SolutionsFolder, id + ".replay")))
                throw new ContentException(Playlist.FileName, Playlist.LineOf(i), null, "levels",
                    $"level '{id}' has no solution: record {SolutionsFolder}/{id}.replay (README, Making a level)");
        }
        foreach (var id in _levels.Keys)
            if (Playlist.IndexOf(id) < 0)
                throw new ContentException($"{LevelsFolder}/{id}.yaml", 0, null, null, $"the level is not in {Playlist.FileName}: add '{id}' to its levels list");
        var solutions = Path.Combine(Folder, SolutionsFolder);
        if (!Directory.Exists(solutions)) return;
        foreach (var path in Directory.EnumerateFiles(solutions, "*.replay").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            int cut = name.IndexOf(ShortcutInfix, StringComparison.Ordinal);
            var id = cut >= 0 ? name[..cut] : name;
            if (Playlist.IndexOf(id) < 0)
                throw new ContentException(Relative(path), 0, null, null, $"no level '{id}' in {Playlist.FileName} for this replay (a solution is ID.replay, a shortcut ID{ShortcutInfix}NAME.replay)");
        }
    }

    /// <summary>What names a shortcut: ID.shortcut-NAME.replay, a way around the level's idea that must not win.</summary>
    public const string ShortcutInfix = ".shortcut-";

    /// <summary>
    /// Without a playlist the levels are levels/Level_N.yaml, N from 1 up without a gap: the game
    /// plays them by number, so any other name would never be played, and a gap would end the game
    /// early or shift every later level.
    /// </summary>
    private void CheckNumberedLevels()
    {
        var numbers = new SortedSet<int>();
        foreach (var name in _levels.Keys.Order(StringComparer.Ordinal))
        {
            int position = ScenePosition(name);
            if (position < 0 || SceneNameAt(position) != name)
                throw new ContentException($"{LevelsFolder}/{name}.yaml", 0, null, null,
                    $"without a {Playlist.FileName} a level file is named {ScenePrefix}N (N a number from 1, no leading zeros), or listed in a playlist");
            numbers.Add(position + 1);
        }
        int expected = 1;
        foreach (var n in numbers)
        {
            if (n != expected)
                throw new ContentException($"{LevelsFolder}/{ScenePrefix}{expected}.yaml", 0, null, null,
                    $"is missing: the levels are numbered 1 to {numbers.Max} without a gap");
            expected++;
        }
    }

    /// <summary>Every authored value of a [SoundName] member names a sound of sounds.yaml.</summary>
    private void CheckSoundNames(ObjectPlan plan)
    {
        foreach (var c in plan.Components)
            foreach (var f in c.Fields)
                if (f.Member.IsSoundName && f.Value is ConstantValue { Value: string sound } && sound.Length > 0 && !Sounds.Contains(sound))
                    throw f.Source.Error($"sound '{sound}' is not defined in {SoundFile.FileName}");
        foreach (var child in plan.Children) CheckSoundNames(child);
    }

    private void CheckRules(YamlSource src, List<ObjectPlan> roots)
    {
        foreach (var (typeName, what) in Rules.ExactlyOne)
        {
            var found = new List<ObjectPlan>();
            foreach (var r in roots) Collect(r, typeName, found);
            if (found.Count == 1) continue;
            if (found.Count == 0)
                throw new ContentException(src.File, 0, null, typeName, $"the level has no {what}: exactly one object needs a {typeName} component");
            var list = string.Join(", ", found.Select(p => $"'{p.Name}' (line {p.Source.Line})"));
            throw new ContentException(src.File, found[1].Source.Line, found[1].Name, typeName,
                $"the level has {found.Count} of {what}, exactly one is allowed: {list}");
        }
    }

    private static void Collect(ObjectPlan plan, string typeName, List<ObjectPlan> found)
    {
        foreach (var c in plan.Components)
            if (IsOrDerives(c.Type, typeName)) { found.Add(plan); break; }
        foreach (var child in plan.Children) Collect(child, typeName, found);
    }

    private static bool IsOrDerives(Type? t, string name)
    {
        for (; t != null; t = t.BaseType) if (t.Name == name || t.FullName == name) return true;
        return false;
    }

    private string Relative(string path) => Path.GetRelativePath(Folder, path).Replace('\\', '/');

    /// <summary>Level_2 before Level_10; other names after, in text order.</summary>
    private sealed class LevelNameOrder : IComparer<string>
    {
        public static readonly LevelNameOrder Instance = new();
        public int Compare(string? a, string? b)
        {
            int na = Number(a!), nb = Number(b!);
            if (na != nb) return na.CompareTo(nb);
            return string.CompareOrdinal(a, b);
        }
        private static int Number(string s)
            => s.StartsWith("Level_", StringComparison.Ordinal) && int.TryParse(s.AsSpan(6), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue;
    }
}
