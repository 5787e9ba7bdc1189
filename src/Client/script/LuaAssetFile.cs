namespace Zantor.Client.Script;

// Not built yet: the table's registration, registering nothing.
// It will register: "CS_OpenFile" and the "ZTAssetFile" class.
public static class LuaAssetFile
{
    public static void RegisterLua() { }
}
