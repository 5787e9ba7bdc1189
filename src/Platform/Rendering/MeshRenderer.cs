using System.Numerics;

namespace Zantor.Platform.Rendering;

/// <summary>
/// Draws a mesh through its object's full local-to-world transform, so a mesh laid along local z
/// shows once the object is turned and stretched; the camera then drops depth. Textured with the
/// material's main texture (tiled by its scale and offset), or plain white without one.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>Multiplies every corner's colour (and the material's tint).</summary>
    public Color Color { get; set; } = Color.White;

    public override void Emit(DrawList list, RenderSystem system)
    {
        var mesh = Mesh;
        if (mesh == null || mesh.Triangles.Length == 0)
        {
            return;
        }

        if (!PrepareMaterialCommand(list, system, Transform.Position.Z, out var command))
        {
            return;
        }

        var overrides = Overrides;
        var toWorld = Transform.LocalToWorld;
        var toTarget = list.WorldToTarget;
        var scale = Material?.MainTextureScale ?? Vector2.One;
        var offset = Material?.MainTextureOffset ?? Vector2.Zero;
        var tint = Color * DrawState.Tint(Material, overrides);
        uint plain = tint.ToRgba32();
        var vertices = mesh.Vertices;
        var uv = mesh.UV;
        var colors = mesh.Colors;
        var triangles = mesh.Triangles;

        int first = list.VertexCount;
        var output = list.AllocateVertices(triangles.Length);
        for (int i = 0; i < triangles.Length; i++)
        {
            int k = triangles[i];
            var world = Vector3.Transform(vertices[k], toWorld);
            var position = Vector2.Transform(new Vector2(world.X, world.Y), toTarget);
            var texel = RenderMath.Tile(uv[k].X, 1f - uv[k].Y, scale, offset);
            uint color = colors.Length == 0 ? plain : (colors[k] * tint).ToRgba32();
            output[i] = new DrawVertex(position, texel, color);
        }

        list.AddCommand(ref command, first);
    }
}
