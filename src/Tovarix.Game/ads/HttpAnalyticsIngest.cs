/*
 * Serialises a batch of analytics events into one JSON body and posts it to an endpoint fixed at
 * construction. Returning normally means the server gave a success status; any other status is
 * thrown as an exception.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Tovarix.Game;

/// <summary>
/// Posts batches to a services server: <c>POST {services}/analytics/events</c> with
/// {"dropped":N,"events":[…]}, each event in its one-line JSON form. Any answer but success counts as "away".
/// </summary>
public sealed class HttpAnalyticsIngest : IAnalyticsIngest
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient _http;
    private readonly Uri _endpoint;

    public HttpAnalyticsIngest(Uri servicesBase, HttpClient? http = null)
    {
        // The ten-second limit applies to the client made here; a client passed in keeps its own.
        _http = http ?? new HttpClient { Timeout = Timeout };
        // Resolving a relative address replaces whatever follows the last slash: base path /v1
        // would give /analytics/events, while /v1/ gives /v1/analytics/events.
        var root = servicesBase.AbsoluteUri.EndsWith('/') ? servicesBase : new Uri(servicesBase.AbsoluteUri + "/");
        _endpoint = new Uri(root, "analytics/events");
    }

    public async Task SendAsync(IReadOnlyList<AnalyticsEvent> events, long dropped, CancellationToken cancellationToken)
    {
        var body = new StringBuilder("{\"dropped\":").Append(dropped).Append(",\"events\":[");
        for (var i = 0; i < events.Count; i++)
        {
            if (i > 0) body.Append(',');
            // The text goes in unescaped, so ToJson must yield a complete JSON value. An empty
            // batch still gives a valid "events":[].
            body.Append(events[i].ToJson());
        }
        body.Append("]}");
        using var content = new StringContent(body.ToString(), Encoding.UTF8);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var response = await _http.PostAsync(_endpoint, content, cancellationToken).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"{(int)response.StatusCode} {response.ReasonPhrase}", null, response.StatusCode);
    }
}
