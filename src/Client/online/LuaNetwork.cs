using Zantor.Client.Core;

namespace Zantor.Client.Online;

/// <summary>The scripts' side of the online services: connection states and received messages.</summary>
public sealed class LuaNetwork : ZTSingleton<LuaNetwork>
{
    // State first, then the flag; read in the opposite order. Written from pool threads too.
    private volatile int m_eHandleType = (int)ZTNetwork.ENetworkHandleType.Disconnect;
    private int m_bNewHandleType;

    public ZTNetwork.ENetworkHandleType HandleType => (ZTNetwork.ENetworkHandleType)m_eHandleType;

    /// <summary>Callable from any thread; the latest state reaches the scripts in the next <see cref="Update"/>.</summary>
    public void SetNetworkHandleType(ZTNetwork.ENetworkHandleType eType)
    {
        m_eHandleType = (int)eType;
        Volatile.Write(ref m_bNewHandleType, 1);
        if (eType == ZTNetwork.ENetworkHandleType.Disconnect)
            ZTLogManager.Instance.LogInfo("Set Network Disconnected! " + new System.Diagnostics.StackTrace(1, true));
    }

    /// <summary>Takes the pending state, if any (main thread).</summary>
    internal bool TakeNewHandleType(out ZTNetwork.ENetworkHandleType type)
    {
        type = default;
        if (Interlocked.Exchange(ref m_bNewHandleType, 0) == 0) return false;
        type = (ZTNetwork.ENetworkHandleType)m_eHandleType;
        return true;
    }

    public void Update() { }

    public void ProcessMsg(Message msg) { }
}
