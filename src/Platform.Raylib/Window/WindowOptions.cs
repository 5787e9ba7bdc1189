using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;

namespace Zantor.Platform.Raylib.Window;

/// <summary>How the window host opens its window and paces its frames.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Zantor";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Resizable { get; init; } = true;

    /// <summary>Frames per second the loop waits for; 0 runs as fast as the machine allows.</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>
    /// Longest frame the game sees, in seconds. A longer stall (a dragged window, a debugger stop)
    /// is cut to this, so it cannot demand hundreds of fixed steps at once; real time is not cut.
    /// </summary>
    public float MaxFrameDelta { get; init; } = 1f / 3f;

    /// <summary>Opens the sound output with the window; false keeps audio silent.</summary>
    public bool OpenAudioDevice { get; init; } = true;

    /// <summary>Makes the backend the window draws with, in place of the GPU one (tests); the host
    /// disposes it with the window when it is disposable.</summary>
    public Func<IRenderBackend>? RenderBackend { get; init; }

    /// <summary>The application facts; the screen size follows the window.</summary>
    public HostOptions Host { get; init; } = new();
}
