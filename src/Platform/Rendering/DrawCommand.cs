namespace Zantor.Platform.Rendering;

/// <summary>How a command uses the stencil buffer (masks of the UI toolkit).</summary>
public enum StencilMode
{
    /// <summary>The stencil is neither tested nor written.</summary>
    None,

    /// <summary>The triangles raise the stencil from <see cref="DrawCommand.StencilRef"/> - 1 to the
    /// reference where they cover and it holds that value (a mask inside a mask writes only inside it); no colour.</summary>
    WriteMask,

    /// <summary>Pixels are kept only where the stencil equals <see cref="DrawCommand.StencilRef"/>.</summary>
    TestMask,

    /// <summary>The triangles lower the stencil from <see cref="DrawCommand.StencilRef"/> back to the
    /// reference - 1 where they cover and it holds the reference (a mask undone after its children); no colour.</summary>
    EraseMask,
}

/// <summary>
/// A run of triangles drawn with one texture and one material state. Shader values are resolved
/// when the command is made (material first, then the renderer's overrides), so a backend reads
/// only this struct.
/// </summary>
public struct DrawCommand
{
    public Texture Texture;
    public Material? Material;
    public ShaderProgram Program;

    /// <summary>Fill phase of the flash program, 0..1.</summary>
    public float FillPhase;
    public Color FillColor;

    /// <summary>Scissor rectangle in target pixels, used when <see cref="HasClip"/> is set.</summary>
    public RectF Clip;
    public bool HasClip;

    public StencilMode Stencil;
    public int StencilRef;

    /// <summary>Index of the first vertex of the list and the count, a multiple of 3.</summary>
    public int FirstVertex;
    public int VertexCount;

    public int SortingOrder;

    /// <summary>Distance from the camera along its view; larger is drawn first.</summary>
    public float Depth;

    /// <summary>Order of submission within the frame; ties keep it.</summary>
    public int Sequence;

    /// <summary>What made the command (a renderer, a UI graphic); tests and debugging read it.</summary>
    public object? Source;
}
