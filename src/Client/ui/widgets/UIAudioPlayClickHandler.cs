using Zantor.Platform.Scene;
using Zantor.Platform.UI.Events;

namespace Zantor.Client.UI;

/// <summary>Passes pointer clicks on its element to a <see cref="UIAudioPlay"/>.</summary>
public class UIAudioPlayClickHandler : Behaviour, IPointerClickReceiver
{
    public UIAudioPlay? audioplay;

    public void OnPointerClick(PointerEventData data) => audioplay?.OnPointerClick();
}
