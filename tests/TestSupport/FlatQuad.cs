using System.Numerics;
using Zantor.Platform.Rendering;

namespace Zantor.TestSupport;

/// <summary>One untextured quad in target pixels on a layer, with a stencil use.</summary>
public sealed class FlatQuad(int layer, RectF rect, Color color, StencilMode stencil) : IRenderable
{
    // Its own texture, so no GPU upload outlives the window of the test that made it.
    private readonly ImageTexture m_White = ImageTexture.Solid("white", 2, 2, Color.White);

    public int Layer => layer;

    public bool IsVisible => true;

    public void Emit(DrawList list, RenderSystem system)
    {
        var cmd = new DrawCommand { Texture = m_White, Source = this, Stencil = stencil, StencilRef = 1 };
        int first = list.VertexCount;
        list.AddQuad(new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.Y), new Vector2(rect.XMax, rect.YMax), new Vector2(rect.X, rect.YMax),
            Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, color.ToRgba32());
        list.AddCommand(ref cmd, first);
    }
}
