using Zantor.Platform.Raylib.Window;
using Zantor.Platform.Scene;

namespace Zantor.Player.Demo;

/// <summary>Puts the demo world into a window host: the host's backend draws it, and it moves a little each frame.</summary>
public static class DemoWorld
{
    public static DemoWorldScene Attach(WindowHost host)
    {
        var scene = DemoWorldScene.Build(DemoWorldScene.LoadDefaultFont());
        var animator = new SceneObject("DemoWorldAnimator").AddComponent<Animator>();
        animator.Scene = scene;
        return scene;
    }

    private sealed class Animator : Behaviour
    {
        public DemoWorldScene? Scene { get; set; }

        protected override void Update() => Scene?.Animate(World.Clock.Time);
    }
}
