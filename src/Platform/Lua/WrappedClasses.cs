using System.Runtime.InteropServices;

namespace Zantor.Platform.Lua;

/// <summary>
/// The classes of one VM that the binding layer wraps itself. They are registered first and built
/// by the start step (<see cref="Start"/>), bases before the classes that derive from them, so the
/// order of registration does not matter. An object crosses as a userdata holding its 32-bit
/// script handle; while scripts hold that userdata the same object gives the same userdata, and
/// when the collector frees it the handle is freed too.
/// </summary>
public sealed unsafe class WrappedClasses
{
    /// <summary>The key that marks a metatable as a wrapped class's; scripts cannot make one.</summary>
    private static readonly IntPtr s_ClassMarker = Marshal.AllocHGlobal(1);

    private const string SupportSource = """
local rawget, error, tostring, setmetatable = rawget, error, tostring, setmetatable

-- Methods first (so scripts may replace them in the metatable), then fields, then the base class.
local function index(mt, getters, base)
  local baseIndex = base and rawget(base, "__index")
  return function(self, key)
    local v = rawget(mt, key)
    if v ~= nil then return v end
    local get = getters[key]
    if get ~= nil then return get(self) end
    if baseIndex ~= nil then return baseIndex(self, key) end
    return nil
  end
end

local function newindex(name, setters, getters, base)
  local baseNewIndex = base and rawget(base, "__newindex")
  return function(self, key, value)
    local set = setters[key]
    if set ~= nil then set(self, value) return end
    if getters[key] ~= nil then error("field '" .. tostring(key) .. "' of " .. name .. " is read-only", 2) end
    if baseNewIndex ~= nil then return baseNewIndex(self, key, value) end
    error("no field '" .. tostring(key) .. "' in " .. name, 2)
  end
end

return index, newindex, setmetatable({}, { __mode = "v" })
""";

    private readonly LuaVM m_Vm;
    private readonly Dictionary<string, WrappedClass> m_Registered = new(StringComparer.Ordinal);
    private readonly List<WrappedClass> m_Pending = new();
    private readonly HashSet<string> m_Built = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, WrappedClass> m_ByType = new();
    private readonly Dictionary<Type, WrappedClass?> m_ClassOfType = new();
    private readonly Dictionary<object, int> m_Handles = new(ReferenceEqualityComparer.Instance);
    private int m_IndexRef;
    private int m_NewIndexRef;
    private int m_CacheRef;

    internal WrappedClasses(LuaVM vm) => m_Vm = vm;

    /// <summary>Adds a class; it becomes visible to scripts at the next <see cref="Start"/>.</summary>
    public void Register(WrappedClass wrapped)
    {
        if (!m_Registered.TryAdd(wrapped.Name, wrapped))
            throw new InvalidOperationException("wrapped class registered twice: " + wrapped.Name);
        m_Pending.Add(wrapped);
    }

    /// <summary>True once the class of that name has been built.</summary>
    public bool IsBuilt(string name) => m_Built.Contains(name);

    /// <summary>The start step: builds every class registered since the last start.</summary>
    public void Start()
    {
        if (m_Pending.Count == 0) return;
        EnsureSupport();
        foreach (var wrapped in m_Pending.ToArray()) Build(wrapped, new HashSet<string>(StringComparer.Ordinal));
        m_Pending.Clear();
        m_ClassOfType.Clear();
    }

    /// <summary>
    /// Pushes the script value of <paramref name="target"/>: nil for null, else the userdata of the
    /// built class of its type (or of its nearest base type that has one).
    /// </summary>
    public void Push(LuaState L, object? target)
    {
        if (target == null)
        {
            L.PushNil();
            return;
        }
        var wrapped = ClassOf(target.GetType())
            ?? throw new InvalidOperationException("no wrapped class for " + target.GetType().Name);
        if (m_Handles.TryGetValue(target, out int handle))
        {
            L.PushRef(m_CacheRef);
            if (L.RawGetInteger(-1, handle) == LuaType.UserData)
            {
                L.Remove(-2);
                return;
            }
            L.Pop(2);
        }
        // A fresh handle each time a userdata is made: the finalizer of a collected one frees only its own.
        handle = ScriptHandles.Allocate(target);
        m_Handles[target] = handle;
        L.PushHandle(handle, wrapped.Name);
        L.PushRef(m_CacheRef);
        L.PushValue(-2);
        L.RawSetInteger(-2, handle);
        L.Pop();
    }

    /// <summary>
    /// The object of a wrapped userdata at <paramref name="index"/> when it is a <typeparamref name="T"/>;
    /// false for any other value and for a userdata whose object is gone.
    /// </summary>
    public static bool TryGetObject<T>(LuaState L, int index, out T? target) where T : class
    {
        target = null;
        if (L.Type(index) != LuaType.UserData || L.RawLength(index) != sizeof(int) || !L.GetMetaTable(index)) return false;
        L.PushLightUserData(s_ClassMarker);
        bool wrapped = L.RawGet(-2) == LuaType.Boolean;
        L.Pop(2);
        if (!wrapped) return false;
        target = ScriptHandles.Resolve(*(int*)L.ToUserData(index)) as T;
        return target != null;
    }

    /// <summary>How many objects scripts hold through wrapped userdata now.</summary>
    public int LiveObjects => m_Handles.Count;

    private void EnsureSupport()
    {
        if (m_CacheRef != 0) return;
        var L = m_Vm.State;
        m_Vm.LoadString(SupportSource, "=[classes]");
        m_Vm.ProtectedCall(0, 3);
        m_CacheRef = L.Ref();
        m_NewIndexRef = L.Ref();
        m_IndexRef = L.Ref();
    }

    private void Build(WrappedClass wrapped, HashSet<string> path)
    {
        if (m_Built.Contains(wrapped.Name)) return;
        if (!path.Add(wrapped.Name)) throw new InvalidOperationException("wrapped class derives from itself: " + wrapped.Name);
        if (wrapped.BaseName != null)
        {
            if (!m_Registered.TryGetValue(wrapped.BaseName, out var baseClass))
                throw new InvalidOperationException($"base class {wrapped.BaseName} of {wrapped.Name} is not registered");
            Build(baseClass, path);
        }

        var L = m_Vm.State;
        int top = L.Top;
        if (!L.NewMetaTable(wrapped.Name))
            throw new InvalidOperationException("a metatable named " + wrapped.Name + " exists already");
        int mt = L.Top;
        L.PushLightUserData(s_ClassMarker);
        L.PushBoolean(true);
        L.RawSet(mt);
        foreach (var (name, method) in wrapped.Methods)
        {
            m_Vm.PushFunction(method);
            L.RawSetField(mt, name);
        }
        m_Vm.PushFunction(Collect, 0);
        L.RawSetField(mt, "__gc");
        m_Vm.PushFunction(Equal, 1);
        L.RawSetField(mt, "__eq");

        int getters = PushAccessors(wrapped, set: false);
        int setters = PushAccessors(wrapped, set: true);

        L.PushRef(m_IndexRef);
        L.PushValue(mt);
        L.PushValue(getters);
        PushBase(wrapped);
        m_Vm.ProtectedCall(3, 1);
        L.RawSetField(mt, "__index");

        L.PushRef(m_NewIndexRef);
        L.PushString(wrapped.Name);
        L.PushValue(setters);
        L.PushValue(getters);
        PushBase(wrapped);
        m_Vm.ProtectedCall(4, 1);
        L.RawSetField(mt, "__newindex");

        L.PushValue(mt);
        m_Vm.SetDotted(wrapped.Name);
        L.Top = top;

        m_Built.Add(wrapped.Name);
        m_ByType[wrapped.ObjectType] = wrapped;
    }

    /// <summary>Pushes a table of the class's field getters (or setters); returns its stack index.</summary>
    private int PushAccessors(WrappedClass wrapped, bool set)
    {
        var L = m_Vm.State;
        L.NewTable();
        foreach (var (name, get, setter) in wrapped.Fields)
        {
            var accessor = set ? setter : get;
            if (accessor == null) continue;
            m_Vm.PushFunction(accessor);
            L.RawSetField(-2, name);
        }
        return L.Top;
    }

    private void PushBase(WrappedClass wrapped)
    {
        if (wrapped.BaseName == null) m_Vm.State.PushNil();
        else m_Vm.State.GetNamedMetaTable(wrapped.BaseName);
    }

    private WrappedClass? ClassOf(Type type)
    {
        if (m_ClassOfType.TryGetValue(type, out var known)) return known;
        WrappedClass? found = null;
        for (Type? t = type; t != null && found == null; t = t.BaseType) m_ByType.TryGetValue(t, out found);
        m_ClassOfType[type] = found;
        return found;
    }

    /// <summary>The finalizer of a wrapped userdata: frees its handle, so the object may go.</summary>
    private int Collect(LuaState L)
    {
        if (L.Type(1) != LuaType.UserData || L.RawLength(1) != sizeof(int)) return 0;
        int* box = (int*)L.ToUserData(1);
        int handle = *box;
        if (handle == 0) return 0;
        object? target = ScriptHandles.Resolve(handle);
        ScriptHandles.Free(handle);
        if (target != null && m_Handles.TryGetValue(target, out int current) && current == handle) m_Handles.Remove(target);
        // A finalizer called by hand leaves a userdata that resolves to nothing, never to a newer object.
        *box = 0;
        return 0;
    }

    /// <summary>Two script values are equal when they wrap the same object.</summary>
    private static int Equal(LuaState L)
    {
        bool same = TryGetObject(L, 1, out object? a) && TryGetObject(L, 2, out object? b) && ReferenceEquals(a, b);
        L.PushBoolean(same);
        return 1;
    }
}
