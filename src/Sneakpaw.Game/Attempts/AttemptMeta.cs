using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Save;

namespace Sneakpaw.Game.Attempts;

/// <summary>
/// What the main scene keeps about a level that the level itself reads back: the trail picked up
/// in it (the pick-up is gone once taken, and the cat wears the preview). Taken when an attempt
/// begins and put back when play goes back into it, so a rewound level has its pick-up again.
/// </summary>
public readonly record struct AttemptMeta(bool Known, int LastTrailPickUpLevelIndex, int LastPreviewedTrailIndex, Trail? PreviewTrail)
{
    /// <summary>Reads the executing runtime's save record and cosmetics.</summary>
    public static AttemptMeta Capture()
    {
        var record = SaveGameSystem.HasInstance ? SaveGameSystem.Data : null;
        var cosmetics = CosmeticsSystem.HasInstance ? CosmeticsSystem.Instance : null;
        if (record == null && cosmetics == null) return default;
        return new AttemptMeta(true, record?.LastTrailPickUpLevelIndex ?? -1, record?.LastPreviewedTrailIndex ?? -1, cosmetics?.PreviewTrail);
    }

    /// <summary>Puts it back (saving the record when it changed).</summary>
    public void Restore()
    {
        if (!Known) return;
        var record = SaveGameSystem.HasInstance ? SaveGameSystem.Data : null;
        if (record != null && (record.LastTrailPickUpLevelIndex != LastTrailPickUpLevelIndex || record.LastPreviewedTrailIndex != LastPreviewedTrailIndex))
        {
            record.LastTrailPickUpLevelIndex = LastTrailPickUpLevelIndex;
            record.LastPreviewedTrailIndex = LastPreviewedTrailIndex;
            SaveGameSystem.Save();
        }
        if (CosmeticsSystem.HasInstance && !ReferenceEquals(CosmeticsSystem.Instance.PreviewTrail, PreviewTrail))
            CosmeticsSystem.Instance.SetPreviewTrail(PreviewTrail);
    }
}
