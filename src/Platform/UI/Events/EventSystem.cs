using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Input;
using Zantor.Platform.Scene;

namespace Zantor.Platform.UI.Events;

/// <summary>
/// Turns the frame's pointers and keys into UI events. Each frame, for every pointer (and each mouse
/// button), it raycasts every canvas, then sends: enter and exit as the pointer crosses elements;
/// down on press; up, then click (released on the pressed receiver with no drag between) or drop (a
/// drag released over another receiver) on release; potential drag on press, begin drag once the
/// pointer moved past <see cref="DragThreshold"/> pixels, drag with each step, end drag on release;
/// scroll for the wheel. It keeps the current selection (select and deselect, update selected each
/// frame, and with navigation on: move for arrow keys, submit for Enter, cancel for Escape). A
/// cancelled contact ends its press and drag with no click and no drop.
/// </summary>
public sealed class EventSystem : UIBehaviour
{
    private const double MultiClickSeconds = 0.3;

    private readonly Dictionary<int, PointerEventData> m_Pointers = new();
    private readonly List<RaycastResult> m_Hits = new();
    private readonly List<int> m_Gone = new();
    [DerivedState]
    private EventData? m_BaseData;
    [DerivedState]
    private MoveEventData? m_MoveData;
    [DerivedState]
    private SceneObject? m_Selected;
    [DerivedState]
    private bool m_Selecting;

    /// <summary>The event system of the running engine: the one enabled last.</summary>
    public static EventSystem? Current => Engine.HasCurrent ? Engine.Current.UI.CurrentEventSystem : null;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int DragThreshold { get; set; } = 10;

    /// <summary>Whether arrow keys, Enter and Escape send move, submit and cancel to the selection.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>The input read each frame; the running engine's when not set.</summary>
    public InputState? Input { get; set; }

    public SceneObject? CurrentSelected => m_Selected is { IsDestroyed: false } ? m_Selected : null;

    /// <summary>Selects <paramref name="target"/> (null clears): the old selection hears deselect, the new one select.</summary>
    public void SetSelected(SceneObject? target)
    {
        if (m_Selecting || ReferenceEquals(target, m_Selected))
        {
            return;
        }

        m_Selecting = true;
        try
        {
            var data = BaseData();
            UIEvents.Execute<IDeselectReceiver, EventData>(m_Selected, data, static (r, d) => r.OnDeselect(d));
            m_Selected = target;
            UIEvents.Execute<ISelectReceiver, EventData>(m_Selected, data, static (r, d) => r.OnSelect(d));
        }
        finally
        {
            m_Selecting = false;
        }
    }

    /// <summary>Whether the pointer (the mouse by default) was over a UI element at the last update.</summary>
    public bool IsPointerOverUI(int pointerId = Pointer.MouseId) =>
        m_Pointers.TryGetValue(TrackingKey(pointerId, PointerButtons.Left), out var data) && data.PointerEnter != null;

    /// <summary>Every UI element under <paramref name="screen"/>, from every enabled raycaster, topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        var raycasters = UIRaycaster.All(World);
        for (int i = 0; i < raycasters.Count; i++)
        {
            if (raycasters[i].IsActiveAndEnabled)
            {
                raycasters[i].Raycast(screen, results);
            }
        }

        // Stable insertion sort, topmost first (no comparer delegate to allocate).
        for (int i = 1; i < results.Count; i++)
        {
            var item = results[i];
            int j = i - 1;
            while (j >= 0 && RaycastResult.IsAbove(item, results[j]))
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = item;
        }
    }

    /// <summary>The tracking of a pointer's button, or null while it is not seen.</summary>
    public PointerEventData? GetPointerData(int pointerId, PointerButtons button = PointerButtons.Left) =>
        m_Pointers.GetValueOrDefault(TrackingKey(pointerId, button));

    /// <summary>Reads one frame of input and sends its events (called each Update).</summary>
    public void Process()
    {
        var input = Input ?? Engine.Of(World).Input;
        if (input == null)
        {
            return;
        }

        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Length; i++)
        {
            var p = pointers[i];
            if (p.Kind == PointerKind.Mouse)
            {
                ProcessPointer(p, PointerButtons.Left, input.WheelDelta, input.Time, hover: true);
                ProcessPointer(p, PointerButtons.Right, Vector2.Zero, input.Time, hover: false);
                ProcessPointer(p, PointerButtons.Middle, Vector2.Zero, input.Time, hover: false);
            }
            else
            {
                ProcessPointer(p, PointerButtons.Left, Vector2.Zero, input.Time, hover: true);
            }
        }

        ForgetLostPointers(pointers);
        ProcessSelection(input.Keyboard);
    }

    protected override void Update() => Process();

    protected override void OnEnable() => Engine.Of(World).UI.Add(this);

    protected override void OnDisable()
    {
        Engine.Of(World).UI.Remove(this);
        // What was pressed, dragged or hovered hears that it ended.
        foreach (var data in m_Pointers.Values)
        {
            Release(data, canceled: true);
            HandleEnterExit(data, null);
        }

        m_Pointers.Clear();
    }

    private static int TrackingKey(int pointerId, PointerButtons button) => pointerId * 4 + button switch
    {
        PointerButtons.Right => 1,
        PointerButtons.Middle => 2,
        _ => 0,
    };

    private void ProcessPointer(in Pointer p, PointerButtons button, Vector2 wheel, double time, bool hover)
    {
        int key = TrackingKey(p.Id, button);
        if (!m_Pointers.TryGetValue(key, out var data))
        {
            if (!hover && !p.WasPressed(button))
            {
                return;
            }

            data = new PointerEventData(this) { PointerId = p.Id, Button = button };
            m_Pointers[key] = data;
        }

        data.Reset();
        data.Delta = p.Delta;

        data.Position = p.Position;
        data.ScrollDelta = wheel;
        RaycastAll(p.Position, m_Hits);
        var hit = m_Hits.Count > 0 ? m_Hits[0] : default;
        data.PointerCurrentRaycast = hit;
        var target = hit.SceneObject;

        bool pressed = p.WasPressed(button);
        bool canceled = p.Phase == PointerPhase.Cancel && data.PointerPress != null;
        bool released = p.WasReleased(button) || canceled;
        if (pressed)
        {
            Press(data, target, time, hover);
        }

        if (hover && !released)
        {
            HandleEnterExit(data, target);
        }

        if (!released)
        {
            Drag(data);
        }
        else
        {
            if (!pressed)
            {
                Drag(data);
            }

            Release(data, canceled, target);
            // A finger that lifted is gone: it hovers nothing any more.
            if (hover)
            {
                HandleEnterExit(data, p.Kind == PointerKind.Mouse ? target : null);
            }
        }

        if (wheel != Vector2.Zero && target != null)
        {
            UIEvents.ExecuteHierarchy<IScrollReceiver, PointerEventData>(target, data, static (r, d) => r.OnScroll(d));
        }
    }

    private void Press(PointerEventData data, SceneObject? target, double time, bool hover)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        if (hover)
        {
            HandleEnterExit(data, target);
        }

        // A press elsewhere ends the selection unless it lands on what is selected.
        if (m_Selected != null && UIEvents.FindReceiver<ISelectReceiver>(target) != m_Selected && target?.Transform.IsChildOf(m_Selected.Transform) != true)
        {
            SetSelected(null);
        }

        var pressedBy = UIEvents.ExecuteHierarchy<IPointerDownReceiver, PointerEventData>(target, data, static (r, d) => r.OnPointerDown(d))
            ?? UIEvents.FindReceiver<IPointerClickReceiver>(target);
        if (pressedBy != null && pressedBy == data.PointerPress && time - data.ClickTime < MultiClickSeconds)
        {
            data.ClickCount++;
        }
        else
        {
            data.ClickCount = 1;
        }

        data.ClickTime = time;
        data.PointerPress = pressedBy;
        data.RawPointerPress = target;
        data.PointerDrag = UIEvents.FindReceiver<IDragReceiver>(target);
        if (data.PointerDrag != null)
        {
            UIEvents.Execute<IInitializePotentialDragReceiver, PointerEventData>(data.PointerDrag, data, static (r, d) => r.OnInitializePotentialDrag(d));
        }
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag == null)
        {
            return;
        }

        if (!data.Dragging && data.IsPointerMoving)
        {
            float threshold = data.UseDragThreshold ? DragThreshold : 0f;
            if ((data.Position - data.PressPosition).LengthSquared() >= threshold * threshold)
            {
                UIEvents.Execute<IBeginDragReceiver, PointerEventData>(data.PointerDrag, data, static (r, d) => r.OnBeginDrag(d));
                data.Dragging = true;
            }
        }

        if (data.Dragging && data.IsPointerMoving)
        {
            // Once dragging, the press no longer makes a click: its receiver hears the release now.
            if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
            {
                UIEvents.Execute<IPointerUpReceiver, PointerEventData>(data.PointerPress, data, static (r, d) => r.OnPointerUp(d));
                data.PointerPress = null;
                data.RawPointerPress = null;
            }

            data.EligibleForClick = false;
            UIEvents.Execute<IDragReceiver, PointerEventData>(data.PointerDrag, data, static (r, d) => r.OnDrag(d));
        }
    }

    private void Release(PointerEventData data, bool canceled, SceneObject? target = null)
    {
        UIEvents.Execute<IPointerUpReceiver, PointerEventData>(data.PointerPress, data, static (r, d) => r.OnPointerUp(d));
        if (!canceled)
        {
            var clickReceiver = UIEvents.FindReceiver<IPointerClickReceiver>(target);
            if (data.PointerPress != null && data.PointerPress == clickReceiver && data.EligibleForClick)
            {
                UIEvents.Execute<IPointerClickReceiver, PointerEventData>(data.PointerPress, data, static (r, d) => r.OnPointerClick(d));
            }
            else if (data.PointerDrag != null && data.Dragging)
            {
                UIEvents.ExecuteHierarchy<IDropReceiver, PointerEventData>(target, data, static (r, d) => r.OnDrop(d));
            }
        }

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag != null && data.Dragging)
        {
            UIEvents.Execute<IEndDragReceiver, PointerEventData>(data.PointerDrag, data, static (r, d) => r.OnEndDrag(d));
        }

        data.Dragging = false;
        data.PointerDrag = null;
    }

    // Exit for every object left (from the deepest up to the one both share), enter for every object
    // entered (from the deepest up to that one).
    private static void HandleEnterExit(PointerEventData data, SceneObject? target)
    {
        if (target == null || data.PointerEnter == null || data.PointerEnter.IsDestroyed)
        {
            for (int i = 0; i < data.m_Hovered.Count; i++)
            {
                UIEvents.Execute<IPointerExitReceiver, PointerEventData>(data.m_Hovered[i], data, static (r, d) => r.OnPointerExit(d));
            }

            data.m_Hovered.Clear();
            data.PointerEnter = null;
            if (target == null)
            {
                return;
            }
        }

        if (data.PointerEnter == target)
        {
            return;
        }

        var common = CommonRoot(data.PointerEnter, target);
        if (data.PointerEnter != null)
        {
            for (var t = data.PointerEnter.Transform; t != null && t != common; t = t.Parent)
            {
                UIEvents.Execute<IPointerExitReceiver, PointerEventData>(t.SceneObject, data, static (r, d) => r.OnPointerExit(d));
                data.m_Hovered.Remove(t.SceneObject);
            }
        }

        data.PointerEnter = target;
        int insertAt = 0;
        for (var t = target.Transform; t != null && t != common; t = t.Parent)
        {
            UIEvents.Execute<IPointerEnterReceiver, PointerEventData>(t.SceneObject, data, static (r, d) => r.OnPointerEnter(d));
            data.m_Hovered.Insert(insertAt++, t.SceneObject);
        }
    }

    private static Transform? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null)
        {
            return null;
        }

        for (var t = a.Transform; t != null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t;
            }
        }

        return null;
    }

    private void ForgetLostPointers(ReadOnlySpan<Pointer> pointers)
    {
        m_Gone.Clear();
        foreach (var key in m_Pointers.Keys)
        {
            bool seen = false;
            for (int i = 0; i < pointers.Length && !seen; i++)
            {
                seen = pointers[i].Id == key / 4;
            }

            if (!seen)
            {
                m_Gone.Add(key);
            }
        }

        foreach (var key in m_Gone)
        {
            var data = m_Pointers[key];
            Release(data, canceled: true);
            HandleEnterExit(data, null);
            m_Pointers.Remove(key);
        }
    }

    private void ProcessSelection(KeyboardState keyboard)
    {
        var selected = CurrentSelected;
        if (selected == null)
        {
            return;
        }

        var data = BaseData();
        UIEvents.Execute<IUpdateSelectedReceiver, EventData>(selected, data, static (r, d) => r.OnUpdateSelected(d));
        if (!SendNavigationEvents || data.Used)
        {
            return;
        }

        var direction = keyboard.WasStruck(Key.Left) ? MoveDirection.Left
            : keyboard.WasStruck(Key.Right) ? MoveDirection.Right
            : keyboard.WasStruck(Key.Up) ? MoveDirection.Up
            : keyboard.WasStruck(Key.Down) ? MoveDirection.Down
            : MoveDirection.None;
        if (direction != MoveDirection.None)
        {
            var move = m_MoveData ??= new MoveEventData(this);
            move.Reset();
            move.Direction = direction;
            UIEvents.ExecuteHierarchy<IMoveReceiver, MoveEventData>(selected, move, static (r, d) => r.OnMove(d));
        }

        if (keyboard.WasPressed(Key.Enter))
        {
            UIEvents.ExecuteHierarchy<ISubmitReceiver, EventData>(CurrentSelected, BaseData(), static (r, d) => r.OnSubmit(d));
        }

        if (keyboard.WasPressed(Key.Escape))
        {
            UIEvents.ExecuteHierarchy<ICancelReceiver, EventData>(CurrentSelected, BaseData(), static (r, d) => r.OnCancel(d));
        }
    }

    private EventData BaseData()
    {
        var data = m_BaseData ??= new EventData(this);
        data.Reset();
        return data;
    }
}
