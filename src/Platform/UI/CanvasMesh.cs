using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Platform.UI;

/// <summary>
/// The geometry one UI element hands its canvas: vertices and triangles in the element's own space, the
/// material and texture they are drawn with, and a colour multiplied into every vertex. Graphics
/// fill it when they rebuild; a widget that writes its own geometry fills it directly. The canvas
/// reads it every frame without copying it again until it changes.
/// </summary>
public sealed class CanvasMesh : Component
{
    // The geometry lives in the mesh's own builder: its graphic fills it in place. What is drawn is only
    // what the counts below publish, so a fill under way (or one that failed) draws nothing.
    [DerivedState]
    private readonly VertexBuilder m_Geometry = new(0);
    [DerivedState]
    private int m_VertexCount;
    [DerivedState]
    private int m_IndexCount;

    public int VertexCount
    {
        get => m_VertexCount;
        private set => m_VertexCount = value;
    }

    /// <summary>Three indices a triangle.</summary>
    public int IndexCount
    {
        get => m_IndexCount;
        private set => m_IndexCount = value;
    }

    public ReadOnlySpan<UIVertex> Vertices => m_Geometry.Vertices[..VertexCount];

    public ReadOnlySpan<int> Indices => m_Geometry.Indices[..IndexCount];

    /// <summary>Null draws with the canvas's default material.</summary>
    public Material? Material { get; set; }

    /// <summary>Null draws with a white texture.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Multiplied into every vertex colour when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn not at all while set (a graphic fully outside its mask).</summary>
    public bool Cull { get; set; }

    /// <summary>Grows at every change of the geometry.</summary>
    public int Version { get; private set; }

    /// <summary>What the canvas names as the source of the draw command (the graphic that owns the mesh).</summary>
    public object? Owner { get; set; }

    public void SetMaterial(Material? material, Texture? texture)
    {
        Material = material;
        Texture = texture;
    }

    /// <summary>Takes the builder's vertices and triangles.</summary>
    public void SetMesh(VertexBuilder builder)
    {
        BeginFill().CopyFrom(builder);
        EndFill();
    }

    /// <summary>The mesh's builder, emptied, for its graphic to fill in place; <see cref="EndFill"/> then publishes
    /// what was written. Till then the mesh is empty, so a fill that fails half way draws nothing rather than a torn mesh.</summary>
    /// <summary>The builder that holds the geometry (what a graphic fills between <see cref="BeginFill"/> and <see cref="EndFill"/>).</summary>
    internal VertexBuilder Geometry => m_Geometry;

    internal VertexBuilder BeginFill()
    {
        m_Geometry.Clear();
        VertexCount = 0;
        IndexCount = 0;
        Version++;
        return m_Geometry;
    }

    /// <summary>Publishes what the builder holds (the version grew at the start of the fill).</summary>
    internal void EndFill()
    {
        VertexCount = m_Geometry.VertexCount;
        // The builder adds indices three at a time.
        IndexCount = m_Geometry.IndexCount;
    }

    /// <summary>Takes a triangle stream (three vertices a triangle).</summary>
    public void SetTriangles(ReadOnlySpan<UIVertex> triangles)
    {
        var geometry = BeginFill();
        geometry.AddTriangleStream(triangles);
        EndFill();
    }

    /// <summary>Drops the geometry (the material stays).</summary>
    public void Clear()
    {
        if (IndexCount != 0 || VertexCount != 0)
        {
            VertexCount = 0;
            IndexCount = 0;
            Version++;
        }
    }

}
