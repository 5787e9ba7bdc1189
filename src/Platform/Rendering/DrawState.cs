using System.Numerics;

namespace Zantor.Platform.Rendering;

/// <summary>Resolves what a command draws with from a material, the renderer's overrides and a texture.</summary>
public static class DrawState
{
    /// <summary>Fills the shader fields of <paramref name="command"/>.</summary>
    /// <returns>False when the material's shader is missing (reported once per name); nothing is drawn then.</returns>
    public static bool Resolve(ref DrawCommand command, Material? material, MaterialPropertyBlock? overrides, ShaderLibrary shaders)
    {
        command.Material = material;
        command.Program = ShaderProgram.Default;
        command.FillPhase = 0f;
        command.FillColor = Color.White;
        if (material == null)
        {
            return true;
        }

        if (material.Shader == null)
        {
            shaders.FindOrReport(material.ShaderName);
            return false;
        }

        command.Program = material.Shader.Program;
        if (command.Program == ShaderProgram.Flash)
        {
            command.FillPhase = Math.Clamp(ReadFloat(ShaderProperty.FillPhase, material, overrides, 0f), 0f, 1f);
            var c = ReadVector(ShaderProperty.FillColor, material, overrides, Vector4.One);
            command.FillColor = new Color(c.X, c.Y, c.Z, c.W);
        }
        else if (command.Program == ShaderProgram.Gray && ReadFloat(ShaderProperty.UseGray, material, overrides, 1f) == 0f)
        {
            command.Program = ShaderProgram.Default;
        }

        return true;
    }

    /// <summary>The texture a command samples: an override of the main texture, else the given one.</summary>
    public static Texture? MainTexture(Texture? texture, Material? material, MaterialPropertyBlock? overrides)
    {
        if (overrides != null && overrides.Values.TryGetTexture(ShaderProperty.MainTex, out var t) && t != null)
        {
            return t;
        }

        return texture ?? material?.MainTexture;
    }

    private static float ReadFloat(int id, Material material, MaterialPropertyBlock? overrides, float fallback)
    {
        if (overrides != null && overrides.Values.TryGetFloat(id, out float o))
        {
            return o;
        }

        return material.Values.TryGetFloat(id, out float v) ? v : fallback;
    }

    private static Vector4 ReadVector(int id, Material material, MaterialPropertyBlock? overrides, Vector4 fallback)
    {
        if (overrides != null && overrides.Values.TryGetVector(id, out var o))
        {
            return o;
        }

        return material.Values.TryGetVector(id, out var v) ? v : fallback;
    }
}
