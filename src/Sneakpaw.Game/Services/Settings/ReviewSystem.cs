using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Save;

namespace Sneakpaw.Game.Services.Settings;

/// <summary>Asks for a store review once per save record, when the level with index <see cref="levelThreshold"/> loads.</summary>
public sealed class ReviewSystem : SingletonBehaviour<ReviewSystem>, ILevelReviewGate
{
    public const string Log_ShowReview = "Show Review";

    /// <summary>The level index at which the review is requested (the fourth level).</summary>
    public int levelThreshold = 3;
    public IReview? review;

    protected override void Awake()
    {
        base.Awake();
        review ??= new AndroidReview(OutsideServices.Of(Runtime).Review, Runtime.Log);
    }

    public void OnLevelFinished(int level)
    {
        if (!CanShowReview(level)) return;
        Runtime.Log.Info(Log_ShowReview);
        review!.Show();
        SaveGameSystem.Data!.ReviewWasShown = true;
        SaveGameSystem.Save();
    }

    public bool CanShowReview(int level)
        => level == levelThreshold
           && SaveGameSystem.HasInstance && SaveGameSystem.Data is { ReviewWasShown: false }
           && review is { IsReady: true };
}
