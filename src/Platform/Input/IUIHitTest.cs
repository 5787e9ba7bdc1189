using System.Numerics;

namespace Zantor.Platform.Input;

/// <summary>Whether a UI element lies under a screen point: how the touch gestures tell a touch on the UI from one on the world.</summary>
public interface IUIHitTest
{
    bool IsOverUI(Vector2 screenPosition);
}
