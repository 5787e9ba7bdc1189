namespace Zantor.Platform.UI.Events;

// The receivers of the event system's events. A behaviour implements the ones it wants; an event
// goes to the nearest active behaviour implementing its receiver on the target object or above it
// (pointer enter and exit go to every object the pointer entered or left).

public interface IEventReceiver
{
}

public interface IPointerEnterReceiver : IEventReceiver
{
    void OnPointerEnter(PointerEventData data);
}

public interface IPointerExitReceiver : IEventReceiver
{
    void OnPointerExit(PointerEventData data);
}

public interface IPointerDownReceiver : IEventReceiver
{
    void OnPointerDown(PointerEventData data);
}

public interface IPointerUpReceiver : IEventReceiver
{
    void OnPointerUp(PointerEventData data);
}

/// <summary>A press and a release on the same receiver, with no drag between them.</summary>
public interface IPointerClickReceiver : IEventReceiver
{
    void OnPointerClick(PointerEventData data);
}

/// <summary>Heard when a press lands on a drag receiver, before the pointer has moved past the drag threshold.</summary>
public interface IInitializePotentialDragReceiver : IEventReceiver
{
    void OnInitializePotentialDrag(PointerEventData data);
}

public interface IBeginDragReceiver : IEventReceiver
{
    void OnBeginDrag(PointerEventData data);
}

/// <summary>Each frame of a drag in which the pointer moved; <see cref="PointerEventData.Delta"/> is the step.</summary>
public interface IDragReceiver : IEventReceiver
{
    void OnDrag(PointerEventData data);
}

public interface IEndDragReceiver : IEventReceiver
{
    void OnEndDrag(PointerEventData data);
}

/// <summary>A drag was released over this receiver (<see cref="PointerEventData.PointerDrag"/> is what was dragged).</summary>
public interface IDropReceiver : IEventReceiver
{
    void OnDrop(PointerEventData data);
}

public interface IScrollReceiver : IEventReceiver
{
    void OnScroll(PointerEventData data);
}

public interface ISelectReceiver : IEventReceiver
{
    void OnSelect(EventData data);
}

public interface IDeselectReceiver : IEventReceiver
{
    void OnDeselect(EventData data);
}

/// <summary>Each frame, on the selected object.</summary>
public interface IUpdateSelectedReceiver : IEventReceiver
{
    void OnUpdateSelected(EventData data);
}

/// <summary>An arrow key, sent to the selected object.</summary>
public interface IMoveReceiver : IEventReceiver
{
    void OnMove(MoveEventData data);
}

/// <summary>The submit key (Enter), sent to the selected object.</summary>
public interface ISubmitReceiver : IEventReceiver
{
    void OnSubmit(EventData data);
}

/// <summary>The cancel key (Escape), sent to the selected object.</summary>
public interface ICancelReceiver : IEventReceiver
{
    void OnCancel(EventData data);
}
