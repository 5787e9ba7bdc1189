using System.Net;
using System.Net.Http;

namespace Zantor.Client.Online;

/// <summary>
/// A failed web request as the online managers report it: a message and the transport status of the
/// failure, plus the error answer when the server gave one (a status of 400 or above).
/// </summary>
public sealed class ZTWebError
{
    public ZTWebError(string message, WebExceptionStatus status, HttpResponseMessage? response = null)
    {
        Message = message;
        Status = status;
        Response = response;
    }

    public string Message { get; }

    public WebExceptionStatus Status { get; }

    public HttpResponseMessage? Response { get; }

    /// <summary>The error of an answer with status 400 or above; its message carries the status number.</summary>
    public static ZTWebError FromStatus(HttpResponseMessage response) =>
        new($"The remote server returned an error: ({(int)response.StatusCode}) {response.ReasonPhrase}.",
            WebExceptionStatus.ProtocolError, response);

    /// <summary>The error of a request that the client's time-out aborted.</summary>
    public static ZTWebError Aborted() =>
        new("The request was aborted: The request was canceled.", WebExceptionStatus.RequestCanceled);

    /// <summary>Maps a failure of the HTTP client to its transport status.</summary>
    public static ZTWebError FromException(Exception e) => new(e.Message, StatusOf(e));

    public static WebExceptionStatus StatusOf(Exception e) => e switch
    {
        OperationCanceledException => WebExceptionStatus.RequestCanceled,
        HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError } => WebExceptionStatus.NameResolutionFailure,
        HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError } => WebExceptionStatus.ConnectFailure,
        HttpRequestException { HttpRequestError: HttpRequestError.SecureConnectionError } => WebExceptionStatus.SecureChannelFailure,
        HttpRequestException { HttpRequestError: HttpRequestError.ResponseEnded } => WebExceptionStatus.ConnectionClosed,
        HttpRequestException { HttpRequestError: HttpRequestError.InvalidResponse } => WebExceptionStatus.ServerProtocolViolation,
        HttpRequestException => WebExceptionStatus.ReceiveFailure,
        IOException => WebExceptionStatus.ReceiveFailure,
        _ => WebExceptionStatus.UnknownError,
    };

    /// <summary>The failures that the HTTP client raises for transport problems, as opposed to faults of our own.</summary>
    public static bool IsWebFailure(Exception e) =>
        e is HttpRequestException or OperationCanceledException or IOException;
}
