using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Zantor.Platform.Raylib.Rendering;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.Hosting;
using RaylibApi = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Zantor.Bench.Rendering;

/// <summary>
/// 2,000 sprites of one atlas drawn into a 640x360 render texture on the GPU: the window backend
/// (build the camera's list, sort it, draw it) against raw DrawTexturePro calls of the same sprites.
/// Needs a display (run under xvfb-run). The target is at most 1.15 times the raw calls. Both wait for
/// the GPU to finish, so each measures its whole frame rather than how far the driver's queue had
/// drained when the call returned (which made the times spread over several modes).
/// </summary>
public class SpriteDrawingBenchmarks
{
    private const int Sprites = 2000;
    private const int Width = 640, Height = 360;
    private RaylibRenderBackend _backend = null!;
    private RenderSystem _system = null!;
    private Camera _camera = null!;
    private RenderTexture _target = null!;
    private RenderTexture2D _rawTarget;
    private Texture2D _rawAtlas;
    private (Rectangle Source, Rectangle Dest, float Rotation)[] _raw = Array.Empty<(Rectangle, Rectangle, float)>();

    [GlobalSetup]
    public void OpenWindow()
    {
        RaylibApi.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibApi.SetConfigFlags(ConfigFlags.HiddenWindow);
        RaylibApi.InitWindow(Width, Height, "bench");
        if (!RaylibApi.IsWindowReady())
        {
            throw new InvalidOperationException("no window: run the benchmark under xvfb-run");
        }

        var host = new HeadlessHost(new HostOptions { ScreenWidth = Width, ScreenHeight = Height });
        _backend = new RaylibRenderBackend();
        _system = host.Engine.Rendering;
        _system.UseBackend(_backend);
        _target = new RenderTexture("bench", Width, Height);
        var cameraObject = new SceneObject("MainCamera");
        cameraObject.Transform.Position = new Vector3(0, 0, -100);
        _camera = cameraObject.AddComponent<Camera>();
        _camera.TargetTexture = _target;

        var atlas = ImageTexture.Solid("atlas", 256, 256, Zantor.Platform.Rendering.Color.White);
        _rawAtlas = UploadRaw(atlas);
        _rawTarget = RaylibApi.LoadRenderTexture(Width, Height);
        float unitsToPixels = Height / 10f;
        var random = new Random(7);
        _raw = new (Rectangle, Rectangle, float)[Sprites];
        for (int i = 0; i < Sprites; i++)
        {
            var rect = new RectF(i % 4 * 64, i % 16 / 4 * 64, 64, 64);
            var sprite = new Sprite("cell", atlas, rect, new Vector2(0.5f, 0.5f), 64f / 0.5f);
            var position = new Vector3(random.NextSingle() * 16 - 8, random.NextSingle() * 9 - 4.5f, 0);
            float rotation = random.NextSingle() * 360f;
            var o = new SceneObject("sprite" + i);
            o.Transform.Position = position;
            o.Transform.LocalEulerAngles = new Vector3(0, 0, rotation);
            o.AddComponent<SpriteRenderer>().Sprite = sprite;

            float size = 0.5f * unitsToPixels;
            _raw[i] = (new Rectangle(rect.X, rect.Y, rect.Width, rect.Height),
                new Rectangle(Width / 2f + position.X * unitsToPixels, Height / 2f - position.Y * unitsToPixels, size, size), -rotation);
        }

        host.Step();
    }

    [GlobalCleanup]
    public void CloseWindow()
    {
        _backend.Dispose();
        RaylibApi.UnloadTexture(_rawAtlas);
        RaylibApi.UnloadRenderTexture(_rawTarget);
        RaylibApi.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void RawDrawTexturePro()
    {
        RaylibApi.BeginTextureMode(_rawTarget);
        RaylibApi.ClearBackground(RlColor.Black);
        // The same blend the backend uses in render textures (colour by source alpha, alpha
        // accumulating, so the texture keeps its coverage): both sides make the same pixels.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        foreach (var (source, dest, rotation) in _raw)
        {
            RaylibApi.DrawTexturePro(_rawAtlas, source, dest, new Vector2(dest.Width / 2, dest.Height / 2), rotation, RlColor.White);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        RaylibApi.EndTextureMode();
        glFinish();
    }

    [Benchmark]
    public void WindowBackend()
    {
        _system.RenderCamera(_camera);
        glFinish();
    }

    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    private static unsafe Texture2D UploadRaw(ImageTexture atlas)
    {
        fixed (byte* p = atlas.Pixels)
        {
            var image = new Image { Data = p, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return RaylibApi.LoadTextureFromImage(image);
        }
    }
}
