namespace Zantor.Client.Core;

// Not built yet: only the calls the start-up and the main loop make, doing nothing.
public sealed class ZTLuaScriptManager : ZTSingleton<ZTLuaScriptManager>
{
    public void Init() { }

    public void Start() { }

    public void Update() { }

    public void OnApplicationQuit() { }

    /// <summary>Calls a script function by its dotted name; before the scripts start, nothing happens.</summary>
    public void CallLuaFunction<T1>(string functionName, T1 a) { }
}
