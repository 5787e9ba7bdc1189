namespace Zantor.Platform.Rig;

/// <summary>
/// Keys of one animated value group (an angle, an x and y pair, a colour): times in rising order,
/// the values of each key side by side, and the curve that leads from each key to the next.
/// </summary>
public sealed class Timeline
{
    private readonly float[] m_Times;
    private readonly float[] m_Values;
    private readonly KeyCurve[] m_Curves;

    public Timeline(int width, float[] times, float[] values, KeyCurve[] curves)
    {
        if (width <= 0 || times.Length == 0 || values.Length != times.Length * width || curves.Length != times.Length)
        {
            throw new ArgumentException("a timeline needs keys, each with its values and curve");
        }

        for (int i = 1; i < times.Length; i++)
        {
            if (times[i] < times[i - 1])
            {
                throw new ArgumentException($"key {i} comes before key {i - 1}");
            }
        }

        Width = width;
        m_Times = times;
        m_Values = values;
        m_Curves = curves;
    }

    /// <summary>Values per key.</summary>
    public int Width { get; }

    public int KeyCount => m_Times.Length;

    public float LastTime => m_Times[^1];

    /// <summary>The values at <paramref name="time"/>: the first key's before it, the last key's after it.</summary>
    public void Sample(float time, Span<float> into)
    {
        int last = m_Times.Length - 1;
        if (time <= m_Times[0] || last == 0)
        {
            m_Values.AsSpan(0, Width).CopyTo(into);
            return;
        }

        if (time >= m_Times[last])
        {
            m_Values.AsSpan(last * Width, Width).CopyTo(into);
            return;
        }

        int k = 0;
        while (m_Times[k + 1] <= time)
        {
            k++;
        }

        float span = m_Times[k + 1] - m_Times[k];
        float p = span > 0f ? m_Curves[k].Progress((time - m_Times[k]) / span) : 1f;
        int a = k * Width, b = a + Width;
        for (int i = 0; i < Width; i++)
        {
            into[i] = m_Values[a + i] + (m_Values[b + i] - m_Values[a + i]) * p;
        }
    }

    internal long MemorySize => 32 + m_Times.Length * 4 + m_Values.Length * 4 + m_Curves.Length * 20;
}

/// <summary>What a bone timeline moves. Rotation adds degrees to the setup angle, translation adds to the
/// setup position, scale multiplies the setup scale.</summary>
public enum BoneProperty
{
    Rotation,
    Translation,
    Scale,
}

public sealed record BoneTimeline(int Bone, BoneProperty Property, Timeline Keys);

/// <summary>A slot's colour over time (four values per key).</summary>
public sealed record SlotColorTimeline(int Slot, Timeline Keys);

/// <summary>A slot's attachment over time: each key holds until the next (-1 shows nothing).</summary>
public sealed record SlotAttachmentTimeline(int Slot, float[] Times, int[] Attachments)
{
    public int AttachmentAt(float time)
    {
        int found = Attachments[0];
        for (int i = 0; i < Times.Length && Times[i] <= time; i++)
        {
            found = Attachments[i];
        }

        return found;
    }
}

/// <summary>A named animation: its length in seconds and its timelines.</summary>
public sealed class RigAnimation
{
    public RigAnimation(string name, float duration, BoneTimeline[] bones, SlotColorTimeline[] colors, SlotAttachmentTimeline[] attachments)
    {
        Name = name;
        Duration = duration;
        Bones = bones;
        Colors = colors;
        Shown = attachments;
    }

    // Arrays for the per-frame pass: a loop over an interface would allocate its enumerator.
    internal BoneTimeline[] Bones { get; }

    internal SlotColorTimeline[] Colors { get; }

    internal SlotAttachmentTimeline[] Shown { get; }

    public string Name { get; }

    public float Duration { get; }

    public IReadOnlyList<BoneTimeline> BoneTimelines => Bones;

    public IReadOnlyList<SlotColorTimeline> ColorTimelines => Colors;

    public IReadOnlyList<SlotAttachmentTimeline> AttachmentTimelines => Shown;

    internal long MemorySize => 64 + BoneTimelines.Sum(t => t.Keys.MemorySize) + ColorTimelines.Sum(t => t.Keys.MemorySize)
        + AttachmentTimelines.Sum(t => 32 + t.Times.Length * 8);
}
