namespace Zantor.Client.Script;

// Not built yet: the table's registration, registering nothing.
// It will register: "CS_GetUIDlg", "CS_GetUIObjectByPath" and the "ZTUIDlg" class.
public static class LuaUIDlg
{
    public static void RegisterLua() { }
}
