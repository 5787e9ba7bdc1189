using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Zantor.Servers;

/// <summary>How the web service answers the next requests.</summary>
public enum WebServiceMode
{
    /// <summary>Checks the request and answers JSON (or 401 when a check fails).</summary>
    Json,
    /// <summary>401 with a "WWW-Authenticate" header and no body.</summary>
    Unauthorized,
    /// <summary>500 without a body.</summary>
    ServerError,
    /// <summary>401 with the "WWW-Authenticate" header and <see cref="WebService.ErrorBody"/>.</summary>
    UnauthorizedWithBody,
    /// <summary>500 with <see cref="WebService.ErrorBody"/>.</summary>
    ServerErrorWithBody,
    /// <summary>Never answers.</summary>
    NoAnswer,
}

/// <summary>One request as the web service saw it, and whether its checks passed.</summary>
public sealed record WebRequestRecord(string Method, string Path, string Body, bool Accepted, string? Refusal);

/// <summary>
/// A JSON web service that checks the bearer token, the client id header, that the ticks are recent and
/// the sign (MD5 of param + ticks + the shared signing id), and records how many requests it held at once.
/// A POST's param is its body; a GET sends none, so the param it signed is the one the test announced
/// with <see cref="ExpectGetParam"/> ("" when none is announced).
/// </summary>
public sealed class WebService : IAsyncDisposable
{
    public static readonly TimeSpan MaxTickAge = TimeSpan.FromMinutes(5);

    private readonly string m_token;
    private readonly string m_clientIdHeader;
    private readonly string m_signClientId;
    private readonly TimeProvider m_clock;
    private readonly ConcurrentQueue<WebRequestRecord> m_requests = new();
    private readonly ConcurrentQueue<WebServiceMode> m_modes = new();
    private readonly ConcurrentQueue<string> m_getParams = new();
    private LoopbackHttpHost? m_host;
    private int m_inFlight;
    private int m_maxInFlight;

    private WebService(string token, string clientIdHeader, string signClientId, TimeProvider clock)
    {
        m_token = token;
        m_clientIdHeader = clientIdHeader;
        m_signClientId = signClientId;
        m_clock = clock;
    }

    public string BaseUrl => m_host?.BaseUrl ?? throw new InvalidOperationException("The service has not started.");

    public IReadOnlyList<WebRequestRecord> Requests => m_requests.ToArray();

    /// <summary>The most requests that were in the service at the same time.</summary>
    public int MaxInFlight => Volatile.Read(ref m_maxInFlight);

    /// <summary>The body of the error answers that carry one.</summary>
    public const string ErrorBody = "{\"success\":false,\"error\":\"the service says no\"}";

    /// <summary>The header value of a refused request.</summary>
    public const string Challenge = "Bearer error=\"invalid_token\", error_description=\"the request was refused\"";

    public static async Task<WebService> StartAsync(string token, string clientIdHeader, string signClientId,
        TimeProvider? clock = null, int port = 0)
    {
        var service = new WebService(token, clientIdHeader, signClientId, clock ?? TimeProvider.System);
        service.m_host = await LoopbackHttpHost.StartAsync(service.HandleAsync, port).ConfigureAwait(false);
        return service;
    }

    public string Url(string path) => BaseUrl + path;

    /// <summary>The next request is answered in this mode; without one queued, requests get <see cref="WebServiceMode.Json"/>.</summary>
    public void AnswerNext(WebServiceMode mode) => m_modes.Enqueue(mode);

    /// <summary>The next GET is checked against this param, which the client signs but does not send.</summary>
    public void ExpectGetParam(string param) => m_getParams.Enqueue(param);

    /// <summary>The sign of a request: MD5 of the UTF-8 bytes of param, ticks and signing id, lowercase hex.</summary>
    public static string Sign(string param, string ticks, string signClientId) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(param + ticks + signClientId)));

    private async Task HandleAsync(HttpContext context)
    {
        int inFlight = Interlocked.Increment(ref m_inFlight);
        int seen;
        while (inFlight > (seen = Volatile.Read(ref m_maxInFlight)) &&
               Interlocked.CompareExchange(ref m_maxInFlight, inFlight, seen) != seen) { }
        try
        {
            await AnswerAsync(context).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref m_inFlight);
        }
    }

    private async Task AnswerAsync(HttpContext context)
    {
        var request = context.Request;
        string body;
        using (var reader = new StreamReader(request.Body, Encoding.UTF8))
            body = await reader.ReadToEndAsync(context.RequestAborted).ConfigureAwait(false);
        var mode = m_modes.TryDequeue(out var next) ? next : WebServiceMode.Json;
        string param = !HttpMethods.IsGet(request.Method) ? body : m_getParams.TryDequeue(out var announced) ? announced : "";
        string? refusal = mode == WebServiceMode.Json ? Check(request, param) : null;
        m_requests.Enqueue(new WebRequestRecord(request.Method, request.Path.Value ?? "/", body, mode == WebServiceMode.Json && refusal == null, refusal));
        var response = context.Response;
        switch (mode)
        {
            case WebServiceMode.NoAnswer:
                try
                {
                    await Task.Delay(Timeout.Infinite, context.RequestAborted).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                }
                return;
            case WebServiceMode.ServerError:
                response.StatusCode = 500;
                return;
            case WebServiceMode.Unauthorized:
                Refuse(response);
                return;
            case WebServiceMode.ServerErrorWithBody:
                response.StatusCode = 500;
                await response.WriteAsync(ErrorBody, context.RequestAborted).ConfigureAwait(false);
                return;
            case WebServiceMode.UnauthorizedWithBody:
                Refuse(response);
                await response.WriteAsync(ErrorBody, context.RequestAborted).ConfigureAwait(false);
                return;
        }
        if (refusal != null)
        {
            Refuse(response);
            return;
        }
        response.ContentType = "application/json";
        var answer = new Dictionary<string, object?>
        {
            ["success"] = true,
            ["method"] = request.Method,
            ["path"] = request.Path.Value,
            ["query"] = request.QueryString.Value,
            ["body"] = body,
        };
        await response.WriteAsync(JsonSerializer.Serialize(answer), context.RequestAborted).ConfigureAwait(false);
    }

    private static void Refuse(HttpResponse response)
    {
        response.StatusCode = 401;
        response.Headers.WWWAuthenticate = Challenge;
    }

    /// <summary>Why the request is refused, or null when every check passes.</summary>
    private string? Check(HttpRequest request, string param)
    {
        if (request.Headers.Authorization.ToString() != "Bearer " + m_token) return "token";
        if (request.Headers["x-wendrak-clientid"].ToString() != m_clientIdHeader) return "client id";
        string ticks = request.Headers["x-wendrak-ticks"].ToString();
        if (!long.TryParse(ticks, out long ms)) return "ticks";
        var age = m_clock.GetUtcNow() - DateTimeOffset.FromUnixTimeMilliseconds(ms);
        if (age.Duration() > MaxTickAge) return "ticks";
        if (request.Headers["x-wendrak-sign"].ToString() != Sign(param, ticks, m_signClientId)) return "sign";
        if (!request.ContentType?.StartsWith("application/json", StringComparison.Ordinal) ?? true) return "content type";
        return null;
    }

    public async ValueTask DisposeAsync()
    {
        if (m_host != null) await m_host.DisposeAsync().ConfigureAwait(false);
    }
}
