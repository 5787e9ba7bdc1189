using System.Numerics;

namespace Zantor.Platform.Content;

/// <summary>
/// A named shader with its parameters: floats, four-float vectors (colours too) and textures,
/// each looked up by property name such as "_MainTex" or "_UseGray".
/// </summary>
public sealed class MaterialAsset : Asset
{
    public const string MainTextureProperty = "_MainTex";
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, float> m_Floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> m_Vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureAsset?> m_Textures = new(StringComparer.Ordinal);

    public MaterialAsset(string name, string shaderName) : base(name)
    {
        ShaderName = shaderName ?? string.Empty;
    }

    /// <summary>A copy with the same shader and parameters (the per-renderer instance of a shared material).</summary>
    public MaterialAsset(MaterialAsset source, string? name = null) : this(name ?? source.Name, source.ShaderName)
    {
        Shader = source.Shader;
        foreach (var pair in source.m_Floats) m_Floats[pair.Key] = pair.Value;
        foreach (var pair in source.m_Vectors) m_Vectors[pair.Key] = pair.Value;
        foreach (var pair in source.m_Textures) m_Textures[pair.Key] = pair.Value;
    }

    public string ShaderName { get; set; }

    /// <summary>The shader object when one was resolved; drawing may go by <see cref="ShaderName"/> alone.</summary>
    public ShaderAsset? Shader { get; set; }

    public TextureAsset? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Vector4 Color
    {
        get => m_Vectors.TryGetValue(ColorProperty, out Vector4 c) ? c : Vector4.One;
        set => m_Vectors[ColorProperty] = value;
    }

    public IReadOnlyDictionary<string, float> Floats => m_Floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => m_Vectors;

    public IReadOnlyDictionary<string, TextureAsset?> Textures => m_Textures;

    public bool HasProperty(string name) =>
        m_Floats.ContainsKey(name) || m_Vectors.ContainsKey(name) || m_Textures.ContainsKey(name);

    public float GetFloat(string name) => m_Floats.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => m_Floats[name] = value;

    public Vector4 GetVector(string name) => m_Vectors.GetValueOrDefault(name);

    public void SetVector(string name, Vector4 value) => m_Vectors[name] = value;

    public TextureAsset? GetTexture(string name) => m_Textures.GetValueOrDefault(name);

    public void SetTexture(string name, TextureAsset? texture) => m_Textures[name] = texture;

    public override long MemorySize => 128 + (m_Floats.Count + m_Vectors.Count * 4 + m_Textures.Count * 2) * 8L;
}
