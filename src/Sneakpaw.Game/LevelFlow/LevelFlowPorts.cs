namespace Sneakpaw.Game.LevelFlow;

// What the level flow needs from systems that live elsewhere in the main scene. Each one is
// looked up when it is needed; a main scene without it simply skips that step.

/// <summary>A prepared bundle of effects (shake, particles, sound, rumble) played with one call.</summary>
public interface IFeedbackPlayer
{
    void PlayFeedbacks();
}

/// <summary>Named sound groups of the sound manager.</summary>
public interface ISoundGroupPlayer
{
    void Play(string groupName);
    void StopAllInstances(string groupName);
}

public enum ProgressEvent
{
    Start,
    Fail,
    Complete,
}

/// <summary>Level progression analytics.</summary>
public interface ILevelProgressTracker
{
    void TrackProgress(ProgressEvent progressEvent, int levelLogicalIndex);

    /// <summary>Told when a level has loaded, before it can be played: whatever its events need can be made now.</summary>
    void PrepareLevel(int levelLogicalIndex) { }
}

/// <summary>The rewarded-ad services: started once, asked to preload after every level load.</summary>
public interface ILevelAdServices
{
    void Initialize();
    void Preload();
}

/// <summary>The store review gate, told about each level that starts.</summary>
public interface ILevelReviewGate
{
    void OnLevelFinished(int level);
}

/// <summary>The moment of a won level (confetti, a jump of the cat); runs beside the flow, adds no delay.</summary>
public interface ILevelWinCelebration
{
    void Celebrate();
}

/// <summary>Tells whether a trail was picked up in the level just played.</summary>
public interface IPreviewTrailSource
{
    bool HasPreviewTrail { get; }
}

/// <summary>The skin progress bar that fills over finished levels.</summary>
public interface ISkinProgression
{
    void AddProgress();
}

/// <summary>A screen the level flow opens and closes.</summary>
public interface ILevelScreen
{
    void Show();
    void CloseWithDefaultDelay();
}

public interface IMainMenuScreen : ILevelScreen
{
    /// <summary>The menu is on screen (until its close has finished).</summary>
    bool IsOpen { get; }

    /// <summary>The start button was clicked.</summary>
    event Action? StartClicked;
}

public interface IInGameHudScreen : ILevelScreen
{
    void SetLevelNumber(int number);
}

public interface ILevelFailScreen : ILevelScreen
{
    void SetCatImage(int index);
    /// <summary>Says the level could not be loaded instead of that it was lost.</summary>
    void SetLoadError(bool isLoadError);
    /// <summary>The next (retry) button was clicked.</summary>
    event Action? NextClicked;
    /// <summary>Names what ended the level (the cat's state when it failed).</summary>
    void SetCause(Cats.CatState cause) { }
}

public interface ISkinProgressScreen : ILevelScreen
{
    event Action? Event_OnStartNextLevel;
}

public interface ITrailClaimScreen : ILevelScreen
{
    event Action? Event_Finish;
}

/// <summary>A screen that covers a level while it is open (the cosmetics menu): nothing can end the level under it.</summary>
public interface ILevelCover
{
    bool IsOpen { get; }
}

public interface IGameFinishScreen : ILevelScreen
{
}
