using Zantor.Platform.Raylib.Rendering;
using Zantor.Platform.Raylib.Window;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Player.Demo;

/// <summary>Opens a window and shows the demo world until it is closed.</summary>
public static class DemoWorldRunner
{
    public const string Switch = "--world-demo";

    public static int Run()
    {
        using var host = new WindowHost(new WindowOptions { Title = "Zantor world demo", Width = 1280, Height = 720 });
        var backend = new RaylibRenderBackend();
        WorldRenderer.Install(host.Engine, backend);
        var scene = DemoWorldScene.Build(DemoWorldScene.LoadDefaultFont());
        var animator = new SceneObject("DemoWorldAnimator").AddComponent<Animator>();
        animator.Scene = scene;
        animator.Backend = backend;
        host.Run();
        return 0;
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
