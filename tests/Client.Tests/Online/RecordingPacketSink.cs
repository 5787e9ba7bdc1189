using Zantor.Client.Online;

namespace Zantor.Client.Tests.Online;

/// <summary>Keeps every packet the cutter delivers, in order, as (kind, identity, main, sub, payload).</summary>
internal sealed class RecordingPacketSink : ITCPPacketSink
{
    public readonly List<(string Kind, uint Identity, ushort Main, ushort Sub, byte[] Payload)> Packets = new();

    public void OnMessage(uint identity, TCP_Command command, byte[] payload)
        => Packets.Add(("message", identity, command.MainCmdID, command.SubCmdID, payload));

    public void OnKernel(ushort subCmdId, byte[] payload)
        => Packets.Add(("kernel", 0, 0, subCmdId, payload));

    public void OnKeepAlive(ReadOnlySpan<byte> payload)
        => Packets.Add(("probe", 0, 0, 1, payload.ToArray()));

    /// <summary>Identity, commands and payload of each packet, for comparing sequences.</summary>
    public IEnumerable<string> Keys => Packets.Select(p => $"{p.Kind}:{p.Identity}:{p.Main}:{p.Sub}:{Convert.ToHexString(p.Payload)}");
}
