using System.Buffers.Binary;

namespace Zantor.Client.Online;

/// <summary>How the body of a packet is coded; the client only writes <see cref="MAPPED"/>.</summary>
public enum DataKind : byte
{
    MAPPED = 1,
    ENCRYPT = 2,
    COMPRESS = 3,
}

/// <summary>Byte offsets of the 16-byte packet header; all fields are little-endian.</summary>
public static class TCP_Head
{
    public const int DataKind = 0;
    public const int CheckCode = 1;
    public const int DataSize = 2;
    public const int Identity = 4;
    public const int Reserve = 8;
    public const int MainCmdID = 12;
    public const int SubCmdID = 14;

    /// <summary>Size of the info part (kind, check code, size, identity, reserve); the coded part starts here.</summary>
    public const int InfoSize = 12;
    public const int Size = 16;
}

/// <summary>The two command words of a packet.</summary>
public readonly record struct TCP_Command(ushort MainCmdID, ushort SubCmdID);

/// <summary>Main commands: 0 is the connection layer's own channel.</summary>
public static class MDM
{
    public const ushort KN_COMMAND = 0;
}

/// <summary>Sub commands of the kernel channel.</summary>
public static class SUB
{
    public const ushort KN_DETECT_SOCKET = 1;
    public const ushort KN_DETECT_SESSION = 2;
    public const ushort KN_CONNECT = 3;
    public const ushort KN_ACCEPT = 4;
    public const ushort KN_SHUTDOWN = 5;
    public const ushort KN_AUTH_REQUEST = 6;
    public const ushort KN_AUTH_RESPONSE = 7;
    public const ushort KN_UNREACHABLE = 100;
    public const ushort KN_SWITCH_CONNECT = 101;
}

/// <summary>Payload of the keep-alive probe: the sender's tick count and the delay it measured.
/// The connection answers probes with the payload unchanged; the record is for peers and scripts.</summary>
public readonly record struct CMD_KN_DetectSocket(uint SendTickCount, uint NetDelayTime)
{
    public const int Size = 8;

    public byte[] ToBytes()
    {
        var bytes = new byte[Size];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, SendTickCount);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), NetDelayTime);
        return bytes;
    }
}

/// <summary>Payload of <see cref="SUB.KN_UNREACHABLE"/>: the command that could not be delivered and why.</summary>
public readonly record struct CMD_KN_Unreachable(ushort MainCmdID, ushort SubCmdID, ReasonUnreachable Reason)
{
    public const int Size = 8;

    public byte[] ToBytes()
    {
        var bytes = new byte[Size];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, MainCmdID);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(2), SubCmdID);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), (int)Reason);
        return bytes;
    }
}

/// <summary>Why a server could not be reached (payload of <see cref="SUB.KN_UNREACHABLE"/>, decoded by the scripts).</summary>
public enum ReasonUnreachable
{
    UNKNOWN_BUSINESS = 1,
    NO_AVAILABLE = 2,
    SERVER_BUSY = 3,
    SERVER_REJECT = 4,
}

/// <summary>Kinds of server behind the gateway.</summary>
public enum SrvTypeEnum
{
    Unknown = 0,
    Gateway = 1,
    Logon = 2,
    Hall = 3,
    Data = 4,
    Correspond = 5,
    Game = 6,
}

/// <summary>Identities of the servers: the server kind in the top byte of a 32-bit identity.</summary>
public static class NetworkID
{
    public const uint GATEWAY_ID = 16777216;
    public const uint LOGON_ID = 33554432;
    public const uint HALL_ID = 50331648;
    public const uint CORRESPOND_ID = 83886080;
}
