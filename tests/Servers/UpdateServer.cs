using System.Collections.Concurrent;
using System.Net.Http.Headers;
using Microsoft.AspNetCore.Http;

namespace Zantor.Servers;

/// <summary>What the update server does wrong with one answer, when asked to.</summary>
public enum UpdateMisbehaviour
{
    None,
    /// <summary>Answers a range request with 200 and the whole body.</summary>
    IgnoreRange,
    NotFound,
    RangeNotSatisfiable,
    ServerError,
    /// <summary>Sends the first bytes of the body, then nothing until the client goes away.</summary>
    StallMidBody,
    /// <summary>Declares the whole length, sends the first bytes, then drops the connection.</summary>
    CutShort,
    /// <summary>Answers "HEAD" without a content length.</summary>
    HeadWithoutLength,
    /// <summary>Never answers; the request waits until the client gives up.</summary>
    NoAnswer,
    /// <summary>Sends the headers at once, then the body in parts of the given size, each one only when
    /// <see cref="UpdateServer.SendNextPart"/> allows it, so a test decides when bytes arrive.</summary>
    Paced,
    /// <summary>As <see cref="Paced"/>, answering a range request with 200 and the whole body.</summary>
    PacedIgnoringRange,
}

/// <summary>One request as the server saw it.</summary>
public sealed record RecordedRequest(string Method, string Path, string? Range);

/// <summary>
/// Serves update solution files and patch archives from memory, answers "HEAD" and byte ranges (206),
/// and misbehaves on request for the next answers of a path.
/// </summary>
public sealed class UpdateServer : IAsyncDisposable
{
    private readonly ConcurrentDictionary<string, byte[]> m_files = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ConcurrentQueue<(UpdateMisbehaviour Mode, int AtByte)>> m_faults = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<RecordedRequest> m_requests = new();
    private readonly SemaphoreSlim m_parts = new(0);
    private LoopbackHttpHost? m_host;

    public string BaseUrl => m_host?.BaseUrl ?? throw new InvalidOperationException("The server has not started.");

    public IReadOnlyList<RecordedRequest> Requests => m_requests.ToArray();

    public static async Task<UpdateServer> StartAsync(int port = 0)
    {
        var server = new UpdateServer();
        server.m_host = await LoopbackHttpHost.StartAsync(server.HandleAsync, port).ConfigureAwait(false);
        return server;
    }

    /// <summary>The full address of a served path ("/game/1/updatesolution").</summary>
    public string Url(string path) => BaseUrl + path;

    public void Serve(string path, byte[] body) => m_files[path] = body;

    public void Serve(string path, string text) => Serve(path, System.Text.Encoding.UTF8.GetBytes(text));

    public void Remove(string path) => m_files.TryRemove(path, out _);

    /// <summary>Lets a paced answer send its next part of the body.</summary>
    public void SendNextPart() => m_parts.Release();

    /// <summary>The next <paramref name="times"/> answers of <paramref name="path"/> misbehave; stalls and cuts
    /// happen after <paramref name="atByte"/> bytes of the body.</summary>
    public void Misbehave(string path, UpdateMisbehaviour mode, int times = 1, int atByte = 0)
    {
        var queue = m_faults.GetOrAdd(path, _ => new ConcurrentQueue<(UpdateMisbehaviour, int)>());
        for (int i = 0; i < times; i++) queue.Enqueue((mode, atByte));
    }

    /// <summary>The next fault of the path that fits the request: faults of the body wait for a GET, the
    /// missing length waits for a HEAD, the others take whichever request comes first.</summary>
    private (UpdateMisbehaviour Mode, int AtByte) NextFault(string path, bool head)
    {
        if (!m_faults.TryGetValue(path, out var queue) || !queue.TryPeek(out var fault)) return (UpdateMisbehaviour.None, 0);
        bool fits = fault.Mode switch
        {
            UpdateMisbehaviour.HeadWithoutLength => head,
            UpdateMisbehaviour.IgnoreRange or UpdateMisbehaviour.RangeNotSatisfiable or UpdateMisbehaviour.StallMidBody
                or UpdateMisbehaviour.CutShort or UpdateMisbehaviour.Paced or UpdateMisbehaviour.PacedIgnoringRange => !head,
            _ => true,
        };
        return fits && queue.TryDequeue(out fault) ? fault : (UpdateMisbehaviour.None, 0);
    }

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        string path = request.Path.Value ?? "/";
        string? range = request.Headers.Range.Count > 0 ? request.Headers.Range.ToString() : null;
        m_requests.Enqueue(new RecordedRequest(request.Method, path, range));
        var (mode, atByte) = NextFault(path, HttpMethods.IsHead(request.Method));
        switch (mode)
        {
            case UpdateMisbehaviour.NotFound:
                response.StatusCode = 404;
                return;
            case UpdateMisbehaviour.ServerError:
                response.StatusCode = 500;
                return;
            case UpdateMisbehaviour.RangeNotSatisfiable:
                response.StatusCode = 416;
                return;
            case UpdateMisbehaviour.NoAnswer:
                await WaitForAbort(context).ConfigureAwait(false);
                return;
        }
        if (!m_files.TryGetValue(path, out var body))
        {
            response.StatusCode = 404;
            return;
        }
        response.ContentType = "application/octet-stream";
        response.Headers.AcceptRanges = "bytes";
        if (HttpMethods.IsHead(request.Method))
        {
            if (mode != UpdateMisbehaviour.HeadWithoutLength) response.ContentLength = body.Length;
            return;
        }
        long from = 0;
        if (range != null && mode is not (UpdateMisbehaviour.IgnoreRange or UpdateMisbehaviour.PacedIgnoringRange) && RangeHeaderValue.TryParse(range, out var parsed)
            && parsed.Ranges.FirstOrDefault()?.From is long start)
        {
            if (start >= body.Length)
            {
                response.StatusCode = 416;
                response.Headers.ContentRange = $"bytes */{body.Length}";
                return;
            }
            from = start;
            response.StatusCode = 206;
            response.Headers.ContentRange = $"bytes {from}-{body.Length - 1}/{body.Length}";
        }
        int count = body.Length - (int)from;
        response.ContentLength = count;
        if (mode is UpdateMisbehaviour.StallMidBody or UpdateMisbehaviour.CutShort)
        {
            int sent = Math.Min(atByte, count);
            await response.Body.WriteAsync(body.AsMemory((int)from, sent), context.RequestAborted).ConfigureAwait(false);
            await response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
            if (mode == UpdateMisbehaviour.CutShort)
            {
                // A moment for the client to take the bytes in flight, which a reset would drop.
                await Task.Delay(100).ConfigureAwait(false);
                context.Abort();
            }
            else await WaitForAbort(context).ConfigureAwait(false);
            return;
        }
        if (mode is UpdateMisbehaviour.Paced or UpdateMisbehaviour.PacedIgnoringRange)
        {
            await SendPacedAsync(context, body.AsMemory((int)from, count), Math.Max(1, atByte)).ConfigureAwait(false);
            return;
        }
        await response.Body.WriteAsync(body.AsMemory((int)from, count), context.RequestAborted).ConfigureAwait(false);
    }

    private async Task SendPacedAsync(HttpContext context, ReadOnlyMemory<byte> body, int partSize)
    {
        var response = context.Response;
        try
        {
            await response.StartAsync(context.RequestAborted).ConfigureAwait(false);
            await response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
            for (int sent = 0; sent < body.Length; sent += partSize)
            {
                await m_parts.WaitAsync(context.RequestAborted).ConfigureAwait(false);
                await response.Body.WriteAsync(body.Slice(sent, Math.Min(partSize, body.Length - sent)), context.RequestAborted).ConfigureAwait(false);
                await response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            // The client went away in the middle of the body.
        }
    }

    private static async Task WaitForAbort(HttpContext context)
    {
        try
        {
            await Task.Delay(Timeout.Infinite, context.RequestAborted).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (m_host != null) await m_host.DisposeAsync().ConfigureAwait(false);
        m_parts.Dispose();
    }
}
