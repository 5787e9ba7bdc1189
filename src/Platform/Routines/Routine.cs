using System.Collections;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Scene;
using Zantor.Platform.Timing;

namespace Zantor.Platform.Routines;

/// <summary>
/// A routine running on a behaviour: an iterator resumed by the frame loop at each of its waits.
/// It ends when the iterator ends, throws (logged), is stopped, or its host is disabled or destroyed.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> m_Stack = new();
    private WaitKind m_Wait;
    private long m_WaitFrame;
    private double m_WakeTime;
    private AsyncOperation? m_Operation;
    private Routine? m_Inner;

    internal Routine(Behaviour host, IEnumerator body)
    {
        Host = host;
        m_Stack.Push(body);
    }

    public Behaviour Host { get; }

    /// <summary>True once it has ended, for whatever reason.</summary>
    public bool IsDone { get; private set; }

    internal bool WaitsForEndOfFrame => m_Wait == WaitKind.EndOfFrame;

    internal enum WaitKind
    {
        None,
        NextFrame,
        EndOfFrame,
        Seconds,
        Operation,
        Routine,
    }

    internal void End()
    {
        IsDone = true;
        m_Stack.Clear();
        m_Operation = null;
        m_Inner = null;
    }

    /// <summary>Whether the wait is over in the frame stage now running.</summary>
    internal bool IsReady(GameClock clock, bool endOfFrameStage)
    {
        if (IsDone) return false;
        long frame = clock.FrameCount;
        return m_Wait switch
        {
            WaitKind.EndOfFrame => endOfFrameStage && frame >= m_WaitFrame,
            _ when endOfFrameStage => false,
            WaitKind.NextFrame => frame > m_WaitFrame,
            // The tolerance absorbs float deltas summed in double: 5 frames of 0.02f make 0.1f seconds.
            WaitKind.Seconds => frame > m_WaitFrame && clock.TimeAsDouble + 1e-6 >= m_WakeTime,
            WaitKind.Operation => frame > m_WaitFrame && m_Operation!.IsCompleteOnMainThread,
            WaitKind.Routine => frame > m_WaitFrame && m_Inner!.IsDone,
            _ => false,
        };
    }

    /// <summary>Runs the iterator up to its next wait.</summary>
    internal void Advance(World world)
    {
        var clock = world.Clock;
        while (!IsDone && m_Stack.Count > 0)
        {
            var top = m_Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                PlatformLog.Exception($"Routine on '{Host.SceneObject.Name}' ({Host.GetType().Name})", e);
                End();
                return;
            }

            if (IsDone) return;
            if (!moved)
            {
                m_Stack.Pop();
                continue;
            }

            m_WaitFrame = clock.FrameCount;
            switch (top.Current)
            {
                case null:
                case Wait.NextFrameWait:
                    m_Wait = WaitKind.NextFrame;
                    return;
                case Wait.EndOfFrameWait:
                    m_Wait = WaitKind.EndOfFrame;
                    // Yielded before this frame's end-of-frame stage: resume there; otherwise in the next frame's.
                    if (!IsBeforeEndOfFrame(world.Phase)) m_WaitFrame++;
                    return;
                case Wait.SecondsWait seconds:
                    m_Wait = WaitKind.Seconds;
                    m_WakeTime = clock.TimeAsDouble + seconds.Duration;
                    return;
                case AsyncOperation operation:
                    m_Wait = WaitKind.Operation;
                    m_Operation = operation;
                    return;
                case Routine inner:
                    if (inner.IsDone) continue;
                    m_Wait = WaitKind.Routine;
                    m_Inner = inner;
                    return;
                case IEnumerator nested:
                    m_Stack.Push(nested);
                    continue;
                default:
                    m_Wait = WaitKind.NextFrame;
                    return;
            }
        }

        End();
    }

    private static bool IsBeforeEndOfFrame(FramePhase phase) =>
        phase is not (FramePhase.BetweenFrames or FramePhase.EndOfFrame or FramePhase.Destroy or FramePhase.Render);
}
