using Sneakpaw.Engine.Audio;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.Audio;

public sealed partial class GameAudio
{
    private bool _wasRunning;
    private int _levelAtStart = -1;
    private bool _alarmRaised;
    private bool _failScreenWasOpen;

    /// <summary>What the music should be now: asked of the sound manager every frame, which lets a repeat pass.</summary>
    private void UpdateMusic(GameController gc, Cat? cat, bool running)
    {
        var sound = _sound!;
        // The "!" is the moment of the catch: the alarm goes at once and cuts the level's music.
        bool alarm = Runtime.Singletons.Get<CaughtCue>() is { IsShowing: true };
        if (alarm && !_alarmRaised)
        {
            sound.Play(SoundNames.Alert);
            sound.PlayMusic(MusicNames.Sting, MusicTiming.Now);
        }
        _alarmRaised = alarm;

        if (running)
        {
            if (!_wasRunning) _levelAtStart = gc.SelectedLevelIndex;
            if (!alarm && sound.Music.ThemeForLevel(gc.SelectedLevelIndex + 1) is { } theme) sound.PlayMusic(theme, MusicTiming.NextBeat);
        }
        else if (_wasRunning && !gc.IsWaitingForPlayer)
        {
            if (gc.SelectedLevelIndex != _levelAtStart) sound.PlayMusic(MusicNames.Win, MusicTiming.NextBeat);
            // A catch has its alarm; the motif follows with the fail screen.
            else if (cat != null && cat.CurState is CatState.Electrized or CatState.HitByBullet) sound.PlayMusic(MusicNames.Fail, MusicTiming.NextBeat);
            else if (sound.MusicTheme != MusicNames.Sting) sound.StopMusic(MusicTiming.NextBar);
        }
        // A pause (a card over the level) keeps the level's state: the run goes on after it.
        if (running || !gc.IsWaitingForPlayer || gc._uiGroup_MainMenu is { IsOpen: true }) _wasRunning = running;

        bool failScreen = gc._uiGroupLevelFail is Behaviour { IsActiveAndEnabled: true };
        if (failScreen && !_failScreenWasOpen && sound.MusicTheme == MusicNames.Sting) sound.PlayMusic(MusicNames.Fail, MusicTiming.NextBeat);
        _failScreenWasOpen = failScreen;

        if (gc._uiGroup_MainMenu is { IsOpen: true }) sound.PlayMusic(MusicNames.Title, MusicTiming.NextBar);

        float target = running && !alarm ? FanProximity.Closeness(NearestFanDistance, _tensionReach) : 0f;
        float dt = Runtime.Time.UnscaledDeltaTime;
        float tau = target > Tension ? _tensionRiseSeconds : _tensionFallSeconds;
        Tension += (target - Tension) * (1f - MathF.Exp(-dt / MathF.Max(1e-3f, tau)));
        sound.SetMusicLayer(MusicNames.TensionLayer, Tension);
    }
}
