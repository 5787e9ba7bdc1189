using Zantor.Client.Core;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Declared for the UI object: an image cut to a circle. Its members report once that they are not built yet.</summary>
public sealed class UICircleImage : Behaviour
{
    public Zantor.Platform.Rendering.Sprite? Sprite { get => m_Sprite.Get("UICircleImage.Sprite"); set => m_Sprite.Set("UICircleImage.Sprite", value); }

    private NotBuiltValue<Zantor.Platform.Rendering.Sprite?> m_Sprite = new(null);

    public Color Color { get => m_Color.Get("UICircleImage.Color"); set => m_Color.Set("UICircleImage.Color", value); }

    private NotBuiltValue<Color> m_Color = new(Color.White);
}
