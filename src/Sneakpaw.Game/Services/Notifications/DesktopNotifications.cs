/*
 * Adapts the service in this namespace to the game's notification interfaces. The notification
 * class is a thin view whose properties read and write one NotificationRecord, and the platform
 * hands that record to the service when it is scheduled. In the other direction, the service's
 * event is turned into a game notification and raised to the platform's own subscribers. The
 * platform registers its channels and subscribes on construction, and stays subscribed until it is
 * disposed.
 */
namespace Tolvek.Notifications;

/// <summary>A notification of the desktop platform, over one record of <see cref="LocalNotificationService"/>.</summary>
public sealed class DesktopGameNotification : IGameNotification
{
    /// <summary>
    /// Starts without a channel, unlike CreateNotification, which fills in the platform's default
    /// one.
    /// </summary>
    public DesktopGameNotification() : this(new NotificationRecord(), null, "") { }

    /// <summary>
    /// Keeps the given record itself, so later property writes change that very object.
    /// </summary>
    internal DesktopGameNotification(NotificationRecord record, int? id, string channel)
    {
        Record = record;
        Id = id;
        DeliveredChannel = channel;
    }

    internal NotificationRecord Record { get; }

    /// <summary>The channel the notification is sent on; <see cref="Group"/> is the same value.</summary>
    public string DeliveredChannel { get; set; }
    /// <summary>
    /// Null until the caller picks an id or ScheduleNotification stores the one the service gave
    /// out.
    /// </summary>
    public int? Id { get; set; }
    public bool Scheduled { get; internal set; }

    public string? Title { get => Record.Title; set => Record.Title = value; }
    public string? Body { get => Record.Text; set => Record.Text = value; }
    /// <summary>The desktop shows no subtitle: reads as none, writes are ignored.</summary>
    public string? Subtitle { get => null; set { } }
    public string? Group { get => DeliveredChannel; set => DeliveredChannel = value ?? ""; }
    public int? BadgeNumber
    {
        // The record marks "no number" with -1, so writing -1 also reads back as null, while 0
        // stays a real number.
        get => Record.Number == -1 ? null : Record.Number;
        set => Record.Number = value ?? -1;
    }
    public string? SmallIcon { get => Record.SmallIcon; set => Record.SmallIcon = value; }
    public string? LargeIcon { get => Record.LargeIcon; set => Record.LargeIcon = value; }

    public DateTime? DeliveryTime
    {
        get => Record.FireTimeUtc;
        set
        {
            if (value == null) throw new ArgumentNullException(nameof(value));
            // The game passes UTC instants; a local time is turned into one here, at the edge.
            var t = value.Value;
            // Only a Local time is shifted: 10:00 local at two hours ahead of UTC is stored as
            // 08:00. An Unspecified 10:00 is taken as UTC already and keeps its digits.
            Record.FireTimeUtc = t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : DateTime.SpecifyKind(t, DateTimeKind.Utc);
        }
    }
}

/// <summary>The notification layer on the desktop: channels, pending and delivered reminders in notifications.json.</summary>
public sealed class DesktopNotificationsPlatform : IGameNotificationsPlatform<DesktopGameNotification>, IDisposable
{
    private readonly LocalNotificationService _service;
    private readonly Action<NotificationRecord, int, string, bool> _onReceived;

    public DesktopNotificationsPlatform(LocalNotificationService service, params GameNotificationChannel[] channels)
    {
        ArgumentNullException.ThrowIfNull(service);
        ArgumentNullException.ThrowIfNull(channels);
        _service = service;
        DefaultChannelId = "";
        for (int i = 0; i < channels.Length; i++)
        {
            var c = channels[i];
            _service.RegisterChannel(c.Id, c.Name, c.Description, (int)c.Style);
            // The first channel given becomes the default; with no channels the default stays an
            // empty id.
            if (i == 0) DefaultChannelId = c.Id;
        }
        _onReceived = OnServiceReceived;
        _service.NotificationReceived += _onReceived;
    }

    public event Action<IGameNotification>? NotificationReceived;

    public string DefaultChannelId { get; }

    public DesktopGameNotification CreateNotification() => new(new NotificationRecord(), null, DefaultChannelId);
    IGameNotification? IGameNotificationsPlatform.CreateNotification() => CreateNotification();

    public void ScheduleNotification(DesktopGameNotification notification) => ScheduleNotification((IGameNotification)notification);

    public void ScheduleNotification(IGameNotification gameNotification)
    {
        ArgumentNullException.ThrowIfNull(gameNotification);
        if (gameNotification is not DesktopGameNotification n)
            throw new InvalidOperationException("Notification provided to ScheduleNotification isn't a DesktopGameNotification.");
        // A notification that has an id replaces the pending one with that id, so scheduling the
        // same object twice moves its reminder instead of adding a second.
        if (n.Id is { } id) _service.SendNotificationWithExplicitId(n.Record, n.DeliveredChannel, id);
        else n.Id = _service.SendNotification(n.Record, n.DeliveredChannel);
        // Reached only when the service accepted the record; one without a delivery time throws
        // before this.
        n.Scheduled = true;
    }

    public void CancelNotification(int notificationId) => _service.CancelScheduledNotification(notificationId);
    public void DismissNotification(int notificationId) => _service.CancelDisplayedNotification(notificationId);
    public void CancelAllScheduledNotifications() => _service.CancelAllScheduledNotifications();
    public void DismissAllDisplayedNotifications() => _service.CancelAllDisplayedNotifications();
    public void OnForeground() { }
    public void OnBackground() { }

    private void OnServiceReceived(NotificationRecord record, int id, string channel, bool whileAway)
    {
        var handlers = NotificationReceived;
        if (handlers == null) return;
        // The service passes its own stored record, so subscribers get a copy they can change
        // without altering the delivered list.
        handlers(new DesktopGameNotification(record.Copy(), id, channel) { Scheduled = true });
    }

    /// <summary>
    /// Ends only this subscription; the service keeps running, and pending reminders stay
    /// scheduled.
    /// </summary>
    public void Dispose() => _service.NotificationReceived -= _onReceived;
}
