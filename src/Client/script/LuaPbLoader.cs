using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Platform.Lua;
using Zantor.Platform.Lua.Protobuf;

namespace Zantor.Client.Script;

/// <summary>
/// "CS_LoadPb": loads a serialized descriptor set from a file into the schema store of the running VM.
/// Nothing reaches the script either way: every failure is one error line and the store keeps what it had.
/// </summary>
public static class LuaPbLoader
{
    public static int CS_LoadPb(LuaState L)
    {
        string given = L.ToString(1) ?? "";
        // The path is read as given (the scripts build it from the folders they were handed at start).
        string path = "";
        if (given.Length > 0 && !ZTScriptPaths.TryResolveAsGiven(L, 1, "CS_LoadPb", out path)) return 0;
        byte[]? bytes = ZTArchiveManager.Instance.LoadFile(path);
        if (bytes == null || bytes.Length == 0)
        {
            ZTLogManager.Instance.LogError("ZTArchiveManager:Open file failed! File: {0}", given);
            return 0;
        }

        var runtime = PbRuntime.Of(ZTScriptLibrary.VM);
        if (runtime == null)
        {
            ZTLogManager.Instance.LogError("CS_LoadPb: the pb module is not open; {0} not loaded", given);
            return 0;
        }
        try
        {
            runtime.Load(bytes);
        }
        catch (PbException e)
        {
            ZTLogManager.Instance.LogError("CS_LoadPb: {0}: {1}", given, e.Message);
        }
        return 0;
    }
}
