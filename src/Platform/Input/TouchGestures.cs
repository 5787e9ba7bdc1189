using System.Numerics;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Hosting;

namespace Zantor.Platform.Input;

/// <summary>
/// Finger gestures from the frame's pointers: finger down, up and tap events, each with the finger's
/// screen position and whether it started over, or is over, a UI element; and the centre of all
/// touching fingers in this frame and in the last. On the desktop the mouse is one more finger while
/// its left button is held. Stepped right after the input poll, so its events come before Update.
/// <para>The two centres are taken over the same fingers, those touching now (a finger that touched this
/// frame counts where it touched in both), so a finger touching or lifting never makes the centre jump.</para>
/// <para>A tap: a contact that lifts within <see cref="TapSeconds"/> of touching and never strayed more
/// than <see cref="TapDistance"/> pixels from where it touched. A cancelled contact ends (up) without a tap.</para>
/// </summary>
public sealed class TouchGestures : EngineSystem
{
    private readonly List<Finger> m_Fingers = new();
    private readonly Stack<Finger> m_Spare = new();
    private readonly List<Finger> m_Downs = new();
    private readonly List<Finger> m_Ups = new();
    private readonly InputState? m_Input;
    private Vector2 m_Centre;
    private Vector2 m_LastCentre;
    private int m_Touching;

    /// <summary>Reads the engine's input when <paramref name="input"/> is null.</summary>
    public TouchGestures(InputState? input = null) => m_Input = input;

    /// <summary>Tells whether a screen point lies on the UI; with none, nothing does.</summary>
    public IUIHitTest? UIHitTest { get; set; }

    /// <summary>Whether the mouse with its left button held counts as a finger.</summary>
    public bool MouseAsFinger { get; set; } = true;

    public double TapSeconds { get; set; } = 0.25;

    public float TapDistance { get; set; } = 20f;

    public event Action<Finger>? FingerDown;

    public event Action<Finger>? FingerUp;

    public event Action<Finger>? FingerTap;

    /// <summary>The contacts of this frame in the order they touched, those that ended this frame included.</summary>
    public IReadOnlyList<Finger> Fingers => m_Fingers;

    /// <summary>Contacts touching now (not counting those that ended this frame).</summary>
    public int TouchingCount => m_Touching;

    /// <summary>The centre of the touching fingers now; zero when none touches.</summary>
    public Vector2 GetScreenCenter() => m_Centre;

    /// <summary>The centre of the same fingers in the last frame; zero when none touches.</summary>
    public Vector2 GetLastScreenCenter() => m_LastCentre;

    public override void AfterInputPoll() => Step(m_Input ?? Engine.Input);

    /// <summary>Follows one frame of <paramref name="input"/> and raises its events: downs, then ups, then taps.</summary>
    public void Step(InputState input)
    {
        Forget();
        foreach (ref readonly Pointer p in input.Pointers)
        {
            if (p.Kind == PointerKind.Mouse && !MouseAsFinger) continue;
            Follow(p, input.Time);
        }

        EndUnseen(input.Time);

        Measure();
        Raise(FingerDown, m_Downs, "down");
        Raise(FingerUp, m_Ups, "up");
        foreach (Finger f in m_Ups)
        {
            if (!f.Cancelled && f.Age <= TapSeconds && f.MaxTravel <= TapDistance) Raise(FingerTap, f, "tap");
        }

        m_Downs.Clear();
        m_Ups.Clear();
    }

    /// <summary>Drops the contacts that ended last frame; the others start the frame where they were.</summary>
    private void Forget()
    {
        for (int i = m_Fingers.Count - 1; i >= 0; i--)
        {
            Finger f = m_Fingers[i];
            if (f.Up)
            {
                m_Fingers.RemoveAt(i);
                m_Spare.Push(f);
                continue;
            }

            f.LastScreenPosition = f.ScreenPosition;
        }
    }

    private void Follow(in Pointer p, double time)
    {
        Finger? f = Find(p.Id);
        if (f == null)
        {
            // A pointer is a finger from its press on (or from when it is first seen pressed).
            if (!p.IsPressed && !p.WasPressed(PointerButtons.Left)) return;
            f = Begin(p, time);
        }

        f.Seen = true;
        Move(f, p.Position);
        f.Age = time - f.StartTime;
        if (p.HasEnded || !p.IsPressed)
        {
            f.Up = true;
            f.Cancelled = p.Phase == PointerPhase.Cancel;
            m_Ups.Add(f);
        }
    }

    /// <summary>A contact whose pointer is gone from the input without ending (another input was read) ends cancelled.</summary>
    private void EndUnseen(double time)
    {
        foreach (Finger f in m_Fingers)
        {
            if (f.Seen || f.Up)
            {
                f.Seen = false;
                continue;
            }

            f.Age = time - f.StartTime;
            f.Up = f.Cancelled = true;
            m_Ups.Add(f);
        }
    }

    private Finger Begin(in Pointer p, double time)
    {
        Finger f = m_Spare.Count > 0 ? m_Spare.Pop() : new Finger();
        f.Id = p.Id;
        f.ScreenPosition = f.LastScreenPosition = f.StartScreenPosition = p.Position;
        f.StartTime = time;
        f.Age = 0;
        f.MaxTravel = 0;
        f.Up = false;
        f.Cancelled = false;
        f.StartedOverGui = f.IsOverGui = IsOverUI(p.Position);
        m_Fingers.Add(f);
        m_Downs.Add(f);
        return f;
    }

    private static void Move(Finger f, Vector2 position)
    {
        f.ScreenPosition = position;
        f.MaxTravel = MathF.Max(f.MaxTravel, Vector2.Distance(position, f.StartScreenPosition));
    }

    private void Measure()
    {
        Vector2 now = Vector2.Zero, last = Vector2.Zero;
        int touching = 0;
        foreach (Finger f in m_Fingers)
        {
            if (!m_Downs.Contains(f)) f.IsOverGui = IsOverUI(f.ScreenPosition);
            if (f.Up) continue;
            now += f.ScreenPosition;
            last += f.LastScreenPosition;
            touching++;
        }

        m_Touching = touching;
        m_Centre = touching > 0 ? now / touching : Vector2.Zero;
        m_LastCentre = touching > 0 ? last / touching : Vector2.Zero;
    }

    private bool IsOverUI(Vector2 screen)
    {
        if (UIHitTest == null) return false;
        try
        {
            return UIHitTest.IsOverUI(screen);
        }
        catch (Exception e)
        {
            PlatformLog.Exception("Touch gestures: the UI hit test", e);
            return false;
        }
    }

    private Finger? Find(int id)
    {
        foreach (Finger f in m_Fingers)
        {
            if (f.Id == id) return f;
        }

        return null;
    }

    private static void Raise(Action<Finger>? handlers, List<Finger> fingers, string what)
    {
        foreach (Finger f in fingers) Raise(handlers, f, what);
    }

    /// <summary>Each handler on its own: one that throws is logged and the others still hear the event.</summary>
    private static void Raise(Action<Finger>? handlers, Finger f, string what)
    {
        if (handlers == null) return;
        foreach (Delegate d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Finger>)d)(f);
            }
            catch (Exception e)
            {
                PlatformLog.Exception($"Touch gestures: a finger {what} handler", e);
            }
        }
    }
}
