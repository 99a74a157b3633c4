namespace Sneakpaw.Engine.Rendering;

/// <summary>
/// Colours by role ("exit", "fan", "hazard-live"…): a material or sprite that names a role takes
/// the role's colour here instead of its authored one, keeping its authored alpha (the looks that
/// pulse or flicker only ever change alpha). An empty table leaves every authored colour alone.
/// The game fills it from the player's palette setting; the render registry applies it to each
/// renderer as it registers and to all of them when the table changes.
/// </summary>
public sealed class ColourRoles
{
    private readonly Dictionary<string, Color> _byRole = new(StringComparer.Ordinal);

    public int Version { get; private set; }

    public void Set(string role, Color rgb)
    {
        _byRole[role] = rgb;
        Version++;
    }

    public void Clear()
    {
        if (_byRole.Count == 0) return;
        _byRole.Clear();
        Version++;
    }

    public bool TryGet(string? role, out Color rgb)
    {
        if (role == null) { rgb = default; return false; }
        return _byRole.TryGetValue(role, out rgb);
    }

    /// <summary>The colour <paramref name="authored"/> shows as under this table.</summary>
    public Color Resolve(string? role, Color authored) => TryGet(role, out var rgb) ? rgb.WithAlpha(authored.A) : authored;
}
