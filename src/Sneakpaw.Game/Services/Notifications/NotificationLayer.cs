namespace Tolvek.Notifications;

/// <summary>How loudly a channel's notifications arrive; the numbers are the service's importance levels.</summary>
public enum NotificationStyle
{
    None = 0,
    NoSound = 2,
    Default = 3,
    Popup = 4,
}

/// <summary>How much a notification shows on a locked screen.</summary>
public enum PrivacyMode
{
    Secret = -1,
    Private = 0,
    Public = 1,
}

/// <summary>A channel (group) that notifications are sent on.</summary>
public readonly record struct GameNotificationChannel
{
    public string Id { get; init; }
    public string Name { get; init; }
    public string Description { get; init; }
    public bool ShowsBadge { get; init; }
    public bool ShowLights { get; init; }
    public bool Vibrates { get; init; }
    public bool HighPriority { get; init; }
    public NotificationStyle Style { get; init; }
    public PrivacyMode Privacy { get; init; }
    public int[]? VibrationPattern { get; init; }

    /// <summary>A public pop-up channel that shows a badge and vibrates, without lights or a pattern.</summary>
    public GameNotificationChannel(string id, string name, string description)
        : this(id, name, description, NotificationStyle.Popup, true, false, true, false, PrivacyMode.Public, null) { }

    /// <param name="vibrationPattern">milliseconds; narrowed to 32 bits</param>
    public GameNotificationChannel(string id, string name, string description, NotificationStyle style, bool showsBadge, bool showLights,
        bool vibrates, bool highPriority, PrivacyMode privacy, long[]? vibrationPattern)
    {
        Id = id;
        Name = name;
        Description = description;
        Style = style;
        ShowsBadge = showsBadge;
        ShowLights = showLights;
        Vibrates = vibrates;
        HighPriority = highPriority;
        Privacy = privacy;
        if (vibrationPattern != null)
        {
            var pattern = new int[vibrationPattern.Length];
            for (int i = 0; i < pattern.Length; i++) pattern[i] = unchecked((int)vibrationPattern[i]);
            VibrationPattern = pattern;
        }
    }
}

/// <summary>One notification, before or after it is scheduled.</summary>
public interface IGameNotification
{
    int? Id { get; set; }
    string? Title { get; set; }
    string? Body { get; set; }
    string? Subtitle { get; set; }
    string? Group { get; set; }
    int? BadgeNumber { get; set; }
    /// <summary>When it is shown, as a UTC instant (a local time is converted on the way in).</summary>
    DateTime? DeliveryTime { get; set; }
    bool Scheduled { get; }
    string? SmallIcon { get; set; }
    string? LargeIcon { get; set; }
}

/// <summary>The device's local notification service, as the game sees it.</summary>
public interface IGameNotificationsPlatform
{
    event Action<IGameNotification>? NotificationReceived;
    IGameNotification? CreateNotification();
    void ScheduleNotification(IGameNotification gameNotification);
    void CancelNotification(int notificationId);
    void DismissNotification(int notificationId);
    void CancelAllScheduledNotifications();
    void DismissAllDisplayedNotifications();
    void OnForeground();
    void OnBackground();
}

/// <summary>A platform with its own notification type.</summary>
public interface IGameNotificationsPlatform<TNotificationType> : IGameNotificationsPlatform where TNotificationType : IGameNotification
{
    new TNotificationType CreateNotification();
    void ScheduleNotification(TNotificationType notification);
}
