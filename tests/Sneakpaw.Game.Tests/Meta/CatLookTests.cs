/*
 * Checks that the cat's looks follow its state: trail ribbons follow its speed, and body materials
 * follow the worn or previewed skin. Both tests build small scene objects by hand around a made-up
 * catalogue, and step the harness so that components start and the record loads before anything is
 * compared.
 */
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Cosmetics;

namespace Sneakpaw.Game.Tests.Meta;

public class CatLookTests
{
    /// <summary>
    /// The threshold is exclusive: exactly 0.05 does not emit, 0.0501 does.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.0501f, true)]
    [InlineData(0f, false)]
    public void Trails_emit_only_above_the_speed_threshold(float speed, bool emits)
    {
        using var h = new MetaHarness(catalogue: CatalogueFixtures.Make(1, 2));
        Support.IdleLevelFlow.AddTo(h.Scene);
        // Built inactive so that all components are in place, and Cat is disabled, before any of
        // them wakes.
        var catGo = h.Scene.CreateObject("Cat", active: false);
        var cat = catGo.AddComponent<Cat>();
        cat.Enabled = false; // the test sets the speed itself
        catGo.AddComponent<CatCosmeticLooks>();
        var handler = catGo.AddComponent<TrailEmissionHandler>();
        catGo.SetActive(true);
        h.Step(5);
        // The handler sets itself up with a delay: not yet after 5 steps, but done after 15.
        Assert.False(handler.initialized);
        h.Step(10);
        Assert.True(handler.initialized);
        // Only the worn trail's look is active, so only its ribbon is driven.
        Assert.Single(handler.trails!);

        cat.moveAnimSpeed = speed;
        h.Step();
        Assert.Equal(emits, handler.emitting);
        Assert.Equal(emits, handler.trails![0].Emitting);
        var other = catGo.Transform.Children.Select(t => t.GameObject).Single(g => g.Name == CatCosmeticLooks.ChildPrefix + "T1");
        Assert.False(other.ActiveSelf);
        Assert.True(other.GetComponent<TrailRenderer>()!.Emitting); // left as authored
    }

    [Fact]
    public void Skin_materials_follow_the_worn_skin_and_the_preview()
    {
        // Gives S0, T0, S1, S2, so Skins[2] is S2.
        using var h = new MetaHarness(catalogue: CatalogueFixtures.Make(2, 0));
        var body = h.Scene.CreateObject("Body");
        var mesh = body.AddComponent<MeshRenderer>();
        body.AddComponent<SkinMaterial>();
        var ear = h.Scene.CreateObject("Ear");
        var earMesh = ear.AddComponent<MeshRenderer>();
        ear.AddComponent<SkinMaterial>().useAccent = true;
        h.Step();
        var cs = h.Cosmetics;
        Assert.Same(cs.Skins[0].material, mesh.Material);
        Assert.Same(cs.Skins[0].accentMaterial, earMesh.Material);

        cs.SetPreviewSkin(cs.Skins[2]);
        Assert.Same(cs.Skins[2].material, mesh.Material);
        cs.SetPreviewSkin(null);
        // Unlocking also wears the skin, so the material changes without a separate selection.
        cs.UnlockCosmetic(cs.Skins[1]);
        Assert.Same(cs.Skins[1].material, mesh.Material);
    }
}
