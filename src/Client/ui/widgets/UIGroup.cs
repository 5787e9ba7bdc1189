using Zantor.Platform.Scene;

namespace Zantor.Client.UI;

/// <summary>Marks an object as a group of widgets that a dialog shows and hides as one.</summary>
public sealed class UIGroup : Behaviour
{
}
