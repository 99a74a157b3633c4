using System.Text.Json.Serialization;

namespace Sneakpaw.Game.Save;

/// <summary>
/// The player's meta progress. The JSON keys are the field names in declaration order; keys a
/// stored text lacks keep these defaults, keys this record lacks are dropped.
/// </summary>
public sealed class SaveFileData
{
    [JsonPropertyOrder(1)] public List<bool> CosmeticsUnlockStatus = [true, true];
    [JsonPropertyOrder(2)] public int SelectedSkinIndex;
    [JsonPropertyOrder(3)] public int SelectedTrailIndex;
    [JsonPropertyOrder(4)] public int LastPreviewedTrailIndex;
    [JsonPropertyOrder(5)] public bool HasFreeSpin = true;
    [JsonPropertyOrder(6)] public bool OutOfUnlockWasSent;
    [JsonPropertyOrder(7)] public int NextUnlockIndex;
    [JsonPropertyOrder(8)] public int UnlockProgress;
    [JsonPropertyOrder(9)] public bool ReviewWasShown;
    [JsonPropertyOrder(10)] public int LastTrailPickUpLevelIndex = -1;
    /// <summary>When the skin deal was last offered, as a UTC file time.</summary>
    [JsonPropertyOrder(11)] public long lastOffer;
    [JsonPropertyOrder(12)] public bool LastOfferTaken;
    [JsonPropertyOrder(13)] public int OfferSkinIndex = -1;
    [JsonPropertyOrder(14)] public bool AppWasOpenedBefore;

    /// <summary>
    /// The record with its defaults and no date: the last offer is the earliest file time, which lets
    /// the first deal come at once. The deserialiser uses it, so a stored record reads the same
    /// whoever reads it and whenever; it reads no clock.
    /// </summary>
    public SaveFileData() { }

    /// <summary>A fresh record whose last offer lies one day before <paramref name="nowUtc"/>, so the first deal need not wait.</summary>
    public SaveFileData(DateTime nowUtc) => lastOffer = nowUtc.AddDays(-1).ToFileTimeUtc();

    /// <summary><see cref="lastOffer"/> as a local date-time; a stored value no date can hold reads as the earliest file time.</summary>
    [JsonIgnore]
    public DateTime LastOffer
    {
        get
        {
            try { return DateTime.FromFileTime(lastOffer); }
            catch (ArgumentOutOfRangeException) { return DateTime.FromFileTimeUtc(0).ToLocalTime(); }
        }
        set => lastOffer = value.ToFileTime();
    }
}
