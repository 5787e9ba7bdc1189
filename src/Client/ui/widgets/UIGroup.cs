using Zantor.Platform.Scene;

namespace Zantor.Client.UI;

/// <summary>Marks an object as a group for the dialogs' path look-ups.</summary>
public sealed class UIGroup : Behaviour
{
}
