/*
 * Checks what the level flow's feedback does to sound, gamepad rumble, particles and camera in the
 * real main scene. The constructor plays up to Level_1 and notes how often the gamepad has rumbled
 * by then. Tests trigger feedback through the controller or the cat and read the result from the
 * harness's recording sound and rumble backends, and from the CameraShake on the main camera.
 * Sounds and rumbles are recorded during the call, while the shake needs steps to move the camera.
 */
using Sneakpaw.Game.Audio;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Feedback;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.Feedbacks;

/// <summary>The level flow's feedback players in the real main scene.</summary>
public sealed class FeedbackPlayerTests : IDisposable
{
    private readonly GameHarness _h = new();

    // The level start rumbles too; counts below are from after it.
    private readonly int _rumblesAtStart;

    public FeedbackPlayerTests()
    {
        _h.StepUntilPlaying("Level_1");
        _rumblesAtStart = Rumble.Count;
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The cast relies on the harness running with recording backends, whose counters the tests
    /// read; a real backend would make it throw.
    /// </summary>
    private RecordingSoundBackend Sound => (RecordingSoundBackend)SoundManager.Of(_h.Runtime).Backend;
    private RecordingGamepadRumble Rumble => (RecordingGamepadRumble)GamepadRumble.Of(_h.Runtime);
    private Camera MainCamera => RenderRegistry.Of(_h.Runtime).MainCamera!;

    /// <summary>
    /// Time scale is set to 0 before the cat is caught, so the whole shake has to run on unscaled
    /// time. The burst is compared with the cat in X and Z only, leaving height free.
    /// </summary>
    [Fact]
    public void The_lose_feedback_shakes_the_camera_in_real_time_bursts_at_the_cat_and_plays_its_sound()
    {
        var camera = MainCamera.Transform;
        var rest = camera.LocalPosition;
        var catPos = _h.CatPosition;
        var lose = (FeedbackPlayer)_h.Controller.loseFeedback!;
        _h.Runtime.Time.TimeScale = 0f;   // a frozen game still shakes and settles

        _h.Cat.SetCatched();
        Assert.Equal(1, Sound.PlayCount(SoundNames.Lose));
        Assert.Equal(1, Rumble.Count - _rumblesAtStart);
        Assert.True(lose.Particles!.ParticleCount > 0);
        Assert.True(Vector2.Distance(new Vector2(lose.Particles.Transform.Position.X, lose.Particles.Transform.Position.Z), new Vector2(catPos.X, catPos.Z)) < 0.01f);

        float largest = 0f;
        // A single frame may fall close to the rest position, so the largest offset over ten
        // frames is what must be visible yet within the amplitude.
        for (int i = 0; i < 10; i++)
        {
            _h.Step();
            largest = MathF.Max(largest, Vector3.Distance(camera.LocalPosition, rest));
        }
        Assert.True(largest > 0.02f, $"the camera moved at most {largest}");
        Assert.True(largest <= lose.ShakeAmplitude + 1e-4f);
        _h.Step(30);   // 0.6 s real time > 0.45 s shake
        var shake = MainCamera.GetComponent<CameraShake>()!;
        Assert.False(shake.IsShaking);
        // Exact equality is intended: the shake has to put the camera back on its rest position
        // and leave no drift behind.
        Assert.Equal(rest, camera.LocalPosition);
    }

    public static TheoryData<string, bool, string, bool> Operations => new()
    {
        { "shock", true, SoundNames.ElectricShock, true },
        { "drop", true, SoundNames.ObjectDrop, true },
        { "bullet create", true, SoundNames.TankBulletCreate, true },
        { "bullet create", false, SoundNames.TankBulletCreate, false },
        { "bullet destroy", true, SoundNames.TankBulletDestroy, true },
        { "bullet destroy", false, SoundNames.TankBulletDestroy, false },
    };

    /// <summary>
    /// Shock and drop take no haptics argument, so their flag is not read. For the bullet
    /// operations the flag governs rumble and camera shake together, while the sound plays either
    /// way.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_feedback_operation_plays_its_sound_group_and_haptics_only_when_asked(string operation, bool haptics, string sound, bool shakes)
    {
        var gc = _h.Controller;
        switch (operation)
        {
            case "shock": gc.PlayElectricShockFeedback(); break;
            case "drop": gc.PlayObjectDropFeedback(); break;
            case "bullet create": gc.PlayTankBulletCreateFeedback(haptics); break;
            default: gc.PlayTankBulletDestroyFeedback(haptics); break;
        }
        Assert.Equal(1, Sound.PlayCount(sound));
        Assert.Equal(shakes ? 1 : 0, Rumble.Count - _rumblesAtStart);
        // The pattern also gives false when the camera has no CameraShake yet, so a missing
        // component counts as not shaking.
        Assert.Equal(shakes, MainCamera.GetComponent<CameraShake>() is { IsShaking: true });
    }

    /// <summary>
    /// The weaker call is ignored although it would last longer (2 s against 1 s). A stronger one
    /// takes over at once, even with a shorter time.
    /// </summary>
    [Fact]
    public void A_weaker_shake_does_not_cut_a_stronger_one_short()
    {
        var shake = CameraShake.OnMainCamera(_h.Runtime)!;
        shake.Shake(0.3f, 1f);
        _h.Step(5);
        float before = shake.CurrentStrength;
        shake.Shake(0.05f, 2f);
        Assert.Equal(before, shake.CurrentStrength);
        shake.Shake(0.5f, 0.2f);
        Assert.Equal(0.5f, shake.CurrentStrength);
    }

    [Fact]
    public void Success_stops_the_electric_hum_and_plays_the_win_feedback()
    {
        // The hum is started by hand to have something to stop. PlayCount counts the sounds ever
        // started, PlayingCount those still running.
        SoundManager.Of(_h.Runtime).Play(SoundNames.ElectricLoop);
        Assert.Equal(1, Sound.PlayingCount(SoundNames.ElectricLoop));

        _h.Controller.SetCurrentLevelFinishedSuccessfully();
        Assert.Equal(0, Sound.PlayingCount(SoundNames.ElectricLoop));
        Assert.Equal(1, Sound.PlayCount(SoundNames.Win));
    }

    [Fact]
    public void Starting_a_level_plays_the_start_feedback_and_stops_the_hum()
    {
        // The first level's load already played it once.
        Assert.Equal(1, Sound.PlayCount(SoundNames.LevelStart));
        _h.Controller.SetCurrentLevelFinishedSuccessfully();
        _h.Step(3);
        // Started after the success call, which stops the hum itself; otherwise the last check
        // would not show that starting a level does so too.
        SoundManager.Of(_h.Runtime).Play(SoundNames.ElectricLoop);
        _h.Controller.StartSelectedLevel();
        Assert.Equal(2, Sound.PlayCount(SoundNames.LevelStart));
        Assert.Equal(0, Sound.PlayingCount(SoundNames.ElectricLoop));
    }
}
