using System.Numerics;

namespace Zantor.Platform.Rendering;

/// <summary>Resolves what a command draws with from a material, the renderer's overrides and a texture.</summary>
public static class DrawState
{
    /// <summary>Readies a command of a renderer standing at world depth <paramref name="worldZ"/>: its
    /// shader state (<see cref="Resolve"/>) and its distance from the list's camera.</summary>
    /// <returns>False when nothing is to be drawn: a missing shader, or outside the camera's depth range.</returns>
    public static bool Prepare(ref DrawCommand command, DrawList list, float worldZ, Material? material,
        MaterialPropertyBlock? overrides, ShaderLibrary shaders)
    {
        var camera = list.Camera!;
        command.Depth = worldZ - camera.Position.Z;
        if (command.Depth < camera.NearClip || command.Depth > camera.FarClip)
        {
            return false;
        }

        return Resolve(ref command, material, overrides, shaders, list.WorldToTarget);
    }

    /// <summary>Fills the shader fields of <paramref name="command"/>. A clip rectangle among the values
    /// (x min, y min, x max, y max in world units) becomes the command's scissor in target pixels, unless
    /// the clip switch is 0; a rectangle without area then hides the element.</summary>
    /// <returns>False when the material's shader is missing (reported once per name); nothing is drawn then.</returns>
    public static bool Resolve(ref DrawCommand command, Material? material, MaterialPropertyBlock? overrides, ShaderLibrary shaders,
        in Matrix3x2 worldToTarget)
    {
        command.Material = material;
        command.Program = ShaderProgram.Default;
        command.FillPhase = 0f;
        command.FillColor = Color.White;
        // The clip values of the overrides count without a material too (the default draws plainly but is clipped alike).
        if (TryReadVector(ShaderProperty.ClipRect, material, overrides, out var clip)
            && ReadFloat(ShaderProperty.UseClipRect, material, overrides, 1f) != 0f)
        {
            var a = Vector2.Transform(new Vector2(clip.X, clip.Y), worldToTarget);
            var b = Vector2.Transform(new Vector2(clip.Z, clip.W), worldToTarget);
            var box = RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            command.Clip = command.HasClip ? command.Clip.Intersect(box) : box;
            command.HasClip = true;
        }

        if (material == null)
        {
            return true;
        }

        if (material.Shader == null)
        {
            shaders.FindOrReport(material.ShaderName, material.Name);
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

    /// <summary>The tint a renderer multiplies its own colour by: its override of the main colour,
    /// else its material's, else white.</summary>
    public static Color Tint(Material? material, MaterialPropertyBlock? overrides)
    {
        if (overrides != null && overrides.Values.TryGetVector(ShaderProperty.Color, out var c))
        {
            return new Color(c.X, c.Y, c.Z, c.W);
        }

        return material?.Color ?? Color.White;
    }

    private static float ReadFloat(int id, Material? material, MaterialPropertyBlock? overrides, float fallback)
    {
        if (overrides != null && overrides.Values.TryGetFloat(id, out float o))
        {
            return o;
        }

        return material != null && material.Values.TryGetFloat(id, out float v) ? v : fallback;
    }

    private static Vector4 ReadVector(int id, Material? material, MaterialPropertyBlock? overrides, Vector4 fallback) =>
        TryReadVector(id, material, overrides, out var v) ? v : fallback;

    private static bool TryReadVector(int id, Material? material, MaterialPropertyBlock? overrides, out Vector4 value)
    {
        value = default;
        return (overrides != null && overrides.Values.TryGetVector(id, out value)) || (material != null && material.Values.TryGetVector(id, out value));
    }
}
