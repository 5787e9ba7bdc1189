/*
 * Checks the component that fills a container with numbered copies of a template row. The List
 * helper builds a content rectangle with a vertical layout, a size fitter and one row as the
 * template, then steps the scene so that a test can inspect the copies.
 */
using System.Numerics;
using Zantor.Platform.Rendering;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Layout;

namespace Zantor.Platform.Tests.UI;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other, which matters to a test
/// that counts captured warnings.
/// </summary>
[Collection(PlatformLogCollection.Name)]
public sealed class TemplateListTests
{
    private readonly UIScene m_Scene = new();

    private (TemplateList List, UIRect Content) List(int count, string label)
    {
        var content = UIScene.Rect("Content", m_Scene.Root, Vector2.Zero, new Vector2(200, 10));
        // Rows keep their preferred 30 units instead of sharing out spare height.
        content.SceneObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var row = UIScene.Rect("Row", content, Vector2.Zero, new Vector2(200, 30));
        row.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.4f, 0.6f);
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 30;
        UIScene.Fill("Label", row).SceneObject.AddComponent<Zantor.Platform.UI.Text>();
        var list = content.SceneObject.AddComponent<TemplateList>();
        list.Template = row.SceneObject;
        list.Count = count;
        list.Label = label;
        m_Scene.Step(2);
        return (list, content);
    }

    [Fact]
    public void The_copies_are_numbered_stacked_and_drawn_in_the_template_colour()
    {
        var (list, content) = List(5, "Row {0}");

        Assert.Equal(5, list.Items.Count);
        Assert.False(content.GetChild(0).SceneObject.ActiveSelf);
        // Five rows of 30 make 150; the inactive template takes no room, or it would be 180.
        Assert.Equal(150f, content.Size.Y, 3);
        var third = list.Items[2];
        // Items count from 0 but labels from 1.
        Assert.Equal("Row 3", third.Name);
        Assert.Equal("Row 3", third.Transform.GetChild(0).SceneObject.GetComponent<Zantor.Platform.UI.Text>()!.Content);
        var mesh = third.GetComponent<CanvasMesh>()!;
        Assert.True(mesh.VertexCount > 0);
        Assert.Equal(UIVertex.Pack(new Color(0.2f, 0.4f, 0.6f)), mesh.Vertices[0].Color);
    }

    [Fact]
    public void A_label_that_is_no_format_gives_the_numbers_with_a_warning()
    {
        using var log = new LogCapture();

        var (list, _) = List(2, "Row {1}");

        // The label has one argument, so {1} cannot be formatted and the bare number stands in.
        Assert.Equal("2", list.Items[1].Transform.GetChild(0).SceneObject.GetComponent<Zantor.Platform.UI.Text>()!.Content);
        Assert.Single(log.Warnings, w => w.Contains("Row {1}"));
    }
}
