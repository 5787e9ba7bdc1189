using Zantor.Platform.Hosting;

namespace Zantor.Platform.UI;

/// <summary>The UI's pre-render stage as an engine system: after LateUpdate it runs the world's
/// pending layout, clipping and graphic rebuilds. A camera rendered by hand earlier in the frame
/// runs them itself when its canvases find work pending.</summary>
public sealed class UIRebuildSystem : EngineSystem
{
    /// <summary>Adds the system to the engine unless it has one.</summary>
    public static UIRebuildSystem Install(Engine engine) => engine.GetSystem<UIRebuildSystem>() ?? engine.AddSystem(new UIRebuildSystem());

    public override void AfterLateUpdate() => UIRebuildRegistry.For(Engine.World).Run();
}
