using System.Globalization;
using Sneakpaw.Engine.UI;
using Tolvek.Notifications;

namespace Sneakpaw.Game.Services.Notifications;

/// <summary>
/// The desktop's notification banner: a reminder delivered while the game runs slides in at the
/// top for a few real seconds; those that came due while the game was closed show together
/// under "While you were away" on the first frame.
/// </summary>
public sealed class NotificationToast : Behaviour
{
    public const float ShowSeconds = 4.5f;
    public const float FadeSeconds = 0.25f;

    public CanvasGroup? group;
    public Text? headerText, titleText, bodyText;
    public string whileAwayText = "While you were away";
    public string moreFormat = "and {0} more";

    private readonly List<(string? Title, string? Body, bool WhileAway)> _queue = new();
    private Action<NotificationRecord, int, string, bool>? _onReceived;
    private LocalNotificationService? _service;
    private float _shownFor = -1f;

    /// <summary>True while a toast is on screen.</summary>
    public bool IsShowing => _shownFor >= 0f;
    public string? CurrentTitle => IsShowing ? titleText?.Value : null;
    public string? CurrentHeader => IsShowing ? headerText?.Value : null;

    protected override void Awake()
    {
        _service = LocalNotificationService.Of(Runtime);
        _onReceived = (record, _, _, whileAway) => _queue.Add((record.Title, record.Text, whileAway));
        _service.NotificationReceived += _onReceived;
        if (group != null) group.Alpha = 0f;
    }

    protected override void OnDestroy()
    {
        if (_service != null && _onReceived != null) _service.NotificationReceived -= _onReceived;
    }

    protected override void Update()
    {
        if (_shownFor < 0f)
        {
            if (_queue.Count > 0) ShowNext();
            return;
        }
        _shownFor += Time.UnscaledDeltaTime;
        float alpha = _shownFor < FadeSeconds ? _shownFor / FadeSeconds
            : _shownFor > ShowSeconds - FadeSeconds ? (ShowSeconds - _shownFor) / FadeSeconds : 1f;
        if (group != null)
        {
            group.Alpha = Math.Clamp(alpha, 0f, 1f);
            Transform.LocalPosition = new Vector3(0f, 60f * (1f - group.Alpha), 0f);
        }
        if (_shownFor >= ShowSeconds)
        {
            _shownFor = -1f;
            if (group != null) group.Alpha = 0f;
        }
    }

    private void ShowNext()
    {
        var first = _queue[0];
        int count = 1;
        if (first.WhileAway)
        {
            // Everything that came due while the game was closed goes in one banner, the latest on top.
            while (count < _queue.Count && _queue[count].WhileAway) count++;
            first = _queue[count - 1];
        }
        _queue.RemoveRange(0, count);
        if (headerText != null) headerText.Value = first.WhileAway ? whileAwayText : "";
        if (titleText != null) titleText.Value = first.Title ?? "";
        if (bodyText != null)
            bodyText.Value = count > 1 ? string.Format(CultureInfo.CurrentCulture, moreFormat, count - 1) : first.Body ?? "";
        _shownFor = 0f;
    }
}
