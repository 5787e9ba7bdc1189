using Zantor.Client.Core;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Declared for the UI object: the loop scroll view that recycles its cells. Its members report once that they are not built yet.</summary>
public sealed class UILoopScrollRect : Behaviour
{
    public UIEvent<System.Numerics.Vector2> OnValueChanged { get; } = new();

    public void RefreshCells() => ZTNotBuilt.Report("UILoopScrollRect.RefreshCells");

    public void ForceUpdateItems() => ZTNotBuilt.Report("UILoopScrollRect.ForceUpdateItems");

    public void ClearCells() => ZTNotBuilt.Report("UILoopScrollRect.ClearCells");

    public int ItemTypeStart
    {
        get
        {
            ZTNotBuilt.Report("UILoopScrollRect.ItemTypeStart");
            return m_ItemTypeStart;
        }
        set
        {
            ZTNotBuilt.Report("UILoopScrollRect.ItemTypeStart");
            m_ItemTypeStart = value;
        }
    }

    private int m_ItemTypeStart = 0;

    public int ItemTypeEnd
    {
        get
        {
            ZTNotBuilt.Report("UILoopScrollRect.ItemTypeEnd");
            return m_ItemTypeEnd;
        }
        set
        {
            ZTNotBuilt.Report("UILoopScrollRect.ItemTypeEnd");
            m_ItemTypeEnd = value;
        }
    }

    private int m_ItemTypeEnd = 0;

    public int TotalCount
    {
        get
        {
            ZTNotBuilt.Report("UILoopScrollRect.TotalCount");
            return m_TotalCount;
        }
        set
        {
            ZTNotBuilt.Report("UILoopScrollRect.TotalCount");
            m_TotalCount = value;
        }
    }

    private int m_TotalCount = 0;

    public int RefillCellsFromIndex(int index)
    {
        ZTNotBuilt.Report("UILoopScrollRect.RefillCellsFromIndex");
        return 0;
    }

    public void StopMovement() => ZTNotBuilt.Report("UILoopScrollRect.StopMovement");

    public void SetScrollDisabled(bool unlock) => ZTNotBuilt.Report("UILoopScrollRect.SetScrollDisabled");
}
