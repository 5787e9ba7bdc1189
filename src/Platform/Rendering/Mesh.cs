using System.Numerics;

namespace Zantor.Platform.Rendering;

/// <summary>
/// Triangles in an object's own space: corner positions, texture coordinates (v counts from the
/// bottom row up, as content gives them), optional corner colours, and triangles as index triples.
/// <see cref="Version"/> moves with every change so that drawers may keep work between frames.
/// </summary>
public sealed class Mesh
{
    private Vector3[] m_Vertices = Array.Empty<Vector3>();
    private Vector2[] m_UV = Array.Empty<Vector2>();
    private Color[] m_Colors = Array.Empty<Color>();
    private int[] m_Triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    public int Version { get; private set; }

    public ReadOnlySpan<Vector3> Vertices => m_Vertices;

    public ReadOnlySpan<Vector2> UV => m_UV;

    /// <summary>Empty, or one colour per vertex.</summary>
    public ReadOnlySpan<Color> Colors => m_Colors;

    public ReadOnlySpan<int> Triangles => m_Triangles;

    public int VertexCount => m_Vertices.Length;

    /// <summary>Replaces the geometry; refused whole when the lists do not fit together.</summary>
    public void Set(Vector3[] vertices, Vector2[] uv, int[] triangles, Color[]? colors = null)
    {
        if (uv.Length != vertices.Length)
        {
            throw new ArgumentException($"mesh '{Name}': {uv.Length} texture coordinates for {vertices.Length} vertices", nameof(uv));
        }

        if (colors != null && colors.Length != 0 && colors.Length != vertices.Length)
        {
            throw new ArgumentException($"mesh '{Name}': {colors.Length} colours for {vertices.Length} vertices", nameof(colors));
        }

        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"mesh '{Name}': {triangles.Length} indices do not make whole triangles", nameof(triangles));
        }

        foreach (int i in triangles)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException($"mesh '{Name}': index {i} names no vertex (it has {vertices.Length})", nameof(triangles));
            }
        }

        m_Vertices = vertices;
        m_UV = uv;
        m_Triangles = triangles;
        m_Colors = colors ?? Array.Empty<Color>();
        Version++;
    }

    public void Clear() => Set(Array.Empty<Vector3>(), Array.Empty<Vector2>(), Array.Empty<int>());

    /// <summary>A strip one unit wide (y -0.5..0.5) running from z 0 to z 1: a beam scaled along z and
    /// turned to look at its end point lies flat in the view of a camera looking along z. The texture's
    /// u runs along the beam, v across it.</summary>
    public static Mesh Beam(string name = "Beam")
    {
        var mesh = new Mesh(name);
        mesh.Set(
            [new(0, -0.5f, 0), new(0, 0.5f, 0), new(0, 0.5f, 1), new(0, -0.5f, 1)],
            [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            [0, 1, 2, 0, 2, 3]);
        return mesh;
    }

    /// <summary>A square of side 1 in the x-y plane, centred, facing the camera.</summary>
    public static Mesh Quad(string name = "Quad")
    {
        var mesh = new Mesh(name);
        mesh.Set(
            [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)],
            [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            [0, 1, 2, 0, 2, 3]);
        return mesh;
    }
}
