using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zantor.Platform.Content;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Zantor.Platform.Rendering.Headless;
using Zantor.Platform.Scene;
using Zantor.Platform.Text;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Layout;

namespace Zantor.Bench.UI;

/// <summary>
/// A whole engine frame of a masked scroll view over a list of 30 rows (an image and a label each,
/// cloned from a template and stacked by a vertical group) while the list glides by inertia, the
/// flick renewed towards the other end whenever it slows. Against the same frame of the same list
/// standing still. The target: the gliding frame allocates nothing (the memory column of a full run reads 0 B).
/// </summary>
[MemoryDiagnoser]
public class ScrollGlideBenchmarks
{
    private List m_Still = null!;
    private List m_Gliding = null!;
    private float m_Direction = 1;

    private sealed class List
    {
        public List()
        {
            var screen = new FilmedCanvas();
            Host = screen.Host;
            var font = FilmedCanvas.Font;

            var (viewRect, viewport) = screen.MaskedView("Scroll View", new Vector2(300, 400));
            var content = FilmedCanvas.Rect("Content", viewport, new Vector2(0, 0));
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = Vector2.One;
            content.Pivot = new Vector2(0.5f, 1);
            var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
            group.Spacing = 4;
            group.ChildForceExpandHeight = false;
            content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

            var template = FilmedCanvas.Rect("Row", content, new Vector2(0, 40));
            template.SceneObject.AddComponent<Image>().Color = new Color(0.3f, 0.4f, 0.6f);
            template.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
            var label = FilmedCanvas.Rect("Label", template, Vector2.Zero);
            label.AnchorMin = Vector2.Zero;
            label.AnchorMax = Vector2.One;
            var text = label.SceneObject.AddComponent<Zantor.Platform.UI.Text>();
            text.Font = font;
            text.FontSize = 18;
            template.SceneObject.SetActive(false);
            for (int i = 0; i < 30; i++)
            {
                var row = SceneObjectCloner.Clone(template.SceneObject, content);
                row.Name = "Row " + i;
                row.SetActive(true);
                row.Transform.GetChild(0).SceneObject.GetComponent<Zantor.Platform.UI.Text>()!.Content = "Row " + (i + 1);
            }

            View = viewRect.SceneObject.AddComponent<ScrollView>();
            View.Content = content;
            View.Viewport = viewport;
            View.Horizontal = false;
            View.MovementType = MovementType.Clamped;
            Host.StepFrames(3);
        }

        public HeadlessHost Host { get; }

        public ScrollView View { get; }
    }


    [GlobalSetup]
    public void Build()
    {
        m_Still = new List();
        m_Gliding = new List();
        if (m_Gliding.View.Content!.Size.Y < 30 * 40)
        {
            throw new InvalidOperationException($"the list was not laid out: content {m_Gliding.View.Content.Size}");
        }
    }

    [Benchmark(Baseline = true)]
    public float StillListFrame()
    {
        m_Still.Host.Step();
        return m_Still.View.Content!.AnchoredPosition.Y;
    }

    [Benchmark]
    public float GlidingListFrame()
    {
        var view = m_Gliding.View;
        // Renew the flick whenever it slows, towards the other end once it has reached one.
        if (MathF.Abs(view.Velocity.Y) < 200)
        {
            float y = view.VerticalNormalizedPosition;
            if (y <= 0.01f || y >= 0.99f)
            {
                m_Direction = y >= 0.99f ? 1 : -1;
            }

            view.Velocity = new Vector2(0, 1500 * m_Direction);
        }

        m_Gliding.Host.Step();
        return view.Content!.AnchoredPosition.Y;
    }
}
