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
    private UIVertex[] m_Vertices = Array.Empty<UIVertex>();
    private int[] m_Indices = Array.Empty<int>();

    public int VertexCount { get; private set; }

    /// <summary>Three indices a triangle.</summary>
    public int IndexCount { get; private set; }

    public ReadOnlySpan<UIVertex> Vertices => m_Vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => m_Indices.AsSpan(0, IndexCount);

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
        var indices = builder.Indices;
        int count = indices.Length - indices.Length % 3;
        Ensure(builder.VertexCount, count);
        builder.Vertices.CopyTo(m_Vertices);
        indices[..count].CopyTo(m_Indices);
        VertexCount = builder.VertexCount;
        IndexCount = count;
        Version++;
    }

    /// <summary>Lends its storage to <paramref name="builder"/>: a graphic fills it in place, then <see cref="EndFill"/>.
    /// Till then it is empty, so a fill that fails half way draws nothing rather than a torn mesh.</summary>
    internal void BeginFill(VertexBuilder builder)
    {
        builder.Borrow(m_Vertices, m_Indices);
        VertexCount = 0;
        IndexCount = 0;
        Version++;
    }

    /// <summary>Takes its storage back with what the builder wrote (the version grew at the start of the fill).</summary>
    internal void EndFill(VertexBuilder builder)
    {
        int vertices = builder.VertexCount, indices = builder.IndexCount;
        // Stored back only when the builder had to grow them (a reference store costs a write barrier).
        if (!ReferenceEquals(builder.VertexStorage, m_Vertices))
        {
            m_Vertices = builder.VertexStorage;
        }

        if (!ReferenceEquals(builder.IndexStorage, m_Indices))
        {
            m_Indices = builder.IndexStorage;
        }

        VertexCount = vertices;
        IndexCount = indices - indices % 3;
    }

    /// <summary>Takes a triangle stream (three vertices a triangle).</summary>
    public void SetTriangles(ReadOnlySpan<UIVertex> triangles)
    {
        int count = triangles.Length - triangles.Length % 3;
        Ensure(count, count);
        triangles[..count].CopyTo(m_Vertices);
        for (int i = 0; i < count; i++)
        {
            m_Indices[i] = i;
        }

        VertexCount = count;
        IndexCount = count;
        Version++;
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

    private void Ensure(int vertices, int indices)
    {
        if (vertices > m_Vertices.Length)
        {
            Array.Resize(ref m_Vertices, Math.Max(vertices, m_Vertices.Length * 2));
        }

        if (indices > m_Indices.Length)
        {
            Array.Resize(ref m_Indices, Math.Max(indices, m_Indices.Length * 2));
        }
    }
}
