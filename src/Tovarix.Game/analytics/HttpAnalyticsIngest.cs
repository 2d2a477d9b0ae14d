using System.Net.Http.Headers;
using System.Text;

namespace Tovarix.Game;

/// <summary>
/// Posts batches to a services server: <c>POST {services}/v1/analytics/events</c> with
/// {"dropped":N,"events":[…]}, each event in its one-line JSON form. A refusal of the batch itself (400, 413)
/// is <see cref="AnalyticsRefusedException"/>; any other answer but success counts as "away".
/// </summary>
public sealed class HttpAnalyticsIngest : IAnalyticsIngest
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient _http;
    private readonly Uri _endpoint;

    public HttpAnalyticsIngest(Uri servicesBase, HttpClient? http = null)
    {
        _http = http ?? new HttpClient { Timeout = Timeout };
        var root = servicesBase.AbsoluteUri.EndsWith('/') ? servicesBase : new Uri(servicesBase.AbsoluteUri + "/");
        _endpoint = new Uri(root, "v1/analytics/events");
    }

    /// <summary>The request body of a batch.</summary>
    public static string Body(IReadOnlyList<AnalyticsEvent> events, long dropped)
    {
        var body = new StringBuilder("{\"dropped\":").Append(dropped).Append(",\"events\":[");
        for (var i = 0; i < events.Count; i++)
        {
            if (i > 0) body.Append(',');
            body.Append(events[i].ToJson());
        }
        return body.Append("]}").ToString();
    }

    public async Task SendAsync(IReadOnlyList<AnalyticsEvent> events, long dropped, CancellationToken cancellationToken)
    {
        using var content = new StringContent(Body(events, dropped), Encoding.UTF8);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var response = await _http.PostAsync(_endpoint, content, cancellationToken).ConfigureAwait(false);
        if (response.StatusCode is System.Net.HttpStatusCode.BadRequest or System.Net.HttpStatusCode.RequestEntityTooLarge)
            throw new AnalyticsRefusedException($"the services refused the batch: {(int)response.StatusCode} {response.ReasonPhrase}");
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"{(int)response.StatusCode} {response.ReasonPhrase}", null, response.StatusCode);
    }
}
