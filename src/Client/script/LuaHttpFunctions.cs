namespace Zantor.Client.Script;

// Not built yet: the table's registration, registering nothing.
// It will register: "CS_Get", "CS_Post".
public static class LuaHttpFunctions
{
    public static void RegisterLua() { }
}
