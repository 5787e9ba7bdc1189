using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Platform.Hosting;
using Zantor.Platform.Lua;
using Zantor.Platform.Particles;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>The UI object's list, scrolling, particle, video and pad operations.</summary>
public sealed partial class ZTUIObject
{
    private List<ParticleEmitter>? m_particles;

    // A sort function that fails or answers no number is told once, until another one is set.
    private bool m_listSortFailed;

    public ZTUIObject? AddMultiItem(string? templateName) => GetZTUIObject(list?.AddMultiItem(templateName ?? "")?.Transform);

    public ZTUIObject? AddMultiItemFront(string? templateName) => GetZTUIObject(list?.AddMultiItemFront(templateName ?? "")?.Transform);

    public ZTUIObject? TryAddMultiItem(string? templateName) => GetZTUIObject(list?.TryAddMultiItem(templateName ?? "")?.Transform);

    public void RemoveListItem(ZTUIObject? item) => list?.RemoveItem(item?.SceneObject);

    public void RemoveListItemByIndex(int index) => list?.RemoveItemByIndex(index);

    public void IdleListItemByIndex(int index) => list?.IdleItemByIndex(index);

    public void IdleAllListItem() => list?.IdleAll();

    public void PlayFlyIn() => list?.FlyInShow();

    public void StopFlyIn() => list?.StopFlyIn();

    public void ScrollUIListToBottom(float time) => list?.ScrollToBottom(time);

    public void ScrollListToNextItem(int dir)
    {
        if (dir != 0) list?.ScrollToNextItem(dir);
    }

    public bool isAutoScrolling() => list?.AutoScrolling ?? false;

    public float GetListCellWidth() => list?.cellWidth ?? 0;

    public float GetListCellHeight() => list?.cellHeight ?? 0;

    public bool IsListLoopMode() => list?.IsLoopMode ?? false;

    public int GetListLoopModeCount() => list?.LoopModeCount ?? 0;

    public void AddListLoopMode(int count)
    {
        if (list is { } l) l.LoopModeCount += count;
    }

    /// <summary>Sets the loop list's entry count (a negative one reads 0) and refreshes the loop view's cells.</summary>
    public void SetListLoopModeCount(int count, bool forceUpdateItems)
    {
        if (list is not { } l) return;
        if (count < 0)
        {
            ZTLogManager.Instance.LogWarn("{0} SetListLoopModeCount: count {1} is negative, 0 is used", ZTUIManager.GetScenePath(Transform), count);
            count = 0;
        }
        l.LoopModeCount = count;
        if (l.parentLoopScrollRect is not { } loop) return;
        if (forceUpdateItems) loop.ForceUpdateItems();
        loop.RefreshCells();
    }

    /// <summary>Puts every cell back in the pool and empties the loop view.</summary>
    public void RemoveListLoopMode()
    {
        if (list is not { } l) return;
        l.IdleAll();
        l.LoopModeCount = 0;
        l.parentLoopScrollRect?.ClearCells();
    }

    public int GetListLoopStartIndex() => LoopListScrollRect?.itemTypeStart ?? 0;

    public int GetListLoopEndIndex() => LoopListScrollRect?.itemTypeEnd ?? 0;

    /// <summary>Whether the loop view on this object shows the last entry among its cells.</summary>
    public bool IsListLoopAtEnd() => loopScrollRect is { } loop && loop.itemTypeEnd == loop.totalCount;

    // The loop view that owns this list's cells, only while the list is in loop mode.
    private UILoopScrollRect? LoopListScrollRect => list is { IsLoopMode: true } l ? l.parentLoopScrollRect : null;

    /// <summary>Orders the list's shown children by a script function of two cells (UI objects) that answers a
    /// number: below 0 puts the first cell before the second, above 0 after it, 0 leaves them equal. The order
    /// applies from the next layout on; nil ends the sorting and the children keep their order.</summary>
    public void SetListCustomSort(LuaFunctionRef? function)
    {
        if (list is not { } l)
        {
            function?.Dispose();
            return;
        }
        data.ListSortFunction?.Dispose();
        data.ListSortFunction = function;
        m_listSortFailed = false;
        if (function == null)
        {
            l.onCustomSort = null;
            l.sorting = UIList.Sorting.None;
        }
        else
        {
            // Sorting orders the children list, so the layout has to take its cells from there.
            l.RepositionAllChildren = true;
            l.sorting = UIList.Sorting.Custom;
            l.onCustomSort = (a, b) => CompareByScript(function, a, b);
        }
        l.repositionNow = true;
    }

    private int CompareByScript(LuaFunctionRef function, UIRect a, UIRect b)
    {
        if (ReferenceEquals(a, b) || !function.IsValid) return 0;
        var vm = function.VM;
        var L = vm.State;
        if (!L.CheckStack(4))
        {
            ZTGame.ErrorInfo("{0}", "Lua stack overflow");
            return 0;
        }
        int top = L.Top;
        try
        {
            function.Push();
            vm.WrappedClasses.Push(L, GetZTUIObject(a));
            vm.WrappedClasses.Push(L, GetZTUIObject(b));
            vm.ProtectedCall(2, 1);
            if (L.Type(-1) == LuaType.Number)
            {
                double order = L.ToNumber(-1);
                return order < 0 ? -1 : order > 0 ? 1 : 0;
            }
            SortFailed("{0} SetListCustomSort: the sort function answered {1}, not a number; the cells count as equal", L.Type(-1));
        }
        catch (LuaScriptException e)
        {
            SortFailed("{0} SetListCustomSort: {1}", e.Message);
        }
        finally
        {
            L.Top = top;
        }
        return 0;
    }

    private void SortFailed(string format, object detail)
    {
        if (m_listSortFailed) return;
        m_listSortFailed = true;
        ZTLogManager.Instance.LogError(format, ZTUIManager.GetScenePath(Transform), detail);
    }

    /// <summary>Whether a loop scroll rect or a scroll rect lies in the object or its parents.</summary>
    public bool HasScroll()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UILoopScrollRect>() != null || t.SceneObject.GetComponent<ScrollView>() != null) return true;
        }
        return false;
    }

    public void PlayAnimationExplicitly(string? name, int priority, float speed, float normalizedTime)
    {
        if (anime is not { } clips || string.IsNullOrEmpty(name) || !clips.Play(name) || clips[name] is not { } state) return;
        state.NormalizedTime = normalizedTime;
        state.Layer = priority;
        state.Speed = speed;
        clips.Sample();
    }

    /// <summary>The emitters of the object and its children are found once; each is stopped when it plays, then played.</summary>
    public void ReplayParticle()
    {
        m_particles ??= SceneObject.GetComponentsInChildren<ParticleEmitter>(true);
        foreach (var emitter in m_particles)
        {
            if (emitter.IsDestroyed) continue;
            if (emitter.IsPlaying) emitter.Stop(withChildren: false);
            emitter.Play(withChildren: false);
        }
    }

    /// <summary>Plays a movie of the bundle folders on the raw image; the function hears of its end.</summary>
    public void PlayVideo(string? url, Zantor.Platform.Lua.LuaFunctionRef? function)
    {
        if (rawImage == null || string.IsNullOrEmpty(url) || GetComponent<UIPlayVideo>() is not { } player) return;
        data.VideoPlayCallback?.Dispose();
        data.VideoPlayCallback = function;
        player.Play(ZTArchiveManager.GetBundlePath(url), () =>
        {
            if (m_data?.VideoPlayCallback is { IsValid: true } ended) CallProtected(ended, null, withObject: false);
        });
    }

    /// <summary>On a screen taller than the design's shape, x grows by the ratio of the two scales.</summary>
    public void ResetPosForPad()
    {
        if (!Engine.HasCurrent || rectTrans is not { } r) return;
        float sx = Engine.Current.Screen.Width / DesignResolution.X, sy = Engine.Current.Screen.Height / DesignResolution.Y;
        if (sy >= sx) r.AnchoredPosition = r.AnchoredPosition with { X = sy * r.AnchoredPosition.X / sx };
    }
}
