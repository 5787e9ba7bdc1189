using Zantor.Client.Core;
using Zantor.Platform.Lua;

namespace Zantor.Client.World;

/// <summary>
/// The script callbacks that characters make from inside their update. A script error is logged
/// with the function's name and goes no further, so the rest of the frame's characters still step.
/// </summary>
internal static class CharacterScript
{
    public static void Call<T1>(string function, T1 a)
    {
        try
        {
            ZTLuaScriptManager.Instance.CallLuaFunction(function, a);
        }
        catch (LuaScriptException e)
        {
            Report(function, e);
        }
    }

    public static void Call<T1, T2>(string function, T1 a, T2 b)
    {
        try
        {
            ZTLuaScriptManager.Instance.CallLuaFunction(function, a, b);
        }
        catch (LuaScriptException e)
        {
            Report(function, e);
        }
    }

    public static void CallWith(string function, params object?[] args)
    {
        try
        {
            ZTLuaScriptManager.Instance.CallLuaFunctionWith(function, args);
        }
        catch (LuaScriptException e)
        {
            Report(function, e);
        }
    }

    private static void Report(string function, LuaScriptException e) =>
        ZTLogManager.Instance.LogError("{0} failed: {1}", function, e.Message);
}
