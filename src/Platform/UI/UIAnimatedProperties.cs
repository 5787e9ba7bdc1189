using Zantor.Platform.Animation;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Platform.UI;

/// <summary>
/// The UI toolkit's entries of the clip property table: "canvasgroup" with "alpha" and "graphic"
/// (any graphic: image, raw image, text) with "color.r|g|b|a". Writes go through the components'
/// own setters, so a changed value marks the mesh dirty as any other change does.
/// </summary>
internal static class UIAnimatedProperties
{
    public static void Register()
    {
        AnimatedProperties.Register("canvasgroup", "alpha", static o => o.GetComponent<CanvasGroup>(), static (o, v) => ((CanvasGroup)o).Alpha = v);
        RegisterChannel("color.r", static (c, v) => c with { R = v });
        RegisterChannel("color.g", static (c, v) => c with { G = v });
        RegisterChannel("color.b", static (c, v) => c with { B = v });
        RegisterChannel("color.a", static (c, v) => c with { A = v });
    }

    private static void RegisterChannel(string property, Func<Color, float, Color> with) =>
        AnimatedProperties.Register("graphic", property, static o => o.GetComponent<Graphic>(), (o, v) =>
        {
            var graphic = (Graphic)o;
            graphic.Color = with(graphic.Color, v);
        });
}
