using System.Numerics;
using Raylib_cs;
using Zantor.Platform.Rendering;
using GpuFormat = Raylib_cs.PixelFormat;
using RlColor = Raylib_cs.Color;

namespace Zantor.Platform.Raylib.Rendering;

/// <summary>
/// Draws draw lists on the GPU through the window's immediate-mode batcher: textured, coloured
/// triangles, one state change per change of texture, program, scissor or stencil. Must be used
/// on the window's thread, between the window's begin and end of drawing.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IDisposable
{
    // Vertices per batch flush check; well under the batcher's buffer so a command never splits a triangle.
    private const int ChunkVertices = 3 * 1024;

    private readonly GpuTextures m_Textures = new();
    private ShaderPrograms? m_Programs;
    private int m_ScreenWidth, m_ScreenHeight;
    private bool m_InTextureMode;

    // The state the batcher currently draws with.
    private ShaderProgram m_Program;
    private float m_FillPhase;
    private Zantor.Platform.Rendering.Color m_FillColor;
    private RectF m_Scissor;
    private bool m_ScissorOn;
    private StencilMode m_Stencil;
    private int m_StencilRef;
    private int m_TargetHeight;

    // The texture of the batcher's open draw and the colour it gives the next vertex.
    private uint m_DrawnTexture;
    private uint m_Color;

    /// <summary>Textures uploaded so far (first uploads and re-uploads after changes).</summary>
    public int UploadCount => m_Textures.UploadCount;

    /// <summary>Samples per pixel the GPU gave a render texture (1 until it was first drawn, or without multisampling).</summary>
    public int SamplesOf(RenderTexture texture) => m_Textures.SamplesOf(texture);

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        m_ScreenWidth = screenWidth;
        m_ScreenHeight = screenHeight;
        m_Programs ??= new ShaderPrograms();
    }

    public void Draw(DrawList list)
    {
        m_Programs ??= new ShaderPrograms();
        BeginTarget(list);
        ResetState();
        Clear(list);

        // A run of commands with one texture and one state goes to the batcher as one draw; quads
        // (the two triangles of every sprite and glyph) go as four vertices that the batcher indexes.
        var vertices = list.Vertices;
        Texture? lastTexture = null;
        uint textureId = 0;
        DrawMode mode = DrawMode.Triangles;
        bool open = false;
        int room = 0;
        for (int c = 0; c < list.CommandCount; c++)
        {
            ref readonly var cmd = ref list[c];
            if (!ReferenceEquals(cmd.Texture, lastTexture))
            {
                lastTexture = cmd.Texture;
                textureId = m_Textures.Resolve(cmd.Texture).Id;
            }

            if (StateChanges(in cmd, list))
            {
                if (open)
                {
                    Rlgl.End();
                    open = false;
                }

                SetState(in cmd, list);
            }

            bool flipV = cmd.Texture is RenderTexture;
            var run = vertices.Slice(cmd.FirstVertex, cmd.VertexCount);
            var commandMode = AreQuads(run) ? DrawMode.Quads : DrawMode.Triangles;
            int step = commandMode == DrawMode.Quads ? 6 : 3;
            int sent = commandMode == DrawMode.Quads ? 4 : 3;
            for (int i = 0; i < run.Length; i += step)
            {
                if (!open || room < sent || commandMode != mode || textureId != m_DrawnTexture)
                {
                    if (open)
                    {
                        Rlgl.End();
                    }

                    if (room < sent)
                    {
                        Rlgl.CheckRenderBatchLimit(ChunkVertices);
                        room = ChunkVertices;
                    }

                    // A texture change opens a new draw that may keep a stale mode, and a mode change
                    // resets the texture: texture, mode, texture again leaves both right.
                    Rlgl.SetTexture(textureId);
                    Rlgl.Begin(commandMode);
                    Rlgl.SetTexture(textureId);
                    // The batcher keeps the current colour for the vertices that follow.
                    SetColor(run[i].Color);
                    mode = commandMode;
                    m_DrawnTexture = textureId;
                    open = true;
                }

                room -= sent;
                if (commandMode == DrawMode.Quads)
                {
                    Send(run[i], flipV);
                    Send(run[i + 1], flipV);
                    Send(run[i + 2], flipV);
                    Send(run[i + 4], flipV);
                }
                else
                {
                    Send(run[i], flipV);
                    Send(run[i + 1], flipV);
                    Send(run[i + 2], flipV);
                }
            }
        }

        if (open)
        {
            Rlgl.End();
        }

        Rlgl.DrawRenderBatchActive();
        ResetState();
        EndTarget(list);
    }

    public void EndFrame()
    {
    }

    // Six vertices per quad, in the order of DrawList.AddQuad: the third repeats as the fourth and
    // the first as the sixth.
    private static bool AreQuads(ReadOnlySpan<DrawVertex> run)
    {
        if (run.Length % 6 != 0)
        {
            return false;
        }

        for (int i = 0; i < run.Length; i += 6)
        {
            if (!Same(in run[i + 3], in run[i + 2]) || !Same(in run[i + 5], in run[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Same(in DrawVertex a, in DrawVertex b) => a.Position == b.Position && a.UV == b.UV && a.Color == b.Color;

    private void Send(in DrawVertex v, bool flipV)
    {
        if (v.Color != m_Color)
        {
            SetColor(v.Color);
        }

        RlglVertex.TexCoord2f(v.UV.X, flipV ? 1f - v.UV.Y : v.UV.Y);
        RlglVertex.Vertex2f(v.Position.X, v.Position.Y);
    }

    private void SetColor(uint color)
    {
        m_Color = color;
        RlglVertex.Color4ub((byte)color, (byte)(color >> 8), (byte)(color >> 16), (byte)(color >> 24));
    }

    public unsafe bool ReadPixels(RenderTexture? source, int x, int y, int width, int height, ImageTexture destination)
    {
        Rlgl.DrawRenderBatchActive();
        byte* pixels;
        int fullWidth, fullHeight;
        bool bottomUp;
        if (source == null)
        {
            fullWidth = m_ScreenWidth > 0 ? m_ScreenWidth : Raylib_cs.Raylib.GetScreenWidth();
            fullHeight = m_ScreenHeight > 0 ? m_ScreenHeight : Raylib_cs.Raylib.GetScreenHeight();
            pixels = Rlgl.ReadScreenPixels(fullWidth, fullHeight);
            bottomUp = false;
        }
        else
        {
            if (!m_Textures.TryGetTarget(source, out var target))
            {
                return false;
            }

            fullWidth = target.Texture.Width;
            fullHeight = target.Texture.Height;
            pixels = (byte*)Rlgl.ReadTexturePixels(target.Texture.Id, fullWidth, fullHeight, GpuFormat.UncompressedR8G8B8A8);
            bottomUp = true;
        }

        if (pixels == null)
        {
            return false;
        }

        try
        {
            int bpp = destination.BytesPerPixel;
            for (int row = 0; row < height; row++)
            {
                int srcRow = bottomUp ? fullHeight - 1 - (y + row) : y + row;
                byte* src = pixels + (srcRow * fullWidth + x) * 4;
                int d = row * width * bpp;
                for (int col = 0; col < width; col++, src += 4, d += bpp)
                {
                    destination.Pixels[d] = src[0];
                    destination.Pixels[d + 1] = src[1];
                    destination.Pixels[d + 2] = src[2];
                    if (bpp == 4)
                    {
                        destination.Pixels[d + 3] = src[3];
                    }
                }
            }
        }
        finally
        {
            Raylib_cs.Raylib.MemFree(pixels);
        }

        return true;
    }

    public void Release(Texture texture) => m_Textures.Release(texture);

    public void Dispose()
    {
        m_Textures.Dispose();
        m_Programs?.Dispose();
        m_Programs = null;
    }

    private void BeginTarget(DrawList list)
    {
        if (list.Target != null)
        {
            Raylib_cs.Raylib.BeginTextureMode(m_Textures.DrawTarget(list.Target));
            m_InTextureMode = true;
        }

        m_TargetHeight = list.TargetHeight;
        // Lists do not keep a winding (mirrored sprites turn theirs), so nothing is culled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (list.Target != null)
        {
            // Same blend as the reference rasteriser: colour by source alpha, alpha accumulates (so
            // render textures keep the coverage of what was drawn into them).
            Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        }
        else
        {
            // The screen's alpha is never read (screen reads come back opaque), and its colour is the
            // same under the plain blend, which a software GL fills markedly faster.
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
    }

    private void EndTarget(DrawList list)
    {
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        if (m_InTextureMode)
        {
            Raylib_cs.Raylib.EndTextureMode();
            m_Textures.FinishDrawing(list.Target!);
            m_InTextureMode = false;
        }
    }

    private void Clear(DrawList list)
    {
        if (list.ClearFlags == ClearFlags.Nothing)
        {
            return;
        }

        var vp = list.Viewport;
        Scissor(vp);
        if (list.ClearFlags == ClearFlags.SolidColor)
        {
            uint bg = list.Background.ToRgba32();
            Raylib_cs.Raylib.ClearBackground(new RlColor((byte)bg, (byte)(bg >> 8), (byte)(bg >> 16), (byte)(bg >> 24)));
        }

        GlStencil.StencilMask(0xFF);
        GlStencil.ClearStencil(0);
        GlStencil.Clear(GlStencil.StencilBufferBit);
        Rlgl.DisableScissorTest();
    }

    private void ResetState()
    {
        m_DrawnTexture = uint.MaxValue;
        m_Program = ShaderProgram.Default;
        m_FillPhase = float.NaN;
        m_ScissorOn = false;
        m_Stencil = StencilMode.None;
        Raylib_cs.Raylib.EndShaderMode();
        Rlgl.DisableScissorTest();
        GlStencil.Disable(GlStencil.StencilTest);
        GlStencil.ColorMask(true, true, true, true);
    }

    // Everything drawn is clipped to the camera's viewport.
    private static RectF ClipOf(in DrawCommand cmd, DrawList list) => cmd.HasClip ? cmd.Clip.Intersect(list.Viewport) : list.Viewport;

    private static bool Scissors(RectF clip, DrawList list) =>
        !(clip.X <= 0 && clip.Y <= 0 && clip.XMax >= list.TargetWidth && clip.YMax >= list.TargetHeight);

    private bool ProgramChanges(in DrawCommand cmd) => cmd.Program != m_Program ||
        (cmd.Program == ShaderProgram.Flash && (cmd.FillPhase != m_FillPhase || cmd.FillColor != m_FillColor));

    /// <summary>Whether <paramref name="cmd"/> draws with another program, scissor or stencil than the batcher has now.</summary>
    private bool StateChanges(in DrawCommand cmd, DrawList list)
    {
        var clip = ClipOf(in cmd, list);
        bool scissor = Scissors(clip, list);
        return ProgramChanges(in cmd) || scissor != m_ScissorOn || (scissor && clip != m_Scissor) ||
            cmd.Stencil != m_Stencil || cmd.StencilRef != m_StencilRef;
    }

    /// <summary>Draws what the batcher holds and switches to the state of <paramref name="cmd"/>.</summary>
    private void SetState(in DrawCommand cmd, DrawList list)
    {
        var clip = ClipOf(in cmd, list);
        bool scissor = Scissors(clip, list);
        bool programChanged = ProgramChanges(in cmd);
        Rlgl.DrawRenderBatchActive();
        m_DrawnTexture = uint.MaxValue;
        if (programChanged || cmd.Stencil != m_Stencil)
        {
            ref readonly var p = ref m_Programs![cmd.Program];
            Raylib_cs.Raylib.EndShaderMode();
            Raylib_cs.Raylib.BeginShaderMode(p.Shader);

            float clipAlpha = cmd.Stencil is StencilMode.WriteMask or StencilMode.EraseMask ? 0.001f : 0f;
            Raylib_cs.Raylib.SetShaderValue(p.Shader, p.AlphaClip, clipAlpha, ShaderUniformDataType.Float);
            if (cmd.Program == ShaderProgram.Flash)
            {
                var fc = new Vector4(cmd.FillColor.R, cmd.FillColor.G, cmd.FillColor.B, cmd.FillColor.A);
                Raylib_cs.Raylib.SetShaderValue(p.Shader, p.FillPhase, cmd.FillPhase, ShaderUniformDataType.Float);
                Raylib_cs.Raylib.SetShaderValue(p.Shader, p.FillColor, fc, ShaderUniformDataType.Vec4);
            }

            m_Program = cmd.Program;
            m_FillPhase = cmd.FillPhase;
            m_FillColor = cmd.FillColor;
        }

        if (scissor)
        {
            Scissor(clip);
        }
        else
        {
            Rlgl.DisableScissorTest();
        }

        m_ScissorOn = scissor;
        m_Scissor = clip;
        SetStencil(cmd.Stencil, cmd.StencilRef);
    }

    private void SetStencil(StencilMode mode, int reference)
    {
        m_Stencil = mode;
        m_StencilRef = reference;
        switch (mode)
        {
            case StencilMode.None:
                GlStencil.Disable(GlStencil.StencilTest);
                GlStencil.ColorMask(true, true, true, true);
                break;
            case StencilMode.WriteMask:
                GlStencil.Enable(GlStencil.StencilTest);
                GlStencil.StencilMask(0xFF);
                GlStencil.StencilFunc(GlStencil.Equal, reference - 1, 0xFF);
                GlStencil.StencilOp(GlStencil.Keep, GlStencil.Keep, GlStencil.Increment);
                GlStencil.ColorMask(false, false, false, false);
                break;
            case StencilMode.EraseMask:
                GlStencil.Enable(GlStencil.StencilTest);
                GlStencil.StencilMask(0xFF);
                GlStencil.StencilFunc(GlStencil.Equal, reference, 0xFF);
                GlStencil.StencilOp(GlStencil.Keep, GlStencil.Keep, GlStencil.Decrement);
                GlStencil.ColorMask(false, false, false, false);
                break;
            case StencilMode.TestMask:
                GlStencil.Enable(GlStencil.StencilTest);
                GlStencil.StencilMask(0);
                GlStencil.StencilFunc(GlStencil.Equal, reference, 0xFF);
                GlStencil.StencilOp(GlStencil.Keep, GlStencil.Keep, GlStencil.Keep);
                GlStencil.ColorMask(true, true, true, true);
                break;
        }
    }

    // Scissor rectangles are given top-left based; the GL counts rows from the bottom of the target,
    // in a render texture as on the screen (the texture's top row is drawn where the screen's is).
    private void Scissor(RectF r)
    {
        int x = (int)MathF.Round(r.X), w = (int)MathF.Round(r.XMax) - x;
        int top = (int)MathF.Round(r.Y), h = (int)MathF.Round(r.YMax) - top;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, m_TargetHeight - top - h, Math.Max(0, w), Math.Max(0, h));
    }
}
