using Zantor.Platform.Diagnostics;

namespace Zantor.Platform.Rendering;

/// <summary>A named shader: the name content refers to, and the program that draws it.</summary>
public sealed class Shader
{
    public Shader(string name, ShaderProgram program)
    {
        Name = name;
        Program = program;
    }

    public string Name { get; }

    public ShaderProgram Program { get; }

    public override string ToString() => Name;
}

/// <summary>
/// The shaders that can be found by name. The built-in set covers the names the game's content
/// uses; more can be registered (a bundle's shader asset names one of the programs).
/// </summary>
public sealed class ShaderLibrary
{
    public const string DefaultName = "Sprites/Default";
    public const string UIDefaultName = "UI/Default";
    public const string ImageGrayName = "Custom/UI/ImageGray";
    public const string FastUIName = "Custom/UI/Fast-Default";
    public const string FillFlashName = "Custom/Sprite/FillFlash";
    public const string NoAlphaName = "Custom/UI/NoAlpha";
    public const string DiffuseName = "Custom/Diffuse";
    public const string TransparentDiffuseName = "Custom/Transparent-Diffuse";

    private readonly Dictionary<string, Shader> m_Shaders = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_ReportedMissing = new(StringComparer.Ordinal);

    public ShaderLibrary()
    {
        Register(new Shader(DefaultName, ShaderProgram.Default));
        Register(new Shader(UIDefaultName, ShaderProgram.Default));
        Register(new Shader(FastUIName, ShaderProgram.Default));
        Register(new Shader(DiffuseName, ShaderProgram.Default));
        Register(new Shader(TransparentDiffuseName, ShaderProgram.Default));
        Register(new Shader(ImageGrayName, ShaderProgram.Gray));
        Register(new Shader(FillFlashName, ShaderProgram.Flash));
        Register(new Shader(NoAlphaName, ShaderProgram.Opaque));
        Default = m_Shaders[DefaultName];
    }

    public Shader Default { get; }

    public void Register(Shader shader) => m_Shaders[shader.Name] = shader;

    /// <returns>The shader, or null when no shader has that name.</returns>
    public Shader? Find(string? name) => name != null && m_Shaders.TryGetValue(name, out var s) ? s : null;

    /// <summary>Like <see cref="Find"/>, but a missing name logs one ERROR line (once per name, whoever
    /// asks: a material reported when it is loaded is not reported again when it is drawn).</summary>
    /// <param name="materialName">The material that names the shader, for the report.</param>
    public Shader? FindOrReport(string? name, string? materialName = null)
    {
        var s = Find(name);
        if (s == null && m_ReportedMissing.Add(name ?? ""))
        {
            PlatformLog.Error(materialName == null
                ? $"Shader '{name}' not found"
                : $"Shader '{name}' of material '{materialName}' not found; the material draws nothing");
        }

        return s;
    }
}
