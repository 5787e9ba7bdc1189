namespace Zantor.Client.Script;

// Not built yet: the table's registration, registering nothing.
// It will register: device, platform, SDK and sound functions.
public static class LuaSimpleLogic
{
    public static void RegisterLua() { }
}
