using Raylib_cs;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Color = Raylib_cs.Color;
using RaylibApi = Raylib_cs.Raylib;

namespace Zantor.Platform.Raylib.Window;

/// <summary>Fills the window with one colour and draws filled rectangles on it: a check that the window draws.</summary>
public sealed class TestPatternRenderer : IFrameRenderer
{
    public Color Background { get; set; } = new(30, 40, 60, 255);

    public List<(Rectangle Area, Color Fill)> Rectangles { get; } = new();

    public void RenderFrame(Engine engine)
    {
        RaylibApi.ClearBackground(Background);
        foreach (var (area, fill) in Rectangles) RaylibApi.DrawRectangleRec(area, fill);
    }
}
