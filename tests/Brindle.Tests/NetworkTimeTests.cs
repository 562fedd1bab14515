/*
 * Checks the network time request from the button to the readout, and how the settings file that
 * names the time service is read. The request tests write a server address into a DataFolder and
 * start a FlightGame on that folder's preferences; a LocalServer gives the queued replies, except
 * where nobody is meant to answer. Press clicks the button and runs frames until the TimeManager
 * is no longer busy, and the tests then look at its fields and the log. The using declarations
 * dispose the game first, then the folder and the server it depends on.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Brindle.Meta;
using Brindle.Platform.Services;
using Brindle.Platform.Storage;
using Brindle.Scenes;
using Brindle.Services;
using Brindle.Tests.Flight;

namespace Brindle.Tests;

public class NetworkTimeTests
{
    // What the time service sends: its eleventh colon-separated piece starts with the file time.
    private const string ServiceReply = "{\"$id\":\"1\",\"currentDateTime\":\"2026-12-25T16:00Z\",\"utcOffset\":\"00:00:00\",\"isDayLightSavingsTime\":false,\"dayOfTheWeek\":\"Friday\",\"timeZoneName\":\"UTC\",\"currentFileTime\":134111232000000000,\"ordinalDate\":\"2026-359\",\"serviceResponse\":null}";

    /// <summary>
    /// The stored pieces include two that come before the body, "now" and "\nReceived". The service
    /// reply splits at its colons into 13 parts, so 15 are stored; the number is the piece at index
    /// 12, read up to its comma. In the second row the body has 11 parts, which gives 13 pieces and
    /// the number -42.
    /// </summary>
    [Theory]
    [InlineData(200, ServiceReply, 134111232000000000L, 15)]
    [InlineData(200, "a:b:c:d:e:f:g:h:i:j:-42,rest", -42L, 13)]
    [InlineData(200, "a:b:c:d:e:f:g:h:i:j:soon,rest:more", 0L, 14)] // a piece that is no number reads 0
    [InlineData(500, "error:b:c:d:e:f:g:h:i:j:77,oops", 77L, 13)] // an error status is read like any reply
    public void The_settings_button_reads_the_number_of_the_reply(int status, string body, long expected, int pieces)
    {
        using var server = new LocalServer();
        server.Replies.Enqueue((status, body));
        using var setup = new DataFolder(server.Url);
        using var game = new FlightGame(setup.Prefs);
        var time = Press(game);

        Assert.Equal(expected, time.currentTime);
        Assert.Equal(pieces, time.allstrings.Count);
        Assert.Equal("now", time.allstrings[0]);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Engine.FindByName(NetworkTimeControl.ReadoutName)!.GetComponent<Platform.Interface.UIText>()!.Text);
        Assert.Equal(new[] { TimeManager.RequestPath }, server.Paths);
        Assert.Empty(game.Log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The second reply gives four pieces, too few to reach the one that holds the number, so
    /// currentTime keeps the value of the first reply. The list allstrings holds the new pieces
    /// only, while allstrings2 must still be the same object.
    /// </summary>
    [Fact]
    public void A_short_reply_keeps_the_number_and_only_its_pieces_are_stored()
    {
        using var server = new LocalServer();
        server.Replies.Enqueue((200, ServiceReply));
        server.Replies.Enqueue((200, "{\"ok\":true}"));
        using var setup = new DataFolder(server.Url);
        using var game = new FlightGame(setup.Prefs);
        var time = Press(game);
        var pieces = time.allstrings2;

        Press(game);
        Assert.Equal(134111232000000000L, time.currentTime);
        Assert.Equal(new[] { "now", "\nReceived", " {\"ok\"", "true}" }, time.allstrings);
        Assert.Same(pieces, time.allstrings2);
    }

    [Fact]
    public void With_no_server_one_line_is_logged_and_nothing_changes()
    {
        // A port that was free a moment ago and has nobody listening.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var setup = new DataFolder($"http://127.0.0.1:{port}");
        using var game = new FlightGame(setup.Prefs);
        var time = Press(game);

        Assert.Equal(0L, time.currentTime);
        Assert.Empty(time.allstrings);
        var line = Assert.Single(game.Log.Messages(LogLevel.Debug), m => m.StartsWith("now: Error: ", StringComparison.Ordinal));
        Assert.True(line.Length > "now: Error: ".Length, line);
    }

    /// <summary>
    /// Entries are judged one by one: in the second row the address is rejected but the valid fill
    /// rate of 0.5 is kept. The last row has three bad values and still gives a single warning,
    /// which must name adFillRate.
    /// </summary>
    [Theory]
    [InlineData("{ \"timeServiceUrl\": \"ftp://127.0.0.1/\" }", "timeServiceUrl")]
    [InlineData("{ \"timeServiceUrl\": 5, \"adFillRate\": 0.5 }", "timeServiceUrl is not a text")]
    [InlineData("{ \"timeSeviceUrl\": \"http://127.0.0.1:1\" }", "unknown key \"timeSeviceUrl\"")]
    [InlineData("[1, 2]", "no object")]
    [InlineData("{ \"adFillRate\": \"lots\", \"adResult\": \"won\", \"adLoadSeconds\": -1 }", "adFillRate is not a number")]
    public void A_damaged_settings_file_is_reported_once_and_the_defaults_stand(string file, string reported)
    {
        var folder = Directory.CreateTempSubdirectory("brindle-settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, ServiceSettings.FileName), file);
            using var log = Log.Capture();
            var settings = ServiceSettings.Load(folder, _ => null);

            Assert.Equal(ServiceSettings.DefaultTimeServiceUrl, settings.TimeServiceUrl);
            Assert.Equal(1f, settings.AdLoadSeconds);
            Assert.Null(settings.AdForcedResult);
            Assert.Equal(file.Contains("0.5", StringComparison.Ordinal) ? 0.5f : 1f, settings.AdFillRate);
            var warning = Assert.Single(log.Messages(LogLevel.Warning));
            Assert.Contains(reported, warning, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Opens the settings page, presses the button and waits (a bounded while) for the reply.</summary>
    private static TimeManager Press(FlightGame game)
    {
        game.Frames(1);
        if (!game.IsShown(SettingsPage.PageName))
        {
            game.ClickButton(MenuPages.SettingsButtonName);
            game.Frames(1);
        }

        var time = game.Engine.FindFirst<TimeManager>()!;
        game.ClickButton(NetworkTimeControl.ButtonName);
        // Busy must be true right after the click, or the loop below would end at once and prove
        // nothing.
        Assert.True(time.Busy);
        // The reply arrives in real time while the game moves only by frames, so each turn sleeps
        // briefly and then runs one frame. After 20 seconds the loop gives up and the assertion
        // below it fails.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (time.Busy && DateTime.UtcNow < until)
        {
            Thread.Sleep(2);
            game.Frame();
        }

        Assert.False(time.Busy, "the request came back");
        return time;
    }

    /// <summary>A data folder whose settings.json points the time service at <paramref name="url"/>.</summary>
    private sealed class DataFolder : IDisposable
    {
        private readonly string folder = Directory.CreateTempSubdirectory("brindle-time-").FullName;

        public DataFolder(string url)
        {
            // The address goes into the JSON as it is, so it must hold no quote or backslash. The
            // file is written before the store is opened on the folder.
            File.WriteAllText(Path.Combine(folder, ServiceSettings.FileName), $"{{ \"timeServiceUrl\": \"{url}\" }}");
            Prefs = PreferenceStore.Open(folder);
        }

        public PreferenceStore Prefs { get; }

        public void Dispose() => Directory.Delete(folder, recursive: true);
    }
}

/// <summary>An HTTP server on 127.0.0.1 that answers with the replies queued, for as long as the test runs.</summary>
public sealed class LocalServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Task serving;

    public LocalServer()
    {
        // Another process may take the probed port between Stop and Start. A failed start tries a
        // new port up to five times, and the sixth failure is thrown to the test.
        for (var attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Url = $"http://127.0.0.1:{port}";
            listener.Prefixes.Clear();
            listener.Prefixes.Add(Url + "/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }

        serving = Task.Run(Serve);
    }

    public string Url { get; private set; } = string.Empty;

    public System.Collections.Concurrent.ConcurrentQueue<(int Status, string Body)> Replies { get; } = new();

    public List<string> Paths { get; } = new();

    public void Dispose()
    {
        // Closing the listener makes the pending GetContextAsync throw, which ends Serve; the wait
        // for that is limited to five seconds.
        listener.Close();
        serving.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            lock (Paths)
            {
                // The path is recorded before the reply is sent, so a test that has seen the reply
                // finds the path in the list.
                Paths.Add(context.Request.Url!.AbsolutePath);
            }

            // Replies are used up in the order they were queued, and a request beyond the last one
            // gets a 404 instead of hanging.
            var (status, body) = Replies.TryDequeue(out var reply) ? reply : (404, "nothing queued");
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
            context.Response.Close();
        }
    }
}
