namespace Zantor.Client.UI;

/// <summary>The event kinds scripts register on UI objects and receive (17 to 19 do not exist).</summary>
public enum EventTriggerType
{
    PointerEnter = 0,
    PointerExit = 1,
    PointerDown = 2,
    PointerUp = 3,
    PointerClick = 4,
    Drag = 5,
    Drop = 6,
    Scroll = 7,
    UpdateSelected = 8,
    Select = 9,
    Deselect = 10,
    Move = 11,
    InitializePotentialDrag = 12,
    BeginDrag = 13,
    EndDrag = 14,
    Submit = 15,
    Cancel = 16,
    EditEnd = 20,
    ToggleValueChanged = 21,
    ScrollbarValueChanged = 22,
    SliderValueChanged = 23,
    ButtonClick = 24,
    ScrollRectValueChanged = 25,
    RichTextClick = 26,
    LoopSetData = 27,
    LongPress = 28,
}
