using System.Globalization;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Platform.Hosting;

namespace Zantor.Client.Online;

/// <summary>
/// Brings the content up to the version that the update server announces before the scripts start:
/// reads the local version, downloads the update solution, and while the local version is older downloads
/// the named patch (resuming a partial file), checks its MD5, unzips it into the update folder on a worker
/// thread and takes the patch's local info, then starts over. The start-up calls <see cref="CheckUpdated"/>
/// every frame while the update dialog is shown.
/// </summary>
public sealed class ZTAutoUpdate : ZTSingleton<ZTAutoUpdate>
{
    public enum UpdateState
    {
        US_Finished = 0,
        US_Init = 1,
        US_Start = 2,
        US_DownloadingUpdateInfo = 3,
        US_QueryPatchSize = 4,
        US_WaitForComfirm = 5,
        US_DownloadingPatch = 6,
        US_ProcessPatch = 7,
        US_WaitForErrorComfirm = 8,
    }

    public enum UpdateError
    {
        UE_None = 0,
        UE_Unknown = 1,
        UE_InitFailed = 2,
        UE_GetPlatformFailed = 3,
        UE_ParseLocalInfoFailed = 4,
        UE_DownloadUpdateInfoFailed = 5,
        UE_QueryPatchSizeFailed = 6,
        UE_DownloadPatchFailed = 7,
        UE_ProcessPatchFailed = 8,
        UE_CheckFileFailed = 9,
        UE_InitNetworkFailed = 10,
    }

    public const string LocalInfoFile = "pruxconfig/localinfo.xml";
    public const string UpdateInfoFile = "updatesolution.xml";
    public const string ServerMarker = "<!--fromserver-->";
    private const int MaxDownloadRetries = 2;
    private const int MaxUpdateInfoRetries = 2;

    private int m_iCurVersion;
    private UpdateState m_State = UpdateState.US_Init;
    private int m_Platform;
    private string m_strUpdateInfoUrl = "";
    private int m_iUpdateVersion;
    private string m_strPatchFile = "";
    private string m_strPatchUrl = "";
    private string m_strPatchMD5 = "";
    private string m_strUpdateInfoPath = "";
    private string m_strPatchFilePath = "";
    private long m_PatchSize;
    private UpdateError m_error = UpdateError.UE_None;
    private long m_dPatchAlreadyDownloaded;
    private int m_nDownloadRetryCount;
    private int m_nDownloadXmlRetryCount;
    private bool m_bComfirmDownload = true;
    // The local version from which the last patch of this run was applied, -1 before any.
    private int m_iPatchedFromVersion = -1;

    /// <summary>What "the application quits" does: asks the running host to end after the current frame.</summary>
    public Action QuitApplication { get; set; } = () =>
    {
        if (Engine.HasCurrent) Engine.Current.App.Quit();
    };

    public UpdateState CurState => m_State;

    public UpdateError CurError => m_error;

    public int GetCurVersion() => m_iCurVersion;

    public int GetUpdateVersion() => m_iUpdateVersion;

    public long GetPatchSize() => m_PatchSize;

    /// <summary>Bytes of the patch so far: those the running download received plus those it resumed after,
    /// never more than the patch's size.</summary>
    public long GetDownloaded()
    {
        var downloads = ZTDownloadManager.Instance;
        long already = downloads.IsWritingAfresh() ? 0 : m_dPatchAlreadyDownloaded;
        long total = downloads.GetDownloadedSize() + already;
        return m_PatchSize > 0 ? Math.Min(total, m_PatchSize) : total;
    }

    public long GetDownloadedPatchSize() => FileSize(m_strPatchFilePath);

    /// <summary>0 when no unzip runs; else the unpacked fraction, 1 when there is nothing to unpack, never above 1.</summary>
    public float GetUnzipPercent()
    {
        if (!ZipFile.Unzipping) return 0;
        long need = ZipFile.NeedUnzippedSize;
        return need <= 0 ? 1f : (float)Math.Min(1.0, ZipFile.UnzippedSize / (double)need);
    }

    public static string? CreateMD5Hash(string filePath) => ZTMd5.OfFile(filePath);

    public static string CreateMD5Hash(Stream stream) => ZTMd5.OfStream(stream);

    public static string CreateMD5Hash(byte[] bytes) => ZTMd5.OfBytes(bytes);

    /// <summary>One step of the update; returns the state (0 when finished).</summary>
    public int CheckUpdated()
    {
        ZTDownloadManager.Instance.Update();
        if ((int)m_State > (int)UpdateState.US_WaitForErrorComfirm)
        {
            ZTLogManager.Instance.LogError("There is an error state in updating! {0}", m_State);
            return (int)m_State;
        }
        switch (m_State)
        {
            case UpdateState.US_Init:
                StepInit();
                break;
            case UpdateState.US_Start:
                StepStart();
                break;
            case UpdateState.US_ProcessPatch:
                StepProcessPatch();
                break;
        }
        return (int)m_State;
    }

    private void StepInit()
    {
        m_nDownloadRetryCount = 0;
        m_error = UpdateError.UE_None;
        if (!ZTAutoUpdateString.Instance.Init())
        {
            Fail(UpdateError.UE_InitFailed);
            return;
        }
        try
        {
            m_Platform = PlatformHelper.Instance.GetPlatformId();
        }
        catch (Exception e)
        {
            ZTLogManager.Instance.LogError("ZTAutoUpdate.CheckUpdated, cant convert platform! Platform: {0}, Exception: {1}",
                ZTAutoUpdateString.Instance.GetString("Platform"), e);
            Fail(UpdateError.UE_GetPlatformFailed);
            return;
        }
        if (!ZTNetworkReachability.IsReachable)
        {
            ZTLogManager.Instance.LogError("ZTAutoUpdate.CheckUpdated, network is not reachable");
            Fail(UpdateError.UE_InitNetworkFailed);
            return;
        }
        m_State = UpdateState.US_Start;
    }

    private void StepStart()
    {
        // Each pass (one per patch of a chain) has its own retries.
        m_nDownloadRetryCount = 0;
        m_nDownloadXmlRetryCount = 0;
        m_error = UpdateError.UE_None;
        if (!ParseLocalInfo())
        {
            ZTLogManager.Instance.LogError("Parse local info failed, update stopped!");
            Fail(UpdateError.UE_ParseLocalInfoFailed);
            return;
        }
        if (m_iPatchedFromVersion >= 0 && m_iCurVersion <= m_iPatchedFromVersion)
        {
            // Its local info did not move the version on, so the server would hand out the same patch forever.
            ZTLogManager.Instance.LogError("ZTAutoUpdate.CheckUpdated the patch did not raise the version! Version before: {0}, after: {1}, File: {2}",
                m_iPatchedFromVersion, m_iCurVersion, m_strPatchFilePath);
            m_iPatchedFromVersion = -1;
            Fail(UpdateError.UE_ProcessPatchFailed);
            return;
        }
        m_iPatchedFromVersion = -1;
        // A stale solution file must never stand in for one that this pass did not receive.
        TryDelete(m_strUpdateInfoPath);
        QueueUpdateInfoDownload();
        m_dPatchAlreadyDownloaded = 0;
        m_State = UpdateState.US_DownloadingUpdateInfo;
    }

    private void StepProcessPatch()
    {
        if (ZipFile.Unzipping) return;
        if (!ZipFile.UnzipSuccess)
        {
            ZTLogManager.Instance.LogError("ZTAutoUpdate.CheckUpdated UnzipFile Failed! File: {0}", m_strPatchFilePath);
            Fail(UpdateError.UE_ProcessPatchFailed);
            return;
        }
        ZTLogManager.Instance.LogError("ZTAutoUpdate.CheckUpdated UnzipFile Success! File: {0}", m_strPatchFilePath);
        string root = Path.GetFullPath(ZTArchiveManager.GetUpdatePath(""));
        try
        {
            if (!PatchInstall.SwapLocalInfo(root))
            {
                // Without the patch's own version the same patch would be fetched forever.
                ZTLogManager.Instance.LogError("ZTAutoUpdate.CheckUpdated the patch carries no {0}! File: {1}", LocalInfoFile, m_strPatchFilePath);
                Fail(UpdateError.UE_ProcessPatchFailed);
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ZTLogManager.Instance.LogError("ZTAutoUpdate.CheckUpdated cant take the new local info! File: {0}, Error: {1}",
                ZTArchiveManager.GetUpdatePath(LocalInfoFile), e.Message);
            Fail(UpdateError.UE_ProcessPatchFailed);
            return;
        }
        m_iPatchedFromVersion = m_iCurVersion;
        m_State = UpdateState.US_Start;
        try
        {
            PatchInstall.Finish(root, m_strPatchFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ZTLogManager.Instance.LogError("ZTAutoUpdate.CheckUpdated UnzipFile Delete File failed : {0}", e.Message);
        }
    }

    /// <summary>The completion of every download and size query of the update. A failure while taking it (a
    /// patch that another program holds open, for one) ends the update with an error: no task would come
    /// to move it on, and the start-up would wait for it forever.</summary>
    private void OnTaskFinished(bool canDoNext, int taskId)
    {
        try
        {
            ChangeState(canDoNext, taskId);
        }
        catch (Exception e)
        {
            ZTLogManager.Instance.LogError("ZTAutoUpdate.ChangeState failed in state: {0}, Exception: {1}", m_State, e);
            Fail(UpdateError.UE_Unknown);
        }
    }

    /// <summary>The completion of every download and size query of the update, on the main thread.</summary>
    public void ChangeState(bool canDoNext, int taskId)
    {
        if (!canDoNext)
        {
            OnStepFailed();
            return;
        }
        switch (m_State)
        {
            case UpdateState.US_DownloadingUpdateInfo:
                OnUpdateInfo();
                break;
            case UpdateState.US_QueryPatchSize:
                m_State = UpdateState.US_WaitForComfirm;
                if (m_bComfirmDownload) ChangeState(true, taskId);
                break;
            case UpdateState.US_WaitForComfirm:
                QueuePatchDownload();
                break;
            case UpdateState.US_DownloadingPatch:
                if (ProcessPatch())
                {
                    m_State = UpdateState.US_ProcessPatch;
                }
                else
                {
                    ZTLogManager.Instance.LogError("Process patch failed!, update stopped!");
                    RetryDownloadPatch(false);
                }
                break;
            case UpdateState.US_WaitForErrorComfirm when m_error == UpdateError.UE_InitNetworkFailed:
                m_State = UpdateState.US_Start;
                break;
            default:
                ZTLogManager.Instance.LogError("Error State: {0}", m_State);
                break;
        }
    }

    private void OnStepFailed()
    {
        ZTLogManager.Instance.LogError("Some error in State: {0}, Update Stopped!", m_State);
        switch (m_State)
        {
            case UpdateState.US_DownloadingUpdateInfo when m_nDownloadXmlRetryCount < MaxUpdateInfoRetries:
                m_nDownloadXmlRetryCount++;
                QueueUpdateInfoDownload();
                ZTLogManager.Instance.LogError("retry {0} US_DownloadingUpdateInfo ", m_nDownloadXmlRetryCount);
                break;
            case UpdateState.US_DownloadingUpdateInfo:
                Fail(UpdateError.UE_DownloadUpdateInfoFailed);
                break;
            case UpdateState.US_QueryPatchSize:
                Fail(UpdateError.UE_QueryPatchSizeFailed);
                break;
            case UpdateState.US_DownloadingPatch:
                RetryDownloadPatch(true);
                break;
            case UpdateState.US_WaitForErrorComfirm:
                break;
            default:
                Fail(UpdateError.UE_Unknown);
                break;
        }
    }

    private void OnUpdateInfo()
    {
        if (!ParseUpdateInfo())
        {
            ZTLogManager.Instance.LogError("Parse Update Info failed, update stopped!");
            Fail(UpdateError.UE_CheckFileFailed);
            return;
        }
        if (m_iCurVersion >= m_iUpdateVersion)
        {
            m_State = UpdateState.US_Finished;
            return;
        }
        if (File.Exists(m_strPatchFilePath) && string.Equals(CreateMD5Hash(m_strPatchFilePath), m_strPatchMD5, StringComparison.Ordinal)
            && ProcessPatch())
        {
            m_State = UpdateState.US_ProcessPatch;
            return;
        }
        m_State = UpdateState.US_QueryPatchSize;
        ZTDownloadManager.Instance.QueryFileSize(m_strPatchUrl, (size, success) =>
        {
            m_PatchSize = size;
            OnTaskFinished(success, 0);
        });
    }

    private void QueuePatchDownload()
    {
        long onDisk = FileSize(m_strPatchFilePath);
        if (m_PatchSize > 0 && onDisk >= m_PatchSize)
        {
            // A whole file that failed its check cannot be resumed: the server has no bytes after its end.
            ZTLogManager.Instance.LogInfo("ZTAutoUpdate: the patch on disk is complete but not the announced one, downloading it afresh. File: {0}", m_strPatchFilePath);
            TryDelete(m_strPatchFilePath);
            onDisk = 0;
        }
        ZTDownloadManager.Instance.AddDownloadFile(m_strPatchUrl, m_strPatchFilePath, true, OnTaskFinished);
        m_dPatchAlreadyDownloaded = onDisk;
        m_State = UpdateState.US_DownloadingPatch;
    }

    private void QueueUpdateInfoDownload() =>
        ZTDownloadManager.Instance.AddDownloadFile(m_strUpdateInfoUrl, m_strUpdateInfoPath, false, OnTaskFinished);

    private void RetryDownloadPatch(bool bContinue)
    {
        if (m_nDownloadRetryCount >= MaxDownloadRetries)
        {
            Fail(UpdateError.UE_DownloadPatchFailed);
            return;
        }
        ZTLogManager.Instance.LogError("Process patch failed!, retry update {0}!", m_nDownloadRetryCount);
        if (!bContinue)
        {
            try
            {
                if (File.Exists(m_strPatchFilePath)) File.Delete(m_strPatchFilePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ZTLogManager.Instance.LogError("Delete patch failed!, {0}!", e);
                Fail(UpdateError.UE_DownloadPatchFailed);
                return;
            }
            m_dPatchAlreadyDownloaded = 0;
        }
        else
        {
            m_dPatchAlreadyDownloaded = FileSize(m_strPatchFilePath);
        }
        ZTDownloadManager.Instance.AddDownloadFile(m_strPatchUrl, m_strPatchFilePath, bContinue, OnTaskFinished);
        m_State = UpdateState.US_DownloadingPatch;
        m_nDownloadRetryCount++;
    }

    /// <summary>Checks the patch on disk against the announced MD5 and starts its unzip into the update folder.</summary>
    private bool ProcessPatch()
    {
        if (!File.Exists(m_strPatchFilePath))
        {
            ZTLogManager.Instance.LogError("ZTAutoUpdate.ProcessPatch, cant find patch file! File: {0}", m_strPatchFilePath);
            return false;
        }
        string? md5 = CreateMD5Hash(m_strPatchFilePath);
        if (!string.Equals(md5, m_strPatchMD5, StringComparison.Ordinal))
        {
            ZTLogManager.Instance.LogError("ZTAutoUpdate.ProcessPatch, compare md5 failed! Download file MD5: {0}, updateinfo md5: {1}", md5, m_strPatchMD5);
            return false;
        }
        // A copy left by an interrupted run would stand in for the local info of a patch that has none.
        string temp = ZTArchiveManager.GetUpdatePath(ZipFile.LocalInfoTemp);
        if (!TryDelete(temp)) return false;
        return ZipFile.UnZip(m_strPatchFilePath, ZTArchiveManager.GetUpdatePath(""));
    }

    /// <summary>The answer to an error: force enter goes on without the update (or, without network, waits
    /// for it and starts over); otherwise the application quits.</summary>
    public void ComfirmError(bool forceEnter)
    {
        ZTLogManager.Instance.LogError(forceEnter
            ? "ZTAutoUpdate.ComfirmError user force enter with error: {0} in state: {1}"
            : "ZTAutoUpdate.ComfirmError user quit with error: {0} in state: {1}", m_error, m_State);
        if (!forceEnter)
        {
            QuitApplication();
            return;
        }
        if (m_error == UpdateError.UE_InitNetworkFailed)
        {
            if (ZTNetworkReachability.IsReachable) ChangeState(true, 0);
            return;
        }
        m_State = UpdateState.US_Finished;
    }

    public void ComfirmDownload()
    {
        m_bComfirmDownload = true;
        if (m_State == UpdateState.US_WaitForComfirm) ChangeState(true, 0);
    }

    /// <summary>Test support: the update counts as finished, so tests of the start-up sequence step through
    /// its states without an update server.</summary>
    internal void FinishForTests() => m_State = UpdateState.US_Finished;

    /// <summary>Test support: a state with the patch size and the bytes already on disk, as the update dialog reads them.</summary>
    internal void SetProgressForTests(UpdateState state, long patchSize, long downloaded, UpdateError error = UpdateError.UE_None)
    {
        m_State = state;
        m_PatchSize = patchSize;
        m_dPatchAlreadyDownloaded = downloaded;
        m_error = error;
    }

    /// <summary>Whether the patch download waits for <see cref="ComfirmDownload"/>; it starts without asking by default.</summary>
    public void SetComfirmDownload(bool confirmed) => m_bComfirmDownload = confirmed;

    private void Fail(UpdateError error)
    {
        m_error = error;
        m_State = UpdateState.US_WaitForErrorComfirm;
    }

    private bool ParseLocalInfo()
    {
        string update = ZTArchiveManager.GetUpdatePath(LocalInfoFile);
        string path = File.Exists(update) ? update : ZTArchiveManager.GetPath(LocalInfoFile);
        if (!ZTXml.TryLoad(path, "ParseLocalInfo", out var root)) return false;
        string overridePlatform = ZAUserConfig.Instance.GetLocalInfoPlatform();
        string tag = overridePlatform.Length > 0 && overridePlatform != "0" ? "local" + overridePlatform
            : m_Platform != 0 ? "local" + m_Platform.ToString(CultureInfo.InvariantCulture)
            : "local";
        var local = root.Elements().FirstOrDefault(e => e.Name.LocalName == tag) ?? root.Elements().LastOrDefault();
        if (local == null)
        {
            ZTLogManager.Instance.LogError("ParseLocalInfo Failed! Can not find platform in localinfo.xml. Platform: {0}", m_Platform);
            return false;
        }
        foreach (var child in local.Elements())
        {
            switch (child.Name.LocalName)
            {
                case "solutionurl":
                    m_strUpdateInfoUrl = child.Value.Trim();
                    if (m_strUpdateInfoUrl.Length > 0) m_strUpdateInfoPath = ZTArchiveManager.GetUpdatePath(UpdateInfoFile);
                    break;
                case "version":
                    if (!int.TryParse(child.Value.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out m_iCurVersion))
                    {
                        ZTLogManager.Instance.LogError("ParseLocalInfo Failed! The version is not a number: {0}", child.Value);
                        return false;
                    }
                    ZTLogManager.Instance.LogInfo("currentversion: {0}", m_iCurVersion);
                    break;
            }
        }
        m_strUpdateInfoUrl += string.Format(CultureInfo.InvariantCulture, "/{0}/{1}", m_iCurVersion, "updatesolution");
        ZTLogManager.Instance.LogInfo("solution_url: {0}", m_strUpdateInfoUrl);
        return true;
    }

    private bool ParseUpdateInfo()
    {
        if (!CheckFile(m_strUpdateInfoPath))
        {
            ZTLogManager.Instance.LogError("ParseUpdateInfo failded! Check update info file error! File: {0}", m_strUpdateInfoPath);
            return false;
        }
        if (!ZTXml.TryLoad(m_strUpdateInfoPath, "ParseUpdateInfo", out var root)) return false;
        if (root.Name.LocalName != "solution")
        {
            ZTLogManager.Instance.LogError("ParseUpdateInfo Failed! LoadInfoFile Has no node!");
            return false;
        }
        foreach (var child in root.Elements())
        {
            string value = child.Value.Trim();
            switch (child.Name.LocalName)
            {
                case "version":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out m_iUpdateVersion))
                    {
                        ZTLogManager.Instance.LogError("ParseUpdateInfo Failed! The version is not a number: {0}", value);
                        return false;
                    }
                    ZTLogManager.Instance.LogInfo("Update Version: {0}", m_iUpdateVersion);
                    break;
                case "PatchName":
                    m_strPatchFile = value;
                    ZTLogManager.Instance.LogInfo("Patch File: {0}", m_strPatchFile);
                    break;
                case "PatchURL":
                    m_strPatchUrl = value;
                    ZTLogManager.Instance.LogInfo("PatchUrl: {0}", m_strPatchUrl);
                    break;
                case "MD5":
                    m_strPatchMD5 = value;
                    ZTLogManager.Instance.LogInfo("PatchMD5: {0}", m_strPatchMD5);
                    break;
            }
        }
        if (m_iCurVersion >= m_iUpdateVersion) return true;
        string? bare = BarePatchName(m_strPatchFile);
        if (bare == null)
        {
            ZTLogManager.Instance.LogError("ParseUpdateInfo Failed! The patch name is not a file name: {0}", m_strPatchFile);
            return false;
        }
        m_strPatchFilePath = ZTArchiveManager.GetUpdatePath(bare);
        return true;
    }

    /// <summary>The server names the patch's file in the update folder: only its last path segment counts,
    /// so the name cannot point anywhere else. Null when nothing usable is left.</summary>
    internal static string? BarePatchName(string name)
    {
        string bare = ZipFile.NormalizePath(name);
        bare = bare[(bare.LastIndexOf('/') + 1)..];
        if (bare.Length >= 2 && bare[1] == ':') bare = bare[2..];
        if (bare.Length == 0 || bare == "." || bare == ".." || bare.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return null;
        return bare;
    }

    /// <summary>The downloaded solution file is the server's: more than 16 bytes, beginning with its marker.</summary>
    private static bool CheckFile(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            ZTLogManager.Instance.LogError("AssetsManager::CheckFile(), File Name Error");
            return false;
        }
        if (!File.Exists(path))
        {
            ZTLogManager.Instance.LogError("AssetsManager::CheckFile(), File does not existed! File: {0}", path);
            return false;
        }
        if (new FileInfo(path).Length <= 16) return false;
        var preamble = System.Text.Encoding.UTF8.Preamble;
        var head = new byte[preamble.Length + ServerMarker.Length];
        int read;
        using (var stream = File.OpenRead(path))
            read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        // The text begins after a byte-order mark, as the XML reader sees it.
        var text = head.AsSpan(0, read);
        if (text.StartsWith(preamble)) text = text[preamble.Length..];
        return text.Length >= ServerMarker.Length &&
            string.Equals(System.Text.Encoding.UTF8.GetString(text[..ServerMarker.Length]), ServerMarker, StringComparison.OrdinalIgnoreCase);
    }

    private static long FileSize(string path) => !string.IsNullOrEmpty(path) && File.Exists(path) ? new FileInfo(path).Length : 0;

    /// <summary>Deletes the file when it exists; false, with the reason logged, when it stays.</summary>
    private static bool TryDelete(string path)
    {
        try
        {
            if (!string.IsNullOrEmpty(path) && File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ZTLogManager.Instance.LogError("ZTAutoUpdate: cant delete {0}: {1}", path, e.Message);
            return false;
        }
    }
}
