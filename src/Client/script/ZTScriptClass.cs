using Zantor.Platform.Lua;

namespace Zantor.Client.Script;

/// <summary>
/// A script class: a named metatable whose methods act on the framework object behind the handle in
/// their first argument. A released object resolves to null, and the method then returns its
/// default or does nothing; a first argument that is no object of the class raises a Lua error.
/// </summary>
public sealed class ZTScriptClass<T> where T : class, IZTScriptObject
{
    public ZTScriptClass(string name) => Name = name;

    /// <summary>The metatable's name in the registry ("ZTUIDlg", "Character", "ZTAssetFile").</summary>
    public string Name { get; }

    /// <summary>Registers the metatable with its methods, in the given order.</summary>
    public void Register(params (string Name, LuaCallback Method)[] methods) =>
        ZTScriptLibrary.VM.RegisterClass(Name, methods);

    /// <summary>Pushes a new userdata holding the object's handle, or nil for no object.</summary>
    public void Push(LuaState L, T? target)
    {
        if (target == null) L.PushNil();
        else L.PushHandle(target.GetLuaIntPtr(), Name);
    }

    /// <summary>
    /// Reads the object a method was called on (stack index 1). False when index 1 is no object of
    /// this class: return <see cref="WrongSelf"/> then. True with a null target when it was released.
    /// </summary>
    public bool TryGetSelf(LuaState L, out T? target)
    {
        if (!L.TryGetHandle(1, Name, out int handle))
        {
            target = null;
            return false;
        }
        target = ScriptHandles.Resolve<T>(handle);
        return true;
    }

    public int WrongSelf(LuaState L) => L.Fail(Name + " method called without its object (use ':')");
}
