using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.UI;

namespace Zantor.Platform.Particles;

/// <summary>
/// Draws the particles of the emitter on its object as squares facing the camera, with the
/// material's main texture (plain white without one) tiled by its scale and offset, tinted by its
/// colour, the renderer's colour and each particle's. Sorted by its sorting order like any renderer.
/// <para>Placed under a UI rectangle mask it joins that mask (<see cref="IClippable"/>), found again when the
/// UI's hierarchy changes, and the mask clips it through <see cref="SetClipRect(RectF?)"/>: the clip values of
/// its material overrides, which the draw state turns into the command's scissor.</para>
/// </summary>
public sealed class ParticleRenderer : Renderer, IClippable
{
    private ParticleEmitter? m_Emitter;
    private MaterialPropertyBlock? m_ClipBlock;
    private RectMask? m_Mask;
    private int m_MaskVersion = -1;

    public Color Color { get; set; } = Color.White;

    /// <summary>The emitter it draws: the one on its object unless another is given.</summary>
    public ParticleEmitter? Emitter
    {
        get => m_Emitter is { IsDestroyed: false } ? m_Emitter : m_Emitter = GetComponent<ParticleEmitter>();
        set => m_Emitter = value;
    }

    /// <summary>Clips the particles to a rectangle in world units (x min, y min, x max, y max); null stops
    /// clipping. A rectangle without area hides them.</summary>
    public void SetClipRect(RectF? worldRect)
    {
        m_ClipBlock ??= new MaterialPropertyBlock();
        GetPropertyBlock(m_ClipBlock);
        if (worldRect is { } r)
        {
            m_ClipBlock.SetVector(ShaderProperty.ClipRect, new Vector4(r.X, r.Y, r.XMax, r.YMax));
            m_ClipBlock.SetFloat(ShaderProperty.UseClipRect, 1f);
        }
        else
        {
            m_ClipBlock.SetFloat(ShaderProperty.UseClipRect, 0f);
        }

        SetPropertyBlock(m_ClipBlock);
    }

    /// <summary>The rectangle mask it joined, or null.</summary>
    public RectMask? Mask => m_Mask;

    void IClippable.SetClipRect(RectF worldRect, bool valid) => SetClipRect(valid ? worldRect : default);

    void IClippable.ClearClip()
    {
        m_Mask = null;
        SetClipRect(null);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        m_MaskVersion = -1;
        FindMask();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        LeaveMask();
    }

    protected override void OnTransformParentChanged() => m_MaskVersion = -1;

    /// <summary>Joins the mask now enclosing it when the UI's hierarchy changed since it last looked; a new
    /// mask clips it at once, so the first frame under it is already cut.</summary>
    private void FindMask()
    {
        var registry = UIRebuildRegistry.For(World);
        if (m_MaskVersion == registry.HierarchyVersion)
        {
            return;
        }

        m_MaskVersion = registry.HierarchyVersion;
        var mask = RectMask.Enclosing(Transform);
        if (ReferenceEquals(mask, m_Mask))
        {
            return;
        }

        LeaveMask();
        if (mask != null)
        {
            m_Mask = mask;
            mask.AddClippable(this);
            SetClipRect(mask.TryGetWorldClip(out var clip) ? clip : default);
        }
    }

    private void LeaveMask()
    {
        if (m_Mask != null)
        {
            m_Mask.RemoveClippable(this);
            m_Mask = null;
            SetClipRect(null);
        }
    }

    public override void Emit(DrawList list, RenderSystem system)
    {
        FindMask();
        var emitter = Emitter;
        if (emitter == null || emitter.ParticleCount == 0)
        {
            return;
        }

        if (!PrepareMaterialCommand(list, system, emitter.Transform.Position.Z, out var command))
        {
            return;
        }

        var overrides = Overrides;
        bool local = emitter.SimulationSpace == SimulationSpace.Local;
        var m = !local ? Matrix4x4.Identity
            : emitter.ScaleWithHierarchy ? emitter.Transform.LocalToWorld : ParticleEmitter.Unscaled(emitter.Transform);
        float sizeScale = local && emitter.ScaleWithHierarchy ? MathF.Abs(emitter.Transform.LossyScale.X) : 1f;
        var w = list.WorldToTarget;
        // Particle space straight to target pixels: the particle-to-world rows followed by the camera's map.
        float xx = m.M11 * w.M11 + m.M12 * w.M21, xy = m.M11 * w.M12 + m.M12 * w.M22;
        float yx = m.M21 * w.M11 + m.M22 * w.M21, yy = m.M21 * w.M12 + m.M22 * w.M22;
        float zx = m.M31 * w.M11 + m.M32 * w.M21, zy = m.M31 * w.M12 + m.M32 * w.M22;
        float ox = m.M41 * w.M11 + m.M42 * w.M21 + w.M31, oy = m.M41 * w.M12 + m.M42 * w.M22 + w.M32;
        var right = new Vector2(w.M11, w.M12) * (0.5f * sizeScale);
        var up = new Vector2(w.M21, w.M22) * (0.5f * sizeScale);

        var scale = Material?.MainTextureScale ?? Vector2.One;
        var offset = Material?.MainTextureOffset ?? Vector2.Zero;
        var uvTopLeft = RenderMath.Tile(0f, 0f, scale, offset);
        var uvTopRight = RenderMath.Tile(1f, 0f, scale, offset);
        var uvBottomRight = RenderMath.Tile(1f, 1f, scale, offset);
        var uvBottomLeft = RenderMath.Tile(0f, 1f, scale, offset);

        var tint = Color * DrawState.Tint(Material, overrides);
        bool plain = tint == Color.White;
        bool colorOverLife = emitter.UseColorOverLifetime;
        var birthColor = emitter.ColorAtBirth * tint;
        var deathColor = emitter.ColorAtDeath * tint;
        bool sizeOverLife = emitter.UseSizeOverLifetime;
        float birthSize = emitter.SizeAtBirth, deathSize = emitter.SizeAtDeath;

        var particles = emitter.Particles;
        int first = list.VertexCount;
        var output = list.AllocateVertices(particles.Length * 6);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float life = p.Age / p.Lifetime;
            var c = new Vector2(p.Position.X * xx + p.Position.Y * yx + p.Position.Z * zx + ox,
                p.Position.X * xy + p.Position.Y * yy + p.Position.Z * zy + oy);
            float size = sizeOverLife ? p.Size * (birthSize + (deathSize - birthSize) * life) : p.Size;
            var r = right * size;
            var u = up * size;
            uint color = colorOverLife ? (Color.FromRgba32(p.Color) * Color.Lerp(birthColor, deathColor, life)).ToRgba32()
                : plain ? p.Color : (Color.FromRgba32(p.Color) * tint).ToRgba32();

            var topLeft = new DrawVertex(c - r + u, uvTopLeft, color);
            var bottomRight = new DrawVertex(c + r - u, uvBottomRight, color);
            int k = i * 6;
            output[k] = topLeft;
            output[k + 1] = new DrawVertex(c + r + u, uvTopRight, color);
            output[k + 2] = bottomRight;
            output[k + 3] = bottomRight;
            output[k + 4] = new DrawVertex(c - r - u, uvBottomLeft, color);
            output[k + 5] = topLeft;
        }

        list.AddCommand(ref command, first);
    }
}
