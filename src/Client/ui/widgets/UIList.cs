using Zantor.Client.Core;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Declared for the UI object: the list container of template clones (cells of the loop scroll view). Its members report once that they are not built yet.</summary>
public sealed class UIList : Behaviour
{
    public void Reposition() => ZTNotBuilt.Report("UIList.Reposition");

    public bool repositionNow { get => m_RepositionNow.Get("UIList.repositionNow"); set => m_RepositionNow.Set("UIList.repositionNow", value); }

    private NotBuiltValue<bool> m_RepositionNow = new(false);

    public Transform? AddItem() => NotBuiltMember.Return<Transform?>("UIList.AddItem", null);

    public Transform? AddItemFront() => NotBuiltMember.Return<Transform?>("UIList.AddItemFront", null);

    public Transform? TryAddItem() => NotBuiltMember.Return<Transform?>("UIList.TryAddItem", null);

    public void EndTryAddItem() => ZTNotBuilt.Report("UIList.EndTryAddItem");

    public Transform? AddMultiItem(int count) => NotBuiltMember.Return<Transform?>("UIList.AddMultiItem", null);

    public Transform? AddMultiItemFront(int count) => NotBuiltMember.Return<Transform?>("UIList.AddMultiItemFront", null);

    public Transform? TryAddMultiItem(int count) => NotBuiltMember.Return<Transform?>("UIList.TryAddMultiItem", null);

    public void RemoveItem(Transform? item) => ZTNotBuilt.Report("UIList.RemoveItem");

    public void RemoveItemByIndex(int index) => ZTNotBuilt.Report("UIList.RemoveItemByIndex");

    public void RemoveAll() => ZTNotBuilt.Report("UIList.RemoveAll");

    public void IdleItemByIndex(int index) => ZTNotBuilt.Report("UIList.IdleItemByIndex");

    public void IdleAll() => ZTNotBuilt.Report("UIList.IdleAll");

    public int GetItemCount() => NotBuiltMember.Return<int>("UIList.GetItemCount", 0);

    public Transform? GetItemByIndex(int index) => NotBuiltMember.Return<Transform?>("UIList.GetItemByIndex", null);

    public void FlyInShow() => ZTNotBuilt.Report("UIList.FlyInShow");

    public void StopFlyIn() => ZTNotBuilt.Report("UIList.StopFlyIn");

    public void ScrollToBottom(float time) => ZTNotBuilt.Report("UIList.ScrollToBottom");

    public void ScrollToNextItem(int dir) => ZTNotBuilt.Report("UIList.ScrollToNextItem");

    public bool AutoScrolling { get => m_AutoScrolling.Get("UIList.AutoScrolling"); set => m_AutoScrolling.Set("UIList.AutoScrolling", value); }

    private NotBuiltValue<bool> m_AutoScrolling = new(false);

    public float CellWidth { get => m_CellWidth.Get("UIList.CellWidth"); set => m_CellWidth.Set("UIList.CellWidth", value); }

    private NotBuiltValue<float> m_CellWidth = new(0);

    public float CellHeight { get => m_CellHeight.Get("UIList.CellHeight"); set => m_CellHeight.Set("UIList.CellHeight", value); }

    private NotBuiltValue<float> m_CellHeight = new(0);

    public bool IsLoopMode { get => m_IsLoopMode.Get("UIList.IsLoopMode"); set => m_IsLoopMode.Set("UIList.IsLoopMode", value); }

    private NotBuiltValue<bool> m_IsLoopMode = new(false);

    public int LoopModeCount { get => m_LoopModeCount.Get("UIList.LoopModeCount"); set => m_LoopModeCount.Set("UIList.LoopModeCount", value); }

    private NotBuiltValue<int> m_LoopModeCount = new(0);

    public Action<SceneObject, int>? LoopSetData { get => m_LoopSetData.Get("UIList.LoopSetData"); set => m_LoopSetData.Set("UIList.LoopSetData", value); }

    private NotBuiltValue<Action<SceneObject, int>?> m_LoopSetData = new(null);
}
