/*
 * Checks when, where and whether the automatic gun fires. Most tests build a gun by hand in a
 * bullet world, with a recorder in place of the bullet template, step a known number of frames and
 * read back the recorded shots. The last two use content instead: one instantiates the gun prefab
 * and looks for real bullets, the other writes a prefab with a forbidden value and expects
 * validation to refuse it.
 */
using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Content;
using Sneakpaw.Game.Mechanisms.Guns;
using Sneakpaw.Game.Scenes;

namespace Sneakpaw.Game.Tests.Mechanisms;

public class AutomaticGunTests
{
    /// <summary>
    /// Builds a gun whose muzzle sits 0.5 up and 0.8 ahead of it. The caller must dispose the
    /// returned world. Settings in configure override the gun's defaults, and the yaw turns the gun
    /// together with its muzzle.
    /// </summary>
    private static (BulletWorld World, AutomaticGun Gun, ShotRecorder Shots) Build(Action<AutomaticGun>? configure = null, float yaw = 0f)
    {
        var w = new BulletWorld(g => g.AddCat(new Vector3(3f, 0f, -5f)));
        var go = w.Level.CreateObject("Gun");
        // The object stays inactive until all fields are set, so the gun does not become active
        // with a missing animator, template or muzzle, or before configure has run.
        go.SetActive(false);
        go.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 0f), MathQ.Yaw(yaw));
        var muzzle = new GameObject("Muzzle", go.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.8f);
        var shots = new ShotRecorder();
        var gun = go.AddComponent<AutomaticGun>();
        gun._animator = go.AddComponent<Animator>();
        gun._bulletTemplate = shots;
        gun._bulletCreationTr = muzzle.Transform;
        configure?.Invoke(gun);
        go.SetActive(true);
        return (w, gun, shots);
    }

    // Waits and frame times exact in binary, so every shot falls on the frame of its instant.
    [Theory]
    [InlineData(0.25, 0.125, 0.75, 3, 1.0 / 32, new[] { 0.375, 0.5, 0.625, 1.5, 1.625, 1.75, 2.625 })]
    [InlineData(0.25, 0.125, 0.5, 2, 1.0 / 64, new[] { 0.375, 0.5, 1.125, 1.25, 1.875 })]
    // One shot a cycle: initial + between shots, then every between bursts + between shots.
    [InlineData(0.5, 0.25, 1.0, 1, 1.0 / 16, new[] { 0.75, 2.0, 3.25 })]
    public void Bursts_fire_on_the_frame_of_each_instant(double initial, double betweenShots, double betweenBursts, int shots, double dt, double[] expected)
    {
        // In the first case the shots come at 0.25 + 0.125 = 0.375, then 0.5 and 0.625. The next
        // burst starts 0.75 + 0.125 later, at 1.5, because the wait between shots also comes
        // before the first shot of each burst.
        var (w, gun, rec) = Build(g =>
        {
            g._initialShootingDelay = (float)initial;
            g._delayBetweenShotsInABurst = (float)betweenShots;
            g._delayBetweenBursts = (float)betweenBursts;
            g._numOfShotsInABurst = shots;
        });
        using var _ = w;
        // The frame about to run is the origin of the recorded times, so frames that passed during
        // the build do not shift them.
        int start = w.Runtime.Time.FrameCount + 1;
        // Stepping ends at the last expected instant: 2.625 s at 1/32 s is 84 frames. The whole
        // list is compared, so a missing or extra shot fails too.
        int frames = (int)Math.Round(expected[^1] / dt);
        w.Step(frames, (float)dt);
        Assert.Equal(expected, rec.Times(start, dt));
    }

    [Fact]
    public void With_the_defaults_three_shots_come_0_2_s_apart_every_1_6_s()
    {
        var (w, gun, rec) = Build();
        using var _ = w;
        Assert.Equal((0.3f, 3, 0.2f, 1f, true), (gun._initialShootingDelay, gun._numOfShotsInABurst, gun._delayBetweenShotsInABurst, gun._delayBetweenBursts, gun._isActive));
        int start = w.Runtime.Time.FrameCount + 1;
        w.Step(170, 1f / 64); // 2.66 s
        var times = rec.Times(start, 1.0 / 64);
        // 1/64 s frames drop a little overshoot at each wait, so each shot may come up to a frame per wait late.
        double[] instants = [0.5, 0.7, 0.9, 2.1, 2.3, 2.5];
        // The first shot is due at 0.3 + 0.2 = 0.5 s, and a burst repeats after 1 + 3 * 0.2 = 1.6
        // s. The third burst would start at 3.7 s, well after the last step, so exactly six shots
        // are due.
        Assert.Equal(instants.Length, times.Count);
        // The allowance grows from 2/64 s for the first shot to 7/64 s for the sixth, since
        // lateness adds up. A shot before its instant is never accepted.
        for (int i = 0; i < instants.Length; i++)
            Assert.InRange(times[i], instants[i], instants[i] + (i + 2) / 64.0);
    }

    [Fact]
    public void A_shot_leaves_the_muzzle_along_the_guns_own_forward_and_sets_Shoot()
    {
        // The muzzle is turned a further 90 degrees, so its forward differs from the gun's. If the
        // bullet followed the muzzle, the X of its direction would be 0 and not 1.
        var (w, gun, rec) = Build(g => g._bulletCreationTr!.LocalRotation = MathQ.Yaw(90f), yaw: 90f);
        using var _ = w;
        w.Step(29); // the first shot comes at 0.5 s, the second at 0.7 s
        var shot = Assert.Single(rec.Shots);
        // The gun's yaw of 90 degrees swings the muzzle's offset of 0.8 from z to x, while its
        // height of 0.5 stays.
        Assert.Equal(0.8f, shot.Position.X, 4);
        Assert.Equal(0.5f, shot.Position.Y, 4);
        Assert.Equal(Vector3.UnitX.X, shot.Bullet.Direction.X, 4); // the gun's forward, not the turned muzzle's
        Assert.True(gun._animator!.WasTriggerSet("Shoot"));
    }

    [Fact]
    public void Nothing_fires_and_no_timer_runs_while_the_level_is_not_running_normally()
    {
        var (w, gun, rec) = Build();
        using var _ = w;
        w.Step(30); // first shot at 0.5 s
        Assert.Single(rec.Shots);
        // Catching the cat ends normal running in the middle of a burst, with two shots still to
        // come.
        w.World.Cat.SetCatched();
        float counter = gun.TimeCounter;
        w.Step(70);
        Assert.Single(rec.Shots);
        // Exact equality is meant: the counter must stand still, not merely fail to reach its
        // limit.
        Assert.Equal(counter, gun.TimeCounter);
    }

    [Fact]
    public void An_inactive_gun_never_fires()
    {
        var (w, gun, rec) = Build(g => g._isActive = false);
        using var _ = w;
        w.Step(200);
        Assert.Empty(rec.Shots);
    }

    [Fact]
    public void The_shipped_gun_fires_real_bullets_that_fly_from_its_muzzle()
    {
        var content = ContentLibrary.Open(GameContent.FindFolder(new RuntimeOptions())!, GameContent.Assemblies);
        using var w = new BulletWorld();
        // The layer table goes into the physics before the gun is placed and stepped, so bullets
        // meet other objects by the rules of the content.
        content.ApplyLayers(w.Runtime.Physics);
        var go = content.GetPrefab("AutomaticGun").Instantiate(w.Level, new Vector3(0f, 0f, -3f), MathQ.Yaw(0f));
        w.Step(30);
        var bullets = w.Runtime.Scenes.FindAll<Sneakpaw.Game.Mechanisms.Bullets.CannonBullet>();
        Assert.Single(bullets);
        Assert.Equal(Vector3.UnitZ, bullets[0].Direction);
        Assert.False(bullets[0].CanHitCat);
        // The muzzle is 0.8 ahead of the gun at z = -3, so a bullet beyond -2.2 has already flown
        // on from where it was created.
        Assert.True(bullets[0].Transform.Position.Z > -3f + 0.8f);
        Assert.True(go.GetComponent<AutomaticGun>()!._animator!.WasTriggerSet("Shoot"));
    }

    [Fact]
    public void Content_with_no_shots_in_a_burst_is_refused()
    {
        var folder = TestRuntime.NewFolder();
        try
        {
            var shipped = GameContent.FindFolder(new RuntimeOptions())!;
            // Builds a small content folder with the layers, the level rules and one prefab whose
            // only setting is the forbidden zero.
            Directory.CreateDirectory(Path.Combine(folder, "prefabs"));
            File.Copy(Path.Combine(shipped, "layers.yaml"), Path.Combine(folder, "layers.yaml"));
            File.Copy(Path.Combine(shipped, "level-rules.yaml"), Path.Combine(folder, "level-rules.yaml"));
            File.WriteAllText(Path.Combine(folder, "prefabs", "Jammed.yaml"), "components:\n  AutomaticGun: { _numOfShotsInABurst: 0 }\n");
            var content = ContentLibrary.Open(folder, GameContent.Assemblies);
            // The folder is opened outside this check, so an error while opening fails the test
            // and cannot pass for the expected refusal. The message has to name the field, so that
            // the faulty setting can be found.
            var e = Assert.Throws<ContentException>(() => content.FindPrefab("Jammed")!.Validate());
            Assert.Contains("_numOfShotsInABurst", e.Message, StringComparison.Ordinal);
        }
        finally { TestRuntime.DeleteFolder(folder); }
    }
}
