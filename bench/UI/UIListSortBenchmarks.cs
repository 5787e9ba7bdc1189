/*
 * Compares UIList.Reposition with a hand-written sort and placement over the same 200 names. Build
 * fills the list and, beside it, an equal number of bare rectangles, recording each cell's name in
 * arrays and a dictionary. The baseline works only on the arrays and bare rectangles, while the
 * other benchmark works on the list and uses the dictionary to read one cell back.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zantor.Client.UI;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Bench.UI;

/// <summary>
/// A UI list of 200 cells laid out again in name order (a grid of 5 a line), against sorting the
/// same names in a plain array and placing 200 rectangles in that order. The target: at most 2x.
/// </summary>
[MemoryDiagnoser]
public class UIListSortBenchmarks
{
    private const int Cells = 200;
    private HeadlessHost m_Host = null!;
    private UIList m_List = null!;
    private string[] m_Names = null!;
    private string[] m_Sorted = null!;
    private UIRect[] m_Rects = null!;
    private readonly Dictionary<string, UIRect> m_ByName = new(StringComparer.Ordinal);

    [GlobalSetup]
    public void Build()
    {
        m_Host = new HeadlessHost();
        var root = SceneObject.WithTransform<UIRect>("Canvas");
        root.AddComponent<Canvas>();
        var listObject = SceneObject.WithTransform<UIRect>("List", root.Transform);
        // Kept inactive until the template and grid settings are set, so the list first becomes
        // active fully configured.
        listObject.SetActive(false);
        m_List = listObject.AddComponent<UIList>();
        var template = SceneObject.WithTransform<UIRect>("card", listObject.Transform);
        template.SetActive(false);
        m_List.TemplateItem = template;
        m_List.maxPerLine = 5;
        m_List.cellWidth = 120;
        m_List.cellHeight = 160;
        m_List.SpaceWidth = 8;
        m_List.SpaceHeight = 8;
        m_List.sorting = UIList.Sorting.Alphabetic;
        m_List.RepositionAllChildren = true;
        listObject.SetActive(true);
        // The fixed seed gives the same names on each run of the same runtime; all numbers have
        // six digits, so ordinal order is also numeric order.
        var random = new Random(7);
        m_Names = new string[Cells];
        m_Rects = new UIRect[Cells];
        for (int i = 0; i < Cells; i++)
        {
            var cell = m_List.AddListItem()!;
            cell.Name = "hero" + random.Next(100_000, 999_999);
            m_Names[i] = cell.Name;
            m_ByName[cell.Name] = (UIRect)cell.Transform;
            m_Rects[i] = (UIRect)SceneObject.WithTransform<UIRect>("rect", root.Transform).Transform;
        }

        m_Sorted = new string[Cells];
        m_Host.StepFrames(2);
    }

    [Benchmark(Baseline = true)]
    public float SortKeysAndPlaceRects()
    {
        // Copying afresh restores the unsorted order, so each call sorts the same input.
        Array.Copy(m_Names, m_Sorted, Cells);
        Array.Sort(m_Sorted, string.CompareOrdinal);
        for (int i = 0; i < Cells; i++)
            m_Rects[i].AnchoredPosition = new Vector2(i % 5 * 128, -(i / 5) * 168);
        return m_Rects[Cells - 1].AnchoredPosition.Y;
    }

    [Benchmark]
    public float ResortList()
    {
        m_List.Reposition();
        // m_Sorted holds nulls until the baseline has run on this instance; the first cell's name
        // is used then.
        return m_ByName[m_Sorted[Cells - 1] ?? m_Names[0]].AnchoredPosition.Y;
    }
}
