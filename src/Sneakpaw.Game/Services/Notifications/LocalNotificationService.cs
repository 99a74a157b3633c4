/*
 * Stores local notifications and turns them into events when their due time is reached on the
 * runtime's clock. Callers obtain the shared instance through Of, which loads the saved state and
 * queues what came due in the meantime, then registers the service to tick in the input phase.
 * Each tick delivers, announces and saves, in that order, so changes made by event handlers land
 * in the same frame's write. Entries travel by reference from the pending list to the delivered
 * list, while cancelled pending ones go to a pool for reuse. Without a data folder the service
 * works the same way but only in memory.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Storage;

namespace Tolvek.Notifications;

/// <summary>The service's copy of one notification.</summary>
public sealed class NotificationRecord
{
    public string? Title;
    public string? Text;
    public string? SmallIcon;
    public string? LargeIcon;
    /// <summary>
    /// Loading also falls back to -1 when the saved value is missing or is not a 32-bit integer.
    /// </summary>
    public int Number = -1;
    /// <summary>When it is due, UTC.</summary>
    public DateTime? FireTimeUtc;

    /// <summary>
    /// A shallow clone is enough here, because the fields are immutable strings and plain values.
    /// </summary>
    public NotificationRecord Copy() => (NotificationRecord)MemberwiseClone();

    /// <summary>Overwrites every field of <paramref name="to"/> with this record's.</summary>
    public void CopyTo(NotificationRecord to)
    {
        // A field added to this class must be added here as well. Copy picks it up by itself, but
        // a pooled entry filled through this method would keep the value of the notification it
        // held before.
        to.Title = Title;
        to.Text = Text;
        to.SmallIcon = SmallIcon;
        to.LargeIcon = LargeIcon;
        to.Number = Number;
        to.FireTimeUtc = FireTimeUtc;
    }
}

/// <summary>
/// The desktop's local notification service: registered channels, pending and delivered
/// notifications with their UTC delivery times, kept in notifications.json in the data folder.
/// A pending notification whose time has come is delivered (moved to the delivered list, logged,
/// and told to <see cref="NotificationReceived"/>); those that came due while the game was closed
/// are delivered when the service starts and told on the first frame, marked as while away.
/// <para>Changes are written once per frame, atomically; a file that cannot be read is kept aside
/// as notifications.json.corrupt-… and the service starts empty.</para>
/// </summary>
public sealed class LocalNotificationService : IRuntimeSystem, IDisposable
{
    public const string FileName = "notifications.json";

    private sealed class Channel
    {
        public string Id = "", Name = "", Description = "";
        public int Importance;
    }

    /// <summary>
    /// One notification in the pending or the delivered list. DeliveredUtc is null while it is
    /// pending.
    /// </summary>
    private sealed class Entry
    {
        public int Id;
        public string Channel = "";
        public NotificationRecord Record = new();
        public DateTime? DeliveredUtc;
    }

    private readonly GameRuntime _runtime;
    private readonly List<Channel> _channels = new();
    private readonly List<Entry> _pending = new();
    private readonly List<Entry> _delivered = new();
    /// <summary>
    /// Holds only entries taken out of the pending list. Delivered ones are not returned here,
    /// since _toAnnounce may still refer to them and reuse would overwrite a notification before it
    /// is announced.
    /// </summary>
    private readonly Stack<Entry> _freeEntries = new(8);
    /// <summary>
    /// Filled on delivery and emptied by the next tick. The gap lets the constructor deliver before
    /// anyone can have subscribed to the event.
    /// </summary>
    private readonly List<(Entry Entry, bool WhileAway)> _toAnnounce = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private Utf8JsonWriter? _writer;
    private AtomicFileWriter? _file;
    // The bytes last written, so an unchanged state is not written again.
    private byte[] _written = new byte[2048];
    /// <summary>
    /// -1 means the content on disk is not known, so the next flush writes without comparing. That
    /// is the state at start, even after a successful load, and after a failed write.
    /// </summary>
    private int _writtenLength = -1;
    /// <summary>
    /// The id the next SendNotification uses. It is at least 1, and TakeId moves it on.
    /// </summary>
    private int _nextId = 1;
    private bool _dirty;

    private LocalNotificationService(GameRuntime runtime)
    {
        // The runtime must be set first, as loading needs its data folder, clock and log. Delivery
        // comes after loading because it works on the pending list just read.
        _runtime = runtime;
        Load();
        DeliverDue(whileAway: true);
    }

    /// <summary>The runtime's service, made (and its file read) on first use.</summary>
    public static LocalNotificationService Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var service = runtime.GetService<LocalNotificationService>();
        if (service != null) return service;
        service = new LocalNotificationService(runtime);
        runtime.SetService(service);
        runtime.AddSystem(RuntimePhase.Input, service, order: 110);
        // Saves changes made after the last tick of the session.
        runtime.Quitting += service.Dispose;
        return service;
    }

    /// <summary>A notification was delivered: its record, id, channel, and whether it came due while the game was closed.</summary>
    public event Action<NotificationRecord, int, string, bool>? NotificationReceived;

    public string? FilePath => _runtime.DataFolder is { } folder ? Path.Combine(folder, FileName) : null;
    public int PendingCount => _pending.Count;
    public int DeliveredCount => _delivered.Count;
    public int ChannelCount => _channels.Count;

    /// <summary>The pending notifications' UTC times, in the order they were sent (a new list; tests and tools).</summary>
    public List<(int Id, string Channel, string? Title, DateTime? FireTimeUtc)> Pending()
    {
        var list = new List<(int, string, string?, DateTime?)>(_pending.Count);
        foreach (var e in _pending) list.Add((e.Id, e.Channel, e.Record.Title, e.Record.FireTimeUtc));
        return list;
    }

    /// <summary>
    /// Adds the channel or updates the one with the same id. Registering identical values still
    /// marks the state dirty, but the byte comparison in Flush then avoids a write.
    /// </summary>
    public void RegisterChannel(string id, string name, string description, int importance)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        var channel = _channels.Find(c => c.Id == id);
        if (channel == null) _channels.Add(channel = new Channel { Id = id });
        channel.Name = name ?? "";
        channel.Description = description ?? "";
        channel.Importance = importance;
        _dirty = true;
    }

    /// <summary>Schedules a copy of <paramref name="record"/> on <paramref name="channel"/>; returns its new id.</summary>
    public int SendNotification(NotificationRecord record, string channel)
    {
        // Read before sending, because the call below advances _nextId. With _nextId at 5, the
        // notification gets 5, 5 is returned, and the next one gets 6.
        int id = _nextId;
        SendNotificationWithExplicitId(record, channel, id);
        return id;
    }

    public void SendNotificationWithExplicitId(NotificationRecord record, string channel, int id)
    {
        // Both checks come before RemovePending, so a rejected call leaves an existing
        // notification with this id in place.
        ArgumentNullException.ThrowIfNull(record);
        if (record.FireTimeUtc == null) throw new ArgumentException("A notification needs a delivery time", nameof(record));
        // Replaces a pending notification with the same id. A delivered one with that id stays in
        // its list.
        RemovePending(id);
        // Renewing the reminders every few seconds reuses the entries cancelled before.
        var entry = _freeEntries.Count > 0 ? _freeEntries.Pop() : new Entry();
        // A pooled entry still carries its old values, so each of its fields has to be set again
        // here.
        entry.Id = id;
        entry.Channel = channel ?? "";
        entry.DeliveredUtc = null;
        record.CopyTo(entry.Record);
        // A due time past the dates the game works with would throw wherever it is shown or compared.
        entry.Record.FireTimeUtc = ClockRange.ClampDue(entry.Record.FireTimeUtc!.Value);
        _pending.Add(entry);
        TakeId(id);
        _dirty = true;
    }

    /// <summary>
    /// The non-short-circuit |= runs the removal even when the state is already dirty, and an
    /// unknown id leaves the flag as it was.
    /// </summary>
    public void CancelScheduledNotification(int id) => _dirty |= RemovePending(id);

    private bool RemovePending(int id)
    {
        bool any = false;
        // Runs backwards so that removing an entry does not shift unvisited ones past the index.
        // It goes on after a match because a loaded file may hold the same id more than once.
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].Id != id) continue;
            _freeEntries.Push(_pending[i]);
            _pending.RemoveAt(i);
            any = true;
        }
        return any;
    }
    public void CancelDisplayedNotification(int id) => _dirty |= _delivered.RemoveAll(e => e.Id == id) > 0;

    public void CancelAllScheduledNotifications()
    {
        // Returning early keeps an empty cancel from causing a needless flush.
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++) _freeEntries.Push(_pending[i]);
        _pending.Clear();
        _dirty = true;
    }

    public void CancelAllDisplayedNotifications()
    {
        if (_delivered.Count == 0) return;
        _delivered.Clear();
        _dirty = true;
    }

    public void Tick(GameRuntime runtime, RuntimePhase phase)
    {
        // Delivery precedes the announcement so that a notification is told in the frame it comes
        // due. Something a handler schedules with a time already past waits for the next tick.
        DeliverDue(whileAway: false);
        if (_toAnnounce.Count > 0) Announce();
        if (_dirty) Flush();
    }

    private void DeliverDue(bool whileAway)
    {
        if (_pending.Count == 0) return;
        var now = _runtime.Clock.UtcNow;
        for (int i = 0; i < _pending.Count; i++)
        {
            var e = _pending[i];
            // A notification due exactly now counts as due.
            if (e.Record.FireTimeUtc is not { } due || due > now) continue;
            // Stepping back cancels the loop's increment, so the entry that slides into this slot
            // is examined too. Delivery therefore follows the order of the pending list, not the
            // due times.
            _pending.RemoveAt(i--);
            // One that came due at 09:00 while the game was closed is stamped 09:00 even if the
            // game starts at 12:00; one delivered during play is stamped with the current time.
            e.DeliveredUtc = whileAway ? due : now;
            _delivered.Add(e);
            _toAnnounce.Add((e, whileAway));
            _dirty = true;
        }
    }

    private void Announce()
    {
        // Handlers may schedule or cancel; they see the list after the loop.
        for (int i = 0; i < _toAnnounce.Count; i++)
        {
            var (e, whileAway) = _toAnnounce[i];
            var r = e.Record;
            // The difference between the two clock readings is the present local offset, used only
            // for the time shown in the log.
            var local = ClockRange.Local(r.FireTimeUtc!.Value, _runtime.Clock.Now - _runtime.Clock.UtcNow);
            string when = local.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            _runtime.Log.Info(whileAway
                ? $"Notification delivered while the game was closed (due {when}): {r.Title} - {r.Text}"
                : $"Notification delivered: {r.Title} - {r.Text}");
            // Handlers receive the stored record itself, not a copy. An exception ends the call
            // for this notification, skipping handlers after the one that threw, but the remaining
            // notifications are still announced.
            try { NotificationReceived?.Invoke(r, e.Id, e.Channel, whileAway); }
            catch (Exception ex) { _runtime.Log.Exception(ex); }
        }
        _toAnnounce.Clear();
    }

    /// <summary>Writes the file now if anything changed (once per frame otherwise).</summary>
    public void Flush()
    {
        // Cleared before the attempt, so a failed write is not retried each frame but waits for
        // the next change.
        _dirty = false;
        if (_runtime.DataFolder == null) return;
        _file ??= new AtomicFileWriter(FilePath!);
        _buffer.Clear();
        var w = _writer ??= new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        // The writer is kept between flushes and must be reset, or it would refuse a second
        // top-level object.
        w.Reset(_buffer);
        {
            w.WriteStartObject();
            w.WriteNumber("next_id", _nextId);
            w.WriteStartArray("channels");
            foreach (var c in _channels)
            {
                w.WriteStartObject();
                w.WriteString("id", c.Id);
                w.WriteString("name", c.Name);
                w.WriteString("description", c.Description);
                w.WriteNumber("importance", c.Importance);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            WriteEntries(w, "pending", _pending);
            WriteEntries(w, "delivered", _delivered);
            w.WriteEndObject();
            w.Flush();
        }
        // The reminders are renewed every few seconds; what is already on disk is not written again.
        var bytes = _buffer.WrittenSpan;
        if (_writtenLength >= 0 && bytes.SequenceEqual(_written.AsSpan(0, _writtenLength))) return;
        try
        {
            // The cached copy is updated only after the write succeeds, so it does not claim bytes
            // that never reached the disk.
            _file.Write(bytes);
            // Grows to at least double: from 2048, 2500 bytes give a 4096-byte array, while 5000
            // bytes give exactly 5000.
            if (_written.Length < bytes.Length) _written = new byte[Math.Max(bytes.Length, 2 * _written.Length)];
            bytes.CopyTo(_written);
            _writtenLength = bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept in memory; the next change writes everything again.
            _writtenLength = -1;
            _runtime.Log.Error($"{_file.FullPath} could not be written: {e.Message}");
        }
    }

    private static void WriteEntries(Utf8JsonWriter w, string name, List<Entry> entries)
    {
        w.WriteStartArray(name);
        foreach (var e in entries)
        {
            w.WriteStartObject();
            w.WriteNumber("id", e.Id);
            w.WriteString("channel", e.Channel);
            w.WriteString("title", e.Record.Title);
            w.WriteString("text", e.Record.Text);
            w.WriteString("small_icon", e.Record.SmallIcon);
            w.WriteString("large_icon", e.Record.LargeIcon);
            w.WriteNumber("number", e.Record.Number);
            // The time can be read without a null check because sending and loading both refuse an
            // entry that has none.
            WriteStamp(w, "delivery_time_utc", e.Record.FireTimeUtc!.Value);
            if (e.DeliveredUtc is { } d) WriteStamp(w, "delivered_utc", d);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// SpecifyKind only labels the value as UTC, without shifting it, so that the round-trip format
    /// ends in Z.
    /// </summary>
    private static string Stamp(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture);

    // The same text as Stamp, formatted on the stack: the file is rewritten every few seconds.
    private static void WriteStamp(Utf8JsonWriter w, string name, DateTime utc)
    {
        // The round-trip form of a UTC time takes 28 characters, so 40 leaves room.
        Span<char> text = stackalloc char[40];
        if (DateTime.SpecifyKind(utc, DateTimeKind.Utc).TryFormat(text, out int n, "O", CultureInfo.InvariantCulture)) w.WriteString(name, text[..n]);
        else w.WriteString(name, Stamp(utc));
    }

    private void Load()
    {
        if (FilePath is not { } path) return;
        try
        {
            if (DataFile.ReadBounded(path, DataFile.MaxPlayerJsonBytes) is not { } bytes) return;
            using var doc = JsonBytes.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            // A next_id that is not a 32-bit integer throws and condemns the whole file, whereas
            // one below 1 is raised to 1.
            if (root.TryGetProperty("next_id", out var next)) _nextId = Math.Max(1, next.GetInt32());
            if (root.TryGetProperty("channels", out var channels))
                foreach (var c in Array(channels, "channels"))
                    _channels.Add(new Channel { Id = Str(c, "id") ?? "", Name = Str(c, "name") ?? "", Description = Str(c, "description") ?? "", Importance = Int(c, "importance", 0) });
            ReadEntries(root, "pending", _pending);
            ReadEntries(root, "delivered", _delivered);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // The failure may come halfway through, after some channels or entries were added, so
            // everything is reset rather than keeping part of the state.
            _channels.Clear();
            _pending.Clear();
            _delivered.Clear();
            _nextId = 1;
            var aside = CorruptFiles.MoveAside(path, _runtime.Clock.UtcNow);
            _runtime.Log.Error(aside == path
                ? $"{path} could not be read ({e.Message}); it could not be moved aside, no reminders are pending"
                : $"{path} could not be read ({e.Message}); kept as {aside}, no reminders are pending");
        }
    }

    private void ReadEntries(JsonElement root, string name, List<Entry> into)
    {
        if (!root.TryGetProperty(name, out var list)) return;
        int n = 0;
        foreach (var item in Array(list, name))
        {
            string where = $"{name}[{n++}]";
            // The delivery time is the one required field. If it is missing, unreadable or out of
            // range, the exception rejects the whole file; the other fields fall back to defaults.
            var timeText = Str(item, "delivery_time_utc") ?? throw new FormatException($"{where} has no delivery_time_utc");
            // Text without an offset is taken as UTC, and text with one is converted: 12:00+02:00
            // becomes 10:00.
            if (!DateTime.TryParse(timeText, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var due))
                throw new FormatException($"{where}: delivery_time_utc \"{timeText}\" is not a date and time");
            if (!ClockRange.ContainsDue(due))
                throw new FormatException($"{where}: delivery_time_utc \"{timeText}\" is outside {ClockRange.MinUtc:yyyy} to {ClockRange.MaxDueUtc:yyyy}");
            var entry = new Entry
            {
                Id = Int(item, "id", 0),
                Channel = Str(item, "channel") ?? "",
                Record = new NotificationRecord
                {
                    Title = Str(item, "title"), Text = Str(item, "text"), SmallIcon = Str(item, "small_icon"),
                    LargeIcon = Str(item, "large_icon"), Number = Int(item, "number", -1), FireTimeUtc = DateTime.SpecifyKind(due, DateTimeKind.Utc),
                },
            };
            // An unreadable delivery stamp is ignored and left null, since nothing is scheduled by
            // it.
            if (Str(item, "delivered_utc") is { } d && DateTime.TryParse(d, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var delivered))
                entry.DeliveredUtc = DateTime.SpecifyKind(delivered, DateTimeKind.Utc);
            // Keeps new ids clear of loaded ones even when next_id is missing or too low: with
            // next_id 1 and an entry 7, the next id becomes 8.
            TakeId(entry.Id);
            into.Add(entry);
        }
    }

    // Ids stay positive: past the largest the next is the smallest one no entry holds.
    private void TakeId(int id)
    {
        // Lower ids, including zero and negative ones given explicitly, leave the counter alone.
        // With _nextId at 5, id 3 changes nothing and id 9 moves it to 10.
        if (id < _nextId) return;
        if (id < int.MaxValue) { _nextId = id + 1; return; }
        // Adding one to the largest int would overflow, so the search starts again at 1. With 1
        // and 2 held by entries, it stops at 3.
        int free = 1;
        while (InUse(free)) free++;
        _nextId = free;
    }

    private bool InUse(int id)
    {
        foreach (var e in _pending) if (e.Id == id) return true;
        foreach (var e in _delivered) if (e.Id == id) return true;
        return false;
    }

    /// <summary>
    /// Unlike Str and Int, which return a fallback for a wrong type, this throws, so a malformed
    /// list makes Load set the file aside.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement e, string name)
        => e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new FormatException($"\"{name}\" is not a list");

    private static string? Str(JsonElement e, string name)
        => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. A fraction
    /// such as 2.5, or a value beyond 32 bits, gives the fallback.
    /// </summary>
    private static int Int(JsonElement e, string name, int fallback)
        => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : fallback;

    public void Dispose()
    {
        // The flush needs the writer, so it comes before the disposal. A second call finds nothing
        // dirty and no writer, and does nothing.
        if (_dirty) Flush();
        _writer?.Dispose();
        _writer = null;
    }
}
