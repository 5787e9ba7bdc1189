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

    public int ItemTypeStart { get => m_ItemTypeStart.Get("UILoopScrollRect.ItemTypeStart"); set => m_ItemTypeStart.Set("UILoopScrollRect.ItemTypeStart", value); }

    private NotBuiltValue<int> m_ItemTypeStart = new(0);

    public int ItemTypeEnd { get => m_ItemTypeEnd.Get("UILoopScrollRect.ItemTypeEnd"); set => m_ItemTypeEnd.Set("UILoopScrollRect.ItemTypeEnd", value); }

    private NotBuiltValue<int> m_ItemTypeEnd = new(0);

    public int TotalCount { get => m_TotalCount.Get("UILoopScrollRect.TotalCount"); set => m_TotalCount.Set("UILoopScrollRect.TotalCount", value); }

    private NotBuiltValue<int> m_TotalCount = new(0);

    public int RefillCellsFromIndex(int index) => NotBuiltMember.Return<int>("UILoopScrollRect.RefillCellsFromIndex", 0);

    public void StopMovement() => ZTNotBuilt.Report("UILoopScrollRect.StopMovement");

    public void SetScrollDisabled(bool unlock) => ZTNotBuilt.Report("UILoopScrollRect.SetScrollDisabled");
}
