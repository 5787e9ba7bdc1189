/*
 * Turns pointer input, leftover speed and scroll bar values into positions of the content, while
 * only part of the data set exists as cells. Drag, wheel and the per-frame Step propose an
 * anchored position, SetContentAnchoredPosition drops the axes that do not scroll, and
 * UpdateBounds measures again and lets the list recycle cells. Normalized positions instead set
 * the local position, extrapolating the full length from the existing cells. Nearly all of it
 * reads the cached view and content bounds, so a method must refresh them before it calculates.
 * Step compares them with the previous snapshot to decide when to update the bars and raise the
 * change event.
 */
using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Input;
using Zantor.Platform.Scene;
using Zantor.Platform.Timing;
using Zantor.Platform.UI;
using Zantor.Platform.UI.Events;
using Zantor.Platform.UI.Layout;
using Bounds = Zantor.Platform.UI.ScrollView.Bounds;

namespace Zantor.Client.UI;

// Dragging with a rubber band past the edges, the wheel, inertia, the elastic return, the position
// over the whole data set, the scroll bars and the change event.
public partial class UILoopScrollRect : IRebuildable, ILayoutElement,
    IInitializePotentialDragReceiver, IBeginDragReceiver, IDragReceiver, IEndDragReceiver, IScrollReceiver
{
    public MovementType m_MovementType = MovementType.Elastic;
    /// <summary>
    /// Smoothing time handed to SmoothDamp for the elastic return; a larger value returns more
    /// slowly.
    /// </summary>
    public float m_Elasticity = 0.1f;
    public bool m_Inertia = true;
    /// <summary>
    /// Share of the speed left after one second of gliding: at 0.135, a speed of 100 falls to 13.5.
    /// </summary>
    public float m_DecelerationRate = 0.135f;
    public float m_ScrollSensitivity = 1f;
    /// <summary>
    /// Assign through the viewport property at run time, since its setter also drops the cached
    /// m_ViewRect and queues a rebuild.
    /// </summary>
    public UIRect? m_Viewport;
    private Scrollbar? m_HorizontalScrollbar;
    private Scrollbar? m_VerticalScrollbar;
    public ScrollbarVisibility m_HorizontalScrollbarVisibility;
    public ScrollbarVisibility m_VerticalScrollbarVisibility;
    public float m_HorizontalScrollbarSpacing;
    public float m_VerticalScrollbarSpacing;
    private ScrollRectEvent m_OnValueChanged = new();
    private Vector2 m_PointerStartLocalCursor;
    private Vector2 m_ContentStartPosition;
    private UIRect? m_ViewRect;
    private Bounds m_ContentBounds;
    private Bounds m_ViewBounds;
    private Vector2 m_Velocity;
    private bool m_Dragging;
    /// <summary>
    /// While false, drag and wheel input is ignored; Step still applies inertia and the elastic
    /// return.
    /// </summary>
    private bool m_unlock = true;
    /// <summary>
    /// Together with the two bounds below, the baseline for Step's change test; it also gives the
    /// drag speed.
    /// </summary>
    private Vector2 m_PrevPosition;
    private Bounds m_PrevContentBounds;
    private Bounds m_PrevViewBounds;
    /// <summary>
    /// Set after the post-layout pass and cleared on disable; until it is set, the bounds may come
    /// from rectangles that have not been laid out.
    /// </summary>
    private bool m_HasRebuiltLayout;
    private readonly Vector3[] m_Corners = new Vector3[4];
    /// <summary>
    /// Kept in fields so that the delegate added to a bar is the one later removed from it.
    /// </summary>
    private readonly Action<float> m_OnHorizontalBar;
    private readonly Action<float> m_OnVerticalBar;

    public UILoopScrollRect()
    {
        m_OnHorizontalBar = v => SetNormalizedPosition(v, 0);
        m_OnVerticalBar = v => SetNormalizedPosition(v, 1);
    }

    /// <summary>The moving content: the list's own rectangle unless another is set.</summary>
    public UIRect? content
    {
        get => m_Content ?? uilist?.rectTrans;
        set => m_Content = value;
    }

    /// <summary>
    /// The list decides which axes scroll; without a list neither does, and
    /// SetContentAnchoredPosition then moves nothing.
    /// </summary>
    public bool horizontal => uilist?.horizontalScroll ?? false;

    public bool vertical => uilist?.verticalScroll ?? false;

    public MovementType movementType
    {
        get => m_MovementType;
        set => m_MovementType = value;
    }

    public float elasticity
    {
        get => m_Elasticity;
        set => m_Elasticity = value;
    }

    public bool inertia
    {
        get => m_Inertia;
        set => m_Inertia = value;
    }

    public float decelerationRate
    {
        get => m_DecelerationRate;
        set => m_DecelerationRate = value;
    }

    public float scrollSensitivity
    {
        get => m_ScrollSensitivity;
        set => m_ScrollSensitivity = value;
    }

    public Vector2 velocity
    {
        get => m_Velocity;
        set => m_Velocity = value;
    }

    public bool dragging => m_Dragging;

    public UIRect? viewport
    {
        get => m_Viewport;
        set
        {
            m_Viewport = value;
            m_ViewRect = null;
            SetDirtyCaching();
        }
    }

    public Scrollbar? horizontalScrollbar
    {
        get => m_HorizontalScrollbar;
        set => SetBar(ref m_HorizontalScrollbar, value, m_OnHorizontalBar);
    }

    public Scrollbar? verticalScrollbar
    {
        get => m_VerticalScrollbar;
        set => SetBar(ref m_VerticalScrollbar, value, m_OnVerticalBar);
    }

    public ScrollbarVisibility horizontalScrollbarVisibility
    {
        get => m_HorizontalScrollbarVisibility;
        set
        {
            m_HorizontalScrollbarVisibility = value;
            SetDirtyCaching();
        }
    }

    public ScrollbarVisibility verticalScrollbarVisibility
    {
        get => m_VerticalScrollbarVisibility;
        set
        {
            m_VerticalScrollbarVisibility = value;
            SetDirtyCaching();
        }
    }

    public float horizontalScrollbarSpacing
    {
        get => m_HorizontalScrollbarSpacing;
        set
        {
            m_HorizontalScrollbarSpacing = value;
            SetDirty();
        }
    }

    public float verticalScrollbarSpacing
    {
        get => m_VerticalScrollbarSpacing;
        set
        {
            m_VerticalScrollbarSpacing = value;
            SetDirty();
        }
    }

    public ScrollRectEvent onValueChanged
    {
        get => m_OnValueChanged;
        // Null becomes an empty event, so Step can invoke it without a test.
        set => m_OnValueChanged = value ?? new ScrollRectEvent();
    }

    /// <summary>The view rectangle: the viewport, else the component's own rectangle.</summary>
    protected UIRect? viewRect => m_ViewRect ??= m_Viewport ?? Rect;

    /// <summary>Content and view in the view's space, as of the last bounds update.</summary>
    public Bounds contentBounds => m_ContentBounds;

    public Bounds viewBounds => m_ViewBounds;

    /// <summary>
    /// Callers test this before using content with the null-forgiving operator.
    /// </summary>
    private bool IsLive => IsActiveAndEnabled && content is { IsDestroyed: false };

    public float flexibleWidth { get; private set; } = -1;

    float ILayoutElement.MinWidth => -1;

    float ILayoutElement.PreferredWidth => -1;

    float ILayoutElement.FlexibleWidth => flexibleWidth;

    float ILayoutElement.MinHeight => -1;

    float ILayoutElement.PreferredHeight => -1;

    float ILayoutElement.FlexibleHeight => -1;

    int ILayoutElement.LayoutPriority => -1;

    void ILayoutElement.CalculateLayoutInputHorizontal()
    {
    }

    void ILayoutElement.CalculateLayoutInputVertical()
    {
    }

    bool IRebuildable.IsGoneForRebuild => IsDestroyed || !IsActiveAndEnabled;

    Transform IRebuildable.RebuildTransform => Transform;

    /// <summary>
    /// Clears the speed only; content past an edge in Elastic mode is still pulled back by Step.
    /// </summary>
    public void StopMovement() => m_Velocity = Vector2.Zero;

    public void Rebuild(UIRebuildPhase phase)
    {
        // The cache is refreshed before layout because the layout callbacks read it. After layout
        // the bounds are measured without recycling and stored as the baseline, so the layout's
        // own changes do not raise the change event in the next Step.
        if (phase == UIRebuildPhase.PreLayout)
            UpdateCachedData();
        if (phase != UIRebuildPhase.PostLayout || !IsLive)
            return;
        UpdateBounds(false);
        UpdateScrollbars(Vector2.Zero);
        UpdatePrevData();
        m_HasRebuiltLayout = true;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Pressing the content stops a glide at once, even if no drag follows.
        if (eventData.Button == PointerButtons.Left)
            m_Velocity = Vector2.Zero;
    }

    /// <summary>
    /// Checked again on each drag event, so an auto-scroll that starts in the middle of a drag
    /// stops the pointer from moving the content.
    /// </summary>
    private bool MayDrag(PointerEventData eventData) =>
        eventData.Button == PointerButtons.Left && m_unlock && !(uilist?.AutoScrolling ?? false);

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || !IsLive || viewRect is not { } view)
            return;
        // The start cursor and start position are stored as a pair, and OnDrag works from their
        // difference, so rounding does not add up from event to event.
        UpdateBounds(true);
        m_PointerStartLocalCursor = Vector2.Zero;
        UIGeometry.ScreenPointToLocalPointInRectangle(view, eventData.Position, eventData.PressEventCamera, out m_PointerStartLocalCursor);
        m_ContentStartPosition = content!.AnchoredPosition;
        m_Dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || !m_Dragging || !IsLive || viewRect is not { } view)
            return;
        // Without a point on the view's plane there is no usable cursor position, so the content
        // stays put for this event.
        if (!UIGeometry.ScreenPointToLocalPointInRectangle(view, eventData.Position, eventData.PressEventCamera, out var local))
            return;
        UpdateBounds(true);
        var position = m_ContentStartPosition + (local - m_PointerStartLocalCursor);
        // The offset is the correction back to the edge. If the pointer pulls the content 50 too
        // far, the offset is -50 and adding it rests the content on the edge. Elastic then
        // subtracts the damped share: if that is -20, the content ends 20 past the edge. Clamped
        // stops at the edge, and Unrestricted gets a zero offset.
        var offset = CalculateOffset(position - content!.AnchoredPosition);
        position += offset;
        if (m_MovementType == MovementType.Elastic)
        {
            if (offset.X != 0)
                position.X -= ScrollView.RubberDelta(offset.X, m_ViewBounds.Size.X) * rubberScale;
            if (offset.Y != 0)
                position.Y -= ScrollView.RubberDelta(offset.Y, m_ViewBounds.Size.Y) * rubberScale;
        }

        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButtons.Left)
            m_Dragging = false;
    }

    public void OnScroll(PointerEventData data)
    {
        if (!IsLive || !m_unlock)
            return;
        EnsureLayoutHasRebuilt();
        UpdateBounds(true);
        var delta = ScrollGeometry.WheelDelta(data.ScrollDelta, horizontal, vertical);
        var position = content!.AnchoredPosition + delta * m_ScrollSensitivity;
        // Clamped is held at the edge here; Elastic may overshoot and is brought back by Step in
        // later frames.
        if (m_MovementType == MovementType.Clamped)
            position += CalculateOffset(position - content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds(true);
    }

    /// <summary>Moves the content on the axes the list scrolls, then recycles the cells.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is not { IsDestroyed: false } c)
            return;
        var current = c.AnchoredPosition;
        if (!horizontal)
            position.X = current.X;
        if (!vertical)
            position.Y = current.Y;
        // Moves under about 0.00001 units are skipped, which also spares the measuring and
        // recycling.
        if (Vector2.DistanceSquared(position, current) >= 1e-10f)
        {
            c.AnchoredPosition = position;
            UpdateBounds(true);
        }
    }

    /// <summary>The move that would bring the content, moved by <paramref name="delta"/>, back to the view's edges.</summary>
    public Vector2 CalculateOffset(Vector2 delta) =>
        m_MovementType == MovementType.Unrestricted ? Vector2.Zero : ScrollGeometry.Offset(m_ViewBounds, m_ContentBounds, delta, horizontal, vertical);

    protected override void OnEnable()
    {
        m_HorizontalScrollbar?.OnValueChanged.AddListener(m_OnHorizontalBar);
        m_VerticalScrollbar?.OnValueChanged.AddListener(m_OnVerticalBar);
        // Queues the pre- and post-layout work as well as the layout itself, which also covers
        // property changes made while disabled, when the setters queue nothing.
        UIRebuildRegistry.For(World).QueueLayout(this);
        LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    protected override void OnDisable()
    {
        m_HorizontalScrollbar?.OnValueChanged.RemoveListener(m_OnHorizontalBar);
        m_VerticalScrollbar?.OnValueChanged.RemoveListener(m_OnVerticalBar);
        // Makes the first use after enabling again force a layout instead of trusting old bounds.
        m_HasRebuiltLayout = false;
        m_Tracker.Clear();
        m_Velocity = Vector2.Zero;
        LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    protected override void OnRectSizeChanged() => SetDirty();

    protected override void LateUpdate()
    {
        // Unscaled time keeps scrolling independent of the game's time scale. With no engine the
        // step is 0, which still updates the bounds and bars but moves nothing.
        if (IsLive)
            Step(Engine.HasCurrent ? Engine.Current.Clock.UnscaledDelta : 0f);
    }

    /// <summary>One frame of motion over <paramref name="dt"/> seconds; the frame runs it after every update.</summary>
    public void Step(float dt)
    {
        if (!IsLive)
            return;
        var c = content!;
        EnsureLayoutHasRebuilt();
        UpdateScrollbarVisibility();
        UpdateBounds(true);
        // Taken from the bounds just measured, before any motion; the scroll bar update at the end
        // uses this same value.
        var offset = CalculateOffset(Vector2.Zero);
        if (!m_Dragging && dt > 0 && (offset != Vector2.Zero || m_Velocity != Vector2.Zero))
        {
            var position = c.AnchoredPosition;
            position.X = StepAxis(position.X, offset.X, ref m_Velocity.X, dt);
            position.Y = StepAxis(position.Y, offset.Y, ref m_Velocity.Y, dt);
            if (m_Velocity != Vector2.Zero)
            {
                // Inertia may have carried the content over an edge within this frame, so the new
                // position is corrected before it is applied.
                if (m_MovementType == MovementType.Clamped)
                    position += CalculateOffset(position - c.AnchoredPosition);
            }

            SetContentAnchoredPosition(position);
        }

        if (m_Dragging && m_Inertia && dt > 0)
        {
            // Tracks the drag speed so the content glides on when released. The blend smooths
            // jitter: a frame of 0.02 s moves the speed 20% of the way to the new reading, and one
            // of 0.1 s or longer takes it over whole.
            var newVelocity = (c.AnchoredPosition - m_PrevPosition) / dt;
            m_Velocity += (newVelocity - m_Velocity) * Math.Clamp(dt * 10, 0, 1);
        }

        // Bars and listeners are served only when something moved or changed size. The baseline is
        // stored after the event, so a move made by a listener becomes part of it and does not
        // raise another event in the next frame.
        if (!Same(m_ViewBounds, m_PrevViewBounds) || !Same(m_ContentBounds, m_PrevContentBounds) || !Same(c.AnchoredPosition, m_PrevPosition))
        {
            UpdateScrollbars(offset);
            m_OnValueChanged.Invoke(normalizedPosition);
            UpdatePrevData();
        }
    }

    private float StepAxis(float position, float offset, ref float speed, float dt)
    {
        // The pull back to the edge takes precedence over inertia and works with inertia turned
        // off. SmoothDamp carries the speed on, so a glide runs smoothly into the return.
        if (m_MovementType == MovementType.Elastic && offset != 0)
            return Damping.SmoothDamp(position, position + offset, ref speed, m_Elasticity, dt);
        if (m_Inertia)
        {
            // Raising the rate to dt makes the decay independent of the frame rate. At speed 100
            // and rate 0.135, half a second leaves about 36.7 and moves the content by 18.4.
            // Speeds under 1 unit a second become zero, so a glide does end.
            speed *= MathF.Pow(m_DecelerationRate, dt);
            if (MathF.Abs(speed) < 1)
                speed = 0;
            return position + speed * dt;
        }

        speed = 0;
        return position;
    }

    /// <summary>
    /// Tolerates differences under 0.00001 units, so float noise from measuring again does not
    /// count as a change.
    /// </summary>
    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;

    private static bool Same(Bounds a, Bounds b) => Same(a.Center, b.Center) && Same(a.Size, b.Size);

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    // The size of one entry estimated from the cells that exist; the whole data set as long as that many.
    private float EntrySize(int axis)
    {
        // An average per entry, not per line: content 500 long holding entries 10 to 14 gives 100
        // each. Callers must first make sure that itemTypeEnd is greater than itemTypeStart, or
        // this divides by zero.
        float size = axis == 0 ? m_ContentBounds.Size.X : m_ContentBounds.Size.Y;
        return size / (itemTypeEnd - itemTypeStart);
    }

    private float GetNormalizedPosition(int axis)
    {
        int total = totalCount;
        // With no data or no cells there is nothing to extrapolate from, so the middle is
        // reported.
        if (total < 1 || itemTypeEnd <= itemTypeStart)
            return 0.5f;
        float e = EntrySize(axis);
        float whole = e * total;
        if (axis == 0)
        {
            // Left edge of the whole data set, found by stepping back over the entries before the
            // first cell. The result is not clamped, so it leaves the range 0 to 1 while the
            // content is past an edge.
            float start = m_ContentBounds.Min.X - e * itemTypeStart;
            float view = m_ViewBounds.Size.X;
            if (whole <= view)
                return m_ViewBounds.Min.X > start ? 1 : 0;
            return (m_ViewBounds.Min.X - start) / (whole - view);
        }
        else
        {
            // Y grows upward, so the data set starts at the top and 0 means the top. With entries
            // of 100, 50 in total, first cell 10, content top at 30 and a view 400 tall with its
            // top at 0, start is 1030 and the result is 1030 / 4600, about 0.224.
            float start = m_ContentBounds.Max.Y + e * itemTypeStart;
            float view = m_ViewBounds.Size.Y;
            if (whole <= view)
                return start > m_ViewBounds.Max.Y ? 1 : 0;
            return (start - m_ViewBounds.Max.Y) / (whole - view);
        }
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (totalCount < 1 || itemTypeEnd <= itemTypeStart || float.IsNaN(value) || content is not { IsDestroyed: false } c)
            return;
        // Bounds must be current before the target is derived from them. Updating them can also
        // recycle cells, hence the second test for an empty range before EntrySize divides by it.
        EnsureLayoutHasRebuilt();
        UpdateBounds(true);
        if (itemTypeEnd <= itemTypeStart)
            return;
        float target = NormalizedTarget(value, axis, c);
        float current = axis == 0 ? c.LocalPosition.X : c.LocalPosition.Y;
        float window = axis == 0 ? m_ContentBounds.Size.X : m_ContentBounds.Size.Y;
        if (MathF.Abs(target - current) > window + (axis == 0 ? m_ViewBounds.Size.X : m_ViewBounds.Size.Y))
        {
            // Further than the cells reach: recycling a line an update would drag the view through
            // every entry between (and the elastic return would pull it back meanwhile), so the cells
            // are refilled at the entry the position shows and the content placed over them.
            float e = EntrySize(axis);
            // Distance from the data set's start to the view's start. At value 0.5, with 50
            // entries of 100 and a view of 400, it is 2300, which refills from entry 23. The clamp
            // keeps values outside 0 to 1 on an existing entry.
            float scrolled = value * (e * totalCount - (axis == 0 ? m_ViewBounds.Size.X : m_ViewBounds.Size.Y));
            RefillCells(e > 0 ? (int)Math.Clamp(scrolled / e, 0, totalCount - 1) : 0);
            // Measures without recycling, so the new cells stay until the content is placed over
            // them. The target is derived again because the new cells may average a different
            // size.
            UpdateBounds(false);
            if (itemTypeEnd <= itemTypeStart)
                return;
            target = NormalizedTarget(value, axis, c);
            current = axis == 0 ? c.LocalPosition.X : c.LocalPosition.Y;
        }

        // Writing back the value just read gives a target equal to the current position when the
        // data set is longer than the view and the bounds are unchanged, so it ends here without
        // stopping a glide.
        if (MathF.Abs(target - current) <= 0.01f)
            return;
        var p = c.LocalPosition;
        c.LocalPosition = axis == 0 ? p with { X = target } : p with { Y = target };
        // Leftover speed on this axis would carry the content away from the requested position;
        // the other axis keeps its own.
        if (axis == 0)
            m_Velocity.X = 0;
        else
            m_Velocity.Y = 0;
        UpdateBounds(true);
    }

    // The content's local position on the axis that puts the whole data set at the normalized value.
    private float NormalizedTarget(float value, int axis, UIRect c)
    {
        // Inverts GetNormalizedPosition by shifting the content by the gap between the wanted and
        // the present start. In the vertical example there, value 0.25 wants the start at 1150; it
        // is at 1030, so the content moves up by 120.
        float e = EntrySize(axis);
        float whole = e * totalCount;
        var p = c.LocalPosition;
        if (axis == 0)
            return p.X + m_ViewBounds.Min.X - value * (whole - m_ViewBounds.Size.X) - (m_ContentBounds.Min.X - e * itemTypeStart);
        return p.Y - ((m_ContentBounds.Max.Y + e * itemTypeStart) - value * (whole - m_ViewBounds.Size.Y) - m_ViewBounds.Max.Y);
    }

    private void EnsureLayoutHasRebuilt()
    {
        var registry = UIRebuildRegistry.For(World);
        // Forces a canvas update when no layout has completed since enabling. It is skipped while
        // the registry is rebuilding layout, as that would start a rebuild inside the running one.
        if (!m_HasRebuiltLayout && !registry.IsRebuildingLayout)
            registry.UpdateAllCanvasesNow();
    }

    /// <summary>Measures view and content in the view's space and, with <paramref name="updateItems"/>, adds or removes lines of cells.</summary>
    protected void UpdateBounds(bool updateItems = false)
    {
        if (viewRect is not { } view)
            return;
        m_ViewBounds = ScrollGeometry.ViewBounds(view);
        if (content is not { IsDestroyed: false } c)
        {
            // Clears the box so that no later calculation uses the measurements of content that is
            // gone.
            m_ContentBounds = default;
            return;
        }

        m_ContentBounds = ScrollGeometry.ContentBounds(view, c, m_Corners);
        // The flag stops nested calls from recycling; they still measure. The finally block clears
        // it even when a fill callback throws, as otherwise recycling would stay off for good.
        if (updateItems && !m_UpdatingItems && uilist != null)
        {
            bool changed;
            // A fill callback that scrolls the view must not recycle the cells being made.
            m_UpdatingItems = true;
            try
            {
                changed = UpdateItems(m_ViewBounds, m_ContentBounds);
            }
            finally
            {
                m_UpdatingItems = false;
            }

            // The list lays its cells out and sizes itself at once, so the new box can be read
            // straight away; no canvas needs updating for it.
            if (changed)
                m_ContentBounds = ScrollGeometry.ContentBounds(view, c, m_Corners);
        }

        // Applied last, so UpdateItems decides on the measured content box and the scrolling code
        // on the adjusted one.
        m_ContentBounds = ScrollGeometry.FillView(m_ContentBounds, m_ViewBounds, c.Pivot);
    }

    private void UpdatePrevData()
    {
        m_PrevPosition = content?.AnchoredPosition ?? Vector2.Zero;
        m_PrevViewBounds = m_ViewBounds;
        m_PrevContentBounds = m_ContentBounds;
    }

    // The thumb shows the share of the whole data set that is in view.
    private void UpdateScrollbars(Vector2 offset)
    {
        int total = totalCount;
        // Scales the visible part of the existing cells to the full data: a view of 400 over
        // content of 500 holding 5 of 50 entries gives 0.8 * 0.1 = 0.08. Being 100 past an edge
        // shrinks that to 0.06. Empty data gives a full-length thumb.
        float share = total >= 1 ? (float)(itemTypeEnd - itemTypeStart) / total : 0;
        if (m_HorizontalScrollbar is { IsDestroyed: false } h)
        {
            float size = m_ContentBounds.Size.X;
            h.Size = size > 0 && total >= 1 ? Math.Clamp((m_ViewBounds.Size.X - MathF.Abs(offset.X)) / size * share, 0, 1) : 1;
            h.Value = horizontalNormalizedPosition;
        }

        if (m_VerticalScrollbar is { IsDestroyed: false } v)
        {
            float size = m_ContentBounds.Size.Y;
            v.Size = size > 0 && total >= 1 ? Math.Clamp((m_ViewBounds.Size.Y - MathF.Abs(offset.Y)) / size * share, 0, 1) : 1;
            v.Value = verticalNormalizedPosition;
        }
    }

    /// <summary>
    /// Compares the existing cells, not the whole data set, with the view as last measured; the
    /// 0.01 margin keeps rounding from switching a bar on and off.
    /// </summary>
    private bool hScrollingNeeded => m_ContentBounds.Size.X > m_ViewBounds.Size.X + 0.01f;

    private bool vScrollingNeeded => m_ContentBounds.Size.Y > m_ViewBounds.Size.Y + 0.01f;

    /// <summary>
    /// The single | is deliberate: both ShowBar calls must run, and || would skip the second bar
    /// once the first had changed. The casts go by numeric value, so the two enums must number
    /// their members alike.
    /// </summary>
    private void UpdateScrollbarVisibility()
    {
        // A bar that comes or goes changes the room an expanding bar leaves the view.
        if (ScrollGeometry.ShowBar(m_HorizontalScrollbar, (Zantor.Platform.UI.ScrollbarVisibility)m_HorizontalScrollbarVisibility, hScrollingNeeded)
            | ScrollGeometry.ShowBar(m_VerticalScrollbar, (Zantor.Platform.UI.ScrollbarVisibility)m_VerticalScrollbarVisibility, vScrollingNeeded))
            SetDirty();
    }

    private void SetBar(ref Scrollbar? field, Scrollbar? value, Action<float> listener)
    {
        if (ReferenceEquals(field, value))
            return;
        field?.OnValueChanged.RemoveListener(listener);
        field = value;
        // A disabled component only stores the bar, since OnEnable adds the listener; adding it
        // here too would register it twice.
        if (IsActiveAndEnabled)
            field?.OnValueChanged.AddListener(listener);
        SetDirtyCaching();
    }

    /// <summary>
    /// Enough for spacing changes, because layout reads the spacing fields directly.
    /// </summary>
    private void SetDirty()
    {
        if (IsLive)
            LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    /// <summary>
    /// Needed when the viewport, a bar or a visibility mode changes: the queued rebuild runs
    /// UpdateCachedData before layout, while SetDirty alone would lay out with the old expand flags
    /// and bar rectangles.
    /// </summary>
    private void SetDirtyCaching()
    {
        if (!IsLive)
            return;
        UIRebuildRegistry.For(World).QueueLayout(this);
        LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }
}
