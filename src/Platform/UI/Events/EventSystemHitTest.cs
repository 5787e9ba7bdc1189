using System.Numerics;
using Zantor.Platform.Input;

namespace Zantor.Platform.UI.Events;

/// <summary>The touch gestures' over-UI test: a UI element of the running event system lies under the point.</summary>
public sealed class EventSystemHitTest : IUIHitTest
{
    private readonly List<RaycastResult> m_Hits = new();

    public bool IsOverUI(Vector2 screenPosition)
    {
        var events = EventSystem.Current;
        if (events == null) return false;
        events.RaycastAll(screenPosition, m_Hits);
        return m_Hits.Count > 0;
    }
}
