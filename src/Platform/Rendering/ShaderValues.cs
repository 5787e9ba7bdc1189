using System.Numerics;

namespace Zantor.Platform.Rendering;

/// <summary>
/// A small table of float, vector and texture values by property id: the storage of a material
/// and of a per-renderer override. Linear search: materials carry only a handful of values.
/// </summary>
public sealed class ShaderValues
{
    private readonly List<(int Id, float Value)> m_Floats = new();
    private readonly List<(int Id, Vector4 Value)> m_Vectors = new();
    private readonly List<(int Id, Texture? Value)> m_Textures = new();

    public bool IsEmpty => m_Floats.Count == 0 && m_Vectors.Count == 0 && m_Textures.Count == 0;

    /// <summary>Grows on every change, so a cache of derived values knows when to refresh.</summary>
    public int Version { get; private set; }

    public void SetFloat(int id, float value) => Set(m_Floats, id, value);

    public void SetVector(int id, Vector4 value) => Set(m_Vectors, id, value);

    public void SetTexture(int id, Texture? value) => Set(m_Textures, id, value);

    public bool TryGetFloat(int id, out float value) => TryGet(m_Floats, id, out value);

    public bool TryGetVector(int id, out Vector4 value) => TryGet(m_Vectors, id, out value);

    public bool TryGetTexture(int id, out Texture? value) => TryGet(m_Textures, id, out value);

    public bool Has(int id) => TryGetFloat(id, out _) || TryGetVector(id, out _) || TryGetTexture(id, out _);

    public void Clear()
    {
        m_Floats.Clear();
        m_Vectors.Clear();
        m_Textures.Clear();
        Version++;
    }

    public void CopyFrom(ShaderValues other)
    {
        m_Floats.Clear();
        m_Floats.AddRange(other.m_Floats);
        m_Vectors.Clear();
        m_Vectors.AddRange(other.m_Vectors);
        m_Textures.Clear();
        m_Textures.AddRange(other.m_Textures);
        Version++;
    }

    private void Set<T>(List<(int Id, T Value)> list, int id, T value)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Id == id)
            {
                list[i] = (id, value);
                Version++;
                return;
            }
        }

        list.Add((id, value));
        Version++;
    }

    private static bool TryGet<T>(List<(int Id, T Value)> list, int id, out T value)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Id == id)
            {
                value = list[i].Value;
                return true;
            }
        }

        value = default!;
        return false;
    }
}
