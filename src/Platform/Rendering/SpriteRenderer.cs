/*
 * Turns a sprite into one textured, tinted quad and hands it to a camera's draw list. Emit settles
 * which texture to draw, then compares a key of versions and sizes with the one stored for that
 * camera, and calls MakeQuad only when they differ or no valid quad is held. Sprite, colour and
 * flips are baked into the cached vertices, so their setters must raise StateVersion or an old
 * quad would go on being drawn.
 */
using System.Numerics;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Rendering;

/// <summary>Draws a sprite as a quad in the world, in the cameras that see its object's layer.</summary>
public sealed class SpriteRenderer : Renderer, Content.IAssetUser
{
    private QuadCache m_Quads;
    private Sprite? m_Sprite;
    private Color m_Color = Color.White;
    private bool m_FlipX;
    private bool m_FlipY;
    private bool m_ReportedMissing;

    public Sprite? Sprite
    {
        get => m_Sprite;
        set
        {
            // Setting the same sprite again keeps the cached quad and does not re-arm the
            // missing-texture report.
            if (!ReferenceEquals(m_Sprite, value))
            {
                m_Sprite = value;
                m_ReportedMissing = false;
                StateVersion++;
            }
        }
    }

    public Color Color
    {
        get => m_Color;
        set
        {
            m_Color = value;
            StateVersion++;
        }
    }

    public bool FlipX
    {
        get => m_FlipX;
        set
        {
            m_FlipX = value;
            StateVersion++;
        }
    }

    public bool FlipY
    {
        get => m_FlipY;
        set
        {
            m_FlipY = value;
            StateVersion++;
        }
    }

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

        // The quad is kept per camera until something it is made from changes.
        var camera = list.Camera!;
        // The key holds no sprite, colour, flip or sorting order, as StateVersion covers them. The
        // texture's size is in it because the texture coordinates are divided by that size.
        var key = new QuadCache.Key
        {
            TransformVersion = Placement.Version,
            StateVersion = StateVersion,
            Material = Material,
            MaterialVersion = Material?.Version ?? 0,
            OverridesVersion = OverridesVersion,
            Texture = texture,
            TextureWidth = texture.Width,
            TextureHeight = texture.Height,
            ViewVersion = list.ViewVersion,
        };
        // Taken by reference so that the writes below reach the stored entry.
        ref var entry = ref m_Quads.For(camera);
        bool remade = !entry.Valid || !entry.Key.Equals(key);
        if (remade)
        {
            // When MakeQuad returns false the entry stays invalid, so the next Emit tries again
            // even with an equal key.
            entry.Valid = MakeQuad(ref entry, list, sprite, texture, overrides, system);
            entry.Key = key;
        }

        if (entry.Valid)
        {
            QuadCache.Put(ref entry, list, remade);
        }
    }

    private bool MakeQuad(ref QuadCache.Entry entry, DrawList list, Sprite sprite, Texture texture, MaterialPropertyBlock? overrides, RenderSystem system)
    {
        var command = new DrawCommand { Texture = texture, SortingOrder = SortingOrder, Source = this };
        if (!DrawState.Prepare(ref command, list, Placement.Position.Z, Material, overrides, system.Shaders))
        {
            return false;
        }

        var size = sprite.Size;
        // The pivot lies at the local origin: 200x100 pixels at 100 per unit with pivot (0.5, 0)
        // give left -1, right 1, bottom 0, top 1.
        float left = -sprite.Pivot.X * size.X, bottom = -sprite.Pivot.Y * size.Y;
        float right = left + size.X, top = bottom + size.Y;
        // Row vectors multiply from the left, so local to world comes first, then world to target.
        var toTarget = RenderMath.PlaneMatrix(Placement) * list.WorldToTarget;

        var r = sprite.Rect;
        float tw = texture.Width > 0 ? texture.Width : 1, th = texture.Height > 0 ? texture.Height : 1;
        // Divided by the size of the texture actually drawn, which need not be the sprite's own;
        // v0 is the upper edge, as v counts from the top row.
        float u0 = r.X / tw, u1 = r.XMax / tw, v0 = r.Y / th, v1 = r.YMax / th;
        // A flip swaps texture coordinates only, so the picture mirrors inside the same quad and
        // an off-centre pivot does not move it.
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
        // Corners run top left, top right, bottom right, bottom left, and the coordinates must
        // follow the same order.
        DrawList.WriteQuad(entry.Vertices,
            Vector2.Transform(new Vector2(left, top), toTarget),
            Vector2.Transform(new Vector2(right, top), toTarget),
            Vector2.Transform(new Vector2(right, bottom), toTarget),
            Vector2.Transform(new Vector2(left, bottom), toTarget),
            RenderMath.Tile(u0, v0, scale, offset),
            RenderMath.Tile(u1, v0, scale, offset),
            RenderMath.Tile(u1, v1, scale, offset),
            RenderMath.Tile(u0, v1, scale, offset),
            (Color * DrawState.Tint(Material, overrides)).ToRgba32());
        entry.Command = command;
        return true;
    }
}
