using System.Runtime.CompilerServices;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.UI;

/// <summary>What UI graphics draw with when they name nothing: a default material per shader
/// library (its shader can be replaced, and every graphic without a material follows) and a white texture.</summary>
public static class UIMaterials
{
    private static readonly ConditionalWeakTable<ShaderLibrary, Material> s_Defaults = new();

    /// <summary>One white pixel, sampled by graphics without a texture.</summary>
    public static ImageTexture White { get; } = ImageTexture.Solid("UI white", 1, 1, Color.White);

    public static Material Default(ShaderLibrary shaders) => s_Defaults.GetValue(shaders, static s =>
        new Material(s.Find(ShaderLibrary.UIDefaultName) ?? s.Default, "Default UI Material"));
}
