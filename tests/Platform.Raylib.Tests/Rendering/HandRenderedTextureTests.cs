using System.Numerics;
using Zantor.Platform.Raylib.Tests.Support;
using Zantor.Platform.Raylib.Tests.Window;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Platform.Raylib.Tests.Rendering;

/// <summary>
/// A camera kept disabled and rendered by a component during the update, before the frame's render
/// stage, into a render texture that the screen shows in the same frame (how a UI model view films).
/// </summary>
[Collection(RealWindowCollection.Name)]
public class HandRenderedTextureTests
{
    private const int W = 320, H = 180;

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    public void A_camera_rendered_by_hand_during_the_update_shows_on_screen(int samples, bool opaqueMaterial)
    {
        Assert.Null(VirtualDisplay.Problem);
        using var window = new WindowShot(W, H);
        var system = window.Renderer;
        var screenCamera = new SceneObject("MainCamera");
        screenCamera.Transform.Position = new Vector3(0, 0, -10);
        screenCamera.AddComponent<Camera>().BackgroundColor = Color.Blue;

        var target = system.TemporaryTextures.GetTemporary(64, 64, 24, samples, "filmed")!;
        target.Filter = FilterMode.Bilinear;
        var filmingObject = new SceneObject("Filming");
        filmingObject.Transform.Position = new Vector3(100, 0, -10);
        var filming = filmingObject.AddComponent<Camera>();
        filming.Enabled = false;
        filming.OrthographicSize = 1f;
        filming.ClearFlags = ClearFlags.SolidColor;
        filming.BackgroundColor = new Color(0, 0, 0, 0);
        filming.TargetTexture = target;
        filmingObject.AddComponent<RenderEveryUpdate>().Camera = filming;
        var filmed = new SceneObject("filmed");
        filmed.Transform.Position = new Vector3(100, 0, 0);
        filmed.AddComponent<SpriteRenderer>().Sprite = Sprite.FromTexture(ImageTexture.Solid("red", 4, 4, Color.Red), 4f);

        var screen = new SceneObject("screen").AddComponent<SpriteRenderer>();
        screen.Sprite = Sprite.FromTexture(target, 8f);
        if (opaqueMaterial)
        {
            screen.Material = new Material(system.Shaders.Find(ShaderLibrary.NoAlphaName));
        }

        for (int frame = 0; frame < 3; frame++)
        {
            var image = window.Shoot();
            string where = ImageCompare.Save(image, $"hand-rendered-{samples}-{opaqueMaterial}-{frame}");
            Assert.True(image.GetPixel(W / 2, H / 2) is { R: > 0.9f, G: < 0.1f, B: < 0.1f }, $"frame {frame}: the filmed sprite is not on screen ({image.GetPixel(W / 2, H / 2)}); see {where}");
        }
    }

    /// <summary>Renders its disabled camera from its update, as a UI model view does.</summary>
    private sealed class RenderEveryUpdate : Behaviour
    {
        public Camera? Camera;

        protected override void Update() => Assert.True(Camera!.Render());
    }
}
