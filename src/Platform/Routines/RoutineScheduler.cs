using System.Collections;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Routines;

/// <summary>The running routines of a world, resumed in the routine stage and the end-of-frame stage.</summary>
public sealed class RoutineScheduler
{
    private readonly World m_World;
    private readonly List<Routine> m_Running = new();

    internal RoutineScheduler(World world) => m_World = world;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in m_Running)
            {
                if (!r.IsDone) n++;
            }

            return n;
        }
    }

    /// <summary>Starts <paramref name="body"/> on <paramref name="host"/>, running it at once up to its first wait.
    /// A host that is not active and enabled cannot run routines: the call logs an error and returns an ended routine.
    /// Its Awake may start them: they end if Awake leaves it switched off.</summary>
    public Routine Start(Behaviour host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(host, body);
        if (!host.IsActiveAndEnabled && !host.IsAwakeningToEnable)
        {
            PlatformLog.Error($"StartRoutine: '{host.SceneObject.Name}' ({host.GetType().Name}) is not active and enabled; the routine does not run.");
            routine.End();
            return routine;
        }

        m_Running.Add(routine);
        routine.Advance(m_World);
        return routine;
    }

    public void Stop(Routine? routine) => routine?.End();

    public void StopAll(Behaviour host)
    {
        foreach (var r in m_Running)
        {
            if (r.Host == host) r.End();
        }
    }

    /// <summary>Resumes the routines whose next-frame, seconds, operation or routine wait is over.</summary>
    public void ResumeFrameWaits() => Resume(endOfFrameStage: false);

    /// <summary>Resumes the routines waiting for the end of this frame.</summary>
    public void ResumeEndOfFrame() => Resume(endOfFrameStage: true);

    private void Resume(bool endOfFrameStage)
    {
        // Routines started during this pass already ran to their first wait; they are not resumed again here.
        int n = m_Running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = m_Running[i];
            if (r.IsReady(m_World.Clock, endOfFrameStage)) r.Advance(m_World);
        }

        m_Running.RemoveAll(static r => r.IsDone);
    }
}
