using System.Globalization;
using System.Xml.Linq;

namespace Zantor.Player;

/// <summary>
/// Points the assembled demo at the servers of the command line, at every start: the game server and
/// the web request's address go into "lua/demo/servers.lua" (the demo's scripts read it before they
/// start), the update solution's address into every localinfo.xml the client may read. Without an
/// option the demo's own address (the source's) is put back, so nothing of an earlier run lingers.
/// </summary>
public static class DemoServerSettings
{
    /// <summary>The demo script that carries the addresses, under the config folder.</summary>
    public const string ScriptFile = "lua/demo/servers.lua";

    private const string LocalInfoFile = "localinfo.xml";

    public static void Apply(DemoGameFolder folder, string source, PlayerArguments arguments)
    {
        WriteScript(Path.Combine(folder.ConfigPath, ScriptFile), arguments);
        string? url = arguments.UpdateServer?.ToString().TrimEnd('/') ?? SolutionUrlOf(Path.Combine(source, DemoGameFolder.ConfigFolder, LocalInfoFile));
        if (url == null) return;
        // The shipped copy, and the one an update wrote into the update folder (read first).
        SetSolutionUrl(Path.Combine(folder.ConfigPath, LocalInfoFile), url);
        SetSolutionUrl(Path.Combine(folder.ConfigPath, DemoGameFolder.ConfigFolder, LocalInfoFile), url);
    }

    private static void WriteScript(string path, PlayerArguments arguments)
    {
        var lines = new List<string> { "-- Written by the player at each start from its command line (--game-server, --update-server)." };
        if (arguments.GameServerHost != null)
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"DemoGameServer = {{ host = \"{arguments.GameServerHost}\", port = {arguments.GameServerPort} }}"));
        }

        if (arguments.UpdateServer != null)
        {
            // The demo's web request asks the update server for the solution of content version 2.
            lines.Add($"DemoHttpUrl = \"{LuaEscape(arguments.UpdateServer.ToString().TrimEnd('/'))}/2/updatesolution\"");
        }

        lines.Add("return {}");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllLines(path, lines);
    }

    private static string? SolutionUrlOf(string localInfo)
    {
        if (!File.Exists(localInfo)) return null;
        return XDocument.Load(localInfo).Descendants("solutionurl").FirstOrDefault()?.Value.Trim();
    }

    private static void SetSolutionUrl(string localInfo, string url)
    {
        if (!File.Exists(localInfo)) return;
        var document = XDocument.Load(localInfo, LoadOptions.PreserveWhitespace);
        bool changed = false;
        foreach (var element in document.Descendants("solutionurl"))
        {
            if (element.Value.Trim() == url) continue;
            element.Value = url;
            changed = true;
        }

        if (changed) document.Save(localInfo);
    }

    private static string LuaEscape(string text) => text.Replace("\\", "\\\\").Replace("\"", "\\\"");
}
