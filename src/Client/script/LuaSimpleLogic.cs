namespace Zantor.Client.Script;

// Not built yet: the table's registration. Only its sound and music functions are registered so far;
// it will also register the device, platform and SDK functions, in the table's order.
public static class LuaSimpleLogic
{
    public static void RegisterLua() => LuaSoundFunctions.RegisterLua();
}
