using Sneakpaw.Game.Cosmetics;

namespace Sneakpaw.Game.Tests.Meta;

/// <summary>Small hand-made catalogues for the cosmetics tests.</summary>
public static class CatalogueFixtures
{
    /// <summary>Skin 0, trail 0, then <paramref name="skins"/> more skins and <paramref name="trails"/> more trails, alternating from entry 2.</summary>
    public static List<Cosmetic> Make(int skins, int trails)
    {
        var list = new List<Cosmetic> { new Skin { name = "S0" }, new Trail { name = "T0" } };
        int s = 1, t = 1;
        while (s <= skins || t <= trails)
        {
            if (s <= skins) list.Add(new Skin { name = "S" + s++ });
            if (t <= trails) list.Add(new Trail { name = "T" + t++ });
        }
        return list;
    }

    /// <summary>Skins only after the default pair: S0, T0, S1…Sn.</summary>
    public static List<Cosmetic> SkinsOnly(int more)
    {
        var list = new List<Cosmetic> { new Skin { name = "S0" }, new Trail { name = "T0" } };
        for (int i = 1; i <= more; i++) list.Add(new Skin { name = "S" + i });
        return list;
    }
}
