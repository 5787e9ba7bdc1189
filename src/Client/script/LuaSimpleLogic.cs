namespace Zantor.Client.Script;

// Not built yet apart from "CS_LoadPb": the rest of the table registers nothing so far.
// It will register: device, platform, SDK and sound functions, with "CS_LoadPb" in its place among them.
public static class LuaSimpleLogic
{
    public static void RegisterLua()
    {
        ZTScriptLibrary.Register("CS_LoadPb", LuaPbLoader.CS_LoadPb);
    }
}
