namespace Zantor.Client.UI;

/// <summary>The quality a gated component needs: it does its full work when its class's system level is at least its own.</summary>
public enum EUIGraphicLevel
{
    Level_Low = 1,
    Level_Medium = 2,
    Level_High = 3,
}
