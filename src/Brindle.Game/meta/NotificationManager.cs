using System.Globalization;
using Brindle.Platform.Core;
using Brindle.Platform.Services;
using Brindle.Services;

namespace Brindle.Meta;

/// <summary>
/// Leaves reminders with the device whenever the game goes to the background or quits, and takes them back
/// when it returns: a weekly one on Sunday afternoon, two a day while a locked character is affordable, and
/// one for the moment the next daily reward unlocks. At most two fall on today and two on tomorrow. One copy
/// lives for the whole run; copies made by later scene loads remove themselves.
/// </summary>
public sealed class NotificationManager : Component
{
    public const string DailyChannel = "daily";
    public const string WeeklyChannel = "weekly";
    public const string SmallIcon = "icon_default";

    /// <summary>The service's "High" importance.</summary>
    public const int HighImportance = 4;

    private const string CharacterPlaceholder = "[charactername]";

    public static readonly TimeSpan MorningTime = new(9, 22, 0);
    public static readonly TimeSpan EveningTime = new(19, 11, 0);

    public DateTime nextSunday;
    public TimeSpan weeklySendTime = new(15, 15, 0);
    public int numNotificationsToday;
    public int numNotificationsTomorrow;
    public int maxNotifications = 2;

    private bool listening;

    private ILocalNotifications Service => Engine.Notifications;

    private DateTime Now => Engine.Device.LocalNow;

    /// <summary>The next Sunday strictly after today, and the two channels.</summary>
    public void InitializeNotifications()
    {
        var today = Now.Date;
        var d = (int)today.DayOfWeek;
        nextSunday = today.AddDays(((13 - d) % 7) + 1);
        Service.RegisterChannel(new NotificationChannel(DailyChannel, "Daily Notification", "Daily notifications", HighImportance));
        Service.RegisterChannel(new NotificationChannel(WeeklyChannel, "Weekly Notification", "Weekly notifications", HighImportance));
    }

    /// <summary>Applies the limit of its day and hands one reminder to the device.</summary>
    public void SendNotification(string channelId, string title, string subtitle, string text, DateTime sendTime)
    {
        var body = subtitle + " " + text;
        var today = Now.Date;
        var when = sendTime.ToString(Engine.Device.Culture);
        if (sendTime.Date == today)
        {
            Log.Debug("scheduling a notification " + body + " for today at " + when);
            if (numNotificationsToday >= maxNotifications)
            {
                Log.Debug("Max number of notifications for today reached!");
                return;
            }

            numNotificationsToday++;
            Log.Debug("Number of notifications scheduled for today: " + numNotificationsToday);
        }
        else if (sendTime.Date == today.AddDays(1))
        {
            Log.Debug("scheduling a notification " + body + " for tomorrow at " + when);
            if (numNotificationsTomorrow >= maxNotifications)
            {
                Log.Debug("Max number of notifications for tomorrow reached!");
                return;
            }

            numNotificationsTomorrow++;
            Log.Debug("Number of notifications scheduled for tomorrow: " + numNotificationsTomorrow);
        }
        else
        {
            Log.Debug("Scheduling a notification " + body + " at " + when);
        }

        Service.Send(new LocalNotification(channelId, title, body, sendTime, SmallIcon));
    }

    /// <summary>The reminders that apply now, in order: weekly, the two character ones, the reward.</summary>
    public void ScheduleNotifications()
    {
        var localization = FindFirst<Localization>();
        if (localization is null)
        {
            Log.Debug("No localisation in the scene: no reminders are scheduled");
            return;
        }

        var playNow = localization.GetLocalizedValue(TextKeys.NotifPlayNow);
        var ready = localization.GetLocalizedValue(TextKeys.NotifReadyToBeLaunched);
        var beat = localization.GetLocalizedValue(TextKeys.NotifBeatYourRecord);
        var newCharacter = localization.GetLocalizedValue(TextKeys.NotifNewCharacterAvailable);
        var available = localization.GetLocalizedValue(TextKeys.NotifIsAvailable);
        var unlockNow = localization.GetLocalizedValue(TextKeys.NotifUnlockNow);
        var claim = localization.GetLocalizedValue(TextKeys.NotifClaimYourReward);
        var rewardReady = localization.GetLocalizedValue(TextKeys.NotifRewardReady);
        var waiting = localization.GetLocalizedValue(TextKeys.NotifWhatAreYouWaitingFor);

        SendNotification(WeeklyChannel, playNow, ready, beat, nextSunday + weeklySendTime);

        var prefs = Engine.Prefs;
        var character = prefs.GetString(StoredKeys.UnlockableCharacter, "none");
        if (character != "none")
        {
            var subtitle = available.Replace(CharacterPlaceholder, localization.GetLocalizedValue(character), StringComparison.Ordinal);
            SendNotification(DailyChannel, newCharacter, subtitle, unlockNow, TodayOrTomorrow(MorningTime));
            SendNotification(DailyChannel, newCharacter, subtitle, unlockNow, TodayOrTomorrow(EveningTime));
        }

        var rewardTime = prefs.GetString(StoredKeys.NextRewardTime);
        if (rewardTime.Length > 0 && prefs.GetString(StoredKeys.RewardsClaimed) != "true")
        {
            if (ParseLocal(rewardTime) is { } at)
            {
                SendNotification(DailyChannel, claim, rewardReady, waiting, at);
            }
            else
            {
                Log.Warning("The next reward's time \"" + rewardTime + "\" cannot be read; no reminder is scheduled for it");
            }
        }
    }

    /// <summary>Takes back every reminder left with the device; the day counts start again.</summary>
    public void CancelNotifications()
    {
        Service.CancelAll();
        numNotificationsToday = 0;
        numNotificationsTomorrow = 0;
    }

    protected override void Start()
    {
        var kept = GameRun.Current.notificationManager;
        if (kept is not null && kept != this && !kept.IsDestroyed)
        {
            Object.Destroy();
        }
        else
        {
            Object.MarkKeepAlive();
            GameRun.Current.notificationManager = this;
            Engine.WentToBackground += OnBackground;
            Engine.ReturnedToForeground += OnForeground;
            Engine.Quitting += OnBackground;
            listening = true;
        }

        InitializeNotifications();
    }

    protected override void OnDestroy()
    {
        if (listening)
        {
            Engine.WentToBackground -= OnBackground;
            Engine.ReturnedToForeground -= OnForeground;
            Engine.Quitting -= OnBackground;
            listening = false;
        }

        if (GameRun.Current.notificationManager == this)
        {
            GameRun.Current.notificationManager = null;
        }
    }

    private void OnBackground()
    {
        CancelNotifications();
        ScheduleNotifications();
    }

    private void OnForeground() => CancelNotifications();

    /// <summary>Today at <paramref name="time"/>, or tomorrow when that moment has already passed.</summary>
    private DateTime TodayOrTomorrow(TimeSpan time)
    {
        var now = Now;
        var at = now.Date + time;
        return now > at ? at.AddDays(1) : at;
    }

    /// <summary>The stored reward time, written in the device's date format (or a neutral one).</summary>
    private DateTime? ParseLocal(string text)
    {
        if (DateTime.TryParse(text, Engine.Device.Culture, DateTimeStyles.AssumeLocal, out var at)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out at))
        {
            return DateTime.SpecifyKind(at, DateTimeKind.Unspecified);
        }

        return null;
    }
}
