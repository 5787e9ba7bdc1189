namespace Zantor.Platform.Animation;

/// <summary>
/// One clip of a <see cref="ClipPlayer"/> and how it plays there: its time (seconds from the clip's
/// start, unwrapped), speed, layer (higher layers write over lower ones) and whether it plays.
/// </summary>
public sealed class ClipState
{
    private ClipBinding? m_Binding;

    internal ClipState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        Length = clip.Length;
        Wrap = clip.Wrap;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Length { get; }

    internal ClipWrap Wrap { get; }

    public float Time { get; set; }

    /// <summary>Time as a share of the length (1 is the end; a looping clip goes past it); 0 for an empty clip.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    public float Speed { get; set; } = 1f;

    public int Layer { get; set; }

    public bool IsPlaying { get; internal set; }

    /// <summary>When it last started, so states of one layer apply in the order they began.</summary>
    internal long StartedAt { get; set; }

    internal ClipBinding Binding(Scene.Transform root) => m_Binding ??= ClipBinding.Bind(Clip, root);

    internal void ForgetBinding() => m_Binding = null;

    public override string ToString() => $"{Name} {Time:0.###}/{Length:0.###}s{(IsPlaying ? " playing" : "")}";
}
