using Brindle.Platform;
using Brindle.Platform.Services;
using Brindle.Services;

namespace Brindle.Desktop;

/// <summary>
/// The desktop's own versions of the phone's services, handed to an engine when the game is configured on it.
/// A service that was handed in before (a test's double) is kept; the others stay the platform's "none".
/// </summary>
public static class DesktopServices
{
    /// <summary>Long enough for a slow network, short enough that nothing waits on a dead one.</summary>
    public static readonly TimeSpan WebTimeout = TimeSpan.FromSeconds(10);

    public static void Install(Engine engine)
    {
        var settings = ServiceSettings.Load(ServiceSettings.DataFolderOf(engine.Prefs));
        GameRun.Current.adTimerOverlay = settings.AdTimerOverlay;
        if (engine.Analytics is NullAnalytics)
        {
            var analytics = new AnalyticsSdk(ServiceSettings.DataFolderOf(engine.Prefs), () => engine.Device.UtcNow);
            engine.Analytics = analytics;
            engine.Quitting += analytics.Flush;
        }

        if (engine.Social is NullSocial)
        {
            engine.Social = new SocialSdk();
        }

        if (engine.GameServices is NullGameServices)
        {
            var profile = new ProfileGameServices(ServiceSettings.DataFolderOf(engine.Prefs), () => engine.Device.UtcNow);
            engine.GameServices = profile;
            engine.Quitting += profile.Flush;
        }

        if (engine.Notifications is NullNotifications)
        {
            var reminders = new DesktopNotifications(ServiceSettings.DataFolderOf(engine.Prefs), () => engine.Device.LocalNow);
            reminders.WithdrawLeftovers();
            engine.Notifications = reminders;
        }

        if (engine.Web is NoWebRequests)
        {
            engine.Web = new HttpWebRequests(WebTimeout);
        }

        if (engine.Adverts is NullAdverts)
        {
            // The game's own adverts, as the data folder's settings.json tunes them for trying.
            engine.Adverts = new LocalAdverts(() => engine.Time.RealtimeAsDouble, Environment.TickCount)
            {
                LoadSeconds = settings.AdLoadSeconds,
                FillRate = settings.AdFillRate,
                ForcedResult = settings.AdForcedResult,
            };
        }
    }

    /// <summary>
    /// The game closes: what is still to come of its reminders goes to the session's service manager, so it
    /// is shown while the game is closed.
    /// </summary>
    public static void HandOverReminders(Engine engine, UserTimers timers)
    {
        if (engine.Notifications is DesktopNotifications reminders)
        {
            timers.HandOver(reminders.Pending.Select(r => r with { Icon = reminders.IconFor(r.Icon) }), engine.Device.LocalNow, reminders.UrgencyOf);
        }
    }
}
