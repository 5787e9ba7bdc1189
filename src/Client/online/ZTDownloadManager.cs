using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;
using Zantor.Client.Core;

namespace Zantor.Client.Online;

/// <summary>
/// Fetches files over HTTP one at a time: size queries ("HEAD") and downloads to a local path, resuming
/// a partial file when asked. Responses and body reads complete on pool threads and only write the file
/// and the task; <see cref="Update"/> on the main thread starts the head task, watches a running body for
/// stalls and delivers a finished task to its callback.
/// </summary>
public sealed class ZTDownloadManager : ZTSingleton<ZTDownloadManager>
{
    public enum TaskType
    {
        QuerySize = 0,
        Download = 1,
    }

    public enum TaskState
    {
        WaitForStart = 0,
        Downloading = 1,
        Finish = 2,
        Error = 3,
    }

    public delegate void DownloadCallback(bool success, int taskId);

    public delegate void QueryCallback(long size, bool success);

    /// <summary>Bytes per body read; each chunk reaches the file before the next read begins. Large enough
    /// that the per-chunk write and flush cost little next to the transfer itself.</summary>
    public const int BUFFER_SIZE = 64 * 1024;
    public const int DefaultTimeout = 5000;
    public const int DefaultDownloadTimeout = 60000;
    public const int DownloadSpeedCheckTime = 1000;

    private static int s_Task_Uid;

    static ZTDownloadManager() => ZTSingletons.RegisterStaticReset(() => s_Task_Uid = 0);

    private readonly List<RequestTask> m_ListTasks = new();
    private readonly HttpClient m_client = ZTHttpClients.Create();
    private int m_LastDownloadingReadTime;
    private int m_lastDownloadSpeedCheckTime;
    private int m_curDownloadingSizeSinceLastCheck;
    private bool m_delivering;

    /// <summary>The clock of the time-outs, the watchdog and the speed window; tests replace it.</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    private int Now => ZTHttpClients.TickMs(Clock);

    internal int TaskCount => m_ListTasks.Count;

    /// <summary>The state of the head task, none with an empty queue.</summary>
    internal TaskState? HeadState => m_ListTasks.Count == 0 ? null : m_ListTasks[0].state;

    /// <summary>The head task has begun reading its body, so the watchdog and the speed window watch it.</summary>
    internal bool IsReadingBody => m_ListTasks.Count != 0 && m_ListTasks[0].bBeginDownloadRead;

    public int AddDownloadFile(string url, string filePath, bool bContinue, DownloadCallback callback)
    {
        var task = new RequestTask(this, TaskType.Download, url, filePath, bContinue) { callback = callback };
        m_ListTasks.Add(task);
        return task.taskId;
    }

    public void QueryFileSize(string url, QueryCallback callback)
    {
        m_ListTasks.Add(new RequestTask(this, TaskType.QuerySize, url, "", false) { queryCallback = callback });
    }

    /// <summary>The bytes that the head task has written, not counting what the file held before.</summary>
    public long GetDownloadedSize() => m_ListTasks.Count == 0 ? 0 : m_ListTasks[0].DownloadedLength;

    /// <summary>Whether the head task writes its file afresh although it was asked to resume it, because
    /// the server answered the range with the whole body.</summary>
    public bool IsWritingAfresh() => m_ListTasks.Count != 0 && m_ListTasks[0].WritesAfresh;

    /// <summary>Bytes per second over the current speed window; an estimate.</summary>
    public float GetDownloadSpeed()
    {
        if (m_ListTasks.Count == 0 || m_ListTasks[0].state != TaskState.Downloading) return 0;
        double elapsed = unchecked(Now - m_lastDownloadSpeedCheckTime) / 1000.0;
        return elapsed > 0 ? (float)(Volatile.Read(ref m_curDownloadingSizeSinceLastCheck) / elapsed) : 0;
    }

    public void Update()
    {
        if (m_ListTasks.Count == 0) return;
        var task = m_ListTasks[0];
        switch (task.state)
        {
            case TaskState.Finish:
            case TaskState.Error:
                // A callback that runs a frame of its own finds its task still at the head: that inner
                // update does nothing, or it would deliver the task again and again without end.
                if (m_delivering) return;
                m_delivering = true;
                try
                {
                    ProcessFinishTask(task);
                }
                finally
                {
                    m_delivering = false;
                    // Also after a callback that threw: a finished task is delivered once, never every frame.
                    m_ListTasks.Remove(task);
                }
                break;
            case TaskState.WaitForStart:
                ProcessTask(task);
                break;
            case TaskState.Downloading when task.type == TaskType.Download && task.bBeginDownloadRead:
                int now = Now;
                if (unchecked(now - Volatile.Read(ref m_LastDownloadingReadTime)) > DefaultDownloadTimeout)
                    task.FinishDownload(false);
                if (m_lastDownloadSpeedCheckTime == 0 || unchecked(now - m_lastDownloadSpeedCheckTime) > DownloadSpeedCheckTime)
                {
                    Volatile.Write(ref m_curDownloadingSizeSinceLastCheck, 0);
                    m_lastDownloadSpeedCheckTime = now;
                }
                break;
        }
    }

    private static void ProcessFinishTask(RequestTask task)
    {
        try
        {
            if (task.state != TaskState.Finish && task.state != TaskState.Error)
            {
                ZTLogManager.Instance.LogError("ProcessFinishTask with error state! TaskType: {0}, TaskUrl: {1}", task.type, task.url);
                return;
            }
            bool success = task.state == TaskState.Finish;
            if (task.type == TaskType.Download) task.callback?.Invoke(success, task.taskId);
            else task.queryCallback?.Invoke(task.fileSize, success);
        }
        catch (Exception e)
        {
            ZTLogManager.Instance.LogError("ZTDownloadManager callback error! TaskType: {0}, TaskUrl: {1}, Exception: {2}", task.type, task.url, e);
        }
    }

    private void ProcessTask(RequestTask task)
    {
        task.StartDownload();
        // The request runs on the pool from its first step, so no completion ever runs on the main thread.
        if (task.type == TaskType.Download) _ = Task.Run(() => task.RunDownloadAsync(m_client));
        else _ = Task.Run(() => task.RunQueryAsync(m_client));
    }

    private void NoteChunk(int count)
    {
        Volatile.Write(ref m_LastDownloadingReadTime, Now);
        Interlocked.Add(ref m_curDownloadingSizeSinceLastCheck, count);
    }

    private void NoteReadBegins() => Volatile.Write(ref m_LastDownloadingReadTime, Now);

    protected override void OnResetForTests()
    {
        foreach (var task in m_ListTasks) task.Cancel();
        m_ListTasks.Clear();
        m_client.Dispose();
    }

    /// <summary>One queued request with its file, its outcome and its final state, written last.</summary>
    public sealed class RequestTask
    {
        public readonly byte[] BufferRead = new byte[BUFFER_SIZE];
        public readonly TaskType type;
        public readonly string url;
        public readonly string filePath;
        public readonly bool bContinue;
        public readonly int taskId;
        public DownloadCallback? callback;
        public QueryCallback? queryCallback;

        private readonly ZTDownloadManager m_owner;
        private readonly CancellationTokenSource m_cancel = new();
        // Serialises the file writes of the read loop with a finish from the watchdog on the main thread.
        private readonly object m_gate = new();
        private volatile TaskState m_state = TaskState.WaitForStart;
        private volatile bool m_beginRead;
        private volatile bool m_finished;
        private volatile bool m_writeAfresh;
        private FileStream? m_fs;
        private HttpResponseMessage? m_response;
        private Stream? m_streamResponse;
        private long m_fileSize;
        private long m_downloadedLength;
        private int m_timedOut;

        internal RequestTask(ZTDownloadManager owner, TaskType type, string url, string filePath, bool bContinue)
        {
            m_owner = owner;
            this.type = type;
            this.url = url ?? "";
            this.filePath = filePath ?? "";
            this.bContinue = bContinue;
            taskId = ++s_Task_Uid;
        }

        public TaskState state => m_state;

        public bool bBeginDownloadRead => m_beginRead;

        public long fileSize => Interlocked.Read(ref m_fileSize);

        public long DownloadedLength => Interlocked.Read(ref m_downloadedLength);

        public bool WritesAfresh => m_writeAfresh;

        public void StartDownload() => m_state = TaskState.Downloading;

        internal async Task RunQueryAsync(HttpClient client)
        {
            var request = TryCreateRequest(HttpMethod.Head, "QueryTask");
            if (request == null) return;
            HttpResponseMessage? response = null;
            try
            {
                using var owned = request;
                using (StartTimeout())
                    response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, m_cancel.Token).ConfigureAwait(false);
                m_response = response;
                int status = (int)response.StatusCode;
                if (status >= 400)
                {
                    ZTLogManager.Instance.LogError("RespCallback Error! Get Response with http error! Url: {0}, File: {1}, HttpStatusCode: {2}", url, filePath, status);
                    FinishQuerySize(false, 0);
                    return;
                }
                if (status != 200)
                    ZTLogManager.Instance.LogInfo("RespCallback, download file with special http status! url: {0}, File: {1}, HttpStatusCode: {2}", url, filePath, status);
                FinishQuerySize(true, response.Content.Headers.ContentLength ?? -1);
            }
            catch (Exception e)
            {
                var error = TimedOut ? ZTWebError.Aborted() : ZTWebError.FromException(e);
                ZTLogManager.Instance.LogError("QueryRespCallback Exception raised! Message:{0} Status:{1} Url: {2}, File: {3}", error.Message, error.Status, url, filePath);
                FinishQuerySize(false, 0);
            }
        }

        internal async Task RunDownloadAsync(HttpClient client)
        {
            var request = TryCreateRequest(HttpMethod.Get, "DownloadTask");
            if (request == null) return;
            try
            {
                using var owned = request;
                bool resume = bContinue && File.Exists(filePath);
                long offset = resume ? new FileInfo(filePath).Length : 0;
                if (resume) request.Headers.Range = new RangeHeaderValue(offset, null);
                HttpResponseMessage response;
                try
                {
                    // The 5 s wait covers the request until its answer; once the body flows, silence is judged by
                    // the 60 s stall watchdog of Update alone, since a shorter read time-out would always end a
                    // quiet body first.
                    using (StartTimeout())
                        response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, m_cancel.Token).ConfigureAwait(false);
                }
                catch (Exception e) when (ZTWebError.IsWebFailure(e))
                {
                    var error = TimedOut ? ZTWebError.Aborted() : ZTWebError.FromException(e);
                    ZTLogManager.Instance.LogError("DownloadRespCallback WebException raised! Message:{0} Status:{1} Url: {2}, File: {3}", error.Message, error.Status, url, filePath);
                    FinishDownload(false);
                    return;
                }
                m_response = response;
                int status = (int)response.StatusCode;
                if (status >= 400)
                {
                    ZTLogManager.Instance.LogError("RespCallback Error! Get Response with http error! Url: {0}, File: {1}, HttpStatusCode: {2}", url, filePath, status);
                    if (resume && status == 416)
                    {
                        // The file on disk is as long as the server's or longer, so it is not a start of it:
                        // resuming would be refused on every later try. The next try begins afresh.
                        try
                        {
                            File.Delete(filePath);
                            ZTLogManager.Instance.LogInfo("RespCallback, the range was refused, the file is deleted for a fresh start. url: {0}, File: {1}", url, filePath);
                        }
                        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                        {
                            ZTLogManager.Instance.LogError("RespCallback, the range was refused and the file cannot be deleted: {0}, File: {1}", e.Message, filePath);
                        }
                    }
                    FinishDownload(false);
                    return;
                }
                if (status != 200)
                    ZTLogManager.Instance.LogInfo("RespCallback, download file with special http status! url: {0}, File: {1}, HttpStatusCode: {2}", url, filePath, status);
                if (resume && status == 200)
                {
                    // The whole body came back: appending it would corrupt the file.
                    m_writeAfresh = true;
                    ZTLogManager.Instance.LogInfo("RespCallback, the server ignored the range, the file is written afresh. url: {0}, File: {1}", url, filePath);
                }
                await ReadBodyAsync(response).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // A reset connection, a full disk, or the read that the watchdog cancelled (already finished,
                // so it logs nothing): the task fails, once.
                if (!IsFinished)
                {
                    var error = ZTWebError.FromException(e);
                    ZTLogManager.Instance.LogError("ReadCallBack Exception raised! Message:{0} Status:{1} Url: {2}, File: {3}", error.Message, error.Status, url, filePath);
                }
                FinishDownload(false);
            }
        }

        /// <summary>The request for the task's address; a failure here (an address that is not an absolute
        /// web address, for one) ends the task at once.</summary>
        private HttpRequestMessage? TryCreateRequest(HttpMethod method, string step)
        {
            try
            {
                return new HttpRequestMessage(method, ZTHttpClients.WebAddress(url));
            }
            catch (Exception e)
            {
                ZTLogManager.Instance.LogError(step + " Exception raised! Source:{0} Message:{1} Url: {2}, File: {3}", e.Source, e.Message, url, filePath);
                if (type == TaskType.Download) FinishDownload(false);
                else FinishQuerySize(false, 0);
                return null;
            }
        }

        private async Task ReadBodyAsync(HttpResponseMessage response)
        {
            long? declared = response.Content.Headers.ContentLength;
            m_streamResponse = await response.Content.ReadAsStreamAsync(m_cancel.Token).ConfigureAwait(false);
            m_owner.NoteReadBegins();
            m_beginRead = true;
            while (true)
            {
                int n = await m_streamResponse.ReadAsync(BufferRead.AsMemory(0, BUFFER_SIZE), m_cancel.Token).ConfigureAwait(false);
                if (n <= 0)
                {
                    if (declared.HasValue && DownloadedLength < declared.Value)
                    {
                        ZTLogManager.Instance.LogError("ReadCallBack Error! The body ended after {0} of {1} bytes. Url: {2}, File: {3}", DownloadedLength, declared.Value, url, filePath);
                        FinishDownload(false);
                        return;
                    }
                    FinishDownload(true);
                    return;
                }
                if (!AppendBytesToFile(BufferRead, n))
                {
                    FinishDownload(false);
                    return;
                }
                m_owner.NoteChunk(n);
            }
        }

        /// <summary>Writes a received chunk and flushes it, so a broken download keeps every byte for resuming.</summary>
        public bool AppendBytesToFile(byte[] bytes, int count)
        {
            lock (m_gate)
            {
                if (m_finished) return false;
                if (m_fs == null)
                {
                    try
                    {
                        if (bContinue && !m_writeAfresh && File.Exists(filePath))
                        {
                            m_fs = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read, 1);
                        }
                        else
                        {
                            string? folder = Path.GetDirectoryName(filePath);
                            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                            m_fs = new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read, 1);
                        }
                    }
                    catch (Exception e)
                    {
                        ZTLogManager.Instance.LogError("ZTDownloadManager.AppendBytesToFile, cant create file! File: {0}, Exception: {1}", filePath, e);
                        return false;
                    }
                }
                m_fs.Write(bytes, 0, count);
                m_fs.Flush();
                Interlocked.Add(ref m_downloadedLength, count);
                return true;
            }
        }

        /// <summary>Closes the file and the response, then shows the final state. Only the first finish
        /// counts; it returns whether this call was that one.</summary>
        public bool FinishDownload(bool success)
        {
            lock (m_gate)
            {
                if (m_finished) return false;
                m_finished = true;
                bool closed = CloseFile();
                m_state = success && closed ? TaskState.Finish : TaskState.Error;
            }
            CloseTask();
            return true;
        }

        private bool CloseFile()
        {
            try
            {
                m_fs?.Flush();
                m_fs?.Dispose();
                return true;
            }
            catch (Exception e)
            {
                ZTLogManager.Instance.LogError("ZTDownloadManager.FinishDownload, cant close file! File: {0}, Exception: {1}", filePath, e.Message);
                return false;
            }
            finally
            {
                m_fs = null;
            }
        }

        public void FinishQuerySize(bool success, long size)
        {
            lock (m_gate)
            {
                if (m_finished) return;
                m_finished = true;
                Interlocked.Exchange(ref m_fileSize, size);
                m_state = success ? TaskState.Finish : TaskState.Error;
            }
            CloseTask();
        }

        /// <summary>Aborts what is still in flight and closes the response.</summary>
        public void CloseTask()
        {
            try
            {
                m_cancel.Cancel();
                m_streamResponse?.Dispose();
                m_response?.Dispose();
            }
            catch (Exception e)
            {
                ZTLogManager.Instance.LogWarn("ZTDownloadManager.CloseTask: {0}", e.Message);
            }
        }

        internal void Cancel()
        {
            lock (m_gate)
            {
                m_finished = true;
                CloseFile();
            }
            CloseTask();
        }

        private bool IsFinished
        {
            get
            {
                lock (m_gate) return m_finished;
            }
        }

        private bool TimedOut => Volatile.Read(ref m_timedOut) != 0;

        /// <summary>The one-shot wait on the pending response: when it ends by time-out the request is aborted.</summary>
        private ITimer StartTimeout() =>
            m_owner.Clock.CreateTimer(_ => TimeoutCallback(), null, TimeSpan.FromMilliseconds(DefaultTimeout), Timeout.InfiniteTimeSpan);

        private void TimeoutCallback()
        {
            if (Interlocked.Exchange(ref m_timedOut, 1) != 0 || m_finished) return;
            ZTLogManager.Instance.LogError("ZTDownloadManager.TimeoutCallback deal request timeout. Url: {0}", url);
            CloseTask();
        }
    }
}
