using Zantor.Client.Core;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Declared for the UI object: a movie played on a raw image. Its members report once that they are not built yet.</summary>
public sealed class UIPlayVideo : Behaviour
{
    public void Play(string url, Action? ended) => ZTNotBuilt.Report("UIPlayVideo.Play");

    public void Stop() => ZTNotBuilt.Report("UIPlayVideo.Stop");
}
