using System.Numerics;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.UI;

/// <summary>
/// Collects a graphic's geometry as vertices and triangles (three indices each), or as a triangle
/// stream (three vertices a triangle, no sharing) for mesh effects that copy and move triangles.
/// Its buffers are kept from use to use; a graphic's rebuild lends it the storage of its canvas mesh,
/// so what is filled lands there without a copy.
/// </summary>
public sealed class VertexBuilder
{
    private UIVertex[] m_Vertices = new UIVertex[64];
    private int[] m_Indices = new int[96];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public ReadOnlySpan<UIVertex> Vertices => m_Vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => m_Indices.AsSpan(0, IndexCount);

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    public void AddVertex(Vector3 position, Color color, Vector2 uv) => AddVertex(new UIVertex(position, UIVertex.Pack(color), uv));

    public void AddVertex(in UIVertex vertex)
    {
        if (VertexCount == m_Vertices.Length)
        {
            GrowVertices(VertexCount + 1);
        }

        m_Vertices[VertexCount++] = vertex;
    }

    /// <summary>A triangle over vertices added before; indices out of range are refused.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        if ((uint)a >= (uint)VertexCount || (uint)b >= (uint)VertexCount || (uint)c >= (uint)VertexCount)
        {
            throw new ArgumentOutOfRangeException(nameof(a), $"triangle {a}, {b}, {c} names a vertex past the {VertexCount} added");
        }

        if (IndexCount + 3 > m_Indices.Length)
        {
            GrowIndices(IndexCount + 3);
        }

        m_Indices[IndexCount++] = a;
        m_Indices[IndexCount++] = b;
        m_Indices[IndexCount++] = c;
    }

    /// <summary>Four corners in order round the quad, as two triangles (0, 1, 2) and (2, 3, 0).</summary>
    public void AddQuad(in UIVertex v0, in UIVertex v1, in UIVertex v2, in UIVertex v3)
    {
        int first = VertexCount;
        AddVertex(v0);
        AddVertex(v1);
        AddVertex(v2);
        AddVertex(v3);
        AddTriangle(first, first + 1, first + 2);
        AddTriangle(first + 2, first + 3, first);
    }

    /// <summary>An axis-aligned quad from the lower left to the upper right corner, with the texture
    /// coordinates of those corners (<paramref name="uvMin"/> lower left).</summary>
    public void AddRect(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, uint color)
    {
        // The commonest shape, written in place: room is made once for its four corners and two triangles.
        if (VertexCount + 4 > m_Vertices.Length)
        {
            GrowVertices(VertexCount + 4);
        }

        if (IndexCount + 6 > m_Indices.Length)
        {
            GrowIndices(IndexCount + 6);
        }

        int v = VertexCount, i = IndexCount;
        m_Vertices[v] = new UIVertex(new Vector3(min.X, min.Y, 0), color, uvMin);
        m_Vertices[v + 1] = new UIVertex(new Vector3(min.X, max.Y, 0), color, new Vector2(uvMin.X, uvMax.Y));
        m_Vertices[v + 2] = new UIVertex(new Vector3(max.X, max.Y, 0), color, uvMax);
        m_Vertices[v + 3] = new UIVertex(new Vector3(max.X, min.Y, 0), color, new Vector2(uvMax.X, uvMin.Y));
        m_Indices[i] = v;
        m_Indices[i + 1] = v + 1;
        m_Indices[i + 2] = v + 2;
        m_Indices[i + 3] = v + 2;
        m_Indices[i + 4] = v + 3;
        m_Indices[i + 5] = v;
        VertexCount = v + 4;
        IndexCount = i + 6;
    }

    public UIVertex GetVertex(int index) => m_Vertices[CheckIndex(index)];

    public void SetVertex(int index, in UIVertex vertex) => m_Vertices[CheckIndex(index)] = vertex;

    /// <summary>Replaces the contents by a triangle stream: every three vertices make one triangle.</summary>
    public void AddTriangleStream(ReadOnlySpan<UIVertex> stream)
    {
        Clear();
        for (int i = 0; i + 2 < stream.Length; i += 3)
        {
            AddVertex(stream[i]);
            AddVertex(stream[i + 1]);
            AddVertex(stream[i + 2]);
            AddTriangle(VertexCount - 3, VertexCount - 2, VertexCount - 1);
        }
    }

    /// <summary>Writes the triangles as a stream (three vertices each) into <paramref name="stream"/>, replacing it.</summary>
    public void GetTriangleStream(List<UIVertex> stream)
    {
        stream.Clear();
        for (int i = 0; i < IndexCount; i++)
        {
            stream.Add(m_Vertices[m_Indices[i]]);
        }
    }

    /// <summary>Writes into <paramref name="vertices"/> and <paramref name="indices"/> from empty, growing them as
    /// needed. The builder keeps them until the next borrow: only the rebuild that lent them writes through it.</summary>
    internal void Borrow(UIVertex[] vertices, int[] indices)
    {
        m_Vertices = vertices;
        m_Indices = indices;
        Clear();
    }

    /// <summary>The storage written since <see cref="Borrow"/>: the arrays lent, or larger ones that replaced them.</summary>
    internal UIVertex[] VertexStorage => m_Vertices;

    internal int[] IndexStorage => m_Indices;

    // Doubling, from a few: borrowed storage may start empty.
    private void GrowVertices(int needed) => Array.Resize(ref m_Vertices, Math.Max(needed, Math.Max(4, m_Vertices.Length * 2)));

    private void GrowIndices(int needed) => Array.Resize(ref m_Indices, Math.Max(needed, Math.Max(6, m_Indices.Length * 2)));

    private int CheckIndex(int index) =>
        (uint)index < (uint)VertexCount ? index : throw new ArgumentOutOfRangeException(nameof(index));
}
