using Zantor.Client.Core;
using Zantor.Platform.Lua;

namespace Zantor.Client.Online;

/// <summary>
/// The scripts' side of the online services: connection states delivered to "LuaNetwork.processHandle"
/// once per frame, every received message handed to "LuaNetwork.receive" with its raw payload bytes,
/// and HTTP answers to "LuaNetwork.onHttpCallback". Calls go through the Lua host; once it has quit
/// they are dropped.
/// </summary>
public sealed class LuaNetwork : ZTSingleton<LuaNetwork>
{
    public const string ReceiveFunction = "LuaNetwork.receive";
    public const string ProcessHandleFunction = "LuaNetwork.processHandle";
    public const string HttpCallbackFunction = "LuaNetwork.onHttpCallback";

    // The latest state, whether it is still to be delivered, and the connection generation it belongs
    // to, in one word: a pool thread publishes it with one compare-and-swap, so a connection closed or
    // replaced on the main thread cannot slip a late state in behind the close.
    private const long NewFlag = 0x100;
    // Set by the main thread itself: such a state is delivered even if the connection was closed after it.
    private const long MainThreadFlag = 0x200;
    private const long StateMask = 0xFF;
    private long m_handle = (long)ZTNetwork.ENetworkHandleType.Disconnect;
    private LuaFunctionRef? m_luaFuncReceive;
    private ZTHttpManager.TaskCallback? m_httpCallback;

    public ZTNetwork.ENetworkHandleType HandleType => (ZTNetwork.ENetworkHandleType)(Volatile.Read(ref m_handle) & StateMask);

    /// <summary>Main thread: the latest state reaches the scripts in the next <see cref="Update"/>.</summary>
    public void SetNetworkHandleType(ZTNetwork.ENetworkHandleType eType)
    {
        Volatile.Write(ref m_handle, Pack(eType, ZTNetwork.Instance.Generation) | MainThreadFlag);
        LogDisconnect(eType);
    }

    /// <summary>Any thread: the state of the connection of <paramref name="generation"/>, stored only while
    /// that connection is the current one and delivered only if it still is at the next <see cref="Update"/>.</summary>
    internal void SetNetworkHandleType(ZTNetwork.ENetworkHandleType eType, int generation)
    {
        long value = Pack(eType, generation);
        while (true)
        {
            long seen = Volatile.Read(ref m_handle);
            // A close on the main thread moves the generation on before it stores anything, so either this
            // check sees the close, or the close's own store makes the exchange below fail and retry.
            if (generation != ZTNetwork.Instance.Generation) return;
            if (Interlocked.CompareExchange(ref m_handle, value, seen) == seen) break;
        }
        LogDisconnect(eType);
    }

    private static long Pack(ZTNetwork.ENetworkHandleType eType, int generation)
        => ((long)generation << 32) | NewFlag | (long)eType;

    private static void LogDisconnect(ZTNetwork.ENetworkHandleType eType)
    {
        if (eType == ZTNetwork.ENetworkHandleType.Disconnect)
            ZTLogManager.Instance.LogInfo("Set Network Disconnected! " + new System.Diagnostics.StackTrace(2, true));
    }

    /// <summary>Main loop, before the messages: reports the latest connection state, if a new one was set
    /// by the main thread or by a pool thread of the connection that is still current.</summary>
    public void Update()
    {
        long handle;
        do
        {
            handle = Volatile.Read(ref m_handle);
            if ((handle & NewFlag) == 0) return;
        }
        while (Interlocked.CompareExchange(ref m_handle, handle & ~NewFlag, handle) != handle);
        if ((handle & MainThreadFlag) == 0 && (int)(handle >> 32) != ZTNetwork.Instance.Generation) return;
        int state = (int)(handle & StateMask);
        try
        {
            Call(ProcessHandleFunction, state);
        }
        catch (LuaScriptException e)
        {
            ZTLogManager.Instance.LogError("{0} failed: {1}", ProcessHandleFunction, e.Message);
        }
    }

    /// <summary>Hands one message to "LuaNetwork.receive". Throws when the scripts define no such function
    /// or it fails; before the scripts have started the message is dropped.</summary>
    public void ProcessMsg(Message msg)
    {
        if (msg.Buffer == null) return;
        if (m_luaFuncReceive is not { IsValid: true })
        {
            m_luaFuncReceive = null;
            if (!ZTLuaScriptManager.Instance.IsInit) return;
            m_luaFuncReceive = ZTLuaScriptManager.Instance.GetDefinedLuaFunction(ReceiveFunction)
                ?? throw new InvalidOperationException(ReceiveFunction + " is not defined");
        }
        m_luaFuncReceive.Call(msg.netid, msg.Type, msg.Buffer);
    }

    /// <summary>The one callback object of every HTTP task the scripts start.</summary>
    internal ZTHttpManager.TaskCallback HttpCallback => m_httpCallback ??= OnHttpCallback;

    private void OnHttpCallback(bool success, int id, string text) => Call(HttpCallbackFunction, success, id, text);

    private static void Call<T>(string name, T a) => ZTLuaScriptManager.Instance.CallLuaFunction(name, a);

    private static void Call<T1, T2, T3>(string name, T1 a, T2 b, T3 c) => ZTLuaScriptManager.Instance.CallLuaFunction(name, a, b, c);

    protected override void OnResetForTests()
    {
        m_luaFuncReceive = null;
    }
}
