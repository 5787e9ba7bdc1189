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
public class Slider : AxisControl, IDragReceiver, IMoveReceiver
{
    private float m_Min;
    private float m_Max = 1f;
    private bool m_WholeNumbers;
    private float m_Value;
    private UIRect? m_FillRect;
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
        if (HandleRect != null && UIGeometry.ScreenPointToLocalPointInRectangle(HandleRect, data.Position, data.PressEventCamera, out var onHandle)
            && HandleRect.Rect.Contains(onHandle))
        {
            m_Offset = onHandle - HandleRect.Rect.Center;
        }
        else
        {
            UpdateDrag(data.Position, data.PressEventCamera);
        }
    }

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
        Set(m_Value, notify: false);
        base.OnEnable();
    }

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
        var area = HandleRect?.ParentRect ?? m_FillRect?.ParentRect ?? Rect;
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

    protected override void UpdateVisuals()
    {
        Tracker.Clear();
        float n = NormalizedValue;
        if (m_FillRect is { IsDestroyed: false } fill)
        {
            SetAxisAnchors(fill, Reversed ? 1f - n : 0f, Reversed ? 1f : n);
        }

        if (HandleRect is { IsDestroyed: false } handle)
        {
            float at = Reversed ? 1f - n : n;
            SetAxisAnchors(handle, at, at);
        }
    }
}
