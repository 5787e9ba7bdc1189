using Zantor.Client.Core;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Declared for the UI object: a text with per-character effects. Its members report once that they are not built yet.</summary>
public sealed class UIDynamicText : Behaviour
{
    public string Text
    {
        get
        {
            ZTNotBuilt.Report("UIDynamicText.Text");
            return m_Text;
        }
        set
        {
            ZTNotBuilt.Report("UIDynamicText.Text");
            m_Text = value;
        }
    }

    private string m_Text = "";

    public Color Color
    {
        get
        {
            ZTNotBuilt.Report("UIDynamicText.Color");
            return m_Color;
        }
        set
        {
            ZTNotBuilt.Report("UIDynamicText.Color");
            m_Color = value;
        }
    }

    private Color m_Color = Color.White;
}
