using Zantor.Client.Core;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Declared for the UI object: the line breaking of long words. Its members report once that they are not built yet.</summary>
public sealed class UITextAutoChangeLine : Behaviour
{
    public void ChangeLine() => ZTNotBuilt.Report("UITextAutoChangeLine.ChangeLine");
}
