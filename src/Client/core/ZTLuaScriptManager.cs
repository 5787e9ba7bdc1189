namespace Zantor.Client.Core;

// Not built yet: only the calls the start-up and the main loop make, doing nothing.
public sealed class ZTLuaScriptManager : ZTSingleton<ZTLuaScriptManager>
{
    public Zantor.Platform.Lua.LuaVM? VM { get; private set; }

    public void Init() { }

    public void Start() { }

    public void Update() { }

    public void OnApplicationQuit() { }
}
