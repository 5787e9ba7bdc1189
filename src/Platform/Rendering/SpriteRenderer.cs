using System.Numerics;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Rendering;

/// <summary>Draws a sprite as a quad in the world, in the cameras that see its object's layer.</summary>
public sealed class SpriteRenderer : Renderer, Content.IAssetUser
{
    private Sprite? m_Sprite;
    private bool m_ReportedMissing;

    public Sprite? Sprite
    {
        get => m_Sprite;
        set
        {
            if (!ReferenceEquals(m_Sprite, value))
            {
                m_Sprite = value;
                m_ReportedMissing = false;
            }
        }
    }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The loaded textures it draws: its sprite's and its material's main texture.</summary>
    public void CollectAssets(ICollection<Content.Asset> into)
    {
        if ((m_Sprite?.Texture as ImageTexture)?.Source is { } spriteTexture)
        {
            into.Add(spriteTexture);
        }

        if ((Material?.MainTexture as ImageTexture)?.Source is { } materialTexture)
        {
            into.Add(materialTexture);
        }
    }

    public override void Emit(DrawList list, RenderSystem system)
    {
        var sprite = m_Sprite;
        if (sprite == null)
        {
            return;
        }

        var overrides = Overrides;
        var texture = DrawState.MainTexture(sprite.Texture, Material, overrides);
        if (texture == null || texture is ImageTexture { HasPixels: false })
        {
            if (!m_ReportedMissing)
            {
                m_ReportedMissing = true;
                PlatformLog.Error($"Sprite '{sprite.Name}' has no texture; it is not drawn");
            }

            return;
        }

        var command = new DrawCommand { Texture = texture, SortingOrder = SortingOrder, Source = this };
        if (!DrawState.Prepare(ref command, list, Transform.Position.Z, Material, overrides, system.Shaders))
        {
            return;
        }

        var size = sprite.Size;
        float left = -sprite.Pivot.X * size.X, bottom = -sprite.Pivot.Y * size.Y;
        float right = left + size.X, top = bottom + size.Y;
        var toTarget = RenderMath.PlaneMatrix(Transform) * list.WorldToTarget;

        var r = sprite.Rect;
        float tw = texture.Width > 0 ? texture.Width : 1, th = texture.Height > 0 ? texture.Height : 1;
        float u0 = r.X / tw, u1 = r.XMax / tw, v0 = r.Y / th, v1 = r.YMax / th;
        if (FlipX)
        {
            (u0, u1) = (u1, u0);
        }

        if (FlipY)
        {
            (v0, v1) = (v1, v0);
        }

        var scale = Material?.MainTextureScale ?? Vector2.One;
        var offset = Material?.MainTextureOffset ?? Vector2.Zero;
        int first = list.VertexCount;
        list.AddQuad(
            Vector2.Transform(new Vector2(left, top), toTarget),
            Vector2.Transform(new Vector2(right, top), toTarget),
            Vector2.Transform(new Vector2(right, bottom), toTarget),
            Vector2.Transform(new Vector2(left, bottom), toTarget),
            RenderMath.Tile(u0, v0, scale, offset),
            RenderMath.Tile(u1, v0, scale, offset),
            RenderMath.Tile(u1, v1, scale, offset),
            RenderMath.Tile(u0, v1, scale, offset),
            (Color * DrawState.Tint(Material, overrides)).ToRgba32());
        list.AddCommand(ref command, first);
    }
}
