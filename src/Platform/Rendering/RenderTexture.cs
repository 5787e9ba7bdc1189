namespace Zantor.Platform.Rendering;

/// <summary>
/// An off-screen target that cameras draw into and sprites or raw images can show.
/// The backend owns its GPU storage; the headless backend keeps a managed copy.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(string name, int width, int height, int depthBits = 24, int antiAliasing = 1)
        : base(name, width, height)
    {
        DepthBits = depthBits;
        AntiAliasing = Math.Max(1, antiAliasing);
    }

    public int DepthBits { get; }

    public int AntiAliasing { get; }

    /// <summary>True while the temporary pool has handed it out.</summary>
    public bool IsTemporaryInUse { get; internal set; }

    internal bool IsPooled { get; set; }

    /// <summary>Bumped by whoever drew into it, so samplers know the content changed.</summary>
    internal void MarkDrawn() => Version++;
}
