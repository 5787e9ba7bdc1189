using System.Numerics;
using Zantor.Platform.UI.Events;
using Zantor.Platform.UI.Layout;

namespace Zantor.Platform.UI;

/// <summary>
/// A bar whose handle covers <see cref="Size"/> of its track (0..1) at <see cref="Value"/> (0..1):
/// the handle's anchors are driven. Dragging the handle moves the value; a press on the track beside
/// the handle moves the value a page (the handle's size) that way. A scroll view couples its bars to
/// its position. <see cref="NumberOfSteps"/> above 1 snaps the value to that many steps.
/// </summary>
public class Scrollbar : AxisControl, IDragReceiver
{
    private float m_Value;
    private float m_Size = 0.2f;
    private int m_Steps;
    private Vector2 m_Offset;

    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => Stepped(m_Value);
        set => Set(value, notify: true);
    }

    /// <summary>The handle's share of the track, 0..1.</summary>
    public float Size
    {
        get => m_Size;
        set
        {
            m_Size = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    /// <summary>0 or 1: any value; above 1: that many evenly spaced values.</summary>
    public int NumberOfSteps
    {
        get => m_Steps;
        set
        {
            m_Steps = Math.Max(0, value);
            Set(m_Value, notify: true);
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (data.Button != Input.PointerButtons.Left || !IsActiveAndEnabled || !IsInteractable() || HandleRect == null)
        {
            return;
        }

        m_Offset = Vector2.Zero;
        if (UIGeometry.ScreenPointToLocalPointInRectangle(HandleRect, data.Position, data.PressEventCamera, out var onHandle) && HandleRect.Rect.Contains(onHandle))
        {
            m_Offset = onHandle - HandleRect.Rect.Center;
            return;
        }

        // Beside the handle: a page towards the press.
        if (HandleRect.ParentRect is { } track && UIGeometry.ScreenPointToLocalPointInRectangle(track, data.Position, data.PressEventCamera, out var local))
        {
            float along = Along(track, local);
            float handleAt = Reversed ? 1f - Value : Value;
            float step = m_Size > 0 ? m_Size : 0.1f;
            float towards = along < handleAt * (1 - m_Size) + m_Size * 0.5f ? -1f : 1f;
            Value = Math.Clamp(Value + (Reversed ? -towards : towards) * step, 0f, 1f);
        }
    }

    public void OnDrag(PointerEventData data)
    {
        if (data.Button != Input.PointerButtons.Left || !IsActiveAndEnabled || !IsInteractable() || HandleRect?.ParentRect is not { } track)
        {
            return;
        }

        if (!UIGeometry.ScreenPointToLocalPointInRectangle(track, data.Position, data.PressEventCamera, out var local))
        {
            return;
        }

        var r = track.Rect;
        int axis = Axis == RectAxis.Horizontal ? 0 : 1;
        float length = (axis == 0 ? r.Width : r.Height) * (1 - m_Size);
        if (length <= 0)
        {
            return;
        }

        var handleCorner = local - m_Offset - new Vector2(r.X, r.Y) - (axis == 0 ? new Vector2(r.Width * m_Size * 0.5f, 0) : new Vector2(0, r.Height * m_Size * 0.5f));
        float v = Math.Clamp((axis == 0 ? handleCorner.X : handleCorner.Y) / length, 0f, 1f);
        Value = Reversed ? 1f - v : v;
    }

    private float Along(UIRect track, Vector2 local)
    {
        var r = track.Rect;
        float size = Axis == RectAxis.Horizontal ? r.Width : r.Height;
        return size <= 0 ? 0f : ((Axis == RectAxis.Horizontal ? local.X - r.X : local.Y - r.Y) / size);
    }

    private float Stepped(float value)
    {
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        return m_Steps > 1 ? MathF.Round(value * (m_Steps - 1)) / (m_Steps - 1) : value;
    }

    private void Set(float input, bool notify)
    {
        float old = Stepped(m_Value);
        m_Value = float.IsNaN(input) ? 0f : Math.Clamp(input, 0f, 1f);
        float now = Stepped(m_Value);
        UpdateVisuals();
        if (notify && now != old)
        {
            OnValueChanged.Invoke(now);
        }
    }

    protected override void UpdateVisuals()
    {
        Tracker.Clear();
        if (HandleRect is not { IsDestroyed: false } handle)
        {
            return;
        }

        float start = Stepped(m_Value) * (1 - m_Size);
        if (Reversed)
        {
            start = 1 - m_Size - start;
        }

        SetAxisAnchors(handle, start, start + m_Size);
    }
}
