using System.Runtime.InteropServices;
using Raylib_cs;
using Zantor.Platform.Rendering;
using Color = Raylib_cs.Color;
using RaylibApi = Raylib_cs.Raylib;

namespace Zantor.Platform.Raylib.Window;

/// <summary>The window's back buffer: a frame begins cleared to black, and ending it presents it (and waits for the target rate).</summary>
public sealed class RaylibSurface : IRenderSurface
{
    public void BeginFrame()
    {
        RaylibApi.BeginDrawing();
        RaylibApi.ClearBackground(Color.Black);
    }

    public unsafe bool TryReadPixels(out int width, out int height, out byte[] rgba)
    {
        // Draw what is still batched, so the read sees the whole frame so far.
        Rlgl.DrawRenderBatchActive();
        var image = RaylibApi.LoadImageFromScreen();
        try
        {
            width = image.Width;
            height = image.Height;
            if (image.Data == null || width <= 0 || height <= 0 || image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                rgba = Array.Empty<byte>();
                return false;
            }

            rgba = new byte[width * height * 4];
            Marshal.Copy((IntPtr)image.Data, rgba, 0, rgba.Length);
            return true;
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }
    }

    public void EndFrame() => RaylibApi.EndDrawing();
}
