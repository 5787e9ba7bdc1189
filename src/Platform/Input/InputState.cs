using System.Numerics;
using System.Runtime.InteropServices;

namespace Zantor.Platform.Input;

/// <summary>
/// The input of one frame, device-neutral: pointers (the mouse is pointer 0, each finger one more
/// pointer), the mouse wheel and the keyboard. The engine owns one (<c>Engine.Input</c>), starts its frame
/// before the host's poller writes what the devices did, and everything else (the UI event system, the
/// touch gestures, the input manager) only reads it; reads allocate nothing.
/// <para>Screen space: pixels of the screen with the origin at the bottom left and y up, as the cameras'
/// screen points; a poller whose device counts from the top flips y.</para>
/// <para>A contact changes at most once per frame: a press and a release (or a lift and a new touch) of
/// the same pointer within one frame are seen in two frames, so a quick click is never lost. The events
/// of that pointer after the deferred one wait with it, in order.</para>
/// <para>A finger that lifted or was cancelled stays in <see cref="Pointers"/> for the frame it ended
/// and is gone at the next; the mouse stays once it was seen.</para>
/// </summary>
public sealed class InputState
{
    private enum EventKind { MouseMove, MousePress, MouseRelease, TouchDown, TouchMove, TouchUp, TouchCancel }

    private readonly record struct PendingEvent(EventKind Kind, int PointerId, PointerButtons Button, Vector2 Position);

    private readonly List<Pointer> m_Pointers = new();
    private readonly List<PendingEvent> m_Deferred = new();
    private readonly List<PendingEvent> m_Replay = new();

    /// <summary>Real seconds since start at this frame's poll; a contact's press time is taken from it.</summary>
    public double Time { get; private set; }

    /// <summary>All pointers of this frame: the mouse first when there is one, then fingers in the order they touched.</summary>
    public ReadOnlySpan<Pointer> Pointers => CollectionsMarshal.AsSpan(m_Pointers);

    public bool HasMouse => m_Pointers.Count > 0 && m_Pointers[0].Kind == PointerKind.Mouse;

    /// <summary>The mouse pointer; a default (stationary at the origin, nothing held) before a mouse was seen.</summary>
    public Pointer Mouse => HasMouse ? m_Pointers[0] : new Pointer { Id = Pointer.MouseId, Kind = PointerKind.Mouse };

    /// <summary>Wheel movement this frame in notches: y positive turned away from the user, x positive to the right.</summary>
    public Vector2 WheelDelta { get; private set; }

    public KeyboardState Keyboard { get; } = new();

    /// <summary>Fingers touching now (not counting the ones that lifted this frame).</summary>
    public int TouchCount
    {
        get
        {
            int count = 0;
            foreach (ref readonly Pointer p in Pointers)
            {
                if (p.Kind == PointerKind.Touch && p.IsPressed) count++;
            }

            return count;
        }
    }

    public bool TryGetPointer(int id, out Pointer pointer)
    {
        int i = IndexOf(id);
        pointer = i >= 0 ? m_Pointers[i] : default;
        return i >= 0;
    }

    /// <summary>Starts a frame: ends what ended last frame, clears this frame's changes, then replays deferred events.</summary>
    public void BeginFrame(double time)
    {
        Time = time;
        WheelDelta = Vector2.Zero;
        Keyboard.BeginFrame();
        m_Pointers.RemoveAll(p => p.Kind == PointerKind.Touch && p.HasEnded);
        var pointers = CollectionsMarshal.AsSpan(m_Pointers);
        for (int i = 0; i < pointers.Length; i++)
        {
            ref Pointer p = ref pointers[i];
            p.Phase = PointerPhase.Stationary;
            p.Delta = Vector2.Zero;
            p.Pressed = PointerButtons.None;
            p.Released = PointerButtons.None;
        }

        if (m_Deferred.Count == 0) return;
        m_Replay.AddRange(m_Deferred);
        m_Deferred.Clear();
        foreach (PendingEvent e in m_Replay) Apply(e);
        m_Replay.Clear();
    }

    public void MoveMouse(Vector2 position) => Apply(new PendingEvent(EventKind.MouseMove, Pointer.MouseId, PointerButtons.None, position));

    public void PressMouse(PointerButtons button) => Apply(new PendingEvent(EventKind.MousePress, Pointer.MouseId, SingleButton(button), default));

    public void ReleaseMouse(PointerButtons button) => Apply(new PendingEvent(EventKind.MouseRelease, Pointer.MouseId, SingleButton(button), default));

    public void ScrollWheel(Vector2 delta) => WheelDelta += delta;

    public void TouchDown(int touchId, Vector2 position) => Apply(new PendingEvent(EventKind.TouchDown, TouchPointer(touchId), PointerButtons.Left, position));

    public void TouchMove(int touchId, Vector2 position) => Apply(new PendingEvent(EventKind.TouchMove, TouchPointer(touchId), PointerButtons.None, position));

    public void TouchUp(int touchId, Vector2 position) => Apply(new PendingEvent(EventKind.TouchUp, TouchPointer(touchId), PointerButtons.Left, position));

    public void TouchCancel(int touchId) => Apply(new PendingEvent(EventKind.TouchCancel, TouchPointer(touchId), PointerButtons.None, default));

    /// <summary>
    /// For devices that report the fingers touching now rather than events: a new finger touches, a known
    /// one moves to its position, and a finger missing from <paramref name="touching"/> lifts where it was.
    /// </summary>
    public void SyncTouches(ReadOnlySpan<TouchPoint> touching)
    {
        foreach (TouchPoint t in touching)
        {
            int i = IndexOf(TouchPointer(t.TouchId));
            if (i >= 0 && m_Pointers[i].IsPressed) TouchMove(t.TouchId, t.Position);
            else TouchDown(t.TouchId, t.Position);
        }

        for (int i = m_Pointers.Count - 1; i >= 0; i--)
        {
            Pointer p = m_Pointers[i];
            if (p.Kind != PointerKind.Touch || !p.IsPressed || Contains(touching, p.Id)) continue;
            TouchUp(Pointer.TouchIdOf(p.Id), p.Position);
        }
    }

    /// <summary>Every contact is cancelled, every button and key let go, and waiting events dropped (the window lost the focus).</summary>
    public void CancelAll()
    {
        m_Deferred.Clear();
        var pointers = CollectionsMarshal.AsSpan(m_Pointers);
        for (int i = 0; i < pointers.Length; i++)
        {
            ref Pointer p = ref pointers[i];
            if (p.IsPressed) p.Phase = PointerPhase.Cancel;
            p.Held = PointerButtons.None;
        }

        Keyboard.ReleaseAll();
    }

    private void Apply(in PendingEvent e)
    {
        if (IsDeferred(e.PointerId))
        {
            m_Deferred.Add(e);
            return;
        }

        int i = IndexOf(e.PointerId);
        if (e.Kind is EventKind.MouseMove or EventKind.MousePress or EventKind.MouseRelease && i < 0)
        {
            m_Pointers.Insert(0, new Pointer { Id = Pointer.MouseId, Kind = PointerKind.Mouse, Position = e.Position });
            i = 0;
        }

        if (e.Kind == EventKind.TouchDown)
        {
            TouchBegins(e, i);
            return;
        }

        if (i < 0) return; // a finger the state never saw touch: nothing to move or lift
        ref Pointer p = ref CollectionsMarshal.AsSpan(m_Pointers)[i];
        switch (e.Kind)
        {
            case EventKind.MouseMove:
            case EventKind.TouchMove:
                if (p.Kind == PointerKind.Touch && p.HasEnded) return;
                MoveTo(ref p, e.Position);
                break;
            case EventKind.MousePress:
                if (ChangedThisFrame(p, e.Button)) Defer(e);
                else if (!p.IsHeld(e.Button)) Press(ref p, e.Button);
                break;
            case EventKind.MouseRelease:
                if (ChangedThisFrame(p, e.Button)) Defer(e);
                else if (p.IsHeld(e.Button)) Release(ref p, e.Button, PointerPhase.Up);
                break;
            case EventKind.TouchUp:
            case EventKind.TouchCancel:
                if (p.HasEnded) return;
                if (p.Phase == PointerPhase.Down)
                {
                    Defer(e);
                    return;
                }

                if (e.Kind == EventKind.TouchUp)
                {
                    MoveTo(ref p, e.Position);
                    Release(ref p, PointerButtons.Left, PointerPhase.Up);
                }
                else
                {
                    p.Held = PointerButtons.None;
                    p.Phase = PointerPhase.Cancel;
                }

                break;
        }
    }

    private void TouchBegins(in PendingEvent e, int i)
    {
        if (i >= 0)
        {
            ref Pointer known = ref CollectionsMarshal.AsSpan(m_Pointers)[i];
            if (known.HasEnded) Defer(e); // lifted this frame: the new touch starts next frame
            else MoveTo(ref known, e.Position);
            return;
        }

        var p = new Pointer { Id = e.PointerId, Kind = PointerKind.Touch, Position = e.Position };
        Press(ref p, PointerButtons.Left);
        m_Pointers.Add(p);
    }

    private void Press(ref Pointer p, PointerButtons button)
    {
        p.Held |= button;
        p.Pressed |= button;
        if (button != PointerButtons.Left) return;
        p.Phase = PointerPhase.Down;
        p.PressPosition = p.Position;
        p.PressTime = Time;
    }

    private static void Release(ref Pointer p, PointerButtons button, PointerPhase phase)
    {
        p.Held &= ~button;
        p.Released |= button;
        if (button == PointerButtons.Left) p.Phase = phase;
    }

    private static void MoveTo(ref Pointer p, Vector2 position)
    {
        if (position == p.Position) return;
        p.Delta += position - p.Position;
        p.Position = position;
        if (p.Phase == PointerPhase.Stationary) p.Phase = PointerPhase.Move;
    }

    private static bool ChangedThisFrame(in Pointer p, PointerButtons button) =>
        ((p.Pressed | p.Released) & button) != 0 || (button == PointerButtons.Left && p.Phase == PointerPhase.Cancel);

    private void Defer(in PendingEvent e) => m_Deferred.Add(e);

    private bool IsDeferred(int pointerId)
    {
        foreach (PendingEvent e in m_Deferred)
        {
            if (e.PointerId == pointerId) return true;
        }

        return false;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < m_Pointers.Count; i++)
        {
            if (m_Pointers[i].Id == id) return i;
        }

        return -1;
    }

    private static bool Contains(ReadOnlySpan<TouchPoint> touching, int pointerId)
    {
        foreach (TouchPoint t in touching)
        {
            if (Pointer.TouchPointerId(t.TouchId) == pointerId) return true;
        }

        return false;
    }

    private static int TouchPointer(int touchId) =>
        touchId >= 0 ? Pointer.TouchPointerId(touchId) : throw new ArgumentOutOfRangeException(nameof(touchId), touchId, "A touch id is 0 or more.");

    private static PointerButtons SingleButton(PointerButtons button) =>
        button is PointerButtons.Left or PointerButtons.Right or PointerButtons.Middle
            ? button
            : throw new ArgumentException($"One mouse button, not '{button}'.", nameof(button));
}
