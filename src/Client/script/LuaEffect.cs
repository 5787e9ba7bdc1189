namespace Zantor.Client.Script;

// Not built yet: the table's registration, registering nothing.
// It will register: effect functions, ending with "CS_DumpCurrentEffect".
public static class LuaEffect
{
    public static void RegisterLua() { }
}
