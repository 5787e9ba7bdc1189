using Zantor.Platform.Lua;
using Zantor.Platform.Lua.Modules;

namespace Zantor.Client.Core;

/// <summary>The Lua modules the host opens at start, in their order: pb and its parts, struct, lpeg.</summary>
public static class ZTLuaModules
{
    public static readonly string[] ProtobufModules = { "pb", "pb.io", "pb.conv", "pb.buffer", "pb.slice" };

    /// <summary>Modules of our own, made loadable before the first require. A new module adds its preload here.</summary>
    private static readonly Action<LuaVM>[] s_preloads = { StructModule.Preload };

    public static void Open(LuaVM vm)
    {
        foreach (var preload in s_preloads) preload(vm);

        var missing = new List<string>();
        foreach (string name in ProtobufModules)
            if (!vm.TryOpenModule(name, out _)) missing.Add(name);
        if (missing.Count > 0)
            ZTLogManager.Instance.LogWarn("Lua modules not available, going on without them: {0}", string.Join(", ", missing));

        if (!vm.TryOpenModule(StructModule.Name, out string structError))
            ZTLogManager.Instance.LogError("Lua module struct failed to open: {0}", structError);

        if (!LuaSystemLibrary.MakeSymbolsGlobal() || !vm.TryOpenModule("lpeg", out _))
            ZTLogManager.Instance.LogWarn("Lua module lpeg not available (the lua-lpeg package is not installed), going on without it");
    }
}
