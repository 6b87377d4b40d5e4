using System.Net.Http.Headers;
using System.Text;
using ChainFall.Engine.Diagnostics;

namespace ChainFall.Game.Integration.Analytics;

/// <summary>
/// Posts one batch of queued events to the collector. A batch counts as delivered only on a 2xx answer
/// to that post itself: redirects are not followed (following one turns a post into a bodiless GET, or
/// hands the events to another host), so a redirect is a failure, logged with where it pointed. The
/// answer's body is never read; the connection drains at most a few kilobytes of it.
/// </summary>
/// <remarks>Body of a post: <c>{"events": [{"service": "service1", "id": ID, "event": LINE}, ...]}</c>.</remarks>
internal sealed class AnalyticsSender : IDisposable
{
    /// <summary>Most of an answer's body the connection reads past its headers before closing.</summary>
    private const int AnswerDrainBytes = 4 * 1024;

    private readonly Uri _collector;
    private readonly string _shown;
    private readonly HttpClient _http;
    private readonly DebugLog? _log;

    public AnalyticsSender(Uri collector, DebugLog? log, HttpMessageHandler? handler, TimeSpan requestTimeout)
    {
        _collector = collector;
        _shown = AddressText.ForLog(collector);
        _log = log;
        _http = handler is null
            ? new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, MaxResponseDrainSize = AnswerDrainBytes })
            : new HttpClient(handler, disposeHandler: false);
        _http.Timeout = requestTimeout;
    }

    /// <summary>True when the collector took the batch; every failure is logged with <paramref name="stillQueued"/>.</summary>
    public bool Post(IReadOnlyList<AnalyticsEntry> batch, int stillQueued, CancellationToken stop)
    {
        var body = new StringBuilder("{\"events\":[");
        for (int i = 0; i < batch.Count; i++)
        {
            if (i > 0) body.Append(',');
            body.Append(batch[i].Json);
        }
        body.Append("]}");
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, _collector) { Content = new StringContent(body.ToString(), Encoding.UTF8) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var response = _http.Send(request, HttpCompletionOption.ResponseHeadersRead, stop);
            int status = (int)response.StatusCode;
            if (status is >= 200 and < 300) return true;
            if (status is >= 300 and < 400)
                _log?.Write("analytics upload: {0} answered {1}, a redirect to {2}, which is not followed; {3} events stay queued",
                    _shown, status, RedirectTarget(response), stillQueued);
            else
                _log?.Write("analytics upload: {0} answered {1}; {2} events stay queued", _shown, status, stillQueued);
        }
        catch (Exception e) when (e is not OperationCanceledException || !stop.IsCancellationRequested)
        {
            var reason = e is TaskCanceledException or OperationCanceledException ? "timed out" : e.Message;
            _log?.Write("analytics upload: {0} cannot be reached ({1}); {2} events stay queued", _shown, reason, stillQueued);
        }
        return false;
    }

    private string RedirectTarget(HttpResponseMessage response)
    {
        if (!response.Headers.TryGetValues("Location", out var values)) return "nowhere (no Location)";
        var location = values.FirstOrDefault() ?? "";
        return Uri.TryCreate(_collector, location, out var target) ? AddressText.ForLog(target) : AddressText.ForLog(location);
    }

    public void Dispose() => _http.Dispose();
}
