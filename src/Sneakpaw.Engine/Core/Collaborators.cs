namespace Sneakpaw.Engine.Core;

/// <summary>
/// A component asked its runtime for a collaborator it must have, and the runtime has none. Thrown
/// from the component's wake-up, so the scene (or prefab, or added component) fails to load,
/// naming the object and what it needed.
/// </summary>
public sealed class MissingCollaboratorException : InvalidOperationException
{
    public MissingCollaboratorException(string objectPath, Type requester, Type needed)
        : base($"'{objectPath}' ({requester.Name}) needs a {needed.Name}, and its runtime has none")
    {
        ObjectPath = objectPath;
        Requester = requester;
        Needed = needed;
    }

    public string ObjectPath { get; }
    public Type Requester { get; }
    public Type Needed { get; }
}

/// <summary>
/// The one way a component reaches another part of its world: a runtime service of that type,
/// else the registered singleton, else the first one in the loaded scenes (inactive ones
/// included). Always the component's own runtime, never the executing one.
/// </summary>
internal static class Collaborators
{
    public static T? Find<T>(GameRuntime runtime) where T : class
        => runtime.GetService<T>() ?? runtime.Singletons.Lookup<T>() ?? runtime.Scenes.FindFirst<T>(includeInactive: true);

    public static T Require<T>(Component requester) where T : class
        => Find<T>(requester.Runtime) ?? throw new MissingCollaboratorException(requester.GameObject.Path, requester.GetType(), typeof(T));
}
