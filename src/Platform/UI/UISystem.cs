using Zantor.Platform.Hosting;
using Zantor.Platform.UI.Events;

namespace Zantor.Platform.UI;

/// <summary>
/// The UI as an engine system: the registry of pending rebuilds, run as the pre-render stage after
/// LateUpdate (a camera rendered by hand earlier in the frame runs it itself when its canvases find
/// work pending), and the enabled raycasters and event systems.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private readonly List<UIRaycaster> m_Raycasters = new();
    private readonly List<EventSystem> m_EventSystems = new();

    public UIRebuildRegistry Registry { get; } = new();

    /// <summary>The enabled raycasters, in the order they were enabled.</summary>
    public IReadOnlyList<UIRaycaster> Raycasters => m_Raycasters;

    /// <summary>The event system enabled last, or null.</summary>
    public EventSystem? CurrentEventSystem => m_EventSystems.Count > 0 ? m_EventSystems[^1] : null;

    public override void AfterLateUpdate() => Registry.Run();

    internal void Add(UIRaycaster raycaster) => m_Raycasters.Add(raycaster);

    internal void Remove(UIRaycaster raycaster) => m_Raycasters.Remove(raycaster);

    internal void Add(EventSystem system) => m_EventSystems.Add(system);

    internal void Remove(EventSystem system) => m_EventSystems.Remove(system);
}
