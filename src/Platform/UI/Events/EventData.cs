using System.Numerics;
using Zantor.Platform.Input;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Platform.UI.Events;

/// <summary>What every event carries: the event system that sent it, and a mark a receiver may set
/// to say it was dealt with.</summary>
public class EventData
{
    public EventData(EventSystem system)
    {
        System = system;
    }

    public EventSystem System { get; }

    public bool Used { get; private set; }

    public void Use() => Used = true;

    public void Reset() => Used = false;

    public SceneObject? SelectedObject => System.CurrentSelected;
}

public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}

/// <summary>A move event: the direction of the arrow key.</summary>
public sealed class MoveEventData : EventData
{
    public MoveEventData(EventSystem system) : base(system)
    {
    }

    public MoveDirection Direction { get; set; } = MoveDirection.None;

    public Vector2 Vector => Direction switch
    {
        MoveDirection.Left => -Vector2.UnitX,
        MoveDirection.Right => Vector2.UnitX,
        MoveDirection.Up => Vector2.UnitY,
        MoveDirection.Down => -Vector2.UnitY,
        _ => Vector2.Zero,
    };
}

/// <summary>
/// One pointer (and one of its buttons) as the event system tracks it from frame to frame: where it
/// is and moved, where and through which camera it was pressed, what it hovers, presses and drags.
/// Positions are screen pixels, origin bottom left.
/// </summary>
public sealed class PointerEventData : EventData
{
    internal readonly List<SceneObject> m_Hovered = new();

    public PointerEventData(EventSystem system) : base(system)
    {
    }

    public int PointerId { get; set; }

    public PointerButtons Button { get; set; } = PointerButtons.Left;

    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>The camera the press was seen through (the pressed canvas's event camera).</summary>
    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    /// <summary>The camera the current hit is seen through.</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    public Vector2 ScrollDelta { get; set; }

    public int ClickCount { get; set; }

    public double ClickTime { get; set; }

    /// <summary>Whether a release now would be a click (no drag began since the press).</summary>
    public bool EligibleForClick { get; set; }

    public bool Dragging { get; set; }

    /// <summary>Whether a drag waits for the drag threshold; a receiver of the potential drag may turn it off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    /// <summary>The object the pointer is over (the deepest entered).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The receiver of the press (of the down event, else of the click).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>What the press landed on, receiver or not.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The drag receiver of the press.</summary>
    public SceneObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>Every object the pointer is inside of, deepest first.</summary>
    public IReadOnlyList<SceneObject> Hovered => m_Hovered;

    public override string ToString() => $"pointer {PointerId} {Button} at {Position} (press {PressPosition}, delta {Delta})";
}
