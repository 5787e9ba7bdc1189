using Zantor.Platform.Diagnostics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Animation;

/// <summary>
/// Plays clips on its object and the objects below it. Each clip has a state (time, speed, layer);
/// playing a clip stops the others of its layer; each frame the playing states advance by the game
/// delta (or the unscaled one) and write their poses, lower layers first. A clip that plays once
/// leaves its last pose, stops and rewinds. Curves bind to their objects the first time the clip
/// is applied (<see cref="Rebind"/> after the tree changed).
/// </summary>
public sealed class ClipPlayer : Behaviour, IAnimated
{
    private readonly List<ClipState> m_States = new();
    private readonly List<ClipState> m_Playing = new();
    private ClipState? m_Solo;
    private readonly List<ClipState> m_ApplyOrder = new();
    private AnimationClip? m_Clip;
    private long m_Starts;

    /// <summary>The default clip (what <see cref="Play()"/> plays); setting it adds it under its name.</summary>
    public AnimationClip? Clip
    {
        get => m_Clip;
        set
        {
            m_Clip = value;
            if (value != null && GetState(value.Name)?.Clip != value)
            {
                AddClip(value, value.Name);
            }
        }
    }

    /// <summary>Plays the default clip when the object first becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Advance by unscaled time, so a paused game (time scale 0) still animates.</summary>
    public bool UseUnscaledTime { get; set; }

    public int ClipCount => m_States.Count;

    public IReadOnlyList<ClipState> States => m_States;

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying => m_Playing.Count > 0;

    public ClipState? this[string name] => GetState(name);

    public ClipState? GetState(string name)
    {
        foreach (var s in m_States)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    public AnimationClip? GetClip(string name) => GetState(name)?.Clip;

    /// <summary>Adds <paramref name="clip"/> under <paramref name="name"/> (its own name when null),
    /// replacing a clip of that name.</summary>
    public ClipState AddClip(AnimationClip clip, string? name = null)
    {
        name ??= clip.Name;
        RemoveClip(name);
        var state = new ClipState(name, clip);
        m_States.Add(state);
        return state;
    }

    public bool RemoveClip(string name)
    {
        var state = GetState(name);
        if (state == null)
        {
            return false;
        }

        StopState(state);
        m_States.Remove(state);
        if (m_Clip != null && state.Clip == m_Clip && GetState(m_Clip.Name) == null)
        {
            m_Clip = null;
        }

        return true;
    }

    /// <summary>Plays the default clip; false without one.</summary>
    public bool Play() => m_Clip != null && Play(m_Clip.Name);

    /// <summary>Plays the named clip from where its time stands, stopping the other clips of its layer.
    /// False (and logged) when there is no clip of that name.</summary>
    public bool Play(string name)
    {
        var state = GetState(name);
        if (state == null)
        {
            PlatformLog.Warn($"ClipPlayer on '{SceneObject.Name}' has no clip '{name}'");
            return false;
        }

        foreach (var other in m_States)
        {
            if (other != state && other.IsPlaying && other.Layer == state.Layer)
            {
                StopState(other);
            }
        }

        if (!state.IsPlaying)
        {
            state.IsPlaying = true;
            state.StartedAt = ++m_Starts;
            m_Playing.Add(state);
            m_Solo = m_Playing.Count == 1 ? m_Playing[0] : null;
        }

        return true;
    }

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        foreach (var s in m_States)
        {
            StopState(s);
        }
    }

    public void Stop(string name)
    {
        if (GetState(name) is { } state)
        {
            StopState(state);
        }
    }

    public bool IsClipPlaying(string name) => GetState(name)?.IsPlaying ?? false;

    /// <summary>Writes the poses of the playing clips at their current times now, without advancing them.</summary>
    public void Sample() => ApplyPlaying(0f, advance: false);

    /// <summary>Binds every clip's curves again on their next use (after objects below were added or renamed).</summary>
    public void Rebind()
    {
        foreach (var s in m_States)
        {
            s.ForgetBinding();
        }
    }

    protected override void Awake()
    {
        if (PlayOnAwake && m_Clip != null)
        {
            Play();
        }
    }

    protected override void OnEnable() => Engine.Of(World).Animation.Add(this);

    protected override void OnDisable() => Engine.Of(World).Animation.Remove(this);

    void IAnimated.Advance(float delta, float unscaledDelta)
    {
        if (IsActiveAndEnabled)
        {
            ApplyPlaying(UseUnscaledTime ? unscaledDelta : delta, advance: true);
        }
    }

    private void StopState(ClipState state)
    {
        if (state.IsPlaying)
        {
            state.IsPlaying = false;
            m_Playing.Remove(state);
            m_Solo = m_Playing.Count == 1 ? m_Playing[0] : null;
        }

        state.Time = 0f;
    }

    private void ApplyPlaying(float delta, bool advance)
    {
        if (m_Solo != null)
        {
            // The common case needs no ordering.
            ApplyState(m_Solo, delta, advance);
            return;
        }

        m_ApplyOrder.Clear();
        foreach (var s in m_Playing)
        {
            InsertInApplyOrder(s);
        }

        foreach (var s in m_ApplyOrder)
        {
            ApplyState(s, delta, advance);
        }

        m_ApplyOrder.Clear();
    }

    private void ApplyState(ClipState s, float delta, bool advance)
    {
        if (advance)
        {
            s.Time += delta * s.Speed;
        }

        bool ends = advance && s.Wrap == ClipWrap.Once && (s.Speed >= 0f ? s.Time >= s.Length : s.Time <= 0f);
        s.Binding(Transform).Apply(s.Clip.WrapTime(s.Time));
        if (ends)
        {
            StopState(s);
        }
    }

    private void InsertInApplyOrder(ClipState s)
    {
        int i = m_ApplyOrder.Count;
        while (i > 0 && (m_ApplyOrder[i - 1].Layer > s.Layer || (m_ApplyOrder[i - 1].Layer == s.Layer && m_ApplyOrder[i - 1].StartedAt > s.StartedAt)))
        {
            i--;
        }

        m_ApplyOrder.Insert(i, s);
    }
}
