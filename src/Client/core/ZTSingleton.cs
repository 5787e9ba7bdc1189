namespace Zantor.Client.Core;

/// <summary>
/// Process-wide manager made on first use and reached through <see cref="Instance"/>.
/// Tests start from a clean slate with <see cref="ZTSingletons.ResetAllForTests"/>.
/// </summary>
public abstract class ZTSingleton<T> where T : ZTSingleton<T>, new()
{
    private static T? s_instance;
    private static readonly object s_gate = new();
    private static bool s_registered;

    public static T Instance
    {
        get
        {
            var instance = Volatile.Read(ref s_instance);
            if (instance != null) return instance;
            lock (s_gate)
            {
                if (s_instance == null)
                {
                    if (!s_registered)
                    {
                        s_registered = true;
                        ZTSingletons.Register(Reset);
                    }
                    Volatile.Write(ref s_instance, new T());
                }
                return s_instance!;
            }
        }
    }

    /// <summary>True once the instance exists; lets shut-down paths skip managers never used.</summary>
    public static bool HasInstance => Volatile.Read(ref s_instance) != null;

    /// <summary>Called on the old instance when tests reset the process: close files, sockets, threads.</summary>
    protected virtual void OnResetForTests() { }

    private static void Reset()
    {
        T? old;
        lock (s_gate)
        {
            old = s_instance;
            Volatile.Write(ref s_instance, null);
        }
        old?.OnResetForTests();
    }
}

/// <summary>The reset list of every singleton that has been created.</summary>
public static class ZTSingletons
{
    private static readonly List<Action> s_resets = new();
    private static readonly List<Action> s_staticResets = new();

    internal static void Register(Action reset)
    {
        lock (s_resets) s_resets.Add(reset);
    }

    /// <summary>Static state that is not a singleton (flags, counters) joins the reset here.</summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (s_resets) s_staticResets.Add(reset);
    }

    /// <summary>Drops every manager and static state so the next use starts afresh. Test support only.</summary>
    public static void ResetAllForTests()
    {
        Action[] resets;
        lock (s_resets) resets = s_resets.Concat(s_staticResets).ToArray();
        // Newest first: later managers may hold on to earlier ones.
        for (int i = resets.Length - 1; i >= 0; i--) resets[i]();
    }
}
