using Zantor.Client.Core;
using Zantor.Platform.Lua;

namespace Zantor.Client.Online;

/// <summary>
/// The scripts' side of the game-server connection: the <c>CS_</c> network functions, connection
/// states delivered to "LuaNetwork.processHandle" once per frame, and every received message handed
/// to "LuaNetwork.receive" with its raw payload bytes.
/// </summary>
public sealed class LuaNetwork : ZTSingleton<LuaNetwork>
{
    public const string ReceiveFunction = "LuaNetwork.receive";
    public const string ProcessHandleFunction = "LuaNetwork.processHandle";
    public const string HttpCallbackFunction = "LuaNetwork.onHttpCallback";

    private const int FirstBufferSize = 4096;

    // Scratch copy of outgoing payloads: grows by doubling, never shrinks.
    private static byte[] m_BytesBuf = new byte[FirstBufferSize];

    static LuaNetwork()
    {
        ZTSingletons.RegisterStaticReset(() => m_BytesBuf = new byte[FirstBufferSize]);
    }

    // State first, then the flag; read in the opposite order. Written from pool threads too.
    private volatile int m_eHandleType = (int)ZTNetwork.ENetworkHandleType.Disconnect;
    private int m_bNewHandleType;
    private LuaVM? m_vm;
    private LuaFunctionRef? m_luaFuncReceive;
    private ZTHttpManager.TaskCallback? m_httpCallback;

    public ZTNetwork.ENetworkHandleType HandleType => (ZTNetwork.ENetworkHandleType)m_eHandleType;

    internal static int ScratchBufferSize => m_BytesBuf.Length;

    /// <summary>Registers the network functions into <paramref name="vm"/>, which then receives the callbacks.</summary>
    public static void RegisterLua(LuaVM vm)
    {
        Instance.Attach(vm);
        vm.RegisterFunction("CS_SendMessage", CS_SendMessage);
        vm.RegisterFunction("CS_SendShutdownSession", CS_SendShutdownSession);
        vm.RegisterFunction("CS_ConnectServer", CS_ConnectServer);
        vm.RegisterFunction("CS_CloseSocket", CS_CloseSocket);
        vm.RegisterFunction("CS_CheckConnection", CS_CheckConnection);
        vm.RegisterFunction("CS_Get", CS_Get);
        vm.RegisterFunction("CS_Post", CS_Post);
    }

    private void Attach(LuaVM vm)
    {
        m_luaFuncReceive?.Dispose();
        m_luaFuncReceive = null;
        m_vm = vm;
    }

    /// <summary>Callable from any thread; the latest state reaches the scripts in the next <see cref="Update"/>.</summary>
    public void SetNetworkHandleType(ZTNetwork.ENetworkHandleType eType)
    {
        m_eHandleType = (int)eType;
        Volatile.Write(ref m_bNewHandleType, 1);
        if (eType == ZTNetwork.ENetworkHandleType.Disconnect)
            ZTLogManager.Instance.LogInfo("Set Network Disconnected! " + new System.Diagnostics.StackTrace(1, true));
    }

    /// <summary>Main loop, before the messages: reports the latest connection state, if a new one was set.</summary>
    public void Update()
    {
        if (Interlocked.Exchange(ref m_bNewHandleType, 0) == 0) return;
        int state = m_eHandleType;
        var vm = m_vm;
        if (vm == null || vm.IsClosed) return;
        using var handler = vm.GetFunction(ProcessHandleFunction);
        if (handler == null)
        {
            ZTLogManager.Instance.LogWarn("{0} is not defined; connection state {1} not delivered", ProcessHandleFunction, state);
            return;
        }
        try
        {
            handler.Call(state);
        }
        catch (LuaScriptException e)
        {
            ZTLogManager.Instance.LogError("{0} failed: {1}", ProcessHandleFunction, e.Message);
        }
    }

    /// <summary>Hands one message to "LuaNetwork.receive"; throws when there is no such function or it fails.</summary>
    public void ProcessMsg(Message msg)
    {
        var vm = m_vm;
        if (msg.Buffer == null || vm == null || vm.IsClosed) return;
        if (m_luaFuncReceive is not { IsValid: true })
        {
            m_luaFuncReceive = vm.GetFunction(ReceiveFunction)
                ?? throw new InvalidOperationException(ReceiveFunction + " is not defined");
        }
        m_luaFuncReceive.Call(msg.netid, msg.Type, msg.Buffer);
    }

    private static int CS_SendMessage(LuaState L)
    {
        uint netid = L.ToUInt(1);
        uint type = L.ToUInt(2);
        ReadOnlySpan<byte> payload = L.ToByteSpan(3);
        if (payload.Length > TCPSocket.TCP_PACKET)
        {
            string error = string.Format("CS_SendMessage: a payload of {0} bytes is above the limit of {1}; nothing sent",
                payload.Length, TCPSocket.TCP_PACKET);
            return L.Fail(error);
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

    private static int CS_Get(LuaState L)
    {
        ZTHttpManager.Instance.Get(L.ToInt(1), L.ToString(2) ?? "", L.ToString(3) ?? "", L.ToString(4) ?? "", Instance.HttpCallback);
        return 0;
    }

    private static int CS_Post(LuaState L)
    {
        ZTHttpManager.Instance.Post(L.ToInt(1), L.ToString(2) ?? "", L.ToString(3) ?? "", L.ToString(4) ?? "", Instance.HttpCallback);
        return 0;
    }

    // One callback object for every HTTP task of the scripts.
    private ZTHttpManager.TaskCallback HttpCallback => m_httpCallback ??= OnHttpCallback;

    private void OnHttpCallback(bool success, int id, string text)
    {
        var vm = m_vm;
        if (vm == null || vm.IsClosed) return;
        using var callback = vm.GetFunction(HttpCallbackFunction);
        if (callback == null)
        {
            ZTLogManager.Instance.LogWarn("{0} is not defined; the answer of HTTP task {1} is dropped", HttpCallbackFunction, id);
            return;
        }
        callback.Call(success, id, text);
    }

    protected override void OnResetForTests()
    {
        m_luaFuncReceive = null;
        m_vm = null;
    }
}
