namespace Zantor.Client.Core;

/// <summary>The framework's one game-event queue; the main loop delivers it first in every frame.</summary>
public sealed class ZTEventManager : EventHandler
{
    private static ZTEventManager? s_instance;
    private static readonly object s_gate = new();

    static ZTEventManager()
    {
        ZTSingletons.RegisterStaticReset(() => { lock (s_gate) s_instance = null; });
    }

    public static ZTEventManager Instance
    {
        get
        {
            var instance = Volatile.Read(ref s_instance);
            if (instance != null) return instance;
            lock (s_gate) return s_instance ??= new ZTEventManager();
        }
    }
}
