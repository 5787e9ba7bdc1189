using System.Security.Cryptography;
using System.Security;

namespace Zantor.Servers;

/// <summary>Texts and digests of the update protocol, for the servers and the tests that set them up.</summary>
public static class UpdateSolution
{
    public const string Marker = "<!--fromserver-->";

    /// <summary>An "updatesolution.xml" announcing <paramref name="version"/> and its patch.</summary>
    public static string Xml(int version, string patchName, string patchUrl, string md5, bool withMarker = true) =>
        (withMarker ? Marker : "") +
        $"<solution><version>{version}</version><PatchName>{SecurityElement.Escape(patchName)}</PatchName>" +
        $"<PatchURL>{SecurityElement.Escape(patchUrl)}</PatchURL><MD5>{md5}</MD5></solution>";

    /// <summary>A "localinfo.xml" with one platform element (tag "local" or "local" + a number).</summary>
    public static string LocalInfo(string solutionUrl, int version, string tag = "local") =>
        $"<localinfo><{tag}><solutionurl>{SecurityElement.Escape(solutionUrl)}</solutionurl><version>{version}</version></{tag}></localinfo>";

    /// <summary>The MD5 of a patch as the solution file writes it: 32 uppercase hexadecimal digits.</summary>
    public static string Md5Upper(byte[] data) => Convert.ToHexString(MD5.HashData(data));

    /// <summary>The address of the solution file for clients at <paramref name="version"/>.</summary>
    public static string SolutionPath(string basePath, int version) => $"{basePath}/{version}/updatesolution";
}
