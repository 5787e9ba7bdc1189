using System.Numerics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;
using Zantor.Platform.Timing;
using Zantor.Platform.UI.Events;

namespace Zantor.Platform.UI;

/// <summary>How far a scroll view's content may leave its view.</summary>
public enum MovementType
{
    /// <summary>Anywhere.</summary>
    Unrestricted,

    /// <summary>Past the edges while dragged, with a rubber band, springing back when let go.</summary>
    Elastic,

    /// <summary>Never past the edges.</summary>
    Clamped,
}

public enum ScrollbarVisibility
{
    Permanent,

    /// <summary>Shown only while the content is larger than the view on the bar's axis.</summary>
    AutoHide,

    /// <summary>As <see cref="AutoHide"/> (the view is not widened where the bar hides).</summary>
    AutoHideAndExpandViewport,
}

/// <summary>
/// Shows a part of a larger content rectangle through a view rectangle (<see cref="Viewport"/>, else
/// its own) and moves the content by dragging, by the wheel (<see cref="ScrollSensitivity"/> units a
/// notch), and after a flick by inertia that loses speed by <see cref="DecelerationRate"/> per second
/// and stops below 1 unit a second. Past an edge an elastic content springs back in about
/// <see cref="Elasticity"/> seconds; a clamped one never passes it. Its position reads and sets as
/// 0..1 on each axis (0 left and bottom, 1 right and top), drives its scroll bars (their handle shows
/// the share in view) and follows them, and <see cref="OnValueChanged"/> hears it whenever the view,
/// the content or its position changed. Motion runs after the frame's updates on unscaled time, as
/// a user's touch does not slow with the game. Without content it does nothing.
/// </summary>
public class ScrollView : UIBehaviour, IRebuildable,
    IInitializePotentialDragReceiver, IBeginDragReceiver, IDragReceiver, IEndDragReceiver, IScrollReceiver
{
    private const float RubberFactor = 0.55f;

    private readonly Action<float> m_OnHorizontalBar;
    private readonly Action<float> m_OnVerticalBar;
    private UIRect? m_Content;
    private UIRect? m_Viewport;
    private Scrollbar? m_HorizontalScrollbar;
    private Scrollbar? m_VerticalScrollbar;
    private Vector2 m_Velocity;
    [DerivedState]
    private bool m_Dragging;
    private Vector2 m_PointerStartLocal;
    private Vector2 m_ContentStartPosition;
    private Bounds m_ViewBounds;
    private Bounds m_ContentBounds;
    private Vector2 m_PrevPosition;
    private Bounds m_PrevViewBounds;
    private Bounds m_PrevContentBounds;
    [DerivedState]
    private bool m_HasRebuiltLayout;

    public ScrollView()
    {
        m_OnHorizontalBar = v => SetNormalizedPosition(v, 0);
        m_OnVerticalBar = v => SetNormalizedPosition(v, 1);
    }

    /// <summary>An axis-aligned box in the view's space.</summary>
    public readonly record struct Bounds(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;

        public Vector2 Center => (Min + Max) * 0.5f;
    }

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public UIRect? Content
    {
        get => m_Content;
        set
        {
            m_Content = value;
            SetDirty();
        }
    }

    /// <summary>The visible area; the scroll view's own rectangle when none is set.</summary>
    public UIRect? Viewport
    {
        get => m_Viewport;
        set
        {
            m_Viewport = value;
            SetDirty();
        }
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds an elastic content takes, about, to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of its speed a flick keeps each second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Units the content moves a wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 1f;

    public ScrollbarVisibility HorizontalScrollbarVisibility { get; set; }

    public ScrollbarVisibility VerticalScrollbarVisibility { get; set; }

    public Scrollbar? HorizontalScrollbar
    {
        get => m_HorizontalScrollbar;
        set => SetBar(ref m_HorizontalScrollbar, value, m_OnHorizontalBar);
    }

    public Scrollbar? VerticalScrollbar
    {
        get => m_VerticalScrollbar;
        set => SetBar(ref m_VerticalScrollbar, value, m_OnVerticalBar);
    }

    /// <summary>Units a second the content moves by inertia or the elastic return.</summary>
    public Vector2 Velocity
    {
        get => m_Velocity;
        set => m_Velocity = value;
    }

    public bool IsDragging => m_Dragging;

    public UIRect? ViewRect => m_Viewport ?? Rect;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private bool IsLive => IsActiveAndEnabled && m_Content is { IsDestroyed: false };

    bool IRebuildable.IsGoneForRebuild => IsDestroyed || !IsActiveAndEnabled;

    Transform IRebuildable.RebuildTransform => Transform;

    public void StopMovement() => m_Velocity = Vector2.Zero;

    public void Rebuild(UIRebuildPhase phase)
    {
        if (phase == UIRebuildPhase.PostLayout && IsLive)
        {
            UpdateBounds();
            UpdateScrollbars(Vector2.Zero);
            UpdatePrevData();
            m_HasRebuiltLayout = true;
        }
    }

    public void OnInitializePotentialDrag(PointerEventData data)
    {
        if (data.Button == Input.PointerButtons.Left)
        {
            m_Velocity = Vector2.Zero;
        }
    }

    public void OnBeginDrag(PointerEventData data)
    {
        if (data.Button != Input.PointerButtons.Left || !IsLive || ViewRect is not { } view)
        {
            return;
        }

        UpdateBounds();
        m_PointerStartLocal = Vector2.Zero;
        UIGeometry.ScreenPointToLocalPointInRectangle(view, data.Position, data.PressEventCamera, out m_PointerStartLocal);
        m_ContentStartPosition = m_Content!.AnchoredPosition;
        m_Dragging = true;
    }

    public void OnDrag(PointerEventData data)
    {
        if (data.Button != Input.PointerButtons.Left || !m_Dragging || !IsLive || ViewRect is not { } view)
        {
            return;
        }

        if (!UIGeometry.ScreenPointToLocalPointInRectangle(view, data.Position, data.PressEventCamera, out var local))
        {
            return;
        }

        UpdateBounds();
        var position = m_ContentStartPosition + (local - m_PointerStartLocal);
        var offset = CalculateOffset(position - m_Content!.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0)
            {
                position.X -= RubberDelta(offset.X, m_ViewBounds.Size.X);
            }

            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, m_ViewBounds.Size.Y);
            }
        }

        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData data)
    {
        if (data.Button == Input.PointerButtons.Left)
        {
            m_Dragging = false;
        }
    }

    public void OnScroll(PointerEventData data)
    {
        if (!IsLive)
        {
            return;
        }

        EnsureLayoutHasRebuilt();
        UpdateBounds();
        var delta = ScrollGeometry.WheelDelta(data.ScrollDelta, Horizontal, Vertical);
        var position = m_Content!.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - m_Content.AnchoredPosition);
        }

        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>Moves the content (on the axes it scrolls on).</summary>
    public void SetContentAnchoredPosition(Vector2 position)
    {
        if (m_Content is not { IsDestroyed: false } content)
        {
            return;
        }

        var current = content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        if (Vector2.DistanceSquared(position, current) > 1e-10f)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>The move that would bring the content, moved by <paramref name="delta"/>, back inside the view's edges.</summary>
    public Vector2 CalculateOffset(Vector2 delta) =>
        MovementType == MovementType.Unrestricted ? Vector2.Zero : ScrollGeometry.Offset(m_ViewBounds, m_ContentBounds, delta, Horizontal, Vertical);

    /// <summary>How far a drag of <paramref name="overStretching"/> past an edge shows: ever less, towards the view's size.</summary>
    public static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * RubberFactor / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    protected override void OnEnable()
    {
        m_HorizontalScrollbar?.OnValueChanged.AddListener(m_OnHorizontalBar);
        m_VerticalScrollbar?.OnValueChanged.AddListener(m_OnVerticalBar);
        UIRebuildRegistry.For(World).QueueLayout(this);
    }

    protected override void OnDisable()
    {
        m_HorizontalScrollbar?.OnValueChanged.RemoveListener(m_OnHorizontalBar);
        m_VerticalScrollbar?.OnValueChanged.RemoveListener(m_OnVerticalBar);
        m_HasRebuiltLayout = false;
        m_Velocity = Vector2.Zero;
    }

    protected override void OnRectSizeChanged() => SetDirty();

    protected override void LateUpdate()
    {
        if (!IsLive)
        {
            return;
        }

        float dt = Engine.HasCurrent ? Engine.Current.Clock.UnscaledDelta : 0f;
        Step(dt);
    }

    /// <summary>One frame of motion over <paramref name="dt"/> seconds (the frame calls it after every Update).</summary>
    public void Step(float dt)
    {
        if (!IsLive)
        {
            return;
        }

        var content = m_Content!;
        EnsureLayoutHasRebuilt();
        UpdateScrollbarVisibility();
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        if (!m_Dragging && dt > 0 && (offset != Vector2.Zero || m_Velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? m_Velocity.X : m_Velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    // The spring only nears the edge: the last hundredth of a unit is closed at once.
                    if (MathF.Abs(off) < 0.01f)
                    {
                        p += off;
                        v = 0;
                    }
                    else
                    {
                        p = Damping.SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    }
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0;
                }

                if (axis == 0)
                {
                    m_Velocity.X = v;
                    position.X = p;
                }
                else
                {
                    m_Velocity.Y = v;
                    position.Y = p;
                }
            }

            if (MovementType == MovementType.Clamped)
            {
                position += CalculateOffset(position - content.AnchoredPosition);
            }

            SetContentAnchoredPosition(position);
        }

        if (m_Dragging && Inertia && dt > 0)
        {
            var newVelocity = (content.AnchoredPosition - m_PrevPosition) / dt;
            m_Velocity = Vector2.Lerp(m_Velocity, newVelocity, Math.Clamp(dt * 10, 0, 1));
        }

        if (m_ViewBounds != m_PrevViewBounds || m_ContentBounds != m_PrevContentBounds || content.AnchoredPosition != m_PrevPosition)
        {
            UpdateScrollbars(offset);
            OnValueChanged.Invoke(NormalizedPosition);
            UpdatePrevData();
        }
    }

    private float GetNormalizedPosition(int axis)
    {
        if (!IsLive)
        {
            return 0f;
        }

        UpdateBounds();
        float contentSize = axis == 0 ? m_ContentBounds.Size.X : m_ContentBounds.Size.Y;
        float viewSize = axis == 0 ? m_ViewBounds.Size.X : m_ViewBounds.Size.Y;
        float viewMin = axis == 0 ? m_ViewBounds.Min.X : m_ViewBounds.Min.Y;
        float contentMin = axis == 0 ? m_ContentBounds.Min.X : m_ContentBounds.Min.Y;
        if (contentSize - viewSize <= 0.001f)
        {
            return viewMin > contentMin + 0.001f ? 1f : 0f;
        }

        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (!IsLive || float.IsNaN(value))
        {
            return;
        }

        EnsureLayoutHasRebuilt();
        UpdateBounds();
        var content = m_Content!;
        float contentSize = axis == 0 ? m_ContentBounds.Size.X : m_ContentBounds.Size.Y;
        float viewSize = axis == 0 ? m_ViewBounds.Size.X : m_ViewBounds.Size.Y;
        float hidden = contentSize - viewSize;
        float wantMin = (axis == 0 ? m_ViewBounds.Min.X : m_ViewBounds.Min.Y) - value * hidden;
        float contentMin = axis == 0 ? m_ContentBounds.Min.X : m_ContentBounds.Min.Y;
        var anchored = content.AnchoredPosition;
        float current = axis == 0 ? anchored.X : anchored.Y;
        float target = current + wantMin - contentMin;
        if (MathF.Abs(target - current) > 0.01f)
        {
            content.AnchoredPosition = axis == 0 ? anchored with { X = target } : anchored with { Y = target };
            if (axis == 0)
            {
                m_Velocity.X = 0;
            }
            else
            {
                m_Velocity.Y = 0;
            }

            UpdateBounds();
        }
    }

    private void EnsureLayoutHasRebuilt()
    {
        var registry = UIRebuildRegistry.For(World);
        if (!m_HasRebuiltLayout && !registry.IsRebuildingLayout)
        {
            registry.UpdateAllCanvasesNow();
        }
    }

    // The view and the content as boxes in the view's space; a content smaller than the view is
    // taken as large as the view, grown about its pivot, so it rests against its pivot's side.
    private void UpdateBounds()
    {
        if (ViewRect is not { } view || m_Content is not { IsDestroyed: false } content)
        {
            return;
        }

        m_ViewBounds = ScrollGeometry.ViewBounds(view);
        Span<Vector3> corners = stackalloc Vector3[4];
        m_ContentBounds = ScrollGeometry.FillView(ScrollGeometry.ContentBounds(view, content, corners), m_ViewBounds, content.Pivot);
    }

    private void UpdatePrevData()
    {
        m_PrevPosition = m_Content?.AnchoredPosition ?? Vector2.Zero;
        m_PrevViewBounds = m_ViewBounds;
        m_PrevContentBounds = m_ContentBounds;
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        if (m_HorizontalScrollbar is { IsDestroyed: false } h)
        {
            float content = m_ContentBounds.Size.X;
            h.Size = content > 0 ? Math.Clamp((m_ViewBounds.Size.X - MathF.Abs(offset.X)) / content, 0, 1) : 1;
            h.Value = HorizontalNormalizedPosition;
        }

        if (m_VerticalScrollbar is { IsDestroyed: false } v)
        {
            float content = m_ContentBounds.Size.Y;
            v.Size = content > 0 ? Math.Clamp((m_ViewBounds.Size.Y - MathF.Abs(offset.Y)) / content, 0, 1) : 1;
            v.Value = VerticalNormalizedPosition;
        }
    }

    private void UpdateScrollbarVisibility()
    {
        ScrollGeometry.ShowBar(m_HorizontalScrollbar, HorizontalScrollbarVisibility, m_ContentBounds.Size.X > m_ViewBounds.Size.X + 0.01f);
        ScrollGeometry.ShowBar(m_VerticalScrollbar, VerticalScrollbarVisibility, m_ContentBounds.Size.Y > m_ViewBounds.Size.Y + 0.01f);
    }

    private void SetBar(ref Scrollbar? field, Scrollbar? value, Action<float> listener)
    {
        if (ReferenceEquals(field, value))
        {
            return;
        }

        if (IsActiveAndEnabled)
        {
            field?.OnValueChanged.RemoveListener(listener);
            value?.OnValueChanged.AddListener(listener);
        }

        field = value;
        SetDirty();
    }

    private void SetDirty()
    {
        if (IsActiveAndEnabled)
        {
            UIRebuildRegistry.For(World).QueueLayout(this);
        }
    }
}
