namespace Zantor.Platform.Animation;

/// <summary>A named state of a <see cref="StateAnimator"/>: the clip it plays and its own speed factor.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip, float speed, int index)
    {
        Name = name;
        Hash = StateAnimator.NameToHash(name);
        Clip = clip;
        Speed = speed;
        Index = index;
    }

    public string Name { get; }

    /// <summary>The name's hash, never 0 (0 asks for the default state).</summary>
    public int Hash { get; }

    public AnimationClip Clip { get; }

    public float Speed { get; set; }

    internal int Index { get; }

    public override string ToString() => $"state {Name} ({Clip.Name})";
}
