/*
 * Checks sound in the shipped content and in play. The content tests open the library without a
 * game and compare its themes, layers and captions with the names in code and the localization
 * table. The play tests use a harness whose back end records what it is asked for, so music and
 * ticks are read from that record. The volume tests change settings or raw preferences and read
 * the group volumes from the sound manager; AudioMixSettings takes no runtime argument, so its
 * calls are made inside the runtime's Enter scope.
 */
using System.Reflection;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Content;
using Sneakpaw.Game.Audio;
using Sneakpaw.Game.Scenes;
using Sneakpaw.Game.Services.Settings;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.Audio;

/// <summary>The music the game asks for as it goes, and the player's sound settings, through the recording back end.</summary>
public sealed class GameAudioTests
{
    /// <summary>
    /// Opens the real content folder and returns its music table. MusicError is checked first, so a
    /// table that failed to load is reported as that and not as a row of missing themes.
    /// </summary>
    private static MusicTable ShippedMusic()
    {
        var lib = ContentLibrary.Open(GameContent.FindFolder(new RuntimeOptions())!, GameContent.Assemblies);
        Assert.Null(lib.MusicError);
        return lib.Music;
    }

    /// <summary>
    /// Builds the cases by reflection: each public string constant of MusicNames becomes one, so a
    /// theme name added there is tested without a change here. TensionLayer is left out because it
    /// names a layer inside a theme.
    /// </summary>
    public static TheoryData<string> Themes()
    {
        var data = new TheoryData<string>();
        foreach (var f in typeof(MusicNames).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.GetRawConstantValue() is string s && s != MusicNames.TensionLayer) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Each_theme_the_code_names_is_in_music_yaml(string theme) => Assert.True(ShippedMusic().Contains(theme), $"'{theme}' is not in music.yaml");

    [Fact]
    public void Every_level_theme_has_the_tension_layer_and_starts_it_silent()
    {
        var music = ShippedMusic();
        foreach (var lt in music.LevelThemes)
        {
            // SingleOrDefault gives null for a theme without the layer, which the next assertion
            // reports by name, and throws if a theme has the layer twice.
            var layer = music.Themes[music.IndexOf(lt.Theme)].Layers.SingleOrDefault(l => l.Name == MusicNames.TensionLayer);
            Assert.True(layer != null, $"{lt.Theme} has no tension layer");
            Assert.Equal(0f, layer.Level);
        }
    }

    [Fact]
    public void Every_caption_is_a_term_of_the_localization_table()
    {
        var lib = ContentLibrary.Open(GameContent.FindFolder(new RuntimeOptions())!, GameContent.Assemblies);
        var table = new Services.Localization();
        table.LoadFile(Services.Localization.PathIn(lib.Folder));
        var captions = lib.Sounds.All.Where(d => d.Caption != null).Select(d => d.Caption!).ToList();
        // Assert.All passes on an empty list, so three known captions are asked for first to prove
        // that the list was really filled.
        Assert.Contains("Guard alerted", captions);
        Assert.Contains("Shot fired", captions);
        Assert.Contains("Power on", captions);
        Assert.All(captions, c => Assert.True(table.Has(c), $"the caption \"{c}\" is not a term of localization.json"));
    }

    [Fact]
    public void The_title_has_its_theme_and_a_level_the_theme_of_its_block()
    {
        using var h = new GameHarness();
        var rec = Assert.IsType<RecordingSoundBackend>(SoundManager.Of(h.Runtime).Backend);
        h.Step(5);
        Assert.Equal(MusicNames.Title, rec.MusicTheme);
        h.StepUntilPlaying("Level_1");
        h.Step(2);
        // The expected theme is asked of the table and not written here, so giving level 1 another
        // theme in the content does not break the test.
        Assert.Equal(ShippedMusic().ThemeForLevel(1), rec.MusicTheme);
        Assert.Contains("music title bar", rec.Calls);
        Assert.Equal(0f, rec.MusicLayer(MusicNames.TensionLayer));
    }

    [Fact]
    public void A_focus_move_ticks_and_the_mouse_coming_onto_a_button_ticks_softly_once()
    {
        using var h = new GameHarness();
        var rec = Assert.IsType<RecordingSoundBackend>(SoundManager.Of(h.Runtime).Backend);
        h.Step(40);
        // Press and release are both reported before a step runs, and must still come out as one
        // focus move with one tick.
        h.Runtime.Controls.Report(Engine.Input.ControlButton.FocusNext, true);
        h.Runtime.Controls.Report(Engine.Input.ControlButton.FocusNext, false);
        h.Step(2);
        Assert.Equal(1, rec.PlayCount(SoundNames.UiFocus));

        var events = Engine.UI.EventSystem.Of(h.Runtime);
        events.ClearFocus();
        var play = h.MainMenu.UICtrl_BtnStart!;
        events.SetHoverPoint(GameHarness.CentreOf(play));
        h.Step(1);
        // Two units to the side is still the same button, so the count must stay at one: the tick
        // belongs to coming onto a button, not to moving across it.
        events.SetHoverPoint(GameHarness.CentreOf(play) + new Vector2(2f, 0f));
        h.Step(1);
        Assert.Equal(1, rec.PlayCount(SoundNames.UiHover));
        Assert.Same(play.GameObject, events.Hovered);
        // A null point puts the mouse over nothing. Hovered is cleared, and leaving the button
        // makes no further tick.
        events.SetHoverPoint(null);
        h.Step(1);
        Assert.Null(events.Hovered);
        Assert.Equal(1, rec.PlayCount(SoundNames.UiHover));
    }

    [Fact]
    public void Music_and_effects_volumes_and_captions_are_stored_and_applied_at_once()
    {
        using var h = new GameHarness();
        var sound = SoundManager.Of(h.Runtime);
        h.Step(2);
        using (h.Runtime.Enter())
        {
            Assert.Equal(AudioMixSettings.MusicVolumeDefault, AudioMixSettings.MusicVolumePercent);
            Assert.Equal(AudioMixSettings.EffectsVolumeDefault, AudioMixSettings.EffectsVolumePercent);
            Assert.False(AudioMixSettings.AreCaptionsOn);
            Assert.False(sound.Captions.Enabled);
            Assert.Equal(AudioMixSettings.Gain(AudioMixSettings.MusicVolumeDefault), sound.GroupVolume(MixerGroup.Music), 5);

            AudioMixSettings.SetMusicVolumePercent(30);
            // 140 is past the top. The preference read below holds 100, so the limit is applied
            // before storing and not just on reading.
            AudioMixSettings.SetEffectsVolumePercent(140);
            AudioMixSettings.SetCaptions(true);
        }
        // The fallback of -1 lies outside the range, so a volume that was not stored cannot pass
        // for a stored one.
        Assert.Equal(30, h.Prefs.GetInt(AudioMixSettings._musicVolumePercent, -1));
        Assert.Equal(100, h.Prefs.GetInt(AudioMixSettings._effectsVolumePercent, -1));
        Assert.Equal(AudioMixSettings.Gain(30), sound.GroupVolume(MixerGroup.Music), 5);
        Assert.Equal(1f, sound.GroupVolume(MixerGroup.Effects));
        Assert.Equal(1f, sound.GroupVolume(MixerGroup.Interface));
        Assert.True(sound.Captions.Enabled);
        sound.Play(SoundNames.Alert);
        // No step runs between the play and this check, so the caption has to be up as soon as
        // Play returns.
        Assert.True(sound.Captions.IsShowing("Guard alerted"));

        // The sound switch still silences all, and leaves the group volumes as they are.
        using (h.Runtime.Enter()) SettingsSystem.SetAudio(false);
        Assert.Equal(SoundManager.MinVolumeDb, sound.MasterVolumeDb);
        Assert.Equal(AudioMixSettings.Gain(30), sound.GroupVolume(MixerGroup.Music), 5);
    }

    [Fact]
    public void A_stored_volume_out_of_range_reads_within_it()
    {
        using var h = new GameHarness();
        h.Prefs.SetInt(AudioMixSettings._musicVolumePercent, -40);
        // Neither 0 nor 1: a captions flag of 2 must read as off.
        h.Prefs.SetInt(AudioMixSettings._captions, 2);
        h.Step(1);
        using (h.Runtime.Enter())
        {
            Assert.Equal(0, AudioMixSettings.MusicVolumePercent);
            Assert.False(AudioMixSettings.AreCaptionsOn);
            // The preferences were changed without the setters, so UpdateAudio is called to carry
            // the stored value over to the group volume checked below.
            h.Runtime.Scenes.FindFirst<SettingsSystem>()!.UpdateAudio();
        }
        Assert.Equal(0f, SoundManager.Of(h.Runtime).GroupVolume(MixerGroup.Music));
    }
}
