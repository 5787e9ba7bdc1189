using Zantor.Client.UI;
using Zantor.Platform.Scene;

namespace Zantor.Client.Tests.UI.Lists;

/// <summary>Records every fill of a loop cell: which cell got which entry, in order.</summary>
internal sealed class CellFills
{
    private readonly Dictionary<SceneObject, int> m_Shown = new();

    public List<(SceneObject Cell, int Index)> Calls { get; } = new();

    public UIList.OnLoopSetData Fill => (cell, index) =>
    {
        Calls.Add((cell, index));
        m_Shown[cell] = index;
    };

    public int CountOf(int index) => Calls.Count(c => c.Index == index);

    public int CellsMade => Calls.Select(c => c.Cell).Distinct().Count();

    /// <summary>The cells show, in order, the entries of the window, each as its last fill gave it.</summary>
    public void AssertWindow(UILoopScrollRect loop)
    {
        var list = loop.uilist!;
        Assert.Equal(loop.itemTypeEnd - loop.itemTypeStart, list.GetItemCount());
        for (int i = 0; i < list.GetItemCount(); i++)
            Assert.Equal(loop.itemTypeStart + i, m_Shown[list.GetItemByIndex(i)!]);
    }
}
