using BenchmarkDotNet.Attributes;
using Zantor.Client.Core;
using Zantor.Client.Online;
using Zantor.Client.Resources;
using Zantor.Client.UI;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering.Headless;
using Zantor.Player;

namespace Zantor.Bench.UI;

/// <summary>
/// Opening a demo dialog that is already loaded and hidden, in the demo's game folder started as the player
/// starts it (first scene, entry component, the demo's dialog scripts) up to the main loop. The budget is one
/// frame of 16.7 ms of main-thread work; the baseline is an idle frame of the same game, so the ratio shows
/// what the opening adds. Drawing is recorded, not rasterised, as the window's GPU does that part.
/// </summary>
[MemoryDiagnoser]
public class CachedDialogOpenBenchmarks
{
    private const float FrameTime = 1f / 60f;

    /// <summary>The demo's scripts with the dialog tables, without the demos that reach for servers.</summary>
    private const string GameClient = """
        GameClient = {}
        function GameClient.init() end
        function GameClient.update() end
        function GameClient.onAppQuit() end
        GameManager = {}
        function GameManager.onApplicationPause() end
        function GameManager.onEventFromSdk() end
        require "demo.ui"
        """;

    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "zantor-bench-dialog-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost m_Host = null!;
    private IZTDlgBase m_Dialog = null!;

    [Params("uilogin", "uimainmenu")]
    public string Dialog { get; set; } = "uilogin";

    [GlobalSetup]
    public void Setup()
    {
        // The game's managers start clean whatever benchmark ran before in this process.
        ZTSingletons.ResetAllForTests();
        var folder = DemoGameFolder.Assemble(DemoGameFolder.DefaultSource, m_Root);
        File.WriteAllText(Path.Combine(folder.ConfigPath, "lua", "gameclient.lua"), GameClient);
        m_Host = new HeadlessHost(new HostOptions
        {
            Platform = RunningPlatform.WindowsPlayer,
            DataPath = folder.DataPath,
            ScreenWidth = 1280,
            ScreenHeight = 720,
        });
        PlatformHelper.InitPlatformHelper();
        m_Host.Engine.Rendering.UseBackend(new HeadlessRenderBackend(rasterize: false) { Record = false });
        ZTAssetsManager.Instance.LoadOnCallingThread = true;
        ZTAutoUpdate.Instance.FinishForTests();
        var scene = StartScene.Load(m_Host.World, folder.ResourcePath) ?? throw new InvalidOperationException("the demo has no first scene");
        StepUntil(() => scene.IsDone, "the first scene");
        GameInterface.Create();
        StepUntil(() => ZTGame.Instance.State == ZTGame.GameState.State_Game, "the main loop");

        m_Dialog = ZTUIManager.GetUIDlgByLuaName(Dialog);
        m_Dialog.SetShow(true);
        StepUntil(() => m_Dialog.GetMonoDlg() != null && m_Dialog.IsShow(), Dialog + " loaded and shown");
        m_Dialog.SetShow(false);
        for (int i = 0; i < 3; i++) m_Host.Step(FrameTime);
        if (m_Dialog.IsShow() || m_Dialog.GetMonoDlg() == null) throw new InvalidOperationException(Dialog + " is not cached and hidden");
    }

    /// <summary>Frames until the condition holds; bundles decode on loader threads, so the bound is real time.</summary>
    private void StepUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException(what + " was not reached");
            m_Host.Step(FrameTime);
            Thread.Sleep(1);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ZTSingletons.ResetAllForTests();
        Directory.Delete(m_Root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void IdleFrame() => m_Host.Step(FrameTime);

    /// <summary>The show call alone (the dialog's script callbacks, canvas placement), closed again.</summary>
    [Benchmark]
    public void ShowThenHide()
    {
        m_Dialog.SetShow(true);
        m_Dialog.SetShow(false);
    }

    /// <summary>Open, then the whole frame that first lays out and draws it; the closing is counted too, so the
    /// figure is an upper bound of the opening frame.</summary>
    [Benchmark]
    public void OpenWithItsFrame()
    {
        m_Dialog.SetShow(true);
        m_Host.Step(FrameTime);
        m_Dialog.SetShow(false);
    }
}
