namespace Zantor.Client.UI;

/// <summary>The outline of a radar chart; only the pentagon is drawn.</summary>
public enum ShadeType
{
    Pentagon = 0,
    Hexagon = 1,
}
