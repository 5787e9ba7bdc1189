using Zantor.Client.Core;
using Zantor.Client.Online;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Lua;

namespace Zantor.Client.Tests.Online;

/// <summary>
/// The real Lua host in a game folder, its game script a "LuaNetwork" table that records every state
/// and message it is given, plus the two main-loop calls of one frame.
/// </summary>
internal sealed class ScriptNetworkFixture : IDisposable
{
    private const string Recorder = @"
LuaNetwork = { states = {}, got = {} }
function LuaNetwork.processHandle(state) table.insert(LuaNetwork.states, state) end
function LuaNetwork.receive(netid, msgtype, payload)
  if payload == 'fail' then error('script refused the message') end
  table.insert(LuaNetwork.got, { netid = netid, type = msgtype, payload = payload })
end";

    private readonly GameFolder m_folder = new();

    public ScriptNetworkFixture()
    {
        m_folder.Write("pruxconfig/lua/gameclient.lua", "GameClient = { init = function() end }\n" + Recorder);
        ZTLuaScriptManager.Instance.Init();
        ZTLuaScriptManager.Instance.Start();
        VM = ZTLuaScriptManager.Instance.VM!;
    }

    public LuaVM VM { get; }

    /// <summary>The network part of one main-loop frame: states first, then the received messages.</summary>
    public void Frame()
    {
        LuaNetwork.Instance.Update();
        ZTNetwork.Instance.ProcessMsg();
    }

    public void Run(string chunk) => VM.DoString(chunk);

    public object? Eval(string expression) => VM.Evaluate("return " + expression)[0];

    public long[] States => Enumerable.Range(1, (int)(long)Eval("#LuaNetwork.states")!)
        .Select(i => (long)Eval($"LuaNetwork.states[{i}]")!).ToArray();

    public int MessageCount => (int)(long)Eval("#LuaNetwork.got")!;

    public (long NetId, long Type, byte[] Payload) Message(int index)
    {
        var netid = (long)Eval($"LuaNetwork.got[{index}].netid")!;
        var type = (long)Eval($"LuaNetwork.got[{index}].type")!;
        VM.PushDotted("LuaNetwork");
        VM.State.RawGetField(-1, "got");
        VM.State.RawGetInteger(-1, index);
        VM.State.RawGetField(-1, "payload");
        var payload = VM.State.ToBytes(-1)!;
        VM.State.Pop(4);
        return (netid, type, payload);
    }

    /// <summary>Sets a global to a byte string.</summary>
    public void SetBytes(string name, byte[] bytes)
    {
        VM.State.PushBytes(bytes);
        VM.State.SetGlobal(name);
    }

    public void Dispose() => m_folder.Dispose();
}
