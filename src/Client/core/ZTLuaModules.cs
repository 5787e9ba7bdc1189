using Zantor.Client.Script;
using Zantor.Platform.Lua;
using Zantor.Platform.Lua.Modules;
using Zantor.Platform.Lua.Protobuf;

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

        // pb.io reads and writes only inside the game folder's roots.
        PbRuntime.Open(vm, ZTScriptPaths.Roots());
        foreach (string name in ProtobufModules)
            if (!vm.TryOpenModule(name, out string pbError))
                ZTLogManager.Instance.LogError("Lua module {0} failed to open: {1}", name, pbError);

        if (!vm.TryOpenModule(StructModule.Name, out string structError))
            ZTLogManager.Instance.LogError("Lua module struct failed to open: {0}", structError);

        if (!vm.TryOpenModule("lpeg", out _))
            ZTLogManager.Instance.LogWarn("Lua module lpeg not available (the lua-lpeg package is not installed), going on without it");
    }
}
