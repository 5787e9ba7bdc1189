namespace Zantor.Client.Script;

// Not built yet: the table's registration, registering nothing.
// It will register: "CS_AddCharacter", "CS_RemoveCharacter" and the "Character" class.
public static class LuaCharacter
{
    public static void RegisterLua() { }
}
