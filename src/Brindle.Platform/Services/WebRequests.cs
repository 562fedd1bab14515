using System.Net.Http;

namespace Brindle.Platform.Services;

/// <summary>
/// A web request in flight. It completes on a worker thread; the game looks at it from the main thread (a
/// routine waits until <see cref="IsDone"/>), so its result reaches the game there.
/// </summary>
public sealed class WebRequest
{
    private readonly Task<(string? Text, string? Error)> work;

    public WebRequest(Task<(string? Text, string? Error)> work)
    {
        this.work = work;
    }

    public bool IsDone => work.IsCompleted;

    /// <summary>Why the request failed at the network level, or null; a reply with an error status is not a failure.</summary>
    public string? Error => work.IsCompleted ? work.Result.Error : null;

    /// <summary>The reply's body once done and not failed.</summary>
    public string? Text => work.IsCompleted ? work.Result.Text : null;

    public static WebRequest Failed(string error) => new(Task.FromResult<(string?, string?)>((null, error)));
}

/// <summary>Plain GET requests of text.</summary>
public interface IWebRequests
{
    WebRequest GetText(string url);
}

/// <summary>No network: every request fails at once.</summary>
public sealed class NoWebRequests : IWebRequests
{
    public WebRequest GetText(string url) => WebRequest.Failed("no network");
}

/// <summary>
/// The desktop's requests over <see cref="HttpClient"/>, each bounded by a time-out; only http and https
/// addresses are fetched.
/// </summary>
public sealed class HttpWebRequests : IWebRequests
{
    private readonly TimeSpan timeout;
    private HttpClient? client;

    public HttpWebRequests(TimeSpan timeout)
    {
        this.timeout = timeout;
    }

    public WebRequest GetText(string url)
    {
        var uri = WebAddress.Check(url, out var reason);
        return uri is null ? WebRequest.Failed(reason) : new WebRequest(Fetch(uri));
    }

    private async Task<(string? Text, string? Error)> Fetch(Uri uri)
    {
        try
        {
            // Made at the first request: most runs never make one, and the HTTP stack is slow to load.
            client ??= new HttpClient { Timeout = timeout };
            using var response = await client.GetAsync(uri).ConfigureAwait(false);
            return (await response.Content.ReadAsStringAsync().ConfigureAwait(false), null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            return (null, e is TaskCanceledException ? "the request timed out" : e.Message);
        }
    }
}
