using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>A graphic that draws nothing while its rectangle still takes pointer hits.</summary>
public class UIEmptyGraphic : Graphic
{
    protected override void OnFillMesh(VertexBuilder builder) => builder.Clear();
}
