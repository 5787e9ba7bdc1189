using System.Net.Http;
using BenchmarkDotNet.Attributes;
using Zantor.Client.Core;
using Zantor.Client.Online;
using Zantor.Servers;

namespace Zantor.Bench.Online;

/// <summary>
/// A 50 MB file from the loopback update server to disk: the download manager (chunks flushed to the file
/// one by one, so a broken download keeps every byte) against a plain HttpClient stream copy.
/// </summary>
public class DownloadBenchmarks
{
    private const int FileSize = 50 << 20;

    private UpdateServer m_server = null!;
    private HttpClient m_client = null!;
    private string m_dir = "";
    private string m_url = "";

    [GlobalSetup]
    public void StartServer()
    {
        var body = new byte[FileSize];
        new Random(7).NextBytes(body);
        m_server = UpdateServer.StartAsync().GetAwaiter().GetResult();
        m_server.Serve("/big.bin", body);
        m_url = m_server.Url("/big.bin");
        m_client = new HttpClient();
        m_dir = Path.Combine(Path.GetTempPath(), "zantor-bench-download-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_dir);
    }

    [GlobalCleanup]
    public void StopServer()
    {
        ZTSingletons.ResetAllForTests();
        m_client.Dispose();
        m_server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(m_dir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public long HttpClientStreamCopy()
    {
        string path = Path.Combine(m_dir, "baseline.bin");
        using (var response = m_client.GetAsync(m_url, HttpCompletionOption.ResponseHeadersRead).GetAwaiter().GetResult())
        using (var body = response.Content.ReadAsStream())
        using (var file = new FileStream(path, FileMode.Create, FileAccess.Write))
            body.CopyTo(file);
        return new FileInfo(path).Length;
    }

    [Benchmark]
    public long DownloadManager()
    {
        string path = Path.Combine(m_dir, "manager.bin");
        bool? outcome = null;
        var manager = ZTDownloadManager.Instance;
        manager.AddDownloadFile(m_url, path, false, (ok, _) => outcome = ok);
        // The frame loop: completions arrive on pool threads and are delivered by the next Update.
        while (outcome == null)
        {
            manager.Update();
            Thread.Sleep(1);
        }
        if (outcome != true) throw new InvalidOperationException("the download failed");
        return new FileInfo(path).Length;
    }
}
