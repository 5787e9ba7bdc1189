/*
 * Forwards the scripts' web requests to the HTTP manager and returns nothing to the caller;
 * answers come through the LuaNetwork callback passed with each request.
 */
using Zantor.Client.Online;
using Zantor.Platform.Lua;

namespace Zantor.Client.Script;

/// <summary>The web-service functions of the network table; answers go to "LuaNetwork.onHttpCallback".</summary>
public static class LuaHttpFunctions
{
    public static void RegisterLua()
    {
        var vm = ZTScriptLibrary.VM;
        vm.RegisterFunction("CS_Get", CS_Get);
        vm.RegisterFunction("CS_Post", CS_Post);
    }

    /// <summary>id, url, param, token.</summary>
    private static int CS_Get(LuaState L)
    {
        // A missing url, param or token goes over as an empty string, never as null.
        ZTHttpManager.Instance.Get(L.ToInt(1), L.ToString(2) ?? "", L.ToString(3) ?? "", L.ToString(4) ?? "", LuaNetwork.Instance.HttpCallback);
        return 0;
    }

    /// <summary>
    /// Reads the same four positions as CS_Get.
    /// </summary>
    private static int CS_Post(LuaState L)
    {
        ZTHttpManager.Instance.Post(L.ToInt(1), L.ToString(2) ?? "", L.ToString(3) ?? "", L.ToString(4) ?? "", LuaNetwork.Instance.HttpCallback);
        return 0;
    }
}
