using System.Numerics;

namespace Zantor.Platform.Rendering;

/// <summary>
/// A shader with its parameters. The main texture's scale and offset map a sprite's texture
/// coordinates (uv × scale + offset, with v counted up from the texture's bottom row), which scrolls
/// and tiles a texture without new geometry: offset (0, 0) with scale (1, 1/n) shows the bottom one
/// of n frames stacked in the texture.
/// </summary>
public sealed class Material
{
    private Texture? m_MainTexture;
    private Vector2 m_MainTextureScale = Vector2.One;
    private Vector2 m_MainTextureOffset = Vector2.Zero;
    private int m_Changes;

    public Material(Shader? shader, string? name = null)
    {
        Shader = shader;
        ShaderName = shader?.Name ?? "";
        Name = name ?? ShaderName;
    }

    /// <summary>A material whose shader could not be found: it keeps the name so it can be reported.</summary>
    public Material(string missingShaderName, string? name = null)
    {
        ShaderName = missingShaderName;
        Name = name ?? missingShaderName;
    }

    public Material(Material source)
    {
        Shader = source.Shader;
        ShaderName = source.ShaderName;
        Name = source.Name;
        MainTexture = source.MainTexture;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        Values.CopyFrom(source.Values);
    }

    public string Name { get; set; }

    /// <summary>Null when the named shader was not found; such a material draws nothing.</summary>
    public Shader? Shader { get; private set; }

    public string ShaderName { get; private set; }

    public Texture? MainTexture
    {
        get => m_MainTexture;
        set
        {
            m_MainTexture = value;
            m_Changes++;
        }
    }

    public Vector2 MainTextureScale
    {
        get => m_MainTextureScale;
        set
        {
            m_MainTextureScale = value;
            m_Changes++;
        }
    }

    public Vector2 MainTextureOffset
    {
        get => m_MainTextureOffset;
        set
        {
            m_MainTextureOffset = value;
            m_Changes++;
        }
    }

    /// <summary>Changes with every change of the material (its shader, textures, tiling or values).</summary>
    public int Version => m_Changes + Values.Version;

    public ShaderValues Values { get; } = new();

    public Color Color
    {
        get => Values.TryGetVector(ShaderProperty.Color, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.White;
        set => Values.SetVector(ShaderProperty.Color, new Vector4(value.R, value.G, value.B, value.A));
    }

    public void SetShader(Shader shader)
    {
        Shader = shader;
        ShaderName = shader.Name;
        m_Changes++;
    }

    public void SetFloat(string name, float value) => Values.SetFloat(ShaderProperty.ToId(name), value);

    public void SetFloat(int id, float value) => Values.SetFloat(id, value);

    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));

    public float GetFloat(int id) => Values.TryGetFloat(id, out float v) ? v : 0f;

    public void SetVector(string name, Vector4 value) => Values.SetVector(ShaderProperty.ToId(name), value);

    public void SetVector(int id, Vector4 value) => Values.SetVector(id, value);

    public Vector4 GetVector(string name) => Values.TryGetVector(ShaderProperty.ToId(name), out var v) ? v : Vector4.Zero;

    public void SetTexture(string name, Texture? value) => SetTexture(ShaderProperty.ToId(name), value);

    public void SetTexture(int id, Texture? value)
    {
        if (id == ShaderProperty.MainTex)
        {
            MainTexture = value;
            return;
        }

        Values.SetTexture(id, value);
    }

    public Texture? GetTexture(string name)
    {
        int id = ShaderProperty.ToId(name);
        if (id == ShaderProperty.MainTex)
        {
            return MainTexture;
        }

        return Values.TryGetTexture(id, out var t) ? t : null;
    }

    public bool HasProperty(string name) => HasProperty(ShaderProperty.ToId(name));

    public bool HasProperty(int id) => id == ShaderProperty.MainTex || Values.Has(id) || ProgramUses(id);

    public override string ToString() => $"Material '{Name}' ({ShaderName})";

    private bool ProgramUses(int id) => Shader?.Program switch
    {
        ShaderProgram.Flash => id == ShaderProperty.FillPhase || id == ShaderProperty.FillColor,
        ShaderProgram.Gray => id == ShaderProperty.UseGray,
        _ => false,
    } || id == ShaderProperty.Color || id == ShaderProperty.ClipRect || id == ShaderProperty.UseClipRect;
}
