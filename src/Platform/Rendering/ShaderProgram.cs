namespace Zantor.Platform.Rendering;

/// <summary>
/// The pixel programs the backends know how to run. Every named shader maps to one of them;
/// a backend implements each exactly once.
/// </summary>
public enum ShaderProgram
{
    /// <summary>Texture times vertex colour, alpha blended.</summary>
    Default,

    /// <summary>Like <see cref="Default"/>, then the colour turned to its luminance.</summary>
    Gray,

    /// <summary>Like <see cref="Default"/>, then the colour mixed toward the fill colour by the fill phase.</summary>
    Flash,

    /// <summary>Texture times vertex colour with alpha forced to 1 (render textures shown in UI).</summary>
    Opaque,
}
