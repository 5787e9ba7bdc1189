/*
 * Keeps a second image trailing behind a slider. Start subscribes to the slider and puts the image
 * at the current value, the listener records a run (start value, target, direction, start time),
 * and Update plays that run from the world clock. SetImage is the one place that writes the shown
 * value and the image. The wrap-around arithmetic takes the whole bar as length 1.
 */
using System.Numerics;
using Zantor.Platform.Scene;
using Zantor.Platform.UI;

namespace Zantor.Client.UI;

/// <summary>
/// The trailing "damage" bar of a health bar: when the slider's value changes, the image behind it
/// waits <see cref="StartTimeInterval"/> and then follows over <see cref="AnimeTimeInterval"/> (on
/// game time), or jumps when that direction is not animated. A reversed run goes the other way
/// round and wraps through the end of the bar.
/// </summary>
public class UIHPBar : Behaviour
{
    public Slider? m_slider;
    public Image? m_animeImage;
    public float StartTimeInterval = 0.5f;
    public float AnimeTimeInterval = 1f;
    public bool AnimeWhenAdd = true;
    public bool AnimeAddReverse;
    public bool AnimeWhenReduce = true;
    public bool AnimeReduceReverse;
    /// <summary>
    /// The last value taken from the slider. It is the end of the current run and the base the next
    /// change is compared with.
    /// </summary>
    private float m_TargetValue;
    private bool m_Reverse;
    private float m_StartValue;
    private float m_StartTime;
    private bool m_Animating;
    private Action<float>? m_Listener;

    /// <summary>The value the trailing bar shows now.</summary>
    public float ShownValue { get; private set; }

    public bool IsAnimating => m_Animating;

    protected override void Start()
    {
        // A slider assigned beforehand wins over one on the same object. With neither, nothing is
        // subscribed and no run can begin.
        m_slider ??= GetComponent<Slider>();
        if (m_slider == null)
        {
            return;
        }

        // The delegate is kept so that OnDestroy removes the very one that was added.
        m_Listener = OnValueChanged;
        m_slider.OnValueChanged.AddListener(m_Listener);
        m_TargetValue = m_slider.NormalizedValue;
        SetImage(m_TargetValue);
        m_Animating = false;
    }

    protected override void OnDestroy()
    {
        if (m_slider != null && m_Listener != null)
        {
            m_slider.OnValueChanged.RemoveListener(m_Listener);
        }
    }

    private void OnValueChanged(float v)
    {
        // A repeat of the current target cuts a run short and puts the image there at once.
        if (v == m_TargetValue)
        {
            m_Animating = false;
            SetImage(v);
            return;
        }

        bool add = v > m_TargetValue;
        if (!(add ? AnimeWhenAdd : AnimeWhenReduce))
        {
            m_TargetValue = v;
            m_Animating = false;
            SetImage(v);
            return;
        }

        // A change during a run starts from the old target, not from where the image is. Going
        // from 1 to 0.6 and then to 0.4 jumps the image to 0.6, waits again and then moves to 0.4.
        m_StartValue = m_TargetValue;
        m_Reverse = add ? AnimeAddReverse : AnimeReduceReverse;
        SetImage(m_StartValue);
        m_TargetValue = v;
        m_StartTime = World.Clock.Time;
        m_Animating = true;
    }

    protected override void Update()
    {
        if (!m_Animating)
        {
            return;
        }

        float t = World.Clock.Time - m_StartTime;
        if (t <= StartTimeInterval)
        {
            return;
        }

        float u = t - StartTimeInterval;
        // The exact target is set at the end, because the last step inside the run seldom lands on
        // it.
        if (u > AnimeTimeInterval)
        {
            SetImage(m_TargetValue);
            m_Animating = false;
            return;
        }

        float p = AnimeTimeInterval > 0 ? Math.Clamp(u / AnimeTimeInterval, 0f, 1f) : 1f;
        float start = m_StartValue, target = m_TargetValue;
        float value;
        if (!m_Reverse)
        {
            value = start + p * (target - start);
        }
        else if (start > target)
        {
            // A reduction run in reverse climbs past 1 and comes in from 0. From 0.8 to 0.3 the
            // way is 0.5 long, so at half time the value is 1.05, shown as 0.05.
            value = (start + p * (target + 1 - start)) % 1f;
        }
        else
        {
            // A rise run in reverse falls through 0 and comes in from 1. From 0.3 to 0.8, at p =
            // 0.8, the value is -0.1, shown as 0.9.
            value = start - p * (start + 1 - target);
            if (value < 0)
            {
                value += 1;
            }
        }

        SetImage(value);
    }

    private void SetImage(float value)
    {
        ShownValue = value;
        if (m_animeImage == null || m_animeImage.IsDestroyed)
        {
            return;
        }

        if (m_animeImage.Type == ImageType.Filled)
        {
            m_animeImage.FillAmount = value;
            return;
        }

        if (m_animeImage.Rect is not { } rect)
        {
            return;
        }

        // An image that is not filled is stretched by its anchors instead, from the end where the
        // slider begins. A value of 0.25 from right to left covers x from 0.75 to 1. Without a
        // slider the bar runs left to right.
        var (min, max) = (m_slider?.Direction ?? SliderDirection.LeftToRight) switch
        {
            SliderDirection.RightToLeft => (new Vector2(1 - value, 0), new Vector2(1, 1)),
            SliderDirection.BottomToTop => (new Vector2(0, 0), new Vector2(1, value)),
            SliderDirection.TopToBottom => (new Vector2(0, 1 - value), new Vector2(1, 1)),
            _ => (new Vector2(0, 0), new Vector2(value, 1)),
        };
        rect.AnchorMin = min;
        rect.AnchorMax = max;
    }
}
