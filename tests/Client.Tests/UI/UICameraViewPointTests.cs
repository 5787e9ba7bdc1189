/*
 * Tests a component that points a second camera at the area between two corner objects on a canvas
 * and shows the picture in a raw image. The constructor builds the UI camera and the canvas, and
 * AddView hangs the view and its corners under that canvas. A test must step the host after an
 * enable before it reads the camera's aspect, size, position and texture.
 */
using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.Tests.Support;
using Zantor.Client.UI;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.Tests.UI;

/// <summary>A 1280x720 screen whose UI camera (half height 5) puts 72 pixels in a world unit.</summary>
public sealed class UICameraViewPointTests : ResourceTest
{
    private readonly Canvas m_Canvas;
    private readonly Camera m_UICamera;

    public UICameraViewPointTests()
    {
        ZantorDefine.UIRenderTextureHeight = 64;
        m_UICamera = new SceneObject("UICamera").AddComponent<Camera>();
        m_UICamera.Transform.Position = new Vector3(0, 0, -100);
        var canvasObject = SceneObject.WithTransform<UIRect>("Canvas");
        m_Canvas = canvasObject.AddComponent<Canvas>();
        m_Canvas.WorldCamera = m_UICamera;
        m_Canvas.UpdatePlacement();
    }

    private UIRect Corner(string name, float x, float y)
    {
        var rect = (UIRect)SceneObject.WithTransform<UIRect>(name, m_Canvas.Transform).Transform;
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    /// <summary>
    /// The object is inactive while the component is added, so the corners, camera and image are
    /// all in place when SetActive(true) enables it. The corners span 200 by 100 around the canvas
    /// centre.
    /// </summary>
    private UICameraViewPoint AddView()
    {
        var image = SceneObject.WithTransform<UIRect>("View", m_Canvas.Transform);
        var raw = image.AddComponent<RawImage>();
        var camera = new SceneObject("RegionCamera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(30, 30, -50);
        image.SetActive(false);
        var view = image.AddComponent<UICameraViewPoint>();
        view.topleft = Corner("TopLeft", -100, 50);
        view.bottomright = Corner("BottomRight", 100, -50);
        view.selfCamera = camera;
        view.rawImage = raw;
        image.SetActive(true);
        return view;
    }

    [Fact]
    public void The_view_films_the_region_between_its_corners_once_per_enable()
    {
        var view = AddView();
        Host.Step(0f);

        var camera = view.selfCamera!;
        Assert.Same(m_UICamera, view.uicamera);
        // The corners are 200 apart across and 100 apart down, so the aspect is 200 / 100 = 2.
        Assert.Equal(2f, camera.Aspect, 3);
        Assert.Equal(100f, view.screenOffset, 2);
        // The offset of 100 at 72 pixels per world unit gives about 1.389.
        Assert.Equal(100f * 10f / 720f, camera.OrthographicSize, 3);
        // Only x and y move, from 30 to the centre of the region; z keeps its -50.
        Assert.Equal(new Vector3(0, 0, -50), camera.Transform.Position);
        Assert.False(view.UpdateView);
        Assert.NotNull(camera.TargetTexture);
        Assert.Same(camera.TargetTexture, view.rawImage!.Texture);

        // Once computed, the view stays until the next enable.
        view.bottomright!.AnchoredPosition = new Vector2(300, -50);
        // A recomputation here would give 400 / 100 = 4, so an aspect of 2 proves the moved corner
        // was not read.
        Host.Step(0f);
        Assert.Equal(2f, camera.Aspect, 3);
    }

    [Fact]
    public void Disabling_the_view_returns_its_texture_and_enabling_it_takes_one_and_recomputes()
    {
        var view = AddView();
        Host.Step(0f);
        var texture = view.selfCamera!.TargetTexture!;

        view.Enabled = false;
        Assert.False(texture.IsTemporaryInUse);
        Assert.Null(view.selfCamera.TargetTexture);
        Assert.Null(view.rawImage!.Texture);

        view.bottomright!.AnchoredPosition = new Vector2(300, -50);
        view.Enabled = true;
        Host.Step(0f);
        Assert.NotNull(view.selfCamera.TargetTexture);
        Assert.Equal(4f, view.selfCamera.Aspect, 3);

        // The second enable took another texture. The count covers the whole engine, so anything
        // else still holding one would fail this too.
        view.SceneObject.Destroy();
        Host.Step(0f);
        Assert.Equal(0, Host.Engine.Rendering.TemporaryTextures.InUseCount);
    }
}
