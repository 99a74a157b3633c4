using YamlDotNet.RepresentationModel;

namespace Sneakpaw.Engine.Content;

/// <summary>
/// What every level must hold, by component type name (the engine knows no game types):
/// content/level-rules.yaml lists the components a level needs exactly one of.
/// </summary>
public sealed class LevelRules
{
    public const string FileName = "level-rules.yaml";

    /// <summary>Component type name → what a designer calls it ("cat", "exit area").</summary>
    public IReadOnlyList<(string ComponentType, string Description)> ExactlyOne => _exactlyOne;
    private readonly List<(string, string)> _exactlyOne = new();

    public void RequireExactlyOne(string componentType, string description) => _exactlyOne.Add((componentType, description));

    internal static LevelRules Load(YamlSource src)
    {
        var rules = new LevelRules();
        if (src.Root == null) return rules;
        foreach (var (keyNode, value) in src.Mapping(src.Root, null, null, "the level rules").Children)
        {
            var key = YamlSource.KeyText(keyNode);
            if (key != "exactlyOne") throw src.Error(keyNode, null, key, "unknown key; expected exactlyOne");
            foreach (var (type, desc) in src.Mapping(value, null, key, "exactlyOne").Children)
                rules.RequireExactlyOne(YamlSource.KeyText(type), src.Scalar(desc, null, key, "a description"));
        }
        return rules;
    }
}
