namespace Brindle.Platform.Services;

/// <summary>A channel reminders are sent on, with its importance (4 is high).</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>One reminder, shown at <see cref="FireTime"/> (local time) on its channel, with its small icon's name.</summary>
public sealed record LocalNotification(string ChannelId, string Title, string Text, DateTime FireTime, string SmallIcon = "");

/// <summary>Reminders the device shows later, whether or not the game is running.</summary>
public interface ILocalNotifications
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a reminder; its identifier, or -1 when it was refused.</summary>
    int Send(LocalNotification notification);

    void CancelAll();
}

/// <summary>No reminders on this device: each one is refused.</summary>
public sealed class NullNotifications : ILocalNotifications
{
    public void RegisterChannel(NotificationChannel channel)
    {
    }

    public int Send(LocalNotification notification) => -1;

    public void CancelAll()
    {
    }
}
