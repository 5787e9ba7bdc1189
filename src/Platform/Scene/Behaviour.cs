using System.Collections;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Routines;

namespace Zantor.Platform.Scene;

/// <summary>
/// A component with a life cycle. Ordering rules:
/// <list type="bullet">
/// <item>Awake runs once, when the behaviour first sits on an object that is active in the hierarchy
/// (at once when it is added to an active object), whether or not the behaviour is enabled.</item>
/// <item>OnEnable follows Awake when the behaviour is enabled, and runs again each time it becomes
/// enabled on an active object; OnDisable runs each time that ends (disable, deactivation, destroy).</item>
/// <item>Start runs once, in the start stage of the first frame in which the behaviour is active and
/// enabled, before its first FixedUpdate, Update and LateUpdate.</item>
/// <item>Update, LateUpdate and FixedUpdate run for started, active and enabled behaviours, in the order
/// in which they were last enabled.</item>
/// <item>OnDestroy runs after OnDisable, only for behaviours that were awoken.</item>
/// </list>
/// An exception out of any callback is logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool m_Enabled = true;
    private bool m_Awoken;
    private bool m_Started;
    private bool m_Active;
    private bool m_Awakening;
    internal bool m_Dying;
    internal bool m_StartQueued;
    internal readonly int[] m_Slots = { -1, -1, -1 };
    internal readonly CallbackKinds m_Callbacks;

    protected Behaviour() => m_Callbacks = CallbackKindsOf(GetType());

    /// <summary>The behaviour's own switch; it runs only while this is true and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value || IsDestroyed) return;
            m_Enabled = value;
            if (value) Activate();
            else Deactivate();
        }
    }

    /// <summary>True between OnEnable and OnDisable.</summary>
    public bool IsActiveAndEnabled => m_Active;

    public bool IsAwoken => m_Awoken;

    public bool IsStarted => m_Started;

    // In Awake on an active object, about to be enabled: routines may start, as the host will run them.
    internal bool IsAwakeningToEnable =>
        m_Awakening && m_Enabled && !IsDestroyed && !m_Dying && !SceneObject.m_Dying && SceneObject.ActiveInHierarchy;

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void FixedUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    /// <summary>The application is about to end; objects are destroyed after every behaviour heard this.</summary>
    protected virtual void OnApplicationQuit() { }

    /// <summary>Starts a routine on this behaviour: it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => World.Routines.Stop(routine);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    internal void Activate()
    {
        // Once its destroy has begun nothing brings a behaviour back: its own or its object's callbacks
        // that enable it, or add it, would leave a destroyed behaviour in the frame's call lists.
        if (IsDestroyed || m_Dying || SceneObject.m_Dying || !SceneObject.ActiveInHierarchy) return;
        if (!m_Awoken)
        {
            m_Awoken = true;
            m_Awakening = true;
            Invoke(CallbackKind.Awake);
            m_Awakening = false;
            if (IsDestroyed || !SceneObject.ActiveInHierarchy)
            {
                // Routines its Awake started have no host to run on.
                if (!m_Active) World.Routines.StopAll(this);
                return;
            }

            if (!m_Enabled && !m_Active) World.Routines.StopAll(this);
        }

        if (!m_Enabled || m_Active) return;
        m_Active = true;
        World.Behaviours.Add(this);
        if (!m_Started) World.QueueStart(this);
        Invoke(CallbackKind.OnEnable);
    }

    internal void Deactivate()
    {
        if (!m_Active) return;
        m_Active = false;
        World.Behaviours.Remove(this);
        World.Routines.StopAll(this);
        Invoke(CallbackKind.OnDisable);
    }

    internal void RunStart()
    {
        if (m_Started || !m_Active || IsDestroyed) return;
        m_Started = true;
        Invoke(CallbackKind.Start);
    }

    internal void RunDestroyCallback()
    {
        if (m_Awoken) Invoke(CallbackKind.OnDestroy);
    }

    internal void RunPause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception e)
        {
            PlatformLog.Exception($"{GetType().Name}.OnApplicationPause on '{SafeName}'", e);
        }
    }

    internal void Invoke(CallbackKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallbackKind.Awake: Awake(); break;
                case CallbackKind.OnEnable: OnEnable(); break;
                case CallbackKind.Start: Start(); break;
                case CallbackKind.Update: Update(); break;
                case CallbackKind.LateUpdate: LateUpdate(); break;
                case CallbackKind.FixedUpdate: FixedUpdate(); break;
                case CallbackKind.OnDisable: OnDisable(); break;
                case CallbackKind.OnDestroy: OnDestroy(); break;
                case CallbackKind.OnApplicationQuit: OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            PlatformLog.Exception($"{GetType().Name}.{kind} on '{SafeName}'", e);
        }
    }

    private string SafeName => SceneObject.Name;

    [Flags]
    internal enum CallbackKinds
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, CallbackKinds> s_Kinds = new();

    // Only behaviours that override a per-frame callback join its list, so idle behaviours cost nothing per frame.
    private static CallbackKinds CallbackKindsOf(Type type) => s_Kinds.GetOrAdd(type, static t =>
    {
        var kinds = CallbackKinds.None;
        if (Overrides(t, nameof(Update))) kinds |= CallbackKinds.Update;
        if (Overrides(t, nameof(LateUpdate))) kinds |= CallbackKinds.LateUpdate;
        if (Overrides(t, nameof(FixedUpdate))) kinds |= CallbackKinds.FixedUpdate;
        return kinds;
    });

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
            System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}

internal enum CallbackKind
{
    Awake,
    OnEnable,
    Start,
    Update,
    LateUpdate,
    FixedUpdate,
    OnDisable,
    OnDestroy,
    OnApplicationQuit,
}
