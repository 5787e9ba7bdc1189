/*
 * Checks the camera manager through its singleton, which the tests reach after the UI test base
 * has set up a host. One test reads the camera set-up, one renders a frame and reads a saved
 * screenshot back, and one follows a camera clip from request to playback. The clip test depends
 * on the order of its steps, because it looks at the state before, during and after an
 * asynchronous load.
 */
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Client.World;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.UI;

public sealed class CameraManagerTests : UITest
{
    private static ZTCameraManager Cameras => ZTCameraManager.Instance;

    [Fact]
    public void The_main_camera_sits_under_the_attach_point_and_draws_the_character_and_effect_layers()
    {
        var main = Cameras.mainCamera!;
        Assert.Same(Cameras.AttachPoint, main.Transform.Parent);
        Assert.NotNull(Cameras.audioListener);
        // The mask is cut down to the four expected bits first, so further layers on the camera do
        // not fail the check, while a missing one does.
        Assert.Equal(0x40 | 0x80 | 0x100 | 0x800, main.CullingMask & (0x40 | 0x80 | 0x100 | 0x800));
        Assert.Equal("UICamera", Cameras.uiCamera!.SceneObject.Name);
    }

    [Theory]
    [InlineData(false, 255, 0)]
    [InlineData(true, 0, 255)]
    public void A_screenshot_shows_the_world_and_with_the_UI_the_UI_over_it_and_saves_as_a_PNG(bool includeUI, int red, int green)
    {
        // The pixels are read back below, so a rasterising backend has to be in place before the
        // frames are drawn.
        Host.Engine.Rendering.UseBackend(new Zantor.Platform.Rendering.Headless.HeadlessRenderBackend());
        var main = Cameras.mainCamera!;
        main.ClearFlags = ClearFlags.SolidColor;
        main.BackgroundColor = new Color(1, 0, 0, 1);
        var canvas = UI.GetCanvas(ZTUIManager.CanvasType.Windows)!;
        var cover = SceneObject.WithTransform<UIRect>("cover", canvas.Transform);
        cover.Layer = 5;
        var rect = (UIRect)cover.Transform;
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        cover.AddComponent<Image>().Color = new Color(0, 1, 0, 1);
        Frames(2);

        string path = Path.Combine(Folder.TempData, "screenshot", "shot.png");
        Zantor.Platform.Rendering.PngFile.Write(path, Cameras.ScreenShot(includeUI)!);

        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // Row 360, column 640, four bytes a pixel: (360 * 1280 + 640) * 4 = 1845760, the red byte
        // of the middle pixel.
        int centre = (360 * 1280 + 640) * 4;
        Assert.Equal((red, green, 0), (image.Data[centre], image.Data[centre + 1], image.Data[centre + 2]));
    }

    [Fact]
    public void A_camera_clip_asked_twice_before_it_arrives_loads_once_plays_when_it_arrives_and_plays_again_when_asked()
    {
        TestBundles.Write(TestBundles.ShippedPath(Folder, "animation/shake.bundle"),
            """{ "name": "animation/shake.bundle", "assets": [ { "name": "shake", "kind": "animation", "file": "shake.anim" } ] }""",
            ("shake.anim", System.Text.Encoding.UTF8.GetBytes("""{ "length": 0.5, "curves": [] }""")));
        // With loading off the calling thread, the second request is made while the first is still
        // pending, which is the case under test.
        Assets.LoadOnCallingThread = false;

        Assert.True(Cameras.PlayCamAnim("shake", true));
        Assert.True(Cameras.PlayCamAnim("shake", false));
        Assert.Single(Cameras.PendingClipLoads);
        PumpUntil(() => Assets.LiveTaskCount == 0, "the clip load");
        Frames();

        Assert.Empty(Cameras.PendingClipLoads);
        var clips = Cameras.mainCamera!.GetComponent<Zantor.Platform.Animation.ClipPlayer>()!;
        Assert.NotNull(clips.GetClip("shake"));
        Assert.True(clips.IsClipPlaying("shake"));

        Cameras.StopCamAnim();
        Assert.False(clips.IsClipPlaying("shake"));
        // No frame passes between this call and the check, so a clip that is already loaded has to
        // start inside the call, without a new load task.
        Assert.True(Cameras.PlayCamAnim("shake", true));
        Assert.True(clips.IsClipPlaying("shake"));
        Assert.Equal(0, Assets.LiveTaskCount);
    }
}
