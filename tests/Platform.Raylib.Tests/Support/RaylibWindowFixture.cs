using Raylib_cs;
using Zantor.Platform.Raylib.Rendering;

namespace Zantor.Platform.Raylib.Tests.Support;

/// <summary>
/// The one window of the test process (the drawing library allows one per process): every test
/// that needs the GPU joins <see cref="RaylibWindowCollection"/> and shares it.
/// </summary>
public sealed class RaylibWindowFixture : IDisposable
{
    public const int Width = 320;
    public const int Height = 180;

    public RaylibWindowFixture()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(Width, Height, "Zantor tests");
        IsReady = Raylib_cs.Raylib.IsWindowReady();
        Backend = new RaylibRenderBackend();
    }

    /// <summary>False without a display (run the tests under a virtual X server).</summary>
    public bool IsReady { get; }

    public RaylibRenderBackend Backend { get; }

    public void Dispose()
    {
        Backend.Dispose();
        if (IsReady)
        {
            Raylib_cs.Raylib.CloseWindow();
        }
    }
}

[CollectionDefinition(Name)]
public sealed class RaylibWindowCollection : ICollectionFixture<RaylibWindowFixture>
{
    public const string Name = "Raylib window";
}
