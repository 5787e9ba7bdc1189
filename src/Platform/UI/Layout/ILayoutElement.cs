namespace Zantor.Platform.UI.Layout;

/// <summary>
/// What a component says of the size its rectangle wants: minimum, preferred and flexible (the
/// share of spare room it takes) per axis; a negative value says nothing. Where components of one
/// object disagree, the highest <see cref="LayoutPriority"/> that says something wins, and among
/// equals the largest value. The input passes run before the sizes are read: the horizontal one
/// children first, then the vertical one (which may depend on widths set in between).
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }
}

/// <summary>Sets rectangles: the horizontal pass before the vertical pass, parents before children.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller of its children's rectangles (a layout group).</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller of its own rectangle (a size fitter).</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>A rectangle a layout group leaves alone while <see cref="IgnoreLayout"/> is set.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
