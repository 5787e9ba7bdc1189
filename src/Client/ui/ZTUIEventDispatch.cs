using Zantor.Platform.Lua;
using Zantor.Platform.Scene;

namespace Zantor.Client.UI;

/// <summary>
/// One protected call per UI event: for each registered event of an object a Lua closure is made once that
/// calls the relay ("UIManager.onUIObjectEvent" with the object's path and the event type, its error kept)
/// and then the handler with the object and the event's values, and raises the relay's error after the
/// handler ran. It is made again when the handler, the relay or the object's path changes.
/// </summary>
internal static class ZTUIEventDispatch
{
    // One factory per number of values after the object, so no closure takes varargs.
    private const string Source = """
local pcall, error = pcall, error
local function make0(relay, path, eventType, handler, obj)
  return function()
    local ok, err = pcall(relay, path, eventType)
    handler(obj)
    if not ok then error(err, 0) end
  end
end
local function make2(relay, path, eventType, handler, obj)
  return function(a, b)
    local ok, err = pcall(relay, path, eventType)
    handler(obj, a, b)
    if not ok then error(err, 0) end
  end
end
local function make3(relay, path, eventType, handler, obj)
  return function(a, b, c)
    local ok, err = pcall(relay, path, eventType)
    handler(obj, a, b, c)
    if not ok then error(err, 0) end
  end
end
return make0, make2, make3
""";

    private static LuaVM? s_vm;
    private static readonly LuaFunctionRef?[] s_factories = new LuaFunctionRef?[4];

    /// <summary>The closure for one event of <paramref name="target"/>: <paramref name="cached"/> while it still fits, else a new one.</summary>
    public static Prepared Prepare(Prepared? cached, ZTUIObject target, int type, int values, LuaFunctionRef relay, LuaFunctionRef handler)
    {
        var vm = handler.VM;
        var path = ZTUIPathRef.Refresh(cached?.Path, vm, target.Transform);
        if (cached != null && cached.Fits(path, relay, handler, values)) return cached;
        cached?.Closure.Dispose();
        var factory = Factory(vm, values);
        var L = vm.State;
        factory.Push();
        relay.Push();
        path.Push();
        L.PushNumber(type);
        handler.Push();
        vm.WrappedClasses.Push(L, target);
        vm.ProtectedCall(5, 1);
        return new Prepared(path, relay, handler, values, vm.PopFunction()!);
    }

    private static LuaFunctionRef Factory(LuaVM vm, int values)
    {
        if (!ReferenceEquals(s_vm, vm) || s_factories[values] is not { IsValid: true })
        {
            vm.LoadString(Source, "=[uievent]");
            vm.ProtectedCall(0, 3);
            s_factories[3] = vm.PopFunction();
            s_factories[2] = vm.PopFunction();
            s_factories[0] = vm.PopFunction();
            s_vm = vm;
        }
        return s_factories[values]!;
    }

    /// <summary>A made closure with what it was made from.</summary>
    internal sealed class Prepared(ZTUIPathRef path, LuaFunctionRef relay, LuaFunctionRef handler, int values, LuaFunctionRef closure) : IDisposable
    {
        public ZTUIPathRef Path { get; } = path;

        public LuaFunctionRef Closure { get; } = closure;

        public bool Fits(ZTUIPathRef currentPath, LuaFunctionRef currentRelay, LuaFunctionRef currentHandler, int currentValues) =>
            ReferenceEquals(Path, currentPath) && ReferenceEquals(relay, currentRelay) && ReferenceEquals(handler, currentHandler) &&
            values == currentValues && Closure.IsValid;

        public void Dispose()
        {
            Closure.Dispose();
            Path.Dispose();
        }
    }
}

/// <summary>The full path of a UI object as a Lua string in the registry, checked against the hierarchy at each use.</summary>
internal sealed class ZTUIPathRef : LuaReference
{
    private readonly Transform[] m_chain;
    private readonly string[] m_names;

    private ZTUIPathRef(LuaVM vm, int reference, Transform[] chain, string[] names) : base(vm, reference)
    {
        m_chain = chain;
        m_names = names;
    }

    /// <summary>The cached path when it still names the object's place in <paramref name="vm"/>, else a new one.</summary>
    public static ZTUIPathRef Refresh(ZTUIPathRef? cached, LuaVM vm, Transform t)
    {
        if (cached != null && cached.IsValid && ReferenceEquals(cached.VM, vm) && cached.Matches(t)) return cached;
        cached?.Dispose();
        var chain = new List<Transform>();
        for (var x = t; x != null; x = x.Parent) chain.Add(x);
        var names = chain.ConvertAll(x => x.SceneObject.Name).ToArray();
        vm.State.PushString(ZTUIManager.GetObjectFullPath(t));
        return new ZTUIPathRef(vm, vm.State.Ref(), [.. chain], names);
    }

    private bool Matches(Transform t)
    {
        var x = t;
        for (int i = 0; i < m_chain.Length; i++, x = x.Parent)
        {
            if (x == null || !ReferenceEquals(x, m_chain[i]) || !ReferenceEquals(x.SceneObject.Name, m_names[i])) return false;
        }
        return x == null;
    }
}
