using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Platform.UI;

/// <summary>
/// The geometry one UI element hands its canvas: triangles in the element's own space, the
/// material and texture they are drawn with, and a colour multiplied into every vertex. Graphics
/// fill it when they rebuild; a widget that writes its own geometry fills it directly. The canvas
/// reads it every frame without copying it again until it changes.
/// </summary>
public sealed class CanvasMesh : Component
{
    private UIVertex[] m_Triangles = Array.Empty<UIVertex>();

    /// <summary>Vertices of the triangles, three a triangle.</summary>
    public int VertexCount { get; private set; }

    public ReadOnlySpan<UIVertex> Triangles => m_Triangles.AsSpan(0, VertexCount);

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

    /// <summary>Takes the builder's triangles.</summary>
    public void SetMesh(VertexBuilder builder)
    {
        var vertices = builder.Vertices;
        var indices = builder.Indices;
        Ensure(indices.Length);
        for (int i = 0; i < indices.Length; i++)
        {
            m_Triangles[i] = vertices[indices[i]];
        }

        VertexCount = indices.Length - indices.Length % 3;
        Version++;
    }

    /// <summary>Takes a triangle stream (three vertices a triangle).</summary>
    public void SetTriangles(ReadOnlySpan<UIVertex> triangles)
    {
        int count = triangles.Length - triangles.Length % 3;
        Ensure(count);
        triangles[..count].CopyTo(m_Triangles);
        VertexCount = count;
        Version++;
    }

    /// <summary>Drops the geometry (the material stays).</summary>
    public void Clear()
    {
        if (VertexCount != 0)
        {
            VertexCount = 0;
            Version++;
        }
    }

    private void Ensure(int count)
    {
        if (count > m_Triangles.Length)
        {
            Array.Resize(ref m_Triangles, Math.Max(count, m_Triangles.Length * 2));
        }
    }
}
