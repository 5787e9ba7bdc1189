using Zantor.Platform.UI.Events;

namespace Zantor.Platform.UI;

/// <summary>A control that raises <see cref="OnClick"/> when clicked with the primary button, or
/// submitted (Enter) while selected.</summary>
public class Button : Selectable, IPointerClickReceiver, ISubmitReceiver
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData data)
    {
        if (data.Button == Input.PointerButtons.Left)
        {
            Press();
        }
    }

    public void OnSubmit(EventData data) => Press();

    private void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
