using System.IO.Compression;
using System.Text;
using Zantor.Servers;

namespace Zantor.UpdateServer;

/// <summary>
/// Starts the update server that the demo's "pruxconfig/localinfo.xml" points at, on its fixed loopback
/// port, with a solution for content version 1 (a patch to version 2) and one for version 2 (up to date).
/// </summary>
public static class Program
{
    public const int Port = 18780;
    private const string Root = "/zantor";

    public static async Task<int> Main(string[] args)
    {
        await using var server = await Zantor.Servers.UpdateServer.StartAsync(Port);
        string solutionUrl = server.Url(Root);
        byte[] patch = BuildPatch(solutionUrl);
        string patchPath = Root + "/patches/patch_1_2.zip";
        server.Serve(patchPath, patch);
        server.Serve(UpdateSolution.SolutionPath(Root, 1),
            UpdateSolution.Xml(2, "patch_1_2.zip", server.Url(patchPath), UpdateSolution.Md5Upper(patch)));
        server.Serve(UpdateSolution.SolutionPath(Root, 2), UpdateSolution.Xml(2, "", "", ""));

        Console.WriteLine($"Update server listening on {server.BaseUrl} (solutions under {solutionUrl}/<version>/updatesolution).");
        Console.WriteLine("Press Ctrl+C to stop.");
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.TrySetResult();
        };
        await stop.Task;
        return 0;
    }

    /// <summary>The patch: the new local info (version 2) and a note that shows the patch arrived.</summary>
    private static byte[] BuildPatch(string solutionUrl)
    {
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(archive, "pruxconfig/localinfo.xml", UpdateSolution.LocalInfo(solutionUrl, 2));
            Add(archive, "pruxconfig/patchnote.txt", "Content version 2, applied by the sample update server.\n");
        }
        return memory.ToArray();
    }

    private static void Add(ZipArchive archive, string name, string text)
    {
        using var stream = archive.CreateEntry(name).Open();
        stream.Write(Encoding.UTF8.GetBytes(text));
    }
}
