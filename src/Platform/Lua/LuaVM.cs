using System.Text;
using static Zantor.Platform.Lua.LuaNative;

namespace Zantor.Platform.Lua;

/// <summary>
/// One LuaJIT 2.1 VM (the Lua 5.1 language and number model) with the standard libraries, and the binding layer around it: C# functions,
/// tables and classes registered into it, references to its functions and tables, protected calls
/// that turn a script error into a <see cref="LuaScriptException"/> carrying the traceback, and
/// script files read through one <see cref="LuaFileLoader"/>. Main thread only.
/// </summary>
public sealed unsafe class LuaVM : IDisposable
{
    private readonly IntPtr m_Lua;
    private readonly List<int> m_Slots = new();
    private readonly int m_WrapRef;
    private readonly int m_HandlerRef;
    private readonly int m_LookupRef;
    private readonly int m_InstallRef;
    private readonly int m_OpenRef;
    private readonly int m_ErrorRef;
    private LuaFileLoader? m_Loader;
    private int m_DofileRef;
    private bool m_Closed;

    public LuaVM()
    {
        LuaSystemLibrary.ThrowIfMissing();
        m_Lua = luaL_newstate();
        if (m_Lua == IntPtr.Zero) throw new InvalidOperationException("LuaJIT could not create a Lua state (out of memory)");
        luaL_openlibs(m_Lua);
        State = new LuaState(m_Lua);
        var L = State;
        LoadChunk(Encoding.UTF8.GetBytes(LuaSupportChunk.Source), LuaSupportChunk.ChunkName);
        L.PushLightUserData(LuaCallbacks.FailureMarker);
        ProtectedCall(1, 5);
        m_OpenRef = L.Ref();
        m_InstallRef = L.Ref();
        m_LookupRef = L.Ref();
        m_HandlerRef = L.Ref();
        m_WrapRef = L.Ref();
        // The library's own error, for wrappers made later: by then scripts may have replaced the global.
        L.GetGlobal("error");
        m_ErrorRef = L.Ref();
        // C modules resolve the Lua API against our library, so its symbols go global before any require.
        LuaSystemLibrary.MakeSymbolsGlobal();
        // Only system module folders: a C module is never picked up from the working folder.
        SetPackagePath("cpath", string.Join(";", LuaSystemLibrary.ModuleFolders.Select(f => f + "/?.so")));
        RegisterTable("Binding", new (string, LuaCallback)[] { ("IsNull", IsNullObject) });
        WrappedClasses = new WrappedClasses(this);
    }

    /// <summary>The classes the binding layer wraps itself; built by their start step.</summary>
    public WrappedClasses WrappedClasses { get; }

    /// <summary>
    /// Binding.IsNull(v): true for nil, for a handle userdata whose framework object was released and
    /// for one whose scene object or component was destroyed, so scripts can drop what they cached for it.
    /// </summary>
    private static int IsNullObject(LuaState L)
    {
        bool isNull = L.Type(1) switch
        {
            LuaType.None or LuaType.Nil => true,
            LuaType.UserData => L.RawLength(1) == sizeof(int) && L.GetMetaTable(1) && PopTrue(L)
                && ScriptHandles.Resolve(*(int*)L.ToUserData(1)) is null or Scene.SceneEntity { IsDestroyed: true },
            _ => false,
        };
        L.PushBoolean(isNull);
        return 1;
    }

    private static bool PopTrue(LuaState L)
    {
        L.Pop();
        return true;
    }

    /// <summary>The main thread's stack.</summary>
    public LuaState State { get; }

    public bool IsClosed => m_Closed;

    /// <summary>Where the binding layer's own fallback read looks for script files (may be empty).</summary>
    public string LuaRoot { get; set; } = "";

    /// <summary>
    /// The reader of every script file the VM runs or requires. Setting it routes require, dofile
    /// and loadfile through it.
    /// </summary>
    public LuaFileLoader? FileLoader
    {
        get => m_Loader;
        set
        {
            bool first = m_Loader == null;
            m_Loader = value;
            if (first && value != null) InstallLoader();
        }
    }

    // ---------------- registration ----------------

    /// <summary>A function whose count of results varies (the default of registration).</summary>
    public const int VariableResults = -1;

    /// <summary>A function that takes whatever arguments the script passes (the default of registration).</summary>
    public const int VariableArguments = -1;

    /// <summary>Most results a fixed-count wrapper is made for.</summary>
    public const int MaxFixedResults = 8;

    /// <summary>Most parameters a fixed-parameter wrapper is made for.</summary>
    public const int MaxFixedArguments = 8;

    /// <summary>
    /// Pushes a Lua function that calls <paramref name="callback"/> and raises its failures. A
    /// function that always returns <paramref name="results"/> values gets a lighter wrapper made for
    /// that count; <see cref="VariableResults"/> passes any number through. A function with a fixed
    /// count of results may also give the <paramref name="arguments"/> it reads: its wrapper then takes
    /// exactly those parameters (no vararg frame, which the JIT compiles away), so the function always
    /// sees that many values, nil for the ones the script left out, and never more.
    /// </summary>
    public void PushFunction(LuaCallback callback, int results = VariableResults, int arguments = VariableArguments)
    {
        ThrowIfClosed();
        int wrapper = WrapperFactory(results, arguments);
        int slot = LuaCallbacks.Allocate(callback);
        m_Slots.Add(slot);
        var L = State;
        L.PushRef(wrapper);
        L.PushInteger(slot);
        lua_pushcclosure(L.Handle, LuaCallbacks.Entry, 1);
        ProtectedCall(1, 1);
    }

    /// <summary>Binds a global name to a C# function; the stack is left as it was.</summary>
    public void RegisterFunction(string name, LuaCallback callback, int results = VariableResults, int arguments = VariableArguments)
    {
        PushFunction(callback, results, arguments);
        State.SetGlobal(name);
    }

    private readonly Dictionary<(int Results, int Arguments), int> m_FixedWrapRefs = new();

    /// <summary>The registry reference of the wrapper maker for a count of results and of parameters.</summary>
    private int WrapperFactory(int results, int arguments)
    {
        if (arguments > MaxFixedArguments || arguments < VariableArguments)
            throw new ArgumentOutOfRangeException(nameof(arguments), arguments, "at most " + MaxFixedArguments + " fixed parameters");
        bool fixedResults = results >= 0 && results <= MaxFixedResults;
        if (arguments >= 0 && !fixedResults)
            throw new ArgumentException("fixed parameters need a fixed count of results", nameof(arguments));
        if (!fixedResults) return m_WrapRef;
        if (m_FixedWrapRefs.TryGetValue((results, arguments), out int known)) return known;
        // local FAIL, error = ... return function(f) return function(a1, a2) local r1, r2 = f(a1, a2) if r1 == FAIL then error(r2, 2) end return r1 end end
        string parameters = arguments < 0 ? "..." : string.Join(", ", Enumerable.Range(1, arguments).Select(i => "a" + i));
        string names = string.Join(", ", Enumerable.Range(1, Math.Max(results, 2)).Select(i => "r" + i));
        string returned = string.Join(", ", Enumerable.Range(1, results).Select(i => "r" + i));
        string source = "local FAIL, error = ... return function(f) return function(" + parameters + ") local " + names
            + " = f(" + parameters + ") if r1 == FAIL then error(r2, 2) end return " + returned + " end end";
        var L = State;
        LoadChunk(Encoding.UTF8.GetBytes(source), "=[binding]");
        L.PushLightUserData(LuaCallbacks.FailureMarker);
        L.PushRef(m_ErrorRef);
        ProtectedCall(2, 1);
        return m_FixedWrapRefs[(results, arguments)] = L.Ref();
    }

    /// <summary>Adds functions to the table at a dotted global name, creating the tables on the way.</summary>
    public void RegisterTable(string dottedName, IEnumerable<(string Name, LuaCallback Function)> functions)
    {
        ThrowIfClosed();
        var L = State;
        int top = L.Top;
        PushOrCreateTable(dottedName);
        foreach (var (name, fn) in functions)
        {
            PushFunction(fn);
            L.RawSetField(-2, name);
        }
        L.Top = top;
    }

    /// <summary>
    /// Registers a script class: a metatable kept in the registry under <paramref name="className"/>,
    /// its own <c>__index</c>, with the methods as fields in the given order.
    /// </summary>
    public void RegisterClass(string className, IEnumerable<(string Name, LuaCallback Method)> methods)
    {
        ThrowIfClosed();
        var L = State;
        int top = L.Top;
        L.NewMetaTable(className);
        L.PushString("__index");
        L.PushValue(-2);
        L.RawSet(-3);
        foreach (var (name, fn) in methods)
        {
            PushFunction(fn);
            L.RawSetField(-2, name);
        }
        L.Top = top;
    }

    // ---------------- running code ----------------

    /// <summary>Runs a chunk of Lua text; errors (syntax or run time) throw with the traceback.</summary>
    public void DoString(string chunk, string chunkName = "=[string]")
    {
        DoBuffer(Encoding.UTF8.GetBytes(chunk), chunkName, 0);
    }

    /// <summary>Runs a chunk and returns its results as C# values (see <see cref="ToObject"/>).</summary>
    public object?[] Evaluate(string chunk, string chunkName = "=[string]")
    {
        ThrowIfClosed();
        var L = State;
        int top = L.Top;
        DoBuffer(Encoding.UTF8.GetBytes(chunk), chunkName, LUA_MULTRET);
        var results = new object?[L.Top - top];
        for (int i = 0; i < results.Length; i++) results[i] = ToObject(top + 1 + i);
        L.Top = top;
        return results;
    }

    /// <summary>Runs a chunk given as bytes, leaving <paramref name="results"/> values on the stack.</summary>
    public void DoBuffer(ReadOnlySpan<byte> chunk, string chunkName, int results)
    {
        ThrowIfClosed();
        LoadChunk(chunk, chunkName);
        ProtectedCall(0, results);
    }

    /// <summary>Runs a script file read through the file loader (whatever the scripts did to their dofile).</summary>
    public void DoFile(string fileName)
    {
        ThrowIfClosed();
        var L = State;
        int top = L.Top;
        if (m_DofileRef != 0) L.PushRef(m_DofileRef);
        else L.GetGlobal("dofile");
        L.PushString(fileName);
        try
        {
            ProtectedCall(1, 0);
        }
        finally
        {
            L.Top = top;
        }
    }

    /// <summary>
    /// Calls the function below <paramref name="arguments"/> arguments on the stack in protected mode
    /// with a traceback handler. On an error the stack is restored and the error thrown.
    /// </summary>
    public void ProtectedCall(int arguments, int results)
    {
        ThrowIfClosed();
        IntPtr L = State.Handle;
        int functionIndex = lua_gettop(L) - arguments;
        lua_rawgeti(L, LUA_REGISTRYINDEX, m_HandlerRef);
        lua_insert(L, functionIndex);
        int status = lua_pcall(L, arguments, results, functionIndex);
        if (status != LUA_OK)
        {
            string text = State.ToString(-1) ?? "(error object is not a string)";
            lua_settop(L, functionIndex - 1);
            throw new LuaScriptException(text);
        }
        lua_remove(L, functionIndex);
    }

    internal int HandlerRef => m_HandlerRef;

    /// <summary>Compiles a chunk of Lua text and pushes it as a function (not run); errors throw.</summary>
    public void LoadString(string chunk, string chunkName) => LoadChunk(Encoding.UTF8.GetBytes(chunk), chunkName);

    private void LoadChunk(ReadOnlySpan<byte> chunk, string chunkName)
    {
        ThrowIfClosed();
        IntPtr L = State.Handle;
        byte[] name = Encoding.UTF8.GetBytes(chunkName + "\0");
        byte* mode = stackalloc byte[] { (byte)'t', 0 };
        int status;
        fixed (byte* c = chunk)
        fixed (byte* n = name)
        {
            byte empty = 0;
            status = luaL_loadbufferx(L, c == null ? &empty : c, (nuint)chunk.Length, n, mode);
        }
        if (status != LUA_OK)
        {
            string text = State.ToString(-1) ?? "(load error)";
            lua_settop(L, -2);
            throw new LuaScriptException(text);
        }
    }

    // ---------------- looking up ----------------

    /// <summary>
    /// The value at a dotted global name ("Module.function"), looked up in protected mode; nil (and
    /// no error, no log line) when any part is missing or not indexable. Pushes exactly one value.
    /// </summary>
    public LuaType PushDotted(string dottedName)
    {
        ThrowIfClosed();
        var L = State;
        L.PushRef(m_LookupRef);
        L.PushString(dottedName);
        try
        {
            ProtectedCall(1, 1);
        }
        catch (LuaScriptException)
        {
            L.PushNil();
        }
        return L.Type(-1);
    }

    /// <summary>A reference to the function at a dotted name, or null when that is no function.</summary>
    public LuaFunctionRef? GetFunction(string dottedName)
    {
        PushDotted(dottedName);
        return PopFunction();
    }

    /// <summary>A reference to the table at a dotted name, or null when that is no table.</summary>
    public LuaTableRef? GetTable(string dottedName)
    {
        PushDotted(dottedName);
        return PopTable();
    }

    /// <summary>Pops the top value into a function reference (null when it is no function).</summary>
    public LuaFunctionRef? PopFunction() =>
        PopReference(LuaType.Function, r => new LuaFunctionRef(this, r));

    /// <summary>Pops the top value into a table reference (null when it is no table).</summary>
    public LuaTableRef? PopTable() => PopReference(LuaType.Table, r => new LuaTableRef(this, r));

    private T? PopReference<T>(LuaType type, Func<int, T> make) where T : class
    {
        if (State.Type(-1) != type)
        {
            State.Pop();
            return null;
        }
        return make(State.Ref());
    }

    /// <summary>
    /// A C# view of a stack value: null, bool, long (a whole number), double, string, table or
    /// function reference.
    /// </summary>
    public object? ToObject(int index) => ToObject(State, index);

    /// <summary>The same view of a value on another of the VM's stacks (a coroutine's).</summary>
    internal object? ToObject(LuaState L, int index)
    {
        switch (L.Type(index))
        {
            case LuaType.Boolean: return L.ToBoolean(index);
            case LuaType.Number: return L.TryToInteger(index, out long whole) ? (object)whole : L.ToNumber(index);
            case LuaType.String: return L.ToString(index);
            case LuaType.Table:
                L.PushValue(index);
                return new LuaTableRef(this, L.Ref());
            case LuaType.Function:
                L.PushValue(index);
                return new LuaFunctionRef(this, L.Ref());
            case LuaType.UserData:
            case LuaType.LightUserData:
                return L.ToUserData(index);
            default: return null;
        }
    }

    /// <summary>
    /// Opens a module with the script's require; a module whose name has no dot is also set as the
    /// global of that name. False (and the reason) when it cannot be loaded.
    /// </summary>
    public bool TryRequire(string moduleName, out string error) => TryOpen("require", moduleName, out error);

    /// <summary>
    /// Opens a module made loadable by <see cref="Preload"/> or a C module found on package.cpath
    /// (never a script file), as require would, and sets a dotless name as a global.
    /// </summary>
    public bool TryOpenModule(string moduleName, out string error) => TryOpen(null, moduleName, out error);

    private bool TryOpen(string? global, string moduleName, out string error)
    {
        ThrowIfClosed();
        var L = State;
        int top = L.Top;
        if (global != null) L.GetGlobal(global);
        else L.PushRef(m_OpenRef);
        L.PushString(moduleName);
        try
        {
            ProtectedCall(1, 1);
            if (!moduleName.Contains('.')) L.SetGlobal(moduleName);
            error = "";
            return true;
        }
        catch (LuaScriptException e)
        {
            error = e.Message;
            return false;
        }
        finally
        {
            L.Top = top;
        }
    }

    /// <summary>Makes <paramref name="moduleName"/> loadable by require through a C# opener that pushes the module.</summary>
    public void Preload(string moduleName, LuaCallback opener)
    {
        ThrowIfClosed();
        var L = State;
        int top = L.Top;
        PushDotted("package.preload");
        PushFunction(opener);
        L.RawSetField(-2, moduleName);
        L.Top = top;
    }

    /// <summary>Makes a module written in Lua loadable by require.</summary>
    public void PreloadSource(string moduleName, string source)
    {
        ThrowIfClosed();
        var L = State;
        int top = L.Top;
        PushDotted("package.preload");
        LoadChunk(Encoding.UTF8.GetBytes(source), "=" + moduleName);
        L.RawSetField(-2, moduleName);
        L.Top = top;
    }

    /// <summary>Sets package.path or package.cpath to a list of patterns.</summary>
    public void SetPackagePath(string field, string value)
    {
        ThrowIfClosed();
        var L = State;
        int top = L.Top;
        PushDotted("package");
        L.PushString(value);
        L.RawSetField(-2, field);
        L.Top = top;
    }

    // ---------------- lifetime ----------------

    public void Dispose()
    {
        if (m_Closed) return;
        m_Closed = true;
        lua_close(m_Lua);
        LuaCallbacks.Release(m_Slots);
        m_Slots.Clear();
    }

    internal void ThrowIfClosed()
    {
        if (m_Closed) throw new ObjectDisposedException(nameof(LuaVM));
    }

    /// <summary>Stores the top value (popped) at a dotted global name, creating the tables on the way.</summary>
    internal void SetDotted(string dottedName)
    {
        var L = State;
        int dot = dottedName.LastIndexOf('.');
        if (dot < 0)
        {
            L.SetGlobal(dottedName);
            return;
        }
        int value = L.Top;
        PushOrCreateTable(dottedName[..dot]);
        L.PushValue(value);
        L.RawSetField(-2, dottedName[(dot + 1)..]);
        L.Top = value - 1;
    }

    private void PushOrCreateTable(string dottedName)
    {
        var L = State;
        L.PushGlobalTable();
        foreach (string part in dottedName.Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            if (L.RawGetField(-1, part) != LuaType.Table)
            {
                L.Pop();
                L.NewTable();
                L.PushValue(-1);
                L.RawSetField(-3, part);
            }
            L.Remove(-2);
        }
    }

    private void InstallLoader()
    {
        var L = State;
        int top = L.Top;
        L.PushRef(m_InstallRef);
        PushFunction(ReadScript);
        ProtectedCall(1, 1);
        m_DofileRef = L.Ref();
        L.Top = top;
    }

    /// <summary>read(name) for the Lua side: the file's bytes and the name it was read as, or nil.</summary>
    private int ReadScript(LuaState L)
    {
        string? name = L.ToString(1);
        if (name == null) return L.Fail("script file name expected");
        if (!ScriptPaths.IsSafeRelative(name)) return L.Fail("script file name not allowed: " + name);
        byte[]? bytes = m_Loader?.ReadFile(name);
        if (bytes == null)
        {
            L.PushNil();
            return 1;
        }
        L.PushBytes(bytes);
        L.PushString(name.EndsWith(".lua", StringComparison.Ordinal) ? name : name + ".lua");
        return 2;
    }
}
