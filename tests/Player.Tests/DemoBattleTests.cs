using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Client.UI;
using Zantor.Client.World;
using Zantor.Platform.Animation;
using Zantor.Platform.Hosting;
using Zantor.Platform.Input;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using Zantor.Servers.Game;

namespace Zantor.Player.Tests;

/// <summary>
/// The demo as a player meets it, headless: log in, press "Battle" in the main menu, see the loading
/// dialog while the battle map loads through the scene manager, fight on the scrolling field, press
/// "Leave" and be back at the menu. Clicks go through the scripted pointer, the event system and the
/// demo's own scripts.
/// </summary>
public sealed class DemoBattleTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "zantor-demo-battle-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedInputPoll m_Input = new();
    private HeadlessHost? m_Host;

    public DemoBattleTests() => ZTSingletons.ResetAllForTests();

    public void Dispose()
    {
        ZTSingletons.ResetAllForTests();
        try
        {
            Directory.Delete(m_Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private HeadlessHost Host => m_Host!;

    /// <summary>Frames until <paramref name="done"/>; bounded by time, since the demo's bundles open on loader threads.</summary>
    private void StepUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(90);
        while (!done())
        {
            if (DateTime.UtcNow >= deadline) Assert.Fail($"timed out waiting for {what}; the log ends:\n{LogTail()}");
            Host.StepFrames(1);
            Thread.Sleep(1);
        }
    }

    private string LogTail()
    {
        ZTLogManager.Instance.FileLog?.Flush();
        var logs = Directory.Exists(Path.Combine(m_Root, "tempdata")) ? Directory.GetFiles(Path.Combine(m_Root, "tempdata"), "zantorx*.log") : [];
        return logs.Length == 0 ? "(no log)" : string.Join("\n", File.ReadLines(logs[0]).TakeLast(15));
    }

    private static bool Shown(string dialog) => ZTUIManager.GetUIDlgByLuaName(dialog) is { } dlg && dlg.IsShow();

    private static UIRect? Element(string path) => ZTUIManager.GetUIComByPath(path) as UIRect;

    private void Click(string path)
    {
        var rect = Element(path)!;
        var camera = ZTCameraManager.Instance.uiCamera;
        var centre = UIGeometry.WorldToScreenPoint(camera, rect.TransformPoint(new Vector3(rect.Rect.X + rect.Rect.Width / 2, rect.Rect.Y + rect.Rect.Height / 2, 0)));
        m_Input.Frame().Press(centre);
        m_Input.Frame().Release();
        Host.StepFrames(3);
    }

    [Fact]
    public void The_menu_button_enters_the_battle_map_through_the_loading_dialog_and_leave_returns_to_the_menu()
    {
        var folder = DemoGameFolder.Assemble(DemoGameFolder.DefaultSource, m_Root);
        // Both servers refuse: the update gives up at once and the demo plays offline.
        using var refusingUpdate = new RefusingPort();
        using var refusingGame = new RefusingPort();
        DemoServerSettings.Apply(folder, DemoGameFolder.DefaultSource, PlayerArguments.Parse(
            ["--game-server", $"{refusingGame.Host}:{refusingGame.Port}", "--update-server", $"http://{refusingUpdate.Host}:{refusingUpdate.Port}/zantor"]));
        m_Host = new HeadlessHost(new HostOptions { Platform = RunningPlatform.WindowsPlayer, DataPath = folder.DataPath });
        // Canvases take their place in the drawing stage: a headless backend runs it (without making pixels,
        // which nothing here looks at and which would cost the thousands of frames the flow takes).
        Host.Engine.Rendering.UseBackend(new Zantor.Platform.Rendering.Headless.HeadlessRenderBackend(rasterize: false));
        Host.Engine.InputPoll = m_Input;
        // As the player starts: the first scene (cameras, canvases, event system), then the game.
        StartScene.LoadThenStart(Host.World, folder.ResourcePath, () => GameInterface.Create());

        StepUntil(() => Shown("uilogin") && Element("uilogin/panel/button_login") != null, "the login dialog");
        Click("uilogin/panel/button_login");
        StepUntil(() => Shown("uimainmenu") && Element("uimainmenu/button_battle") != null, "the main menu");
        Assert.Equal("DemoWorld", ZTSceneManager.Instance.CurSceneName);

        Click("uimainmenu/button_battle");
        Assert.False(Shown("uimainmenu"));
        Assert.True(ZTSceneManager.Instance.IsSceneLoading() || ZTSceneManager.Instance.CurSceneName == "battle");
        StepUntil(() => Shown("uiloading"), "the loading dialog");
        StepUntil(() => !ZTSceneManager.Instance.IsSceneLoading() && Shown("uibattle") && Element("uibattle/button_leave") != null, "the battle map");

        Assert.Equal("battle", ZTSceneManager.Instance.CurSceneName);
        Assert.Equal("grass", ZTSceneManager.Instance.GetMapName());
        Assert.False(Shown("uiloading"));
        Assert.Equal(100f, Element("uiloading/slider_progress")!.SceneObject.GetComponent<Slider>()!.Value);
        var map = ZTMapManager.Instance;
        StepUntil(() => map.CurMapSprite != null, "the map's field");
        Assert.True(map.IsScrolling);
        var tile = map.RollItems![0].transform;
        float before = tile.Position.Y;
        Host.StepFrames(30, 1f / 30f);
        Assert.True(tile.Position.Y < before, "the field scrolls down");
        StepUntil(() => CharacterManager.Instance.GetMainCharacter() != null, "the hero");

        Click("uibattle/button_leave");
        StepUntil(() => !ZTSceneManager.Instance.IsSceneLoading() && Shown("uimainmenu"), "the way back to the menu");

        Assert.Equal("lobby", ZTSceneManager.Instance.CurSceneName);
        Assert.False(Shown("uibattle"));
        Assert.False(Shown("uiloading"));
        Assert.Equal(0, CharacterManager.Instance.Count);
        Assert.NotNull(Element("uimainmenu/button_battle"));
        // The hero card's model comes back holding its sword: the battle's own hero used the same
        // model and sword bundles, and the scene change and the fight's clean-up must leave the card's alone.
        var card = Element("uimainmenu/herocard/hero_model")!.SceneObject.GetComponent<UIActor>()!;
        StepUntil(() => card.IsAllObjectLoaded, "the hero card's model and sword");
        Host.StepFrames(3);
        var sword = card.MainWeaponObject;
        Assert.True(sword.IsAlive() && sword.ActiveInHierarchy, "the card's sword is there");
        Assert.Same(card.CharacterObject!.Transform, sword.Transform.Parent);
        var blade = Assert.Single(sword.GetComponentsInChildren<SpriteRenderer>());
        Assert.True(blade.Enabled && blade.Sprite?.Texture is ImageTexture { HasPixels: true }, "the sword's blade can be drawn");
        Assert.Equal(card.m_camera!.CullingMask, card.m_camera.CullingMask | (1 << blade.SceneObject.Layer));
        ZTLogManager.Instance.FileLog!.Flush();
        string log = Assert.Single(Directory.GetFiles(folder.TempDataPath, "zantorx*.log"));
        Assert.DoesNotContain(File.ReadLines(log), line => line.Contains(".lua:") || line.Contains("did not load"));
    }

    [Fact]
    public void The_camera_shake_clip_of_the_demo_plays_on_the_main_camera_and_ends_where_it_started()
    {
        string bundle = Zantor.Pack.BundlePacker.PackFolder(Path.Combine(DemoGameFolder.DefaultSource, "content", "animation", "camerashake"), m_Root);
        var host = new HeadlessHost();
        var clip = Assert.IsType<AnimationClip>(Zantor.Platform.Content.Bundle.Open(bundle)!.LoadAsset("camerashake"));
        var camera = new Zantor.Platform.Scene.SceneObject(ZTCameraManager.MainCameraName);
        var clips = camera.AddComponent<ClipPlayer>();
        clips.AddClip(clip, clip.Name);
        Assert.True(clips.Play("camerashake"));

        float furthest = 0;
        for (int i = 0; i < 30; i++)
        {
            host.Step(1f / 60f);
            furthest = MathF.Max(furthest, camera.Transform.LocalPosition.Length());
        }

        Assert.InRange(furthest, 0.1f, 0.3f);
        Assert.False(clips.IsClipPlaying("camerashake"));
        Assert.Equal(Vector3.Zero, camera.Transform.LocalPosition);
    }
}
