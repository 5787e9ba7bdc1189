/*
 * Packs the demo's start scene into a temp bundle, loads it in a headless host and checks that its
 * animation and particles run. Loading is asynchronous, so the test steps the host until the load
 * is done, then plays a fixed stretch of frames before it looks at the objects.
 */
using Zantor.Pack;
using Zantor.Platform.Animation;
using Zantor.Platform.Content;
using Zantor.Platform.Hosting;
using Zantor.Platform.Particles;
using Zantor.Player;

namespace Zantor.Player.Tests;

public sealed class DemoWorldSceneTests : IDisposable
{
    private readonly string m_Bundles = Path.Combine(Path.GetTempPath(), "zantor-demo-world-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException and so is ignored too.
            Directory.Delete(m_Bundles, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_demo_world_pulses_its_title_by_a_clip_and_throws_sparks()
    {
        string bundle = BundlePacker.PackFolder(Path.Combine(DemoGameFolder.DefaultSource, "content", "scene", "start"), m_Bundles);
        var host = new HeadlessHost();
        // The scene holds the client's splash, which the player registers before it loads the scene.
        ComponentTypeRegistry.RegisterComponentsOf(typeof(Zantor.Client.Core.Splash).Assembly);
        var load = host.World.LoadSceneAsync(Bundle.Open(bundle)!, StartScene.AssetName);
        for (int i = 0; i < 1000 && !load.IsDone; i++)
        {
            host.Step();
            Thread.Sleep(1);
        }

        Assert.NotNull(load.Result);
        // Thirty frames of 1/60 s play half a second, so the ranges below describe the scene at
        // that moment.
        host.StepFrames(30, 1f / 60f);
        var title = host.World.Find("Title")!;
        Assert.True(title.GetComponent<ClipPlayer>()!.IsPlaying);
        // The lower bound lies above 1, so a title left at its normal scale fails.
        Assert.InRange(title.Transform.LocalScale.X, 1.01f, 1.06f);
        Assert.InRange(host.World.Find("Sparks")!.GetComponent<ParticleEmitter>()!.ParticleCount, 10, 30);
    }
}
