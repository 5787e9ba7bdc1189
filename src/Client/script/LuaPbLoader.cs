using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Platform.Lua;
using Zantor.Platform.Lua.Protobuf;

namespace Zantor.Client.Script;

/// <summary>"CS_LoadPb": loads a serialized descriptor set from a file into the schema store of the running VM.</summary>
public static class LuaPbLoader
{
    public static int CS_LoadPb(LuaState L)
    {
        if (!ZTScriptPaths.TryResolve(L, 1, "CS_LoadPb", out string path, out int failure)) return failure;
        byte[]? bytes = ZTArchiveManager.Instance.LoadFile(path);
        if (bytes == null || bytes.Length == 0)
        {
            ZTLogManager.Instance.LogError("ZTArchiveManager:Open file failed! File: {0}", L.ToString(1) ?? "");
            return 0;
        }

        var runtime = PbRuntime.Of(ZTScriptLibrary.VM);
        if (runtime == null) return L.Fail("CS_LoadPb: the pb module is not open");
        try
        {
            runtime.Load(bytes);
        }
        catch (PbException e)
        {
            // A schema that does not load is the script's error to see; the store keeps what it had.
            return L.Fail($"CS_LoadPb: {L.ToString(1)}: {e.Message}");
        }
        return 0;
    }
}
