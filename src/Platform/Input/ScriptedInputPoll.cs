using Zantor.Platform.Hosting;

namespace Zantor.Platform.Input;

/// <summary>
/// A poller for headless runs: a queue of frames, each a list of device events. Every poll plays the
/// next frame's events, in order, into the engine's input; with the queue empty a frame has no events.
/// <code>
/// var input = new ScriptedInputPoll();
/// input.Frame().Press(new(10, 20));
/// input.Frame().Move(new(15, 20));
/// input.Frame().Release();
/// host.Engine.InputPoll = input;
/// </code>
/// </summary>
public sealed class ScriptedInputPoll : IInputPoll
{
    private readonly Queue<ScriptedInputFrame> m_Frames = new();

    /// <summary>Frames queued and not yet played.</summary>
    public int PendingFrames => m_Frames.Count;

    /// <summary>Queues one more frame and returns it to fill.</summary>
    public ScriptedInputFrame Frame()
    {
        var frame = new ScriptedInputFrame();
        m_Frames.Enqueue(frame);
        return frame;
    }

    /// <summary>Queues <paramref name="count"/> frames without events (time passing, the pointers still).</summary>
    public void Idle(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    public void Poll(Engine engine)
    {
        if (m_Frames.TryDequeue(out var frame)) frame.PlayInto(engine.Input);
    }
}
