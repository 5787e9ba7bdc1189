namespace Zantor.Platform.Lua;

/// <summary>A script error: the Lua message with the traceback of where it was raised.</summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException(string fullText) : base(fullText) { }
}
