using Zantor.Platform.Hosting;

namespace Zantor.Client.Core;

/// <summary>Where the host's script files live.</summary>
public static class ZTLuaPaths
{
    /// <summary>The data folder + "/../../pruxconfig/lua/" ("lua32/" on a 32-bit processor).</summary>
    public static string LuaFolder() =>
        Engine.Current.App.DataPath + (PlatformHelper.Instance.IsCPUArch64() ? "/../../pruxconfig/lua/" : "/../../pruxconfig/lua32/");
}
