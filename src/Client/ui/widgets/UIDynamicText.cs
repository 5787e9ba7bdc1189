using Zantor.Client.Core;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Declared for the UI object: a text with per-character effects. Its members report once that they are not built yet.</summary>
public sealed class UIDynamicText : Behaviour
{
    public string Text { get => m_Text.Get("UIDynamicText.Text"); set => m_Text.Set("UIDynamicText.Text", value); }

    private NotBuiltValue<string> m_Text = new("");

    public Color Color { get => m_Color.Get("UIDynamicText.Color"); set => m_Color.Set("UIDynamicText.Color", value); }

    private NotBuiltValue<Color> m_Color = new(Color.White);
}
