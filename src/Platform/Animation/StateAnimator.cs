using Zantor.Platform.Diagnostics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Animation;

/// <summary>
/// Plays one named state at a time on each of its layers (higher layers write over lower ones).
/// States are asked for by name or by the name's hash; hash 0 (or an empty name) is the default
/// state, the first one added unless another is made the default. Time runs by the animator's speed
/// times the state's; a state's normalized time goes past 1 when its clip has played through (its
/// clip's wrap mode decides the pose then). Enabled, it starts the default state on layer 0 when
/// that layer plays nothing yet.
/// </summary>
public sealed class StateAnimator : Behaviour, IAnimated
{
    private readonly List<AnimatorState> m_States = new();
    private readonly List<ClipBinding?> m_Bindings = new();
    private readonly List<LayerPlay> m_Layers = new();
    private AnimatorState? m_Default;

    private sealed class LayerPlay
    {
        public AnimatorState? State;
        public float Time;
    }

    public float Speed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    public IReadOnlyList<AnimatorState> States => m_States;

    public AnimatorState? DefaultState
    {
        get => m_Default;
        set => m_Default = value;
    }

    public int LayerCount => m_Layers.Count;

    /// <summary>A stable 32-bit hash of a state name (FNV-1a over its UTF-16 units); never 0, which
    /// stands for the default state.</summary>
    public static int NameToHash(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return 0;
        }

        uint h = 2166136261;
        foreach (char c in name)
        {
            h = (h ^ c) * 16777619;
        }

        return h == 0 ? 1 : (int)h;
    }

    /// <summary>Adds a state; a name that is taken is refused (logged) and the existing state returned.</summary>
    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        if (Find(NameToHash(name)) is { } existing && existing.Name == name)
        {
            PlatformLog.Warn($"StateAnimator on '{SceneObject.Name}' has a state '{name}' already");
            return existing;
        }

        var state = new AnimatorState(name, clip, speed, m_States.Count);
        m_States.Add(state);
        m_Bindings.Add(null);
        m_Default ??= state;
        return state;
    }

    /// <summary>Plays the named state (the default for an empty name) on a layer from a normalized time.</summary>
    public bool Play(string name, int layer = 0, float normalizedTime = 0f) => Play(NameToHash(name), layer, normalizedTime, name);

    /// <summary>Plays the state of a hash (0: the default) on a layer from a normalized time; false
    /// (logged) when there is no such state or the layer is negative.</summary>
    public bool Play(int hash, int layer = 0, float normalizedTime = 0f) => Play(hash, layer, normalizedTime, null);

    /// <summary>The state playing on a layer, or null.</summary>
    public AnimatorState? GetCurrentState(int layer = 0) => layer >= 0 && layer < m_Layers.Count ? m_Layers[layer].State : null;

    /// <summary>The current state's time on a layer as a share of its clip (0 when nothing plays there).</summary>
    public float GetNormalizedTime(int layer = 0)
    {
        if (layer < 0 || layer >= m_Layers.Count || m_Layers[layer].State is not { } state)
        {
            return 0f;
        }

        float length = state.Clip.Length;
        return length > 0f ? m_Layers[layer].Time / length : 0f;
    }

    /// <summary>Writes the current poses now without advancing time.</summary>
    public void Sample() => ApplyLayers(0f);

    protected override void OnEnable() => Engine.Of(World).Animation.Add(this);

    protected override void OnDisable() => Engine.Of(World).Animation.Remove(this);

    void IAnimated.Advance(float delta, float unscaledDelta)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (GetCurrentState(0) == null && m_Default != null)
        {
            Play(0);
        }

        ApplyLayers(UseUnscaledTime ? unscaledDelta : delta);
    }

    private bool Play(int hash, int layer, float normalizedTime, string? name)
    {
        var state = hash == 0 ? m_Default : Find(hash);
        if (state == null || layer < 0)
        {
            PlatformLog.Warn($"StateAnimator on '{SceneObject.Name}': no state {(name != null ? $"'{name}'" : hash.ToString())} to play on layer {layer}");
            return false;
        }

        while (m_Layers.Count <= layer)
        {
            m_Layers.Add(new LayerPlay());
        }

        var play = m_Layers[layer];
        play.State = state;
        play.Time = normalizedTime * state.Clip.Length;
        return true;
    }

    private AnimatorState? Find(int hash)
    {
        foreach (var s in m_States)
        {
            if (s.Hash == hash)
            {
                return s;
            }
        }

        return null;
    }

    private void ApplyLayers(float delta)
    {
        foreach (var play in m_Layers)
        {
            if (play.State is not { } state)
            {
                continue;
            }

            play.Time += delta * Speed * state.Speed;
            var binding = m_Bindings[state.Index] ??= ClipBinding.Bind(state.Clip, Transform);
            binding.Apply(state.Clip.WrapTime(play.Time));
        }
    }
}
