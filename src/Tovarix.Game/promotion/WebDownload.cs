using System.Collections;

namespace Tovarix.Game;

/// <summary>What one download delivered: the bytes, or none and why.</summary>
public sealed class WebResult
{
    public WebResult(string url) => Url = url;

    public string Url { get; }

    /// <summary>The body; null when nothing usable arrived.</summary>
    public byte[]? Bytes { get; internal set; }

    public string? Error { get; internal set; }
}

/// <summary>
/// A download as a frame-driven routine: the request runs on a worker thread while the routine looks at it
/// once a frame, and the routine hands the result to its handler on the main thread, whatever the outcome.
/// Only http and https addresses are fetched; a body larger than its limit, an error status or no answer
/// within the time-out (game seconds) all give no bytes.
/// </summary>
public static class WebDownload
{
    // No client-side time-out: the routine's own, counted in game time, ends a request.
    private static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    // Requests still running, so a test can wait for the network instead of guessing a number of frames.
    private static readonly List<Task> InFlight = new();

    /// <summary>Blocks until every running request has finished or <paramref name="limit"/> has passed.</summary>
    internal static bool WaitForRequests(TimeSpan limit)
    {
        Task[] running;
        lock (InFlight) running = InFlight.ToArray();
        return Task.WaitAll(running, limit);
    }

    public static IEnumerator Run(Component owner, string url, long maxBytes, float timeoutSeconds, Action<WebResult> handler)
    {
        var result = new WebResult(url);
        if (!LinkSafety.IsWebUrl(url))
        {
            result.Error = string.IsNullOrEmpty(url) ? "no address" : "not an http or https address";
            handler(result);
            yield break;
        }
        using var cancel = new CancellationTokenSource();
        var fetch = Task.Run(() => Fetch(url, maxBytes, cancel.Token));
        lock (InFlight) InFlight.Add(fetch);
        var clock = owner.Runtime.Clock;
        var deadline = clock.Time + timeoutSeconds;
        while (!fetch.IsCompleted && clock.Time < deadline) yield return null;
        lock (InFlight) InFlight.Remove(fetch);
        if (!fetch.IsCompleted)
        {
            cancel.Cancel();
            result.Error = "no answer in time";
        }
        else if (fetch.IsCompletedSuccessfully) (result.Bytes, result.Error) = fetch.Result;
        else result.Error = fetch.Exception?.GetBaseException().Message ?? "cancelled";
        handler(result);
    }

    private static async Task<(byte[]?, string?)> Fetch(string url, long maxBytes, CancellationToken cancel)
    {
        try
        {
            using var response = await Http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (null, $"{(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength > maxBytes) return (null, $"larger than {maxBytes} bytes");
            await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16384];
            int read;
            while ((read = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
            {
                // The header may be missing or lie; the limit holds for what really arrives.
                if (buffer.Length + read > maxBytes) return (null, $"larger than {maxBytes} bytes");
                buffer.Write(chunk, 0, read);
            }
            return buffer.Length == 0 ? (null, "empty") : (buffer.ToArray(), null);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            return (null, e.Message);
        }
    }
}
