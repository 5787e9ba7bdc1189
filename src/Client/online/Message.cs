namespace Zantor.Client.Online;

/// <summary>
/// One received packet on its way from the receive thread to the scripts. A value, so the receive
/// ring holds it in place and the payload array is the only allocation per message.
/// </summary>
public readonly struct Message
{
    public Message(uint netid, uint type, byte[] buffer)
    {
        this.netid = netid;
        Type = type;
        Buffer = buffer;
    }

    /// <summary>The packet's identity; 0 for kernel packets.</summary>
    public readonly uint netid;

    /// <summary>Main command in the high, sub command in the low 16 bits; a kernel packet is its sub command.</summary>
    public uint Type { get; }

    /// <summary>The message's own copy of the payload.</summary>
    public byte[] Buffer { get; }

    public int DataLength => Buffer.Length;

    public static uint TypeOf(ushort mainid, ushort subid) => ((uint)mainid << 16) | subid;
}
