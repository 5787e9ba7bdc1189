using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;

namespace Zantor.Client.UI;

/// <summary>Gives the object's renderer the sorting order <see cref="Order"/>.</summary>
public class SortOrderSet : Behaviour
{
    public int Order;

    public void Set()
    {
        if (GetComponent<Renderer>() is { } renderer)
        {
            renderer.SortingOrder = Order;
        }
    }
}
