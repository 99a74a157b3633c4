namespace Sneakpaw.Game.Audio;

/// <summary>
/// Every sound the game's code plays or stops by name; content/sounds.yaml defines each one (a
/// test checks it). Sounds that levels name (a mechanism's authored sfx field) are not listed
/// here: content validation checks those against the same file.
/// </summary>
public static class SoundNames
{
    /// <summary>The hum of a live electric floor; the level flow stops it when a level ends or starts.</summary>
    public const string ElectricLoop = "electric_loop";
    /// <summary>An interface click (the drawing showcase's buttons).</summary>
    public const string Click = "click";

    // The level flow's feedback players.
    public const string LevelStart = "whoosh";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string ElectricShock = "zap";
    public const string ObjectDrop = "thud";
    public const string TankBulletCreate = "shot";
    public const string TankBulletDestroy = "pop";

    // The prize wheel's animator: the spin starts, the pointer passes a peg, the prize is won.
    public const string WheelStarted = "whoosh";
    public const string WheelTick = "tick";
    public const string WheelWin = "win";

    // Tutorial steps: a new hint appears.
    public const string HintShow = "hint";

    // What the game plays from watching the level (GameSounds).
    public const string CatStep = "cat_step";
    public const string GuardStep = "guard_step";
    /// <summary>The guard's "!" when it sees the cat.</summary>
    public const string Alert = "alert";
    /// <summary>A breath out when the cat slips away from the edge of a guard's view.</summary>
    public const string NearMiss = "breath";
    /// <summary>A block knocked out of a breakable wall.</summary>
    public const string WallCrack = "crack";
    /// <summary>A trail picked up in the level.</summary>
    public const string Pickup = "pickup";
    /// <summary>The belt under the cat, while it rides one.</summary>
    public const string BeltHum = "belt_hum";

    // The screens: the pointer comes over a button, the keyboard focus moves.
    public const string UiHover = "hover";
    public const string UiFocus = "focus";
}
