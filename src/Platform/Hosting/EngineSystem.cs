namespace Zantor.Platform.Hosting;

/// <summary>
/// An engine-wide facility (rendering, audio, UI rebuilds, particles...) stepped at named points of
/// every frame. The engine owns its systems: it adds them in one ordered list, calls each hook in
/// that order, and disposes them with itself. A hook that throws is logged and the frame goes on.
/// </summary>
public abstract class EngineSystem : IDisposable
{
    private Engine? m_Engine;

    /// <summary>The engine this system belongs to; set when the engine adds it.</summary>
    public Engine Engine => m_Engine ?? throw new InvalidOperationException($"{GetType().Name} is not added to an engine.");

    internal void Attach(Engine engine) => m_Engine = engine;

    /// <summary>Whether this system's type does something at the hook of that name (the engine skips the others).</summary>
    internal bool Overrides(string hook) =>
        GetType().GetMethod(hook, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(EngineSystem);

    /// <summary>Right after the host's input poll, before main-thread jobs and device messages.</summary>
    public virtual void AfterInputPoll() { }

    /// <summary>After pending starts and fixed steps, right before the behaviours' Update.</summary>
    public virtual void BeforeUpdate() { }

    /// <summary>Right after the behaviours' Update, before scene loads and routine waits.</summary>
    public virtual void AfterUpdate() { }

    /// <summary>The pre-render stage, after LateUpdate: layout and mesh rebuilds, simulations.</summary>
    public virtual void AfterLateUpdate() { }

    /// <summary>At the frame's rendering, after deferred destroys.</summary>
    public virtual void Render() { }

    /// <summary>Once, on the quit path, after the behaviours heard the quit and before the objects go.</summary>
    public virtual void Quit() { }

    public virtual void Dispose() { }
}
