using Zantor.Client.Core;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Declared for the UI object: the pop-up text renderer. Its members report once that they are not built yet.</summary>
public sealed class UIPopText : Behaviour
{
    public string Text
    {
        get
        {
            ZTNotBuilt.Report("UIPopText.Text");
            return m_Text;
        }
        set
        {
            ZTNotBuilt.Report("UIPopText.Text");
            m_Text = value;
        }
    }

    private string m_Text = "";

    public Color Color
    {
        get
        {
            ZTNotBuilt.Report("UIPopText.Color");
            return m_Color;
        }
        set
        {
            ZTNotBuilt.Report("UIPopText.Color");
            m_Color = value;
        }
    }

    private Color m_Color = Color.White;
}
