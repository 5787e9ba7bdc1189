using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Layout;

namespace Zantor.Bench.UI;

/// <summary>
/// A layout pass over 500 elements in nested groups: a column of 20 rows, each a row group of 25
/// cells with preferred sizes (their layout elements), the column's width changing each pass so
/// every rectangle moves. Against a plain pass that reads the same sizes and sets the same
/// rectangles by arithmetic written out for this tree (checked at set-up: both passes give the
/// same rectangles). The target: at most 2x the plain pass.
/// </summary>
[MemoryDiagnoser]
public class LayoutPassBenchmarks
{
    private const int Rows = 20;
    private const int Cells = 25;
    private const float CellWidth = 40, CellHeight = 24, RowSpacing = 4, CellSpacing = 2;

    private HeadlessHost m_Host = null!;
    private UIRect m_Column = null!;
    private UIRect m_PlainColumn = null!;
    private bool m_Wide;

    [GlobalSetup]
    public void Build()
    {
        m_Host = new HeadlessHost();
        m_Column = Column("laid out", withGroups: true);
        m_PlainColumn = Column("plain", withGroups: false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(m_Column);
        PlainPass(m_PlainColumn);
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Cells; c++)
            {
                var a = (UIRect)m_Column.GetChild(r).GetChild(c);
                var b = (UIRect)m_PlainColumn.GetChild(r).GetChild(c);
                if (Vector3.Distance(a.Position, b.Position) > 0.01f || Vector2.Distance(a.Size, b.Size) > 0.01f)
                {
                    throw new InvalidOperationException($"row {r} cell {c}: {a.Position} {a.Size} against {b.Position} {b.Size}");
                }
            }
        }
    }

    [Benchmark(Baseline = true)]
    public float PlainPass()
    {
        Widen(m_PlainColumn);
        PlainPass(m_PlainColumn);
        return m_PlainColumn.GetChild(Rows - 1).GetChild(Cells - 1).LocalPosition.X;
    }

    [Benchmark]
    public float LayoutGroupPass()
    {
        Widen(m_Column);
        LayoutRebuilder.ForceRebuildLayoutImmediate(m_Column);
        return m_Column.GetChild(Rows - 1).GetChild(Cells - 1).LocalPosition.X;
    }

    private void Widen(UIRect column)
    {
        m_Wide = !m_Wide;
        column.SizeDelta = new Vector2(m_Wide ? 1300 : 1200, Rows * (CellHeight + RowSpacing));
    }

    private static UIRect Column(string name, bool withGroups)
    {
        var column = (UIRect)SceneObject.WithTransform<UIRect>(name).Transform;
        column.SizeDelta = new Vector2(1200, Rows * (CellHeight + RowSpacing));
        if (withGroups)
        {
            var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
            group.Spacing = RowSpacing;
            group.ChildForceExpandHeight = false;
        }

        for (int r = 0; r < Rows; r++)
        {
            var row = (UIRect)SceneObject.WithTransform<UIRect>("row", column).Transform;
            if (withGroups)
            {
                var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
                group.Spacing = CellSpacing;
                group.ChildForceExpandHeight = false;
            }

            for (int c = 0; c < Cells; c++)
            {
                var cell = (UIRect)SceneObject.WithTransform<UIRect>("cell", row).Transform;
                var element = cell.SceneObject.AddComponent<LayoutElement>();
                element.PreferredWidth = CellWidth;
                element.PreferredHeight = CellHeight;
            }
        }

        return column;
    }

    // The same rectangles from the same sizes, read from the cells' layout elements and placed by
    // arithmetic written for this one tree: rows fill the column's width and take their tallest
    // cell's height; cells share the row's spare width evenly (each is flexible 1 by force expand).
    private static void PlainPass(UIRect column)
    {
        float width = column.Size.X;
        float top = 0;
        for (int r = 0; r < Rows; r++)
        {
            var row = (UIRect)column.GetChild(r);
            float preferred = -CellSpacing;
            float height = 0;
            for (int c = 0; c < Cells; c++)
            {
                var element = row.GetChild(c).SceneObject.GetComponent<LayoutElement>();
                preferred += (element?.PreferredWidth ?? 0) + CellSpacing;
                height = MathF.Max(height, element?.PreferredHeight ?? 0);
            }

            Hang(row, 0, width, top, height);
            float share = (width - preferred) / Cells;
            float x = 0;
            for (int c = 0; c < Cells; c++)
            {
                var cell = (UIRect)row.GetChild(c);
                var element = cell.SceneObject.GetComponent<LayoutElement>();
                float w = (element?.PreferredWidth ?? 0) + share;
                Hang(cell, x, w, 0, element?.PreferredHeight ?? 0);
                x += w + CellSpacing;
            }

            top += height + RowSpacing;
        }
    }

    // A rectangle hung from its parent's top left corner.
    private static void Hang(UIRect rect, float x, float width, float top, float height)
    {
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x + width * rect.Pivot.X, -top - height * (1 - rect.Pivot.Y));
    }
}
