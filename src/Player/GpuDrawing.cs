using Zantor.Platform.Raylib.Rendering;
using Zantor.Platform.Raylib.Window;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Player;

/// <summary>Puts the GPU backend into a window host and frees its GPU copies at quit, while the window still exists.</summary>
internal static class GpuDrawing
{
    public static void Install(WindowHost host)
    {
        var backend = new RaylibRenderBackend();
        WorldRenderer.Install(host.Engine, backend);
        var owner = new SceneObject("GpuDrawing");
        owner.SurviveSceneChange();
        owner.AddComponent<Releaser>().Backend = backend;
    }

    private sealed class Releaser : Behaviour
    {
        public RaylibRenderBackend? Backend { get; set; }

        protected override void OnApplicationQuit() => Backend?.Dispose();
    }
}
