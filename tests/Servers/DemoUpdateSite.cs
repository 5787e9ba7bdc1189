using System.IO.Compression;
using System.Text;

namespace Zantor.Servers;

/// <summary>
/// What the demo's update server serves: a solution for content version 1 with a patch to version 2, and
/// one for version 2 (up to date). The demo's "pruxconfig/localinfo.xml" names <see cref="Port"/>.
/// </summary>
public static class DemoUpdateSite
{
    public const int Port = 18780;
    public const string Root = "/zantor";
    public const string PatchNote = "pruxconfig/patchnote.txt";

    /// <summary>Serves the site on <paramref name="server"/>; returns the base address of its solutions.</summary>
    public static string ServeOn(UpdateServer server)
    {
        string solutionUrl = server.Url(Root);
        byte[] patch = BuildPatch(solutionUrl);
        string patchPath = Root + "/patches/patch_1_2.zip";
        server.Serve(patchPath, patch);
        server.Serve(UpdateSolution.SolutionPath(Root, 1),
            UpdateSolution.Xml(2, "patch_1_2.zip", server.Url(patchPath), UpdateSolution.Md5Upper(patch)));
        server.Serve(UpdateSolution.SolutionPath(Root, 2), UpdateSolution.Xml(2, "", "", ""));
        return solutionUrl;
    }

    /// <summary>The patch: the new local info (version 2) and a note that shows the patch arrived.</summary>
    private static byte[] BuildPatch(string solutionUrl)
    {
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(archive, "pruxconfig/localinfo.xml", UpdateSolution.LocalInfo(solutionUrl, 2));
            Add(archive, PatchNote, "Content version 2, applied by the sample update server.\n");
        }
        return memory.ToArray();
    }

    private static void Add(ZipArchive archive, string name, string text)
    {
        using var stream = archive.CreateEntry(name).Open();
        stream.Write(Encoding.UTF8.GetBytes(text));
    }
}
