using System.Globalization;
using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Zantor.Client.Core;

namespace Zantor.Client.Online;

/// <summary>
/// Sends the scripts' web-service requests one at a time, with the JSON content type, a bearer token and
/// the signed client headers. Responses complete on pool threads and only fill their task; <see cref="Update"/>
/// on the main thread starts the head task and delivers a finished one to its callback.
/// </summary>
public sealed class ZTHttpManager : ZTSingleton<ZTHttpManager>
{
    public enum TaskType
    {
        Get = 1,
        Post = 2,
    }

    public delegate void TaskCallback(bool success, int id, string text);

    /// <summary>Milliseconds a request may take to answer in full before it is aborted.</summary>
    public const int DefaultTimeout = 30000;

    private static int s_Task_Uid;

    static ZTHttpManager() => ZTSingletons.RegisterStaticReset(() => s_Task_Uid = 0);

    private readonly List<RequestTask> m_ListTasks = new();
    private readonly HttpClient m_client = ZTHttpClients.Create();

    /// <summary>The clock of the time-out and of the signed ticks; tests replace it.</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    internal int TaskCount => m_ListTasks.Count;

    /// <summary>The state of the head task, -1 with an empty queue.</summary>
    internal int HeadState => m_ListTasks.Count == 0 ? -1 : m_ListTasks[0].state;

    public void Get(int id, string url, string param, string token, TaskCallback callback) =>
        m_ListTasks.Add(new RequestTask(this, TaskType.Get, id, url, param, token, callback));

    public void Post(int id, string url, string param, string token, TaskCallback callback) =>
        m_ListTasks.Add(new RequestTask(this, TaskType.Post, id, url, param, token, callback));

    private bool m_delivering;

    public void Update()
    {
        if (m_ListTasks.Count == 0) return;
        var task = m_ListTasks[0];
        switch (task.state)
        {
            case 2:
            case 3:
                // A callback that runs a frame of its own finds its task still at the head: that inner
                // update does nothing, or it would deliver the task again and again without end.
                if (m_delivering) return;
                m_delivering = true;
                try
                {
                    ProcessFinishTask(task);
                }
                catch (Exception e)
                {
                    ZTLogManager.Instance.LogError("Http manager  error   {0}", e);
                }
                finally
                {
                    m_delivering = false;
                    m_ListTasks.Remove(task);
                }
                break;
            case 0:
                task.Start();
                _ = Task.Run(() => task.RunAsync(m_client));
                break;
        }
    }

    private static void ProcessFinishTask(RequestTask task)
    {
        if (task.state != 2 && task.state != 3)
        {
            ZTLogManager.Instance.LogError("ProcessFinishTask with error state! TaskType: {0}, TaskUrl: {1}", task.type, task.url);
            return;
        }
        task.taskCallback?.Invoke(task.state == 2, task.id, task.receiveData);
    }

    /// <summary>Whole milliseconds (or seconds) since 1970-01-01 UTC, as decimal digits.</summary>
    public string GetTimeStamp(bool isMillisecond)
    {
        var now = Clock.GetUtcNow();
        long value = isMillisecond ? now.ToUnixTimeMilliseconds() : now.ToUnixTimeSeconds();
        return value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The sign: MD5 of the UTF-8 bytes of the param, the ticks and the signing client id.</summary>
    public string GetSignData(RequestTask task, string timeStamp) =>
        ZTMd5.OfBytes(Encoding.UTF8.GetBytes(task.postData + timeStamp + task.clientId));

    /// <summary>The text handed to the scripts when a request failed without a body of its own.</summary>
    internal static string BuildErrorEnvelope(ZTWebError error)
    {
        string code, msg;
        string digits = new(error.Message.Where(char.IsAsciiDigit).ToArray());
        if (error.Response != null && digits.Length > 0)
        {
            code = digits;
            msg = QuotedChallenge(error.Response);
        }
        else
        {
            code = ((int)error.Status).ToString(CultureInfo.InvariantCulture);
            msg = new string(error.Message.Where(c => char.IsAsciiLetterOrDigit(c) || c == '_').ToArray());
        }
        return string.Format(CultureInfo.InvariantCulture, "{0}, \"code\": \"{1}\", \"msg\": \"{2}\",\"data\": {3}",
            "{\"success\": false", JsonText(code), JsonText(msg), "\"\"}");
    }

    /// <summary>The text between the first and the second quote mark of the "WWW-Authenticate" header.</summary>
    private static string QuotedChallenge(HttpResponseMessage response)
    {
        if (!response.Headers.TryGetValues("WWW-Authenticate", out var values)) return "";
        string header = string.Join(", ", values);
        int first = header.IndexOf('"');
        if (first < 0) return "";
        int second = header.IndexOf('"', first + 1);
        return second < 0 ? "" : header[(first + 1)..second];
    }

    private static readonly JavaScriptEncoder s_jsonEncoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private static string JsonText(string text) => JsonEncodedText.Encode(text, s_jsonEncoder).ToString();

    protected override void OnResetForTests()
    {
        foreach (var task in m_ListTasks) task.Abort();
        m_ListTasks.Clear();
        m_client.Dispose();
    }

    /// <summary>One queued request; its outcome fields (and its log lines) come before <see cref="state"/>, which is written last.</summary>
    public sealed class RequestTask
    {
        public readonly int id;
        public readonly int taskId;
        public readonly string clientId;
        public readonly byte[] BufferRead = new byte[1024];
        public readonly TaskType type;
        public readonly string url;
        public readonly string postData;
        public readonly string token;
        public readonly TaskCallback? taskCallback;

        private readonly ZTHttpManager m_owner;
        private readonly CancellationTokenSource m_cancel = new();
        private volatile int m_state;
        private int m_finished;
        private int m_timedOut;
        private string m_receiveData = "";

        internal RequestTask(ZTHttpManager owner, TaskType type, int id, string url, string param, string token, TaskCallback? callback)
        {
            m_owner = owner;
            this.type = type;
            this.id = id;
            this.url = url ?? "";
            postData = param ?? "";
            this.token = token ?? "";
            taskCallback = callback;
            clientId = ZTOnlineSettings.Instance.SignClientId;
            taskId = ++s_Task_Uid;
        }

        /// <summary>0 waiting, 1 started, 2 finished well, 3 finished with an error.</summary>
        public int state => m_state;

        public string receiveData => Volatile.Read(ref m_receiveData);

        internal void Start() => m_state = 1;

        private string Prefix => type == TaskType.Post ? "PostRespCallback" : "GetRespCallback";

        internal async Task RunAsync(HttpClient client)
        {
            HttpRequestMessage request;
            try
            {
                request = BuildRequest();
            }
            catch (Exception e)
            {
                // A bad address or header is this task's failure; the queue behind it goes on.
                ZTLogManager.Instance.LogError(type == TaskType.Post
                    ? "PostTask Exception raised! Source:{0} Message:{1} Url: {2}"
                    : "QueryTask Exception raised! Source:{0} Message:{1} Url: {2}", e.Source, e.Message, url);
                FinishTask(false, null, ZTWebError.FromException(e));
                return;
            }
            using (request)
            {
                HttpResponseMessage response;
                try
                {
                    using (m_owner.Clock.CreateTimer(_ => TimeoutCallback(), null, TimeSpan.FromMilliseconds(DefaultTimeout), Timeout.InfiniteTimeSpan))
                        response = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead, m_cancel.Token).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    var error = Volatile.Read(ref m_timedOut) != 0 ? ZTWebError.Aborted() : ZTWebError.FromException(e);
                    ZTLogManager.Instance.LogError(Prefix + " Exception raised! Message:{0} Status:{1} Url: {2}", error.Message, error.Status, url);
                    FinishTask(false, null, error);
                    return;
                }
                using (response)
                {
                    int status = (int)response.StatusCode;
                    if (status >= 400)
                    {
                        // An error status is the platform's web error, as a transport failure is: the
                        // scripts get the envelope with the status and the challenge, never the body.
                        var error = ZTWebError.FromStatus(response);
                        ZTLogManager.Instance.LogError(Prefix + " Exception raised! Message:{0} Status:{1} Url: {2}", error.Message, error.Status, url);
                        FinishTask(false, null, error);
                        return;
                    }
                    if (status != 200)
                        ZTLogManager.Instance.LogInfo(Prefix + ", special http status! url: {0}, HttpStatusCode: {1}", url, status);
                    FinishTask(true, response, null);
                }
            }
        }

        private HttpRequestMessage BuildRequest()
        {
            // The token comes from outside: a line break in it would end its header and add others of its own.
            if (token.Any(char.IsControl))
                throw new ArgumentException("The token holds control characters, which no header value may carry.", nameof(token));
            string ticks = m_owner.GetTimeStamp(true);
            string sign = m_owner.GetSignData(this, ticks);
            var request = new HttpRequestMessage(type == TaskType.Post ? HttpMethod.Post : HttpMethod.Get, ZTHttpClients.WebAddress(url));
            request.Headers.TryAddWithoutValidation("authorization", string.Format(CultureInfo.InvariantCulture, "Bearer {0}", token));
            request.Headers.TryAddWithoutValidation("x-wendrak-clientid", ZTOnlineSettings.Instance.ClientIdHeaderValue);
            request.Headers.TryAddWithoutValidation("x-wendrak-ticks", ticks);
            request.Headers.TryAddWithoutValidation("x-wendrak-sign", sign);
            // A GET sends no body (its param only enters the sign), but it still names the JSON content type.
            var body = type == TaskType.Post ? Encoding.UTF8.GetBytes(postData) : Array.Empty<byte>();
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            return request;
        }

        private void TimeoutCallback()
        {
            if (Interlocked.Exchange(ref m_timedOut, 1) != 0) return;
            ZTLogManager.Instance.LogError("ZTHttpManager.TimeoutCallback deal request timeout. Url: {0}", url);
            Abort();
        }

        internal void Abort()
        {
            try
            {
                m_cancel.Cancel();
            }
            catch (Exception e)
            {
                // Runs on the time-out's pool thread too, where nothing may escape.
                ZTLogManager.Instance.LogWarn("ZTHttpManager: aborting the request failed: {0}", e.Message);
            }
        }

        /// <summary>Records the outcome once: the body as text, or the error envelope when a failure left it empty.</summary>
        public void FinishTask(bool success, HttpResponseMessage? response, ZTWebError? error)
        {
            if (Interlocked.Exchange(ref m_finished, 1) != 0) return;
            string text = "";
            if (response != null)
            {
                try
                {
                    ReadOnlySpan<byte> body = response.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
                    // A byte-order mark is no part of the text: the scripts' JSON reader would stop at it.
                    if (body.StartsWith(Encoding.UTF8.Preamble)) body = body[Encoding.UTF8.Preamble.Length..];
                    text = Encoding.UTF8.GetString(body);
                }
                catch (Exception e)
                {
                    ZTLogManager.Instance.LogError("ZTHttpManager.FinishGetTask Error: {0}", e.Message);
                }
            }
            if (!success && text.Length == 0 && error != null && error.Message.Length > 0)
                text = BuildErrorEnvelope(error);
            Volatile.Write(ref m_receiveData, text);
            m_state = success ? 2 : 3;
        }
    }
}
