namespace Sneakpaw.Game.Services.Settings;

/// <summary>A store review that can be shown once its ticket is ready.</summary>
public interface IReview
{
    bool IsReady { get; }
    void Show();
}
