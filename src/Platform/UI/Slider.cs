using System.Numerics;
using Zantor.Platform.UI.Events;
using Zantor.Platform.UI.Layout;

namespace Zantor.Platform.UI;

/// <summary>The way a slider's or scroll bar's value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers when asked),
/// shown by a fill rectangle that grows from the start side and a handle at the value. Pressing on
/// the track moves the value there, dragging follows the pointer (a press on the handle keeps the
/// handle where it was grabbed), and the arrow keys of its axis step it while selected. A minimum
/// above the maximum is taken as it stands: the value stays between the two and the normalized
/// value runs from the minimum to the maximum. The fill's and the handle's anchors are driven.
/// </summary>
public class Slider : Selectable, IInitializePotentialDragReceiver, IDragReceiver, IMoveReceiver
{
    private readonly DrivenRectTracker m_Tracker = new();
    private float m_Min;
    private float m_Max = 1f;
    private bool m_WholeNumbers;
    private float m_Value;
    private SliderDirection m_Direction;
    private UIRect? m_FillRect;
    private UIRect? m_HandleRect;
    private Vector2 m_Offset;

    public UIEvent<float> OnValueChanged { get; } = new();

    public UIRect? FillRect
    {
        get => m_FillRect;
        set
        {
            m_FillRect = value;
            UpdateVisuals();
        }
    }

    public UIRect? HandleRect
    {
        get => m_HandleRect;
        set
        {
            m_HandleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => m_Direction;
        set
        {
            m_Direction = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => m_Min;
        set
        {
            m_Min = value;
            Set(m_Value, notify: true);
        }
    }

    public float MaxValue
    {
        get => m_Max;
        set
        {
            m_Max = value;
            Set(m_Value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => m_WholeNumbers;
        set
        {
            m_WholeNumbers = value;
            Set(m_Value, notify: true);
        }
    }

    public float Value
    {
        get => Clamp(m_Value);
        set => Set(value, notify: true);
    }

    /// <summary>The value's place from the minimum (0) to the maximum (1); 0 when they are equal.</summary>
    public float NormalizedValue
    {
        get => m_Min == m_Max ? 0f : Math.Clamp((Value - m_Min) / (m_Max - m_Min), 0f, 1f);
        set => Value = m_Min + (m_Max - m_Min) * Math.Clamp(value, 0f, 1f);
    }

    public RectAxis Axis => m_Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? RectAxis.Horizontal : RectAxis.Vertical;

    private bool Reversed => m_Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (data.Button != Input.PointerButtons.Left || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        m_Offset = Vector2.Zero;
        // A press on the handle grabs it where it is; a press on the track moves the value there.
        if (m_HandleRect != null && UIGeometry.ScreenPointToLocalPointInRectangle(m_HandleRect, data.Position, data.PressEventCamera, out var onHandle)
            && m_HandleRect.Rect.Contains(onHandle))
        {
            m_Offset = onHandle - m_HandleRect.Rect.Center;
        }
        else
        {
            UpdateDrag(data.Position, data.PressEventCamera);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData data) => data.UseDragThreshold = false;

    public void OnDrag(PointerEventData data)
    {
        if (data.Button == Input.PointerButtons.Left && IsActiveAndEnabled && IsInteractable())
        {
            UpdateDrag(data.Position, data.PressEventCamera);
        }
    }

    public void OnMove(MoveEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        bool along = Axis == RectAxis.Horizontal
            ? data.Direction is MoveDirection.Left or MoveDirection.Right
            : data.Direction is MoveDirection.Up or MoveDirection.Down;
        if (!along)
        {
            return;
        }

        bool increase = data.Direction is MoveDirection.Right or MoveDirection.Up;
        if (Reversed)
        {
            increase = !increase;
        }

        float step = m_WholeNumbers ? 1f : (m_Max - m_Min) * 0.1f;
        Value = Value + (increase ? step : -step);
        data.Use();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(m_Value, notify: false);
        UpdateVisuals();
    }

    protected override void OnDisable()
    {
        m_Tracker.Clear();
        base.OnDisable();
    }

    protected override void OnRectSizeChanged() => UpdateVisuals();

    private float Clamp(float value)
    {
        float lo = MathF.Min(m_Min, m_Max);
        float hi = MathF.Max(m_Min, m_Max);
        if (float.IsNaN(value))
        {
            value = lo;
        }

        value = Math.Clamp(value, lo, hi);
        return m_WholeNumbers ? Math.Clamp(MathF.Round(value), MathF.Ceiling(lo), MathF.Max(MathF.Ceiling(lo), MathF.Floor(hi))) : value;
    }

    private void Set(float input, bool notify)
    {
        float value = Clamp(input);
        bool changed = value != m_Value;
        m_Value = value;
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateDrag(Vector2 screen, Rendering.Camera? camera)
    {
        var area = m_HandleRect?.ParentRect ?? m_FillRect?.ParentRect ?? Rect;
        if (area == null || !UIGeometry.ScreenPointToLocalPointInRectangle(area, screen, camera, out var local))
        {
            return;
        }

        var r = area.Rect;
        int axis = Axis == RectAxis.Horizontal ? 0 : 1;
        float size = axis == 0 ? r.Width : r.Height;
        if (size <= 0)
        {
            return;
        }

        float along = (axis == 0 ? local.X - m_Offset.X - r.X : local.Y - m_Offset.Y - r.Y) / size;
        along = Math.Clamp(along, 0f, 1f);
        NormalizedValue = Reversed ? 1f - along : along;
    }

    private void UpdateVisuals()
    {
        m_Tracker.Clear();
        float n = NormalizedValue;
        int axis = Axis == RectAxis.Horizontal ? 0 : 1;
        var axisAnchors = axis == 0 ? DrivenRectProperties.AnchorMinX | DrivenRectProperties.AnchorMaxX : DrivenRectProperties.AnchorMinY | DrivenRectProperties.AnchorMaxY;
        if (m_FillRect is { IsDestroyed: false } fill)
        {
            m_Tracker.Add(this, fill, axisAnchors);
            var min = fill.AnchorMin;
            var max = fill.AnchorMax;
            SetAxis(ref min, axis, Reversed ? 1f - n : 0f);
            SetAxis(ref max, axis, Reversed ? 1f : n);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }

        if (m_HandleRect is { IsDestroyed: false } handle)
        {
            m_Tracker.Add(this, handle, axisAnchors);
            float at = Reversed ? 1f - n : n;
            var min = handle.AnchorMin;
            var max = handle.AnchorMax;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
