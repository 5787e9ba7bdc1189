namespace Zantor.Platform.Lua;

/// <summary>
/// The process-wide table of 32-bit handles by which scripts hold framework objects. A handle
/// keeps its object alive until freed; numbers count up and are not handed out again, so a
/// freed handle never finds a newer object.
/// </summary>
public static class ScriptHandles
{
    private static readonly object s_gate = new();
    private static readonly Dictionary<int, object> s_live = new();
    private static int s_last;

    public static int Allocate(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        lock (s_gate)
        {
            // After 2^31 handles the count starts again at 1, stepping over those still live.
            do s_last = s_last == int.MaxValue ? 1 : s_last + 1;
            while (s_live.ContainsKey(s_last));
            s_live.Add(s_last, target);
            return s_last;
        }
    }

    /// <summary>The live object of a handle, or null once it was freed (or for 0).</summary>
    public static object? Resolve(int handle)
    {
        lock (s_gate) return s_live.GetValueOrDefault(handle);
    }

    /// <summary>The live object when it has the type <typeparamref name="T"/>, else null.</summary>
    public static T? Resolve<T>(int handle) where T : class => Resolve(handle) as T;

    public static void Free(int handle)
    {
        lock (s_gate) s_live.Remove(handle);
    }

    public static int LiveCount
    {
        get { lock (s_gate) return s_live.Count; }
    }
}

/// <summary>
/// An object's own handle, made on first request and kept until freed. Hold it as a field:
/// <c>public int GetLuaIntPtr() => m_handle.Get(this);</c>
/// </summary>
public struct ScriptHandle
{
    private int m_value;

    public readonly bool IsAllocated => m_value != 0;

    public int Get(object owner)
    {
        if (m_value == 0) m_value = ScriptHandles.Allocate(owner);
        return m_value;
    }

    public void Free()
    {
        if (m_value == 0) return;
        ScriptHandles.Free(m_value);
        m_value = 0;
    }
}
