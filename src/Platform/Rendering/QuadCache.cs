namespace Zantor.Platform.Rendering;

/// <summary>
/// A renderer's finished quad for each camera that drew it: the command and its six vertices, with
/// what they were made from. A still frame copies them instead of making them again; any change of
/// the key (transform, renderer, material, overrides, texture size or the list's view) makes them anew.
/// </summary>
internal sealed class QuadCache
{
    private Entry[] m_Entries = [];
    private int m_Count;

    internal struct Key : IEquatable<Key>
    {
        public int TransformVersion;
        public int StateVersion;
        public Material? Material;
        public int MaterialVersion;
        public int OverridesVersion;
        public Texture Texture;
        public int TextureWidth;
        public int TextureHeight;
        public DrawList List;
        public int ViewVersion;

        public readonly bool Equals(Key other) =>
            TransformVersion == other.TransformVersion && StateVersion == other.StateVersion
            && ReferenceEquals(Material, other.Material) && MaterialVersion == other.MaterialVersion
            && OverridesVersion == other.OverridesVersion && ReferenceEquals(Texture, other.Texture)
            && TextureWidth == other.TextureWidth && TextureHeight == other.TextureHeight
            && ReferenceEquals(List, other.List) && ViewVersion == other.ViewVersion;

        public override readonly bool Equals(object? obj) => obj is Key other && Equals(other);

        public override readonly int GetHashCode() => HashCode.Combine(TransformVersion, StateVersion, MaterialVersion, Texture);
    }

    internal sealed class Entry
    {
        public Camera? Camera;
        public Key Key;
        public bool Valid;
        public DrawCommand Command;
        public readonly DrawVertex[] Vertices = new DrawVertex[6];
    }

    /// <summary>The entry of <paramref name="camera"/>, made on its first draw.</summary>
    public Entry For(Camera? camera)
    {
        for (int i = 0; i < m_Count; i++)
        {
            if (ReferenceEquals(m_Entries[i].Camera, camera)) return m_Entries[i];
        }

        if (m_Count == m_Entries.Length) Array.Resize(ref m_Entries, Math.Max(2, m_Count * 2));
        return m_Entries[m_Count++] = new Entry { Camera = camera };
    }

    /// <summary>Appends the entry's quad to the list.</summary>
    public static void Copy(Entry entry, DrawList list)
    {
        int first = list.VertexCount;
        entry.Vertices.AsSpan().CopyTo(list.AllocateVertices(6));
        var command = entry.Command;
        list.AddCommand(ref command, first);
    }
}
