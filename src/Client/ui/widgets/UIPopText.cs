using Zantor.Client.Core;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Declared for the UI object: the pop-up text renderer. Its members report once that they are not built yet.</summary>
public sealed class UIPopText : Behaviour
{
    public string Text { get => m_Text.Get("UIPopText.Text"); set => m_Text.Set("UIPopText.Text", value); }

    private NotBuiltValue<string> m_Text = new("");

    public Color Color { get => m_Color.Get("UIPopText.Color"); set => m_Color.Set("UIPopText.Color", value); }

    private NotBuiltValue<Color> m_Color = new(Color.White);
}
