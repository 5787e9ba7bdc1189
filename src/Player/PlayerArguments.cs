using System.Net;
using System.Net.Sockets;

namespace Zantor.Player;

/// <summary>
/// The player's command line: where the demo finds its loopback servers, so that two demos on one
/// machine can each talk to their own. Absent options leave the demo's own addresses.
/// </summary>
public sealed record PlayerArguments
{
    public const string Usage = "usage: Zantor.Player [--game-server HOST:PORT] [--update-server URL]   (HOST a numeric IPv4 address, URL the update solution's http address)";

    /// <summary>The game server's numeric IPv4 address, or null for the demo's.</summary>
    public string? GameServerHost { get; init; }

    public int GameServerPort { get; init; }

    /// <summary>The update solution's address (what localinfo.xml names), or null for the demo's.</summary>
    public Uri? UpdateServer { get; init; }

    /// <summary>Reads the options; throws <see cref="ArgumentException"/> with a line saying what is wrong.</summary>
    public static PlayerArguments Parse(IReadOnlyList<string> args)
    {
        var parsed = new PlayerArguments();
        for (int i = 0; i < args.Count; i++)
        {
            string option = args[i];
            if (option is not ("--game-server" or "--update-server"))
                throw new ArgumentException($"Unknown option '{option}'.");
            if (i + 1 >= args.Count)
                throw new ArgumentException($"{option} needs a value.");
            string value = args[++i];
            parsed = option == "--game-server" ? parsed.WithGameServer(value) : parsed.WithUpdateServer(value);
        }

        return parsed;
    }

    private PlayerArguments WithGameServer(string value)
    {
        int colon = value.LastIndexOf(':');
        // The connection takes numeric IPv4 addresses only.
        if (colon <= 0 || !IPAddress.TryParse(value[..colon], out var address) || address.AddressFamily != AddressFamily.InterNetwork
            || value[..colon].Count(c => c == '.') != 3)
            throw new ArgumentException($"--game-server '{value}' is not HOST:PORT with a numeric IPv4 host.");
        if (!int.TryParse(value[(colon + 1)..], out int port) || port is < 1 or > 65535)
            throw new ArgumentException($"--game-server '{value}' has no port in 1..65535.");
        return this with { GameServerHost = address.ToString(), GameServerPort = port };
    }

    private PlayerArguments WithUpdateServer(string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https"))
            throw new ArgumentException($"--update-server '{value}' is not an http or https address.");
        return this with { UpdateServer = url };
    }
}
