namespace Sneakpaw.Game;

/// <summary>
/// A scene component of which the game expects exactly one. <see cref="Instance"/> returns the
/// one of the executing runtime (<see cref="GameRuntime.Executing"/>): registered when it was
/// created, else found in the loaded scenes (inactive ones included) and kept in the runtime's
/// <see cref="SingletonRegistry"/>. Outside any running frame there is no instance to give.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    /// <summary>The one <typeparamref name="T"/>; a <see cref="NullReferenceException"/> when the loaded scenes hold none or no runtime is executing.</summary>
    public static T Instance => Find(Executing) ?? throw NotFound();

    /// <summary>True when <see cref="Instance"/> would find one; never throws.</summary>
    public static bool HasInstance => Find(Executing) != null;

    /// <summary>Registers this component when its runtime has none yet. Subclasses that override call the base first.</summary>
    protected override void Awake() => Runtime.Singletons.SetIfAbsent((T)this);

    protected override void OnDestroy() => Runtime.Singletons.Clear((T)this);

    // The one place outside the engine that reads the ambient runtime without throwing: this face's
    // contract answers outside a frame too (the not-found error, HasInstance false).
#pragma warning disable RS0030
    private static GameRuntime? Executing => GameRuntime.Executing;
#pragma warning restore RS0030

    private static T? Find(GameRuntime? runtime) => runtime?.Singletons.Find<T>(includeInactive: true);

#pragma warning disable CA2201 // the game's contract is a null-reference error with this message
    private static NullReferenceException NotFound()
        => new(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} could not be found in scene.", typeof(T).Name));
#pragma warning restore CA2201
}
