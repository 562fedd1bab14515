using System.Text.Json;
using Brindle.Platform.Services;
using Tmds.DBus.Protocol;

namespace Brindle.Desktop;

/// <summary>
/// Reminders on the desktop. The schedule is kept in "reminders.json" in the data folder (replaced whole at
/// every change, emptied by a cancel). While reminders are pending a timer looks for due ones, at the next
/// one's time (and at least every 15 seconds, for a clock that was moved), and shows each
/// through the desktop's notification server (org.freedesktop.Notifications on the session bus). With no
/// session bus, or a server that refuses, one line in the log says so and nothing else happens.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications
{
    public const string FileName = "reminders.json";
    public const string AppName = "Brindle";

    /// <summary>The small icon every reminder of the game names.</summary>
    public const string DefaultIcon = "icon_default";

    private const string Destination = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";

    private static readonly JsonSerializerOptions FileOptions = new() { WriteIndented = true };
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan SoonestCheck = TimeSpan.FromSeconds(1);

    private readonly object gate = new();
    private readonly string? folder;
    private readonly Func<DateTime> localNow;
    private readonly Func<string?> busAddress;
    private readonly TimeSpan checkEvery;
    private readonly Dictionary<string, int> importance = new(StringComparer.Ordinal);
    private readonly List<Reminder> pending = new();
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private Timer? timer;
    private int nextId = 1;

    /// <param name="folder">The data folder for the schedule's file; null keeps it in memory.</param>
    /// <param name="localNow">The device clock (local time).</param>
    /// <param name="busAddress">The session bus's address; by default the session's own.</param>
    /// <param name="checkEvery">The longest wait between two looks for due reminders while some are pending.</param>
    public DesktopNotifications(string? folder, Func<DateTime> localNow, Func<string?>? busAddress = null, TimeSpan? checkEvery = null)
    {
        this.folder = folder;
        this.localNow = localNow;
        this.busAddress = busAddress ?? (() => DBusAddress.Session);
        this.checkEvery = checkEvery ?? TimeSpan.FromSeconds(15);
    }

    public string? SchedulePath => folder is null ? null : Path.Combine(folder, FileName);

    /// <summary>What is waiting to be shown, earliest first.</summary>
    public IReadOnlyList<Reminder> Pending
    {
        get
        {
            lock (gate)
            {
                return pending.OrderBy(r => r.FireTime).ToArray();
            }
        }
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        lock (gate)
        {
            importance[channel.Id] = channel.Importance;
        }
    }

    public int Send(LocalNotification notification)
    {
        lock (gate)
        {
            var id = nextId++;
            pending.Add(new Reminder(id, notification.ChannelId, notification.Title, notification.Text, notification.FireTime, notification.SmallIcon));
            SaveSchedule();
            Arm();
            return id;
        }
    }

    public void CancelAll()
    {
        lock (gate)
        {
            pending.Clear();
            SaveSchedule();
            timer?.Dispose();
            timer = null;
            NextCheckIn = null;
        }
    }

    /// <summary>
    /// How long after the last change or look the next look for due reminders comes: at the earliest
    /// reminder's time (a second at the soonest), and never later than the regular interval, which also
    /// catches a clock that was moved. Null while nothing is pending.
    /// </summary>
    public TimeSpan? NextCheckIn { get; private set; }

    /// <summary>Withdraws whatever an earlier run left in the schedule's file.</summary>
    public void WithdrawLeftovers()
    {
        if (SchedulePath is { } path && File.Exists(path))
        {
            CancelAll();
        }
    }

    /// <summary>Shows every reminder whose time has come and takes it off the schedule; returns how many were shown.</summary>
    public int DeliverDue()
    {
        Reminder[] due;
        lock (gate)
        {
            var now = localNow();
            due = pending.Where(r => r.FireTime <= now).OrderBy(r => r.FireTime).ToArray();
            if (due.Length > 0)
            {
                pending.RemoveAll(r => r.FireTime <= now);
                SaveSchedule();
            }

            Arm();
            if (due.Length == 0)
            {
                return 0;
            }
        }

        var shown = 0;
        foreach (var reminder in due)
        {
            if (Show(reminder))
            {
                shown++;
            }
        }

        return shown;
    }

    /// <summary>The urgency of a reminder on <paramref name="channelId"/>.</summary>
    public byte UrgencyOf(string channelId)
    {
        lock (gate)
        {
            return Urgency(importance.GetValueOrDefault(channelId, 3));
        }
    }

    /// <summary>The notification's urgency for a channel's importance: high (4) and above urgent, default normal, less low.</summary>
    public static byte Urgency(int channelImportance) => channelImportance switch
    {
        >= 4 => 2,
        3 => 1,
        _ => 0,
    };

    /// <summary>Sets the one-shot timer for the next look (under the lock); with nothing pending there is none.</summary>
    private void Arm()
    {
        if (pending.Count == 0)
        {
            timer?.Dispose();
            timer = null;
            NextCheckIn = null;
            return;
        }

        // Never sooner than a second: a scheduling pass sends its reminders together, and one already due
        // (a chest that is open now) waits that long rather than racing the pass that sent it.
        var earliest = pending.Min(r => r.FireTime) - localNow();
        var wait = earliest < SoonestCheck ? SoonestCheck : earliest > checkEvery ? checkEvery : earliest;

        // A touch past the due time, so the look finds the reminder due rather than a moment early.
        var delay = wait + TimeSpan.FromMilliseconds(wait < checkEvery ? 20 : 0);
        NextCheckIn = wait;
        timer ??= new Timer(static state => Check((WeakReference<DesktopNotifications>)state!), new WeakReference<DesktopNotifications>(this), Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        timer.Change(delay, Timeout.InfiniteTimeSpan);
    }

    private static void Check(WeakReference<DesktopNotifications> service)
    {
        if (service.TryGetTarget(out var s))
        {
            s.DeliverDue();
        }
    }

    private bool Show(Reminder reminder)
    {
        var address = busAddress();
        if (string.IsNullOrEmpty(address))
        {
            ReportOnce("no-bus", "No desktop session bus: the reminder \"" + reminder.Title + "\" cannot be shown");
            return false;
        }

        int channelImportance;
        lock (gate)
        {
            channelImportance = importance.GetValueOrDefault(reminder.ChannelId, 3);
        }

        try
        {
            var call = NotifyAsync(address, reminder with { Icon = IconFor(reminder.Icon) }, Urgency(channelImportance));
            if (!call.Wait(CallTimeout))
            {
                ReportOnce("slow", "The desktop's notification server did not answer in time; a reminder may be lost");
                return false;
            }

            return true;
        }
        catch (AggregateException e) when (e.InnerException is DBusErrorReplyException refusal)
        {
            ReportOnce("refused", "The desktop's notification server refused a reminder: " + refusal.ErrorName + " " + refusal.ErrorMessage);
        }
        catch (Exception e)
        {
            ReportOnce("unreachable", "The desktop's notification server cannot be reached (" + (e.InnerException ?? e).Message + "); reminders are not shown");
        }

        return false;
    }

    /// <summary>The game's own icon file for the reminders' small icon, where there is a data folder for it.</summary>
    public string IconFor(string icon) =>
        icon == DefaultIcon && folder is not null && GameIcon.Ensure(folder) is { } path ? path : string.Empty;

    private static async Task NotifyAsync(string address, Reminder reminder, byte urgency)
    {
        using var connection = new DBusConnection(address);
        await connection.ConnectAsync().ConfigureAwait(false);
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(Destination, ObjectPath, Destination, "Notify", "susssasa{sv}i", MessageFlags.None);
            writer.WriteString(AppName);
            writer.WriteUInt32(0);
            writer.WriteString(reminder.Icon);
            writer.WriteString(reminder.Title);
            writer.WriteString(reminder.Text);
            var actions = writer.WriteArrayStart(DBusType.String);
            writer.WriteArrayEnd(actions);
            var hints = writer.WriteDictionaryStart();
            writer.WriteDictionaryEntryStart();
            writer.WriteString("urgency");
            writer.WriteVariantByte(urgency);
            writer.WriteDictionaryEntryStart();
            writer.WriteString("desktop-entry");
            writer.WriteVariantString("brindle");
            writer.WriteDictionaryEnd(hints);
            writer.WriteInt32(-1);
            message = writer.CreateMessage();
        }

        await connection.CallMethodAsync(message, static (m, _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
    }

    private void ReportOnce(string problem, string line)
    {
        lock (gate)
        {
            if (!reported.Add(problem))
            {
                return;
            }
        }

        Log.Warning(line);
    }

    /// <summary>Replaces the schedule's file whole: a temporary file, flushed, renamed over the old one.</summary>
    private void SaveSchedule()
    {
        if (SchedulePath is not { } path)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(folder!);
            var temporary = path + ".tmp";
            var json = JsonSerializer.Serialize(new Schedule(pending.OrderBy(r => r.FireTime).ToArray()), FileOptions);
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using var text = new StreamWriter(file);
                text.Write(json);
                text.Flush();
                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportOnce("file", "The reminders' schedule cannot be written to " + path + " (" + e.Message + ")");
        }
    }

    /// <summary>One reminder as the schedule keeps it.</summary>
    public sealed record Reminder(int Id, string ChannelId, string Title, string Text, DateTime FireTime, string Icon);

    private sealed record Schedule(Reminder[] Reminders);
}
