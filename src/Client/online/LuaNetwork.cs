using Zantor.Client.Core;
using Zantor.Client.Script;
using Zantor.Platform.Lua;

namespace Zantor.Client.Online;

/// <summary>
/// The scripts' side of the online services: connection states delivered to "LuaNetwork.processHandle"
/// once per frame, every received message handed to "LuaNetwork.receive" with its raw payload bytes,
/// and HTTP answers to "LuaNetwork.onHttpCallback". Calls go through the Lua host, unless a VM of its
/// own was attached with <see cref="RegisterLua(LuaVM)"/>.
/// </summary>
public sealed class LuaNetwork : ZTSingleton<LuaNetwork>
{
    public const string ReceiveFunction = "LuaNetwork.receive";
    public const string ProcessHandleFunction = "LuaNetwork.processHandle";
    public const string HttpCallbackFunction = "LuaNetwork.onHttpCallback";

    // State first, then the flag; read in the opposite order. Written from pool threads too.
    private volatile int m_eHandleType = (int)ZTNetwork.ENetworkHandleType.Disconnect;
    private int m_bNewHandleType;
    private LuaVM? m_vm;
    private LuaFunctionRef? m_luaFuncReceive;
    private ZTHttpManager.TaskCallback? m_httpCallback;

    public ZTNetwork.ENetworkHandleType HandleType => (ZTNetwork.ENetworkHandleType)m_eHandleType;

    /// <summary>Registers the network table into a VM other than the host's, which then gets the callbacks.</summary>
    public static void RegisterLua(LuaVM vm)
    {
        Instance.Attach(vm);
        LuaNetworkFunctions.RegisterLua(vm);
        LuaHttpFunctions.RegisterLua(vm);
    }

    private void Attach(LuaVM vm)
    {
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
            if (!ScriptsRunning) return;
            m_luaFuncReceive = DefinedFunction(ReceiveFunction)
                ?? throw new InvalidOperationException(ReceiveFunction + " is not defined");
        }
        m_luaFuncReceive.Call(msg.netid, msg.Type, msg.Buffer);
    }

    /// <summary>The one callback object of every HTTP task the scripts start.</summary>
    internal ZTHttpManager.TaskCallback HttpCallback => m_httpCallback ??= OnHttpCallback;

    private void OnHttpCallback(bool success, int id, string text) => Call(HttpCallbackFunction, success, id, text);

    private bool ScriptsRunning => m_vm != null ? !m_vm.IsClosed : ZTLuaScriptManager.Instance.IsInit;

    private LuaFunctionRef? DefinedFunction(string name)
        => m_vm != null ? (m_vm.IsClosed ? null : m_vm.GetFunction(name)) : ZTLuaScriptManager.Instance.GetDefinedLuaFunction(name);

    private void Call<T>(string name, T a)
    {
        if (m_vm == null)
        {
            ZTLuaScriptManager.Instance.CallLuaFunction(name, a);
            return;
        }
        using var function = DefinedFunction(name);
        if (function == null) ZTLogManager.Instance.LogWarn("{0} is not defined", name);
        else function.Call(a);
    }

    private void Call<T1, T2, T3>(string name, T1 a, T2 b, T3 c)
    {
        if (m_vm == null)
        {
            ZTLuaScriptManager.Instance.CallLuaFunction(name, a, b, c);
            return;
        }
        using var function = DefinedFunction(name);
        if (function == null) ZTLogManager.Instance.LogWarn("{0} is not defined", name);
        else function.Call(a, b, c);
    }

    protected override void OnResetForTests()
    {
        m_luaFuncReceive = null;
        m_vm = null;
    }
}
