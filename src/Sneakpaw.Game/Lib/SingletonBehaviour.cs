using System.Diagnostics.CodeAnalysis;

namespace Sneakpaw.Game;

/// <summary>
/// A scene component of which the game expects exactly one. <see cref="Instance"/> returns the
/// cached one, or finds the first <typeparamref name="T"/> in the loaded scenes (inactive ones
/// included) and caches it.
/// <para>The cache is per thread and checked against <see cref="GameRuntime.Current"/>, so the
/// runtimes of tests running side by side (or one after another on a thread) never hand each other
/// their components.</para>
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    [ThreadStatic] private static T? t_instance;

    /// <summary>The one <typeparamref name="T"/>; a <see cref="NullReferenceException"/> when the loaded scenes hold none.</summary>
    public static T Instance
    {
        get
        {
            var runtime = GameRuntime.Current;
            var cached = t_instance;
            if (IsUsable(cached, runtime)) return cached;

            var found = runtime?.Scenes.FindFirst<T>(true);
            if (IsUsable(found, runtime))
            {
                t_instance = found;
                return found;
            }
            t_instance = null;
            throw NotFound();
        }
    }

    /// <summary>True when <see cref="Instance"/> would find one; never throws.</summary>
    public static bool HasInstance
    {
        get
        {
            var runtime = GameRuntime.Current;
            return IsUsable(t_instance, runtime) || IsUsable(runtime?.Scenes.FindFirst<T>(true), runtime);
        }
    }

    /// <summary>Caches this component when none of its runtime is cached yet. Subclasses that override call the base first.</summary>
    protected override void Awake()
    {
        if (!IsUsable(t_instance, Runtime)) t_instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(t_instance, this)) t_instance = null;
    }

    private static bool IsUsable([NotNullWhen(true)] T? candidate, GameRuntime? runtime)
        => candidate is not null && candidate.Exists() && (runtime is null || ReferenceEquals(candidate.Runtime, runtime));

#pragma warning disable CA2201 // the game's contract is a null-reference error with this message
    private static NullReferenceException NotFound()
        => new(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} could not be found in scene.", typeof(T).Name));
#pragma warning restore CA2201
}
