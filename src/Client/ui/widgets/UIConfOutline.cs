using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>The outline effect, drawn only when the quality gate passes.</summary>
public class UIConfOutline : Outline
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
