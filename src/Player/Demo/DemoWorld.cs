using Zantor.Platform.Raylib.Rendering;
using Zantor.Platform.Raylib.Window;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Player.Demo;

/// <summary>Puts the demo world into a window host: the GPU backend draws it, and it moves a little each frame.</summary>
public static class DemoWorld
{
    public static DemoWorldScene Attach(WindowHost host)
    {
        var backend = new RaylibRenderBackend();
        WorldRenderer.Install(host.Engine, backend);
        var scene = DemoWorldScene.Build(DemoWorldScene.LoadDefaultFont());
        var animator = new SceneObject("DemoWorldAnimator").AddComponent<Animator>();
        animator.Scene = scene;
        animator.Backend = backend;
        return scene;
    }

    private sealed class Animator : Behaviour
    {
        public DemoWorldScene? Scene { get; set; }

        public RaylibRenderBackend? Backend { get; set; }

        protected override void Update() => Scene?.Animate(World.Clock.Time);

        // The GPU copies go while the window (and its GL context) still exists.
        protected override void OnApplicationQuit() => Backend?.Dispose();
    }
}
