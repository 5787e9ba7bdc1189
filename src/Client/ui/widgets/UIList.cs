using Zantor.Client.Core;
using Zantor.Platform.Rendering;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>Declared for the UI object: the list container of template clones (cells of the loop scroll view). Its members report once that they are not built yet.</summary>
public sealed class UIList : Behaviour
{
    public void Reposition() => ZTNotBuilt.Report("UIList.Reposition");

    public bool repositionNow
    {
        get
        {
            ZTNotBuilt.Report("UIList.repositionNow");
            return m_RepositionNow;
        }
        set
        {
            ZTNotBuilt.Report("UIList.repositionNow");
            m_RepositionNow = value;
        }
    }

    private bool m_RepositionNow = false;

    public Transform? AddItem()
    {
        ZTNotBuilt.Report("UIList.AddItem");
        return null;
    }

    public Transform? AddItemFront()
    {
        ZTNotBuilt.Report("UIList.AddItemFront");
        return null;
    }

    public Transform? TryAddItem()
    {
        ZTNotBuilt.Report("UIList.TryAddItem");
        return null;
    }

    public void EndTryAddItem() => ZTNotBuilt.Report("UIList.EndTryAddItem");

    public Transform? AddMultiItem(int count)
    {
        ZTNotBuilt.Report("UIList.AddMultiItem");
        return null;
    }

    public Transform? AddMultiItemFront(int count)
    {
        ZTNotBuilt.Report("UIList.AddMultiItemFront");
        return null;
    }

    public Transform? TryAddMultiItem(int count)
    {
        ZTNotBuilt.Report("UIList.TryAddMultiItem");
        return null;
    }

    public void RemoveItem(Transform? item) => ZTNotBuilt.Report("UIList.RemoveItem");

    public void RemoveItemByIndex(int index) => ZTNotBuilt.Report("UIList.RemoveItemByIndex");

    public void RemoveAll() => ZTNotBuilt.Report("UIList.RemoveAll");

    public void IdleItemByIndex(int index) => ZTNotBuilt.Report("UIList.IdleItemByIndex");

    public void IdleAll() => ZTNotBuilt.Report("UIList.IdleAll");

    public int GetItemCount()
    {
        ZTNotBuilt.Report("UIList.GetItemCount");
        return 0;
    }

    public Transform? GetItemByIndex(int index)
    {
        ZTNotBuilt.Report("UIList.GetItemByIndex");
        return null;
    }

    public void FlyInShow() => ZTNotBuilt.Report("UIList.FlyInShow");

    public void StopFlyIn() => ZTNotBuilt.Report("UIList.StopFlyIn");

    public void ScrollToBottom(float time) => ZTNotBuilt.Report("UIList.ScrollToBottom");

    public void ScrollToNextItem(int dir) => ZTNotBuilt.Report("UIList.ScrollToNextItem");

    public bool AutoScrolling
    {
        get
        {
            ZTNotBuilt.Report("UIList.AutoScrolling");
            return m_AutoScrolling;
        }
        set
        {
            ZTNotBuilt.Report("UIList.AutoScrolling");
            m_AutoScrolling = value;
        }
    }

    private bool m_AutoScrolling = false;

    public float CellWidth
    {
        get
        {
            ZTNotBuilt.Report("UIList.CellWidth");
            return m_CellWidth;
        }
        set
        {
            ZTNotBuilt.Report("UIList.CellWidth");
            m_CellWidth = value;
        }
    }

    private float m_CellWidth = 0;

    public float CellHeight
    {
        get
        {
            ZTNotBuilt.Report("UIList.CellHeight");
            return m_CellHeight;
        }
        set
        {
            ZTNotBuilt.Report("UIList.CellHeight");
            m_CellHeight = value;
        }
    }

    private float m_CellHeight = 0;

    public bool IsLoopMode
    {
        get
        {
            ZTNotBuilt.Report("UIList.IsLoopMode");
            return m_IsLoopMode;
        }
        set
        {
            ZTNotBuilt.Report("UIList.IsLoopMode");
            m_IsLoopMode = value;
        }
    }

    private bool m_IsLoopMode = false;

    public int LoopModeCount
    {
        get
        {
            ZTNotBuilt.Report("UIList.LoopModeCount");
            return m_LoopModeCount;
        }
        set
        {
            ZTNotBuilt.Report("UIList.LoopModeCount");
            m_LoopModeCount = value;
        }
    }

    private int m_LoopModeCount = 0;

    public Action<SceneObject, int>? LoopSetData
    {
        get
        {
            ZTNotBuilt.Report("UIList.LoopSetData");
            return m_LoopSetData;
        }
        set
        {
            ZTNotBuilt.Report("UIList.LoopSetData");
            m_LoopSetData = value;
        }
    }

    private Action<SceneObject, int>? m_LoopSetData = null;
}
