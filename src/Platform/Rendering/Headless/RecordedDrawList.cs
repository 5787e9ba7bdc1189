/*
 * Copies a draw list's settings and commands in its constructor, cutting each command's vertices
 * out into an array of their own, because the list reuses its buffers for the next build.
 */
namespace Zantor.Platform.Rendering.Headless;

/// <summary>A copy of one drawn list, in drawing order, that stays valid after the next frame.</summary>
public sealed class RecordedDrawList
{
    public RecordedDrawList(DrawList list)
    {
        // Camera and target are kept as references, so their later changes show here; the name is
        // stored apart.
        Camera = list.Camera;
        CameraName = list.Camera?.Name ?? "";
        Target = list.Target;
        TargetWidth = list.TargetWidth;
        TargetHeight = list.TargetHeight;
        Viewport = list.Viewport;
        ClearFlags = list.ClearFlags;
        Background = list.Background;
        var vertices = list.Vertices;
        var commands = new List<RecordedCommand>(list.CommandCount);
        for (int i = 0; i < list.CommandCount; i++)
        {
            ref readonly var c = ref list[i];
            // The copied command keeps its FirstVertex from the whole list, while the array beside
            // it starts at 0; index that array from 0.
            commands.Add(new RecordedCommand(c, vertices.Slice(c.FirstVertex, c.VertexCount).ToArray()));
        }

        Commands = commands;
    }

    public Camera? Camera { get; }

    public string CameraName { get; }

    public RenderTexture? Target { get; }

    public int TargetWidth { get; }

    public int TargetHeight { get; }

    public RectF Viewport { get; }

    public ClearFlags ClearFlags { get; }

    public Color Background { get; }

    public IReadOnlyList<RecordedCommand> Commands { get; }
}

/// <summary>One command and its own vertices.</summary>
public sealed record RecordedCommand(DrawCommand Command, DrawVertex[] Vertices)
{
    public object? Source => Command.Source;
}
