using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Zantor.Platform.Lua.LuaNative;

namespace Zantor.Platform.Lua;

/// <summary>A C# function callable from Lua: reads its arguments from the stack, pushes its results and
/// returns their count. A failure is returned with <see cref="LuaState.Fail"/>, never raised.</summary>
public delegate int LuaCallback(LuaState L);

/// <summary>
/// Every C# function that Lua can call enters through one native entry point, which finds the
/// delegate by the slot number in the closure's first upvalue. Delegates stay in their slot until
/// the VM that registered them is closed, so the collector never frees one that Lua can still call.
/// An exception is caught here and handed to the Lua-side wrapper like any other failure: a Lua
/// error raised under a C# frame would jump over it.
/// </summary>
internal static unsafe class LuaCallbacks
{
    private static readonly object s_Gate = new();
    private static LuaCallback?[] s_Slots = new LuaCallback?[256];
    private static readonly Stack<int> s_Free = new();
    private static int s_Next = 1;

    /// <summary>The marker that tells the wrapper a failure follows; scripts cannot make one.</summary>
    internal static readonly IntPtr FailureMarker = Marshal.AllocHGlobal(1);

    /// <summary>Called by Lua for every registered C# function.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Dispatch(IntPtr L)
    {
        try
        {
            int slot = (int)lua_tonumber(L, UpvalueIndex(1));
            return s_Slots[slot]!(new LuaState(L));
        }
        catch (Exception e)
        {
            return PushFailure(L, e.Message);
        }
    }

    internal static delegate* unmanaged[Cdecl]<IntPtr, int> Entry => &Dispatch;

    internal static int PushFailure(IntPtr L, string message)
    {
        var state = new LuaState(L);
        // What the function pushed before it failed stays below: only the two values on top are returned.
        lua_checkstack(L, 2);
        lua_pushlightuserdata(L, FailureMarker);
        state.PushString(message);
        return 2;
    }

    internal static int Allocate(LuaCallback callback)
    {
        lock (s_Gate)
        {
            int slot = s_Free.Count > 0 ? s_Free.Pop() : s_Next++;
            if (slot >= s_Slots.Length)
            {
                var grown = new LuaCallback?[s_Slots.Length * 2];
                Array.Copy(s_Slots, grown, s_Slots.Length);
                grown[slot] = callback;
                Volatile.Write(ref s_Slots, grown);
            }
            else
            {
                s_Slots[slot] = callback;
            }
            return slot;
        }
    }

    internal static void Release(IEnumerable<int> slots)
    {
        lock (s_Gate)
        {
            foreach (int slot in slots)
            {
                s_Slots[slot] = null;
                s_Free.Push(slot);
            }
        }
    }
}
