/*
 * Tests what happens when the cat touches a food bowl: it grows, the bowls start to vanish and the
 * walls drop the shields that block the cat's way. The helpers put bowls and walls into a
 * HazardWorld, and each test then teleports the cat onto a bowl and steps frames. The remaining
 * cases cover a cat that is already big, two colliders touching together and a level that has
 * ended. Frames last 0.02 s, so 50 of them make the second after which bowls are removed.
 */
using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Mechanisms.BreakableWalls;
using Sneakpaw.Game.Mechanisms.CatFoods;
using Sneakpaw.Game.Tests.Guards;

namespace Sneakpaw.Game.Tests.Mechanisms.Movers;

public class CatFoodTests
{
    private const string Munch = "munch";

    /// <summary>
    /// The one-unit-high trigger is raised by half its height, so position is the point on the
    /// floor where the bowl stands. The animator is optional, which also exercises bowls that have
    /// none.
    /// </summary>
    private static CatFood AddFood(HazardWorld h, Vector3 position, bool animated = false)
    {
        var go = h.World.AddBox(position + new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 1f, 0.8f), GuardWorld.TriggerLayer, trigger: true);
        go.Name = "Cat food";
        var food = go.AddComponent<CatFood>();
        food.munchSfx = Munch;
        if (animated) food._animator = go.AddComponent<Animator>();
        return food;
    }

    /// <summary>
    /// The shield is a solid child box listed in the wall's shields. It is handed back so a test
    /// can check that the object itself was switched off, not just the wall's flag.
    /// </summary>
    private static BreakableWall AddWall(HazardWorld h, Vector3 position, out GameObject shield)
    {
        var go = h.World.Level.CreateObject("Brick wall");
        go.Transform.Position = position;
        shield = h.World.AddBox(position, new Vector3(3f, 1f, 0.2f));
        shield.Transform.SetParent(go.Transform);
        var wall = go.AddComponent<BreakableWall>();
        wall._catEntranceShields.Add(shield);
        return wall;
    }

    /// <summary>
    /// Eating one bowl must affect the whole level: the uneaten bowl vanishes too, and walls on
    /// both sides open.
    /// </summary>
    [Fact]
    public void Eating_makes_the_cat_big_munches_once_drops_every_walls_shields_and_every_bowl_goes_a_second_later()
    {
        CatFood eaten = null!, other = null!;
        BreakableWall nearWall = null!, farWall = null!;
        GameObject nearShield = null!, farShield = null!;
        using var h = new HazardWorld(w =>
        {
            // The bowls and the cat come before the walls in the level: both lists are taken at Start.
            eaten = AddFood(w, new Vector3(2f, 0f, 2f), animated: true);
            w.World.AddCat(new Vector3(-3f, 0f, -3f));
            other = AddFood(w, new Vector3(-2f, 0f, 4f));
            nearWall = AddWall(w, new Vector3(0f, 0f, 6f), out nearShield);
            farWall = AddWall(w, new Vector3(0f, 0f, -6f), out farShield);
        });
        h.Step(2);
        var cat = h.World.Cat;
        // The cat's list holds both bowls in the order they were built, although one was added
        // before the cat and one after.
        Assert.Equal(new[] { eaten, other }, cat.CurrentSceneCatFoods);
        Assert.Equal(2, eaten.SceneWalls.Count);

        // A single frame is enough, so growth, sound and shields are all checked in the step of
        // contact itself.
        h.MoveCat(2f, 2f, frames: 1);
        Assert.True(cat.IsBig);
        Assert.Equal(1, h.Sound.PlayCount(Munch));
        Assert.True(eaten.IsDisappearing);
        Assert.True(other.IsDisappearing);
        Assert.True(nearWall.AreCatEntranceShieldsRemoved && farWall.AreCatEntranceShieldsRemoved);
        Assert.False(nearShield.ActiveSelf || farShield.ActiveSelf);
        // The collider has to grow along with the cat: 1.4 times its normal radius.
        Assert.Equal(1.4f * GuardWorld.CatRadius, cat.CatCollider!.Radius, 5);

        // The animation state is looked for one frame after the bite, as the animator has to
        // advance before it logs the entry.
        h.Step(1);
        Assert.Equal(1, eaten._animator!.CountInHistory(AnimatorLogKind.StateEntered, "Eaten"));
        h.Step(44); // 0.9 s after eating
        Assert.True(eaten.GameObject.Exists() && other.GameObject.Exists());
        // This makes 51 frames since eating, or 1.02 s, just past the one-second life.
        h.Step(6);
        Assert.False(eaten.GameObject.Exists());
        Assert.False(other.GameObject.Exists());
        Assert.Equal(1, h.Sound.PlayCount(Munch));
    }

    /// <summary>
    /// Growing is a one-time event. A bowl added afterwards must neither be taken nor join the
    /// vanishing of the earlier ones.
    /// </summary>
    [Fact]
    public void A_big_cat_leaves_a_bowl_put_down_after_it_has_eaten_alone()
    {
        using var h = new HazardWorld(w =>
        {
            AddFood(w, new Vector3(2f, 0f, 2f));
            w.World.AddCat(new Vector3(-3f, 0f, -3f));
        });
        h.Step(2);
        h.MoveCat(2f, 2f);
        Assert.True(h.World.Cat.IsBig);

        // Built while the world is already running, so it was not there when the cat collected its
        // bowls at Start.
        var late = AddFood(h, new Vector3(-2f, 0f, 3f));
        h.Step(2);
        h.MoveCat(-2f, 3f, frames: 3);
        Assert.False(late.IsTaken || late.IsDisappearing);
        Assert.Equal(1, h.Sound.PlayCount(Munch));
        // Waits 1.2 s, longer than a vanishing bowl lasts, to rule out a delayed removal.
        h.Step(60);
        Assert.True(late.GameObject.Exists());
    }

    /// <summary>
    /// Guards against a double bite when one physics step reports two contacts for the same cat.
    /// </summary>
    [Fact]
    public void Two_colliders_of_the_cat_touching_in_one_step_eat_once()
    {
        CatFood food = null!;
        using var h = new HazardWorld(w =>
        {
            food = AddFood(w, new Vector3(2f, 0f, 2f));
            var cat = w.World.AddCat(new Vector3(-3f, 0f, -3f));
            // The whiskers share the cat's layer, so the bowl's trigger sees them as the cat. With
            // the cat at the bowl's centre they sit 0.2 off it, within the trigger's half-width of
            // 0.4.
            var whiskers = new GameObject("Whiskers", cat.Transform) { Layer = GuardWorld.CatLayer };
            whiskers.Transform.LocalPosition = new Vector3(0.2f, 0.5f, 0.2f);
            whiskers.AddComponent<SphereCollider>().Radius = 0.2f;
        });
        h.Step(2);
        h.MoveCat(2f, 2f, frames: 1);
        Assert.True(food.IsTaken);
        Assert.Equal(1, h.Sound.PlayCount(Munch));
    }

    [Fact]
    public void A_bowl_is_left_alone_once_the_level_has_ended()
    {
        CatFood food = null!;
        using var h = new HazardWorld(w =>
        {
            food = AddFood(w, new Vector3(2f, 0f, 2f));
            w.World.AddCat(new Vector3(-3f, 0f, -3f));
        });
        h.Step(2);
        // Being caught ends the level before the cat touches the bowl. The bowl must therefore
        // check the level's state, not just who touched it.
        h.World.Cat.SetCatched();
        h.MoveCat(2f, 2f, frames: 3);
        Assert.False(h.World.Cat.IsBig);
        Assert.False(food.IsTaken);
    }
}
