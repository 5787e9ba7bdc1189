/*
 * Forwards UI events from the platform's receiver interfaces to the ZTUIObject on the same scene
 * object. Attaching a relay through ZTUIEventRelays subscribes the object to one event kind: the
 * platform calls the relay's interface method, which passes its own EventTriggerType and the event
 * data to the base class's Relay, and that calls Execute on the UI object. The base class looks
 * the UI object up in Awake, and a relay that finds none destroys itself. The handlers hold no
 * state of their own.
 */
using Zantor.Platform.Scene;
using Zantor.Platform.UI.Events;

namespace Zantor.Client.UI;

public sealed class ZTUIPointerEnterHandler : ZTUIInteractionObject, IPointerEnterReceiver
{
    /// <summary>
    /// Relay wraps the data in a one-element array, so Execute gets the event's number and the data
    /// as its single argument.
    /// </summary>
    public void OnPointerEnter(PointerEventData data) => Relay(EventTriggerType.PointerEnter, data);
}

public sealed class ZTUIPointerExitHandler : ZTUIInteractionObject, IPointerExitReceiver
{
    public void OnPointerExit(PointerEventData data) => Relay(EventTriggerType.PointerExit, data);
}

public sealed class ZTUIPointerDownHandler : ZTUIInteractionObject, IPointerDownReceiver
{
    public void OnPointerDown(PointerEventData data) => Relay(EventTriggerType.PointerDown, data);
}

public sealed class ZTUIPointerUpHandler : ZTUIInteractionObject, IPointerUpReceiver
{
    public void OnPointerUp(PointerEventData data) => Relay(EventTriggerType.PointerUp, data);
}

public sealed class ZTUIPointerClickHandler : ZTUIInteractionObject, IPointerClickReceiver
{
    public void OnPointerClick(PointerEventData data) => Relay(EventTriggerType.PointerClick, data);
}

public sealed class ZTUIDragHandler : ZTUIInteractionObject, IDragReceiver
{
    public void OnDrag(PointerEventData data) => Relay(EventTriggerType.Drag, data);
}

public sealed class ZTUIDropHandler : ZTUIInteractionObject, IDropReceiver
{
    public void OnDrop(PointerEventData data) => Relay(EventTriggerType.Drop, data);
}

public sealed class ZTUIScrollHandler : ZTUIInteractionObject, IScrollReceiver
{
    public void OnScroll(PointerEventData data) => Relay(EventTriggerType.Scroll, data);
}

/// <summary>
/// Selection, submit and cancel events are relayed with plain EventData, so their listeners cannot
/// count on pointer fields such as a position.
/// </summary>
public sealed class ZTUIUpdateSelectedHandler : ZTUIInteractionObject, IUpdateSelectedReceiver
{
    public void OnUpdateSelected(EventData data) => Relay(EventTriggerType.UpdateSelected, data);
}

public sealed class ZTUISelectHandler : ZTUIInteractionObject, ISelectReceiver
{
    public void OnSelect(EventData data) => Relay(EventTriggerType.Select, data);
}

public sealed class ZTUIDeselectHandler : ZTUIInteractionObject, IDeselectReceiver
{
    public void OnDeselect(EventData data) => Relay(EventTriggerType.Deselect, data);
}

/// <summary>
/// Move events carry MoveEventData, unlike the other navigation relays.
/// </summary>
public sealed class ZTUIMoveHandler : ZTUIInteractionObject, IMoveReceiver
{
    public void OnMove(MoveEventData data) => Relay(EventTriggerType.Move, data);
}

public sealed class ZTUIInitializePotentialDragHandler : ZTUIInteractionObject, IInitializePotentialDragReceiver
{
    public void OnInitializePotentialDrag(PointerEventData data) => Relay(EventTriggerType.InitializePotentialDrag, data);
}

public sealed class ZTUIBeginDragHandler : ZTUIInteractionObject, IBeginDragReceiver
{
    public void OnBeginDrag(PointerEventData data) => Relay(EventTriggerType.BeginDrag, data);
}

public sealed class ZTUIEndDragHandler : ZTUIInteractionObject, IEndDragReceiver
{
    public void OnEndDrag(PointerEventData data) => Relay(EventTriggerType.EndDrag, data);
}

public sealed class ZTUISubmitHandler : ZTUIInteractionObject, ISubmitReceiver
{
    public void OnSubmit(EventData data) => Relay(EventTriggerType.Submit, data);
}

public sealed class ZTUICancelHandler : ZTUIInteractionObject, ICancelReceiver
{
    public void OnCancel(EventData data) => Relay(EventTriggerType.Cancel, data);
}

/// <summary>The relay component of each pointer and navigation event kind.</summary>
public static class ZTUIEventRelays
{
    /// <summary>
    /// Indexed by the numeric value of EventTriggerType, so the order must match the enum: an entry
    /// out of place would attach a relay for a different event. LongPress has no entry here because
    /// ZTUILongPressHandler dispatches it itself.
    /// </summary>
    private static readonly Type[] s_types =
    [
        typeof(ZTUIPointerEnterHandler), typeof(ZTUIPointerExitHandler), typeof(ZTUIPointerDownHandler), typeof(ZTUIPointerUpHandler),
        typeof(ZTUIPointerClickHandler), typeof(ZTUIDragHandler), typeof(ZTUIDropHandler), typeof(ZTUIScrollHandler),
        typeof(ZTUIUpdateSelectedHandler), typeof(ZTUISelectHandler), typeof(ZTUIDeselectHandler), typeof(ZTUIMoveHandler),
        typeof(ZTUIInitializePotentialDragHandler), typeof(ZTUIBeginDragHandler), typeof(ZTUIEndDragHandler),
        typeof(ZTUISubmitHandler), typeof(ZTUICancelHandler),
    ];

    /// <summary>
    /// A plain array lookup: a value outside the table throws IndexOutOfRangeException instead of
    /// returning null.
    /// </summary>
    public static Type RelayOf(EventTriggerType type) => s_types[(int)type];

    /// <summary>
    /// The target should already carry its ZTUIObject when the relay awakes, otherwise the relay
    /// removes itself and the event is not forwarded.
    /// </summary>
    public static void Add(SceneObject target, EventTriggerType type) => target.AddComponent(RelayOf(type));
}
