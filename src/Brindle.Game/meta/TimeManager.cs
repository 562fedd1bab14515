using System.Collections;
using System.Globalization;
using Brindle.Platform.Core;
using Brindle.Platform.Routines;
using Brindle.Platform.Services;
using Brindle.Services;

namespace Brindle.Meta;

/// <summary>
/// Asks a UTC time service for the time and keeps the number it reads from the reply. Only the settings
/// page's button starts it; the chest and the reminders keep to the device clock.
/// </summary>
public sealed class TimeManager : Component
{
    public const string RequestPath = "/api/json/utc/now";

    /// <summary>The colon-separated pieces of the last reply.</summary>
    public List<string> allstrings = new();

    /// <summary>The comma-separated pieces of the colon piece that holds the number.</summary>
    public List<string> allstrings2 = new();

    /// <summary>The number read from the last reply that had one; 0 until then.</summary>
    public long currentTime;

    /// <summary>Shows the number after each fetch, when there is one.</summary>
    public Platform.Interface.UIText? readout;

    /// <summary>The service's address, from settings.json; read at the first fetch.</summary>
    public string? serviceUrl;

    /// <summary>Fetches the time once; the argument is not used.</summary>
    public void GetCurrentTime(long currentTime)
    {
        serviceUrl ??= ServiceSettings.Load(ServiceSettings.DataFolderOf(Prefs)).TimeServiceUrl;
        StartRoutine(GetRequest(serviceUrl.TrimEnd('/') + RequestPath));
    }

    /// <summary>Whether a fetch is still waiting for its reply.</summary>
    public bool Busy => pending > 0;

    private int pending;

    private IEnumerator GetRequest(string uri)
    {
        pending++;
        var request = Engine.Web.GetText(uri);
        yield return new WaitUntil(() => request.IsDone);
        pending--;
        try
        {
            Read(uri, request);
        }
        finally
        {
            if (readout is not null)
            {
                readout.Text = currentTime.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private void Read(string uri, WebRequest request)
    {

        var page = uri[(uri.LastIndexOf('/') + 1)..];
        if (request.Error is { } error)
        {
            Log.Debug(page + ": Error: " + error);
            return;
        }

        var received = page + ":\nReceived: " + request.Text;
        allstrings = new List<string>(received.Split(':'));

        // The prefix makes two pieces, so this is the body's eleventh.
        if (allstrings.Count > 12)
        {
            allstrings2 = new List<string>(allstrings[12].Split(','));
            currentTime = long.TryParse(allstrings2[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number) ? number : 0;
        }
    }
}
