namespace Zantor.Client.Script;

// Not built yet: the table's registration, registering nothing.
// It will register: "CS_SendMessage", "CS_SendShutdownSession", "CS_ConnectServer", "CS_CloseSocket", "CS_CheckConnection".
public static class LuaNetworkFunctions
{
    public static void RegisterLua() { }
}
