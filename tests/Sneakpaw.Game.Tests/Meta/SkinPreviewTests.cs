using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Tests.Support;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.Meta;

/// <summary>The big cat behind the skin progress screen wears the skin its icon names.</summary>
public class SkinPreviewTests
{
    private static void AssertWears(GameObject preview, Skin skin)
    {
        Assert.Same(skin, preview.GetComponent<PreviewSkinPin>()!.WornSkin);
        int parts = 0;
        foreach (var part in preview.GetComponentsInChildren<SkinMaterial>(includeInactive: true))
        {
            var renderer = part.GetComponent<Renderer>()!;
            Assert.Same(part.useAccent ? skin.accentMaterial : skin.material, renderer.Material);
            parts++;
        }
        Assert.True(parts >= 5, "the preview cat has body, head, ears and tail parts");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a preview skin left over from the level (the cannon's) must not show through
    public void While_the_bar_fills_the_preview_cat_wears_the_skin_the_bar_fills_towards(bool leftoverPreview)
    {
        using var h = new GameHarness();
        var cs = h.Find<CosmeticsSystem>();
        h.StepUntilPlaying("Level_1");
        if (leftoverPreview) cs.SetPreviewSkin(cs.Skins[0]);
        LevelRoutes.Win(h, 0);
        h.RefuseTrailClaimIfShown();
        h.Step(165); // the bar's 3 s and a little

        var screen = h.SkinProgress;
        Assert.True(screen.GameObject.ActiveSelf);
        var progression = h.Find<SkinProgressionSystem>();
        var target = cs.Skins[progression.unlockIndex];
        Assert.NotSame(cs.CurrentSkin, target);
        Assert.Equal(target.Sprite!.Name, screen.Transform.Find("UICtrl_Progress")!.Find("SkinBadge")!.Find("Icon")!.GameObject.GetComponent<Image>()!.SpriteName);
        var preview = h.Controller._obj_CatRender!;
        Assert.True(preview.ActiveInHierarchy);
        AssertWears(preview, target);

        // Leaving the screen drops the preview; the next level's cat wears the worn skin.
        h.Tap(screen.continueButton!);
        h.StepUntilPlaying("Level_2");
        Assert.Same(cs.CurrentSkin, cs.DisplayedSkin);
    }
}
