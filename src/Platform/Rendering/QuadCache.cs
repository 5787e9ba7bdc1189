using System.Runtime.CompilerServices;

namespace Zantor.Platform.Rendering;

/// <summary>
/// A renderer's finished quad for each camera that drew it: the command and its six vertices, with
/// what they were made from and where they went in the camera's list. A still frame leaves them in
/// place in the list (or copies them) instead of making them again; any change of the key
/// (transform, renderer, material, overrides, texture size or the list's view) makes them anew.
/// Held in the renderer as a field, with the entries inline, so a still frame reads few objects.
/// </summary>
internal struct QuadCache
{
    private Entry[] m_Entries;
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
        public int ViewVersion;

        public readonly bool Equals(Key other) =>
            TransformVersion == other.TransformVersion && StateVersion == other.StateVersion
            && ReferenceEquals(Material, other.Material) && MaterialVersion == other.MaterialVersion
            && OverridesVersion == other.OverridesVersion && ReferenceEquals(Texture, other.Texture)
            && TextureWidth == other.TextureWidth && TextureHeight == other.TextureHeight
            && ViewVersion == other.ViewVersion;

        public override readonly bool Equals(object? obj) => obj is Key other && Equals(other);

        public override readonly int GetHashCode() => HashCode.Combine(TransformVersion, StateVersion, MaterialVersion, Texture);
    }

    [InlineArray(6)]
    internal struct Six
    {
        private DrawVertex m_First;
    }

    internal struct Entry
    {
        public Camera? Camera;
        public Key Key;
        public bool Valid;

        /// <summary>Where the quad went in its list's last build.</summary>
        public DrawListSlot Slot;
        public DrawCommand Command;
        public Six Vertices;
    }

    /// <summary>The entry of <paramref name="camera"/> (each camera has its own list), made on its first draw.</summary>
    public ref Entry For(Camera camera)
    {
        for (int i = 0; i < m_Count; i++)
        {
            if (ReferenceEquals(m_Entries[i].Camera, camera))
            {
                return ref m_Entries[i];
            }
        }

        if (m_Count == (m_Entries?.Length ?? 0))
        {
            Array.Resize(ref m_Entries, Math.Max(1, m_Count * 2));
        }

        ref var entry = ref m_Entries![m_Count++];
        entry.Camera = camera;
        return ref entry;
    }

    /// <summary>Appends the entry's quad to the list, or leaves it in place when the list still holds
    /// it there from the last build. <paramref name="remade"/> says the quad was made anew since.</summary>
    public static void Put(ref Entry entry, DrawList list, bool remade)
    {
        if (!remade && list.TryKeep(ref entry.Slot))
        {
            return;
        }

        entry.Slot = list.NextSlot;
        ((ReadOnlySpan<DrawVertex>)entry.Vertices).CopyTo(list.AllocateVertices(6));
        list.AddCommand(ref entry.Command, entry.Slot.FirstVertex);
    }
}
