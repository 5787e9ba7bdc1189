namespace Zantor.Client.Script;

// Not built yet: the table's registration, registering nothing.
// It will register: scene and camera-animation functions, ending with "CS_QuitGame".
public static class LuaScene
{
    public static void RegisterLua() { }
}
