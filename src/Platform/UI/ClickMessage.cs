using Zantor.Platform.Diagnostics;
using Zantor.Platform.UI.Events;

namespace Zantor.Platform.UI;

/// <summary>Writes a line to the log each time its element is clicked, and counts the clicks.</summary>
public sealed class ClickMessage : UIBehaviour, IPointerClickReceiver
{
    public string Message { get; set; } = "clicked";

    public int Clicks { get; private set; }

    public void OnPointerClick(PointerEventData data)
    {
        Clicks++;
        PlatformLog.Info($"{Message} ({Clicks})");
    }
}
