namespace Sneakpaw.Game.Services.Ads;

/// <summary>What a rewarded-ad request reports to its caller. Only <see cref="Success"/> grants a reward.</summary>
public enum AdResults
{
    Success = 0,
    /// <summary>Reserved; no path delivers it.</summary>
    Timeout = 1,
    /// <summary>Reserved; no path delivers it.</summary>
    Aborted = 2,
    Fail = 3,
}
