using Zantor.Platform.Diagnostics;
using Zantor.Platform.Routines;
using Zantor.Platform.Threading;
using Zantor.Platform.Timing;

namespace Zantor.Platform.Scene;

/// <summary>
/// Everything the frame loop runs over: the scenes and their objects, the behaviours' call lists,
/// the routines and the clocks. One world is current per process; a host makes it (tests make a
/// fresh one per test). Lives on the main thread; other threads reach it only through <see cref="MainThread"/>.
/// </summary>
public sealed partial class World
{
    private static World? s_Current;

    private readonly Stack<ActivationScratch> m_ActivationScratch = new();
    private readonly List<Behaviour> m_PendingStarts = new();
    private readonly List<SceneEntity> m_PendingDestroys = new();
    private readonly List<PendingSceneLoad> m_PendingLoads = new();
    private readonly List<Func<bool>> m_SceneLoadSteps = new();
    private Scene m_ActiveScene;

    public World(GameClock clock, string firstSceneName = "Main")
    {
        Clock = clock;
        m_ActiveScene = new Scene(firstSceneName, isSurvivorScene: false);
        SurvivorScene = new Scene("Survivors", isSurvivorScene: true);
        Routines = new RoutineScheduler(this);
        MainThread = new MainThreadQueue(Environment.CurrentManagedThreadId);
    }

    /// <summary>The world new objects go to. Set by the host that runs it.</summary>
    public static World Current
    {
        get => s_Current ?? throw new InvalidOperationException("No world is running: make a host (HeadlessHost or the window host) first.");
        set => s_Current = value;
    }

    public static bool HasCurrent => s_Current != null;

    public GameClock Clock { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>Jobs from other threads, run at the start of the next frame.</summary>
    public MainThreadQueue MainThread { get; }

    public FramePhase Phase { get; internal set; }

    /// <summary>The scene new root objects join; replaced by <see cref="LoadScene"/>.</summary>
    public Scene ActiveScene => m_ActiveScene;

    public Scene SurvivorScene { get; }

    /// <summary>Live scene objects.</summary>
    public int ObjectCount { get; private set; }

    /// <summary>Changes whenever an object of this world changes its layer; what is kept per layer
    /// (a camera's list of what it sees) checks it.</summary>
    public int LayerVersion { get; private set; }

    internal void NoteLayerChange() => LayerVersion++;

    /// <summary>Raised after the active scene was replaced and built.</summary>
    public event Action<Scene>? SceneLoaded;

    internal BehaviourLists Behaviours { get; } = new();

    /// <summary>The engine that runs this world (typed loosely: the scene graph does not know the host).</summary>
    internal object? Runner { get; set; }

    public void MakeCurrent()
    {
        s_Current = this;
        MainThread.MainThreadId = Environment.CurrentManagedThreadId;
    }

    // ---- Frame stages, called by the frame loop in this order ----

    /// <summary>Starts every behaviour waiting for its first frame, those enabled by a Start included.</summary>
    public void RunPendingStarts()
    {
        for (int i = 0; i < m_PendingStarts.Count; i++) m_PendingStarts[i].RunStart();
        m_PendingStarts.Clear();
    }

    public void RunFixedUpdate() => Behaviours.RunFixedUpdate();

    public void RunUpdate() => Behaviours.RunUpdate();

    public void RunLateUpdate() => Behaviours.RunLateUpdate();

    /// <summary>Carries out the scene loads asked for since the last frame; their operations finish here.</summary>
    public void RunPendingSceneLoads()
    {
        if (m_PendingLoads.Count > 0)
        {
            var loads = m_PendingLoads.ToArray();
            m_PendingLoads.Clear();
            foreach (var load in loads)
            {
                LoadScene(load.Name, load.Build);
                load.Operation.Finish();
            }
        }

        if (m_SceneLoadSteps.Count > 0) RunSceneLoadSteps();
    }

    private void RunSceneLoadSteps()
    {
        foreach (var step in m_SceneLoadSteps.ToArray())
        {
            bool done;
            try
            {
                done = step();
            }
            catch (Exception e)
            {
                PlatformLog.Exception("A scene load failed", e);
                done = true;
            }

            if (done) m_SceneLoadSteps.Remove(step);
        }
    }

    /// <summary>Runs the deferred destroys of the frame, and those they cause.</summary>
    public void RunPendingDestroys()
    {
        for (int i = 0; i < m_PendingDestroys.Count; i++)
        {
            var entity = m_PendingDestroys[i];
            entity.IsDestroyPending = false;
            if (!entity.IsDestroyed) DestroyImmediate(entity);
        }

        m_PendingDestroys.Clear();
    }

    // ---- Destroy ----

    /// <summary>Destroys at the end of the frame; the entity lives, and is found, until then.</summary>
    public void Destroy(SceneEntity? entity)
    {
        if (entity == null || entity.IsDestroyed || entity.IsDestroyPending) return;
        if (entity is Transform)
        {
            PlatformLog.Error($"Destroy: the transform of '{entity.Name}' cannot be destroyed alone; destroy its object.");
            return;
        }

        entity.IsDestroyPending = true;
        m_PendingDestroys.Add(entity);
    }

    /// <summary>
    /// Destroys now. For an object: OnDisable of every active behaviour in the subtree (parents first),
    /// then OnDestroy of every awoken one, then the subtree leaves its parent and reads as destroyed.
    /// </summary>
    public void DestroyImmediate(SceneEntity? entity)
    {
        switch (entity)
        {
            case null:
                return;
            case { IsDestroyed: true }:
                return;
            case Transform:
                PlatformLog.Error($"DestroyImmediate: the transform of '{entity.Name}' cannot be destroyed alone; destroy its object.");
                return;
            case SceneObject obj:
                DestroyObject(obj);
                return;
            case Component component:
                DestroyComponent(component);
                return;
        }
    }

    private void DestroyObject(SceneObject root)
    {
        if (root.m_Dying) return;
        var dying = new List<SceneObject>();
        // Callbacks may add children to a dying object; they are swept up by the next round.
        while (true)
        {
            int from = dying.Count;
            CollectNotDying(root, dying);
            if (dying.Count == from) break;
            for (int i = from; i < dying.Count; i++)
            {
                foreach (var c in dying[i].ComponentSnapshot())
                {
                    if (c is Behaviour b) b.Deactivate();
                }
            }

            for (int i = from; i < dying.Count; i++)
            {
                foreach (var c in dying[i].ComponentSnapshot())
                {
                    if (c is Behaviour b && !b.IsDestroyed) b.RunDestroyCallback();
                }
            }
        }

        root.Transform.DetachForDestroy();
        foreach (var obj in dying)
        {
            obj.SetActiveInHierarchyFlag(false);
            foreach (var c in obj.ComponentSnapshot()) c.IsDestroyed = true;
            obj.IsDestroyed = true;
            ObjectCount--;
        }
    }

    private static void CollectNotDying(SceneObject obj, List<SceneObject> into)
    {
        if (!obj.m_Dying)
        {
            obj.m_Dying = true;
            into.Add(obj);
        }

        foreach (var child in obj.Transform.m_Children) CollectNotDying(child.SceneObject, into);
    }

    private static void DestroyComponent(Component component)
    {
        if (component is Behaviour b)
        {
            b.m_Dying = true;
            b.Deactivate();
            b.RunDestroyCallback();
        }

        component.SceneObject.RemoveComponent(component);
        component.IsDestroyed = true;
    }

    // ---- Scenes ----

    /// <summary>
    /// Replaces the active scene now: its objects are destroyed (survivors stay), a new empty scene named
    /// <paramref name="name"/> becomes active, <paramref name="build"/> fills it, and <see cref="SceneLoaded"/> is raised.
    /// </summary>
    public Scene LoadScene(string name, Action<Scene>? build = null) =>
        ReplaceActiveScene(new Scene(name, isSurvivorScene: false), build);

    /// <summary>
    /// Runs <paramref name="step"/> at the scene-load stage of every frame, from the next one on, until it
    /// returns true: a load that takes frames (reading a bundle, building a scene off stage) goes by it.
    /// </summary>
    internal void AddSceneLoadStep(Func<bool> step) => m_SceneLoadSteps.Add(step);

    /// <summary>
    /// A scene built off stage: objects made inside <see cref="BuildInStagedScene"/> join it, and nothing
    /// finds them until <see cref="LoadStagedScene"/> makes it the active scene. They must stay inactive
    /// until then, so that no component wakes outside the active scene.
    /// </summary>
    internal Scene CreateStagedScene(string name) => new(name, isSurvivorScene: false) { IsLoaded = false };

    internal T BuildInStagedScene<T>(Scene staged, Func<T> build)
    {
        var active = m_ActiveScene;
        m_ActiveScene = staged;
        try
        {
            return build();
        }
        finally
        {
            m_ActiveScene = active;
        }
    }

    /// <summary>Destroys what a staged scene holds, when its load is given up.</summary>
    internal void DiscardStagedScene(Scene staged)
    {
        foreach (var root in staged.m_Roots.ToArray()) DestroyImmediate(root.SceneObject);
    }

    /// <summary>Replaces the active scene by a staged one, as <see cref="LoadScene"/> does; <paramref name="activate"/> wakes its objects.</summary>
    internal Scene LoadStagedScene(Scene staged, Action<Scene> activate) => ReplaceActiveScene(staged, activate);

    private Scene ReplaceActiveScene(Scene scene, Action<Scene>? build)
    {
        string name = scene.Name;
        var old = m_ActiveScene;
        // A destroy callback may make new objects in the old scene; they go too, within reason.
        for (int round = 0; old.m_Roots.Count > 0; round++)
        {
            if (round == 8)
            {
                PlatformLog.Error($"LoadScene: destroy callbacks of scene '{old.Name}' keep making objects; {old.m_Roots.Count} are left behind.");
                break;
            }

            foreach (var root in old.m_Roots.ToArray()) DestroyImmediate(root.SceneObject);
        }

        old.IsLoaded = false;
        scene.IsLoaded = true;
        m_ActiveScene = scene;
        if (build != null)
        {
            try
            {
                build(scene);
            }
            catch (Exception e)
            {
                PlatformLog.Exception($"Building scene '{name}' failed", e);
            }
        }

        if (SceneLoaded != null)
        {
            foreach (var handler in SceneLoaded.GetInvocationList())
            {
                try
                {
                    ((Action<Scene>)handler)(scene);
                }
                catch (Exception e)
                {
                    PlatformLog.Exception($"Scene-loaded listener for '{name}' failed", e);
                }
            }
        }

        return scene;
    }

    /// <summary>Replaces the active scene in the next frame, before routines resume; the operation is done from then on.</summary>
    public AsyncOperation LoadSceneAsync(string name, Action<Scene>? build = null)
    {
        var operation = new AsyncOperation(this);
        m_PendingLoads.Add(new PendingSceneLoad(name, build, operation));
        return operation;
    }

    internal void MoveToSurvivors(SceneObject root)
    {
        if (root.m_RootScene == SurvivorScene) return;
        root.m_RootScene!.m_Roots.Remove(root.Transform);
        root.m_RootScene = SurvivorScene;
        SurvivorScene.m_Roots.Add(root.Transform);
    }

    /// <summary>Every loaded scene: the active one first, then the survivors.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return m_ActiveScene;
            yield return SurvivorScene;
        }
    }

    // ---- Objects and activation ----

    internal void Register(SceneObject obj) => ObjectCount++;

    internal void QueueStart(Behaviour b) => m_PendingStarts.Add(b);

    /// <summary>
    /// Brings the active-in-hierarchy state of <paramref name="obj"/> and its subtree up to date: all flags
    /// first, then the behaviours' callbacks, object by object, parents first.
    /// </summary>
    internal void RefreshActivation(SceneObject obj)
    {
        bool parentActive = obj.Transform.Parent?.SceneObject.m_ActiveInHierarchy ?? true;
        // The callbacks may switch other objects: each nesting level takes its own scratch lists.
        var scratch = m_ActivationScratch.Count > 0 ? m_ActivationScratch.Pop() : new ActivationScratch();
        try
        {
            CollectActivationChanges(obj, parentActive, scratch.Changed);
            foreach (var o in scratch.Changed)
            {
                if (o.IsDestroyed || o.m_Dying) continue;
                var components = scratch.Components;
                components.Clear();
                for (int i = 0; i < o.Components.Count; i++) components.Add(o.Components[i]);
                foreach (var c in components)
                {
                    if (c is not Behaviour b) continue;
                    if (o.m_ActiveInHierarchy) b.Activate();
                    else b.Deactivate();
                }
            }
        }
        finally
        {
            scratch.Changed.Clear();
            scratch.Components.Clear();
            m_ActivationScratch.Push(scratch);
        }
    }

    private sealed class ActivationScratch
    {
        public readonly List<SceneObject> Changed = new();
        public readonly List<Component> Components = new();
    }

    private static void CollectActivationChanges(SceneObject obj, bool parentActive, List<SceneObject> changed)
    {
        bool now = parentActive && obj.ActiveSelf;
        if (now == obj.m_ActiveInHierarchy) return;
        obj.m_ActiveInHierarchy = now;
        changed.Add(obj);
        foreach (var child in obj.Transform.m_Children) CollectActivationChanges(child.SceneObject, now, changed);
    }

    /// <summary>Every active and enabled behaviour, in scene order; a snapshot, safe against changes.</summary>
    public List<Behaviour> ActiveBehaviours()
    {
        var list = new List<Behaviour>();
        foreach (var scene in LoadedScenes)
        {
            foreach (var root in scene.m_Roots.ToArray()) CollectActive(root.SceneObject, list);
        }

        return list;
    }

    private static void CollectActive(SceneObject obj, List<Behaviour> list)
    {
        if (!obj.m_ActiveInHierarchy) return;
        foreach (var c in obj.Components)
        {
            if (c is Behaviour { IsActiveAndEnabled: true } b) list.Add(b);
        }

        foreach (var child in obj.Transform.m_Children) CollectActive(child.SceneObject, list);
    }

    /// <summary>Tells every active behaviour that the application paused or resumed.</summary>
    public void BroadcastPause(bool paused)
    {
        foreach (var b in ActiveBehaviours())
        {
            if (b.IsActiveAndEnabled) b.RunPause(paused);
        }
    }

    /// <summary>Tells every active behaviour that the application quits.</summary>
    public void BroadcastQuit()
    {
        foreach (var b in ActiveBehaviours())
        {
            if (b.IsActiveAndEnabled) b.Invoke(CallbackKind.OnApplicationQuit);
        }
    }

    /// <summary>Destroys every object of every scene (survivors too), as at the end of the process.</summary>
    public void DestroyAll()
    {
        foreach (var scene in LoadedScenes)
        {
            foreach (var root in scene.m_Roots.ToArray()) DestroyImmediate(root.SceneObject);
        }

        m_PendingDestroys.Clear();
        m_PendingStarts.Clear();
    }

    private sealed record PendingSceneLoad(string Name, Action<Scene>? Build, AsyncOperation Operation);
}
