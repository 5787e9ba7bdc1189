using Zantor.Platform.Lua;

namespace Zantor.Client.UI;

/// <summary>The script data of one UI object: user values, the event handlers and the child cache.</summary>
public sealed class ZTUIObjectData
{
    public object? objUserData;
    public double dUserDataNumber;
    public ulong ulUserData;
    public Dictionary<int, LuaFunctionRef>? handlers;
    public Dictionary<int, ZTUIObject?>? childCache;
    public LuaFunctionRef? VideoPlayCallback;
    public LuaFunctionRef? ListSortFunction;

    /// <summary>Gives the script references back.</summary>
    public void Release()
    {
        if (handlers != null) foreach (var f in handlers.Values) f.Dispose();
        handlers = null;
        childCache = null;
        VideoPlayCallback?.Dispose();
        VideoPlayCallback = null;
        ListSortFunction?.Dispose();
        ListSortFunction = null;
        (objUserData as IDisposable)?.Dispose();
        objUserData = null;
    }
}
