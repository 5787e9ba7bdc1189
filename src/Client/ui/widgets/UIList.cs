/*
 * Manages the cells of a list: live ones in listItem, in display order, and switched-off ones in
 * an idle pool for reuse. Adding, idling and removing cells end in Changed, which stops a fly-in,
 * requests a layout and switches the component on. The next Update lays out the cells, advances
 * the fly-in and switches the component off once nothing is left to step. A try-add pass is a
 * second way to fill the list: call TryAddListItem or TryAddMultiItem once per wanted cell, then
 * EndTryAddListItem to drop the surplus.
 */
using Zantor.Client.Core;
using Zantor.Client.Resources;
using Zantor.Platform.Animation;
using Zantor.Platform.Content;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Layout;

namespace Zantor.Client.UI;

/// <summary>
/// Lays out clones of a template as a list or grid of cells, keeps removed cells in an idle pool for
/// reuse, reports its size as a layout element, reveals its cells one by one in a fly-in, scrolls by
/// whole cells, and in loop mode is the cell container of the loop scroll view above it.
/// </summary>
public partial class UIList : UIBehaviour, ILayoutElement
{
    /// <summary>
    /// Horizontal kinds fill a row and then go down; vertical kinds fill a column and then go
    /// right. The centre kinds deal cells outwards from the middle, the auto kinds use each cell's
    /// own size instead of cellWidth and cellHeight, and CellSnap leaves the cells alone.
    /// </summary>
    public enum Arrangement
    {
        Horizontal = 0,
        Vertical = 1,
        CellSnap = 2,
        HorizontalCenter = 3,
        VerticalCenter = 4,
        HorizontalAutoCellSize = 5,
        VerticalAutoCellSize = 6,
    }

    /// <summary>
    /// Applies only to lists gathered from the children, through GetChildList or
    /// RepositionAllChildren. A layout of listItem keeps that list's own order.
    /// </summary>
    public enum Sorting
    {
        None = 0,
        Alphabetic = 1,
        Horizontal = 2,
        Vertical = 3,
        Custom = 4,
    }

    /// <summary>Fills a loop cell with the data entry of the index.</summary>
    public delegate void OnLoopSetData(SceneObject cell, int index);

    public SceneObject? TemplateItem;
    public SceneObject[]? MultiTemplateItem;
    private List<SceneObject>? listIdleItem;
    public Arrangement arrangement = Arrangement.Horizontal;
    public bool PerLineReverse;
    public bool PerColReverse;
    public int SpaceWidth;
    public int SpaceHeight;
    public Sorting sorting = Sorting.None;
    /// <summary>
    /// Cells per row or column before a new one starts; 0 or less puts all cells in one line.
    /// </summary>
    public int maxPerLine;
    public float cellWidth = 200f;
    public float cellHeight = 200f;
    public bool hideInactive = true;
    /// <summary>
    /// The slot the next try-add call looks at. EndTryAddListItem sets it back to 0 for the next
    /// pass.
    /// </summary>
    private int m_tryAddIndex;
    public Comparison<UIRect>? onCustomSort;
    public bool RepositionAllChildren;
    public bool IsLayoutElement;
    public bool RepositionWithLayoutElement;
    /// <summary>
    /// Starts set, so the first Update lays out whatever is there.
    /// </summary>
    private bool mReposition = true;
    public string FlyInAction = string.Empty;
    public string FlyInEffectObj = string.Empty;
    public float FlyInCD = 0.5f;
    public float SmoothTime;
    /// <summary>
    /// Above 0 while a fly-in is on; 0 means there is none. The index beside it is the next cell to
    /// show.
    /// </summary>
    private float m_FlyInStartTime;
    private int m_FlyInIndex;
    public UIRect? rectTrans;
    /// <summary>
    /// Counts up with each cell added and is never lowered here, because cell names take their
    /// number from it.
    /// </summary>
    public int uid;
    /// <summary>
    /// May hold cells whose objects were destroyed elsewhere, so check IsDestroyed before using
    /// one.
    /// </summary>
    public readonly List<UIRect> listItem = new();
    public UILoopScrollRect? parentLoopScrollRect;
    public bool IsLoopMode;
    public int LoopModeCount;
    public OnLoopSetData? onLoopSetData;
    /// <summary>
    /// Written by the layout pass together with the height, and reported to the layout system
    /// through ILayoutElement.
    /// </summary>
    public float preferredWidth;
    public float preferredHeight;
    public float AutoScrollOffsetDelta = 10f;

    // The cells of the last layout pass, kept so a pass makes no list.
    private readonly List<UIRect> m_Cells = new();

    private static readonly Comparison<UIRect> s_ByName = (a, b) => string.CompareOrdinal(a.SceneObject.Name, b.SceneObject.Name);
    private static readonly Comparison<UIRect> s_ByX = (a, b) => a.LocalPosition.X.CompareTo(b.LocalPosition.X);
    private static readonly Comparison<UIRect> s_ByYDown = (a, b) => b.LocalPosition.Y.CompareTo(a.LocalPosition.Y);

    /// <summary>True requests a layout in the next step (and switches the list on); false does nothing.</summary>
    public bool repositionNow
    {
        set
        {
            if (value)
            {
                mReposition = true;
                Enabled = true;
            }
        }
    }

    /// <summary>Cells stack in columns that grow to the right: the list scrolls sideways.</summary>
    public bool horizontalScroll => arrangement is Arrangement.Vertical or Arrangement.VerticalCenter or Arrangement.VerticalAutoCellSize;

    /// <summary>
    /// Cells fill rows that grow downwards: the list scrolls up and down.
    /// </summary>
    public bool verticalScroll => arrangement is Arrangement.Horizontal or Arrangement.HorizontalCenter or Arrangement.HorizontalAutoCellSize;

    public float minWidth => 0;

    public float minHeight => 0;

    public float flexibleWidth => -1;

    public float flexibleHeight => -1;

    public int layoutPriority => 0;

    /// <summary>The idle cells, oldest first.</summary>
    public IReadOnlyList<SceneObject> IdleItems => listIdleItem ??= new List<SceneObject>();

    float ILayoutElement.MinWidth => minWidth;

    float ILayoutElement.PreferredWidth => preferredWidth;

    float ILayoutElement.FlexibleWidth => flexibleWidth;

    float ILayoutElement.MinHeight => minHeight;

    float ILayoutElement.PreferredHeight => preferredHeight;

    float ILayoutElement.FlexibleHeight => flexibleHeight;

    int ILayoutElement.LayoutPriority => layoutPriority;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void Awake()
    {
        rectTrans = Transform as UIRect;
        if (TemplateItem != null && !TemplateItem.IsDestroyed)
            TemplateItem.SetActive(false);
        if (MultiTemplateItem != null)
        {
            foreach (var template in MultiTemplateItem)
                if (template != null && !template.IsDestroyed) template.SetActive(false);
        }

        // The search starts at the parent, and the link is made both ways so that the scroll view
        // and the list can reach each other.
        if (IsLoopMode && Transform.Parent?.SceneObject.GetComponentInParent<UILoopScrollRect>() is { } loop)
        {
            loop.uilist = this;
            parentLoopScrollRect = loop;
        }
    }

    protected override void Update()
    {
        if (mReposition)
        {
            Reposition();
            // Marked after the layout, when the preferred sizes that a rebuild reads are up to
            // date.
            LayoutRebuilder.MarkLayoutForRebuild(rectTrans);
        }

        // Switches the stepping off once it has no work. A running cell-wise scroll must hold it
        // on, since a disable clears the scroll flag. The fly-in is checked before it is stepped
        // below, so the component stays on for one more step after the last cell has appeared.
        if (!IsLayoutElement && !m_AutoScrolling && (m_FlyInStartTime <= 0 || m_FlyInIndex >= listItem.Count))
            Enabled = false;
        if (listIdleItem != null)
        {
            // Puts a pooled cell off again if something else has switched it on.
            foreach (var idle in listIdleItem)
                if (!idle.IsDestroyed && idle.ActiveSelf) idle.SetActive(false);
        }

        StepFlyIn();
    }

    // A disable ends the cell-wise scroll's routine.
    protected override void OnDisable() => m_AutoScrolling = false;

    /// <summary>Lays out the cells now.</summary>
    public virtual void Reposition()
    {
        m_Cells.Clear();
        if (RepositionAllChildren)
        {
            FillChildList(m_Cells);
        }
        else
        {
            // With hideInactive, a hidden or destroyed cell takes no slot and the others close up.
            // Without it, both keep their place.
            foreach (var cell in listItem)
                if (!hideInactive || (!cell.IsDestroyed && cell.SceneObject.ActiveSelf)) m_Cells.Add(cell);
        }

        ResetPosition(m_Cells);
    }

    /// <summary>The children in order (only active ones with <see cref="hideInactive"/>), sorted as <see cref="sorting"/> says.</summary>
    public List<UIRect> GetChildList()
    {
        var list = new List<UIRect>();
        FillChildList(list);
        return list;
    }

    private void FillChildList(List<UIRect> list)
    {
        var own = Transform;
        for (int i = 0; i < own.ChildCount; i++)
        {
            // Idle cells remain children of the list, so it is hideInactive that keeps them out of
            // the result.
            if (own.GetChild(i) is UIRect child && (!hideInactive || child.SceneObject.ActiveSelf)) list.Add(child);
        }

        if (sorting == Sorting.None || arrangement == Arrangement.CellSnap)
            return;
        // List.Sort is not stable: cells that compare equal may change places between passes.
        switch (sorting)
        {
            case Sorting.Alphabetic:
                list.Sort(s_ByName);
                break;
            case Sorting.Horizontal:
                list.Sort(s_ByX);
                break;
            case Sorting.Vertical:
                list.Sort(s_ByYDown);
                break;
            // A given comparison goes first; only without one is the overridable Sort called.
            case Sorting.Custom when onCustomSort != null:
                list.Sort(onCustomSort);
                break;
            case Sorting.Custom:
                Sort(list);
                break;
        }
    }

    /// <summary>The hook of a custom sort without <see cref="onCustomSort"/>.</summary>
    public virtual void Sort(List<UIRect> list)
    {
    }

    public SceneObject? AddListItem() => Add(TemplateItem, null, front: false);

    public SceneObject? AddListItemFront() => Add(TemplateItem, null, front: true);

    public SceneObject? AddMultiItem(string templateName) => Add(GetMultiTemplateItem(templateName), templateName, front: false);

    public SceneObject? AddMultiItemFront(string templateName) => Add(GetMultiTemplateItem(templateName), templateName, front: true);

    /// <summary>The multi template of exactly that name; none when there is none.</summary>
    public SceneObject? GetMultiTemplateItem(string name)
    {
        if (MultiTemplateItem == null)
            return null;
        foreach (var template in MultiTemplateItem)
            if (template != null && !template.IsDestroyed && template.Name == name) return template;
        return null;
    }

    /// <summary>
    /// Returns null and changes nothing when the template is missing or destroyed. Otherwise a
    /// pooled cell is preferred to a new clone, and a reused cell comes back with whatever content
    /// it had, so the caller has to fill it again.
    /// </summary>
    private SceneObject? Add(SceneObject? template, string? multiName, bool front)
    {
        if (template == null || template.IsDestroyed)
            return null;
        // Raised before Place, which builds the cell's name from it.
        uid++;
        if (template.ActiveSelf)
            template.SetActive(false);
        // A plain add passes no name and takes the oldest idle cell of any kind; a multi-template
        // add takes only a cell whose name contains the template's.
        var cell = TakeIdle(multiName) ?? SceneObjectCloner.Clone(template, Transform);
        Place(cell, template.Name, front ? 0 : listItem.Count);
        Changed();
        return cell;
    }

    private SceneObject? TakeIdle(string? multiName)
    {
        if (listIdleItem == null)
            return null;
        for (int i = 0; i < listIdleItem.Count; i++)
        {
            var idle = listIdleItem[i];
            if (idle.IsDestroyed)
            {
                // Stepping back keeps the loop on the entry that has just slid into this slot.
                listIdleItem.RemoveAt(i--);
                continue;
            }

            if (multiName == null || idle.Name.Contains(multiName, StringComparison.Ordinal))
            {
                listIdleItem.RemoveAt(i);
                return idle;
            }
        }

        return null;
    }

    /// <summary>
    /// The index must lie within 0 and the cell count. The cell is switched on only after it has
    /// its parent and name.
    /// </summary>
    private void Place(SceneObject cell, string templateName, int index)
    {
        if (cell.Transform.Parent != Transform)
            cell.Transform.SetParent(Transform, keepWorldPlacement: false);
        // Names stay unique for the life of the list; the text is made only when something reads it.
        cell.SetNumberedName(templateName, uid + 1000);
        cell.SetActive(true);
        // The cast throws when the template's transform is not a UI rectangle.
        listItem.Insert(index, (UIRect)cell.Transform);
    }

    /// <summary>Reuses the cell at the try-add index when it was made from the template, else inserts a new clone there.</summary>
    public SceneObject? TryAddListItem() => TryAdd(TemplateItem);

    public SceneObject? TryAddMultiItem(string templateName) => TryAdd(GetMultiTemplateItem(templateName));

    /// <summary>
    /// Works on one slot per call. If the cell there fits, it is returned as it is, with no layout
    /// request, since EndTryAddListItem makes one. If it does not fit, a clone goes in before it
    /// and the old cell moves on to the next slot, to be matched there or dropped at the end. The
    /// idle pool is not used.
    /// </summary>
    private SceneObject? TryAdd(SceneObject? template)
    {
        StopFlyIn();
        int index = m_tryAddIndex;
        // Advances even when the template is missing, so each call uses up one slot.
        m_tryAddIndex++;
        if (template == null || template.IsDestroyed)
            return null;
        if (index < listItem.Count && !listItem[index].IsDestroyed && listItem[index].SceneObject.Name.Contains(template.Name, StringComparison.Ordinal))
            return listItem[index].SceneObject;
        uid++;
        if (template.ActiveSelf)
            template.SetActive(false);
        var cell = SceneObjectCloner.Clone(template, Transform);
        // The slot can lie past the end when earlier calls found no template; the clone is then
        // appended.
        Place(cell, template.Name, Math.Min(index, listItem.Count));
        Changed();
        return cell;
    }

    /// <summary>Destroys the cells that the last try-add pass did not reach.</summary>
    public void EndTryAddListItem()
    {
        // Runs backwards so that a removal does not shift the cells still to be visited. After 3
        // calls on a list of 5, cells 4 and 3 go; with no call before it, the whole list is
        // emptied.
        for (int i = listItem.Count - 1; i >= m_tryAddIndex && i >= 0; i--)
        {
            var cell = listItem[i];
            listItem.RemoveAt(i);
            ZTObjectNameManager.DestroyImmediate(cell.SceneObject);
        }

        m_tryAddIndex = 0;
        mReposition = true;
        Enabled = true;
    }

    /// <summary>Switches the cell off and keeps it for reuse; it leaves the list even when its object is gone.</summary>
    public void IdleItemByIndex(int i)
    {
        // An index out of range is ignored. After a removal the later cells move down by one, so
        // indices held by callers shift.
        if (i < 0 || i >= listItem.Count)
            return;
        var cell = listItem[i];
        listItem.RemoveAt(i);
        if (!cell.IsDestroyed)
        {
            cell.SceneObject.SetActive(false);
            (listIdleItem ??= new List<SceneObject>()).Add(cell.SceneObject);
        }

        Changed();
    }

    public void IdleAll()
    {
        listIdleItem ??= new List<SceneObject>();
        foreach (var cell in listItem)
        {
            // A destroyed cell is not pooled; the clear below drops it from the list.
            if (cell.IsDestroyed)
                continue;
            cell.SceneObject.SetActive(false);
            listIdleItem.Add(cell.SceneObject);
        }

        listItem.Clear();
        Changed();
    }

    public void RemoveItem(SceneObject? item)
    {
        if (item == null)
            return;
        for (int i = 0; i < listItem.Count; i++)
        {
            // Matches the object itself, not its name, and stops at the first hit. An object that
            // is not in the list changes nothing.
            if (listItem[i].SceneObject == item)
            {
                RemoveItemByIndex(i);
                return;
            }
        }
    }

    public void RemoveItemByIndex(int i)
    {
        if (i < 0 || i >= listItem.Count)
            return;
        var cell = listItem[i];
        // Taken out before the destroy, so code that runs during it no longer finds the cell here.
        listItem.RemoveAt(i);
        ZTObjectNameManager.DestroyImmediate(cell.SceneObject);
        Changed();
    }

    public void RemoveAll()
    {
        // Taken out first: a destroy that reaches back into the list sees it empty.
        var cells = listItem.ToArray();
        listItem.Clear();
        foreach (var cell in cells)
            ZTObjectNameManager.DestroyImmediate(cell.SceneObject);
        Changed();
    }

    /// <summary>The cell's object; none outside 0 .. count - 1.</summary>
    public SceneObject? GetItemByIndex(int i) => i >= 0 && i < listItem.Count && !listItem[i].IsDestroyed ? listItem[i].SceneObject : null;

    public int GetItemCount() => listItem.Count;

    private void Changed()
    {
        // Stopping a fly-in switches its hidden cells on again, so the coming layout counts them.
        // Call this after listItem has been changed.
        StopFlyIn();
        mReposition = true;
        Enabled = true;
    }

    /// <summary>Plays the fly-in with the stored action, effect object and interval.</summary>
    public void FlyInShow() => FlyIn(FlyInAction, FlyInEffectObj, FlyInCD);

    /// <summary>Hides every cell, then shows them one by one, <paramref name="interval"/> seconds apart, each playing <paramref name="action"/>.</summary>
    public void FlyIn(string action, string effectObj, float interval)
    {
        // Laid out while the cells are still on, because with hideInactive the hidden ones would
        // get no place.
        Reposition();
        FlyInAction = action ?? string.Empty;
        FlyInEffectObj = effectObj ?? string.Empty;
        FlyInCD = interval;
        m_FlyInStartTime = Now;
        // A start at time 0 would read as no fly-in.
        if (m_FlyInStartTime <= 0)
            m_FlyInStartTime = float.Epsilon;
        m_FlyInIndex = 0;
        foreach (var cell in listItem)
            if (!cell.IsDestroyed) cell.SceneObject.SetActive(false);
        // The cells appear from Update, which needs the component on.
        Enabled = true;
    }

    public void StopFlyIn()
    {
        // Without a fly-in the cells are left alone, so one that was hidden on purpose stays
        // hidden.
        if (m_FlyInStartTime <= 0)
            return;
        m_FlyInStartTime = 0;
        m_FlyInIndex = 0;
        foreach (var cell in listItem)
        {
            if (cell.IsDestroyed)
                continue;
            // Every cell is switched on, those not yet reached and those that were off before the
            // fly-in alike.
            cell.SceneObject.SetActive(true);
            cell.SceneObject.GetComponent<ClipPlayer>()?.Stop();
            if (FlyInEffectObj.Length > 0 && cell.Find(FlyInEffectObj) is { } effect)
                effect.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Stays true after the last cell has appeared, until StopFlyIn or a change of the list resets
    /// the start time.
    /// </summary>
    public bool IsFlyingIn => m_FlyInStartTime > 0;

    /// <summary>
    /// Without a running engine the time stands at 0.
    /// </summary>
    private static float Now => Engine.HasCurrent ? Engine.Current.Clock.Time : 0f;

    private void StepFlyIn()
    {
        if (m_FlyInStartTime <= 0)
            return;
        float elapsed = Now - m_FlyInStartTime;
        int i = m_FlyInIndex;
        // Shows all cells that are due, so a long step catches up. At an interval of 0.5 and 1.2
        // seconds elapsed, cells 0, 1 and 2 are on and cell 3 waits until more than 1.5. A
        // destroyed cell still uses up its turn.
        for (; i < listItem.Count && elapsed > FlyInCD * i; i++)
        {
            var cell = listItem[i];
            if (cell.IsDestroyed)
                continue;
            var obj = cell.SceneObject;
            obj.SetActive(true);
            obj.GetComponent<ClipPlayer>()?.Play(FlyInAction);
            obj.GetComponent<StateAnimator>()?.Play(FlyInAction, 0, 0f);
            if (FlyInEffectObj.Length > 0 && cell.Find(FlyInEffectObj) is { } effect)
            {
                effect.SceneObject.SetActive(true);
                effect.SceneObject.GetComponent<Zantor.Platform.Particles.ParticleEmitter>()?.Play();
                effect.SceneObject.GetComponent<StateAnimator>()?.Play(FlyInAction, 0, 0f);
                effect.SceneObject.GetComponent<ClipPlayer>()?.Play(FlyInAction);
            }
        }

        // Kept for the next step, so each cell is started once. When it reaches the cell count,
        // Update may switch the component off.
        m_FlyInIndex = i;
    }

    /// <summary>
    /// The caller owns the flag, so the limit is one message per flag and not per text. Later calls
    /// return before anything is formatted.
    /// </summary>
    internal static void LogOnce(ref bool logged, string format, params object?[] args)
    {
        if (logged)
            return;
        logged = true;
        ZTLogManager.Instance.LogError(format, args);
    }
}
