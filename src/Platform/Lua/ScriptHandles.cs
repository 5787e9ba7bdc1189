namespace Zantor.Platform.Lua;

/// <summary>
/// The process-wide table of 32-bit handles by which scripts hold framework objects. A handle
/// keeps its object alive until freed; numbers count up and are not handed out again, so a
/// freed handle never finds a newer object.
/// </summary>
public static class ScriptHandles
{
    private static readonly object s_Gate = new();
    private static readonly Dictionary<int, object> s_Live = new();
    private static int s_Last;

    public static int Allocate(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        lock (s_Gate)
        {
            // After 2^31 handles the count starts again at 1, stepping over those still live.
            do s_Last = s_Last == int.MaxValue ? 1 : s_Last + 1;
            while (s_Live.ContainsKey(s_Last));
            s_Live.Add(s_Last, target);
            return s_Last;
        }
    }

    /// <summary>The live object of a handle, or null once it was freed (or for 0).</summary>
    public static object? Resolve(int handle)
    {
        lock (s_Gate) return s_Live.GetValueOrDefault(handle);
    }

    /// <summary>The live object when it has the type <typeparamref name="T"/>, else null.</summary>
    public static T? Resolve<T>(int handle) where T : class => Resolve(handle) as T;

    public static void Free(int handle)
    {
        lock (s_Gate) s_Live.Remove(handle);
    }

    public static int LiveCount
    {
        get { lock (s_Gate) return s_Live.Count; }
    }
}

/// <summary>
/// An object's own handle, made on first request and kept until freed. Hold it as a field:
/// <c>public int GetLuaIntPtr() => m_handle.Get(this);</c>
/// </summary>
public struct ScriptHandle
{
    private int m_Value;

    public readonly bool IsAllocated => m_Value != 0;

    public int Get(object owner)
    {
        if (m_Value == 0) m_Value = ScriptHandles.Allocate(owner);
        return m_Value;
    }

    public void Free()
    {
        if (m_Value == 0) return;
        ScriptHandles.Free(m_Value);
        m_Value = 0;
    }
}
