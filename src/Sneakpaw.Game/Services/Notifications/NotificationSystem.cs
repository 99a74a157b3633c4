using System.Collections;
using Sneakpaw.Engine.Routines;
using Tolvek.Notifications;

namespace Sneakpaw.Game.Services.Notifications;

/// <summary>
/// Keeps four come-back reminders scheduled: 24, 48, 72 and 128 hours after the game last ran.
/// While the game runs the schedule is renewed every <see cref="notificationDelay"/> seconds of
/// game time; coming back to the foreground removes pending and delivered reminders.
/// </summary>
public sealed class NotificationSystem : Behaviour
{
    public enum TimeType { Seconds = 0, Minutes = 1, Hours = 2, Days = 3 }

    public sealed class ScheduleNotification
    {
        public string Title = "";
        public string Message = "";
        public TimeType TimeType;
        /// <summary>
        /// Counted in TimeType units from the moment of scheduling; fractions work, so 1.5 with
        /// Hours is 90 minutes.
        /// </summary>
        public double Time;
        /// <summary>
        /// Stays null until the entry is first scheduled with a platform present; later renewals
        /// overwrite the same object.
        /// </summary>
        internal IGameNotification? Reusable;
    }

    public const int notificationDelay = 15;
    public const string _channel = "game.notifications";
    public const string SmallIcon = "icon_0";
    public const string LargeIcon = "icon_1";

    public IGameNotificationsPlatform? NotificationsPlatform { get; private set; }

    /// <summary>The executing runtime's system, set when it was created; none without one; throws outside a running frame.</summary>
    public static NotificationSystem? Instance => GameRuntime.RequireExecuting("NotificationSystem.Instance").Singletons.Get<NotificationSystem>();

    public List<ScheduleNotification> _scheduledNotifications = new();
    /// <summary>
    /// Starts true, so ScheduleAllNotifications does nothing until a first CancelAllNotifications
    /// has cleared it.
    /// </summary>
    public bool _sheduled = true;

    private readonly WaitForSeconds _wait = new(notificationDelay);

    protected override void Awake()
    {
        var text = Localization.Of(Runtime);
        // Texts keep the language of the start.
        _scheduledNotifications.Add(Reminder(text, "Headline PN 24 hours", "Text PN 24 hours", 24));
        _scheduledNotifications.Add(Reminder(text, "Headline PN 48 hours", "Text PN 48 hours", 48));
        _scheduledNotifications.Add(Reminder(text, "Headline PN 72 hours", "Text PN 72 hours", 72));
        // The terms say 120 hours; the reminder has always come at 128.
        _scheduledNotifications.Add(Reminder(text, "Headline PN 120 hours", "Text PN 120 hours", 128));
        // Has to come before the routine starts, because Schedule drops every request while the
        // platform is null.
        NotificationsPlatform = CreatePlatform();
        Runtime.Singletons.Set(this);
        StartRoutine(AutoSchedule());
    }

    protected override void OnDestroy()
    {
        (NotificationsPlatform as IDisposable)?.Dispose();
        Runtime.Singletons.Clear(this);
    }

    private static ScheduleNotification Reminder(Localization text, string title, string message, double hours)
        => new() { Title = text.Get(title), Message = text.Get(message), TimeType = TimeType.Hours, Time = hours };

    private IGameNotificationsPlatform CreatePlatform()
        => new DesktopNotificationsPlatform(LocalNotificationService.Of(Runtime),
            new GameNotificationChannel(_channel, "Game Notifications", "Notifications related to the game"));

    private IEnumerator AutoSchedule()
    {
        // A requested quit ends the loop without another cancel, so the loop leaves the latest
        // pass's reminders pending.
        while (!Runtime.QuitRequested)
        {
            // Clears the flag; without this the next call would return at once and the times would
            // never move on. A pass at 10:00:00 sets the first reminder for 10:00:00 tomorrow, and
            // one 15 seconds later moves it to 10:00:15.
            CancelAllNotifications();
            ScheduleAllNotifications();
            yield return _wait;
        }
    }

    /// <param name="deliveryTime">a UTC instant</param>
    public void ScheduleNewNotification(string title, string body, DateTime deliveryTime)
        => Schedule(NotificationsPlatform?.CreateNotification(), title, body, deliveryTime);

    // The platform copies what it schedules, so the reminders renewed every few seconds reuse one
    // notification each; a fresh id each time, as a new notification would get.
    private void Schedule(IGameNotification? n, string title, string body, DateTime deliveryTime)
    {
        var platform = NotificationsPlatform;
        // Both callers pass null when there is no platform, so the request is dropped without an
        // error.
        if (n == null || platform == null) return;
        n.Id = null;
        n.Title = title;
        n.Body = body;
        n.Group = _channel;
        n.DeliveryTime = deliveryTime;
        n.SmallIcon = SmallIcon;
        n.LargeIcon = LargeIcon;
        platform.ScheduleNotification(n);
    }

    public void ScheduleNewNotification(ScheduleNotification n)
    {
        ArgumentNullException.ThrowIfNull(n);
        var now = Runtime.Clock.UtcNow;
        DateTime when;
        switch (n.TimeType)
        {
            case TimeType.Seconds: when = now.AddSeconds(n.Time); break;
            case TimeType.Minutes: when = now.AddMinutes(n.Time); break;
            case TimeType.Hours: when = now.AddHours(n.Time); break;
            case TimeType.Days: when = now.AddDays(n.Time); break;
            // A value outside the enum schedules nothing and raises no error.
            default: return;
        }
        Schedule(n.Reusable ??= NotificationsPlatform?.CreateNotification(), n.Title, n.Message, when);
    }

    public void ScheduleAllNotifications()
    {
        // A pause that finds the flag set keeps the times of the last renewal instead of counting
        // afresh.
        if (_sheduled) return;
        _sheduled = true;
        for (int i = 0; i < _scheduledNotifications.Count; i++) ScheduleNewNotification(_scheduledNotifications[i]);
    }

    public void CancelAllNotifications()
    {
        // Cleared even without a platform: the flag follows the calls, not what the platform
        // holds.
        _sheduled = false;
        var platform = NotificationsPlatform;
        if (platform == null) return;
        platform.DismissAllDisplayedNotifications();
        platform.CancelAllScheduledNotifications();
    }

    public void Pause() => ScheduleAllNotifications();
    public void Resume() => CancelAllNotifications();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) ScheduleAllNotifications();
        else CancelAllNotifications();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        // Focus changes touch the reminders only in development builds; in others
        // OnApplicationPause handles leaving and returning.
        if (!Runtime.IsDevelopmentBuild) return;
        if (focused) CancelAllNotifications();
        else ScheduleAllNotifications();
    }
}
