using Zantor.Platform.Lua;

namespace Zantor.Client.Core;

/// <summary>
/// The scripts' print: each argument through the script's own tostring, joined by tabs, logged as
/// one "LUA: " line, at ERROR level when the text holds "ERR" (exact letters), else at INFO.
/// </summary>
public static class ZTLuaPrint
{
    private const string Source = """
local write = ...
local select, concat, G = select, table.concat, _G
return function(...)
  local n = select("#", ...)
  local parts = {}
  -- The script's tostring as it is now: scripts may replace it.
  local tostring = G.tostring
  for i = 1, n do parts[i] = tostring((select(i, ...))) end
  write(concat(parts, "\t"))
end
""";

    public static void Install(LuaVM vm)
    {
        var L = vm.State;
        int top = L.Top;
        vm.LoadString(Source, "=[print]");
        vm.PushFunction(Write);
        vm.ProtectedCall(1, 1);
        L.SetGlobal("print");
        L.Top = top;
    }

    /// <summary>Logs one printed line; the text is an argument, so braces in it are kept as they are.</summary>
    public static void Log(string text)
    {
        if (text.Contains("ERR", StringComparison.Ordinal)) ZTLogManager.Instance.LogError("LUA: {0}", text);
        else ZTLogManager.Instance.LogInfo("LUA: {0}", text);
    }

    private static int Write(LuaState L)
    {
        Log(L.ToString(1) ?? "");
        return 0;
    }
}
