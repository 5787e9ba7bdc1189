using Zantor.Platform.Device;

namespace Zantor.Platform.Hosting;

/// <summary>
/// What the game asks of the machine beyond drawing and sound: its facts, the system clipboard and
/// the browser. A service that fails logs why and reports false; it never throws to the caller.
/// </summary>
public interface IHostServices
{
    /// <summary>The machine's facts, read on first use and kept.</summary>
    DeviceInfo Device { get; }

    /// <summary>Puts the text on the clipboard; false when the system refused it.</summary>
    bool SetClipboardText(string text);

    /// <summary>The clipboard's text; "" when it holds none.</summary>
    string GetClipboardText();

    /// <summary>Hands an http or https address to the system's browser; false for any other address or when the system failed.</summary>
    bool OpenUrl(string url);
}
