using System.Numerics;

namespace Zantor.Platform.Rendering;

/// <summary>
/// A small table of float, vector and texture values by property id: the storage of a material
/// and of a per-renderer override. Linear search: materials carry only a handful of values.
/// </summary>
public sealed class ShaderValues
{
    private readonly List<(int Id, float Value)> _floats = new();
    private readonly List<(int Id, Vector4 Value)> _vectors = new();
    private readonly List<(int Id, Texture? Value)> _textures = new();

    public bool IsEmpty => _floats.Count == 0 && _vectors.Count == 0 && _textures.Count == 0;

    /// <summary>Grows on every change, so a cache of derived values knows when to refresh.</summary>
    public int Version { get; private set; }

    public void SetFloat(int id, float value) => Set(_floats, id, value);

    public void SetVector(int id, Vector4 value) => Set(_vectors, id, value);

    public void SetTexture(int id, Texture? value) => Set(_textures, id, value);

    public bool TryGetFloat(int id, out float value) => TryGet(_floats, id, out value);

    public bool TryGetVector(int id, out Vector4 value) => TryGet(_vectors, id, out value);

    public bool TryGetTexture(int id, out Texture? value) => TryGet(_textures, id, out value);

    public bool Has(int id) => TryGetFloat(id, out _) || TryGetVector(id, out _) || TryGetTexture(id, out _);

    public void Clear()
    {
        _floats.Clear();
        _vectors.Clear();
        _textures.Clear();
        Version++;
    }

    public void CopyFrom(ShaderValues other)
    {
        _floats.Clear();
        _floats.AddRange(other._floats);
        _vectors.Clear();
        _vectors.AddRange(other._vectors);
        _textures.Clear();
        _textures.AddRange(other._textures);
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
