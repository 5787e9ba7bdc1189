using Zantor.Client.Core;
using Zantor.Client.Online;
using Zantor.Platform.Lua;

namespace Zantor.Client.Script;

/// <summary>The game-server functions of the network table: send, end a session, connect, close.</summary>
public static class LuaNetworkFunctions
{
    private const int FirstBufferSize = 4096;

    // Scratch copy of outgoing payloads: grows by doubling, never shrinks.
    private static byte[] m_BytesBuf = new byte[FirstBufferSize];

    static LuaNetworkFunctions()
    {
        Zantor.Client.Core.ZTSingletons.RegisterStaticReset(() => m_BytesBuf = new byte[FirstBufferSize]);
    }

    internal static int ScratchBufferSize => m_BytesBuf.Length;

    public static void RegisterLua()
    {
        var vm = ZTScriptLibrary.VM;
        vm.RegisterFunction("CS_SendMessage", CS_SendMessage);
        vm.RegisterFunction("CS_SendShutdownSession", CS_SendShutdownSession);
        vm.RegisterFunction("CS_ConnectServer", CS_ConnectServer);
        vm.RegisterFunction("CS_CloseSocket", CS_CloseSocket);
        vm.RegisterFunction("CS_CheckConnection", CS_CheckConnection);
    }

    /// <summary>netid, type, payload: the payload's bytes as they are. A payload above the largest one
    /// is refused with an error line and nothing is sent; the script goes on.</summary>
    private static int CS_SendMessage(LuaState L)
    {
        uint netid = L.ToUInt(1);
        uint type = L.ToUInt(2);
        // A number stands for its text, as wherever Lua takes a string; nil sends an empty payload.
        ReadOnlySpan<byte> payload = L.Type(3) == LuaType.Number ? L.ToBytes(3) : L.ToByteSpan(3);
        if (payload.Length > TCPSocket.TCP_PACKET)
        {
            ZTLogManager.Instance.LogError("CS_SendMessage: a payload of {0} bytes is above the limit of {1}; nothing sent",
                payload.Length, TCPSocket.TCP_PACKET);
            return 0;
        }
        byte[] buffer = m_BytesBuf;
        if (payload.Length > buffer.Length)
        {
            int size = buffer.Length;
            while (size < payload.Length) size *= 2;
            buffer = m_BytesBuf = new byte[size];
        }
        payload.CopyTo(buffer);
        ZTNetwork.Instance.SendByLua(netid, type, buffer, payload.Length);
        return 0;
    }

    private static int CS_SendShutdownSession(LuaState L)
    {
        ZTNetwork.Instance.SendShutdownSession(L.ToUInt(1));
        return 0;
    }

    private static int CS_ConnectServer(LuaState L)
    {
        ZTNetwork.Instance.Connect(L.ToString(1), L.ToInt(2));
        return 0;
    }

    private static int CS_CloseSocket(LuaState L)
    {
        ZTNetwork.Instance.CloseSocket();
        return 0;
    }

    private static int CS_CheckConnection(LuaState L) => 0;
}
