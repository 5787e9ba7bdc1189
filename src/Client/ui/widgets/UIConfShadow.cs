using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>The drop-shadow effect, drawn only when the quality gate passes.</summary>
public class UIConfShadow : Shadow
{
    public static EUIGraphicLevel SystemGraphicLevel = EUIGraphicLevel.Level_Medium;
    public EUIGraphicLevel SelfGraphicLevel = EUIGraphicLevel.Level_Low;

    protected override void ModifyStream(List<UIVertex> stream)
    {
        if (SystemGraphicLevel >= SelfGraphicLevel)
        {
            base.ModifyStream(stream);
        }
    }
}
