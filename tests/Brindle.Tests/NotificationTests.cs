/*
 * Sends the game to the background at a chosen local time and checks which reminders reach the
 * notification service, in which order and with which texts. At builds a device whose clock starts
 * at that time, the preferences say which character can be afforded and when the reward is due,
 * and NotifyBackground starts the scheduling. RecordingNotifications takes the place of the
 * device's service, and its Pending list, written out by Describe, is what the tests compare. The
 * character is stored after the game has started, because loading the menu works it out again.
 */
using Brindle.Meta;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Tests.Flight;

namespace Brindle.Tests;

/// <summary>The reminders left with the device when the game goes to the background, on a clock the test moves.</summary>
public sealed class NotificationTests
{
    // 7 January 2026 is a Wednesday.
    private static readonly DateTime Wednesday = new(2026, 1, 7);

    /// <summary>
    /// Each row gives the situation, the local time, the character, the reward time, the reminders
    /// in sending order and the counting lines. Character reminders fall at 09:22 and 19:11, today
    /// if that time is still ahead and otherwise tomorrow; the weekly one falls on Sunday at 15:15.
    /// Today and tomorrow take two reminders each: on Wednesday at 08:00 the character fills both
    /// places of today, so the reward at 12:00 is dropped. A reward two days off is scheduled
    /// without being counted.
    /// </summary>
    public static TheoryData<string, string, string, string, string[], string[]> Cases => new()
    {
        {
            "Wednesday 10:00, a character to afford, the reward at 11:30",
            "2026-01-07 10:00", "ninja", "2026-01-07 11:30",
            new[] { "weekly 2026-01-11 15:15", "daily 2026-01-08 09:22", "daily 2026-01-07 19:11", "daily 2026-01-07 11:30" },
            new[] { "Number of notifications scheduled for tomorrow: 1", "Number of notifications scheduled for today: 1", "Number of notifications scheduled for today: 2" }
        },
        {
            "Wednesday 20:00, the reward at 21:00: both character reminders fall on tomorrow",
            "2026-01-07 20:00", "ninja", "2026-01-07 21:00",
            new[] { "weekly 2026-01-11 15:15", "daily 2026-01-08 09:22", "daily 2026-01-08 19:11", "daily 2026-01-07 21:00" },
            new[] { "Number of notifications scheduled for tomorrow: 1", "Number of notifications scheduled for tomorrow: 2", "Number of notifications scheduled for today: 1" }
        },
        {
            "Wednesday 08:00: a third reminder for today is dropped",
            "2026-01-07 08:00", "ninja", "2026-01-07 12:00",
            new[] { "weekly 2026-01-11 15:15", "daily 2026-01-07 09:22", "daily 2026-01-07 19:11" },
            new[] { "Number of notifications scheduled for today: 1", "Number of notifications scheduled for today: 2", "Max number of notifications for today reached!" }
        },
        {
            "Saturday: the weekly reminder is tomorrow's and takes one of its places",
            "2026-01-10 10:00", "ninja", "2026-01-11 09:00",
            new[] { "weekly 2026-01-11 15:15", "daily 2026-01-11 09:22", "daily 2026-01-10 19:11" },
            new[] { "Number of notifications scheduled for tomorrow: 1", "Number of notifications scheduled for tomorrow: 2", "Number of notifications scheduled for today: 1", "Max number of notifications for tomorrow reached!" }
        },
        {
            "No character to afford, the reward due",
            "2026-01-07 10:00", "none", "2026-01-09 18:00",
            new[] { "weekly 2026-01-11 15:15", "daily 2026-01-09 18:00" },
            Array.Empty<string>()
        },
        {
            "Every reward claimed",
            "2026-01-07 10:00", "none", "claimed",
            new[] { "weekly 2026-01-11 15:15" },
            Array.Empty<string>()
        },
        {
            "On a Sunday the weekly reminder is a week away",
            "2026-01-11 16:00", "none", "",
            new[] { "weekly 2026-01-18 15:15" },
            Array.Empty<string>()
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Going_to_the_background_schedules_the_reminders_of_the_moment(string situation, string now, string character, string reward, string[] expected, string[] countLines)
    {
        var service = new RecordingNotifications();
        using var game = new FlightGame(device: At(now), notifications: service);
        game.Prefs.SetString("unlockableCharacter", character);
        // The word "claimed" belongs to this table only: it becomes a reward time already past and
        // the stored flag "true". Other rows store their text as the time, and an empty one brings
        // no reward reminder.
        game.Prefs.SetString("nextRewardTime", reward == "claimed" ? "2026-01-07 09:00" : reward);
        game.Prefs.SetString("rewardsClaimed", reward == "claimed" ? "true" : string.Empty);

        game.Engine.NotifyBackground();

        // The reminders are compared in sending order, and the situation goes into the message to
        // tell which row failed.
        Assert.True(expected.SequenceEqual(service.Pending.Select(Describe)), situation + ": " + string.Join(", ", service.Pending.Select(Describe)));
        var counts = game.Log.Messages(LogLevel.Debug).Where(m => m.StartsWith("Number of", StringComparison.Ordinal) || m.StartsWith("Max number", StringComparison.Ordinal));
        // Both sides are sorted, so the text and number of the counting lines matter but not their
        // order.
        Assert.Equal(countLines.OrderBy(l => l), counts.OrderBy(l => l));
        Assert.All(service.Pending, n => Assert.Equal(NotificationManager.SmallIcon, n.SmallIcon));
    }

    [Fact]
    public void The_texts_come_from_the_language_files_with_the_characters_name_and_the_channels_are_high()
    {
        var service = new RecordingNotifications();
        using var game = new FlightGame(device: At("2026-01-07 10:00"), notifications: service);
        game.Prefs.SetString("unlockableCharacter", "ninja");
        game.Engine.NotifyBackground();

        // Distinct lets a channel be registered more than once, but daily has to come before
        // weekly.
        Assert.Equal(new[] { "daily", "weekly" }, service.Channels.Select(c => c.Id).Distinct());
        Assert.All(service.Channels, c => Assert.Equal(NotificationManager.HighImportance, c.Importance));
        // The indexes rely on the sending order: first the weekly reminder, then the character's
        // for 09:22. The stored "ninja" must appear in the text as "Ninja".
        var weekly = service.Pending[0];
        Assert.Equal("Time to fly!", weekly.Title);
        Assert.Equal("Your dummy is ready to be launched. Can you beat your record?", weekly.Text);
        var character = service.Pending[1];
        Assert.Equal("New character available", character.Title);
        Assert.Equal("Ninja can be yours. Unlock it now!", character.Text);
        // At 10:00 the 19:11 reminder is still today's. The log writes its time in the device's
        // culture, so the expected text is formatted the same way.
        Assert.True(game.Log.Contains("scheduling a notification Ninja can be yours. Unlock it now! for today at " + new DateTime(2026, 1, 7, 19, 11, 0).ToString(game.Device.Culture)));
    }

    [Fact]
    public void Coming_back_withdraws_every_reminder_and_the_next_pass_counts_afresh_after_a_scene_load()
    {
        var service = new RecordingNotifications();
        using var game = new FlightGame(ChestFinished(), device: At("2026-01-07 08:00"), notifications: service);
        game.Prefs.SetString("unlockableCharacter", "ninja");
        game.Engine.NotifyBackground();
        // At 08:00 these are the weekly reminder and the character's two, at 09:22 and 19:11.
        Assert.Equal(3, service.Pending.Count);

        game.Engine.NotifyForeground();
        Assert.Empty(service.Pending);

        // A flight later (the scene loaded again), the one manager of the run still does the work.
        game.PressPlay();
        Assert.Single(game.Engine.FindAll<NotificationManager>());
        game.Device.Advance(TimeSpan.FromHours(12)); // 20:00: both character reminders now fall on tomorrow
        game.Prefs.SetString("unlockableCharacter", "ninja"); // the menu looks again at every load
        game.Engine.NotifyBackground();
        Assert.Equal(new[] { "weekly 2026-01-11 15:15", "daily 2026-01-08 09:22", "daily 2026-01-08 19:11" }, service.Pending.Select(Describe));

        game.Engine.Shutdown();
        Assert.Equal(3, service.Pending.Count); // quitting leaves them with the device
    }

    /// <summary>A player who has opened every chest: no reward reminder comes among the others.</summary>
    private static PreferenceStore ChestFinished()
    {
        var prefs = new PreferenceStore();
        prefs.SetString(StoredKeys.RewardsClaimed, "true");
        return prefs;
    }

    private static FakeDevice At(string localTime)
    {
        var at = DateTime.ParseExact(localTime, "yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        // Local and UTC time get the same digits, so the device behaves as if its time zone had no
        // offset.
        return new FakeDevice { LocalNow = DateTime.SpecifyKind(at, DateTimeKind.Local), UtcNow = DateTime.SpecifyKind(at, DateTimeKind.Utc) };
    }

    private static string Describe(LocalNotification n) => n.ChannelId + " " + n.FireTime.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Keeps what is pending, as a device would, and every channel registered.</summary>
    internal sealed class RecordingNotifications : ILocalNotifications
    {
        public List<NotificationChannel> Channels { get; } = new();

        public List<LocalNotification> Pending { get; } = new();

        public void RegisterChannel(NotificationChannel channel) => Channels.Add(channel);

        public int Send(LocalNotification notification)
        {
            Pending.Add(notification);
            // The number returned is the count of pending reminders, so it starts at 1 again after
            // CancelAll.
            return Pending.Count;
        }

        /// <summary>
        /// Only the reminders are withdrawn; the registered channels stay in their list.
        /// </summary>
        public void CancelAll() => Pending.Clear();
    }
}
