using Zantor.Platform.Rendering;

namespace Zantor.Platform.Text;

/// <summary>The four corners of one drawn character, in the generator's order: top left, then clockwise.</summary>
public readonly record struct GlyphQuad(DrawVertex A, DrawVertex B, DrawVertex C, DrawVertex D);

/// <summary>
/// The quads of the characters a layout draws. A character with no picture (a space, a line break,
/// markup) still holds four vertices, all on one point, so that vertex i / 4 stays character i; those are passed over.
/// </summary>
public readonly struct GlyphQuads
{
    private readonly List<DrawVertex> m_Vertices;

    internal GlyphQuads(List<DrawVertex> vertices) => m_Vertices = vertices;

    public Enumerator GetEnumerator() => new(m_Vertices);

    public struct Enumerator
    {
        private readonly List<DrawVertex> m_Vertices;
        private int m_Next;

        internal Enumerator(List<DrawVertex> vertices)
        {
            m_Vertices = vertices;
            m_Next = 0;
            Current = default;
        }

        public GlyphQuad Current { get; private set; }

        public bool MoveNext()
        {
            while (m_Next + 3 < m_Vertices.Count)
            {
                int i = m_Next;
                m_Next += 4;
                var a = m_Vertices[i];
                var c = m_Vertices[i + 2];
                if (a.Position != c.Position)
                {
                    Current = new GlyphQuad(a, m_Vertices[i + 1], c, m_Vertices[i + 3]);
                    return true;
                }
            }

            return false;
        }
    }
}
