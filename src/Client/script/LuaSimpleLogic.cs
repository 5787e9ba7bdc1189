namespace Zantor.Client.Script;

// Not built yet apart from its sound and music functions and "CS_LoadPb": the rest registers nothing so far.
// It will register: device, platform and SDK functions, with the sound functions and "CS_LoadPb" in their places among them.
public static class LuaSimpleLogic
{
    public static void RegisterLua()
    {
        LuaSoundFunctions.RegisterLua();
        ZTScriptLibrary.Register("CS_LoadPb", LuaPbLoader.CS_LoadPb);
    }
}
