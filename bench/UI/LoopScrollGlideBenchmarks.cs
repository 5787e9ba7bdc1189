using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zantor.Client.UI;
using Zantor.Platform.Hosting;
using Zantor.Platform.Rendering;
using Zantor.Platform.Rendering.Headless;
using Zantor.Platform.Scene;
using Zantor.Platform.Text;
using Zantor.Platform.UI;

namespace Zantor.Bench.UI;

/// <summary>
/// A whole engine frame of a masked loop scroll view over 10,000 entries (cells of an image and a
/// label, 40 high, in a view 400 high) gliding at full speed, a line of cells recycled and refilled
/// in every frame, against the same frame of the same view standing still with as many cells.
/// The targets: at most 2x, no allocation (the memory column; a recycled cell's new name is written out
/// only when read), and no cell made after the first fill (checked when the run ends).
/// </summary>
[MemoryDiagnoser]
public class LoopScrollGlideBenchmarks
{
    private const int Entries = 10_000;
    private const float Speed = 3000;
    private static readonly string[] s_Labels = Enumerable.Range(0, Entries).Select(i => "Hero " + i).ToArray();
    private View m_Still = null!;
    private View m_Gliding = null!;
    private float m_Direction = 1;

    private sealed class View
    {
        public View()
        {
            var screen = new FilmedCanvas();
            Host = screen.Host;
            var font = FilmedCanvas.Font;

            var (viewRect, viewport) = screen.MaskedView("Loop", new Vector2(300, 400));
            Loop = viewRect.SceneObject.AddComponent<UILoopScrollRect>();
            Loop.viewport = viewport;
            Loop.movementType = UILoopScrollRect.MovementType.Clamped;

            var listRect = FilmedCanvas.Rect("List", viewport, Vector2.Zero);
            listRect.AnchorMin = listRect.AnchorMax = listRect.Pivot = new Vector2(0, 1);
            listRect.SceneObject.SetActive(false);
            List = listRect.SceneObject.AddComponent<UIList>();
            var template = FilmedCanvas.Rect("hero", listRect, new Vector2(300, 40));
            template.SceneObject.AddComponent<Image>().Color = new Color(0.3f, 0.4f, 0.6f);
            var label = FilmedCanvas.Rect("Label", template, Vector2.Zero);
            label.AnchorMin = Vector2.Zero;
            label.AnchorMax = Vector2.One;
            var text = label.SceneObject.AddComponent<Zantor.Platform.UI.Text>();
            text.Font = font;
            text.FontSize = 18;
            template.SceneObject.SetActive(false);
            List.TemplateItem = template.SceneObject;
            List.IsLoopMode = true;
            List.maxPerLine = 1;
            List.cellWidth = 300;
            List.cellHeight = 40;
            List.LoopModeCount = Entries;
            List.onLoopSetData = static (cell, index) =>
                cell.Transform.GetChild(0).SceneObject.GetComponent<Zantor.Platform.UI.Text>()!.Content = s_Labels[index];
            listRect.SceneObject.SetActive(true);
            Host.StepFrames(30);
            // Halfway down, clear of both ends.
            Loop.verticalNormalizedPosition = 0.5f;
            Host.StepFrames(30);
            // The first fill includes a glide both ways: a view moving more than a line a frame
            // holds a line or two more than one standing still.
            for (int i = 0; i < 240; i++)
            {
                Loop.velocity = new Vector2(0, i < 120 ? Speed : -Speed);
                Host.Step();
            }

            Loop.StopMovement();
            Host.StepFrames(30);
            Cells = List.Transform.ChildCount;
        }

        public HeadlessHost Host { get; }

        public UILoopScrollRect Loop { get; }

        public UIList List { get; }

        /// <summary>The list's children after the first fill: cells, idle cells and the template.</summary>
        public int Cells { get; }
    }

    [GlobalSetup]
    public void Build()
    {
        m_Still = new View();
        m_Gliding = new View();
        if (m_Gliding.List.GetItemCount() < 10)
            throw new InvalidOperationException($"the view was not filled: {m_Gliding.List.GetItemCount()} cells");
    }

    [GlobalCleanup]
    public void Check()
    {
        foreach (var view in new[] { m_Still, m_Gliding })
        {
            int made = view.List.Transform.ChildCount - view.Cells;
            Console.WriteLine($"// cells made after the first fill: {made}; window {view.Loop.itemTypeStart} .. {view.Loop.itemTypeEnd}");
            if (made > 0)
                throw new InvalidOperationException($"{made} cells were made after the first fill");
        }
    }

    [Benchmark(Baseline = true)]
    public float StillViewFrame()
    {
        m_Still.Host.Step();
        return m_Still.Loop.itemTypeStart;
    }

    [Benchmark]
    public float GlidingViewFrame()
    {
        var loop = m_Gliding.Loop;
        // Full speed all the time, turning at the ends.
        float at = loop.verticalNormalizedPosition;
        if (at >= 0.99f)
            m_Direction = -1;
        else if (at <= 0.01f)
            m_Direction = 1;
        loop.velocity = new Vector2(0, Speed * m_Direction);
        m_Gliding.Host.Step();
        return loop.itemTypeStart;
    }
}
