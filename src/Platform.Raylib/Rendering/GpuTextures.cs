/*
 * Maps the engine's textures to GPU objects, made when first asked for and kept until Release or
 * Dispose. Resolve gives what to sample: an uploaded image, a render texture's colour texture, or
 * a shared white pixel when there is nothing to show. Drawing into a render texture goes
 * DrawTarget, draw, FinishDrawing, and the last step is what brings multisampled pixels into the
 * texture that Resolve returns. Target and UnloadTarget keep the target, sampling, stencil and
 * multisample tables in step under one id. Everything here calls GL, so it needs the thread that
 * owns the context.
 */
using Raylib_cs;
using Zantor.Platform.Rendering;
using GpuFormat = Raylib_cs.PixelFormat;
using RlTexture = Raylib_cs.Texture2D;

namespace Zantor.Platform.Raylib.Rendering;

/// <summary>
/// GPU copies of textures, keyed by texture id: image textures are uploaded on first use and again
/// when their version moves; render textures get a frame buffer of their size.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly Dictionary<int, Uploaded> m_Images = new();
    private readonly Dictionary<int, RenderTexture2D> m_Targets = new();
    /// <summary>
    /// The filter and wrap last set on each target, so they are sent to the GL again only when they
    /// change. Has an entry for each id in m_Targets.
    /// </summary>
    private readonly Dictionary<int, (FilterMode Filter, WrapMode Wrap)> m_TargetSampling = new();
    /// <summary>
    /// Renderbuffer ids from AttachDepthStencil; 0 where the GL could not make one.
    /// </summary>
    private readonly Dictionary<int, uint> m_Stencils = new();
    /// <summary>
    /// An entry may be the default value with frame buffer 0, when multisampling was asked for but
    /// not possible. Readers must therefore test the frame buffer, not just the key.
    /// </summary>
    private readonly Dictionary<int, GlFramebuffers.Multisampled> m_Multisampled = new();
    private RlTexture m_White;

    /// <summary>
    /// A value type: changing a copy has no effect on the table until it is stored back in
    /// m_Images.
    /// </summary>
    private struct Uploaded
    {
        public RlTexture Texture;
        public int Version;
        public FilterMode Filter;
        public WrapMode Wrap;
    }

    /// <summary>
    /// Counts image uploads, both new textures and updates in place. The white pixel and render
    /// targets are not counted.
    /// </summary>
    public int UploadCount { get; private set; }

    public unsafe RlTexture White
    {
        get
        {
            // Made on first use, because a GL context has to exist by then; id 0 marks it as not
            // made yet.
            if (m_White.Id == 0)
            {
                uint white = 0xFFFFFFFF;
                m_White = new RlTexture { Id = Rlgl.LoadTexture(&white, 1, 1, GpuFormat.UncompressedR8G8B8A8, 1), Width = 1, Height = 1, Mipmaps = 1, Format = GpuFormat.UncompressedR8G8B8A8 };
            }

            return m_White;
        }
    }

    /// <summary>The GPU texture to sample for <paramref name="texture"/>.</summary>
    public RlTexture Resolve(Texture texture)
    {
        switch (texture)
        {
            case ImageTexture image:
                return Upload(image);
            // An empty render texture has no frame buffer to make; it samples white, as in the reference.
            case RenderTexture rt when rt.Width > 0 && rt.Height > 0:
                return Target(rt).Texture;
            // A null texture ends up here as well.
            default:
                return White;
        }
    }

    /// <summary>
    /// Returns the texture's own single-sampled target, making it if missing or if the size has
    /// changed. The size must be above zero; Resolve checks that before calling.
    /// </summary>
    public RenderTexture2D Target(RenderTexture rt)
    {
        if (m_Targets.TryGetValue(rt.Id, out var t) && t.Texture.Width == rt.Width && t.Texture.Height == rt.Height)
        {
            // Filter and wrap may change after the frame buffer was made (a pooled texture changes hands).
            if (m_TargetSampling[rt.Id] != (rt.Filter, rt.Wrap))
            {
                Apply(t.Texture, rt.Filter, rt.Wrap);
                m_TargetSampling[rt.Id] = (rt.Filter, rt.Wrap);
            }

            return t;
        }

        // A failed lookup leaves t at its default with id 0, so a non-zero id means a target of
        // another size, say 256 x 256 where 512 x 256 is wanted. It and its side buffers go before
        // the new ones take over the id; the old pixels are lost.
        if (t.Id != 0)
        {
            UnloadTarget(rt.Id, t);
        }

        t = Raylib_cs.Raylib.LoadRenderTexture(rt.Width, rt.Height);
        Apply(t.Texture, rt.Filter, rt.Wrap);
        m_Targets[rt.Id] = t;
        m_TargetSampling[rt.Id] = (rt.Filter, rt.Wrap);
        m_Stencils[rt.Id] = GlFramebuffers.AttachDepthStencil(t.Id, rt.Width, rt.Height);
        // Entries exist only for textures that asked for more than one sample; the others draw
        // straight into their own frame buffer.
        if (rt.AntiAliasing > 1)
        {
            m_Multisampled[rt.Id] = GlFramebuffers.CreateMultisampled(rt.Width, rt.Height, rt.AntiAliasing);
        }

        return t;
    }

    /// <summary>What a camera draws into: the multisampled buffer of an anti-aliased texture, else the texture's own.</summary>
    public RenderTexture2D DrawTarget(RenderTexture rt)
    {
        var t = Target(rt);
        if (m_Multisampled.TryGetValue(rt.Id, out var m) && m.Framebuffer != 0)
        {
            // t is a copy of the stored struct, so the table keeps the texture's own frame buffer,
            // which FinishDrawing needs as the destination. The size still comes from the texture,
            // and both buffers share it.
            t.Id = m.Framebuffer;
        }

        return t;
    }

    /// <summary>Call after drawing into <see cref="DrawTarget"/>: the samples become the texture's pixels.</summary>
    public void FinishDrawing(RenderTexture rt)
    {
        // Does nothing for a texture without a multisampled buffer, whose pixels were drawn in
        // place.
        if (m_Multisampled.TryGetValue(rt.Id, out var m) && m.Framebuffer != 0 && m_Targets.TryGetValue(rt.Id, out var t))
        {
            GlFramebuffers.Resolve(m, t.Id, rt.Width, rt.Height);
        }
    }

    /// <summary>
    /// Looks only at what exists and creates nothing, so a texture that was never drawn reports 1.
    /// </summary>
    public int SamplesOf(RenderTexture rt) => m_Multisampled.TryGetValue(rt.Id, out var m) && m.Framebuffer != 0 ? m.Samples : 1;

    /// <summary>
    /// Unlike Target this never makes a frame buffer: false means there are no pixels on the GPU to
    /// read.
    /// </summary>
    public bool TryGetTarget(RenderTexture rt, out RenderTexture2D target) => m_Targets.TryGetValue(rt.Id, out target);

    /// <summary>
    /// Tries both tables, since the id alone does not tell which kind of texture it was. Unknown
    /// ids are ignored, and a released texture that is used again is simply made anew.
    /// </summary>
    public void Release(Texture texture)
    {
        if (m_Images.Remove(texture.Id, out var u))
        {
            Raylib_cs.Raylib.UnloadTexture(u.Texture);
        }

        if (m_Targets.Remove(texture.Id, out var t))
        {
            UnloadTarget(texture.Id, t);
        }
    }

    public void Dispose()
    {
        foreach (var u in m_Images.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(u.Texture);
        }

        foreach (var (id, t) in m_Targets)
        {
            // UnloadTarget changes the side tables but not m_Targets, which must not change while
            // it is being enumerated.
            UnloadTarget(id, t);
        }

        if (m_White.Id != 0)
        {
            Raylib_cs.Raylib.UnloadTexture(m_White);
        }

        m_Images.Clear();
        m_Targets.Clear();
    }

    /// <summary>
    /// Frees a target with its depth-stencil and multisampled buffers and clears their entries. The
    /// entry in m_Targets is left to the caller, to remove or overwrite.
    /// </summary>
    private void UnloadTarget(int id, RenderTexture2D target)
    {
        Raylib_cs.Raylib.UnloadRenderTexture(target);
        m_TargetSampling.Remove(id);
        if (m_Stencils.Remove(id, out uint stencil))
        {
            GlFramebuffers.DeleteRenderbuffer(stencil);
        }

        if (m_Multisampled.Remove(id, out var m))
        {
            GlFramebuffers.Delete(m);
        }
    }

    /// <summary>
    /// Three outcomes for an image with pixels: same version, no upload; new version at the same
    /// size, the pixels are replaced in the existing texture; otherwise a new texture is made.
    /// </summary>
    private unsafe RlTexture Upload(ImageTexture image)
    {
        if (image.Width == 0 || image.Height == 0 || !image.HasPixels)
        {
            return White;
        }

        var format = image.Format == Zantor.Platform.Rendering.TextureFormat.Rgba32 ? GpuFormat.UncompressedR8G8B8A8 : GpuFormat.UncompressedR8G8B8;
        if (m_Images.TryGetValue(image.Id, out var u))
        {
            // Pixels are compared by version alone, so a change to them is noticed only once the
            // version moves. Filter and wrap are still checked in Apply.
            if (u.Version == image.Version)
            {
                return Apply(u, image);
            }

            if (u.Texture.Width == image.Width && u.Texture.Height == image.Height)
            {
                fixed (byte* p = image.Pixels)
                {
                    Rlgl.UpdateTexture(u.Texture.Id, 0, 0, image.Width, image.Height, format, p);
                }

                u.Version = image.Version;
                UploadCount++;
                m_Images[image.Id] = u;
                return Apply(u, image);
            }

            // GPU storage has a fixed size, so a resized image needs a new texture; the entry is
            // overwritten below.
            Raylib_cs.Raylib.UnloadTexture(u.Texture);
        }

        uint id;
        fixed (byte* p = image.Pixels)
        {
            id = Rlgl.LoadTexture(p, image.Width, image.Height, format, 1);
        }

        UploadCount++;
        // No real filter equals -1, so Apply sees a difference and sets filter and wrap on the new
        // texture, even where the image uses the enum's zero values.
        u = new Uploaded
        {
            Texture = new RlTexture { Id = id, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = format },
            Version = image.Version,
            Filter = (FilterMode)(-1),
        };
        m_Images[image.Id] = u;
        return Apply(u, image);
    }

    /// <summary>
    /// Sends filter and wrap to the GL when they differ from the last ones sent, and stores the
    /// changed copy back so that the next call can skip it.
    /// </summary>
    private RlTexture Apply(Uploaded u, ImageTexture image)
    {
        if (u.Filter != image.Filter || u.Wrap != image.Wrap)
        {
            Apply(u.Texture, image.Filter, image.Wrap);
            u.Filter = image.Filter;
            u.Wrap = image.Wrap;
            m_Images[image.Id] = u;
        }

        return u.Texture;
    }

    /// <summary>
    /// Every filter other than Point becomes bilinear, and every wrap other than Repeat becomes
    /// clamp.
    /// </summary>
    private static void Apply(RlTexture t, FilterMode filter, WrapMode wrap)
    {
        Raylib_cs.Raylib.SetTextureFilter(t, filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(t, wrap == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }
}
