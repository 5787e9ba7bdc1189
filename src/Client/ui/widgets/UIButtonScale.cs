using System.Collections;
using System.Numerics;
using Zantor.Platform.Routines;
using Zantor.Platform.Scene;
using Zantor.Platform.Timing;
using Zantor.Platform.UI.Events;

namespace Zantor.Client.UI;

/// <summary>Shrinks a button while it is pressed and brings it back when released, stepping by the
/// fixed physics step each frame so the press takes the same number of frames at any frame rate.</summary>
public class UIButtonScale : Behaviour, IPointerDownReceiver, IPointerUpReceiver
{
    public float downScale = 0.85f;
    public float downDuration = 0.2f;
    public float upDuration = 0.15f;
    private Routine? m_Routine;

    public void OnPointerDown(PointerEventData data) => Run(1f, downScale, downDuration);

    public void OnPointerUp(PointerEventData data) => Run(Transform.LocalScale.X, 1f, upDuration);

    protected override void OnDisable()
    {
        StopRoutine(m_Routine);
        m_Routine = null;
        Transform.LocalScale = Vector3.One;
    }

    private void Run(float from, float to, float duration)
    {
        StopRoutine(m_Routine);
        m_Routine = IsActiveAndEnabled ? StartRoutine(Scale(from, to, duration)) : null;
    }

    private IEnumerator Scale(float from, float to, float duration)
    {
        float timer = 0;
        while (timer < duration)
        {
            float s = from + (to - from) * Math.Clamp(timer / duration, 0f, 1f);
            Transform.LocalScale = new Vector3(s, s, s);
            timer += GameClock.FixedStepSeconds;
            yield return null;
        }

        Transform.LocalScale = new Vector3(to, to, to);
        m_Routine = null;
    }
}
