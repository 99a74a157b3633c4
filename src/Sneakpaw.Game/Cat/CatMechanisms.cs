namespace Sneakpaw.Game.Cats;

/// <summary>The level's cat food; the cat food mechanism registers it.</summary>
public interface ICatFoodMechanism
{
    /// <summary>A cat was created: remember the level's cat foods for it.</summary>
    void CatCreated(Cat cat);

    /// <summary>The cat has eaten: every cat food of its level goes away.</summary>
    void MakeSceneCatFoodsDisappear(Cat cat);
}

/// <summary>
/// The mechanisms the cat hands work to that are built apart from it. Each registers itself on
/// the runtime (<c>CatMechanisms.Of(runtime).CatFood = …</c>); a call with nothing registered does
/// nothing but is never silent in a development build, where it logs one line naming the hook.
/// </summary>
public sealed class CatMechanisms
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public ICatFoodMechanism? CatFood { get; set; }

    public static CatMechanisms Of(GameRuntime runtime) => runtime.GetOrAddService<CatMechanisms>();

    internal void CatCreated(Cat cat)
    {
        // Levels without cat food need no mechanism to hear of a new cat.
        CatFood?.CatCreated(cat);
    }

    internal void MakeSceneCatFoodsDisappear(Cat cat)
    {
        if (CatFood != null) CatFood.MakeSceneCatFoodsDisappear(cat);
        else ReportMissing(cat, nameof(MakeSceneCatFoodsDisappear), nameof(CatFood));
    }

    private void ReportMissing(Cat cat, string hook, string slot)
    {
        var runtime = cat.Runtime;
        if (!runtime.IsDevelopmentBuild || !_reported.Add(hook)) return;
        runtime.Log.Error($"Cat hook {hook} was called but no mechanism is registered in CatMechanisms.{slot}; nothing happened");
    }
}
