using System.Diagnostics;
using System.Globalization;
using System.Text;
using Brindle.Platform.Services;

namespace Brindle.Desktop;

/// <summary>
/// Reminders still pending when the game closes, handed to the session's user service manager as transient
/// timers (systemd-run --user), each of which asks the notification server to show its reminder at its time;
/// the game withdraws them when it starts again. Every program gets its arguments as a list, never through a
/// shell; unit names and times are made here from fixed characters and digits, and the texts lose control
/// characters and have systemd's specifier and variable signs escaped.
/// </summary>
public sealed class UserTimers
{
    public const string UnitPrefix = "brindle-reminder-";

    private readonly Func<string?> runtimeDirectory;
    private readonly Runner run;

    /// <param name="runtimeDirectory">The session's runtime directory ($XDG_RUNTIME_DIR by default).</param>
    /// <param name="run">Starts a program with an argument list and returns its exit code (-1 when it cannot start).</param>
    public UserTimers(Func<string?>? runtimeDirectory = null, Runner? run = null)
    {
        this.runtimeDirectory = runtimeDirectory ?? (() => Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"));
        this.run = run ?? Start;
    }

    public delegate int Runner(string program, IReadOnlyList<string> arguments);

    /// <summary>The session has a user service manager to hand timers to.</summary>
    public bool Available => runtimeDirectory() is { Length: > 0 } dir && File.Exists(Path.Combine(dir, "systemd", "private"));

    /// <summary>Stops every timer an earlier run handed over.</summary>
    public void Withdraw()
    {
        if (Available)
        {
            run("systemctl", new[] { "--user", "stop", UnitPrefix + "*.timer" });
        }
    }

    /// <summary>Hands each reminder still to come to the service manager; returns how many were taken.</summary>
    public int HandOver(IEnumerable<DesktopNotifications.Reminder> reminders, DateTime now, Func<string, byte> urgency)
    {
        var later = reminders.Where(r => r.FireTime > now).ToList();
        if (later.Count == 0)
        {
            return 0;
        }

        if (!Available)
        {
            Log.Debug("No user service manager in this session: reminders left (" + later.Count + ") are not shown while the game is closed");
            return 0;
        }

        var taken = 0;
        foreach (var r in later)
        {
            if (run("systemd-run", Arguments(r, urgency(r.ChannelId))) == 0)
            {
                taken++;
            }
        }

        if (taken < later.Count)
        {
            Log.Warning("The user service manager took " + taken + " of " + later.Count + " reminders");
        }

        return taken;
    }

    /// <summary>The argument list of one transient timer: systemd-run's options, then the busctl call it makes.</summary>
    public static IReadOnlyList<string> Arguments(DesktopNotifications.Reminder r, byte urgency)
    {
        var unit = UnitPrefix + r.Id.ToString(CultureInfo.InvariantCulture) + "-" + r.FireTime.ToString("yyyyMMddHHmm", CultureInfo.InvariantCulture);
        return new[]
        {
            "--user", "--quiet", "--collect",
            "--unit=" + unit,
            "--on-calendar=" + r.FireTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            "--timer-property=AccuracySec=1s",
            "--",
            "busctl", "--user", "call", "--",
            "org.freedesktop.Notifications", "/org/freedesktop/Notifications", "org.freedesktop.Notifications", "Notify",
            "susssasa{sv}i", DesktopNotifications.AppName, "0", Plain(r.Icon), Plain(r.Title), Plain(r.Text),
            "0", "1", "urgency", "y", urgency.ToString(CultureInfo.InvariantCulture), "-1",
        };
    }

    /// <summary>A text as one safe argument: no control characters, and systemd's % and $ doubled.</summary>
    public static string Plain(string text)
    {
        var s = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                s.Append(' ');
            }
            else if (c is '%' or '$')
            {
                s.Append(c).Append(c);
            }
            else
            {
                s.Append(c);
            }
        }

        return s.ToString();
    }

    private static int Start(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        try
        {
            using var process = Process.Start(info);
            if (process is null)
            {
                return -1;
            }

            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return -1;
            }

            return process.ExitCode;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning(program + " cannot be started (" + e.Message + ")");
            return -1;
        }
    }
}
