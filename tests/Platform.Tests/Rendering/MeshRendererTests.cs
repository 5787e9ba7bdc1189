/*
 * Checks where a mesh renderer's triangles land on the screen, how a material tiles its texture
 * over them, and that a mesh rejects invalid data. The drawing tests place a beam between two
 * world points, run a frame and measure the recorded vertices in pixels, at 10 per unit with y
 * counted downwards.
 */
using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Tests.Rendering;

public sealed class MeshRendererTests
{
    /// <summary>
    /// The test framework creates a new instance of the class for each case, so every case starts
    /// with an empty scene.
    /// </summary>
    private readonly RenderFixture m_Fixture = new();

    /// <summary>
    /// Stretches the mesh along its local z to the distance between the points, then turns that
    /// axis towards the end point. The position must be set before LookAt, because the direction is
    /// taken from where the object stands.
    /// </summary>
    private MeshRenderer Beam(Vector3 from, Vector3 to, Material? material = null)
    {
        var o = new SceneObject("beam");
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Beam();
        renderer.Material = material;
        o.Transform.LocalScale = new Vector3(1, 1, Vector3.Distance(from, to));
        o.Transform.Position = from;
        o.Transform.LookAt(to);
        return renderer;
    }

    private static (float MinX, float MinY, float MaxX, float MaxY) Bounds(DrawVertex[] vertices) => (
        vertices.Min(v => v.Position.X), vertices.Min(v => v.Position.Y),
        vertices.Max(v => v.Position.X), vertices.Max(v => v.Position.Y));

    [Theory]
    [InlineData(0f, 0f, 6f, 0f, 100f, 45f, 160f, 55f)]
    [InlineData(-2f, 1f, -8f, 1f, 20f, 35f, 80f, 45f)]
    [InlineData(1f, -1f, 1f, 3f, 105f, 20f, 115f, 60f)]
    public void A_beam_stretched_along_its_local_z_lies_between_its_end_points(float x1, float y1, float x2, float y2,
        float minX, float minY, float maxX, float maxY)
    {
        Beam(new Vector3(x1, y1, 0), new Vector3(x2, y2, 0));
        m_Fixture.Frame();

        var command = Assert.Single(m_Fixture.Backend.LastOf("MainCamera")!.Commands);
        Assert.Equal(6, command.Vertices.Length);
        // The beam is one unit wide, so it reaches 5 pixels to either side of its line. From (1,
        // -1) to (1, 3) that gives x 110 ± 5 and y from 50 - 30 = 20 to 50 + 10 = 60.
        var b = Bounds(command.Vertices);
        Assert.Equal(minX, b.MinX, 3);
        Assert.Equal(minY, b.MinY, 3);
        Assert.Equal(maxX, b.MaxX, 3);
        Assert.Equal(maxY, b.MaxY, 3);
        // Without a material the beam is drawn with the plain white texture.
        Assert.Same(BuiltInTextures.White, command.Command.Texture);
    }

    [Fact]
    public void The_material_tiles_the_texture_along_the_beam()
    {
        var texture = ImageTexture.Solid("bolt", 8, 40, Color.White);
        var material = new Material(m_Fixture.System.Shaders.Default, "bolt") { MainTexture = texture, MainTextureScale = new Vector2(3f, 0.2f) };
        Beam(Vector3.Zero, new Vector3(6, 0, 0), material);
        m_Fixture.Frame();

        var command = Assert.Single(m_Fixture.Backend.LastOf("MainCamera")!.Commands);
        Assert.Same(texture, command.Command.Texture);
        Assert.Equal(0f, command.Vertices.Min(v => v.UV.X), 4);
        Assert.Equal(3f, command.Vertices.Max(v => v.UV.X), 4);
        // Across the beam v covers the bottom frame of five: the last fifth of the rows, counted from the top.
        Assert.Equal(0.8f, command.Vertices.Min(v => v.UV.Y), 4);
        Assert.Equal(1f, command.Vertices.Max(v => v.UV.Y), 4);
    }

    [Fact]
    public void Bad_mesh_geometry_is_refused_whole()
    {
        var mesh = Mesh.Quad();
        // The last index names vertex 1 but only vertex 0 is given. The quad's four vertices must
        // survive the failed call.
        Assert.Throws<ArgumentException>(() => mesh.Set([Vector3.Zero], [Vector2.Zero], [0, 0, 1]));
        Assert.Equal(4, mesh.VertexCount);
    }
}
