using System.Numerics;
using Zantor.Client.Core;
using Zantor.Client.World;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Keeps an element on the UI layer while it lies inside <see cref="viewPort"/> on screen,
/// and moves it (with its subtree) to the hidden layer while it is outside.</summary>
public class UIAutoActiveInViewport : Behaviour
{
    public UIRect? viewPort;
    private Transform? m_Own;

    protected override void Start() => m_Own = Transform;

    protected override void Update()
    {
        bool inside = false;
        var camera = ZTCameraManager.Instance.uiCamera;
        if (viewPort is { IsDestroyed: false } port && m_Own != null)
        {
            var screen = camera != null ? camera.WorldToScreenPoint(m_Own.Position) : m_Own.Position;
            inside = UIGeometry.RectangleContainsScreenPoint(port, new Vector2(screen.X, screen.Y), camera);
        }

        ZTGlobal.SetToLayer(m_Own ?? Transform, inside ? ZantorDefine.LayerUI : ZantorDefine.LayerHidden);
    }
}
