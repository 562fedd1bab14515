/*
 * Checks how due reminders become desktop notifications, and how those left at quit become systemd
 * user timers. The delivery tests start a PrivateBus, put a NotificationServer on its address and
 * give the same address to DesktopNotifications; a delivered reminder crosses D-Bus into the
 * server's queue, where Next takes it out. The bus has to start before the server and outlive it,
 * which the using declarations give by disposing in reverse order. The timer tests need no bus,
 * because a delegate receives the command lines in place of running them. Clocks are passed in as
 * functions, so a test can move time by hand.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Brindle.Desktop;
using Brindle.Platform.Services;
using Brindle.Tests.Flight;
using Tmds.DBus.Protocol;

namespace Brindle.Tests;

/// <summary>
/// Reminders reach the desktop's notification server over D-Bus. Each test starts a bus of its own (dbus-daemon
/// on a private socket) with a small notification server on it, so nothing reaches the real desktop.
/// </summary>
public sealed class DesktopNotificationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the GUID gives each test its own
    /// folder for the bus socket, the schedule file and the icon, and tests running side by side
    /// cannot meet in it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "brindle-reminders-" + Guid.NewGuid().ToString("N"));

    public DesktopNotificationTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Runs after the test method has returned, when its using locals are already disposed, so the
    /// bus daemon has been stopped before its socket and configuration are deleted with the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Follows one reminder from the schedule file to the server. Going to the background writes
    /// the file, a first DeliverDue finds nothing due, and after the clock moves the second one
    /// sends the reminder and clears it from memory and from disk.
    /// </summary>
    [Fact]
    public void A_reminder_due_while_the_game_is_in_the_background_arrives_with_its_title_and_text()
    {
        using var bus = PrivateBus.Start(folder);
        if (bus is null)
        {
            Assert.Fail("dbus-daemon is not installed (.ci/run installs the dbus package)");
            return;
        }

        using var server = NotificationServer.Start(bus.Address, refuse: false);
        // 7 January 2026 is a Wednesday, so four days and five and a half hours later it is Sunday
        // the 11th at 15:30.
        var device = new FakeDevice { LocalNow = new DateTime(2026, 1, 7, 10, 0, 0, DateTimeKind.Local) };
        // The address is a function too, so the bus is named by the test and not taken from the
        // environment.
        var reminders = new DesktopNotifications(folder, () => device.LocalNow, () => bus.Address);
        var prefs = new Platform.Storage.PreferenceStore();
        prefs.SetString(StoredKeys.RewardsClaimed, "true"); // every chest opened: the weekly reminder comes alone
        using var game = new FlightGame(prefs, device: device, notifications: reminders);
        game.Prefs.SetString("unlockableCharacter", "none");

        game.Engine.NotifyBackground();
        var schedule = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, DesktopNotifications.FileName))).RootElement.GetProperty("Reminders");
        Assert.Equal("Time to fly!", Assert.Single(schedule.EnumerateArray()).GetProperty("Title").GetString());
        Assert.Equal(0, reminders.DeliverDue()); // not yet: it is for Sunday

        device.Advance(TimeSpan.FromDays(4) + TimeSpan.FromHours(5.5)); // Sunday 15:30
        Assert.Equal(1, reminders.DeliverDue());

        var shown = server.Next();
        // The server fills this tuple from the Notify call itself, so the comparison covers what
        // crossed the bus, not what the sender believes it sent.
        Assert.Equal(("Brindle", "Time to fly!", "Your dummy is ready to be launched. Can you beat your record?", (byte)2), (shown.App, shown.Title, shown.Text, shown.Urgency));
        Assert.Equal(Path.Combine(folder, GameIcon.FileName), shown.Icon);
        // Only the first four bytes are compared, which shows that a picture file was written at
        // the path sent to the server without tying the test to its contents.
        Assert.Equal(new byte[] { 137, 80, 78, 71 }, File.ReadAllBytes(shown.Icon).Take(4));
        Assert.Empty(reminders.Pending);
        Assert.Empty(JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, DesktopNotifications.FileName))).RootElement.GetProperty("Reminders").EnumerateArray());
    }

    /// <summary>
    /// Two reminders are due in each round, yet each round may log only one warning: two rounds
    /// give 2 warnings, not 4. DeliverDue returns 0 because nothing was shown, and Pending is empty
    /// all the same, so a reminder that could not be delivered is dropped and not tried again.
    /// </summary>
    [Fact]
    public void A_refusing_server_and_a_missing_bus_each_cost_one_warning_and_nothing_else()
    {
        using var bus = PrivateBus.Start(folder);
        if (bus is null)
        {
            Assert.Fail("dbus-daemon is not installed (.ci/run installs the dbus package)");
            return;
        }

        using var server = NotificationServer.Start(bus.Address, refuse: true);
        using var log = Log.Capture();
        var now = new DateTime(2026, 1, 7, 10, 0, 0);
        // The order matters to the checks below: the refusing server gives the first warning, and
        // the empty address, which means no bus, gives the second.
        foreach (var address in new[] { bus.Address, string.Empty })
        {
            var reminders = new DesktopNotifications(null, () => now, () => address);
            reminders.RegisterChannel(new NotificationChannel("daily", "Daily Notification", "Daily notifications", 4));
            reminders.Send(new LocalNotification("daily", "one", "first", now.AddMinutes(-2)));
            reminders.Send(new LocalNotification("daily", "two", "second", now.AddMinutes(-1)));
            Assert.Equal(0, reminders.DeliverDue());
            Assert.Empty(reminders.Pending);
        }

        var warnings = log.Messages(LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains("refused", warnings[0], StringComparison.Ordinal);
        Assert.Contains("No desktop session bus", warnings[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// NextCheckIn is the time left to the earliest reminder, held between 1 and 15 seconds, or
    /// null when none is pending. With reminders at 40 s and 3.5 s it gives 3.5; once the nearer
    /// one is gone, 36.5 s remain and it gives 15; 30 s later it gives 6.5.
    /// </summary>
    [Fact]
    public void The_next_look_for_due_reminders_is_at_the_earliest_ones_time_and_never_more_than_fifteen_seconds_away()
    {
        var device = new FakeDevice { LocalNow = new DateTime(2026, 1, 7, 10, 0, 0, DateTimeKind.Local) };
        var reminders = new DesktopNotifications(null, () => device.LocalNow, () => string.Empty);
        var start = device.LocalNow;
        Assert.Null(reminders.NextCheckIn);

        reminders.Send(new LocalNotification("daily", "later", "x", start.AddSeconds(40)));
        Assert.Equal(TimeSpan.FromSeconds(15), reminders.NextCheckIn);
        reminders.Send(new LocalNotification("daily", "soon", "x", start.AddSeconds(3.5)));
        Assert.Equal(TimeSpan.FromSeconds(3.5), reminders.NextCheckIn);

        // The clock moves on (as the game's own clock can be moved): each look sets the next one.
        device.Advance(TimeSpan.FromSeconds(3.5));
        // Shows that the due reminder is still waiting at this point, so it is the DeliverDue call
        // below that removes it.
        Assert.Equal(1, reminders.Pending.Count(r => r.FireTime <= device.LocalNow));
        reminders.DeliverDue();
        Assert.Equal("later", Assert.Single(reminders.Pending).Title);
        Assert.Equal(TimeSpan.FromSeconds(15), reminders.NextCheckIn);
        device.Advance(TimeSpan.FromSeconds(30));
        reminders.DeliverDue();
        Assert.Equal(TimeSpan.FromSeconds(6.5), reminders.NextCheckIn);

        // One already due is looked at a second later; a clock set back leaves the look at most 15 s away.
        reminders.Send(new LocalNotification("daily", "open now", "x", device.LocalNow.AddMinutes(-5)));
        Assert.Equal(TimeSpan.FromSeconds(1), reminders.NextCheckIn);
        reminders.DeliverDue();
        // Two hours back, the remaining reminder is 2 h and 6.5 s away, and the cap brings the
        // next look down to 15 s.
        device.Advance(TimeSpan.FromHours(-2));
        reminders.DeliverDue();
        Assert.Equal(TimeSpan.FromSeconds(15), reminders.NextCheckIn);

        reminders.CancelAll();
        Assert.Null(reminders.NextCheckIn);
    }

    /// <summary>
    /// The test makes no DeliverDue call, so the notification can arrive only if
    /// DesktopNotifications looks for due reminders by itself. Send has to bring the next look
    /// forward, because a look 15 s away would come after Next has given up.
    /// </summary>
    [Fact]
    public void A_reminder_due_in_a_moment_arrives_at_its_time_not_at_the_next_regular_look()
    {
        using var bus = PrivateBus.Start(folder);
        if (bus is null)
        {
            Assert.Fail("dbus-daemon is not installed (.ci/run installs the dbus package)");
            return;
        }

        using var server = NotificationServer.Start(bus.Address, refuse: false);
        // With the given clock three days ahead, a look that compared the due time with the wall
        // clock would find the reminder three days early and never deliver it in this test.
        var offset = TimeSpan.FromDays(3); // the game's clock moved ahead of the wall clock
        var reminders = new DesktopNotifications(null, () => DateTime.Now + offset, () => bus.Address);
        var due = DateTime.Now + offset + TimeSpan.FromSeconds(1.5);
        reminders.Send(new LocalNotification("daily", "Claim your reward", "It is ready", due));
        Assert.Single(reminders.Pending);

        // The regular look is 15 s away; the reminder comes at its own time (Next waits at most 10 s).
        var shown = server.Next();
        Assert.Equal("Claim your reward", shown.Title);
        Assert.True(DateTime.Now + offset >= due, "not before its time");
        Assert.Empty(reminders.Pending);
        Assert.Null(reminders.NextCheckIn);
    }

    /// <summary>
    /// Importance 4 and 5 give urgency 2, importance 3 gives 1, and 2 and 0 give 0; these are the
    /// D-Bus levels critical, normal and low.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(4, 2)]
    [InlineData(3, 1)]
    [InlineData(2, 0)]
    [InlineData(0, 0)]
    public void A_channels_importance_becomes_the_notifications_urgency(int importance, byte urgency)
    {
        Assert.Equal(urgency, DesktopNotifications.Urgency(importance));
    }

    /// <summary>
    /// Withdraw stops the timers of an earlier run by a name pattern, then HandOver starts one for
    /// each reminder still to come. The reminder already due gets none, so there is one systemd-run
    /// call and HandOver returns 1.
    /// </summary>
    [Fact]
    public void Reminders_left_at_quit_become_user_timers_whose_arguments_are_a_list_of_safe_values()
    {
        // The folder plays the part of the user's runtime directory. UserTimers takes the presence
        // of systemd/private as the sign of a running user service manager; the test without this
        // file sees no program run.
        Directory.CreateDirectory(Path.Combine(folder, "systemd"));
        File.WriteAllText(Path.Combine(folder, "systemd", "private"), string.Empty);
        var calls = new List<(string Program, IReadOnlyList<string> Arguments)>();
        // Records each command and reports exit code 0, so no process is started and no timer is
        // left on the machine that runs the tests.
        var timers = new UserTimers(() => folder, (program, arguments) =>
        {
            calls.Add((program, arguments));
            return 0;
        });
        var now = new DateTime(2026, 1, 7, 10, 0, 0);
        var reminders = new[]
        {
            new DesktopNotifications.Reminder(1, "daily", "Claim your reward", "already due", now.AddMinutes(-5), "icon_default"),
            new DesktopNotifications.Reminder(2, "weekly", "100% \"fun\"; rm -rf ~ $HOME", "line\nbreak `x`", new DateTime(2026, 1, 11, 15, 15, 0), "icon_default"),
        };

        timers.Withdraw();
        Assert.Equal(1, timers.HandOver(reminders, now, channel => channel == "weekly" ? (byte)2 : (byte)1));

        Assert.Equal("systemctl", calls[0].Program);
        Assert.Equal(new[] { "--user", "stop", "brindle-reminder-*.timer" }, calls[0].Arguments);
        var (program, args) = calls[1];
        Assert.Equal("systemd-run", program);
        Assert.Equal(2, calls.Count);
        // The unit name joins the reminder's id, 2, with its time to the minute, 202601111515, and
        // begins with the prefix that the stop pattern above matches.
        Assert.Contains("--unit=brindle-reminder-2-202601111515", args);
        Assert.Contains("--on-calendar=2026-01-11 15:15:00", args);
        // Percent and dollar signs are doubled because systemd would expand them in a command
        // line. Quotes and the semicolon stay as they are, since the title is one argument of a
        // list and no shell reads it. In the next check the line break has become a space.
        Assert.Contains("100%% \"fun\"; rm -rf ~ $$HOME", args);
        Assert.Contains("line break `x`", args);
        // The urgency hint ends the argument list: y is the D-Bus type code of a byte, and 2 is
        // what the callback returned for the weekly channel.
        Assert.Equal(new[] { "urgency", "y", "2", "-1" }, args.TakeLast(4));
    }

    /// <summary>
    /// The folder has no systemd/private here, so neither call may reach the runner, which would
    /// raise ran above 0. Both calls find the manager missing, but only one debug line is allowed.
    /// </summary>
    [Fact]
    public void Without_a_user_service_manager_the_reminders_left_at_quit_cost_one_log_line()
    {
        using var log = Log.Capture();
        var ran = 0;
        var timers = new UserTimers(() => folder, (_, _) => ++ran);
        var reminder = new DesktopNotifications.Reminder(1, "weekly", "Time to fly!", "text", new DateTime(2026, 1, 11, 15, 15, 0), "icon_default");

        timers.Withdraw();
        Assert.Equal(0, timers.HandOver(new[] { reminder }, new DateTime(2026, 1, 7), _ => 1));
        Assert.Equal(0, ran);
        Assert.Single(log.Messages(LogLevel.Debug), m => m.StartsWith("No user service manager", StringComparison.Ordinal));
    }

    /// <summary>A session bus of the test's own, on a socket in its folder; stopped with the test.</summary>
    private sealed class PrivateBus : IDisposable
    {
        private readonly Process daemon;

        private PrivateBus(Process daemon, string address)
        {
            this.daemon = daemon;
            Address = address;
        }

        public string Address { get; }

        /// <summary>
        /// Returns null when dbus-daemon is not on the path, which the tests turn into a failure
        /// that names the package to install. A daemon that starts but prints no address throws
        /// instead, with its error output in the message.
        /// </summary>
        public static PrivateBus? Start(string folder)
        {
            if (!ChildProcess.OnPath("dbus-daemon"))
            {
                return null;
            }

            var config = Path.Combine(folder, "bus.conf");
            // The policy lets any client own a name and send to any other, which the server needs
            // to take the notification name on this bus.
            File.WriteAllText(config, $"""
                <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
                <busconfig>
                  <type>session</type>
                  <listen>unix:path={Path.Combine(folder, "bus")}</listen>
                  <auth>EXTERNAL</auth>
                  <policy context="default">
                    <allow send_destination="*" eavesdrop="true"/>
                    <allow eavesdrop="true"/>
                    <allow receive_sender="*"/>
                    <allow user="*"/>
                    <allow own="*"/>
                  </policy>
                </busconfig>
                """);
            var info = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("--config-file=" + config);
            info.ArgumentList.Add("--print-address");
            // Without it the daemon could fork and leave the started process, and then Kill in
            // Dispose would miss the one that holds the socket.
            info.ArgumentList.Add("--nofork");
            var daemon = Process.Start(info)!;
            var read = daemon.StandardOutput.ReadLineAsync();
            // The printed address is also the sign that the bus is listening. A daemon that exits
            // early closes its output, the read gives null, and that is treated like the
            // ten-second timeout.
            if (!read.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrEmpty(read.Result))
            {
                // Killing comes first because ReadToEnd returns only when the error stream closes,
                // which a living daemon would not let happen.
                daemon.Kill();
                throw new InvalidOperationException("dbus-daemon did not start: " + daemon.StandardError.ReadToEnd());
            }

            return new PrivateBus(daemon, read.Result.Trim());
        }

        public void Dispose()
        {
            daemon.Kill();
            daemon.WaitForExit(5000);
            daemon.Dispose();
        }
    }

    /// <summary>What the desktop's notification server would be: it records each Notify, or refuses it.</summary>
    private sealed class NotificationServer : IPathMethodHandler, IDisposable
    {
        private readonly DBusConnection connection;
        /// <summary>
        /// Filled by the connection's handler while the test waits in Next, so it has to be a
        /// collection that blocks and can be used from two threads.
        /// </summary>
        private readonly BlockingCollection<(string App, string Icon, string Title, string Text, byte Urgency)> received = new();
        private readonly bool refuse;
        private uint lastId;

        private NotificationServer(DBusConnection connection, bool refuse)
        {
            this.connection = connection;
            this.refuse = refuse;
        }

        /// <summary>
        /// The object path that Notify calls are addressed to. Inside this class the name hides
        /// System.IO.Path.
        /// </summary>
        public string Path => "/org/freedesktop/Notifications";

        public bool HandlesChildPaths => false;

        /// <summary>
        /// The handler is added before the well-known name is requested, so a sender that finds the
        /// name also finds an object that answers.
        /// </summary>
        public static NotificationServer Start(string address, bool refuse)
        {
            var connection = new DBusConnection(address);
            var server = new NotificationServer(connection, refuse);
            Assert.True(connection.ConnectAsync().AsTask().Wait(TimeSpan.FromSeconds(10)), "the notification server cannot reach the test's bus");
            connection.AddMethodHandler(server);
            Assert.True(connection.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default).Wait(TimeSpan.FromSeconds(10)));
            return server;
        }

        /// <summary>
        /// Takes the oldest notification out of the queue, so a second call waits for another one.
        /// It fails the test after ten seconds without any.
        /// </summary>
        public (string App, string Icon, string Title, string Text, byte Urgency) Next()
        {
            Assert.True(received.TryTake(out var shown, TimeSpan.FromSeconds(10)), "no notification arrived");
            return shown;
        }

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.MemberAsString != "Notify")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }

            if (refuse)
            {
                context.ReplyError("org.freedesktop.Notifications.Error.Refused", "not now");
                return ValueTask.CompletedTask;
            }

            // The body has to be read in the order of the Notify signature, because the reader
            // only moves forward. The replaced id and the list of actions are therefore read and
            // dropped, and the timeout behind the hints is left unread.
            var reader = request.GetBodyReader();
            var app = reader.ReadString();
            reader.ReadUInt32();
            var icon = reader.ReadString();
            var title = reader.ReadString();
            var text = reader.ReadString();
            reader.ReadArrayOfString();
            var hints = reader.ReadDictionaryOfStringToVariantValue();
            // A notification without the hint is recorded as 255, which cannot be mistaken for one
            // of the urgencies 0 to 2.
            received.Add((app, icon, title, text, hints.TryGetValue("urgency", out var u) ? u.GetByte() : (byte)255));
            using var writer = context.CreateReplyWriter("u");
            // Incrementing first makes the first id 1, since the notification specification does
            // not allow 0 as an id.
            writer.WriteUInt32(++lastId);
            context.Reply(writer.CreateMessage());
            return ValueTask.CompletedTask;
        }

        public void Dispose() => connection.Dispose();
    }
}
