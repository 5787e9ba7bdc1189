/*
 * Rasterises draw lists on the CPU into one screen buffer and one buffer per render texture. Draw
 * picks the buffer, clears the viewport, then walks the commands in list order; DrawTriangle tests
 * each pixel centre, samples the texture, applies the stencil and blends the shaded colour. There
 * is no depth buffer, so what covers what depends on the order of the list alone. Buffers outlive
 * a call: a later command can sample a render texture drawn earlier, and Read copies pixels out,
 * until Forget drops the texture's buffer.
 */
using System.Numerics;

namespace Zantor.Platform.Rendering.Headless;

/// <summary>
/// Draws draw lists into managed RGBA buffers: the reference picture of what a GPU backend must
/// show, and the pixels behind headless read-backs. Pixel centres sit at half-integers; triangle
/// edges follow the top-left rule so neighbouring triangles never cover a pixel twice.
/// </summary>
public sealed class SoftwareRasterizer
{
    /// <summary>
    /// Keyed by texture id. An entry appears when a list first draws into the texture and stays
    /// until Forget.
    /// </summary>
    private readonly Dictionary<int, PixelBuffer> m_Targets = new();
    private readonly PixelBuffer m_Screen = new();

    public sealed class PixelBuffer
    {
        public int Width { get; private set; }

        public int Height { get; private set; }

        /// <summary>RGBA, rows from the top.</summary>
        public byte[] Pixels { get; private set; } = Array.Empty<byte>();

        public byte[] Stencil { get; private set; } = Array.Empty<byte>();

        /// <summary>
        /// An unchanged size keeps pixels and stencil. A changed one replaces both arrays with
        /// zeroed ones, so the old picture is lost and arrays fetched earlier no longer belong to
        /// the buffer.
        /// </summary>
        public void EnsureSize(int width, int height)
        {
            if (width != Width || height != Height)
            {
                Width = width;
                Height = height;
                Pixels = new byte[width * height * 4];
                Stencil = new byte[width * height];
            }
        }
    }

    public PixelBuffer Screen => m_Screen;

    /// <summary>
    /// Null stands for the screen as a target; a null result means that nothing has been drawn into
    /// that texture yet.
    /// </summary>
    public PixelBuffer? Find(RenderTexture? target) =>
        target == null ? m_Screen : m_Targets.TryGetValue(target.Id, out var b) ? b : null;

    public void Forget(Texture texture) => m_Targets.Remove(texture.Id);

    /// <summary>
    /// Only sizes the screen. Its pixels stay from the last frame until a list clears or covers
    /// them.
    /// </summary>
    public void BeginScreen(int width, int height) => m_Screen.EnsureSize(width, height);

    public void Draw(DrawList list)
    {
        var buffer = BufferFor(list.Target, list.TargetWidth, list.TargetHeight);
        var vp = list.Viewport;
        // Bounds are half-open and cut to the buffer here. Later clipping only narrows them, which
        // is what keeps every pixel index of the loops below within the arrays.
        int vx0 = Math.Max(0, (int)MathF.Round(vp.X)), vy0 = Math.Max(0, (int)MathF.Round(vp.Y));
        int vx1 = Math.Min(buffer.Width, (int)MathF.Round(vp.XMax)), vy1 = Math.Min(buffer.Height, (int)MathF.Round(vp.YMax));
        // Both clearing modes reset the stencil, but only SolidColor writes the background. Pixels
        // outside the viewport are left alone, so cameras can share a target.
        if (list.ClearFlags != ClearFlags.Nothing)
        {
            uint bg = list.Background.ToRgba32();
            for (int y = vy0; y < vy1; y++)
            {
                for (int x = vx0; x < vx1; x++)
                {
                    if (list.ClearFlags == ClearFlags.SolidColor)
                    {
                        WritePixel(buffer.Pixels, (y * buffer.Width + x) * 4, bg);
                    }

                    buffer.Stencil[y * buffer.Width + x] = 0;
                }
            }
        }

        var vertices = list.Vertices;
        for (int c = 0; c < list.CommandCount; c++)
        {
            ref readonly var cmd = ref list[c];
            int x0 = vx0, y0 = vy0, x1 = vx1, y1 = vy1;
            if (cmd.HasClip)
            {
                x0 = Math.Max(x0, (int)MathF.Round(cmd.Clip.X));
                y0 = Math.Max(y0, (int)MathF.Round(cmd.Clip.Y));
                x1 = Math.Min(x1, (int)MathF.Round(cmd.Clip.XMax));
                y1 = Math.Min(y1, (int)MathF.Round(cmd.Clip.YMax));
            }

            // Built per command, after the target's buffer has its size, so that a render
            // texture's current pixel array is the one sampled.
            var sampler = new Sampler(cmd.Texture, this);
            for (int v = cmd.FirstVertex; v + 2 < cmd.FirstVertex + cmd.VertexCount; v += 3)
            {
                DrawTriangle(buffer, in cmd, ref sampler, vertices[v], vertices[v + 1], vertices[v + 2], x0, y0, x1, y1);
            }
        }
    }

    public bool Read(RenderTexture? source, int x, int y, int width, int height, ImageTexture destination)
    {
        var buffer = Find(source);
        // Fails before anything is written when the target was never drawn or the rectangle runs
        // past the right or bottom edge.
        if (buffer == null || x + width > buffer.Width || y + height > buffer.Height)
        {
            return false;
        }

        int bpp = destination.BytesPerPixel;
        for (int row = 0; row < height; row++)
        {
            for (int col = 0; col < width; col++)
            {
                int s = ((y + row) * buffer.Width + x + col) * 4;
                // Destination rows are packed at the width that was asked for, not at the
                // destination's own width, so the two should match.
                int d = (row * width + col) * bpp;
                // Copies the first bpp channels of RGBA; with 3 bytes per pixel alpha is dropped.
                for (int k = 0; k < bpp; k++)
                {
                    destination.Pixels[d + k] = buffer.Pixels[s + k];
                }
            }
        }

        return true;
    }

    private PixelBuffer BufferFor(RenderTexture? target, int width, int height)
    {
        if (target == null)
        {
            m_Screen.EnsureSize(width, height);
            return m_Screen;
        }

        if (!m_Targets.TryGetValue(target.Id, out var b))
        {
            b = new PixelBuffer();
            m_Targets[target.Id] = b;
        }

        b.EnsureSize(width, height);
        return b;
    }

    private static void DrawTriangle(PixelBuffer buffer, in DrawCommand cmd, ref Sampler sampler,
        DrawVertex a, DrawVertex b, DrawVertex c, int clipX0, int clipY0, int clipX1, int clipY1)
    {
        // Twice the signed area; its sign tells the winding. Slivers near zero are skipped, since
        // the weights are divided by it below.
        float area = Edge(a.Position, b.Position, c.Position);
        if (MathF.Abs(area) < 1e-8f)
        {
            return;
        }

        // Swapping two corners makes the winding uniform, so that inside means positive for all
        // three edges. Corners are passed by value, so the list's vertices are untouched.
        if (area < 0)
        {
            (b, c) = (c, b);
            area = -area;
        }

        float minX = MathF.Min(a.Position.X, MathF.Min(b.Position.X, c.Position.X));
        float maxX = MathF.Max(a.Position.X, MathF.Max(b.Position.X, c.Position.X));
        float minY = MathF.Min(a.Position.Y, MathF.Min(b.Position.Y, c.Position.Y));
        float maxY = MathF.Max(a.Position.Y, MathF.Max(b.Position.Y, c.Position.Y));
        // Floor and ceiling give a half-open box: x from 2.3 to 4.6 visits pixels 2, 3 and 4,
        // whose centres are 2.5, 3.5 and 4.5.
        int x0 = Math.Max(clipX0, (int)MathF.Floor(minX)), x1 = Math.Min(clipX1, (int)MathF.Ceiling(maxX));
        int y0 = Math.Max(clipY0, (int)MathF.Floor(minY)), y1 = Math.Min(clipY1, (int)MathF.Ceiling(maxY));
        var ca = Color.FromRgba32(a.Color);
        var cb = Color.FromRgba32(b.Color);
        var cc = Color.FromRgba32(c.Color);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Each value belongs to the corner opposite its edge: w0 is the full area at a and
                // 0 along b to c.
                float w0 = Edge(b.Position, c.Position, p), w1 = Edge(c.Position, a.Position, p), w2 = Edge(a.Position, b.Position, p);
                if (!Inside(w0, b.Position, c.Position) || !Inside(w1, c.Position, a.Position) || !Inside(w2, a.Position, b.Position))
                {
                    continue;
                }

                // Turns the edge values into weights that sum to 1. It comes after the edge tests,
                // which need only the sign.
                w0 /= area;
                w1 /= area;
                w2 /= area;
                var uv = a.UV * w0 + b.UV * w1 + c.UV * w2;
                var vertexColor = new Color(
                    ca.R * w0 + cb.R * w1 + cc.R * w2, ca.G * w0 + cb.G * w1 + cc.G * w2,
                    ca.B * w0 + cb.B * w1 + cc.B * w2, ca.A * w0 + cb.A * w1 + cc.A * w2);
                var texel = sampler.Sample(uv);
                int si = y * buffer.Width + x;
                if (cmd.Stencil == StencilMode.WriteMask)
                {
                    // Nearly transparent pixels do not mark, so a mask follows its texture's shape
                    // and not its quad. With reference 2 only pixels holding 1 are raised, which
                    // confines an inner mask to the outer one.
                    if (texel.A * vertexColor.A > 0.001f && buffer.Stencil[si] == cmd.StencilRef - 1)
                    {
                        buffer.Stencil[si] = (byte)cmd.StencilRef;
                    }

                    continue;
                }

                if (cmd.Stencil == StencilMode.EraseMask)
                {
                    // Uses the same alpha threshold as the write, so drawing the same triangles
                    // again undoes just the pixels they raised.
                    if (texel.A * vertexColor.A > 0.001f && buffer.Stencil[si] == cmd.StencilRef)
                    {
                        buffer.Stencil[si] = (byte)(cmd.StencilRef - 1);
                    }

                    continue;
                }

                if (cmd.Stencil == StencilMode.TestMask && buffer.Stencil[si] != cmd.StencilRef)
                {
                    continue;
                }

                // Texture and vertex colour are multiplied before the program runs, so Gray and
                // Flash act on the tinted result.
                Blend(buffer.Pixels, si * 4, Shade(in cmd, texel * vertexColor));
            }
        }
    }

    /// <summary>The pixel programs, as the GPU backend's shaders compute them.</summary>
    public static Color Shade(in DrawCommand cmd, Color c)
    {
        switch (cmd.Program)
        {
            case ShaderProgram.Gray:
                // The weights sum to 1, so white stays white and brightness is kept within range.
                float l = c.R * 0.299f + c.G * 0.587f + c.B * 0.114f;
                return new Color(l, l, l, c.A);
            case ShaderProgram.Flash:
                float t = cmd.FillPhase;
                // A phase of 0 keeps the colour and 1 gives the fill colour; alpha stays, so the
                // silhouette is unchanged.
                return new Color(c.R + (cmd.FillColor.R - c.R) * t, c.G + (cmd.FillColor.G - c.G) * t, c.B + (cmd.FillColor.B - c.B) * t, c.A);
            case ShaderProgram.Opaque:
                // With alpha 1 the blend that follows replaces the destination fully.
                return c.WithAlpha(1f);
            default:
                return c;
        }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    // Top-left rule (y down, clockwise on screen after the swap above): a pixel exactly on an edge
    // belongs to the triangle only for top or left edges.
    private static bool Inside(float w, Vector2 from, Vector2 to)
    {
        if (w > 0)
        {
            return true;
        }

        if (w < 0)
        {
            return false;
        }

        // A centre exactly on the edge. Neighbours of the same winding walk a shared edge in
        // opposite directions, and just one of d and -d passes this test, so one of them takes the
        // pixel.
        var d = to - from;
        return (d.Y == 0 && d.X < 0) || d.Y > 0;
    }

    private static void Blend(byte[] pixels, int i, Color src)
    {
        // Clamped so that neither blend weight can go negative. Half-transparent white over opaque
        // black gives 128 in each colour channel and leaves alpha at 255.
        float a = Math.Clamp(src.A, 0f, 1f);
        var dst = Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        var o = new Color(src.R * a + dst.R * (1 - a), src.G * a + dst.G * (1 - a), src.B * a + dst.B * (1 - a), a + dst.A * (1 - a));
        WritePixel(pixels, i, o.ToRgba32());
    }

    private static void WritePixel(byte[] pixels, int i, uint rgba)
    {
        pixels[i] = (byte)rgba;
        pixels[i + 1] = (byte)(rgba >> 8);
        pixels[i + 2] = (byte)(rgba >> 16);
        pixels[i + 3] = (byte)(rgba >> 24);
    }

    private struct Sampler
    {
        private readonly byte[]? m_Pixels;
        private readonly int m_Bpp, m_Width, m_Height;
        private readonly bool m_Bilinear, m_Repeat;

        public Sampler(Texture texture, SoftwareRasterizer owner)
        {
            m_Bilinear = texture.Filter == FilterMode.Bilinear;
            m_Repeat = texture.Wrap == WrapMode.Repeat;
            m_Width = texture.Width;
            m_Height = texture.Height;
            switch (texture)
            {
                case ImageTexture { HasPixels: true } image:
                    m_Pixels = image.Pixels;
                    m_Bpp = image.BytesPerPixel;
                    break;
                // A render texture that has no buffer yet falls to the default case and samples as
                // white.
                case RenderTexture rt when owner.Find(rt) is { } buffer:
                    m_Pixels = buffer.Pixels;
                    m_Bpp = 4;
                    break;
                default:
                    m_Pixels = null;
                    m_Bpp = 4;
                    break;
            }
        }

        public Color Sample(Vector2 uv)
        {
            // White is neutral in the multiplication, so without pixels the triangle shows its
            // vertex colours alone.
            if (m_Pixels == null || m_Width == 0 || m_Height == 0)
            {
                return Color.White;
            }

            // Shifts by half a texel so that whole numbers fall on texel centres. At width 4, u =
            // 0.5 gives 1.5: bilinear mixes texels 1 and 2 evenly, while the nearest lookup adds
            // the half back and takes 2.
            float fx = uv.X * m_Width - 0.5f, fy = uv.Y * m_Height - 0.5f;
            if (!m_Bilinear)
            {
                return Texel((int)MathF.Floor(fx + 0.5f), (int)MathF.Floor(fy + 0.5f));
            }

            int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
            float tx = fx - ix, ty = fy - iy;
            var top = Color.Lerp(Texel(ix, iy), Texel(ix + 1, iy), tx);
            var bottom = Color.Lerp(Texel(ix, iy + 1), Texel(ix + 1, iy + 1), tx);
            return Color.Lerp(top, bottom, ty);
        }

        private Color Texel(int x, int y)
        {
            if (m_Repeat)
            {
                // The remainder of a negative number is negative in C#, hence the second step: -1
                // at width 4 gives -1, then 3. Bilinear lookups reach -1 at the left edge.
                x = ((x % m_Width) + m_Width) % m_Width;
                y = ((y % m_Height) + m_Height) % m_Height;
            }
            else
            {
                x = Math.Clamp(x, 0, m_Width - 1);
                y = Math.Clamp(y, 0, m_Height - 1);
            }

            int i = (y * m_Width + x) * m_Bpp;
            // Formats without a fourth byte read as opaque.
            return Color.FromBytes(m_Pixels![i], m_Pixels[i + 1], m_Pixels[i + 2], m_Bpp == 4 ? m_Pixels[i + 3] : (byte)255);
        }
    }
}
