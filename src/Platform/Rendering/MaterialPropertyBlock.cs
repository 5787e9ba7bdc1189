using System.Numerics;

namespace Zantor.Platform.Rendering;

/// <summary>
/// Values that one renderer uses in place of its material's, without copying the material
/// (the hurt flash of one character must not whiten every character sharing the material).
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal ShaderValues Values { get; } = new();

    public bool IsEmpty => Values.IsEmpty;

    public void SetFloat(int id, float value) => Values.SetFloat(id, value);

    public void SetFloat(string name, float value) => Values.SetFloat(ShaderProperty.ToId(name), value);

    public float GetFloat(int id) => Values.TryGetFloat(id, out float v) ? v : 0f;

    public void SetVector(int id, Vector4 value) => Values.SetVector(id, value);

    public void SetTexture(int id, Texture? value) => Values.SetTexture(id, value);

    public void Clear() => Values.Clear();

    public void CopyFrom(MaterialPropertyBlock other) => Values.CopyFrom(other.Values);
}
