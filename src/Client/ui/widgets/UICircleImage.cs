using Zantor.Client.Core;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Declared for the UI object: an image cut to a circle. Its members report once that they are not built yet.</summary>
public sealed class UICircleImage : Behaviour
{
    public Zantor.Platform.Rendering.Sprite? Sprite
    {
        get
        {
            ZTNotBuilt.Report("UICircleImage.Sprite");
            return m_Sprite;
        }
        set
        {
            ZTNotBuilt.Report("UICircleImage.Sprite");
            m_Sprite = value;
        }
    }

    private Zantor.Platform.Rendering.Sprite? m_Sprite = null;

    public Color Color
    {
        get
        {
            ZTNotBuilt.Report("UICircleImage.Color");
            return m_Color;
        }
        set
        {
            ZTNotBuilt.Report("UICircleImage.Color");
            m_Color = value;
        }
    }

    private Color m_Color = Color.White;
}
